/*
 * Follows love from the timers to the payment: the regular drop, the draw that may put a heart
 * over an animal, and the ways a heart is collected, hidden or removed. Flyer sets up a world with
 * one flying animal, and JarPayments records what collected hearts pay. Times are counted from the
 * animal's placement, so a test must not step the game before it starts counting.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.TestSupport;
using Game.Tests.GameState;

namespace Game.Tests.World.Animals;

/// <summary>
/// Love drops, double-love draws and hearts with the shipped "Config" (a drop every 30 s, a draw every 60 s).
/// The animals fly (no walking, no loop), so the only random draws are the love draws the test names.
/// </summary>
public sealed class LoveTests
{
    /// <summary>
    /// The caller owns the world and disposes it through a using. Love timers keep their shipped
    /// intervals, as QuietLove is not called.
    /// </summary>
    static (AnimalWorld w, AnimalAI ai) Flyer()
    {
        var w = new AnimalWorld([[[new Vector2(4, 0)]]]);
        w.UnlockAll();
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0) + new Vector3(0, 1, 0), moveArea: MoveArea.Sky);
        return (w, ai);
    }

    /// <summary>
    /// The returned list goes on filling: the handler adds the first argument, the amount paid,
    /// when AddAixinChu fires later.
    /// </summary>
    static List<System.Numerics.BigInteger> JarPayments()
    {
        var paid = new List<System.Numerics.BigInteger>();
        EventManage.AddAixinChu.Register((_, args) => paid.Add((System.Numerics.BigInteger)args[0]));
        return paid;
    }

    static float Chance => GameData.Ins!.DoubleLoveProb;

    /// <summary>
    /// Searches the part because a heart hangs beside its animal, under the same parent. Inactive
    /// hearts are included, and two live ones would make SingleOrDefault throw.
    /// </summary>
    static AnimalHeart? HeartOver(AnimalWorld w) => w.Part(0, 0).GetComponentsInChildren<AnimalHeart>(true).SingleOrDefault(h => h.IsAlive);

    [Fact]
    public void An_animal_credits_one_love_drop_every_love_interval_from_its_placement()
    {
        var (w, ai) = Flyer();
        using var _ = w;
        using var r = new ScriptedRandom();
        r.Float(100f, "no heart at 60 s");
        Assert.Equal(30f, GameData.LoveInterval);
        // The size of a drop is measured, not written down. The checks at 29.8, 30.2, 59.8, 60.2
        // and 90.2 s find none, one, still one, two and three drops.
        var love = GameData.Ins!.TotalLove;

        w.Run(29.8);
        Assert.Equal(love, GameData.Ins.TotalLove);
        w.Run(0.4);
        var drop = GameData.Ins.TotalLove - love;
        Assert.True(drop > 0);
        w.Run(29.6);
        Assert.Equal(love + drop, GameData.Ins.TotalLove);
        w.Run(0.4);
        Assert.Equal(love + 2 * drop, GameData.Ins.TotalLove);
        w.Run(30);
        Assert.Equal(love + 3 * drop, GameData.Ins.TotalLove);
        r.AssertAllDrawn();
    }

    [Fact]
    public void A_draw_at_or_over_the_chance_makes_no_heart_and_draws_again_one_interval_later()
    {
        var (w, ai) = Flyer();
        using var _ = w;
        using var r = new ScriptedRandom();
        Assert.InRange(Chance, 0.01f, 100f);
        // A heart needs a draw strictly under the chance. The draws fall at 60 s and 120 s, and
        // the checks at 119.8 and 120.2 s frame the second.
        r.Float(Chance, "exactly the chance: no heart").Float(100f, "the next draw");
        w.Run(60.2);
        Assert.Single(r.Draws);
        Assert.Null(ai.Heart);
        w.Run(59.6);
        Assert.Single(r.Draws);
        w.Run(0.4);
        Assert.Equal(2, r.Draws.Count);
        Assert.Null(HeartOver(w));
    }

    [Fact]
    public void A_heart_floats_over_its_animal_draws_nothing_while_out_and_is_collected_after_eleven_seconds_of_display()
    {
        var (w, ai) = Flyer();
        using var _ = w;
        using var r = new ScriptedRandom();
        var paid = JarPayments();
        r.Float(Chance - 0.01f, "a heart");
        w.Run(60.2);
        var heart = Assert.IsType<AnimalHeart>(ai.Heart);
        Assert.Same(ai.Transform.Parent, heart.Transform.Parent);
        w.Step();
        Assert.Equal(ai.Transform.Position + new Vector3(0, ai.modelHeight * 1.5f, 0), heart.Transform.Position);
        Assert.True(ai.modelHeight is > 0.9f and < 1.1f, "the model height comes from the collider");

        // The heart appeared near 60 s. This run ends at 70.9 s, just short of its eleven seconds,
        // and the next at 71.5 s, by when it is collected.
        w.Run(10.6);
        Assert.True(heart.IsAlive);
        Assert.Empty(paid);
        w.Run(0.6);
        Assert.Equal(HeartCollect.Timed, heart.CollectedBy);
        Assert.False(heart.IsAlive);
        Assert.Equal([GameData.Ins!.ProduceLove(true)], paid);
        Assert.Single(r.Draws);

        // The next draw comes one interval after the collection.
        r.Float(100f, "after the collection");
        // Counted from the collection near 71 s, the next draw is due near 131 s: none at 130.9 s,
        // one at 131.5 s. A timer that kept running under the heart would have drawn at 120 s.
        w.Run(59.4);
        Assert.Single(r.Draws);
        w.Run(0.6);
        Assert.Equal(2, r.Draws.Count);
    }

    [Fact]
    public void With_the_love_heart_switch_off_the_heart_is_invisible_untappable_and_pays_one_second_after_it_appears()
    {
        var (w, ai) = Flyer();
        using var _ = w;
        var paid = JarPayments();
        DataStorage.Ins!.isAixinOn = false;
        ai.ShowLoveByGuide();
        w.Step();
        var heart = ai.Heart!;
        Assert.All(heart.GetComponentsInChildren<MeshRenderer>(true), m => Assert.False(m.Enabled));
        Assert.False(heart.GetComponent<BoxCollider>()!.Enabled);
        // Assert.All passes on an empty list, so the count of two proves that the check above
        // looked at something.
        Assert.Equal(2, heart.GetComponentsInChildren<MeshRenderer>(true).Length);

        w.Run(0.8);
        Assert.Empty(paid);
        w.Run(0.4);
        Assert.Equal(HeartCollect.Routine, heart.CollectedBy);
        Assert.Single(paid);
        Assert.True(paid[0] > 0);
    }

    [Fact]
    public void A_new_run_starts_outside_photo_mode_so_a_flag_left_by_the_last_run_hides_no_heart()
    {
        // The flag is static and would outlive a game, so it is set before Flyer, whose new game
        // must clear it.
        PhotoDialog.IsPhoto = true;
        var (w, ai) = Flyer();
        using var _ = w;
        Assert.False(PhotoDialog.IsPhoto);
        ai.ShowLoveByGuide();
        w.Step();
        Assert.All(ai.Heart!.GetComponentsInChildren<MeshRenderer>(true), m => Assert.True(m.Enabled));
    }

    [Fact]
    public void Photo_mode_hides_the_heart_and_stops_its_count_which_goes_on_once_it_shows_again()
    {
        var (w, ai) = Flyer();
        using var _ = w;
        var paid = JarPayments();
        ai.ShowLoveByGuide();
        w.Run(5);
        var heart = ai.Heart!;
        PhotoDialog.IsPhoto = true;
        EventManage.PhotoModeChange.Trigger();
        Assert.False(heart.SceneObject.ActiveSelf);
        w.Run(70);
        Assert.True(heart.IsAlive);
        Assert.Empty(paid);

        PhotoDialog.IsPhoto = false;
        EventManage.PhotoModeChange.Trigger();
        Assert.True(heart.SceneObject.ActiveSelf);
        // Five seconds were shown before hiding, and the 70 hidden ones do not count: 10.6 s of
        // display leave the heart out, 11.2 s collect it.
        w.Run(5.6);
        Assert.True(heart.IsAlive);
        w.Run(0.6);
        Assert.Equal(HeartCollect.Timed, heart.CollectedBy);
        Assert.Single(paid);
    }

    [Fact]
    public void A_tap_on_the_heart_collects_it_at_once()
    {
        var (w, ai) = Flyer();
        using var _ = w;
        var paid = JarPayments();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<AnimalPark.Engine.Rendering.Camera>();
        ai.ShowLoveByGuide();
        w.Step();
        var heart = ai.Heart!;
        cam.Transform.Position = heart.Transform.Position + new Vector3(0, 0, -12);
        cam.Transform.LookAt(heart.Transform.Position);
        var input = w.Game.Runtime.Headless!.Input;
        var s = camera.WorldToScreenPoint(heart.Transform.Position);
        input.MousePosition = new Vector2(s.X, s.Y);
        // Pointer, press and release get a frame apiece, so the mouse is at the heart before the
        // button goes down.
        w.Step();
        input.MouseButtons[0] = true;
        w.Step();
        input.MouseButtons[0] = false;
        w.Step();

        Assert.Equal(HeartCollect.Tap, heart.CollectedBy);
        Assert.Single(paid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_heart_is_removed_with_its_animal_and_pays_nothing(bool hidden)
    {
        using var w = new AnimalWorld([[[new Vector2(4, 0)]]]);
        w.UnlockAll();
        var paid = JarPayments();
        var ai = w.Spawn(1, 0, 0);
        var other = w.Spawn(2, 0, 0);
        ai.ShowLoveByGuide();
        w.Step();
        var heart = ai.Heart!;
        // Photo mode makes the heart inactive before its animal goes, so the removal has to reach
        // a switched-off object too.
        if (hidden)
        {
            PhotoDialog.IsPhoto = true;
            EventManage.PhotoModeChange.Trigger();
        }

        ModAnimals.Ins!.DeleteOneAnimal(ai.InfoMono!._OwnAnimalInfo!);
        w.Step(2);
        Assert.False(ai.IsAlive);
        Assert.False(heart.IsAlive);
        Assert.True(other.IsAlive);
        w.Run(20);
        Assert.Empty(paid);
        Assert.DoesNotContain(w.Game.Lines, l => l.level == LogLevel.Exception);
    }

    [Fact]
    public void Love_per_minute_of_many_animals_at_a_high_bonus_stays_positive_past_the_32_bit_range_and_saturates()
    {
        var bands = """[{"ID":1,"Likability":1000000000,"Buff":200,"Emoji":"emoji_1"}]""";
        using var g = new GameWorld(new Dictionary<string, string> { ["Likability.json"] = bands });
        var animals = ModAnimals.Ins!;
        for (var i = 0; i < 40; i++) animals.own_animals.Add(new OwnAnimalInfo { unique_id = i + 1 });
        // 2^40 times 24: far past what 32 bits hold
        Assert.Equal((1L << 40) * 24, animals.LoveAmountPerMinute());
        // 2040 animals carry the result past 2^63 - 1, where it stops at long.MaxValue instead of
        // wrapping round to a negative number.
        for (var i = 0; i < 2000; i++) animals.own_animals.Add(new OwnAnimalInfo { unique_id = 100 + i });
        Assert.Equal(long.MaxValue, animals.LoveAmountPerMinute());
    }

    [Theory]
    [InlineData(HeartCollect.Tap, true)]
    [InlineData(HeartCollect.Routine, true)]
    [InlineData(HeartCollect.Timed, false)]
    public void At_the_guide_step_of_love_a_tapped_or_waited_out_heart_zooms_the_camera_out_and_a_timed_one_does_not(HeartCollect path, bool zooms)
    {
        var (w, ai) = Flyer();
        using var _ = w;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.SetActive(false);
        cam.AddComponent<AnimalPark.Engine.Rendering.Camera>();
        var controller = cam.AddComponent<CameraController>();
        cam.SetActive(true);
        w.Step();
        Assert.False(GameData.IsGuideDone);
        GuideMod.Ins!.CurrentGuide = GuideStep.AnimalLove;
        ai.ShowLoveByGuide();
        w.Step();

        // Collect is called with the path under test, which spares the wait; cameraLocked then
        // tells whether the zoom-out began.
        ai.Heart!.Collect(path);
        Assert.Equal(zooms, controller.cameraLocked);
    }
}
