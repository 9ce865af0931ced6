/*
 * Checks that CameraMath's two routes from world to screen agree: its ViewProjection matrix, and
 * its own WorldToScreen, ScreenToWorld and ScreenPointToRay. Make builds one tilted camera for
 * both projection kinds, while the orthographic size test uses an unrotated camera at the origin
 * so that the expected pixels can be worked out by hand.
 */
using System.Numerics;
using AnimalPark.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ProjectionTests
{
    /// <summary>
    /// The last argument picks the projection: an orthographic size of 0 gives a perspective
    /// camera, 6 an orthographic one.
    /// </summary>
    static CameraMath Make(bool ortho, float w = 800, float h = 500) => new(new Vector3(2, 6, -9),
        CameraMath.LookRotation(new Vector3(-0.1f, -0.5f, 1), Vector3.UnitY), 45, 0.5f, 120, w, h, ortho ? 6 : 0);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_matrix_agrees_with_the_screen_maths(bool ortho)
    {
        var cam = Make(ortho);
        Assert.Equal(ortho, cam.IsOrthographic);
        foreach (var p in new[] { new Vector3(0, 0, 5), new Vector3(3, -1, 12), new Vector3(-4, 2, 30) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var s = cam.WorldToScreen(p);
            // NDC runs from -1 to 1, so (n + 1) / 2 times the size gives pixels. Y is not flipped:
            // -1 maps to 0, so screen y grows upwards. 800 and 500 must match Make's defaults.
            Assert.Equal((ndc.X + 1) * 0.5f * 800, s.X, 2);
            Assert.Equal((ndc.Y + 1) * 0.5f * 500, s.Y, 2);
            // GL depth: -1 at the near plane, +1 at the far one, in between for the points
            Assert.InRange(ndc.Z, -1, 1);
            var back = cam.ScreenToWorld(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_at_every_depth()
    {
        var cam = new CameraMath(Vector3.Zero, Quaternion.Identity, 60, 0.3f, 100, 400, 800, orthographicSize: 5);
        foreach (var z in new[] { 1f, 10f, 90f })
        {
            Assert.Equal(800, cam.WorldToScreen(new Vector3(0, 5, z)).Y, 2);
            // Half the width is 5 * 400 / 800 = 2.5, so x = 2.5 falls on the right edge.
            Assert.Equal(400, cam.WorldToScreen(new Vector3(2.5f, 0, z)).X, 2);
        }
        // every ray runs along the view axis, from where the pixel is
        var ray = cam.ScreenPointToRay(new Vector2(0, 0));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(-2.5f, -5, 0.3f), ray.Origin);
        Assert.Throws<ArgumentOutOfRangeException>(() => new CameraMath(Vector3.Zero, Quaternion.Identity, 60, 0.3f, 100, 4, 8, -1));
    }

    [Fact]
    public void Perspective_aspect_comes_from_the_size_it_is_given()
    {
        var narrow = Make(false, 540, 960);
        var wide = Make(false, 960, 540);
        var p = new Vector3(4, 1, 10);
        // the vertical placement is the same fraction of the height; the horizontal one spreads with the width
        Assert.Equal(narrow.WorldToScreen(p).Y / 960, wide.WorldToScreen(p).Y / 540, 4);
        // Dividing the offset from the centre by the height, not the width, cancels the aspect.
        var dxNarrow = (narrow.WorldToScreen(p).X - 270) / 960;
        var dxWide = (wide.WorldToScreen(p).X - 480) / 540;
        Assert.Equal(dxNarrow, dxWide, 4);
    }
}
