/*
 * Checks the helpers that build screens: KitFit, which scales a card down to the space its parent
 * offers, and the labels and captions made by ScreenKit. The tests run in a GameWorld and step
 * frames before reading scales or translated text.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.UIFramework;

public class ScreenKitTests
{
    [Fact]
    public void A_card_wider_than_the_screen_shrinks_evenly_to_fit_with_its_margin_and_a_small_one_keeps_its_size()
    {
        using var world = new GameWorld();
        var land = LandMod.Ins!.LandInfos[LandMod.Ins.HighestLand + 1];
        UnlockDialog.Show(land);
        world.Step(2);
        var dialog = GameWorld.Shown<UnlockDialog>();
        var card = (RectTransform)dialog.landName.Transform.Parent!;
        var screen = ((RectTransform)card.Parent!).Rect.Size;
        // The tighter axis sets the scale for both, and 1 caps it so a card never grows: a card
        // 1000 wide with 800 left between the margins would get 0.8.
        var expected = MathF.Min(1, MathF.Min((screen.X - 2 * KitFit.Margin) / card.SizeDelta.X, (screen.Y - 2 * KitFit.Margin) / card.SizeDelta.Y));
        Assert.Equal(expected, card.LocalScale.X, 4);
        Assert.Equal(card.LocalScale.X, card.LocalScale.Y, 4);

        var small = ScreenKit.Panel(dialog.Transform, "small", Vector2.Zero, new Vector2(100, 100));
        small.SceneObject.AddComponent<KitFit>();
        world.Step();
        Assert.Equal(Vector3.One, small.LocalScale);
    }

    [Fact]
    public void Labels_keep_their_line_in_a_tight_box_and_captions_read_their_key_in_the_language_of_the_moment()
    {
        using var world = new GameWorld();
        var parent = UIObject.Create("parent");
        parent.AddComponent<Canvas>();
        // The box is only 10 high, too low for a line of body text, so the overflow mode is what
        // keeps the text visible.
        var label = ScreenKit.Label(parent.Transform, "label", Vector2.Zero, new Vector2(100, 10), ScreenKit.BodySize, "团团");
        Assert.Equal(VerticalWrapMode.Overflow, label.VerticalOverflow);
        Assert.Equal(ScreenKit.Ink, label.Color);
        var caption = ScreenKit.Caption(parent.Transform, "caption", Vector2.Zero, new Vector2(300, 60), ScreenKit.TitleSize, "UnlockDialog_Tip");
        world.Step();
        Assert.Equal(LocalizedUtil.T("UnlockDialog_Tip"), caption.Content);
        // Without this, the comparison above would also pass if both sides merely showed the
        // untranslated key.
        Assert.NotEqual("UnlockDialog_Tip", caption.Content);
    }
}
