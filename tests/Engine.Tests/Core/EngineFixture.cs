using AnimalPark.Engine;

namespace Engine.Tests.Core;

/// <summary>A headless engine in a temporary data folder, torn down after the test.</summary>
public sealed class HeadlessEngine : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly string Folder;

    public HeadlessEngine(string? resources = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "ap-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Runtime = EngineRuntime.StartHeadless(new EngineOptions
        {
            DataFolder = Path.Combine(Folder, "data"),
            ResourcesFolder = resources ?? Path.Combine(Folder, "Resources"),
            LogToFile = false,
        });
    }

    public HeadlessPlatform Platform => Runtime.Headless!;

    public void Step(int frames = 1) => Runtime.Step(frames);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>Records its lifecycle calls into a shared list.</summary>
public class Recorder : Component
{
    public List<string>? Calls;
    public string Tag = "r";

    void Add(string what) => Calls?.Add($"{Tag}.{what}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
    protected internal override void OnApplicationFocus(bool focused) => Add($"Focus({focused})");
    protected internal override void OnApplicationQuit() => Add("Quit");
}
