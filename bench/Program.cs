// Benchmarks, chosen by the first argument: dotnet run -c Release --project bench -- <name> [options]
GameBoot.Install();
// Names match in any case, so "JSON" finds json. The usage text lists these keys, so a new entry
// shows up there by itself.
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["json"] = AnimalPark.Bench.Json.JsonBench.Run,
    ["ui"] = AnimalPark.Bench.Ui.UiBench.Run,
    ["nav"] = AnimalPark.Bench.Nav.NavBench.Run,
    ["physics"] = AnimalPark.Bench.Physics.PhysicsBench.Run,
    ["anim"] = AnimalPark.Bench.Anim.AnimBench.Run,
    ["world"] = AnimalPark.Bench.World.WorldBench.Run,
    ["idle"] = AnimalPark.Bench.Idle.IdleBench.Run,
    ["map"] = AnimalPark.Bench.Map.MapBench.Run,
    ["park"] = AnimalPark.Bench.Park.ParkBench.Run,
    ["sounds"] = AnimalPark.Bench.Sounds.SoundsBench.Run,
    ["startup"] = AnimalPark.Bench.Startup.StartupBench.Run,
    ["lod"] = AnimalPark.Bench.Lod.LodBench.Run,
};

// No name at all counts as asking for help and exits with 0; an unknown name prints the same text
// but exits with 2.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench -- <benchmark>");
    Console.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Keys));
    return args.Length == 0 ? 0 : 2;
}

// The name is cut off, and the benchmark's result becomes the exit code.
return run(args[1..]);
