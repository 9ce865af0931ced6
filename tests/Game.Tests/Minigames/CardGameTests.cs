/*
 * Plays the card game without drawing it: Open shows the dialog, tests tap by calling a card's
 * click handler, and the world is stepped frame by frame so that turns and delays complete. An
 * index i addresses a place on the board: childT[i] is the card there and paimian[i] its face id,
 * which in turn indexes the pictures in main. The board's gameState is 1 while prize cards can be
 * picked, 2 after a time-out and 3 once a prize is paid. The last tests call the prize draw, the
 * payment and the choice of faces directly.
 */
using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.Minigames;

/// <summary>The card game played headless at 0.1 s a frame: the clock, pairs, the win, the prizes and closing.</summary>
public class CardGameTests
{
    /// <summary>
    /// FirstFanpai is set before Show because it decides whether the help tip opens. The 30 frames
    /// give the opening 3 s before the board is handed to the test.
    /// </summary>
    static (FanPaiGameDialog screen, CardsController board) Open(GameWorld world, bool firstTime = false)
    {
        DataStorage.Ins!.FirstFanpai = firstTime;
        FanPaiGameDialog.Show();
        world.Step(30);
        var screen = GameWorld.Shown<FanPaiGameDialog>();
        return (screen, screen.board);
    }

    static Card CardAt(CardsController board, int i) => board.childT[i].SceneObject.GetComponent<Card>()!;

    /// <summary>
    /// Calls the click handler directly, with no hit testing, so a tap also reaches a card that is
    /// covered or already turned. Whether it has an effect is then up to the game's own state.
    /// </summary>
    static void Tap(CardsController board, int i) => CardAt(board, i).OnPointerClick(null!);

    /// <summary>The two card places that hold face id <paramref name="face"/>.</summary>
    static (int a, int b) Pair(CardsController board, int face)
    {
        // Relies on the face having been dealt twice; with fewer cards the indexing below throws.
        var at = Enumerable.Range(0, board.num).Where(i => board.paimian[i] == face).ToArray();
        return (at[0], at[1]);
    }

    static int OtherFace(CardsController board, int i) => Enumerable.Range(0, board.num).First(j => board.paimian[j] != board.paimian[i]);

    /// <summary>Finds every pair, waiting 0.4 s (a turn) after each card.</summary>
    static void PlayAllPairs(GameWorld world, CardsController board)
    {
        // Eight pairs at 0.8 s each take 6.4 s, well within the 30 s clock.
        for (var face = 0; face < 8; face++)
        {
            var (a, b) = Pair(board, face);
            Tap(board, a);
            world.Step(4);
            Tap(board, b);
            world.Step(4);
        }
    }

    [Fact]
    public void The_board_deals_eight_distinct_faces_twice_in_a_centred_grid()
    {
        using var world = new GameWorld();
        var (_, board) = Open(world);
        Assert.Equal(16, board.num);
        // Two cards for each of eight ids account for all 16 places, so no other id can be on the
        // board.
        Assert.All(Enumerable.Range(0, 8), f => Assert.Equal(2, board.paimian.Count(p => p == f)));
        Assert.Equal(8, board.main.Where(s => s is not null).Distinct().Count());
        // Each card shows the picture of its id; the grid sits on the board's centre.
        for (var i = 0; i < 16; i++)
        {
            Assert.Equal(board.paimian[i], CardAt(board, i).id);
            Assert.Same(board.main[board.paimian[i]], board.childT[i].GetChild(0).SceneObject.GetComponent<AnimalPark.Engine.UI.Image>()!.Sprite);
            Assert.Equal(board.DealPosition(i), board.childT[i].LocalPosition);
        }
        // Places 0 and 15 are opposite corners, so their positions cancel out only when the grid
        // is centred on the origin.
        Assert.Equal(Vector3.Zero, board.DealPosition(0) + board.DealPosition(15));
        Assert.True(board.DealPosition(0).Y > 0 && board.DealPosition(0).X < 0, "card 0 is not top left");
    }

    [Fact]
    public void The_clock_waits_for_the_first_card_holds_under_the_tip_and_times_out_after_30_seconds()
    {
        using var world = new GameWorld();
        {
            var (screen, board) = Open(world);
            // Twenty seconds without a tap must cost nothing: the clock still shows the full 30 s.
            world.Run(20);
            Assert.Equal(Gamestate.Pause, screen.gamestate);
            Assert.Equal(30f, screen.time);
            var full = screen.TimePer.Rect.Width;
            // The bar starts as wide as its parent, and that width is the measure for the later
            // checks.
            Assert.Equal(((AnimalPark.Engine.UI.RectTransform)screen.TimePer.Parent!).Rect.Width, full, 1);

            Tap(board, 0);
            Assert.Equal(Gamestate.Gaming, screen.gamestate);
            world.Run(10);
            // Ten of 30 s are gone, so about 20 s and 20 / 30 = 0.667 of the bar remain. The
            // ranges leave room for a few frames.
            Assert.InRange(screen.time, 19.7f, 20.1f);
            Assert.InRange(screen.TimePer.Rect.Width, full * 0.65f, full * 0.68f);

            // The help tip stops the clock while it is open.
            screen.OnButtonTipClick();
            world.Run(5);
            var held = screen.time;
            // Five seconds pass under the tip, yet the value stays in almost the same range as
            // before it opened.
            Assert.InRange(held, 19.6f, 20.1f);
            // The same button closes the tip again, and the second that follows gives it time to
            // disappear.
            screen.OnButtonTipClick();
            world.Run(1);
            Assert.False(screen.Tip.ActiveSelf);

            // Waiting for the time that was left plus half a second passes zero even if the clock
            // resumed only when the tip had gone.
            world.Run(held + 0.5);
            Assert.Equal(Gamestate.TimeOut, screen.gamestate);
            Assert.Equal(2, board.gameState);
            // the time-out dialog opens, once
            Assert.Single(GameWorld.OnMenu<FanPaiFailDialog>());
            // No card turns after the time-out.
            var closed = Enumerable.Range(0, 16).First(i => !CardAt(board, i).isopen);
            // Card 0 is still up as the lone first card, so the tap has to go to one that is face
            // down; otherwise the check below would prove nothing.
            Tap(board, closed);
            Assert.False(CardAt(board, closed).isopen);
        }
    }

    [Fact]
    public void The_first_game_ever_opens_the_help_tip_once()
    {
        using var world = new GameWorld();
        var (screen, _) = Open(world, firstTime: true);
        Assert.True(screen.Tip.ActiveSelf);
        // Full scale shows that the tip has finished growing, not merely that it was activated.
        Assert.Equal(Vector3.One, screen.Tip.Transform.LocalScale);
        // The flag was set to true by Open, so finding it false here means the game cleared it.
        Assert.False(DataStorage.Ins!.FirstFanpai);
        screen.Back();
        // Closing takes some frames, so the old dialog gets three before the next one is opened
        // and looked up.
        world.Step(3);
        var (again, _) = Open(world);
        Assert.False(again.Tip.ActiveSelf);
    }

    [Fact]
    public void A_pair_vanishes_after_its_turn_a_mismatch_turns_back_and_a_third_card_starts_the_next_pair()
    {
        using var world = new GameWorld();
        var (_, board) = Open(world);
        var (a, b) = Pair(board, 0);
        Tap(board, a);
        Tap(board, b);
        // The match shows once the second card has turned (0.3 s), and the pair is gone 0.3 s later.
        world.Step(3);
        // The count drops from 16 to 14 as soon as the match is recognised, while both cards are
        // still on the board. A count of cards left therefore runs ahead of what is visible.
        Assert.Equal(14, board.cardleave);
        Assert.True(board.childT[a].SceneObject.ActiveSelf);
        world.Step(4);
        Assert.False(board.childT[a].SceneObject.ActiveSelf);
        Assert.False(board.childT[b].SceneObject.ActiveSelf);

        // Two different cards: both can be tapped again at once.
        var (c, _) = Pair(board, 1);
        var d = Enumerable.Range(0, 16).First(i => board.paimian[i] is not (0 or 1));
        Tap(board, c);
        Tap(board, d);
        world.Step(3);
        // isopen is cleared as soon as the mismatch is recognised, although the cards are still
        // turning back; the angle reaches 0 only after the further frames below.
        Assert.False(CardAt(board, c).isopen);
        Assert.False(CardAt(board, d).isopen);
        Assert.Equal(14, board.cardleave);
        world.Step(4);
        // Checks the end of the turn back, which the isopen flag alone does not show.
        Assert.Equal(0f, board.childT[c].LocalEulerAngles.Y, 1);

        // Three quick taps: the first two pair, the third waits as the first card of the next pair.
        var (e, f) = Pair(board, 2);
        var third = Pair(board, 3).a;
        Tap(board, e);
        Tap(board, f);
        Tap(board, third);
        world.Step(4);
        Assert.Equal(12, board.cardleave);
        // step counts the cards up in the current pair and t1 holds the first of them. The third
        // tap must not be lost or counted into the pair that is still being settled: 14 falls to
        // 12 and step stands at 1.
        Assert.Equal(1, board.step);
        Assert.Same(board.childT[third], board.t1);
        Assert.True(CardAt(board, third).isopen);
    }

    [Fact]
    public void The_win_deals_four_prize_cards_that_open_3_8_seconds_after_the_last_pair()
    {
        using var world = new GameWorld();
        var wins = 0;
        // Kept in a variable because Remove at the end needs the same delegate that was
        // registered.
        Action<ClientEvent, object[]> onWin = (_, _) => wins++;
        EventManage.FanpaiWin.Register(onWin);
        var (screen, board) = Open(world);
        // Stops one pair short of PlayAllPairs so that the frames around the final match can be
        // checked one by one.
        for (var face = 0; face < 7; face++)
        {
            var (a, b) = Pair(board, face);
            Tap(board, a);
            world.Step(4);
            Tap(board, b);
            world.Step(4);
        }
        var (l1, l2) = Pair(board, 7);
        Tap(board, l1);
        world.Step(4);
        Tap(board, l2);
        // Three frames are the 0.3 s turn of the second card, after which the match and with it
        // the win are recognised.
        world.Step(3);
        Assert.Equal(1, wins);
        Assert.Equal(Gamestate.Win, screen.gamestate);
        Assert.Equal(1, board.gameState);
        Assert.False(screen.g1.ActiveSelf);
        // The last pair stays; 0.5 s later all sixteen are back.
        Assert.True(board.childT[l1].SceneObject.ActiveSelf);
        // Six frames step past the 0.5 s delay, which is counted from the win and not from the
        // last tap.
        world.Step(6);
        Assert.All(board.childT, c => Assert.True(c.SceneObject.ActiveSelf));

        // Still busy at 3.6 s; tappable by 3.9 s, four cards in one row.
        world.Step(30);
        // Counted from the win, 6 + 30 frames make 3.6 s, and the next three make 3.9 s. The
        // opening at 3.8 s lies between the two checks, so a delay that is too short or too long
        // fails one of them.
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(CardAt(board, i).isopen));
        world.Step(3);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(CardAt(board, i).isopen));
        // The twelve cards beyond the prize cards are hidden again after all sixteen had come
        // back.
        Assert.Equal(4, board.childT.Count(c => c.SceneObject.ActiveSelf));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(100f, board.childT[i].LocalPosition.Y, 1));
        Assert.True(board.childT[0].LocalPosition.X < board.childT[3].LocalPosition.X);
        Assert.True(screen.title.ActiveSelf);
        EventManage.FanpaiWin.Remove(onWin);
    }

    [Fact]
    public void A_prize_pays_and_shows_then_only_a_video_opens_a_second_pick_and_closing_reports_it()
    {
        using var world = new GameWorld();
        var tujian = new List<object[]>();
        var scales = new List<object[]>();
        Action<ClientEvent, object[]> onTujian = (_, a) => tujian.Add(a);
        Action<ClientEvent, object[]> onScale = (_, a) => scales.Add(a);
        EventManage.LittleGame2Tujian.Register(onTujian);
        EventManage.LittleGameTimeScale.Register(onScale);
        var (screen, board) = Open(world);
        PlayAllPairs(world, board);
        // Forty frames are 4 s, which is past the 3.8 s the prize cards need before they take a
        // tap.
        world.Step(40);
        var saves = world.Lines.Count;

        Tap(board, 2);
        world.Step(8);
        Assert.Equal(3, board.gameState);
        // rewardIndex counts the picks made, not the place tapped: it is 1 after place 2 and
        // becomes 2 after place 0.
        Assert.Equal(1, board.rewardIndex);
        Assert.True(screen.GetDialog.ActiveSelf);
        Assert.Equal(Vector3.One, screen.GetDialog.Transform.LocalScale);
        Assert.True(screen.ADButton.ActiveSelf);
        Assert.StartsWith("×", screen.rewardCount.Content);
        // Exactly one of the three currency icons may show, whichever prize was drawn, since the
        // draw here is not scripted.
        Assert.Single(new[] { screen.love, screen.coin, screen.diamond }, k => k.ActiveSelf);
        // A fresh pool adds up to 0.5 + 0.24 + 0.24 + 0.02 = 1, and the prize just paid has left
        // it.
        Assert.True(board.totalper < 1f);
        // The tapped card shows the prize drawn.
        Assert.Same(screen.RewardIamge.Sprite, board.childT[2].GetChild(0).SceneObject.GetComponent<AnimalPark.Engine.UI.Image>()!.Sprite);

        // Other cards take no tap until the video has paid.
        Tap(board, 0);
        Assert.False(CardAt(board, 0).isopen);
        // Stands for a video watched to its end: it takes the board from 3 back to 1, and only
        // then does card 0 react.
        EventManage.FanpaiGetReWardAgain.Trigger();
        Assert.Equal(1, board.gameState);
        Tap(board, 0);
        world.Step(8);
        Assert.Equal(2, board.rewardIndex);
        // The button is not offered after the second pick, and gameState is not reopened, so card
        // 1 stays shut.
        Assert.False(screen.ADButton.ActiveSelf);
        Tap(board, 1);
        Assert.False(CardAt(board, 1).isopen);

        // Read before closing, because the report sent on closing must carry this number of finds.
        var won = board.tujiancount;
        screen.Back();
        world.Step(3);
        Assert.Empty(GameWorld.OnMenu<FanPaiGameDialog>());
        Assert.False(DataStorage.Ins!.showgame1);
        var report = Assert.Single(tujian);
        Assert.Equal(won, (int)report[0]);
        // Other time-scale events may have been recorded during the game, so this looks for one
        // match; the length test comes first to keep a[1] in range.
        Assert.Contains(scales, a => a.Length == 2 && (int)a[0] == 1 && (int)a[1] == -1);
        EventManage.LittleGame2Tujian.Remove(onTujian);
        EventManage.LittleGameTimeScale.Remove(onScale);
    }

    /// <summary>
    /// The draw r is used up along the weights, slot by slot. With r = 0.6, A takes 0.5 and the
    /// remaining 0.1 falls in B. With A paid, r = 0.3 passes the empty slot, B takes 0.24 and the
    /// remaining 0.06 falls in C. An r of 0.99 exceeds the 0.98 left and stays with C, because D
    /// has no weight. When no slot has any weight the answer is -1.
    /// </summary>
    [Theory]
    // A fresh pool: 0.5 is A, 0.6 is B; the end of the range is D.
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0.02f }, 0.5f, 0)]
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0.02f }, 0.6f, 1)]
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0.02f }, 1f, 3)]
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0.02f }, 0f, 0)]
    // After A was paid: 0.3 skips A and B and lands on C.
    [InlineData(new[] { 0f, 0.24f, 0.24f, 0.02f }, 0.3f, 2)]
    // After D: the draw is over A, B and C only.
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0f }, 0.98f, 2)]
    // Rounding above every weight: the last slot with a weight wins.
    [InlineData(new[] { 0.5f, 0.24f, 0.24f, 0f }, 0.99f, 2)]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, 0f, -1)]
    public void The_draw_walks_the_weights_left(float[] weights, float r, int slot) =>
        Assert.Equal(slot, CardsController.PickSlot(weights, r));

    [Fact]
    public void Prizes_pay_by_kind_and_entries_count_as_finds_and_are_recorded()
    {
        using var world = new GameWorld();
        var (_, board) = Open(world);
        var storage = DataStorage.Ins!;
        var data = GameData.Ins!;
        var coins = data.TotalCoin;
        var diamonds = data.TotalDiamond;
        var love = data.TotalLove;
        var currency = CardArt.CurrencyPrizes();

        // Grant returns the stars, the kind and the amount paid. The kinds are told apart by the
        // balance that moves: 1 is love, 2 is coins and 3 is diamonds, the reverse of the order in
        // which they are tried here.
        var (stars, kind, amount) = board.Grant(currency[2]);
        Assert.Equal((1, 3, new BigInteger(20)), (stars, kind, amount));
        Assert.Equal(diamonds + 20, data.TotalDiamond);
        (stars, kind, amount) = board.Grant(currency[1]);
        Assert.Equal((1, 2), (stars, kind));
        Assert.Equal(coins + amount, data.TotalCoin);
        (stars, kind, amount) = board.Grant(currency[0]);
        Assert.Equal((1, 1), (stars, kind));
        Assert.Equal(love + amount, data.TotalLove);
        // The love prize is worth LoveSeconds of income at 0.8 of the final gain, so it grows with
        // the park and cannot be checked against a fixed number.
        Assert.Equal(data.GetLoveByTime(CardsController.LoveSeconds, ProduceMod.GetFinalGain(ProduceType.MagicalAnimal, true) * 0.8f), amount);
        // Currency prizes are not finds, so three of them leave the count at 0.
        Assert.Equal(0, board.tujiancount);

        // A rarity-2 fruit pays coins and is one more find.
        var entry = storage.GetTuJianDatasbyType(0).First(e => e.config.rarity == 2);
        // Grant is handed only the sprite, yet the find must be booked on this entry, so the
        // sprite has to carry the entry's name.
        var sprite = DataConfig.Ins!.GetSpritesFromTuJianData([entry])![0]!;
        Assert.Equal(entry.config.name, sprite.Name);
        var times = entry.getTimes;
        // Read again because the coin prize above has already changed the balance.
        coins = data.TotalCoin;
        (stars, kind, amount) = board.Grant(sprite);
        Assert.Equal((2, 2), (stars, kind));
        Assert.Equal(coins + amount, data.TotalCoin);
        Assert.Equal(times + 1, entry.getTimes);
        Assert.Equal(1, board.tujiancount);
        // The first find fills tujian1 and leaves tujian2 empty for a second pick.
        Assert.Same(sprite, board.tujian1);
        Assert.Null(board.tujian2);
        Assert.Equal(3000, CardsController.LoveSeconds);
        // The stored reward doubles the time, and the change shows at once because LoveSeconds is
        // worked out when it is read.
        storage.LoveTreasureBoxReward = 1;
        Assert.Equal(6000, CardsController.LoveSeconds);
    }

    [Fact]
    public void Short_face_lists_borrow_from_the_others_so_eight_distinct_faces_are_dealt()
    {
        var sprites = Enumerable.Range(0, 12).Select(i => (AnimalPark.Engine.UI.Sprite?)AnimalPark.Engine.UI.Sprite.FromShapes(new AnimalPark.Engine.UI.ShapeDrawing(4, 4), name: "s" + i)).ToArray();
        // By weight the eight faces split into 4, 1, 1 and 2. The first list has one sprite for
        // its four, so three more must come from the third and fourth lists, which hold two and
        // five to spare.
        var faces = CardsController.Faces(8, (sprites[..1], 0.5f), (sprites[1..2], 0.125f), (sprites[2..5], 0.125f), (sprites[5..12], 0.25f));
        Assert.Equal(8, faces.Where(s => s is not null).Distinct().Count());
        // The short list still supplies its own face first; borrowing only fills the gap behind
        // it.
        Assert.Same(sprites[0], faces[0]);
    }
}
