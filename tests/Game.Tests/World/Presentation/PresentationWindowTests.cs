/*
 * Renders a small scene with animals, effects, a heart and the focus ring, and compares three
 * screenshots of it: before the effects, 0.3 s into them and 5 s later. Run does the drawing on a
 * render thread and returns the screen position of each thing. The test then counts, in a circle
 * around each position, the pixels that changed or have the expected colour. Camera and objects
 * stay still between pictures, so a difference comes from the effects or the ring.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Game.Tests.App;

namespace Game.Tests.World.Presentation;

/// <summary>The map's effects, the heart and the focus ring drawn for real in a window under Xvfb.</summary>
public class PresentationWindowTests
{
    const int Width = 540, Height = 960;

    /// <summary>Where each thing was on the screen (top-left pixels), read after the run.</summary>
    sealed record Spots(Vector2 Born, Vector2 Heart, Vector2 Grow, Vector2 Water, Vector2 Time, Vector2 HeartTip, Vector2 Ring);

    [SkippableFact]
    public void Effects_mid_play_with_the_heart_and_the_focus_ring()
    {
        Display.Require();
        var before = Screenshots.PathFor("before");
        var during = Screenshots.PathFor("midplay");
        var later = Screenshots.PathFor("later");
        // The window's GL context belongs to the thread that opens it.
        Spots spots;
        // Disposing the render thread here means the drawing is over before the pictures are read.
        using (var thread = new RenderThread()) spots = thread.Run(() => Run(before, during, later));

        var a = Png.Load(before);
        var b = Png.Load(during);
        var s = spots;
        // every effect changed the picture around its place
        foreach (var (name, at, radius) in new[]
                 {
                     ("born", s.Born, 70f), ("heart", s.Heart, 50f), ("grow", s.Grow, 70f), ("water", s.Water, 80f), ("time", s.Time, 60f),
                 })
        {
            // A pixel counts as changed when its three channel differences add up to more than 60.
            // The circle of radius 70 holds about 15400 pixels, so 150 is roughly one in a
            // hundred.
            var changed = Count(a, b, at, radius, (p, q) => Diff(p, q) > 60);
            Assert.True(changed > 150, $"{name} effect at {at}: only {changed} pixels changed");
        }
        // the heart puff and the heart itself are pink
        Assert.True(Count(a, b, s.Heart, 50, (_, q) => Pink(q)) > 40, "no pink in the heart puff");
        // This heart is already in the first picture, so a difference would not find it. Only its
        // colour in the second one is tested.
        Assert.True(Count(a, b, s.HeartTip, 30, (_, q) => Pink(q)) > 300, "the heart over the animal is not a pink heart");
        // the ring is drawn around the marked animal
        Assert.True(Count(a, b, s.Ring, 70, (p, q) => Diff(p, q) > 60 && Bright(q)) > 100, "no focus ring round the animal");

        // later the effects have played out and gone
        var c = Png.Load(later);
        // Compared with the first picture, not the second: once the effect is gone the ground must
        // look as it did before it started.
        var left = Count(a, c, s.Born, 70, (p, q) => Diff(p, q) > 60);
        Assert.True(left < 20, $"the born effect still shows {left} pixels after it ended");
    }

    static Spots Run(string before, string during, string later)
    {
        using var engine = new TestEngine(new TestEngineOptions { Prefix = "ap-present", Window = true, Width = Width, Height = Height, Clock = new ManualClock() });
        void Frames(int n) => engine.Play(n);
        void Shoot(string path)
        {
            ((ManualClock)engine.Clock).Advance(1 / 60.0);
            Assert.True(engine.Capture(path), "capture failed: " + path);
        }
        Rng.Seed(77);

        var camObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = new Vector3(0, 5.5f, -9.5f);
        camObject.Transform.LookAt(new Vector3(0, 0.75f, 1.5f));
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.ClearColor = new Color(0.62f, 0.82f, 0.95f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        new SceneObject("Ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(80, 80, new Color(0.5f, 0.75f, 0.38f));
        var pond = new SceneObject("Pond");
        pond.Transform.Position = new Vector3(2.25f, 0.01f, 4.5f);
        pond.AddComponent<MeshRenderer>().Mesh = MeshData.Plane(4.5f, 3.5f, new Color(0.35f, 0.6f, 0.85f));
        var sheep = Critter("Sheep", new Vector3(-2, 0, 0.5f), new Color(0.96f, 0.95f, 0.9f));
        var pig = Critter("Pig", new Vector3(1.75f, 0, -0.75f), new Color(0.98f, 0.72f, 0.72f));
        var cow = Critter("Cow", new Vector3(-0.5f, 0, 3), new Color(0.55f, 0.4f, 0.3f));

        var menu = UIObject.Create("ModMenu");
        menu.AddComponent<Canvas>();
        menu.AddComponent<ModMenu>();
        var effects = new SceneObject("Effects").AddComponent<EffectController>();
        var heart = SceneObject.Instantiate(Resources.Load<SceneObject>(HeartTipTemplate.Path)!);
        // only its look: with no animal to float over, the heart's behaviour would take it away
        heart.GetComponent<AnimalHeart>()!.Enabled = false;
        heart.Transform.Position = pig.Transform.Position + new Vector3(0, 1.5f, 0);
        heart.Transform.LookAt(camObject.Transform.Position);
        Frames(3);
        // Taken with the heart in place but before the ring and the effects, so it is the base for
        // both comparisons.
        Shoot(before);

        var bornAt = sheep.Transform.Position;
        var heartAt = new Vector3(0.5f, 1.25f, 1.5f);
        var growAt = new Vector3(-3.25f, 0, 4.5f);
        var waterAt = new Vector3(2.25f, 3, 4.5f);
        var timeAt = new Vector3(0, 0, -2.5f);
        FocusAnimal.Show(cow);
        effects.ShowAnimalBornEffect(bornAt);
        effects.ShowAnimalHeartEffect(heartAt);
        effects.ShowItemGrowEffect(growAt);
        effects.ShowWaterPopEffect(waterAt);
        effects.ShowTimeGetEffect(timeAt);
        // 18 frames are 0.3 s, with the effects in full play. The 300 after the picture give them
        // 5 s more to finish.
        Frames(18);
        Shoot(during);
        Frames(300);
        Shoot(later);

        // The camera measures Y from the bottom and the picture from the top, so Y is flipped: 900
        // from the bottom of a 960-high picture is row 60.
        Vector2 OnScreen(Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            return new Vector2(p.X, Height - p.Y);
        }
        var ring = FocusAnimal.Ins!.Transform.Position;
        // The points are raised to about the middle of each effect, as a circle around the base
        // would catch less of it. The water effect is put on the ground whatever height it is
        // given, so its point is set to 1.5 instead of the 3 in waterAt. The ring is already in
        // screen units and only needs the flip.
        return new Spots(OnScreen(bornAt + new Vector3(0, 0.7f, 0)), OnScreen(heartAt), OnScreen(growAt + new Vector3(0, 0.8f, 0)),
            OnScreen(waterAt with { Y = 1.5f }), OnScreen(timeAt + new Vector3(0, 0.5f, 0)),
            OnScreen(heart.Transform.Position), new Vector2(ring.X, Height - ring.Y));
    }

    /// <summary>A block animal about a metre tall standing at a point: body, head and legs.</summary>
    static FigureStandIn Critter(string name, Vector3 at, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var mesh = new MeshData();
        // The body spans heights 0.325 to 0.775 and the head tops out at 0.975, which fits the
        // ModelHeight of 1 set below. The legs reach up to 0.345, a little way into the body, so
        // no gap shows.
        mesh.Append(MeshData.Cube(new Vector3(0.55f, 0.45f, 0.85f), color), Matrix4x4.CreateTranslation(0, 0.55f, 0));
        mesh.Append(MeshData.Cube(new Vector3(0.35f, 0.35f, 0.35f), color), Matrix4x4.CreateTranslation(0, 0.8f, -0.52f));
        foreach (var (x, z) in new[] { (-0.17f, -0.3f), (0.17f, -0.3f), (-0.17f, 0.3f), (0.17f, 0.3f) })
            mesh.Append(MeshData.Cube(new Vector3(0.12f, 0.35f, 0.12f), new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f)), Matrix4x4.CreateTranslation(x, 0.17f, z));
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        var figure = o.AddComponent<FigureStandIn>();
        figure.ModelHeight = 1f;
        return figure;
    }

    /// <summary>
    /// Counts the pixels of a circle for which the test holds, given the colours of both pictures
    /// at the same place. Points off the edge are skipped, so a circle near the border just has
    /// fewer. Only the size of a is checked, so b must be at least as large.
    /// </summary>
    static int Count(Png a, Png b, Vector2 centre, float radius, Func<int, int, bool> test)
    {
        var n = 0;
        for (var y = (int)(centre.Y - radius); y <= centre.Y + radius; y++)
            for (var x = (int)(centre.X - radius); x <= centre.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height) continue;
                if ((x - centre.X) * (x - centre.X) + (y - centre.Y) * (y - centre.Y) > radius * radius) continue;
                if (test(a.Rgb(x, y), b.Rgb(x, y))) n++;
            }
        return n;
    }

    /// <summary>
    /// Colours are packed as 0xRRGGBB: 0xFF8040 gives 255, 128 and 64.
    /// </summary>
    static (int r, int g, int b) Split(int c) => ((c >> 16) & 255, (c >> 8) & 255, c & 255);

    static int Diff(int p, int q)
    {
        var (r1, g1, b1) = Split(p);
        var (r2, g2, b2) = Split(q);
        return Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
    }

    /// <summary>
    /// Needs strong red, green well below it and blue between the two. (255, 105, 180) passes. The
    /// pig's own colour, about (250, 184, 184), fails because its green is only 66 below its red,
    /// so the animal under the heart is not counted.
    /// </summary>
    static bool Pink(int c)
    {
        var (r, g, b) = Split(c);
        return r > 190 && g < r - 70 && b > g - 10 && b < r;
    }

    /// <summary>
    /// The sum can reach 765, so this asks for an average above about 187 a channel. The ground's
    /// colour adds up to about 416 and the cow's to about 319, which keeps both out of the ring's
    /// count.
    /// </summary>
    static bool Bright(int c)
    {
        var (r, g, b) = Split(c);
        return r + g + b > 560;
    }
}
