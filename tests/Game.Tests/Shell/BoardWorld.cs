using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.Shell;

/// <summary>A game world with the main board open on its root stack, as the loading screen leaves it.</summary>
internal static class BoardWorld
{
    public static GameWorld Open(bool guideDone = true, Action<GameWorld>? before = null)
    {
        var world = new GameWorld();
        try
        {
            GameData.IsGuideDone = guideDone;
            before?.Invoke(world);
            MainBoard.Show();
            world.Step(2);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    public static MainBoard Board => MainBoard.Ins ?? throw new InvalidOperationException("no board shown");

    public static TabContent Tabs => TabContent.Ins ?? throw new InvalidOperationException("no tab panel");

    /// <summary>The values of one parameter of the statistics events of an id that the host received, in order.</summary>
    public static List<VeyPlugin.Data.Json.JToken> Stats(GameWorld world, string id, string key)
    {
        var path = Path.Combine(world.Folder, "host", AnimalPark.Host.DesktopHost.StatsFileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(l => VeyPlugin.Data.Json.JToken.Parse(l)!)
            .Where(j => j["id"].AsString() == id)
            .Select(j => j["params"][key])
            .ToList();
    }

    /// <summary>The button values of the main board's statistics.</summary>
    public static List<string> Buttons(GameWorld world) => Stats(world, "MainBoard", "按钮").Select(t => t.OptString("") ?? "").ToList();
}
