/*
 * Checks the order in which particle systems are drawn: sorting layer first, then order within the
 * layer, then the order they were enabled in. Systems are created in a mixed sequence and the
 * sorted names compared.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;

namespace Engine.Tests.Effects;

public class ParticleOrderTests
{
    [Fact]
    public void Systems_draw_by_sorting_layer_then_order_and_equal_ones_as_they_were_enabled()
    {
        using var e = new HeadlessEngine();
        SortingLayers.Add("Top");
        ParticleSystem Make(string name, int order, string layer = "Default")
        {
            var ps = new SceneObject(name).AddComponent<ParticleSystem>();
            ps.SortingOrder = order;
            ps.SortingLayerName = layer;
            return ps;
        }
        var a = Make("a", 0);
        // The lowest order of all still draws last, because the layer outranks it.
        Make("top", -5, "Top");
        var b = Make("b", -1);
        Make("d", 0);
        // An unknown layer name sorts with the default layer.
        Make("lost", 0, "no such layer");

        var order = ParticleRenderer.DrawOrder(ParticleSystem.All).Select(p => p.Name);
        Assert.Equal(["b", "a", "d", "lost", "top"], order);

        // Lifted above the others, as an effect over its screen is.
        b.SortingOrder = 41;
        Assert.Equal(["a", "d", "lost", "b", "top"], ParticleRenderer.DrawOrder(ParticleSystem.All).Select(p => p.Name));
    }
}
