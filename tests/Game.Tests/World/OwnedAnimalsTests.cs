/*
 * Runs the owned-animal module inside a GameWorld and checks what it keeps in the preferences,
 * what it does as game time passes, and what it answers about the herd. Most tests set up coins,
 * lands or records, act through the module, then look at its lists and at the stored text. Tests
 * of loading put world.Restart between the two halves, sometimes changing the stored text or the
 * clock on the way. The rest cover power, plays, display order, deletion, replacement candidates
 * and love income. A last class checks that the rare-animal page follows the module's rare list.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;

namespace Game.Tests.World;

public class OwnedAnimalsTests
{
    /// <summary>
    /// Looks the module up at each use instead of holding it, so a line after world.Restart talks
    /// to the module that is current then.
    /// </summary>
    static ModAnimals Animals => ModAnimals.Ins!;

    /// <summary>
    /// The index is the kind's place in the land's list, not its AnimalID. Rare kinds sit under the
    /// land key -1.
    /// </summary>
    static AnimalInfo Kind(int land, int index = 0) => LandMod.Ins!.animalData[land][index];

    /// <summary>The plain stored text on disk; null when absent.</summary>
    static string? PlainOnDisk(GameWorld world, string key)
    {
        // Opens a separate store on the world's file instead of asking Prefs, so the answer is
        // what reached the disk. Null keeps a missing key apart from a stored text.
        var store = new PrefsStore(world.PrefsFile);
        return store.HasKey(key) ? store.GetString(key) : null;
    }

    /// <summary>
    /// Sets just the members that sorting, matching and play time depend on; the others keep their
    /// defaults.
    /// </summary>
    static OwnAnimalInfo Record(int id, int land, int kind, float playLeft = 0) =>
        new() { unique_id = id, land_id = land, animal_id = kind, play_left_time = playLeft };

    /// <summary>Records with the texts and numbers a writer can get wrong.</summary>
    public static TheoryData<string, OwnAnimalInfo> Records => new()
    {
        { "plain", Record(1, 0, 1001) },
        { "quotes and controls", new OwnAnimalInfo { unique_id = 7, animal_name = "\"Bo\\b\"\n\t\u0001", animal_info_json = "{\"a\":[1,2.5,\"x\"]}" } },
        { "other scripts", new OwnAnimalInfo { animal_name = "小熊猫 🐼 é", _playInfo_json_str = "{\"likability\":5}" } },
        { "odd numbers", new OwnAnimalInfo { unique_id = int.MaxValue, land_id = -1, likability = 0.1f, play_left_time = -1, time_stamp_ = long.MaxValue, playPlaceIndex = int.MinValue } },
        { "tiny and huge", new OwnAnimalInfo { likability = 1e-7f, play_left_time = 3.4e38f, time_stamp_ = long.MinValue } },
    };

    /// <summary>
    /// A record has two ways out: WriteJson straight into a writer, and ToJson through a tree. They
    /// are compared as text, so a new member must be added to both, in the same place and with the
    /// same number format and escapes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_written_straight_out_reads_as_its_json_tree(string what, OwnAnimalInfo record)
    {
        var writer = new JsonWriter();
        record.WriteJson(writer);
        Assert.True(record.ToJson().ToString() == writer.ToString(), what);
    }

    /// <summary>
    /// The second save, before the measured one, lets one-off costs pass, so the byte count is that
    /// of a repeated save of unchanged records.
    /// </summary>
    [Fact]
    public void Saving_an_unchanged_park_again_keeps_its_stored_list_and_makes_no_new_text()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangeCoin(1_000_000);
        LandMod.Ins!.LandInfos[0].Unlock();
        // i % 3 deals the twenty purchases over the first three kinds as 7, 7 and 6. The coins and
        // the unlock must come first, or Buy would not answer CanDo.
        for (var i = 0; i < 20; i++) Assert.Equal(OperateState.CanDo, Kind(0, i % 3).Buy(false, null));
        Animals.Save();
        var stored = Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST);
        Animals.Save();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Animals.Save();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Compares references: a new string with equal text would fail too. The byte limit below
        // agrees with this: for a list of 4,000 characters it is 1,000 bytes, while one fresh copy
        // of that text would take about 8,000.
        Assert.Same(stored, Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST));
        // The list's tree and text were about four times the text each save.
        Assert.True(allocated < stored.Length / 4, $"{allocated} bytes for a list of {stored.Length} characters");

        // The record is changed directly, without telling the module, so Save itself has to notice
        // that the stored text is out of date.
        Animals.own_animals[3].likability += 1;
        Animals.Save();
        Assert.NotSame(stored, Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST));
        Assert.Equal(Animals.own_animals.ListToJson().ToString(), Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST));
    }

    [Fact]
    public void A_fresh_game_stores_an_empty_list_at_full_power_and_numbers_animals_from_one()
    {
        using var world = new GameWorld();
        Assert.True(Animals.IsLoad);
        Assert.Equal("[]", Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST));
        Assert.Equal(100f, Animals.PowerValue);
        Assert.InRange(Animals.NextPowerLeftTime, 29.5f, 30f);

        // GenOwnAnimalInfo takes the next number and fills in the record but does not add it to
        // the herd; the caller does that with AddOwnAnimalList.
        var own = Animals.GenOwnAnimalInfo(Kind(0));
        Assert.Equal(1, own.unique_id);
        Assert.Equal(1, ModAnimals.UniqueIntId);
        Assert.Equal("{\"likability\":0,\"loveHeart\":0,\"playTime\":0,\"reducePower\":0}", own._playInfo_json_str);
        Assert.Empty(Animals.own_animals);
    }

    [Fact]
    public void A_record_is_written_with_its_members_in_order_and_read_back_after_a_restart()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangeCoin(10_000);
        LandMod.Ins!.LandInfos[0].Unlock();
        Assert.Equal(OperateState.CanDo, Kind(0).Buy(false, null));
        var own = Animals.own_animals.Single();
        own.likability = 12.5f;
        own.play_left_time = 300;
        own.time_stamp_ = GameWorld.StartSeconds;
        own.playPlaceIndex = 2;
        own.PlayInfo = new PlayInfo { likability = 5, loveHeart = 3, playTime = 5, reducePower = 10 };
        // Unlocking a rare kind puts one and the same record object into both lists. That sharing
        // lasts until the restart, as the end of the test shows.
        var panda = LandMod.Ins.animalData[-1].Single(a => a.Data.AnimalID == 1045);
        panda.UnLock(false);
        Assert.Same(Animals.own_animals[1], Animals.rare_animals[0]);
        world.Run(10);

        world.Restart();

        var stored = PlainOnDisk(world, ModAnimals.ALL_ANIMALS_LIST)!;
        // The name and the kind row are JSON strings inside the record, escaped as the writer does.
        static string Quoted(string text) => new JArray { text }.ToString()[1..^1];
        // A one-item array written as text is ["abc"]; cutting off its first and last characters
        // leaves "abc" with its quotes and escapes. The kind row is JSON already, so it ends up
        // escaped a second time inside the record.
        var name = Quoted(Kind(0).Name);
        var kindRow = Quoted(Kind(0).Data.ToJson().ToString());
        // The expected text is split around the value of time_stamp_, which is left open. Number
        // format counts here: play_left_time is written as 300.0, while the numbers of the play
        // info have no decimal point.
        Assert.StartsWith("[{\"unique_id\":1,\"land_id\":0,\"animal_id\":" + Kind(0).Data.AnimalID +
            ",\"likability\":12.5,\"animal_name\":" + name + ",\"animal_info_json\":" + kindRow +
            ",\"play_left_time\":300.0,\"time_stamp_\":", stored);
        Assert.Contains(",\"playPlaceIndex\":2,\"_playInfo_json_str\":" +
            "\"{\\\"likability\\\":5,\\\"loveHeart\\\":3,\\\"playTime\\\":5,\\\"reducePower\\\":10}\"}", stored);
        // The purchase and the rare unlock took one number each.
        Assert.Equal(2, ModAnimals.UniqueIntId);

        Assert.Equal(2, Animals.own_animals.Count);
        var back = Animals.own_animals[0];
        Assert.Equal(12.5f, back.likability);
        Assert.Equal(3, back.PlayInfo.loveHeart);
        Assert.Equal(Kind(0).Data.AnimalID, AnimalData.FromJson(back.animal_info_json).AnimalID);
        // Saved at quit with 300 s left, so no time ran off while closed.
        Assert.Equal(300f, back.play_left_time, 2);
        // After loading, the rare list holds its own copy.
        var rare = Assert.Single(Animals.rare_animals);
        Assert.Equal(1045, rare.animal_id);
        // The two lists are read back separately, so after a load a change to a record in one does
        // not show in the other.
        Assert.NotSame(Animals.own_animals[1], rare);
        Assert.True(Animals.IsOneRareAnimalUnlock(panda));
        Assert.False(Animals.IsOneRareAnimalUnlock(LandMod.Ins!.animalData[-1].First(a => a.Data.AnimalID != 1045)));
    }

    /// <summary>
    /// With the three keys gone, the module has to rebuild the records from the kinds' amounts,
    /// kind by kind: three of the first and one of the second, numbered 1 to 4. The second restart
    /// finds a stored list and must leave it at four, not add four more.
    /// </summary>
    [Fact]
    public void Animals_bought_before_records_existed_are_carried_over_once()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangeCoin(100_000);
        LandMod.Ins!.LandInfos[0].Unlock();
        for (var i = 0; i < 3; i++) Assert.Equal(OperateState.CanDo, Kind(0, 0).Buy(false, null));
        Assert.Equal(OperateState.CanDo, Kind(0, 1).Buy(false, null));
        world.Restart(beforeModules: _ =>
        {
            // An older version kept only the counts.
            Prefs.DeleteKey(ModAnimals.ALL_ANIMALS_LIST);
            Prefs.DeleteKey(ModAnimals.Rare_ANIMALS_LIST);
            Prefs.DeleteKey(ModAnimals.UniqueIdKey);
        });

        Assert.Equal([1, 2, 3, 4], Animals.own_animals.Select(a => a.unique_id));
        Assert.Equal([Kind(0, 0).Name, Kind(0, 0).Name, Kind(0, 0).Name, Kind(0, 1).Name], Animals.own_animals.Select(a => a.animal_name));
        Assert.Equal(4, ModAnimals.UniqueIntId);
        Assert.Equal(4, JArray.Parse(Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST))!.Count);

        world.Restart();
        Assert.Equal(4, Animals.own_animals.Count);
        Assert.Equal(4, ModAnimals.UniqueIntId);
    }

    /// <summary>
    /// An empty animal table keeps the land module from loading, and the animal module must then
    /// stay unloaded and store nothing. A stored "[]" would pass for a finished carry-over at a
    /// later start.
    /// </summary>
    [Fact]
    public void Without_loaded_lands_older_animals_are_not_carried_over_as_an_empty_park()
    {
        using var world = new GameWorld(Tables.Of(new KeyValuePair<string, string>("AnimalData.json", "{}")));
        Assert.False(LandMod.Ins!.IsLoad);
        Assert.False(Animals.IsLoad);
        Assert.False(Prefs.HasKey(ModAnimals.ALL_ANIMALS_LIST));
        world.Restart();
        Assert.False(Prefs.HasKey(ModAnimals.ALL_ANIMALS_LIST));
    }

    /// <summary>
    /// One point comes back for each full 30 seconds away: 100 s gives 3 points, so 37 becomes 40;
    /// 3,000 s would give 100 and stops at the top; 29 s gives none. The countdown then starts
    /// again near 30, so the 10 s left over from the first row are not credited.
    /// </summary>
    [Theory]
    [InlineData(37f, 100L, 40f)]
    [InlineData(37f, 3000L, 100f)]
    [InlineData(37f, 29L, 37f)]
    [InlineData(100f, 1_000_000L, 100f)]
    // A clock that went back counts as no time away: power never drops at start-up.
    [InlineData(37f, -600L, 37f)]
    [InlineData(0.5f, -100_000L, 0.5f)]
    public void Power_refills_for_the_time_away(float before, long away, float after)
    {
        using var world = new GameWorld();
        Animals.PowerValue = before;
        var quit = world.Clock.UnixMilliseconds / 1000;

        world.Restart(quit + away);

        Assert.Equal(after, Animals.PowerValue, 3);
        Assert.InRange(Animals.NextPowerLeftTime, 29.5f, 30f);
    }

    /// <summary>
    /// A value at or below zero, or above 100, is stored and then stored again as clamped, which
    /// gives two notices; 42 needs one. Zero takes the clamping path as well, although its value
    /// stays the same. Listeners should therefore go by the last notice.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 2)]
    [InlineData(0f, 0f, 2)]
    [InlineData(100.5f, 100f, 2)]
    [InlineData(42f, 42f, 1)]
    public void Setting_power_stores_at_once_and_clamps_with_a_second_store(float value, float stored, int notices)
    {
        using var world = new GameWorld();
        var changes = new List<(float, float)>();
        Animals.powerValue!.OnValueChange += (o, n) => changes.Add((o, n));

        Animals.PowerValue = value;

        Assert.Equal(stored, Animals.PowerValue);
        Assert.Equal(notices, changes.Count);
        Assert.Equal(stored, changes[^1].Item2);
        // The default of -1 is none of the expected values, so a missing key cannot pass for a
        // stored one.
        Assert.Equal(stored, VeyPlugin.Security.PlayerPrefsAES.GetFloat("powerValue", -1));
    }

    [Fact]
    public void Power_refills_one_point_every_thirty_seconds_of_game_time_up_to_the_top()
    {
        // The runs add up to 30.1 s and then 90.1 s, just past the first and third refill, so a
        // frame's rounding cannot move a point across a check.
        using var world = new GameWorld();
        Animals.PowerValue = 50;
        world.Run(29.5);
        Assert.Equal(50f, Animals.PowerValue);
        world.Run(0.6);
        Assert.Equal(51f, Animals.PowerValue);
        world.Run(60);
        Assert.Equal(53f, Animals.PowerValue);

        // Time standing still (a photo being taken) holds the refill.
        Time.TimeScale = 0;
        // The time scale is shared by the whole process; without the finally a failure here would
        // leave later tests with time standing still.
        try { world.Run(120); }
        finally { Time.TimeScale = 1; }
        Assert.Equal(53f, Animals.PowerValue);

        Animals.PowerValue = 99.5f;
        world.Run(30);
        Assert.Equal(100f, Animals.PowerValue);
        world.Run(30);
        Assert.Equal(100f, Animals.PowerValue);
        // The countdown keeps running at the top.
        Assert.InRange(Animals.NextPowerLeftTime, 0.01f, 30f);

        // Taking 120 from 100 shows that AddPower stops at the lower end too.
        Animals.AddPower(-120);
        Assert.Equal(0f, Animals.PowerValue);
    }

    /// <summary>
    /// Time away is taken off a running play: 300 - 120 leaves 180. A play that ends while the game
    /// is closed reads -1, not 0, even when it ends to the second. Values of 0 and -1 pass through
    /// unchanged, and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(300f, 120L, 180f)]
    [InlineData(300f, 400L, -1f)]
    [InlineData(300f, 300L, -1f)]
    [InlineData(-3f, 100L, 0f)]
    [InlineData(-1f, 100L, -1f)]
    [InlineData(0f, 100L, 0f)]
    // A clock that went back does not lengthen a play.
    [InlineData(300f, -500L, 300f)]
    public void A_play_runs_on_while_the_game_is_closed(float left, long away, float after)
    {
        using var world = new GameWorld();
        var own = Record(7, 0, 1001, left);
        Animals.AddOwnAnimalList(own);
        var quit = world.Clock.UnixMilliseconds / 1000;
        world.Restart(quit + away);

        Assert.Equal(after, Animals.own_animals.Single().play_left_time, 2);
    }

    [Fact]
    public void A_malformed_record_is_logged_by_place_and_skipped_and_the_next_save_keeps_the_good_ones()
    {
        using var world = new GameWorld();
        Animals.AddOwnAnimalList(Record(1, 0, 1001));
        Animals.AddOwnAnimalList(Record(2, 0, 1002));
        world.Restart(beforeModules: _ =>
        {
            // The stored list becomes three entries: record 1 with a number for its name, record 2
            // intact, and a bare string. The cast gives the object inside the list, so the edit
            // shows in list.ToString(). The errors below name entries by zero-based place, hence 0
            // and 2.
            var list = JArray.Parse(Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST))!;
            var broken = (JObject)list[0];
            broken["animal_name"] = 5;
            list.Add("not a record");
            Prefs.SetString(ModAnimals.ALL_ANIMALS_LIST, list.ToString());
        });

        Assert.True(Animals.IsLoad);
        Assert.Equal([2], Animals.own_animals.Select(a => a.unique_id));
        Assert.Contains(world.Errors, e => e.Contains("\"str_own_animals\" record 0") && e.Contains("\"unique_id\":1"));
        Assert.Contains(world.Errors, e => e.Contains("\"str_own_animals\" record 2"));
        // Until the next save the stored text keeps everything.
        Assert.Equal(3, JArray.Parse(Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST))!.Count);
        // Power still refills.
        Animals.PowerValue = 10;
        world.Run(30.1);
        Assert.Equal(11f, Animals.PowerValue);

        Animals.Save();
        Assert.Equal([2], ModAnimals.FromJsonStr(Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST)).Select(a => a.unique_id));
    }

    /// <summary>
    /// Unlike one bad record, a wrong outer shape fails the whole load. The second restart shows
    /// that an unloaded module does not write its empty list over the text when the game closes.
    /// </summary>
    [Fact]
    public void A_stored_list_that_is_not_an_array_leaves_the_module_unloaded_and_the_text_untouched()
    {
        using var world = new GameWorld();
        world.Restart(beforeModules: _ => Prefs.SetString(ModAnimals.ALL_ANIMALS_LIST, "{\"unique_id\":1}"));
        Assert.False(Animals.IsLoad);
        Assert.Contains(world.Errors, e => e.Contains("ModAnimals failed to load"));

        world.Restart();
        Assert.Equal("{\"unique_id\":1}", Prefs.GetString(ModAnimals.ALL_ANIMALS_LIST));
    }

    /// <summary>
    /// Own_Animals is the sorted view, own_animals the list in the order of adding; the names
    /// differ in one capital. Records 3 and 4 lead because of their play times, then 1 and 5 of
    /// land 2 come before 2 of land 1, so higher lands go first. Record 4, at -1.005, sorts with
    /// the playing ones but is not in GetCurPlayAnimalNum, which gives 1.
    /// </summary>
    [Fact]
    public void The_display_order_groups_by_land_then_kind_and_puts_playing_animals_first()
    {
        using var world = new GameWorld();
        Animals.AddOwnAnimalList(Record(1, 2, 5));
        Animals.AddOwnAnimalList(Record(2, 1, 3));
        Animals.AddOwnAnimalList(Record(3, 2, 4, playLeft: 60));
        Animals.AddOwnAnimalList(Record(4, 1, 3, playLeft: -1.005f));
        Animals.AddOwnAnimalList(Record(5, 2, 5));

        Assert.Equal([3, 4, 1, 5, 2], Animals.Own_Animals.Select(a => a.unique_id));
        Assert.Equal([1, 2, 3, 4, 5], Animals.own_animals.Select(a => a.unique_id));
        Assert.Equal(1, Animals.GetCurPlayAnimalNum());
        Assert.Equal([1, 5], Animals.GetSameOneAnimal(5).Select(a => a.unique_id));
        Assert.Equal(1, Animals.FirstOne.unique_id);
        Assert.Equal(5, Animals.LastOne.unique_id);

        // The record passed in shares just its unique_id with the one in the herd, so the match
        // goes by that id.
        Animals.SetOneAnimalPlayOver(Record(3, 0, 0));
        Assert.Equal(0f, Animals.own_animals[2].play_left_time);
        Animals.SetOneAnimalLikability(5, 77);
        Assert.Equal(77f, Animals.own_animals[4].likability);
    }

    [Fact]
    public void Deleting_an_animal_tells_by_its_id_and_a_stranger_record_changes_nothing()
    {
        using var world = new GameWorld();
        var a = Record(1, 0, 1001);
        Animals.AddOwnAnimalList(a);
        Animals.AddOwnRareAnimalList(a);
        var told = new List<int>();
        CallBack<int> listener = told.Add;
        EventCenter.AddListener(EventDefine.AnimalDeleteSelf, listener);
        try
        {
            // A record with equal contents but a different object is a stranger: nothing is
            // removed and nobody is told. Callers must pass the object held in the list. Deleting
            // does not touch the rare list, which still has its entry.
            Animals.DeleteOneAnimal(Record(1, 0, 1001));
            Assert.Empty(told);
            Animals.DeleteOneAnimal(a);
            Assert.Equal([1], told);
            Assert.Empty(Animals.own_animals);
            Assert.Single(Animals.rare_animals);
        }
        finally { EventCenter.RemoveListener(EventDefine.AnimalDeleteSelf, listener); }
    }

    [Fact]
    public void Replacement_candidates_are_one_per_other_kind_still_offered()
    {
        using var world = new GameWorld();
        GameData.Ins!.ChangeCoin(100_000);
        LandMod.Ins!.LandInfos[0].Unlock();
        for (var i = 0; i < 3; i++) Kind(0, 0).Buy(false, null);
        Kind(0, 1).Buy(false, null);
        Kind(0, 1).Buy(false, null);
        // Offered from the land's first level, as the first kind; a kind not offered yet is left out.
        Kind(0, 1).Data.Limit = 1;
        Kind(0, 2).Buy(false, null);
        LandMod.Ins.animalData[-1].Single(a => a.Data.AnimalID == 1045).UnLock(false);

        // The herd is now three of the first kind (places 0 to 2), two of the second (3 and 4),
        // one of the third and one rare. Asking for place 1 rules out its own kind, the third is
        // not offered yet, the rare one is left out, and the second is represented by its first
        // record, place 3.
        var candidates = Animals.GetChooseNextAnimals(Animals.own_animals[1]);

        Assert.Equal([Animals.own_animals[3]], candidates);
    }

    /// <summary>
    /// Likability is the upper end of a band and Buff a percentage: 50 gives 0.99, 150 gives 1.5,
    /// and 5000 falls into the last band and gives 10.
    /// </summary>
    static KeyValuePair<string, string> Bands() => new("Likability.json",
        "[{\"ID\":1,\"Likability\":100,\"Buff\":99,\"Emoji\":\"a\"},{\"ID\":2,\"Likability\":200,\"Buff\":150,\"Emoji\":\"b\"}," +
        "{\"ID\":3,\"Likability\":2147483647,\"Buff\":1000,\"Emoji\":\"c\"}]");

    /// <summary>
    /// The animals' factors are multiplied and the fraction is dropped before the 24: 1.5 x 1.5 =
    /// 2.25 counts as 2, giving 48, while 0.99 counts as 0. An empty herd has a factor of 1 and
    /// still earns 24.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1f, 24L)]
    [InlineData(new[] { 150f }, 1.5f, 24L)]
    [InlineData(new[] { 150f, 150f }, 2.25f, 48L)]
    [InlineData(new[] { 50f }, 0.99f, 0L)]
    public void Love_per_minute_is_the_whole_multiplier_times_24(float[] likabilities, float buff, long perMinute)
    {
        using var world = new GameWorld(Tables.Of(Bands()));
        foreach (var l in likabilities) Animals.AddOwnAnimalList(new OwnAnimalInfo { likability = l });
        Assert.Equal(buff, Animals.GetAllAnimalBuff(), 4);
        Assert.Equal(perMinute, Animals.LoveAmountPerMinute());
    }

    /// <summary>
    /// Every animal here multiplies by 10, so the counts pass different limits: 10^9 x 24 is beyond
    /// an int, 10^40 beyond a long and a float, and 10^400 beyond a double.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(40)]
    [InlineData(400)]
    public void Love_per_minute_never_wraps_negative_with_many_loved_animals(int count)
    {
        using var world = new GameWorld(Tables.Of(Bands()));
        for (var i = 0; i < count; i++) Animals.AddOwnAnimalList(new OwnAnimalInfo { likability = 5000 });
        var perMinute = Animals.LoveAmountPerMinute();
        Assert.True(perMinute > 0);
        // For 9 animals the bound is 99% of 24 billion, which leaves room for rounding. For 400,
        // Math.Pow gives infinity, which is cut to 9e18 before the cast, and half of long.MaxValue
        // becomes the bound.
        Assert.True(perMinute >= Math.Min(long.MaxValue / 2, (long)Math.Min(9e18, Math.Pow(10, count) * 24 * 0.99)));
        Assert.True(float.IsFinite(Animals.GetAllAnimalBuff()));
    }
}

/// <summary>
/// The page is made from its template after the unlock, and its cells are read once a frame has
/// run.
/// </summary>
public class RareAnimalPageTests
{
    [Fact]
    public void The_page_shows_every_rare_kind_in_table_order_with_the_owned_ones_unlocked()
    {
        using var world = new GameWorld();
        var rare = LandMod.Ins!.animalData[-1];
        rare.Single(a => a.Data.AnimalID == 1043).UnLock(false);
        var page = SceneObject.Instantiate(Resources.Load<Template>(RareAnimals.Path)!).GetComponent<RareAnimals>()!;
        world.Step();

        Assert.Equal(rare.Count, page.rare_animals.Count);
        for (var i = 0; i < rare.Count; i++)
        {
            // Cells are matched to kinds by place, so the page must keep the table's order.
            // Exactly one of the two blocks is active in a cell.
            var cell = page.rare_animals[i];
            var owned = rare[i].Data.AnimalID == 1043;
            Assert.Equal(rare[i].Name, cell.animalName!.Content);
            Assert.Same(GameData.GetAnimalIcon(rare[i].Data.AnimalID), cell.animalIcon!.Sprite);
            Assert.NotNull(cell.animalIcon.Sprite);
            Assert.Equal(!owned, cell.lockBlock!.ActiveSelf);
            Assert.Equal(owned, cell.unlockBlock!.ActiveSelf);
        }
        Assert.Contains(world.Lines, l => l.text == "稀有动物图鉴刷新");

        // Nothing granted yet: every cell locked, and a refresh does not pile up cells.
        ModAnimals.Ins!.rare_animals.Clear();
        // Emptying the module's list locks 1043 again although its kind was unlocked, so the cells
        // go by the owned records.
        page.Refresh();
        Assert.Equal(rare.Count, page.rare_animals.Count);
        Assert.All(page.rare_animals, c => Assert.True(c.lockBlock!.ActiveSelf));
    }
}
