/*
 * Plays the feed panel and checks its rules: which swipes throw, what a hit or a miss costs and
 * gives, how cans and fruit are bought, chosen and used up, and which picture and crumbs show.
 * Each test builds a Feeding, which opens the board on a BoardWorld and the feed dialog from the
 * board, then swipes and steps frames until the throw has ended. Results are read from the goods,
 * the animal's record, the toasts, the statistics and the saved data. Game state sits in static
 * instances such as DataStorage.Ins, so tests change it only once their Feeding exists.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.World.Interaction;

public class FeedTests
{
    /// <summary>
    /// The standard good throw: straight up by 300, ending at height 600, in the 0.2 seconds that
    /// Swipe takes by default.
    /// </summary>
    static readonly Vector2 From = new(270, 300), To = new(270, 600);

    /// <summary>
    /// Owns its BoardWorld and disposes of it, so a test that needs two panels ends the first using
    /// block before it builds the second.
    /// </summary>
    sealed class Feeding : IDisposable
    {
        public readonly BoardWorld W = new();
        public InteractiveBoard Board = null!;
        public FeedDialog Dialog = null!;
        public GoodsBtn Goods => Dialog.goods;
        public FingerPosition Finger => Dialog.SceneObject.GetComponentInChildren<FingerPosition>()!;
        public Throw Food => Goods.Throw!;
        /// <summary>
        /// Raised by the handler registered in the constructor: one hit makes it 1, a miss leaves
        /// it at 0.
        /// </summary>
        public int NiceThrows;
        readonly Action<ClientEvent, object[]> _nice;

        public Feeding(float power = 100)
        {
            // Set before the board opens, so the board and the panel start out with this power.
            W.Power = power;
            Board = W.Open();
            Board.OnAnimalPlayBallBtnClick();
            W.Step();
            Dialog = GameWorld.Shown<FeedDialog>();
            _nice = (_, _) => NiceThrows++;
            EventManage.NiceThrow.Register(_nice);
        }

        /// <summary>Closes the first feed's help tip, which lies over the panel until it is read.</summary>
        public void Learn()
        {
            foreach (var tip in GameWorld.OnMenu<PlayFeedTip>()) tip.OnLearnedClick();
            W.Step(2);
        }

        /// <summary>
        /// Calls the finger's handlers directly instead of moving the mouse, so it works even while
        /// the help tip still lies over the panel. The time run between down and up is the duration
        /// of the swipe, and the result is PointerUp's answer to whether it threw.
        /// </summary>
        public bool Swipe(Vector2 from, Vector2 to, double seconds = 0.2)
        {
            Finger.PointerDown(from);
            W.Run(seconds);
            return Finger.PointerUp(to);
        }

        /// <summary>Puts the animal where the flying food is about to be.</summary>
        public void AnimalIntoThePath()
        {
            // One frame gets the food under way so that its velocity can be read. Its position
            // plus one frame of that velocity is where the next step takes it, so an animal put
            // there is hit in that step.
            W.Step();
            var at = Food.Transform.Position + Food.rig.Velocity * GameWorld.FrameSeconds;
            W.Animal.Transform.Position = at;
            W.Step();
        }

        public void Dispose()
        {
            // The event is static and outlives this object, so a handler left on it would go on
            // being called by the throws of later tests.
            EventManage.NiceThrow.Remove(_nice);
            W.Dispose();
        }
    }

    /// <summary>
    /// Uses the mouse and not Swipe, because the point is that one press on the can both chooses it
    /// and starts the throw. The tip has to be learned first, or it would lie between the pointer
    /// and the can.
    /// </summary>
    [Fact]
    public void A_swipe_that_starts_on_a_food_takes_that_food_and_throws_it()
    {
        using var f = new Feeding();
        f.Learn();
        DataStorage.Ins!.guantou = 3;
        var can = AnimalPark.TestSupport.UiPoint.Centre(f.Goods.goods3);
        f.W.Input.MousePosition = can;
        f.W.Step();
        f.W.Input.MouseButtons[0] = true;
        f.W.Step();
        // Eight frames of 70 each carry the pointer 560 up from the can, so the finger sees a
        // movement spread over frames and not a jump.
        for (var i = 1; i <= 8; i++)
        {
            f.W.Input.MousePosition = can + new Vector2(0, i * 70);
            f.W.Step();
        }
        f.W.Input.MouseButtons[0] = false;
        f.W.Step();

        Assert.Equal(3, f.Goods.index);
        Assert.True(f.Food.isout, "a swipe from the can did not throw it");
        Assert.True(f.Goods.isthrow);
    }

    /// <summary>
    /// The same press on the can, but released where it began: food 3 is chosen and stays in the
    /// hand.
    /// </summary>
    [Fact]
    public void A_tap_on_a_food_only_takes_it()
    {
        using var f = new Feeding();
        f.Learn();
        DataStorage.Ins!.guantou = 3;
        var can = AnimalPark.TestSupport.UiPoint.Centre(f.Goods.goods3);
        f.W.Input.MousePosition = can;
        f.W.Step();
        f.W.Input.MouseButtons[0] = true;
        f.W.Step(2);
        f.W.Input.MouseButtons[0] = false;
        f.W.Step(2);
        Assert.Equal(3, f.Goods.index);
        Assert.False(f.Food.isout);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_throw_ends_with_its_result_shown_the_first_one_too(bool hit)
    {
        using var f = new Feeding();
        var win = f.Dialog.SceneObject.GetComponent<ShowWin>()!;
        Assert.True(f.Swipe(From, To));
        if (hit) f.AnimalIntoThePath();
        // Waits 80 frames at most, which is 8 seconds at a tenth of a second each. A throw that
        // never ends leaves the loop with 0 results and fails the next assert.
        for (var frame = 0; frame < 80 && win.Results == 0; frame++) f.W.Step();
        Assert.Equal(1, win.Results);
        // The miss case pins the grade to 0, as 1 equals 1 - LastGrade only then.
        Assert.Equal(hit ? 0 : 1, hit ? 0 : 1 - win.LastGrade);
        // Gives the stars or the miss mark time to reach an alpha above 0.9.
        f.W.Run(0.5);
        Assert.True(hit ? win.q.Color.A > 0.9f : win.miss!.Color.A > 0.9f, hit ? "the hit shows no stars" : "the miss shows no mark");
        Assert.False(f.Food.isout);
        Assert.False(f.Goods.isthrow);
    }

    [Fact]
    public void A_food_that_flies_past_and_never_falls_below_the_animal_ends_as_a_paid_miss()
    {
        using var f = new Feeding();
        var win = f.Dialog.SceneObject.GetComponent<ShowWin>()!;
        Assert.True(f.Swipe(From, To));
        // The animal stands far below the food's whole flight: the fall never passes under it in time.
        f.W.Animal.Transform.Position = new Vector3(0, -10000, 0);
        // With neither a hit nor a fall to end the throw, only the time limit ResetSeconds can;
        // the extra half second lets that end play out.
        f.W.Run(Throw.ResetSeconds + 0.5);
        Assert.Equal(1, win.Results);
        Assert.Equal(0, win.LastGrade);
        Assert.False(f.Goods.isthrow);
        Assert.Equal(100f - GoodsBtn.PowerOf(1), f.W.Power);
    }

    /// <summary>
    /// The gain is the favorability times (1 - scale), cut down to a whole number: 10 at 0.25 gives
    /// 7.5 and so 7, and 60 at 0.5 gives 30. A scale below 0 counts as 0, so -0.4 still gives 10
    /// and not 14.
    /// </summary>
    [Theory]
    [InlineData(10, 0.25f, 7)]
    [InlineData(10, 0f, 10)]
    [InlineData(10, -0.4f, 10)]
    [InlineData(60, 0.5f, 30)]
    [InlineData(20, 1f, 0)]
    public void A_hit_is_worth_the_food_by_how_small_the_circle_was(int favorability, float scale, int gain) =>
        Assert.Equal(gain, GoodsBtn.GainOf(favorability, scale));

    [Fact]
    public void A_hit_gives_the_likability_pays_the_food_and_stores_both()
    {
        using var f = new Feeding();
        f.Goods.circle.LocalScale = new Vector3(0.25f, 0.25f, 1);
        // Without its pulse the circle keeps the scale 0.25 until the hit is scored; otherwise the
        // expected gain would depend on the frame.
        f.Goods.circle.SceneObject.GetComponent<AimPulse>()!.Enabled = false;
        Assert.True(f.Swipe(From, To));
        Assert.True(f.Goods.isthrow);
        Assert.True(f.Food.isout);
        f.AnimalIntoThePath();
        Assert.Equal(1, f.NiceThrows);
        Assert.False(f.Food.isout);
        Assert.False(f.Goods.isthrow);
        var cost = GoodsBtn.PowerOf(1);
        var gain = GoodsBtn.GainOf(GoodsBtn.FavorabilityOf(1), 0.25f);
        Assert.Equal(100f - cost, f.W.Power);
        Assert.Equal(gain, f.W.Record.likability);
        // The same two values are read back from disk, since a change held only in memory would
        // pass the two asserts above.
        Assert.Equal(100f - cost, f.W.PowerOnDisk());
        Assert.Equal(gain, f.W.LikabilityOnDisk());
        Assert.Equal(3, f.Dialog.SceneObject.GetComponent<ShowWin>()!.LastGrade);
        Assert.Contains(BoardWorld.StatOf("FeedTimes"), f.W.Stats());
        // Compares the arrays item by item; a plain Contains would compare references and never
        // match the new array.
        Assert.Contains(f.W.Tasks, t => t.SequenceEqual(new object[] { 2, Game.Tests.World.Animals.AnimalWorld.KindId }));
    }

    [Fact]
    public void A_throw_that_falls_short_costs_the_food_and_gives_nothing()
    {
        using var f = new Feeding();
        Assert.True(f.Swipe(From, To));
        // Nothing moves the animal into the path, and 4.5 seconds cover the whole flight and the
        // food's return to its rest position.
        f.W.Run(4.5);
        Assert.False(f.Food.isout);
        Assert.Equal(0, f.NiceThrows);
        Assert.Equal(100f - GoodsBtn.PowerOf(1), f.W.Power);
        Assert.Equal(0f, f.W.Record.likability);
        Assert.Equal(100f - GoodsBtn.PowerOf(1), f.W.PowerOnDisk());
        Assert.Equal(Throw.RestPosition, f.Food.Transform.LocalPosition);
    }

    /// <summary>
    /// Each row fails in its own way: a rise of only 10, a fall of 250, a rise of 280 that ends as
    /// low as 380, and the standard 300 rise stretched to 3.5 seconds. Such a swipe costs nothing
    /// and sends no FeedTimes statistic.
    /// </summary>
    [Theory]
    [InlineData(270, 300, 270, 310, 0.2)]  // too short
    [InlineData(270, 700, 270, 450, 0.2)]  // downward
    [InlineData(100, 100, 100, 380, 0.2)]  // ends low on the screen
    [InlineData(270, 300, 270, 600, 3.5)]  // too slow
    public void A_swipe_that_is_not_a_throw_leaves_everything_as_it_was(float x1, float y1, float x2, float y2, double seconds)
    {
        using var f = new Feeding();
        Assert.False(f.Swipe(new Vector2(x1, y1), new Vector2(x2, y2), seconds));
        Assert.False(f.Goods.isthrow);
        Assert.False(f.Food.isout);
        Assert.Equal(100f, f.W.Power);
        Assert.DoesNotContain(BoardWorld.StatOf("FeedTimes"), f.W.Stats());
    }

    [Fact]
    public void Power_below_the_food_cost_refuses_the_throw_and_exactly_the_cost_is_enough()
    {
        // Declared outside the blocks because the second Feeding needs the cost as its starting
        // power, before its own panel is open.
        var cost = 0;
        using (var f = new Feeding(power: 1))
        {
            cost = GoodsBtn.PowerOf(1);
            Assert.True(cost > 1, "the default food must cost more than 1 for this case");
            DataStorage.Ins!.shopAdAnimalIntPower = 0;
            // One below the cost is the highest whole power that must be refused; the second block
            // starts with exactly the cost, which must be accepted and leave 0.
            f.W.Power = cost - 1;
            Assert.False(f.Swipe(From, To));
            Assert.False(f.Food.isout);
            Assert.False(f.Goods.isthrow);
            Assert.Contains(LocalizedUtil.T("PowerNotEnough"), f.W.Toasts);
            f.W.Run(5);
            Assert.Equal(cost - 1f, f.W.Power);
            Assert.Equal(0f, f.W.Record.likability);
        }
        using (var f = new Feeding(power: cost))
        {
            Assert.True(f.Swipe(From, To));
            f.AnimalIntoThePath();
            Assert.Equal(0f, f.W.Power);
            Assert.Equal(1, f.NiceThrows);
        }
    }

    [Fact]
    public void A_second_swipe_while_the_food_flies_throws_nothing_but_is_counted()
    {
        using var f = new Feeding();
        Assert.True(f.Swipe(From, To));
        Assert.False(f.Swipe(From, To));
        // Both swipes are good ones, so both send the statistic, though only the first throws. The
        // power below shows that a single food was paid for.
        Assert.Equal(2, f.W.Stats().Count(s => s == BoardWorld.StatOf("FeedTimes")));
        f.W.Run(5);
        Assert.Equal(100f - GoodsBtn.PowerOf(1), f.W.Power);
    }

    /// <summary>
    /// ChangeDiamond takes a difference, not a total: going from 30 to 9 passes -21.
    /// </summary>
    static void SetDiamonds(int n) => GameData.Ins!.ChangeDiamond(n - GameData.Ins.TotalDiamond);

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(25, true)]
    public void Five_cans_cost_ten_diamonds_and_ten_are_enough(int diamonds, bool bought)
    {
        using var f = new Feeding();
        SetDiamonds(diamonds);
        f.Goods.Click(f.Goods.goods3);
        // No cans are held yet, so the tap opens the offer instead of choosing the cans.
        Assert.True(f.Goods.go.ActiveSelf);
        Assert.Contains(BoardWorld.StatOf("FeedCanDialogIn"), f.W.Stats());
        f.Goods.GetGuantou();
        if (!bought)
        {
            Assert.Contains(LocalizedUtil.T("GOODSBTN_GETGUANTOU"), f.W.Toasts);
            Assert.Equal(9, GameData.Ins!.TotalDiamond);
            Assert.Equal(0, DataStorage.Ins!.guantou);
            Assert.Equal(1, f.Goods.index);
            return;
        }
        Assert.Equal(diamonds - 10, GameData.Ins!.TotalDiamond);
        Assert.Equal(5, DataStorage.Ins!.guantou);
        Assert.Equal("5", f.W.Game.OnDisk("guantou"));
        // Buying also chooses the cans, without a second tap.
        Assert.Equal(3, f.Goods.index);
        Assert.False(f.Goods.go.ActiveSelf);
        Assert.Contains(BoardWorld.StatOf("FeedCanBuy"), f.W.Stats());
    }

    /// <summary>
    /// A single can may be chosen and thrown, but food 3 cannot stay chosen with none left, so the
    /// index falls back to 1. The next tap on the cans then opens the offer, as it does for a
    /// player who never had one.
    /// </summary>
    [Fact]
    public void The_last_can_thrown_returns_to_the_default_food_and_the_next_tap_offers_more()
    {
        using var f = new Feeding();
        DataStorage.Ins!.guantou = 1;
        f.Goods.Click(f.Goods.goods3);
        Assert.Equal(3, f.Goods.index);
        Assert.True(f.Swipe(From, To));
        f.W.Run(5);
        Assert.Equal(0, DataStorage.Ins.guantou);
        Assert.Equal("0", f.Goods.guantou.Content);
        Assert.Equal(1, f.Goods.index);
        Assert.Equal(100f - GoodsBtn.PowerOf(3), f.W.Power);
        Assert.Equal("0", f.W.Game.OnDisk("guantou"));
        f.Goods.Click(f.Goods.goods3);
        Assert.True(f.Goods.go.ActiveSelf);
        Assert.Equal(1, f.Goods.index);
    }

    [Fact]
    public void No_fruit_leaves_the_selection_and_says_so()
    {
        using var f = new Feeding();
        DataStorage.Ins!.fruitcount = 0;
        f.Goods.Click(f.Goods.goods2);
        Assert.Equal(1, f.Goods.index);
        Assert.Contains(LocalizedUtil.T("GOODSBTN_CLICK"), f.W.Toasts);
    }

    /// <summary>Gives the save one held piece of the first fruit of the collection; its picture is what the hand shows.</summary>
    static Sprite HoldAFruit()
    {
        // Whole-number division keeps the entries numbered below 10000: 9999 / 10000 is 0, while
        // 10000 / 10000 is 1.
        var fruit = DataConfig.Ins!.GetTuJianConfigs().First(c => c.no / 10000 == 0);
        DataStorage.Ins!.AddTujianTimesByName(fruit.name);
        DataStorage.Ins.AddTujianTimesByName(fruit.name);
        string? name = null;
        return DataConfig.Ins.GetSpriteByNo(fruit.no, ref name)!;
    }

    static void AssertShows(Throw food, Sprite picture)
    {
        // Checks for the very same sprite and texture, not equal copies. The scale is the size of
        // the cut-out over 1000, so a picture of 200 by 100 gives 0.2 by 0.1, with a fixed depth
        // of 0.5.
        Assert.Same(picture, food.Shown);
        var renderer = food.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(picture.Texture, renderer.Sprite);
        Assert.Equal(new Vector3(picture.Rect.Width / 1000f, picture.Rect.Height / 1000f, 0.5f), food.Transform.LocalScale);
    }

    [Fact]
    public void The_food_in_hand_shows_the_picture_of_the_food_taken()
    {
        using var f = new Feeding();
        f.Learn();
        var biscuit = f.Food.Spritedef!;
        // Pictures count from 0 and foods from 1, so food 1 has picture 0 and food 3 has picture
        // 2. Food 2 shows the picture of the held fruit itself.
        Assert.Same(FeedDialog.FoodPicture(0), biscuit);
        AssertShows(f.Food, biscuit);

        DataStorage.Ins!.guantou = 2;
        f.Goods.Click(f.Goods.goods3);
        AssertShows(f.Food, FeedDialog.FoodPicture(2));

        var fruit = HoldAFruit();
        f.Goods.Click(f.Goods.goods2);
        Assert.Equal(2, f.Goods.index);
        AssertShows(f.Food, fruit);

        // the food wakes again (the panel reopened) with the default picture
        f.Food.SceneObject.SetActive(false);
        f.Food.SceneObject.SetActive(true);
        AssertShows(f.Food, biscuit);
    }

    [Fact]
    public void A_thrown_fruit_with_more_left_shows_the_next_one_and_the_last_returns_to_the_biscuit()
    {
        using var f = new Feeding();
        f.Learn();
        // HoldAFruit adds the fruit twice, which allows two throws: the count is 1 after the first
        // and 0 after the second.
        var fruit = HoldAFruit();
        f.Goods.Click(f.Goods.goods2);
        Assert.True(f.Swipe(From, To));
        // The first throw must be over before the next swipe, because a swipe while the food flies
        // throws nothing.
        f.W.Run(Throw.ResetSeconds + 0.5);
        Assert.Equal(1, DataStorage.Ins!.fruitcount);
        AssertShows(f.Food, fruit);
        Assert.True(f.Swipe(From, To));
        f.W.Run(Throw.ResetSeconds + 0.5);
        Assert.Equal(0, DataStorage.Ins.fruitcount);
        Assert.Equal(1, f.Goods.index);
        AssertShows(f.Food, FeedDialog.FoodPicture(0));
    }

    [Fact]
    public void A_picture_cut_from_a_larger_texture_shows_only_its_part()
    {
        using var f = new Feeding();
        var sheet = new PixelTexture(4, 2);
        // Four bytes a pixel with alpha last: in row 1 of the 4 wide sheet, x = 2 gives (4 + 2) *
        // 4 + 3 = 27 and x = 3 gives 31.
        for (var x = 2; x < 4; x++) sheet.Pixels[(1 * 4 + x) * 4 + 3] = 255; // the right half of the lower row is solid
        var part = Sprite.Create(sheet, new Rect(2, 0, 2, 2), name: "right");
        f.Food.SetSprite(part);
        var shown = f.Food.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal((2, 2), (shown.Width, shown.Height));
        // The part covers columns 2 and 3, so its row 0 is clear and its row 1 solid. Had the
        // whole sheet been shown, the size would be 4 by 2.
        Assert.Equal([0f, 0f, 1f, 1f], new[] { shown.GetPixel(0, 0).A, shown.GetPixel(1, 0).A, shown.GetPixel(0, 1).A, shown.GetPixel(1, 1).A });
        Assert.Equal(new Vector3(0.002f, 0.002f, 0.5f), f.Food.Transform.LocalScale);
    }

    /// <summary>
    /// Looks through the scenes anew whenever it is enumerated, so each assert sees the crumbs of
    /// that moment.
    /// </summary>
    static IEnumerable<SceneObject> Crumbs() =>
        Scenes.AllLoaded().SelectMany(s => s.GetRootObjects()).Where(o => o.Name == "FoodCrumbs" && o.ActiveInHierarchy);

    [Fact]
    public void A_miss_that_falls_leaves_crumbs_where_it_fell_and_a_hit_leaves_none()
    {
        using (var f = new Feeding())
        {
            Assert.True(f.Swipe(From, To));
            Vector3? fell = null;
            for (var frame = 0; frame < 80 && !fell.HasValue; frame++)
            {
                // Taken before the step, because in the frame that ends the throw the food has
                // already left the place where it fell.
                var before = f.Food.Transform.Position;
                f.W.Step();
                if (!f.Food.isout) fell = before;
            }
            var crumbs = Assert.Single(Crumbs());
            Assert.True(Vector3.Distance(crumbs.Transform.Position, fell!.Value) < 3f, $"crumbs at {crumbs.Transform.Position}, the food fell near {fell}");
            // A quaternion and its negative are the same rotation, so a dot product near 1 or near
            // -1 will do.
            Assert.True(Quaternion.Dot(MathUtil.Euler(-90, 0, 0), crumbs.Transform.Rotation) is > 0.999f or < -0.999f);
            f.W.Step();
            Assert.True(crumbs.GetComponentsInChildren<AnimalPark.Engine.Effects.ParticleSystem>().Sum(p => p.ParticleCount) > 0);
            f.W.Run(2);
            Assert.Empty(Crumbs());
        }
        using (var f = new Feeding())
        {
            Assert.True(f.Swipe(From, To));
            f.AnimalIntoThePath();
            f.W.Step(3);
            Assert.Empty(Crumbs());
        }
    }

    [Fact]
    public void A_hit_gives_its_likability_even_when_the_power_has_run_short_by_the_end_and_the_can_is_still_used()
    {
        using var f = new Feeding();
        f.Learn();
        DataStorage.Ins!.guantou = 2;
        DataStorage.Ins.shopAdAnimalIntPower = 0;
        f.Goods.Click(f.Goods.goods3);
        f.Goods.circle.LocalScale = new Vector3(0.25f, 0.25f, 1);
        f.Goods.circle.SceneObject.GetComponent<AimPulse>()!.Enabled = false;
        Assert.True(f.Swipe(From, To));
        var cost = GoodsBtn.PowerOf(3);
        // Lowered only after the swipe, which was accepted at a power of 100, so the shortage
        // first shows when the hit is settled.
        f.W.Power = cost - 1;
        f.AnimalIntoThePath();
        Assert.Equal(1, f.NiceThrows);
        Assert.Equal(GoodsBtn.GainOf(GoodsBtn.FavorabilityOf(3), 0.25f), f.W.Record.likability);
        // The cost can't be met, so nothing is taken and a toast says so, yet the likability is
        // given and one of the two cans is gone.
        Assert.Equal(cost - 1f, f.W.Power);
        Assert.Contains(LocalizedUtil.T("PowerNotEnough"), f.W.Toasts);
        Assert.Equal(1, DataStorage.Ins.guantou);
        Assert.False(f.Goods.isthrow);
    }
}
