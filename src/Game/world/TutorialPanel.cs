using AnimalPark.Engine;

// Seam until the tutorial panel arrives: the real one is a screen on the tutorial stack.

/// <summary>The finger tutorial panel; <see cref="Ins"/> is set while it is shown.</summary>
public sealed class TutorialPanel : Component
{
    public static TutorialPanel? Ins { get; private set; }

    /// <summary>Opens the panel unless it is up already.</summary>
    public static void Show()
    {
        if (Ins is null) new SceneObject("TutorialPanel").AddComponent<TutorialPanel>();
    }

    protected override void Awake() => Ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }
}
