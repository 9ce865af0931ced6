using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// The rare-animal page of the collection tab: one cell per rare kind, in table order, showing its icon and
/// name and whether the player owns one. The first child of the page is not a cell.
/// </summary>
public sealed class RareAnimals : Component
{
    public const string Path = "UI/RareAnimals";

    public List<RareAnimalItem> rare_animals = new();

    protected override void Start() => Refresh();

    public void Refresh()
    {
        rare_animals.Clear();
        var t = SceneObject.Transform;
        for (var i = 1; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<RareAnimalItem>() is { } cell) rare_animals.Add(cell);
        var kinds = LandMod.Ins is { } lands && lands.animalData.TryGetValue(-1, out var rare) ? rare : new List<AnimalInfo>();
        var owned = ModAnimals.Ins;
        for (var i = 0; i < kinds.Count; i++)
        {
            if (i >= rare_animals.Count)
            {
                Log.Warning($"rare-animal page has {rare_animals.Count} cells for {kinds.Count} rare kinds");
                break;
            }
            var kind = kinds[i];
            rare_animals[i].SetThisItemContent(GameData.GetAnimalIcon(kind.Data.AnimalID), kind.Name);
            rare_animals[i].SetLockOrUnlockBlock(owned?.IsOneRareAnimalUnlock(kind) ?? false);
        }
        Log.Info("稀有动物图鉴刷新");
    }

    /// <summary>A header, then five cells in a grid (one per rare kind of the tables).</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(Path, Build);

    static SceneObject Build()
    {
        var root = UIObject.Create("RareAnimals");
        root.Rect().StretchToParent();
        var grid = root.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 190);
        grid.Spacing = new Vector2(16, 16);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(16, 16, 32, 16);
        root.AddComponent<RareAnimals>();
        // The first child is the page's header, not a cell.
        UIObject.Create("Header", root.Transform).SetActive(false);
        for (var i = 0; i < 5; i++) RareAnimalItem.Build(root.Transform, i);
        return root;
    }
}

/// <summary>One cell of the rare-animal page.</summary>
public sealed class RareAnimalItem : Component
{
    public Image? animalIcon;
    public Text? animalName;
    public SceneObject? lockBlock;
    public SceneObject? unlockBlock;

    public void SetThisItemContent(Sprite? sprite, string name)
    {
        if (animalIcon is not null) animalIcon.Sprite = sprite;
        if (animalName is not null) animalName.Content = name;
    }

    /// <summary>Owned: the unlocked look; else the locked one.</summary>
    public void SetLockOrUnlockBlock(bool flag)
    {
        lockBlock?.SetActive(!flag);
        unlockBlock?.SetActive(flag);
    }

    static Sprite? _disc;
    static Sprite? _rounded;

    // Painted once: the round veil over a locked badge and the owned card.
    static Sprite Disc => _disc ??= Sprite.FromShapes(new ShapeDrawing(128, 128).Circle(new Vector2(64), 59, Color.White), name: "rare-veil");

    static Sprite Rounded => _rounded ??= Sprite.FromShapes(
        new ShapeDrawing(64, 64).RoundedRect(new Rect(0, 0, 64, 64), 20, Color.White), new Vector4(24), "rare-card");

    internal static RareAnimalItem Build(Transform parent, int index)
    {
        var cell = UIObject.Create("Item" + index, parent);
        var item = cell.AddComponent<RareAnimalItem>();
        // The owned look: a golden card behind the icon.
        var card = ScreenKit.Box(cell.Transform, "unlockBlock", Vector2.Zero, new Vector2(150, 190));
        var back = card.SceneObject.AddComponent<Image>();
        back.Sprite = Rounded;
        back.Type = ImageType.Sliced;
        back.Color = ScreenKit.RareOwned;
        item.unlockBlock = card.SceneObject;
        item.animalIcon = ScreenKit.Icon(cell.Transform, "animalIcon", new Vector2(0, 20), new Vector2(128, 128));
        item.animalName = ScreenKit.Label(cell.Transform, "animalName", new Vector2(0, -76), new Vector2(150, 36), ScreenKit.SmallSize);
        // The locked look: the icon greyed under a veil.
        var veil = ScreenKit.Box(cell.Transform, "lockBlock", new Vector2(0, 20), new Vector2(128, 128));
        var dim = veil.SceneObject.AddComponent<Image>();
        dim.Sprite = Disc;
        dim.Color = ScreenKit.RareVeil;
        item.lockBlock = veil.SceneObject;
        return item;
    }
}
