using System.Numerics;
using AnimalPark.Engine.Tweening;

namespace AnimalPark.Engine.Animation;

/// <summary>The moving parts of a low-poly animal, found under the animator's object by their names.</summary>
public enum RigPart { Body, Head, LegFrontLeft, LegFrontRight, LegBackLeft, LegBackRight, Tail, EarLeft, EarRight }

public static class RigParts
{
    public const int Count = 9;

    static readonly string[] Names = ["Body", "Head", "LegFL", "LegFR", "LegBL", "LegBR", "Tail", "EarL", "EarR"];

    /// <summary>The object name that carries a part.</summary>
    public static string NameOf(RigPart part) => Names[(int)part];

    public static RigPart? Parse(string name)
    {
        for (var i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return (RigPart)i;
        return null;
    }
}

/// <summary>
/// A part's change from its rest placement: a rotation after the rest rotation and an offset added to the rest
/// position. Offsets are in units of the rig's body height (ground to body pivot), so one clip fits every size.
/// </summary>
public struct PartPose
{
    public Vector3 Offset;
    public Quaternion Rotation;

    public static PartPose Rest => new() { Rotation = Quaternion.Identity };

    public static PartPose Blend(in PartPose a, in PartPose b, float t) => new()
    {
        Offset = Vector3.Lerp(a.Offset, b.Offset, t),
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
    };
}

/// <summary>A clip: a pose of the rig parts for every normalised time from 0 to 1, lasting <see cref="Length"/> seconds.</summary>
public abstract class PoseClip
{
    protected PoseClip(string name, float length)
    {
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"clip {name}: length must be positive");
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>Writes the pose at normalised time t (0..1) over a pose already at rest.</summary>
    public abstract void Sample(float t, Span<PartPose> pose);
}

public delegate void PoseFunction(float t, Span<PartPose> pose);

/// <summary>A clip computed by a function of normalised time.</summary>
public sealed class ProceduralClip(string name, float length, PoseFunction function) : PoseClip(name, length)
{
    public override void Sample(float t, Span<PartPose> pose) => function(t, pose);
}

public enum PoseChannel { RotationX, RotationY, RotationZ, OffsetX, OffsetY, OffsetZ }

/// <summary>A clip of keyed curves over normalised time: Euler degrees and offsets per part and axis.</summary>
public sealed class KeyedClip(string name, float length) : PoseClip(name, length)
{
    const int Channels = 6;
    readonly Curve?[] _curves = new Curve?[RigParts.Count * Channels];

    public KeyedClip SetCurve(RigPart part, PoseChannel channel, Curve curve)
    {
        _curves[(int)part * Channels + (int)channel] = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    public override void Sample(float t, Span<PartPose> pose)
    {
        for (var p = 0; p < RigParts.Count; p++)
        {
            var b = p * Channels;
            bool rot = false, pos = false;
            for (var c = 0; c < 3; c++) rot |= _curves[b + c] is not null;
            for (var c = 3; c < 6; c++) pos |= _curves[b + c] is not null;
            if (rot) pose[p].Rotation = MathUtil.Euler(Eval(b, t), Eval(b + 1, t), Eval(b + 2, t));
            if (pos) pose[p].Offset = new Vector3(Eval(b + 3, t), Eval(b + 4, t), Eval(b + 5, t));
        }
    }

    float Eval(int i, float t) => _curves[i]?.Evaluate(t) ?? 0f;
}

/// <summary>The built-in animal clips: looping idle, walk, run and eat, and held poses.</summary>
public static class AnimalClips
{
    const float Tau = MathF.PI * 2;

    static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
    static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    static ref PartPose P(Span<PartPose> pose, RigPart part) => ref pose[(int)part];

    /// <summary>Breathing, a slow head turn and a lazy tail; the legs stay still.</summary>
    public static readonly PoseClip Idle = new ProceduralClip("idle", 3f, static (t, pose) =>
    {
        // Breathing sinks the body a little and never lifts the feet off the ground.
        P(pose, RigPart.Body).Offset = new Vector3(0, -0.008f * (1 - MathF.Cos(t * Tau)), 0);
        P(pose, RigPart.Head).Rotation = Yaw(8 * MathF.Sin(t * Tau)) * Pitch(3 * MathF.Sin(t * 2 * Tau));
        P(pose, RigPart.Tail).Rotation = Yaw(12 * MathF.Sin(t * 2 * Tau));
        P(pose, RigPart.EarLeft).Rotation = Roll(6 * MathF.Max(0, MathF.Sin(t * 3 * Tau)));
        P(pose, RigPart.EarRight).Rotation = Roll(-6 * MathF.Max(0, MathF.Sin(t * 3 * Tau + 1)));
    });

    public static readonly PoseClip Walk = Gait("walk", 1f, 25f, 4f);

    public static readonly PoseClip Run = Gait("run", 0.5f, 45f, 8f);

    static PoseClip Gait(string name, float length, float swing, float headNod) => new ProceduralClip(name, length, (t, pose) =>
    {
        // Diagonal pairs move together: front left with back right.
        var a = MathF.Sin(t * Tau) * swing;
        P(pose, RigPart.LegFrontLeft).Rotation = Pitch(a);
        P(pose, RigPart.LegBackRight).Rotation = Pitch(a);
        P(pose, RigPart.LegFrontRight).Rotation = Pitch(-a);
        P(pose, RigPart.LegBackLeft).Rotation = Pitch(-a);
        // A swung leg reaches less far down: the body drops by that much (the legs are shorter than the body pivot
        // is high, so the feet sink a little rather than float). This is the gait's bob.
        P(pose, RigPart.Body).Offset = new Vector3(0, -(1 - MathF.Cos(a * MathUtil.Deg2Rad)), 0);
        P(pose, RigPart.Head).Rotation = Pitch(headNod * MathF.Sin(t * 2 * Tau));
        P(pose, RigPart.Tail).Rotation = Yaw(swing * 0.6f * MathF.Sin(t * Tau));
    });

    /// <summary>Head down to the ground, nibbling.</summary>
    public static readonly PoseClip Eat = new ProceduralClip("eat", 1.2f, static (t, pose) =>
    {
        P(pose, RigPart.Head).Rotation = Pitch(65 + 6 * MathF.Sin(t * 2 * Tau));
        P(pose, RigPart.Body).Rotation = Pitch(4);
        P(pose, RigPart.Tail).Rotation = Yaw(10 * MathF.Sin(t * Tau));
        P(pose, RigPart.EarLeft).Rotation = Roll(10);
        P(pose, RigPart.EarRight).Rotation = Roll(-10);
    });

    /// <summary>Sitting on the haunches, front legs straight.</summary>
    public static readonly PoseClip Sit = new ProceduralClip("sit", 1f, static (_, pose) =>
    {
        P(pose, RigPart.Body).Rotation = Pitch(-25);
        P(pose, RigPart.Body).Offset = new Vector3(0, -0.3f, 0);
        P(pose, RigPart.LegFrontLeft).Rotation = Pitch(25);
        P(pose, RigPart.LegFrontRight).Rotation = Pitch(25);
        P(pose, RigPart.LegBackLeft).Rotation = Pitch(-70);
        P(pose, RigPart.LegBackRight).Rotation = Pitch(-70);
        P(pose, RigPart.Head).Rotation = Pitch(20);
        P(pose, RigPart.Tail).Rotation = Pitch(30);
    });

    /// <summary>Lying down with the legs folded and the head low, breathing slowly.</summary>
    public static readonly PoseClip Sleep = new ProceduralClip("sleep", 4f, static (t, pose) =>
    {
        P(pose, RigPart.Body).Offset = new Vector3(0, -0.55f + 0.01f * MathF.Sin(t * Tau), 0);
        P(pose, RigPart.LegFrontLeft).Rotation = Pitch(-80);
        P(pose, RigPart.LegFrontRight).Rotation = Pitch(-80);
        P(pose, RigPart.LegBackLeft).Rotation = Pitch(80);
        P(pose, RigPart.LegBackRight).Rotation = Pitch(80);
        P(pose, RigPart.Head).Rotation = Pitch(35) * Yaw(20);
        P(pose, RigPart.Tail).Rotation = Yaw(50);
        P(pose, RigPart.EarLeft).Rotation = Roll(25);
        P(pose, RigPart.EarRight).Rotation = Roll(-25);
    });

    /// <summary>Fallen on its left side.</summary>
    public static readonly PoseClip Dead = Fallen("dead", 1f);

    /// <summary>Fallen on its right side.</summary>
    public static readonly PoseClip DeadOther = Fallen("dead other", -1f);

    static PoseClip Fallen(string name, float side) => new ProceduralClip(name, 1f, (_, pose) =>
    {
        P(pose, RigPart.Body).Rotation = Roll(88 * side);
        P(pose, RigPart.Body).Offset = new Vector3(0, -0.55f, 0);
        P(pose, RigPart.LegFrontLeft).Rotation = Pitch(-15);
        P(pose, RigPart.LegFrontRight).Rotation = Pitch(-20);
        P(pose, RigPart.LegBackLeft).Rotation = Pitch(15);
        P(pose, RigPart.LegBackRight).Rotation = Pitch(20);
        P(pose, RigPart.Head).Rotation = Pitch(-10);
    });

    static readonly Dictionary<string, PoseClip> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["idle"] = Idle, ["walk"] = Walk, ["run"] = Run, ["eat"] = Eat,
        ["sit"] = Sit, ["sleep"] = Sleep, ["dead"] = Dead, ["dead other"] = DeadOther,
    };

    /// <summary>A built-in clip by name ("idle", "walk", "run", "eat", "sit", "sleep", "dead", "dead other"), or null.</summary>
    public static PoseClip? Named(string name) => ByName.GetValueOrDefault(name);

    public static IReadOnlyCollection<string> Names => ByName.Keys;
}
