/*
 * Draws the land, animal and production rows in a real window and judges them by counting pixels
 * in the screenshots. GameWorld.InWindow hands Run a world; Run sets up one economy state, then
 * shoots three pages in Chinese and again in English, and the test reads the six images back. The
 * checks find the shots by name, a language tag followed by the page, so both sides must change
 * together. The state is set once, before the language loop, so that the two sets differ by
 * language alone.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.App;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using static Game.Tests.Shell.RowWorld;

namespace Game.Tests.Shell;

/// <summary>The rows drawn for real: a plain scrolling list in a window under Xvfb, in Chinese and in English.</summary>
public class RowWindowTests
{
    /// <summary>The kit's fill of a button the player cannot pay for yet.</summary>
    static Color Unaffordable => ScreenKit.LookColors(ScreenKit.Look.Unaffordable).fill;

    [SkippableFact]
    public void Land_animal_and_production_rows_draw_their_cards_buttons_and_texts_in_both_languages()
    {
        var shots = GameWorld.InWindow("rows", Run);

        Assert.Equal(6, shots.Count);
        foreach (var (name, path) in shots)
        {
            var png = Png.Load(path);
            var card = png.Count(c => KitColors.Near(c, ScreenKit.Card) || KitColors.Near(c, ScreenKit.Well), 2);
            var ink = png.Count(c => KitColors.Near(c, ScreenKit.Ink, 30), 1);
            var green = png.Count(c => KitColors.Near(c, ScreenKit.Accent), 2);
            Assert.True(card > 8000, $"{name}: only {card} card pixels");
            Assert.True(ink > 1500, $"{name}: only {ink} text pixels");
            Assert.True(green > 1000, $"{name}: only {green} green button pixels");
            if (name.EndsWith("lands", StringComparison.Ordinal) || name.EndsWith("produce", StringComparison.Ordinal))
            {
                // One button the player can pay, one in the kit's look of a price not yet reached.
                var grey = png.Count(c => KitColors.Near(c, Unaffordable, 4), 2);
                Assert.True(grey > 300, $"{name}: only {grey} unaffordable button pixels");
            }
        }
        // The same rows in the other language: the texts differ, the layout stays.
        foreach (var page in new[] { "lands", "animals", "produce" })
        {
            using var zh = Png.Load(shots.Single(s => s.name == "zh-" + page).path);
            using var en = Png.Load(shots.Single(s => s.name == "en-" + page).path);
            var differ = 0;
            // Samples every second pixel both ways, about a quarter of the image, so the limit of
            // 500 counts samples: a 100 by 100 area that differs throughout gives 2500. The loops
            // run to the size of zh, so en must be at least as large.
            for (var y = 0; y < zh.Height; y += 2)
                for (var x = 0; x < zh.Width; x += 2)
                    if (zh.Rgb(x, y) != en.Rgb(x, y)) differ++;
            Assert.True(differ > 500, $"{page}: the languages look the same ({differ} pixels differ)");
        }
    }

    static List<(string name, string path)> Run(GameWorld world)
    {
        var shots = new List<(string, string)>();
        GameData.IsGuideDone = true;
        Open(1);
        SetLevel(Land(0), 12, 2);
        SetLevel(Land(1), GameData.LandMaxLevel, EvolveData.MaxLevel);
        // The levels are set first because these prices are read at the land's current level.
        // Three times the upgrade price keeps that button payable, while half the evolve price,
        // say 50 love of 100, leaves the other out of reach.
        SetCoins(Land(0).Data.UpgradeCost * 3);
        SetLove(Land(0).Data.EvolveCost / 2);
        Land(0).AnimalInfos[0].Amount = 2;
        Land(0).AnimalInfos[1].Amount = 1;
        Lands.TotalPeople = 3;
        ProduceMod.Ins![ProduceType.LandEarning].Level = ProduceData.MaxLevel;
        ProduceMod.Ins[ProduceType.OfflineTimeGain].Level = 6;
        ProduceMod.Ins[ProduceType.GiftBoxGain].Level = 2;
        SetPower(20);
        SetDiamonds(5);

        foreach (var language in new[] { LanguageEnum.zh, LanguageEnum.en })
        {
            // The language is switched before any row is made, so the rows build their texts in
            // it.
            GameWorld.UseLanguage(language);
            var tag = language == LanguageEnum.zh ? "zh" : "en";

            // This RowWorld does not own the world it is given: leaving the block destroys only
            // the rows' canvas, and the same world goes on to the next page.
            using (var w = new RowWorld(world))
            {
                w.Add<SimpleLandItem>(SimpleLandItem.Path);
                w.Rows<LandItem>(LandItem.Path);
                world.Frames(6);
                shots.Add((tag + "-lands", world.Shoot(tag + "-lands")));
            }
            world.Frames(2);

            using (var w = new RowWorld(world))
            {
                w.Rows<AnimalLandItem>(AnimalLandItem.Path);
                world.Frames(6);
                shots.Add((tag + "-animals", world.Shoot(tag + "-animals")));
            }
            world.Frames(2);

            using (var w = new RowWorld(world))
            {
                var grid = ScreenKit.Grid(w.Content, "produceScroll", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1010, 1840),
                    ProduceItem.Size, 2, out var cell);
                grid.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 1840;
                ProduceItem.Build(cell);
                world.Frames(1);
                grid.SetDatas(ProduceMod.Ins.ProduceInfos);
                world.Frames(6);
                shots.Add((tag + "-produce", world.Shoot(tag + "-produce")));
            }
            world.Frames(2);
        }
        return shots;
    }
}
