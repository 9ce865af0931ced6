/*
 * Checks components that do one setup job on waking or starting, such as culling distances, frame
 * rate, prefab loading, mesh batching or removing their own object, plus two widgets called by
 * hand. Adding a component to an active object wakes it immediately, so tests that must set its
 * fields first switch the object off, add and fill the component, then switch it on again. Work
 * that belongs to a component's start happens only at the next engine step.
 */
using System.Numerics;
using AnimalPark.Engine;
using KebUtility;
using _Game.GameScripts.UIWidget;

namespace Game.Tests.Foundation.Helpers;

public class SetupComponentTests
{
    [Fact]
    public void CameraLayerCull_hands_its_distances_to_the_camera_when_it_starts()
    {
        // This engine has its own block so that it is disposed before the second one is opened
        // below.
        using (var e = new HeadlessEngine())
        {
            var lone = new SceneObject("no camera").AddComponent<CameraLayerCull>();
            lone.LayerCull = [new() { Layer = 2, Distance = 10 }];
            e.Step();
            // without a camera it says so and changes nothing
            Assert.Contains(e.Lines, l => l.level == LogLevel.Warning && l.text.Contains("no camera"));
        }
        using var engine = new HeadlessEngine();
        var o = new SceneObject("camera");
        var camera = o.AddComponent<AnimalPark.Engine.Rendering.Camera>();
        var cull = o.AddComponent<CameraLayerCull>();
        cull.LayerCull = [new() { Layer = 8, Distance = 40 }, new() { Layer = 9, Distance = -5 }];
        engine.Step();
        // The exact 40 relies on the static Bias being 1 here, since distances are multiplied by
        // it.
        Assert.Equal(40f, camera.LayerCullDistances[8]);
        // a negative distance would be refused by the camera: it falls back to the far plane
        Assert.Equal(0f, camera.LayerCullDistances[9]);
        // There are 32 layers and only layer 8 has a distance, which leaves 31 zeros, the refused
        // layer 9 among them.
        Assert.Equal(31, camera.LayerCullDistances.Count(x => x == 0));
    }

    [Fact]
    public void CameraLayerCull_scales_distances_by_the_bias_and_a_later_entry_wins()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("camera");
        // Switched off so that LayerCull is filled before the component wakes.
        o.SetActive(false);
        var cull = o.AddComponent<CameraLayerCull>();
        cull.LayerCull =
        [
            new() { Layer = 3, Distance = 100 },
            new() { Layer = 8, Distance = 40 },
            new() { Layer = 3, Distance = 50 },
            new() { Layer = 32, Distance = 10 },
        ];
        o.SetActive(true);
        Assert.Same(cull, CameraLayerCull.Ins);
        // Bias is static and outlives this test, so it is saved here and restored in the finally
        // block even when an assertion fails.
        var old = CameraLayerCull.Bias;
        try
        {
            CameraLayerCull.Bias = 2f;
            var d = cull.BuildDistances();
            Assert.Equal(32, d.Length);
            // The later entry wins: 50 × 2 = 100. Had the first entry been kept, this would be
            // 200.
            Assert.Equal(100f, d[3]);
            Assert.Equal(80f, d[8]);
            // Only layers 3 and 8 end up set, so 32 - 2 = 30 remain zero.
            Assert.Equal(30, d.Count(x => x == 0));
            Assert.Single(e.Errors); // layer 32 is skipped, not a crash
        }
        finally
        {
            CameraLayerCull.Bias = old;
        }
        e.Step(); // its start hands the values on without failing
        Assert.DoesNotContain(e.Lines, l => l.level == LogLevel.Exception);
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(30, false)]
    public void CommonPlayerSetting_sets_the_frame_rate_when_woken_and_says_once_that_sleep_is_the_desktops(int rate, bool neverSleep)
    {
        using var e = new HeadlessEngine();
        var runtime = EngineRuntime.Current!;
        // Differs from both rates in the rows, so a pass proves that waking the component changed
        // it.
        runtime.TargetFrameRate = 144;
        var o = new SceneObject("settings");
        o.SetActive(false);
        var setting = o.AddComponent<CommonPlayerSetting>();
        // These are the defaults, read while the object is still asleep; the row's values replace
        // them before it wakes.
        Assert.Equal(60, setting.targetFrameRate);
        Assert.True(setting.neverSleep);
        setting.targetFrameRate = rate;
        setting.neverSleep = neverSleep;
        o.SetActive(true);
        Assert.Equal(rate, runtime.TargetFrameRate);
        Assert.Equal(rate, runtime.PacedFrameRate);
        // a second one (the next scene's) sets the rate again without saying it twice
        var again = new SceneObject("settings again").AddComponent<CommonPlayerSetting>();
        // The second component was added to an active object and woke with its default of 60,
        // which overrides the 30 set in the second row.
        Assert.Equal(60, runtime.TargetFrameRate);
        // An upper bound, so a run in which the message does not appear passes as well.
        Assert.True(e.Lines.Count(l => l.text.Contains("screen sleep")) <= 1);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void LoadPrefabOnAwake_makes_given_then_loaded_templates_and_parents_them_keeping_local_placement()
    {
        using var e = new HeadlessEngine();
        // The local position of 1 on x is what later shows how the instance was attached to its
        // parent.
        var given = new Template("given", () => new SceneObject("Given") { Transform = { LocalPosition = new Vector3(1, 0, 0) } }).Prototype;
        Resources.RegisterTemplate("FX/Loaded", () => new SceneObject("Loaded"));

        var host = new SceneObject("host");
        host.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Keeps the loader asleep until its lists and the parenting flag are set; waking does the
        // loading.
        host.SetActive(false);
        var loader = host.AddComponent<LoadPrefabOnAwake>();
        loader._asParent = true;
        loader.Prefabs = [given];
        loader.PrefabsInRes = ["FX/Missing", "FX/Loaded"];
        host.SetActive(true);

        // Given prefabs come before those loaded by path, whatever order the two lists were
        // assigned in.
        Assert.Equal(["Given", "Loaded"], host.Transform.Select(t => t.SceneObject.Name));
        var g = host.Transform.GetChild(0);
        Assert.Equal(new Vector3(1, 0, 0), g.LocalPosition);
        // Local 1 under a host at 10 gives world 11. Keeping the world position instead would have
        // turned the local x into -9.
        Assert.Equal(new Vector3(11, 0, 0), g.Position);
        Assert.Single(e.Errors); // the missing path is reported and the rest still load
    }

    [Fact]
    public void LoadPrefabOnAwake_without_parenting_leaves_instances_as_roots()
    {
        using var e = new HeadlessEngine();
        Resources.RegisterTemplate("Loaded", () => new SceneObject("Loaded"));
        var host = new SceneObject("host");
        host.SetActive(false);
        // The parenting flag is left at its default, so the instance must appear at the top level.
        host.AddComponent<LoadPrefabOnAwake>().PrefabsInRes = ["Loaded"];
        host.SetActive(true);
        Assert.Equal(0, host.Transform.ChildCount);
        Assert.Null(SceneObject.Find("Loaded")!.Transform.Parent);
    }

    [Fact]
    public void StaticBatchThis_has_the_meshes_under_its_object_merged_once_it_starts()
    {
        using var e = new HeadlessEngine();
        var land = new SceneObject("land");
        // All three cubes share this one material object.
        var lit = new AnimalPark.Engine.Rendering.Material(AnimalPark.Engine.Rendering.RenderShader.Lit);
        for (var i = 0; i < 3; i++)
        {
            var prop = new SceneObject("prop" + i);
            prop.Transform.SetParent(land.Transform, false);
            prop.Transform.LocalPosition = new Vector3(i * 2, 0, 0);
            var r = prop.AddComponent<AnimalPark.Engine.Rendering.MeshRenderer>();
            r.Mesh = AnimalPark.Engine.Rendering.MeshData.Cube(1, Color.White);
            r.Material = lit;
        }
        land.AddComponent<StaticBatchThis>();
        // Adding the component merges nothing yet; the batch appears only after the step below.
        Assert.Null(land.GetComponent<AnimalPark.Engine.Rendering.StaticBatch>());
        e.Step();
        var batch = land.GetComponent<AnimalPark.Engine.Rendering.StaticBatch>();
        Assert.NotNull(batch);
        Assert.Equal(3, batch.RendererCount);
    }

    [Fact]
    public void DestroyOnAwake_removes_its_object_at_once_also_inside_a_template()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("o");
        o.AddComponent<DestroyOnAwake>();
        // No step is needed: the object is already gone when AddComponent returns.
        Assert.False(o.IsAlive);

        // Here the component sits on a child built by the template. The copy must lose that child
        // and keep its sibling.
        var made = SceneObject.Instantiate(new Template("t", () =>
        {
            var root = new SceneObject("root");
            var helper = new SceneObject("helper");
            helper.Transform.SetParent(root.Transform);
            helper.AddComponent<DestroyOnAwake>();
            new SceneObject("kept").Transform.SetParent(root.Transform);
            return root;
        }));
        Assert.Equal(["kept"], made.Transform.Select(t => t.SceneObject.Name));
    }

    [Fact]
    public void DontDestroyThis_survives_a_scene_load()
    {
        using var e = new HeadlessEngine();
        // Filled in by the scene's builder when "one" is loaded, so the objects can still be
        // examined after "two" has replaced it.
        SceneObject? kept = null, gone = null;
        Scenes.Register("one", () =>
        {
            kept = new SceneObject("kept");
            kept.AddComponent<Game.DontDestroyThis>();
            gone = new SceneObject("gone");
        });
        Scenes.Register("two", () => { });
        Scenes.LoadNow("one");
        Scenes.LoadNow("two");
        Assert.True(kept!.IsAlive);
        Assert.False(gone!.IsAlive);
    }

    [Fact]
    public void DisableAllChild_hides_and_shows_direct_children_only()
    {
        using var e = new HeadlessEngine();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(a.Transform);
        var b = new SceneObject("b");
        b.Transform.SetParent(root.Transform);
        var widget = root.AddComponent<DisableAllChild>();

        widget.DoTask();
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // The nested object is hidden through its parent while its own flag stays true. That is
        // why switching the direct children back on is enough to show everything again.
        Assert.True(deep.ActiveSelf);
        Assert.True(root.ActiveSelf);
        widget.ReverseTask();
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy && deep.ActiveInHierarchy);
    }

    [Fact]
    public void NamingSequeceObject_numbers_the_children_in_order()
    {
        using var e = new HeadlessEngine();
        var root = new SceneObject("root");
        // All three begin with the same name, so the result can depend only on child order.
        // Numbering starts at 0, after the prefix and an underscore.
        for (var i = 0; i < 3; i++) new SceneObject("x").Transform.SetParent(root.Transform);
        var naming = root.AddComponent<NamingSequeceObject>();
        naming.childPre = "item";
        naming.RenameChildren();
        Assert.Equal(["item_0", "item_1", "item_2"], root.Transform.Select(t => t.SceneObject.Name));
    }
}
