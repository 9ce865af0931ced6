/*
 * Checks that a static method marked with the attribute runs once, after the first scene has been
 * built, and not again for a second scene. The hook reports through static fields, so the test
 * resets the counter first.
 */
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class StartupHookTests
{
    internal static int Runs;
    internal static string? SceneAtRun;

    [RunAfterFirstSceneLoad]
    static void Hook()
    {
        Runs++;
        SceneAtRun = Scenes.ActiveScene?.Name;
    }

    [Fact]
    public void Static_hook_runs_once_after_the_first_scene_has_loaded()
    {
        Runs = 0;
        using var e = new HeadlessEngine();
        Scenes.Register("First", () => new SceneObject("x"));
        Scenes.Register("Second", () => new SceneObject("y"));
        e.Step();
        Assert.Equal(0, Runs);
        Scenes.Load("First");
        e.Step();
        Assert.Equal((1, "First"), (Runs, SceneAtRun));
        Scenes.Load("Second");
        e.Step(2);
        Assert.Equal(1, Runs);
    }
}
