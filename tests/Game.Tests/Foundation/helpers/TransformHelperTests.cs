/*
 * Checks the Transform extension helpers against small hand-built hierarchies: single-axis
 * setters, scale cancelling, name searches, child creation and removal, and screen projection.
 * Each test opens a HeadlessEngine before it builds nodes through Node and disposes it on exit.
 * Results are compared with Near where rotation or world-space arithmetic may round, and with
 * exact equality elsewhere. The screen test also swaps a static camera delegate, which outlives
 * the engine and so has to be put back.
 */
using System.Numerics;
using AnimalPark.Engine;
using static AnimalPark.TestSupport.Approx;

namespace Game.Tests.Foundation.Helpers;

public class TransformHelperTests
{
    /// <summary>
    /// Passing false to SetParent keeps the node's local values, so a new child starts at its
    /// parent's origin. Without a parent the node stays a root.
    /// </summary>
    static Transform Node(string name, Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        if (parent is not null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void Single_axis_setters_change_one_component_in_their_own_space()
    {
        using var e = new HeadlessEngine();
        var parent = Node("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var t = Node("t", parent);
        t.LocalPosition = new Vector3(1, 2, 3);

        // The parent sits at x = 10, so the child starts at world x = 11. World x = 0 then has to
        // be stored as local x = -10, while y and z stay as they were.
        t.SetPositionX(0);
        Near(new Vector3(0, 2, 3), t.Position);
        Near(new Vector3(-10, 2, 3), t.LocalPosition);
        t.SetLocalPositionY(7);
        t.SetLocalPositionZ(-1);
        Near(new Vector3(-10, 7, -1), t.LocalPosition);
        t.SetPositionY(1);
        t.SetPositionZ(2);
        Near(new Vector3(0, 1, 2), t.Position);

        // Turning the parent also swings the child's world position around it, so the position
        // checks come first. With the parent at yaw 90, a world yaw of 30 needs a local yaw of 30
        // - 90 = -60, which reads back as 300.
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        t.SetEulerAngleY(30);
        Near(new Vector3(0, 30, 0), t.EulerAngles);
        Near(new Vector3(0, 300, 0), t.LocalEulerAngles);
        t.SetLocalEulerAngleY(10);
        // Setting X after Y must keep the yaw of 10, so this pair catches a setter that rebuilds
        // the rotation from its own axis alone.
        t.SetLocalEulerAngleX(20);
        Near(new Vector3(20, 10, 0), t.LocalEulerAngles);

        t.SetLocalScaleX(2);
        t.SetLocalScaleY(3);
        t.SetLocalScaleZ(4);
        Assert.Equal(new Vector3(2, 3, 4), t.LocalScale);
        t.SetUniformLocalScale(0.5f);
        Assert.Equal(new Vector3(0.5f), t.LocalScale);
    }

    [Fact]
    public void ResetLocal_returns_to_the_parents_origin()
    {
        using var e = new HeadlessEngine();
        var t = Node("t", Node("p"));
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalEulerAngles = new Vector3(10, 20, 30);
        t.LocalScale = new Vector3(2, 2, 2);
        t.ResetLocal();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    /// <summary>
    /// The helper divides one by the product of the ancestors' scales, writes the result to the
    /// node's own LocalScale and returns it. The node's previous scale plays no part: the root had
    /// 3 on each axis and still gets one.
    /// </summary>
    [Fact]
    public void CounteractLocalScale_cancels_every_ancestor_and_follows_float_division()
    {
        using var e = new HeadlessEngine();
        var root = Node("root");
        root.LocalScale = new Vector3(3, 3, 3);
        Assert.Equal(Vector3.One, root.CounteractLocalScale());

        var grand = Node("grand");
        grand.LocalScale = new Vector3(0.5f, 1, 2);
        var parent = Node("parent", grand);
        parent.LocalScale = new Vector3(2, 4, 0.5f);
        var child = Node("child", parent);
        // The ancestors multiply to (0.5*2, 1*4, 2*0.5) = (1, 4, 1), whose inverse is (1, 0.25,
        // 1). These factors are exact in binary floating point, so Assert.Equal needs no
        // tolerance.
        Assert.Equal(new Vector3(1, 0.25f, 1), child.CounteractLocalScale());
        Assert.Equal(new Vector3(1, 0.25f, 1), child.LocalScale);

        // A zero ancestor scale is not guarded: 1/0 in float arithmetic gives positive infinity
        // and throws nothing.
        parent.LocalScale = new Vector3(0, 1, 1);
        Assert.True(float.IsPositiveInfinity(child.CounteractLocalScale().X));
    }

    [Fact]
    public void Finders_walk_self_first_in_pre_order_and_never_enter_inactive_objects()
    {
        using var e = new HeadlessEngine();
        var root = Node("Root");
        var a = Node("Item_A", root);
        var a1 = Node("Target", a);
        var hidden = Node("Hidden", root);
        // This second Target lies under an inactive parent, so it must never be returned although
        // its own name matches.
        Node("Target", hidden);
        var b = Node("Target", root);
        hidden.SceneObject.SetActive(false);

        Assert.Same(root, root.FindInAllChild("Root"));
        // Depth-first order reaches the Target under Item_A before the one directly below root; a
        // breadth-first search would return b instead.
        Assert.Same(a1, root.FindInAllChild("Target"));
        Assert.Null(root.FindInAllChild("Hidden"));
        Assert.Null(root.FindInAllChild("target")); // exact, ordinal
        Assert.Same(a, root.FindInAllChildFuzzy("Item"));
        Assert.Same(root, root.FindInAllChildFuzzy(""));
        Assert.Null(root.FindInAllChildFuzzy("Hid"));
        // With Item_A switched off its whole subtree is skipped, which leaves b as the first
        // reachable match.
        a.SceneObject.SetActive(false);
        Assert.Same(b, root.FindInAllChild("Target"));
    }

    [Fact]
    public void FindOrCreate_returns_an_existing_child_or_makes_one_at_the_local_origin()
    {
        using var e = new HeadlessEngine();
        var root = Node("root");
        // The root is moved and scaled so that a child attached with its world pose kept would
        // show up: it would get local position -2.5 and local scale 0.5 on each axis.
        root.LocalPosition = new Vector3(5, 5, 5);
        root.LocalScale = new Vector3(2, 2, 2);
        var existing = Node("slot", root);
        Node("deep", existing);

        Assert.Same(existing, root.FindOrCreate("slot"));
        // A slash descends one level per segment. The child count checked next proves that neither
        // lookup created anything.
        Assert.Same(existing.GetChild(0), root.FindOrCreate("slot/deep"));
        Assert.Equal(1, root.ChildCount);

        var made = root.FindOrCreate("new");
        Assert.Equal(2, root.ChildCount);
        Assert.Same(root, made.Parent);
        Assert.Equal("new", made.SceneObject.Name);
        Assert.Equal(Vector3.Zero, made.LocalPosition);
        Assert.Equal(Quaternion.Identity, made.LocalRotation);
        Assert.Equal(Vector3.One, made.LocalScale);
    }

    [Fact]
    public void DestroyAllChildren_takes_them_at_the_end_of_the_frame()
    {
        using var e = new HeadlessEngine();
        var root = Node("root");
        // The children are held in an array because root no longer lists them once they are
        // destroyed, and their IsAlive flags are read after that.
        var kids = new[] { Node("a", root), Node("b", root), Node("c", root) };
        root.DestroyAllChildren();
        // Destruction is deferred: all three children are still attached until Step finishes the
        // frame.
        Assert.Equal(3, root.ChildCount);
        e.Step();
        Assert.Equal(0, root.ChildCount);
        Assert.All(kids, k => Assert.False(k.IsAlive));
        Assert.True(root.IsAlive);
    }

    [Fact]
    public void Screen_position_goes_through_the_main_camera_and_rate_divides_by_the_screen()
    {
        using var e = new HeadlessEngine();
        var t = Node("t");
        t.LocalPosition = new Vector3(1, 2, 3);
        try
        {
            // With no camera delegate ScreenPos throws instead of returning a default position.
            TransformExtensionMethods.MainCameraWorldToScreen = null;
            Assert.Throws<InvalidOperationException>(() => t.ScreenPos());
            // The fake camera returns a depth of 9, which the Vector2 result drops.
            TransformExtensionMethods.MainCameraWorldToScreen = p => new Vector3(p.X * 100, p.Y * 100, 9);
            Assert.Equal(new Vector2(100, 200), t.ScreenPos());
            Assert.Equal(new Vector2(100f / Screen.Width, 200f / Screen.Height), t.ScreenPosRate());
        }
        finally
        {
            // The delegate is static, so leaving it set would leak this fake camera into later
            // tests.
            TransformExtensionMethods.MainCameraWorldToScreen = null;
        }
    }
}
