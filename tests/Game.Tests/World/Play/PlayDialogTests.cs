/*
 * Drives the play dialogs and HUD signs without a screen: a test builds a world, a place and
 * animals, opens a dialog or presses a button, steps a frame, and looks at what the menu then
 * shows. Outcomes are read from the animal records, the power value and the board hooks, which are
 * replaced by lambdas that record their calls. Those hooks are static and are reset around each
 * test. Clicks and shows are followed by a step before the dialog stack is inspected.
 */
using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.World.Play;

/// <summary>The play-mode, spot and power dialogs on the root stack of a headless game.</summary>
[Collection("Play")]
public sealed class PlayDialogTests : IDisposable
{
    static ModAnimals Animals => ModAnimals.Ins!;

    public PlayDialogTests() => Reset();

    public void Dispose() => Reset();

    /// <summary>
    /// Replaces the hooks with ones that do nothing, so a dialog can call the board although none
    /// exists, and clears places registered by an earlier test.
    /// </summary>
    static void Reset()
    {
        AnimalPlayController.BoardAnimal = () => null;
        AnimalPlayController.BoardGoToPlace = (_, _) => { };
        AnimalPlayController.BoardPlayStarted = _ => { };
        AnimalPlayController.animalPlayPos.Clear();
    }

    /// <summary>A play place of land 0 with its three spots, registered at index 1.</summary>
    internal static AnimalPlayPos Place()
    {
        var o = new SceneObject("PlayPlace_1");
        o.Transform.Position = new Vector3(5, 0, 5);
        var place = o.AddComponent<AnimalPlayPos>();
        // This number reappears as playPlaceIndex on an animal that starts its play here.
        place.seqIndex = 1;
        place.ownLandIndex = 0;
        for (var i = 0; i < 3; i++)
        {
            var spot = new SceneObject("Spot" + i);
            spot.Transform.SetParent(o.Transform, false);
            // Offsets of 0, 2 and 4 give the spots distinct positions, so a test can tell which
            // one was sent to the board.
            spot.Transform.LocalPosition = new Vector3(i * 2, 0, 0);
            spot.AddComponent<LeastPlayPos>();
        }
        AnimalPlayController.Register(place);
        return place;
    }

    /// <summary>
    /// The component and the owned list share one record. Without the list entry StartPlay would
    /// answer NoAnimal, and changes made through the controller are visible through the component.
    /// </summary>
    internal static AnimalInfoMono Animal(int id, string name = "Bunny")
    {
        var o = new SceneObject("Animal" + id);
        var mono = o.AddComponent<AnimalInfoMono>();
        mono._OwnAnimalInfo = new OwnAnimalInfo { unique_id = id, animal_id = 1001, land_id = 0, animal_name = name };
        Animals.AddOwnAnimalList(mono._OwnAnimalInfo);
        return mono;
    }

    [Fact]
    public void The_play_mode_dialog_pages_through_three_modes_and_shows_each_one()
    {
        using var world = new GameWorld();
        var place = Place();
        world.Step();
        ChooseAnimalPlayPosDialog.Show(place, Animal(1));
        world.Step();
        var d = GameWorld.Shown<ChooseAnimalPlayPosDialog>();
        var modes = AnimalPlayController.LoadPlayModes();

        Assert.Equal(0, d.cur_choose_index);
        Assert.Equal(LandMod.Ins!.LandInfos[0].Name, d.goingToPlaceName.Content);
        // Left on the first mode must stay at 0 and not wrap round to the last.
        d.OnLeftButtonClick();
        Assert.Equal(0, d.cur_choose_index);
        // Right is pressed three times from index 0. The first two presses move to 1 and 2, the
        // third must stay at 2.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i, d.cur_choose_index);
            Assert.Equal($"{modes[i].playTime}{LocalizedUtil.T("Minute")}", d.playTimeText.Content);
            Assert.Equal($"+{modes[i].likability}", d.likabilityText.Content);
            // The same product the reward pays, mode love times the rate per minute, formatted for
            // display.
            Assert.Equal("+" + Utils.FormatBigInt(modes[i].loveHeart * Animals.LoveAmountPerMinute()), d.loveValueText.Content);
            Assert.Equal($"-{modes[i].reducePower}", d.powerReduceText.Content);
            d.OnRightButtonClick();
        }
        Assert.Equal(2, d.cur_choose_index);
    }

    [Fact]
    public void Starting_with_exactly_the_cost_plays_and_closes_and_too_little_opens_the_power_dialog_over_it()
    {
        using var world = new GameWorld();
        var place = Place();
        var animal = Animal(1);
        var other = Animal(2);
        world.Step();
        // The dialog opens on the first mode, so this is the cost its start button charges.
        var cost = AnimalPlayController.LoadPlayModes()[0].reducePower;
        var started = new List<int>();
        AnimalPlayController.BoardPlayStarted = o => started.Add(o.unique_id);

        // One short of the cost, the nearest whole value that must be refused.
        Animals.PowerValue = cost - 1;
        ChooseAnimalPlayPosDialog.Show(place, animal);
        world.Step();
        var d = GameWorld.Shown<ChooseAnimalPlayPosDialog>();
        d.OnStartGoToPlayBtnClick();
        world.Step();
        Assert.Equal(PlayStartResult.NotEnoughPower, d.LastResult);
        Assert.Equal(cost - 1, Animals.PowerValue);
        Assert.Equal(0f, animal._OwnAnimalInfo!.play_left_time);
        GameWorld.Shown<PowerNotEnoughDialog>().OnGiveUpBtnClick();
        world.Step();
        Assert.Empty(GameWorld.OnMenu<PowerNotEnoughDialog>());
        // Giving up closes the power dialog alone. The same play dialog instance is still there,
        // so the player can try again from it.
        Assert.Same(d, GameWorld.Shown<ChooseAnimalPlayPosDialog>());

        // Exactly the cost must be enough, leaving 0.
        Animals.PowerValue = cost;
        d.OnStartGoToPlayBtnClick();
        world.Step();
        Assert.Equal(PlayStartResult.Started, d.LastResult);
        Assert.Equal(0f, Animals.PowerValue);
        Assert.True(animal._OwnAnimalInfo.play_left_time > 0);
        Assert.Equal(1, animal._OwnAnimalInfo.playPlaceIndex);
        Assert.Equal(0f, other._OwnAnimalInfo!.play_left_time);
        // A single entry shows that the refused attempt did not notify the board and that the
        // successful one did so once.
        Assert.Equal([1], started);
        Assert.Empty(GameWorld.OnMenu<ChooseAnimalPlayPosDialog>());
    }

    [Fact]
    public void The_spot_dialog_names_the_spot_and_the_board_animal_and_confirms_through_the_board()
    {
        using var world = new GameWorld();
        var place = Place();
        var animal = Animal(1, "Mimi");
        world.Step();
        // The dialog is given only a spot, so the animal's name has to come from this hook, which
        // must be set before showing.
        AnimalPlayController.BoardAnimal = () => animal._OwnAnimalInfo;
        var sent = new List<(Vector3, PlayPlaceType)>();
        AnimalPlayController.BoardGoToPlace = (p, t) => sent.Add((p, t));
        var spots = place.Spots();
        // The spots come back in the order they were created, so index 1 is the drinking spot used
        // below.
        Assert.Equal([PlayPlaceType.Eat, PlayPlaceType.Drink, PlayPlaceType.Rest], spots.Select(s => s._cur_type));

        ChooseAnimalPlayPosInfoDialog.Show(spots[1]);
        world.Step();
        var d = GameWorld.Shown<ChooseAnimalPlayPosInfoDialog>();
        Assert.Equal(LocalizedUtil.T("DRINK"), d.titleText.Content);
        Assert.Equal(LocalizedUtil.T("CHOOSEANIMALPLAYPOSINFODIALOG_ONUISHOW", "Mimi", LocalizedUtil.T("DRINK")), d.animalInfoText.Content);
        // The comparison above would also hold if the translated text dropped its arguments, so
        // the name is looked for separately.
        Assert.Contains("Mimi", d.animalInfoText.Content);
        d.OnConfirmBtnClick();
        world.Step();
        Assert.Empty(GameWorld.OnMenu<ChooseAnimalPlayPosInfoDialog>());
        // One call with the spot's world position and type shows the dialog hands the move to the
        // board.
        Assert.Equal([(spots[1].Transform.Position, PlayPlaceType.Drink)], sent);
    }

    /// <summary>
    /// A grant adds 50: 20 becomes 70, while 95 would become 145 and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(95f, 3, true, 100f)]   // clamped at the maximum, and still one grant used
    [InlineData(20f, 1, true, 70f)]
    [InlineData(20f, 0, false, 20f)]   // none left today: nothing
    public void A_watched_video_grants_fifty_power_for_one_of_the_days_grants(float power, int grants, bool granted, float after)
    {
        using var world = new GameWorld();
        Animals.PowerValue = power;
        DataStorage.Ins!.shopAdAnimalIntPower = grants;
        PowerNotEnoughDialog.Show();
        world.Step();
        var d = GameWorld.Shown<PowerNotEnoughDialog>();
        Assert.Equal($"({grants}/{DataConfig.ShopAdAnimalIntPower})", d.todayLeftTimesText.Content);
        // The remaining time depends on the clock, so only its two-digit format is checked.
        Assert.Matches(@"^\d\d:\d\d$", d.countDownText.Content);

        // Called directly in place of watching a video. The result tells whether a grant was used,
        // not how much power was gained.
        Assert.Equal(granted, PowerNotEnoughDialog.GrantVideoPower());
        Assert.Equal(after, Animals.PowerValue);
        Assert.Equal(granted ? grants - 1 : grants, DataStorage.Ins.shopAdAnimalIntPower);
    }

    [Fact]
    public void The_play_signs_open_their_dialogs_and_the_spot_signs_show_only_in_the_raised_view()
    {
        using var world = new GameWorld();
        // The signs are listed on the HUD, so it has to exist before any are generated.
        var hud = UIHUD.Create();
        var place = Place();
        var animal = Animal(1);
        world.Step();
        Assert.Equal(PlayStartResult.Started, AnimalPlayController.StartPlay(animal._OwnAnimalInfo, AnimalPlayController.LoadPlayModes()[0], 1));
        AnimalPlayController.BoardAnimal = () => animal._OwnAnimalInfo;

        // The same call is made with the flag off and then on, so the three signs can only be due
        // to the raised view.
        GlobalData.Ins!.is_cam_in_higher_pos = false;
        AnimalPlayController.GenThreePlayPlaces();
        Assert.Empty(hud.animal_play_pos_list_least);
        GlobalData.Ins.is_cam_in_higher_pos = true;
        AnimalPlayController.GenThreePlayPlaces();
        world.Step();
        Assert.Equal(3, hud.animal_play_pos_list_least.Count);

        // The third sign belongs to the third spot, whose type is Rest, hence the title expected
        // below.
        var sign = hud.animal_play_pos_list_least[2].GetComponent<AnimalPlaySignBtn>()!;
        // Invoking the button's event runs the handlers a tap would, so the wiring is tested along
        // with the dialog.
        sign.GetComponent<AnimalPark.Engine.UI.Button>()!.OnClick.Invoke();
        world.Step();
        Assert.Equal(LocalizedUtil.T("REST"), GameWorld.Shown<ChooseAnimalPlayPosInfoDialog>().titleText.Content);
        // Leaves the spot dialog before the other kind of sign is tried.
        VeyUI.UIMod<ModMenu>.Ins!.Back(true);
        world.Step();

        hud.ShowAnimalPlayPos(place, animal);
        world.Step();
        var button = hud.animal_play_pos_list[0].GetComponent<AnimalPlayPosButton>()!;
        button.GetComponent<AnimalPark.Engine.UI.Button>()!.OnClick.Invoke();
        world.Step();
        Assert.Single(GameWorld.OnMenu<ChooseAnimalPlayPosDialog>());
    }

    [Fact]
    public void Tapping_the_reward_button_pays_the_animal_it_stands_over_and_removes_the_button()
    {
        using var world = new GameWorld();
        var hud = UIHUD.Create();
        var animal = Animal(1);
        var other = Animal(2);
        world.Step();
        var mode = AnimalPlayController.LoadPlayModes()[1];
        // A negative time left marks the reward as waiting, and its amount comes from the mode
        // stored here.
        animal._OwnAnimalInfo!.PlayInfo = mode;
        animal._OwnAnimalInfo.play_left_time = -1;
        // The board shows the other animal, so paying whichever animal the board holds would fail
        // the checks below.
        AnimalPlayController.BoardAnimal = () => other._OwnAnimalInfo;
        hud.GenAnimalPlayLikabilityGetBtn(animal);
        world.Step();
        // The button is found by searching the HUD's children; Single also fails if two were made.
        var button = hud.Transform.Cast<Transform>().Select(t => t.GetComponent<PlayLikabilityGetBtn>()).Single(b => b is not null)!;

        button.GetComponent<AnimalPark.Engine.UI.Button>()!.OnClick.Invoke();
        world.Step();

        // The animal began with 0 likability, so the total equals the mode's gain.
        Assert.Equal(mode.likability, animal._OwnAnimalInfo.likability);
        Assert.Equal(0f, animal._OwnAnimalInfo.play_left_time);
        Assert.Equal(0f, other._OwnAnimalInfo!.likability);
        Assert.False(button.IsAlive);
    }
}
