using System.Collections;
using System.Numerics;
using AnimalPark.Engine;

/// <summary>Turns the animal round to face the main camera, easing out over 1.2 s (when the feeding mode starts).</summary>
public sealed class AnimalFaceCamera : Component
{
    public const float TurnSeconds = 1.2f;
    const string RoutineName = "FaceCamera";

    SceneObject? _mainCamera;

    protected override void Start() => _mainCamera = PresentationCamera.MainCamera()?.SceneObject;

    /// <summary>Starts the turn; a turn still running gives way to the new one.</summary>
    public void LetAnimalFaceCamera()
    {
        if (!IsActiveAndEnabled) return;
        if (_mainCamera is null || !_mainCamera) _mainCamera = PresentationCamera.MainCamera()?.SceneObject;
        if (_mainCamera is null || !_mainCamera)
        {
            Log.Warning($"[AnimalFaceCamera] {Name}: no main camera to face");
            return;
        }
        StopRoutine(RoutineName);
        StartRoutine(RoutineName, Turn(_mainCamera.Transform));
    }

    /// <summary>The turn about the vertical axis that makes the animal's front face a camera with this pose.</summary>
    public static Quaternion FacingGoal(Transform camera)
    {
        var look = MathUtil.LookRotation(-camera.Forward, camera.Up);
        // keep only the turn about the vertical axis
        var yaw = new Quaternion(0, look.Y, 0, look.W);
        return yaw.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(yaw);
    }

    IEnumerator Turn(Transform camera)
    {
        var timer = 0f;
        var goal = FacingGoal(camera);
        while (timer < TurnSeconds)
        {
            // from where it is now each frame, so the turn eases out
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, timer / TurnSeconds);
            timer += Time.DeltaTime;
            yield return null;
        }
    }
}
