/*
 * Draws game art in a running world and checks it in two ways: by the sprites and texts that the
 * objects hold, and by colour counts in saved screenshots. The large test builds a sheet with
 * Sheet, places items on it with At, shoots it and destroys it before going on. Its window
 * callback returns the picture paths, and the pixels are examined once InWindow has returned. The
 * order of those paths matters, because the last two are picked by position.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Update;
using VeyUI;
using VeyUI.Icons;

namespace Game.Tests.UiGallery;

/// <summary>
/// Contact sheets of the painted art a player sees: every collection entry's picture under its English name,
/// a page at a time, and the house-ad poster, the tick and the coin tip (artifacts/screenshots/CollectionArtGalleryTests_*).
/// </summary>
public class CollectionArtGalleryTests
{
    /// <summary>
    /// A row's pitch of 128 holds the 80 high picture, its 40 high label and a gap of 8; a column's
    /// 88 leaves 8 between pictures. Six by seven gives 42 entries a page.
    /// </summary>
    const int Columns = 6, Rows = 7, Cell = 80, PitchX = 88, PitchY = 128;

    /// <summary>
    /// The override and the order of 1000 put the sheet above canvases of a lower order, so that it
    /// covers the game's own screens in the picture.
    /// </summary>
    static RectTransform Sheet(string name)
    {
        var root = UIObject.Create(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1000;
        root.Rect().StretchToParent();
        root.AddComponent<Image>().Color = ScreenKit.Card;
        return root.Rect();
    }

    /// <summary>
    /// Callers measure from the parent's top-left corner with y growing downwards; the sign is
    /// turned here, so y = 20 becomes an anchored -20.
    /// </summary>
    static RectTransform At(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = UIObject.Create(name, parent).Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    [Theory]
    [InlineData(MainBoard.Path)]
    [InlineData(DailySignDialog.Path)]
    public void Done_marks_are_the_kits_tick_not_a_typed_glyph(string screen)
    {
        using var world = new GameWorld();
        var built = UResources.Load<SceneObject>(screen)!;
        // The image must hold the very same sprite object as ScreenKit.Tick, not an equal copy.
        // Passing true takes in inactive children, so marks that are hidden at first are searched
        // too.
        Assert.Contains(built.GetComponentsInChildren<Image>(true), i => ReferenceEquals(i.Sprite, ScreenKit.Tick));
        Assert.DoesNotContain(built.GetComponentsInChildren<Text>(true), t => t.Content.Contains('√'));
    }

    /// <summary>
    /// First throws when there is no such image, so a missing coin fails at the search.
    /// </summary>
    static Image FindCoin(SceneObject root) =>
        root.GetComponentsInChildren<Image>().First(i => i.SceneObject.Name == "coin");

    [SkippableFact]
    public void Every_collection_entry_and_each_replaced_picture_draws_on_a_contact_sheet()
    {
        var shots = GameWorld.InWindow("collection art", world =>
        {
            var configs = DataConfig.Ins!.GetTuJianConfigs();
            var english = CollectionIcons.EnglishNames();
            var paths = new List<string>();
            for (var category = 0; category < CollectionIcons.AtlasNames.Length; category++)
            {
                // Whole-number division takes the category from the entry's number: 20015 / 10000
                // is 2.
                var entries = configs.Where(c => c.no / 10000 == category).ToList();
                // An empty category gets no page, 42 entries get one and 43 get two.
                for (var page = 0; page * Columns * Rows < entries.Count; page++)
                {
                    var sheet = Sheet($"Sheet{category}_{page}");
                    foreach (var (c, i) in entries.Skip(page * Columns * Rows).Take(Columns * Rows).Select((c, i) => (c, i)))
                    {
                        // The index starts again at 0 on each page. Entry 8 falls in column 2 of
                        // row 1, so x is 6 + 2 * 88 = 182 and y is 8 + 128 = 136.
                        var x = 6 + i % Columns * PitchX;
                        var y = 8 + i / Columns * PitchY;
                        var picture = At(sheet, c.name, x, y, Cell, Cell).SceneObject.AddComponent<Image>();
                        picture.Sprite = DataConfig.GetSpriteByNameAndType(c.name, category);
                        picture.PreserveAspect = true;
                        // Starting 4 left of the picture and one pitch wide, the label is centred
                        // under it and meets its neighbours without overlapping. A name with no
                        // English entry is shown as it stands in the configuration.
                        var label = ScreenKit.Label(At(sheet, "name", x - 4, y + Cell, PitchX, 40), "Text", Vector2.Zero, new Vector2(PitchX, 40), 14,
                            english.TryGetValue(c.name, out var n) ? n : c.name);
                        label.Color = ScreenKit.Ink;
                    }
                    world.Frames(3);
                    paths.Add(world.Shoot($"{CollectionIcons.AtlasNames[category]}_{page + 1}"));
                    SceneObject.Destroy(sheet.SceneObject);
                    // A frame passes after the destroy, so the old sheet is gone before the next
                    // one is built.
                    world.Frames(1);
                }
            }

            // The replaced pictures: the house-ad poster, the tick as the screens show it, and the coin of the wait tip.
            var extras = Sheet("Replaced");
            var poster = At(extras, "poster", 20, 20, 500, 333).SceneObject.AddComponent<RawImage>();
            poster.Texture = QRCodeDialog.ToTexture(AdPicture.Poster(), "house-ad");
            foreach (var (size, i) in new[] { 100f, 64f, 40f }.Select((s, i) => (s, i)))
            {
                var disc = At(extras, "disc" + i, 30 + i * 130, 390, size, size);
                ScreenKit.Fill(disc, ScreenKit.Disc, ScreenKit.Accent);
                var tick = UIObject.Create("tick", disc).Rect();
                tick.SizeDelta = new Vector2(size * 0.62f);
                ScreenKit.Fill(tick, ScreenKit.Tick, Color.White);
            }
            var big = At(extras, "bigcoin", 200, 520, 140, 140).SceneObject.AddComponent<Image>();
            big.Sprite = ScreenKit.ItemIcon(ItemType.Coin);
            world.Frames(3);
            paths.Add(world.Shoot("replaced"));
            SceneObject.Destroy(extras.SceneObject);

            // The wait-coin tip itself, as the guide opens it.
            var tipSheet = Sheet("WaitCoinTip");
            var tip = SceneObject.Instantiate(UResources.Load<SceneObject>(GuideMod.TemplatePath(GuideStep.WaitCoin))!, tipSheet);
            var coinImage = FindCoin(tip);
            world.Frames(3);
            paths.Add(world.Shoot("wait_coin_tip"));
            // The tip shows the currency's own coin, not a plain disc.
            Assert.NotNull(coinImage.Sprite);
            // Compares identity, so another sprite that merely looks like the coin would fail.
            Assert.Same(ScreenKit.ItemIcon(ItemType.Coin), coinImage.Sprite);
            return paths;
        });
        foreach (var path in shots)
        {
            using var png = Png.Load(path);
            // A blank or flat sheet has few colours, so this catches pictures that failed to draw
            // without naming any of them.
            Assert.True(png.DistinctColours() > 40, $"{path}: a dull sheet");
        }
        // Counted from the end because the number of collection pages varies: the last path is the
        // wait tip and the one before it the replaced pictures. A new shot added after them would
        // shift both.
        using (var replaced = Png.Load(shots[^2]))
        {
            // The tick is white on the accent disc; the coin is gold, not the flat disc it was.
            Assert.True(replaced.Count(p => p.r > 240 && p.g > 240 && p.b > 240, 2) > 300, "no white tick");
            // The low blue limit keeps the white ticks out of the gold count.
            Assert.True(replaced.Count(p => p.r > 200 && p.g > 150 && p.b < 90, 2) > 800, "no gold coin");
        }
        using (var tipShot = Png.Load(shots[^1]))
            Assert.True(tipShot.Count(p => p.r > 200 && p.g > 150 && p.b < 90, 2) > 150, "no coin on the wait tip");
    }
}
