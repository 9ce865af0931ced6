using AnimalPark.Engine;
using ClaimKillChild;

// One claim of the table on a real data folder: the game starts on what is saved there, is brought to the moment
// before the claim and saves; on "go" the player makes the claim and the game runs on a little; then it waits
// to be killed.
// Arguments: data folder, claim name, device clock (Unix seconds).
Log.EchoToConsole = false;
GameBoot.Install();
if (args.Length != 3 || ClaimRows.Find(args[1]) is not { } row || !long.TryParse(args[2], out var now))
{
    Console.Error.WriteLine("usage: ClaimKillChild DATA_FOLDER CLAIM UNIX_SECONDS; claims: " + string.Join(", ", ClaimRows.All.Select(r => r.Name)));
    return 2;
}
using var game = ChildGame.Start(args[0], now);
// What the restart found on disk, before the game touches it.
Console.WriteLine(Prefs.Store.LoadFailed ? "loaded damaged" : "loaded whole");
game.Boot();
// What the restarted game holds of the claim, in the form it saves it.
var held = game.Held();
Console.WriteLine($"restart {ChildGame.Line(row.Paid(held))} {ChildGame.Line(row.Marked(held))}");
var claim = row.Prepare(game);
ModManager.Ins!.SaveNow();
Console.WriteLine("ready");
if (Console.ReadLine() != "go") return 1;
claim();
// The game goes on: a video's reward, for one, comes in a later frame.
game.Run(ChildGame.AfterClaimSeconds);
Console.WriteLine("claimed");
Thread.Sleep(Timeout.Infinite);
return 0;
