using AnimalPark.Engine;

namespace VeyPlugin.Focus;

/// <summary>
/// Turns key presses into the ten navigation actions, every frame. On the desktop the arrow keys and the pad's
/// left stick move, Return (or the keypad's Enter, or pad button 0) confirms, Escape, Pause and pad buttons 11 and 1
/// go back, the Menu key or right Ctrl is the menu and Home is home.
/// </summary>
public class FocusInputListener : Singleton<FocusInputListener>
{
    public Action OnLeft = static () => { };
    public Action OnRight = static () => { };
    public Action OnUp = static () => { };
    public Action OnDown = static () => { };
    public Action OnPointerDown = static () => { };
    public Action OnPointerUp = static () => { };
    public Action OnBackDown = static () => { };
    public Action OnBackUp = static () => { };
    public Action OnMenu = static () => { };
    public Action OnHome = static () => { };
    /// <summary>Seconds since the last accepted confirm release (or since this listener was made), capped.</summary>
    public float delayTime;

    /// <summary>Confirm releases closer together than this are dropped.</summary>
    public const float ConfirmGap = 0.3f;
    // The cap and the test use the same constant, but frame times summed in floats can land a hair under it.
    const float Slack = 1e-4f;

    static readonly Key[] ConfirmKeys = [Key.Return, Key.KeypadEnter];
    static readonly int[] ConfirmPad = [0];
    static readonly Key[] BackKeys = [Key.Escape, Key.Pause];
    static readonly int[] BackPad = [11, 1];
    static readonly Key[] MenuKeys = [Key.Menu, Key.RightControl];

    public float PointerDownDelay => ConfirmGap;

    public bool IsLeftArrow => Input.GetKeyUp(Key.Left) || Input.GetStickUp(StickDirection.Left);
    public bool IsRightArrow => Input.GetKeyUp(Key.Right) || Input.GetStickUp(StickDirection.Right);
    public bool IsUpArrow => Input.GetKeyUp(Key.Up) || Input.GetStickUp(StickDirection.Up);
    public bool IsDownArrow => Input.GetKeyUp(Key.Down) || Input.GetStickUp(StickDirection.Down);
    public bool IsPointerDown => ConfirmKeys.Any(Input.GetKeyDown) || ConfirmPad.Any(Input.GetJoystickButtonDown);
    public bool IsPointerUp => ConfirmKeys.Any(Input.GetKeyUp) || ConfirmPad.Any(Input.GetJoystickButtonUp);
    public bool IsBackDown => BackKeys.Any(Input.GetKeyDown) || BackPad.Any(Input.GetJoystickButtonDown);
    public bool IsBackUp => BackKeys.Any(Input.GetKeyUp) || BackPad.Any(Input.GetJoystickButtonUp);
    public bool IsMenuUp => MenuKeys.Any(Input.GetKeyUp);
    public bool IsHomeUp => Input.GetKeyUp(Key.Home);

    protected override void Update()
    {
        delayTime = MathF.Min(delayTime + Time.UnscaledDeltaTime, ConfirmGap);
        if (IsRightArrow) OnRight();
        if (IsUpArrow) OnUp();
        if (IsLeftArrow) OnLeft();
        if (IsDownArrow) OnDown();
        if (IsPointerDown) OnPointerDown();
        if (IsPointerUp && delayTime >= ConfirmGap - Slack)
        {
            delayTime = 0;
            OnPointerUp();
        }
        if (IsBackDown) OnBackDown();
        if (IsBackUp) OnBackUp();
        if (IsMenuUp) OnMenu();
        if (IsHomeUp) OnHome();
    }
}
