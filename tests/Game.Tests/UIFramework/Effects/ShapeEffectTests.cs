/*
 * Checks the geometry that CircleImage, ClipImageByMoveVert and VardelithClipEffect produce, and
 * which points of a circle take the pointer. Every test first opens a HeadlessEngine, then has
 * Circle or Simple build a graphic of known size, so that the expected positions follow by
 * arithmetic. GetMesh turns the settings into vertices: properties are set before it, and the
 * mesh, innerVertices and outterVertices are read after it. The hit tests pass their points
 * through Screen before they ask for a hit.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace Game.Tests.UIFramework.Effects;

/// <summary>The circle image's mesh and hit test, and the two corner-moving clips of simple images.</summary>
public class ShapeEffectTests
{
    /// <summary>A circle image of the given size on a screen canvas, centred; pivot in the middle unless given.</summary>
    static CircleImage Circle(Vector2? size = null, Vector2? pivot = null)
    {
        // Both anchors sit on one point, so SizeDelta is the circle's real size and not an amount
        // added to the parent's.
        var root = UIObject.Create("canvas");
        root.AddComponent<Canvas>();
        var image = UIObject.Create<CircleImage>("circle", root.Transform);
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        UISystem.UpdateCanvases();
        return image;
    }

    /// <summary>
    /// Atan2 answers from -180 to 180, so a point below the x axis comes out negative; a caller
    /// that wants 0 to 360 has to wrap it, as the rim check does.
    /// </summary>
    static float Degrees(Vector2 p) => MathF.Atan2(p.Y, p.X) * 180 / MathF.PI;

    /// <summary>
    /// Twenty segments put a rim point every 360 / 20 = 18 degrees, anticlockwise from the right.
    /// The centre is stored first, so rim vertex k sits at (k - 1) * 18 degrees.
    /// </summary>
    [Fact]
    public void A_default_disc_has_twenty_rim_points_of_radius_fifty_and_closes()
    {
        using var e = new HeadlessEngine();
        var mesh = Circle().GetMesh();
        Assert.Equal(21, mesh.VertexCount);
        Assert.Equal(20, mesh.TriangleCount);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0].Position);
        for (var k = 1; k <= 20; k++)
        {
            var p = mesh.Vertices[k].Position;
            Assert.Equal(50f, new Vector2(p.X, p.Y).Length(), 3);
            Assert.Equal((k - 1) * 18f, (Degrees(new Vector2(p.X, p.Y)) + 360) % 360, 2);
        }
        // Every triangle has the centre; the last one joins the last rim point to the first.
        Assert.All(Enumerable.Range(0, 20), t => Assert.Equal(0, mesh.Indices[t * 3 + 1]));
        Assert.Equal([20, 0, 1], mesh.Indices.Skip(57));
    }

    /// <summary>
    /// Half of 20 segments gives 10 rim points but only 9 gaps, since an open shape is not joined
    /// back to its start: 9 triangles for the disc, 9 * 2 = 18 for the ring. At 0.04 the product
    /// 0.8 is cut to no rim points, which leaves the disc its centre vertex and the ring nothing.
    /// </summary>
    public static TheoryData<bool, float, int, int, int, int, int> Shapes => new()
    {
        // fill, fillPercent, segments: vertices, triangles, inner rim, outer rim
        { true, 1f, 20, 21, 20, 0, 20 },
        { false, 1f, 20, 40, 40, 20, 20 },
        { true, 0.5f, 20, 11, 9, 0, 10 },
        { false, 0.5f, 20, 20, 18, 10, 10 },
        { true, 0.04f, 20, 1, 0, 0, 0 },
        { false, 0.04f, 20, 0, 0, 0, 0 },
        { true, 1f, 0, 1, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Discs_rings_and_partial_fills_count_their_vertices_and_triangles(bool fill, float percent, int segments, int vertices, int triangles, int inner, int outer)
    {
        using var e = new HeadlessEngine();
        var image = Circle();
        image.fill = fill;
        image.fillPercent = percent;
        image.segements = segments;
        var mesh = image.GetMesh();
        Assert.Equal((vertices, triangles), (mesh.VertexCount, mesh.TriangleCount));
        Assert.Equal((inner, outer), (image.innerVertices.Count, image.outterVertices.Count));
        // The untouched ring width takes 5 off the radius of 50. Assert.All passes on an empty
        // list, so rows without rim points rest on the counts above.
        Assert.All(image.innerVertices, p => Assert.Equal(45f, p.Length(), 3));
        Assert.All(image.outterVertices, p => Assert.Equal(50f, p.Length(), 3));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        // Ten points end at 9 * 18 = 162 degrees, one step short of the half turn.
        if (percent == 0.5f) Assert.Equal(162f, Degrees(image.outterVertices[^1]), 2);
    }

    /// <summary>
    /// The pivot lies 0.3 * 100 = 30 from the left edge and 0.5 * 60 = 30 from the bottom, and the
    /// rim is expected at that distance. The width of 80 is read back as 50 once a frame has run,
    /// so the inner radius becomes 30 - 50 = -20.
    /// </summary>
    [Fact]
    public void The_radius_follows_the_pivot_and_the_ring_width_is_clamped_at_the_next_frame()
    {
        using var e = new HeadlessEngine();
        var image = Circle(new Vector2(100, 60), new Vector2(0.3f, 0.5f));
        image.GetMesh();
        Assert.Equal(30f, image.outterVertices[0].Length(), 3);

        image.fill = false;
        image.thickness = 80;
        e.Step();
        Assert.Equal(50f, image.thickness);
        image.GetMesh();
        // A ring down to the centre and past it: the inner radius is the outer one less the width.
        Assert.Equal(-20f, image.innerVertices[0].X, 3);
    }

    [Fact]
    public void The_sprite_is_mapped_across_the_rectangle_around_its_centre()
    {
        using var e = new HeadlessEngine();
        var image = Circle();
        var texture = new PixelTexture(200, 100) { Name = "sheet" };
        // The sprite takes the right 100 of 200 pixels, so u runs from 0.5 to 1 across the
        // rectangle.
        image.Sprite = Sprite.Create(texture, new Rect(100, 0, 100, 100));
        var mesh = image.GetMesh();
        // Centre of the right half of the sheet; the rim point at 0 degrees sits at its right edge.
        Assert.Equal(new Vector2(0.75f, 0.5f), mesh.Vertices[0].UV);
        Assert.Equal(1f, mesh.Vertices[1].UV.X, 4);
        Assert.Equal(0.5f, mesh.Vertices[1].UV.Y, 4);
        // A quarter turn on: the top, which is v 0 with the texture's origin at its top-left.
        Assert.Equal(0f, mesh.Vertices[6].UV.Y, 4);
        Assert.All(mesh.Vertices, v => Assert.Equal(image.Color, v.Color));

        Assert.All(Circle().GetMesh().Vertices, v => Assert.Equal(Vector2.Zero, v.UV));
    }

    /// <summary>
    /// Takes a point measured from the graphic's pivot through its world matrix and drops z; world
    /// x and y serve directly as the screen point.
    /// </summary>
    static Vector2 Screen(Graphic g, Vector2 local) => new Vector2(Vector3.Transform(new Vector3(local, 0), g.RectTransform.LocalToWorldMatrix).X,
        Vector3.Transform(new Vector3(local, 0), g.RectTransform.LocalToWorldMatrix).Y);

    /// <summary>
    /// Distance from the centre decides, against radii of 50 and 45: (30, 30) is 42.4 out and
    /// inside the disc, (47, 47) is 66.5 out and past the rim, and (20, 20) at 28.3 falls in the
    /// ring's hole.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, true)]     // the disc's centre
    [InlineData(true, 30f, 30f, true)]
    [InlineData(true, 47f, 47f, false)]  // the rect's corner, outside the disc
    [InlineData(true, 60f, 0f, false)]   // outside the rect
    [InlineData(false, 0f, 0f, false)]   // the ring's centre: two crossings
    [InlineData(false, 20f, 20f, false)]
    [InlineData(false, 47.5f, 0.5f, true)] // in the band
    [InlineData(false, 0.5f, -47f, true)]
    public void With_a_sprite_only_the_drawn_shape_takes_hits(bool fill, float x, float y, bool hit)
    {
        using var e = new HeadlessEngine();
        var image = Circle();
        image.Sprite = ScreenKit.Disc;
        image.fill = fill;
        image.GetMesh();
        Assert.Equal(hit, image.Raycast(Screen(image, new Vector2(x, y))));
    }

    [Fact]
    public void The_pointer_passes_the_circle_s_corners_to_what_lies_beneath()
    {
        using var e = new HeadlessEngine();
        var image = Circle();
        image.Sprite = ScreenKit.Disc;
        image.Transform.Parent!.SceneObject.AddComponent<GraphicRaycaster>();
        var below = UIObject.Create<Image>("below", image.Transform.Parent);
        // Created after the circle, this image would lie over it; index 0 moves it underneath.
        below.Transform.SetSiblingIndex(0);
        below.RectTransform.StretchToParent();
        e.Step();
        var hits = new List<RaycastResult>();
        // One list serves all four calls, so this depends on RaycastAll replacing its contents: a
        // leftover circle would still come first when a corner is asked for.
        string Top(Vector2 local)
        {
            EventSystem.Current.RaycastAll(Screen(image, local), hits);
            return hits[0].GameObject.Name;
        }
        Assert.Equal("circle", Top(Vector2.Zero));
        Assert.Equal("circle", Top(new Vector2(-30, 35)));
        Assert.Equal("below", Top(new Vector2(-47, 47)));
        Assert.Equal("below", Top(new Vector2(46, -46)));
    }

    /// <summary>
    /// Without a sprite the shape is not consulted, so even the ring's hole takes a hit. The
    /// rectangle reaches 50 to each side of the pivot: 48 is in, 60 is out.
    /// </summary>
    [Fact]
    public void Without_a_sprite_the_whole_rectangle_takes_hits()
    {
        using var e = new HeadlessEngine();
        var image = Circle();
        image.fill = false;
        image.GetMesh();
        Assert.True(image.Raycast(Screen(image, Vector2.Zero)));
        Assert.True(image.Raycast(Screen(image, new Vector2(48, 48))));
        Assert.False(image.Raycast(Screen(image, new Vector2(60, 0))));
    }

    /// <summary>
    /// SetVerticesDirty is not called here, so the setters themselves must cause the rebuild. The
    /// counts are 20 + 1, then 8 + 1, then two rims of 8.
    /// </summary>
    [Fact]
    public void Changing_a_setting_rebuilds_the_circle()
    {
        using var e = new HeadlessEngine();
        var image = Circle();
        Assert.Equal(21, image.GetMesh().VertexCount);
        image.segements = 8;
        Assert.Equal(9, image.GetMesh().VertexCount);
        image.fill = false;
        Assert.Equal(16, image.GetMesh().VertexCount);
    }

    /// <summary>
    /// The pivot decides the coordinates the tests expect: a middle one gives edges at -50 and 50,
    /// a zero one gives 0 and 100.
    /// </summary>
    static Image Simple(Vector2 pivot, ImageType type = ImageType.Simple)
    {
        var image = UIObject.Create<Image>("picture");
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = pivot;
        rt.SizeDelta = new Vector2(100, 100);
        if (type == ImageType.Sliced) image.Sprite = ScreenKit.Round;
        image.Type = type;
        return image;
    }

    /// <summary>
    /// In the stream of six, vertices 2 and 3 are both the top right corner, 0 and 5 both the
    /// bottom left. If only one copy moved, the two triangles would come apart. RT takes (50, 50)
    /// to (30, 50), and LB takes (-50, -50) to (-50, -45).
    /// </summary>
    [Fact]
    public void Moving_the_top_right_corner_moves_it_on_both_triangles_and_keeps_the_uvs()
    {
        using var e = new HeadlessEngine();
        var image = Simple(new Vector2(0.5f));
        var before = image.GetMesh().GetTriangleStream();
        var clip = image.SceneObject.AddComponent<ClipImageByMoveVert>();
        clip.RT = new Vector2(-20, 0);
        clip.LB = new Vector2(0, 5);
        image.SetVerticesDirty();
        var after = image.GetMesh().GetTriangleStream();
        Assert.Equal(6, after.Count);
        Assert.Equal(new Vector3(30, 50, 0), after[2].Position);
        Assert.Equal(new Vector3(30, 50, 0), after[3].Position);
        Assert.Equal(new Vector3(-50, -45, 0), after[0].Position);
        Assert.Equal(new Vector3(-50, -45, 0), after[5].Position);
        Assert.Equal(before[1].Position, after[1].Position);
        Assert.Equal(before[4].Position, after[4].Position);
        Assert.Equal(before.Select(v => v.UV), after.Select(v => v.UV));
    }

    /// <summary>
    /// Two components that each log at two rebuilds make the 4 errors; adding them causes the first
    /// rebuild, SetVerticesDirty the second. With RT set, a clip that went ahead would shift a
    /// vertex and break the comparison.
    /// </summary>
    [Fact]
    public void Both_clips_refuse_anything_but_a_simple_image_at_every_rebuild()
    {
        using var e = new HeadlessEngine();
        var sliced = Simple(new Vector2(0.5f), ImageType.Sliced);
        var untouched = sliced.GetMesh().Vertices.ToArray();
        sliced.SceneObject.AddComponent<ClipImageByMoveVert>().RT = new Vector2(-20, 0);
        sliced.SceneObject.AddComponent<VardelithClipEffect>();
        Assert.Equal(untouched, sliced.GetMesh().Vertices);
        sliced.SetVerticesDirty();
        sliced.GetMesh();
        Assert.Equal(4, e.Log.Count(LogLevel.Error, "这个组件只能用在simple的image上"));
    }

    /// <summary>
    /// A quarter of the side, 25, is cut off the bottom left and top right corners. Two quads cover
    /// the rest, and their 8 vertices fall on only 6 distinct points.
    /// </summary>
    [Fact]
    public void The_gem_clip_cuts_two_corners_of_a_quarter_and_maps_the_texture_without_stretching()
    {
        using var e = new HeadlessEngine();
        var image = Simple(Vector2.Zero);
        image.Sprite = Sprite.Create(new PixelTexture(100, 100) { Name = "gem" });
        image.SceneObject.AddComponent<VardelithClipEffect>();
        var mesh = image.GetMesh();
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], mesh.Indices);

        // The outline: every corner of the hexagon is a vertex, and nothing lies in the two cut corners.
        var points = mesh.Vertices.Select(v => new Vector2(v.Position.X, v.Position.Y)).ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(0, 25), new(0, 100), new(75, 100), new(25, 0), new(100, 75), new(100, 0) }, points);
        double area = 0;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]].Position, mesh.Vertices[mesh.Indices[t + 1]].Position, mesh.Vertices[mesh.Indices[t + 2]].Position);
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        // Each cut corner is a triangle of 312.5, which leaves 9375 of 10000. Areas are added
        // without sign, so winding does not matter, and overlapping triangles would make the total
        // too large.
        Assert.Equal(100 * 100 - 2 * (25 * 25 / 2.0), area, 3);
        // Texture coordinates follow the position: u across, v down from the top.
        Assert.All(mesh.Vertices, v =>
        {
            Assert.Equal(v.Position.X / 100, v.UV.X, 4);
            Assert.Equal(1 - v.Position.Y / 100, v.UV.Y, 4);
        });
    }
}
