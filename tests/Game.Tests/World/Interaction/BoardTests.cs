/*
 * Plays the interactive board of one animal through `BoardWorld`, with pointer input and time fed
 * in by the test. `Open` gives the board, its click handlers start the modes, and `Hold` and
 * `Release` drive a stroke; results are read from the board, the live record, the toasts and the
 * stored data. A stroke costs 10 power and pays 30 likability for every two seconds held, up to
 * three times. Tests that replace a static hook of `InteractionSeams` put the old one back in a
 * finally block.
 */
using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using VeyUI;

namespace Game.Tests.World.Interaction;

public class BoardTests
{
    /// <summary>
    /// Leaves the button down when it returns, so two calls in a row make one long hold: 2.5 s and
    /// then 5 s act as 7.5 s. Only `Release` ends the press.
    /// </summary>
    static void Hold(BoardWorld w, double seconds)
    {
        w.Input.MousePosition = new Vector2(270, 480);
        w.Input.MouseButtons[0] = true;
        w.Run(seconds);
    }

    /// <summary>
    /// Steps the world after lifting the button so that the board gets to see it up before the next
    /// press; without a step a new `Hold` would look like the same press.
    /// </summary>
    static void Release(BoardWorld w)
    {
        w.Input.MouseButtons[0] = false;
        w.Step(2);
    }

    [Fact]
    public void Opening_covers_the_stack_shows_power_and_likability_and_sends_its_statistic()
    {
        using var w = new BoardWorld();
        w.Power = 37;
        // Likability and power are set before `Open`, since the assertions below are about what
        // the board shows when it opens.
        w.Record.likability = 12;
        var b = w.Open();
        Assert.Same(b, GameWorld.Shown<InteractiveBoard>());
        Assert.Equal(InteractiveBoard.BackType.BaseBack, b.CurBackType);
        Assert.Equal("37/100", b.powerText.Content);
        // 37 of 100 power fills 0.37 of the bar, compared to three decimals.
        Assert.Equal(0.37f, b.powerProBar.FillAmount, 3);
        Assert.Equal(12f, b.CurLikabilityValue);
        Assert.True(PhotoDialog.IsPhoto);
        Assert.Contains(BoardWorld.StatOf("CultivateIn"), w.Stats());
        Assert.Empty(w.Toasts);
        // the power text follows the power while the board is open
        w.Power = 50;
        Assert.Equal("50/100", b.powerText.Content);
    }

    /// <summary>
    /// Finds live puffs among the root objects of the loaded scenes, so a puff parented to another
    /// object would not be counted.
    /// </summary>
    static List<SceneObject> Puffs() => Scenes.AllLoaded().SelectMany(scene => scene.GetRootObjects())
        .Where(o => o.IsAlive && o.Name.Contains("HeartEffect", StringComparison.Ordinal)).ToList();

    // Stretches of the kit's cream along one row of a picture.
    static int Runs(AnimalPark.Engine.UI.PixelTexture t, int y)
    {
        // Counts only the step from a non-cream pixel to a cream one: cream, cream, gap, cream
        // gives 2. A run that touches the left edge counts, as `inside` starts false.
        var runs = 0;
        var inside = false;
        for (var x = 0; x < t.Width; x++)
        {
            var c = t.GetPixel(x, y);
            // Cream means more than half opaque and a summed difference over the three channels
            // below 0.1, which leaves outlines and shading out.
            var solid = c.A > 0.5f && MathF.Abs(c.R - ScreenKit.Card.R) + MathF.Abs(c.G - ScreenKit.Card.G) + MathF.Abs(c.B - ScreenKit.Card.B) < 0.1f;
            if (solid && !inside) runs++;
            inside = solid;
        }
        return runs;
    }

    [Fact]
    public void Stroking_shows_a_rocking_hand_that_puffs_hearts_and_sparkles_off_the_animal_and_leaves_it_in_sight()
    {
        using var w = new BoardWorld();
        w.Power = 100;
        var b = w.Open();
        b.OnStrokeBtnClick();
        w.Step();
        var hand = b.stroke.GetComponent<AnimalPark.Engine.UI.Image>()!;
        Assert.True(b.stroke.SceneObject.ActiveInHierarchy);
        // a hand with fingers, not a plain disc: across the fingers the cream breaks into four
        var picture = Assert.IsType<AnimalPark.Engine.UI.PixelTexture>(hand.Sprite!.Texture);
        Assert.Equal(4, Runs(picture, picture.Height / 4));
        Assert.False(hand.RaycastTarget);
        // Choosing the stroke mode alone makes no puffs; they need the finger down, which is why
        // this is checked before the first hold.
        Assert.Empty(Puffs());

        Hold(w, 1.5);
        // puffs come while the finger strokes, at the animal's back, and the hand rocks
        var puffs = Puffs();
        // The hold is shorter than the two seconds of a gain, so the puffs cannot depend on
        // likability being paid. The range leaves room for their timing.
        Assert.InRange(puffs.Count, 2, 5);
        var back = w.Animal.Transform.Position + new Vector3(0, w.Animal.ModelHeight * 0.8f, 0);
        Assert.All(puffs, p => Assert.True(Vector3.Distance(p.Transform.Position, back) < 0.01f, $"a puff at {p.Transform.Position}, not {back}"));
        // A set of rounded Z parts of the rotation: a still hand would leave one entry after the
        // six steps, a rocking one at least four.
        var turns = new HashSet<float>();
        for (var i = 0; i < 6; i++)
        {
            w.Step();
            turns.Add(MathF.Round(b.stroke.LocalRotation.Z, 3));
        }
        Assert.True(turns.Count >= 4, "the hand does not rock");
        // the hand stands over the animal: the middle of its body is not under it
        var camera = w.CameraController.Camera;
        // Half the model height is the middle of the body; its screen point has to fall outside
        // the rectangle of the hand.
        var middle = camera.WorldToScreenPoint(w.Animal.Transform.Position + new Vector3(0, w.Animal.ModelHeight * 0.5f, 0));
        Assert.False(b.stroke.WorldRect.Contains(new Vector2(middle.X, middle.Y)), $"the hand {b.stroke.WorldRect} covers the animal at {middle}");

        Release(w);
        // Letting go must also undo the rocking, or the hand would start the next stroke tilted.
        Assert.Equal(Quaternion.Identity, b.stroke.LocalRotation);
        // Puffs already in the air may linger, so the count is only required not to grow during
        // the next second.
        var left = Puffs().Count;
        w.Run(1);
        Assert.True(Puffs().Count <= left, "puffs go on after the finger is up");
    }

    [Fact]
    public void Exactly_the_cost_pays_for_a_stroke_and_three_holds_give_ninety_stored_at_once()
    {
        using var w = new BoardWorld();
        // Power equal to the cost is enough: 10 - 10 leaves 0 and the stroke still starts.
        w.Power = 10;
        var b = w.Open();
        b.OnStrokeBtnClick();
        Assert.Equal(0f, w.Power);
        Assert.True(b.IsInStrokeStatus);
        Assert.Equal(InteractiveBoard.BackType.StrokeBack, b.CurBackType);
        Assert.Contains(BoardWorld.StatOf("FondleTimes"), w.Stats());
        var task = Assert.Single(w.Tasks);
        Assert.Equal([1, AnimalWorldKind], task);
        // the payment is on disk before any gain
        Assert.Equal(0f, w.PowerOnDisk());

        // The 2.5 s hold passes the two second mark once and gives 30. The button stays down, so
        // the next 5 s bring it to 7.5 s and past the marks at 4 and 6 s, giving 90. Live record
        // and disk are both read, because a gain has to be stored when it happens.
        Hold(w, 2.5);
        Assert.Equal(30f, b.CurLikabilityValue);
        Assert.Equal(30f, w.Record.likability);
        Assert.Equal(30f, w.LikabilityOnDisk());
        Hold(w, 5);
        Assert.Equal(90f, b.CurLikabilityValue);
        Assert.Equal(3, b.StrokeNum);
        // a fourth gain needs another press of the stroke button
        Hold(w, 4);
        Assert.Equal(90f, w.Record.likability);
        Assert.Equal(90f, w.LikabilityOnDisk());
        Release(w);
    }

    [Fact]
    public void Releasing_early_restarts_the_two_second_count()
    {
        using var w = new BoardWorld();
        w.Power = 50;
        var b = w.Open();
        b.OnStrokeBtnClick();
        Hold(w, 1.5);
        Release(w);
        // The two holds add up to 3 s, yet neither reaches 2 s by itself, so nothing is paid. One
        // more second without a release makes the second press 2.5 s long and gives the first 30.
        Hold(w, 1.5);
        Assert.Equal(0f, b.CurLikabilityValue);
        Hold(w, 1);
        Assert.Equal(30f, b.CurLikabilityValue);
        Release(w);
    }

    // A payment starts a new count of gains but keeps the hold's timer; only a new press restarts it. Held for 7 s
    // the three gains come at about 2, 4 and 6 s, so the timer stands near 1 s when the stroke is paid again.
    [Theory]
    [InlineData(7.0, false, 0.5, 90f)]  // held across the payment: the timer is near 1.5 s, no gain yet
    [InlineData(7.0, false, 1.5, 120f)] // ...and the next gain comes 2 s after the last one, not 2 s after the payment
    [InlineData(3.0, false, 1.5, 60f)]  // paid mid-count: the running timer carries on into the new count
    [InlineData(7.0, false, 6.5, 180f)] // the new payment gives its own three gains
    [InlineData(7.0, true, 1.5, 90f)]   // released and pressed again: the count starts from 0
    [InlineData(7.0, true, 2.5, 120f)]
    public void A_payment_resets_the_count_of_gains_and_only_a_new_press_resets_the_timer(
        double heldBefore, bool pressAgain, double heldAfter, float likability)
    {
        using var w = new BoardWorld();
        w.Power = 50;
        var b = w.Open();
        b.OnStrokeBtnClick();
        // Traced for the 3 s row: the gain at 2 s gives 30 and leaves the timer at 1 s; the second
        // payment keeps it, and 1.5 s more brings it to 2.5 s, so one further gain makes 60.
        Hold(w, heldBefore);
        if (pressAgain) Release(w);
        b.OnStrokeBtnClick();
        Assert.Equal(0, b.StrokeNum);
        // Two payments of 10 out of 50 leave 30, whether or not the finger was lifted in between.
        Assert.Equal(30f, w.Power);
        Hold(w, heldAfter);
        Assert.Equal(likability, b.CurLikabilityValue);
        Release(w);
    }

    [Fact]
    public void A_stroke_without_the_power_takes_nothing_gives_nothing_and_answers_the_shortage()
    {
        using var w = new BoardWorld();
        w.Power = 9;
        // With no video grants left the shortage is answered by a toast; the second half of the
        // test sets 2 grants and expects the dialog instead.
        DataStorage.Ins!.shopAdAnimalIntPower = 0;
        var b = w.Open();
        b.OnStrokeBtnClick();
        Assert.Equal(9f, w.Power);
        Assert.False(b.IsInStrokeStatus);
        // The board still switches to its stroke view when the payment fails; only
        // `IsInStrokeStatus` tells that no stroke was bought, and it is what keeps the hold below
        // from paying.
        Assert.Equal(InteractiveBoard.BackType.StrokeBack, b.CurBackType);
        Assert.Contains(LocalizedUtil.T("PowerNotEnough"), w.Toasts);
        Assert.Empty(w.Tasks);
        Hold(w, 3);
        Assert.Equal(0f, w.Record.likability);
        Release(w);

        // with video grants left the power dialog is offered instead
        DataStorage.Ins!.shopAdAnimalIntPower = 2;
        var dialogs = 0;
        // The hook is static and would outlive this test, so the old one is kept and restored even
        // if an assertion throws.
        var before = InteractionSeams.PowerNotEnoughDialogShow;
        InteractionSeams.PowerNotEnoughDialogShow = () => dialogs++;
        try
        {
            Assert.False(InteractiveBoard.ReducePower(10));
            Assert.Equal(1, dialogs);
        }
        finally { InteractionSeams.PowerNotEnoughDialogShow = before; }
    }

    [Fact]
    public void A_gain_into_a_higher_band_shows_only_the_band_toast()
    {
        using var w = new BoardWorld();
        var b = w.Open();
        // The likability value of the band that 0 falls in serves as the step to the next band.
        var first = GlobalData.Ins!.GetCurLikabilityContent(0).likability_v;
        b.AddCurAnimalLikability(5);
        // stroking throws nothing
        Assert.Equal(LocalizedUtil.T("Likability_Gain", "5"), Assert.Single(w.Toasts));
        w.Toasts.Clear();
        // The earlier 5 points stay, so this brings the total to `first` + 5, past the end of the
        // first band. The toasts were cleared before it, so `Single` proves that the ordinary gain
        // toast is not shown alongside the band toast.
        b.AddCurAnimalLikability((int)first);
        var toast = Assert.Single(w.Toasts);
        Assert.Equal(LocalizedUtil.T("LIKABILITY_UP_HEART_UP", w.Record.animal_name,
            GlobalData.Ins.GetCurLikabilityContent(first + 5).buff_v), toast);
    }

    [Theory]
    [InlineData("stroke", InteractiveBoard.BackType.StrokeBack)]
    [InlineData("feed", InteractiveBoard.BackType.ThrowBallBack)]
    [InlineData("play", InteractiveBoard.BackType.AnimalFirstPlay)]
    [InlineData("rename", InteractiveBoard.BackType.ModifyNameBack)]
    public void Each_sub_mode_goes_back_to_the_base_and_the_base_closes_the_board(string mode, InteractiveBoard.BackType state)
    {
        // Enough power for any of the modes, so that the shortage answer cannot get in the way of
        // the mode change.
        using var w = new BoardWorld();
        w.Power = 100;
        var b = w.Open();
        switch (mode)
        {
            case "stroke": b.OnStrokeBtnClick(); break;
            case "feed": b.OnAnimalPlayBallBtnClick(); break;
            case "play": b.OnPlayWithAnimalClick(); break;
            case "rename": b.OnModifyNameBtnClick(); break;
        }
        w.Step();
        Assert.Equal(state, b.CurBackType);
        Assert.False(b.IsBarUp);
        // the first use of a mode shows its help tip on top; learned, it closes
        switch (mode)
        {
            case "stroke": GameWorld.Shown<PlayStrokeTip>().OnLearnedClick(); break;
            case "feed": GameWorld.Shown<PlayFeedTip>().OnLearnedClick(); break;
            case "play": GameWorld.Shown<PlayTourTip>().OnLearnedClick(); break;
        }
        w.Step();
        // Feeding and renaming run in dialogs of their own and are left through them. Stroke and
        // play are left by the board's close button, which in a mode goes back to the base.
        if (mode == "feed") GameWorld.Shown<FeedDialog>().Back();
        else if (mode == "rename") GameWorld.Shown<ModifyNamePlayModeDialog>().OnCloseClick();
        else b.OnCloseBtnClick();
        // Time for the return to finish: the state and the raised bar are checked only after it.
        w.Run(3);
        Assert.Equal(InteractiveBoard.BackType.BaseBack, b.CurBackType);
        Assert.True(b.IsBarUp);
        // The same handler now closes the board, because the state is the base. The static `Ins`
        // and the photo flag have to be cleared with it.
        b.OnCloseBtnClick();
        w.Step();
        Assert.Empty(GameWorld.OnMenu<InteractiveBoard>());
        Assert.Null(InteractiveBoard.Ins);
        Assert.False(PhotoDialog.IsPhoto);
    }

    [Fact]
    public void The_two_special_animals_can_only_be_renamed_and_a_fourth_player_cannot_play()
    {
        using var w = new BoardWorld();
        // Three other owned animals with play time left take up the places, so the board's animal
        // would be the fourth. Stroking stays allowed for it.
        for (var i = 0; i < 3; i++)
        {
            var other = Game.Tests.World.Animals.AnimalWorld.Own(10 + i, 1, 1);
            other.play_left_time = 100;
        }
        var b = w.Open();
        Assert.False(b.playBtn.Interactable);
        Assert.True(b.strokeBtn.Interactable);
        b.OnCloseBtnClick();
        w.Step();
        // The id is changed while no board is open, and the board is opened afresh to show the
        // buttons for the new kind.
        w.Record.animal_id = 1028;
        b = w.Open();
        Assert.False(b.playBallBtn.Interactable);
        Assert.False(b.strokeBtn.Interactable);
        Assert.True(b.modifyNameBtn.Interactable);
    }

    [Fact]
    public void Going_to_a_spot_needs_more_than_ten_power_and_starting_a_play_is_stored()
    {
        using var w = new BoardWorld();
        var dialogs = 0;
        var before = InteractionSeams.PowerNotEnoughDialogShow;
        InteractionSeams.PowerNotEnoughDialogShow = () => dialogs++;
        try
        {
            var b = w.Open();
            // `playTime` is in minutes and `play_left_time` in seconds: 5 gives 300.
            b.AnimalPlayStart(new PlayInfo { likability = 10, loveHeart = 2, playTime = 5, reducePower = 10 }, 0);
            Assert.Equal(300f, w.Record.play_left_time);
            Assert.Equal(InteractiveBoard.BackType.PlayBack, b.CurBackType);
            // Parses the stored list instead of looking at the live record, which would show 300
            // even if nothing had been saved.
            var stored = ModAnimals.FromJsonStr(w.PlainOnDisk(ModAnimals.ALL_ANIMALS_LIST)!).Single(a => a.unique_id == 1);
            Assert.Equal(300f, stored.play_left_time);
            Assert.Equal(5, stored.PlayInfo.playTime);
            // One below the cost: the dialog hook fires once and the 9 power stay untouched. With
            // 10 the hook count stays at 1 and the power drops to 0, in memory and on disk.
            w.Power = 9;
            b.AnimalPlayGoToPlace(Vector3.Zero, PlayPlaceType.Eat);
            Assert.Equal(1, dialogs);
            Assert.Equal(9f, w.Power);
            // exactly the cost pays it
            w.Power = 10;
            b.AnimalPlayGoToPlace(Vector3.Zero, PlayPlaceType.Eat);
            Assert.Equal(1, dialogs);
            Assert.Equal(0f, w.Power);
            Assert.Equal(0f, w.PowerOnDisk());
        }
        finally { InteractionSeams.PowerNotEnoughDialogShow = before; }
    }

    [Fact]
    public void A_waiting_reward_opens_the_raised_view_with_the_bar_down_and_closing_gives_the_map_icons_back()
    {
        using var w = new BoardWorld();
        // A negative time left marks a finished play whose reward waits; it must be set before
        // `Open`, which picks the view from it.
        w.Record.play_left_time = -1;
        // The holds are a count, so the test compares with the number before opening: one more
        // while the board is up, the same as before once it is closed.
        var holds = UIHUD.Ins!.MapIconHolds;
        var b = w.Open();
        w.Run(2);
        Assert.True(GlobalData.Ins!.is_cam_in_higher_pos);
        Assert.False(b.IsBarUp);
        Assert.Equal(holds + 1, UIHUD.Ins.MapIconHolds);
        b.OnCloseBtnClick();
        w.Step();
        Assert.Equal(holds, UIHUD.Ins.MapIconHolds);
    }

    [Fact]
    public void Renaming_opens_the_naming_dialog_for_the_board_animal_and_returns_to_the_base_on_resume()
    {
        using var w = new BoardWorld();
        var renamed = new List<OwnAnimalInfo>();
        var before = InteractionSeams.ModifyNamePlayModeDialogShow;
        // The hook collects the record it is given in place of showing a dialog. With no dialog to
        // close, the test calls `OnUIResume` itself to bring the board back.
        InteractionSeams.ModifyNamePlayModeDialogShow = renamed.Add;
        try
        {
            var b = w.Open();
            b.OnModifyNameBtnClick();
            Assert.Same(w.Record, Assert.Single(renamed));
            Assert.False(b.normalBackBtn.ActiveSelf);
            Assert.Contains(BoardWorld.StatOf("RenameDialogOpenTimes"), w.Stats());
            b.OnUIResume(false);
            Assert.Equal(InteractiveBoard.BackType.BaseBack, b.CurBackType);
            Assert.True(b.normalBackBtn.ActiveSelf);
        }
        finally { InteractionSeams.ModifyNamePlayModeDialogShow = before; }
    }

    /// <summary>
    /// Shorthand for the kind id that the stroke task is expected to carry.
    /// </summary>
    const int AnimalWorldKind = Game.Tests.World.Animals.AnimalWorld.KindId;
}
