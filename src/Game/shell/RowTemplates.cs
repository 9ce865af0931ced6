using System.Runtime.CompilerServices;

/// <summary>Registers the templates of the tab panel's rows with every engine run.</summary>
static class RowTemplates
{
#pragma warning disable CA2255 // the rows must be known before the tab panel is first filled, in every run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => EveryRun.Do(Register);

    static void Register()
    {
        LandItem.RegisterTemplate();
        SimpleLandItem.RegisterTemplate();
        AnimalLandItem.RegisterTemplate();
        ProduceItem.RegisterTemplate();
    }
}
