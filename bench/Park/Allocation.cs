using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using static AnimalPark.Bench.Stats;

namespace AnimalPark.Bench.Park;

/// <summary>
/// What the steady park frame allocates: the park with its herd walking in the default view and a top bar of kit
/// labels over it (their counters set every frame to the value they already show, as the HUD does), against the
/// same window with the park and the bar switched off. The two cases take turns in blocks of 100 frames, 600
/// frames each, after a settling run; bytes are the main thread's, collections the process's.
/// </summary>
internal static class Allocation
{
    const int Block = 100;

    /// <summary>Measures and prints; true when the goal is met. At least 600 frames a case, --quick or not.</summary>
    public static bool Report(EngineRuntime runtime, SceneObject park, int frames)
    {
        frames = Math.Max(frames, 600);
        var hud = Hud(out var counters);
        var values = new string[counters.Count];
        for (var i = 0; i < values.Length; i++) values[i] = (12_345 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        void Show(bool on)
        {
            park.SetActive(on);
            hud.SetActive(on);
        }
        void Frame()
        {
            for (var i = 0; i < counters.Count; i++) counters[i].Content = values[i];
            runtime.StepFrame();
        }

        // First frames lay the labels out, fill caches and let the herd pick its paths.
        Show(true);
        for (var f = 0; f < 240; f++) Frame();
        Show(false);
        for (var f = 0; f < 60; f++) Frame();

        long onBytes = 0, offBytes = 0;
        int onFrames = 0, offFrames = 0;
        var gen = new int[3];
        long worstFrame = 0;
        var perFrameOn = new List<long>();
        for (var done = 0; done < frames; done += Block)
        {
            foreach (var on in new[] { true, false })
            {
                Show(on);
                // the switch itself (activation, layout) is not the steady frame
                for (var f = 0; f < 5; f++) Frame();
                var g0 = Collections();
                var block = 0L;
                for (var f = 0; f < Block; f++)
                {
                    var b0 = GC.GetAllocatedBytesForCurrentThread();
                    Frame();
                    var b = GC.GetAllocatedBytesForCurrentThread() - b0;
                    block += b;
                    if (on)
                    {
                        worstFrame = Math.Max(worstFrame, b);
                        perFrameOn.Add(b);
                    }
                }
                var g1 = Collections();
                if (on)
                {
                    onBytes += block;
                    onFrames += Block;
                    for (var i = 0; i < 3; i++) gen[i] += g1[i] - g0[i];
                }
                else
                {
                    offBytes += block;
                    offFrames += Block;
                }
            }
        }
        Show(true);
        EngineObject.Destroy(hud);

        var perFrame = (double)onBytes / onFrames;
        var baseline = (double)offBytes / offFrames;
        var collections = gen[0] + gen[1] + gen[2];
        Console.WriteLine(Inv($"allocation, park and kit labels: {perFrame:0} bytes a frame over {onFrames} frames (worst frame {worstFrame} bytes), collections gen0 {gen[0]}, gen1 {gen[1]}, gen2 {gen[2]}"));
        perFrameOn.Sort();
        Console.WriteLine(Inv($"allocation, park and kit labels: median frame {perFrameOn[perFrameOn.Count / 2]} bytes, {perFrameOn.Count(b => b > 0)} of {perFrameOn.Count} frames allocated, {perFrameOn.Count(b => b > 16 * 1024)} of them over 16 KB (the game's saves)"));
        Console.WriteLine(Inv($"allocation, park off (same run): {baseline:0} bytes a frame over {offFrames} frames"));
        var met = onBytes == 0 && collections == 0;
        Console.WriteLine(Inv($"goal: 0 bytes allocated a frame in the steady park over {onFrames} frames, and no collection: {(met ? "met" : "missed")} ({perFrame:0} bytes a frame, {collections} collections)"));
        return met;
    }

    static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    /// <summary>A top bar of four counters on kit pills, as the main board's.</summary>
    static SceneObject Hud(out List<Text> counters)
    {
        var root = UIObject.Create("Allocation HUD");
        root.AddComponent<Canvas>().SortingOrder = 10;
        var bar = ScreenKit.Panel(root.Transform, "TopBar", new Vector2(0, 420), new Vector2(520, 90));
        counters = new List<Text>();
        for (var i = 0; i < 4; i++)
        {
            var pill = ScreenKit.Box(bar, "Pill" + i, new Vector2(-195 + i * 130, 0), new Vector2(120, 60));
            ScreenKit.Fill(pill, ScreenKit.Plain, ScreenKit.Ink with { A = 0.78f });
            counters.Add(ScreenKit.Label(pill, "Count", Vector2.Zero, new Vector2(110, 50), 26));
            ScreenKit.Label(bar, "Caption" + i, new Vector2(-195 + i * 130, -38), new Vector2(120, 20), 18, "Coins");
        }
        return root;
    }

    /// <summary>
    /// What a change's save costs the game's thread, with its write in the background and on that thread by
    /// turns: the park's whole save as it is taken after a change (every module, the save store, the write), 20
    /// times each way. Between two saves the park runs a few frames and a background write is let finish, so each
    /// save pays only for itself.
    /// </summary>
    public static void SaveFrames(EngineRuntime runtime)
    {
        var manager = ModManager.Ins!;
        var cases = new[] { (name: "written in the background", on: true), (name: "written on the game's thread", on: false) };
        var times = cases.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round < 20; round++)
            for (var c = 0; c < cases.Length; c++)
            {
                ModManager.ChangesInBackground = cases[c].on;
                for (var f = 0; f < 5; f++) runtime.StepFrame();
                SpinWait.SpinUntil(() => !Prefs.Store.BackgroundSaveRunning, 10_000);
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                manager.SaveChanges();
                times[c].Add(Ms(System.Diagnostics.Stopwatch.GetTimestamp() - t0));
            }
        ModManager.ChangesInBackground = true;
        SpinWait.SpinUntil(() => !Prefs.Store.BackgroundSaveRunning, 10_000);
        for (var c = 0; c < cases.Length; c++)
            Console.WriteLine(Inv($"a change's save on the game's thread, {cases[c].name}: median {Median(times[c]):F2} ms, worst {times[c].Max():F2} ms ({times[c].Count} saves)"));
    }
}
