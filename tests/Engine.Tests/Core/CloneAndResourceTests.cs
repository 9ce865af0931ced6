/*
 * Checks how SceneObject.Instantiate copies a tree and how Resources finds, caches and builds
 * assets. The clone tests fill a component with references into and out of the tree, copy it and
 * compare both sides. The resource tests use files written to the engine's temporary folder, as
 * well as assets and templates registered from code. The two meet in templates: Resources keeps
 * one inactive prototype, and Instantiate makes live objects from it.
 */
using System.Numerics;
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class CloneAndResourceTests
{
    /// <summary>
    /// One field for each way a value can be copied: plain values, references to remap or keep,
    /// collections to duplicate, and one to leave out.
    /// </summary>
    sealed class Holder : Component
    {
        public int Count = 1;
        public string Label = "x";
        public SceneObject? Inside;
        public SceneObject? Outside;
        public List<Transform> Items = new();
        public int[] Numbers = [1, 2];
        [NotCloned] public int Runtime = 7;
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_references_inside_the_tree()
    {
        using var e = new HeadlessEngine();
        var outside = new SceneObject("outside");
        var src = new SceneObject("src");
        src.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("child");
        child.Transform.SetParent(src.Transform);
        // Inactive, and the component below disabled, so that the copy has to carry over both
        // states and not fall back to the defaults.
        child.SetActive(false);
        var h = src.AddComponent<Holder>();
        h.Count = 5; h.Label = "hello"; h.Inside = child; h.Outside = outside; h.Items.Add(child.Transform); h.Runtime = 99;
        h.Enabled = false;

        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(src, parent.Transform);
        var hc = copy.GetComponent<Holder>()!;
        var childCopy = copy.Transform.GetChild(0).SceneObject;
        Assert.Equal((5, "hello"), (hc.Count, hc.Label));
        // A reference to something inside the copied tree must point to its counterpart in the
        // copy; one to an object outside keeps its target.
        Assert.Same(childCopy, hc.Inside);
        Assert.Same(outside, hc.Outside);
        Assert.Same(childCopy.Transform, Assert.Single(hc.Items));
        // Sharing the list or the array would let a change in one object show up in the other.
        Assert.NotSame(h.Items, hc.Items);
        Assert.NotSame(h.Numbers, hc.Numbers);
        // The 99 is not carried over; the new component keeps the 7 from its own initializer.
        Assert.Equal(7, hc.Runtime);
        Assert.False(hc.Enabled);
        Assert.False(childCopy.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    sealed class Tables : Component
    {
        public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<SceneObject> Set = new();
    }

    [Fact]
    public void Instantiate_gives_each_copy_its_own_dictionaries_and_sets_with_references_remapped()
    {
        using var e = new HeadlessEngine();
        var src = new SceneObject("src");
        var child = new SceneObject("child");
        child.Transform.SetParent(src.Transform);
        var t = src.AddComponent<Tables>();
        t.ByName["Kid"] = child;
        t.Set.Add(child);

        var copy = SceneObject.Instantiate(src);
        var tc = copy.GetComponent<Tables>()!;
        var childCopy = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(t.ByName, tc.ByName);
        Assert.NotSame(t.Set, tc.Set);
        Assert.Same(childCopy, tc.ByName["kid"]); // the comparer came along
        Assert.Same(childCopy, Assert.Single(tc.Set));

        // Changes to the copy's collections must leave the original's single entries alone.
        tc.ByName["other"] = copy;
        tc.Set.Clear();
        Assert.Single(t.ByName);
        Assert.Single(t.Set);
    }

    [Fact]
    public void Resources_are_case_insensitive_typed_and_none_when_missing()
    {
        using var e = new HeadlessEngine();
        var root = Path.Combine(e.Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        // The text begins with a byte order mark, which must be gone from the loaded text, since a
        // JSON parser may reject it.
        File.WriteAllText(Path.Combine(root, "UI", "AlphaBG.json"), "\uFEFF{\"a\":1}");
        // Two files share the name Config. The .json one must win, though the .txt was written
        // first.
        File.WriteAllText(Path.Combine(root, "Config.txt"), "txt");
        File.WriteAllText(Path.Combine(root, "Config.json"), "json");
        // The files were written after the engine started, so whatever was cached before must be
        // dropped.
        Resources.ClearCache();

        Assert.Equal("{\"a\":1}", Resources.Load<TextAsset>("UI/AlphaBg")!.Text);
        // Spellings that differ only in case must lead to the same cached object, not to two
        // copies.
        Assert.Same(Resources.Load<TextAsset>("ui/alphabg"), Resources.Load<TextAsset>("UI/AlphaBG"));
        Assert.Equal("json", Resources.Load<TextAsset>("Config")!.Text);
        Assert.Null(Resources.Load<TextAsset>("UI/Nothing"));
        // Config exists, but as text: a request for another type gives null and does not throw.
        Assert.Null(Resources.Load<Template>("Config"));
        // Asked for again (some assets are on every save): found in the cache without building anything.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) _ = Resources.Load<TextAsset>("Config");
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Config was already loaded above, which leaves pure cache hits to measure.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var made = 0;
        Resources.RegisterTemplate("UI/MainBoard", () => { made++; return new SceneObject("MainBoard"); });
        var proto = Resources.Load<SceneObject>("ui/mainboard");
        Assert.NotNull(proto);
        // The prototype stays inactive so that it takes no part in the scene; its copies come out
        // active.
        Assert.False(proto!.ActiveInHierarchy);
        var a = SceneObject.Instantiate(Resources.Load<Template>("UI/MainBoard")!);
        var b = SceneObject.Instantiate(proto);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        // Three loads, by two types and two spellings, share the one object the factory built.
        Assert.Equal(1, made);
    }

    [Fact]
    public void Async_load_completes_in_the_next_frame()
    {
        using var e = new HeadlessEngine();
        Resources.Register("Data/X", new TextAsset("X", "payload"));
        var req = Resources.LoadAsync<TextAsset>("data/x");
        // Even an asset already in memory is not reported done before a frame has passed, so
        // callers can rely on the same order either way.
        Assert.False(req.IsDone);
        e.Step();
        Assert.True(req.IsDone);
        Assert.Equal("payload", ((TextAsset)req.Asset!).Text);
    }
}
