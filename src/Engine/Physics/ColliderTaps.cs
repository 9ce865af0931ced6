using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine;

/// <summary>
/// Taps on colliders through the main camera, once a frame after the UI has seen the pointer. When the pointer
/// (touch 0) goes down, the first collider under it (on the camera's layers, triggers included) hears
/// OnMouseDown; on release the same object hears OnMouseUp, and OnMouseUpAsButton when the pointer is still over
/// that collider. A press the UI has is not a tap.
/// </summary>
public static class ColliderTaps
{
    static Collider? _pressed;

    /// <summary>Whether taps on colliders are looked for at all.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether trigger colliders take taps (a tap target is often a trigger).</summary>
    public static bool HitTriggers { get; set; } = true;

    /// <summary>
    /// Asked on press and release: true when the UI has the pointer, so the colliders below it get no tap.
    /// By default, the UI event system's "is the pointer over a UI element" (when that system is enabled).
    /// </summary>
    public static Func<bool> PointerClaimed { get; set; } = DefaultClaim;

    /// <summary>The collider the pointer went down on and has not been released from yet.</summary>
    public static Collider? Pressed => _pressed is { IsAlive: true } ? _pressed : null;

    static bool DefaultClaim() => EventSystem.Current is { Enabled: true } es && es.IsPointerOverUI();

    internal static void Reset()
    {
        _pressed = null;
        Enabled = true;
        HitTriggers = true;
        PointerClaimed = DefaultClaim;
    }

    internal static void Process()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = null;
            if (Enabled && !Claimed() && UnderPointer() is { } hit)
            {
                _pressed = hit;
                Physics.SendTap(hit.SceneObject, 0);
            }
        }
        if (Input.GetMouseButtonUp(0) && _pressed is { } pressed)
        {
            _pressed = null;
            if (!pressed.IsAlive || pressed.OwnerObject is not { DestroyedFlag: false } owner) return;
            Physics.SendTap(owner, 1);
            // Still over the same collider: a tap. A collider switched off meanwhile cannot be under the pointer.
            if (!Claimed() && ReferenceEquals(UnderPointer(), pressed) && owner.IsAlive) Physics.SendTap(owner, 2);
        }
    }

    static bool Claimed()
    {
        try { return PointerClaimed(); }
        catch (Exception e)
        {
            Log.Exception(e, "asking whether the UI has the pointer");
            return false;
        }
    }

    static Collider? UnderPointer()
    {
        var cam = Camera.Main;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        var mask = cam.CullingMask & Physics.DefaultRaycastLayers;
        return Physics.Raycast(ray.Origin, ray.Direction, cam.FarClip, mask, out var hit, HitTriggers) ? hit.Collider : null;
    }
}
