using System.Numerics;

namespace AnimalPark.Engine.Tweening;

/// <summary>The running tweens: made here or by the extension methods, updated after the components' updates.</summary>
public static class Tweens
{
    static readonly List<Tween> Running = new();

    /// <summary>The ease of tweens that name none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Clears the tweens of an earlier run and puts the tween step in the frame.</summary>
    internal static void Install(EngineRuntime rt)
    {
        Clear();
        rt.AddSystem(FramePhase.AfterUpdate, Update, 0);
    }

    /// <summary>How many tweens run (sequences count once).</summary>
    public static int ActiveCount => Running.Count(static t => t.IsActive);

    internal static T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = Time.FrameCount;
        Running.Add(tween);
        return tween;
    }

    internal static void Detach(Tween tween) => Running.Remove(tween);

    static void Update()
    {
        if (Running.Count == 0) return;
        var frame = Time.FrameCount;
        // a copy, as a step may start or kill tweens; kept, as tweens run most frames
        var step = StepBuffer;
        step.Clear();
        step.AddRange(Running);
        foreach (var t in step)
        {
            if (!t.IsActive) continue;
            // A tween made in this frame's updates starts now without moving.
            var dt = t.CreatedFrame == frame ? 0 : t.IsUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            try { t.Advance(dt); }
            catch (Exception e)
            {
                Log.Exception(e, "tween update");
                t.KillQuietly();
            }
        }
        step.Clear();
        Running.RemoveAll(static t => !t.IsActive);
    }

    static readonly List<Tween> StepBuffer = new();

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener<Color>(getter, setter, end, duration, static (a, b, t) =>
            new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t)));

    /// <summary>A tween of any value with its own blend.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Add(new Tweener<T>(getter, setter, end, duration, lerp));

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Stops every tween of a target (with or without completing them); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in Running.ToArray())
            if (t.IsActive && Equals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    /// <summary>Stops every tween with the id.</summary>
    public static int KillById(object id, bool complete = false)
    {
        var n = 0;
        foreach (var t in Running.ToArray())
            if (t.IsActive && Equals(t.Id, id))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        foreach (var t in Running.ToArray()) t.Kill(complete);
        Running.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Drops every tween without callbacks (a restart).</summary>
    public static void Clear()
    {
        foreach (var t in Running) t.KillQuietly();
        Running.Clear();
    }

    public static bool IsTweening(object target) => Running.Any(t => t.IsActive && Equals(t.Target, target));
}
