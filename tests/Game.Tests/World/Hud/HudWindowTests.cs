/*
 * Stages a small park in a real window, takes one screenshot of it and checks the picture pixel by
 * pixel. Draw builds the scene and returns only the shot's path with screen positions, sizes and
 * colours, so the test can judge the PNG after the world is gone. A colour matches when the summed
 * difference of its three channels stays under a limit. Positions count y up from the bottom, and
 * Raw turns them into image rows.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.World.Hud;

/// <summary>The world HUD drawn for real: labels and signs over boxes standing in for animals, under Xvfb.</summary>
[Collection("Window")]
public class HudWindowTests(WindowFixture window)
{
    /// <summary>
    /// The order matters: Draw picks animals by index for the bar (0), the "+30" (1), the play sign
    /// (2) and the button (4), and gives entry i the id i + 1.
    /// </summary>
    static readonly (string name, Vector3 at, Color color)[] Cast =
    [
        ("Lulu", new Vector3(-5, 0, 2), new Color(0.85f, 0.35f, 0.25f)),
        ("Bobo", new Vector3(0.5f, 0, 0), new Color(0.95f, 0.8f, 0.3f)),
        ("Mimi", new Vector3(5, 0, 4), new Color(0.35f, 0.45f, 0.85f)),
        ("Captain Whiskers", new Vector3(-1, 0, 8), new Color(0.6f, 0.4f, 0.75f)),
        ("Kiki", new Vector3(4.5f, 0, -4), new Color(0.95f, 0.95f, 0.95f)),
    ];

    [SkippableFact]
    public void Name_labels_and_signs_stand_readably_over_their_animals()
    {
        // Comes first because Draw uses window.Platform without a null check.
        window.Require();
        var (shot, labels, boxes, plus) = window.Thread.Run(Draw);

        using var png = Png.Load(shot);
        var (cr, cg, cb, _) = ScreenKit.Card.ToBytes();
        var (ir, ig, ib, _) = ScreenKit.Ink.ToBytes();
        foreach (var (name, centre, width) in labels)
        {
            // The pill's light card shows at both ends of the label, the ink of the name in between.
            var pill = 0;
            var ink = 0;
            // A label 100 wide is sampled from dx -46 to 45 in 13 rows, 1196 points; one of 8 or
            // less gives no samples and fails below.
            for (var dx = -width / 2 + 4; dx < width / 2 - 4; dx++)
                for (var dy = -12; dy <= 12; dy += 2)
                {
                    var (r, g, b) = Raw(png, centre.X + dx, centre.Y + dy);
                    if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 40) pill++;
                    if (Math.Abs(r - ir) + Math.Abs(g - ig) + Math.Abs(b - ib) < 120) ink++;
                }
            Assert.True(pill > 40, $"{name}: {pill} card pixels");
            Assert.True(ink > 10, $"{name}: {ink} ink pixels");
        }
        // The grass check bites only where the cast colour has more red than green, so Mimi and
        // Kiki rest on the distance check alone.
        foreach (var (name, p, color) in boxes)
        {
            var (r, g, b) = png.At(p);
            var (er, eg, eb, _) = color.ToBytes();
            // Lit, so darker or lighter, but of its own hue: not grass, not sky.
            Assert.False(g > r + 30 && g > b + 30 && eg < er, $"{name}'s box: grass at {p} ({r},{g},{b})");
            // Lulu is about (217, 89, 64); lit at 60% she is some 148 away and still passes.
            Assert.True(Math.Abs(r - er) + Math.Abs(g - eg) + Math.Abs(b - eb) < 200, $"{name}'s box at {p}: ({r},{g},{b})");
        }
        var (hr, hg, hb, _) = ScreenKit.Heart.ToBytes();
        var pink = 0;
        for (var dx = -40; dx <= 40; dx++)
            for (var dy = -20; dy <= 20; dy++)
            {
                var (r, g, b) = Raw(png, plus.X + dx, plus.Y + dy);
                if (Math.Abs(r - hr) + Math.Abs(g - hg) + Math.Abs(b - hb) < 90) pink++;
            }
        Assert.True(pink > 60, $"the +30: {pink} pink pixels");
    }

    // One pixel, y counted up from the bottom as on the UI layer (the median of At would wipe thin strokes out).
    static (int r, int g, int b) Raw(Png png, float x, float yUp)
    {
        // With a height of 720, yUp 20 reads row 700. yUp must be above 0, since 0 gives a row one
        // past the last.
        var c = png.Rgb((int)x, (int)(png.Height - yUp));
        return (c >> 16 & 255, c >> 8 & 255, c & 255);
    }

    (string shot, List<(string, Vector2, int)> labels, List<(string, Vector2, Color)> boxes, Vector2 plus) Draw()
    {
        // Set before HudWorld creates its GameWorld, and cleared in the finally, which runs after
        // w is disposed.
        GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
        try
        {
            using var w = new HudWorld();
            string? capture = null, taken = null;
            // Serves each request once: capture is cleared even when the screenshot fails, and
            // taken then stays null for the assert below.
            w.Game.Runtime.AddSystem(FramePhase.BeforePresent, () =>
            {
                if (capture is null) return;
                if (w.Game.Runtime.Platform.CaptureScreen(capture)) taken = capture;
                capture = null;
            });
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    w.Game.Clock.Advance(1 / 60.0);
                    w.Step();
                }
            }

            w.Controller.Transform.Position = new Vector3(0, 13, -17);
            w.Controller.Transform.LookAt(new Vector3(0, 0, 2));
            new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, 30, 0);
            new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(80, 80, new Color(0.5f, 0.74f, 0.38f));
            var animals = new List<AnimalInfoMono>();
            for (var i = 0; i < Cast.Length; i++)
            {
                var (name, at, color) = Cast[i];
                var a = HudWorld.Animal(i + 1, name, at, likability: 20);
                var body = new SceneObject("body");
                // Half the box's height of 1.8 lifts its centre, so it stands on the ground.
                body.Transform.SetParent(a.Transform, false);
                body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
                body.AddComponent<MeshRenderer>().Mesh = MeshData.Cube(new Vector3(1.6f, 1.8f, 2.2f), color);
                w.Hud.GenAnimalNameText(a);
                animals.Add(a);
            }
            // HudWorld's constructor cleared this static, so it can only be set now; its Dispose
            // clears it again.
            AnimalPlayController.centerland = new SceneObject("centerland");
            w.Hud.GenAnimalPlaySign(animals[2]);
            // Leaves (1 - 0.6) * 60 = 24 seconds of play on the record before the bar is made from
            // it.
            HudWorld.Played(animals[0], 0.6f);
            w.Hud.GenAnimalPlayTimeProBar(animals[0]);
            w.Hud.GenAnimalPlayLikabilityGetBtn(animals[4]);
            Frames(20);
            // Added late, so the text is just 21 frames old in the shot and still there for Single
            // to find below.
            w.Hud.GenLikabilityAddValueText(30, animals[1]);
            Frames(20);

            capture = Screenshots.PathFor("hud");
            Frames(1);
            Assert.NotNull(taken);

            var labels = animals.Select(a => w.Hud.animalNameDict[a.unique_id].Rect())
                .Select(rt => (rt.Name, rt.WorldRect.Center, (int)rt.WorldRect.Width))
                .Zip(animals, (l, a) => (a._OwnAnimalInfo!.animal_name, l.Center, l.Item3)).ToList();
            // Aims at the middle of the face towards the camera: 1.1 is half the box's depth of
            // 2.2, and the camera stands at z -17.
            var boxes = animals.Select((a, i) => (Cast[i].name, w.OnScreen(a.Transform.Position + new Vector3(0, 0.9f, -1.1f)), Cast[i].color)).ToList();
            var plusText = w.Elements<AnimalPark.Engine.UI.Text>().Single(t => t.Content == "+30");
            return (taken!, labels, boxes, plusText.RectTransform.WorldRect.Center);
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
