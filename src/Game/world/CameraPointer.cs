using System.Numerics;
using AnimalPark.Engine;

/// <summary>
/// What the main camera reads of the pointer: touches, the primary pointer, the mouse and the named axes.
/// It reads the engine's input (the left button is touch 0; a right-button drag emulates a two-finger pinch);
/// a test puts its own reader in <see cref="CameraController.pointer"/>.
/// </summary>
public class CameraPointer
{
    public static readonly CameraPointer Engine = new();

    public virtual int TouchCount => Input.TouchCount;

    public virtual Touch GetTouch(int index) => Input.GetTouch(index);

    /// <summary>The primary pointer (the first touch, or the left button) went down this frame.</summary>
    public virtual bool PrimaryDown => Input.GetMouseButtonDown(0);

    public virtual bool PrimaryHeld => Input.GetMouseButton(0);

    public virtual bool PrimaryUp => Input.GetMouseButtonUp(0);

    /// <summary>Where the primary pointer is, in screen pixels from the bottom-left.</summary>
    public virtual Vector2 PrimaryPosition => Input.MousePosition;

    public virtual bool MouseDown => Input.GetMouseButtonDown(0);

    public virtual bool MouseHeld => Input.GetMouseButton(0);

    public virtual Vector2 MousePosition => Input.MousePosition;

    /// <summary>"Mouse X", "Mouse Y" and "Mouse ScrollWheel" as this frame's values.</summary>
    public virtual float GetAxis(string name) => Input.GetAxis(name);
}
