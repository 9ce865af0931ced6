/*
 * Exercises the collection on small tables: finds step tasks, full tasks are claimed for rewards,
 * and the dialog shows both. Collection builds a game world from Entries and Tasks; Task, Entry
 * and Open then fetch live objects from the DataStorage and the menu of that world, so a world
 * must exist before they are called. Finds go in through AddTujianTimesByName and claims through
 * TujianTaskDataSet.Claim or a row's button. The tests then read progress, red points, totals, the
 * disk and the screen. Event registrations come before the finds or clicks they count.
 */
using System.Globalization;
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;

namespace Game.Tests.Activities;

/// <summary>The collection's finds, pages, slots and detail, and the collection tasks' progress, claims and rewards.</summary>
public class CollectionTests
{
    /// <summary>
    /// Number / 10000 gives the category: one fruit, one vegetable, one insect, six fish and one
    /// alga, with category 5 left empty. The rarities matter: fish_b has 4 and fish_r1 to fish_r4
    /// have 5, and only the latter step the rare task.
    /// </summary>
    internal const string Entries = "[" +
        "{\"No\":1,\"Rarity\":1,\"Name\":\"fruit_a\",\"Intro\":\"fruit_a_i\"}," +
        "{\"No\":10001,\"Rarity\":2,\"Name\":\"veg_a\",\"Intro\":\"i\"}," +
        "{\"No\":20001,\"Rarity\":3,\"Name\":\"ins_a\",\"Intro\":\"i\"}," +
        "{\"No\":30001,\"Rarity\":1,\"Name\":\"fish_a\",\"Intro\":\"i\"}," +
        "{\"No\":30002,\"Rarity\":4,\"Name\":\"fish_b\",\"Intro\":\"i\"}," +
        "{\"No\":30003,\"Rarity\":5,\"Name\":\"fish_r1\",\"Intro\":\"i\"}," +
        "{\"No\":30004,\"Rarity\":5,\"Name\":\"fish_r2\",\"Intro\":\"i\"}," +
        "{\"No\":30005,\"Rarity\":5,\"Name\":\"fish_r3\",\"Intro\":\"i\"}," +
        "{\"No\":30006,\"Rarity\":5,\"Name\":\"fish_r4\",\"Intro\":\"i\"}," +
        "{\"No\":40001,\"Rarity\":2,\"Name\":\"alga_a\",\"Intro\":\"i\"}]";

    /// <summary>
    /// Builds one task row as JSON. The defaults, type 3 with content 2 and range 10, pay ten
    /// diamonds, the sum the claim tests expect. The range is written in the invariant culture, as
    /// a decimal comma from the machine's locale would break the JSON.
    /// </summary>
    internal static string TaskRow(int no, string name, string content, int type = 3, int what = 2, float range = 10) =>
        $"{{\"No\":{no},\"Name\":\"{name}\",\"Content\":\"{content}\",\"ReWard\":\"r_{name}\",\"ReWardType\":{type}," +
        $"\"ReWardContent\":{what},\"ReWardRange\":{range.ToString(CultureInfo.InvariantCulture)}}}";

    /// <summary>
    /// Content lists pairs of number and count. t_pair wants fish_a twice and fish_b once, three
    /// steps in all; t_rare wants three first finds of rare fish, 30000 standing for the fish
    /// category; t_fruit wants fruit_a once and pays 150 coins.
    /// </summary>
    static readonly string Tasks = "[" + string.Join(",",
        TaskRow(1, "t_pair", "30001_2_30002_1"),
        TaskRow(2, "t_rare", "30000_3"),
        TaskRow(3, "t_fruit", "1_1", type: 3, what: 0, range: 150.7f)) + "]";

    static GameWorld Collection(string? tasks = null) => new(Tables.Of(
        new KeyValuePair<string, string>("IllustratedHandbookData.json", Entries),
        new KeyValuePair<string, string>("IllustratedHandbookTask.json", tasks ?? Tasks)));

    /// <summary>
    /// Searches the open and the claimed list alike, so a task is found before and after its claim.
    /// Single throws if the name is missing or occurs twice.
    /// </summary>
    static TuJianTaskData Task(string name) =>
        DataStorage.Ins!.GetTuJianTaskDatasbyType().Values.SelectMany(l => l).Single(t => t.taskConfig.Name == name);

    static TuJianData Entry(string name) => DataStorage.Ins!.tujianDatas!.Single(e => e.config.name == name);

    /// <summary>
    /// The dialog is fetched from the menu only after a few steps, once Show has taken effect.
    /// </summary>
    static IllustrationDialog Open(GameWorld world)
    {
        IllustrationDialog.Show();
        world.Step(3);
        return GameWorld.Shown<IllustrationDialog>();
    }

    /// <summary>
    /// Subscribes the returned list to a static event, which outlives the test's world. The caller
    /// must detach it with CommonTip.Shown -= tips.Add in a finally block; that works because
    /// delegates on the same list and method are equal.
    /// </summary>
    static List<string> Tips()
    {
        var tips = new List<string>();
        CommonTip.Shown += tips.Add;
        return tips;
    }

    // ----- finds and task progress -----

    [Fact]
    public void Entry_finds_step_a_task_up_to_each_count_and_the_last_step_makes_it_claimable()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        var reached = 0;
        EventManage.TujianTaskReach.Register((_, _) => reached++);
        var task = Task("t_pair");

        s.AddTujianTimesByName("fish_a");
        s.AddTujianTimesByName("fish_a");
        s.AddTujianTimesByName("fish_a");
        // The task wants fish_a only twice, so the third find adds no step: 2 of 3 steps are done,
        // and the inner red point stays off.
        Assert.Equal(2f / 3, task.pro, 5);
        Assert.False(s.RedPoint4TujianIn);
        // The entry itself still counts all three finds, while the fish red point counter rises
        // only once, for the one new entry.
        Assert.Equal((3, 3, 1), (Entry("fish_a").getTimes, Entry("fish_a").leave, s.redpointyulei));

        s.AddTujianTimesByName("fish_b");
        Assert.Equal(1f, task.pro, 5);
        Assert.True(s.RedPoint4TujianIn && s.RedPoint4TujianOut);
        // Two first finds and the completed task.
        Assert.Equal(3, reached);
        Assert.Equal(0, s.fruitcount);
    }

    [Fact]
    public void Rare_first_finds_step_a_category_task_past_full_and_its_line_counts_them()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        var task = Task("t_rare");
        s.AddTujianTimesByName("fish_b");
        s.AddTujianTimesByName("fish_r1");
        s.AddTujianTimesByName("fish_r1");
        // One step after three finds: fish_b is rare to degree 4 and does not count, and the
        // second find of fish_r1 is not a first find.
        Assert.Equal(1f / 3, task.pro, 5);
        s.AddTujianTimesByName("fish_r2");

        var d = Open(world);
        d.AchievementBtnClick();
        // The row is looked up by its task object, so the check does not depend on how the panel
        // sorts its rows.
        var row = d.taskSimpleScroller.content.GetComponentsInChildren<TujianTaskDataSet>().Single(r => r.tuJianTaskData == task);
        var line = row.genTask.Transform.GetChild(1).SceneObject.GetComponent<SetObj>()!;
        Assert.EndsWith("(2/3)", line.text.Content);
        Assert.Equal(SetObj.OpenColor, line.text.Color);
        // Only the first pair of a category task shows.
        Assert.False(row.genTask.Transform.ChildCount > 2 && row.genTask.Transform.GetChild(2).SceneObject.ActiveSelf);

        s.AddTujianTimesByName("fish_r3");
        s.AddTujianTimesByName("fish_r4");
        // Progress is not capped at full: four rare fish against a count of three give 4/3, and
        // the claim below must accept that.
        Assert.Equal(4f / 3, task.pro, 5);
        Assert.True(TujianTaskDataSet.Claim(task, task.pro, "x", d));
    }

    [Fact]
    public void An_unknown_name_finds_nothing_and_shows_nothing()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        var tips = Tips();
        // The finally detaches the list even when an assertion fails, so that tips from later
        // tests do not reach it.
        try
        {
            Assert.False(s.AddTujianTimesByName("no such entry"));
            Assert.True(s.AddTujianTimesByName("fruit_a"));
        }
        finally { CommonTip.Shown -= tips.Add; }
        // Only the known name leaves a tip; the failed find returns false without one.
        Assert.Equal(["fruit_a"], tips);
        Assert.Equal(0f, Task("t_pair").pro);
        Assert.Equal((1, 1), (s.fruitcount, s.redpointshuiguo));
    }

    // ----- claims -----

    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(0.995f, true)]
    [InlineData(1f, true)]
    [InlineData(49.9f, true)]
    [InlineData(50f, false)]
    [InlineData(100f, false)]
    public void A_claim_needs_the_shown_progress_strictly_between_full_and_fifty(float shown, bool paid)
    {
        using var world = Collection();
        var task = Task("t_pair");
        // Progress is set by hand, which lets the cases test the limits without any finds. A
        // little under full is enough, since 0.995 pays and 0.99 does not, while 50 is already too
        // much.
        task.pro = shown;
        var before = GameData.Ins!.TotalDiamond;
        var fins = 0;
        EventManage.TujianTaskFin.Register((_, _) => fins++);
        var tips = Tips();
        try { Assert.Equal(paid, TujianTaskDataSet.Claim(task, shown, "shown text", null)); }
        finally { CommonTip.Shown -= tips.Add; }

        var lists = DataStorage.Ins!.GetTuJianTaskDatasbyType();
        Assert.Equal(paid, lists[true].Contains(task));
        // An unpaid task stays in the open list even at a progress of 100: the lists are not
        // sorted anew from the number, only a successful claim moves a task.
        Assert.Equal(!paid, lists[false].Contains(task));
        Assert.Equal(before + (paid ? 10 : 0), GameData.Ins.TotalDiamond);
        Assert.Equal(paid ? ["shown text"] : [], tips);
        Assert.Equal(paid ? 1 : 0, fins);
        // A claim marks the task by adding 100 to its progress, so 49.9 becomes 149.9. That lies
        // above the limit of 50, which is what refuses a second claim.
        Assert.Equal(paid ? shown + 100 : shown, task.pro, 4);
    }

    [Fact]
    public void A_claim_goes_to_disk_with_its_reward_at_once_and_is_never_paid_twice()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        // Two finds of fish_a and one of fish_b are exactly the three steps of t_pair, so progress
        // is 1 and the claim writes 101.
        s.AddTujianTimesByName("fish_a");
        s.AddTujianTimesByName("fish_a");
        s.AddTujianTimesByName("fish_b");
        var task = Task("t_pair");
        var before = GameData.Ins!.TotalDiamond;

        Assert.True(TujianTaskDataSet.Claim(task, task.pro, "r", null));
        // Both the claimed mark and the diamonds were written by the claim itself, not by a later save.
        Assert.True(float.Parse(world.OnDisk("t_pair")!, CultureInfo.InvariantCulture) > 99.99f);
        Assert.Contains($"\"TotalDiamond\":{before + 10}", world.OnDisk(GameData.StoreKey));
        // The progress passed in is now 101, outside the claimable range, so nothing is paid.
        Assert.False(TujianTaskDataSet.Claim(task, task.pro, "r", null));

        // Restart replaces the stored objects, so the task and the data are fetched again below
        // instead of reusing task and s.
        world.Restart();
        var again = Task("t_pair");
        // A claimed task comes back as exactly 100, not as the 101 it had before the restart.
        Assert.Equal(100f, again.pro);
        Assert.Contains(again, DataStorage.Ins!.GetTuJianTaskDatasbyType()[true]);
        Assert.Equal(before + 10, GameData.Ins!.TotalDiamond);
        // Later finds of its entries step nothing.
        DataStorage.Ins.AddTujianTimesByName("fish_b");
        Assert.Equal(100f, again.pro);
    }

    /// <summary>
    /// Columns are reward type, reward content, range and expected effect. Diamonds, coins, love
    /// and daily business are paid in whole units with the fraction dropped, so 2.9 gives 2 and 1.9
    /// gives 1; the buffs keep their fraction. An empty effect marks a type or content that pays
    /// nothing, though the claim itself still succeeds.
    /// </summary>
    public static TheoryData<int, int, float, string> Rewards => new()
    {
        { 3, 2, 2.9f, "diamond+2" },
        { 3, 0, 150.7f, "coin+150" },
        { 3, 1, 20.5f, "love+20" },
        { 3, 7, 5f, "" },
        { 2, 3, 0.1f, "coinbuff3+0.1" },
        { 2, 9, 0.1f, "" },
        { 4, 0, 0.05f, "lovebuff+0.05" },
        { 5, 0, -0.05f, "cd-0.05" },
        { 6, 0, 1.9f, "business+1" },
        { 7, 0, 0.1f, "double+0.1" },
        { 8, 0, 0.1f, "box+0.1" },
        { 9, 0, 5f, "" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Each_reward_kind_pays_what_it_names_and_nothing_else(int type, int what, float range, string effect)
    {
        using var world = Collection("[" + TaskRow(1, "t", "1_1", type, what, range) + "]");
        var s = DataStorage.Ins!;
        var g = GameData.Ins!;
        // Joins the totals and buffs that rewards can touch into one string, so that "nothing
        // changed" is a single comparison.
        string Snapshot() => string.Join(";", g.TotalCoin, g.TotalLove, g.TotalDiamond, string.Join(",", s.CoinAddBuff),
            s.LoveAddBuff, s.TreasureBoxCD, s.DailyBusinessTimes, s.DoubleLovePer, s.LoveTreasureBoxReward);
        // Totals are compared with their values before the claim, because a new world need not
        // start at zero.
        var (coin, love, diamond, business) = (g.TotalCoin, g.TotalLove, g.TotalDiamond, s.DailyBusinessTimes);
        var before = Snapshot();
        var task = Task("t");
        task.pro = 1;

        Assert.True(TujianTaskDataSet.Claim(task, 1, "r", null));

        switch (effect)
        {
            case "": Assert.Equal(before, Snapshot()); break;
            case "diamond+2": Assert.Equal(diamond + 2, g.TotalDiamond); break;
            case "coin+150": Assert.Equal(coin + 150, g.TotalCoin); break;
            case "love+20": Assert.Equal(love + 20, g.TotalLove); break;
            // The reward content picks the slot: content 3 raises only the fourth of the eight
            // coin buffs.
            case "coinbuff3+0.1": Assert.Equal([0, 0, 0, 0.1f, 0, 0, 0, 0], s.CoinAddBuff); break;
            case "lovebuff+0.05": Assert.Equal(0.05f, s.LoveAddBuff); break;
            case "cd-0.05": Assert.Equal(-0.05f, s.TreasureBoxCD); break;
            case "business+1": Assert.Equal(business + 1, s.DailyBusinessTimes); break;
            case "double+0.1": Assert.Equal(0.1f, s.DoubleLovePer); break;
            case "box+0.1": Assert.Equal(0.1f, s.LoveTreasureBoxReward); break;
        }
        // The switch has no default, so a new effect string in Rewards needs a case of its own.
        // This line only asks that something in the snapshot moved.
        if (effect.Length > 0) Assert.NotEqual(before, Snapshot());
    }

    [Fact]
    public void An_animal_reward_closes_the_collection_and_brings_the_rare_animal()
    {
        using var world = Collection("[" + TaskRow(1, "t_animal", "1_1", 1, 1045, 1) + "," + TaskRow(2, "t_none", "1_1", 1, 77, 1) + "]");
        // Rare animals are kept under the key -1. The reward content is the AnimalID, here 1045,
        // and Single demands that the world has it exactly once.
        var rare = LandMod.Ins!.animalData[-1].Single(a => a.Data.AnimalID == 1045);
        var amount = rare.Amount;
        var d = Open(world);
        var task = Task("t_animal");
        task.pro = 1;

        // The open dialog is handed to Claim so that it can be closed; the steps after it let the
        // closing and the animal's arrival happen.
        Assert.True(TujianTaskDataSet.Claim(task, 1, "r", d));
        world.Step(2);
        Assert.Empty(GameWorld.OnMenu<IllustrationDialog>());
        Assert.Equal(amount + 1, rare.Amount);

        // A table naming no rare animal is a logged content fault; the claim still stands.
        var none = Task("t_none");
        none.pro = 1;
        Assert.True(TujianTaskDataSet.Claim(none, 1, "r", null));
        Assert.Contains(world.Errors, e => e.Contains("no rare animal 77"));
    }

    [Theory]
    [InlineData(3, 0, 150.7f, "Reward (coins  × 150 )")]
    [InlineData(3, 2, 12000f, "Reward (coins  × 12.00a )")]
    [InlineData(4, 0, 0.05f, "Reward (coins)")]
    public void A_currency_reward_text_carries_its_whole_amount(int type, int what, float range, string shown)
    {
        using var world = Collection();
        GameWorld.UseLanguage(VeyPlugin.Localization.LanguageEnum.en);
        // The row's reward key is r_t; it is swapped for Achievement_1, a key with a text to fill
        // in. The amount loses its fraction (150.7 shows 150), thousands are shortened (12000
        // shows 12.00a), and a buff shows no amount.
        var config = new TuJianTaskConfig(JObject.Parse(TaskRow(1, "t", "1_1", type, what, range).Replace("r_t", "Achievement_1"))!);
        Assert.Equal(shown, TujianTaskDataSet.RewardText(config));
    }

    // ----- the screen -----

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(16, 16, 1)]
    [InlineData(17, 1, 2)]
    [InlineData(33, 1, 3)]
    public void Entries_fill_pages_of_sixteen_with_the_last_padded(int entries, int onLastPage, int pages)
    {
        // The entries are built directly from JSON and cut without a world. 17 of them make two
        // pages, the second with one entry and fifteen nulls, while an empty list still gives one
        // page of nulls.
        var list = Enumerable.Range(0, entries).Select(i =>
            new TuJianData(0, 0, false, new TuJianConfig(JObject.Parse($"{{\"No\":{30001 + i},\"Rarity\":1,\"Name\":\"f{i}\",\"Intro\":\"\"}}")!))).ToList();
        var cut = IllustrationDialog.Pages(list);
        Assert.Equal(pages, cut.Count);
        Assert.All(cut, p => Assert.Equal(16, p.Count));
        Assert.Equal(onLastPage, cut[^1].Count(e => e is not null));
        // OfType drops the null padding, so this proves that no entry is lost, doubled or moved.
        Assert.Equal(list, cut.SelectMany(p => p).OfType<TuJianData>());
    }

    [Theory]
    [InlineData(0, false, true, "ILLUSTRATIONDIALOG_ONTOGGLECLICK")]
    [InlineData(1, false, true, "ILLUSTRATIONDIALOG_ONTOGGLECLICK")]
    [InlineData(2, true, false, "ILLUSTRATIONDIALOG_ONTOGGLECLICK_1")]
    [InlineData(0, true, false, null)]
    [InlineData(2, false, true, null)]
    [InlineData(3, false, false, null)]
    [InlineData(5, false, false, null)]
    public void Pages_stay_locked_until_their_lands_have_grown(int type, bool fruit, bool insects, string? lockedKey)
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        // Fruit and vegetables (types 0 and 1) both depend on CanShowFruit, insects (type 2) on
        // CanShowkunchong. Types 3 and 5 open with both flags off.
        s.CanShowFruit = fruit;
        s.CanShowkunchong = insects;
        var d = Open(world);
        d.OnToggleClick(type);
        Assert.Equal(lockedKey is not null, d.gtip.ActiveSelf);
        // The lock notice and the book exclude each other: exactly one of them is active.
        Assert.Equal(lockedKey is null, d.tujian.ActiveSelf);
        if (lockedKey is not null) Assert.Equal(LocalizedUtil.T(lockedKey), d.tip.Content);
    }

    [Fact]
    public void The_main_board_button_opens_the_collection_and_its_close_returns_to_the_board()
    {
        using var world = Shell.BoardWorld.Open();
        Shell.BoardWorld.Board.OnIllustratedHandbookBtnClick();
        world.Step(2);
        var d = GameWorld.Shown<IllustrationDialog>();
        // Type 3, the fish, is the page shown when the dialog opens.
        Assert.Equal(3, d.shownType);
        d.Back();
        world.Step(2);
        Assert.Empty(GameWorld.OnMenu<IllustrationDialog>());
        Assert.NotNull(MainBoard.Ins);
    }

    [Fact]
    public void The_screen_opens_on_the_fish_page_with_found_and_unknown_slots_and_the_camera_held()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        s.AddTujianTimesByName("fish_b");
        s.AddTujianTimesByName("alga_a");
        var d = Open(world);
        Assert.Equal(3, d.shownType);
        // The fallback after ?? lets this check hold when there is no camera controller, and so
        // does the one after Back.
        Assert.False(CameraController.Ins?.Enabled ?? false);
        var page = Assert.Single(d.pages);
        var slots = d.simpleScroller.VisibleHolders[0].Root.SceneObject.GetComponent<IconsCell>()!.slots;
        // Each page has sixteen slots, but only those with an entry are active, here the six fish.
        // They follow the table order, so slot 0 is fish_a, not found, and slot 1 is fish_b,
        // found.
        Assert.Equal(6, slots.Count(x => x.SceneObject.ActiveSelf));
        var (unknown, found) = (slots[0], slots[1]);
        Assert.Equal((IconInfoSet.UnknownPlate, "", false), (unknown.buttom.Color, unknown.objName.Content, unknown.redPoint.ActiveSelf));
        Assert.Equal((IconInfoSet.FoundPlate, LocalizedUtil.T("fish_b"), true), (found.buttom.Color, found.objName.Content, found.redPoint.ActiveSelf));
        Assert.NotSame(unknown.photo.Sprite, found.photo.Sprite);
        Assert.NotNull(found.photo.Sprite);
        // Red points: fish and algae, nothing else.
        Assert.Equal([false, false, false, true, true, false], d.redpoints.Select(r => r.ActiveSelf));

        d.Back();
        world.Step(2);
        Assert.True(CameraController.Ins?.Enabled ?? true);
        Assert.Empty(GameWorld.OnMenu<IllustrationDialog>());
    }

    [Fact]
    public void Opening_a_found_entry_clears_its_new_mark_once_and_an_unknown_one_opens_nothing()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        s.AddTujianTimesByName("fish_r1");
        s.AddTujianTimesByName("fish_b");
        var d = Open(world);
        // Slot 0 is the unknown fish_a, slot 1 is fish_b of rarity 4 and slot 2 is fish_r1 of
        // rarity 5.
        var slots = d.simpleScroller.VisibleHolders[0].Root.SceneObject.GetComponent<IconsCell>()!.slots;
        var changed = 0;
        EventManage.tujianbiaoqianhongdian.Register((_, _) => changed++);

        slots[0].OnButtonClick();
        world.Step(2);
        Assert.Empty(GameWorld.OnMenu<IconDialog>());

        slots[2].OnButtonClick();
        world.Step(2);
        var detail = GameWorld.Shown<IconDialog>();
        // Two new fish set the counter to 2; opening fish_r1 lowers it to 1, raises the event once
        // and takes away the entry's new mark.
        Assert.Equal((1, 1, false), (s.redpointyulei, changed, Entry("fish_r1").isNew));
        // One star is active per degree of rarity, so five here and four for fish_b further down.
        // Only fish_r1 shines.
        Assert.Equal(5, detail.xiyoudu.Children().Count(c => c.SceneObject.ActiveSelf));
        Assert.True(detail.shine.ActiveSelf);
        Assert.Equal((LocalizedUtil.T("ICONDIALOG_ONUISHOW_3"), "1"), (detail.title.Content, detail.times.Content));
        Assert.Same(slots[2].photo.Sprite, detail.photo.Sprite);
        detail.Back();
        world.Step(2);
        // Another new fish keeps the tab's red point.
        Assert.True(d.redpoints[3].ActiveSelf);

        slots[2].OnButtonClick();
        world.Step(2);
        // Opening the same entry again must neither lower the counter nor raise the event, as its
        // mark is already gone.
        Assert.Equal((1, 1), (s.redpointyulei, changed));
        GameWorld.Shown<IconDialog>().Back();
        slots[1].OnButtonClick();
        world.Step(2);
        var plain = GameWorld.Shown<IconDialog>();
        Assert.Equal(4, plain.xiyoudu.Children().Count(c => c.SceneObject.ActiveSelf));
        Assert.False(plain.shine.ActiveSelf);
        Assert.Equal((0, 2), (s.redpointyulei, changed));
        Assert.True(d.redpoints.All(r => !r.ActiveSelf));
    }

    [Fact]
    public void The_task_panel_fills_once_sorted_switches_tabs_and_drops_a_claimed_task()
    {
        using var world = Collection();
        var s = DataStorage.Ins!;
        s.AddTujianTimesByName("fish_r1");
        s.AddTujianTimesByName("fruit_a");
        s.RedPoint4TujianIn = true;
        var d = Open(world);
        Assert.True(d.redPoint.ActiveSelf);
        // Reads the task names from the rows on screen from top to bottom, so the checks below
        // cover order as well as content.
        string[] Shown() => Enumerable.Range(0, d.taskSimpleScroller.ShownRows)
            .Select(i => d.taskSimpleScroller.RowAt(i)!.tuJianTaskData!.taskConfig.Name).ToArray();

        d.AchievementBtnClick();
        Assert.False(s.RedPoint4TujianIn || d.redPoint.ActiveSelf);
        Assert.Equal((-1, false), (d.state, d.flag));
        Assert.True(d.pannel2.ActiveSelf && !d.pannel1.ActiveSelf && d.back.SceneObject.ActiveSelf && !d.task.SceneObject.ActiveSelf);
        // Sorted by progress, highest first: t_fruit is full, t_rare stands at 1/3 and t_pair at
        // 0.
        Assert.Equal(["t_fruit", "t_rare", "t_pair"], Shown());

        // Back and forth again: the list is not refilled from the store.
        s.AddTujianTimesByName("fish_a");
        s.AddTujianTimesByName("fish_a");
        d.AchievementBtnClick();
        // Each click flips between the book and the tasks, so two clicks lead back to the task
        // panel.
        d.AchievementBtnClick();
        // t_pair now stands at 2/3 and would come before t_rare in a fresh sort, so the unchanged
        // order shows that the rows were kept.
        Assert.Equal(["t_fruit", "t_rare", "t_pair"], Shown());

        // The claimed tab turns on only through its toggle.
        d.OnTaskToggleClick(2);
        Assert.True(d.weiwanc);
        var fruitRow = d.taskSimpleScroller.RowAt(0)!;
        fruitRow.OnButtonGetClick();
        // The claim does refill the list: t_fruit is gone and t_pair, at 2/3, has moved ahead of
        // t_rare.
        Assert.Equal(["t_pair", "t_rare"], Shown());

        d.tFin.IsOn = true;
        Assert.False(d.weiwanc);
        Assert.Equal(["t_fruit"], Shown());
        var claimed = d.taskSimpleScroller.RowAt(0)!;
        Assert.True(claimed.fin.ActiveSelf);
        Assert.Equal(0.7f, claimed.Name.Color.A, 3);
        Assert.Equal(-1f, d.top.LocalScale.X);
        // Alpha is set to 1 before comparing, so only the colour of the text is checked.
        Assert.Equal(IllustrationDialog.GreyText, d.TEunfin.Color with { A = 1 });
        claimed.OnButtonGetClick();
        // 101 is the full progress of 1 plus the claim mark of 100; a second click on the claimed
        // row must not add another 100.
        Assert.Equal(101f, Task("t_fruit").pro);

        d.tUnFin.IsOn = true;
        Assert.True(d.weiwanc);
        Assert.Equal(["t_pair", "t_rare"], Shown());
        Assert.Equal(1f, d.top.LocalScale.X);
    }
}

static class TransformChildren
{
    /// <summary>
    /// Yields the direct children in order and reads ChildCount anew at each step. The sequence is
    /// lazy, so the hierarchy should not change while a caller walks it.
    /// </summary>
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }
}
