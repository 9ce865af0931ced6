/*
 * The runtime runs the module initializer once as the assembly loads, and that hook only passes
 * the list of template registrations to EveryRun.
 */
using System.Runtime.CompilerServices;

namespace VeyUI;

/// <summary>Registers the screen templates built from code with every engine run.</summary>
static class UITemplates
{
#pragma warning disable CA2255 // the templates must be in place before any screen is opened, in every run
    /// <summary>
    /// The attribute demands a static, parameterless method reachable across the assembly, so Hook
    /// cannot be private.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => EveryRun.Do(Register);

    static void Register()
    {
        AlphaBG.RegisterTemplates();
        // The global prefix starts the lookup outside VeyUI, so a same-named type in this
        // namespace cannot be picked instead.
        global::UnlockDialog.RegisterTemplate();
        global::UnlockDone.RegisterTemplate();
        global::EarningUpDialog.RegisterTemplate();
        global::InteractiveBoard.RegisterTemplate();
        global::FeedDialog.RegisterTemplate();
        global::DailySignDialog.RegisterTemplate();
        global::KeepActivityDialog.RegisterTemplate();
        global::OfflineDialog.RegisterTemplate();
        global::TovanPassUI.RegisterTemplate();
        global::FanPaiFailDialog.RegisterTemplate();
        global::BuChongGameDialog.RegisterTemplate();
    }
}
