/*
 * Checks the play cycle of an owned animal: starting costs power, the remaining time counts down,
 * a button can shorten it, and the end pays likability and love. PlayCycleTests drives
 * AnimalPlayController on plain records and rereads the prefs file to see what was stored, while
 * PlayShorteningTests uses spawned animals whose countdown runs frame by frame. Throughout,
 * play_left_time carries the state: 0 means no play, a positive value is seconds left, a negative
 * one is a finished play waiting for its reward. A test builds its world before touching the
 * ModAnimals singleton. The controller's hooks are static, so they are reset around each test.
 */
using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using Game.Tests.World.Animals;
using VeyPlugin.Data.Json;

namespace Game.Tests.World.Play;

/// <summary>Starting a play, its countdown, shortening and the reward, and what reaches the disk after each.</summary>
[Collection("Play")]
public sealed class PlayCycleTests : IDisposable
{
    /// <summary>
    /// Cost 10, a play of 5 minutes or 300 seconds, then 12 likability and 30 minutes' worth of
    /// love. The expected numbers in this class come from these values.
    /// </summary>
    static readonly PlayInfo FiveMinutes = new() { likability = 12, loveHeart = 30, playTime = 5, reducePower = 10 };

    static ModAnimals Animals => ModAnimals.Ins!;

    public PlayCycleTests() => ResetSeams();

    public void Dispose() => ResetSeams();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before and after every one. Without
    /// it a hook or play place left by one test would still be set in the next, since these members
    /// are static.
    /// </summary>
    static void ResetSeams()
    {
        AnimalPlayController.BoardAnimal = () => null;
        AnimalPlayController.BoardLikabilityAdded = (_, _) => { };
        AnimalPlayController.animalPlayPos.Clear();
    }

    /// <summary>
    /// Registers the record with the current world, which must exist by then. The time left stays
    /// at its default 0, so the animal is free to start a play.
    /// </summary>
    static OwnAnimalInfo Owned(int id)
    {
        var own = new OwnAnimalInfo { unique_id = id, land_id = 0, animal_id = 1001, animal_name = "Pet" + id };
        Animals.AddOwnAnimalList(own);
        return own;
    }

    /// <summary>The plain stored record list on disk.</summary>
    static List<OwnAnimalInfo> RecordsOnDisk(GameWorld world)
    {
        // A second store opened on the same file sees just what was written out, not what the
        // running game holds in memory.
        var store = new PrefsStore(world.PrefsFile);
        return ModAnimals.FromJsonStr(store.GetString(ModAnimals.ALL_ANIMALS_LIST));
    }

    static float PowerOnDisk(GameWorld world)
    {
        var store = new PrefsStore(world.PrefsFile);
        // The plain key wins when present; otherwise the value is read through the world's own
        // helper. Parsing is culture-invariant, so a decimal point reads the same on every
        // machine.
        var plain = store.HasKey("powerValue") ? store.GetString("powerValue") : world.OnDisk("powerValue");
        Assert.NotNull(plain);
        return float.Parse(plain!, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    // power, already playing, owned -> result
    [InlineData(10f, 0f, true, PlayStartResult.Started)]      // exactly the cost pays it
    [InlineData(100f, 0f, true, PlayStartResult.Started)]
    [InlineData(9.5f, 0f, true, PlayStartResult.NotEnoughPower)]
    [InlineData(100f, 30f, true, PlayStartResult.Busy)]
    [InlineData(100f, -1f, true, PlayStartResult.Busy)]       // a waiting reward blocks a new play
    [InlineData(100f, 0f, false, PlayStartResult.NoAnimal)]
    public void Starting_a_play_takes_the_cost_only_when_it_starts(float power, float playing, bool owned, PlayStartResult expected)
    {
        using var world = new GameWorld();
        Animals.PowerValue = power;
        // The unowned case uses a record with the same id that is never added to the list, so it
        // is refused although power would suffice.
        var own = owned ? Owned(1) : new OwnAnimalInfo { unique_id = 1 };
        own.play_left_time = playing;
        // Taken as raw text, so a refused start can be shown to leave the stored mode untouched.
        var before = own._playInfo_json_str;

        Assert.Equal(expected, AnimalPlayController.StartPlay(own, FiveMinutes, 2));

        if (expected == PlayStartResult.Started)
        {
            // With power 10 this leaves 0, and with 100 it leaves 90.
            Assert.Equal(power - 10, Animals.PowerValue, 3);
            Assert.Equal(300f, own.play_left_time);
            Assert.Equal(2, own.playPlaceIndex);
            Assert.Equal(FiveMinutes, own.PlayInfo);
            // The clock has not moved since the world was built, so the stamp equals the start
            // time.
            Assert.Equal(GameWorld.StartSeconds, own.time_stamp_);
        }
        else
        {
            Assert.Equal(power, Animals.PowerValue, 3);
            Assert.Equal(playing, own.play_left_time);
            Assert.Equal(before, own._playInfo_json_str);
        }
    }

    [Fact]
    public void A_started_play_and_its_cost_are_on_disk_at_once()
    {
        using var world = new GameWorld();
        // Exactly the cost, so the disk must read 0 afterwards; any other number means the payment
        // was not written.
        Animals.PowerValue = 10;
        var own = Owned(1);
        Assert.Equal(PlayStartResult.Started, AnimalPlayController.StartPlay(own, FiveMinutes, 1));

        // no frame has run: what is on disk is what the start itself wrote
        var stored = Assert.Single(RecordsOnDisk(world));
        Assert.Equal(300f, stored.play_left_time, 2);
        Assert.Equal(1, stored.playPlaceIndex);
        Assert.Equal(FiveMinutes, stored.PlayInfo);
        Assert.Equal(0f, PowerOnDisk(world));
    }

    [Fact]
    public void A_play_that_ends_while_the_game_is_closed_waits_with_its_reward_after_loading()
    {
        using var world = new GameWorld();
        var own = Owned(1);
        Assert.Equal(PlayStartResult.Started, AnimalPlayController.StartPlay(own, FiveMinutes, 0));
        var second = Owned(2);
        // 60 minutes is 3600 seconds, long enough to outlast the closed time. The world's initial
        // power has to cover both starts, 20 together.
        Assert.Equal(PlayStartResult.Started, AnimalPlayController.StartPlay(second, FiveMinutes with { playTime = 60 }, 0));

        // 600 seconds pass while closed. The first play goes from 300 to below zero and is over;
        // the second goes from 3600 to about 3000 and still runs.
        world.Restart(GameWorld.StartSeconds + 10 * 60);

        // Looked up again by id, because own and second were obtained before the restart.
        var done = Animals.own_animals.Single(a => a.unique_id == 1);
        Assert.True(done.IsPlayOver);
        var running = Animals.own_animals.Single(a => a.unique_id == 2);
        Assert.InRange(running.play_left_time, 3000f - 2, 3000f + 1);

        // Read before the payment, so the reward is checked as a difference and not against
        // assumed starting totals.
        var likability = done.likability;
        var love = GameData.Ins!.TotalLove;
        Assert.True(AnimalPlayController.GetPlayLikabilityReward(done));
        Assert.Equal(likability + 12, done.likability);
        Assert.Equal(love + 30 * Animals.LoveAmountPerMinute(), GameData.Ins.TotalLove);
        Assert.Equal(0f, done.play_left_time);
    }

    [Fact]
    public void The_reward_pays_likability_and_love_once_and_is_stored_with_them()
    {
        using var world = new GameWorld();
        var own = Owned(1);
        // Puts the record straight into the waiting state. The mode has to be set too, because the
        // reward amounts are taken from it.
        own.PlayInfo = FiveMinutes;
        own.play_left_time = -1;
        var tips = new List<string>();
        CommonTip.Shown += tips.Add;
        var board = new List<(int id, int gain)>();
        AnimalPlayController.BoardAnimal = () => own;
        AnimalPlayController.BoardLikabilityAdded = (o, n) => board.Add((o.unique_id, n));
        try
        {
            var love = GameData.Ins!.TotalLove;
            Assert.True(AnimalPlayController.GetPlayLikabilityReward(own));
            // The first call set the time left back to 0, so nothing is waiting any more. A double
            // payment would show below as 24 likability.
            Assert.False(AnimalPlayController.GetPlayLikabilityReward(own)); // a second tap pays nothing

            Assert.Equal(12f, own.likability);
            Assert.Equal(0f, own.play_left_time);
            var perMinute = Animals.LoveAmountPerMinute();
            // With a rate of zero the love check below would pass even if no love were paid.
            Assert.True(perMinute > 0);
            Assert.Equal(love + 30 * perMinute, GameData.Ins.TotalLove);
            Assert.Equal([(1, 12)], board);
            // a play reward, not a throw
            Assert.Equal([LocalizedUtil.T("Likability_Gain", "12")], tips);

            var stored = Assert.Single(RecordsOnDisk(world));
            Assert.Equal(12f, stored.likability);
            Assert.Equal(0f, stored.play_left_time);
            // The stored total is compared as invariant text, which avoids any loss from
            // converting a large number.
            var doc = JObject.Parse(world.OnDisk(GameData.StoreKey)!);
            Assert.Equal(GameData.Ins.TotalLove.ToString(System.Globalization.CultureInfo.InvariantCulture), doc!["TotalLove"].AsString());
        }
        finally { CommonTip.Shown -= tips.Add; }
    }

    [Fact]
    public void The_reward_for_another_animal_leaves_the_board_alone()
    {
        using var world = new GameWorld();
        var shown = Owned(1);
        var other = Owned(2);
        other.PlayInfo = FiveMinutes;
        other.play_left_time = -1;
        var board = 0;
        // The board shows animal 1 while animal 2 is paid, so the board callback must stay silent
        // and the counter at 0.
        AnimalPlayController.BoardAnimal = () => shown;
        AnimalPlayController.BoardLikabilityAdded = (_, _) => board++;
        Assert.True(AnimalPlayController.GetPlayLikabilityReward(other));
        Assert.Equal(0, board);
        Assert.Equal(12f, other.likability);
        Assert.Equal(0f, shown.likability);
    }

    [Fact]
    public void An_unreadable_mode_pays_nothing_but_ends_the_wait()
    {
        using var world = new GameWorld();
        var own = Owned(1);
        own._playInfo_json_str = "not json";
        own.play_left_time = -1;
        var love = GameData.Ins!.TotalLove;
        Assert.False(AnimalPlayController.GetPlayLikabilityReward(own));
        // The wait must end even without payment: a negative time left makes StartPlay answer
        // Busy, so the animal could otherwise never play again.
        Assert.Equal(0f, own.play_left_time);
        Assert.Equal(love, GameData.Ins.TotalLove);
        Assert.Contains(world.Errors, e => e.Contains("unreadable play", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_table_offers_three_affordable_modes_that_pay_more_for_longer_plays()
    {
        using var world = new GameWorld();
        var modes = AnimalPlayController.LoadPlayModes();
        Assert.True(modes.Count >= 3);
        for (var i = 0; i < 3; i++)
        {
            // A cost between 1 and the maximum means a player with full power can afford the mode.
            // The comparisons with the previous row are strict, so two equal neighbours fail.
            Assert.InRange(modes[i].reducePower, 1, (int)ModAnimals.powerMax);
            if (i > 0)
            {
                Assert.True(modes[i].playTime > modes[i - 1].playTime);
                Assert.True(modes[i].likability > modes[i - 1].likability);
                Assert.True(modes[i].loveHeart > modes[i - 1].loveHeart);
            }
        }
    }

    /// <summary>
    /// The cases are a row of three numbers, a row with 0 in third place, a table without Values,
    /// and an array as the root. Each must yield an empty list and an error naming the table, not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"AnimalPlayInfo\":{\"Values\":[[1,2,3]]}}")]
    [InlineData("{\"AnimalPlayInfo\":{\"Values\":[[1,2,0,4]]}}")]
    [InlineData("{\"AnimalPlayInfo\":{}}")]
    [InlineData("[1,2]")]
    public void A_broken_table_offers_no_mode_and_says_why(string table)
    {
        using var world = new GameWorld(new Dictionary<string, string> { ["AnimalPlayInfo.json"] = table });
        Assert.Empty(AnimalPlayController.LoadPlayModes());
        Assert.Contains(world.Errors, e => e.Contains("AnimalPlayInfo", StringComparison.Ordinal));
    }
}

/// <summary>The countdown and the shortening button on spawned animals.</summary>
[Collection("Play")]
public sealed class PlayShorteningTests : IDisposable
{
    public PlayShorteningTests() => Reset();

    public void Dispose() => Reset();

    static void Reset()
    {
        AnimalPlayController.BoardAnimal = () => null;
        AnimalPlayController.animalPlayPos.Clear();
    }

    /// <summary>
    /// StartFollow ties the button to its animal and must come before a click; the last test leaves
    /// it out on purpose.
    /// </summary>
    static PlayTimeGetBtn ButtonOver(AnimalInfoMono animal)
    {
        var o = new SceneObject("PlayTimeGetBtn");
        var button = o.AddComponent<PlayTimeGetBtn>();
        button.StartFollow(animal);
        return button;
    }

    [Fact]
    public void Shortening_acts_on_the_animal_the_button_stands_over_not_the_one_the_board_shows()
    {
        using var w = new AnimalWorld([[[new Vector2(4, 0)]]]);
        w.UnlockAll();
        var place = new SceneObject("PlayPlace");
        // The first registered place gets list index 0, the place index both StartPlay calls below
        // pass.
        AnimalPlayController.animalPlayPos.Add(place.Transform);
        var a = w.Spawn(1, 0, 0).InfoMono!;
        var b = w.Spawn(2, 0, 0).InfoMono!;
        var mode = new PlayInfo { likability = 5, loveHeart = 10, playTime = 5, reducePower = 10 };
        Assert.Equal(PlayStartResult.Started, AnimalPlayController.StartPlay(a._OwnAnimalInfo, mode, 0));
        Assert.Equal(PlayStartResult.Started, AnimalPlayController.StartPlay(b._OwnAnimalInfo, mode, 0));
        // StartPlay receives only the record, yet the countdown on the spawned animal must already
        // be running.
        Assert.True(a.isStartPlayTimeCountDown);
        // The board shows b while the button stands over a, so a cut applied to the board's animal
        // would be caught.
        AnimalPlayController.BoardAnimal = () => b._OwnAnimalInfo;
        var tips = new List<string>();
        CommonTip.Shown += tips.Add;
        try
        {
            var button = ButtonOver(a);
            button.OnClick();
            w.Step();

            // 300 - 120 = 180 seconds, less the little that one frame takes; b loses only the
            // frame.
            Assert.InRange(a._OwnAnimalInfo!.play_left_time, 180f - 0.5f, 180f);
            Assert.InRange(b._OwnAnimalInfo!.play_left_time, 300f - 0.5f, 300f);
            Assert.False(button.IsAlive);
            Assert.Equal(["-120s"], tips);
            // the cut reached the disk with the click
            var stored = ModAnimals.FromJsonStr(new PrefsStore(w.Game.PrefsFile).GetString(ModAnimals.ALL_ANIMALS_LIST));
            Assert.InRange(stored.Single(s => s.unique_id == 1).play_left_time, 179f, 180f);
            Assert.InRange(stored.Single(s => s.unique_id == 2).play_left_time, 299f, 300f);
        }
        finally { CommonTip.Shown -= tips.Add; }
    }

    [Fact]
    public void A_cut_below_zero_ends_the_play_on_the_next_frame_and_a_button_of_a_gone_animal_does_nothing()
    {
        using var w = new AnimalWorld([[[new Vector2(4, 0)]]]);
        w.UnlockAll();
        AnimalPlayController.animalPlayPos.Add(new SceneObject("PlayPlace").Transform);
        var a = w.Spawn(1, 0, 0).InfoMono!;
        // One minute is 60 seconds, so a cut of 120 is certain to go below zero. A cost of 0 is
        // accepted.
        Assert.Equal(PlayStartResult.Started, AnimalPlayController.StartPlay(a._OwnAnimalInfo, new PlayInfo { playTime = 1, reducePower = 0 }, 0));
        w.Run(1);
        ButtonOver(a).OnClick();
        Assert.True(a._OwnAnimalInfo!.play_left_time < 0);
        // The click only lowers the number; the countdown has to see it on the next frame to end
        // the play and stop itself.
        w.Step();
        Assert.True(a._OwnAnimalInfo.IsPlayOver);
        Assert.False(a.isStartPlayTimeCountDown);

        // not playing any more: a second button changes nothing
        ButtonOver(a).OnClick();
        Assert.True(a._OwnAnimalInfo.IsPlayOver);
        // Never given an animal, it stands for a button whose animal is gone. The click must not
        // throw, and the next frame removes the button.
        var orphan = new SceneObject("PlayTimeGetBtn").AddComponent<PlayTimeGetBtn>();
        orphan.OnClick();
        w.Step();
        Assert.False(orphan.IsAlive);
    }
}

/// <summary>
/// Tests in this collection run one after another and not alongside other collections, because they
/// share static hooks and singletons that a parallel test would overwrite.
/// </summary>
[CollectionDefinition("Play", DisableParallelization = true)]
public sealed class PlayCollection;
