/*
 * Runs the controller that counts down to two mini-game buttons and shows them over map points,
 * using simulated time. Make sets the availability flags, builds the points and their lands and
 * then wakes the controller; the tests advance the world with Step or Run and read the
 * controller's fields. For each game a countdown runs while its scale is 1 and is held while the
 * scale is 0, as it is while the button shows. Stored countdowns are read on waking, so a test
 * must write them before it calls Make.
 */
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Security;

namespace Game.Tests.Minigames;

/// <summary>The two mini-game countdowns, their buttons over the map points, and the countdowns kept while away.</summary>
public class LittleGameSpawnerTests
{
    /// <summary>A spawner over two points of each game, each point tied to a land object of its own.</summary>
    sealed class Spawner
    {
        public LittleGamePointController C = null!;
        public SceneObject[] Lands1 = null!, Lands2 = null!;
        public LittleGameBtn Btn1 => C.littleGame1Btn!;
        public LittleGameBtn Btn2 => C.littleGame2Btn!;
    }

    static Spawner Make(bool card = true, bool insect = true, bool landsShown = true)
    {
        var data = DataStorage.Ins!;
        data.CanShowFruit = card;
        data.CanShowkunchong = insect;
        data.isNewPlayer = false;
        var s = new Spawner { Lands1 = new SceneObject[2], Lands2 = new SceneObject[2] };
        var p1 = new SceneObject("Game1Points");
        var p2 = new SceneObject("Game2Points");
        for (var i = 0; i < 2; i++)
        {
            s.Lands1[i] = Point(p1.Transform, "g1_" + i, landsShown);
            s.Lands2[i] = Point(p2.Transform, "g2_" + i, landsShown);
        }
        var o = new SceneObject("LittleGamePointController");
        // Kept inactive while the component is added and its point roots are assigned. On an
        // active object the controller would wake at AddComponent, before it had any points to
        // look through.
        o.SetActive(false);
        s.C = o.AddComponent<LittleGamePointController>();
        s.C.game1Points = p1.Transform;
        s.C.game2Points = p2.Transform;
        o.SetActive(true);
        return s;

        static SceneObject Point(Transform parent, string name, bool shown)
        {
            var land = new SceneObject("land_" + name);
            land.SetActive(shown);
            var point = new SceneObject(name);
            point.Transform.SetParent(parent, false);
            // The land is not the point's parent, so hiding the land leaves the point itself
            // active. The controller can learn that a point is unusable only by following this
            // link.
            point.AddComponent<RelativeTrans>().relative = land;
            return land;
        }
    }

    static bool Shown(LittleGameBtn b) => b.SceneObject.ActiveSelf;

    [Fact]
    public void A_first_start_shows_both_buttons_at_once_then_cycles_180_seconds_shown_and_300_counting()
    {
        using var world = new GameWorld();
        var s = Make();
        world.Step();
        // Nothing stored: both countdowns ran out; each shows for 180 s with its countdown held at 300.
        Assert.True(Shown(s.Btn1));
        Assert.True(Shown(s.Btn2));
        Assert.Equal((0, 0), (s.C.time1scale, s.C.time2scale));
        Assert.Equal(300f, s.C.time, 3);
        // 178 seconds stay short of the 180 second showing, and 3 more pass its end, leaving about
        // 299 on the countdown. The next 295 end near 476, before the showing due at 180 + 300 =
        // 480, and the last 4 reach it.
        world.Run(178);
        Assert.True(Shown(s.Btn1) && Shown(s.Btn2));
        Assert.Equal(300f, s.C.time, 3);
        world.Run(3);
        Assert.False(Shown(s.Btn1));
        Assert.False(Shown(s.Btn2));
        Assert.Equal((1, 1), (s.C.time1scale, s.C.time2scale));
        // Then the full 300 s count before the next showing.
        world.Run(295);
        Assert.False(Shown(s.Btn1));
        world.Run(4);
        Assert.True(Shown(s.Btn1));
        Assert.True(Shown(s.Btn2));
    }

    [Theory]
    // card available, insect available, lands shown: which buttons show in the first frame
    [InlineData(false, true, true, false, true)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, true, false, false, false)]
    public void A_button_shows_only_for_an_available_game_with_a_point_whose_land_is_shown(bool card, bool insect, bool lands,
        bool shows1, bool shows2)
    {
        using var world = new GameWorld();
        var s = Make(card, insect, lands);
        // One second is enough for the expired countdowns to restart at 300. A shown button then
        // holds its countdown there, while a game without a button has already counted to about
        // 299, hence the range.
        world.Run(1);
        Assert.Equal(shows1, Shown(s.Btn1));
        Assert.Equal(shows2, Shown(s.Btn2));
        // The countdown cycles through 300 s all the same.
        Assert.InRange(s.C.time, 298f, 300f);
        Assert.InRange(s.C.time2, 298f, 300f);
    }

    [Fact]
    public void With_no_point_for_the_card_game_the_insect_game_waits_a_frame()
    {
        using var world = new GameWorld();
        var s = Make(landsShown: false);
        // Only the insect points' lands are shown.
        foreach (var l in s.Lands2) l.SetActive(true);
        // Both countdowns have run out, but the card game comes first and its failed search for a
        // point ends the work of this frame. Its countdown has restarted by the next frame, so the
        // insect game then gets its turn.
        world.Step();
        Assert.False(Shown(s.Btn1));
        Assert.False(Shown(s.Btn2));
        // The insect countdown was not even looked at in that frame.
        Assert.True(s.C.time2 < 0);
        world.Step();
        Assert.True(Shown(s.Btn2));
        Assert.False(Shown(s.Btn1));
    }

    [Theory]
    // stored countdown, seconds since the save (negative: the clock was set back), countdown on waking
    [InlineData(120f, 50L, 70f)]
    [InlineData(250f, 1000L, -750f)]
    [InlineData(100f, -500L, 100f)]
    public void On_waking_a_countdown_has_run_on_for_the_time_away(float stored, long away, float expected)
    {
        using var world = new GameWorld();
        var now = ModTime.Now;
        PlayerPrefsAES.SetFloat(LittleGamePointController.TimeKey, stored);
        PlayerPrefsAES.SetFloat(LittleGamePointController.Time2Key, stored);
        PlayerPrefsAES.SetLong(LittleGamePointController.LastTimeKey, now - away);
        PlayerPrefsAES.SetLong(LittleGamePointController.LastTime2Key, now - away);
        // Waking subtracts the whole seconds since the save: 120 - 50 = 70. The result is not cut
        // off at zero, so 250 - 1000 gives -750, while a save time in the future takes nothing off
        // and 100 stays 100.
        var s = Make(card: false, insect: false);
        Assert.Equal(expected, s.C.time, 3);
        Assert.Equal(expected, s.C.time2, 3);
    }

    [Fact]
    public void The_countdowns_are_stored_on_quit_and_run_on_while_the_game_is_closed()
    {
        using var world = new GameWorld();
        var s = Make(card: false, insect: false);
        world.Step();
        s.C.time = 120f;
        s.C.time2 = 200f;
        // Quitting stores the countdowns and the time, and the game starts again 50 seconds later,
        // so 120 becomes 70 and 200 becomes 150. The two values differ so that mixed-up keys would
        // show.
        world.Restart(ModTime.Now + 50);
        var again = Make(card: false, insect: false);
        Assert.Equal(70f, again.C.time, 1);
        Assert.Equal(150f, again.C.time2, 1);
        // The stored time is in seconds and still names the moment of quitting, 50 seconds before
        // the present clock.
        Assert.Equal((world.Clock.UnixMilliseconds / 1000 - 50).ToString(System.Globalization.CultureInfo.InvariantCulture),
            world.OnDisk(LittleGamePointController.LastTime2Key));
    }

    [Fact]
    public void A_game_closing_sets_only_its_own_scale_and_a_negative_value_leaves_a_scale_alone()
    {
        using var world = new GameWorld();
        var s = Make();
        world.Step();
        Assert.Equal((0, 0), (s.C.time1scale, s.C.time2scale));
        // The first argument is for the card game and the second for the insect game; -1 means
        // that game is left as it is.
        EventManage.LittleGameTimeScale.Trigger(1, -1);
        Assert.Equal((1, 0), (s.C.time1scale, s.C.time2scale));
        EventManage.LittleGameTimeScale.Trigger(-1, 1);
        Assert.Equal((1, 1), (s.C.time1scale, s.C.time2scale));
        // A malformed event is logged and changes nothing.
        s.C.time1scale = 0;
        EventManage.LittleGameTimeScale.Trigger("x");
        Assert.Equal(0, s.C.time1scale);
        Assert.Contains(world.Errors, e => e.Contains("LittleGameTimeScale", StringComparison.Ordinal));
    }

    [Fact]
    public void A_newly_available_insect_game_shows_its_button_5_seconds_later_at_the_first_point_without_touching_the_countdown()
    {
        using var world = new GameWorld();
        var s = Make(card: false, insect: false);
        world.Run(10);
        var countdown = s.C.time2;
        Assert.False(Shown(s.Btn2));
        DataStorage.Ins!.CanShowkunchong = true;
        EventManage.Yindaodianjibuchong.Trigger();
        world.Run(4.8);
        Assert.False(Shown(s.Btn2));
        // Together with the 4.8 seconds above this makes 5.2, just past the delay of 5 seconds.
        world.Run(0.4);
        Assert.True(Shown(s.Btn2));
        Assert.True(DataStorage.Ins.showgame2);
        Assert.Same(s.C.game2Trans[0], s.C.target2);
        Assert.Equal(0, s.C.time2scale);
        Assert.Equal(180f, s.C.showtime2, 0);
        // The countdown ran on for the 5 seconds of waiting and was then held, for example from
        // about 290 to 285. A restart at 300 would fall outside this range.
        Assert.InRange(s.C.time2, countdown - 5.5f, countdown - 4.5f);
    }

    [Fact]
    public void With_the_map_HUD_off_a_timer_button_waits_off_screen_while_a_guided_one_follows_its_point()
    {
        using var world = new GameWorld();
        DataStorage.Ins!.isHudongOn = false;
        var s = Make();
        world.Step(2);
        Assert.Equal(LittleGamePointController.OffScreen1, s.Btn1.Transform.Position);
        Assert.Equal(LittleGamePointController.OffScreen2, s.Btn2.Transform.Position);
        // This flag marks the insect button as guided, which lifts it out of its off-screen place
        // although the map HUD is still off. The card button has no such mark and must stay where
        // it was.
        DataStorage.Ins.showgame2 = true;
        world.Step();
        Assert.NotEqual(LittleGamePointController.OffScreen2, s.Btn2.Transform.Position);
        Assert.Equal(LittleGamePointController.OffScreen1, s.Btn1.Transform.Position);
    }

    [Fact]
    public void Lands_evolved_before_the_start_make_their_games_available_and_end_the_first_time_hand()
    {
        using var world = new GameWorld();
        var data = DataStorage.Ins!;
        data.isNewPlayer = true;
        // Set before the controller exists, because it looks at the lands as it wakes. Make is not
        // used here, since it would set the very flags that are checked; the object is active, so
        // AddComponent wakes the controller at once and no step is needed.
        LandMod.Ins!.LandInfos[1].EvolveLevel = 3;
        var o = new SceneObject("LittleGamePointController");
        o.AddComponent<LittleGamePointController>();
        Assert.True(data.CanShowkunchong);
        Assert.False(data.CanShowFruit);
        Assert.False(data.isNewPlayer);
    }
}
