using AnimalPark.Engine;

namespace AnimalPark.TestSupport;

/// <summary>
/// Stands in for the shared random source while it lives: each draw takes the next queued value, which must be
/// of the kind asked (whole or float) and inside the range asked, or the draw fails naming itself. Draws whose
/// range is empty take nothing, as with the real generator. Disposing puts the previous source back and fails
/// the test if a draw went wrong (even one inside engine code that only logged the exception).
/// </summary>
public sealed class ScriptedRandom : IRandomDraws, IDisposable
{
    readonly Queue<(bool whole, double value, string? label)> _queue = new();
    readonly List<string> _draws = new();
    readonly IRandomDraws? _previous;
    readonly object _gate = new();
    Exception? _failure;
    bool _disposed;

    public ScriptedRandom()
    {
        _previous = Rng.Override;
        Rng.Override = this;
    }

    /// <summary>Queues a whole number for a later <c>Rng.Range(int, int)</c>.</summary>
    public ScriptedRandom Int(int value, string? label = null)
    {
        lock (_gate) _queue.Enqueue((true, value, label));
        return this;
    }

    /// <summary>Queues a float for a later <c>Rng.Range(float, float)</c> or <c>Rng.Value</c>.</summary>
    public ScriptedRandom Float(float value, string? label = null)
    {
        lock (_gate) _queue.Enqueue((false, value, label));
        return this;
    }

    /// <summary>Every draw so far, as "#1 Range(0, 5) -> 3".</summary>
    public IReadOnlyList<string> Draws
    {
        get { lock (_gate) return _draws.ToArray(); }
    }

    public int Remaining
    {
        get { lock (_gate) return _queue.Count; }
    }

    int IRandomDraws.Range(int min, int max)
    {
        lock (_gate)
        {
            var (value, label) = Take(true, $"Range({min}, {max})");
            if (value < min || value >= max)
                Fail($"draw #{_draws.Count + 1} Range({min}, {max}) got {value}{Label(label)}, outside [{min}, {max})");
            var v = (int)value;
            _draws.Add($"#{_draws.Count + 1} Range({min}, {max}) -> {v}");
            return v;
        }
    }

    float IRandomDraws.Range(float min, float max)
    {
        lock (_gate)
        {
            var (value, label) = Take(false, $"Range({min:R}f, {max:R}f)");
            var v = (float)value;
            if (v < min || v > max)
                Fail($"draw #{_draws.Count + 1} Range({min:R}f, {max:R}f) got {v:R}f{Label(label)}, outside [{min:R}, {max:R}]");
            _draws.Add($"#{_draws.Count + 1} Range({min:R}f, {max:R}f) -> {v:R}");
            return v;
        }
    }

    (double value, string? label) Take(bool whole, string draw)
    {
        if (_queue.Count == 0) Fail($"draw #{_draws.Count + 1} {draw}: nothing queued");
        var (isWhole, value, label) = _queue.Dequeue();
        if (isWhole != whole)
            Fail($"draw #{_draws.Count + 1} {draw} asks for a {(whole ? "whole number" : "float")}, " +
                 $"but the next queued value is the {(isWhole ? "whole number" : "float")} {value}{Label(label)}");
        return (value, label);
    }

    static string Label(string? label) => label is null ? "" : $" ('{label}')";

    void Fail(string message)
    {
        var e = new InvalidOperationException("scripted random: " + message);
        _failure ??= e;
        throw e;
    }

    /// <summary>Fails when queued values were left undrawn: the behaviour drew less than the test said.</summary>
    public void AssertAllDrawn()
    {
        lock (_gate)
            Assert.True(_queue.Count == 0, $"{_queue.Count} queued values never drawn; draws: {string.Join("; ", _draws)}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(Rng.Override, this)) Rng.Override = _previous;
        if (_failure is not null) throw new Xunit.Sdk.XunitException(_failure.Message);
    }
}
