using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.UI;

/// <summary>Turns its object with the mouse: about the vertical axis, the horizontal one, or both.</summary>
public sealed class MouseLook : Component
{
    public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 5f;
    public float sensitivityY = 5f;
    // kept for templates; the turn about the vertical axis is not limited
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    float rotationY;

    protected override void Start()
    {
        // physics must not turn what the mouse turns
        if (GetComponent<Rigidbody>() is { } body) body.FreezeRotation = true;
    }

    protected override void Update()
    {
        switch (axes)
        {
            case RotationAxes.MouseX:
                Transform.Rotate(new Vector3(0, Input.GetAxis("Mouse X") * sensitivityX, 0));
                break;
            case RotationAxes.MouseXAndY:
            {
                var x = Transform.LocalEulerAngles.Y + Input.GetAxis("Mouse X") * sensitivityX;
                StepTilt();
                Transform.LocalEulerAngles = new Vector3(-rotationY, x, 0);
                break;
            }
            default:
                StepTilt();
                Transform.LocalEulerAngles = new Vector3(-rotationY, Transform.LocalEulerAngles.Y, 0);
                break;
        }
    }

    void StepTilt() => rotationY = Math.Clamp(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
}

/// <summary>Flies its object with the movement axes, faster while left Shift is held.</summary>
public sealed class CameraFly : Component
{
    public float speed = 10f;
    public float boostSpeed = 20f;

    protected override void Update()
    {
        var v = Input.GetKey(Key.LeftShift) ? boostSpeed : speed;
        var dt = Time.DeltaTime;
        Transform.Translate(new Vector3(Input.GetAxis("Horizontal") * v * dt, 0, Input.GetAxis("Vertical") * v * dt));
    }
}

/// <summary>Spins its object in its own space by degrees per second, in game time or in real time.</summary>
public sealed class Rotate : Component
{
    public Vector3 eulerAngle;
    public bool timeScale = true;

    protected override void Update() =>
        Transform.Rotate(eulerAngle * (timeScale ? Time.DeltaTime : Time.UnscaledDeltaTime));
}

/// <summary>Key 1 of the top row kills the animated model (its animator's "isDead").</summary>
public sealed class KillSwitch : Component
{
    [NotCloned] Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim is null) Log.Warning($"KillSwitch on {Name}: no animator on this object");
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Alpha1) && Alive(anim)) anim!.SetBool("isDead", true);
    }
}

/// <summary>
/// Calls <see cref="OnAnimatorStateEnd"/> once each time the current state of the animator passes the last
/// tenth of a play, or wraps into a new loop without being seen in that tenth.
/// </summary>
public sealed class AnimatorCheckEnd : Component
{
    static readonly Action<AnimatorStateInfo, PoseClip?> Nothing = static (_, _) => { };

    public Animator? animator;
    /// <summary>Gets the state and its clip.</summary>
    public Action<AnimatorStateInfo, PoseClip?> OnAnimatorStateEnd = Nothing;
    float _lastNormalizedTime;
    bool thisAnimAlreadyEnd;
    [NotCloned] readonly HashSet<int> _warned = new();

    protected override void Start()
    {
        if (!Alive(animator)) animator = GetComponent<Animator>();
        if (animator is null) Log.Warning($"AnimatorCheckEnd on {Name}: no animator to watch");
    }

    protected override void Update()
    {
        if (!Alive(animator)) return;
        var state = animator!.GetCurrentAnimatorStateInfo();
        var n = state.NormalizedTime;
        var ended = n - MathF.Floor(n) >= 0.9f || MathF.Floor(n) > MathF.Floor(_lastNormalizedTime);
        if (ended)
        {
            if (!thisAnimAlreadyEnd)
            {
                thisAnimAlreadyEnd = true;
                Report(state);
            }
        }
        else thisAnimAlreadyEnd = false;
        _lastNormalizedTime = n;
    }

    void Report(AnimatorStateInfo state)
    {
        var clip = animator!.Controller?.GetState(state.NameHash)?.Clip;
        if (clip is null)
        {
            // the listener is promised a clip: a state without one is reported, not passed on
            if (_warned.Add(state.NameHash)) Log.Error($"AnimatorCheckEnd on {Name}: state \"{state.Name}\" has no clip; its end is not reported");
            return;
        }
        (OnAnimatorStateEnd ?? Nothing)(state, clip);
    }
}

namespace QuillTool
{
    /// <summary>Shows one node while the toggle on its object is on and another while it is off.</summary>
    public sealed class QuillToggleSet : Component
    {
        public SceneObject? onNode;
        public SceneObject? offNode;
        [NotCloned] Toggle? _toggle;

        protected override void Awake()
        {
            _toggle = GetComponent<Toggle>();
            if (_toggle is null)
            {
                Log.Warning($"QuillToggleSet on {Name}: no toggle on this object");
                return;
            }
            _toggle.OnValueChanged.AddListener(Changed);
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (Alive(_toggle)) _toggle!.OnValueChanged.RemoveListener(Changed);
        }

        void Changed(bool on)
        {
            if (Alive(onNode)) onNode!.SetActive(on);
            if (Alive(offNode)) offNode!.SetActive(!on);
        }
    }

    /// <summary>Marker for templates; no behaviour.</summary>
    public sealed class Misc : Component;
}

namespace QuillUtil.UI
{
    /// <summary>Marker for templates; its wake step does nothing.</summary>
    public sealed class TweenListenAction : Component
    {
        protected override void Awake() { }
    }
}

namespace KebUtility
{
    /// <summary>Marker: the development editor drew a box here.</summary>
    public sealed class CubeGizmos : Component;

    /// <summary>Marker: the development editor drew a sphere here.</summary>
    public sealed class SphereGizmos : Component;
}

/// <summary>Marker: the development editor showed an icon here.</summary>
public sealed class ShowGizmosIcon : Component;

/// <summary>Marker for templates; no behaviour.</summary>
public sealed class SampleAnimation : Component;

/// <summary>Marker for templates; no behaviour.</summary>
public sealed class ChangeTRJ : Component;

/// <summary>Marker for templates; nothing reads its flag.</summary>
public sealed class HasPendingSizeChange : Component
{
    public bool flag = true;
}
