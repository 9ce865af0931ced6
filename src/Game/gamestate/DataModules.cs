using AnimalPark.Engine;

/// <summary>
/// Builds the game scene's object of data modules. The order is the start order: the save store (it loads when
/// woken), the economy state (which adds the tutorial guide), the save cycle (which collects the modules when it
/// starts, so the guide is in it), then the rest. Modules of other features are added to the same object before
/// the first frame.
/// </summary>
public static class DataModules
{
    public const string ObjectName = "DataModules";

    public static SceneObject Create()
    {
        var go = new SceneObject(ObjectName);
        go.AddComponent<DataStorage>();
        go.AddComponent<GameData>();
        go.AddComponent<ModManager>();
        go.AddComponent<DataConfig>();
        go.AddComponent<ProduceMod>();
        go.AddComponent<ModTime>();
        go.AddComponent<GlobalData>();
        go.AddComponent<LandMod>();
        go.AddComponent<ShopMod>();
        go.AddComponent<ModAnimals>();
        go.AddComponent<FishMod>();
        go.AddComponent<DailyTask>();
        go.AddComponent<AchievementMod>();
        go.AddComponent<DailySign>();
        go.AddComponent<Assets._Game.Scripts.TaskSystem.TaskController>();
        SaveUnreadableTip.Watch();
        return go;
    }
}
