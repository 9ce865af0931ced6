namespace VeyUI;

// Seam until the screen stack arrives.

/// <summary>A stack module with one static instance per type, set when woken.</summary>
public abstract class UIMod<T> : UIStack where T : UIMod<T>
{
    public static T? Ins { get; private set; }

    protected override void Awake() => Ins = (T)this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }
}
