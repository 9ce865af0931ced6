/*
 * Checks sound sources and the music channel against an output that makes no noise.
 * AudioDevice.Use puts a FakeAudio in place once a HeadlessEngine is running; AudioSource and
 * MusicChannel then send it their calls, and the tests read the recorded voices back. Nothing in
 * the fake moves by itself, so fades and the play head advance through e.Step, at 60 frames to the
 * second. AudioDevice, AudioListener and MusicChannel are static, and a new engine sets them back,
 * so a test creates its engine before it touches them.
 */
using AnimalPark.Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

/// <summary>A sound output that records voices; a voice "plays" until the test finishes or stops it.</summary>
internal sealed class FakeAudio : IAudioBackend
{
    /// <summary>
    /// Stop sets Stopped, while Done is set by a test to act out a sound that ran to its end.
    /// Neither removes the voice, so its last volume and flags can still be checked.
    /// </summary>
    public sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume;
        public bool Loop, Paused, Stopped, Done;
    }

    public readonly Dictionary<int, Voice> Voices = new();
    public float Master = 1f;
    public bool Closed;
    /// <summary>
    /// Raised before use, so the first voice is number 1 and Voices[2] is the second sound started.
    /// </summary>
    int _next;

    /// <summary>
    /// Paused voices count here but not in IsPlaying: an empty Sounding means the voices were
    /// really stopped, not just held.
    /// </summary>
    public IEnumerable<Voice> Sounding => Voices.Values.Where(v => !v.Stopped && !v.Done);
    public bool Ready => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Voices[++_next] = new Voice { Clip = clip, Volume = volume, Loop = loop };
        return _next;
    }

    public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && !v.Stopped && !v.Done && !v.Paused;
    public void Stop(int voice) { if (Voices.TryGetValue(voice, out var v)) v.Stopped = true; }
    public void Pause(int voice) { if (Voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (Voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (Voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetMasterVolume(float volume) => Master = volume;
    public void Update() { }
    public void Close() => Closed = true;
}

public class AudioSourceTests
{
    /// <summary>
    /// Half a second long; the play head numbers below depend on it.
    /// </summary>
    static readonly AudioClip Beep = AudioSynth.Tone("beep", 880, 0.5f);
    static readonly AudioClip Pop = AudioSynth.Noise("pop", 0.1f);

    [Fact]
    public void Without_a_sound_device_everything_runs_and_nothing_reports_playing()
    {
        using var e = new HeadlessEngine();
        Assert.False(AudioDevice.IsReady);
        var source = new SceneObject("cow").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Pop, 0.5f);
        // A missing clip must be ignored, not throw.
        source.PlayOneShot(null);
        source.Volume = 0.3f;
        source.Mute = true;
        source.Pause();
        source.UnPause();
        e.Step(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        source.Stop();
        AudioListener.Volume = 0.5f;

        MusicChannel.Play(Beep, 1f);
        MusicChannel.Volume = 0.4f;
        e.Step(3);
        Assert.False(MusicChannel.IsPlaying);
        // The channel remembers its clip even when no voice could be started for it.
        Assert.Same(Beep, MusicChannel.Clip);
        MusicChannel.Pause();
        MusicChannel.Resume();
        MusicChannel.Play(Pop, 0.5f);
        MusicChannel.Stop(0.5f);
        // 60 frames are one second, well past the half-second fade, and the clip is let go when
        // the fade ends.
        e.Step(60);
        Assert.Null(MusicChannel.Clip);

        source.Play();
        EngineObject.Destroy(source.SceneObject);
        e.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_follow_the_source_volume()
    {
        using var e = new HeadlessEngine();
        var fake = new FakeAudio();
        AudioDevice.Use(fake);
        var source = new SceneObject("cow").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Pop);
        source.PlayOneShot(Pop, 0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(3, fake.Sounding.Count());
        // A one-shot's volume is its own scale times the source's: 0.8 × 0.5 = 0.4 for the last
        // one. The main clip and the unscaled one-shot stay at 0.8.
        Assert.Equal([0.8f, 0.8f, 0.4f], fake.Sounding.Select(v => v.Volume).ToArray());

        source.Volume = 0.5f;
        // The scale is kept per one-shot, so a later change still gives 0.5 × 0.5 = 0.25 without a
        // frame in between.
        Assert.Equal([0.5f, 0.5f, 0.25f], fake.Sounding.Select(v => v.Volume).ToArray());
        source.Mute = true;
        // Muting only takes the volume to zero; the voices go on, so unmuting needs no restart.
        Assert.All(fake.Sounding, v => Assert.Equal(0f, v.Volume));
        source.Mute = false;
        // Volume is clamped to at most 1.
        source.Volume = 7f;
        Assert.Equal(1f, source.Volume);

        // playing again replaces the main clip but leaves the one-shots
        source.Play();
        // The three are one-shots 2 and 3 and the new main voice 4.
        Assert.Equal(3, fake.Sounding.Count());
        Assert.True(fake.Voices[1].Stopped);

        foreach (var v in fake.Voices.Values) v.Done = true;
        // The source notices that its voices have ended during a frame, so the step must come
        // before the checks.
        e.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_everything_and_a_disabled_source_stays_quiet()
    {
        using var e = new HeadlessEngine();
        var fake = new FakeAudio();
        AudioDevice.Use(fake);
        var source = new SceneObject("duck").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Play();
        source.PlayOneShot(Pop);

        // Takes effect at once, for the main clip and the one-shot alike, with no frame in
        // between.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Empty(fake.Sounding);
        source.Play();
        source.PlayOneShot(Pop);
        Assert.Empty(fake.Sounding);

        // Enabling again does not bring back what was stopped, nor the calls made while disabled.
        source.Enabled = true;
        Assert.False(source.IsPlaying);
        source.Play();
        // Switching off the whole object must silence the source just as disabling the component
        // does.
        source.SceneObject.SetActive(false);
        Assert.Empty(fake.Sounding);

        source.SceneObject.SetActive(true);
        source.PlayOneShot(Pop);
        EngineObject.Destroy(source.SceneObject);
        // The check on a destroyed object comes after a frame, unlike the two cases above.
        e.Step();
        Assert.Empty(fake.Sounding);
    }

    [Fact]
    public void The_play_head_moves_with_frames_wraps_when_looping_and_holds_while_paused()
    {
        using var e = new HeadlessEngine();
        var fake = new FakeAudio();
        AudioDevice.Use(fake);
        var source = new SceneObject("bird").AddComponent<AudioSource>();
        source.Clip = Beep; // 0.5 s
        source.Loop = true;
        source.Play();
        Assert.True(fake.Voices[1].Loop);

        e.Step(15);
        // 15 frames of 1/60 s make 0.25 s. The next 30 bring the sum to 0.75 s, which wraps at the
        // clip's 0.5 s to 0.25 s again.
        Assert.Equal(0.25f, source.Time, 3);
        e.Step(30);
        Assert.Equal(0.25f, source.Time, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        e.Step(10);
        Assert.Equal(0.25f, source.Time, 3);
        // A one-shot asked for while the source is paused gets a voice, but a held one. The fake
        // starts voices unpaused, so the source has to pause it itself.
        source.PlayOneShot(Pop);
        Assert.True(fake.Voices[2].Paused);

        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.False(fake.Voices[2].Paused);

        // playing again while paused starts over and lets the one-shots go on
        source.Pause();
        source.Play();
        Assert.Equal((false, false), (source.IsPaused, fake.Voices[2].Paused));
        Assert.Equal(0f, source.Time);
        source.Stop();
        // Stop ends the one-shot as well as the main clip.
        Assert.Empty(fake.Sounding);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_clone_keeps_the_settings_but_not_what_was_playing()
    {
        using var e = new HeadlessEngine();
        var fake = new FakeAudio();
        AudioDevice.Use(fake);
        var source = new SceneObject("sheep").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Loop = true;
        source.Volume = 0.4f;
        source.Mute = true;
        source.Play();

        var copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.Equal((Beep, true, 0.4f, true), (copy.Clip, copy.Loop, copy.Volume, copy.Mute));
        Assert.False(copy.IsPlaying);
        // Had the clone taken over the voice number, this would silence the original.
        copy.Stop();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Music_cross_fades_keeps_a_clip_already_playing_and_follows_the_channel_and_master_volume()
    {
        using var e = new HeadlessEngine();
        var fake = new FakeAudio();
        AudioDevice.Use(fake);
        MusicChannel.Volume = 0.5f;
        MusicChannel.Play(Beep);
        Assert.True(MusicChannel.IsPlaying);
        var first = fake.Voices[1];
        // Music loops, and with no fade given it starts at the full channel volume.
        Assert.Equal((true, 0.5f), (first.Loop, first.Volume));

        MusicChannel.Play(Beep);
        // Asking for the clip that is already playing starts no second voice, so the music does
        // not jump back to its beginning.
        Assert.Single(fake.Voices);

        MusicChannel.Play(Pop, 1f);
        var second = fake.Voices[2];
        Assert.Equal(0f, second.Volume);
        e.Step(30);
        // Halfway through the one-second fade both voices stand at half the channel volume: 0.5 ×
        // 0.5 = 0.25.
        Assert.Equal(0.25f, first.Volume, 2);
        Assert.Equal(0.25f, second.Volume, 2);
        // 61 frames in all, one more than the fade needs, so rounding in the summed frame times
        // cannot leave it unfinished.
        e.Step(31);
        Assert.True(first.Stopped);
        Assert.Equal(0.5f, second.Volume, 3);
        Assert.Same(Pop, MusicChannel.Clip);

        MusicChannel.Pause();
        Assert.False(MusicChannel.IsPlaying);
        MusicChannel.Resume();
        Assert.True(MusicChannel.IsPlaying);

        AudioListener.Volume = 0.25f;
        // The listener's volume goes to the output as its master volume.
        Assert.Equal(0.25f, fake.Master);

        MusicChannel.Stop();
        Assert.True(second.Stopped);
        Assert.False(MusicChannel.IsPlaying);
        Assert.Null(MusicChannel.Clip);
    }

    [Fact]
    public void A_new_runtime_closes_the_old_output_and_starts_silent()
    {
        // Made outside both engines so that it can still be asked after the first is gone.
        var fake = new FakeAudio();
        using (var e = new HeadlessEngine())
        {
            AudioDevice.Use(fake);
            AudioListener.Volume = 0.2f;
            MusicChannel.Play(Beep);
        }
        using (new HeadlessEngine())
        {
            // Checked once the second engine is up, so the test does not settle whether the first
            // one's end or the second one's start closes the output.
            Assert.True(fake.Closed);
            Assert.False(AudioDevice.IsReady);
            Assert.Equal(1f, AudioListener.Volume);
            Assert.Null(MusicChannel.Clip);
        }
    }
}
