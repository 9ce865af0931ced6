using System.Numerics;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Effects;

/// <summary>
/// Particle systems that live under a UI canvas. The UI draws them in canvas space, in their place among the
/// canvas's graphics; the world's camera passes leave them out. A particle's size is in the system's own
/// units, so the system's scale (the canvas's scale with it) applies, as it does to the graphics around it.
/// </summary>
public static class UIParticles
{
    const int DotSize = 64;
    static PixelTexture? _dot;

    /// <summary>The soft round dot of systems without a texture, as the UI draws it.</summary>
    public static PixelTexture Dot => _dot ??= new PixelTexture(DotSize, DotSize, ParticleRenderer.PaintSoftDot(DotSize)) { Name = "particle-dot" };

    /// <summary>The nearest canvas on the system's object or above it; null for a system in the world.</summary>
    public static Canvas? CanvasOf(ParticleSystem ps)
    {
        for (var t = ps.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas c) return c;
        }
        return null;
    }

    /// <summary>
    /// Puts the live particles into the mesh as quads in canvas world space (y up), oldest first, and gives the
    /// texture they show. Nothing is added for particles too small or fully transparent.
    /// </summary>
    internal static void Build(ParticleSystem ps, UIMesh mesh, out IUITexture texture)
    {
        mesh.Clear();
        texture = ps.Texture ?? Dot;
        var items = ps.Particles;
        var m = ps.Transform.LocalToWorldMatrix;
        var scale = new Vector3(m.M11, m.M12, m.M13).Length();
        var local = ps.SimulationSpace == ParticleSpace.Local;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var p = ref items[i];
            var half = ps.SizeOf(in p) * 0.5f * scale;
            if (!(half > 0)) continue;
            var color = ps.ColorOf(in p);
            if (color.A <= 0) continue;
            var c = local ? Vector3.Transform(p.Position, m) : p.Position;
            var at = new Vector2(c.X, c.Y);
            mesh.AddQuad(
                new UIVertex(at + new Vector2(-half, -half), color, new Vector2(0, 1)),
                new UIVertex(at + new Vector2(-half, half), color, new Vector2(0, 0)),
                new UIVertex(at + new Vector2(half, half), color, new Vector2(1, 0)),
                new UIVertex(at + new Vector2(half, -half), color, new Vector2(1, 1)));
        }
    }
}
