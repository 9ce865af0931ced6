using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>
/// The main camera of the park map, on the camera's own object. Each frame it turns the pointer into panning,
/// zoom by field of view and taps on animals; in photo mode it orbits a pivot instead of panning. It also takes
/// a fishing camera's pose, places world points on the UI and runs the scripted glides and close-ups.
/// </summary>
public sealed partial class CameraController : Singleton<CameraController>
{
    // ----- zoom -----
    public float fieldChange;
    public float scaleFactor = 1f;
    public float maxFieldOfView = 80f;
    public float minFieldOfView = 50f;
    Vector2 oldPosition1, oldPosition2;

    // ----- pan -----
    Vector2 lastSingleTouchPosition;
    Vector3 m_CameraDefaultPos;
    Quaternion m_CameraDefaultEuler = Quaternion.Identity;
    float m_CameraDefaultFieldOfView = 60f;
    // Map glides frame their point as the scene's own pose frames its look-at point; the guide's glides are set for it.
    Vector3 m_GlidePos;
    Quaternion m_GlideRot = Quaternion.Identity;
    Camera m_Camera = null!;
    public bool useMouse;
    [NotCloned] bool _mousePan;
    [NotCloned] bool _touchPan;
    public float xMin = -100f, xMax = 100f, zMin = -100f, zMax = 100f;
    /// <summary>
    /// Where the pan may take the camera, asked at each pan step (the open lands grow with every unlock); it
    /// replaces the limits above. None keeps them as they are.
    /// </summary>
    public Func<(float xMin, float xMax, float zMin, float zMax)>? panBounds;
    float lastScrollValue = -1f;

    /// <summary>While set no input moves the camera; glides set it, and the guide and hints write it directly.</summary>
    public bool cameraLocked;

    // ----- photo orbit -----
    /// <summary>The orbit pivot of photo mode (the scene gives it).</summary>
    public Transform? target;
    /// <summary>Added to every map glide's target (the scene gives it).</summary>
    public Vector3 cameraFocusOffset;
    bool _cameraMode;
    bool _isSingleFinger;
    public bool followAnimal;
    public float xSpeed = 120f, ySpeed = 120f;
    public float yMinLimit = 0f, yMaxLimit = 30f;
    public float distance = 150f;
    public float x, y;
    Routine? _pivotFollow;

    // ----- fishing pose -----
    float fov;
    Vector3 pos;
    Quaternion rot = Quaternion.Identity;
    bool isfishstate;

    /// <summary>Where the pointer is read; a device with several fingers (or a test) puts its own here.</summary>
    public CameraPointer pointer = CameraPointer.Engine;

    /// <summary>Wheel sensitivity on the desktop: one notch (0.1 of the wheel axis) moves the zoom goal 5 degrees.</summary>
    public const float DesktopScaleFactor = 50f;

    public Camera Camera => m_Camera;

    public float FieldOfView => m_Camera.FieldOfView;

    public bool CameraMode
    {
        get => _cameraMode;
        set => SetCameraMode(value);
    }

    /// <summary>The pose the map glides and the reset glide measure from.</summary>
    public Vector3 DefaultPosition => m_CameraDefaultPos;
    public Quaternion DefaultRotation => m_CameraDefaultEuler;
    public float DefaultFieldOfView => m_CameraDefaultFieldOfView;

    /// <summary>
    /// Makes the pose the default one (the reset glides back to it); with <paramref name="now"/> the camera also
    /// takes it at once.
    /// </summary>
    public void SetDefaultPose(CameraPose pose, bool now)
    {
        m_CameraDefaultPos = pose.Position;
        m_CameraDefaultEuler = pose.Rotation;
        m_CameraDefaultFieldOfView = pose.FieldOfView;
        if (!now) return;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        m_Camera.FieldOfView = pose.FieldOfView;
        fieldChange = Math.Clamp(pose.FieldOfView, minFieldOfView, maxFieldOfView);
    }
    public bool IsFishState => isfishstate;

    protected override void Awake()
    {
        base.Awake();
        GameLayers.NameLayers();
        m_Camera = GetComponent<Camera>() ?? throw new InvalidOperationException("the main camera controller needs a camera on its object");
        // the presentation helpers read the camera through these; with no controller they fall back to the engine's main camera
        PresentationCamera.MainCamera = static () => Ins is { } c && c ? c.Camera : Camera.Main;
        PresentationCamera.FieldOfView = static () => Ins is { } c && c ? c.FieldOfView : Camera.Main?.FieldOfView ?? 60f;
        PresentationCamera.ToUIPosition = static p => ToUIPosition(p);
        m_CameraDefaultPos = Transform.Position;
        m_CameraDefaultEuler = Transform.LocalRotation;
        m_CameraDefaultFieldOfView = m_Camera.FieldOfView;
        m_GlidePos = m_CameraDefaultPos;
        m_GlideRot = m_CameraDefaultEuler;
        // A zoom goal the scene left unset would make the first wheel or pinch step jump to the nearest limit.
        if (fieldChange == 0) fieldChange = Math.Clamp(m_Camera.FieldOfView, minFieldOfView, maxFieldOfView);
    }

    /// <summary>The desktop's mapping: the wheel zooms and a left drag pans.</summary>
    public void UseDesktopInput()
    {
        useMouse = true;
        scaleFactor = DesktopScaleFactor;
    }

    public void SwitchMode() => CameraMode = !CameraMode;

    void SetCameraMode(bool value)
    {
        _cameraMode = value;
        if (UIHUD.Ins is { } hud) hud.SceneObject.SetActive(!value);
        if (value)
        {
            // Photo mode starts close in over what the park view shows, facing the way it faces.
            if (EngineObject.Alive(target) && GroundAtViewCentre() is { } centre) target!.Position = centre;
            x = MathUtil.ToEuler(Transform.Rotation).Y;
            y = yMaxLimit;
            m_Camera.FieldOfView = PhotoFieldOfView;
            return;
        }
        followAnimal = false;
        FocusAnimal.Hide();
        cameraLocked = true;
        ResetCameraToDefault();
    }

    // ----- the frame step -----

    protected override void Update()
    {
        // A mouse pan belongs to the press that started it on the map; a press the UI or a lock took is none, so
        // its later frames never pan from a stale anchor (the map jumped by the distance between two taps).
        if (!pointer.MouseHeld) _mousePan = false;
        if (pointer.TouchCount == 0) _touchPan = false;
        if (isfishstate || cameraLocked || Utils.IfTouchUI()) return;
        if (IfTouchOnAnimal())
        {
            _pressOnMap = false;
            lastSingleTouchPosition = pointer.PrimaryPosition;
            _mousePan = pointer.MouseDown;
            _touchPan = pointer.TouchCount == 1;
            return;
        }
        if (!_cameraMode) WatchDoubleTap();
        if (_cameraMode) RotateLand();
        else HorizontalMove();
        TouchToScale();
        if (!useMouse) return;
        MouseWheel();
        if (_cameraMode)
        {
            RotateLand();
            return;
        }
        if (pointer.MouseDown)
        {
            lastSingleTouchPosition = pointer.MousePosition;
            _mousePan = true;
        }
        if (pointer.MouseHeld && _mousePan) MoveCamera(pointer.MousePosition);
    }

    /// <summary>A press on an animal's collider (the "Animal" layer only) makes it react; true when one was hit.</summary>
    public bool IfTouchOnAnimal()
    {
        if (!pointer.PrimaryDown) return false;
        var mask = Layers.GetMask(GameLayers.AnimalName);
        if (mask == 0) return false;
        var ray = m_Camera.ScreenPointToRay(pointer.PrimaryPosition);
        if (!Physics.Raycast(ray, 1000f, mask, out var hit, hitTriggers: true)) return false;
        var animal = hit.SceneObject.GetComponent<AnimalAI>();
        if (!EngineObject.Alive(animal)) return false;
        animal!.InteractWithPlayer(false);
        if (_cameraMode)
        {
            followAnimal = true;
            FocusAnimal.Show(animal.Transform);
            if (_pivotFollow is { IsRunning: true }) _pivotFollow.Stop();
            _pivotFollow = StartRoutine(FollowPivot(animal.Transform));
        }
        return true;
    }

    IEnumerator FollowPivot(Transform animal)
    {
        while (followAnimal && EngineObject.Alive(animal))
        {
            if (EngineObject.Alive(target)) target!.Position = animal.Position;
            yield return null;
        }
    }

    /// <summary>One finger pans the map.</summary>
    public void HorizontalMove()
    {
        if (pointer.TouchCount != 1) return;
        _isSingleFinger = true;
        var touch = pointer.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            lastSingleTouchPosition = touch.Position;
            _touchPan = true;
        }
        if (touch.Phase == TouchPhase.Moved && _touchPan) MoveCamera(touch.Position);
    }

    // ----- the double tap: the default view back -----

    /// <summary>The longest press that still counts as a tap, and the most it may move.</summary>
    public const float TapSeconds = 0.3f, TapSlop = 12f;
    /// <summary>The second tap must come this soon after the first and this near it.</summary>
    public const float DoubleTapSeconds = 0.4f, DoubleTapRange = 40f;

    [NotCloned] bool _pressOnMap;
    [NotCloned] float _pressTime, _lastTapTime = float.NegativeInfinity;
    [NotCloned] Vector2 _pressAt, _lastTapAt;

    /// <summary>Two quick taps on the map (not on the UI or an animal) bring the default view back.</summary>
    void WatchDoubleTap()
    {
        var now = Time.UnscaledTime;
        if (pointer.PrimaryDown)
        {
            _pressOnMap = true;
            _pressTime = now;
            _pressAt = pointer.PrimaryPosition;
        }
        if (!pointer.PrimaryUp || !_pressOnMap) return;
        _pressOnMap = false;
        var at = pointer.PrimaryPosition;
        if (now - _pressTime > TapSeconds || Vector2.Distance(at, _pressAt) > TapSlop)
        {
            _lastTapTime = float.NegativeInfinity;
            return;
        }
        if (now - _lastTapTime <= DoubleTapSeconds && Vector2.Distance(at, _lastTapAt) <= DoubleTapRange)
        {
            _lastTapTime = float.NegativeInfinity;
            ShowDefaultView();
            return;
        }
        _lastTapTime = now;
        _lastTapAt = at;
    }

    public float MoveSpeedArgs() => Math.Clamp(50f / m_Camera.FieldOfView, 1f, 2.5f);

    /// <summary>Moves the camera so the map follows the pointer from the pan anchor to the point; the height stays.</summary>
    public void MoveCamera(Vector2 screenPoint)
    {
        var math = m_Camera.Math;
        // One unit behind the eye, so the world delta points against the finger and the map follows it.
        var from = math.ScreenToWorld(new Vector3(lastSingleTouchPosition, -1f));
        var to = math.ScreenToWorld(new Vector3(screenPoint, -1f));
        var d = to - from;
        var f = MoveSpeedArgs();
        // A drag with any vertical part moves at double speed; rounding noise of a level drag is not such a part.
        if (MathF.Abs(d.Y) > 1e-5f * d.Length()) f *= 2f;
        var p = Transform.Position;
        var moved = p + new Vector3(d.X * f, 0, d.Z * f) * p.Y;
        var shift = Vector3.Zero;
        if (panBounds is { } bounds)
        {
            (xMin, xMax, zMin, zMax) = bounds();
            // The lands' limits are camera positions for the scene's own pose; a camera looking from elsewhere (the
            // default view framing its lands, a glide's pose) keeps the ground it looks at inside the same lands.
            if (GroundAtViewCentre() is { } ground) shift = p - ground - (GameScene.CameraPosition - GameScene.CameraLookAt);
        }
        // A camera a glide left outside the limits (at a land still to open) is not snapped back: the pan only
        // never takes it further out.
        moved.X = Math.Clamp(moved.X, MathF.Min(xMin + shift.X, p.X), MathF.Max(xMax + shift.X, p.X));
        moved.Z = Math.Clamp(moved.Z, MathF.Min(zMin + shift.Z, p.Z), MathF.Max(zMax + shift.Z, p.Z));
        moved.Y = p.Y;
        lastSingleTouchPosition = screenPoint;
        Transform.Position = moved;
    }

    /// <summary>Two fingers zoom by field of view.</summary>
    public void TouchToScale()
    {
        if (pointer.TouchCount < 2) return;
        var t0 = pointer.GetTouch(0);
        var t1 = pointer.GetTouch(1);
        if (_isSingleFinger)
        {
            oldPosition1 = t0.Position;
            oldPosition2 = t1.Position;
        }
        if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved) ScaleCamera(t0.Position, t1.Position);
        // The finger that stays becomes the pan anchor, so lifting one finger does not make the pan jump.
        lastSingleTouchPosition = t0.Phase == TouchPhase.Ended ? t1.Position : t0.Position;
        _touchPan = true;
        _isSingleFinger = false;
    }

    /// <summary>Spreading the fingers lowers the field of view (zooms in).</summary>
    public void ScaleCamera() => ScaleCamera(pointer.GetTouch(0).Position, pointer.GetTouch(1).Position);

    void ScaleCamera(Vector2 p1, Vector2 p2)
    {
        var now = Vector2.Distance(p1, p2);
        var old = Vector2.Distance(oldPosition1, oldPosition2);
        fieldChange -= (now - old) * scaleFactor * Time.DeltaTime;
        fieldChange = Math.Clamp(fieldChange, minFieldOfView, maxFieldOfView);
        m_Camera.FieldOfView += 0.2f * (fieldChange - m_Camera.FieldOfView);
        oldPosition1 = p1;
        oldPosition2 = p2;
    }

    void MouseWheel()
    {
        var v = pointer.GetAxis("Mouse ScrollWheel") * scaleFactor;
        if (v == lastScrollValue) return;
        lastScrollValue = v;
        fieldChange = Math.Clamp(fieldChange - v, minFieldOfView, maxFieldOfView);
        m_Camera.FieldOfView += 0.2f * (fieldChange - m_Camera.FieldOfView);
    }

    /// <summary>Photo mode: one finger turns the camera about the pivot; every frame the camera settles on the orbit.</summary>
    public void RotateLand()
    {
        if (!EngineObject.Alive(target)) return;
        if (pointer.TouchCount == 1)
        {
            if (pointer.GetTouch(0).Phase == TouchPhase.Moved)
            {
                x += pointer.GetAxis("Mouse X") * xSpeed * 0.02f;
                y -= pointer.GetAxis("Mouse Y") * ySpeed * 0.02f;
                y = ClampAngle(y, yMinLimit, yMaxLimit);
            }
            _isSingleFinger = true;
        }
        var goal = MathUtil.Euler(y, x, 0);
        var goalPos = Vector3.Transform(new Vector3(0, 0, -distance), goal) + target!.Position;
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, goal, 0.05f);
        Transform.Position = Vector3.Lerp(Transform.Position, goalPos, 0.05f);
    }

    /// <summary>The field of view photo mode starts with.</summary>
    public const float PhotoFieldOfView = 60f;

    /// <summary>Where the ray through the middle of the view meets the ground, if it does.</summary>
    public Vector3? GroundAtViewCentre()
    {
        var ray = m_Camera.ScreenPointToRay(new Vector2(m_Camera.PixelWidth / 2, m_Camera.PixelHeight / 2));
        if (ray.Direction.Y >= -1e-4f) return null;
        var p = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        return new Vector3(p.X, 0, p.Z);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    // ----- fishing pose -----

    /// <summary>Takes the fishing camera's pose and ignores input until <see cref="ReturnFromFishState"/>.</summary>
    public void GotoFishState(Camera fishCamera)
    {
        if (!EngineObject.Alive(fishCamera))
        {
            Log.Error("fishing camera is missing; the main camera keeps its pose");
            return;
        }
        isfishstate = true;
        pos = Transform.Position;
        rot = Transform.Rotation;
        fov = m_Camera.FieldOfView;
        Transform.SetPositionAndRotation(fishCamera.Transform.Position, fishCamera.Transform.Rotation);
        m_Camera.FieldOfView = fishCamera.FieldOfView;
    }

    public void ReturnFromFishState()
    {
        isfishstate = false;
        Transform.SetPositionAndRotation(pos, rot);
        m_Camera.FieldOfView = fov;
    }

    // ----- UI placement -----

    /// <summary>The UI layer's point over a world point: where a world-anchored UI element stands this frame.</summary>
    public static Vector3 ToUIPosition(Vector3 point)
    {
        var cam = MainCamera();
        if (cam is null) return Vector3.Zero;
        return UICamera.ScreenToWorldPoint(cam.WorldToScreenPoint(point));
    }

    public static Vector3 ToUIPosition(Transform transform) => ToUIPosition(transform.Position);

    /// <summary>As <see cref="ToUIPosition(Transform)"/>, pulled inside a circle of the screen when it lies far off.</summary>
    public static Vector3 ToUIPosioninScreen(Transform transform)
    {
        var cam = MainCamera();
        if (cam is null) return Vector3.Zero;
        var v = UICamera.ScreenToViewportPoint(cam.WorldToScreenPoint(transform.Position));
        var centre = new Vector3(0.5f, 0.5f, v.Z);
        var o = v - centre;
        if (o.LengthSquared() > 0.25f) v = centre + Vector3.Normalize(o) * 0.47f;
        return UICamera.ViewportToWorldPoint(v);
    }

    static Camera? MainCamera() =>
        Ins is { } ins && EngineObject.Alive(ins) && EngineObject.Alive(ins.m_Camera) ? ins.m_Camera : Camera.Main;
}
