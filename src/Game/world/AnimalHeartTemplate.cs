using System.Numerics;
using System.Runtime.CompilerServices;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>
/// The double-love heart template "HeartTip": a pink low-poly heart that shows its front (+Z) to whoever it looks
/// at, a box collider a little larger than it as the tap target, the heart component on its root, and a first
/// child carrying the white gleam on the lobe that shows on the left as the heart faces its viewer.
/// </summary>
public static class AnimalHeartTemplate
{
    /// <summary>Width in world units: about an animal's height, so it reads from the default view.</summary>
    public const float Width = 1.2f;

    static readonly Color Pink = new(1f, 0.38f, 0.58f);
    static readonly Color Gleam = new(1f, 0.92f, 0.95f);
    static MeshData? _heart, _gleam;

#pragma warning disable CA2255 // the heart must be in place before any animal offers one, in every run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook()
    {
        EngineRuntime.Started += _ => Register();
        if (EngineRuntime.Current is not null) Register();
    }

    public static void Register() => Resources.RegisterTemplate(AnimalHeart.TemplatePath, Build);

    static SceneObject Build()
    {
        var root = new SceneObject("HeartTip");
        root.AddComponent<MeshRenderer>().Mesh = _heart ??= HeartMesh();
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.15f, 1.05f, 0.6f) * Width;
        var gleam = new SceneObject("Gleam");
        gleam.Transform.SetParent(root.Transform, false);
        gleam.Transform.LocalPosition = new Vector3(0.24f, 0.2f, 0.16f) * Width;
        gleam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
        gleam.AddComponent<MeshRenderer>().Mesh = _gleam ??= GleamMesh();
        root.AddComponent<AnimalHeart>();
        return root;
    }

    /// <summary>
    /// The heart outline (the classic sine curve) as a flat-shaded solid: front and back each rise to a point in
    /// the middle, joined by a narrow rim; <see cref="Width"/> across, centred on the origin.
    /// </summary>
    public static MeshData HeartMesh()
    {
        const int n = 24;
        var s = Width / 34f;
        var rim = 0.08f * Width;
        var bulge = 0.2f * Width;
        var ring = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = MathF.Tau * i / n;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            ring[i] = new Vector2(x, y + 2f) * s;
        }
        var centre = new Vector2(0, 0.05f * Width);
        var m = new MeshData();
        for (var i = 0; i < n; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % n];
            Facet(m, new Vector3(centre, bulge), new Vector3(a, rim), new Vector3(b, rim), Vector3.UnitZ);
            Facet(m, new Vector3(centre, -bulge), new Vector3(a, -rim), new Vector3(b, -rim), -Vector3.UnitZ);
            var outward = new Vector3(b.Y - a.Y, a.X - b.X, 0);
            Facet(m, new Vector3(a, rim), new Vector3(a, -rim), new Vector3(b, -rim), outward);
            Facet(m, new Vector3(a, rim), new Vector3(b, -rim), new Vector3(b, rim), outward);
        }
        return m;
    }

    // One flat triangle, wound to face the given side.
    static void Facet(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 side)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(normal, side) < 0)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        var i = m.AddVertex(a, normal, Pink);
        m.AddVertex(b, normal, Pink);
        m.AddVertex(c, normal, Pink);
        m.AddTriangle(i, i + 1, i + 2);
    }

    static MeshData GleamMesh() =>
        new MeshData().Append(MeshData.Sphere(0.5f, Gleam, rings: 4, segments: 8), Matrix4x4.CreateScale(0.22f * Width, 0.12f * Width, 0.06f * Width));
}
