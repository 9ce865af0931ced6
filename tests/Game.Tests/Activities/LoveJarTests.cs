/*
 * Tests the jar that fills with love on the main board, from its pure formulas up to the dialog
 * that pays it out. Board builds a park whose jar already holds a given content, and the tests
 * then let time run, trigger events or call the click handlers. The amount lives in
 * DataStorage.Ins.curAixinChu, which the jar, its dialog and the tests share, while the love paid
 * out goes to GameData.Ins.TotalLove. Random draws are either scripted one by one or seeded.
 */
using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Map;

namespace Game.Tests.Activities;

/// <summary>The love savings jar on the main board, its dialog and the hearts' switch, headless.</summary>
public class LoveJarTests
{
    /// <summary>A park after the tutorial with the board shown; the jar holds <paramref name="content"/> when the board opens.</summary>
    static GameWorld Board(BigInteger content, int herd = 0)
    {
        // The content and the herd are set before the scene and the board are built, so the jar
        // meets them when it first appears.
        var world = new GameWorld();
        try
        {
            GameData.IsGuideDone = true;
            ParkWorld.Raise((0, 5, 1));
            if (herd > 0) ParkWorld.GrantHerd(herd);
            DataStorage.Ins!.curAixinChu = content;
            GameScene.Build();
            world.Step();
            MainBoard.Show();
            world.Step();
            return world;
        }
        catch
        {
            // The caller's using does not hold the world until this method returns, so a failure
            // in here has to dispose of it.
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Searched anew on each use, inactive objects included; the lookup fails unless the board
    /// holds exactly one jar.
    /// </summary>
    static AixinChuxu Jar => OnBoard<AixinChuxu>();

    static T OnBoard<T>() where T : Component => Assert.Single(MainBoard.Ins!.SceneObject.GetComponentsInChildren<T>(true));

    static BigInteger Content => DataStorage.Ins!.curAixinChu;

    static bool Sparkling(AixinChuxu jar) => jar.ps1!.IsPlaying && jar.ps2!.IsPlaying;

    static IEnumerable<Transform> Kids(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);

    /// <summary>
    /// Subscribes to a static event and leaves it so: the caller must remove toasts.Add of the same
    /// list when done.
    /// </summary>
    static List<string> Toasts()
    {
        var toasts = new List<string>();
        CommonTip.Shown += toasts.Add;
        return toasts;
    }

    [Theory]
    [InlineData(0, 1f, 0f, 8, "5000")] // no animals: 5000 / 600 per second, the least cap
    [InlineData(10, 1f, 0f, 8, "5000")] // 1200 is raised to the floor
    [InlineData(100, 1.5f, 0f, 30, "18000")] // full after 600 seconds
    [InlineData(100, 1.5f, 0.5f, 30, "27000")] // the cap upgrade lengthens the filling by half
    [InlineData(100, 1.5f, -3f, 30, "18000")] // a cap factor below 1 counts as 1
    [InlineData(1000, float.NaN, 0f, 8, "5000")] // no number is no amount: the floor stands
    [InlineData(int.MaxValue, float.PositiveInfinity, 0f, 8, "5000")]
    public void The_fill_rate_and_cap_follow_the_herd_and_the_cap_upgrade(int people, float buff, float gain, long perSecond, string cap)
    {
        // The base is people × 120 × buff with a floor of 5000, and the division drops the
        // fraction: 5000 / 600 gives 8. 100 people at 1.5 give 18000, so 30 a second. The upgrade
        // is no part of the rate: a cap of 27000 fills at the same 30 and takes 900 seconds.
        Assert.Equal(perSecond, AixinChuxu.FillBase(people, buff) / AixinChuxu.FillSeconds);
        Assert.Equal(BigInteger.Parse(cap), AixinChuxu.Cap(people, buff, gain));
    }

    [Theory]
    [InlineData("0", "5000", 0f)]
    [InlineData("2500", "5000", 0.5f)]
    [InlineData("-7", "5000", 0f)]
    [InlineData("5000", "5000", 1f)]
    [InlineData("9000", "5000", 1f)]
    [InlineData("1", "0", 1f)]
    // Amounts past a float's range: a float quotient would be infinity over infinity, NaN.
    [InlineData("1e400", "4e400", 0.25f)]
    [InlineData("3e500", "4e500", 0.75f)]
    [InlineData("1e45", "1e400", 0f)]
    public void The_fill_share_stays_a_sound_number_for_any_amounts(string content, string max, float share)
    {
        // BigInteger.Parse takes no exponent by default, so "3e500" is split at the e and built as
        // 3 × 10^500.
        static BigInteger Big(string s) => s.Contains('e')
            ? BigInteger.Parse(s[..s.IndexOf('e')]) * BigInteger.Pow(10, int.Parse(s[(s.IndexOf('e') + 1)..]))
            : BigInteger.Parse(s);
        // The share is held between 0 and 1: -7 of 5000 gives 0 and 9000 of 5000 gives 1. A cap of
        // 0 counts as full instead of dividing by zero.
        var r = AixinChuxu.Ratio(Big(content), Big(max));
        Assert.True(float.IsFinite(r));
        Assert.Equal(share, r, 5);
    }

    [Fact]
    public void The_jar_on_the_board_takes_its_numbers_from_the_herd_stores_its_base_and_fills_every_second_up_to_its_cap()
    {
        using var world = Board(0, herd: 2);
        var jar = Jar;
        var people = LandMod.Ins!.TotalPeople;
        Assert.True(people > 0);
        var buff = ModAnimals.Ins!.GetAllAnimalBuff();
        Assert.Equal(AixinChuxu.FillBase(people, buff) / 600, jar.tempadd);
        Assert.Equal(AixinChuxu.Cap(people, buff, 0), jar.Max);
        Assert.Equal(AixinChuxu.FillBase(people, buff), AixinChuxu.tempMax);

        // Whole seconds of game time, each adding the rate once.
        world.Run(10);
        // Derives the number of ticks from the content; multiplying back below shows that no part
        // of a tick was added. Ten seconds may hold 9 or 10 ticks, depending on where the first
        // one falls.
        var seconds = (long)(Content / jar.tempadd);
        Assert.InRange(seconds, 9, 10);
        Assert.Equal(seconds * jar.tempadd, Content);
        Assert.Equal(AixinChuxu.Ratio(Content, jar.Max), jar.Aixins!.FillAmount, 5);
        Assert.False(Sparkling(jar));

        // Stopped time fills nothing.
        Time.TimeScale = 0;
        // The time scale is static and is set back to 1 below, as the last part of the test needs
        // running time again.
        var before = Content;
        world.Run(5);
        Assert.Equal(before, Content);
        Time.TimeScale = 1;

        // Near the cap: the next second stores the cap itself, and the jar sparkles.
        DataStorage.Ins!.curAixinChu = jar.Max - 1;
        // Enough for one tick, whose full rate would overshoot a jar that lacks only 1.
        world.Run(1.2);
        Assert.Equal(jar.Max, Content);
        Assert.Equal(1f, jar.Aixins.FillAmount);
        Assert.True(Sparkling(jar));
    }

    [Fact]
    public void Hearts_pour_into_the_jar_with_a_floating_amount_and_a_pour_that_reaches_the_cap_stores_the_cap_without_one()
    {
        // With no herd the cap is the floor of 5000, which leaves room for one pour of 300 but not
        // for two.
        using var world = Board(4600);
        var jar = Jar;
        Assert.Equal(new BigInteger(5000), jar.Max);
        // Counts only active children with that name, so a hidden one is not taken for a floating
        // amount.
        static int Floating() => Kids(Jar.Transform).Count(c => c.SceneObject.Name == "AddText" && c.SceneObject.ActiveSelf);

        EventManage.AddAixinChu.Trigger(new BigInteger(300));
        Assert.Equal(new BigInteger(4900), Content);
        Assert.Equal(1, Floating());
        // Last takes the child furthest down the jar's list, the one added most recently.
        Assert.Equal("+300", Kids(jar.Transform).Last(c => c.SceneObject.Name == "AddText").SceneObject.GetComponent<AnimalPark.Engine.UI.Text>()!.Content);
        Assert.Equal(0.98f, jar.Aixins!.FillAmount, 5);
        Assert.False(Sparkling(jar));
        // The floating text rises, fades and is gone.
        world.Run(1.5);
        Assert.Equal(0, Floating());

        EventManage.AddAixinChu.Trigger(new BigInteger(300));
        // 4900 + 300 would be 5200; the cap is stored instead, and no amount floats up.
        Assert.Equal(new BigInteger(5000), Content);
        Assert.Equal(0, Floating());
        Assert.True(Sparkling(jar));

        // Taking out more than there is leaves an empty jar, never a debt; the sparkle stops.
        EventManage.AddAixinChu.Trigger(new BigInteger(-9000));
        Assert.Equal(BigInteger.Zero, Content);
        Assert.Equal(0f, jar.Aixins.FillAmount);
        Assert.False(Sparkling(jar));
        Assert.Equal(0, Floating());

        // Anything but a big integer is an error the event module logs; the jar is untouched.
        world.ClearLog();
        // The literal is an int, not a BigInteger, so the jar's handler cannot take it. The log
        // was cleared just before, so the errors found below belong to this call.
        EventManage.AddAixinChu.Trigger(300);
        Assert.Equal(BigInteger.Zero, Content);
        Assert.NotEmpty(world.Errors);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_tap_opens_the_dialog_only_from_ten_love_on(int content, bool opens)
    {
        using var world = Board(content);
        Jar.OnAiXinClick();
        world.Step();
        // Ten is the first content that opens the dialog; with 9 the tap leaves the menu empty.
        Assert.Equal(opens ? 1 : 0, GameWorld.OnMenu<AiXinChuDialog>().Count);
    }

    [Fact]
    public void The_dialog_shows_the_fill_and_the_content_and_collecting_pays_it_empties_the_jar_and_saves_both_at_once()
    {
        using var world = Board(2500);
        var love = GameData.Ins!.TotalLove;
        Jar.OnAiXinClick();
        world.Step();
        var dialog = GameWorld.Shown<AiXinChuDialog>();
        var frame = ((AnimalPark.Engine.UI.RectTransform)dialog.propar.Transform).Rect.Width;
        // 2500 of the cap of 5000 makes the bar half as wide as its frame.
        Assert.Equal(frame * 0.5f, ((AnimalPark.Engine.UI.RectTransform)dialog.proIm.Transform).Rect.Width, 1);
        Assert.Equal(Utils.FormatBigInt(2500), dialog.Aixin.Content);

        dialog.OnButtonGetClick();
        // A second tap before the dialog is gone pays nothing more.
        dialog.OnButtonGetClick();
        // Both taps come before this step, while the dialog still exists, so the single payment
        // checked below does not depend on the dialog being gone.
        world.Step();
        Assert.Empty(GameWorld.OnMenu<AiXinChuDialog>());
        Assert.Equal(love + 2500, GameData.Ins.TotalLove);
        Assert.Equal(BigInteger.Zero, Content);
        Assert.Equal(0f, Jar.Aixins!.FillAmount);
        // Love and jar are stored under different keys. Both must be written by the collecting
        // itself, or a restart could pay the content twice or lose it.
        Assert.Contains($"\"TotalLove\":\"{GameData.Ins.TotalLove}\"", world.OnDisk(GameData.StoreKey));
        Assert.Equal("0", world.OnDisk(DataStorage.Ins!.strCurAixinChu));
    }

    [Theory]
    // r picks the band, then a whole number of the band is drawn (upper bound excluded).
    [InlineData(0f, 5, 11, 5)]
    [InlineData(0.4499f, 10, 11, 10)]
    [InlineData(0.45f, 11, 16, 11)]
    [InlineData(0.8499f, 15, 16, 15)]
    [InlineData(0.85f, 16, 19, 16)]
    [InlineData(0.95f, 19, 21, 19)]
    [InlineData(1f, 20, 21, 20)]
    public void The_multiplier_band_is_chosen_by_the_first_draw_and_the_number_by_the_second(float r, int pick, int upper, int m)
    {
        // The first draw is compared with 0.45, 0.85 and 0.95, each limit belonging to the band
        // above it: 0.4499 still gives 5 to 10, while 0.45 gives 11 to 15.
        using var random = new ScriptedRandom().Float(r).Int(pick);
        Assert.Equal(m, AiXinChuDialog.DrawMultiplier());
        // The recorded second draw also shows the excluded upper bound, so a band that is one too
        // wide fails even when the scripted number would fit.
        Assert.EndsWith($", {upper}) -> {pick}", random.Draws[1]);
    }

    [Fact]
    public void Under_a_fixed_seed_the_multipliers_fall_into_their_bands_in_their_shares()
    {
        using var engine = new TestEngine();
        // The fixed seed makes the counts the same on every run, so the tolerances below cannot
        // fail by chance.
        Rng.Seed(20240611);
        const int n = 40_000;
        // Indices 0 to 20; a multiplier above 20 would throw here instead of being missed.
        var counts = new int[21];
        for (var i = 0; i < n; i++) counts[AiXinChuDialog.DrawMultiplier()]++;
        Assert.Equal(0, counts[..5].Sum());
        Assert.All(Enumerable.Range(5, 16), m => Assert.True(counts[m] > 0, $"{m} never drawn"));
        // Both ends belong to the band, hence the + 1 for the range's excluded end.
        double Share(int from, int to) => counts[from..(to + 1)].Sum() / (double)n;
        Assert.Equal(0.45, Share(5, 10), 1.5e-2);
        Assert.Equal(0.40, Share(11, 15), 1.5e-2);
        Assert.Equal(0.10, Share(16, 18), 1e-2);
        Assert.Equal(0.05, Share(19, 20), 1e-2);
        // Even within a band.
        Assert.InRange(counts[19] / (double)(counts[19] + counts[20]), 0.45, 0.55);
    }

    [Fact]
    public void A_watched_video_pays_the_content_times_the_drawn_multiplier_and_one_closed_early_pays_nothing()
    {
        using var world = Board(1000);
        var watched = false;
        // The handler captures the variable and not its value, so setting watched to true later
        // turns the next video into one seen to its end.
        world.Host.VideoRequested += (_, finish) => finish(watched);
        var toasts = Toasts();
        try
        {
            var love = GameData.Ins!.TotalLove;
            Jar.OnAiXinClick();
            world.Step();
            var dialog = GameWorld.Shown<AiXinChuDialog>();
            dialog.OnButtonDoubleGetClick();
            world.Step(3);
            // A video closed early costs nothing either: the content stays and the dialog remains
            // open for another try.
            Assert.Equal(love, GameData.Ins.TotalLove);
            Assert.Equal(new BigInteger(1000), Content);
            Assert.Single(GameWorld.OnMenu<AiXinChuDialog>());
            Assert.Contains(LocalizedUtil.T("Watch_Ad_Not_Complete"), toasts);

            watched = true;
            // Draws are scripted only around the second click. 0.97 falls in the top band and 20
            // is its highest number, so 1000 becomes 20000.
            using (new ScriptedRandom().Float(0.97f).Int(20))
            {
                dialog.OnButtonDoubleGetClick();
                world.Step(3);
            }
            // m times the content, not the content plus a bonus.
            Assert.Equal(love + 20000, GameData.Ins.TotalLove);
            Assert.Equal(BigInteger.Zero, Content);
            Assert.Empty(GameWorld.OnMenu<AiXinChuDialog>());
            Assert.Contains(LocalizedUtil.T(LString.duobeishouyi, 20), toasts);
            Assert.Contains($"\"TotalLove\":\"{GameData.Ins.TotalLove}\"", world.OnDisk(GameData.StoreKey));
            Assert.Equal("0", world.OnDisk(DataStorage.Ins!.strCurAixinChu));
        }
        finally { CommonTip.Shown -= toasts.Add; }
    }

    [Fact]
    public void Upgrading_the_cap_production_raises_the_jars_cap_at_once()
    {
        using var world = Board(5000, herd: 3);
        var jar = Jar;
        var before = jar.Max;
        var info = ProduceMod.Ins![ProduceType.TreasureBoxUpperLimit];
        // Setting the level does not tell the jar anything; the event triggered next makes it work
        // out its cap again.
        info.Level = 3;
        EventManage.AixinLimitChange.Trigger();
        var people = LandMod.Ins!.TotalPeople;
        Assert.Equal(AixinChuxu.Cap(people, ModAnimals.Ins!.GetAllAnimalBuff(), info.Data.GetGainVal(3)), jar.Max);
        Assert.True(jar.Max >= before);
        // The content is unchanged, so the fill shown has to be measured against the new cap.
        Assert.Equal(AixinChuxu.Ratio(Content, jar.Max), jar.Aixins!.FillAmount, 5);
    }

    [Fact]
    public void The_switch_shows_the_stored_choice_and_a_tap_flips_it()
    {
        using var world = Board(0);
        var item = OnBoard<AixinItem>();
        // In a new world the switch starts on, and exactly one of its two pictures is visible.
        Assert.True(item.IsOpen);
        Assert.True(item.selectObj!.ActiveSelf);
        Assert.False(item.unSelectObj!.ActiveSelf);
        item.OnClick();
        // The tap changes the stored choice as well as the pictures; the second tap brings both
        // back.
        Assert.False(DataStorage.Ins!.isAixinOn);
        Assert.False(item.selectObj.ActiveSelf);
        Assert.True(item.unSelectObj.ActiveSelf);
        item.OnClick();
        Assert.True(DataStorage.Ins.isAixinOn);
        Assert.True(item.selectObj.ActiveSelf);
    }
}
