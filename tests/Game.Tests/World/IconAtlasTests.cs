/*
 * Checks the icon and face atlases inside a `GameWorld`, without a window: the names looked up by
 * the game exist, the sprites lie inside one shared pixel texture, and the pictures differ enough
 * to tell apart. `LookedUp` builds the expected names from the data tables and the produce enum,
 * and the first test holds them against the loaded atlas. The other tests read sizes, rectangles
 * and pixels straight from the sprites. The world is created first in each test, because the loads
 * and the `Ins` singletons are read while it is alive.
 */
using System.Globalization;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using VeyUI;
using VeyUI.Icons;
using VeyPlugin.Update;

namespace Game.Tests.World;

public class IconAtlasTests
{
    /// <summary>Every name the game's icon look-ups ask for, from the tables it reads them with.</summary>
    static List<string> LookedUp()
    {
        // Land names carry a prefix while animals and produce use the bare number: a land row with
        // ID 3 gives "land_3" and "landup_3", an animal with ID 1001 gives "1001". The invariant
        // culture keeps the digits and signs the same on machines with other regional settings.
        var names = new List<string>();
        foreach (var row in DataTables.LoadArray("LandData"))
        {
            var id = row["ID"].AsInt();
            names.Add(string.Format(CultureInfo.InvariantCulture, "land_{0}", id));
            names.Add(string.Format(CultureInfo.InvariantCulture, "landup_{0}", id));
        }
        foreach (var row in DataTables.LoadArray("AnimalData")) names.Add(row["AnimalID"].AsInt().ToString(CultureInfo.InvariantCulture));
        foreach (var type in Enum.GetValues<ProduceType>()) names.Add(((int)type).ToString(CultureInfo.InvariantCulture));
        return names;
    }

    [Fact]
    public void Every_land_animal_production_and_item_icon_the_game_asks_for_is_in_the_atlas()
    {
        using var world = new GameWorld();
        var atlas = UResources.Load<AtlasPro>(IconAtlas.ResourceName)!;
        // Collecting the misses before asserting makes a failure list the missing names together
        // instead of stopping at the first.
        var missing = LookedUp().Where(n => atlas.GetSprite(n) is null).ToList();
        Assert.Empty(missing);
        Assert.Equal(45, DataTables.LoadArray("AnimalData").Count);

        // The look-ups themselves, including the rare kinds and the land rows' kinds.
        var lands = LandMod.Ins!;
        foreach (var (_, kinds) in lands.animalData)
            foreach (var kind in kinds) Assert.NotNull(GameData.GetAnimalIcon(kind.Data.AnimalID));
        foreach (var id in lands.LandInfos.Keys)
        {
            Assert.NotNull(GameData.GetLandIcon(id));
            Assert.NotNull(GameData.GetLandUpIcon(id));
        }
        foreach (var type in Enum.GetValues<ItemType>()) Assert.NotNull(GameData.GetItemIcon(type));
        Assert.NotNull(new Item(ItemType.Diamond, 1).Icon);
        // An id without an icon must give null; otherwise the not-null checks above would prove
        // nothing.
        Assert.Null(GameData.GetAnimalIcon(999));
    }

    [Fact]
    public void An_icon_at_its_native_size_fits_the_rows_of_the_land_dialogs()
    {
        using var world = new GameWorld();
        var image = AnimalPark.Engine.UI.UIObject.Create("icon").AddComponent<Image>();
        image.Sprite = GameData.GetAnimalIcon(1001);
        image.SetNativeSize();
        Assert.Equal(new System.Numerics.Vector2(IconAtlas.NativeSize), image.RectTransform.SizeDelta, new ToleranceComparer());
    }

    /// <summary>
    /// Lets two sizes count as equal when they lie less than 0.01 apart, so float rounding in the
    /// layout does not fail the native size check.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Two vectors that are equal within the tolerance must share a hash code, and a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    [Fact]
    public void Headless_the_atlas_is_one_texture_of_named_icons_held_as_pixels_only()
    {
        using var world = new GameWorld();
        var atlas = UResources.Load<AtlasPro>(IconAtlas.ResourceName)!;
        // Loading the same name twice in one run must hand back the same object, not a second
        // atlas.
        Assert.Same(atlas, UResources.Load<AtlasPro>(IconAtlas.ResourceName));
        var sprites = atlas.sprites!.Select(s => s!).ToList();
        var texture = Assert.IsType<PixelTexture>(sprites[0].Texture);
        Assert.All(sprites, s => Assert.Same(texture, s.Texture));
        // Four array entries per pixel, so a 10 by 10 texture would need 400.
        Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
        Assert.All(sprites, s => Assert.Equal(new Vector2Size(IconAtlas.IconSize, IconAtlas.IconSize), new Vector2Size(s.Rect.Width, s.Rect.Height)));
        // Compares the corners only: two names pointing at the same rectangle would make the
        // distinct count smaller than the sprite count.
        Assert.Equal(sprites.Count, sprites.Select(s => (s.Rect.X, s.Rect.Y)).Distinct().Count());
        Assert.All(sprites, s => Assert.True(s.Rect.XMax <= texture.Width && s.Rect.YMax <= texture.Height, s.Name));
        Assert.Equal(atlas.spriteNames.Length, atlas.spriteNames.Distinct().Count());
        // The two arrays run in parallel, so the order counts here as well as the names.
        Assert.Equal(atlas.spriteNames, sprites.Select(s => s.Name));

        // A second run reuses the painted pixels.
        world.Restart();
        var again = UResources.Load<AtlasPro>(IconAtlas.ResourceName)!;
        // The restart gives a new atlas object, yet its sprites still point at the very texture
        // instance of the first run.
        Assert.NotSame(atlas, again);
        Assert.Same(texture, again.sprites![0]!.Texture);
    }

    /// <summary>
    /// Record equality compares both sides at once, so one assertion covers width and height.
    /// </summary>
    readonly record struct Vector2Size(float W, float H);

    [Fact]
    public void Every_icon_has_ink_and_no_two_icons_look_alike()
    {
        using var world = new GameWorld();
        var atlas = UResources.Load<AtlasPro>(IconAtlas.ResourceName)!;
        var texture = (PixelTexture)atlas.sprites![0]!.Texture;
        var prints = new List<(string name, float[] print)>();
        foreach (var sprite in atlas.sprites.Select(s => s!))
        {
            // Both tallies start afresh for each sprite: pixels more than half opaque, and
            // distinct coarse colours.
            var (opaque, colours) = (0, new HashSet<int>());
            // A 16 x 16 print of each icon, its colours averaged per block, to compare icons.
            var print = new float[16 * 16 * 3];
            for (var y = 0; y < IconAtlas.IconSize; y++)
                for (var x = 0; x < IconAtlas.IconSize; x++)
                {
                    var c = texture.GetPixel((int)sprite.Rect.X + x, (int)sprite.Rect.Y + y);
                    if (c.A > 0.5f) opaque++;
                    var (r, g, b, _) = c.ToBytes();
                    // Keeps the top four bits of each channel, so slight shading does not count as
                    // a new colour: bytes AB, CD, EF pack into ACE. Transparent pixels are counted
                    // here too.
                    colours.Add((r >> 4 << 8) | (g >> 4 << 4) | (b >> 4));
                    // Blocks are 8 by 8 pixels with three channels each: x = 20, y = 9 falls in
                    // column 2 of row 1, so k = (16 + 2) * 3 = 54. Pixel 127, 127 gives 765, whose
                    // blue entry 767 is the last of the 768, so an icon side above 128 would break
                    // the indexing.
                    var k = ((y / 8) * 16 + x / 8) * 3;
                    // Weighting by alpha keeps the hidden colour of transparent pixels out of the
                    // print.
                    print[k] += c.R * c.A;
                    print[k + 1] += c.G * c.A;
                    print[k + 2] += c.B * c.A;
                }
            var area = IconAtlas.IconSize * IconAtlas.IconSize;
            Assert.True(opaque > area * 0.3f, $"{sprite.Name}: only {opaque} opaque pixels");
            Assert.True(colours.Count >= 8, $"{sprite.Name}: only {colours.Count} colours");
            prints.Add((sprite.Name, print));
        }
        // Mean colour difference per print channel, 0 (same) to 1.
        double Difference(float[] a, float[] b)
        {
            double d = 0;
            // An entry is the sum of 64 pixels, so dividing by 64 turns it into a mean: a full
            // white block against a full black one gives 64 / 64 = 1.
            for (var k = 0; k < a.Length; k++) d += Math.Abs(a[k] - b[k]) / 64.0;
            return d / a.Length;
        }
        var closest = double.MaxValue;
        var pair = "";
        for (var i = 0; i < prints.Count; i++)
            for (var j = i + 1; j < prints.Count; j++)
            {
                var (a, b) = (prints[i], prints[j]);
                var d = Difference(a.print, b.print);
                // A land and its upgrade look share the tile on purpose; only the badge tells them apart.
                if (a.name.StartsWith("land_", StringComparison.Ordinal) && b.name == "landup_" + a.name[5..])
                {
                    // Cutting the five characters of "land_" turns "land_3" into "landup_3". The
                    // exemption works only when the land comes before its upgrade in the atlas; in
                    // the other order the pair would face the stricter 0.025 limit below.
                    Assert.True(d > 0.008, $"{a.name}: the upgrade badge barely shows ({d:F4})");
                    continue;
                }
                // Remembers the names along with the smallest difference, so the failure message
                // can tell which two icons to redraw.
                if (d < closest) (closest, pair) = (d, a.name + " / " + b.name);
            }
        Assert.True(closest > 0.025, $"{pair} differ by only {closest:F4}");
    }

    [Fact]
    public void Every_likability_band_has_its_own_face_from_the_illustration_atlas()
    {
        using var world = new GameWorld();
        var atlas = UResources.Load<Atlas>(FaceIcons.AtlasName)!;
        // Bands may repeat an emoji name in the table, so the names are made distinct before they
        // are counted against the faces.
        var names = DataTables.LoadArray("Likability").Select(r => r["Emoji"].AsString()).Distinct().ToList();
        Assert.Equal(FaceIcons.Count, names.Count);
        var faces = names.Select(n => (name: n, sprite: atlas.GetSprite(n))).ToList();
        Assert.All(faces, f => Assert.True(f.sprite is not null, "no face " + f.name));
        // The board and the signs find the face through the bands: a new animal looks like the first band.
        Assert.Same(atlas.GetSprite(names[0]), GlobalData.Ins!.GetLikabilityEmoji(0));
        // Faces are told apart by their pixels, not only by their names.
        var pictures = faces.Select(f => ((PixelTexture)f.sprite!.Texture).Pixels).ToList();
        for (var i = 0; i < pictures.Count; i++)
            for (var j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[j]), $"{faces[i].name} and {faces[j].name} look the same");
    }
}
