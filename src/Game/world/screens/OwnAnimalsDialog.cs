/*
 * Shows the player's animals in a scrolling grid and leads from a tapped one to its interaction
 * board. OnUIShow reads the records from ModAnimals and gives them to the scroller, which fills
 * each OwnAnimalItem through UpdateCell. A tap runs OnItemClick, which finds the dialog among the
 * cell's parents and calls Pick with the record the cell shows. The cell has no template of its
 * own: the dialog's Build lays it out and its RegisterTemplate registers the click handler.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>The list of owned animals, the way into any animal's interaction board.</summary>
public sealed class OwnAnimalsDialog : UIBehaviour
{
    public const string Path = "UI/OwnAnimalsDialog";

    public SimpleScroller _SimpleScroller = null!;
    [NotCloned] public List<OwnAnimalInfo> _ownAnimal = new();

    public static void Show() => AnimalScreens.Open(nameof(OwnAnimalsDialog), [AlphaBG.Path, Path]);

    /// <summary>
    /// Show passes no arguments, so the data is read here at each opening; without ModAnimals the
    /// grid is simply empty.
    /// </summary>
    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        // A new list on every read, in display order.
        _ownAnimal = ModAnimals.Ins?.Own_Animals ?? new List<OwnAnimalInfo>();
        _SimpleScroller.SetDatas(_ownAnimal);
    }

    /// <summary>A tapped cell: the list closes and the animal's board opens.</summary>
    public void Pick(OwnAnimalInfo info)
    {
        // The list goes back before the board opens; the other way round, Back would run with the
        // board already on top.
        AnimalScreens.Back();
        AnimalScreens.OpenBoard(info);
    }

    public void OnCloseClick() => AnimalScreens.Back();

    public static void RegisterTemplate()
    {
        UIMethods.Register<OwnAnimalsDialog>(nameof(OnCloseClick), d => d.OnCloseClick());
        // The name must match the one OwnAnimalItem.Build gives to the cell's button.
        UIMethods.Register<OwnAnimalItem>(nameof(OwnAnimalItem.OnItemClick), c => c.OnItemClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("OwnAnimalsDialog", new Vector2(600, 880), out var card, dim: false);
        var d = root.AddComponent<OwnAnimalsDialog>();
        ScreenKit.Caption(card, "Title", new Vector2(0, 390), new Vector2(480, 60), ScreenKit.TitleSize, "OwnAnimalsDialog_Content_TitleBar_Text");
        ScreenKit.CloseButton(card, new Vector2(255, 395), d, nameof(OnCloseClick));
        d._SimpleScroller = ScreenKit.Grid(card, "ShowArea", new Vector2(0, -30), new Vector2(570, 770), new Vector2(170, 220), 3, out var cell);
        OwnAnimalItem.Build(cell);
        return root;
    }
}

/// <summary>One owned animal in the list: picture, name, likability bar and face, its love buff, a playing marker.</summary>
public sealed class OwnAnimalItem : SimpleCellView
{
    public Image animalIcon = null!;
    public Image likabilityBar = null!;
    public Image likabilityEmoji = null!;
    public Text animalName = null!;
    public Text buffDes = null!;
    public SceneObject playingObj = null!;
    [NotCloned] public OwnAnimalInfo? _cur_info;

    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        // Null or data of another type leaves the cell, and the record a tap would pick, as they
        // were.
        if (data is not OwnAnimalInfo info) return;
        _cur_info = info;
        animalIcon.Sprite = ScreenKit.AnimalIcon(info.animal_id);
        animalName.Content = info.animal_name;
        // Set on both outcomes, because a cell may be filled again for another animal and must not
        // keep the old marker.
        playingObj.SetActive(info.IsPlayingOrPending);
        likabilityBar.FillAmount = ScreenKit.LikabilityFill(info.likability);
        ScreenKit.Face(likabilityEmoji, info.likability);
        // Without GlobalData the chain gives null and the cell shows 100%; a buff_v of 120 shows
        // as 120%.
        var buff = GlobalData.Ins?.GetCurLikabilityContent(info.likability).buff_v ?? 100;
        buffDes.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", buff);
    }

    public void OnItemClick()
    {
        if (_cur_info is null) return;
        // Outside an OwnAnimalsDialog no parent is found and the tap does nothing.
        GetComponentInParent<OwnAnimalsDialog>()?.Pick(_cur_info);
    }

    internal static void Build(RectTransform cell)
    {
        var item = cell.SceneObject.AddComponent<OwnAnimalItem>();
        // The cell's own image has to take raycasts for the button to receive taps. The cell
        // handed in must already carry an Image, or this line throws.
        cell.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        cell.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(item, nameof(OnItemClick));
        cell.SceneObject.AddComponent<AutoAudioBtn>();
        item.animalIcon = ScreenKit.Icon(cell, "animalIcon", new Vector2(0, 40), new Vector2(104, 104));
        item.animalName = ScreenKit.Label(cell, "animalName", new Vector2(0, -30), new Vector2(160, 34), ScreenKit.SmallSize);
        item.likabilityEmoji = ScreenKit.Icon(cell, "likabilityEmoji", new Vector2(-60, -64), new Vector2(30, 30));
        item.likabilityBar = ScreenKit.Bar(cell, "likabilityBar", new Vector2(14, -64), new Vector2(104, 16));
        item.buffDes = ScreenKit.Label(cell, "buffDes", new Vector2(0, -92), new Vector2(150, 28), ScreenKit.TinySize);
        item.buffDes.Color = ScreenKit.SoftInk;
        item.playingObj = ScreenKit.Tag(cell, "playingObj", new Vector2(38, 90), new Vector2(88, 30),
            "OwnAnimalsDialog_Content_ShowArea_OwnAnimalItem_CellHead_PlayingSet_playingText").SceneObject;
    }
}
