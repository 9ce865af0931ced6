using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;

namespace Game.Tests.Shell;

/// <summary>
/// The tab rows on a game world, outside any tab panel: a plain scrolling list on a canvas of the portrait
/// reference size, the rows made from their templates under it. Records the toasts and reads the statistics
/// the host received and what reached the disk.
/// </summary>
sealed class RowWorld : IDisposable
{
    public readonly GameWorld Game;
    readonly bool _owns;
    public readonly List<string> Toasts = new();
    public readonly RectTransform Content;
    public readonly ScrollRect Scroll;
    readonly SceneObject _root;

    public RowWorld(bool guideDone = true, IReadOnlyDictionary<string, string>? tables = null)
        : this(new GameWorld(tables), guideDone, owns: true) { }

    public RowWorld(GameWorld game, bool guideDone = true, bool owns = false)
    {
        Game = game;
        _owns = owns;
        GameData.IsGuideDone = guideDone;
        CommonTip.Shown += Toasts.Add;
        (Scroll, Content) = MakeList();
        _root = Scroll.SceneObject;
    }

    /// <summary>A full-screen canvas with a vertical scroll view whose content stacks its rows top down.</summary>
    static (ScrollRect, RectTransform) MakeList()
    {
        var root = UIObject.Create("RowsCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1000;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.Rect().StretchToParent();
        root.AddComponent<Image>().Color = Color.FromBytes(0xBF, 0xE3, 0xB4);

        var view = UIObject.Create("Viewport", root.Transform).Rect();
        view.StretchToParent();
        view.SceneObject.AddComponent<RectMask2D>();
        var content = UIObject.Create("Content", view).Rect();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18;
        layout.Padding = new Padding(0, 0, 24, 24);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Viewport = view;
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    /// <summary>A copy of a row template at the end of the list.</summary>
    public T Add<T>(string path, Transform? parent = null) where T : Component =>
        SceneObject.Instantiate(Resources.Load<Template>(path)!, parent ?? Content).GetComponent<T>()!;

    /// <summary>One land row per land in table order, each given its land, as the tab panel fills its list.</summary>
    public List<T> Rows<T>(string path) where T : ILandItem
    {
        var rows = new List<T>();
        foreach (var land in Lands.LandInfos.Values.OrderBy(l => l.ID))
        {
            var row = Add<T>(path);
            row.SetInfo(land);
            rows.Add(row);
        }
        return rows;
    }

    public static LandMod Lands => LandMod.Ins!;
    public static GameData Data => GameData.Ins!;
    public static LandInfo Land(int id) => Lands.LandInfos[id];

    public static void SetCoins(BigInteger coins) => Data.ChangeCoin(coins - Data.TotalCoin);
    public static void SetLove(BigInteger love) => Data.ChangeLove(love - Data.TotalLove);
    public static void SetPower(int power) => Data.ChangePower(power - Data.TotalPower);
    public static void SetDiamonds(int diamonds) => Data.ChangeDiamond(diamonds - Data.TotalDiamond);

    /// <summary>Opens the lands up to and including <paramref name="highest"/> without paying.</summary>
    public static void Open(int highest)
    {
        for (var id = 0; id <= highest; id++)
        {
            var land = Land(id);
            if (land.IsUnlock) continue;
            land.IsUnlock = true;
            Lands.HighestLand = id;
            Lands.UnlockLand(land);
        }
    }

    public static void SetLevel(LandInfo land, int level, int? evolve = null)
    {
        land.Level = level;
        if (evolve is { } e) land.EvolveLevel = e;
        land.SetData();
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>The statistics events the host received (id, parameters), oldest first.</summary>
    public List<(string id, JToken param)> Stats()
    {
        var path = Path.Combine(Game.Folder, "host", AnimalPark.Host.DesktopHost.StatsFileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JToken.Parse(l)!).Select(j => (j["id"].AsString(), j["params"])).ToList();
    }

    /// <summary>The statistics of one event, each as its one key and value in text.</summary>
    public List<(string key, string value)> Stats(string id) =>
        Stats().Where(s => s.id == id)
            .Select(s => s.param.AsObject().Keys.Single() is var k && s.param[k] is var v ? (k, v.IsString ? v.AsString() : v.ToString()) : default)
            .ToList();

    /// <summary>The saved economy state as it is on disk.</summary>
    public BigInteger CoinsOnDisk() => BigInteger.Parse(JToken.Parse(Game.OnDisk(GameData.StoreKey)!)!["TotalCoin"].AsString());

    public JToken? OnDisk(string key) => Game.OnDisk(key) is { } text ? JToken.Parse(text) : null;

    /// <summary>Every client event raised of the given ones, by name, in order.</summary>
    public static List<string> Watch(params (string name, ClientEvent evt)[] events)
    {
        var seen = new List<string>();
        foreach (var (name, evt) in events) evt.Register((_, _) => seen.Add(name));
        return seen;
    }

    public void Dispose()
    {
        CommonTip.Shown -= Toasts.Add;
        if (_owns) Game.Dispose();
        else EngineObject.Destroy(_root);
    }
}
