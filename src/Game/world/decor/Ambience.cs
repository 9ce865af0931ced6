using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

// Camera and ambience components a scene places on its objects: drifts and turns, global wind, a test shake,
// an orbit camera and a mouse camera with smoothed panning. Each works only from the values the scene gives
// it and the engine's frame notifications; they move the object they sit on, never the game's own camera
// unless a scene puts them there.

/// <summary>Drifts its object along its own axes, units per second of game time.</summary>
public class CameraControl : Component
{
    public float cameraMoveSpeed_x;
    public float cameraMoveSpeed_y;
    public float cameraMoveSpeed_z;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Transform.Translate(new Vector3(cameraMoveSpeed_x * dt, cameraMoveSpeed_y * dt, cameraMoveSpeed_z * dt));
    }
}

/// <summary>The same drift as <see cref="CameraControl"/>, under the name the terrain scenes use.</summary>
public sealed class ModularTerrainCameraControl : CameraControl { }

/// <summary>Drifts its object across its own horizontal axes, units per second of game time.</summary>
public class CloudsControl : Component
{
    public float cloudsMoveSpeed_x;
    public float cloudsMoveSpeed_z;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Transform.Translate(new Vector3(cloudsMoveSpeed_x * dt, 0, cloudsMoveSpeed_z * dt));
    }
}

/// <summary>The same drift as <see cref="CloudsControl"/>, under the name the terrain scenes use.</summary>
public sealed class ModularTerrainCloudsControl : CloudsControl { }

/// <summary>Turns its object about its own x and y axes, degrees per second of game time.</summary>
public class SunControl : Component
{
    public float sunRotationSpeed_x;
    public float sunRotationSpeed_y;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Transform.Rotate(new Vector3(sunRotationSpeed_x * dt, sunRotationSpeed_y * dt, 0));
    }
}

/// <summary>The same turn as <see cref="SunControl"/>, under the name the terrain scenes use.</summary>
public sealed class ModularTerrainSunControl : SunControl { }

/// <summary>A UI image without a sprite of its own shows <see cref="Texture2D"/>.</summary>
public sealed class SetTexture : Component
{
    public PixelTexture? Texture2D;

    protected override void Start()
    {
        if (GetComponent<Image>() is not { } image)
        {
            Log.Warning($"[SetTexture] {SceneObject.Name} has no image to give a texture");
            return;
        }
        if (Texture2D is null) return;
        // An image's sprite is what it draws; a sprite-less one draws its material's main texture, which is this.
        if (image.Sprite is null) image.Sprite = Sprite.Create(Texture2D, name: Texture2D.Name);
    }
}

/// <summary>
/// Shakes the main camera once each time <see cref="test"/> is set: for <see cref="duration"/> seconds its x and y
/// follow two sine waves of <see cref="magnitude"/> that fade out over the last quarter; then it is back where it was.
/// </summary>
public sealed class PeriodicShake : Component
{
    public float duration = 0.5f;
    public float speed = 3;
    public float magnitude = 0.1f;
    public bool test;

    // where the camera stood before the running shake: a shake started during another returns there too
    Vector3? _origin;

    protected override void Update()
    {
        if (!test) return;
        test = false;
        PlayShake();
    }

    public void PlayShake()
    {
        StopAllRoutines();
        StartRoutine(Shake());
    }

    IEnumerator Shake()
    {
        var cam = Camera.Main;
        if (cam is null || !cam) yield break;
        var elapsed = 0f;
        var randomStartX = Rng.Range(-1000f, 1000f);
        var randomStartY = Rng.Range(-1000f, 1000f);
        var o = _origin ??= cam.Transform.Position;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            var p = duration > 0 ? elapsed / duration : 1;
            var damper = 1 - Math.Clamp(4 * p - 3, 0, 1);
            // the offsets are the position itself, as the shaken scenes place their camera at the origin
            var x = MathF.Sin(randomStartX + p * speed) * magnitude * damper;
            var y = MathF.Cos(randomStartY + p * speed) * magnitude * damper;
            if (cam) cam.Transform.Position = new Vector3(x, y, o.Z);
            yield return null;
        }
        if (cam) cam.Transform.Position = o;
        _origin = null;
    }

    // a shake cut short by the component going away still puts the camera back
    protected override void OnDisable()
    {
        if (_origin is { } back && Camera.Main is { } cam && cam) cam.Transform.Position = back;
        _origin = null;
    }
}

/// <summary>
/// Orbits its object round <see cref="target"/> with the primary mouse button held; the wheel changes the distance,
/// and anything between the target and the object pulls it closer for good.
/// </summary>
public sealed class MouseOrbitImprovedMod : Component
{
    public Transform? target;
    public float distance = 5;
    public float xSpeed = 120;
    public float ySpeed = 120;
    public float Yoffset;
    public float yMinLimit = -20;
    public float yMaxLimit = 80;
    public float distanceMin = 0.5f;
    public float distanceMax = 15;
    public Rigidbody? rigidbody;
    public float x;
    public float y;
    public bool Rotate;
    public Vector3 ModPosition;

    protected override void Start()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        rigidbody = GetComponent<Rigidbody>();
        if (rigidbody is not null) rigidbody.FreezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (Input.GetMouseButtonDown(0)) Rotate = true;
        if (Input.GetMouseButtonUp(0)) Rotate = false;
        if (target is null || !target) return;
        if (Rotate)
        {
            x += Input.GetAxis("Mouse X") * xSpeed * distance * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            // limits given the wrong way round are read the right way, not thrown at every frame
            y = CameraController.ClampAngle(y, Math.Min(yMinLimit, yMaxLimit), Math.Max(yMinLimit, yMaxLimit));
        }
        var rotation = MathUtil.Euler(y, x, 0);
        distance = Math.Clamp(distance - Input.GetAxis("Mouse ScrollWheel") * 5, distanceMin, Math.Max(distanceMin, distanceMax));
        if (Physics.Linecast(target.Position, Transform.Position, out var hit)) distance -= hit.Distance;
        ModPosition = target.Position + new Vector3(0, Yoffset, 0);
        Transform.Rotation = rotation;
        Transform.Position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + ModPosition;
    }
}

/// <summary>
/// A mouse-driven camera: dragging launches a short glide every <see cref="interval"/> seconds from the pointer's
/// speed, and the wheel steps between a low, tilted view and the starting height. A zoom direction once used
/// stays refused until the other one has run.
/// </summary>
public sealed class CameraSmooth : Component
{
    public bool isStarted;
    public float movingForce = 5;
    public float zoomAngle = 11;
    public float zoomHeight = 8;
    public float zoomSpeed = 2;
    public Vector3 defaultRotation;
    public Vector3 defaultPosition;
    public bool zoomingOut;
    public bool zoomingIn;
    public float interval = 0.05f;
    public float intervalCache;
    public Vector3 mouseForce;
    public Vector3 LastMousePosition;

    /// <summary>How close a glide or zoom comes to its goal before it ends.</summary>
    public const float ArriveDistance = 0.1f;

    protected override void Start()
    {
        defaultPosition = Transform.Position;
        defaultRotation = Transform.LocalEulerAngles;
        intervalCache = interval;
    }

    static Vector3 Mouse => new(Input.MousePosition, 0);

    protected override void Update()
    {
        if (Input.GetMouseButton(0))
        {
            if (!isStarted)
            {
                LastMousePosition = Mouse;
                mouseForce = Vector3.Zero;
                isStarted = true;
            }
            DragStep();
        }
        if (Input.GetMouseButtonUp(0))
        {
            mouseForce = Vector3.Zero;
            LastMousePosition = Vector3.Zero;
            isStarted = false;
        }
        var wheel = Input.MouseScrollDelta;
        if (wheel < 0 && !zoomingOut)
        {
            StopAllRoutines();
            StartRoutine(ZoomOut());
        }
        else if (wheel > 0 && !zoomingIn)
        {
            StopAllRoutines();
            StartRoutine(ZoomIn());
        }
    }

    void DragStep()
    {
        var dt = Time.DeltaTime;
        if (interval > 0)
        {
            var mouse = Mouse;
            // a frame without time has no pointer speed: the last one stands
            if (dt > 0 && Screen.Width > 0 && Screen.Height > 0)
            {
                mouseForce.X = movingForce * (mouse.X - LastMousePosition.X) / Screen.Width / dt;
                mouseForce.Z = movingForce * (mouse.Y - LastMousePosition.Y) / Screen.Height / dt;
            }
            LastMousePosition = mouse;
        }
        else
        {
            StopAllRoutines();
            StartRoutine(Glide(mouseForce));
            mouseForce = Vector3.Zero;
            interval = intervalCache;
        }
        interval -= dt;
    }

    IEnumerator Glide(Vector3 force)
    {
        var p = Transform.Position;
        var destination = new Vector3(p.X - force.X, p.Y, p.Z - force.Z);
        while (Vector3.Distance(Transform.Position, destination) > ArriveDistance)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, destination, Step(2));
            yield return null;
        }
        yield return null;
    }

    IEnumerator ZoomIn()
    {
        zoomingIn = true;
        zoomingOut = false;
        var p = Transform.Position;
        var e = Transform.LocalEulerAngles;
        return Zoom(new Vector3(p.X, zoomHeight, p.Z), new Vector3(zoomAngle, e.Y, e.Z));
    }

    IEnumerator ZoomOut()
    {
        zoomingOut = true;
        zoomingIn = false;
        var p = Transform.Position;
        var e = Transform.LocalEulerAngles;
        return Zoom(new Vector3(p.X, defaultPosition.Y, p.Z), new Vector3(defaultRotation.X, e.Y, e.Z));
    }

    IEnumerator Zoom(Vector3 goalPosition, Vector3 goalAngles)
    {
        while (Vector3.Distance(Transform.Position, goalPosition) > ArriveDistance)
        {
            var t = Step(zoomSpeed);
            Transform.Position = Vector3.Lerp(Transform.Position, goalPosition, t);
            Transform.LocalEulerAngles = Vector3.Lerp(Transform.LocalEulerAngles, goalAngles, t);
            yield return null;
        }
        yield return null;
    }

    // a long frame moves all the way, never past the goal
    static float Step(float rate) => Math.Clamp(rate * Time.DeltaTime, 0, 1);
}

namespace Game
{
    /// <summary>
    /// Global wind for the vegetation shaders: "_Wind" (trees) and "_GrassWind" (grass) swing as
    /// <see cref="Wind"/> times the sine of real time times their frequency, the strength in alpha held steady.
    /// </summary>
    public sealed class VegetationWind : Component
    {
        public const string WindName = "_Wind";
        public const string GrassWindName = "_GrassWind";

        public Vector4 Wind = new(0.85f, 0.075f, 0.4f, 0.5f);
        public float WindFrequency = 0.75f;
        public float GrassWindFrequency = 1.5f;

        protected override void Start()
        {
            var c = new Color(Wind.X, Wind.Y, Wind.Z, Wind.W);
            Material.SetGlobalColor(WindName, c);
            Material.SetGlobalColor(GrassWindName, c);
        }

        protected override void Update()
        {
            var t = Time.RealtimeSinceStartup;
            Material.SetGlobalVector(WindName, At(t, WindFrequency));
            Material.SetGlobalVector(GrassWindName, At(t, GrassWindFrequency));
        }

        /// <summary>The wind value at real time <paramref name="t"/> for a frequency.</summary>
        public Vector4 At(float t, float frequency)
        {
            var s = MathF.Sin(t * frequency);
            return new Vector4(Wind.X * s, Wind.Y * s, Wind.Z * s, Wind.W);
        }
    }
}
