/*
 * Checks transform maths and the object hierarchy: Euler angles, reparenting, looking and
 * orbiting, child order and component lookups. Forward is +Z and up is +Y, angles are in degrees,
 * and a positive pitch tips forward downwards. Placement tests compare world values with
 * hand-worked ones within a small tolerance, while hierarchy tests compare names in order.
 */
using System.Numerics;
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    // tighter than the usual tolerance: transforms compose exactly but for rounding
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) => Approx.Near(expected, actual, eps);

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        using var e = new HeadlessEngine();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 270)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Angles may come back in another form, such as -10 for 350, so the rotations are compared
        // instead. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_placement()
    {
        using var e = new HeadlessEngine();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        // The parent is moved, turned and doubled in size, so the child's local values have to
        // change to cancel all three and keep its world placement.
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Position);
        Near(Vector3.One, a.LossyScale);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(0, 0, 1);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), b.LocalPosition);
        Near(new Vector3(12, 0, 0), b.Position); // forward of a yawed parent is +X, scaled by 2
        // Going back to local space undoes the offset, the turn and the scale: (12, 0, 0) becomes
        // (0, 0, 1) again.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(b.Position));

        // b is already a child of parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Fact]
    public void LookAt_and_RotateAround()
    {
        using var e = new HeadlessEngine();
        var t = new SceneObject().Transform;
        t.Position = new Vector3(0, 5, -5);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        // The target lies as far below as ahead, 5 and 5, which is a pitch of 45. Degrees are
        // larger numbers, so the tolerance is wider.
        Near(new Vector3(45, 0, 0), t.EulerAngles, 1e-3f);

        t.Position = new Vector3(1, 0, 0);
        t.Rotation = Quaternion.Identity;
        // A quarter turn about +Y takes +X to -Z and +Z to +X. The first shows in the position and
        // the second in forward, so the object turns as well as moves.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);
    }

    [Fact]
    public void Children_keep_order_and_lookups_walk_pre_order()
    {
        using var e = new HeadlessEngine();
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(root.Transform);
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(root.Transform.Find("b")!);
        root.Transform.Find("c")!.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Transform.Select(t => t.SceneObject.Name));
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));

        // Labels each component with its object's name, so the lookups below can be read as names.
        // Passing true includes inactive objects.
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.SceneObject.AddComponent(new Tagged { Label = t.SceneObject.Name });
        root.Transform.Find("a")!.SceneObject.SetActive(false);
        Assert.Equal(["root", "c", "b", "deep"], root.GetComponentsInChildren<Tagged>().Select(x => x.Label));
        Assert.Equal(["root", "c", "a", "b", "deep"], root.GetComponentsInChildren<Tagged>(true).Select(x => x.Label));
        Assert.Same(deep.GetComponent<Tagged>(), deep.GetOrAddComponent<Tagged>());
        // The search starts at the object itself, so "deep" finds its own component before its
        // parent's.
        Assert.Equal("deep", (deep.GetComponentInParent<IMarker>() as Tagged)?.Label);
        // Removal takes effect at once, so the next lookup already passes on to "b".
        EngineObject.DestroyImmediate(deep.GetComponent<Tagged>());
        Assert.Equal("b", (deep.GetComponentInParent<IMarker>() as Tagged)?.Label);
    }

    interface IMarker;

    sealed class Tagged : Component, IMarker
    {
        public string Label = "";
    }
}
