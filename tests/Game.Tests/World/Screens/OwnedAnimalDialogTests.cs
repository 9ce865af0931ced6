/*
 * Plays the owned-animal screens through a headless GameWorld and checks both what they show and
 * what they change. Most tests start from Park, add records with Own, open a dialog through its
 * static Show and step the world before looking it up. The dialogs share the singletons for coins,
 * lands, animals and the menu, so each test builds and disposes its own world. Toasts are
 * collected through CommonTip.Shown, and saved values are read back from the preferences file.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using VeyUI;

namespace Game.Tests.World.Screens;

/// <summary>The owned-animal list, the replacement chain and the naming dialogs on the root stack of a headless game.</summary>
public class OwnedAnimalDialogTests
{
    const int Rabbit = 1001, Other = 1006;

    /// <summary>
    /// Single throws when an id is missing or appears in two lands, so a change in the animal data
    /// shows up here first.
    /// </summary>
    static AnimalInfo KindOf(int animalId) => LandMod.Ins!.LandInfos.Values.SelectMany(l => l.AnimalInfos).Single(a => a.Data.AnimalID == animalId);

    /// <summary>A park past the tutorial with the first three lands open and plenty of coins.</summary>
    static GameWorld Park()
    {
        // A caller's using takes hold only once Park has returned, so a failure during the setup
        // has to dispose the world here.
        var world = new GameWorld();
        try
        {
            GameData.IsGuideDone = true;
            GameData.Ins!.ChangeCoin(1_000_000_000);
            // Coins come first because unlocking has to be affordable. A refused unlock fails the
            // setup at once instead of leaving a test with too few lands.
            for (var id = 0; id < 3; id++)
                if (!LandMod.Ins!.LandInfos[id].IsUnlock) Assert.Equal(OperateState.CanDo, LandMod.Ins.LandInfos[id].Unlock());
            // Clears whatever pages the setup has left open, so that a test finds only the dialogs
            // it opens itself.
            CloseAll();
            world.Step();
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    static void CloseAll()
    {
        while (ModMenu.Ins!.Pages.Count > 0) ModMenu.Ins.Back(true);
    }

    /// <summary>A record of the kind as a purchase makes it, its count raised.</summary>
    static OwnAnimalInfo Own(int animalId, string? name = null, float likability = 0, float playLeft = 0)
    {
        // The list of records and the kind's Amount are two separate tallies, and this helper
        // raises both. The replacement test compares them afterwards, so neither may be left out.
        // Without a name the record keeps the one it was generated with.
        var kind = KindOf(animalId);
        var own = ModAnimals.Ins!.GenOwnAnimalInfo(kind);
        own.likability = likability;
        own.play_left_time = playLeft;
        if (name is not null) own.animal_name = name;
        ModAnimals.Ins.AddOwnAnimalList(own);
        kind.Amount += 1;
        return own;
    }

    /// <summary>
    /// Inactive buttons are searched too, and the name must be unique below the screen or Single
    /// throws. Pressing the button also proves that it is wired to its handler, which a direct call
    /// to the handler would not.
    /// </summary>
    static void Press(Component screen, string button) =>
        screen.SceneObject.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == button).Press();

    /// <summary>
    /// Collects toasts from this call onwards, so call it after the setup and before the action
    /// under test.
    /// </summary>
    static List<string> WatchTips()
    {
        var tips = new List<string>();
        CommonTip.Shown += tips.Add;
        return tips;
    }

    static string T(string key, params object?[] args) => LocalizedUtil.T(key, args);

    /// <summary>
    /// A fresh store reads the file again, so the answer is what was written and not what the
    /// running game holds in memory. A key that is absent gives null.
    /// </summary>
    static string? PlainOnDisk(GameWorld world, string key)
    {
        var store = new PrefsStore(world.PrefsFile);
        return store.HasKey(key) ? store.GetString(key) : null;
    }

    /// <summary>The name of the record as written to disk.</summary>
    static string StoredName(GameWorld world, OwnAnimalInfo own) =>
        ModAnimals.FromJsonStr(PlainOnDisk(world, ModAnimals.ALL_ANIMALS_LIST)!).Single(a => a.unique_id == own.unique_id).animal_name;

    [Fact]
    public void The_list_shows_every_owned_animal_playing_ones_first_and_a_tap_closes_it_and_opens_that_animals_board()
    {
        using var world = Park();
        // The third record is added last but is the only one with playing time left, so it must
        // come first; the other two keep the order they were added in, although the second has
        // more likability.
        var a = Own(Rabbit, "阿一", likability: 0);
        var b = Own(Other, "阿二", likability: 200);
        var c = Own(Rabbit, "阿三", playLeft: 120);
        var boards = new List<OwnAnimalInfo>();
        // The hook is static and outlives the world, hence the reset in the finally block.
        AnimalScreens.ShowBoard = boards.Add;
        try
        {
            OwnAnimalsDialog.Show();
            world.Step();
            var list = GameWorld.Shown<OwnAnimalsDialog>();
            Assert.Equal([c, a, b], list._ownAnimal);
            Assert.Same(list._ownAnimal, list._SimpleScroller.Data);
            // Sorting by item index makes the checks independent of the order in which the
            // scroller keeps its holders.
            var cells = list._SimpleScroller.VisibleHolders.OrderBy(h => h.ItemIndex)
                .Select(h => h.Root.SceneObject.GetComponent<OwnAnimalItem>()!).ToList();
            Assert.Equal(["阿三", "阿一", "阿二"], cells.Select(x => x.animalName.Content));
            Assert.Equal([true, false, false], cells.Select(x => x.playingObj.ActiveSelf));
            var bands = GlobalData.Ins!;
            // The expected buff and bar come from the game's own likability bands for 200, so
            // retuning the bands does not break the test. Likability 0 has to read 100%, meaning
            // no bonus.
            Assert.Equal($"{bands.GetCurLikabilityContent(200).buff_v}%", cells[2].buffDes.Content);
            Assert.Equal("100%", cells[1].buffDes.Content);
            Assert.Equal(bands.GetCurLikabilityPro(200), cells[2].likabilityBar.FillAmount, 4);

            cells[1].SceneObject.GetComponent<Button>()!.Press();
            world.Step();
            Assert.Empty(GameWorld.OnMenu<OwnAnimalsDialog>());
            Assert.Same(a, Assert.Single(boards));
        }
        finally { AnimalScreens.ShowBoard = null; }
    }

    [Fact]
    public void The_list_opens_from_the_main_board_only_once_the_third_land_is_open()
    {
        // A plain world is used instead of Park, because Park would open the third land and the
        // list with it.
        using var world = new GameWorld();
        var tips = WatchTips();
        MainBoard.ShowAnimalsListDialog();
        world.Step();
        Assert.Empty(GameWorld.OnMenu<OwnAnimalsDialog>());
        Assert.Equal([T("hdjs_1")], tips);
    }

    [Fact]
    public void Choosing_in_the_first_list_marks_only_the_last_tapped_and_the_chain_goes_on_to_other_kinds()
    {
        using var world = Park();
        var tips = WatchTips();
        var same = new[] { Own(Rabbit, "一"), Own(Rabbit, "二"), Own(Rabbit, "三") };
        var other = Own(Other, "别的");
        // This second record of the other kind is there to show that the next list offers a kind
        // once, through its first record.
        Own(Other, "别的二");

        ReplacementChooseDialog.Show(Rabbit);
        world.Step();
        var first = GameWorld.Shown<ReplacementChooseDialog>();
        Assert.Equal(3, first._Scroller.ItemsCount);
        Assert.True(first.ConfirmBtn.ActiveSelf);
        Assert.False(first.ReplacementBtn.ActiveSelf);
        // Confirming with nothing chosen gives a toast and opens no second list.
        Press(first, "ConfirmBtn");
        Assert.Equal([T("REPLACEMENTCHOOSEDIALOG_ONCONFIRMBTNCLICK")], tips);
        Assert.Empty(GameWorld.OnMenu<ReplacementChooseNextDialog>());

        OwnAnimalChooseItem Cell(SimpleScroller s, int i) => s.GetHolder(i)!.Root.SceneObject.GetComponent<OwnAnimalChooseItem>()!;
        // Two taps in a row: the second must take the mark away from the first, in the records as
        // well as in the frames drawn.
        Cell(first._Scroller, 1).OnClick();
        Cell(first._Scroller, 2).OnClick();
        world.Step();
        Assert.Equal([false, false, true], first.replacement_list.Select(r => r.choosed));
        Assert.Same(same[2], first.first_choose);
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => Cell(first._Scroller, i).chooseFrame.ActiveSelf));

        Press(first, "ConfirmBtn");
        world.Step();
        var next = GameWorld.Shown<ReplacementChooseNextDialog>();
        Assert.True(GlobalData.Ins!.replacement_next);
        Assert.Same(same[2], next.first_choose);
        // One record per other kind, shown as the kind with no likability.
        var only = Assert.Single(next.replacement_list);
        Assert.Same(other, only._OwnAnimal);
        Assert.Equal(2, only.choose_stage);
        var cell = Cell(next._Scroller, 0);
        Assert.Equal(AnimalInfo.GetName(Other), cell.animalName.Content);
        Assert.Equal(0, cell.likability_bar.FillAmount);
        // A tap in the second list leaves the first list's choice alone.
        cell.OnClick();
        Assert.Same(same[2], first.first_choose);
        Assert.Same(other, next.second_choose);

        Press(next, "ReplacementBtn");
        world.Step();
        var preview = GameWorld.Shown<ReplacementDialog>();
        // The preview takes the old animal as a record but the newcomer as a kind, since the new
        // record does not exist until the purchase.
        Assert.Same(same[2], preview._info_1);
        Assert.Same(KindOf(Other), preview._new_animal);

        // Giving up closes the preview and Back closes the second list. That must also clear
        // replacement_next and leave the first list open.
        preview.OnGiveUpBtnClick();
        ModMenu.Ins!.Back(true);
        world.Step();
        Assert.False(GlobalData.Ins.replacement_next);
        Assert.Single(GameWorld.OnMenu<ReplacementChooseDialog>());
    }

    [Fact]
    public void The_preview_shows_the_newcomer_under_the_old_name_with_half_the_likability()
    {
        using var world = Park();
        var old = Own(Rabbit, "团团", likability: 80);
        var other = Own(Other);
        ReplacementDialog.Show(old, other);
        world.Step();
        var d = GameWorld.Shown<ReplacementDialog>();
        Assert.Equal("团团", d.before_text.Content);
        Assert.Equal("团团", d.after_text.Content);
        // Likability 80 is halved to 40 for the newcomer. The bars are compared through the same
        // fill function the kit offers, so the inequality below is needed to rule out one that
        // gives both values the same fill.
        Assert.Equal(ScreenKit.LikabilityFill(80), d.before_bar.FillAmount, 4);
        Assert.Equal(ScreenKit.LikabilityFill(40), d.after_bar.FillAmount, 4);
        Assert.NotEqual(d.before_bar.FillAmount, d.after_bar.FillAmount);
        Assert.Same(GameData.GetAnimalIcon(Other), d.after.Sprite);
    }

    /// <summary>Opens the whole chain for the old record and the other kind and returns the confirmation.</summary>
    static ReplacementDialog Chain(GameWorld world, OwnAnimalInfo old, OwnAnimalInfo other)
    {
        // Opens the three dialogs directly, without taps, so they lie on top of each other as in
        // play. A successful replacement then has the whole chain to close, not just the preview.
        ReplacementChooseDialog.Show(old.animal_id);
        world.Step();
        ReplacementChooseNextDialog.Show(old);
        world.Step();
        ReplacementDialog.Show(old, other);
        world.Step();
        return GameWorld.Shown<ReplacementDialog>();
    }

    [Theory]
    // coins short of the price (0: exactly the price), replaced
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_replacement_buys_first_and_removes_the_old_animal_only_when_the_purchase_can_go_through(int shortBy, bool replaced)
    {
        using var world = Park();
        var keep = Own(Rabbit, "留下");
        var old = Own(Rabbit, "团团", likability: 80);
        var other = Own(Other, "别的");
        var price = LandMod.Ins!.AnimalCost;
        // ChangeCoin takes a difference, so subtracting the present total sets an exact balance:
        // the price itself for 0, one coin less for 1.
        GameData.Ins!.ChangeCoin(price - shortBy - GameData.Ins.TotalCoin);
        var tips = WatchTips();
        var d = Chain(world, old, other);

        d.OnConfirmBtnClick();
        world.Step(2);

        var animals = ModAnimals.Ins!;
        if (!replaced)
        {
            // A refusal leaves everything as it was: records and their order, both counts, the
            // coins and the open preview.
            Assert.Equal([T("UI_ANIMALITEM_BUYCLICK_1")], tips);
            Assert.Equal([keep, old, other], animals.own_animals);
            Assert.Equal(2, KindOf(Rabbit).Amount);
            Assert.Equal(1, KindOf(Other).Amount);
            Assert.Equal(price - 1, GameData.Ins.TotalCoin);
            Assert.Same(d, GameWorld.Shown<ReplacementDialog>());
            return;
        }
        Assert.Equal(0, ModMenu.Ins!.Pages.Sum(p => p.Count));
        Assert.Equal(0, GameData.Ins.TotalCoin);
        Assert.Contains(T("REPLACEMENTDIALOG_BUYCLICK"), tips);
        Assert.DoesNotContain(old, animals.own_animals);
        // The new record is appended, so it is the last one. Three records remain: three at the
        // start, one removed, one added.
        var created = animals.own_animals[^1];
        Assert.Equal(3, animals.own_animals.Count);
        Assert.Equal(Other, created.animal_id);
        Assert.Equal("团团", created.animal_name);
        // The new animal gets half of the old one's 80. The other rabbit keeps its 0 and stays in
        // the list, which shows that the removal goes by record and not by kind.
        Assert.Equal(40, created.likability);
        Assert.Equal(0, keep.likability);
        Assert.Equal(1, KindOf(Rabbit).Amount);
        Assert.Equal(2, KindOf(Other).Amount);
        Assert.False(GlobalData.Ins!.replacement_next);
        // Cost and effect went to disk together, without waiting for the save cycle.
        var stored = PlainOnDisk(world, ModAnimals.ALL_ANIMALS_LIST)!;
        // The comma after the id keeps a short id from matching the start of a longer one, such as
        // 1 in 12.
        Assert.Contains($"\"unique_id\":{created.unique_id},", stored);
        Assert.DoesNotContain($"\"unique_id\":{old.unique_id},", stored);
        Assert.Contains("\"TotalCoin\":\"0\"", world.OnDisk("DataJson"));
    }

    [Fact]
    public void Coins_spent_while_the_video_plays_stop_the_replacement_before_anything_leaves()
    {
        using var world = Park();
        var old = Own(Rabbit, "团团", likability: 80);
        var other = Own(Other);
        var d = Chain(world, old, other);
        // The chain was opened with plenty of coins and the balance is emptied only now. Replace
        // is called directly, so it has to check the price again by itself.
        GameData.Ins!.ChangeCoin(-GameData.Ins.TotalCoin);
        var tips = WatchTips();

        d.Replace();

        Assert.Equal([T("UI_ANIMALITEM_BUYCLICK_1")], tips);
        Assert.Equal([old, other], ModAnimals.Ins!.own_animals);
        Assert.Equal(80, old.likability);
        Assert.Same(d, GameWorld.Shown<ReplacementDialog>());
    }

    /// <summary>
    /// Five characters pass and six are refused as too long. Listed words and characters that
    /// cannot be drawn share the other toast. An empty entry is accepted and keeps the old name.
    /// </summary>
    [Theory]
    // typed, accepted, toast when refused
    [InlineData("", true, null)]
    [InlineData("小白", true, null)]
    [InlineData("abcde", true, null)]
    [InlineData("abcdef", false, "mingziguochang")]
    [InlineData("shit", false, "baohanweiguizifu")]
    // characters no face draws would show blank over the animal
    [InlineData("🐼", false, "baohanweiguizifu")]
    [InlineData("Mo😀", false, "baohanweiguizifu")]
    [InlineData("שלום", false, "baohanweiguizifu")]
    public void Naming_after_a_purchase_takes_up_to_five_clean_characters_and_stores_the_name_at_once(string typed, bool accepted, string? toast)
    {
        using var world = Park();
        world.Run(0.5); // the word list loads in the background
        var own = Own(Rabbit, "旧名");
        var tips = WatchTips();
        ModifyNameDialog.Show(KindOf(Rabbit), false, own, 0);
        world.Step();
        var d = GameWorld.Shown<ModifyNameDialog>();
        world.Run(0.4);
        // With a delay of 0 the panel has finished its slide after 0.4 seconds and rests at y = 0.
        Assert.Equal(0, d.content.AnchoredPosition.Y, 3);
        d._InputField.Content = typed;

        Press(d, "ConfirmBtn");
        world.Run(0.5);

        if (!accepted)
        {
            Assert.Equal([T(toast!)], tips);
            Assert.Same(d, GameWorld.Shown<ModifyNameDialog>());
            Assert.Equal("旧名", own.animal_name);
            return;
        }
        Assert.Empty(tips);
        Assert.Empty(GameWorld.OnMenu<ModifyNameDialog>());
        var name = typed.Length == 0 ? "旧名" : typed;
        Assert.Equal(name, own.animal_name);
        Assert.False(MainBoard.IsHideUI);
        // The file is checked only for a typed name, as an empty entry changes nothing that would
        // need saving.
        if (typed.Length > 0) Assert.Equal(name, StoredName(world, own));
    }

    [Fact]
    public void The_first_animal_of_a_kind_is_summed_up_after_its_naming_and_the_panel_slides_in_after_its_delay()
    {
        using var world = Park();
        var own = Own(Rabbit, "旧名");
        // The flag true marks the first animal of its kind and the 3 is the delay in seconds.
        // After 2.5 seconds the panel must still wait at MoveY; one second later it has arrived at
        // 0.
        ModifyNameDialog.Show(KindOf(Rabbit), true, own, 3);
        world.Step();
        var d = GameWorld.Shown<ModifyNameDialog>();
        world.Run(2.5);
        Assert.Equal(ModifyNameDialog.MoveY, d.content.AnchoredPosition.Y, 3);
        world.Run(1);
        Assert.Equal(0, d.content.AnchoredPosition.Y, 3);
        d._InputField.Content = "新名";
        d.OnConfirmBtnClick();
        // The second confirm arrives while the first is still being carried out; the naming dialog
        // must still go away and the summary appear.
        d.OnConfirmBtnClick();
        world.Run(0.5);
        Assert.Empty(GameWorld.OnMenu<ModifyNameDialog>());
        Assert.Equal(KindOf(Rabbit).Name, GameWorld.Shown<EarningUpDialog>().Info!.Name);
    }

    [Theory]
    [InlineData("abcde", true)]
    [InlineData("abcdef", false)]
    public void Renaming_from_the_board_checks_the_name_then_applies_it_after_the_video(string typed, bool accepted)
    {
        using var world = Park();
        var own = Own(Rabbit, "旧名");
        var tips = WatchTips();
        ModifyNamePlayModeDialog.Show(own);
        // No step is run after Show, so the panel is caught at its lower position before the slide
        // begins. It needs no more than 0.3 seconds to reach the normal one.
        var d = GameWorld.Shown<ModifyNamePlayModeDialog>();
        Assert.Equal(T("MODIFYNAMEPLAYMODEDIALOG_ONUISHOW", "旧名"), d.namingDesText.Content);
        Assert.Equal(ModifyNamePlayModeDialog.lower_pos_y, d.content_block.AnchoredPosition.Y, 3);
        world.Run(0.3);
        Assert.Equal(ModifyNamePlayModeDialog.normal_pos_y, d.content_block.AnchoredPosition.Y, 3);
        d._InputField.Content = typed;
        Press(d, "ConfirmBtn");
        // The result is read only after two steps, because the new name is applied after the video
        // and not within the press itself.
        world.Step(2);
        if (accepted)
        {
            Assert.Equal(typed, own.animal_name);
            Assert.Empty(GameWorld.OnMenu<ModifyNamePlayModeDialog>());
            Assert.Equal(typed, StoredName(world, own));
        }
        else
        {
            Assert.Equal([T("mingziguochang")], tips);
            Assert.Equal("旧名", own.animal_name);
            Assert.Same(d, GameWorld.Shown<ModifyNamePlayModeDialog>());
        }
    }

    [Fact]
    public void The_unused_naming_dialog_applies_nothing()
    {
        using var world = Park();
        var own = Own(Rabbit, "旧名");
        // This dialog is given a kind and no record. It keeps the typed text in input_str and
        // closes, and the animal's name stays as it was.
        ChangeNameDialog.Show(false, KindOf(Rabbit));
        world.Step();
        var d = GameWorld.Shown<ChangeNameDialog>();
        d._InputField.Content = "新名";
        Press(d, "ConfirmBtn");
        world.Step();
        Assert.Empty(GameWorld.OnMenu<ChangeNameDialog>());
        Assert.Equal("新名", d.input_str);
        Assert.Equal("旧名", own.animal_name);
    }
}
