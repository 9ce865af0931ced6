/*
 * Shows the news of an unlocked land on a card that is parked 1000 units down, slides in and
 * slides out again. OnUIShowArgs fills the card, starts the entry tween and, once the guide is
 * done, sets a timer that closes it. The button and that timer both end in OnClick, which slides
 * the card away and only then pops the stack, shows the main board and moves the tutorial or guide
 * on.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>Announces an unlocked land; its card slides in after a pause and out on close.</summary>
public sealed class UnlockDone : UIBehaviour, IUIShowArgs<LandInfo>
{
    public const string Path = "UI/UnlockDone";
    const float Away = -1000;

    public Text landName = null!;
    public Image landIcon = null!;
    public Image animalTemplate = null!;
    public Transform animalParent = null!;
    public RectTransform content = null!;

    int _cur_unlock_land;
    bool _closing;

    public int LandId => _cur_unlock_land;

    public static void Show(LandInfo info)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[UnlockDone] no screen stack to open on");
            return;
        }
        menu.Overlay([Path], info);
    }

    public void OnUIShowArgs(LandInfo info)
    {
        landName.Content = info.Name;
        landIcon.Sprite = ScreenKit.LandIcon(info.ID);
        ScreenKit.FillIcons(info.UnlockAnimals.Select(a => ScreenKit.AnimalIcon(a.Data.AnimalID)), animalTemplate, animalParent);
        _cur_unlock_land = info.ID;
        // The resting height has to be read before the card is parked at Away; read afterwards,
        // the tween would end where it starts.
        var home = content.AnchoredPosition.Y;
        content.AnchoredPosition = content.AnchoredPosition with { Y = Away };
        content.TweenAnchoredPositionY(home, 0.5f).SetDelay(SlideDelay);
        CloseByItself();
    }

    public const float SlideDelay = 3, Slide = 0.5f;
    /// <summary>How long the news stays up, once in, before it goes by itself.</summary>
    public const float ShownSeconds = 2.5f;

    /// <summary>
    /// Number of the latest show. A timer keeps the number it was started with and does nothing
    /// once a newer show has raised this one.
    /// </summary>
    int _shows;

    // News asks nothing of the player: after the guide (whose finger points at the button) it goes by itself.
    void CloseByItself()
    {
        if (!GameData.IsGuideDone) return;
        var show = ++_shows;
        // The wait is 3 + 0.5 + 2.5 = 6 seconds from opening, since the timer starts together with
        // the delayed slide.
        Timer.Schedule(() =>
        {
            if (Alive(this) && show == _shows) OnClick();
        }, SlideDelay + Slide + ShownSeconds);
    }

    public void OnClick()
    {
        // A second tap while sliding out would close a dialog below this one.
        if (_closing) return;
        _closing = true;
        // A tap during the delay or the slide in would otherwise leave two tweens pulling the card
        // to different heights.
        Tweens.Kill(content);
        content.TweenAnchoredPositionY(Away, 0.5f).OnComplete(() =>
        {
            // These steps wait for the end of the slide, and Back goes first so that the card is
            // dismissed before the board or tutorial is called up.
            ModMenu.Ins?.Back(true);
            MainBoard.ShowUI();
            if (_cur_unlock_land == 2) TutorialPanel.Show();
            if (!GameData.IsGuideDone && GuideMod.Ins is { } guide
                && guide.CurrentGuide is GuideStep.UnlockDialog or GuideStep.UnlockDialog2)
                guide.NextGuide(0.2f);
        });
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<UnlockDone>(nameof(OnClick), d => d.OnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("UnlockDone", new Vector2(600, 620), out var card);
        var d = root.AddComponent<UnlockDone>();
        d.content = card;
        ScreenKit.Caption(card, "Title", new Vector2(0, 250), new Vector2(540, 60), ScreenKit.TitleSize, "UnlockDone_Tip");
        d.landName = ScreenKit.Label(card, "landName", new Vector2(0, 180), new Vector2(540, 50), ScreenKit.HeadingSize);
        d.landIcon = ScreenKit.Icon(card, "landIcon", new Vector2(0, 40), new Vector2(220, 200));
        d.animalTemplate = ScreenKit.IconRow(card, new Vector2(0, -110), out var row);
        d.animalParent = row;
        ScreenKit.Button(card, new Vector2(0, -240), "EarningUpDialog_OK", d, nameof(OnClick));
        return root;
    }
}
