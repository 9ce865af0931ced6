using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>A game world with the park built in its scene: lands opened to chosen levels before the map starts.</summary>
internal static class ParkWorld
{
    /// <summary>A map glide with its hold at the end, and a frame to spare: what a growing piece waits for first.</summary>
    public const double MapGlideSeconds = CameraController.MapGlideSeconds + CameraController.MapGlideHold + 0.2;

    /// <summary>Steps up to the frame in which the running map glide ends and unlocks the camera.</summary>
    public static void UntilGlideEnds(GameWorld world)
    {
        for (var f = 0; f < 40 && CameraController.Ins!.cameraLocked; f++) world.Step();
        Assert.False(CameraController.Ins!.cameraLocked, "the map glide did not end");
    }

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

    /// <summary>
    /// Grants owned animals as the game does (one more of a kind, its record made and kept by the owned-animal
    /// module): for each open land up to its cap at its evolve stage, dealt out among its unlocked kinds in turn,
    /// none beyond its own maximum or <paramref name="perKind"/>. Call before the scene starts: the spawner
    /// places every record at the end of its first frame. Returns the records granted.
    /// </summary>
    public static List<OwnAnimalInfo> GrantHerd(int perKind = int.MaxValue)
    {
        var animals = ModAnimals.Ins!;
        var global = GlobalData.Ins!;
        var granted = new List<OwnAnimalInfo>();
        foreach (var land in LandMod.Ins!.UnlockedLands)
        {
            var kinds = land.UnlockAnimals.ToList();
            var room = global.GetCurLandMaxNum(land.ID, land.EvolveLevel) - land.AnimalInfos.Sum(a => a.Amount);
            for (var dealt = true; room > 0 && dealt;)
            {
                dealt = false;
                foreach (var kind in kinds)
                {
                    if (room <= 0 || kind.IsMaxAmount || kind.Amount >= perKind) continue;
                    kind.Amount++;
                    LandMod.Ins.TotalPeople++;
                    var own = animals.GenOwnAnimalInfo(kind);
                    animals.AddOwnAnimalList(own);
                    granted.Add(own);
                    room--;
                    dealt = true;
                }
            }
        }
        return granted;
    }

    public static PartDetail Part(int area, int part) => MapController.Ins!.GetAreaPartByID((MapArea)area)!.Details[part];
}
