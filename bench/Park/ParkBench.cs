using System.Globalization;
using System.Numerics;
using AnimalPark.Bench.Map;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Park;

/// <summary>
/// The real park in a 540 x 960 window: all eight lands at their last stage and as many animals as the tables
/// allow (each land's cap at its last evolve stage, shared among its kinds up to their own maximum), granted as
/// owned animals, placed by the park's spawner and walking on their own through their behaviour loop. Whole frames
/// timed from the default view and from above the whole park, against the same window with the park switched off.
/// Needs a display. Options: --quick (fewer frames).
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
            // The texts, as the boot loads them: the animals' names and their labels read them.
            VeyPlugin.Localization.Localization.Init(VeyPlugin.Localization.LanguageEnum.zh);
            LString.Load_ScriptText();
            LString.Load_UIPrefabText();
            // The data modules next: the owned animals must be there when the scene's spawner starts.
            DataModules.Create();
            runtime.StepFrame();
            var granted = GrantLargestHerd();
            if (granted < 0) return 1;
            var map = MapBench.OpenWholePark(runtime);
            var herd = AnimalController.Ins!.AllAnimalsDict.Values.Select(m => m.GetComponent<AnimalAI>()!).ToList();
            if (herd.Count != granted)
            {
                Console.WriteLine($"the spawner placed {herd.Count} of {granted} owned animals");
                return 1;
            }
            var cam = Camera.Main!.Transform;
            var controller = CameraController.Ins!;
            // The bench moves the camera itself; the pointer must not.
            controller.cameraLocked = true;

            // The animals live under their land parts: switching the map off hides them too.
            void Show(bool on) => map.SceneObject.SetActive(on);

            cam.Position = GameScene.CameraPosition;
            cam.LookAt(GameScene.CameraLookAt);
            Show(false);
            var empty = MapBench.Measure(runtime, frames);
            Show(true);
            var start = herd.Select(a => a.Transform.Position).ToArray();
            var near = MapBench.Measure(runtime, frames);
            var nearDraws = SceneRenderer.LastDrawCalls;
            var nearTriangles = SceneRenderer.LastTriangles;
            var walking = herd.Count(a => !a.isArrived);
            cam.Position = new Vector3(0, 112, -38);
            cam.LookAt(new Vector3(0, 0, 70));
            var whole = MapBench.Measure(runtime, frames);
            var wholeDraws = SceneRenderer.LastDrawCalls;
            var wholeTriangles = SceneRenderer.LastTriangles;
            var moved = herd.Where((a, i) => Vector3.Distance(a.Transform.Position, start[i]) > 0.1f).Count();

            // The same frames with nothing in view: what the updates, animators and culling cost without drawing.
            cam.Position = GameScene.CameraPosition;
            cam.LookAt(GameScene.CameraPosition + new Vector3(0, 10, 1));
            var sky = MapBench.Measure(runtime, frames);

            Console.WriteLine(Inv($"animals: {herd.Count} ({string.Join(", ", Enumerable.Range(0, ParkMap.AreaCount).Select(a => herd.Count(h => (int)h.HomeArea == a)))} a land), placed by the spawner; {walking} walking after the default view's frames, {moved} moved over both views"));
            Console.WriteLine(Inv($"empty window (park off):  median {MapBench.Median(empty):F2} ms, p99 {MapBench.P99(empty):F2} ms  (this machine's floor)"));
            Console.WriteLine(Inv($"default view:             median {MapBench.Median(near):F2} ms, p99 {MapBench.P99(near):F2} ms, {nearDraws} draw calls, {nearTriangles} triangles"));
            Console.WriteLine(Inv($"whole park from above:    median {MapBench.Median(whole):F2} ms, p99 {MapBench.P99(whole):F2} ms, {wholeDraws} draw calls, {wholeTriangles} triangles"));
            Console.WriteLine(Inv($"park on, camera at the sky: median {MapBench.Median(sky):F2} ms, p99 {MapBench.P99(sky):F2} ms  (updates and culling, nothing drawn)"));
            var weather = MeasureWeather(runtime, frames, cam);
            Allocation.Report(runtime, map.SceneObject, frames);
            var worstMedian = Math.Max(MapBench.Median(near), MapBench.Median(whole));
            var worstP99 = Math.Max(MapBench.P99(near), MapBench.P99(whole));
            var medianMet = worstMedian < MedianGoalMs;
            var p99Met = worstP99 < P99GoalMs;
            Console.WriteLine(Inv($"goal: median frame under {MedianGoalMs:F0} ms: {(medianMet ? "met" : "missed")} ({worstMedian:F2} ms, {worstMedian - MapBench.Median(empty):F2} ms over the empty window)"));
            Console.WriteLine(Inv($"goal: 99th percentile under {P99GoalMs:F1} ms: {(p99Met ? "met" : "missed")} ({worstP99:F2} ms)"));
            var (weatherWorst, weatherCase) = weather.Where(c => c.name != WeatherOffCase).Select(c => (MapBench.P99(c.samples), c.name)).Max();
            var baseline = MapBench.P99(weather.Single(c => c.name == WeatherOffCase).samples);
            var weatherMet = weatherWorst < P99GoalMs;
            Console.WriteLine(Inv($"goal: 99th percentile under {P99GoalMs:F1} ms with weather on: {(weatherMet ? "met" : "missed")} ({weatherWorst:F2} ms, {weatherCase}; {baseline:F2} ms with the weather's objects off, {weatherWorst - baseline:+0.00;-0.00} ms)"));
            return medianMet && p99Met && weatherMet ? 0 : 1;
        }
        finally
        {
            runtime.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    const string WeatherOffCase = "weather objects off";

    /// <summary>
    /// The default view under each look of the weather: its objects switched off altogether (the same-run
    /// baseline), the switches off (sunny without its glow), a sunny day, rain, winter snow and a
    /// night with its glow-worms and fires.
    /// </summary>
    static List<(string name, double[] samples)> MeasureWeather(EngineRuntime runtime, int frames, Transform cam)
    {
        cam.Position = GameScene.CameraPosition;
        cam.LookAt(GameScene.CameraLookAt);
        var root = SceneObject.Find("Weather")!;
        var controller = SceneObject.FindFirstOfType<WeatherController>()!;
        var dayNight = SceneObject.FindFirstOfType<DayAndNightController>()!;
        var main = Camera.Main!;
        var effects = main.SceneObject.GetComponents<ImageEffect>().ToArray();
        var cases = new List<(string, double[])>();

        void Case(string name, Action set)
        {
            set();
            var samples = MapBench.Measure(runtime, frames);
            cases.Add((name, samples));
            Console.WriteLine(Inv($"{name + ":",-26}median {MapBench.Median(samples):F2} ms, p99 {MapBench.P99(samples):F2} ms, {SceneRenderer.LastDrawCalls} draw calls"));
        }

        Case(WeatherOffCase, () =>
        {
            root.SetActive(false);
            foreach (var e in effects) e.Enabled = false;
        });
        root.SetActive(true);
        Case("switches off", () =>
        {
            dayNight.DayNightCameraSwitch(false);
            controller.WeatherCameraSwitch(false);
        });
        controller.WeatherCameraSwitch(true);
        dayNight.DayNightCameraSwitch(true);
        dayNight.Change2Day();
        Case("sunny day", () => controller.ChangeWeather(Weather.SUNNY));
        Case("rain", () => controller.ChangeWeather(Weather.RAIN));
        Case("winter snow", () =>
        {
            SeasonController.Ins!.ChangeSeasonAuto(2);
            controller.ChangeWeather(Weather.SNOW);
        });
        Case("night, cloudy", () =>
        {
            SeasonController.Ins!.ChangeSeasonAuto(0);
            controller.ChangeWeather(Weather.CLOUDY);
            dayNight._dayOrNight = DayAndNightController.DayOrNight.Night;
            dayNight.ChangeDayOrNight();
        });
        Case("night, rain", () => controller.ChangeWeather(Weather.RAIN));
        return cases;
    }

    /// <summary>
    /// Opens every land at its last level and stage and grants, as the game grants an animal, the largest herd
    /// the tables allow: for each land the animal cap of its last evolve stage, dealt out among the land's kinds
    /// in turn, none beyond its own maximum. The count granted; -1 (with a message) when the tables did not load.
    /// </summary>
    static int GrantLargestHerd()
    {
        if (LandMod.Ins is not { IsLoad: true } lands || GlobalData.Ins is not { IsLoad: true } global
            || ModAnimals.Ins is not { IsLoad: true } animals)
        {
            Console.WriteLine("the land tables or the owned animals did not load: no animals to place");
            return -1;
        }
        var granted = 0;
        for (var a = 0; a < ParkMap.AreaCount; a++)
        {
            if (!lands.LandInfos.TryGetValue(a, out var land)) continue;
            land.IsUnlock = true;
            land.Level = GameData.LandMaxLevel;
            land.EvolveLevel = EvolveData.MaxLevel;
            land.SetData();
            lands.UnlockLand(land);
            lands.HighestLand = Math.Max(lands.HighestLand, a);
            var kinds = land.UnlockAnimals.ToList();
            var room = global.GetCurLandMaxNum(a, EvolveData.MaxLevel) - land.AnimalInfos.Sum(k => k.Amount);
            for (var dealt = true; room > 0 && dealt;)
            {
                dealt = false;
                foreach (var kind in kinds)
                {
                    if (room <= 0 || kind.IsMaxAmount) continue;
                    kind.Amount++;
                    lands.TotalPeople++;
                    animals.AddOwnAnimalList(animals.GenOwnAnimalInfo(kind));
                    granted++;
                    room--;
                    dealt = true;
                }
            }
        }
        return granted;
    }
}
