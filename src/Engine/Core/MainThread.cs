using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace AnimalPark.Engine;

/// <summary>
/// Work raised on other threads runs here, at the start of the next frame, in arrival order.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Queue = new();
    static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues work for the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action work) => Queue.Enqueue(work);

    /// <summary>Runs the work now when already on the main thread, else queues it.</summary>
    public static void Run(Action work)
    {
        if (IsMainThread) work();
        else Post(work);
    }

    static SynchronizationContext? _previousContext;

    internal static void Bind()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        while (Queue.TryDequeue(out _)) { }
        var current = SynchronizationContext.Current;
        if (current is not FrameSynchronizationContext) _previousContext = current;
        SynchronizationContext.SetSynchronizationContext(new FrameSynchronizationContext());
    }

    /// <summary>Gives the thread its own context back: once the frames stop, nobody drains the queue.</summary>
    internal static void Unbind()
    {
        if (SynchronizationContext.Current is FrameSynchronizationContext)
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        _previousContext = null;
    }

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "main-thread work"); }
        }
    }

    sealed class FrameSynchronizationContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => Queue.Enqueue(() => d(state));
        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) d(state);
            else
            {
                using var done = new ManualResetEventSlim();
                Queue.Enqueue(() => { try { d(state); } finally { done.Set(); } });
                done.Wait();
            }
        }
        public override SynchronizationContext CreateCopy() => this;
    }
}

/// <summary><c>await Frame.Next()</c> resumes on the main thread in the next frame.</summary>
public static class Frame
{
    public static NextFrameAwaitable Next() => default;

    public readonly struct NextFrameAwaitable
    {
        public NextFrameAwaiter GetAwaiter() => default;
    }

    public readonly struct NextFrameAwaiter : INotifyCompletion
    {
        public bool IsCompleted => false;
        public void OnCompleted(Action continuation) => MainThread.Post(continuation);
        public void GetResult() { }
    }
}
