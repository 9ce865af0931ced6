using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>A vertex ready to draw: screen pixels (origin top-left, y down), texture coordinates, colour.</summary>
public struct UIDrawVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color Color;

    public override readonly string ToString() => $"({Position.X:0.##}, {Position.Y:0.##}) {Color}";
}

public enum UIDrawCommandKind
{
    /// <summary>Triangles from the index list, with one texture (null: plain colour) and material.</summary>
    Triangles,
    /// <summary>Clip what follows to <see cref="UIDrawCommand.ClipRect"/> until <see cref="EndClip"/>.</summary>
    BeginClip,
    EndClip,
}

/// <summary>One step of the UI drawing. Clip rectangles are screen pixels, origin top-left, y down.</summary>
public readonly record struct UIDrawCommand(
    UIDrawCommandKind Kind,
    IUITexture? Texture,
    UIMaterial Material,
    int IndexStart,
    int IndexCount,
    Rect ClipRect);

/// <summary>What one graphic put into the list (for inspection).</summary>
public readonly record struct UIDrawItem(Graphic Graphic, int VertexStart, int VertexCount, Rect? Clip);

/// <summary>What one particle system on a canvas put into the list (for inspection): four vertices a particle.</summary>
public readonly record struct UIParticleItem(Effects.ParticleSystem System, int VertexStart, int VertexCount, Rect? Clip);

/// <summary>
/// The whole UI for one frame, in drawing order: vertices, triangle indices and commands. Triangles run
/// counter-clockwise on screen. Clip commands never nest: each clip ends before another begins.
/// </summary>
public sealed class UIDrawList
{
    public readonly List<UIDrawVertex> Vertices = new();
    public readonly List<int> Indices = new();
    public readonly List<UIDrawCommand> Commands = new();
    public readonly List<UIDrawItem> Items = new();
    public readonly List<UIParticleItem> Particles = new();

    /// <summary>The screen size the list was built for.</summary>
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    /// <summary>
    /// The first graphic drawn is an opaque image over the whole screen: what the list draws does not depend on
    /// anything drawn before it.
    /// </summary>
    public bool OpaqueBase { get; internal set; }

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Commands.Clear();
        Items.Clear();
        Particles.Clear();
        OpaqueBase = false;
    }

    /// <summary>The graphics drawn, bottom first.</summary>
    public IEnumerable<Graphic> Graphics => Items.Select(static i => i.Graphic);

    public UIDrawItem? ItemOf(Graphic g)
    {
        foreach (var i in Items) if (ReferenceEquals(i.Graphic, g)) return i;
        return null;
    }

    public UIParticleItem? ItemOf(Effects.ParticleSystem ps)
    {
        foreach (var i in Particles) if (ReferenceEquals(i.System, ps)) return i;
        return null;
    }

    /// <summary>The vertices a graphic produced this frame (empty when it was not drawn).</summary>
    public IReadOnlyList<UIDrawVertex> VerticesOf(Graphic g) =>
        ItemOf(g) is { } i ? Vertices.GetRange(i.VertexStart, i.VertexCount) : [];
}

/// <summary>Draws a built UI draw list. The windowed renderer lives with the rendering code.</summary>
public interface IUIRenderer
{
    void Render(UIDrawList list);
}

/// <summary>Draws nothing (headless runs); counts the frames it was given.</summary>
public sealed class NullUIRenderer : IUIRenderer
{
    public int FramesRendered { get; private set; }
    public void Render(UIDrawList list) => FramesRendered++;
}
