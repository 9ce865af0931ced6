using System.Diagnostics;

namespace AnimalPark.Engine;

/// <summary>Where the engine reads wall time; tests swap in a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock was made.</summary>
    double RealSeconds { get; }

    /// <summary>Device time as Unix milliseconds (UTC).</summary>
    long UnixMilliseconds { get; }

    /// <summary>The device's offset from UTC.</summary>
    TimeSpan UtcOffset { get; }
}

public sealed class SystemClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public double RealSeconds => _watch.Elapsed.TotalSeconds;
    public long UnixMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public double RealSeconds { get; set; }
    public long UnixMilliseconds { get; set; } = 1_767_225_600_000; // 2026-01-01 00:00 UTC
    public TimeSpan UtcOffset { get; set; } = TimeSpan.Zero;

    public void Advance(double seconds)
    {
        RealSeconds += seconds;
        UnixMilliseconds += (long)Math.Round(seconds * 1000.0);
    }
}

/// <summary>Frame time as the game sees it: scaled, unscaled and real.</summary>
public static class Time
{
    static float _timeScale = 1f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start-up.</summary>
    public static float TimeSinceStart { get; private set; }
    public static double TimeAsDouble { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int FrameCount { get; internal set; }
    public static IClock Clock { get; internal set; } = new SystemClock();

    /// <summary>Monotonic real seconds since start-up; moves even while the time scale is 0.</summary>
    public static float RealtimeSinceStartup => (float)(Clock.RealSeconds - _startReal);

    static double _startReal;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    public static long UnixMilliseconds => Clock.UnixMilliseconds;

    public static DateTime UtcNow => DateTimeOffset.FromUnixTimeMilliseconds(Clock.UnixMilliseconds).UtcDateTime;

    public static DateTime LocalNow => DateTime.SpecifyKind(UtcNow + Clock.UtcOffset, DateTimeKind.Local);

    public static TimeSpan UtcOffset => Clock.UtcOffset;

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        _startReal = clock.RealSeconds;
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = 0f;
        TimeAsDouble = 0;
        FrameCount = 0;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        // A long stall (a debugger, a dragged window) must not fling the game forward.
        if (unscaledDelta > 1f / 3f) unscaledDelta = 1f / 3f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        TimeAsDouble += DeltaTime;
        TimeSinceStart = (float)TimeAsDouble;
    }
}
