using AnimalPark.Engine;
using EconomyCrashChild;

// Plays the headless economy step after step, saving after each, until it is killed.
Log.EchoToConsole = false;
GameBoot.Install();
var runtime = EngineRuntime.StartHeadless(new EngineOptions { DataFolder = args[0], LogToFile = false });
// The client talks to the desktop host, as in the game.
var host = new AnimalPark.Host.DesktopHost(new AnimalPark.Host.DesktopHostOptions
{
    DataFolder = Path.Combine(args[0], "host"),
    AnswerMode = AnimalPark.Host.HostAnswerMode.Synchronous,
    OpenWebPage = _ => { },
});
host.Install();
VeyPlugin.VeyGameCenter.VeyGameCenter.BASE_URL = "";
Client.Create().Init(null);
DataModules.Create();
runtime.Step(1);
Console.WriteLine("ready");
Console.Out.Flush();
// The first whole step is said too: on a loaded machine it can take longer than the parent's whole kill window.
EconomyPolicy.Step();
Console.WriteLine("stepping");
Console.Out.Flush();
while (true) EconomyPolicy.Step();
