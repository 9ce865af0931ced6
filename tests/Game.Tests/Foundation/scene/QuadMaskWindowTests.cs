/*
 * Draws a lit scene in a real window and judges the mask and the sprite by the pixels of the
 * shots. Engine work runs inside window.Thread.Run, which returns screen points and finished
 * shots; the assertions then work on those outside it. Scene builds the same camera, light and
 * shapes for both tests. Target ties the red cube to the hole, so moving one moves the other.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using VeyPlugin;

namespace Game.Tests.Foundation.Scene;

/// <summary>The quad mask drawn for real over a lit scene in a window under Xvfb.</summary>
[Collection("Window")]
public class QuadMaskWindowTests(WindowFixture window)
{
    /// <summary>
    /// Side of the square hole in screen pixels; the loops below use half of it, 80, to each side
    /// of the centre.
    /// </summary>
    const int HoleSize = 160;
    static readonly Vector3 Target = new(0.9f, 0.6f, 1);

    /// <summary>
    /// Brightness from 0 to 255 in whole numbers. The weights add up to 1000, so white stays 255,
    /// and green counts most.
    /// </summary>
    static int Luma((int r, int g, int b) c) => (c.r * 299 + c.g * 587 + c.b * 114) / 1000;

    [SkippableFact]
    public void The_hole_keeps_one_spot_of_a_lit_scene_clear_and_darkens_the_rest()
    {
        window.Require();
        var (centre, before, after) = window.Thread.Run(() =>
        {
            using var engine = new TestEngine(new TestEngineOptions { Prefix = "ap-mask", Platform = () => window.Borrow() });
            var cam = Scene();
            engine.Step(2);
            // Taken before the mask exists, from the same camera and scene, so the mask is what
            // differs between the two shots.
            var plain = engine.Shot("scene");

            var maskObject = new SceneObject("mask");
            maskObject.Transform.SetParent(cam.Transform, false);
            var mask = maskObject.AddComponent<QuadMask>();
            mask.Camera = cam;
            mask.Material = new Material(RenderShader.UnlitTransparent) { Name = "mask", Color = new Color(0.05f, 0.05f, 0.12f, 0.75f) };
            // The mask needs a frame to start and build its mesh before a hole can be cut in it.
            engine.Step();
            mask.SetByWorld(Target, new Vector2(HoleSize, HoleSize));
            var s = cam.WorldToScreenPoint(Target);
            return (new Vector2(s.X, s.Y), plain, engine.Shot("masked"));
        });

        // inside the hole the scene shows as it was; outside it is darkened everywhere
        const int inset = 12;
        var same = 0;
        var inside = 0;
        // Offsets run from -68 to 64 in steps of 4, giving 34 * 34 = 1156 samples. The inset keeps
        // them 12 pixels away from the hole's edge, where neighbouring pixels may mix.
        for (var y = -HoleSize / 2 + inset; y < HoleSize / 2 - inset; y += 4)
            for (var x = -HoleSize / 2 + inset; x < HoleSize / 2 - inset; x += 4)
            {
                inside++;
                // A brightness change of up to 6 still counts as the same pixel.
                if (Math.Abs(Luma(before.At(centre.X + x, centre.Y + y)) - Luma(after.At(centre.X + x, centre.Y + y))) <= 6) same++;
            }
        // Whole-number arithmetic: 1156 * 98 / 100 asks for at least 1132 matching samples.
        Assert.True(same >= inside * 98 / 100, $"only {same} of {inside} pixels in the hole kept their colour");
        // Guards the comparison above, which would also pass if the hole showed an empty patch of
        // sky.
        Assert.True(before.At(centre).r > 150, $"the red cube is not behind the hole: {before.At(centre)}");

        var darkened = 0;
        var outside = 0;
        for (var y = 4; y < WindowFixture.Height; y += 16)
            for (var x = 4; x < WindowFixture.Width; x += 16)
            {
                // Leaves out the hole and a 12 pixel band around it, that is, points less than 92
                // pixels from the centre on both axes.
                if (Math.Abs(x - centre.X) < HoleSize / 2 + inset && Math.Abs(y - centre.Y) < HoleSize / 2 + inset) continue;
                outside++;
                var was = Luma(before.At(x, y));
                var now = Luma(after.At(x, y));
                // A pixel of brightness 200 must fall below 102. The added 12 leaves room for
                // pixels that were already dark, because the mask's own colour is not quite black.
                if (now < was * 0.45f + 12) darkened++;
            }
        // Unlike inside the hole, no exceptions are allowed: one sample left bright means a gap in
        // the mask.
        Assert.True(darkened == outside, $"only {darkened} of {outside} pixels outside the hole were darkened");
        // the scene itself is lit, not one flat colour
        Assert.True(before.DistinctColours() > 200, "the scene behind the mask is flat");
    }

    [SkippableFact]
    public void The_sprite_quad_draws_its_texture_upright_in_its_tint_facing_the_camera()
    {
        window.Require();
        var at = new Vector3(-1.2f, 3.6f, 2);
        var (top, bottom, shot) = window.Thread.Run(() =>
        {
            using var engine = new TestEngine(new TestEngineOptions { Prefix = "ap-sprite", Platform = () => window.Borrow() });
            var cam = Scene();
            var sprite = new SceneObject("sprite").AddComponent<PotSprite>();
            sprite.Transform.Position = at;
            // white at the top row of the picture, black at the bottom
            sprite.Texture = TexturePainter.Gradient(16, 16, Color.White, Color.Black);
            sprite.Color = new Color(1, 0.2f, 0.9f);
            sprite.Size = new Vector2(150, 100);
            engine.Step(2);
            // The quad is 1.5 by 1 units, so points 0.4 above and below its centre lie 0.1 inside
            // its edges, near both ends of the gradient.
            var t = cam.WorldToScreenPoint(at + new Vector3(0, 0.4f, 0));
            var b = cam.WorldToScreenPoint(at - new Vector3(0, 0.4f, 0));
            return (new Vector2(t.X, t.Y), new Vector2(b.X, b.Y), engine.Shot("sprite"));
        });
        var high = shot.At(top);
        var low = shot.At(bottom);
        // White times the tint keeps red and blue high and green low. An upside-down texture would
        // be nearly black here and bright at the lower point.
        Assert.True(high.r > 190 && high.g < 90 && high.b > 170, $"the top of the sprite is not the tinted white: {high}");
        Assert.True(Luma(low) < 60, $"the bottom of the sprite is not dark: {low}");
    }

    /// <summary>A sunny ground with a red cube behind the hole and other shapes around it.</summary>
    static Camera Scene()
    {
        var camObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.ClearColor = new Color(0.55f, 0.78f, 0.95f);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.Transform.Position = new Vector3(0, 3, -7);
        // Comes after the position is set, since the direction to look in depends on where the
        // camera stands.
        cam.Transform.LookAt(new Vector3(0, 0.8f, 1));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);

        Add(MeshData.Plane(30, 30, Color.White), new Color(0.45f, 0.75f, 0.35f), new Vector3(0, 0, 4));
        Add(MeshData.Cube(1.1f, Color.White), new Color(0.95f, 0.2f, 0.15f), Target);
        Add(MeshData.Sphere(0.8f, Color.White), new Color(1f, 0.85f, 0.2f), new Vector3(-1.8f, 0.8f, 2));
        Add(MeshData.Cylinder(0.5f, 1.6f, Color.White), new Color(0.3f, 0.45f, 0.95f), new Vector3(2.6f, 0.8f, 4));
        Add(MeshData.Cone(0.7f, 1.8f, Color.White), new Color(0.95f, 0.95f, 0.95f), new Vector3(-0.6f, 0.9f, 5));
        return cam;
    }

    /// <summary>
    /// The meshes are passed in white and get their colour from a lit material of their own.
    /// </summary>
    static void Add(MeshData mesh, Color colour, Vector3 at)
    {
        var o = new SceneObject("shape");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(RenderShader.Lit) { Color = colour };
        o.Transform.Position = at;
    }
}
