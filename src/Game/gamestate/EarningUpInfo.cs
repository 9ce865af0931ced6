using System.Globalization;
using VeyUI;

/// <summary>What the earning-up dialog shows: an evolved land, or a newly bought or granted animal.</summary>
public sealed class EarningUpInfo
{
    public Sprite? Icon;
    public Sprite? Unlock_animal;
    public string Name = "";
    public string Level = "";
    public string Detail;
    public string? LandLevelDes;
    /// <summary>0 for an animal summary.</summary>
    public LandEvoType _LandEvoType;

    public EarningUpInfo() => Detail = LocalizedUtil.T("MainBoard_Tab_TabButton_LandBtn_CanUpgrade_Des_UpgradeDes");

    /// <summary>An animal: its icon and name, and the earning gain every animal brings.</summary>
    public EarningUpInfo(AnimalInfo info) : this()
    {
        Icon = GameData.GetAnimalIcon(info.Data.AnimalID);
        Name = info.Name;
        Level = "";
        Detail += string.Format(CultureInfo.InvariantCulture, "{0}%", Utils.ToPercent(GameData.BaseAnimalGain));
    }

    /// <summary>A land after an evolve: what the new level brings and the earning factor it gained.</summary>
    public EarningUpInfo(LandInfo info) : this()
    {
        var global = GlobalData.Ins ?? throw new InvalidOperationException("GlobalData is not loaded");
        var id = info.ID;
        _LandEvoType = (LandEvoType)global.GetCurType(id, info.EvolveLevel);
        LandLevelDes = GetCurDes(info, _LandEvoType);
        Icon = GameData.GetLandIcon(id);
        Unlock_animal = GameData.GetAnimalIcon(global.GetCurAnimalId(id, info.EvolveLevel));
        Name = info.Name;
        Level = string.Format(CultureInfo.InvariantCulture, "LV.{0}", info.EvolveLevel);
        Detail = string.Format(CultureInfo.InvariantCulture, "{0} <color=red>{1}%</color>", Detail, Utils.ToPercent(info.EvolveRate));
    }

    /// <summary>The line about what the evolve level brings; none above level 15.</summary>
    public static string? GetCurDes(LandInfo info, LandEvoType landEvoType)
    {
        if (info.EvolveLevel > 15) return null;
        var global = GlobalData.Ins;
        if (global is null) return null;
        return landEvoType switch
        {
            LandEvoType.AnimalUnlock => LocalizedUtil.T("unlock_1") + AnimalInfo.GetName(global.GetCurAnimalId(info.ID, info.EvolveLevel)),
            LandEvoType.LandEvoChange => LocalizedUtil.T("UI_EARNINGUPINF_GETCURDES_1"),
            LandEvoType.MaxAnimalNum => string.Format(CultureInfo.InvariantCulture, "{0}+{1}", LocalizedUtil.T("dwsx_1"),
                global.GetCurLandExtraAdd(info.ID, info.EvolveLevel)),
            _ => null,
        };
    }
}
