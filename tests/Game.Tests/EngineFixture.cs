using AnimalPark.Engine;

namespace Game.Tests;

/// <summary>A headless engine over the shipped resources (unless a test brings its own), with its log kept.</summary>
public sealed class HeadlessEngine(string? resources = null)
    : TestEngine(new TestEngineOptions { Prefix = "ap-game", ResourcesFolder = resources })
{
    /// <summary>Log lines written since the engine started.</summary>
    public IReadOnlyList<(LogLevel level, string text)> Lines => Log.Lines;

    public string[] Errors => Log.Errors;

    public string[] Infos => Log.Infos;

    public void ClearLog() => Log.Clear();
}
