using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace VeyPlugin;

/// <summary>
/// A texture on a flat quad of its own, sized in size units (100 to a world unit), every corner tinted with
/// one colour, drawn with an unlit sprite shader that is transparent or not.
/// </summary>
public sealed class PotSprite : Component
{
    public const string TransparentShader = "Unlit/Sprite/Transparent";
    public const string OpaqueShader = "Unlit/Sprite/Opaque";
    const float UnitsPerWorldUnit = 100f;
    static readonly Vector3[] Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];

    PixelTexture? _texture;
    /// <summary>Tint of every corner; a direct write is picked up by the next rebuild.</summary>
    public Color Color = Color.White;
    Vector2 _size = new(100, 100);
    /// <summary>Selects the transparent shader; a direct write does not ask for a rebuild.</summary>
    public bool _transparent;
    [NotCloned] bool _needUpdate;
    [NotCloned] MeshData? mesh;
    [NotCloned] readonly Vector3[] vertices = new Vector3[4];
    [NotCloned] readonly int[] triangles = [0, 1, 2, 2, 3, 0];
    [NotCloned] readonly Color[] colors = new Color[4];
    // texture coordinates with v up from the bottom edge
    [NotCloned] readonly Vector2[] uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
    [NotCloned] Material? _material;
    [NotCloned] MeshRenderer? _renderer;

    public PixelTexture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            _needUpdate = true;
        }
    }

    /// <summary>Width and height in size units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _needUpdate = true;
            _size = value;
        }
    }

    public bool Transparent
    {
        get => _transparent;
        set
        {
            if (_transparent == value) return;
            _transparent = value;
            _needUpdate = true;
        }
    }

    /// <summary>Whether the quad is rebuilt at the next late step.</summary>
    public bool NeedUpdate => _needUpdate;
    public MeshData? Mesh => mesh;
    public Material? Material => _material;
    /// <summary>The corner colours as last handed to the quad.</summary>
    public IReadOnlyList<Color> Colors => colors;

    string ShaderName => _transparent ? TransparentShader : OpaqueShader;

    protected override void Start()
    {
        _material = new Material(ShaderName) { Name = "PotSprite" };
        _renderer = GetOrAddComponent<MeshRenderer>();
        _renderer.Material = _material;
        for (var i = 0; i < 4; i++)
        {
            vertices[i] = Vector3.Zero;
            colors[i] = Color;
        }
        // The corners are moved later; the texture's rows run top-down in our engine, so v is flipped.
        mesh = new MeshData();
        for (var i = 0; i < 4; i++) mesh.AddVertex(vertices[i], Normals[i], Color.White, new Vector2(uv[i].X, 1 - uv[i].Y));
        mesh.AddTriangle(triangles[0], triangles[1], triangles[2]);
        mesh.AddTriangle(triangles[3], triangles[4], triangles[5]);
        _renderer.MeshKey = null;
        _renderer.Mesh = mesh;
        _needUpdate = true;
    }

    // The flag stays up once set, so the quad is rebuilt every frame and direct writes of the colour show; only
    // a real change of the corners is sent to the mesh again.
    protected override void LateUpdate()
    {
        if (!_needUpdate || mesh is null || _material is null) return;
        float a = _size.X * (1f / UnitsPerWorldUnit) * 0.5f;
        float b = _size.Y * (1f / UnitsPerWorldUnit) * 0.5f;
        vertices[0] = new Vector3(-a, -b, 0);
        vertices[1] = new Vector3(-a, b, 0);
        vertices[2] = new Vector3(a, b, 0);
        vertices[3] = new Vector3(a, -b, 0);
        for (var i = 0; i < 4; i++) colors[i] = Color;

        var moved = false;
        for (var i = 0; i < 4; i++) moved |= mesh.Positions[i] != vertices[i];
        if (moved) mesh.UpdateVertices(vertices, Normals);
        // every corner has the same colour, so the renderer's tint carries it
        if (Alive(_renderer)) _renderer!.Tint = Color;

        if (RenderShader.Find(ShaderName) is { } shader && !ReferenceEquals(_material.Shader, shader)) _material.Shader = shader;
        if (!ReferenceEquals(_material.MainTexture, _texture)) _material.MainTexture = _texture;
    }
}
