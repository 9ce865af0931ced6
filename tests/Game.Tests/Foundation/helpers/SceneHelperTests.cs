/*
 * Checks small static helpers for scene objects: finding or adding components, tidying strings,
 * naming a callback, judging arrival, and converting between layer masks and layer indices. Tests
 * that build scene objects or read logged errors open a HeadlessEngine first and dispose it at the
 * end, while the pure calculations run without one.
 */
using AnimalPark.Engine;
using KebUtility;

namespace Game.Tests.Foundation.Helpers;

public sealed class Marker : Component;

/// <summary>
/// Hands back the two constructor values, so arrival can be tested without any navigation.
/// </summary>
sealed class FakeAgent(float remaining, float stopping) : INavAgent
{
    public float RemainingDistance => remaining;
    public float StoppingDistance => stopping;
}

public class SceneHelperTests
{
    [Fact]
    public void Get_or_add_returns_the_first_component_or_adds_one()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("o");
        var added = GameObjectExtension.GetOrAddComponent<Marker>(o);
        Assert.Same(added, GameObjectExtension.GetOrAddComponent<Marker>(o));
        // The second helper must find the component added by the first, leaving exactly one on the
        // object.
        Assert.Same(added, o.AddMissingComponent<Marker>());
        Assert.Single(o.GetComponents<Marker>());
    }

    /// <summary>
    /// Tabs and newlines survive; in the second row only the trailing space goes.
    /// </summary>
    [Theory]
    [InlineData("a b  c", "abc")]
    [InlineData("a\tb\nc ", "a\tb\nc")]
    [InlineData("", "")]
    public void RemoveSpaceInString_removes_only_plain_spaces(string text, string expected) =>
        Assert.Equal(expected, UIComponentTools.RemoveSpaceInString(text));

    [Fact]
    public void GetFuncName_names_the_type_and_method()
    {
        Assert.Equal("<null>", UIComponentTools.GetFuncName(null, "Go"));
        // With an empty or null method name the slash is dropped too, leaving just the type name.
        Assert.Equal("System.Text.StringBuilder", UIComponentTools.GetFuncName(new System.Text.StringBuilder(), ""));
        Assert.Equal("System.Text.StringBuilder", UIComponentTools.GetFuncName(new System.Text.StringBuilder(), null));
        Assert.Equal("Game.Tests.Foundation.Helpers.Marker/OnClick", UIComponentTools.GetFuncName(new Marker(), "OnClick"));
    }

    [Fact]
    public void GetFuncName_of_a_destroyed_object_is_null()
    {
        using var e = new HeadlessEngine();
        var m = new SceneObject("o").AddComponent<Marker>();
        EngineObject.DestroyImmediate(m);
        // The C# reference is still set, but the helper treats a destroyed object like null.
        Assert.Equal("<null>", UIComponentTools.GetFuncName(m, "x"));
    }

    /// <summary>
    /// The limit is inclusive: with a stopping distance of 1, a remaining 1.5 has arrived and 1.6
    /// has not.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1f, true)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(1.6f, 1f, false)]
    [InlineData(0f, 0f, true)]
    public void IsArrive_allows_half_a_unit_past_the_stopping_distance(float remaining, float stopping, bool arrived) =>
        Assert.Equal(arrived, new FakeAgent(remaining, stopping).IsArrive());

    /// <summary>
    /// 6 is binary 110, so its highest bit is 2. 0x7FFFFFFF has bits 0 to 30 set and gives 30.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 2)]
    [InlineData(1 << 30, 30)]
    [InlineData(0x7FFFFFFF, 30)]
    public void GetLayerIndex_is_the_highest_set_bit_of_a_positive_mask(int mask, int index) =>
        Assert.Equal(index, LayerUtility.GetLayerIndex(mask));

    /// <summary>
    /// int.MinValue has only bit 31 set but is negative, so it is refused like the others.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    public void GetLayerIndex_of_zero_or_a_negative_mask_logs_and_gives_minus_one(int mask)
    {
        using var e = new HeadlessEngine();
        Assert.Equal(-1, LayerUtility.GetLayerIndex(mask));
        Assert.Equal(["获取layermask的序号时出错"], e.Errors);
    }

    /// <summary>
    /// 33 wraps to 1 and gives 2; 32 wraps to 0 and gives 1. Index 31 lands on the sign bit.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(33, 2)]
    [InlineData(31, int.MinValue)]
    [InlineData(32, 1)]
    public void GetLayerMaskFromIndex_wraps_modulo_32(int index, int mask) =>
        Assert.Equal(mask, LayerUtility.GetLayerMaskFromIndex(index));

    [Fact]
    public void Layer_setters_reach_every_descendant_including_inactive_ones()
    {
        using var e = new HeadlessEngine();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var grand = new SceneObject("grand");
        grand.Transform.SetParent(child.Transform);
        child.SetActive(false);

        // Takes a mask, so 1 << 4 means layer 4, and touches only the object itself.
        LayerUtility.SetLayer(root, 1 << 4);
        Assert.Equal(4, root.Layer);
        Assert.Equal(0, child.Layer);

        LayerUtility.SetLayerRecursion(root, 1 << 5);
        Assert.Equal([5, 5, 5], new[] { root.Layer, child.Layer, grand.Layer });

        // Takes the index directly, unlike the mask versions above. The inactive child and the
        // object below it must still be reached.
        LayerUtility.SetLayerRecursionByIndex(root, 9);
        Assert.Equal([9, 9, 9], new[] { root.Layer, child.Layer, grand.Layer });
    }

    [Fact]
    public void A_bad_mask_leaves_the_layer_alone_instead_of_falling_to_layer_zero()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("o") { Layer = 7 };
        LayerUtility.SetLayer(o, 0);
        // The failed conversion yields -1, which must not be written; the layer keeps its 7.
        Assert.Equal(7, o.Layer);
        Assert.Equal(2, e.Errors.Length);
        Assert.Equal("获取layermask的序号时出错", e.Errors[0]);
    }
}
