using System.Numerics;
using AnimalPark.Engine.Rendering;

namespace AnimalPark.Engine.Animation;

public enum BodyShape { Box, Round }
public enum EarKind { None, Pointed, Round, Long, Floppy }
public enum TailKind { None, Stub, Long, Bushy }

/// <summary>
/// The measures of a low-poly four-legged animal, in metres. A record, so equal descriptions share their meshes;
/// a table of these describes every kind in the park.
/// </summary>
public sealed record AnimalBody
{
    public BodyShape Shape { get; init; } = BodyShape.Box;
    public float BodyLength { get; init; } = 0.9f;
    public float BodyWidth { get; init; } = 0.5f;
    public float BodyHeight { get; init; } = 0.45f;
    public float LegLength { get; init; } = 0.4f;
    public float LegThickness { get; init; } = 0.12f;
    /// <summary>From the shoulders to the head; 0 puts the head on the body.</summary>
    public float NeckLength { get; init; } = 0.2f;
    /// <summary>Forward tilt of the neck from upright, in degrees.</summary>
    public float NeckTilt { get; init; } = 35f;
    public float HeadSize { get; init; } = 0.32f;
    public float SnoutLength { get; init; } = 0.12f;
    public EarKind Ears { get; init; } = EarKind.Pointed;
    public float EarSize { get; init; } = 0.12f;
    public TailKind Tail { get; init; } = TailKind.Stub;
    public float TailLength { get; init; } = 0.25f;
    public Color BodyColor { get; init; } = new(0.82f, 0.62f, 0.4f);
    public Color LegColor { get; init; } = new(0.7f, 0.5f, 0.32f);
    public Color HeadColor { get; init; } = new(0.85f, 0.66f, 0.44f);
    /// <summary>Snout, belly and inner ears.</summary>
    public Color AccentColor { get; init; } = new(0.96f, 0.9f, 0.8f);

    /// <summary>Ground to the body's centre (the body pivot).</summary>
    public float BodyCentreHeight => LegLength + BodyHeight * 0.35f;

    /// <summary>Neck direction in the head part's space.</summary>
    internal Vector3 NeckDirection
    {
        get
        {
            var a = NeckTilt * MathUtil.Deg2Rad;
            return new Vector3(0, MathF.Cos(a), MathF.Sin(a));
        }
    }

    internal Vector3 HeadPivot => new(0, BodyHeight * 0.3f, BodyLength * 0.5f - HeadSize * 0.25f);

    internal Vector3 HeadCentre => NeckDirection * NeckLength + new Vector3(0, HeadSize * 0.2f, HeadSize * 0.25f);

    /// <summary>Ground to the top of the head at rest (roughly where a marker above the animal belongs).</summary>
    public float ModelHeight => BodyCentreHeight + HeadPivot.Y + HeadCentre.Y + HeadSize * 0.5f + (Ears is EarKind.None or EarKind.Floppy ? 0 : EarSize);

    /// <summary>A clear error for measures that cannot make an animal.</summary>
    public void Validate()
    {
        Check(BodyLength, nameof(BodyLength)); Check(BodyWidth, nameof(BodyWidth)); Check(BodyHeight, nameof(BodyHeight));
        Check(LegLength, nameof(LegLength)); Check(LegThickness, nameof(LegThickness)); Check(HeadSize, nameof(HeadSize));
        CheckOrZero(NeckLength, nameof(NeckLength)); CheckOrZero(SnoutLength, nameof(SnoutLength));
        CheckOrZero(EarSize, nameof(EarSize)); CheckOrZero(TailLength, nameof(TailLength));
        if (!float.IsFinite(NeckTilt)) throw new ArgumentException("animal NeckTilt must be finite");

        static void Check(float v, string name)
        {
            if (!(v > 0) || !float.IsFinite(v)) throw new ArgumentException($"animal {name} must be a positive size, not {v}");
        }

        static void CheckOrZero(float v, string name)
        {
            if (!(v >= 0) || !float.IsFinite(v)) throw new ArgumentException($"animal {name} must be zero or more, not {v}");
        }
    }
}

/// <summary>
/// Builds a rigged low-poly animal from primitives: a root at ground level (facing +Z) holding the animator, a
/// "Body", and under it four legs pivoting at the hips, a "Head" pivoting at the shoulders (neck included) with
/// its ears, and a "Tail". Meshes are shared between animals built from equal measures.
/// </summary>
public static class AnimalRig
{
    const int Seg = 8;
    static readonly Color Eye = new(0.08f, 0.07f, 0.07f);

    sealed record Meshes(MeshData Body, MeshData Leg, MeshData Head, MeshData? EarLeft, MeshData? EarRight, MeshData? Tail);

    static readonly Dictionary<AnimalBody, Meshes> Cache = new();
    static readonly Dictionary<AnimalBody, Meshes> CoarseCache = new();

    /// <summary>
    /// Makes the animal (a live object, or a prototype while a template is being built). The animator gets the
    /// given controller, or the shared animal controller when none is given; no animator when addAnimator is false.
    /// </summary>
    public static SceneObject Build(AnimalBody body, string name = "Animal", AnimatorController? controller = null, bool addAnimator = true)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Validate();
        var m = MeshesFor(body);
        var root = new SceneObject(name);

        var bodyPart = Part(root.Transform, RigPart.Body, new Vector3(0, body.BodyCentreHeight, 0), m.Body);
        float hipX = body.BodyWidth * 0.5f - body.LegThickness * 0.6f;
        float hipZ = body.BodyLength * 0.5f - body.LegThickness * 0.8f;
        float hipY = -body.BodyHeight * 0.35f;
        Part(bodyPart, RigPart.LegFrontLeft, new Vector3(-hipX, hipY, hipZ), m.Leg);
        Part(bodyPart, RigPart.LegFrontRight, new Vector3(hipX, hipY, hipZ), m.Leg);
        Part(bodyPart, RigPart.LegBackLeft, new Vector3(-hipX, hipY, -hipZ), m.Leg);
        Part(bodyPart, RigPart.LegBackRight, new Vector3(hipX, hipY, -hipZ), m.Leg);

        var head = Part(bodyPart, RigPart.Head, body.HeadPivot, m.Head);
        var earRoot = body.HeadCentre + new Vector3(0, body.HeadSize * 0.4f, -body.HeadSize * 0.05f);
        var earX = body.HeadSize * 0.3f;
        if (m.EarLeft is not null) Part(head, RigPart.EarLeft, earRoot + new Vector3(-earX, 0, 0), m.EarLeft);
        if (m.EarRight is not null) Part(head, RigPart.EarRight, earRoot + new Vector3(earX, 0, 0), m.EarRight);
        if (m.Tail is not null) Part(bodyPart, RigPart.Tail, new Vector3(0, body.BodyHeight * 0.2f, -body.BodyLength * 0.5f), m.Tail);

        if (addAnimator) root.AddComponent<Animator>().Controller = controller ?? AnimalStateMachine.Get();
        return root;
    }

    static Transform Part(Transform parent, RigPart part, Vector3 position, MeshData mesh)
    {
        var o = new SceneObject(RigParts.NameOf(part));
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o.Transform;
    }

    static Meshes MeshesFor(AnimalBody b, bool coarse = false)
    {
        lock (Cache)
        {
            var cache = coarse ? CoarseCache : Cache;
            if (!cache.TryGetValue(b, out var m)) cache[b] = m = Make(b, coarse);
            return m;
        }
    }

    /// <summary>
    /// The mesh of one part with fewer segments, in the part's own space as <see cref="Build"/> places it (null for a
    /// part the measures give no mesh): what a whole animal seen from afar is baked from.
    /// </summary>
    public static MeshData? CoarsePartMesh(AnimalBody body, RigPart part)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Validate();
        var m = MeshesFor(body, coarse: true);
        return part switch
        {
            RigPart.Body => m.Body,
            RigPart.Head => m.Head,
            RigPart.EarLeft => m.EarLeft,
            RigPart.EarRight => m.EarRight,
            RigPart.Tail => m.Tail,
            RigPart.LegFrontLeft or RigPart.LegFrontRight or RigPart.LegBackLeft or RigPart.LegBackRight => m.Leg,
            _ => null,
        };
    }

    static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);
    static Matrix4x4 Scaled(Vector3 s, Vector3 p) => Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p);

    // Coarse meshes keep every piece and colour, with round things on fewer segments.
    static Meshes Make(AnimalBody b, bool coarse)
    {
        int seg = coarse ? 6 : Seg, rings = coarse ? 4 : 5;
        var size = new Vector3(b.BodyWidth, b.BodyHeight, b.BodyLength);
        var body = new MeshData();
        if (b.Shape == BodyShape.Round) body.Append(MeshData.Sphere(0.5f, b.BodyColor, rings, seg), Scaled(size, Vector3.Zero));
        else body.Append(MeshData.Cube(size, b.BodyColor), Matrix4x4.Identity);
        // A paler belly, just below the body.
        if (b.Shape == BodyShape.Round)
            body.Append(MeshData.Sphere(0.5f, b.AccentColor, rings, seg), Scaled(size * new Vector3(0.8f, 0.75f, 0.85f), new Vector3(0, -b.BodyHeight * 0.15f, 0)));
        else
            body.Append(MeshData.Cube(new Vector3(b.BodyWidth * 0.7f, b.BodyHeight * 0.1f, b.BodyLength * 0.7f), b.AccentColor),
                At(new Vector3(0, -b.BodyHeight * 0.47f, 0)));

        // Legs hang from the hip pivot down to the ground, with a darker hoof.
        var leg = new MeshData();
        var legTop = b.BodyHeight * 0.1f;
        var legSpan = b.LegLength + legTop;
        leg.Append(MeshData.Cylinder(b.LegThickness * 0.5f, legSpan, b.LegColor, coarse ? 3 : Seg), At(new Vector3(0, legTop - legSpan * 0.5f, 0)));
        leg.Append(MeshData.Cylinder(b.LegThickness * 0.55f, b.LegThickness * 0.5f, Shade(b.LegColor, 0.55f), coarse ? 3 : Seg),
            At(new Vector3(0, -b.LegLength + b.LegThickness * 0.25f, 0)));

        var head = new MeshData();
        var neckDir = b.NeckDirection;
        if (b.NeckLength > 0)
        {
            var tilt = Matrix4x4.CreateRotationX(b.NeckTilt * MathUtil.Deg2Rad);
            head.Append(MeshData.Cylinder(b.HeadSize * 0.3f, b.NeckLength + b.HeadSize * 0.3f, b.BodyColor, coarse ? 4 : Seg),
                tilt * At(neckDir * (b.NeckLength * 0.5f)));
        }
        var hc = b.HeadCentre;
        var hs = b.HeadSize;
        if (b.Shape == BodyShape.Round) head.Append(MeshData.Sphere(0.5f, b.HeadColor, rings, seg), Scaled(new Vector3(hs), hc));
        else head.Append(MeshData.Cube(new Vector3(hs * 0.9f, hs, hs), b.HeadColor), At(hc));
        if (b.SnoutLength > 0)
            head.Append(MeshData.Cube(new Vector3(hs * 0.55f, hs * 0.45f, b.SnoutLength), b.AccentColor),
                At(hc + new Vector3(0, -hs * 0.18f, hs * 0.5f + b.SnoutLength * 0.5f - hs * 0.05f)));
        foreach (var side in new[] { -1f, 1f })
            head.Append(MeshData.Sphere(hs * 0.07f, Eye, coarse ? 2 : 3, coarse ? 4 : 6), At(hc + new Vector3(side * hs * 0.33f, hs * 0.15f, hs * 0.42f)));

        return new Meshes(body, leg, head, Ear(b, -1, coarse), Ear(b, 1, coarse), TailMesh(b, coarse));
    }

    static MeshData? Ear(AnimalBody b, float side, bool coarse)
    {
        var e = b.EarSize;
        if (b.Ears == EarKind.None || e <= 0) return null;
        var m = new MeshData();
        switch (b.Ears)
        {
            case EarKind.Pointed:
                m.Append(MeshData.Cone(e * 0.45f, e, b.HeadColor, 4), Matrix4x4.CreateRotationZ(-side * 0.25f) * At(new Vector3(0, e * 0.45f, 0)));
                break;
            case EarKind.Round:
                m.Append(MeshData.Sphere(0.5f, b.HeadColor, coarse ? 2 : 4, coarse ? 5 : 6), Scaled(new Vector3(e, e, e * 0.35f), new Vector3(0, e * 0.3f, 0)));
                break;
            case EarKind.Long:
                m.Append(MeshData.Capsule(e * 0.22f, e * 1.8f, b.HeadColor, coarse ? 4 : 6, coarse ? 1 : 2), Scaled(new Vector3(1, 1, 0.5f), new Vector3(0, e * 0.85f, 0)));
                m.Append(MeshData.Capsule(e * 0.12f, e * 1.4f, b.AccentColor, coarse ? 4 : 6, coarse ? 1 : 2), Scaled(new Vector3(1, 1, 0.5f), new Vector3(0, e * 0.85f, e * 0.06f)));
                break;
            case EarKind.Floppy:
                m.Append(MeshData.Cube(new Vector3(e * 0.2f, e * 1.1f, e * 0.6f), Shade(b.HeadColor, 0.8f)),
                    At(new Vector3(side * (b.HeadSize * 0.18f + e * 0.1f), -e * 0.45f, 0)));
                break;
        }
        return m;
    }

    static MeshData? TailMesh(AnimalBody b, bool coarse)
    {
        var l = b.TailLength;
        if (b.Tail == TailKind.None || l <= 0) return null;
        var m = new MeshData();
        // Tails leave the rump backwards (-Z), drooping a little.
        var droop = Matrix4x4.CreateRotationX(-MathF.PI / 2 - 0.5f);
        var dir = Vector3.TransformNormal(Vector3.UnitY, droop);
        switch (b.Tail)
        {
            case TailKind.Stub:
                m.Append(MeshData.Sphere(l * 0.3f, b.AccentColor, coarse ? 2 : 4, coarse ? 4 : 6), At(dir * l * 0.15f));
                break;
            case TailKind.Long:
                m.Append(MeshData.Cylinder(b.LegThickness * 0.2f, l, b.BodyColor, coarse ? 4 : 6), droop * At(dir * l * 0.5f));
                m.Append(MeshData.Sphere(b.LegThickness * 0.3f, Shade(b.BodyColor, 0.6f), coarse ? 2 : 3, coarse ? 4 : 6), At(dir * l));
                break;
            case TailKind.Bushy:
                m.Append(MeshData.Capsule(l * 0.22f, l, b.BodyColor, coarse ? 4 : 6, coarse ? 1 : 2), droop * At(dir * l * 0.5f));
                break;
        }
        return m;
    }

    static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
