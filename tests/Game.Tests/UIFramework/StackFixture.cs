using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.UIFramework;

/// <summary>Lines written by recorders; shared by reference, so template copies write into the same one.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
}

/// <summary>Writes every stack and pool callback it gets, with its object's name, into a shared journal.</summary>
public class Recorder : UIBehaviour
{
    public Journal? Journal;

    void Write(string line) => Journal?.Add($"{Name}.{line}");

    public override void OnUISpawned() => Write("Spawned");
    public override void OnUIDespawn() => Write("Despawn");
    public override void OnUIShow(object?[] args) => Write("Show(" + string.Join(",", args) + ")" + (SceneObject.ActiveInHierarchy ? "" : " inactive"));
    public override void OnUIClose() => Write("Close");
    public override void OnUIPause(bool cover) => Write($"Pause({cover})" + (SceneObject.ActiveSelf ? "" : " hidden"));
    public override void OnUIResume(bool fromCover) => Write($"Resume({fromCover})" + (SceneObject.ActiveSelf ? "" : " hidden"));
}

/// <summary>A recorder that also takes typed opening arguments.</summary>
public sealed class ArgsRecorder : Recorder, IUIShowArgs<long, string>
{
    public void OnUIShowArgs(long seconds, string who) => Journal?.Add($"{Name}.Args({seconds},{who})");
}

public sealed class Single : SingleUiBehaviour<Single>;

public sealed class TestMod : UIMod<TestMod>;

/// <summary>A stack module on a root canvas, with recorder screens registered under "T/...".</summary>
public sealed class StackFixture : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly Journal Journal = new();
    public readonly TestMod Mod;
    public readonly Canvas StackCanvas;

    public StackFixture(int stackOrder = 5)
    {
        foreach (var name in new[] { "Board", "Dialog", "Dialog2", "Full" }) Screen(name);
        Resources.RegisterTemplate("T/Args", () =>
        {
            var o = UIObject.Create("Args");
            o.AddComponent<ArgsRecorder>().Journal = Journal;
            o.AddComponent<Recorder>().Journal = Journal;
            return o;
        });
        var root = UIObject.Create("ModMenu");
        StackCanvas = root.AddComponent<Canvas>();
        StackCanvas.SortingOrder = stackOrder;
        root.AddComponent<GraphicRaycaster>();
        Mod = root.AddComponent<TestMod>();
    }

    /// <summary>Registers "T/{name}": a full-screen object with a recorder.</summary>
    public void Screen(string name, Action<SceneObject>? extra = null) =>
        Resources.RegisterTemplate("T/" + name, () =>
        {
            var o = UIObject.Create(name);
            o.Rect().AnchorMin = Vector2.Zero;
            o.Rect().AnchorMax = Vector2.One;
            o.Rect().SizeDelta = Vector2.Zero;
            o.AddComponent<Recorder>().Journal = Journal;
            extra?.Invoke(o);
            return o;
        });

    public static SceneObject Template(string path) => UIMod.GetPrefab(path)!;

    /// <summary>The journal since the last take, emptied.</summary>
    public string[] Take()
    {
        var lines = Journal.Lines.ToArray();
        Journal.Lines.Clear();
        return lines;
    }

    /// <summary>Name and sort order of every instance on the current page, in page order.</summary>
    public (string name, int order, bool active)[] Orders() =>
        Mod.Pages.Peek().SelectMany(g => g).Select(i => (i.Instance.Name, i.InstanceCanvas!.SortingOrder, i.Instance.ActiveSelf)).ToArray();

    public void Dispose() => Engine.Dispose();
}
