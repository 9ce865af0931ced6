using AnimalPark.Engine;

namespace AnimalPark.Host;

/// <summary>
/// The host's own thread: runs answers when they are due, earliest first and, at the same time,
/// in the order they were posted, so a video's finish never overtakes its start.
/// </summary>
sealed class AnswerQueue : IDisposable
{
    readonly object _gate = new();
    readonly PriorityQueue<Action, (long Due, long Seq)> _items = new();
    readonly Thread _thread;
    long _seq;
    bool _stopped;

    public AnswerQueue(string threadName)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = threadName };
        _thread.Start();
    }

    /// <summary>Queues work to run after the delay; false once the queue has stopped.</summary>
    public bool Post(Action work, TimeSpan delay)
    {
        var wait = delay <= TimeSpan.Zero ? 0 : (long)Math.Ceiling(delay.TotalMilliseconds);
        var due = Environment.TickCount64 + wait;
        lock (_gate)
        {
            if (_stopped) return false;
            _items.Enqueue(work, (due, _seq++));
            Monitor.Pulse(_gate);
        }
        return true;
    }

    void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_items.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - Environment.TickCount64;
                        if (wait <= 0)
                        {
                            work = _items.Dequeue();
                            break;
                        }
                        Monitor.Wait(_gate, (int)Math.Min(wait, int.MaxValue));
                    }
                    else Monitor.Wait(_gate);
                }
            }
            try { work(); }
            catch (Exception e) { Log.Exception(e, "[DesktopHost] answer"); }
        }
    }

    /// <summary>Stops the thread; answers not yet due are dropped, as when the host app goes away.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _items.Clear();
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(5));
    }
}
