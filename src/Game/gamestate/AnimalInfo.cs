/*
 * Keeps the player's count of one animal kind beside its data row, read from saved JSON and
 * written back by ToJson. Buy and UnLock both raise Amount and the land module's TotalPeople, make
 * a record through NewOwnAnimal, pick the dialog, spawn the animal and then trigger the earning
 * event. The record has to be made first, because the naming dialog and the spawn are handed it.
 * The name lookup is static, filled on first use and shared by all kinds.
 */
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
        // A missing Amount reads as 0. Math.Max keeps the upper bound from falling below the lower
        // one when the table holds a negative maximum.
        Amount = (int)StoredRange.Clamp(LandMod.AnimalKey + "." + data.AnimalID.ToString(CultureInfo.InvariantCulture) + ".Amount",
            info.OptObject()["Amount"].OptLong(0), 0, Math.Max(0, data.MaxAmount));
    }

    public bool IsUnlock(int evolveLevel) => evolveLevel >= Data.Limit;

    public bool IsMaxAmount => Amount >= Data.MaxAmount;

    public string Name => GetName(Data.AnimalID);

    public static string GetName(int animalId) =>
        LocalizedUtil.T(string.Format(CultureInfo.InvariantCulture, "AnimalName_{0}", animalId));

    static readonly string[] NameTables = ["ScriptText", "zh/ScriptText", "zht/ScriptText", "en/ScriptText"];
    /// <summary>
    /// Null until the first IsKindName call, and assigned only after all tables have been tried, so
    /// later calls never read them again.
    /// </summary>
    static Dictionary<string, HashSet<string>>? _kindNames;

    /// <summary>
    /// Whether a stored name is the kind's own name in one of the game's languages: an animal the player never
    /// named, whose name follows the language rather than the one it was bought in.
    /// </summary>
    public static bool IsKindName(int animalId, string name)
    {
        if (_kindNames is null)
        {
            var names = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (var path in NameTables)
            {
                if (VeyPlugin.Update.UResources.Load<AnimalPark.Engine.TextAsset>(path) is not { } asset) continue;
                // A table that cannot be read is logged and passed over, so the other languages
                // still count; names added before the failure stay.
                try
                {
                    if (JToken.Parse(asset.Text)?.AsObject() is not { } table) continue;
                    foreach (var member in table)
                    {
                        if (member.Name is not { } key || !key.StartsWith("AnimalName_", StringComparison.Ordinal)) continue;
                        if (!names.TryGetValue(key, out var set)) names[key] = set = new HashSet<string>(StringComparer.Ordinal);
                        set.Add(member.OptString("") ?? "");
                    }
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException)
                {
                    AnimalPark.Engine.Log.Warning($"animal names of {path} unreadable: {e.Message}");
                }
            }
            _kindNames = names;
        }
        // An empty name counts as the kind's own for any id. Otherwise the id needs a known set
        // that holds exactly this text, case included.
        return name.Length == 0
            || _kindNames.TryGetValue(string.Format(CultureInfo.InvariantCulture, "AnimalName_{0}", animalId), out var known) && known.Contains(name);
    }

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
        // Every refusal comes before the first change, so a refused purchase leaves coins and
        // counts as they were.
        if (!GameData.CoinIsEnough(cost)) return OperateState.NotEnough;
        data.ChangeCoin(-cost);
        Amount += 1;
        lands.TotalPeople += 1;
        DailyTask.Ins?.AddProgress(TaskType.BuyAnimal);
        AchievementMod.Ins?.AddProgress(AchievementType.BuyAnimal, Data.AnimalID);
        // Read after the increment: going from 0 to 1 makes this true, going from 1 to 2 makes it
        // false.
        var first = Amount == 1;
        var own = NewOwnAnimal(false);
        if (!GameData.IsGuideDone)
        {
            MainBoard.HideUI(!first, 0.5f);
            if (first) EarningUpDialog.Show(new EarningUpInfo(this), 3);
        }
        else if (from_replace)
        {
            // A replacement takes the given name without asking, and null keeps the generated one;
            // this must precede the spawn, which receives the record.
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
        // Unlike Buy, a missing land module does not stop the grant: Amount still rises and only
        // the total is skipped.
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
        // Without the animals module the record is built here under the localized kind name and
        // added to no list, so callers still have one to show and spawn.
        if (animals is null) return new OwnAnimalInfo { land_id = Data.LandID, animal_id = Data.AnimalID, animal_name = Name };
        var own = animals.GenOwnAnimalInfo(this);
        animals.AddOwnAnimalList(own);
        if (rareList) animals.AddOwnRareAnimalList(own);
        return own;
    }
}
