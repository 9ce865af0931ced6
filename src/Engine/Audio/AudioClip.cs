using System.Buffers.Binary;
using Raylib_cs;

namespace AnimalPark.Engine;

/// <summary>
/// A sound held in memory as float samples (-1..1, frames interleaved by channel). Clips come from WAV or OGG
/// files under Resources/Sound (<c>Resources.Load&lt;AudioClip&gt;("Sound/x")</c>) or are made from code.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _data;
    byte[]? _encoded;
    string _encodedType = ".wav";

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }
    /// <summary>Samples per second of one channel.</summary>
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>Number of frames (one sample per channel each).</summary>
    public int Samples => _data.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples; the array is the clip's own, not a copy.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>
    /// A clip from interleaved samples (copied; values outside -1..1 are clipped). Throws on an empty buffer,
    /// a channel count other than 1 or 2, a rate outside 1000..192000 Hz or a length that is not whole frames.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo only");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate out of range");
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples are not whole frames of {channels} channel(s)", nameof(samples));
        var data = new float[samples.Length];
        for (var i = 0; i < data.Length; i++)
        {
            var v = samples[i];
            data[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>
    /// Decodes WAV or OGG bytes (<paramref name="fileType"/> ".wav" or ".ogg"); null, with an error logged,
    /// when the bytes are not a sound of that kind. Needs no sound device.
    /// </summary>
    public static unsafe AudioClip? Decode(string name, byte[] bytes, string fileType)
    {
        var type = fileType.StartsWith('.') ? fileType.ToLowerInvariant() : "." + fileType.ToLowerInvariant();
        if (type is not (".wav" or ".ogg"))
        {
            Log.Error($"audio clip {name}: {fileType} is not a supported sound format (WAV or OGG)");
            return null;
        }
        if (bytes.Length < 12 || !HasMagic(bytes, type))
        {
            Log.Error($"audio clip {name}: not a {type[1..].ToUpperInvariant()} file");
            return null;
        }
        if (type == ".wav")
        {
            var checkedBytes = CheckWav(name, bytes);
            if (checkedBytes is null) return null;
            bytes = checkedBytes;
        }
        RaylibLog.Install();
        var wave = Raylib.LoadWaveFromMemory(type, bytes);
        try
        {
            // Raylib's "sample count" is the number of frames.
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels is not (1 or 2) || wave.SampleRate is < 1000 or > 192000)
            {
                Log.Error($"audio clip {name}: the {type[1..].ToUpperInvariant()} data could not be read (or holds no samples)");
                return null;
            }
            var count = checked((int)wave.SampleCount * (int)wave.Channels);
            var samples = Raylib.LoadWaveSamples(wave);
            if (samples == null)
            {
                Log.Error($"audio clip {name}: the samples could not be read");
                return null;
            }
            try
            {
                var clip = Create(name, new ReadOnlySpan<float>(samples, count), (int)wave.Channels, (int)wave.SampleRate);
                clip._encoded = bytes;
                clip._encodedType = type;
                return clip;
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Walks the WAV chunks before the decoder sees them: the decoder trusts the data chunk's size and hands back
    /// uninitialised memory for the part a cut-off file lacks. A cut-off file keeps the whole frames it has.
    /// </summary>
    static byte[]? CheckWav(string name, byte[] b)
    {
        var pos = 12;
        var blockAlign = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            var body = pos + 8;
            if (id == "fmt ")
            {
                if (size < 16 || body + 16 > b.Length) break;
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 12));
            }
            else if (id == "data")
            {
                if (blockAlign == 0) break;
                var available = b.Length - body;
                if (size <= available) return size >= blockAlign ? b : Fail("holds no samples");
                var whole = available / blockAlign * blockAlign;
                if (whole == 0) return Fail("holds no samples");
                Log.Warning($"audio clip {name}: the WAV file is cut off; playing the {whole / blockAlign} frames present");
                var fixedBytes = b[..(body + whole)];
                BinaryPrimitives.WriteUInt32LittleEndian(fixedBytes.AsSpan(pos + 4), (uint)whole);
                BinaryPrimitives.WriteUInt32LittleEndian(fixedBytes.AsSpan(4), (uint)(fixedBytes.Length - 8));
                return fixedBytes;
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        return Fail("has no readable format and data chunks");

        byte[]? Fail(string why)
        {
            Log.Error($"audio clip {name}: the WAV file {why}");
            return null;
        }
    }

    static bool HasMagic(byte[] b, string type) => type == ".wav"
        ? b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E'
        : b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S';

    /// <summary>The clip as file bytes a stream can play: the file it came from, or 16-bit WAV made from the samples.</summary>
    internal (byte[] bytes, string type) Encoded()
    {
        if (_encoded is null) { _encoded = ToWav(); _encodedType = ".wav"; }
        return (_encoded, _encodedType);
    }

    /// <summary>The samples as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var dataBytes = _data.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Frequency * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < _data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(_data[i] * 32767f));
        return b;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Frequency} Hz, {Channels} ch)";
}
