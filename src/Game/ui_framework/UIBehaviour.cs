using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>
/// Base of every screen and dialog: receives the pool and stack callbacks on its instance's root, in the order
/// spawned, show, any pause/resume pairs, close, despawn. Overrides call the base first.
/// </summary>
public class UIBehaviour : UIComponent, IUIStackBehaviour, IUIPoolBehaviour
{
    public virtual void OnUISpawned() { }
    public virtual void OnUIDespawn() { }
    public virtual void OnUIShow(object?[] args) { }
    public virtual void OnUIClose() { }
    public virtual void OnUIPause(bool cover) { }
    public virtual void OnUIResume(bool fromCover) { }
}

/// <summary>A screen of which at most one is shown at a time; <see cref="Ins"/> is the shown one, also while paused or covered.</summary>
public class SingleUiBehaviour<T> : UIBehaviour where T : SingleUiBehaviour<T>
{
    public static T? Ins { get; private set; }

    public override void OnUIShow(object?[] args)
    {
        Ins = (T)this;
        base.OnUIShow(args);
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        // A newer instance that took over stays registered.
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>A screen destroyed without closing (its scene ended) is no longer the shown one.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
        base.OnDestroy();
    }
}
