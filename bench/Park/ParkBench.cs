using System.Globalization;
using System.Numerics;
using AnimalPark.Bench.Map;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;

namespace AnimalPark.Bench.Park;

/// <summary>
/// The real park in a 540 x 960 window: all eight lands at their last stage and as many animals as the tables
/// allow (each land's cap at its last evolve stage, shared among its kinds up to their own maximum), placed at
/// their parts' spawn points and walking between the area's move targets. Whole frames timed from the default
/// view and from above the whole park, against the same window with the park switched off. Needs a display.
/// Options: --quick (fewer frames).
/// </summary>
public static class ParkBench
{
    const double MedianGoalMs = 8, P99GoalMs = 16.7;

    public static int Run(string[] args)
    {
        if (!RaylibPlatform.DisplayAvailable)
        {
            Console.WriteLine("park benchmark needs a display: run it under xvfb-run");
            return 2;
        }
        var frames = args.Contains("--quick") ? 200 : 600;
        Console.WriteLine($"park benchmark  (.NET {Environment.Version}, {Environment.ProcessorCount} cores), 540 x 960, {frames} frames a case");
        var folder = Path.Combine(Path.GetTempPath(), "ap-park-bench-" + Guid.NewGuid().ToString("N"));
        var runtime = MapBench.StartWindow("park bench", folder);
        try
        {
            var map = MapBench.OpenWholePark(runtime);
            var herd = PlaceAnimals(map);
            if (herd is null) return 1;
            var cam = Camera.Main!.Transform;
            var controller = CameraController.Ins!;
            // The bench moves the camera itself; the pointer must not.
            controller.cameraLocked = true;

            void Show(bool on)
            {
                map.SceneObject.SetActive(on);
                herd.SetActive(on);
            }

            cam.Position = GameScene.CameraPosition;
            cam.LookAt(GameScene.CameraLookAt);
            Show(false);
            var empty = MapBench.Measure(runtime, frames);
            Show(true);
            var near = MapBench.Measure(runtime, frames);
            var nearDraws = SceneRenderer.LastDrawCalls;
            var nearTriangles = SceneRenderer.LastTriangles;
            cam.Position = new Vector3(0, 112, -38);
            cam.LookAt(new Vector3(0, 0, 70));
            var whole = MapBench.Measure(runtime, frames);
            var wholeDraws = SceneRenderer.LastDrawCalls;
            var wholeTriangles = SceneRenderer.LastTriangles;

            // The same frames with nothing in view: what the updates, animators and culling cost without drawing.
            cam.Position = GameScene.CameraPosition;
            cam.LookAt(GameScene.CameraPosition + new Vector3(0, 10, 1));
            var sky = MapBench.Measure(runtime, frames);

            var animals = herd.Transform.ChildCount;
            Console.WriteLine(Inv($"animals: {animals} ({string.Join(", ", Enumerable.Range(0, ParkMap.AreaCount).Select(a => CountIn(herd, a)))} a land)"));
            Console.WriteLine(Inv($"empty window (park off):  median {MapBench.Median(empty):F2} ms, p99 {MapBench.P99(empty):F2} ms  (this machine's floor)"));
            Console.WriteLine(Inv($"default view:             median {MapBench.Median(near):F2} ms, p99 {MapBench.P99(near):F2} ms, {nearDraws} draw calls, {nearTriangles} triangles"));
            Console.WriteLine(Inv($"whole park from above:    median {MapBench.Median(whole):F2} ms, p99 {MapBench.P99(whole):F2} ms, {wholeDraws} draw calls, {wholeTriangles} triangles"));
            Console.WriteLine(Inv($"park on, camera at the sky: median {MapBench.Median(sky):F2} ms, p99 {MapBench.P99(sky):F2} ms  (updates and culling, nothing drawn)"));
            var worstMedian = Math.Max(MapBench.Median(near), MapBench.Median(whole));
            var worstP99 = Math.Max(MapBench.P99(near), MapBench.P99(whole));
            var medianMet = worstMedian < MedianGoalMs;
            var p99Met = worstP99 < P99GoalMs;
            Console.WriteLine(Inv($"goal: median frame under {MedianGoalMs:F0} ms: {(medianMet ? "met" : "missed")} ({worstMedian:F2} ms, {worstMedian - MapBench.Median(empty):F2} ms over the empty window)"));
            Console.WriteLine(Inv($"goal: 99th percentile under {P99GoalMs:F1} ms: {(p99Met ? "met" : "missed")} ({worstP99:F2} ms)"));
            return medianMet && p99Met ? 0 : 1;
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static int CountIn(SceneObject herd, int area) =>
        herd.GetComponentsInChildren<Stroll>().Count(s => (int)s.Area == area);

    /// <summary>
    /// The largest herd the tables allow: for each land the animal cap of its last evolve stage, dealt out among
    /// the land's kinds in turn, none beyond its own maximum. Null (with a message) when the tables did not load.
    /// </summary>
    static SceneObject? PlaceAnimals(MapController map)
    {
        if (LandMod.Ins is not { IsLoad: true } lands || GlobalData.Ins is not { IsLoad: true } global)
        {
            Console.WriteLine("the land tables did not load: no animals to place");
            return null;
        }
        var herd = new SceneObject("Animals");
        var rng = new Random(42);
        for (var a = 0; a < ParkMap.AreaCount; a++)
        {
            if (!lands.animalData.TryGetValue(a, out var kinds) || kinds.Count == 0) continue;
            var cap = global.GetCurLandMaxNum(a, EvolveData.MaxLevel);
            var counts = new int[kinds.Count];
            for (var placed = 0; placed < cap;)
            {
                var before = placed;
                for (var k = 0; k < kinds.Count && placed < cap; k++)
                    if (counts[k] < kinds[k].Data.MaxAmount) { counts[k]++; placed++; }
                if (placed == before) break;
            }
            for (var k = 0; k < kinds.Count; k++)
                for (var i = 0; i < counts[k]; i++)
                {
                    var data = kinds[k].Data;
                    var template = Resources.Load<Template>(AnimalModels.PathOf(data.AnimalID));
                    if (template is null) { Console.WriteLine($"no template for animal {data.AnimalID}"); continue; }
                    var part = map.GetHigherPart((MapArea)a, data.PartID);
                    var spawn = part?.SpawnPoints.Count > 0 ? part.GetSpawnPoint() : null;
                    var animal = template.Instantiate(herd.Transform);
                    animal.Transform.Position = spawn?.GetRandomSpawnPoint() ?? ParkMap.AreaCenter(a);
                    animal.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * Math.PI * 2));
                    var stroll = animal.AddComponent<Stroll>();
                    stroll.Area = (MapArea)a;
                    stroll.Seed = rng.Next();
                }
        }
        return herd;
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Simple motion while the behaviour loop is not there: walk to a random move target of the area, pause, go on.</summary>
sealed class Stroll : Component
{
    public MapArea Area;
    public int Seed;
    const float Speed = 2.2f;
    Random _rng = null!;
    Animator? _animator;
    Vector3 _goal;
    float _rest;

    protected override void Start()
    {
        _rng = new Random(Seed);
        _animator = GetComponent<Animator>();
        _rest = (float)_rng.NextDouble() * 3f;
        _goal = Transform.Position;
    }

    protected override void Update()
    {
        var to = _goal - Transform.Position;
        to.Y = 0;
        if (to.Length() < 0.2f)
        {
            _animator?.SetFloat(AnimalStateMachine.SpeedF, 0);
            _animator?.SetBool(AnimalStateMachine.IsWalking, false);
            if ((_rest -= Time.DeltaTime) > 0) return;
            _rest = 1f + (float)_rng.NextDouble() * 3f;
            _goal = AnimalMoveTargets.Ins?.GetAnimalMoveTarget(Area)?.GetRandomSpawnPoint() ?? Transform.Position;
            return;
        }
        var dir = Vector3.Normalize(to);
        var step = MathF.Min(Speed * Time.DeltaTime, to.Length());
        Transform.Position += dir * step;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        _animator?.SetFloat(AnimalStateMachine.SpeedF, 0.5f);
        _animator?.SetBool(AnimalStateMachine.IsWalking, true);
    }
}
