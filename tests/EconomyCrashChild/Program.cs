using AnimalPark.Engine;
using EconomyCrashChild;

// Plays the headless economy step after step, saving after each, until it is killed.
Log.EchoToConsole = false;
var runtime = EngineRuntime.StartHeadless(new EngineOptions { DataFolder = args[0], LogToFile = false });
Client.Create().Init(null);
DataModules.Create();
runtime.Step(1);
Console.WriteLine("ready");
Console.Out.Flush();
while (true) EconomyPolicy.Step();
