/*
 * Exercises lookups over the game's static tables: likability bands, land evolve gains, collection
 * pictures, exchange steps and event rewards. Tests that need exact numbers pass a small
 * replacement table to GameWorld through Tables.Of, and the others read the shipped tables.
 * GlobalData.Ins and DataConfig.Ins are filled while the world is built, so a replacement has to
 * be given at that point.
 */
using Sprite = AnimalPark.Engine.UI.Sprite;
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using VeyUI;

namespace Game.Tests.GameState;

public class StaticTablesTests
{
    /// <summary>
    /// Likability is the upper bound of a band, and Buff is a percentage, so 110 means a factor of
    /// 1.1.
    /// </summary>
    static KeyValuePair<string, string> Bands() => new("Likability.json",
        "[{\"ID\":1,\"Likability\":100,\"Buff\":90,\"Emoji\":\"a\"},{\"ID\":2,\"Likability\":300,\"Buff\":110,\"Emoji\":\"b\"}," +
        "{\"ID\":3,\"Likability\":600,\"Buff\":150,\"Emoji\":\"c\"}]");

    /// <summary>
    /// A bound belongs to the next band: 99.5 is below 100 and gets 90, while 100 itself gets 110.
    /// From 600 on no bound is left above the value, and the last band still answers with 150.
    /// </summary>
    [Theory]
    [InlineData(0f, 90)]
    [InlineData(99.5f, 90)]
    [InlineData(100f, 110)]
    [InlineData(599f, 150)]
    [InlineData(600f, 150)]
    [InlineData(100000f, 150)]
    public void A_likability_falls_in_its_band_and_the_most_loved_stay_in_the_last(float value, int buff)
    {
        using var world = new GameWorld(Tables.Of(Bands()));
        Assert.Equal(buff, GlobalData.Ins!.GetCurAnimalLikeBuffV(value));
        // Values past the last bound are a normal case and must not be logged as a failed lookup.
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_negative_likability_is_logged_and_gets_the_first_band()
    {
        using var world = new GameWorld(Tables.Of(Bands()));
        Assert.Equal(90, GlobalData.Ins!.GetCurAnimalLikeBuffV(-1));
        // The logged line is compared whole, with the value at its end, so a change of wording
        // breaks this test.
        Assert.Contains("未找到正确的区间:-1", world.Errors);
    }

    [Fact]
    public void Band_progress_is_the_value_over_the_band_bound()
    {
        using var world = new GameWorld(Tables.Of(Bands()));
        // 150 lies in the second band, whose bound is 300, so the progress is 150 / 300 = 0.5. It
        // is measured from zero and not from the band's lower edge, which would give 50 / 200 =
        // 0.25.
        Assert.Equal(0.5f, GlobalData.Ins!.GetCurLikabilityPro(150));
        Assert.Equal("b", GlobalData.Ins.GetCurLikabilityContent(150).emoji_name);
    }

    [Fact]
    public void Love_grows_with_the_bands_of_the_owned_animals()
    {
        using var world = new GameWorld(Tables.Of(Bands()));
        var animals = ModAnimals.Ins!;
        animals.AddOwnAnimalList(new OwnAnimalInfo { likability = 150 });
        animals.AddOwnAnimalList(new OwnAnimalInfo { likability = 700 });
        // 150 falls in the 110 band and 700 in the last one at 150. The factors are multiplied to
        // 1.65, not added.
        Assert.Equal(1.1f * 1.5f, animals.GetAllAnimalBuff(), 5);
    }

    [Fact]
    public void Bands_that_do_not_rise_are_refused_at_load()
    {
        // The second bound repeats the first, and equal bounds already count as not rising.
        using var world = new GameWorld(Tables.Of(new KeyValuePair<string, string>("Likability.json",
            "[{\"ID\":1,\"Likability\":100,\"Buff\":100,\"Emoji\":\"a\"},{\"ID\":2,\"Likability\":100,\"Buff\":110,\"Emoji\":\"b\"}]")));
        Assert.False(GlobalData.Ins!.IsLoad);
        // Rows are counted from zero, so row 1 is the second entry, the one that fails to rise.
        Assert.Contains(world.Errors, e => e.Contains("\"Likability\", row 1"));
    }

    [Fact]
    public void The_land_evolve_gains_answer_per_land_and_level_and_raise_for_a_missing_one()
    {
        using var world = new GameWorld();
        var g = GlobalData.Ins!;
        Assert.Equal(3, g.GetCurLandMaxNum(0, 1));
        Assert.Equal((int)LandEvoType.AnimalUnlock, g.GetCurType(2, 5));
        Assert.Equal(1013, g.GetCurAnimalId(2, 5));
        Assert.Equal((int)LandEvoType.LandEvoChange, g.GetCurType(7, 4));
        Assert.Equal(3, g.GetCurLandExtraAdd(5, 11));
        Assert.Equal(20, g.GetCurLandMaxNum(6, 12));
        // Level 13 and land 8 are each one step past the table, whose lands are numbered from 0
        // and whose levels start at 1. A missing entry raises instead of answering with a default.
        Assert.Throws<KeyNotFoundException>(() => g.GetCurLandMaxNum(0, 13));
        Assert.Throws<KeyNotFoundException>(() => g.GetCurType(8, 1));
        // Eight lands with room for 3 animals each at the start make 24.
        Assert.Equal(8 * 3, LandMod.Ins!.GetTotalLandMaxAnimalNum());
    }

    [Fact]
    public void The_play_mode_flag_tells_the_mask_before_it_changes()
    {
        using var world = new GameWorld();
        var g = GlobalData.Ins!;
        var seen = new List<(bool arg, bool stored)>();
        // Notes the event's argument beside the property as it reads at that moment, which shows
        // whether the event comes before or after the change.
        CallBack<bool> listener = v => seen.Add((v, g.IsInPlayMode));
        EventCenter.AddListener(EventDefine.EnableInteractiveMask, listener);
        try
        {
            g.IsInPlayMode = true;
            // The listener is removed even on failure, because EventCenter is static and would
            // otherwise keep it for later tests.
            g.IsInPlayMode = false;
        }
        finally { EventCenter.RemoveListener(EventDefine.EnableInteractiveMask, listener); }
        // In each pair the stored flag still has the old value, so a listener must rely on the
        // argument and not read IsInPlayMode.
        Assert.Equal([(true, false), (false, true)], seen);
    }

    [Fact]
    public void A_whole_category_is_pictured_by_its_first_rare_entry_and_named_by_its_label()
    {
        using var world = new GameWorld();
        GameWorld.UseLanguage(LanguageEnum.en);
        var config = DataConfig.Ins!;
        // The number divided by 10000 is the category, so 20000 is category 2 with no entry, which
        // asks for the category as a whole.
        var firstRareInsect = config.GetTuJianConfigs().First(c => c.no / 10000 == 2 && c.rarity == 5);
        var picture = Sprite.FromPainter(4, 4, _ => { }, name: firstRareInsect.name);
        // The atlas holds only this one picture, so getting it back proves which entry was chosen.
        AnimalPark.Engine.Resources.Register("Insect", new Atlas { Sprites = [picture], SpriteNames = [firstRareInsect.name] });

        string? name = "";
        Assert.Same(picture, config.GetSpriteByNo(20000, ref name));
        Assert.Equal("Rare insect", name);
        // A null name means that the caller does not want one: the picture is still found and the
        // name stays null.
        string? none = null;
        Assert.Same(picture, config.GetSpriteByNo(20000, ref none));
        Assert.Null(none);
        name = "kept";
        // With a full entry number the name is the entry's own, not the category label.
        config.GetSpriteByNo(firstRareInsect.no, ref name);
        Assert.Equal(firstRareInsect.name, name);
        // The shipped algae have no rare entry: no picture, and the name stays.
        name = "kept";
        Assert.Null(config.GetSpriteByNo(40000, ref name));
        Assert.Equal("kept", name);
        Assert.Null(DataConfig.GetSpriteByNameAndType("x", 6));
    }

    [Fact]
    public void Exchange_steps_end_at_the_first_negative_amount()
    {
        var table = JArray.Parse("[{\"Goods\":1,\"Lv1\":500,\"_Lv1\":10,\"Lv2\":1000,\"_Lv2\":20,\"Lv3\":-1,\"_Lv3\":0}]")!;
        // Steps are read in pairs, Lv1 with _Lv1 and so on. The -1 in Lv3 ends the list, so two
        // steps remain under the Goods key 1.
        var steps = new AcExchangeData(table).data[1];
        Assert.Equal([(new BigInteger(500), 10), (new BigInteger(1000), 20)], steps.Select(p => (p.left, p.right)));
        // Without a negative amount the reader goes on to Lv2, which is missing here, and raises.
        // Each row therefore needs its end mark.
        Assert.Throws<JInvalidTypeException>(() => new AcExchangeData(JArray.Parse("[{\"Goods\":1,\"Lv1\":500,\"_Lv1\":10}]")!));
    }

    [Fact]
    public void The_shipped_exchange_feed_and_event_tables_read_whole()
    {
        using var world = new GameWorld();
        var config = DataConfig.Ins!;
        var exchange = config.GetAcExchangeData().data;
        Assert.Equal([0, 1, 2, 3], exchange.Keys.Order());
        Assert.Equal(new BigInteger(1), Assert.Single(exchange[0]).left);
        Assert.Equal([1, 2, 3], config.GetFeedData().Keys.Order());
        var days = DataStorage.Ins!.GetKeepAcDatas();
        Assert.Equal(7, days.Length);
        Assert.All(days, d => Assert.InRange(d.rw1, 1, 12));
        Assert.All(days, d => Assert.InRange(d.rw2, 1, 12));
        // A new save has no business bonus, so the figure is the plain 5.
        Assert.Equal(5, DataConfig.ShopAdFishingTimes);
    }
}
