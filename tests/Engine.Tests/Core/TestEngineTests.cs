/*
 * Checks the life cycle of the test engine: what it restores on disposal, what a failed start
 * leaves, what survives a restart, and how overridden input reaches the static Input class. The
 * engine works on process-wide state such as the culture, the log and the current runtime, so each
 * test reads that state directly, during the engine's life or after it.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;

namespace Engine.Tests.Core;

/// <summary>The shared test engine leaves nothing behind, and the input override reaches the game.</summary>
public class TestEngineTests
{
    [Fact]
    public void Stopping_puts_process_state_back_and_removes_the_folder()
    {
        var culture = CultureInfo.CurrentCulture;
        string folder;
        using (var e = new TestEngine())
        {
            folder = e.Folder;
            // These settings are changed on purpose and not undone here, so the checks after the
            // block show that disposal did it.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Rng.Override = new ScriptedRandom();
            Reachability.Override = false;
            AnimalPark.Engine.Log.Warning("seen by the capture");
            Assert.True(e.Log.Has(LogLevel.Warning, "seen by the capture"));
            Assert.False(AnimalPark.Engine.Log.EchoToConsole);
        }
        Assert.Equal(culture, CultureInfo.CurrentCulture);
        Assert.Null(Rng.Override);
        Assert.Null(Reachability.Override);
        Assert.True(AnimalPark.Engine.Log.EchoToConsole);
        Assert.False(Directory.Exists(folder));
        Assert.Null(EngineRuntime.Current);
    }

    [Fact]
    public void A_start_that_fails_leaves_nothing_behind()
    {
        using var first = new TestEngine();
        // Only one engine can run at a time, so this start throws. Its own folder prefix lets the
        // search below find leftovers of this attempt alone.
        Assert.Throws<InvalidOperationException>(() => new TestEngine(new TestEngineOptions { Prefix = "ap-second" }));
        // the first engine's capture is the only one left, and it still sees lines
        AnimalPark.Engine.Log.Info("after the failed start");
        Assert.True(first.Log.Has(LogLevel.Info, "after the failed start"));
        Assert.Empty(Directory.EnumerateDirectories(Path.GetTempPath(), "ap-second-*"));
        Assert.Same(first.Runtime, EngineRuntime.Current);
    }

    [Fact]
    public void A_restart_runs_the_quit_path_and_starts_again_on_the_same_data()
    {
        using var e = new TestEngine();
        Prefs.SetInt("kept", 7);
        var first = e.Runtime;
        e.Restart();
        Assert.NotSame(first, e.Runtime);
        Assert.False(first.IsRunning);
        // The value was set in the first runtime and is read through the second, so it went
        // through the saved data.
        Assert.Equal(7, Prefs.GetInt("kept"));
    }

    [Fact]
    public void The_input_override_rewrites_each_polled_frame()
    {
        using var e = new TestEngine();
        // the first frame has nothing before it to change from
        e.Step();
        // The override is called for each polled frame and fills in the frame it is given. Space
        // was not held in the step before, so holding it now counts as a key press.
        e.Runtime.InputOverride = frame =>
        {
            frame.MousePosition = new Vector2(12, 34);
            frame.KeysHeld.Add(Key.Space);
        };
        // what the platform says is replaced, not merged
        e.Platform.Input.MousePosition = new Vector2(500, 500);
        e.Step();
        Assert.Equal(new Vector2(12, 34), Input.MousePosition);
        Assert.True(Input.GetKeyDown(Key.Space));
        // Without the override the platform's mouse position shows again, and Space, held a frame
        // ago, counts as released.
        e.Runtime.InputOverride = null;
        e.Step();
        Assert.Equal(new Vector2(500, 500), Input.MousePosition);
        Assert.True(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Screenshots_go_to_artifacts_at_the_repository_root_named_after_the_test()
    {
        var path = Screenshots.PathFor("step one");
        // Three steps up drop the file name, "screenshots" and "artifacts", which leaves the root.
        var root = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(path)))!;
        Assert.True(File.Exists(Path.Combine(root, "AnimalPark.sln")), root);
        Assert.Equal(Path.Combine(root, "artifacts", "screenshots",
            $"{nameof(TestEngineTests)}_{nameof(Screenshots_go_to_artifacts_at_the_repository_root_named_after_the_test)}_step-one.png"), path);
    }
}
