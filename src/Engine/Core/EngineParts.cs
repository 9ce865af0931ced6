using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine;

/// <summary>
/// The engine's own parts, put in place at every start before <see cref="EngineRuntime.Started"/> is raised (and so
/// before the game's start-up). Each clears what an earlier run left and adds its frame systems; the order is the
/// order they have always started in.
/// </summary>
static class EngineParts
{
    internal static void Install(EngineRuntime runtime)
    {
        AudioSystem.Install(runtime);
        ParticleRenderer.Install(runtime);
        Physics.Install(runtime);
        Labels.Install(runtime);
        UIBinding.Install(runtime);
        Tweens.Install(runtime);
        UISystem.Install(runtime);
    }
}
