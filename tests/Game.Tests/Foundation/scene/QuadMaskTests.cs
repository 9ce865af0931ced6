/*
 * Checks the geometry of QuadMask, a mesh on the camera's near plane that covers the view except
 * for a rectangular hole. Vertices 0 to 3 are the view corners and 4 to 7 the hole corners, both
 * running bottom-left, top-left, top-right, bottom-right. Build starts a camera and mask with one
 * frame; Set then places the hole by screen pixels and SetByWorld by a world point. Results are
 * read back through the camera, either as projected corners with OnScreen or as single pixels with
 * Covered. The expected numbers rest on a 540 by 960 screen.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using VeyPlugin;

namespace Game.Tests.Foundation.Scene;

public class QuadMaskTests
{
    const float Near = 0.3f;
    /// <summary>
    /// Eight triangles, two for each side of the frame: left joins 0, 1 to 4, 5, then come top,
    /// right and bottom. The hole itself has no triangles.
    /// </summary>
    static readonly int[] Strips = [5, 4, 0, 5, 0, 1, 6, 5, 1, 6, 1, 2, 7, 6, 2, 7, 2, 3, 4, 7, 3, 4, 3, 0];

    /// <summary>A camera (turned when asked) with the mask on a child, started by one frame.</summary>
    static (Camera cam, QuadMask mask) Build(HeadlessEngine e, Vector3 euler = default, Vector3 at = default)
    {
        var camObject = new SceneObject("cam");
        var cam = camObject.AddComponent<Camera>();
        cam.NearClip = Near;
        cam.Transform.Position = at;
        cam.Transform.EulerAngles = euler;
        var maskObject = new SceneObject("mask");
        maskObject.Transform.SetParent(cam.Transform, false);
        var mask = maskObject.AddComponent<QuadMask>();
        // Camera and material are set before the frame, since the mask builds its mesh and
        // renderer when it starts.
        mask.Camera = cam;
        mask.Material = new Material(RenderShader.TranslucentMask) { Color = new Color(0, 0, 0, 0.6f) };
        e.Step();
        return (cam, mask);
    }

    /// <summary>Where each mesh vertex lands on the screen (pixels from the bottom-left, z the depth).</summary>
    static Vector3[] OnScreen(Camera cam, QuadMask mask) =>
        mask.Mesh!.Positions.Select(p => cam.WorldToScreenPoint(mask.Transform.TransformPoint(p))).ToArray();

    /// <summary>
    /// One tolerance covers the three coordinates, so for screen points it limits pixels and depth
    /// at once.
    /// </summary>
    static void Near3(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>Whether the mesh covers a screen pixel: the pixel's point on the mask's plane lies in one of its triangles.</summary>
    static bool Covered(Camera cam, QuadMask mask, Vector2 pixel)
    {
        // Taking the pixel at the near distance gives a world point on the mask's plane. In the
        // mask's own space its z can then be dropped and the test done in 2D.
        var local = mask.Transform.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(pixel, Near)));
        var p = new Vector2(local.X, local.Y);
        var v = mask.Mesh!.Positions;
        var ix = mask.Mesh.Indices;
        for (var i = 0; i < ix.Count; i += 3)
            if (Inside(p, Flat(v[ix[i]]), Flat(v[ix[i + 1]]), Flat(v[ix[i + 2]]))) return true;
        return false;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Cross product of the edge a to b with a to p: the sign tells on which side of the edge p
        // lies, the size is twice the triangle's area.
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        var area = MathF.Abs(Side(c, a, b));
        // Strips collapse to no area where the hole reaches the view's edge; they must count as
        // covering nothing.
        if (area < 1e-12f) return false;
        // Accepts either winding, so a turned camera makes no difference. A point exactly on an
        // edge counts as outside.
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        { Vector3.Zero, Vector3.Zero },
        // a turned and moved camera: the mask still lies on its near plane over the whole view
        { new Vector3(35, -120, 10), new Vector3(4, 7, -3) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void At_start_the_mesh_spans_the_view_on_the_near_plane_and_covers_nothing(Vector3 euler, Vector3 at)
    {
        using var e = new HeadlessEngine();
        var (cam, mask) = Build(e, euler, at);
        var mesh = mask.Mesh!;
        Assert.Equal(Strips, mesh.Indices);
        Assert.Same(mesh, mask.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(mask.Material, mask.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(new Vector3(0, 0, Near), mask.Transform.LocalPosition);

        var s = OnScreen(cam, mask);
        Vector3[] view = [new(0, 0, Near), new(0, 960, Near), new(540, 960, Near), new(540, 0, Near)];
        // With the hole corners on the view corners each strip is empty, which is why the mask
        // covers nothing until Set is called.
        for (var i = 0; i < 4; i++)
        {
            Near3(view[i], s[i], 0.05f, "view corner " + i);
            Near3(view[i], s[i + 4], 0.05f, "hole corner " + i);
        }
        // the view at the near plane of a 60 degree camera on a 540 x 960 screen
        var h = 2 * Near * MathF.Tan(MathF.PI / 6);
        Assert.Equal(h, mask.cornerScreen.Y, 4);
        Assert.Equal(h * 540 / 960, mask.cornerScreen.X, 4);
        // Pixels per world unit on the near plane: the view is 0.3464 high and 0.1949 wide, so 540
        // / 0.1949 is about 2771.
        Assert.Equal(540 / (h * 540 / 960), mask.screenRate, 1);
        Assert.False(Covered(cam, mask, new Vector2(270, 480)));
        Assert.False(Covered(cam, mask, new Vector2(20, 900)));
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Set_cuts_the_hole_at_the_screen_rectangle_and_covers_everything_else(Vector3 euler, Vector3 at)
    {
        using var e = new HeadlessEngine();
        var (cam, mask) = Build(e, euler, at);
        mask.Set(new Rect(220, 430, 100, 100));

        var s = OnScreen(cam, mask);
        Vector3[] hole = [new(220, 430, Near), new(220, 530, Near), new(320, 530, Near), new(320, 430, Near)];
        for (var i = 0; i < 4; i++) Near3(hole[i], s[i + 4], 0.05f, "hole corner " + i);
        // mask.rect holds world units, not pixels: 100 pixels are about 0.0361 units.
        Assert.Equal(100 / mask.screenRate, mask.rect.Width, 5);

        // everything but the square is covered, once the mesh has its new vertices
        var misses = new List<Vector2>();
        // Samples 42 rows of 32 pixels. None falls on 220, 320, 430 or 530, where the strict
        // comparisons below and in Inside would leave the answer open.
        for (var y = 5; y < 960; y += 23)
            for (var x = 5; x < 540; x += 17)
            {
                var p = new Vector2(x, y);
                var inHole = x > 220 && x < 320 && y > 430 && y < 530;
                // Catches both faults, a covered pixel inside the hole and an open one outside it.
                if (Covered(cam, mask, p) == inHole) misses.Add(p);
            }
        Assert.Empty(misses);
    }

    [Fact]
    public void Set_moves_only_the_hole_and_the_whole_screen_opens_the_view_again()
    {
        using var e = new HeadlessEngine();
        var (cam, mask) = Build(e);
        var mesh = mask.Mesh!;
        var view = mesh.Positions.Take(4).ToArray();
        var version = mesh.Version;
        mask.Set(new Rect(10, 10, 50, 80));
        // Compared without a tolerance: the view corners must stay exactly as they were while the
        // hole moves.
        Assert.Equal(view, mesh.Positions.Take(4));
        Assert.True(mesh.Version > version, "the moved vertices are handed to the mesh");

        mask.Set(new Rect(0, 0, 540, 960));
        for (var i = 0; i < 4; i++) Near3(mesh.Positions[i], mesh.Positions[i + 4], 1e-5f, "hole corner " + i);
        Assert.False(Covered(cam, mask, new Vector2(100, 100)));
    }

    [Fact]
    public void SetByWorld_centres_a_hole_of_the_pixel_size_on_the_point()
    {
        using var e = new HeadlessEngine();
        var (cam, mask) = Build(e, new Vector3(10, 20, 0));
        // Placed 1.5 units to the right, so a hole that simply sat in the middle of the screen
        // would fail.
        var target = cam.Transform.Position + cam.Transform.Forward * 12 + cam.Transform.Right * 1.5f;
        var centre = cam.WorldToScreenPoint(target);
        mask.SetByWorld(target, new Vector2(80, 40));

        var s = OnScreen(cam, mask);
        // Half of 80 by 40 on each side of the centre, in the order of the hole vertices.
        Vector2[] hole = [new(-40, -20), new(-40, 20), new(40, 20), new(40, -20)];
        for (var i = 0; i < 4; i++)
            Near3(new Vector3(centre.X + hole[i].X, centre.Y + hole[i].Y, Near), s[i + 4], 0.05f, "hole corner " + i);
        Assert.False(Covered(cam, mask, new Vector2(centre.X, centre.Y)));
        // The hole ends 40 pixels from its centre, so 45 is just past the edge.
        Assert.True(Covered(cam, mask, new Vector2(centre.X + 45, centre.Y)));
    }

    [Fact]
    public void SetByWorld_behind_the_camera_uses_the_screen_point_the_camera_gives()
    {
        using var e = new HeadlessEngine();
        var (cam, mask) = Build(e);
        var behind = new Vector3(0.5f, 0.2f, -4);
        var s = cam.WorldToScreenPoint(behind);
        mask.SetByWorld(behind, new Vector2(60, 60));
        // Half of 60 is 30, so this is the hole's lower-left corner as a fraction of the screen.
        // Taking off 0.5 measures it from the middle of the view, and cornerScreen turns it into
        // units.
        var expected = cam.ScreenToViewportPoint(new Vector3(s.X - 30, s.Y - 30, Near));
        Assert.Equal((expected.X - 0.5f) * mask.cornerScreen.X, mask.rect.X, 5);
        Assert.Equal((expected.Y - 0.5f) * mask.cornerScreen.Y, mask.rect.Y, 5);
    }

    [Fact]
    public void The_camera_on_the_same_object_is_taken_and_a_missing_one_is_logged()
    {
        using var e = new HeadlessEngine();
        var lone = new SceneObject("lone").AddComponent<QuadMask>();
        e.Step();
        Assert.Contains("camera not found", e.Errors);
        Assert.Null(lone.Mesh);
        // Without a camera there is no mesh to move, so the call must pass quietly and add no
        // renderer either.
        lone.Set(new Rect(0, 0, 10, 10));
        Assert.Null(lone.GetComponent<MeshRenderer>());

        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        cam.NearClip = 0.5f;
        var mask = o.AddComponent<QuadMask>();
        // Here the mask shares its object with the camera, so a shift to the near plane would move
        // the camera as well. With the option off, the object must stay at zero.
        mask.UseCameraZ = false;
        e.Step();
        Assert.Same(cam, mask.Camera);
        Assert.NotNull(mask.Mesh);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
    }

    [Fact]
    public void World_corners_of_an_orthographic_camera_follow_its_size_and_the_screen_aspect()
    {
        using var e = new HeadlessEngine();
        var cam = new SceneObject("ortho").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 4;
        cam.Transform.Position = new Vector3(1, 2, 3);
        var aspect = 540f / 960f;
        // Half the height is 4, so y runs from 2 - 4 = -2 to 6. Half the width is 4 * 0.5625 =
        // 2.25, and z is 3 + 2 = 5. The corners are checked before the second call, which hands
        // back the same array.
        var corners = QuadMask.GetWorldCorners(cam, 2);
        Near3(new Vector3(1 - 4 * aspect, -2, 5), corners[0], 1e-4f, "bottom-left");
        Near3(new Vector3(1 - 4 * aspect, 6, 5), corners[1], 1e-4f, "top-left");
        Near3(new Vector3(1 + 4 * aspect, 6, 5), corners[2], 1e-4f, "top-right");
        Near3(new Vector3(1 + 4 * aspect, -2, 5), corners[3], 1e-4f, "bottom-right");
        // the result is one shared array
        Assert.Same(corners, QuadMask.GetWorldCorners(cam, 1));
        Assert.Equal(new Vector2(540, 960), QuadMask.screenSize);
    }
}
