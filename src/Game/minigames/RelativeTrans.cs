using AnimalPark.Engine;

/// <summary>Links a map point to the scene object that must be shown for the point to count (a land piece).</summary>
public sealed class RelativeTrans : Component
{
    public SceneObject? relative;

    /// <summary>The linked object is alive and active in the scene.</summary>
    public bool IsRelativeActive => relative is not null && EngineObject.Alive(relative) && relative.ActiveInHierarchy;
}
