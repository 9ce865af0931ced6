using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// What one press of the back key (Escape on the desktop) does, as the back buttons would: the quit question open,
/// it answers No; else the topmost screen's back control is pressed (a dialog's close button, a sub-mode's back
/// button, the main board's open tab panel); on the main board with nothing open it asks "Quit the game?".
/// A screen without a back control (a reward being shown, the loading bar) keeps the key to itself, and so does
/// the tutorial while it leads.
/// </summary>
public static class BackKey
{
    /// <summary>
    /// The names the screens give their back buttons: the kit's close button, and the sub-modes' round back
    /// buttons (interaction, feeding, fishing).
    /// </summary>
    static readonly string[] BackNames = ["CloseBtn", "BackBtn", "normalBackBtn", "backBtn"];

    /// <summary>What the press did, for the log and the tests.</summary>
    public enum Outcome { Nothing, AnsweredNo, PressedBack, AskedToQuit }

    public static Outcome Press()
    {
        if (QuitDialog.Ins is { } question && EngineObject.Alive(question))
        {
            question.NoClick();
            return Outcome.AnsweredNo;
        }
        if (ModTutorial.Ins is { TopGroup: not null }) return Outcome.Nothing;
        if (ModMenu.Ins is not { } menu || !EngineObject.Alive(menu)) return Outcome.Nothing;
        var top = menu.TopGroup;
        if (top is not null && BackControl(top) is { } back)
        {
            back();
            return Outcome.PressedBack;
        }
        // The board with nothing over it (or no screen at all yet): the game would end, so it asks first.
        if (top is null || ReferenceEquals(top, MainBoard.UiGroup))
        {
            QuitDialog.Show();
            return Outcome.AskedToQuit;
        }
        return Outcome.Nothing;
    }

    /// <summary>The press of the group's back control that the player sees last drawn, or none.</summary>
    static Action? BackControl(UIGroup group)
    {
        for (var i = group.Count - 1; i >= 0; i--)
        {
            var instance = group[i].Instance;
            if (!EngineObject.Alive(instance) || !instance.ActiveInHierarchy) continue;
            var backs = instance.GetComponentsInChildren<MenuBackBtn>();
            for (var k = backs.Length - 1; k >= 0; k--)
                if (backs[k].SceneObject.ActiveInHierarchy)
                {
                    var b = backs[k];
                    return () => b.OnPointerClick(new PointerEventData(EventSystem.Current));
                }
            var buttons = instance.GetComponentsInChildren<Button>();
            for (var k = buttons.Length - 1; k >= 0; k--)
            {
                var button = buttons[k];
                if (Array.IndexOf(BackNames, button.Name) < 0 || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) continue;
                return () =>
                {
                    AudioManager.Ins?.sfxPlayer?.Play(AutoAudioBtn.ClickPath);
                    button.Press();
                };
            }
        }
        return null;
    }
}
