using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

// Small components that scenes and templates put on decorative objects. They run by themselves from the
// engine's frame notifications; nothing in the game's logic calls them.

/// <summary>Keeps the object on the planes of its locked world axes (a locked axis reads 0).</summary>
public sealed class LockAxis : Component
{
    public bool LockX = true;
    public bool LockY;
    public bool LockZ;

    protected override void Update()
    {
        var p = Transform.Position;
        if (LockX) p.X = 0;
        if (LockY) p.Y = 0;
        if (LockZ) p.Z = 0;
        Transform.Position = p;
    }
}

/// <summary>Spins the object about its own z axis.</summary>
public sealed class AutoRotate : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float speed = 2;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, speed * Time.DeltaTime));
}

/// <summary>A test mover: D steps the goal one <see cref="spacing"/> to the left, A to the right; the object follows.</summary>
public sealed class Move : Component
{
    public float speed = 1.5f;
    public float spacing = 1;
    public Vector3 pos;

    protected override void Start() => pos = Transform.Position;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.D)) pos.X -= spacing;
        if (Input.GetKeyDown(Key.A)) pos.X += spacing;
        Transform.Position = Decor.MoveTowards(Transform.Position, pos, speed * Time.DeltaTime);
    }
}

/// <summary>
/// A flight on the screen layer along a quadratic curve: from the anchor origin to <see cref="pos"/>, pulled
/// aside by <see cref="tempp"/>, shrinking by <see cref="y"/> on the way.
/// </summary>
public sealed class Fly : Component
{
    public float y;
    public float speed;
    public Vector3 pos;
    public Vector3 tempp;
    public float time = 1;
    public float T;

    /// <summary>Aims the flight at <paramref name="dir"/> times <paramref name="r"/> in screen sizes; the distance from the goal to the middle of the left edge's height.</summary>
    public float Set(Vector2 dir, float r)
    {
        var v = dir * r;
        pos = new Vector3(v.X * Screen.Width, v.Y * Screen.Height, 0);
        var h = Screen.Width / 2;
        if (!(pos.X > 0)) h = -h;
        tempp = new Vector3(v.Y * h, pos.Y * 0.5f, 0);
        T = time;
        return Vector3.Distance(pos, new Vector3(0, Screen.Height / 2f, 0));
    }

    protected override void Update()
    {
        if (!(T >= 0)) return;
        T -= Time.DeltaTime * speed;
        var u = 1 - T;
        var p = u * u * pos + 2 * T * u * tempp;
        if (Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(p.X, p.Y);
        else Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        // a flight time of 0 would divide by nothing: the object keeps the size it ends with
        var s = 1 - y + (time > 0 ? T / time : 0);
        Transform.LocalScale = new Vector3(s);
    }
}

/// <summary>Data of a screen-layer butterfly: its two wing images, radius, transparency and speed. It does nothing itself.</summary>
public sealed class Butterflies : Component
{
    public Image? bt1;
    public Image? bt2;
    public float r = 50;
    public float Alpha;
    public float speed = 1;
}

/// <summary>
/// Flip-book of sprites on the object's sprite renderer, or on its screen-layer image when it has none.
/// Fewer than two frames never play. A looping play rests <see cref="ColdTime"/> seconds on frame 0 after each
/// round; a single play stops on its last frame.
/// </summary>
public sealed class SpriteFrameAnim : Component
{
    public Sprite[] sprite_frames = [];
    /// <summary>Seconds per frame.</summary>
    public float duration = 0.1f;
    public bool is_loop;
    public bool play_onload;
    public bool play_onEnable;
    /// <summary>A looping image takes each frame's own size.</summary>
    public bool setNativeSize;
    public float played_time;
    public bool is_playing;
    /// <summary>The pause after each round of a looping play.</summary>
    public float ColdTime;
    public float _coldTime;
    public SpriteRenderer? spriteRender;
    public Image? _image;
    public bool _isImage;

    bool _warnedTexture;

    int FrameCount => sprite_frames?.Length ?? 0;

    protected override void Start()
    {
        spriteRender = GetComponent<SpriteRenderer>();
        if (spriteRender is null)
        {
            _image = GetComponent<Image>();
            _isImage = true;
        }
        if (play_onload && FrameCount >= 2) Play(is_loop);
    }

    protected override void OnEnable()
    {
        if (!play_onload && play_onEnable && FrameCount >= 2) Play(false);
    }

    public void play_loop()
    {
        if (FrameCount >= 2) Play(true);
    }

    public void play_once()
    {
        if (FrameCount >= 2) Play(false);
    }

    public void stop_anim() => is_playing = false;

    void Play(bool loop)
    {
        is_loop = loop;
        played_time = 0;
        is_playing = true;
    }

    protected override void Update()
    {
        if (!is_playing) return;
        var dt = Time.DeltaTime;
        if (_coldTime > 0)
        {
            _coldTime -= dt;
            return;
        }
        played_time += dt;
        var count = FrameCount;
        if (count == 0)
        {
            is_playing = false;
            return;
        }
        // a frame time of 0 or less shows each round's last frame at once
        var index = duration > 0 ? (int)Math.Min(played_time / duration, int.MaxValue) : count;
        if (is_loop)
        {
            if (index >= count)
            {
                played_time = 0;
                _coldTime = ColdTime;
                index = 0;
            }
            Show(index, setNativeSize);
        }
        else
        {
            if (index >= count)
            {
                played_time = 0;
                is_playing = false;
                return;
            }
            Show(index, false);
        }
    }

    void Show(int index, bool nativeSize)
    {
        var frame = sprite_frames[index];
        if (_isImage)
        {
            if (_image is null) return;
            _image.Sprite = frame;
            if (nativeSize) _image.SetNativeSize();
            return;
        }
        if (spriteRender is null) return;
        if (frame?.Texture is PixelTexture texture) spriteRender.Sprite = texture;
        else if (frame is null) spriteRender.Sprite = null;
        else if (!_warnedTexture)
        {
            _warnedTexture = true;
            Log.Warning($"[SpriteFrameAnim] {SceneObject.Name}: frame {frame.Name} has no pixels a sprite renderer can draw");
        }
    }
}

/// <summary>Plays its particle system at real speed, so it keeps moving while game time is slowed or stopped.</summary>
public sealed class ParticalSystemIgnoreTimeScale : Component
{
    public double lastTime;
    public ParticleSystem? particle;

    protected override void Awake() => particle = GetComponent<ParticleSystem>();

    protected override void Start() => lastTime = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        var now = (double)Time.RealtimeSinceStartup;
        var real = now - lastTime;
        lastTime = now;
        if (particle is null || !particle || !(real > 0)) return;
        // Our systems also step themselves by game time each frame: add only what that leaves out, so the
        // particles run at real speed rather than twice it.
        var extra = (float)real - Time.DeltaTime;
        if (extra > 0) particle.Simulate(extra, withChildren: true, restart: false);
    }
}

/// <summary>On an animator state: switches the animator's root motion when the state is entered or left.</summary>
public sealed class RootMotionBehaviour : StateBehaviour
{
    public bool OnEnter;
    public bool RootMotionOnEnter;
    public bool OnExit;
    public bool RootMotionOnExit;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        if (OnEnter) animator.ApplyRootMotion = RootMotionOnEnter;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        if (OnExit) animator.ApplyRootMotion = RootMotionOnExit;
    }
}

/// <summary>On an animator state: the animated object's colliders are off while it plays.</summary>
public sealed class NoCollidersBehavior : StateBehaviour
{
    public bool enter = true;
    public bool exit = true;
    public Collider[] cap = [];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        cap = animator.GetComponentsInChildren<Collider>();
        if (!enter) return;
        foreach (var c in cap) c.Enabled = false;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        if (!exit) return;
        foreach (var c in cap)
            if (EngineObject.Alive(c)) c.Enabled = true;
    }

    // each animator keeps its own list
    public override StateBehaviour Clone()
    {
        var copy = (NoCollidersBehavior)base.Clone();
        copy.cap = [];
        return copy;
    }
}

/// <summary>A probe: A logs where <see cref="cube"/> sits in the view of <see cref="_3d"/>.</summary>
public sealed class twoD23D : Component
{
    public Camera? _3d;
    public Transform? cube;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.A)) return;
        if (_3d is null || !_3d || cube is null || !cube) return;
        var v = _3d.WorldToViewportPoint(cube.Position);
        Log.Info(FormattableString.Invariant($"({v.X:F2}, {v.Y:F2}, {v.Z:F2})"));
    }
}

/// <summary>Switches an animator's bools by name, one at a time, and draws a death clip.</summary>
public sealed class AnimationControl : Component
{
    public string currentAnimation = "";

    Animator? Animator => GetComponent<Animator>();

    public void SetAnimation(string animationName)
    {
        var animator = Animator;
        if (animator is null) return;
        if (!string.IsNullOrEmpty(currentAnimation)) animator.SetBool(currentAnimation, false);
        animator.SetBool(animationName, true);
        currentAnimation = animationName;
    }

    public void SetDeathAnimation(int numOfClips)
    {
        // no clips to choose from: the first is the only sensible one
        var k = numOfClips > 0 ? Rng.Range(0, numOfClips) : 0;
        Log.Info(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Animator?.SetInteger("Death", k);
    }

    public void SetAnimationIdle()
    {
        if (!string.IsNullOrEmpty(currentAnimation)) Animator?.SetBool(currentAnimation, false);
    }
}

/// <summary>Marks a gift animal; no behaviour.</summary>
public sealed class GiftAnimal : Component { }

/// <summary>Marks an animated prop; no behaviour.</summary>
public sealed class Anim : Component { }

/// <summary>Marks an object that an editor would outline; no behaviour.</summary>
public sealed class GizmoVisualizer : Component { }

/// <summary>Helpers the decoration and ambience components share.</summary>
internal static class Decor
{
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= maxStep || length == 0) return to;
        return maxStep > 0 ? from + d / length * maxStep : from;
    }
}
