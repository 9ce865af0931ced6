/*
 * Checks how termination signals become a quit. ForTests takes a quit delegate and an exit
 * delegate, so calls can be counted while the test process lives on, and signal contexts are built
 * by hand and passed straight to Handle. The first signal takes the orderly path, and a repeat
 * skips it.
 */
using System.Runtime.InteropServices;
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class QuitSignalTests
{
    /// <summary>
    /// The codes follow the shell convention of 128 plus the signal number: SIGTERM is 15, so 143.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void The_first_signal_asks_for_the_quit_path_and_a_second_exits_at_once(PosixSignal signal, int code)
    {
        var quits = 0;
        var exits = new List<int>();
        using var signals = QuitSignals.ForTests(() => quits++, exits.Add);

        var first = new PosixSignalContext(signal);
        signals.Handle(first);
        Assert.True(first.Cancel, "the runtime must not end the process under the quit path");
        Assert.Equal(1, quits);
        Assert.Empty(exits);

        signals.Handle(new PosixSignalContext(signal));
        Assert.Equal(1, quits);
        Assert.Equal([code], exits);
    }

    [Fact]
    public void A_quit_asked_for_from_another_thread_runs_the_quit_path_and_saves()
    {
        using var e = new HeadlessEngine();
        using var signals = QuitSignals.ForTests(e.Runtime.Quit, _ => { });
        Prefs.SetInt("n", 5);
        var t = new Thread(() => signals.Handle(new PosixSignalContext(PosixSignal.SIGTERM)));
        t.Start();
        // Joining first means the request is in before the engine steps.
        t.Join();
        e.Step(2);
        Assert.False(e.Runtime.IsRunning);
        Assert.Equal(5, new PrefsStore(Path.Combine(e.Folder, "data", "prefs.json")).GetInt("n"));
    }
}
