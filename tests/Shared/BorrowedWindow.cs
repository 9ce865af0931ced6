using AnimalPark.Engine;

namespace AnimalPark.TestSupport;

/// <summary>
/// The shared test window lent to one engine run: everything passes through, but ending the run leaves the
/// window open for the next test of the collection (Raylib has one window per process).
/// </summary>
public sealed class BorrowedWindow(IPlatform window) : PassThroughWindow(window)
{
    // as ever: the lent window never counts as hidden
    public override bool IsHidden => false;
    public override void RequestClose() { }

    /// <summary>The window stays open; the fixture closes it.</summary>
    public override void Dispose() { }
}

public static class WindowFixtureLending
{
    /// <summary>The fixture's window for one engine (pass as <see cref="TestEngineOptions.Platform"/>); make the engine on the fixture's thread.</summary>
    public static IPlatform Borrow(this WindowFixture fixture) =>
        new BorrowedWindow(fixture.Platform ?? throw new InvalidOperationException("the window did not open"));
}
