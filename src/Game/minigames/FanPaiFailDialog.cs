using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The dialog both mini-games open when their time runs out, over the game; its button closes it and the game
/// under it, back to the park.
/// </summary>
public sealed class FanPaiFailDialog : UIBehaviour
{
    public const string Path = "UI/FanPaiFailDialog";

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Error("[FanPaiFailDialog] no root screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path]);
    }

    /// <summary>Gives the map input back, then closes this dialog and the game it covers.</summary>
    public void Back()
    {
        if (CameraController.Ins is { } cam && Alive(cam)) cam.Enabled = true;
        if (GetComponentInParent<UIStack>() is not { } stack)
        {
            Log.Error("[FanPaiFailDialog] not on a screen stack");
            return;
        }
        // This dialog's own group first, never whatever happens to be on top; then the game it lies on.
        if (stack.GroupOf(SceneObject) is { } own && stack.Close(own, true)) stack.Back(true);
        else Log.Error("[FanPaiFailDialog] its group is not on the stack; nothing closed");
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        UIMethods.Register<FanPaiFailDialog>(nameof(Back), d => d.Back());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("FanPaiFailDialog", new Vector2(520, 460), out var card, dim: false);
        var d = root.AddComponent<FanPaiFailDialog>();
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 170), new Vector2(460, 60), ScreenKit.TitleSize,
            LString.FanPaiFailDialog_Content_DialogBg_TitleBg_Title);
        title.FontStyle = FontStyle.Bold;
        var clock = ScreenKit.Box(card, "clock", new Vector2(0, 30), new Vector2(170));
        ScreenKit.Fill(clock, Clock, Color.White);
        ScreenKit.Button(card, new Vector2(0, -150), LString.EarningUpDialog_OK, d, nameof(Back));
        return root;
    }

    static Sprite? _clock;

    // An alarm clock with its hands at the end of the time.
    static Sprite Clock => _clock ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .Circle(new Vector2(34, 24), 16, ScreenKit.Heart, ScreenKit.Ink, 3)
        .Circle(new Vector2(94, 24), 16, ScreenKit.Heart, ScreenKit.Ink, 3)
        .Circle(new Vector2(64, 70), 52, ScreenKit.Heart, ScreenKit.Ink, 4)
        .Circle(new Vector2(64, 70), 40, Color.White)
        .Polygon([new Vector2(61, 70), new Vector2(67, 70), new Vector2(67, 38), new Vector2(61, 38)], ScreenKit.Ink)
        .Polygon([new Vector2(62, 67), new Vector2(66, 73), new Vector2(88, 56), new Vector2(84, 50)], ScreenKit.Ink)
        .Circle(new Vector2(64, 70), 6, ScreenKit.Ink), name: "fail-clock");
}
