/*
 * Checks when the kept network answer is reused and when the system is asked again, with the probe
 * and the clock replaced by fields the test controls. Each fake probe raises _asked, so that count
 * shows which looks really asked. The replaced delegates are static and outlive the test, so
 * Dispose puts them back and drops the answer the fake gave.
 */
using AnimalPark.Engine;

namespace Engine.Tests.Net;

public class ReachabilityTests : IDisposable
{
    readonly Func<bool> _probe = Reachability.Probe;
    readonly Func<long> _now = Reachability.Now;
    long _clock = 1_000_000;
    int _asked;
    bool _answer = true;

    public ReachabilityTests()
    {
        Reachability.Override = null;
        Reachability.Probe = () => { _asked++; return _answer; };
        Reachability.Now = () => _clock;
        Reachability.Invalidate();
    }

    public void Dispose()
    {
        Reachability.Probe = _probe;
        Reachability.Now = _now;
        Reachability.Invalidate();
    }

    [Fact]
    public void The_system_is_asked_at_most_every_few_seconds_or_after_it_says_the_network_changed()
    {
        // A thousand frames in one second ask once.
        for (var i = 0; i < 1000; i++)
        {
            Assert.True(Reachability.IsReachable);
            _clock += 1;
        }
        Assert.Equal(1, _asked);

        _answer = false;
        // The loop already moved the clock 1000 ms past the first look, so this makes the kept
        // answer older than RecheckAfter.
        _clock += (long)Reachability.RecheckAfter.TotalMilliseconds;
        Assert.False(Reachability.IsReachable);
        Assert.Equal(2, _asked);

        // A change notification asks again at the next look.
        _answer = true;
        // The clock stands still here, so only this call can cause the third probe.
        Reachability.Invalidate();
        Assert.True(Reachability.IsReachable);
        Assert.True(Reachability.IsReachable);
        Assert.Equal(3, _asked);

        // The tests' override does not ask at all.
        Reachability.Override = false;
        try { Assert.False(Reachability.IsReachable); }
        finally { Reachability.Override = null; }
        Assert.Equal(3, _asked);
    }
}
