using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>
/// The dormant example screens of the screen stack, the instance pool and the grid list, in a scene of their own
/// that the executable opens with --examples. Nothing in the game uses them.
/// </summary>
public static class ExampleScreens
{
    public const string SceneName = "Examples";
    public const string TopPanel = "Examples/TopPanel";
    public const string MainBoard = "Examples/MainBoard";
    public const string SecondBoard = "Examples/SecondBoard";
    public const string BlackBG = "Examples/BlackBG";
    public const string Dialog = "Examples/ActivePanelDialog";
    public const string PoolItem = "Examples/PoolItem";

    /// <summary>Height of the menu card at the bottom; the boards end above it.</summary>
    public const float MenuHeight = 330;
    public const float TopHeight = 110;

    internal static void Register()
    {
        Resources.RegisterTemplate(TopPanel, BuildTopPanel);
        Resources.RegisterTemplate(MainBoard, () => BuildBoard("MainBoard", true));
        Resources.RegisterTemplate(SecondBoard, () => BuildBoard("SecondBoard", false));
        Resources.RegisterTemplate(BlackBG, BuildBlack);
        Resources.RegisterTemplate(Dialog, BuildDialog);
        Resources.RegisterTemplate(PoolItem, BuildPoolItem);
        Scenes.Register(SceneName, BuildScene);
    }

    /// <summary>The scene: the screen root, the stack with its menu and the pool, and the main screen opened.</summary>
    static void BuildScene()
    {
        UIRoot.Create();
        var o = UIObject.Create("UIStackTest");
        o.SetActive(false);
        o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
        var stack = o.AddComponent<UIStackTest>();
        stack.topPanel = UIMod.GetPrefab(TopPanel);
        stack.mainBoard = UIMod.GetPrefab(MainBoard);
        stack.secondBoard = UIMod.GetPrefab(SecondBoard);
        stack.blackBg = UIMod.GetPrefab(BlackBG);
        stack.dialog = UIMod.GetPrefab(Dialog);
        o.SetActive(true);
        stack.BuildMenu();
        o.AddComponent<OpenMainAtStart>();
    }

    /// <summary>Opens the main screen once, as its menu button would, so the examples show something at once.</summary>
    sealed class OpenMainAtStart : Component
    {
        protected override void Start() => GetComponent<UIStackTest>()?.ShowMain();
    }

    static SceneObject Screen(string name)
    {
        var o = UIObject.Create(name);
        o.Rect().StretchToParent();
        o.AddComponent<MsgTest>();
        return o;
    }

    static SceneObject BuildTopPanel()
    {
        var o = Screen("TopPanel");
        var strip = ScreenKit.Box(o.Transform, "strip", Vector2.Zero, new Vector2(0, TopHeight));
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.AnchoredPosition = Vector2.Zero;
        strip.SizeDelta = new Vector2(-24, TopHeight - 12);
        strip.AnchoredPosition = new Vector2(0, -12);
        ScreenKit.Fill(strip, ScreenKit.Round, ScreenKit.Card);
        var title = ScreenKit.Label(strip, "Title", Vector2.Zero, new Vector2(480, 60), ScreenKit.HeadingSize, "UIStackTest · UIPoolTest");
        title.Color = ScreenKit.Ink;
        return o;
    }

    static SceneObject BuildBoard(string name, bool grid)
    {
        var o = Screen(name);
        var area = ScreenKit.Box(o.Transform, "area", Vector2.Zero, Vector2.Zero);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.OffsetMin = new Vector2(12, MenuHeight + 12);
        area.OffsetMax = new Vector2(-12, -TopHeight - 12);
        ScreenKit.Fill(area, ScreenKit.Round, grid ? ScreenKit.Card : ScreenKit.Well);
        if (!grid)
        {
            var label = ScreenKit.Label(area, "Title", Vector2.Zero, new Vector2(440, 60), ScreenKit.TitleSize, name);
            label.Color = ScreenKit.SoftInk;
            return o;
        }
        var list = ScreenKit.Grid(area, "Grid", Vector2.Zero, new Vector2(492, 464), new Vector2(144, 84), 3, out var cell);
        cell.SceneObject.GetComponent<Image>()!.Color = Color.White;
        var my = cell.SceneObject.AddComponent<MyCell>();
        my.backgroundImage = cell.SceneObject.GetComponent<Image>();
        var text = ScreenKit.Label(cell, "Title", Vector2.Zero, new Vector2(136, 40), ScreenKit.SmallSize);
        text.Color = ScreenKit.Ink;
        text.FontStyle = FontStyle.Bold;
        my.titleText = text;
        list.SceneObject.AddComponent<MyController>();
        return o;
    }

    static SceneObject BuildBlack()
    {
        var o = UIObject.Create("BlackBG");
        o.Rect().StretchToParent();
        var image = o.AddComponent<Image>();
        image.Color = ScreenKit.ExampleDim;
        image.RaycastTarget = true;
        return o;
    }

    static SceneObject BuildDialog()
    {
        var o = UIObject.Create("ActivePanelDialog");
        o.Rect().StretchToParent();
        o.AddComponent<ActivePanelDialog>();
        var card = ScreenKit.Panel(o.Transform, "content", new Vector2(0, 120), new Vector2(400, 220));
        var id = ScreenKit.Label(card, "Id", new Vector2(0, 40), new Vector2(360, 60), ScreenKit.TitleSize);
        id.Color = ScreenKit.Ink;
        var hint = ScreenKit.Label(card, "Hint", new Vector2(0, -40), new Vector2(360, 50), ScreenKit.SmallSize, "ActivePanelDialog");
        hint.Color = ScreenKit.SoftInk;
        return o;
    }

    static SceneObject BuildPoolItem()
    {
        var o = UIObject.Create("PoolItem");
        var rt = o.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(120, 56);
        ScreenKit.Fill(rt, ScreenKit.Plain, ScreenKit.Heart);
        var label = ScreenKit.Label(o.Transform, "Text", Vector2.Zero, new Vector2(110, 40), ScreenKit.SmallSize, "pool");
        label.Color = Color.White;
        o.AddComponent<MsgTest>();
        return o;
    }

    /// <summary>A menu button with a fixed caption.</summary>
    internal static Button MenuButton(Transform parent, string name, Vector2 at, Vector2 size, Color color, string caption, Action onClick)
    {
        var button = ScreenKit.TintedButton(parent, name, at, size, color, parent.SceneObject, "", out _);
        button.OnClick = new ClickEvent();
        button.OnClick.AddListener(onClick);
        var label = ScreenKit.Label(button.Transform, "Text", Vector2.Zero, size - new Vector2(12, 6), ScreenKit.SmallSize, caption);
        label.Color = Color.White;
        return button;
    }
}

/// <summary>A screen stack with a button menu that exercises covering, overlaying with arguments, and going back.</summary>
public class UIStackTest : UIStack
{
    public SceneObject? topPanel;
    public SceneObject? mainBoard;
    public SceneObject? secondBoard;
    public SceneObject? blackBg;
    public SceneObject? dialog;
    /// <summary>The group of the main screen, kept for "回到主界面".</summary>
    public UIGroup? mainGroup;
    public UIPoolTest? pool;

    public static readonly string[] Captions = ["主界面", "叠加对话框并传参", "覆盖新界面", "回到上一层界面", "回到主界面"];

    /// <summary>The menu: the five stack buttons and the pool's three, on a canvas above the screens.</summary>
    public void BuildMenu()
    {
        var menu = UIObject.Create("Menu", Transform);
        menu.Rect().StretchToParent();
        var canvas = menu.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 500;
        menu.AddComponent<GraphicRaycaster>();
        var card = ScreenKit.Box(menu.Transform, "card", Vector2.Zero, Vector2.Zero);
        card.AnchorMin = Vector2.Zero;
        card.AnchorMax = new Vector2(1, 0);
        card.Pivot = new Vector2(0.5f, 0);
        card.SizeDelta = new Vector2(-24, ExampleScreens.MenuHeight - 12);
        card.AnchoredPosition = new Vector2(0, 12);
        ScreenKit.Fill(card, ScreenKit.Round, ScreenKit.Card);
        Action[] actions = [ShowMain, ShowDialog, CoverNew, GoBack, BackToMain];
        var size = new Vector2(250, 50);
        for (var i = 0; i < actions.Length; i++)
            ExampleScreens.MenuButton(card, "Stack" + i, new Vector2(-125, 124 - i * 62), size, ScreenKit.Accent, Captions[i], actions[i]);

        pool = card.SceneObject.AddComponent<UIPoolTest>();
        pool.pool = card.SceneObject.AddComponent<UIPool>();
        pool.prefab = UIMod.GetPrefab(ExampleScreens.PoolItem);
        var poolSize = new Vector2(200, 50);
        ExampleScreens.MenuButton(card, "ins", new Vector2(136, 124), poolSize, ScreenKit.Chosen, "ins", pool.Ins);
        ExampleScreens.MenuButton(card, "despawn", new Vector2(136, 62), poolSize, ScreenKit.Quiet, "despawn", pool.DespawnKept);
        ExampleScreens.MenuButton(card, "destroy", new Vector2(136, 0), poolSize, ScreenKit.Heart, "destroy", pool.DestroyKept);
    }

    /// <summary>"主界面": covers the top panel and the main board, with arguments, and keeps the group.</summary>
    public void ShowMain() => mainGroup = Cover([topPanel, mainBoard], false, "this is args", 12, 45.0, this);

    /// <summary>"叠加对话框并传参".</summary>
    public void ShowDialog() => ActivePanelDialog.Show(123, "args", SceneObject);

    /// <summary>"覆盖新界面": the top panel and a second board on a new page.</summary>
    public void CoverNew() => Cover([topPanel, secondBoard], false);

    /// <summary>"回到上一层界面".</summary>
    public void GoBack() => Back(true);

    /// <summary>"回到主界面".</summary>
    public void BackToMain() => BackTo(mainGroup, true);
}

/// <summary>The example dialog: shows a random id, logs its opening arguments and how it was paused.</summary>
public class ActivePanelDialog : UIBehaviour, IUIShowArgs<int, string, SceneObject>
{
    public const string ShownLog = "对话款出现了,得分是";
    public const string ArgsLog = " 活动对话框显示了 参数是 ";
    public const string CoveredLog = "活动界面被覆盖了";
    public const string OverlaidLog = "活动界面被叠加了";

    /// <summary>Finds the scene's example stack and overlays its black backdrop and this dialog with the three values.</summary>
    public static void Show(int score, string playerName, SceneObject go)
    {
        var stack = SceneObject.FindFirstOfType<UIStackTest>();
        if (stack is null)
        {
            Log.Error("ActivePanelDialog: no UIStackTest in the scene");
            return;
        }
        stack.Overlay([stack.blackBg, stack.dialog], score, playerName, go);
    }

    protected override void Awake()
    {
        if (GetComponentInChildren<Text>(true) is { } text) text.Content = "id:" + Rng.Range(0, 100);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        Log.Info(ShownLog + (args.Length > 0 && args[0] is int score ? score.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
    }

    public void OnUIShowArgs(int score, string playerName, SceneObject go) =>
        Log.Warning(ArgsLog + score + playerName + go);

    public override void OnUIPause(bool cover)
    {
        base.OnUIPause(cover);
        Log.Warning(cover ? CoveredLog : OverlaidLog);
    }
}

/// <summary>Hands out, returns and destroys one instance of a template through a pool.</summary>
public class UIPoolTest : Component
{
    public UIPool? pool;
    public SceneObject? prefab;
    public SceneObject? kept;

    /// <summary>"ins".</summary>
    public void Ins()
    {
        if (pool is null || prefab is null) return;
        kept = pool.Spawn(prefab);
        // Spawned under the pool's card: sit in the card's free corner.
        if (kept.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(136, -70);
    }

    /// <summary>"despawn".</summary>
    public void DespawnKept() => pool?.Despawn(kept, false);

    /// <summary>"destroy".</summary>
    public void DestroyKept() => pool?.Despawn(kept, true);
}

/// <summary>Logs every stack and pool callback its object gets.</summary>
public class MsgTest : Component, IUIStackBehaviour, IUIPoolBehaviour
{
    public void OnUIShow(object?[] args) =>
        Log.Info(Name + " OnUIShow : " + string.Concat(args.Select(static a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))));
    public void OnUIClose() => Log.Info(Name + " OnUIClose");
    public void OnUIPause(bool cover) => Log.Info(Name + " OnUIPause " + cover);
    public void OnUIResume(bool fromCover) => Log.Info(Name + " OnUIResume" + fromCover);
    public void OnUISpawned() => Log.Info(Name + " OnUISpawned");
    public void OnUIDespawn() => Log.Info(Name + " OnUIDespawn");
}

/// <summary>The grid list's example: a list of random colours given to the scroller on its own object.</summary>
public class MyController : Component
{
    public int count = 151;

    protected override void Start()
    {
        var colours = new List<Color>(count);
        for (var i = 0; i < count; i++) colours.Add(new Color(Rng.Value, Rng.Value, Rng.Value, 1f));
        GetComponent<SimpleScroller>()?.SetDatas(colours);
    }
}

/// <summary>The grid list example's cell: its index as a title on its colour.</summary>
public class MyCell : Component, ISimpleCellView
{
    public Text? titleText;
    public Image? backgroundImage;

    public void UpdateCell(SimpleViewHolder holder, object? data)
    {
        if (backgroundImage is not null && data is Color c) backgroundImage.Color = c;
        if (titleText is null) return;
        titleText.Content = " Item " + holder.ItemIndex;
        // Random colours run from black to white: the title takes whichever ink reads on its cell.
        if (data is Color bg) titleText.Color = 0.3f * bg.R + 0.59f * bg.G + 0.11f * bg.B < 0.5f ? Color.White : ScreenKit.Ink;
    }
}
