using System.Globalization;
using UI;
using VeyPlugin.Data.Json;

/// <summary>How many animals of one kind the player has, and the purchase and the free grant of one more.</summary>
public sealed class AnimalInfo
{
    public readonly AnimalData Data;
    public int Amount;

    public AnimalInfo(JToken info, AnimalData data)
    {
        Data = data;
        Amount = (int)StoredRange.Clamp(LandMod.AnimalKey + "." + data.AnimalID.ToString(CultureInfo.InvariantCulture) + ".Amount",
            info.OptObject()["Amount"].OptLong(0), 0, Math.Max(0, data.MaxAmount));
    }

    public bool IsUnlock(int evolveLevel) => evolveLevel >= Data.Limit;

    public bool IsMaxAmount => Amount >= Data.MaxAmount;

    public string Name => GetName(Data.AnimalID);

    public static string GetName(int animalId) =>
        LocalizedUtil.T(string.Format(CultureInfo.InvariantCulture, "AnimalName_{0}", animalId));

    public JObject ToJson()
    {
        var o = new JObject();
        o["Amount"] = Amount;
        return o;
    }

    /// <summary>Buys one animal at the common price. Only the price is checked; room and rarity are the tab's.</summary>
    public OperateState Buy(bool from_replace, string? new_name)
    {
        var lands = LandMod.Ins;
        var data = GameData.Ins;
        if (lands is null || data is null) return OperateState.NotEnough;
        var cost = lands.AnimalCost;
        if (!GameData.CoinIsEnough(cost)) return OperateState.NotEnough;
        data.ChangeCoin(-cost);
        Amount += 1;
        lands.TotalPeople += 1;
        DailyTask.Ins?.AddProgress(TaskType.BuyAnimal);
        AchievementMod.Ins?.AddProgress(AchievementType.BuyAnimal, Data.AnimalID);
        var first = Amount == 1;
        var own = NewOwnAnimal(false);
        if (!GameData.IsGuideDone)
        {
            MainBoard.HideUI(!first, 0.5f);
            if (first) EarningUpDialog.Show(new EarningUpInfo(this), 3);
        }
        else if (from_replace)
        {
            own.animal_name = new_name ?? own.animal_name;
            MainBoard.HideUI(!first, 0.5f);
        }
        else
        {
            MainBoard.HideUI(false, 0.5f);
            ModifyNameDialog.Show(this, first, own, 3);
        }
        AnimalController.Ins?.SpawnAnimal(Data, true, own);
        EventManage.EarningChange.Trigger();
        return OperateState.CanDo;
    }

    /// <summary>Grants one animal for free: no coins, tasks or achievements.</summary>
    public void UnLock(bool from_replace)
    {
        var lands = LandMod.Ins;
        Amount += 1;
        if (lands is not null) lands.TotalPeople += 1;
        var first = Amount == 1;
        var own = NewOwnAnimal(true);
        if (GameData.IsGuideDone && from_replace) MainBoard.HideUI(!first, 0.5f);
        else if (GameData.IsGuideDone)
        {
            MainBoard.HideUI(false, 0.5f);
            ModifyNameDialog.Show(this, first, own, 3);
        }
        else
        {
            MainBoard.HideUI(!first, 0.5f);
            if (first) EarningUpDialog.Show(new EarningUpInfo(this), 3);
        }
        AnimalController.Ins?.SpawnAnimal(Data, true, own);
        EventManage.EarningChange.Trigger();
        EventManage.FinAnimRa.Trigger();
    }

    OwnAnimalInfo NewOwnAnimal(bool rareList)
    {
        var animals = ModAnimals.Ins;
        if (animals is null) return new OwnAnimalInfo { land_id = Data.LandID, animal_id = Data.AnimalID, animal_name = Name };
        var own = animals.GenOwnAnimalInfo(this);
        animals.AddOwnAnimalList(own);
        if (rareList) animals.AddOwnRareAnimalList(own);
        return own;
    }
}
