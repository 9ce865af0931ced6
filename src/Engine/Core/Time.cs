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
    static float _deltaTime;
    static float _fixedDeltaTime = DefaultFixedDeltaTime;
    static double _fixedAccumulator;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step's length.</summary>
    public static float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Scaled seconds of one fixed step (physics and FixedUpdate).</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value >= 0.0001f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a positive number of seconds");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled time at the start of the current (or last) fixed step.</summary>
    public static double FixedTime { get; private set; }

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public static bool InFixedTimeStep { get; private set; }

    /// <summary>
    /// At most this many fixed steps run in one frame; time beyond them is dropped, so a slow frame slows the
    /// simulation instead of making every following frame slower.
    /// </summary>
    public static int MaxFixedStepsPerFrame { get; set; } = DefaultMaxFixedStepsPerFrame;

    public const int DefaultMaxFixedStepsPerFrame = 8;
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
        _deltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = 0f;
        TimeAsDouble = 0;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        _fixedAccumulator = 0;
        FixedTime = 0;
        InFixedTimeStep = false;
        MaxFixedStepsPerFrame = DefaultMaxFixedStepsPerFrame;
        FrameCount = 0;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0)) unscaledDelta = 0; // NaN too
        // A long stall (a debugger, a dragged window) must not fling the game forward.
        if (unscaledDelta > 1f / 3f) unscaledDelta = 1f / 3f;
        UnscaledDeltaTime = unscaledDelta;
        _deltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        TimeAsDouble += _deltaTime;
        TimeSinceStart = (float)TimeAsDouble;
        _fixedAccumulator += _deltaTime;
    }

    /// <summary>How many fixed steps this frame's scaled time pays for; takes them off the account.</summary>
    internal static int TakeFixedSteps()
    {
        var step = (double)_fixedDeltaTime;
        // A hair of slack so 0.02 + 0.02 + ... in floats still makes whole steps.
        var steps = (int)Math.Floor((_fixedAccumulator + 1e-7) / step);
        if (steps <= 0) return 0;
        var cap = Math.Max(1, MaxFixedStepsPerFrame);
        if (steps > cap)
        {
            _fixedAccumulator = 0;
            return cap;
        }
        _fixedAccumulator = Math.Max(0, _fixedAccumulator - steps * step);
        return steps;
    }

    internal static void BeginFixedStep() => InFixedTimeStep = true;

    internal static void EndFixedStep()
    {
        InFixedTimeStep = false;
        FixedTime += _fixedDeltaTime;
    }
}
