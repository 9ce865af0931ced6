using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Xunit.Abstractions;
using Color = AnimalPark.Engine.Color;
using Image = AnimalPark.Engine.UI.Image;

namespace Engine.Tests.Rendering;

/// <summary>Particles and labels in a real window, through the frame loop, over and under the world and the UI.</summary>
[Collection("UI window")]
public class ParticleWindowTests(RenderThread thread, ITestOutputHelper output)
{
    const int Width = WindowedEngine.Width, Height = WindowedEngine.Height;
    static readonly Color Sky = new(0.53f, 0.76f, 0.92f);
    static readonly Color Ink = new(0.1f, 0.1f, 0.3f);
    const float LabelX = 40, LabelY = 760, LabelSize = 32;
    const string LabelText = "Label over UI";

    /// <summary>Queues a label every update, as immediate-mode GUI code does.</summary>
    sealed class LabelDrawer : Component
    {
        protected internal override void Update()
        {
            Labels.Draw(LabelText, new Vector2(LabelX, LabelY), LabelSize, Ink, face: FontFace.Simplified);
            Labels.DrawAtWorld(new Vector3(-1.2f, 5f, 0), "粒子 particles", 22, Color.White);
        }
    }

    static ParticleSystem Effect(string name, Vector3 at, Action<ParticleSystem> setup)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0;
        ps.RateOverTime = 0;
        ps.Looping = false;
        ps.StartLifetime = 100;
        ps.Bursts = [new ParticleBurst(0, 1)];
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    sealed record Seen(
        (int r, int g, int b) SortCentre, (int r, int g, int b) Orange, (int r, int g, int b) Cube, (int r, int g, int b) Additive,
        (int r, int g, int b) Culled, (int r, int g, int b) UnderPanel, (int r, int g, int b) PanelBeside, (int r, int g, int b) FarUnderNearCorner, (int r, int g, int b) SquareCorner, int LabelInk, int LabelDarkest,
        ParticleDrawStats Stats);

    [SkippableFact]
    public void Particles_draw_in_the_world_under_the_UI_and_labels_draw_over_it()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var path = Screenshots.PathFor("scene");
        var seen = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var camObject = new SceneObject("cam") { Tag = "MainCamera" };
            camObject.Transform.Position = new Vector3(0, 2, -10);
            var cam = camObject.AddComponent<Camera>();
            cam.FieldOfView = 50;
            cam.ClearColor = Sky;
            cam.CullingMask = ~(1 << 5);
            new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(40, 40, new Color(0.45f, 0.7f, 0.35f));
            var cube = new SceneObject("cube");
            // on the line from the eye to the orange dot's centre, well in front of it
            cube.Transform.Position = Vector3.Lerp(camObject.Transform.Position, new Vector3(-1.2f, 3.6f, 0), 0.7f);
            cube.AddComponent<MeshRenderer>().Mesh = MeshData.Cube(0.3f, new Color(0.2f, 0.3f, 0.9f));

            // two particles on the view axis flying at the camera: the older (green) is nearer and must cover the younger (red)
            var sort = Effect("sort", new Vector3(0, 2, 0), p =>
            {
                p.PlayOnAwake = false;
                p.Shape = ParticleShape.Cone;
                p.Radius = 0;
                p.ConeAngle = 0;
                p.StartSpeed = 2;
                p.StartLifetime = 2;
                p.StartSize = 1.2f;
                p.Bursts = [new ParticleBurst(0, 1), new ParticleBurst(0.5f, 1)];
                p.ColorOverLifetime = new Gradient(
                    [new(0, Color.Red), new(0.35f, Color.Red), new(0.45f, Color.Green), new(1, Color.Green)], [new(0, 1)]);
            });
            sort.Transform.Rotation = CameraMath.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
            sort.Play();
            sort.Simulate(1);
            // a big orange dot behind the cube
            var orange = Effect("orange", new Vector3(-1.2f, 3.6f, 0), p => { p.StartSize = 2.4f; p.StartColor = new Color(1, 0.5f, 0); });
            var additive = Effect("glow", new Vector3(1.2f, 3.6f, 0), p =>
            {
                p.StartSize = 1.5f;
                p.StartColor = new Color(0.6f, 0, 0);
                p.Blend = ParticleBlend.Additive;
            });
            var culled = Effect("culled", new Vector3(0, 4.8f, 0), p => p.StartColor = new Color(1, 0, 1));
            culled.SceneObject.Layer = 5;

            // a panel at the bottom, with a magenta particle behind it
            var canvas = UIObject.Create("Canvas").AddComponent<Canvas>().Transform;
            var panel = UIObject.Create("panel", canvas).Rect();
            panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0, 1);
            panel.SizeDelta = new Vector2(500, 200);
            panel.AnchoredPosition = new Vector2(20, -720);
            panel.SceneObject.AddComponent<Image>().Color = Color.White;
            var behindPanel = cam.ScreenToWorldPoint(new Vector3(400, Height - 820, 10));
            Effect("hidden", behindPanel, p => { p.StartSize = 1.5f; p.StartColor = new Color(1, 0, 1); });
            new SceneObject("labels").AddComponent<LabelDrawer>();

            // a far yellow dot under the transparent corner of a nearer blue one drawn before it: no depth written
            var far = new Vector3(-1.5f, 0.6f, 4);
            var farScreen = cam.WorldToScreenPoint(far);
            var nearHalf = 0.5f / MathF.Tan(25 * MathF.PI / 180) / 6 * Height / 2; // pixels
            Effect("near", cam.ScreenToWorldPoint(farScreen with { X = farScreen.X - 0.8f * nearHalf, Y = farScreen.Y + 0.8f * nearHalf, Z = 6 }),
                p => p.StartColor = new Color(0, 0, 1));
            Effect("far", far, p => p.StartColor = new Color(1, 1, 0));

            // a texture of its own: a solid square fills the quad to its corners
            var solid = new byte[4 * 4 * 4];
            for (var i = 0; i < solid.Length; i += 4) (solid[i], solid[i + 1], solid[i + 2], solid[i + 3]) = (230, 20, 20, 255);
            var square = Effect("square", new Vector3(1.2f, 1f, 0), p =>
            {
                p.Texture = new PixelTexture(4, 4, solid) { Name = "square" };
                p.StartColor = Color.White;
            });
            var squareHalf = 0.5f / MathF.Tan(25 * MathF.PI / 180) / 10 * Height / 2;
            var squareCorner = cam.WorldToScreenPoint(square.Transform.Position) + new Vector3(0.85f * squareHalf, 0.85f * squareHalf, 0);

            // one frame emits the bursts; then frozen time keeps everything in place
            engine.Step();
            Time.TimeScale = 0;
            engine.Step();
            Assert.True(engine.Capture(path), "capture failed");
            var stats = ParticleRenderer.LastFrame;
            Assert.Equal(2, sort.ParticleCount);

            using var png = Png.Load(path);
            var o = cam.WorldToScreenPoint(orange.Transform.Position);
            int ink = 0, darkest = 255;
            for (var y = (int)LabelY; y < LabelY + LabelSize * 1.3f; y++)
                for (var x = (int)LabelX; x < 400; x++)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    var luma = (r * 299 + g * 587 + b * 114) / 1000;
                    darkest = Math.Min(darkest, luma);
                    if (luma < 100) ink++;
                }
            return new Seen(
                png.At(Width / 2f, Height / 2f),
                png.At(cam.WorldToScreenPoint(orange.Transform.Position + new Vector3(0.35f, 0, 0))),
                png.At(o),
                png.At(cam.WorldToScreenPoint(additive.Transform.Position)),
                png.At(cam.WorldToScreenPoint(culled.Transform.Position)),
                png.Pixel(400, 820),
                png.Pixel(40, 900),
                png.At(farScreen),
                png.At(squareCorner),
                ink, darkest, stats);
        });
        output.WriteLine($"screenshot: {path}");
        output.WriteLine(seen.ToString());

        // sorted back to front: the near green particle covers the far red one
        Assert.True(seen.SortCentre.g > 200 && seen.SortCentre.r < 60, $"sort: {seen.SortCentre}");
        // soft orange dot, blended over the sky
        Assert.True(seen.Orange.r > 215 && seen.Orange.r - seen.Orange.b > 150 && seen.Orange.g < 170, $"orange: {seen.Orange}");
        // the cube in front hides the particle: depth test on
        Assert.True(seen.Cube.b > seen.Cube.r + 60, $"cube: {seen.Cube}");
        // additive: red is added to the sky, green stays the sky's
        var skyG = (int)MathF.Round(Sky.G * 255);
        Assert.True(seen.Additive.r > 240 && Math.Abs(seen.Additive.g - skyG) <= 4, $"additive: {seen.Additive}");
        // a particle on a layer the camera leaves out is not drawn
        Assert.True(Math.Abs(seen.Culled.r - (int)MathF.Round(Sky.R * 255)) <= 4 && seen.Culled.g > 150, $"culled: {seen.Culled}");
        // the UI covers the world's particles; the label covers the UI
        Assert.Equal((255, 255, 255), seen.UnderPanel);
        Assert.Equal((255, 255, 255), seen.PanelBeside);
        Assert.True(seen.LabelInk > 300, $"label ink: {seen.LabelInk}");
        Assert.True(seen.LabelDarkest < 70, $"label darkest: {seen.LabelDarkest}");
        Assert.True(seen.FarUnderNearCorner.r > 230 && seen.FarUnderNearCorner.g > 230 && seen.FarUnderNearCorner.b < 40,
            $"far dot under the near corner: {seen.FarUnderNearCorner}");
        Assert.Equal((230, 20, 20), seen.SquareCorner);
        // one batch per drawn system, the culled one left out
        Assert.Equal(new ParticleDrawStats(7, 8, 7), seen.Stats);
    }

    [SkippableFact]
    public void Camera_passes_run_for_each_camera_in_order_and_a_failing_one_spares_the_rest()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var calls = new List<string>();
        Action<Camera> late = c => calls.Add("late:" + c.Name);
        Action<Camera> early = c => calls.Add("early:" + c.Name);
        Action<Camera> broken = _ => throw new InvalidOperationException("broken pass");
        var (first, afterRemove) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            try
            {
                SceneRenderer.AddCameraPass(5, late);
                SceneRenderer.AddCameraPass(3, broken);
                SceneRenderer.AddCameraPass(1, early);
                // adding again moves a pass instead of running it twice
                SceneRenderer.AddCameraPass(1, late);
                SceneRenderer.AddCameraPass(5, late);
                var back = new SceneObject("back").AddComponent<Camera>();
                back.Depth = 1;
                new SceneObject("front").AddComponent<Camera>().Depth = 0;
                engine.Step();
                var one = calls.ToList();
                calls.Clear();
                SceneRenderer.RemoveCameraPass(late);
                SceneRenderer.RemoveCameraPass(early);
                engine.Step();
                return (one, calls.ToList());
            }
            finally
            {
                SceneRenderer.RemoveCameraPass(late);
                SceneRenderer.RemoveCameraPass(early);
                SceneRenderer.RemoveCameraPass(broken);
            }
        });
        Assert.Equal(["early:front", "late:front", "early:back", "late:back"], first);
        Assert.Empty(afterRemove);
    }
}
