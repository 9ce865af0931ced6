namespace AnimalPark.Engine.UI;

/// <summary>Base of the UI components: they live on objects whose transform is a <see cref="RectTransform"/>.</summary>
public abstract class UIComponent : Component
{
    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a RectTransform object");

    /// <summary>Running: enabled and on an active object.</summary>
    public bool IsActive() => IsActiveAndEnabled;
}

/// <summary>Makes UI objects: scene objects with a rect transform.</summary>
public static class UIObject
{
    /// <summary>A new object with a rect transform, under a parent when one is given (keeping local placement).</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, new RectTransform());
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A new object with a rect transform and one component.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    public static RectTransform Rect(this SceneObject o) =>
        o.Transform as RectTransform ?? throw new InvalidOperationException($"{o.Name} has no RectTransform");
}

/// <summary>Told when its object's rectangle changed size (checked once a frame, before layout).</summary>
public interface IRectSizeListener
{
    void OnRectSizeChanged();
}
