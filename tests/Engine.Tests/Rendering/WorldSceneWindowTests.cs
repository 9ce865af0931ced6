using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using Xunit.Abstractions;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>The 3D scene through the real frame loop in a window: materials, sky, billboards, particles, image effects, resizing.</summary>
[Collection("UI window")]
public class WorldSceneWindowTests(RenderThread thread, ITestOutputHelper output)
{
    static readonly Color SkyTop = new(0.10f, 0.30f, 0.75f);
    static readonly Color SkyHorizon = new(0.85f, 0.92f, 1.00f);
    static readonly Color Red = new(0.9f, 0.15f, 0.1f);
    static readonly Color Glass = new(0.1f, 0.3f, 1f, 0.5f);
    static readonly Vector3 RedAt = new(-1.4f, 0.6f, 0);
    static readonly Vector3 GlassAt = new(-1.4f, 0.6f, -1.6f);
    static readonly Vector3 StripesAt = new(1.4f, 0.6f, 0);
    static readonly Vector3 DotAt = new(0, 2.6f, 0);
    static readonly Vector3 GlowAt = new(2, 4.3f, 2);
    static readonly Vector3 DiscAt = new(0, 0.9f, -3);
    // a cloud of green sparks in the sky to the left
    static readonly Vector3 SparksAt = new(-1.5f, 3.8f, 1);
    static readonly Color Spark = new(0.2f, 1f, 0.3f);
    const int Sparks = 40;
    // the red cube's top face: the glass hides most of its front
    static readonly Vector3 RedTop = RedAt + new Vector3(0.2f, 0.6f, 0.2f);

    sealed class Scene
    {
        public required Camera Camera;
        public required Material Night;
        public required ParticleSystem Sparks;
    }

    static Scene Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Transform.Position = new Vector3(0, 3.2f, -8);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.Skybox = RenderSettings.GradientSky(SkyTop, SkyHorizon, new Color(0.4f, 0.5f, 0.4f), "day");

        var grass = new Material(RenderShader.Lit)
        {
            Name = "grass",
            MainTexture = TexturePainter.Noise(64, 64, new Color(0.35f, 0.6f, 0.25f), new Color(0.55f, 0.8f, 0.35f), 8),
            TextureScale = new Vector2(6, 6),
        };
        Add("ground", MeshData.Plane(30, 30, Color.White), grass, Vector3.Zero);
        Add("red", MeshData.Cube(1.2f, Color.White), new Material(RenderShader.Lit) { Color = Red }, RedAt);
        Add("stripes", MeshData.Cube(1.2f, Color.White), new Material(RenderShader.Lit)
        {
            MainTexture = TexturePainter.Stripes(32, 32, Color.White, new Color(0.2f, 0.2f, 0.25f), 3),
        }, StripesAt);
        Add("glass", MeshData.Cube(new Vector3(1.4f, 1.4f, 0.2f), Color.White), new Material(RenderShader.UnlitTransparent) { Color = Glass }, GlassAt);

        var dot = TexturePainter.SoftDot(32, Color.White);
        for (int i = 0; i < 3; i++)
        {
            var b = new SceneObject("billboard" + i);
            var s = b.AddComponent<SpriteRenderer>();
            s.Sprite = dot;
            s.Color = new Color(1f, 0.85f, 0.2f);
            s.Size = new Vector2(0.8f, 0.8f);
            b.Transform.Position = DotAt + new Vector3((i - 1) * 1.2f, 0, 0);
        }
        // an additive glow in the sky and a soft red disc masked by a texture's alpha, in front of the ground
        var glow = new SceneObject("glow").AddComponent<SpriteRenderer>();
        glow.Material = new Material(RenderShader.UnlitAdditive) { Color = new Color(0.3f, 0.3f, 0.3f), MainTexture = dot };
        glow.Size = new Vector2(1.5f, 1.5f);
        glow.Transform.Position = GlowAt;
        var disc = new SceneObject("disc").AddComponent<MeshRenderer>();
        disc.Mesh = MeshData.Quad(1.2f, 1.2f, Color.White);
        disc.Material = new Material(RenderShader.TranslucentMask) { Color = new Color(1, 0, 0), MainTexture = TexturePainter.SoftDot(32, Color.White) };
        disc.Transform.Position = DiscAt;
        // a particle effect: one burst that stays put, soft dots growing over their (long) lifetime
        var sparksObj = new SceneObject("sparks");
        sparksObj.SetActive(false);
        sparksObj.Transform.Position = SparksAt;
        var sparks = sparksObj.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Sphere;
        sparks.Radius = 0.6f;
        sparks.StartSpeed = 0;
        sparks.RateOverTime = 0;
        sparks.Looping = false;
        sparks.StartLifetime = 100;
        sparks.StartSize = 0.3f;
        sparks.StartColor = Spark;
        sparks.Texture = dot;
        sparks.Bursts = [new ParticleBurst(0, Sparks)];
        sparksObj.SetActive(true);
        var night = RenderSettings.GradientSky(new Color(0.02f, 0.03f, 0.12f), new Color(0.12f, 0.14f, 0.3f), new Color(0.05f, 0.06f, 0.1f), "night");
        return new Scene { Camera = cam, Night = night, Sparks = sparks };
    }

    static void Add(string name, MeshData mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        o.Transform.Position = at;
    }

    static (int r, int g, int b) Expect(Color c) => ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
    static int Luma((int r, int g, int b) c) => (c.r * 299 + c.g * 587 + c.b * 114) / 1000;

    [SkippableFact]
    public void Day_scene_then_night_effect_draw_materials_sky_billboards_particles_and_blending()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var day = Screenshots.PathFor("day");
        var night = Screenshots.PathFor("night");
        var (cam, stats, particles) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var scene = Build();
            engine.Step(2);
            Assert.True(engine.Capture(day), "day capture failed");
            var s = (SceneRenderer.LastDrawCalls, SceneRenderer.LastTriangles);
            var p = (scene.Sparks.ParticleCount, ParticleRenderer.LastFrame.Particles);
            var fx = scene.Camera.SceneObject.AddComponent<ColorRangeEffect>();
            fx.ColRange = 0.75f;
            RenderSettings.Skybox = scene.Night;
            engine.Step();
            Assert.True(engine.Capture(night), "night capture failed");
            return (scene.Camera.MathFor(WindowedEngine.Width, WindowedEngine.Height), s, p);
        });
        output.WriteLine($"screenshots: {day} {night}; draw calls {stats.Item1}, triangles {stats.Item2}");
        Assert.Equal((Sparks, Sparks), particles);
        // ground, sky, two cubes, glass, disc, glow; the three billboards share a texture and tint: one instanced call
        Assert.Equal(8, stats.Item1);

        using var d = Png.Load(day);
        // sky: the gradient's top colour at the top row, lighter toward the horizon
        // sky: blue at the top, lighter toward the horizon (the zenith colour is straight up, out of view)
        var top = d.At(270, WindowedEngine.Height - 2);
        Assert.True(top.b > top.r + 60 && top.b > 200, $"sky top {top}");
        var lower = d.At(270, WindowedEngine.Height * 0.78f);
        Assert.True(Luma(lower) > Luma(top) + 25, $"sky not lighter toward the horizon: {top} then {lower}");

        // the red cube seen through the glass: a mix of both, not either alone
        var redFace = d.At(cam.WorldToScreen(RedTop));
        Assert.True(redFace.r > 120 && redFace.b < 80, $"red cube front {redFace}");
        var through = d.At(cam.WorldToScreen(GlassAt));
        Assert.True(through.b > 100 && through.r > 60 && through.r < redFace.r - 30, $"no blend through the glass: {through}");

        // stripes: dark and light bands across the textured cube's front
        var face = cam.WorldToScreen(StripesAt + new Vector3(0, 0, -0.6f));
        var row = Enumerable.Range(-25, 50).Select(dx => Luma(d.At(face.X + dx, face.Y))).ToArray();
        Assert.True(row.Max() - row.Min() > 90, $"no stripes: {row.Min()}..{row.Max()}");

        // billboard: yellow at its centre, the sky beside it shows through the soft rim
        var dot = d.At(cam.WorldToScreen(DotAt));
        Assert.True(dot.r > 200 && dot.g > 170 && dot.b < 120, $"billboard centre {dot}");

        // additive: the sky under the glow is brighter than beside it, every channel raised
        var glowPx = d.At(cam.WorldToScreen(GlowAt));
        var besideGlow = d.At(cam.WorldToScreen(GlowAt - new Vector3(1.6f, 0, 0)));
        Assert.True(glowPx.r > besideGlow.r + 40 && glowPx.g > besideGlow.g + 40, $"additive glow {glowPx} over sky {besideGlow}");
        // the mask: red at the disc's centre, fading to the ground at its rim
        var discPx = d.At(cam.WorldToScreen(DiscAt));
        var rim = d.At(cam.WorldToScreen(DiscAt + new Vector3(0.58f, 0, 0)));
        Assert.True(discPx.r > 200 && discPx.g < 60, $"mask centre {discPx}");
        Assert.True(rim.g > rim.r, $"mask rim should show the ground: {rim}");

        // the particles: green dots over the sky around the effect, and sky, not green, beside it
        int SparkPixels(Png png, Vector3 at)
        {
            var c = cam.WorldToScreen(at);
            int count = 0;
            for (int dy = -40; dy <= 40; dy += 2)
                for (int dx = -40; dx <= 40; dx += 2)
                {
                    var px = png.At(c.X + dx, c.Y + dy);
                    if (px.g > px.b + 40 && px.g > px.r + 60) count++;
                }
            return count;
        }
        int green = SparkPixels(d, SparksAt);
        Assert.True(green > 60, $"particles missing: {green} green pixels around the effect");
        Assert.Equal(0, SparkPixels(d, SparksAt + new Vector3(0, 0, -1) + new Vector3(3, 0, 0)));

        using var n = Png.Load(night);
        var nightRed = n.At(cam.WorldToScreen(RedTop));
        Assert.True(Luma(nightRed) < Luma(redFace) * 0.85f, $"night did not darken: {redFace} -> {nightRed}");
        // cooler: red loses more than blue
        Assert.True(nightRed.r - nightRed.b < redFace.r - redFace.b - 20, $"night not cooler: {redFace} -> {nightRed}");
        // the night effect covers the particles too: still there, darker
        var sparkDay = d.At(cam.WorldToScreen(SparksAt));
        var sparkNight = n.At(cam.WorldToScreen(SparksAt));
        Assert.True(SparkPixels(n, SparksAt) > 0 && Luma(sparkNight) < Luma(sparkDay), $"particles at night: {sparkDay} -> {sparkNight}");
        var nightTop = n.At(270, WindowedEngine.Height - 2);
        Assert.True(Luma(nightTop) < 40, $"night sky top {nightTop}");
    }

    [SkippableFact]
    public void Resized_window_and_render_scale_keep_the_picture_in_proportion()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var wide = Screenshots.PathFor("wide");
        var scaled = Screenshots.PathFor("scaled");
        const int W = 800, H = 500;
        var (size, cam) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var scene = Build();
            engine.Step();
            Raylib_cs.Raylib.SetWindowSize(W, H);
            engine.Step(3);
            Assert.True(engine.Capture(wide), "capture failed");
            var size = (Screen.Width, Screen.Height);
            Screen.RenderScale = 0.5f;
            engine.Step();
            Assert.True(engine.Capture(scaled), "capture failed");
            return (size, scene.Camera.MathFor(W, H));
        });
        Assert.Equal((W, H), size);
        output.WriteLine($"screenshots: {wide} {scaled}");
        foreach (var path in new[] { wide, scaled })
        {
            using var p = Png.Load(path);
            Assert.Equal((W, H), (p.Width, p.Height));
            // the red cube's face where the camera maths puts it for the new aspect, and sky beside its old place
            var face = p.At(cam.WorldToScreen(RedTop));
            Assert.True(face.r > 120 && face.g < 90, $"{Path.GetFileName(path)}: red face {face}");
            var stale = new CameraMath(cam.Position, cam.Rotation, cam.FieldOfView, cam.Near, cam.Far, WindowedEngine.Width, WindowedEngine.Height);
            var edge = RedAt + new Vector3(-0.6f, 0.6f, 0.2f);
            Assert.True(MathF.Abs(stale.WorldToScreen(edge).X - cam.WorldToScreen(edge).X) > 20, "test does not tell the aspects apart");
            // the top face's left edge sits where the new aspect says, within a few pixels
            var inside = p.At(cam.WorldToScreen(edge) + new Vector3(5, 0, 0));
            var outside = p.At(cam.WorldToScreen(edge) - new Vector3(5, 0, 0));
            Assert.True(inside.r > 120 && inside.g < 90, $"{Path.GetFileName(path)}: inside the edge {inside}");
            Assert.False(outside.r > 120 && outside.g < 90, $"{Path.GetFileName(path)}: outside the edge {outside}");
        }
    }

    [SkippableFact]
    public void Target_texture_camera_runs_passes_in_order_and_redraws_updated_meshes()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var calls = new List<string>();
        var result = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var o = new SceneObject("cam");
            var cam = o.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 1;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.ClearColor = Color.Black;
            cam.TargetTexture = new RenderTarget(64, 64);
            o.Transform.Position = new Vector3(0, 0, -5);
            var mesh = MeshData.Quad(1.6f, 1.6f, Color.White);
            var q = new SceneObject("quad").AddComponent<MeshRenderer>();
            q.Mesh = mesh;
            q.Material = new Material(RenderShader.Unlit);
            Action<Camera> late = c =>
            {
                calls.Add("late " + c.Name);
                // drawn in world units: the pass runs with the camera's matrices bound
                Raylib_cs.Raylib.DrawCube(new Vector3(0.7f, 0.7f, 0), 0.2f, 0.2f, 0.2f, Raylib_cs.Color.Green);
            };
            Action<Camera> early = c => calls.Add("early " + c.Name);
            SceneRenderer.AddCameraPass(10, late);
            SceneRenderer.AddCameraPass(-10, early);
            engine.Step();
            var before = cam.TargetTexture.ReadPixels()!;
            mesh.UpdateVertices(mesh.Positions.Select(p => p * 0.25f).ToArray(), mesh.Normals.ToArray());
            SceneRenderer.RemoveCameraPass(early);
            engine.Step();
            var after = cam.TargetTexture.ReadPixels()!;
            int released = SceneRenderer.Renderer.Meshes.ReferencedCount;
            Assert.True(SceneRenderer.Renderer.Meshes.Release(mesh));
            int afterRelease = SceneRenderer.Renderer.Meshes.ReferencedCount;
            return (before, after, released, afterRelease, cam.Name);
        });
        var (before, after, count, afterRelease, name) = result;
        Assert.Equal(new[] { "early " + name, "late " + name, "late " + name }, calls);
        // the quad covers 0.8 of the half height: white at the centre and at 0.6 out; after the update only the centre
        Assert.True(before.GetPixel(32, 32).R > 0.9f && before.GetPixel(32 + 19, 32).R > 0.9f, "quad not drawn into the target");
        Assert.True(after.GetPixel(32, 32).R > 0.9f, "updated quad missing");
        // world (0.7, 0.7) in the 2-unit-high orthographic view: right of and above the centre
        var green = before.GetPixel(32 + 22, 32 - 22);
        Assert.True(green.G > 0.5f && green.R < 0.2f, $"the pass did not draw in world space: {green}");
        Assert.True(after.GetPixel(32 + 19, 32).R < 0.1f, "the shrunk quad still covers its old area: the update was not uploaded");
        Assert.Equal(count - 1, afterRelease);
    }

    [SkippableFact]
    public void Bloom_spreads_bright_pixels_through_a_chain_of_effects_into_the_target()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var (plain, bloomed) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var o = new SceneObject("cam");
            var cam = o.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 1;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.ClearColor = Color.Black;
            cam.TargetTexture = new RenderTarget(64, 64);
            o.Transform.Position = new Vector3(0, 0, -5);
            var q = new SceneObject("quad").AddComponent<MeshRenderer>();
            q.Mesh = MeshData.Quad(0.5f, 0.5f, Color.White);
            q.Material = new Material(RenderShader.Unlit);
            // a saturated red, bright in one channel only, at the left edge
            var red = new SceneObject("red").AddComponent<MeshRenderer>();
            red.Mesh = MeshData.Quad(0.5f, 0.5f, new Color(1f, 0.25f, 0.25f));
            red.Material = new Material(RenderShader.Unlit);
            red.Transform.Position = new Vector3(-0.7f, 0, 0);
            engine.Step();
            var plain = cam.TargetTexture.ReadPixels()!;
            var bloom = o.AddComponent<BloomEffect>();
            bloom.Radius = 6;
            // a second effect that leaves colours alone: the image passes through both
            o.AddComponent<ColorRangeEffect>().ColRange = 1;
            engine.Step();
            return (plain, cam.TargetTexture.ReadPixels()!);
        });
        // the quad spans pixels 24..40; 4 pixels outside it is black without bloom and lit with it
        Assert.True(plain.GetPixel(32, 32).R > 0.95f && plain.GetPixel(32 + 12, 32).R < 0.02f, "plain picture wrong");
        Assert.True(bloomed.GetPixel(32 + 12, 32).R > 0.05f, $"no glow beside the quad: {bloomed.GetPixel(44, 32)}");
        Assert.True(bloomed.GetPixel(32, 32).R > 0.95f, "the quad itself lost its colour");
        Assert.True(bloomed.GetPixel(2, 2).R < 0.02f, "glow reached the far corner");
        // the red quad spans pixels 2..18 across: just above it stays black, and the quad keeps its colour
        Assert.True(bloomed.GetPixel(10, 44).R < 0.02f, $"a saturated red glowed: {bloomed.GetPixel(10, 44)}");
        Assert.True(bloomed.GetPixel(10, 32).G < 0.35f, $"the red washed out: {bloomed.GetPixel(10, 32)}");
    }

    static void AssertNear((int r, int g, int b) expected, (int r, int g, int b) actual, int tolerance, string what)
    {
        bool close = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(close, $"{what}: expected about {expected}, read {actual}");
    }
}
