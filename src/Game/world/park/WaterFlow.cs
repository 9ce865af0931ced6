using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

/// <summary>Moves the water's ripple texture a little every frame, so the sea around the park drifts.</summary>
public sealed class WaterFlow : Component
{
    /// <summary>Texture repeats a second, along x and z of the water.</summary>
    public Vector2 speed = new(0.018f, 0.011f);

    Material? _material;

    public Material? Material => _material;

    protected override void Awake() => _material = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (_material is null) return;
        // Kept in [0, 1): the texture repeats, and an offset that only grows would lose precision over a long session.
        var o = _material.TextureOffset + speed * Time.DeltaTime;
        _material.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }

    static PixelTexture? _ripples;

    /// <summary>Soft light ripples that tile; multiplied with the water's own colours.</summary>
    public static PixelTexture Ripples => _ripples ??= TexturePainter.Noise(128, 128, new Color(0.84f, 0.9f, 0.96f), Color.White, cells: 8, seed: 11);

    /// <summary>
    /// A water material of its own (its offset moves) over the shared ripple texture; drawn after the lands, which
    /// cover much of it, so its textured pixels under them are never shaded.
    /// </summary>
    public static Material NewMaterial() => new(RenderShader.Lit) { Name = "Water", MainTexture = Ripples, OpaqueOrder = 1 };
}
