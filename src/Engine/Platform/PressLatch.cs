namespace AnimalPark.Engine;

/// <summary>
/// One button or key as the frames see it, from the presses and releases that came in between two polls: a press
/// and release that both fall between two frames come out as one frame down, then one frame up, instead of being
/// lost to a state that reads up at both polls. Changes still waiting go out one a frame, in order.
/// </summary>
public sealed class PressLatch
{
    // Far more than two taps between two frames is no one's tapping; the oldest pairs give way.
    const int MaxPending = 6;

    readonly Queue<bool> _pending = new();

    /// <summary>What the last frame was told.</summary>
    public bool Reported { get; private set; }

    /// <summary>A press (true) or release (false) that the platform saw, in order.</summary>
    public void Event(bool down)
    {
        var last = _pending.Count > 0 ? _pending.Last() : Reported;
        if (down == last) return;
        _pending.Enqueue(down);
        while (_pending.Count > MaxPending)
        {
            _pending.Dequeue();
            _pending.Dequeue();
        }
    }

    /// <summary>The state this frame sees: the next waiting change, else the platform's state now.</summary>
    public bool Next(bool current)
    {
        Reported = _pending.Count > 0 ? _pending.Dequeue() : current;
        return Reported;
    }

    public void Clear()
    {
        _pending.Clear();
        Reported = false;
    }
}
