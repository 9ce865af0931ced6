using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// The stroking hand of the interaction board and what a stroke gives off: a cartoon hand in the kit's cream with
/// an ink outline and a heart on its palm, that sways while the finger is down, and puffs of hearts and sparkles
/// rising from the animal's back.
/// </summary>
public static class StrokeHand
{
    /// <summary>Side of the hand on the board, in layout units.</summary>
    public const float Size = 100f;

    /// <summary>A puff of hearts and sparkles this often while the finger strokes.</summary>
    public const float PuffSeconds = 0.45f;

    /// <summary>The puff is the collected-heart effect at this size: seen close up, its hearts must read beside the hand.</summary>
    public const float PuffScale = 2.2f;

    /// <summary>How far the hand rocks either way while stroking, in degrees, and how fast.</summary>
    public const float SwayDegrees = 14f, SwaySpeed = 9f;

    const int Px = 96;

    static Sprite? _sprite;

    /// <summary>The hand, fingers up, painted once.</summary>
    public static Sprite Sprite => _sprite ??= Sprite.FromShapes(Paint(), default, "stroke-hand");

    static ShapeDrawing Paint()
    {
        var d = new ShapeDrawing(Px, Px);
        // Four fingers of different lengths, the palm and the thumb: first all of them a little larger in ink
        // (the outline), then the same shapes in cream over it, which leaves ink lines between the fingers.
        (Rect r, float radius)[] fingers =
        [
            (new Rect(23, 16, 10, 40), 5), (new Rect(36, 8, 10, 46), 5), (new Rect(49, 11, 10, 44), 5), (new Rect(62, 20, 10, 38), 5),
        ];
        var palm = (r: new Rect(22, 40, 53, 44), radius: 16f);
        Vector2[] thumb = [new(24, 60), new(8, 44), new(14, 38), new(34, 52)];
        const float line = 3f;
        foreach (var (r, radius) in fingers) d.RoundedRect(Grow(r, line), radius + line, ScreenKit.Ink);
        d.RoundedRect(Grow(palm.r, line), palm.radius + line, ScreenKit.Ink);
        d.Polygon(Offset(thumb, line), ScreenKit.Ink);
        d.Circle(new Vector2(11, 41), 6 + line, ScreenKit.Ink);
        d.Polygon(thumb, ScreenKit.Card);
        d.Circle(new Vector2(11, 41), 6, ScreenKit.Card);
        foreach (var (r, radius) in fingers) d.RoundedRect(r, radius, ScreenKit.Card);
        d.RoundedRect(palm.r, palm.radius, ScreenKit.Card);
        // A small heart on the palm says what the hand is for.
        d.Circle(new Vector2(44, 62), 6, ScreenKit.Heart);
        d.Circle(new Vector2(55, 62), 6, ScreenKit.Heart);
        d.Polygon([new(38.5f, 64), new(60.5f, 64), new(49.5f, 76)], ScreenKit.Heart);
        return d;
    }

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // The thumb's outline: each point pushed out from the polygon's centre.
    static Vector2[] Offset(Vector2[] points, float by)
    {
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Length;
        return points.Select(p => p + Vector2.Normalize(p - centre) * by * 1.6f).ToArray();
    }

    /// <summary>The hand's turn about the screen's normal at a time of stroking.</summary>
    public static Quaternion Sway(float seconds) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(seconds * SwaySpeed) * SwayDegrees * MathUtil.Deg2Rad);

    /// <summary>A puff of hearts and sparkles at a world point (the animal's back); none when the effect is missing.</summary>
    public static SceneObject? Puff(Vector3 at)
    {
        if (!float.IsFinite(at.X + at.Y + at.Z)) return null;
        if (Resources.Load<SceneObject>(EffectTemplates.Heart) is not { } template)
        {
            Log.Warning("[StrokeHand] no heart effect to stroke with");
            return null;
        }
        return EffectTemplates.Scaled(SceneObject.Instantiate(template, at, Quaternion.Identity), PuffScale);
    }
}
