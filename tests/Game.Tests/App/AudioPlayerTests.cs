using AnimalPark.Engine;

namespace Game.Tests.App;

public class AudioPlayerTests
{
    [Fact]
    public void A_player_plays_clips_by_path_at_its_volume_and_stays_silent_for_missing_ones_or_at_zero()
    {
        using var e = new TestEngine(new TestEngineOptions { Prefix = "ap-audio", Resources = TestResources.Own });
        var sound = Path.Combine(e.ResourcesFolder, "Sound");
        Directory.CreateDirectory(sound);
        File.WriteAllBytes(Path.Combine(sound, "TreeGrow.wav"), WavBytes.Tone(0.2f));
        Resources.ClearCache();
        var player = new SceneObject("Sfx").AddComponent<AudioPlayer>();

        player.Play("Sound/Missing");
        Assert.Null(player.GetComponent<AudioSource>());

        player.Vol = 0;
        player.Play("Sound/TreeGrow");
        Assert.Null(player.GetComponent<AudioSource>());

        player.Vol = 0.5f;
        player.Play("Sound/TreeGrow");
        // the clip went to the engine's audio (silent here: no sound device headless)
        Assert.NotNull(player.GetComponent<AudioSource>());
        Assert.Equal(["Sound/Missing", "Sound/TreeGrow", "Sound/TreeGrow"], player.Played);
        Assert.Empty(e.Log.Errors);
    }
}
