/*
 * Draws the card that explains missing play places in a real window and checks the picture by
 * counting pixels, once per language. The scene is built, run and shot on the window's thread;
 * only the card's rectangle and the picture's path come back, and the counting and assertions
 * follow from those. The language and the window platform are static, so both are put back even
 * when the drawing fails.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.World.Interaction;

/// <summary>The first-play view without a play place, drawn in the shared window in Chinese and in English.</summary>
[Collection("Window")]
public sealed class PlayPlaceTipWindowTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_word_on_where_play_places_come_from_reads_on_its_card(LanguageEnum language)
    {
        window.Require();
        string shot = "";
        Rect card = default;
        var was = Loc.Language;
        window.Thread.Run(() =>
        {
            GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
            try
            {
                using var w = new BoardWorld();
                Loc.Init(language);
                LString.Load_ScriptText();
                new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, 30, 0);
                new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(80, 80, new Color(0.45f, 0.75f, 0.35f));
                // the tour's help tip was seen before
                Prefs.SetString("tour_guide_pic_", "stroke_guide_pic");
                w.Power = 100;
                var b = w.Open();
                w.Run(2.5);
                b.OnPlayWithAnimalClick();
                w.Run(4);
                card = ((RectTransform)b.noPlayPlaceTip.Transform.Parent!).WorldRect;
                shot = w.Game.Shoot("no-play-place-" + language + ".png");
            }
            finally
            {
                GameWorld.WindowPlatform = null;
                Loc.Init(was);
            }
        });

        using var png = Png.Load(shot);
        var (cr, cg, cb, _) = ScreenKit.Card.ToBytes();
        var (ir, ig, ib, _) = ScreenKit.Ink.ToBytes();
        int paper = 0, ink = 0;
        // The 4-pixel margin leaves out the card's edge, and every second pixel in each direction
        // is enough: a card of only 301 by 101 still gives about 6,900 samples, against the 3,000
        // that must be cream.
        for (var y = card.Y + 4; y < card.YMax - 4; y += 2)
            for (var x = card.X + 4; x < card.XMax - 4; x += 2)
            {
                var (r, g, b) = png.At(x, y);
                // The differences of the three channels are summed, so a pixel that is 10, 10 and
                // 9 off still counts as cream, and one that is 10, 10 and 10 off does not.
                if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 30) paper++;
                if (Math.Abs(r - ir) + Math.Abs(g - ig) + Math.Abs(b - ib) < 90) ink++;
            }
        Assert.True(card.Width > 300 && card.Height > 100, $"the card {card}");
        Assert.True(paper > 3000, $"no cream card ({paper})");
        Assert.True(ink > 150, $"no writing on the card ({ink})");
    }
}
