/*
 * Shows a card of news that slides in, waits and slides out again. Show hands the info and a delay
 * to the screen stack, and OnUIShowArgs receives them, fills the card and starts the slide and the
 * closing timer. A click and the timer both end in OnClick, which closes the screen once the card
 * is out. RegisterTemplate ties Path to Build and has to run before Show can open the dialog by
 * that path.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>Sums up an evolve of a land or a newly bought or unlocked animal with its gain.</summary>
public sealed class EarningUpDialog : UIBehaviour, IUIShowArgs<EarningUpInfo, float>
{
    public const string Path = "UI/EarningUpDialog";
    /// <summary>
    /// The card's Y out of view, both where it comes from and where it leaves to.
    /// </summary>
    const float Away = -1000;
    const float Slide = 0.3f;

    public RectTransform content = null!;
    public Image icon = null!;
    public Image unlock_animal = null!;
    public Text nameText = null!;
    public Text levelText = null!;
    public Text detailText = null!;
    public Text landEvoDes = null!;
    public Text singleCoinUp = null!;
    public SceneObject animal_add = null!;
    public SceneObject land_expand = null!;
    public SceneObject animal_unlock = null!;

    EarningUpInfo? _info;
    /// <summary>
    /// Set by the first OnClick, so that a second click, or the timer during the slide out, does
    /// not run the closing steps twice.
    /// </summary>
    bool _closing;

    public EarningUpInfo? Info => _info;

    public static void Show(EarningUpInfo info, float delay)
    {
        // Without a screen stack the news is dropped with a warning; nothing is kept for later.
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[EarningUpDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([Path], info, delay);
    }

    public void OnUIShowArgs(EarningUpInfo info, float delay)
    {
        _info = info;
        // The pieces that depend on the kind of news are hidden first, then the switch below turns
        // on the one that fits.
        animal_add.SetActive(false);
        land_expand.SetActive(false);
        animal_unlock.SetActive(false);
        singleCoinUp.SceneObject.SetActive(false);
        icon.Sprite = info.Icon;
        icon.SetNativeSize();
        unlock_animal.Sprite = info.Unlock_animal;
        nameText.Content = info.Name;
        levelText.Content = info.Level;
        detailText.Content = info.Detail;
        landEvoDes.Content = info.LandLevelDes ?? "";
        // The resting height is read before the card is moved away, since the tween needs it as
        // its goal.
        var home = content.AnchoredPosition.Y;
        content.AnchoredPosition = content.AnchoredPosition with { Y = Away };
        // The card waits out of view at -1000 until the delay has passed.
        content.TweenAnchoredPositionY(home, Slide).SetDelay(delay);
        // The time to close counts from now, so delay and slide are added: a delay of 0.5 closes
        // the card after 0.5 + 0.3 + 2.5 = 3.3 seconds.
        CloseByItself(delay + Slide);
        switch (info._LandEvoType)
        {
            case LandEvoType.MaxAnimalNum: animal_add.SetActive(true); break;
            case LandEvoType.LandEvoChange: land_expand.SetActive(true); break;
            case LandEvoType.AnimalUnlock: animal_unlock.SetActive(true); break;
            default:
                // An animal has no evolve to picture, only its gain.
                detailText.SceneObject.SetActive(false);
                // This label has the same place and size as detailText, so only one of the two may
                // be visible.
                singleCoinUp.SceneObject.SetActive(true);
                singleCoinUp.Content = info.Detail;
                break;
        }
    }

    /// <summary>How long the news stays up, once in, before it goes by itself.</summary>
    public const float ShownSeconds = 2.5f;

    /// <summary>
    /// Numbers the shows that started a timer, so that a timer can tell whether it is still the
    /// latest.
    /// </summary>
    int _shows;

    // News asks nothing of the player: after the guide (whose finger points at the button) it goes by itself.
    void CloseByItself(float slideIn)
    {
        // During the guide no timer is started, and the card stays until it is clicked.
        if (!GameData.IsGuideDone) return;
        var show = ++_shows;
        Timer.Schedule(() =>
        {
            // The dialog may be gone or shown again by now. A timer from show 1 finds _shows at 2
            // and leaves the newer news alone.
            if (Alive(this) && show == _shows) OnClick();
        }, slideIn + ShownSeconds);
    }

    public void OnClick()
    {
        if (_closing) return;
        _closing = true;
        // Stops a slide in that is still running, which would otherwise pull the same Y the other
        // way.
        Tweens.Kill(content);
        content.TweenAnchoredPositionY(Away, Slide).OnComplete(() =>
        {
            // These steps wait for the end of the slide, so the card is out of view before its
            // screen is closed. The board's UI returns next, and the guide goes on last.
            ModMenu.Ins?.Back(true);
            MainBoard.ShowUI();
            AnimalScreens.GuideAfterPurchase();
        });
    }

    public static void RegisterTemplate()
    {
        // The button made in Build names its handler by this same string, so the two must agree.
        UIMethods.Register<EarningUpDialog>(nameof(OnClick), d => d.OnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("EarningUpDialog", new Vector2(600, 680), out var card);
        var d = root.AddComponent<EarningUpDialog>();
        // The tweens move the card, not the root it sits on.
        d.content = card;
        ScreenKit.Caption(card, "Title", new Vector2(0, 280), new Vector2(540, 60), ScreenKit.TitleSize, "EarningUpDialog_Title");
        d.icon = ScreenKit.Icon(card, "icon", new Vector2(0, 140), new Vector2(200, 180));
        d.nameText = ScreenKit.Label(card, "nameText", new Vector2(-60, 20), new Vector2(300, 50), ScreenKit.HeadingSize);
        d.levelText = ScreenKit.Label(card, "levelText", new Vector2(150, 20), new Vector2(140, 50), ScreenKit.LeadSize);
        d.detailText = ScreenKit.Label(card, "detailText", new Vector2(0, -40), new Vector2(540, 44), ScreenKit.BodySize);
        d.singleCoinUp = ScreenKit.Label(card, "singleCoinUp", new Vector2(0, -40), new Vector2(540, 44), ScreenKit.BodySize);
        // One marker per kind of evolve; the shown one frames the line about what the level brings.
        d.animal_add = Kind(card, "animal_add", ScreenKit.EvolveAnimalAdd);
        d.land_expand = Kind(card, "land_expand", ScreenKit.EvolveLandExpand);
        d.animal_unlock = Kind(card, "animal_unlock", ScreenKit.EvolveAnimalUnlock);
        // A child of the animal_unlock marker, so the picture is seen only when that marker is on.
        d.unlock_animal = ScreenKit.Icon(d.animal_unlock.Transform, "unlock_animal", new Vector2(-200, 0), new Vector2(64, 64));
        d.landEvoDes = ScreenKit.Label(card, "landEvoDes", new Vector2(0, -120), new Vector2(400, 44), ScreenKit.NoteSize);
        ScreenKit.Button(card, new Vector2(0, -250), "EarningUpDialog_OK", d, nameof(OnClick));
        return root;
    }

    /// <summary>
    /// Makes one tinted marker, returned as a SceneObject for OnUIShowArgs to switch on and off.
    /// The markers share one place and size, so no more than one should be on at a time.
    /// </summary>
    static SceneObject Kind(Transform card, string name, Color tint)
    {
        var image = ScreenKit.Box(card, name, new Vector2(0, -120), new Vector2(520, 80)).SceneObject.AddComponent<Image>();
        image.Color = tint;
        return image.SceneObject;
    }
}
