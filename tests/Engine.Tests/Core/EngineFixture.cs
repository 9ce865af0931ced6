using AnimalPark.Engine;

namespace Engine.Tests.Core;

/// <summary>A headless engine in a temporary data folder (resources: a folder of its own unless given), torn down after the test.</summary>
public sealed class HeadlessEngine(string? resources = null)
    : TestEngine(new TestEngineOptions { Prefix = "ap-engine", Resources = TestResources.Own, ResourcesFolder = resources });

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
