using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// "Quit the game?" with Yes and No, asked by the back key on the main board. Yes saves every loaded data module
/// and asks the host to quit; No (or the back key again) closes the question.
/// </summary>
public sealed class QuitDialog : SingleUiBehaviour<QuitDialog>
{
    public const string Path = "UI/QuitDialog";

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[QuitDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path]);
    }

    public void YesClick() => QuitNow();

    /// <summary>Closes the question's own group, whatever else opened since.</summary>
    public void NoClick()
    {
        if (GetComponentInParent<UIStack>() is { } stack && stack.GroupOf(SceneObject) is { } group) stack.Close(group, true);
    }

    /// <summary>The quit of the back key: the game saved first, as the host may end the process at once.</summary>
    public static void QuitNow()
    {
        // On the loading screen the game scene's manager does not exist yet; the quit path saves what there is.
        ModManager.Ins?.SaveAllMod();
        Client.Ins?.Native?.Quit();
    }

    internal static SceneObject Build()
    {
        var root = ScreenKit.Root("QuitDialog", new Vector2(520, 300), out var content, dim: false);
        var d = root.AddComponent<QuitDialog>();
        ScreenKit.Caption(content, "Title", new Vector2(0, 70), new Vector2(440, 64), ScreenKit.TitleSize, LString.QuitDialog_Title);
        var yes = ScreenKit.Button(content, new Vector2(-125, -70), LString.QuitDialog_Yes, d, nameof(YesClick), ScreenKit.Quiet, new Vector2(200, 80));
        yes.SceneObject.Name = "YesBtn";
        // White on the quiet colour is too faint to read; the ink is not.
        yes.GetComponentInChildren<Text>()!.Color = ScreenKit.Ink;
        ScreenKit.Button(content, new Vector2(125, -70), LString.QuitDialog_No, d, nameof(NoClick), size: new Vector2(200, 80))
            .SceneObject.Name = "NoBtn";
        return root;
    }

    // The question's template must be known to every engine run.
    internal static void RegisterTemplate()
    {
        UIMethods.Register<QuitDialog>(nameof(YesClick), d => d.YesClick());
        UIMethods.Register<QuitDialog>(nameof(NoClick), d => d.NoClick());
        Resources.RegisterTemplate(Path, Build);
    }
}
