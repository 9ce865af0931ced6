using AnimalPark.Engine;

// Seam until the owned-animal module arrives: the real one also stores the records and keeps the
// interaction power. This one keeps the records in memory only.

/// <summary>Owned and rare animal records.</summary>
public sealed class ModAnimals : BaseMod<ModAnimals>
{
    public readonly List<OwnAnimalInfo> own_animals = new();
    public readonly List<OwnAnimalInfo> rare_animals = new();

    /// <summary>The last unique id given out, in the plain stored preferences.</summary>
    public static int UniqueIntId
    {
        get => Prefs.GetInt("UniqueIntId", 0);
        set => Prefs.SetInt("UniqueIntId", value);
    }

    public override void Load() { }

    public override void Save() { }

    public OwnAnimalInfo GenOwnAnimalInfo(AnimalInfo info)
    {
        UniqueIntId += 1;
        return new OwnAnimalInfo
        {
            unique_id = UniqueIntId,
            land_id = info.Data.LandID,
            animal_id = info.Data.AnimalID,
            animal_name = info.Name,
            animal_info_json = info.Data.ToJson().ToString(),
        };
    }

    public void AddOwnAnimalList(OwnAnimalInfo own) => own_animals.Add(own);

    public void AddOwnRareAnimalList(OwnAnimalInfo own) => rare_animals.Add(own);

    public List<OwnAnimalInfo> Own_Animals => new(own_animals);

    public void DeleteOneAnimal(OwnAnimalInfo ownAnimalInfo)
    {
        if (!own_animals.Remove(ownAnimalInfo)) return;
        EventCenter.Broadcast(EventDefine.AnimalDeleteSelf, ownAnimalInfo.unique_id);
    }

    /// <summary>The whole part of the multiplier times 24, in 64 bits and saturating.</summary>
    public long LoveAmountPerMinute()
    {
        var perMinute = Math.Floor((double)GetAllAnimalBuff()) * 24;
        return perMinute >= long.MaxValue ? long.MaxValue : (long)perMinute;
    }

    /// <summary>The love multiplier: the product of every owned animal's likability buff in percent.</summary>
    public float GetAllAnimalBuff()
    {
        var buff = 1f;
        var global = GlobalData.Ins;
        if (global is null) return buff;
        foreach (var a in own_animals) buff *= global.GetCurAnimalLikeBuffV(a.likability) * 0.01f;
        return buff;
    }
}
