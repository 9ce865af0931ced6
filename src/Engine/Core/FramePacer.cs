using System.Diagnostics;

namespace AnimalPark.Engine;

/// <summary>
/// Holds the windowed loop to its frame rate: sleeps for the bulk of the wait and spins only the last
/// millisecond, where sleeping would overshoot. (Raylib's own pacing spins on the clock for the whole wait.)
/// </summary>
public sealed class FramePacer
{
    const double SpinSeconds = 0.001;

    readonly Func<double> _now;
    readonly Action<int> _sleep;
    double _next = double.NaN;

    /// <param name="now">Seconds of a monotonic clock.</param>
    /// <param name="sleep">Sleeps the given milliseconds.</param>
    public FramePacer(Func<double>? now = null, Action<int>? sleep = null)
    {
        _now = now ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Whether <see cref="Wait"/> would wait now for the next frame of <paramref name="fps"/>.</summary>
    public bool WouldWait(int fps) => fps > 0 && OnSchedule(_now(), 1.0 / fps);

    // False for the first frame and for a frame that ran more than a period past its time.
    bool OnSchedule(double now, double period) => !double.IsNaN(_next) && now - _next <= period;

    /// <summary>Returns when the next frame of <paramref name="fps"/> is due; 0 or less does not wait.</summary>
    public void Wait(int fps)
    {
        if (fps <= 0) return;
        var period = 1.0 / fps;
        var now = _now();
        // First frame, or a frame that ran long: the schedule starts again from now instead of racing to catch up,
        // and the next frame starts at once (it is late already).
        if (!OnSchedule(now, period))
        {
            _next = now;
            return;
        }
        _next += period;
        while (true)
        {
            var remaining = _next - _now();
            if (remaining <= SpinSeconds) break;
            _sleep(Math.Max(1, (int)((remaining - SpinSeconds) * 1000)));
        }
        while (_now() < _next) Thread.SpinWait(20);
    }
}
