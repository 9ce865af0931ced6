using System.Collections.Concurrent;
using AnimalPark.Engine;

namespace Engine.Tests.Rendering;

/// <summary>
/// One thread that owns the test window: GL only works on the thread that opened it, and xunit runs
/// tests on pool threads.
/// </summary>
public sealed class RenderThread : IDisposable
{
    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;

    public RenderThread()
    {
        _thread = new Thread(() => { foreach (var job in _work.GetConsumingEnumerable()) job(); })
        {
            IsBackground = true,
            Name = "render",
        };
        _thread.Start();
    }

    public T Run<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try { done.SetResult(job()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action job) => Run(() => { job(); return 0; });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

/// <summary>The window shared by the window tests; null platform when there is no display.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540, Height = 960;
    public RenderThread Thread { get; } = new();
    public RaylibPlatform? Platform { get; }

    public WindowFixture()
    {
        if (!RaylibPlatform.DisplayAvailable) return;
        // A visible window: the back buffer of an unmapped one is undefined on real drivers.
        Platform = Thread.Run(() => new RaylibPlatform("window tests", Width, Height));
    }

    /// <summary>False (with a note) when there is no display; fails outright on CI, which always has one.</summary>
    public bool Available(Xunit.Abstractions.ITestOutputHelper output) => Platform != null || NoDisplay(output);

    /// <summary>True when a window can be opened; otherwise a note, or a failure on CI.</summary>
    public static bool DisplayAvailable(Xunit.Abstractions.ITestOutputHelper output) =>
        RaylibPlatform.DisplayAvailable || NoDisplay(output);

    static bool NoDisplay(Xunit.Abstractions.ITestOutputHelper output)
    {
        if (Environment.GetEnvironmentVariable("CI") == "true")
            Assert.Fail("no X display on CI: run the tests under xvfb-run");
        output.WriteLine("no X display: window test not run (use xvfb-run)");
        return false;
    }

    public void Dispose()
    {
        if (Platform != null) Thread.Run(() => Platform.Dispose());
        Thread.Dispose();
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}
