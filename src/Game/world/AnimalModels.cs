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

    static readonly Dictionary<(AnimalKind kind, RigPart part), MeshData> DecoMeshes = new();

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
            deco.AddComponent<MeshRenderer>().Mesh = DecoMesh(kind, group.Key, group);
        }

        SetLayer(root.Transform, GameLayers.Animal);
        var (min, max) = RestBounds(root.Transform);
        var box = root.AddComponent<BoxCollider>();
        box.Center = (min + max) * 0.5f;
        box.Size = max - min;
        var model = root.AddComponent<AnimalModel>();
        model.AnimalId = kind.Id;
        model.ModelHeight = max.Y;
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

    static MeshData DecoMesh(AnimalKind kind, RigPart part, IEnumerable<Deco> decos)
    {
        lock (DecoMeshes)
        {
            if (DecoMeshes.TryGetValue((kind, part), out var cached)) return cached;
            var m = new MeshData();
            foreach (var d in decos) m.Append(Primitive(d.Shape, d.Color), Matrix4x4.CreateScale(d.Size) * Matrix4x4.CreateFromQuaternion(d.Rotation) * Matrix4x4.CreateTranslation(d.Position));
            DecoMeshes[(kind, part)] = m;
            return m;
        }
    }

    // Unit primitives, low-poly like the rig.
    static MeshData Primitive(DecoShape shape, Color color) => shape switch
    {
        DecoShape.Box => MeshData.Cube(1f, color),
        DecoShape.Ball => MeshData.Sphere(0.5f, color, 5, 8),
        DecoShape.Rod => MeshData.Cylinder(0.5f, 1f, color, 8),
        DecoShape.Cone => MeshData.Cone(0.5f, 1f, color, 8),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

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
