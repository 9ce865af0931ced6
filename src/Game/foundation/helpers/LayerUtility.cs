using AnimalPark.Engine;

namespace KebUtility;

/// <summary>Layer indices and masks; a mask is a bit set of layers 0..31.</summary>
public static class LayerUtility
{
    /// <summary>
    /// The first shift i (0..32, taken modulo 32) at which the mask shifted right arithmetically is exactly 1:
    /// for a positive mask, its highest set bit. A mask of 0, or one with bit 31 set, logs an error and gives -1.
    /// </summary>
    public static int GetLayerIndex(int layer)
    {
        for (var i = 0; i <= 32; i++)
            if (layer >> (i % 32) == 1) return i;
        Log.Error("获取layermask的序号时出错");
        return -1;
    }

    public static void SetLayer(SceneObject g, int layer) => Apply(g, GetLayerIndex(layer));

    public static void SetLayerRecursion(SceneObject g, int layer)
    {
        SetLayer(g, layer);
        foreach (var child in g.Transform) SetLayerRecursion(child.SceneObject, layer);
    }

    public static void SetLayerRecursionByIndex(SceneObject g, int layer)
    {
        Apply(g, layer);
        foreach (var child in g.Transform) SetLayerRecursionByIndex(child.SceneObject, layer);
    }

    public static int GetLayerMaskFromIndex(int index) => 1 << (index & 31);

    // The engine's layer setter clamps into 0..31; a bad index must leave the layer alone instead of becoming 0.
    static void Apply(SceneObject g, int index)
    {
        if (index is < 0 or > 31)
        {
            Log.Error($"layer {index} is not a layer; {g.Name} keeps layer {g.Layer}");
            return;
        }
        g.Layer = index;
    }
}
