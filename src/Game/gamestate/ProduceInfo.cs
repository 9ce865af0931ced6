/*
 * Keeps one factor's level beside its table columns; the level is the only part that changes or is
 * saved. Upgrade refuses at the top level or when the price is not met, and otherwise pays and
 * goes up one level.
 */
using UI;
using VeyPlugin.Data.Json;

/// <summary>One production factor and its level.</summary>
public sealed class ProduceInfo
{
    public readonly ProduceData Data;
    public int Level;

    public ProduceInfo(ProduceData data, int level)
    {
        Data = data;
        Level = Math.Clamp(level, 0, ProduceData.MaxLevel);
    }

    public ProduceType Type => (ProduceType)Data.ProduceType;

    public float GetGain() => Level == 0 ? 0f : Data.GetGainVal(Level);

    public Item UpCost => Data.GetUpCost(Level);

    public bool IsMaxLevel => Level >= ProduceData.MaxLevel;

    public OperateState Upgrade()
    {
        if (IsMaxLevel) return OperateState.Max;
        // Read before Level rises, since UpCost follows it: at level 0 row 0's price is paid, and
        // level 1 then gives row 0's gain.
        var cost = UpCost;
        if (!cost.IsEnough) return OperateState.NotEnough;
        cost.Consume(false);
        Level += 1;
        DailyTask.Ins?.AddProgress(TaskType.Produce);
        AchievementMod.Ins?.AddProgress(AchievementType.UpProduce, Data.ProduceType);
        // Raised after the level, so a listener reading the gain gets the new one.
        if (Type == ProduceType.LandEarning) EventManage.EarningChange.Trigger();
        return OperateState.CanDo;
    }

    public string Des => GetDes(Data.ProduceType);

    public static string GetDes(int id) => LocalizedUtil.T("ProduceDes_" + id);

    public string GainDes() =>
        LocalizedUtil.T("ProduceGainDes_" + Data.ProduceType, Utils.ToPercent(Data.MaxGain), Utils.ToPercent(GetGain()));

    public JObject ToJson()
    {
        var o = new JObject();
        o["Level"] = Level;
        return o;
    }
}
