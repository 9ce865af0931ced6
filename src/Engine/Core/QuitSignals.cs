using System.Runtime.InteropServices;

namespace AnimalPark.Engine;

/// <summary>
/// SIGTERM, Ctrl+C (SIGINT) and SIGHUP (the terminal that started the game closed) take the same quit path as
/// closing the window: the first asks the frame loop to quit (so the game saves and flushes), a second one exits
/// at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly Action _quit;
    readonly Action<int> _exit;
    readonly PosixSignalRegistration[] _registrations;
    int _received;

    QuitSignals(Action quit, Action<int> exit, bool register)
    {
        _quit = quit;
        _exit = exit;
        _registrations = register
            ?
            [
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
            ]
            : [];
    }

    /// <summary>Routes the signals to the runtime's quit path for as long as the result is not disposed.</summary>
    public static QuitSignals Install(EngineRuntime runtime) => new(runtime.Quit, Environment.Exit, register: true);

    /// <summary>Without registering anything (tests hand signals in themselves).</summary>
    internal static QuitSignals ForTests(Action quit, Action<int> exit) => new(quit, exit, register: false);

    internal void Handle(PosixSignalContext context)
    {
        // The runtime must not end the process under the quit path; it ends when the frame loop returns.
        context.Cancel = true;
        // 128 + the signal's number, as a shell reports a process the signal ended.
        var code = context.Signal switch { PosixSignal.SIGINT => 130, PosixSignal.SIGHUP => 129, _ => 143 };
        if (Interlocked.Increment(ref _received) == 1)
        {
            Log.Info($"{context.Signal} received: saving and quitting");
            _quit();
            return;
        }
        Log.Warning($"{context.Signal} received again: exiting at once");
        _exit(code);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
