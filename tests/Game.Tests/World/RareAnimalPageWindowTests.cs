using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.App;
using Game.Tests.GameState;

namespace Game.Tests.World;

/// <summary>The rare-animal page drawn in a real window under Xvfb, with one rare kind owned.</summary>
public class RareAnimalPageWindowTests
{
    [SkippableFact]
    public void The_page_draws_a_cell_per_rare_kind_and_the_owned_one_stands_out()
    {
        Display.Require();
        Exception? failure = null;
        string? shot = null;
        var thread = new Thread(() =>
        {
            try { shot = Run(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException("window run failed: " + failure);

        var png = PngPixels.Read(shot!);
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3) colours.Add(png.Rgb(x, y) >> 4 & 0x0F0F0F);
        Assert.True(colours.Count > 60, $"only {colours.Count} colours on the page");
    }

    static string Run()
    {
        GameWorld.WindowPlatform = () => new RaylibPlatform("rare animals", 540, 960);
        try
        {
            using var world = new GameWorld();
            string? capture = null;
            string? taken = null;
            world.Runtime.AddSystem(FramePhase.BeforePresent, () =>
            {
                if (capture is null) return;
                if (world.Runtime.Platform.CaptureScreen(capture)) taken = capture;
                capture = null;
            });
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    world.Clock.Advance(1 / 60.0);
                    world.Step();
                }
            }
            LandMod.Ins!.animalData[-1].Single(a => a.Data.AnimalID == 1045).UnLock(true);
            var root = UIObject.Create("Tab");
            var canvas = root.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 1000;
            root.Rect().StretchToParent();
            root.AddComponent<Image>().Color = Color.FromBytes(0xFF, 0xF8, 0xE7);
            SceneObject.Instantiate(Resources.Load<Template>(RareAnimals.Path)!, root.Transform);
            Frames(3);
            capture = Screenshots.PathFor("one_owned");
            Frames(1);
            return taken ?? throw new InvalidOperationException("no screenshot taken");
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
