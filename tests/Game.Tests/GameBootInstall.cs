/*
 * Calls GameBoot.Install once as the test assembly's module initializer, before code in that
 * assembly runs.
 */
using System.Runtime.CompilerServices;

namespace Game.Tests;

static class GameBootInstall
{
#pragma warning disable CA2255 // every engine a test starts in this process runs the game's start-up, as the game's does
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => GameBoot.Install();
}
