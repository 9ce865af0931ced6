/*
 * Checks how sound clips are made, decoded and found as resources. Wav bytes built in memory go
 * through AudioClip.Decode, and the clip's shape and samples are compared with the source. Samples
 * counts frames, while Data holds one value per channel and frame, interleaved. Decode answers bad
 * input with null and a logged error, whereas Create throws on impossible arguments. The resource
 * test writes files into the engine's own folder and loads them by path.
 */
using AnimalPark.Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(16, 1, 22050, 2205)]
    [InlineData(16, 2, 44100, 4410)]
    [InlineData(8, 1, 8000, 800)]
    [InlineData(8, 2, 11025, 1)]
    public void Wav_bytes_decode_to_a_clip_of_the_right_shape_and_samples(int bits, int channels, int rate, int frames)
    {
        // left channel a ramp, right channel its negative, so channel order shows
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            // A ramp from -0.9 to 0.9, short of full scale. The Max avoids a division by zero in
            // the row with one frame, whose left sample is then -0.9.
            samples[i * channels] = -0.9f + 1.8f * i / Math.Max(1, frames - 1);
            if (channels == 2) samples[i * channels + 1] = -samples[i * channels];
        }
        var clip = AudioClip.Decode("ramp", WavBytes.Make(samples, channels, rate, bits), ".wav");

        Assert.NotNull(clip);
        Assert.Equal(("ramp", channels, rate, frames), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal((float)frames / rate, clip.Length, 5);
        // 8-bit samples come in steps of about 0.008 and 16-bit ones in steps of about 0.00003, so
        // the coarser format gets the wider margin.
        var tolerance = bits == 8 ? 0.02f : 0.001f;
        // Checks about fifty values of a long clip. The stride must be at least 1: a clip of two
        // samples gives 2 / 50 = 0, and the loop would not end.
        for (var i = 0; i < samples.Length; i += Math.Max(1, samples.Length / 50))
            Assert.InRange(clip.Data[i], samples[i] - tolerance, samples[i] + tolerance);
    }

    /// <summary>
    /// The first 36 bytes hold the RIFF and format parts, and bytes 36 to 44 the head of the data
    /// chunk, so the two cuts give a sound without samples and one without a data chunk. The given
    /// type chooses the decoder: good wav bytes fail when called ".ogg", and ".mp3" is refused.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], ".wav" },
        { "text", "hello, this is not a sound at all"u8.ToArray(), ".wav" },
        { "header only", WavBytes.Tone(0.1f)[..44], ".wav" },
        { "no data chunk", WavBytes.Tone(0.1f)[..36], ".wav" },
        { "wav called ogg", WavBytes.Tone(0.1f), ".ogg" },
        { "broken ogg", [.. "OggS"u8, .. new byte[60]], ".ogg" },
        { "mp3", WavBytes.Tone(0.1f), ".mp3" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_null_and_logs_an_error(string what, byte[] bytes, string type)
    {
        using var log = new LogCapture();
        Assert.Null(AudioClip.Decode(what, bytes, type));
        // The clip's name has to be in the message, so that the log tells which file is bad.
        Assert.Contains(log.Errors, m => m.Contains(what));
    }

    [Fact]
    public void A_cut_off_wav_keeps_the_whole_frames_it_has_with_a_warning()
    {
        var full = WavBytes.Tone(0.1f, 8000, channels: 2); // 800 frames of 4 bytes
        // A 44-byte header, 300 whole frames of 4 bytes and 3 stray bytes. The incomplete frame is
        // dropped, since keeping part of it would leave the channels uneven.
        var cut = full[..(44 + 4 * 300 + 3)];
        using var log = new LogCapture();
        var clip = AudioClip.Decode("cut", cut, ".wav");
        // Ends the capture before the second decode; its lines can still be read. The using calls
        // Dispose again at the end, so LogCapture has to accept a second call.
        log.Dispose();
        Assert.NotNull(clip);
        Assert.Equal(300, clip.Samples);
        Assert.True(log.Has(LogLevel.Warning, "cut off"), "no warning of a cut-off file");
        var whole = AudioClip.Decode("whole", full, ".wav")!;
        // 300 frames of two channels are 600 values.
        Assert.Equal(whole.Data[..600].ToArray(), clip.Data.ToArray());
    }

    [Fact]
    public void A_made_clip_survives_a_round_trip_through_wav()
    {
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = AudioClip.Create("pair", samples, 2, 16000);
        // Six values in two channels make three frames, and the length follows from frames, not
        // values.
        Assert.Equal((3, 2, 3f / 16000), (clip.Samples, clip.Channels, clip.Length));

        var back = AudioClip.Decode("pair", clip.ToWav(), ".wav")!;
        Assert.Equal((3, 2, 16000), (back.Samples, back.Channels, back.Frequency));
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Data[i], 3);
    }

    [Fact]
    public void Create_copies_and_clips_the_samples_and_refuses_impossible_shapes()
    {
        var source = new float[] { 2f, -3f, float.NaN, 0.5f };
        var clip = AudioClip.Create("c", source, 1, 8000);
        // Changed after Create: the 0.5 expected below shows that the clip holds its own copy.
        source[3] = 0f;
        // Values beyond full scale are cut to 1 and -1, and NaN becomes silence.
        Assert.Equal(new[] { 1f, -1f, 0f, 0.5f }, clip.Data.ToArray());

        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", new float[4], 3, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", new float[4], 1, 0));
        // Three values can't be split into whole two-channel frames.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("c", new float[3], 2, 8000));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("c", [], 1, 8000));
    }

    [Fact]
    public void Resource_paths_under_Sound_load_wav_files_once_and_report_broken_ones_once()
    {
        using var e = new HeadlessEngine();
        var sound = Path.Combine(e.Folder, "Resources", "Sound");
        Directory.CreateDirectory(sound);
        File.WriteAllBytes(Path.Combine(sound, "Moo.wav"), WavBytes.Tone(0.25f, 22050));
        File.WriteAllBytes(Path.Combine(sound, "broken.wav"), "RIFF....WAVEjunkjunkjunk"u8.ToArray());
        File.WriteAllText(Path.Combine(sound, "readme.txt"), "not a sound");
        // The files were written after the engine started, so earlier lookups are forgotten before
        // loading.
        Resources.ClearCache();
        e.Log.Clear();
        var moo = Resources.Load<AudioClip>("Sound/Moo");
        Assert.NotNull(moo);
        Assert.Equal("Moo", moo.Name);
        Assert.Equal(0.25f, moo.Length, 3);
        // The path is matched without regard to case, and the same instance comes back, so the
        // file is decoded once.
        Assert.Same(moo, Resources.Load<AudioClip>("sound/moo"));
        Assert.Same(moo, Resources.Load("Sound/Moo"));

        Assert.Null(Resources.Load<AudioClip>("Sound/missing"));
        Assert.Null(Resources.Load<AudioClip>("Sound/readme"));
        // A missing file, or one that is not a sound, gives null without an error; a sound file
        // that can't be decoded is what gets reported.
        Assert.Empty(e.Log.Errors);

        Assert.Null(Resources.Load<AudioClip>("Sound/broken"));
        Assert.Null(Resources.Load<AudioClip>("Sound/broken"));
        // Two loads but one error: the failure is remembered, so asking again does not fill the
        // log.
        Assert.Contains("broken", Assert.Single(e.Log.Errors));
    }
}
