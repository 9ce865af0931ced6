/*
 * Builds a complete PCM WAV as one byte array, a 44-byte header followed directly by the samples.
 * Tone synthesises a sine wave and passes it to Make, which writes both header and data; calls
 * share no state.
 */
using System.Buffers.Binary;

namespace AnimalPark.TestSupport;

/// <summary>PCM WAV files built in memory from samples in -1..1 (frames interleaved by channel).</summary>
public static class WavBytes
{
    /// <summary>A WAV of the given bit depth (8 or 16), channel count and rate.</summary>
    public static byte[] Make(float[] samples, int channels, int rate, int bits = 16)
    {
        var bytesPer = bits / 8;
        var dataBytes = samples.Length * bytesPer;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, so the header adds 44 - 8 = 36 to the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second: 22050 Hz mono at 16 bits gives 44100, with 2 bytes per frame in the
        // next field.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bytesPer);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bytesPer));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i], -1f, 1f);
            // 8-bit WAV samples are unsigned around 128, so -1, 0 and 1 become 1, 128 and 255;
            // 16-bit ones are signed, from -32767 to 32767.
            if (bits == 8) b[44 + i] = (byte)Math.Clamp((int)MathF.Round(v * 127f) + 128, 0, 255);
            else BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    /// <summary>A mono tone of the given length, as WAV bytes.</summary>
    public static byte[] Tone(float seconds, int rate = 22050, int channels = 1, int bits = 16, float hz = 440f)
    {
        // Half a second at 22050 Hz is 11025 frames; every channel of a frame gets the same value.
        var frames = (int)MathF.Round(seconds * rate);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                samples[i * channels + c] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return Make(samples, channels, rate, bits);
    }
}
