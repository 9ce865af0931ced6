/*
 * Renders masked pictures in a real window, saves a screenshot and compares its pixels with
 * circles computed from the layout. Render builds the canvas, captures the frame and returns the
 * geometry as a Scene in the screenshot's top-left pixel coordinates. The test then samples each
 * mask's square with ForGrid and decides from the distance to the circles which flat colour Expect
 * should find. Pixels within 2 of a circle's rim or of the bar's top and bottom edges are skipped,
 * since blending there gives in-between colours.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Engine.Tests.UI;
using Xunit.Abstractions;
using static Engine.Tests.Rendering.UIGalleryTests;
using static Engine.Tests.UI.UIFixture;
using Color = AnimalPark.Engine.Color;
using Image = AnimalPark.Engine.UI.Image;

namespace Engine.Tests.Rendering;

/// <summary>Round masks drawn in a window: their pictures show inside the circle only, nested ones in the overlap.</summary>
[Collection("UI window")]
public class StencilMaskWindowTests(RenderThread thread, ITestOutputHelper output)
{
    const int Height = WindowedEngine.Height;
    static readonly Color Background = Color.FromBytes(0xCC, 0xE6, 0xF5);
    static readonly Color Picture = Color.FromBytes(0xE8, 0x5D, 0x4A);
    static readonly Color Overlap = Color.FromBytes(0x4C, 0xB8, 0x72);
    static readonly Color Bar = Color.FromBytes(0xF9, 0xC9, 0x38);

    // circles as drawn on screen (top-left pixels): centre and radius
    readonly record struct Circle(Vector2 Centre, float Radius)
    {
        /// <summary>
        /// Signed distance to the rim: negative inside, zero on it, positive outside.
        /// </summary>
        public float Distance(Vector2 p) => Vector2.Distance(p, Centre) - Radius;
    }

    sealed record Scene(Circle Round, Rect RoundQuad, Circle Outer, Circle Inner, Rect OuterQuad, Rect BarRect, bool StencilUsed);

    /// <summary>
    /// UI rects measure y upwards from the bottom, the image downwards from the top. The rect's
    /// upper edge YMax therefore becomes the new y: a rect touching the top of the window gets 0.
    /// </summary>
    static Rect OnScreen(RectTransform rt)
    {
        var r = rt.WorldRect;
        return new Rect(r.X, Height - r.YMax, r.Width, r.Height);
    }

    /// <summary>
    /// The circle does not fill its sprite, so the radius is scaled with the quad: 63 of 128 sprite
    /// pixels on a quad 300 wide gives 300 * 63 / 128, about 147.7.
    /// </summary>
    static Circle CircleOf(Mask mask, float spriteRadius, float spriteSize)
    {
        var r = OnScreen(mask.RectTransform);
        return new Circle(r.Center, r.Width * spriteRadius / spriteSize);
    }

    static Scene Render(string path)
    {
        using var engine = new WindowedEngine();
        const int size = 128;
        // One pixel short of the edge, which leaves the antialiased rim room inside the sprite.
        const float radius = size / 2f - 1;
        var sprite = Sprite.FromShapes(new ShapeDrawing(size, size).Circle(new Vector2(size / 2f), radius, Color.White), name: "circle");
        var canvas = MakeCanvas("Masks");
        ImageBox(canvas.Transform, "background", 0, 0, 540, 960).Color = Background;

        // one round mask over a picture that fills its whole square
        var round = ImageBox(canvas.Transform, "round", 120, 560, 300, 300);
        round.Sprite = sprite;
        var roundMask = round.SceneObject.AddComponent<Mask>();
        ImageBox(round.Transform, "picture", 0, 0, 300, 300).Color = Picture;

        // a hidden round mask holding another one: the picture shows where both circles overlap; a bar after
        // the inner mask shows in all of the outer circle
        var outer = ImageBox(canvas.Transform, "outer", 60, 100, 240, 240);
        outer.Sprite = sprite;
        var outerMask = outer.SceneObject.AddComponent<Mask>();
        // The shape still clips its children but is not painted itself, so the background must
        // show wherever no child covers it.
        outerMask.ShowMaskGraphic = false;
        // Shifted by half its own width, so the circles overlap partly and leave an area that
        // belongs to the outer one alone.
        var inner = ImageBox(outer.Transform, "inner", 120, 0, 240, 240);
        inner.Sprite = sprite;
        var innerMask = inner.SceneObject.AddComponent<Mask>();
        innerMask.ShowMaskGraphic = false;
        ImageBox(inner.Transform, "overlap", 0, 0, 240, 240).Color = Overlap;
        // A child of the outer mask that follows the inner one: it shows in full only if the inner
        // mask's clipping ends with its own children.
        var bar = ImageBox(outer.Transform, "bar", 0, 40, 240, 30);
        bar.Color = Bar;

        engine.Step(2);
        Assert.True(engine.Capture(path), "capture failed");
        // The rects and the shader count are read here, while the engine that owns them is still
        // alive.
        return new Scene(CircleOf(roundMask, radius, size), OnScreen(round.RectTransform), CircleOf(outerMask, radius, size),
            CircleOf(innerMask, radius, size), OnScreen(outer.RectTransform), OnScreen(bar.RectTransform),
            engine.Renderer.LastFrame.ShaderChanges > 0);
    }

    [SkippableFact]
    public void A_round_mask_shows_its_picture_inside_the_circle_and_nested_masks_only_where_they_overlap()
    {
        // Skips the test where no display is available.
        Display.Require();
        var path = Screenshots.PathFor("masks");
        // The window work runs on the fixture's render thread; only the finished geometry and the
        // file come back.
        var s = thread.Run(() => Render(path));
        output.WriteLine("screenshot: " + path);
        Assert.True(s.StencilUsed, "the mask shapes were not drawn with the alpha-clip shader");
        using var png = Png.Load(path);

        // every 3rd pixel of the round mask's square, away from the antialiased rim
        int inside = 0, outside = 0;
        ForGrid(s.RoundQuad, p =>
        {
            var d = s.Round.Distance(p);
            if (d < -2) { Expect(png, p, Picture, "inside the circle"); inside++; }
            else if (d > 2) { Expect(png, p, Background, "outside the circle, inside its square"); outside++; }
        });
        // Guards against a pass with hardly any samples. A square 300 pixels wide gives 100 * 100
        // points, about 7400 inside and 2200 outside once the rim is skipped.
        Assert.True(inside > 5000 && outside > 1000, $"{inside} inside, {outside} outside");

        // the nested masks: the overlap picture in both circles, the bar in the outer one, nothing elsewhere
        int both = 0, one = 0, bars = 0;
        ForGrid(s.OuterQuad, p =>
        {
            float dOuter = s.Outer.Distance(p), dInner = s.Inner.Distance(p);
            var inBar = s.BarRect.Contains(p);
            bool nearBarEdge = MathF.Abs(p.Y - s.BarRect.Y) < 2 || MathF.Abs(p.Y - s.BarRect.YMax) < 2;
            // The order of these checks matters. Unclear pixels go first, then those outside the
            // outer circle, where even the bar is clipped. The bar comes before the inner circle
            // is looked at because it covers that rim too.
            if (MathF.Abs(dOuter) <= 2 || nearBarEdge) return;
            if (dOuter > 2) { Expect(png, p, Background, "outside the outer circle"); return; }
            if (inBar) { Expect(png, p, Bar, "the bar after the inner mask"); bars++; return; }
            if (MathF.Abs(dInner) <= 2) return;
            if (dInner < -2) { Expect(png, p, Overlap, "in both circles"); both++; }
            else { Expect(png, p, Background, "in the outer circle only"); one++; }
        });
        Assert.True(both > 600 && one > 600 && bars > 200, $"{both} in both, {one} in the outer only, {bars} on the bar");
    }

    /// <summary>
    /// Samples every third pixel, one in from the border. Floor plus 0.5 gives the pixel's centre,
    /// which keeps distances exact and makes the integer cast in Expect pick that same pixel.
    /// </summary>
    static void ForGrid(Rect r, Action<Vector2> visit)
    {
        for (var y = r.Y + 1; y < r.YMax - 1; y += 3)
            for (var x = r.X + 1; x < r.XMax - 1; x += 3)
                visit(new Vector2(MathF.Floor(x) + 0.5f, MathF.Floor(y) + 0.5f));
    }

    static void Expect(Png png, Vector2 p, Color colour, string what) =>
        AssertNear(colour, png.Pixel((int)p.X, (int)p.Y), 6, $"{what} at ({p.X}, {p.Y})");
}
