/*
 * Tests achievements from the table to the dialog: counting, claiming, storing, sorting and the
 * red point. A test opens a GameWorld, usually with the small table from Ladders, and works
 * through the static AchievementMod.Ins, so the world has to exist before Mod is used. Actions go
 * in through AddProgress and raise the count of the one ladder whose type and param match. Once
 * the count meets the target the ladder is claimable and the red point shows, until Finish pays
 * the reward and moves to the next level. Restart loads the modules again from what was stored,
 * after which ladders are looked up afresh.
 */
using Game.Tests.GameState;
using Game.Tests.Shell;
using UI;
using VeyPlugin.Data.Json;

namespace Game.Tests.Activities;

/// <summary>The achievement ladders, their claims and list, and the board's red point, headless.</summary>
public class AchievementTests
{
    /// <summary>
    /// Looks up the instance at each use and does not keep it, so calls after a restart reach the
    /// current one. With none loaded the test stops with a clear message.
    /// </summary>
    static AchievementMod Mod => AchievementMod.Ins ?? throw new InvalidOperationException("no achievements");

    /// <summary>
    /// Enums are written as their numbers, the form the table is read in. Param narrows the ladder
    /// down, to a land or an animal for instance, and is -1 where there is nothing to choose.
    /// </summary>
    static JObject Row(AchievementType type, int param, int target, int amount, ItemType reward = ItemType.Diamond) => new()
    {
        ["Type"] = (int)type, ["Param"] = param, ["Target"] = target, ["RewardType"] = (int)reward, ["RewardAmount"] = amount,
    };

    /// <summary>Gift boxes at 10, 50 and 100; love hearts at 3; the first land's upgrades at 2.</summary>
    static Dictionary<string, string> Ladders(Action<JArray>? edit = null)
    {
        // The three GiftBox rows stand apart on purpose: rows join one ladder by type and param,
        // not by being neighbours. BadTables addresses these rows by index, so changing their
        // order changes what those cases break.
        var t = new JArray
        {
            Row(AchievementType.GiftBox, -1, 10, 5),
            Row(AchievementType.TakeLove, -1, 3, 7, ItemType.Power),
            Row(AchievementType.GiftBox, -1, 50, 20),
            Row(AchievementType.UpLand, 0, 2, 9),
            Row(AchievementType.GiftBox, -1, 100, 40),
        };
        // The edit runs on the finished rows, before they become text, so a test can spoil one
        // field and leave the rest valid.
        edit?.Invoke(t);
        return Tables.Of(new KeyValuePair<string, string>("AchievementData.json", t.ToString()));
    }

    /// <summary>
    /// Adds one at a time, as play does, so a target is met exactly and then passed.
    /// </summary>
    static void Act(AchievementType type, int param, int times)
    {
        for (var i = 0; i < times; i++) Mod.AddProgress(type, param);
    }

    [Fact]
    public void A_ladder_becomes_claimable_once_per_level_and_counts_on_from_its_running_total()
    {
        using var world = new GameWorld(Ladders());
        var events = 0;
        Mod.AchievementComplete += () => events++;
        var gifts = Mod.Get(AchievementType.GiftBox, -1)!;
        // The key is the type's name followed directly by the param, so -1 supplies its own dash:
        // "GiftBox-1", but "UpLand0".
        Assert.Equal("GiftBox-1", gifts.Key);
        Assert.Equal([10, 50, 100], gifts.Levels.Select(l => l.Target));

        Act(AchievementType.GiftBox, -1, 9);
        Assert.False(Mod.ShowRedPoint);
        Assert.Equal(0, events);
        Act(AchievementType.GiftBox, -1, 1);
        Assert.True(gifts.CanClaim);
        Assert.True(Mod.ShowRedPoint);
        Assert.Equal(1, events);
        // The eleventh action raises the count of a ladder that is already claimable. The event
        // marks a change of the claimable state, not each action, so it stays at one.
        Act(AchievementType.GiftBox, -1, 1);
        Assert.Equal(1, events);

        // Level 0 claimed: its reward paid, counting on toward 50 from 11, the red point off.
        Assert.Equal(5, gifts.Finish()!.Amount);
        Assert.Equal(5, GameData.Ins!.TotalDiamond);
        // A claim raises the level and leaves the count alone, so the 11 already made go toward
        // 50.
        Assert.Equal((1, 11), (gifts.level, gifts.progress));
        Assert.Equal(50, gifts.Data.Target);
        Assert.False(gifts.CanClaim);
        Assert.False(Mod.ShowRedPoint);
        // The second event is for the red point going off, so listeners hear both changes.
        Assert.Equal(2, events);
        // Nothing more to claim now: refused, nothing paid.
        Assert.Null(gifts.Finish());
        Assert.Equal(5, GameData.Ins.TotalDiamond);
    }

    [Fact]
    public void A_count_past_the_next_target_stays_claimable_and_the_last_level_ends_the_ladder()
    {
        using var world = new GameWorld(Ladders());
        var gifts = Mod.Get(AchievementType.GiftBox, -1)!;
        // 120 passes the three targets of 10, 50 and 100 at once, which leaves three claims
        // waiting.
        Act(AchievementType.GiftBox, -1, 120);
        // Subscribes after the actions, so the counter sees what the claims raise and nothing
        // earlier.
        var events = 0;
        Mod.AchievementComplete += () => events++;
        gifts.Finish();
        gifts.Finish();
        // Two claims in a row, the count meeting each next target: still in the set, no event.
        Assert.Equal(0, events);
        Assert.True(Mod.ShowRedPoint);
        // The third claim leaves nothing claimable, which is the one change that raises the event
        // here.
        gifts.Finish();
        Assert.Equal(5 + 20 + 40, GameData.Ins!.TotalDiamond);
        Assert.True(gifts.IsMaxLevel);
        Assert.False(Mod.ShowRedPoint);
        Assert.Equal(1, events);
        // Finished: further actions no longer count, and a claim pays nothing.
        Act(AchievementType.GiftBox, -1, 5);
        Assert.Equal(120, gifts.progress);
        Assert.Null(gifts.Finish());
        Assert.Equal(65, GameData.Ins.TotalDiamond);
        // Past the last level, Data stays on the last row and does not run off the end, so the
        // list can still show a finished ladder.
        Assert.Equal(100, gifts.Data.Target);
    }

    [Theory]
    [InlineData(AchievementType.GiftBox, 0)]
    [InlineData(AchievementType.GiftBox, 1)]
    [InlineData(AchievementType.TakeLove, 0)]
    [InlineData(AchievementType.UpLand, -1)]
    [InlineData(AchievementType.UpLand, 1)]
    [InlineData(AchievementType.BuyAnimal, -1)]
    public void Only_the_exact_key_counts(AchievementType type, int param)
    {
        using var world = new GameWorld(Ladders());
        // 200 is beyond the highest target in the table, so a count landing on a wrong ladder
        // would show in its progress. Keys that have no ladder, such as BuyAnimal here, are
        // ignored without an exception.
        Act(type, param, 200);
        Assert.All(Mod.AchievementInfos, a => Assert.Equal(0, a.progress));
        Assert.False(Mod.ShowRedPoint);
        Assert.Equal("UpLand0", AchievementMod.KeyOf(AchievementType.UpLand, 0));
    }

    [Fact]
    public void Buying_an_animal_counts_for_its_kind_and_unlocking_a_land_counts_three_ways()
    {
        // Runs without the small table, since Ladders has no rows for buying animals or unlocking
        // lands.
        using var world = new GameWorld();
        var game = GameData.Ins!;
        var lands = LandMod.Ins!;
        // Pays for both the land and the animal below; without the coins, the operations could not
        // be expected to return CanDo.
        game.ChangeCoin(1_000_000);
        Assert.Equal(OperateState.CanDo, lands.LandInfos[0].Unlock(null));
        // One unlock counts on three ladders with the land's id as param. Land 1 is checked as
        // well, to show that the count stays with the land it was made for.
        foreach (var type in new[] { AchievementType.UnlockLand, AchievementType.UpLand, AchievementType.EvolveLand })
        {
            Assert.Equal(1, Mod.Get(type, 0)!.progress);
            Assert.Equal(0, Mod.Get(type, 1)!.progress);
        }
        var kinds = lands.animalData[0];
        // Buys the second kind, so that a count always landing on the first one would be noticed.
        // The ladder's param is the AnimalID from the table, not the position in the list.
        Assert.Equal(OperateState.CanDo, kinds[1].Buy(false, ""));
        Assert.Equal(1, Mod.Get(AchievementType.BuyAnimal, kinds[1].Data.AnimalID)!.progress);
        Assert.Equal(0, Mod.Get(AchievementType.BuyAnimal, kinds[0].Data.AnimalID)!.progress);
        // The first purchase of a kind is its first level; the land's unlock is one too.
        Assert.True(Mod.ShowRedPoint);
    }

    [Fact]
    public void Counts_and_levels_come_back_after_a_restart_and_a_claim_is_on_disk_at_once()
    {
        using var world = new GameWorld(Ladders());
        Act(AchievementType.GiftBox, -1, 12);
        Act(AchievementType.TakeLove, -1, 3);
        // The one claim in this test, and what brings the data to disk. The GiftBox count of 12 is
        // written along with it, although that ladder was not claimed.
        Mod.Get(AchievementType.TakeLove, -1)!.Finish();
        // The claim wrote the game: the level and the power it paid, without a save cycle.
        var stored = JObject.Parse(world.OnDisk(AchievementMod.AchievementInfoKey)!)!;
        // The ladder has a single level, so level 1 means finished.
        Assert.Equal(1, stored["TakeLove-1"]["Level"].AsInt());
        Assert.Equal(3, stored["TakeLove-1"]["Progress"].AsInt());
        Assert.Equal(12, stored["GiftBox-1"]["Progress"].AsInt());
        // The reward sits in another store than the achievement. Both have to be written by the
        // claim, or a restart could find the level taken and the power gone.
        Assert.Equal(7, JObject.Parse(world.OnDisk(GameData.StoreKey)!)!["TotalPower"].AsInt());

        world.Restart();
        var gifts = Mod.Get(AchievementType.GiftBox, -1)!;
        // Level 0 with a count of 12 against a target of 10: the claim was open before the restart
        // and is open after it.
        Assert.Equal((0, 12), (gifts.level, gifts.progress));
        // The claimable set is rebuilt from what is stored: the red point is on from the start.
        Assert.True(Mod.ShowRedPoint);
        var love = Mod.Get(AchievementType.TakeLove, -1)!;
        Assert.True(love.IsMaxLevel);
        // A finished ladder stops counting after loading too, so the stored 3 does not grow.
        Act(AchievementType.TakeLove, -1, 1);
        Assert.Equal(3, love.progress);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_list_puts_unfinished_achievements_first_then_the_closest_to_their_goal()
    {
        using var world = new GameWorld(Ladders());
        Act(AchievementType.TakeLove, -1, 3);
        // Claiming the single level finishes this ladder. It goes last although its 3 of 3 is the
        // highest share in the list.
        Mod.Get(AchievementType.TakeLove, -1)!.Finish();
        Act(AchievementType.UpLand, 0, 1);
        Act(AchievementType.GiftBox, -1, 5);
        // UpLand0 at 1/2 and GiftBox-1 at 5/10 tie: table order decides.
        Assert.Equal(["GiftBox-1", "UpLand0", "TakeLove-1"], Mod.AchievementInfos.Select(a => a.Key));
        // UpLand0 is now at 2 of 2 against 5 of 10, so it moves to the front. The order follows
        // the share of the target and not the raw count, where 5 would win.
        Act(AchievementType.UpLand, 0, 1);
        Assert.Equal(["UpLand0", "GiftBox-1", "TakeLove-1"], Mod.AchievementInfos.Select(a => a.Key));
    }

    [Fact]
    public void The_dialog_lists_the_cells_claims_in_place_and_greys_a_finished_ladder()
    {
        using var world = BoardWorld.Open(before: _ => { });
        var board = BoardWorld.Board;
        Assert.False(board.achievementRedPoint.ActiveSelf);
        var love = Mod.Get(AchievementType.TakeLove, -1)!;
        while (!love.IsComplete) Mod.AddProgress(AchievementType.TakeLove, -1);
        Assert.True(board.achievementRedPoint.ActiveSelf);

        board.ShowAchievementDialog();
        world.Step(2);
        var dialog = GameWorld.Shown<AchievementDialog>();
        Assert.Equal(Mod.AchievementInfos.Select(a => a.Key), dialog.Listed.Select(a => a.Key));
        // Its count has met the target, and with no other progress made this puts it at the head
        // of the list.
        Assert.Same(love, dialog.Listed[0]);
        var cell = dialog.SceneObject.GetComponentsInChildren<AchievementItem>().Single(c => c.Shown == love);
        Assert.Equal(love.TitleDes, cell.titleDes.Content);
        Assert.Equal(love.DetailDes, cell.detailDes.Content);
        Assert.Equal(LocalizedUtil.T(LString.UI_ACHIEVEMENTITEM_REFRESHINFO_1), cell.btnText.Content);
        Assert.True(cell.btnBg.RaycastTarget);
        Assert.Equal(ScreenKit.Look.Claimable, ScreenKit.LookOf(cell.btnBg));

        // Read before the click, because Data moves to the next level once the claim is made.
        var reward = love.Data.RewardItem;
        cell.OnClick();
        // The total equals this one reward, which holds because the world starts without diamonds.
        Assert.Equal(reward.Amount, GameData.Ins!.TotalDiamond);
        // There is no Step since the click: the red point and the cell's button are refreshed
        // within the claim itself.
        Assert.False(board.achievementRedPoint.ActiveSelf);
        Assert.False(cell.btnBg.RaycastTarget);
        Assert.NotEqual(ScreenKit.Look.Claimable, ScreenKit.LookOf(cell.btnBg));
        // Claims do not sort the list again.
        Assert.Same(love, dialog.Listed[0]);
        Assert.Contains("获得成就钻石", File.ReadAllText(world.Host.StatsLogPath));
        Assert.Equal(["1"], BoardWorld.Stats(world, "AchevementDailog", "类型_TakeLove").Select(t => t.AsString()));

        // Every level claimed: "done" on a grey, untouchable button, the title of the last level.
        while (!love.IsMaxLevel)
        {
            while (!love.IsComplete) Mod.AddProgress(AchievementType.TakeLove, -1);
            // Claims one level per round. The inner loop fills the count up to the current target
            // first, as a click without a full count would not raise the level and the outer loop
            // would never end.
            cell.OnClick();
        }
        Assert.Equal(LocalizedUtil.T(LString.UI_ACHIEVEMENTITEM_REFRESHINFO), cell.btnText.Content);
        Assert.False(cell.btnBg.RaycastTarget);
        Assert.Equal(LocalizedUtil.T("AchievementTitleDes_7", love.MaxLevel), cell.titleDes.Content);
        dialog.Back();
        Assert.Empty(GameWorld.OnMenu<AchievementDialog>());
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// A row holds a name for the failure message, an edit on the table from Ladders, and a text
    /// the logged error must contain. The second case lowers the GiftBox target of 50 to 10, equal
    /// to the one before it, so equal targets are refused as well as falling ones.
    /// </summary>
    public static TheoryData<string, Action<JArray>, string> BadTables => new()
    {
        { "a target of 0", t => ((JObject)t[1])["Target"] = 0, "Target must be at least 1" },
        { "targets that do not rise", t => ((JObject)t[2])["Target"] = 10, "must rise" },
        { "a missing column", t => ((JObject)t[0]).Remove("Param"), "\"Param\" is missing" },
        { "a text where a number goes", t => ((JObject)t[0])["RewardAmount"] = "lots", "\"RewardAmount\"" },
        { "an unknown kind", t => ((JObject)t[3])["Type"] = 8, "is not an achievement kind" },
        { "a reward kind nobody pays", t => ((JObject)t[3])["RewardType"] = 5, "RewardType" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_row_is_a_named_load_error_and_the_stored_counts_are_left_alone(string what, Action<JArray> edit, string error)
    {
        // Valid progress from an earlier session, put in place before the modules load. It shows
        // that a broken table does not cost the player what was stored.
        const string stored = "{\"GiftBox-1\":{\"Progress\":12,\"Level\":1}}";
        using var world = new GameWorld(Ladders(edit), beforeModules: _ =>
            VeyPlugin.Security.PlayerPrefsAES.SetString(AchievementMod.AchievementInfoKey, stored));
        // One bad row is enough to fail the load of the table as a whole.
        Assert.False(Mod.IsLoad, what);
        Assert.Contains(world.Errors, e => e.Contains("AchievementData") && e.Contains(error));
        // Counting without a loaded table must do nothing and must not throw, since game actions
        // still report their progress.
        Mod.AddProgress(AchievementType.GiftBox, -1);
        Assert.False(Mod.ShowRedPoint);
        world.Restart();
        // Compared as exact text, so even writing the same values back in another form would fail.
        Assert.Equal(stored, world.OnDisk(AchievementMod.AchievementInfoKey));
    }

    [Fact]
    public void Stored_levels_and_counts_out_of_range_are_logged_and_kept_in_range()
    {
        using var world = new GameWorld(Ladders(), beforeModules: _ =>
            VeyPlugin.Security.PlayerPrefsAES.SetString(AchievementMod.AchievementInfoKey,
                "{\"GiftBox-1\":{\"Progress\":500,\"Level\":9},\"TakeLove-1\":{\"Progress\":-4,\"Level\":-2}}"));
        var gifts = Mod.Get(AchievementType.GiftBox, -1)!;
        // The ladder has three levels, numbered from 0, so 3 is the highest value and means
        // finished. A stored 9 is lowered to it and pays nothing more.
        Assert.Equal(3, gifts.level);
        Assert.True(gifts.IsMaxLevel);
        Assert.Null(gifts.Finish());
        var love = Mod.Get(AchievementType.TakeLove, -1)!;
        Assert.Equal((0, 0), (love.level, love.progress));
        Assert.False(Mod.ShowRedPoint);
        var warned = world.Lines.Where(l => l.level == AnimalPark.Engine.LogLevel.Warning && l.text.Contains("brought into range")).Select(l => l.text).ToArray();
        // One warning per corrected value: the level of 9 and the two negative numbers. The count
        // of 500 is no fourth, because a count may pass the last target.
        Assert.Equal(3, warned.Length);
        Assert.Contains(warned, w => w.Contains("\"AchievementInfo.GiftBox-1.Level\""));
        Assert.Contains(warned, w => w.Contains("\"AchievementInfo.TakeLove-1.Progress\""));
    }

    [Fact]
    public void The_shipped_ladders_cover_every_animal_factor_and_land_and_every_level_can_be_reached()
    {
        using var world = new GameWorld();
        Assert.True(Mod.IsLoad);
        var all = Mod.AchievementInfos;
        var lands = LandMod.Ins!;
        foreach (var kinds in lands.animalData.Values)
            foreach (var animal in kinds)
            {
                var a = Mod.Get(AchievementType.BuyAnimal, animal.Data.AnimalID);
                Assert.NotNull(a);
                // The last level has the highest target, since targets must rise, so checking it
                // covers the ladder. A target above MaxAmount could never be reached by buying.
                Assert.True(a!.Levels[^1].Target <= animal.Data.MaxAmount, a.Key);
            }
        // The param of these ladders is the number behind the enum value, so a new ProduceType
        // without rows in the table makes this test fail.
        foreach (var factor in Enum.GetValues<ProduceType>())
            Assert.True(Mod.Get(AchievementType.UpProduce, (int)factor)!.Levels[^1].Target <= ProduceData.MaxLevel, factor.ToString());
        foreach (var id in lands.LandInfos.Keys)
        {
            // Each land needs three ladders, and the two with several steps are held against the
            // highest level a land or its evolution can have.
            Assert.NotNull(Mod.Get(AchievementType.UnlockLand, id));
            Assert.True(Mod.Get(AchievementType.UpLand, id)!.Levels[^1].Target <= GameData.LandMaxLevel);
            Assert.True(Mod.Get(AchievementType.EvolveLand, id)!.Levels[^1].Target <= EvolveData.MaxLevel);
        }
        // The ladders without a target reach far.
        foreach (var type in new[] { AchievementType.GiftBox, AchievementType.MagicalAnimal, AchievementType.TakeLove })
            Assert.True(Mod.Get(type, -1)!.Levels[^1].Target >= 1000, type.ToString());
        foreach (var language in new[] { VeyPlugin.Localization.LanguageEnum.zh, VeyPlugin.Localization.LanguageEnum.zht, VeyPlugin.Localization.LanguageEnum.en })
        {
            // The texts are built when they are read, so the same list can be checked again after
            // the language changes.
            GameWorld.UseLanguage(language);
            foreach (var a in all)
            {
                // A key showing up in the text means the language has no entry for it; a brace
                // left in the detail means a placeholder was not filled.
                Assert.DoesNotContain("AchievementTitleDes", a.TitleDes);
                Assert.DoesNotContain("AchievementDetailDes", a.DetailDes);
                Assert.DoesNotContain("{", a.DetailDes);
            }
        }
        Assert.Empty(world.Errors);
    }
}
