using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;

/// <summary>The scripted motions of the main camera: map glides, the reset, zoom and field-of-view glides, close-ups.</summary>
public sealed partial class CameraController
{
    public const float field_view = 100f;

    public const float MapGlideSeconds = 1.2f;
    public const float MapGlideHold = 0.5f;
    const float ResetSeconds = 1.5f;
    const float DefaultViewSeconds = 0.8f;
    const float ZoomOutSeconds = 1.2f;
    const float ZoomOutFieldOfView = 60f;
    const float FieldGlideSeconds = 1.2f;
    const float CloseUpSeconds = 1.2f;
    const float PlayViewSeconds = 0.8f;
    const float FixedPoseSeconds = 1.2f;
    const float Step = 0.05f;

    static readonly Vector3 CloseUpOffset = new(-20, 10, 0);
    static readonly Vector3 HigherOffset = new(-20, 15, 40);
    static readonly Vector3 PlayViewOffset = new(-20, 15, 20);
    static readonly Vector3 AimOffset = new(20, 10, 0);

    int _unLockDefaultField = 30;
    public bool is_stroke_mode_open;
    public bool is_camera_lock_on_animal;
    Routine? focusOnAnimal;
    float _x_axis;
    public bool is_in_throwBall;
    float lastFieldView;
    public Vector3 target_pos = new(120, 35, 200);
    public Vector3 target_qua = new(35, -130, 0);

    /// <summary>The map glide started by point; kept after it ends (see <see cref="StopMoveCamera"/>).</summary>
    Glide? _mapGlide;
    Glide? _zoomOut;
    /// <summary>Glides that hold the camera lock while they run.</summary>
    readonly List<Glide> _locking = new();

    /// <summary>The field of view the running map glide goes to.</summary>
    public int UnLockDefaultField => _unLockDefaultField;

    /// <summary>The last horizontal pointer movement the close-up follow turned by.</summary>
    public float LastTurnAxis => _x_axis;

    /// <summary>Whether a glide that holds the lock is running.</summary>
    public bool IsGliding => _locking.Count > 0;

    /// <summary>A running glide: its routine and what must still happen if it is cut short.</summary>
    sealed class Glide
    {
        public Routine? Routine;
        public Action? OnDone;
        public bool Ended;
    }

    // ----- map glides -----

    /// <summary>Brings a world point into view: stops the zoom-out and the last map glide, locks, glides, unlocks, calls back.</summary>
    public void MoveToArea(Vector3 targetPos, Action? onDone = null, int defaultFieldView = 30)
    {
        StopMoveCamera();
        _unLockDefaultField = defaultFieldView;
        cameraLocked = true;
        _mapGlide = StartMapGlide(targetPos, onDone);
    }

    /// <summary>As the glide to a point, to a whole pose (a new land framed on its own): locks, glides, unlocks, calls back.</summary>
    public void MoveToPose(CameraPose pose, Action? onDone = null)
    {
        NewLandGlides++;
        StopMoveCamera();
        _unLockDefaultField = (int)MathF.Round(pose.FieldOfView);
        cameraLocked = true;
        _mapGlide = StartLockingGlide(g => MapGlide(g, pose.Position, pose.Rotation), onDone);
    }

    /// <summary>Brings a group of newly grown map items into view, with the grow effect at their centre.</summary>
    public void MoveToArea(List<SceneObject> objs, Action? onDone = null)
    {
        if (!TryGetObjsCenterPos(objs, out var c))
        {
            Log.Error("camera glide over map items: no item to look at; skipped");
            RunCallback(onDone, "map glide");
            return;
        }
        cameraLocked = true;
        EffectController.Ins?.ShowItemGrowEffect(c);
        _unLockDefaultField = 30;
        StartMapGlide(c, onDone);
    }

    /// <summary>The mean world position of all direct children of the listed objects.</summary>
    public Vector3 GetObjsCenterPos(List<SceneObject> objs) => TryGetObjsCenterPos(objs, out var c) ? c : Vector3.Zero;

    /// <summary>
    /// The children's mean; objects without children count with their own position, so a group of bare items
    /// still has a centre. False when no live object is listed.
    /// </summary>
    static bool TryGetObjsCenterPos(List<SceneObject>? objs, out Vector3 centre)
    {
        centre = Vector3.Zero;
        if (objs is null) return false;
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var o in objs)
        {
            if (!EngineObject.Alive(o)) continue;
            foreach (var child in o.Transform)
            {
                sum += child.Position;
                n++;
            }
        }
        if (n == 0)
        {
            foreach (var o in objs)
            {
                if (!EngineObject.Alive(o)) continue;
                sum += o.Transform.Position;
                n++;
            }
        }
        if (n == 0) return false;
        centre = sum / n;
        return true;
    }

    /// <summary>How many glides to a new land have started: what comes after one looks at that land.</summary>
    public int NewLandGlides { get; private set; }

    /// <summary>Where a glide to a world point leaves the camera.</summary>
    public Vector3 MapGlideGoal(Vector3 point) => m_GlidePos + point + cameraFocusOffset;

    Glide StartMapGlide(Vector3 point, Action? onDone)
    {
        var goal = MapGlideGoal(point);
        var rotation = m_GlideRot;
        return StartLockingGlide(g => MapGlide(g, goal, rotation), onDone);
    }

    Glide StartLockingGlide(Func<Glide, IEnumerator> body, Action? onDone = null)
    {
        var g = new Glide { OnDone = onDone };
        _locking.Add(g);
        g.Routine = StartRoutine(body(g));
        // A camera that cannot run routines (inactive) must not stay locked with its callback lost.
        if (g.Routine!.IsDone) EndLockingGlide(g, cutShort: true);
        return g;
    }

    /// <summary>
    /// Eases from the pose it starts at to the goal, by time, so a slow frame rate still ends the glide on the goal,
    /// looking the way the scene's first pose looks.
    /// </summary>
    IEnumerator MapGlide(Glide g, Vector3 goal, Quaternion rotation)
    {
        var fromPos = Transform.Position;
        var fromRot = Transform.LocalRotation;
        var fromFov = m_Camera.FieldOfView;
        float t = 0;
        while (t < MapGlideSeconds)
        {
            var k = t / MapGlideSeconds;
            k = k * k * (3 - 2 * k);
            Transform.Position = Vector3.Lerp(fromPos, goal, k);
            Transform.LocalRotation = Quaternion.Slerp(fromRot, rotation, k);
            m_Camera.FieldOfView = fromFov + k * (_unLockDefaultField - fromFov);
            yield return null;
            t += Time.DeltaTime;
        }
        Transform.Position = goal;
        Transform.LocalRotation = rotation;
        m_Camera.FieldOfView = _unLockDefaultField;
        fieldChange = _unLockDefaultField;
        yield return new WaitSeconds(MapGlideHold);
        EndLockingGlide(g, cutShort: false);
    }

    /// <summary>
    /// Stops the zoom-out and the map glide started by point. A glide cut short lets go of the lock (unless another
    /// locking glide still runs) and still calls back, so a bought animal waiting for its glide is placed.
    /// </summary>
    public void StopMoveCamera()
    {
        CutShort(_zoomOut);
        _zoomOut = null;
        if (_mapGlide is null) return;
        CutShort(_mapGlide);
        // Once a map glide has run, every call also ends the tweens on the camera, as it always has.
        Tweens.Kill(Transform);
    }

    void CutShort(Glide? g)
    {
        if (g is null || g.Ended) return;
        g.Routine?.Stop();
        EndLockingGlide(g, cutShort: true);
    }

    /// <summary>
    /// The end of a locking glide, once: unlock, then the callback. A glide that runs to its end unlocks in any
    /// case; one cut short leaves the lock to another locking glide that still runs.
    /// </summary>
    void EndLockingGlide(Glide g, bool cutShort)
    {
        if (g.Ended) return;
        g.Ended = true;
        _locking.Remove(g);
        // Glides whose routine ended with a disabled camera hold nothing any more.
        _locking.RemoveAll(static o => o.Routine is { IsDone: true });
        if (!cutShort || _locking.Count == 0) cameraLocked = false;
        RunCallback(g.OnDone, "camera glide");
    }

    static void RunCallback(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, what + " callback"); }
    }

    /// <summary>Locks and zooms out to the map's field of view.</summary>
    public void OutCamera()
    {
        cameraLocked = true;
        _zoomOut = StartLockingGlide(ZoomOut);
    }

    IEnumerator ZoomOut(Glide g)
    {
        float t = 0;
        while (t <= ZoomOutSeconds)
        {
            m_Camera.FieldOfView += Step * (ZoomOutFieldOfView - m_Camera.FieldOfView);
            yield return null;
            t += Time.DeltaTime;
        }
        EndLockingGlide(g, cutShort: false);
    }

    /// <summary>Locks and glides back to the default pose.</summary>
    public void ResetCameraToDefault()
    {
        cameraLocked = true;
        StartLockingGlide(ResetGlide);
    }

    IEnumerator ResetGlide(Glide g)
    {
        float t = 0;
        while (t <= ResetSeconds)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, m_CameraDefaultPos, Step);
            Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, m_CameraDefaultEuler, Step);
            m_Camera.FieldOfView += Step * (m_CameraDefaultFieldOfView - m_Camera.FieldOfView);
            yield return null;
            t += Time.DeltaTime;
        }
        EndLockingGlide(g, cutShort: false);
    }

    /// <summary>
    /// The default view back, asked by the player (a double tap): the pose and field of view the camera woke with,
    /// in a glide that holds the lock and ends exactly there.
    /// </summary>
    public void ShowDefaultView()
    {
        StopMoveCamera();
        cameraLocked = true;
        StartLockingGlide(DefaultViewGlide);
    }

    IEnumerator DefaultViewGlide(Glide g)
    {
        float t = 0;
        while (t <= DefaultViewSeconds)
        {
            var k = MathF.Min(1f, Step * 3f);
            Transform.Position = Vector3.Lerp(Transform.Position, m_CameraDefaultPos, k);
            Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, m_CameraDefaultEuler, k);
            m_Camera.FieldOfView += k * (m_CameraDefaultFieldOfView - m_Camera.FieldOfView);
            yield return null;
            t += Time.DeltaTime;
        }
        Transform.Position = m_CameraDefaultPos;
        Transform.LocalRotation = m_CameraDefaultEuler;
        m_Camera.FieldOfView = m_CameraDefaultFieldOfView;
        fieldChange = m_CameraDefaultFieldOfView;
        EndLockingGlide(g, cutShort: false);
    }

    // ----- field-of-view glides -----

    public void SetCameraFieldView(float endValue)
    {
        lastFieldView = m_Camera.FieldOfView;
        StartRoutine(FieldGlide(endValue));
    }

    public void RecoverCamFieldView() => StartRoutine(FieldGlide(lastFieldView));

    public void StrokeZoomInCamera()
    {
        is_stroke_mode_open = true;
        StartRoutine(FieldGlide(45f));
    }

    public void StrokeZoomOutCamera()
    {
        is_stroke_mode_open = false;
        StartRoutine(FieldGlide(60f));
    }

    IEnumerator FieldGlide(float goal)
    {
        float t = 0;
        while (t <= FieldGlideSeconds)
        {
            m_Camera.FieldOfView += Step * (goal - m_Camera.FieldOfView);
            yield return null;
            t += Time.DeltaTime;
        }
    }

    // ----- close-ups of one animal -----

    public void SetCameraLookAt(Component animal, Action? finish = null)
    {
        cameraLocked = true;
        SetHigherPos(false);
        is_in_throwBall = false;
        StartRoutine(CloseUp(animal, CloseUpOffset, 60f, CloseUpSeconds, finish));
        UIHUD.Ins?.ClearAllLeastPlayPos();
    }

    public void SetCameraLookAt_Higher(Component animal, Action? finish = null)
    {
        is_in_throwBall = false;
        cameraLocked = true;
        SetHigherPos(true);
        StartRoutine(CloseUp(animal, HigherOffset, field_view, CloseUpSeconds, finish));
    }

    public void AnimalPlayCameraShow(Component animal, Action? finish = null)
    {
        SetHigherPos(true);
        StartRoutine(CloseUp(animal, PlayViewOffset, field_view, PlayViewSeconds, finish));
        AnimalPlayController.GenThreePlayPlaces();
    }

    static void SetHigherPos(bool value)
    {
        if (GlobalData.Ins is { } g) g.is_cam_in_higher_pos = value;
    }

    /// <summary>Glides to an offset from where the animal stands now, looking at that spot, then follows it.</summary>
    IEnumerator CloseUp(Component animal, Vector3 offset, float fieldOfView, float duration, Action? finish)
    {
        if (!EngineObject.Alive(animal)) yield break;
        var a = animal.Transform.Position;
        var goal = a + offset;
        float t = 0;
        while (t <= duration)
        {
            if (!EngineObject.Alive(animal)) yield break;
            is_camera_lock_on_animal = false;
            Transform.Position = Vector3.Lerp(Transform.Position, goal, Step);
            var look = MathUtil.LookRotation(a - Transform.Position, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Step);
            m_Camera.FieldOfView += Step * (fieldOfView - m_Camera.FieldOfView);
            yield return null;
            t += Time.DeltaTime;
        }
        if (!EngineObject.Alive(animal)) yield break;
        RunCallback(finish, "close-up");
        StartFocusOnOneAnimal(animal);
    }

    /// <summary>A look at a point from beside it; nothing in the game uses it.</summary>
    public void StartAimAndCloseToOneObject(Vector3 aim_target) => StartRoutine(AimGlide(aim_target));

    IEnumerator AimGlide(Vector3 p)
    {
        var goal = p + AimOffset;
        float t = 0;
        while (t <= CloseUpSeconds)
        {
            is_camera_lock_on_animal = false;
            Transform.Position = Vector3.Lerp(Transform.Position, goal, Step);
            var look = MathUtil.LookRotation(p - Transform.Position, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Step);
            m_Camera.FieldOfView += Step * (60f - m_Camera.FieldOfView);
            yield return null;
            t += Time.DeltaTime;
        }
    }

    /// <summary>The play-mode pose: stops the follow and glides to a fixed spot; the camera stays locked.</summary>
    public void StartPutCamOnFixedPos(Action? finish = null)
    {
        StopFollow();
        StartRoutine(FixedPose(finish));
    }

    IEnumerator FixedPose(Action? finish)
    {
        cameraLocked = true;
        is_camera_lock_on_animal = false;
        var goalRot = MathUtil.Euler(target_qua);
        float t = 0;
        while (t <= FixedPoseSeconds)
        {
            var k = t / FixedPoseSeconds;
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target_pos, k);
            Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, goalRot, k);
            m_Camera.FieldOfView += k * (field_view - m_Camera.FieldOfView);
            t += Time.DeltaTime;
            yield return null;
        }
        RunCallback(finish, "fixed camera pose");
    }

    // ----- the follow -----

    public void StartFocusOnOneAnimal(Component animal)
    {
        is_camera_lock_on_animal = true;
        focusOnAnimal = StartRoutine(Follow(animal));
    }

    /// <summary>Ends the follow and glides back to the default pose, which unlocks the camera.</summary>
    public void StopFollowAnimla()
    {
        is_camera_lock_on_animal = false;
        StopFollow();
        ResetCameraToDefault();
    }

    void StopFollow()
    {
        if (focusOnAnimal is { IsRunning: true }) focusOnAnimal.Stop();
        focusOnAnimal = null;
    }

    /// <summary>The ball view: the animal turns toward the camera and the follow stops turning.</summary>
    public void StartFocusOnAnimalFront(Component animal)
    {
        is_in_throwBall = true;
        if (EngineObject.Alive(animal)) animal.GetComponent<AnimalFaceCamera>()?.LetAnimalFaceCamera();
    }

    /// <summary>Holds the camera at its offset from the animal; while the pointer is held the player turns it about the animal.</summary>
    IEnumerator Follow(Component animal)
    {
        if (!EngineObject.Alive(animal)) yield break;
        var offset = Transform.Position - animal.Transform.Position;
        var look = MathUtil.LookRotation(animal.Transform.Position - Transform.Position, Vector3.UnitY);
        var turning = false;
        while (true)
        {
            if (!is_camera_lock_on_animal || !EngineObject.Alive(animal)) yield break;
            var p = animal.Transform.Position;
            if (pointer.PrimaryHeld) turning = true;
            else if (pointer.PrimaryUp)
            {
                // The follow goes on from the angle the player turned to.
                turning = false;
                look = MathUtil.LookRotation(p - Transform.Position, Vector3.UnitY);
                offset = Transform.Position - p;
            }
            var playMode = GlobalData.Ins?.IsInPlayMode ?? false;
            if (turning && !is_stroke_mode_open && !playMode && !is_in_throwBall)
            {
                var ax = pointer.GetAxis("Mouse X");
                _x_axis = ax;
                if (ax > -15f && ax < 15f && ax != 0f) Transform.RotateAround(p, Vector3.UnitY, ax);
            }
            else
            {
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Step);
                Transform.Position = Vector3.Lerp(Transform.Position, p + offset, Step);
            }
            yield return null;
        }
    }
}
