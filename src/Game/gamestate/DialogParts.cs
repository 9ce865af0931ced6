using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>The pieces the land dialogs build their templates from: a dimmed backdrop, a rounded card, texts, icons, a button.</summary>
static class DialogParts
{
    public static readonly Color Card = Color.FromBytes(0xFF, 0xF8, 0xE7);
    public static readonly Color Ink = Color.FromBytes(0x4A, 0x3B, 0x2A);
    public static readonly Color Accent = Color.FromBytes(0x5C, 0xB8, 0x5C);
    /// <summary>Love and likability: hearts, "+N" gains.</summary>
    public static readonly Color Heart = Color.FromBytes(0xF2, 0x5F, 0x86);

    static Sprite? _round;

    // Painted once and nine-sliced, so every card and button shares one small texture.
    public static Sprite Round => _round ??= Sprite.FromShapes(
        new ShapeDrawing(64, 64).RoundedRect(new Rect(0, 0, 64, 64), 20, Color.White, Color.FromBytes(0xC8, 0xA8, 0x78), 3),
        new Vector4(24), "dialog-round");

    /// <summary>A full-screen root that dims and takes every touch, with a centred card as its moving panel.</summary>
    public static SceneObject Root(string name, Vector2 cardSize, out RectTransform content)
    {
        var root = UIObject.Create(name);
        root.Rect().StretchToParent();
        var dim = root.AddComponent<Image>();
        dim.Color = VeyUI.AlphaBG.Tint;
        dim.RaycastTarget = true;
        var card = Box(root.Transform, "content", Vector2.Zero, cardSize);
        var image = card.SceneObject.AddComponent<Image>();
        image.Sprite = Round;
        image.Type = ImageType.Sliced;
        image.Color = Card;
        content = card;
        return root;
    }

    /// <summary>A rectangle centred on its parent's centre, moved by <paramref name="at"/> (y up).</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = UIObject.Create(name, parent);
        var rt = o.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }

    public static Text Label(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, string content = "")
    {
        var text = Box(parent, name, at, size).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Ink;
        text.Content = content;
        return text;
    }

    public static Image Icon(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var image = Box(parent, name, at, size).SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A fixed text, looked up in the language of the moment each time the dialog opens.</summary>
    public static Text Caption(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, string key)
    {
        var text = Label(parent, name, at, size, fontSize);
        text.SceneObject.AddComponent<DialogCaption>().Key = key;
        return text;
    }

    /// <summary>A rounded button whose click calls the screen's registered method.</summary>
    public static Button Button(Transform parent, Vector2 at, string captionKey, EngineObject screen, string method)
    {
        var rt = Box(parent, "Button", at, new Vector2(240, 80));
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Sprite = Round;
        bg.Type = ImageType.Sliced;
        bg.Color = Accent;
        bg.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(screen, method);
        var label = Caption(rt, "Text", Vector2.Zero, new Vector2(220, 70), 32, captionKey);
        label.Color = Color.White;
        return button;
    }

    /// <summary>A row that lays the animal icons out side by side, with the hidden-later template as its first child.</summary>
    public static Image AnimalRow(Transform parent, Vector2 at, out RectTransform row)
    {
        row = Box(parent, "animalParent", at, new Vector2(480, 96));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 12;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        return Icon(row, "animalTemplate", Vector2.Zero, new Vector2(88, 88));
    }

    /// <summary>One icon per animal the land brings, each a copy of the template, which is then hidden.</summary>
    public static void FillAnimals(LandInfo info, Image template, Transform parent)
    {
        foreach (var animal in info.UnlockAnimals)
        {
            var copy = SceneObject.Instantiate(template.SceneObject, parent).GetComponent<Image>()!;
            copy.SceneObject.SetActive(true);
            copy.Sprite = GameData.GetAnimalIcon(animal.Data.AnimalID);
            copy.SetNativeSize();
        }
        template.SceneObject.SetActive(false);
    }
}

/// <summary>Sets its text from a localization key when woken; templates are built once, before a language may change.</summary>
public sealed class DialogCaption : Component
{
    public string Key = "";

    protected override void Awake()
    {
        if (SceneObject.GetComponent<Text>() is { } text) text.Content = LocalizedUtil.T(Key);
    }
}
