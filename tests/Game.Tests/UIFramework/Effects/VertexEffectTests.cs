/*
 * Tests effects that rewrite a graphic's vertices during its rebuild: BlendColor, GradientColor,
 * GradientAlpha and TextSpacing, and the list pool behind them. Most tests attach an effect to the
 * graphic from Square or Label and compare what GetMesh returns. Others call ModifyVertices
 * directly on a list from Column or TwoCharacters, where a vertex can be put at any height.
 * Colours are compared through Bytes, and a channel is cut to a whole byte and not rounded, so a
 * half gives 127.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using UiEffect;

namespace Game.Tests.UIFramework.Effects;

/// <summary>The colour, gradient and letter-spacing effects against the meshes their graphics build.</summary>
public class VertexEffectTests
{
    /// <summary>A 100 by 100 image centred on its pivot, in one colour.</summary>
    internal static Image Square(Color color, string name = "square")
    {
        // With the pivot in the middle the corners lie at -50 and 50, so the sign of x or y tells
        // a vertex's side. No canvas is needed to build the mesh.
        var image = UIObject.Create<Image>(name);
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(100, 100);
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Widens the four bytes to ints, so that the tuples compare directly with the expected
    /// numbers.
    /// </summary>
    static (int r, int g, int b, int a) Bytes(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (r, g, b, a);
    }

    /// <summary>
    /// Worked on 0 to 255, with results held in that range: multiplying gives 255 * 0.5 = 127.5,
    /// cut to 127; adding 255 to 100 stops at 255; subtracting gives 200 - 127.5 = 72.5, cut to 72,
    /// and 100 - 255 stops at 0. The effect's own alpha plays no part, and a mode outside the enum,
    /// here 7, leaves the vertex as it was.
    /// </summary>
    public static TheoryData<BlendColor.BlendMode, float[], int[], int[]> Blends => new()
    {
        { BlendColor.BlendMode.Multiply, [0.5f, 0.5f, 0.5f, 0f], [255, 255, 255, 200], [127, 127, 127, 200] },
        { BlendColor.BlendMode.Additive, [1f, 0f, 0f, 1f], [100, 100, 100, 50], [255, 100, 100, 50] },
        { BlendColor.BlendMode.Subtractive, [0.5f, 1f, 0f, 1f], [200, 100, 50, 80], [72, 0, 50, 80] },
        { BlendColor.BlendMode.Override, [0.25f, 0.5f, 1f, 0f], [10, 20, 30, 40], [63, 127, 255, 40] },
        { (BlendColor.BlendMode)7, [0f, 0f, 0f, 0f], [10, 20, 30, 40], [10, 20, 30, 40] },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Blend_colour_changes_red_green_and_blue_cut_to_bytes_and_keeps_alpha(BlendColor.BlendMode mode, float[] m, int[] vertex, int[] expected)
    {
        using var e = new HeadlessEngine();
        var image = Square(Color.FromBytes((byte)vertex[0], (byte)vertex[1], (byte)vertex[2], (byte)vertex[3]));
        var blend = image.SceneObject.AddComponent<BlendColor>();
        blend.blendMode = mode;
        blend.color = new Color(m[0], m[1], m[2], m[3]);

        var mesh = image.GetMesh();
        // An image that has passed through the effect consists of two triangles with their own
        // corners, hence 6 vertices and not 4.
        Assert.Equal(6, mesh.VertexCount);
        foreach (var v in mesh.Vertices) Assert.Equal((expected[0], expected[1], expected[2], expected[3]), Bytes(v.Color));
    }

    /// <summary>
    /// SetVerticesDirty is not called, so changing Enabled or the colour must itself bring about
    /// the rebuild that the next GetMesh shows.
    /// </summary>
    [Fact]
    public void An_effect_switched_off_leaves_the_mesh_and_switching_it_on_rebuilds_it()
    {
        using var e = new HeadlessEngine();
        var image = Square(Color.White);
        var blend = image.SceneObject.AddComponent<BlendColor>();
        blend.color = Color.Red;
        Assert.All(image.GetMesh().Vertices, v => Assert.Equal((255, 0, 0, 255), Bytes(v.Color)));

        blend.Enabled = false;
        Assert.All(image.GetMesh().Vertices, v => Assert.Equal((255, 255, 255, 255), Bytes(v.Color)));
        blend.Enabled = true;
        // A setter rebuilds the mesh only through its refresh.
        blend.color = Color.Blue;
        Assert.All(image.GetMesh().Vertices, v => Assert.Equal((0, 0, 255, 255), Bytes(v.Color)));
    }

    // Three vertices up the left edge of a 100-high box, and one at the right so the box has a width.
    static List<UIVertex> Column(params float[] ys)
    {
        var list = ys.Select(y => new UIVertex(new Vector2(0, y), Color.White, Vector2.Zero)).ToList();
        // Its y of 0 is already the column's lowest, so the box stays 100 high.
        list.Add(new UIVertex(new Vector2(100, 0), Color.White, Vector2.Zero));
        return list;
    }

    /// <summary>
    /// The share of the top colour is y / 100 plus the offset, held between 0 and 1. At y 0 with
    /// offset 0.5 it is 0.5, half red and half blue; at y 100 with offset -1 it is 0, all blue.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 255, 0, 0)]  // top edge: red
    [InlineData(0f, 0f, 0, 0, 255)]    // bottom edge: blue
    [InlineData(0f, 50f, 127, 0, 127)] // middle: half of each
    [InlineData(0.5f, 50f, 255, 0, 0)] // moved up by half: the upper half is all red
    [InlineData(0.5f, 0f, 127, 0, 127)]
    [InlineData(-1f, 100f, 0, 0, 255)]
    public void Vertical_colour_gradient_runs_from_bottom_to_top_colour(float offset, float y, int r, int g, int b)
    {
        using var e = new HeadlessEngine();
        var gradient = Square(Color.White).SceneObject.AddComponent<GradientColor>();
        gradient.colorTop = Color.Red;
        gradient.colorBottom = Color.Blue;
        gradient.gradientOffsetVertical = offset;
        var list = Column(0, 50, 100);
        // The probe goes in at index 0, where it is easy to find again, and its y lies within the
        // column's 0 to 100, so it does not change the box that the gradient is measured on.
        list.Insert(0, new UIVertex(new Vector2(0, y), Color.White, Vector2.Zero));
        gradient.ModifyVertices(list);
        Assert.Equal((r, g, b, 255), Bytes(list[0].Color));
    }

    /// <summary>
    /// The vertices lie only at the corners, where each gradient has reached an end colour. Top and
    /// bottom therefore decide red and blue, while left and right decide alpha: 255 * 0.5 is cut to
    /// 127 on the right.
    /// </summary>
    [Fact]
    public void Colour_gradient_multiplies_the_vertex_colour_and_both_directions()
    {
        using var e = new HeadlessEngine();
        var image = Square(Color.White);
        var gradient = image.SceneObject.AddComponent<GradientColor>();
        gradient.colorTop = Color.Red;
        gradient.colorBottom = Color.Blue;
        gradient.colorLeft = Color.White;
        gradient.colorRight = new Color(1, 1, 1, 0.5f);
        var mesh = image.GetMesh();
        foreach (var v in mesh.Vertices)
        {
            var (r, _, b, a) = Bytes(v.Color);
            var top = v.Position.Y > 0;
            var right = v.Position.X > 0;
            Assert.Equal(top ? 255 : 0, r);
            Assert.Equal(top ? 0 : 255, b);
            // Times 1 or 0.5, cut to a byte.
            Assert.Equal(right ? 127 : 255, a);
        }
    }

    /// <summary>
    /// All three vertices are at y 7, so the box has no height to divide by. The share of the top
    /// colour has to come out as 0, not as an invalid number, which leaves the bottom colour.
    /// </summary>
    [Fact]
    public void A_mesh_with_one_height_takes_the_bottom_colour_everywhere()
    {
        using var e = new HeadlessEngine();
        var gradient = Square(Color.White).SceneObject.AddComponent<GradientColor>();
        gradient.colorTop = Color.Red;
        gradient.colorBottom = Color.Green;
        var list = new List<UIVertex>
        {
            new(new Vector2(0, 7), Color.White, Vector2.Zero),
            new(new Vector2(50, 7), Color.White, Vector2.Zero),
            new(new Vector2(90, 7), Color.White, Vector2.Zero),
        };
        gradient.ModifyVertices(list);
        Assert.All(list, v => Assert.Equal((0, 255, 0, 255), Bytes(v.Color)));
    }

    // Two character quads as a triangle stream, the second higher up and smaller.
    static List<UIVertex> TwoCharacters()
    {
        // The boxes span y 0 to 10 and y 5 to 20, so the whole text spans 0 to 20. Each quad
        // becomes two triangles of 3 vertices, which is why the second character starts at index
        // 6.
        var list = new List<UIVertex>();
        foreach (var box in new[] { new Rect(0, 0, 10, 10), new Rect(20, 5, 10, 15) })
        {
            var m = new UIMesh();
            m.AddQuad(box, Color.White, Vector4.Zero);
            list.AddRange(m.GetTriangleStream());
        }
        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_split_gradient_gives_each_character_quad_the_whole_gradient_of_its_own_box(bool split)
    {
        using var e = new HeadlessEngine();
        var gradient = Square(Color.White).SceneObject.AddComponent<GradientColor>();
        gradient.colorTop = Color.Red;
        gradient.colorBottom = Color.Blue;
        gradient.splitTextGradient = split;
        var list = TwoCharacters();
        gradient.ModifyVertices(list);

        // The first character's bottom is the whole box's bottom either way.
        Assert.Equal((0, 0, 255, 255), Bytes(list[0].Color));
        // The second character's bottom edge (y 5) is the bottom of its own box, a quarter up the whole one.
        var bottomOfSecond = list.Skip(6).First(v => v.Position.Y == 5);
        // In the undivided gradient y 5 is 5 / 20 = 0.25 of the way up: red 255 * 0.25 = 63.75 is
        // cut to 63 and blue 191.25 to 191. Split, the same edge is 0 of the way up its own box
        // and stays pure blue.
        Assert.Equal(split ? (0, 0, 255, 255) : (63, 0, 191, 255), Bytes(bottomOfSecond.Color));
        // The top edge at 20 is the highest point of both the character and the whole text, so
        // splitting makes no difference there.
        var topOfSecond = list.Skip(6).First(v => v.Position.Y == 20);
        Assert.Equal((255, 0, 0, 255), Bytes(topOfSecond.Color));
    }

    [Fact]
    public void Alpha_gradient_fades_only_alpha_and_its_setters_clamp()
    {
        using var e = new HeadlessEngine();
        var image = Square(Color.FromBytes(10, 20, 30, 255));
        var fade = image.SceneObject.AddComponent<GradientAlpha>();
        // Out-of-range values are held at the limits on being set: alpha to at most 1, offsets to
        // between -1 and 1.
        fade.alphaTop = 2;
        fade.alphaBottom = 0;
        fade.alphaRight = 0.5f;
        fade.gradientOffsetVertical = -3;
        fade.gradientOffsetHorizontal = 3;
        Assert.Equal(1f, fade.alphaTop);
        Assert.Equal(-1f, fade.gradientOffsetVertical);
        Assert.Equal(1f, fade.gradientOffsetHorizontal);

        // The offsets go back to 0 before the mesh is read, as a shift of a whole box would leave
        // only one end of each gradient in view.
        fade.gradientOffsetVertical = 0;
        fade.gradientOffsetHorizontal = 0;
        foreach (var v in image.GetMesh().Vertices)
        {
            var (r, g, b, a) = Bytes(v.Color);
            Assert.Equal((10, 20, 30), (r, g, b));
            // The two gradients multiply: the bottom is 0 on either side, the top right is 1 *
            // 0.5, cut to 127, and the top left keeps 255.
            var expected = v.Position.Y < 0 ? 0 : v.Position.X > 0 ? 127 : 255;
            Assert.Equal(expected, a);
        }
    }

    /// <summary>
    /// The box is far wider than the short strings used at size 20, so a line ends only where the
    /// content has a line feed.
    /// </summary>
    static Text Label(string content, TextAnchor anchor)
    {
        var text = UIObject.Create<Text>("label");
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(400, 200);
        text.FontSize = 20;
        text.Alignment = anchor;
        text.Content = content;
        return text;
    }

    /// <summary>How far the effect moved each character quad along x.</summary>
    static float[] Moves(Text text, TextSpacing spacing)
    {
        // Building the mesh with the effect off and then on gives two versions of the same text.
        // Their difference is the effect alone, whatever the font's glyph widths or the alignment.
        spacing.Enabled = false;
        var before = text.GetMesh().Vertices.ToArray();
        spacing.Enabled = true;
        var after = text.GetMesh().Vertices.ToArray();
        Assert.Equal(before.Length, after.Length);
        // Needs four vertices to a character; the line feed has a quad too and gets its own entry
        // in the result.
        var moves = new float[before.Length / 4];
        for (var q = 0; q < moves.Length; q++)
        {
            moves[q] = after[q * 4].Position.X - before[q * 4].Position.X;
            // All four corners of a character move alike, and only across.
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(moves[q], after[q * 4 + c].Position.X - before[q * 4 + c].Position.X, 3);
                Assert.Equal(before[q * 4 + c].Position.Y, after[q * 4 + c].Position.Y);
            }
        }
        return moves;
    }

    /// <summary>
    /// A character moves by its index times the spacing, here 1, less a share of the line that
    /// depends on the alignment. That share counts characters and not gaps: three characters
    /// centred start at -3 / 2 = -1.5, where two gaps would give -1, and right-aligned they start
    /// at -3.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, new[] { 0f, 1f, 2f })]
    [InlineData(TextAnchor.LowerLeft, new[] { 0f, 1f, 2f })]
    [InlineData(TextAnchor.MiddleCenter, new[] { -1.5f, -0.5f, 0.5f })]
    [InlineData(TextAnchor.UpperCenter, new[] { -1.5f, -0.5f, 0.5f })]
    [InlineData(TextAnchor.UpperRight, new[] { -3f, -2f, -1f })]
    [InlineData(TextAnchor.LowerRight, new[] { -3f, -2f, -1f })]
    public void Letter_spacing_spreads_one_line_about_its_alignment(TextAnchor anchor, float[] expected)
    {
        using var e = new HeadlessEngine();
        var text = Label("abc", anchor);
        var spacing = text.SceneObject.AddComponent<TextSpacing>();
        Assert.Equal(expected, Moves(text, spacing));
    }

    /// <summary>
    /// The index restarts at 0 after the line feed, so with a spacing of 3 the moves are 0, 3, 2 *
    /// 3 = 6 and then 0 again.
    /// </summary>
    [Fact]
    public void Letter_spacing_starts_again_on_each_line_and_counts_the_line_feed()
    {
        using var e = new HeadlessEngine();
        var text = Label("ab\nc", TextAnchor.UpperLeft);
        var spacing = text.SceneObject.AddComponent<TextSpacing>();
        spacing.Spacing = 3;
        // a, b, the line feed, then c back at the line's start.
        Assert.Equal(new[] { 0f, 3f, 6f, 0f }, Moves(text, spacing));
    }

    /// <summary>
    /// The image is rebuilt twice, once for the first GetMesh and once after SetVerticesDirty, and
    /// each rebuild logs one error. The vertices pass through unchanged, so the first one is still
    /// the corner at (-50, -50).
    /// </summary>
    [Fact]
    public void Letter_spacing_without_a_text_logs_at_every_rebuild_and_leaves_the_mesh()
    {
        using var e = new HeadlessEngine();
        var image = Square(Color.White);
        image.SceneObject.AddComponent<TextSpacing>();
        var first = image.GetMesh().Vertices.ToArray();
        image.SetVerticesDirty();
        var second = image.GetMesh().Vertices.ToArray();
        Assert.Equal(2, e.Log.Count(LogLevel.Error, "Missing Text component"));
        Assert.Equal(first, second);
        Assert.Equal(new Vector3(-50, -50, 0), first[0].Position);
    }

    [Fact]
    public void The_list_pool_reuses_emptied_lists_and_reports_a_repeated_release()
    {
        using var e = new HeadlessEngine();
        // The second callback runs on release, which is why the list is already empty before it is
        // handed out again.
        var pool = new UiEffectObjectPool<List<int>>(null, l => l.Clear());
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));
        a.Add(5);
        pool.Release(a);
        Assert.Empty(a);
        // The released list comes back instead of a new one, so countAll stays at 2.
        Assert.Same(a, pool.Get());
        Assert.Equal(2, pool.countAll);

        pool.Release(b);
        Assert.Empty(e.Errors);
        // The first release of b goes unreported; the second finds it already in the pool and logs
        // an error without throwing.
        pool.Release(b);
        Assert.Contains("Internal error. Trying to destroy object that is already released to pool.", e.Errors);

        // The effects hand their list back within the rebuild.
        var shared = UiEffectListPool<UIVertex>.Shared;
        var image = Square(Color.White);
        image.SceneObject.AddComponent<GradientColor>();
        image.GetMesh();
        // Shared is one static pool, so its count may include lists made elsewhere. It is read
        // after a first rebuild, which may still add a list, and the second rebuild must then
        // manage without a new one. A countActive of 0 shows that the borrowed list was given
        // back.
        var made = shared.countAll;
        image.SetVerticesDirty();
        image.GetMesh();
        Assert.Equal(made, shared.countAll);
        Assert.Equal(0, shared.countActive);
    }
}
