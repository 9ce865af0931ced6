using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>
/// The translucent backdrops dialogs open over: a full-screen dark image that takes every touch, so what lies
/// below cannot be tapped while the dialog is up.
/// </summary>
public static class AlphaBG
{
    public const string Path = "UI/AlphaBG";
    public const string BlockPath = "UI/AlphaBGBlock";

    public static readonly Color Tint = new(0, 0, 0, 0.6f);
    public static readonly Color BlockTint = new(0, 0, 0, 0.75f);

    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(Path, () => Build("AlphaBG", Tint));
        Resources.RegisterTemplate(BlockPath, () => Build("AlphaBGBlock", BlockTint));
    }

    static SceneObject Build(string name, Color tint)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = o.Rect();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        var image = o.AddComponent<Image>();
        image.Color = tint;
        image.RaycastTarget = true;
        return o;
    }
}
