using System.Numerics;

namespace KebUtility;

public static class MathUtility
{
    /// <summary>The scaled frame time in seconds (tests replace it).</summary>
    public static Func<float> DeltaTime { get; set; } = () => AnimalPark.Engine.Time.DeltaTime;

    public static Vector3 UniformLerp(Vector3 from, Vector3 to, ref float timer, float time) =>
        Vector3.Lerp(from, to, Step(ref timer, time));

    public static float UniformLerp(float from, float to, ref float timer, float time) =>
        from + (to - from) * Step(ref timer, time);

    public static Quaternion UniformLerp(Quaternion from, Quaternion to, ref float timer, float time) =>
        Quaternion.Lerp(from, to, Step(ref timer, time));

    /// <summary>Per component, moves at most <paramref name="t"/> degrees along the shorter arc.</summary>
    public static Vector3 MoveTowardsAngle(Vector3 from, Vector3 to, float t) =>
        new(TowardsAngle(from.X, to.X, t), TowardsAngle(from.Y, to.Y, t), TowardsAngle(from.Z, to.Z, t));

    // Adds this frame's time, then the clamped fraction of the way.
    static float Step(ref float timer, float time)
    {
        timer += DeltaTime();
        return time <= 0f ? 1f : Math.Clamp(timer / time, 0f, 1f);
    }

    static float TowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + MathF.Sign(delta) * maxDelta;
    }

    // The signed shortest difference in (-180, 180].
    static float DeltaAngle(float current, float target)
    {
        var d = (target - current) % 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }
}
