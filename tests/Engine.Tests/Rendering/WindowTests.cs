/*
 * Draws a lit scene, text and nested clips into the shared window, then checks the saved
 * screenshot against positions and colours worked out on the CPU. Work that needs the window goes
 * through the fixture's render thread, which blocks the test until the job ends and carries a
 * failed assertion back to it. DrawScene saves the picture and returns the font's measurements;
 * the test thread then loads the file and compares pixels with CameraMath, Lit and AssertInk. Two
 * shorter tests cover the mouse's coordinate origin and the refusal of calls from a thread that
 * does not own the window.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Raylib_cs;
using Xunit.Abstractions;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>Renders into a real window (under xvfb-run on CI) and checks the pixels read back.</summary>
[Collection("Window")]
public class WindowTests(WindowFixture window, ITestOutputHelper output)
{
    const string Chinese = "你好，动物乐园";
    const string English = "Welcome to the Animal Park!";
    const string Typed = "熊猫";
    /// <summary>
    /// Rows and columns from the window's top left, shared by drawing and checking, so moving a
    /// text moves its scan too. They must stay inside the panel, which spans 20 to 520 across and
    /// 20 to 160 down.
    /// </summary>
    const float TextX = 40, ChineseY = 36, EnglishY = 110, TypedX = 440;
    static readonly Color Ink = new(0.15f, 0.15f, 0.2f);
    static readonly Color Magenta = new(1, 0, 1);
    static readonly Color CubeColor = new(0.9f, 0.3f, 0.25f);
    /// <summary>
    /// Half the cube's side above the ground, so it rests on y = 0; the sphere's 0.6 likewise
    /// equals its radius.
    /// </summary>
    static readonly Vector3 CubeAt = new(0, 0.5f, 0);
    static readonly Vector3 SphereAt = new(-2, 0.6f, 1);

    /// <summary>
    /// Used both to draw and to predict pixels: a second, differing camera would make the checks
    /// sample the wrong places.
    /// </summary>
    static RenderCamera Camera()
    {
        var pos = new Vector3(0, 5, -8);
        return new RenderCamera(pos, CameraMath.LookRotation(new Vector3(0, 0.5f, 0) - pos, Vector3.UnitY), 50, 0.3f, 100,
            new Color(0.62f, 0.8f, 0.95f));
    }

    [SkippableFact]
    public void Lit_scene_and_text_read_back_where_the_camera_and_font_say()
    {
        window.Require();
        var path = Screenshots.PathFor("scene");
        var (chineseWidth, englishWidth, chineseLine) = window.Thread.Run(() => DrawScene(window.Platform!, path));
        output.WriteLine("screenshot: " + path);

        using var shot = Png.Load(path);
        Assert.Equal(WindowFixture.Width, shot.Width);
        Assert.Equal(WindowFixture.Height, shot.Height);
        // the capture is RGB, without alpha
        Assert.Equal(PixelFormat.UncompressedR8G8B8, shot.Stored);

        // lit shading: many colours, not a few flat fills
        Assert.True(shot.DistinctColours() > 300, $"only {shot.DistinctColours()} colours");

        var cam = new CameraMath(Camera(), WindowFixture.Width, WindowFixture.Height);
        var light = LightSetup.Default;
        // the cube's top and front faces are where the camera maths puts them, lit as the shader should
        var top = shot.At(cam.WorldToScreen(CubeAt + new Vector3(0, 0.5f, 0)));
        // The camera stands at z = -8, so the face towards it is the one at -0.5, with normal -Z.
        var front = shot.At(cam.WorldToScreen(CubeAt + new Vector3(0, 0.1f, -0.5f)));
        AssertClose(Lit(CubeColor, Vector3.UnitY, light), top, "cube top");
        AssertClose(Lit(CubeColor, -Vector3.UnitZ, light), front, "cube front");
        // just off the cube's silhouette there is ground or sky, not red
        var beside = shot.At(cam.WorldToScreen(CubeAt + new Vector3(0.9f, 0, -0.5f)));
        // The sample is 0.4 beyond the cube's side, whose half width is 0.5.
        Assert.False(beside.r > beside.g + 60, $"red beside the cube: {beside}");

        // the sphere is shaded from light to dark
        var s = cam.WorldToScreen(SphereAt);
        // The sphere's radius in pixels, from projecting a point 0.6 up along the camera's own up
        // axis.
        float r = cam.WorldToScreen(SphereAt + cam.Up * 0.6f).Y - s.Y;
        // Samples from 0.9 r below the centre to about 0.9 r above it, keeping off the silhouette
        // so that background cannot supply the contrast.
        var column = Enumerable.Range((int)(-r * 0.9f), (int)(r * 1.8f)).Select(dy => Luma(shot.At(s.X, s.Y + dy))).ToArray();
        Assert.True(column.Max() - column.Min() > 50, $"sphere shading range {column.Max() - column.Min()}");

        // Pixel counts rows from the top, as the clip rectangles do. 480 and 519, 900 and 939 are
        // the first and last columns and rows inside the clip.
        Assert.Equal((255, 0, 255), shot.Pixel(500, 920));
        Assert.Equal((255, 0, 255), shot.Pixel(480, 900));
        Assert.Equal((255, 0, 255), shot.Pixel(519, 939));
        // The first four points lie one pixel beyond the left, top, right and bottom edges. (460,
        // 890) is only in the outer clip and (530, 950) only in the inner one, so either clip
        // applied alone would colour one of them.
        foreach (var (x, y) in new[] { (479, 920), (500, 899), (520, 920), (500, 940), (460, 890), (530, 950) })
            Assert.NotEqual((255, 0, 255), shot.Pixel(x, y));

        // ink of both lines, ending where the font measured it
        AssertInk(shot, ChineseY, chineseLine, chineseWidth, 48);
        // Stops before x = 420, so the typed characters on the same row are not taken for the end
        // of the English line. Their own scan starts at 422.
        AssertInk(shot, EnglishY, chineseLine / 2, englishWidth, 24, TextX, TypedX - 20);
        // Two full-width characters at size 24 give the expected width of 48.
        AssertInk(shot, EnglishY, chineseLine / 2, 48, 24, TypedX, 518);
    }

    /// <summary>
    /// Must run on the render thread. The font and renderer are disposed on return, so the
    /// measurements go back as plain numbers.
    /// </summary>
    static (float, float, float) DrawScene(RaylibPlatform platform, string path)
    {
        var cps = FontCharacters.Build((Chinese + English).EnumerateRunes().Select(x => x.Value), CommonHanzi.None);
        using var font = GlyphFont.Load(GlyphFontTests.FontPath("SC"), cps);
        using var renderer = new Renderer3D();
        renderer.Meshes.Add("ground", MeshData.Plane(30, 30, new Color(0.45f, 0.72f, 0.36f)));
        // The colour is in the mesh and the draw item's own colour is white, which lets the test
        // predict the faces from CubeColor alone.
        renderer.Meshes.Add("cube", MeshData.Cube(1, CubeColor));
        var items = new List<DrawItem>
        {
            new("ground", Matrix4x4.Identity, Color.White),
            new("cube", Matrix4x4.CreateTranslation(CubeAt), Color.White),
            new(MeshData.Sphere(0.6f, new Color(0.3f, 0.55f, 0.95f)), Matrix4x4.CreateTranslation(SphereAt), Color.White),
            new(MeshData.Cylinder(0.4f, 1.2f, new Color(0.95f, 0.8f, 0.25f)), Matrix4x4.CreateTranslation(2, 0.6f, 1), Color.White),
            new(MeshData.Cone(0.5f, 1.2f, new Color(0.95f, 0.55f, 0.2f)), Matrix4x4.CreateTranslation(-1.5f, 0.6f, -2), Color.White),
            new(MeshData.Capsule(0.35f, 1.4f, new Color(0.75f, 0.5f, 0.85f)), Matrix4x4.CreateTranslation(1.6f, 0.7f, -2), Color.White),
        };
        // typed by the player: not in the atlas list, so it goes to the fallback atlas
        Assert.Equal(2, font.AddCodepoints(Typed));
        var input = new InputFrame();
        bool saved = false;
        for (int frame = 0; frame < 2; frame++)
        {
            platform.PollEvents(input);
            platform.BeginDraw(Color.Black);
            renderer.Draw(Camera(), items, LightSetup.Default);
            Assert.Equal(items.Count, renderer.LastDrawCount);
            Draw2D.UseFontTexture(font);
            Draw2D.RoundedRect(20, 20, 500, 140, 18, new Color(1, 1, 1, 0.9f));
            Draw2D.Text(font, Chinese, TextX, ChineseY, 48, Ink);
            Draw2D.Text(font, English, TextX, EnglishY, 24, Ink);
            Draw2D.Text(font, Typed, TypedX, EnglishY, 24, Ink);
            // nested clips intersect: only (480, 900)-(520, 940) gets the magenta
            Draw2D.PushScissor(440, 880, 80, 60);
            Draw2D.PushScissor(480, 900, 100, 100);
            Draw2D.Rect(0, 0, WindowFixture.Width, WindowFixture.Height, Magenta);
            Draw2D.PopScissor();
            Draw2D.PopScissor();
            Assert.Equal(0, Draw2D.ScissorDepth);
            // Captured in the second frame, before EndDraw finishes it.
            if (frame == 1) saved = platform.CaptureScreen(path);
            platform.EndDraw();
        }
        Assert.True(saved, "capture failed");
        return (font.Measure(Chinese, 48).X, font.Measure(English, 24).X, font.LineHeight(48));
    }

    [SkippableFact]
    public void Mouse_position_is_reported_from_the_bottom_left()
    {
        window.Require();
        var p = window.Thread.Run(() =>
        {
            Raylib.SetMousePosition(100, 200);
            var input = new InputFrame();
            window.Platform!.PollEvents(input);
            return input.MousePosition;
        });
        // Set 200 down from the top, the pointer is expected at 960 - 200 = 760 up from the
        // bottom.
        Assert.Equal(new Vector2(100, WindowFixture.Height - 200), p);
    }

    [SkippableFact]
    public void Window_refuses_calls_from_other_threads()
    {
        // The calls below run directly on the test's thread, which is what makes them fail. The
        // last check goes through the render thread and shows that the owner can still use the
        // window.
        window.Require();
        Assert.Throws<InvalidOperationException>(() => window.Platform!.BeginDraw(Color.Black));
        Assert.Throws<InvalidOperationException>(() => new Renderer3D().Draw(Camera(), Array.Empty<DrawItem>(), LightSetup.Default));
        Assert.Throws<InvalidOperationException>(() => new RaylibPlatform("second"));
        Assert.False(window.Platform!.IsHeadless);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), window.Thread.Run(() => (window.Platform.Width, window.Platform.Height)));
    }

    /// <summary>
    /// Ambient plus one diffuse light, per channel. With base 0.9, ambient 0.4, light 1 and d = 0.5
    /// the result is 0.81, or 207 of 255.
    /// </summary>
    static (int r, int g, int b) Lit(Color c, Vector3 normal, LightSetup l)
    {
        // The direction is negated to point towards the light; a face turned away gets 0 and keeps
        // only the ambient part.
        float d = MathF.Max(0, Vector3.Dot(normal, -Vector3.Normalize(l.Direction))) * l.Intensity;
        int Ch(float baseC, float amb, float lc) => (int)MathF.Round(Math.Clamp(baseC * (amb + lc * d), 0, 1) * 255);
        return (Ch(c.R, l.Ambient.R, l.Color.R), Ch(c.G, l.Ambient.G, l.Color.G), Ch(c.B, l.Ambient.B, l.Color.B));
    }

    static void AssertClose((int r, int g, int b) expected, (int r, int g, int b) actual, string what)
    {
        bool close = Math.Abs(expected.r - actual.r) <= 10 && Math.Abs(expected.g - actual.g) <= 10 && Math.Abs(expected.b - actual.b) <= 10;
        Assert.True(close, $"{what}: expected about {expected}, read {actual}");
    }

    /// <summary>
    /// The weights add up to 1000, so white gives 255; Ink comes to about 39.
    /// </summary>
    static int Luma((int r, int g, int b) c) => (c.r * 299 + c.g * 587 + c.b * 114) / 1000;

    /// <summary>
    /// Scans one line of text for dark pixels and checks their amount, darkness and horizontal
    /// extent. The scan begins 18 pixels left of the text, so ink starting too early is seen.
    /// </summary>
    static void AssertInk(Png shot, float top, float lineHeight, float width, float size, float left0 = TextX, float right0 = 518)
    {
        int dark = 0, darkest = 255, left = int.MaxValue, right = -1;
        for (int y = (int)top; y < (int)(top + lineHeight); y++)
        {
            for (int x = (int)left0 - 18; x < right0; x++)
            {
                int l = Luma(shot.Pixel(x, y));
                darkest = Math.Min(darkest, l);
                if (l < 128) { dark++; left = Math.Min(left, x); right = Math.Max(right, x); }
            }
        }
        // At least a quarter of one character's square: over 576 pixels at size 48, 144 at size
        // 24. It also fails first when no ink was found and left and right still hold their
        // starting values.
        Assert.True(dark > size * size / 4, $"too little ink: {dark} dark pixels");
        // solid strokes reach near the ink colour: the text is sharp, not smeared
        Assert.True(darkest < 70, $"darkest text pixel {darkest}");
        // Glyphs have blank margins, so ink may start up to a quarter of the size late and end a
        // fifth early, but may overshoot by only one pixel. At size 48 from x = 40, the left edge
        // must fall in 39 to 52.
        Assert.InRange(left, left0 - 1, left0 + size * 0.25f);
        Assert.InRange(right, left0 + width - size * 0.2f, left0 + width + 1);
    }
}
