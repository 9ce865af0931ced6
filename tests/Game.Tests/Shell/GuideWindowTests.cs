/*
 * Plays five guide steps in each of two languages over one park in a window, photographs each, and
 * judges the pictures by pixel colour. The test hands Run to GameWorld.InWindow and gets back the
 * shots; Run calls Show to bring up each step, and the test then loads the files and samples them
 * with Count. Target and Twin must match the two boxes that Run's board template draws, or the
 * dimming check reads the wrong spots.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using UI.Guide;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

/// <summary>The guide's overlays drawn over the park in a window, in Simplified Chinese and English.</summary>
public class GuideWindowTests
{
    static readonly Color Lit = Color.FromBytes(0x20, 0xE0, 0x40);
    const string BoardPath = "Tests/GuideWindowBoard";

    sealed record Shot(string Path, LanguageEnum Language, GuideStep Step);

    [SkippableFact]
    public void Tips_pointers_and_masks_draw_over_the_park_in_both_languages()
    {
        var shots = GameWorld.InWindow("guide overlays", Run);
        // Two languages times five steps.
        Assert.Equal(10, shots.Count);
        foreach (var shot in shots)
        {
            var png = Png.Load(shot.Path);
            var name = System.IO.Path.GetFileName(shot.Path);
            var card = Count(png, 0xFF, 0xF8, 0xE7, 6);
            var skin = Count(png, 0xFF, 0xE3, 0xC8, 10);
            // Count samples one pixel in four, so 3000 here stands for about 12000 on screen.
            Assert.True(card > 3000, $"{name}: only {card} card pixels");
            if (shot.Step != GuideStep.CompleteGuide) Assert.True(skin > 150, $"{name}: only {skin} finger pixels");
            if (shot.Step == GuideStep.BuyAnimal)
            {
                // The target button stays lit inside the hole; its twin outside is dimmed.
                var inside = png.Rgb(Target.X, Target.Y);
                var outside = png.Rgb(Twin.X, Twin.Y);
                // Lit has a green of 0xE0, which is 224: undimmed it clears 200, while the dimmed
                // twin must fall under 150.
                Assert.True(((inside >> 8) & 255) > 200, $"{name}: the hole is dimmed ({inside:X6})");
                Assert.True(((outside >> 8) & 255) < 150, $"{name}: the rest is not dimmed ({outside:X6})");
            }
        }
    }

    // Screen points (y down) of the two lit boxes: the target centre and its twin beside it.
    static readonly (int X, int Y) Target = (WindowFixture.Width / 2 + 120, WindowFixture.Height / 2 + 330);
    /// <summary>
    /// Run places the boxes with y up, so its -330 becomes +330 here; each box is 140 wide, so they
    /// cover x offsets 50 to 190 and -190 to -50 and do not touch.
    /// </summary>
    static readonly (int X, int Y) Twin = (WindowFixture.Width / 2 - 120, WindowFixture.Height / 2 + 330);

    /// <summary>
    /// The comparison is strict on each channel: against 0xFF, tolerance 6 accepts 250 and refuses
    /// 249.
    /// </summary>
    static int Count(Png png, int r, int g, int b, int tolerance)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var c = png.Rgb(x, y);
                if (Math.Abs(((c >> 16) & 255) - r) < tolerance && Math.Abs(((c >> 8) & 255) - g) < tolerance
                    && Math.Abs((c & 255) - b) < tolerance) n++;
            }
        return n;
    }

    static List<Shot> Run(GameWorld world)
    {
        Resources.RegisterTemplate(BoardPath, () =>
        {
            var root = UIObject.Create("Board");
            root.Rect().StretchToParent();
            ScreenKit.Fill(ScreenKit.Box(root.Transform, "animalBtnObj", new Vector2(120, -330), new Vector2(140, 90)), ScreenKit.Plain, Lit);
            ScreenKit.Fill(ScreenKit.Box(root.Transform, "twin", new Vector2(-120, -330), new Vector2(140, 90)), ScreenKit.Plain, Lit);
            return root;
        });
        ParkWorld.Open(world, (0, 1, 1));
        ModMenu.Ins!.Overlay([BoardPath]);
        GuideMod.Ins!.CurrentGuide = GuideStep.UpLandTip1;
        LoadingPanel.FinishLoading();
        var shots = new List<Shot>();
        foreach (var language in new[] { LanguageEnum.zh, LanguageEnum.en })
        {
            GameWorld.UseLanguage(language);
            foreach (var (step, frames) in new[] { (GuideStep.UpLandTip1, 60), (GuideStep.UnlockLand, 150), (GuideStep.BuyAnimal, 60), (GuideStep.UnlockDialog, 60), (GuideStep.CompleteGuide, 40) })
            {
                // The dialog step's overlay stands over the unlock dialog it points into.
                Show(step, step == GuideStep.UnlockDialog ? () => UnlockDialog.Show(LandMod.Ins!.LandInfos[1]) : null);
                world.Frames(frames);
                shots.Add(new Shot(world.Shoot($"{language}-{(int)step}{step}"), language, step));
                if (step == GuideStep.UnlockDialog)
                {
                    // The guide and the dialog beneath it are both closed here, so the dialog does
                    // not stay in the later pictures.
                    GuideMod.Ins!.HideGuide(step, -1);
                    ModMenu.Ins.Back(true);
                }
            }
        }
        return shots;
    }

    /// <summary>Puts the guide at the step with its overlay open, whatever was open before.</summary>
    static void Show(GuideStep step, Action? before)
    {
        var guide = GuideMod.Ins!;
        if (guide.IsShowing) guide.HideGuide(guide.CurrentGuide, -1);
        // The first language ends on CompleteGuide, so its panel can still be open when the second
        // begins.
        foreach (var done in GameWorld.OnMenu<CompleteGuide>()) done.OnClick();
        // Runs after the old step is gone and before the new one opens, which keeps the dialog
        // under the overlay.
        before?.Invoke();
        guide.CurrentGuide = step;
        guide.ShowGuide();
    }
}
