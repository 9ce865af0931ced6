using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Engine.Tests.Core;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>Level-of-detail groups: which level a camera draws, built into the render list without a GPU.</summary>
public class LODGroupTests
{
    static readonly LOD[] Three = [new(0.5f), new(0.2f), new(0.05f)];

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.5f, 0)]      // a threshold is reached at its value
    [InlineData(0.49f, 1)]
    [InlineData(0.2f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.05f, 2)]
    [InlineData(0.049f, -1)]   // below the last: culled
    [InlineData(0f, -1)]
    [InlineData(float.PositiveInfinity, 0)]
    public void The_first_level_whose_threshold_the_height_reaches_is_drawn(float height, int level) =>
        Assert.Equal(level, LODGroup.SelectLevel(height, Three));

    [Fact]
    public void A_group_without_levels_draws_as_a_plain_object() => Assert.Equal(0, LODGroup.SelectLevel(0, []));

    [Fact]
    public void The_height_is_the_size_over_what_the_view_covers_at_that_distance()
    {
        // 90 degrees: the view covers twice the distance
        var wide = new CameraMath(Vector3.Zero, Quaternion.Identity, 90, 0.1f, 500, 540, 960);
        Assert.Equal(0.1f, LODGroup.RelativeHeight(wide, new Vector3(0, 0, 10), 2), 4);
        // sideways at the same distance: turning the camera does not change the level
        Assert.Equal(0.1f, LODGroup.RelativeHeight(wide, new Vector3(10, 0, 0), 2), 4);
        var ortho = new CameraMath(Vector3.Zero, Quaternion.Identity, 60, 0.1f, 500, 540, 960, orthographicSize: 5);
        Assert.Equal(0.2f, LODGroup.RelativeHeight(ortho, new Vector3(0, 0, 80), 2), 4);
    }

    [Fact]
    public void Thresholds_must_fall_from_level_to_level_and_stay_fractions()
    {
        using var engine = new HeadlessEngine();
        var group = new SceneObject("g").AddComponent<LODGroup>();
        Assert.Throws<ArgumentException>(() => group.SetLODs([new(0.2f), new(0.3f)]));
        Assert.Throws<ArgumentException>(() => group.SetLODs([new(0.2f), new(0.2f)]));
        Assert.Throws<ArgumentException>(() => group.SetLODs([new(1.5f)]));
        Assert.Throws<ArgumentException>(() => group.SetLODs([new(float.NaN)]));
        Assert.Throws<ArgumentException>(() => group.SetLODs(Enumerable.Range(0, 9).Select(i => new LOD(0.9f - i * 0.1f)).ToArray()));
        Assert.Equal(0, group.LodCount);
    }

    static readonly MeshData Full = MeshData.Sphere(0.5f, Color.White, 8, 12);
    static readonly MeshData Coarse = MeshData.Sphere(0.5f, Color.White, 3, 5);

    // A unit ball with a full and a coarse level: full above a tenth of the view's height, coarse down to a fiftieth,
    // nothing below.
    static (LODGroup group, MeshRenderer full, MeshRenderer coarse) Ball(string name, float z)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, z);
        MeshRenderer Level(string child, MeshData mesh)
        {
            var c = new SceneObject(child);
            c.Transform.SetParent(o.Transform, false);
            var r = c.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            return r;
        }
        var full = Level("full", Full);
        var coarse = Level("coarse", Coarse);
        var group = o.AddComponent<LODGroup>();
        group.SetLODs([new(0.1f, full), new(0.02f, coarse)]);
        return (group, full, coarse);
    }

    static Camera Eye()
    {
        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClip = 500;
        return cam;
    }

    static MeshData[] Drawn(Camera cam)
    {
        // the renderer's own coarser copies of tiny meshes stay out of it
        var list = new RenderList { LowDetailPixels = 0 };
        SceneRenderer.BuildList(cam, cam.Math, list, null);
        return list.Items.ToArray().Select(i => i.Mesh).ToArray();
    }

    // tan(30 degrees) = 0.577: a unit ball is a tenth of the view's height 8.66 away and a fiftieth 43.3 away
    [Theory]
    [InlineData(3f, "full")]
    [InlineData(8.5f, "full")]
    [InlineData(9f, "coarse")]
    [InlineData(43f, "coarse")]
    [InlineData(44f, "none")]
    [InlineData(200f, "none")]
    public void The_camera_draws_the_level_the_ball_has_on_screen(float distance, string expected)
    {
        using var engine = new HeadlessEngine();
        var cam = Eye();
        var (group, _, _) = Ball("ball", distance);
        engine.Step();
        Assert.Equal(1f, group.Size, 3);
        var drawn = Drawn(cam);
        switch (expected)
        {
            case "full": Assert.Same(Full, Assert.Single(drawn)); break;
            case "coarse": Assert.Same(Coarse, Assert.Single(drawn)); break;
            default: Assert.Empty(drawn); break;
        }
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(20f)]
    [InlineData(200f)]
    public void A_disabled_group_draws_its_first_level_at_any_distance(float distance)
    {
        using var engine = new HeadlessEngine();
        var cam = Eye();
        var (group, _, _) = Ball("ball", distance);
        group.Enabled = false;
        engine.Step();
        Assert.Equal(0, group.LevelFor(cam.Math));
        Assert.Same(Full, Assert.Single(Drawn(cam)));
        // switched on again, it picks by size once more
        group.Enabled = true;
        engine.Step();
        Assert.Equal(distance < 43 ? 1 : 0, Drawn(cam).Length);
    }

    [Fact]
    public void A_scaled_group_counts_its_scale_and_a_copy_switches_its_own_renderers()
    {
        using var engine = new HeadlessEngine();
        var cam = Eye();
        var (group, _, _) = Ball("ball", 12);
        engine.Step();
        Assert.Same(Coarse, Assert.Single(Drawn(cam)));
        // twice as large: a tenth of the view's height up to 17 away
        group.Transform.LocalScale = new Vector3(2);
        Assert.Same(Full, Assert.Single(Drawn(cam)));

        // the copy stands far off: its own coarse level draws beside the near original's full one
        var copy = SceneObject.Instantiate(group.SceneObject);
        copy.Transform.Position = new Vector3(0, 0, 60);
        engine.Step();
        var copyGroup = copy.GetComponent<LODGroup>()!;
        Assert.NotSame(group, copyGroup);
        Assert.All(copyGroup.GetLODs().SelectMany(l => l.Renderers), r => Assert.Same(copy, r.SceneObject.Transform.Parent!.SceneObject));
        Assert.Equal(new[] { Full, Coarse }.OrderBy(m => m.GetHashCode()), Drawn(cam).OrderBy(m => m.GetHashCode()));
        // the original's group off: the original draws full, the copy still picks
        group.Enabled = false;
        copy.Transform.Position = new Vector3(0, 0, 300);
        Assert.Same(Full, Assert.Single(Drawn(cam)));
    }

    [Fact]
    public void New_levels_release_the_renderers_they_no_longer_hold()
    {
        using var engine = new HeadlessEngine();
        var cam = Eye();
        var (group, full, coarse) = Ball("ball", 60);
        engine.Step();
        Assert.Empty(Drawn(cam));
        group.SetLODs([new(0.5f, full)]);
        // the coarse renderer is a plain renderer again; the full one is culled this far off
        Assert.Same(Coarse, Assert.Single(Drawn(cam)));
        EngineObject.DestroyImmediate(group);
        Assert.Equal(2, Drawn(cam).Length);
    }
}
