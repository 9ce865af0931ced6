using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// Closes its screen when tapped, or when the phone's back key goes down. It closes the group of the screen it
/// sits on (and destroys it), never whichever group happens to be on top; a button outside every group closes
/// the root stack's top group.
/// </summary>
public class MenuBackBtn : Component, IPointerClickHandler
{
    /// <summary>
    /// Whether the platform has the phone's back key. Not on the desktop: there Escape goes through
    /// <see cref="NativeBackPress"/>, which presses the top screen's back button itself (<see cref="BackKey"/>),
    /// and one press must not close two screens.
    /// </summary>
    public static bool HasBackKey { get; set; }

    public virtual void OnPointerClick(PointerEventData eventData) => CloseNow();

    protected override void Update()
    {
        if (!HasBackKey || !Input.GetKeyDown(Key.Escape)) return;
        // The key closes what the player sees on top: one press, one screen.
        if (Target() is { stack: { } stack, group: { } group } && ReferenceEquals(stack.TopGroup, group)) stack.Close(group, true);
    }

    /// <summary>Closes the button's group at once.</summary>
    protected void CloseNow()
    {
        var (stack, group) = Target();
        if (stack is null) return;
        if (group is null) Log.Warning($"MenuBackBtn on {Name}: its screen is no longer on the stack");
        else stack.Close(group, true);
    }

    /// <summary>
    /// The stack and group the button closes: the group holding it; for a button under no stack, the root
    /// stack's top group as it is now. A button under a stack whose group is already gone closes nothing.
    /// </summary>
    protected (UIStack? stack, UIGroup? group) Target()
    {
        if (GetComponentInParent<UIStack>() is { } own) return (own, own.GroupOf(SceneObject));
        if (ModMenu.Ins is not { } menu || !EngineObject.Alive(menu)) return (null, null);
        if (menu.TopGroup is null)
        {
            // The empty stack says so in its own words.
            menu.Back(true);
            return (null, null);
        }
        return (menu, menu.TopGroup);
    }
}

/// <summary>
/// A back button that plays the screen's closing animation first and closes 0.2 s of real time later; it acts
/// once (the closed screen is destroyed). The back key closes at once, without the animation.
/// </summary>
public class AnimBackBtn : MenuBackBtn
{
    /// <summary>The real seconds the closing animation gets.</summary>
    public const float CloseDelay = 0.2f;

    /// <summary>The animator parameter "Close".</summary>
    public static readonly int Close = Animator.StringToHash("Close");

    /// <summary>The screen's animator, optional.</summary>
    public Animator? animator;

    /// <summary>The dialog's translucent backdrop, optional.</summary>
    public SceneObject? alphaBg;

    [NotCloned] public bool _isClick;

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (_isClick) return;
        _isClick = true;
        if (!EngineObject.Alive(animator))
        {
            CloseNow();
            return;
        }
        animator!.SetBool(Close, true);
        if (EngineObject.Alive(alphaBg)) alphaBg!.SetActive(false);
        // Chosen now: a dialog opened during the animation stays open.
        var (stack, group) = Target();
        Timer.Schedule(() =>
        {
            if (stack is { } s && EngineObject.Alive(s)) s.Close(group, true);
        }, CloseDelay);
    }
}
