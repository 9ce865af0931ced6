using VeyPlugin.Localization;
using Loc = VeyPlugin.Localization.Localization;

namespace AnimalPark.TestSupport;

public partial class TestEngine
{
    /// <summary>The game's language, device language and text dictionary go back to nothing chosen.</summary>
    static partial void KeepAssemblyState(List<Action> restore)
    {
        var device = Loc.DeviceLanguageSource;
        restore.Add(() =>
        {
            LocalizedDict.Ins.UnLoad();
            Loc.DeviceLanguageSource = device;
            Loc.Init(LanguageEnum.unkonwn);
        });
    }
}
