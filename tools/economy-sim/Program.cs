/*
 * Reads the options into one play style, runs it twice, each time on a fresh headless engine with
 * its own temporary folder, and prints both summaries before a side-by-side table.
 */
using System.Globalization;
using AnimalPark.Engine;
using EconomySim;

// Plays the economy on the shipped tables, a session a day, once without and once with rewarded videos, and
// prints when each land opens and when it is maxed out (see Simulation).

GameBoot.Install();
var style = new PlayStyle();
// Options come in pairs: a last flag without a value is ignored, and so is an unknown flag with
// its value.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    var v = args[i + 1];
    style = args[i] switch
    {
        "--days" => style with { Days = int.Parse(v, CultureInfo.InvariantCulture) },
        "--session-hours" => style with { SessionHours = double.Parse(v, CultureInfo.InvariantCulture) },
        "--power-per-hour" => style with { PowerPerHour = int.Parse(v, CultureInfo.InvariantCulture) },
        "--diamonds-per-hour" => style with { DiamondsPerHour = int.Parse(v, CultureInfo.InvariantCulture) },
        _ => style,
    };
}

Log.EchoToConsole = false;
var results = new List<SimulationResult>();
// The order matters: the table below reads results[0] as without videos and results[1] as with
// them.
foreach (var videos in new[] { false, true })
{
    var folder = Path.Combine(Path.GetTempPath(), "ap-econ-" + Guid.NewGuid().ToString("N"));
    using (var runtime = EngineRuntime.StartHeadless(new EngineOptions { DataFolder = folder, LogToFile = false }))
    {
        // Must come before the Simulation is constructed, because its fields take the module
        // singletons at that moment.
        DataModules.Create();
        runtime.Step(1);
        results.Add(new Simulation(style with { Videos = videos }).Run());
    }
    // Runs after the engine is disposed; an IOException only leaves the folder behind.
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

foreach (var r in results)
{
    Console.WriteLine(r.Summary);
    Console.WriteLine();
}
Console.WriteLine("time to each land (hours of play, day of play)");
Console.WriteLine("land  without videos       with videos");
foreach (var land in results[0].Lands)
{
    static string At(LandTimes l) => l.UnlockHours is { } h ? $"{h.ToString("0.00", CultureInfo.InvariantCulture)} h, day {l.UnlockDay}" : "never";
    Console.WriteLine($"{land.Land,4}  {At(land),-20} {At(results[1][land.Land])}");
}
