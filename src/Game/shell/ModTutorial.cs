using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>The tutorial panel's own screen stack, drawn above the root stack so the panel stays over what it opens.</summary>
public sealed class ModTutorial : UIMod<ModTutorial>
{
    /// <summary>Above every page of the root stack.</summary>
    public const int SortingOrder = 1000;

    /// <summary>The stack, put up on first use when the scene has none.</summary>
    public static ModTutorial Ensure()
    {
        if (Ins is { } ins && EngineObject.Alive(ins)) return ins;
        var o = UIObject.Create("ModTutorial");
        o.AddComponent<Canvas>().SortingOrder = SortingOrder;
        return o.AddComponent<ModTutorial>();
    }
}
