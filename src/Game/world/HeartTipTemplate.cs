using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>
/// The look of the double-love heart "HeartTip": a plump low-poly pink heart facing its +Z (the heart turns that
/// side to the camera), a box collider as its tap target, and a first child with the white shine on its left lobe.
/// The love code puts its heart component on the root through <see cref="AddBehaviour"/>.
/// </summary>
public static class HeartTipTemplate
{
    public const string Path = "HeartTip";

    static readonly Color Pink = new(1f, 0.36f, 0.56f);
    static readonly Color Shine = new(1f, 0.9f, 0.94f);

    /// <summary>Adds the heart's behaviour to the template's root when the template is built.</summary>
    public static Action<SceneObject>? AddBehaviour { get; set; }

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    static SceneObject Build()
    {
        var root = new SceneObject("HeartTip");
        root.AddComponent<MeshRenderer>().Mesh = HeartMesh();
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.1f, 0);
        box.Size = new Vector3(1.9f, 1.7f, 0.8f);
        var shine = new SceneObject("Shine");
        shine.Transform.SetParent(root.Transform, false);
        shine.AddComponent<MeshRenderer>().Mesh = ShineMesh();
        AddBehaviour?.Invoke(root);
        return root;
    }

    /// <summary>Two squashed lobes over a squashed cone pointing down; about 1.9 wide and 1.6 high.</summary>
    public static MeshData HeartMesh()
    {
        var m = new MeshData();
        var lobe = MeshData.Sphere(0.52f, Pink, rings: 6, segments: 10);
        var flat = Matrix4x4.CreateScale(1f, 1f, 0.55f);
        m.Append(lobe, flat * Matrix4x4.CreateTranslation(-0.43f, 0.2f, 0));
        m.Append(lobe, flat * Matrix4x4.CreateTranslation(0.43f, 0.2f, 0));
        var tip = MeshData.Cone(0.82f, 1.05f, Pink, segments: 10);
        m.Append(tip, Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateScale(1f, 1f, 0.5f) * Matrix4x4.CreateTranslation(0, -0.38f, 0));
        return m;
    }

    static MeshData ShineMesh()
    {
        var m = new MeshData();
        m.Append(MeshData.Sphere(0.15f, Shine, rings: 4, segments: 8),
            Matrix4x4.CreateScale(1.3f, 0.8f, 0.4f) * Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(-0.5f, 0.38f, 0.24f));
        return m;
    }
}
