using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;

namespace Game.Tests.Activities;

/// <summary>The shop drawn in a window, with the coin cell cooling down after a watched video.</summary>
public class ShopDialogWindowTests
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_shop_shows_its_cells_with_one_cooling_and_its_packs_and_cards(LanguageEnum language)
    {
        var (shot, cooling, available) = GameWorld.InWindow("shop", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            ParkWorld.Raise((0, 5, 1));
            ParkWorld.GrantHerd(2);
            GameScene.Build();
            world.Frames(2);
            world.Host.VideoRequested += (_, finish) => finish(true);
            ShopDialog.Show();
            world.Frames(30);
            var shop = GameWorld.Shown<ShopDialog>();
            shop.goodItemADs.Single(c => c.id == ItemType.Coin).AdClick();
            world.Frames(40);
            var coin = shop.goodItemADs.Single(c => c.id == ItemType.Coin).AD;
            var love = shop.goodItemADs.Single(c => c.id == ItemType.Love).AD;
            return (world.Shoot($"{language}-coin-cooling"), UiPoint.Centre(coin), UiPoint.Centre(love));
        });

        using var png = Png.Load(shot);
        // The cream card fills most of the window.
        int card = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.At(x, y);
                if (r > 245 && g > 240 && b is > 220 and < 240) card++;
            }
        Assert.True(card > 20000, $"no shop card ({card}) in {shot}");
        // The cooling button is grey, the available one beside it red; sampled off their texts and icons.
        Assert.True(Near(png, cooling, c => Math.Abs(c.r - c.g) < 12 && Math.Abs(c.g - c.b) < 12 && c.r is > 150 and < 205), $"the coin button is not grey in {shot}");
        Assert.True(Near(png, available, c => c.r > 220 && c.g < 120 && c.b < 120), $"the love button is not red in {shot}");
    }

    /// <summary>Any pixel in the bands above and below the button's text (its own colour) matching.</summary>
    static bool Near(Png png, System.Numerics.Vector2 at, Func<(int r, int g, int b), bool> match)
    {
        for (var dx = -20; dx <= 20; dx += 2)
            foreach (var dy in new[] { -18, -17, -16, 16, 17, 18 })
                if (match(png.At(at + new System.Numerics.Vector2(dx, dy)))) return true;
        return false;
    }
}
