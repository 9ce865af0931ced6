using AnimalPark.Engine;

/// <summary>The physics layer animals' colliders lie on; taps find animals through it.</summary>
public static class AnimalLayer
{
    /// <summary>The one place the layer's number is chosen (the first free user layer).</summary>
    public const int Index = 8;

    public const string Name = "Animal";

    public static int Mask => 1 << Index;

    /// <summary>Names the layer unless something already gave it that name.</summary>
    public static void Ensure()
    {
        if (Layers.NameToLayer(Name) != Index) Layers.SetName(Index, Name);
    }
}
