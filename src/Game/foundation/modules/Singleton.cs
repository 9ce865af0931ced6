using AnimalPark.Engine;

namespace QuillUtil.ModCtrl;

/// <summary>
/// The component of type <typeparamref name="T"/> that woke last; it is forgotten only when that very
/// component is destroyed. Nothing makes one on demand.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Ins { get; private set; }

    protected override void Awake()
    {
        Ins = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }
}
