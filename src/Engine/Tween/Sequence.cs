/*
 * Builds a timeline of tweens and callbacks, then plays it as a single tween. The building calls
 * give each item a start time and keep Duration in step with the timeline's length; tweens must be
 * added before the sequence starts. After that the inherited clock calls Apply with a pass and its
 * progress, which is eased into a time on the timeline, and the items are placed at that time in
 * order of start.
 */
namespace AnimalPark.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline: appended one after another, joined to the last appended, or
/// inserted at a time. Nested tweens take their start values when the timeline reaches them. Callbacks run
/// once per pass when the timeline passes their time going forward. Linear unless given another ease.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
        public int Order;
    }

    readonly List<Item> _items = new();
    /// <summary>
    /// Intervals and callbacks leave this alone, so a Join after them still starts with the last
    /// appended tween.
    /// </summary>
    double _lastAppendStart;
    double _length;
    int _lastPass = -1;

    public Sequence() : base(0) => Ease = Ease.Linear;

    public int ItemCount => _items.Count;

    public Sequence Append(Tween tween)
    {
        _lastAppendStart = _length;
        Add(_length, tween);
        return this;
    }

    /// <summary>Runs the tween alongside the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendStart, tween);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        Add(Math.Max(0, atTime), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _length += Math.Max(0, seconds);
        Duration = (float)_length;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_length, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        _items.Add(new Item { Start = Math.Max(0, atTime), Callback = callback, Order = _items.Count });
        _length = Math.Max(_length, atTime);
        Duration = (float)_length;
        return this;
    }

    void Add(double at, Tween tween)
    {
        if (HasStarted) throw new InvalidOperationException("a sequence cannot change after it has started");
        if (tween.Parent is not null) throw new InvalidOperationException("the tween already belongs to a sequence");
        Tweens.Detach(tween);
        // With Parent set, Kill on the child ends the whole sequence, and a finished child stays
        // active so a later pass can rewind it.
        tween.Parent = this;
        _items.Add(new Item { Start = at, Tween = tween, Order = _items.Count });
        // An endless child counts as one pass, since its FullDuration is infinite; a delay of 0.5
        // and 3 loops of 1 s count as 3.5 s.
        var len = tween.Delay + (tween.Loops < 0 ? tween.Duration : tween.FullDuration);
        _length = Math.Max(_length, at + len);
        Duration = (float)_length;
    }

    protected override void Startup() { }

    protected override void Apply(int loop, float t)
    {
        if (loop != _lastPass)
        {
            if (_lastPass >= 0)
                foreach (var item in _items)
                {
                    item.Fired = false;
                    if (LoopType != LoopType.Incremental) item.Tween?.Rewind();
                }
            _lastPass = loop;
        }
        var backward = LoopType == LoopType.Yoyo && loop % 2 == 1;
        var e = CustomEase is { } c ? c.Evaluate(backward ? 1 - t : t) : Easing.Evaluate(Ease, backward ? 1 - t : t);
        // On a backward pass over 4 s, linear progress 0.25 gives 0.75 * 4 = 3 s.
        var time = e * _length;
        foreach (var item in _items.OrderBy(static i => i.Start).ThenBy(static i => i.Order))
        {
            if (item.Tween is { } tw)
            {
                // A tween not yet reached is left alone, so it reads its start value only when its
                // time comes.
                var local = time - item.Start;
                if (local >= 0 || tw.HasStarted) tw.GotoLocal(Math.Max(0, local));
            }
            else if (!item.Fired && !backward && time >= item.Start - 1e-9)
            {
                // Marked before the call, so a callback that throws is not run again in this pass.
                item.Fired = true;
                try { item.Callback!(); }
                catch (Exception ex) { Log.Exception(ex, "sequence callback"); }
            }
            // A callback may have killed the sequence; the remaining items must then stay
            // untouched.
            if (!IsActive) return;
        }
    }
}
