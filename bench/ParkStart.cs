using AnimalPark.Engine;

namespace AnimalPark.Bench;

/// <summary>
/// The start of the benches that run the real park with its largest herd: the display check, the texts and data
/// modules as the boot loads them, and every land opened with as many animals as the tables allow.
/// </summary>
static class ParkStart
{
    /// <summary>False, with a line saying so, where there is no display to open the window on.</summary>
    public static bool HasDisplay(string bench)
    {
        if (RaylibPlatform.DisplayAvailable) return true;
        Console.WriteLine($"{bench} benchmark needs a display: run it under xvfb-run");
        return false;
    }

    /// <summary>The texts and data modules loaded, one frame stepped, then the largest herd granted: its count; -1 without tables.</summary>
    public static int LoadAndGrantHerd(EngineRuntime runtime)
    {
        // The texts, as the boot loads them: the animals' names and their labels read them.
        VeyPlugin.Localization.Localization.Init(VeyPlugin.Localization.LanguageEnum.zh);
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        // The data modules next: the owned animals must be there when the scene's spawner starts.
        DataModules.Create();
        runtime.StepFrame();
        return GrantLargestHerd();
    }

    /// <summary>
    /// Every land open at its last level and stage, and for each its cap of animals at that stage dealt out among
    /// its kinds, none beyond its own maximum, granted as the game grants an animal. The count; -1 without tables.
    /// </summary>
    public static int GrantLargestHerd()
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
