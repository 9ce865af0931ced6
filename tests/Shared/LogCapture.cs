/*
 * Subscribes to the static Log.Written event on construction and queues each line until Dispose
 * unsubscribes. The query members filter a snapshot of that queue, so lines may keep arriving
 * while a test reads.
 */
using System.Collections.Concurrent;
using AnimalPark.Engine;

namespace AnimalPark.TestSupport;

/// <summary>Collects the engine's log lines while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();
    bool _attached;

    public LogCapture()
    {
        Log.Written += OnWritten;
        _attached = true;
    }

    void OnWritten(LogLevel level, string text) => _lines.Enqueue((level, text));

    /// <summary>
    /// ToArray copies the queue, so a list already returned stays the same when more lines arrive
    /// or Clear runs.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines.ToArray();

    /// <summary>
    /// Takes Error and any level ordered above it, whereas Infos matches its one level exactly.
    /// </summary>
    public string[] Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).ToArray();

    public string[] Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToArray();

    public bool Contains(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public bool Has(LogLevel level, string part) => Lines.Any(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>Lines of exactly this level and text.</summary>
    public int Count(LogLevel level, string text) => Lines.Count(l => l.Level == level && l.Text == text);

    public void Clear() => _lines.Clear();

    public void Dispose()
    {
        if (!_attached) return;
        _attached = false;
        Log.Written -= OnWritten;
    }
}
