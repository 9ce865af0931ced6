/*
 * Checks that the entries of the collection have painted pictures which can be told apart.
 * Pictures opens a game world and returns one category's textures with their English names; Mask,
 * Apart and Changed turn pairs of them into shares from 0 to 1, which the tests hold against fixed
 * limits. Mask and Apart see the outline only, while Changed sees colour and cover as well. The
 * last test lays each category out as a sheet in a window and examines the saved screenshots. An
 * entry's category is its number divided by 10000, from 0 to 5.
 */
using System.Numerics;
using System.Security.Cryptography;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Update;
using VeyUI;
using VeyUI.Icons;

namespace Game.Tests.Activities;

/// <summary>The painted pictures of the collection: one per entry in its category's atlas, each its own.</summary>
public class CollectionPictureTests
{
    [Fact]
    public void Every_entry_has_its_own_picture_in_its_category_atlas_and_the_same_one_every_run()
    {
        using var world = new GameWorld();
        var configs = DataConfig.Ins!.GetTuJianConfigs();
        for (var category = 0; category < 6; category++)
        {
            var atlas = UResources.Load<Atlas>(CollectionIcons.AtlasNames[category])!;
            // Starts empty for each category, so a picture must be unique within its category but
            // may recur in another.
            var seen = new Dictionary<string, string>();
            foreach (var c in configs.Where(c => c.no / 10000 == category))
            {
                var sprite = DataConfig.GetSpriteByNameAndType(c.name, category);
                Assert.NotNull(sprite);
                // The lookup by name and type must hand out the atlas's own sprite object, not an
                // equal copy.
                Assert.Same(sprite, atlas.GetSprite(c.name));
                var texture = (PixelTexture)sprite!.Texture;
                var hash = Convert.ToHexString(SHA256.HashData(texture.Pixels));
                Assert.False(seen.TryGetValue(hash, out var twin), $"{c.name} looks just like {twin}");
                seen[hash] = c.name;
                // Painted on most of the square, not a speck.
                var inked = 0;
                // Pixels hold four bytes each with alpha last, hence the start at 3 and the step
                // of 4. A 60 by 60 picture has 3600 pixels and so needs more than 600 with alpha
                // above 128.
                for (var i = 3; i < texture.Pixels.Length; i += 4) if (texture.Pixels[i] > 128) inked++;
                Assert.True(inked > texture.Width * texture.Height / 6, $"{c.name}: only {inked} painted pixels");
            }
        }
        // Category 6 is one past the last, so even a name that exists must give null there.
        Assert.Null(DataConfig.GetSpriteByNameAndType(configs[0].name, 6));
        Assert.NotNull(UResources.Load<Sprite>(CollectionIcons.UnknownPath));
        // The same name paints the same picture.
        Assert.Equal(CollectionIcons.Paint(3, "x", 2, "carp").Pixels, CollectionIcons.Paint(3, "x", 2, "carp").Pixels);
    }

    /// <summary>The entries of a category with their English names, as the collection tables hold them.</summary>
    static List<(string name, string english, PixelTexture picture)> Pictures(int category)
    {
        // The world is disposed on return, so ToList has to run the whole query first; a lazy
        // result would look up sprites after the world is gone. A name without an English entry
        // throws here instead of being skipped.
        using var world = new GameWorld();
        var english = CollectionIcons.EnglishNames();
        return DataConfig.Ins!.GetTuJianConfigs().Where(c => c.no / 10000 == category)
            .Select(c => (c.name, english[c.name], (PixelTexture)DataConfig.GetSpriteByNameAndType(c.name, category)!.Texture)).ToList();
    }

    /// <summary>Where a picture is painted (alpha over half).</summary>
    static bool[] Mask(PixelTexture t)
    {
        var mask = new bool[t.Width * t.Height];
        // Pixel i has its alpha at byte i * 4 + 3, so the mask has one flag per pixel and ignores
        // colour.
        for (var i = 0; i < mask.Length; i++) mask[i] = t.Pixels[i * 4 + 3] > 128;
        return mask;
    }

    /// <summary>The share of the painted area two silhouettes do not have in common.</summary>
    static double Apart(bool[] a, bool[] b)
    {
        // Divides the pixels covered by exactly one mask by those covered by at least one. Two
        // masks of 100 pixels that share 80 give either = 120 and one = 40, so a third apart. The
        // masks must come from pictures of the same size, as the index runs over the first one.
        int either = 0, one = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] || b[i]) either++;
            if (a[i] != b[i]) one++;
        }
        // Two empty masks count as identical, which also avoids a division by zero.
        return either == 0 ? 0 : (double)one / either;
    }

    /// <summary>The share of pixels where two pictures differ plainly in colour or cover.</summary>
    static double Changed(PixelTexture a, PixelTexture b)
    {
        var changed = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
            for (var k = 0; k < 4; k++)
                if (Math.Abs(a.Pixels[i + k] - b.Pixels[i + k]) > 24) { changed++; break; }
        return (double)changed / (a.Pixels.Length / 4);
    }

    // Water creatures by body plan: a picture of one family must not share its outline with another's.
    static readonly string[][] WaterFamilies =
    [
        ["bream", "perch", "carp", "grass carp", "silver carp", "crucian carp", "red snapper", "tilapia", "cod", "mandarin fish", "yellow croaker"],
        ["blue tang", "yellow tang", "butterflyfish", "angelfish"],
        ["eel", "loach"],
        ["flounder", "stingray", "manta ray"],
        ["pufferfish", "sea urchin"],
        ["shrimp", "crab", "lobster", "mantis shrimp"],
        ["starfish"], ["jellyfish"], ["octopus", "squid"], ["seahorse"], ["turtle"], ["scallop", "oyster"], ["shark", "swordfish", "sturgeon"],
        ["goldfish", "guppy"],
    ];

    /// <summary>
    /// Every name in WaterFamilies must be the English name of a category 3 entry, as a missing one
    /// throws at the lookup. English names must also be unique there, because they become
    /// dictionary keys.
    /// </summary>
    [Fact]
    public void Water_creatures_of_different_families_have_clearly_different_outlines()
    {
        var pictures = Pictures(3).ToDictionary(p => p.english, p => Mask(p.picture));
        // Flattens the families to pairs of name and family index, so the loops below can compare
        // indexes: fa < fb skips pairs within a family and visits the others once.
        var families = WaterFamilies.Select((f, i) => f.Select(n => (n, i))).SelectMany(x => x).ToList();
        var alike = new List<string>();
        foreach (var (a, fa) in families)
            foreach (var (b, fb) in families)
                if (fa < fb && Apart(pictures[a], pictures[b]) is var apart && apart <= 0.2)
                    alike.Add($"{a} and {b} share an outline ({apart:P0} apart)");
        // Pairs are gathered first and asserted together, so one failing run names all of them.
        Assert.Empty(alike);
    }

    [Fact]
    public void The_fish_are_many_shapes_not_one_shape_recoloured()
    {
        // Golden entries are their plain kind in gold: the count is over the plain ones.
        var masks = Pictures(3).Where(p => !p.english.StartsWith("golden ", StringComparison.Ordinal)).Select(p => Mask(p.picture)).ToList();
        // Holds one mask per distinct outline. A mask joins only when it is more than 0.06 apart
        // from each one already kept, so near copies of a kept shape add nothing, and the count
        // can depend on the order of entries.
        var shapes = new List<bool[]>();
        foreach (var mask in masks)
            if (shapes.All(s => Apart(s, mask) > 0.06)) shapes.Add(mask);
        // Whole-number arithmetic rounds the limit down: 30 masks need 90 / 4 = 22 outlines.
        Assert.True(shapes.Count >= masks.Count * 3 / 4, $"only {shapes.Count} outlines among {masks.Count} water creatures");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void No_two_entries_of_a_category_look_nearly_alike(int category)
    {
        var pictures = Pictures(category);
        var alike = new List<string>();
        // Starting j at i + 1 compares each pair once and never a picture with itself.
        for (var i = 0; i < pictures.Count; i++)
            for (var j = i + 1; j < pictures.Count; j++)
                if (Changed(pictures[i].picture, pictures[j].picture) is var changed && changed <= 0.05)
                    alike.Add($"{pictures[i].english} and {pictures[j].english} differ in only {changed:P1} of their pixels");
        Assert.Empty(alike);
    }

    /// <summary>
    /// Pitch is the step from one cell to the next, so a Cell of 62 leaves a gap of 4. Entry 9
    /// falls in column 1 of row 1, at x = 6 + 66 = 72 and y = -(20 + 66) = -86.
    /// </summary>
    const int Columns = 8, Cell = 62, Pitch = 66, Top = 20;

    [SkippableFact]
    public void Each_category_draws_as_a_sheet_of_pictures()
    {
        var shots = GameWorld.InWindow("collection pictures", world =>
        {
            var configs = DataConfig.Ins!.GetTuJianConfigs();
            var paths = new List<string>();
            for (var category = 0; category < 6; category++)
            {
                var root = UIObject.Create("Sheet" + category);
                var canvas = root.AddComponent<Canvas>();
                canvas.OverrideSorting = true;
                canvas.SortingOrder = 1000;
                root.Rect().StretchToParent();
                var back = UIObject.Create("backdrop", root.Transform);
                back.Rect().StretchToParent();
                back.AddComponent<Image>().Color = ScreenKit.Card;
                var entries = configs.Where(c => c.no / 10000 == category).ToList();
                for (var i = 0; i < entries.Count; i++)
                {
                    var rt = UIObject.Create(entries[i].name, root.Transform).Rect();
                    // Anchors and pivot sit at the top left corner, which is why the rows below go
                    // down with negative y.
                    rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
                    rt.AnchoredPosition = new Vector2(6 + i % Columns * Pitch, -(Top + i / Columns * Pitch));
                    rt.SizeDelta = new Vector2(Cell);
                    rt.SceneObject.AddComponent<Image>().Sprite = DataConfig.GetSpriteByNameAndType(entries[i].name, category);
                }
                // The sheet needs frames to be drawn before the shot, and one more after Destroy
                // so that it is gone before the next category's sheet is built.
                world.Frames(3);
                paths.Add(world.Shoot(CollectionIcons.AtlasNames[category]));
                SceneObject.Destroy(root);
                world.Frames(1);
            }
            return paths;
        });
        foreach (var path in shots)
        {
            using var png = Png.Load(path);
            Assert.True(png.DistinctColours() > 40, $"{path}: a dull sheet");
        }
    }
}
