using System.Collections;
using AnimalPark.Engine;

namespace VeyPlugin.Focus;

/// <summary>The button the back keys click: the top one of the enabled ones.</summary>
public class FocusCancelItem : Component
{
    public FocusRoot? Root;

    protected override void OnEnable() => StartRoutine(Join());

    IEnumerator Join()
    {
        yield return null;
        yield return null;
        FindRoot();
        FocusManager.Ins.CancelItems.Add(this);
    }

    public virtual void FindRoot()
    {
        if (!EngineObject.Alive(Root)) Root = GetComponentInParent<FocusRoot>();
    }

    public virtual void OnBackDown() { }

    protected override void OnDisable() => FocusManager.Existing?.CancelItems.Remove(this);

    public virtual void OnBackUp()
    {
        if (FocusManager.Ins.ClickEnable) FocusItem.Click(SceneObject);
    }
}

/// <summary>The button the menu key clicks.</summary>
public class FocusMenuItem : Component
{
    protected override void OnDisable() => FocusManager.Existing?.MenuItems.Remove(this);

    public virtual void OnMenu() => FocusItem.Click(SceneObject);

    protected override void OnEnable() => FocusManager.Ins.MenuItems.Add(this);
}

/// <summary>The button the home key clicks.</summary>
public class FocusHomeItem : Component
{
    protected override void OnDisable() => FocusManager.Existing?.HomeItems.Remove(this);

    protected override void OnEnable() => FocusManager.Ins.HomeItems.Add(this);

    public virtual void OnHome() => FocusItem.Click(SceneObject);
}

/// <summary>While one is enabled, the back keys act only on the top screen's cancel button.</summary>
public class FocusShieldCancelItem : Component
{
    protected override void OnDisable() => FocusManager.Existing?.ShieldCancelItems.Remove(this);

    protected override void OnEnable() => FocusManager.Ins.ShieldCancelItems.Add(this);
}

/// <summary>Shows its object only while the navigation is on (a key hint, say).</summary>
public class EnableOnFocusable : Component
{
    protected override void OnEnable() => SceneObject.SetActive(FocusManager.Ins.Enable);
}

/// <summary>Shows its object only while the navigation is off.</summary>
public class DisableOnFocusable : Component
{
    protected override void OnEnable() => SceneObject.SetActive(!FocusManager.Ins.Enable);
}
