/*
 * Builds ready-made tweens for engine objects by handing Tweens.To a getter, a setter, an end
 * value and a duration. Plain properties are tweened directly, and their start value is read when
 * the tween starts. Rotations, shakes and text reveals instead tween a progress from 0 to 1 and
 * keep their state in captured variables, filled on the first setter call and reused by later
 * passes. Setting the target lets a tween stop once that target is an EngineObject that is no
 * longer alive.
 */
using System.Numerics;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Tweening;

/// <summary>
/// Fast interpolates quaternions, so from 0 to 270 degrees it turns 90 the other way, and from 0 to
/// 720 it does not move at all. FastBeyond360 interpolates the three angles as plain numbers and
/// builds a rotation from them at each step.
/// </summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Each Euler angle from its start to its end value, so 0 to 720 turns twice.</summary>
    FastBeyond360,
}

/// <summary>Tweens of transforms, rectangles, graphics, groups and texts; each tween's target is the object tweened.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The getter is not called here: Tweener calls it in Startup or From, so a delayed tween
    /// starts from the value the object has by then.
    /// </summary>
    static Tweener<float> Float(object target, Func<float> get, Action<float> set, float end, float d) =>
        Tweens.To(get, set, end, d).SetTarget(target);

    static Tweener<Vector3> Vec3(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float d) =>
        Tweens.To(get, set, end, d).SetTarget(target);

    static Tweener<Vector2> Vec2(object target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float d) =>
        Tweens.To(get, set, end, d).SetTarget(target);

    // ----- transforms -----

    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Vec3(t, () => t.Position, v => t.Position = v, end, duration);

    /// <summary>
    /// The setter reads the other axes afresh at each step, so tweens of X, Y and Z can run side by
    /// side, while TweenPosition writes all three and would overwrite them.
    /// </summary>
    public static Tweener<float> TweenPositionX(this Transform t, float end, float duration) =>
        Float(t, () => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration);

    public static Tweener<float> TweenPositionY(this Transform t, float end, float duration) =>
        Float(t, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration);

    public static Tweener<float> TweenPositionZ(this Transform t, float end, float duration) =>
        Float(t, () => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Vec3(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tweener<float> TweenLocalPositionX(this Transform t, float end, float duration) =>
        Float(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration);

    public static Tweener<float> TweenLocalPositionY(this Transform t, float end, float duration) =>
        Float(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration);

    public static Tweener<float> TweenLocalPositionZ(this Transform t, float end, float duration) =>
        Float(t, () => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Vec3(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>
    /// One number for all axes: an end of 2 scales to (2, 2, 2), whatever the proportions were
    /// before.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static Tween TweenRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Vec3(t, () => t.EulerAngles, v => t.Rotation = MathUtil.Euler(v), endEuler, duration)
            : Rotation(t, () => t.Rotation, q => t.Rotation = q, () => MathUtil.Euler(endEuler), duration);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Vec3(t, () => t.LocalEulerAngles, v => t.LocalRotation = MathUtil.Euler(v), endEuler, duration)
            : Rotation(t, () => t.LocalRotation, q => t.LocalRotation = q, () => MathUtil.Euler(endEuler), duration);

    /// <summary>Turns to face a world point (taken when the tween starts).</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration) =>
        Rotation(t, () => t.Rotation, q => t.Rotation = q, () => MathUtil.LookRotation(point - t.Position, Vector3.UnitY), duration);

    /// <summary>
    /// The end comes as a function because it may depend on where the object is once the tween
    /// runs, not when it is created.
    /// </summary>
    static Tween Rotation(Transform t, Func<Quaternion> get, Action<Quaternion> set, Func<Quaternion> end, float duration)
    {
        // The end is taken at the start, so a look-at aims from where the object is then.
        Quaternion? target = null;
        var progress = 0f;
        Quaternion start = default;
        return Tweens.To(() => progress, p =>
        {
            // A null target marks the first step. Start and end are taken together before anything
            // is written, and stay fixed for later passes.
            if (target is null)
            {
                start = get();
                target = end();
            }
            progress = p;
            set(Quaternion.Slerp(start, target.Value, p));
        }, 1f, duration).SetTarget(t);
    }

    /// <summary>
    /// Shakes the position around where it is and ends there: about <paramref name="vibrato"/> moves a second,
    /// each up to <paramref name="strength"/> away, turned up to <paramref name="randomness"/> degrees from the
    /// way back; with fade out the moves shrink towards the end.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var points = new List<Vector3>();
        var origin = Vector3.Zero;
        var random = new Random();
        var progress = 0f;
        return Tweens.To(() => progress, p =>
        {
            // An empty list marks the first step, so the origin is where the object stands after
            // any delay. The list is never empty afterwards, and looped passes repeat the same
            // path around the same origin.
            if (points.Count == 0)
            {
                origin = t.LocalPosition;
                // Vibrato 10 over 0.5 s gives 5 moves; the product is cut to a whole number, and
                // very short shakes still get 2.
                var count = Math.Max(2, (int)(vibrato * duration));
                var angle = (float)(random.NextDouble() * 360);
                for (var i = 0; i < count; i++)
                {
                    // With 5 moves the fading factors are 1, 0.8, 0.6, 0.4 and 0.2.
                    var k = fadeOut ? 1f - i / (float)count : 1f;
                    // Half a turn plus a random part throws each point to roughly the opposite
                    // side: with randomness 90 the next direction lies 90 to 270 degrees on from
                    // the last, and with 0 the shake runs back and forth along one line.
                    angle += 180 + (float)(random.NextDouble() * 2 - 1) * randomness;
                    var a = angle * MathUtil.Deg2Rad;
                    // Leans the move out of the XY plane by at most half the randomness, so 90
                    // allows 45 degrees either way. The direction below keeps length 1, which
                    // leaves strength * k as the exact distance.
                    var tilt = (float)(random.NextDouble() * 2 - 1) * randomness * MathUtil.Deg2Rad * 0.5f;
                    var dir = new Vector3(MathF.Cos(a) * MathF.Cos(tilt), MathF.Sin(a) * MathF.Cos(tilt), MathF.Sin(tilt));
                    points.Add(dir * strength * k);
                }
                // The closing zero offset brings the last move back to the origin.
                points.Add(Vector3.Zero);
            }
            progress = p;
            // Progress becomes a position along the points: with 6 points, p = 0.5 gives 2.5,
            // halfway between points[2] and points[3]. The linear ease set below gives each move
            // the same time.
            var f = p * (points.Count - 1);
            // The cap keeps i0 + 1 inside the list at p = 1: with 6 points f is 5, but i0 stays 4.
            var i0 = Math.Min((int)f, points.Count - 2);
            // The first move sets out from zero rather than points[0], so the object does not jump
            // when the shake begins.
            var offset = Vector3.Lerp(i0 == 0 ? Vector3.Zero : points[i0], points[i0 + 1], f - i0);
            // Lerp does not clamp, so progress past 1, as an overshooting ease gives, would
            // otherwise carry the object beyond the origin.
            if (p >= 1) offset = Vector3.Zero;
            var pos = origin + offset;
            // Rounds the whole position, not just the offset, so with snapping an origin X of 1.4
            // comes to rest at 1.
            if (snapping) pos = new Vector3(MathF.Round(pos.X), MathF.Round(pos.Y), MathF.Round(pos.Z));
            // Computed from the stored origin, so offsets never add up, but other changes to
            // LocalPosition during the shake are overwritten.
            t.LocalPosition = pos;
        }, 1f, duration).SetEase(Ease.Linear).SetTarget(t);
    }

    // ----- rectangles -----

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration) =>
        Vec2(t, () => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration);

    /// <summary>
    /// Keeps the current Y at each step, so it can run together with TweenAnchoredPositionY.
    /// </summary>
    public static Tweener<float> TweenAnchoredPositionX(this RectTransform t, float end, float duration) =>
        Float(t, () => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, end, duration);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform t, float end, float duration) =>
        Float(t, () => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, end, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Vec2(t, () => t.SizeDelta, v => t.SizeDelta = v, end, duration);

    // ----- graphics, groups, texts -----

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>Fades the colour's alpha, keeping its RGB as it is at each step.</summary>
    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration) =>
        Float(g, () => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration);

    public static Tweener<float> TweenAlpha(this CanvasGroup g, float end, float duration) =>
        Float(g, () => g.Alpha, v => g.Alpha = v, end, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Float(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);

    /// <summary>
    /// Writes a text out character by character, replacing what was there; with rich text the markup is kept
    /// whole and only visible characters count.
    /// </summary>
    public static Tween TweenReveal(this Text text, string end, float duration, bool richText = true)
    {
        string? start = null;
        // Measured once at creation, in visible characters, the same unit that n counts in below.
        var total = RichText.VisibleLength(end, richText);
        var progress = 0f;
        return Tweens.To(() => progress, p =>
        {
            // The old text is taken at the first step, not at creation. Markup is stripped from it
            // because the tail is cut by character index, which could split a tag.
            start ??= richText ? RichText.Strip(text.Content) : text.Content;
            progress = p;
            // The clamp keeps n valid for eases that leave 0..1; with 10 characters, p = 0.34
            // shows 3.
            var n = Math.Clamp((int)MathF.Round(p * total), 0, total);
            var shown = RichText.Prefix(end, n, richText);
            // The old text stays visible beyond the part already written: "Hello" turning into
            // "Bye" shows "Bello", then "Byllo". At n = total the tail is dropped, so a longer old
            // text leaves nothing behind.
            if (n < start.Length && n < total) shown += start[n..];
            text.Content = shown;
        }, 1f, duration).SetTarget(text);
    }
}
