using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

// Seam until the camera arrives: the real one runs scripted moves over the map.

/// <summary>The map camera; the dialogs only stop its scripted move.</summary>
public static class CameraController
{
    public static bool IsMoving { get; set; }

    public static void StopMoveCamera() => IsMoving = false;

    // Stubs for the map: the real glides end later; these end at once.

    /// <summary>The main camera.</summary>
    public static Camera? Camera => Camera.Main;

    /// <summary>The map glide to a point; the stub ends it at once.</summary>
    public static void MoveToArea(Vector3 targetPos, Action? onDone, int defaultFieldView) => onDone?.Invoke();

    /// <summary>The glide over newly grown map items; the stub ends it at once.</summary>
    public static void MoveToArea(List<SceneObject> objs, Action? onDone) => onDone?.Invoke();

    /// <summary>The UI point over a world point; the stub gives the main camera's screen point.</summary>
    public static Vector3 ToUIPosition(Vector3 point) => Camera.Main?.WorldToScreenPoint(point) ?? point;

    public static Vector3 ToUIPosition(Transform transform) => ToUIPosition(transform.Position);
}
