using System.Runtime.CompilerServices;
using AnimalPark.Engine;

/// <summary>Registers the map's effect, ring and heart templates with every engine run.</summary>
static class PresentationTemplates
{
#pragma warning disable CA2255 // the templates must be in place before anything asks for them, in every run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => EveryRun.Do(Register);

    static void Register()
    {
        EffectTemplates.Register();
        Resources.RegisterTemplate(FocusAnimal.TemplatePath, FocusAnimal.BuildTemplate);
        HeartTipTemplate.Register();
        PresentationCamera.Reset();
    }
}
