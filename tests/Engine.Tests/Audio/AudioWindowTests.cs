using AnimalPark.Engine;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Engine.Tests.Audio;

/// <summary>Sound on the windowed platform: the device opens on first use, or everything stays silent.</summary>
[Collection("UI window")]
public class AudioWindowTests(RenderThread thread, ITestOutputHelper output)
{
    [SkippableFact]
    public void Sounds_play_through_the_window_runtime_or_stay_silent_without_a_device_and_the_window_closes_cleanly()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        // both windows' lines: each engine's own capture ends with it
        using var log = new LogCapture();
        thread.Run(() =>
        {
            for (var round = 0; round < 2; round++)
            {
                using var engine = new WindowedEngine();
                var source = new SceneObject("speaker").AddComponent<AudioSource>();
                source.Clip = AudioSynth.Tone("beep", 660, 0.3f, peak: 0.05f);
                source.Volume = 0.1f;
                source.Play();
                source.PlayOneShot(AudioSynth.Noise("pop", 0.1f, peak: 0.05f));
                var ready = AudioDevice.IsReady;
                output.WriteLine($"round {round}: device ready {ready}");
                // how long a short clip lasts depends on the output's pace, so only silence is certain
                if (!ready) Assert.False(source.IsPlaying);
                MusicChannel.Volume = 0.05f;
                MusicChannel.Play(AudioSynth.Tone("hum", 220, 0.5f), 0.2f);
                engine.Step(3);
                // looping sounds keep playing whatever the pace
                Assert.Equal(ready, MusicChannel.IsPlaying);
                source.Loop = true;
                source.Play();
                engine.Step(3);
                Assert.Equal(ready, source.IsPlaying);
                source.Enabled = false;
                Assert.False(source.IsPlaying);
            }
        });
        log.Dispose();
        var infos = log.Lines.Select(l => l.Text).Where(m => m.Contains("audio")).ToList();
        foreach (var m in infos) output.WriteLine(m);
        // a machine without a sound card says so once per process, not once per window
        Assert.True(infos.Count(m => m.Contains("no sound device")) <= 1);
    }
}
