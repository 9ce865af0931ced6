/*
 * Checks the camera's conversions between world, viewport and screen, its pick rays, its
 * view-projection matrix and its look rotation, as plain sums without a window. Straight sits at
 * the origin with no rotation, so its expected numbers can be worked out by hand. Tilted is moved,
 * turned and rolled, which brings out a swapped axis or sign that a symmetric view would hide.
 * Screen points are pixels from the bottom left, with the distance along the camera's forward axis
 * as their Z.
 */
using System.Numerics;
using AnimalPark.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraMathTests
{
    /// <summary>
    /// A portrait screen of 540 by 960 with a vertical field of view of 60 degrees, so the forward
    /// axis lands on pixel (270, 480).
    /// </summary>
    static readonly CameraMath Straight = new(Vector3.Zero, Quaternion.Identity, 60, 0.3f, 1000, 540, 960);

    /// <summary>
    /// The roll stands on the right of the product, so it is applied first, about the camera's own
    /// Z axis: the view direction stays the one LookRotation gave.
    /// </summary>
    static CameraMath Tilted() => new(new Vector3(3, 8, -10),
        CameraMath.LookRotation(new Vector3(-0.2f, -0.6f, 1), Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f),
        40, 0.5f, 200, 1280, 720);

    [Fact]
    public void Left_handed_axes_map_to_bottom_left_screen()
    {
        var centre = Straight.WorldToScreen(new Vector3(0, 0, 10));
        Assert.Equal(270, centre.X, 3);
        Assert.Equal(480, centre.Y, 3);
        Assert.Equal(10, centre.Z, 4);
        // +X is right, +Y is up (bigger y: bottom-left origin)
        Assert.True(Straight.WorldToScreen(new Vector3(1, 0, 10)).X > 270);
        Assert.True(Straight.WorldToScreen(new Vector3(0, 1, 10)).Y > 480);
        Assert.True(Straight.WorldToScreen(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void Field_of_view_reaches_the_top_edge()
    {
        // a point at half the vertical fov above the axis lands on the top row
        float d = 7;
        // Half of 60 degrees is 30, so at depth 7 the top edge is 7 * tan 30, about 4.04 units,
        // above the axis.
        float up = d * MathF.Tan(30 * MathF.PI / 180);
        Assert.Equal(960, Straight.WorldToScreen(new Vector3(0, up, d)).Y, 2);
        // aspect: horizontal half-extent is up * width / height
        Assert.Equal(540, Straight.WorldToScreen(new Vector3(up * 540 / 960, 0, d)).X, 2);
    }

    [Fact]
    public void Rotation_turns_the_view_as_the_camera_turns()
    {
        // turned 90 degrees about +Y (left-handed: clockwise seen from above), forward becomes +X
        var turned = new CameraMath(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 60, 0.3f, 100, 100, 100);
        Assert.Equal(1, turned.Forward.X, 5);
        // The point lies 5 units along the new forward axis, so it falls on the centre of the 100
        // by 100 screen with depth 5.
        var p = turned.WorldToScreen(new Vector3(5, 0, 0));
        Assert.Equal(50, p.X, 3);
        Assert.Equal(5, p.Z, 4);
        // its right is world -Z
        Assert.True(turned.WorldToScreen(new Vector3(5, 0, -1)).X > 50);
    }

    [Theory]
    [InlineData(10f, 20f, 5f)]
    [InlineData(640f, 360f, 0.5f)]
    [InlineData(1279f, 719f, 150f)]
    [InlineData(200f, 600f, -4f)]   // behind the eye: the pan gesture uses these
    [InlineData(-50f, 900f, -0.25f)]
    public void Screen_to_world_inverts_world_to_screen(float x, float y, float depth)
    {
        var cam = Tilted();
        var world = cam.ScreenToWorld(new Vector3(x, y, depth));
        var back = cam.WorldToScreen(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        // depth is the distance along forward, not along the ray
        Assert.Equal(depth, Vector3.Dot(world - cam.Position, cam.Forward), 3);
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-4f, 0f, 12f)]
    [InlineData(0f, -3f, 40f)]
    public void Ray_through_a_projected_point_passes_through_it(float x, float y, float z)
    {
        var cam = Tilted();
        var p = new Vector3(x, y, z);
        var s = cam.WorldToScreen(p);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        Assert.Equal(1, ray.Direction.Length(), 5);
        // origin sits on the near plane
        Assert.Equal(cam.Near, Vector3.Dot(ray.Origin - cam.Position, cam.Forward), 4);
        // t is how far along the unit ray the point nearest to p lies, so a distance of almost
        // zero there means that the ray goes through p.
        float t = Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(t > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(t), p) < 1e-3f);
    }

    [Fact]
    public void Viewport_and_screen_convert_both_ways()
    {
        var cam = Tilted();
        // A quarter of 1280 is 320 and three quarters of 720 is 540; the depth of 9 passes through
        // unchanged.
        var v = new Vector3(0.25f, 0.75f, 9);
        var s = cam.ViewportToScreen(v);
        Assert.Equal(new Vector3(320, 540, 9), s);
        Assert.Equal(v, cam.ScreenToViewport(s));
        var w = cam.ViewportToWorld(new Vector3(0.5f, 0.5f, 6));
        Assert.True(Vector3.Distance(cam.Position + cam.Forward * 6, w) < 1e-4f);
        var back = cam.WorldToViewport(w);
        Assert.Equal(0.5f, back.X, 4);
        Assert.Equal(0.5f, back.Y, 4);
    }

    [Fact]
    public void Projection_matches_world_to_screen_and_gl_depth()
    {
        var cam = Tilted();
        var p = new Vector3(1, 1, 8);
        // Clip W carries the forward distance; dividing by it gives -1 to 1, which is moved to 0
        // to 1 and scaled to pixels.
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjection);
        var s = cam.WorldToScreen(p);
        Assert.Equal(s.X, (clip.X / clip.W + 1) / 2 * cam.PixelWidth, 2);
        Assert.Equal(s.Y, (clip.Y / clip.W + 1) / 2 * cam.PixelHeight, 2);
        Assert.Equal(s.Z, clip.W, 3);
        // near plane at depth -1, far plane at +1
        var near = Vector4.Transform(new Vector4(cam.ScreenToWorld(new Vector3(100, 100, cam.Near)), 1), cam.ViewProjection);
        var far = Vector4.Transform(new Vector4(cam.ScreenToWorld(new Vector3(100, 100, cam.Far)), 1), cam.ViewProjection);
        Assert.Equal(-1, near.Z / near.W, 3);
        Assert.Equal(1, far.Z / far.W, 3);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var dir = Vector3.Normalize(new Vector3(1, -2, 3));
        var q = CameraMath.LookRotation(dir, Vector3.UnitY);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        Assert.Equal(0, Vector3.Transform(Vector3.UnitX, q).Y, 5); // no roll
        // looking straight down still gives a valid rotation
        var down = CameraMath.LookRotation(-Vector3.UnitY, Vector3.UnitY);
        // Forward and up are parallel here, so their cross product is zero and gives no right axis
        // to build on.
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, down)) < 1e-5f);
    }

    /// <summary>
    /// One bad value a row: no field of view, near at zero, near equal to far, no width, and a
    /// field of view of 180 degrees, whose half angle has no finite tangent.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 100f, 10f, 10f)]
    [InlineData(60f, 0f, 100f, 10f, 10f)]
    [InlineData(60f, 5f, 5f, 10f, 10f)]
    [InlineData(60f, 1f, 100f, 0f, 10f)]
    [InlineData(180f, 1f, 100f, 10f, 10f)]
    public void Bad_parameters_are_rejected(float fov, float near, float far, float w, float h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CameraMath(Vector3.Zero, Quaternion.Identity, fov, near, far, w, h));
    }
}
