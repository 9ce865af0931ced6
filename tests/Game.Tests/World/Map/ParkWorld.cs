using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>A game world with the park built in its scene: lands opened to chosen levels before the map starts.</summary>
internal static class ParkWorld
{
    /// <summary>Opens the lands (id, level, evolve level), builds the park scene and runs its first frame.</summary>
    public static void Open(GameWorld world, params (int land, int level, int evolve)[] lands)
    {
        Raise(lands);
        GameScene.Build();
        world.Step();
    }

    /// <summary>Sets the lands' states (unlocked, level, evolve level) without telling the map.</summary>
    public static void Raise(params (int land, int level, int evolve)[] lands)
    {
        var mod = LandMod.Ins!;
        foreach (var (id, level, evolve) in lands)
        {
            var info = mod.LandInfos[id];
            info.IsUnlock = true;
            info.Level = level;
            info.EvolveLevel = evolve;
            info.SetData();
            mod.UnlockLand(info);
            mod.HighestLand = Math.Max(mod.HighestLand, id);
        }
    }

    /// <summary>Every land open at its last level and evolve stage.</summary>
    public static (int, int, int)[] AllAtTop() =>
        Enumerable.Range(0, ParkMap.AreaCount).Select(i => (i, GameData.LandMaxLevel, EvolveData.MaxLevel)).ToArray();

    public static PartDetail Part(int area, int part) => MapController.Ins!.GetAreaPartByID((MapArea)area)!.Details[part];
}
