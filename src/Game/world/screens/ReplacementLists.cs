/*
 * Runs the first two steps of swapping an animal: one list picks who leaves, the next picks the
 * kind that comes in, and ReplacementDialog takes over with both records. Both lists wrap records
 * in ReplaceItemInfo and draw them with OwnAnimalChooseItem. A tapped cell broadcasts its
 * ReplaceItemInfo through EventCenter; the listening dialog marks it, remembers its record and
 * feeds the list to the scroller again. GlobalData.replacement_next is shared state, raised by the
 * second list and read by the cells. The dialogs stay stacked on each other until the swap is done
 * or the player goes back.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>One cell of a replacement list: its place in the list, which list, whether it is chosen, its record.</summary>
public sealed class ReplaceItemInfo
{
    public int item_fixed_id;
    /// <summary>
    /// The number Choose compares, so it must be unique within a list; For gives three records 0, 1
    /// and 2.
    /// </summary>
    public int item_dynamic_id;
    /// <summary>1: the list of one kind; 2: the list of other kinds.</summary>
    public int choose_stage;
    /// <summary>
    /// Written by Choose and read by UpdateCell, so a change shows only once the cells are filled
    /// again.
    /// </summary>
    public bool choosed;
    public OwnAnimalInfo _OwnAnimal = null!;

    /// <summary>One cell per record, numbered in list order, none chosen.</summary>
    public static List<ReplaceItemInfo> For(IReadOnlyList<OwnAnimalInfo> records, int stage)
    {
        var list = new List<ReplaceItemInfo>(records.Count);
        for (var i = 0; i < records.Count; i++)
            list.Add(new ReplaceItemInfo { item_fixed_id = i, item_dynamic_id = i, choose_stage = stage, _OwnAnimal = records[i] });
        return list;
    }

    /// <summary>Marks exactly the cell of the tapped one and gives its record.</summary>
    public static OwnAnimalInfo Choose(List<ReplaceItemInfo> list, ReplaceItemInfo tapped)
    {
        // Writing to every cell also clears the earlier choice: with cells 0, 1, 2 and a tap on 1,
        // the flags become false, true, false.
        foreach (var cell in list) cell.choosed = cell.item_dynamic_id == tapped.item_dynamic_id;
        return tapped._OwnAnimal;
    }
}

/// <summary>A cell of both replacement lists. While the second list is up it shows kinds, not individuals.</summary>
public sealed class OwnAnimalChooseItem : SimpleCellView
{
    public Image Icon = null!;
    public SceneObject chooseFrame = null!;
    public Image likability_face = null!;
    public Image likability_bar = null!;
    public Text animalName = null!;
    [NotCloned] public ReplaceItemInfo? _cur_info;

    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        // Null or foreign data leaves the cell and its record unchanged.
        if (data is not ReplaceItemInfo info) return;
        _cur_info = info;
        var own = info._OwnAnimal;
        Icon.Sprite = ScreenKit.AnimalIcon(own.animal_id);
        chooseFrame.SetActive(info.choosed);
        // Read from the shared flag and not from choose_stage, so it must be set before the second
        // list is filled. Without GlobalData the cell shows the individual.
        var kinds = GlobalData.Ins?.replacement_next ?? false;
        animalName.Content = kinds ? AnimalInfo.GetName(own.animal_id) : own.animal_name;
        // In the second list a record only stands for its kind, so its own likability is left out:
        // the bar is empty and the face is the one for 0.
        var likability = kinds ? 0f : own.likability;
        likability_bar.FillAmount = kinds ? 0 : ScreenKit.LikabilityFill(likability);
        ScreenKit.Face(likability_face, likability);
    }

    public void OnClick()
    {
        if (_cur_info is null) return;
        // Two events keep the lists apart. The first dialog still listens beneath the second; on a
        // shared event a tap in the second list would overwrite the animal chosen to leave.
        EventCenter.Broadcast(_cur_info.choose_stage == 1 ? EventDefine.RefreshAllReplaceItem : EventDefine.RefreshAllReplaceItemNext, _cur_info);
    }

    internal static void Build(RectTransform cell, Vector2 size)
    {
        var item = cell.SceneObject.AddComponent<OwnAnimalChooseItem>();
        cell.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        cell.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(item, nameof(OnClick));
        cell.SceneObject.AddComponent<AutoAudioBtn>();
        // The frame lies under an inner well, so only its rim shows.
        var frame = ScreenKit.Box(cell, "chooseFrame", Vector2.Zero, size);
        ScreenKit.Fill(frame, ScreenKit.Plain, ScreenKit.Chosen);
        // Twelve less in each direction leaves a rim of 6 on every side: a 170 by 210 cell gets an
        // inner well of 158 by 198.
        ScreenKit.Fill(ScreenKit.Box(frame, "inner", Vector2.Zero, size - new Vector2(12)), ScreenKit.Plain, ScreenKit.Well);
        item.chooseFrame = frame.SceneObject;
        item.Icon = ScreenKit.Icon(cell, "Icon", new Vector2(0, 34), new Vector2(104, 104));
        item.animalName = ScreenKit.Label(cell, "animalName", new Vector2(0, -36), new Vector2(160, 34), ScreenKit.SmallSize);
        item.likability_face = ScreenKit.Icon(cell, "likability_face", new Vector2(-58, -72), new Vector2(30, 30));
        item.likability_bar = ScreenKit.Bar(cell, "likability_bar", new Vector2(16, -72), new Vector2(104, 16));
    }

    /// <summary>
    /// Separate from Build because the cell has no template of its own; one registration serves the
    /// cells of both lists.
    /// </summary>
    public static void RegisterMethods() => UIMethods.Register<OwnAnimalChooseItem>(nameof(OnClick), c => c.OnClick());

    /// <summary>The list card both replacement lists share: title, grid, and one or two buttons below.</summary>
    internal static SimpleScroller BuildList(RectTransform card, string titleKey)
    {
        ScreenKit.Caption(card, "Title", new Vector2(0, 390), new Vector2(520, 60), ScreenKit.TitleSize, titleKey);
        // Used for both the grid and the cell, so that the choice frame covers the whole cell.
        var size = new Vector2(170, 210);
        var scroller = ScreenKit.Grid(card, "ShowArea", new Vector2(0, 20), new Vector2(570, 650), size, 3, out var cell);
        Build(cell, size);
        return scroller;
    }
}

/// <summary>Replacement, step 1: choose which animal of a kind leaves.</summary>
public sealed class ReplacementChooseDialog : UIBehaviour, IUIShowArgs<int>
{
    public const string Path = "UI/ReplacementChooseDialog";

    public SimpleScroller _Scroller = null!;
    public SceneObject ConfirmBtn = null!;
    public SceneObject ReplacementBtn = null!;
    [NotCloned] public List<OwnAnimalInfo> _cur_ownAnimalInfo = new();
    [NotCloned] public List<ReplaceItemInfo> replacement_list = new();
    /// <summary>
    /// Null until a cell is tapped; the confirm button then answers with a toast instead of going
    /// on.
    /// </summary>
    [NotCloned] public OwnAnimalInfo? first_choose;
    [NotCloned] public int _cur_animal_id;
    /// <summary>
    /// True between adding and removing the listener, so closing and then destroying the dialog
    /// removes it once.
    /// </summary>
    [NotCloned] bool _listening;

    public static void Show(int animalId) => AnimalScreens.Open(nameof(ReplacementChooseDialog), [AlphaBG.Path, Path], animalId);

    public void OnUIShowArgs(int animalId)
    {
        _cur_animal_id = animalId;
        ConfirmBtn.SetActive(true);
        ReplacementBtn.SetActive(false);
        EventCenter.AddListener<ReplaceItemInfo>(EventDefine.RefreshAllReplaceItem, RefreshCurList);
        _listening = true;
        // Without ModAnimals the list is empty, so nothing can be chosen and the confirm only
        // shows its toast.
        _cur_ownAnimalInfo = ModAnimals.Ins?.GetSameOneAnimal(animalId) ?? new List<OwnAnimalInfo>();
        // Stage 1 makes the cells broadcast RefreshAllReplaceItem, the event this dialog listens
        // to.
        replacement_list = ReplaceItemInfo.For(_cur_ownAnimalInfo, 1);
        _Scroller.SetDatas(replacement_list);
    }

    public void RefreshCurList(ReplaceItemInfo item)
    {
        first_choose = ReplaceItemInfo.Choose(replacement_list, item);
        // The same list goes in again so that the visible cells redraw their frames from the new
        // flags.
        _Scroller.SetDatas(replacement_list);
    }

    /// <summary>
    /// The next list opens on top and this one stays. ReplacementDialog.Replace relies on that
    /// depth: it goes back three times, for itself, the second list and this one.
    /// </summary>
    public void OnConfirmBtnClick()
    {
        if (first_choose is null) CommonTip.Show(LocalizedUtil.T("REPLACEMENTCHOOSEDIALOG_ONCONFIRMBTNCLICK"));
        else ReplacementChooseNextDialog.Show(first_choose);
    }

    public void OnCloseClick() => AnimalScreens.Back();

    public override void OnUIClose()
    {
        base.OnUIClose();
        StopListening();
    }

    /// <summary>
    /// Covers a dialog destroyed without being closed; its listener would otherwise stay in
    /// EventCenter and be called on a dead dialog.
    /// </summary>
    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventCenter.RemoveListener<ReplaceItemInfo>(EventDefine.RefreshAllReplaceItem, RefreshCurList);
    }

    public static void RegisterTemplate()
    {
        // Registers the cell's click for the second list as well, whose own RegisterTemplate does
        // not.
        OwnAnimalChooseItem.RegisterMethods();
        UIMethods.Register<ReplacementChooseDialog>(nameof(OnConfirmBtnClick), d => d.OnConfirmBtnClick());
        UIMethods.Register<ReplacementChooseDialog>(nameof(OnCloseClick), d => d.OnCloseClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("ReplacementChooseDialog", new Vector2(600, 880), out var card, dim: false);
        var d = root.AddComponent<ReplacementChooseDialog>();
        d._Scroller = OwnAnimalChooseItem.BuildList(card, "ReplacementChooseDialog_Content_TitleBar_Text");
        ScreenKit.CloseButton(card, new Vector2(255, 395), d, nameof(OnCloseClick));
        d.ConfirmBtn = ScreenKit.Button(card, new Vector2(0, -370), "ReplacementChooseDialog_Content_ConfirmBtn_Text", d, nameof(OnConfirmBtnClick)).SceneObject;
        // The same place holds the replace button of the next step; here it stays hidden.
        d.ReplacementBtn = ScreenKit.Button(card, new Vector2(0, -370), "ReplacementChooseDialog_Content_ReplacementBtn_Text", d, nameof(OnConfirmBtnClick)).SceneObject;
        d.ReplacementBtn.Name = "ReplacementBtn";
        d.ConfirmBtn.Name = "ConfirmBtn";
        return root;
    }
}

/// <summary>Replacement, step 2: choose the kind that comes in, one record per kind the player owns.</summary>
public sealed class ReplacementChooseNextDialog : UIBehaviour, IUIShowArgs<OwnAnimalInfo>
{
    public const string Path = "UI/ReplacementChooseNextDialog";

    public SimpleScroller _Scroller = null!;
    [NotCloned] public List<OwnAnimalInfo> _cur_ownAnimalInfo = new();
    [NotCloned] public List<ReplaceItemInfo> replacement_list = new();
    /// <summary>
    /// The animal that leaves, handed over from the first list; taps here change only
    /// second_choose.
    /// </summary>
    [NotCloned] public OwnAnimalInfo? first_choose;
    /// <summary>
    /// A record the player already owns, standing for the kind to buy: ReplacementDialog takes its
    /// animal_id and land_id to find the offer. The record itself stays.
    /// </summary>
    [NotCloned] public OwnAnimalInfo? second_choose;
    [NotCloned] bool _listening;

    public static void Show(OwnAnimalInfo toReplace) => AnimalScreens.Open(nameof(ReplacementChooseNextDialog), [Path], toReplace);

    public void OnUIShowArgs(OwnAnimalInfo toReplace)
    {
        // Has to come before SetDatas: the cells read the flag while being filled and would
        // otherwise show individual names and likability.
        if (GlobalData.Ins is { } global) global.replacement_next = true;
        EventCenter.AddListener<ReplaceItemInfo>(EventDefine.RefreshAllReplaceItemNext, RefreshCurList);
        _listening = true;
        first_choose = toReplace;
        _cur_ownAnimalInfo = ModAnimals.Ins?.GetChooseNextAnimals(toReplace) ?? new List<OwnAnimalInfo>();
        // Stage 2 sends the taps to RefreshAllReplaceItemNext, so the list below does not react.
        replacement_list = ReplaceItemInfo.For(_cur_ownAnimalInfo, 2);
        _Scroller.SetDatas(replacement_list);
    }

    public void RefreshCurList(ReplaceItemInfo item)
    {
        second_choose = ReplaceItemInfo.Choose(replacement_list, item);
        _Scroller.SetDatas(replacement_list);
    }

    public void OnReplacementBtnClick()
    {
        // The order matters: first the animal that leaves, then the kind that replaces it. Both
        // are of the same type, so a swap would go unnoticed until the wrong animal left.
        if (second_choose is null || first_choose is null) CommonTip.Show(LocalizedUtil.T("REPLACEMENTCHOOSEDIALOG_ONCONFIRMBTNCLICK"));
        else ReplacementDialog.Show(first_choose, second_choose);
    }

    public void OnCloseClick() => AnimalScreens.Back();

    public override void OnUIClose()
    {
        base.OnUIClose();
        Leave();
    }

    protected override void OnDestroy()
    {
        Leave();
        base.OnDestroy();
    }

    /// <summary>
    /// Undoes what OnUIShowArgs set up, from a close or a destroy, whichever comes first.
    /// </summary>
    void Leave()
    {
        // Guards the flag as well as the listener: if a closed dialog is destroyed after a new one
        // has opened, it must not lower the flag the new one raised.
        if (!_listening) return;
        _listening = false;
        // Lowered so that the first list, when filled again, shows individuals with their own
        // names and likability.
        if (GlobalData.Ins is { } global) global.replacement_next = false;
        EventCenter.RemoveListener<ReplaceItemInfo>(EventDefine.RefreshAllReplaceItemNext, RefreshCurList);
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<ReplacementChooseNextDialog>(nameof(OnReplacementBtnClick), d => d.OnReplacementBtnClick());
        UIMethods.Register<ReplacementChooseNextDialog>(nameof(OnCloseClick), d => d.OnCloseClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        // Opened over the first list, whose backdrop already dims the park.
        var root = ScreenKit.Root("ReplacementChooseNextDialog", new Vector2(600, 880), out var card, dim: false);
        var d = root.AddComponent<ReplacementChooseNextDialog>();
        d._Scroller = OwnAnimalChooseItem.BuildList(card, "ReplacementChooseNextDialog_Content_TitleBar_Text");
        ScreenKit.CloseButton(card, new Vector2(255, 395), d, nameof(OnCloseClick));
        // Here the replace button is the visible one; it borrows the text key of the button that
        // the first dialog keeps hidden.
        ScreenKit.Button(card, new Vector2(0, -370), "ReplacementChooseDialog_Content_ReplacementBtn_Text", d, nameof(OnReplacementBtnClick))
            .SceneObject.Name = "ReplacementBtn";
        return root;
    }
}
