using System.Numerics;
using System.Runtime.CompilerServices;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;

/// <summary>How an animal stands on the rig's four legs.</summary>
public enum AnimalStance
{
    /// <summary>On all four legs.</summary>
    Four,
    /// <summary>Birds and upright kinds: the front legs are hidden and the back legs stand under the middle of the body.</summary>
    Two,
    /// <summary>Lies on its belly (seals): no legs shown.</summary>
    None,
}

public enum DecoShape { Box, Ball, Rod, Cone }

/// <summary>
/// One extra primitive on a rig part (a beak, a wing, a stripe...), in the part's own space. Size is the full
/// extent along each axis before the rotation; rods and cones run along +Y (a cone's tip at +Y).
/// </summary>
public readonly record struct Deco(RigPart Part, DecoShape Shape, Color Color, Vector3 Position, Vector3 Size, Quaternion Rotation);

/// <summary>One animal kind of the park: its rig measures, its stance and the extra parts that make it recognisable.</summary>
public sealed record AnimalKind(int Id, string Name, AnimalBody Body, AnimalStance Stance, IReadOnlyList<Deco> Decos)
{
    public bool Equals(AnimalKind? other) => other is not null && Id == other.Id && Body == other.Body && Stance == other.Stance && Decos.SequenceEqual(other.Decos);

    public override int GetHashCode() => HashCode.Combine(Id, Body, Stance, Decos.Count);
}

/// <summary>What the game reads of an animal model: its kind and how tall it stands (markers go above it).</summary>
public sealed class AnimalModel : Component
{
    public int AnimalId;

    /// <summary>Ground to the top of the model at rest, in park units (the rig's scale included).</summary>
    public float ModelHeight = 1f;
}

/// <summary>
/// Builds the low-poly animal of every kind and registers its template at "Animals/&lt;id&gt;": the rig with the
/// shared animal controller (poses "sit" and "sleep"), the kind's extra parts, a box collider around the body on
/// the animal layer and an <see cref="AnimalModel"/> with the model height. Meshes are made once per kind.
/// </summary>
public static class AnimalModels
{
    public const string PathPrefix = "Animals/";

    /// <summary>The named bool poses every animal's controller carries.</summary>
    public static readonly string[] Poses = ["sit", "sleep"];

    /// <summary>
    /// How much larger than the rig's own measures an animal stands in the park. The rig makes an animal about a
    /// unit tall; the park's areas are 36 units wide with trees of 2 to 7, and the default view looks down
    /// from 34 units up, so at this scale a calf stands as tall as a bush and a giraffe as a small tree.
    /// </summary>
    public const float ParkScale = 3.5f;

    /// <summary>The child that carries the rig at <see cref="ParkScale"/>; the root stays at scale 1 for whoever places it.</summary>
    public const string ModelChild = "Model";

    public static string PathOf(int animalId) => PathPrefix + animalId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static AnimatorController Controller => AnimalStateMachine.Get(Poses);

    static readonly Dictionary<(AnimalKind kind, RigPart part, bool coarse), MeshData> DecoMeshes = new();
    static readonly Dictionary<AnimalKind, MeshData> CoarseMeshes = new();

    /// <summary>
    /// Heights on screen (fractions of the view's) where an animal changes level. From <see cref="FullDetailHeight"/>
    /// up (a close-up, a zoomed-in view) the full rig; down to <see cref="LightRigHeight"/> (the first lands of the
    /// default view) the same moving rig on fewer segments; down to <see cref="CoarseHeight"/> one coarse mesh of
    /// the whole animal on the body, so it still walks, bobs with its gait and sinks when it sits or sleeps; below, a
    /// speck further than any view of the park goes, nothing.
    /// </summary>
    public const float FullDetailHeight = 0.12f, LightRigHeight = 0.045f, CoarseHeight = 0.004f;

    /// <summary>The name of the child of each rig part that draws it on fewer segments.</summary>
    public const string LightChild = "Light";

    /// <summary>The name of the object under the body that carries the coarse whole-animal mesh.</summary>
    public const string CoarseChild = "Coarse";

    /// <summary>Names the animal layer and registers one template per kind.</summary>
    public static void Register()
    {
        GameLayers.NameLayers();
        foreach (var kind in AnimalKinds.All)
        {
            var k = kind;
            Resources.RegisterTemplate(PathOf(k.Id), () => Build(k));
        }
    }

    /// <summary>Makes one animal of the kind (a prototype while a template is being built).</summary>
    public static SceneObject Build(AnimalKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        foreach (var d in kind.Decos)
            if (!(d.Size.X > 0 && d.Size.Y > 0 && d.Size.Z > 0) || !float.IsFinite(d.Size.X + d.Size.Y + d.Size.Z + d.Position.X + d.Position.Y + d.Position.Z))
                throw new ArgumentException($"animal {kind.Id} ({kind.Name}): an extra part on {d.Part} needs a positive size and a finite place, not {d.Size} at {d.Position}");
        var root = AnimalRig.Build(kind.Body, "Animal" + kind.Id, Controller);
        var animator = root.GetComponent<Animator>()!;
        ScaleRig(root);
        ApplyStance(root, kind);

        foreach (var group in kind.Decos.GroupBy(d => d.Part))
        {
            var part = Find(root.Transform, RigParts.NameOf(group.Key))
                ?? throw new InvalidOperationException($"animal {kind.Id} ({kind.Name}) has extra parts on {group.Key}, which its rig lacks");
            var deco = new SceneObject(RigParts.NameOf(group.Key) + "Deco");
            deco.Transform.SetParent(part, false);
            deco.AddComponent<MeshRenderer>().Mesh = DecoMesh(kind, group.Key, group, coarse: false);
        }

        SetLayer(root.Transform, GameLayers.Animal);
        var (min, max) = RestBounds(root.Transform);
        var box = root.AddComponent<BoxCollider>();
        box.Center = (min + max) * 0.5f;
        box.Size = max - min;
        var model = root.AddComponent<AnimalModel>();
        model.AnimalId = kind.Id;
        model.ModelHeight = max.Y;
        AddDetailLevels(root, kind);
        // The stance moved legs: the animator takes the placement it finds as the rest.
        animator.Rebind();
        return root;
    }

    // The parts move under a scaled child, so the animator's offsets (in the parts' parent space) scale with them,
    // and the collider and height, measured in the root's space, come out in park units.
    static void ScaleRig(SceneObject root)
    {
        var model = new SceneObject(ModelChild);
        var parts = Enumerable.Range(0, root.Transform.ChildCount).Select(root.Transform.GetChild).ToArray();
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalScale = new Vector3(ParkScale);
        foreach (var part in parts) part.SetParent(model.Transform, false);
    }

    static MeshData DecoMesh(AnimalKind kind, RigPart part, IEnumerable<Deco> decos, bool coarse)
    {
        lock (DecoMeshes)
        {
            if (DecoMeshes.TryGetValue((kind, part, coarse), out var cached)) return cached;
            var m = new MeshData();
            foreach (var d in decos)
                m.Append(Primitive(d.Shape, d.Color, MathF.Max(d.Size.X, MathF.Max(d.Size.Y, d.Size.Z)), coarse),
                    Matrix4x4.CreateScale(d.Size) * Matrix4x4.CreateFromQuaternion(d.Rotation) * Matrix4x4.CreateTranslation(d.Position));
            DecoMeshes[(kind, part, coarse)] = m;
            return m;
        }
    }

    /// <summary>Extra parts up to this size (rig units: an animal is about one tall) are eyes, pupils and dots.</summary>
    internal const float TinyDeco = 0.06f, SmallDeco = 0.15f;

    // Unit primitives, low-poly like the rig. The smaller a part, the fewer segments: an eye a few pixels wide looks
    // the same on six as on eight, and the coarse animal only ever shows at a few dozen pixels.
    static MeshData Primitive(DecoShape shape, Color color, float size, bool coarse)
    {
        var tiny = size <= TinyDeco;
        return shape switch
        {
            DecoShape.Box => MeshData.Cube(1f, color),
            DecoShape.Ball when coarse => MeshData.Sphere(0.5f, color, size <= SmallDeco ? 2 : 3, 4),
            DecoShape.Ball => tiny ? MeshData.Sphere(0.5f, color, 3, 6) : size <= SmallDeco ? MeshData.Sphere(0.5f, color, 4, 7) : MeshData.Sphere(0.5f, color, 5, 8),
            DecoShape.Rod => MeshData.Cylinder(0.5f, 1f, color, coarse ? 3 : tiny ? 5 : 8),
            DecoShape.Cone => MeshData.Cone(0.5f, 1f, color, coarse ? 4 : tiny ? 5 : 8),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
    }

    static readonly Dictionary<string, RigPart> PartsByName = Enum.GetValues<RigPart>().ToDictionary(RigParts.NameOf, p => p, StringComparer.Ordinal);

    /// <summary>
    /// Three levels of a level-of-detail group: the rig; the rig on fewer segments (a child on each part, moving
    /// with it); and the coarse mesh: those same parts at rest baked in the body's space with their colours in the
    /// vertices, drawn in one call and carried by the body.
    /// </summary>
    static void AddDetailLevels(SceneObject root, AnimalKind kind)
    {
        var rig = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var body = Find(root.Transform, RigParts.NameOf(RigPart.Body))!;
        var light = new List<MeshRenderer>();
        foreach (var r in rig)
        {
            if (CoarsePartMesh(kind, r) is not { } mesh) continue;
            var o = new SceneObject(LightChild) { Layer = r.SceneObject.Layer };
            o.Transform.SetParent(r.Transform, false);
            var lr = o.AddComponent<MeshRenderer>();
            lr.Mesh = mesh;
            lr.Enabled = r.Enabled;
            light.Add(lr);
        }
        var coarse = new SceneObject(CoarseChild) { Layer = body.SceneObject.Layer };
        coarse.Transform.SetParent(body, false);
        var renderer = coarse.AddComponent<MeshRenderer>();
        renderer.Mesh = CoarseMesh(kind, rig, body);
        var group = root.AddComponent<LODGroup>();
        group.SetLODs([new LOD(FullDetailHeight, rig), new LOD(LightRigHeight, light.ToArray()), new LOD(CoarseHeight, renderer)]);
    }

    // A rig part's or extra parts' mesh on fewer segments, by the renderer's object's name.
    static MeshData? CoarsePartMesh(AnimalKind kind, MeshRenderer r)
    {
        var name = r.SceneObject.Name;
        var deco = name.EndsWith("Deco", StringComparison.Ordinal);
        if (!PartsByName.TryGetValue(deco ? name[..^4] : name, out var part)) return null;
        return deco ? DecoMesh(kind, part, kind.Decos.Where(d => d.Part == part), coarse: true) : AnimalRig.CoarsePartMesh(kind.Body, part);
    }

    static MeshData CoarseMesh(AnimalKind kind, MeshRenderer[] rig, Transform body)
    {
        lock (CoarseMeshes)
        {
            if (CoarseMeshes.TryGetValue(kind, out var cached)) return cached;
            var m = new MeshData();
            var toBody = body.WorldToLocalMatrix;
            foreach (var r in rig)
                if (r.Enabled && CoarsePartMesh(kind, r) is { } mesh) m.Append(mesh, r.Transform.LocalToWorldMatrix * toBody);
            CoarseMeshes[kind] = m;
            return m;
        }
    }

    static void ApplyStance(SceneObject root, AnimalKind kind)
    {
        var b = kind.Body;
        foreach (var leg in new[] { RigPart.LegFrontLeft, RigPart.LegFrontRight, RigPart.LegBackLeft, RigPart.LegBackRight })
        {
            var t = Find(root.Transform, RigParts.NameOf(leg));
            if (t is null) continue;
            var front = leg is RigPart.LegFrontLeft or RigPart.LegFrontRight;
            var p = t.LocalPosition;
            if (kind.Stance == AnimalStance.None || (kind.Stance == AnimalStance.Two && front))
            {
                if (t.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
                continue;
            }
            if (kind.Stance == AnimalStance.Two)
                // Two legs carry the weight under the middle, a little apart.
                t.LocalPosition = new Vector3(MathF.Sign(p.X) * b.BodyWidth * 0.22f, p.Y, 0);
            else if (b.Shape == BodyShape.Round)
                // The rig puts hips at the corners of the body's box; a round body's legs belong under its curve.
                t.LocalPosition = new Vector3(MathF.Sign(p.X) * MathF.Min(MathF.Abs(p.X), b.BodyWidth * 0.27f), p.Y,
                    MathF.Sign(p.Z) * MathF.Min(MathF.Abs(p.Z), b.BodyLength * 0.3f));
        }
    }

    static Transform? Find(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.Name == name) return c;
            if (Find(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>The box around every shown mesh, in the root's space.</summary>
    internal static (Vector3 min, Vector3 max) RestBounds(Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toRoot = root.WorldToLocalMatrix;
        Visit(root);
        return min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);

        void Visit(Transform t)
        {
            if (t.SceneObject.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: { VertexCount: > 0 } mesh })
            {
                var m = t.LocalToWorldMatrix * toRoot;
                foreach (var p in mesh.Positions)
                {
                    var q = Vector3.Transform(p, m);
                    min = Vector3.Min(min, q);
                    max = Vector3.Max(max, q);
                }
            }
            for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        }
    }
}
