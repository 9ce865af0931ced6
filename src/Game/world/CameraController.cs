// Seam until the camera arrives: the real one runs scripted moves over the map.

/// <summary>The map camera; the dialogs only stop its scripted move.</summary>
public static class CameraController
{
    public static bool IsMoving { get; set; }

    public static void StopMoveCamera() => IsMoving = false;
}
