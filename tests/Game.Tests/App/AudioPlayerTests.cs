/*
 * Checks sound playback from single AudioPlayer components up to the AudioManager and the clips
 * that GameSounds makes in code. The manager owns separate players for music, effects and weather
 * sounds, and the tests watch them through Played, the source's clip and the stored volumes.
 * Except for the first test, which builds a bare engine with its own resource folder, and the seam
 * test, which needs none, each runs in a GameWorld without modules. AudioManager.Create must be
 * called there, and again after a restart, before the players are read.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.App;

public class AudioPlayerTests
{
    /// <summary>
    /// These look up Ins on every access, so after a restart and a new Create they give the new
    /// manager's players. A player kept in a local would still be the old one.
    /// </summary>
    static AudioPlayer Music => AudioManager.Ins!.musicPlayer!;
    static AudioPlayer Sfx => AudioManager.Ins!.sfxPlayer!;
    static AudioPlayer GameSound => AudioManager.Ins!.gameSoundPlayer!;

    [Fact]
    public void A_player_plays_clips_by_path_at_its_volume_and_stays_silent_for_missing_ones_or_at_zero()
    {
        using var e = new TestEngine(new TestEngineOptions { Prefix = "ap-audio", Resources = TestResources.Own });
        var sound = Path.Combine(e.ResourcesFolder, "Sound");
        Directory.CreateDirectory(sound);
        File.WriteAllBytes(Path.Combine(sound, "Chime.wav"), WavBytes.Tone(0.2f));
        // The cache is cleared after the file is written, so the lookups below search the folder
        // afresh.
        Resources.ClearCache();
        var player = new SceneObject("Sfx").AddComponent<AudioPlayer>();
        Assert.Equal("Vol", player.saveKey);
        Assert.Equal(1f, player.Vol);
        Assert.NotNull(player.Source);

        player.Play("Sound/Missing");
        // At volume 0 the request is still noted in Played, so that list shows what was asked for,
        // not what was heard.
        player.Vol = 0;
        player.Play("Sound/Chime");
        player.Vol = 0.5f;
        player.Play("Sound/Chime");
        // A null clip leaves no entry: four calls give three names below.
        player.Play((AudioClip?)null);
        Assert.Equal(["Sound/Missing", "Sound/Chime", "Sound/Chime"], player.Played);
        Assert.Equal(0.5f, player.Source!.Volume);
        // A missing path is tolerated without an error in the log.
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Each_player_keeps_its_own_stored_volume_across_a_restart()
    {
        using var world = new GameWorld(withModules: false);
        AudioManager.Create();
        Assert.Equal([1f, 1f, 1f], new[] { Music.Vol, Sfx.Vol, GameSound.Vol });

        // Switching the music off is stored as volume 0, which is why the restarted player comes
        // back at 0 and not at 1.
        Music.SetEnable(false);
        Sfx.Vol = 0.4f;
        world.Restart();
        AudioManager.Create();
        Assert.Equal([0f, 0.4f, 1f], new[] { Music.Vol, Sfx.Vol, GameSound.Vol });
        Assert.Equal(0f, Music.Source!.Volume);

        Music.SetEnable(true);
        // Switching on again goes to defaultVol, not to a remembered earlier volume.
        Assert.Equal(Music.defaultVol, Music.Vol);
        // Out-of-range values are kept within 0 to 1.
        Sfx.Vol = 3;
        Assert.Equal(1f, Sfx.Vol);
        // NaN compares false with both bounds, so a clamp made of plain comparisons would let it
        // through; it has to end as 0.
        Sfx.Vol = float.NaN;
        Assert.Equal(0f, Sfx.Vol);
    }

    [Fact]
    public void A_new_music_replaces_the_old_but_not_while_the_music_is_off()
    {
        using var world = new GameWorld(withModules: false);
        var manager = AudioManager.Create();
        manager.PlayBgMusic(MusicType.BgMusic);
        var source = Music.Source!;
        Assert.True(source.Loop);
        Assert.Same(manager.GetClip(MusicType.BgMusic), source.Clip);

        Music.SetEnable(false);
        // While the music is off the request is dropped and the old clip stays on the source.
        manager.PlayBgMusic(MusicType.Winter);
        Assert.Same(manager.GetClip(MusicType.BgMusic), source.Clip);

        Music.SetEnable(true);
        manager.PlayBgMusic(MusicType.Winter);
        Assert.Same(manager.GetClip(MusicType.Winter), source.Clip);
        // Without an argument the call falls back to BgMusic.
        manager.PlayBgMusic();
        Assert.Same(manager.GetClip(MusicType.BgMusic), source.Clip);
    }

    [Fact]
    public void Effects_and_weather_sounds_play_over_each_other_and_leave_the_music_alone()
    {
        using var world = new GameWorld(withModules: false);
        var manager = AudioManager.Create();
        manager.PlayBgMusic(MusicType.Autumn);
        // The same effect twice gives two entries, so a repeat is neither merged nor ignored.
        Sfx.Play(GameSounds.Coin);
        Sfx.Play(GameSounds.Coin);
        manager.PlaySound(MusicType.Rain);
        manager.PlaySound(MusicType.Snow);
        world.Step();

        Assert.Equal([GameSounds.Coin, GameSounds.Coin], Sfx.Played);
        // Sounds played as clips are noted under the clip's name, those played by path under the
        // path.
        Assert.Equal(["Rain", "Snow"], GameSound.Played);
        // One-shots never become a player's clip: nothing is cut off.
        Assert.False(Sfx.Source!.Loop);
        Assert.Null(Sfx.Source.Clip);
        Assert.Null(GameSound.Source!.Clip);
        Assert.Same(manager.GetClip(MusicType.Autumn), Music.Source!.Clip);
        Assert.Empty(world.Engine.Log.Errors);
    }

    [Fact]
    public void Pausing_the_music_keeps_its_clip_for_the_resume()
    {
        using var world = new GameWorld(withModules: false);
        var manager = AudioManager.Create();
        manager.PlayBgMusic(MusicType.GameMusic);
        manager.PauseMusic();
        Assert.True(Music.Source!.IsPaused);
        // Time passes during the pause, so a source that dropped its clip while paused would be
        // caught after the resume.
        world.Run(1);
        manager.UnPauseMusic();
        Assert.False(Music.Source.IsPaused);
        Assert.Same(manager.GetClip(MusicType.GameMusic), Music.Source.Clip);
    }

    [Fact]
    public void A_click_and_an_enabled_object_play_their_effects()
    {
        using var world = new GameWorld(withModules: false);
        AudioManager.Create();
        var button = new SceneObject("Button").AddComponent<AutoAudioBtn>();
        // The button's own path has no effect: the click below is expected to play ClickPath.
        button.AudioClipPath = "Sound/ignored";
        button.OnPointerClick(null!);
        // The shared kit's buttons all click.
        var kit = ScreenKit.ArrowButton(AnimalPark.Engine.UI.UIObject.Create("card").Transform, default, ">", button, "none");
        Assert.NotNull(kit.GetComponent<AutoAudioBtn>());

        var panel = new SceneObject("Panel");
        // The panel is inactive before the component is added, so the clip can be set before the
        // first enable. Going on, off and on again then plays it twice.
        panel.SetActive(false);
        panel.AddComponent<PlaySfxOnEnable>().clip = GameSounds.LevelUp;
        panel.SetActive(true);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal([AutoAudioBtn.ClickPath, GameSounds.LevelUp, GameSounds.LevelUp], Sfx.Played);
    }

    [Fact]
    public void A_missing_clip_slot_plays_nothing()
    {
        using var world = new GameWorld(withModules: false);
        var manager = AudioManager.Create();
        // Only the first two slots are kept, which puts Night's index past the end of the array.
        manager.audioClips = manager.audioClips[..2];
        manager.PlaySound(MusicType.Night);
        Assert.Empty(GameSound.Played);
        Assert.True(world.Engine.Log.Has(LogLevel.Warning, "no clip slot for Night"));
    }

    /// <summary>
    /// Each row gives a path and the shortest and longest allowed length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Sounds => new()
    {
        { GameSounds.Click, 0.03f, 0.15f },
        { GameSounds.Coin, 0.2f, 0.6f },
        { GameSounds.Purchase, 0.3f, 0.9f },
        { GameSounds.LevelUp, 0.6f, 1.3f },
        { GameSounds.InsectCatch, 0.1f, 0.5f },
        { GameSounds.CardFlip, 0.08f, 0.4f },
        { GameSounds.EarthQuake, 0.8f, 1.6f },
        { GameSounds.TreeGrow, 0.4f, 1.2f },
        { GameSounds.PathOf(MusicType.BgMusic), 15f, 30f },
        { GameSounds.PathOf(MusicType.GameMusic), 12f, 30f },
        { GameSounds.PathOf(MusicType.Autumn), 15f, 30f },
        { GameSounds.PathOf(MusicType.Winter), 15f, 30f },
        { GameSounds.PathOf(MusicType.Rain), 2f, 6f },
        { GameSounds.PathOf(MusicType.Snow), 2f, 6f },
        { GameSounds.PathOf(MusicType.Night), 2f, 6f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_made_in_code_audible_unclipped_and_of_its_length(string path, float min, float max)
    {
        using var world = new GameWorld(withModules: false);
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, min, max);
        var data = clip.Data.ToArray();
        var peak = data.Max(MathF.Abs);
        // The upper bound keeps the peak clear of full scale at 1, where samples would clip; the
        // lower bound rejects a sound that is too faint.
        Assert.InRange(peak, 0.25f, 0.8f);
        // The peak alone can mislead: one sample of 0.5 among 10,000 zeros passes it, but its rms
        // is only about 0.005 and fails here.
        var rms = MathF.Sqrt(data.Average(v => v * v));
        Assert.True(rms > 0.01f, $"{path} is nearly silent (rms {rms})");
        // A second load must return the same object, so the sound is not made again.
        Assert.Same(clip, Resources.Load<AudioClip>(path));
    }

    [Theory]
    [InlineData(MusicType.BgMusic)]
    [InlineData(MusicType.GameMusic)]
    [InlineData(MusicType.Autumn)]
    [InlineData(MusicType.Winter)]
    public void Music_loops_without_a_click_at_the_seam(MusicType type)
    {
        var data = GameSounds.Get(GameSounds.PathOf(type))!.Data;
        // The jump from the last sample to the first is no bigger than the steps inside the music.
        var steps = new float[data.Length - 1];
        for (var i = 1; i < data.Length; i++) steps[i - 1] = MathF.Abs(data[i] - data[i - 1]);
        Array.Sort(steps);
        var seam = MathF.Abs(data[0] - data[^1]);
        // The seam is held against the step at the 99.9% mark of the sorted list, not the largest,
        // so a few sharp jumps inside the music cannot excuse a click.
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"seam jump {seam}");
    }

    [Fact]
    public void The_manager_holds_one_clip_per_music_type()
    {
        using var world = new GameWorld(withModules: false);
        var manager = AudioManager.Create();
        // A new MusicType without a slot fails here, and one whose slot holds another type's clip
        // fails in the loop below.
        Assert.Equal(Enum.GetValues<MusicType>().Length, manager.audioClips.Length);
        foreach (var type in Enum.GetValues<MusicType>())
            Assert.Same(GameSounds.Get(GameSounds.PathOf(type)), manager.GetClip(type));
    }
}
