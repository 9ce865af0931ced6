using System.Numerics;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Effects;

/// <summary>Where new particles start and which way they fly (in the system's local axes).</summary>
public enum ParticleShape
{
    /// <summary>From the origin in every direction.</summary>
    Point,
    /// <summary>From inside a ball of <see cref="ParticleSystem.Radius"/>, outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> across local Z, along +Z spreading up to <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, along +Z.</summary>
    Box,
}

/// <summary>Whether live particles move with their system's object (local) or stay where they were born (world).</summary>
public enum ParticleSpace { Local, World }

public enum ParticleBlend
{
    /// <summary>Ordinary transparency, drawn back to front.</summary>
    Alpha,
    /// <summary>Adds light: glows, sparks.</summary>
    Additive,
}

/// <summary>What happens once the system has stopped and its last particle died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>The system's scene object destroys itself (one-shot effects).</summary>
    Destroy,
}

/// <summary>Particles emitted at once when a cycle reaches the given time.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A value drawn uniformly between two bounds each time a particle is born; one bound for a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A constant draws nothing from the random source.</summary>
    public float Sample() => Max <= Min ? Min : Rng.Range(Min, Max);
}

/// <summary>A colour drawn between two colours each time a particle is born; one colour for a constant.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color color) => new(color, color);

    public Color Sample() => A == B ? A : Color.Lerp(A, B, Rng.Value);
}

/// <summary>One live particle as it looks now: world position and velocity, size and colour after the over-lifetime settings.</summary>
public readonly record struct ParticleState(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color);

/// <summary>
/// Emits, moves and ages camera-facing particles. Settings are plain fields (copied with templates);
/// the run state is not. It advances in every update by the scaled frame time, or by <see cref="Simulate"/>.
/// Particles live in an array allocated when the system first plays (grown only while it needs more, up to
/// <see cref="MaxParticles"/>), so a playing effect allocates nothing per frame. Random draws come from
/// <see cref="Rng"/>, or from a generator of the system's own with <see cref="OwnRandom"/>.
/// </summary>
public sealed class ParticleSystem : Component, ISortedRenderer
{
    /// <summary>Downward acceleration of a gravity modifier of 1, in units per second squared.</summary>
    public const float StandardGravity = 9.81f;

    /// <summary>A shorter cycle than this is taken as this (a zero cycle would loop forever within one step).</summary>
    public const float MinDuration = 0.01f;

    static readonly List<ParticleSystem> Live = new();

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    // ----- main -----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    /// <summary>Starts another cycle when one ends; otherwise the system stops emitting after one.</summary>
    public bool Looping = true;
    /// <summary>Plays when the object becomes active.</summary>
    public bool PlayOnAwake = true;
    public FloatRange StartLifetime = 5f;
    public FloatRange StartSpeed = 5f;
    /// <summary>Side of a particle's quad in world units.</summary>
    public FloatRange StartSize = 1f;
    public ColorRange StartColor = Color.White;
    /// <summary>Share of <see cref="StandardGravity"/> pulling the particles down (world down, also in local space).</summary>
    public float GravityModifier;
    public ParticleSpace SimulationSpace = ParticleSpace.Local;
    public ParticleStopAction StopAction = ParticleStopAction.None;
    int _maxParticles = 1000;

    // ----- emission -----

    /// <summary>Particles per second while a cycle runs.</summary>
    public float RateOverTime = 10f;
    /// <summary>Bursts of each cycle, at times from its start.</summary>
    public ParticleBurst[] Bursts = [];

    // ----- shape -----

    public ParticleShape Shape = ParticleShape.Cone;
    public float Radius = 1f;
    /// <summary>Degrees off the cone's axis at the rim of its disc.</summary>
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;

    // ----- over lifetime (evaluated at age / lifetime, 0 to 1) -----

    /// <summary>Multiplies each particle's start colour; null keeps it.</summary>
    public Gradient? ColorOverLifetime;
    /// <summary>Multiplies each particle's start size; null keeps it.</summary>
    public Curve? SizeOverLifetime;

    // ----- drawing -----

    public ParticleBlend Blend = ParticleBlend.Alpha;
    /// <summary>What each quad shows; null for a soft round dot.</summary>
    public PixelTexture? Texture;
    /// <summary>Systems draw by sorting layer, then by this order (then as they were enabled).</summary>
    public int SortingOrder;
    public string SortingLayerName = "Default";

    int ISortedRenderer.SortingOrder { get => SortingOrder; set => SortingOrder = value; }
    string ISortedRenderer.SortingLayerName { get => SortingLayerName; set => SortingLayerName = value; }

    /// <summary>
    /// Draws from a generator of its own rather than the shared <see cref="Rng"/>: for ambient effects that emit
    /// all the time, which must not take draws the game's logic (or a test's scripted draws) count on.
    /// </summary>
    public bool OwnRandom;

    // ----- run state -----

    [NotCloned] Particle[] _particles = [];
    [NotCloned] int _count;
    [NotCloned] double _time;
    [NotCloned] double _emitCarry;
    [NotCloned] bool _playing;
    [NotCloned] bool _played;
    [NotCloned] bool _stopActionDone;
    [NotCloned] Random? _random;

    /// <summary>The most particles alive at once; more are not born while it is reached.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    /// <summary>A cycle is running (emitting). False after <see cref="Stop"/> and after a one-shot cycle ends.</summary>
    public bool IsPlaying => _playing;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)_time;

    internal static IReadOnlyList<ParticleSystem> All => Live;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // ----- lifecycle -----

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        if (PlayOnAwake) PlayOne();
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);

    protected internal override void Update() => Advance(AnimalPark.Engine.Time.DeltaTime);

    internal static void ResetAll() => Live.Clear();

    // ----- control -----

    /// <summary>Starts a cycle from time 0 (live particles stay); nothing when already playing.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) ForEachInTree(this, static p => p.PlayOne());
        else PlayOne();
    }

    /// <summary>Stops emitting; live particles play out their lifetime. With clear they vanish at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) ForEachInTree(this, clear ? static p => p.StopOne(true) : static p => p.StopOne(false));
        else StopOne(clear);
    }

    /// <summary>Removes every live particle; a playing system keeps emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForEachInTree(this, static p => p._count = 0);
        else _count = 0;
    }

    /// <summary>
    /// Advances by dt seconds now, as an update would (emitting only while playing). With restart the
    /// particles are cleared and a cycle starts from time 0 first. Large steps are exact: particles born
    /// within the step are aged from their birth time.
    /// </summary>
    public void Simulate(float dt, bool withChildren = true, bool restart = false)
    {
        if (!withChildren)
        {
            SimulateOne(dt, restart);
            return;
        }
        // no delegate captures dt: this runs every frame for effects that ignore the time scale
        SimulateTree(Transform, dt, restart);
    }

    /// <summary>Playing or still showing particles (with children: any system in the tree). Not <see cref="EngineObject.IsAlive"/>, which says the component is not destroyed.</summary>
    public bool IsEffectAlive(bool withChildren = true) => withChildren ? TreeAlive(Transform) : SelfAlive;

    bool SelfAlive => _playing || _count > 0;

    /// <summary>Copies the live particles as they look now into the span; returns how many were copied.</summary>
    public int GetParticles(Span<ParticleState> into)
    {
        var n = Math.Min(into.Length, _count);
        var world = SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            var local = SimulationSpace == ParticleSpace.Local;
            var pos = local ? Vector3.Transform(p.Position, world) : p.Position;
            var velocity = local ? Vector3.TransformNormal(p.Velocity, world) : p.Velocity;
            into[i] = new ParticleState(pos, velocity, p.Age, p.Lifetime, SizeOf(in p), ColorOf(in p));
        }
        return n;
    }

    /// <summary>A particle's size now: start size times the size curve at its share of its lifetime.</summary>
    internal float SizeOf(in Particle p) =>
        SizeOverLifetime is { } curve ? p.Size * curve.Evaluate(p.Age / p.Lifetime) : p.Size;

    internal Color ColorOf(in Particle p)
    {
        if (ColorOverLifetime is not { } gradient) return p.Color;
        var g = gradient.Evaluate(p.Age / p.Lifetime);
        return new Color(p.Color.R * g.R, p.Color.G * g.G, p.Color.B * g.B, p.Color.A * g.A);
    }

    void PlayOne()
    {
        if (_playing) return;
        _playing = true;
        _played = true;
        _stopActionDone = false;
        _time = 0;
        _emitCarry = 0;
        EnsureCapacity(EstimatedNeed());
    }

    void StopOne(bool clear)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    void SimulateOne(float dt, bool restart)
    {
        if (restart)
        {
            _count = 0;
            _playing = false;
            PlayOne();
        }
        Advance(dt);
    }

    // Tree walks index the lists: an interface enumerator would allocate on every call.

    static void SimulateTree(Transform t, float dt, bool restart)
    {
        var components = t.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem p && !p.DestroyedFlag) p.SimulateOne(dt, restart);
        foreach (var child in t.ChildList) SimulateTree(child, dt, restart);
    }

    static bool TreeAlive(Transform t)
    {
        var components = t.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem { DestroyedFlag: false, SelfAlive: true }) return true;
        foreach (var child in t.ChildList)
            if (TreeAlive(child)) return true;
        return false;
    }

    static void ForEachInTree(ParticleSystem root, Action<ParticleSystem> act) => Walk(root.Transform, act);

    static void Walk(Transform t, Action<ParticleSystem> act)
    {
        var components = t.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem p && !p.DestroyedFlag) act(p);
        foreach (var child in t.ChildList) Walk(child, act);
    }

    // ----- simulation -----

    void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        if (dt > 0)
        {
            var gravity = GravityInSimulationSpace();
            AgeLiving(dt, gravity);
            if (_playing) Emit(dt, gravity);
        }
        if (StopAction == ParticleStopAction.Destroy) CheckDone();
    }

    Vector3 GravityInSimulationSpace()
    {
        if (GravityModifier == 0) return Vector3.Zero;
        var g = new Vector3(0, -StandardGravity * GravityModifier, 0);
        return SimulationSpace == ParticleSpace.World ? g : Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
    }

    void AgeLiving(float dt, Vector3 gravity)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // order does not matter: drawing sorts
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Position += p.Velocity * dt + gravity * (0.5f * dt * dt);
            p.Velocity += gravity * dt;
        }
    }

    void Emit(float dt, Vector3 gravity)
    {
        var duration = (double)MathF.Max(Duration, MinDuration);
        double remaining = dt;
        if (Looping)
        {
            // particles born more than a lifetime and a cycle before the step's end are dead by then
            var keep = MathF.Max(StartLifetime.Min, StartLifetime.Max) + duration;
            if (remaining > keep)
            {
                var skip = remaining - keep;
                _time = (_time + skip) % duration;
                remaining = keep;
            }
        }
        var emitFrom = SimulationSpace == ParticleSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var turn = SimulationSpace == ParticleSpace.World ? Transform.Rotation : Quaternion.Identity;
        var rate = (double)RateOverTime;
        for (var guard = 0; remaining > 0 && _playing && guard < 100_000; guard++)
        {
            if (_time >= duration)
            {
                if (!EndCycle()) break;
                continue;
            }
            var start = _time;
            var end = Math.Min(duration, start + remaining);
            var after = remaining - (end - start); // step time left once this stretch of the cycle is done

            if (rate > 0 && float.IsFinite(RateOverTime))
            {
                var before = _emitCarry;
                _emitCarry += rate * (end - start);
                // a hair of tolerance: 60 steps of 1/60 s at 10 a second are 10 particles, not 9
                var n = (int)Math.Min(Math.Floor(_emitCarry + 1e-6), int.MaxValue);
                for (var k = 1; k <= n; k++)
                {
                    var born = start + (k - before) / rate;
                    Spawn((float)(end - Math.Min(born, end) + after), gravity, in emitFrom, turn);
                }
                _emitCarry = Math.Max(0, _emitCarry - n);
            }
            foreach (var b in Bursts ?? [])
            {
                var at = Math.Max(0, (double)b.Time);
                if (at < start || at >= end) continue;
                for (var k = 0; k < b.Count; k++) Spawn((float)(end - at + after), gravity, in emitFrom, turn);
            }

            remaining = after;
            _time = end;
            if (_time >= duration && !EndCycle()) break;
        }
    }

    /// <summary>At the end of a cycle: true when another begins.</summary>
    bool EndCycle()
    {
        if (Looping)
        {
            _time = 0;
            return true;
        }
        _time = MathF.Max(Duration, MinDuration);
        _playing = false;
        return false;
    }

    void Spawn(float age, Vector3 gravity, in Matrix4x4 emitFrom, Quaternion turn)
    {
        if (_count >= _maxParticles) return;
        var lifetime = Draw(StartLifetime);
        if (!(lifetime > 0) || age >= lifetime) return;
        var (pos, dir) = ShapePoint();
        var velocity = dir * Draw(StartSpeed);
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Vector3.Transform(pos, emitFrom);
            velocity = Vector3.Transform(velocity, turn);
        }
        if (_count >= _particles.Length) EnsureCapacity(_count + 1);
        ref var p = ref _particles[_count++];
        p.Lifetime = lifetime;
        p.Age = age;
        p.Position = pos + velocity * age + gravity * (0.5f * age * age);
        p.Velocity = velocity + gravity * age;
        p.Size = Draw(StartSize);
        p.Color = StartColor.A == StartColor.B ? StartColor.A : Color.Lerp(StartColor.A, StartColor.B, Value);
    }

    float Range(float min, float max)
    {
        if (!OwnRandom) return Rng.Range(min, max);
        if (max <= min) return min;
        _random ??= new Random();
        return Math.Min(max, min + (max - min) * (float)_random.NextDouble());
    }

    float Value => Range(0f, 1f);

    float Draw(FloatRange r) => r.Max <= r.Min ? r.Min : Range(r.Min, r.Max);

    (Vector3 pos, Vector3 dir) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Point:
                return (Vector3.Zero, RandomDirection());
            case ParticleShape.Sphere:
            {
                var dir = RandomDirection();
                return (dir * (Radius * MathF.Cbrt(Value)), dir);
            }
            case ParticleShape.Box:
                return (new Vector3(Range(-0.5f, 0.5f) * BoxSize.X, Range(-0.5f, 0.5f) * BoxSize.Y, Range(-0.5f, 0.5f) * BoxSize.Z),
                    Vector3.UnitZ);
            default:
            {
                var angle = Range(0f, 2 * MathF.PI);
                var maxTilt = Math.Clamp(ConeAngle, 0, 90) * MathF.PI / 180f;
                float r, tilt;
                if (Radius > 0)
                {
                    // the farther out on the disc, the more the particle leans outward
                    var share = MathF.Sqrt(Value);
                    r = Radius * share;
                    tilt = maxTilt * share;
                }
                else
                {
                    r = 0;
                    // uniform over the cap around the axis
                    var cos = 1 - Value * (1 - MathF.Cos(maxTilt));
                    tilt = MathF.Acos(cos);
                }
                var (sin, cosA) = MathF.SinCos(angle);
                var pos = new Vector3(r * cosA, r * sin, 0);
                var st = MathF.Sin(tilt);
                return (pos, new Vector3(st * cosA, st * sin, MathF.Cos(tilt)));
            }
        }
    }

    Vector3 RandomDirection()
    {
        var z = Range(-1f, 1f);
        var angle = Range(0f, 2 * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(r * cos, r * sin, z);
    }

    int EstimatedNeed()
    {
        var life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        double need = 1;
        if (float.IsFinite(RateOverTime) && RateOverTime > 0 && float.IsFinite(life)) need += Math.Ceiling(RateOverTime * life);
        foreach (var b in Bursts ?? []) need += Math.Max(0, b.Count);
        return (int)Math.Min(need, _maxParticles);
    }

    void EnsureCapacity(int need)
    {
        need = Math.Min(need, _maxParticles);
        if (need <= _particles.Length) return;
        var size = Math.Min(_maxParticles, Math.Max(need, _particles.Length * 2));
        Array.Resize(ref _particles, size);
    }

    void CheckDone()
    {
        if (_stopActionDone || !_played || _playing || _count > 0) return;
        // the whole effect goes at once: child systems stop emitting and finish first
        if (TreeAlive(Transform))
        {
            Stop(withChildren: true);
            return;
        }
        _stopActionDone = true;
        Destroy(SceneObject);
    }
}
