using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>Which point of a label's text box sits at its position.</summary>
public enum LabelAnchor
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, Center, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>
/// One label of this frame. Position is in screen pixels from the TOP-LEFT (y down), like GUI code lays
/// labels out; a world label is placed by the main camera when it is drawn, Position being its pixel offset.
/// </summary>
public readonly record struct QueuedLabel(
    string Text, Vector2 Position, float Size, Color Color, LabelAnchor Anchor, float MaxWidth, FontFace Face, Vector3? World);

/// <summary>
/// The immediate-mode label pass: components queue labels during the frame's updates, the pass draws them
/// in the overlay phase after the UI (so above it), and the queue empties at the start of every frame.
/// Headless the labels are collected and never drawn.
/// </summary>
public static class Labels
{
    /// <summary>Order in the overlay phase: after the UI's 1000.</summary>
    public const int OverlayOrder = 2000;

    static readonly List<QueuedLabel> Queue = new();
    static bool _fontFailed;

    /// <summary>Drop shadow behind every label so it reads over the world and the UI alike (alpha 0: none).</summary>
    public static Color Shadow { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>This frame's labels, in the order they were queued (and will be drawn).</summary>
    public static IReadOnlyList<QueuedLabel> Pending => Queue;

    internal static void Install(EngineRuntime runtime)
    {
        Queue.Clear();
        _fontFailed = false;
        runtime.AddSystem(FramePhase.EarlyUpdate, Queue.Clear, int.MinValue);
        if (!runtime.Platform.IsHeadless) runtime.AddSystem(FramePhase.RenderOverlay, DrawAll, OverlayOrder);
    }

    /// <summary>
    /// Queues text at a top-left pixel position (y down) for this frame; wraps when maxWidth is finite. Without a
    /// face the label takes the language's.
    /// </summary>
    public static void Draw(string text, Vector2 position, float size, Color color, LabelAnchor anchor = LabelAnchor.TopLeft,
        float maxWidth = float.PositiveInfinity, FontFace? face = null)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0) || !float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        Queue.Add(new QueuedLabel(text, position, size, color, anchor, maxWidth, face ?? Fonts.LanguageFace, null));
    }

    /// <summary>
    /// Queues text at a world point as the main camera sees it when the pass draws (after the camera moved
    /// this frame), shifted by a pixel offset (y down). Not drawn while the point is behind the camera.
    /// </summary>
    public static void DrawAtWorld(Vector3 world, string text, float size, Color color, Vector2 offset = default,
        LabelAnchor anchor = LabelAnchor.BottomCenter, FontFace? face = null)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0) || !float.IsFinite(world.X + world.Y + world.Z)) return;
        Queue.Add(new QueuedLabel(text, offset, size, color, anchor, float.PositiveInfinity, face ?? Fonts.LanguageFace, world));
    }

    /// <summary>Where a label's anchor point goes on screen (top-left pixels); false for a world label no camera shows.</summary>
    public static bool TryPlace(in QueuedLabel label, out Vector2 position)
    {
        position = label.Position;
        if (label.World is not { } world) return true;
        if (Camera.Main is not { } cam || Screen.Width <= 0 || Screen.Height <= 0) return false;
        var s = cam.WorldToScreenPoint(world);
        if (!(s.Z > cam.NearClip)) return false;
        position = new Vector2(s.X, Screen.Height - s.Y) + label.Position;
        return float.IsFinite(position.X) && float.IsFinite(position.Y);
    }

    /// <summary>Top-left corner of a text box of the given size placed by an anchor point.</summary>
    public static Vector2 BoxCorner(Vector2 anchorPoint, Vector2 size, LabelAnchor anchor)
    {
        var i = (int)anchor;
        return anchorPoint - new Vector2(size.X * (i % 3) * 0.5f, size.Y * (i / 3) * 0.5f);
    }

    static void DrawAll()
    {
        if (Queue.Count == 0 || _fontFailed) return;
        for (var i = 0; i < Queue.Count; i++)
        {
            var label = Queue[i];
            if (!TryPlace(in label, out var at)) continue;
            GlyphFont font;
            try { font = Fonts.Get(label.Face); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
            {
                _fontFailed = true;
                Log.Error($"labels not drawn: the font did not load ({e.Message})");
                return;
            }
            var box = font.Measure(label.Text, label.Size, maxWidth: label.MaxWidth);
            var corner = BoxCorner(at, box, label.Anchor);
            var x = MathF.Round(corner.X);
            var y = MathF.Round(corner.Y);
            if (Shadow.A > 0)
            {
                var offset = MathF.Max(1, MathF.Round(label.Size / 16));
                font.Draw(label.Text, x + offset, y + offset, label.Size, Shadow with { A = Shadow.A * label.Color.A },
                    maxWidth: label.MaxWidth);
            }
            font.Draw(label.Text, x, y, label.Size, label.Color, maxWidth: label.MaxWidth);
        }
    }
}
