using System.Collections.Concurrent;
using System.Reflection;
using AnimalPark.Engine;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: AnimalPark.TestSupport.CurrentTest]

namespace AnimalPark.TestSupport;

/// <summary>Whether a window can be opened, decided in one place.</summary>
public static class Display
{
    public const string Missing = "no X display: window test skipped (run under xvfb-run)";

    public static bool Available => RaylibPlatform.DisplayAvailable;

    /// <summary>CI always has a display, so there a missing one is a failure, not a skip.</summary>
    public static bool OnCI => Environment.GetEnvironmentVariable("CI") == "true";

    /// <summary>Skips the test (mark it [SkippableFact] or [SkippableTheory]) when there is no display; fails on CI.</summary>
    public static void Require()
    {
        if (Available) return;
        if (OnCI) Assert.Fail("no X display on CI: run the tests under xvfb-run");
        throw new Xunit.SkipException(Missing);
    }

    /// <summary>
    /// False when there is no display: the test is skipped when it is skippable, otherwise it ends early with a
    /// note. Fails on CI.
    /// </summary>
    public static bool Check(ITestOutputHelper? output)
    {
        if (Available) return true;
        if (OnCI) Assert.Fail("no X display on CI: run the tests under xvfb-run");
        if (CurrentTest.Skippable) throw new Xunit.SkipException(Missing);
        output?.WriteLine(Missing);
        return false;
    }
}

/// <summary>Notes the test that runs, so helpers can name its files after it.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class CurrentTestAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => CurrentTest.Method = methodUnderTest;
    public override void After(MethodInfo methodUnderTest) => CurrentTest.Method = null;
}

/// <summary>The running test (the test assemblies that open windows run one test at a time).</summary>
public static class CurrentTest
{
    static volatile MethodInfo? _method;

    public static MethodInfo? Method
    {
        get => _method;
        internal set => _method = value;
    }

    public static string ClassName => Method?.ReflectedType?.Name ?? Method?.DeclaringType?.Name ?? "Test";
    public static string Name => Method?.Name ?? "unknown";

    /// <summary>True when the running test can report itself skipped.</summary>
    public static bool Skippable => Method is { } m && m.GetCustomAttributes().Any(a => a is SkippableFactAttribute or SkippableTheoryAttribute);
}

/// <summary>Screenshots of window tests: artifacts/screenshots at the repository root, named after test and step.</summary>
public static class Screenshots
{
    static readonly Lazy<string> Root = new(FindFolder);

    public static string Folder => Root.Value;

    /// <summary>
    /// artifacts/screenshots/&lt;TestClass&gt;_&lt;test&gt;_&lt;step&gt;.png for the running test. The folder exists; an
    /// older file of that name is removed unless <paramref name="fresh"/> is false (to look at what a step saved).
    /// </summary>
    public static string PathFor(string step, string? testClass = null, string? test = null, bool fresh = true)
    {
        Directory.CreateDirectory(Folder);
        var name = $"{testClass ?? CurrentTest.ClassName}_{test ?? CurrentTest.Name}_{Path.GetFileNameWithoutExtension(step)}";
        foreach (var bad in Path.GetInvalidFileNameChars().Append(' ')) name = name.Replace(bad, '-');
        var path = Path.Combine(Folder, name + ".png");
        if (fresh && File.Exists(path)) File.Delete(path);
        return path;
    }

    // outside the repository (a copied build): beside the tests
    static string FindFolder() => Path.Combine(Repository.Root ?? AppContext.BaseDirectory, "artifacts", "screenshots");
}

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

    /// <summary>Runs the job on the render thread and hands back its result or its exception.</summary>
    public T Run<T>(Func<T> job)
    {
        var test = CurrentTest.Method;
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            // the job names its files after the test that sent it
            CurrentTest.Method = test;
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

/// <summary>The window shared by the tests of the "Window" collection; null platform when there is no display.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540, Height = 960;
    public RenderThread Thread { get; } = new();
    public RaylibPlatform? Platform { get; }

    public WindowFixture()
    {
        if (!Display.Available) return;
        // A visible window: the back buffer of an unmapped one is undefined on real drivers.
        Platform = Thread.Run(() => new RaylibPlatform("window tests", Width, Height));
    }

    /// <summary>Skips the test when there is no window (fails on CI); use in [SkippableFact] tests.</summary>
    public void Require()
    {
        Display.Require();
        Assert.True(Platform is not null, "the window did not open");
    }

    /// <summary>False when there is no display (a skip in a skippable test, a note otherwise); fails on CI.</summary>
    public bool Available(ITestOutputHelper output) => Platform != null || Display.Check(output);

    /// <summary>True when a window can be opened; otherwise a skip or a note, or a failure on CI.</summary>
    public static bool DisplayAvailable(ITestOutputHelper output) => Display.Check(output);

    /// <summary>Captures the back buffer drawn so far this frame as the current test's screenshot of a step.</summary>
    public string Capture(string step)
    {
        var path = Screenshots.PathFor(step);
        Assert.True(Platform!.CaptureScreen(path), "capture failed: " + path);
        return path;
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
