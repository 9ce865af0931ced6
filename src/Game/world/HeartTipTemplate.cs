using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>
/// The look of the double-love heart "HeartTip": a plump faceted pink heart facing its +Z (the heart turns that
/// side to the camera), a box collider as its tap target, and a first child with the white shine on its left lobe.
/// Its root carries the heart's behaviour, <see cref="AnimalHeart"/>.
/// </summary>
public static class HeartTipTemplate
{
    public const string Path = "HeartTip";

    /// <summary>Metres across: about an animal's height, so it reads from the default view.</summary>
    public const float Width = 1.1f;

    static readonly Color Pink = new(1f, 0.36f, 0.56f);
    static readonly Color Shine = new(1f, 0.9f, 0.94f);

    /// <summary>Adds more to the template's root when the template is built (after the heart's own behaviour).</summary>
    public static Action<SceneObject>? AddBehaviour { get; set; }

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    static SceneObject Build()
    {
        var root = new SceneObject("HeartTip");
        root.AddComponent<MeshRenderer>().Mesh = HeartMesh();
        var box = root.AddComponent<BoxCollider>();
        box.Center = Vector3.Zero;
        // a little larger than the heart: an easy tap
        box.Size = new Vector3(1.1f, 1f, 0.5f) * Width;
        var shine = new SceneObject("Shine");
        shine.Transform.SetParent(root.Transform, false);
        shine.AddComponent<MeshRenderer>().Mesh = ShineMesh();
        root.AddComponent<AnimalHeart>();
        AddBehaviour?.Invoke(root);
        return root;
    }

    /// <summary>
    /// A faceted heart: the classic heart outline, its front and back each raised to a low point in the middle,
    /// joined by a flat rim; <see cref="Width"/> wide, nine tenths of that high, centred on the origin.
    /// </summary>
    public static MeshData HeartMesh()
    {
        const int points = 28;
        const float scale = Width / 32f, rim = 0.09f * Width, dome = 0.22f * Width;
        var outline = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var t = 2 * MathF.PI * i / points;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            outline[i] = new Vector2(x, y + 2.5f) * scale;
        }
        // the raised middle sits under the lobes, where the whole outline can be seen from it
        var middle = new Vector2(0, 0.06f * Width);
        var m = new MeshData();
        for (var i = 0; i < points; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % points];
            // front and back facets
            Facet(m, new Vector3(middle, dome), new Vector3(a, rim), new Vector3(b, rim), Vector3.UnitZ);
            Facet(m, new Vector3(middle, -dome), new Vector3(b, -rim), new Vector3(a, -rim), -Vector3.UnitZ);
            // the rim between them
            var side = new Vector3(b.Y - a.Y, a.X - b.X, 0);
            Facet(m, new Vector3(a, rim), new Vector3(a, -rim), new Vector3(b, -rim), side);
            Facet(m, new Vector3(a, rim), new Vector3(b, -rim), new Vector3(b, rim), side);
        }
        return m;
    }

    /// <summary>One flat-shaded triangle wound to face the given side.</summary>
    static void Facet(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = m.AddVertex(a, n, Pink);
        m.AddVertex(b, n, Pink);
        m.AddVertex(c, n, Pink);
        m.AddTriangle(i, i + 1, i + 2);
    }

    static MeshData ShineMesh()
    {
        var m = new MeshData();
        var k = Width / 1.9f;
        m.Append(MeshData.Sphere(0.15f, Shine, rings: 4, segments: 8),
            Matrix4x4.CreateScale(1.4f, 0.8f, 0.4f) * Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(-0.5f, 0.45f, 0.3f) * Matrix4x4.CreateScale(k));
        return m;
    }
}
