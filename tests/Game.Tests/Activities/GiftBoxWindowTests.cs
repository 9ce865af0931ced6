using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;

namespace Game.Tests.Activities;

/// <summary>The coin gift box in the park with its button, and its dialog, drawn in a window.</summary>
public class GiftBoxWindowTests
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_coin_box_stands_in_the_park_under_its_button_and_its_dialog_offers_the_coins(LanguageEnum language)
    {
        var (park, dialog, btnAt, boxes) = GameWorld.InWindow("gift box", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            ParkWorld.Raise((0, 5, 1));
            ParkWorld.GrantHerd(2);
            GameScene.Build();
            world.Frames(2);
            var box = AnimalController.Ins!.giftBox!;
            // All three boxes on the first land's front.
            CameraController.Ins!.MoveToArea(MapController.Ins!.Transform.Find("GiftBoxes/DiamondGiftBox")!.Position, null, 50);
            world.Frames(150);
            var boxes = world.Shoot($"{language}-boxes");
            // The camera closes in on the box as the guide's glide does.
            CameraController.Ins!.MoveToArea(box.Transform.Position, null, 20);
            world.Frames(150);
            var park = world.Shoot($"{language}-park");
            var c = ((AnimalPark.Engine.UI.RectTransform)box.Button!.Transform).GetWorldCorners();
            var at = ((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
            box.Button.OnClick();
            world.Frames(40);
            return (park, world.Shoot($"{language}-dialog"), at, boxes);
        });

        using (var png = Png.Load(park))
        {
            // The cream badge of the button and the red of the present are on screen.
            int cream = 0, red = 0;
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.At(x, y);
                    if (r > 240 && g > 235 && b is > 200 and < 240) cream++;
                    if (r > 170 && g < 90 && b < 90) red++;
                }
            Assert.True(cream > 300, $"no button badge ({cream}) in {park}");
            Assert.True(red > 300, $"no present ({red}) in {park}");
        }
        using (var png = Png.Load(dialog))
        {
            // The card over the dimmed park, the green video button on it.
            int card = 0, green = 0;
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.At(x, y);
                    if (r > 245 && g > 240 && b is > 220 and < 240) card++;
                    if (g > 160 && r < 120 && b < 120) green++;
                }
            Assert.True(card > 20000, $"no dialog card ({card}) in {dialog}");
            Assert.True(green > 1000, $"no video button ({green}) in {dialog}");
        }
        using (var png = Png.Load(boxes))
        {
            // The magical animal's pink and the chest's deep blue beside the present.
            int pink = 0, blue = 0;
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.At(x, y);
                    if (r > 220 && g is > 150 and < 205 && b > 180) pink++;
                    if (r < 110 && g is > 110 and < 170 && b > 200) blue++;
                }
            Assert.True(pink > 30, $"no magical animal ({pink}) in {boxes}");
            Assert.True(blue > 30, $"no diamond chest ({blue}) in {boxes}");
        }
        Assert.True(btnAt.Item1 > 0 && btnAt.Item2 > 0, $"the button is off the screen at {btnAt}");
    }
}
