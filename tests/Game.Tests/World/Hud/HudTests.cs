using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Security;

namespace Game.Tests.World.Hud;

public class HudTests
{
    const float Near = 0.5f; // pixels

    static void Close(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < Near, $"{what}: expected {expected}, was {actual}");
    }

    [Fact]
    public void A_name_label_stands_over_its_animal_and_follows_when_the_camera_or_the_animal_moves()
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(7, "Lulu", new Vector3(2, 0, 4));
        w.Hud.GenAnimalNameText(animal);
        w.Step();

        var label = w.Hud.animalNameDict[7];
        Assert.True(label.ActiveSelf);
        Assert.Equal("Lulu", label.GetComponentInChildren<Text>()!.Content);
        var above = new Vector3(0, UIHUD.name_text_offsetY, 0);
        var first = HudWorld.At(label);
        Close(w.OnScreen(animal.Transform.Position + above), first, "placed");

        // The camera pans: the label keeps to the animal on the screen.
        w.Controller.Transform.Position = HudWorld.Eye + new Vector3(6, 0, 0);
        w.Step();
        Close(w.OnScreen(animal.Transform.Position + above), HudWorld.At(label), "after the pan");
        Assert.True(HudWorld.At(label).X < first.X - 20);

        // The camera zooms in: the label moves out from the centre with the animal.
        w.Camera.FieldOfView = 40;
        w.Step();
        Close(w.OnScreen(animal.Transform.Position + above), HudWorld.At(label), "after the zoom");

        // The animal walks.
        animal.Transform.Position = new Vector3(-3, 0, 8);
        w.Step();
        Close(w.OnScreen(animal.Transform.Position + above), HudWorld.At(label), "after the walk");

        // The animal's own per-frame call puts it in the same place.
        w.Hud.AnimalNameFollow(animal, 7);
        Close(w.OnScreen(animal.Transform.Position + above), HudWorld.At(label), "by the animal's call");
    }

    [Fact]
    public void A_label_over_an_animal_behind_the_camera_waits_off_screen_instead_of_showing_mirrored()
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(2, "Hidden", HudWorld.Eye + new Vector3(0, -5, -20));
        var inView = HudWorld.Animal(3, "Seen", new Vector3(0, 0, 4));
        w.Hud.GenAnimalNameText(animal);
        w.Hud.GenAnimalNameText(inView);
        w.Step();
        Assert.Equal(UIHUD.OffScreen, w.Hud.animalNameDict[2].Transform.Position);
        // The animal's own call does not bring it back either.
        w.Hud.AnimalNameFollow(animal, 2);
        Assert.Equal(UIHUD.OffScreen, w.Hud.animalNameDict[2].Transform.Position);
        Close(w.OnScreen(inView.Transform.Position + new Vector3(0, 3, 0)), HudWorld.At(w.Hud.animalNameDict[3]), "in view");

        // Once it walks in front of the camera the label is back over it.
        animal.Transform.Position = new Vector3(3, 0, 6);
        w.Step();
        Close(w.OnScreen(animal.Transform.Position + new Vector3(0, 3, 0)), HudWorld.At(w.Hud.animalNameDict[2]), "back in view");
    }

    [Fact]
    public void An_animal_has_one_label_which_renames_and_goes_with_the_animal()
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(3, "Bo", new Vector3(0, 0, 5));
        w.Hud.GenAnimalNameText(animal);
        // A second start of the same animal reuses its label instead of leaving a stray one behind.
        w.Hud.GenAnimalNameText(animal);
        w.Step();
        Assert.Single(w.Elements<HudNameLabel>());

        w.Hud.ModifyAnimalName(3, "Bobo the Great");
        var label = w.Hud.animalNameDict[3];
        var pill = label.Rect();
        Assert.Equal("Bobo the Great", label.GetComponentInChildren<Text>()!.Content);
        // The pill grew to hold the longer name.
        Assert.True(pill.SizeDelta.X > label.GetComponentInChildren<Text>()!.PreferredWidth);

        // An animal object that goes without its delete event takes its label along.
        SceneObject.Destroy(animal.SceneObject);
        w.Step(2);
        Assert.False(label.IsAlive);
        // The id has no live label now, so the next spawn of it gets a new one.
        var again = HudWorld.Animal(3, "Bo", new Vector3(0, 0, 5));
        w.Hud.GenAnimalNameText(again);
        Assert.True(w.Hud.animalNameDict[3].IsAlive);
        w.Step(); // the animal's own start asks for its label too: still one

        w.Hud.DeleteAnimalName(3);
        w.Step();
        Assert.Empty(w.Hud.animalNameDict);
        Assert.Empty(w.Elements<HudNameLabel>());
        // Deleting again, renaming or following an unknown id does nothing.
        w.Hud.DeleteAnimalName(3);
        w.Hud.ModifyAnimalName(3, "x");
        w.Hud.AnimalNameFollow(again, 3);
    }

    [Fact]
    public void The_name_switch_hides_and_shows_every_label_including_those_made_while_it_was_off()
    {
        using var w = new HudWorld(namesOn: false);
        var a = HudWorld.Animal(1, "Ann", new Vector3(-4, 0, 4));
        var b = HudWorld.Animal(2, "Ben", new Vector3(4, 0, 4));
        var c = HudWorld.Animal(3, "Cat", new Vector3(0, 0, 8));
        w.Hud.GenAnimalNameText(a);
        w.Hud.GenAnimalNameText(b);
        w.Step();
        // With the switch off a new label keeps its template's inactive state.
        Assert.All(w.Hud.animalNameDict.Values, l => Assert.False(l.ActiveSelf));

        var toggleObject = new SceneObject("DongwuItem");
        var on = new SceneObject("on");
        var off = new SceneObject("off");
        var toggle = toggleObject.AddComponent<DongwuItem>();
        toggle.selectObj = on;
        toggle.unSelectObj = off;
        w.Step();
        Assert.False(toggle._isOpen);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        toggle.OnClick();
        Assert.True(DataStorage.Ins!.isDongwuOn);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.All(w.Hud.animalNameDict.Values, l => Assert.True(l.ActiveSelf));
        w.Hud.GenAnimalNameText(c);
        Assert.True(w.Hud.animalNameDict[3].ActiveSelf);

        // A deleted animal's label is gone; the switch then acts on the others only.
        var deleted = w.Hud.animalNameDict[2];
        w.Hud.DeleteAnimalName(2);
        w.Step();
        toggle.OnClick();
        Assert.False(DataStorage.Ins.isDongwuOn);
        Assert.Equal([1, 3], w.Hud.animalNameDict.Keys.Order());
        Assert.All(w.Hud.animalNameDict.Values, l => Assert.False(l.ActiveSelf));
        Assert.False(deleted.IsAlive);
        Assert.True(off.ActiveSelf);
    }

    [Fact]
    public void The_plus_text_rises_and_fades_over_two_seconds_then_removes_itself()
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(5, "Mo", new Vector3(1, 0, 6));
        w.Hud.GenLikabilityAddValueText(30, animal);
        var text = Assert.Single(w.Elements<Text>(), t => t.Content.StartsWith('+'));
        Assert.Equal("+30", text.Content);
        Assert.True(text.SceneObject.ActiveSelf);
        Close(w.OnScreen(animal.Transform.Position + new Vector3(0, 1, 0)), HudWorld.At(text.SceneObject), "placed");
        var startY = text.Transform.LocalPosition.Y;
        Assert.Equal(1f, text.Color.A, 3);

        w.Run(1);
        var rose = text.Transform.LocalPosition.Y - startY;
        Assert.InRange(rose, 20f, 80f);
        Assert.InRange(text.Color.A, 0.2f, 0.8f);
        // It does not follow: the camera's move leaves it where it rises.
        var x = text.Transform.Position.X;
        w.Controller.Transform.Position = HudWorld.Eye + new Vector3(8, 0, 0);
        w.Step();
        Assert.Equal(x, text.Transform.Position.X, 3);

        w.Run(1.2);
        Assert.False(text.IsAlive);
        Assert.DoesNotContain(w.Elements<Text>(), t => t.Content.StartsWith('+'));
        // A fraction shows as it is, in invariant figures.
        w.Hud.GenLikabilityAddValueText(2.5f, animal);
        Assert.Single(w.Elements<Text>(), t => t.Content == "+2.5");
    }

    [Fact]
    public void Two_boards_hiding_the_map_icons_and_one_showing_them_leave_them_hidden_and_the_stored_switch_on()
    {
        using var w = new HudWorld();
        var store = DataStorage.Ins!;
        Assert.True(MapIcons.Shown);

        w.Hud.HideAllChildren();
        w.Hud.HideAllChildren();
        w.Hud.EnableAllChildren();
        Assert.False(MapIcons.Shown);
        Assert.Equal(1, w.Hud.MapIconHolds);
        Assert.True(w.Hud.is_inter_open);
        // The player's setting was never touched, so a save in the meantime keeps it on.
        Assert.True(store.isHudongOn);
        store.Save();
        Assert.True(PlayerPrefsAES.GetBool(store.strHudong, false));

        w.Hud.EnableAllChildren();
        Assert.True(MapIcons.Shown);
        // A close without an open gives back nothing: a growing piece's hold stays.
        MapIcons.Hold();
        w.Hud.EnableAllChildren();
        Assert.False(MapIcons.Shown);
        MapIcons.Release();
        Assert.True(MapIcons.Shown);

        // The player's own switch still rules: off stays off whatever the boards do.
        var toggle = new SceneObject("HudongItem").AddComponent<HudongItem>();
        w.Step();
        Assert.True(toggle._isOpen);
        toggle.OnClick();
        Assert.False(store.isHudongOn);
        w.Hud.HideAllChildren();
        w.Hud.EnableAllChildren();
        Assert.False(MapIcons.Shown);
        toggle.OnClick();
        Assert.True(MapIcons.Shown);

        // A HUD that goes while a board is open gives its holds back.
        w.Hud.HideAllChildren();
        Assert.False(MapIcons.Shown);
        SceneObject.Destroy(w.Hud.SceneObject);
        w.Step();
        Assert.True(MapIcons.Shown);
    }

    [Fact]
    public void At_most_three_spot_signs_follow_their_spots_until_they_are_cleared()
    {
        using var w = new HudWorld();
        var spots = Enumerable.Range(0, 4).Select(i =>
        {
            var o = new SceneObject("Spot" + i);
            o.Transform.Position = new Vector3(-6 + i * 4, 0, 6);
            return o.AddComponent<LeastPlayPos>();
        }).ToList();
        foreach (var s in spots) w.Hud.GenPlayPlaceSignIcon(s);
        w.Step();
        Assert.Equal(3, w.Hud.animal_play_pos_list_least.Count);
        var signs = w.Elements<AnimalPlaySignBtn>();
        Assert.Equal(spots.Take(3), signs.Select(s => s.playPosInfo));
        foreach (var s in signs) Close(w.OnScreen(s.playPosInfo!.Transform.Position), HudWorld.At(s.SceneObject), "spot sign");
        w.Controller.Transform.Position = HudWorld.Eye + new Vector3(0, 0, 5);
        w.Step();
        foreach (var s in signs) Close(w.OnScreen(s.playPosInfo!.Transform.Position), HudWorld.At(s.SceneObject), "spot sign after the move");

        w.Hud.ClearAllLeastPlayPos();
        w.Step();
        Assert.Empty(w.Hud.animal_play_pos_list_least);
        Assert.Empty(w.Elements<AnimalPlaySignBtn>());
        w.Hud.GenPlayPlaceSignIcon(spots[3]);
        Assert.Single(w.Hud.animal_play_pos_list_least);
    }

    [Fact]
    public void The_play_sign_shows_only_with_the_centre_land_one_per_animal_and_goes_after_three_seconds()
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(9, "Pip", new Vector3(0, 0, 6), likability: 10);
        w.Hud.StartGenAnimalPlaySign(animal);
        Assert.Empty(w.Elements<PlaySignBtn>());

        var centre = new SceneObject("centerland");
        AnimalPlayController.centerland = centre;
        w.Hud.StartGenAnimalPlaySign(animal);
        w.Hud.StartGenAnimalPlaySign(animal);
        w.Step();
        var sign = Assert.Single(w.Elements<PlaySignBtn>());
        Assert.Same(sign.SceneObject, animal._play_enter_icon);
        Assert.Same(animal, sign._cur_info);
        Close(w.OnScreen(animal.Transform.Position + new Vector3(0, 4, 0)), HudWorld.At(sign.SceneObject), "play sign");
        animal.Transform.Position += new Vector3(3, 0, 0);
        w.Step();
        Close(w.OnScreen(animal.Transform.Position + new Vector3(0, 4, 0)), HudWorld.At(sign.SceneObject), "play sign after a step");

        w.Run(3.1);
        Assert.False(sign.IsAlive);
        // Gone, so a new tap brings a new one.
        w.Hud.StartGenAnimalPlaySign(animal);
        Assert.Single(w.Elements<PlaySignBtn>());
        // An inactive centre land offers none.
        SceneObject.Destroy(animal._play_enter_icon);
        centre.SetActive(false);
        w.Step();
        w.Hud.StartGenAnimalPlaySign(animal);
        Assert.Empty(w.Elements<PlaySignBtn>());
    }

    [Fact]
    public void The_time_bar_fills_with_the_play_and_goes_when_full_then_a_new_play_gets_a_new_one()
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(4, "Kiki", new Vector3(0, 0, 6));
        w.Hud.GenAnimalPlayTimeProBar(animal);
        w.Hud.GenAnimalPlayTimeProBar(animal);
        w.Step();
        var bar = Assert.Single(w.Elements<AnimalPlayTimeProBar>());
        Assert.Same(bar.SceneObject, w.Hud.animalPlayTopBar[4]);
        Close(w.OnScreen(animal.Transform.Position + new Vector3(0, 4, 0)), HudWorld.At(bar.SceneObject), "time bar");
        HudWorld.Played(animal, 0.4f);
        w.Step();
        Assert.Equal(0.4f, bar.leftTimeImage!.FillAmount, 3);
        // Zooming in past 50 degrees enlarges it only up to 1.5; wider views shrink it.
        w.Camera.FieldOfView = 80;
        w.Step();
        Assert.Equal(50f / 80f, bar.Transform.LocalScale.X, 3);
        w.Camera.FieldOfView = 30;
        w.Step();
        Assert.Equal(50f / 80f, bar.Transform.LocalScale.X, 3);
        w.Camera.FieldOfView = 40;
        w.Step();
        Assert.Equal(1.25f, bar.Transform.LocalScale.X, 3);

        // the last moment of the play: the countdown ends it and takes the bar away
        HudWorld.Played(animal, 0.9999f);
        animal.isStartPlayTimeCountDown = true;
        w.Step(2);
        Assert.False(bar.IsAlive);
        HudWorld.Played(animal, 0);
        w.Hud.GenAnimalPlayTimeProBar(animal);
        w.Step();
        var next = Assert.Single(w.Elements<AnimalPlayTimeProBar>());
        w.Hud.DestroyAnimalPlayTopBar(4);
        w.Hud.DestroyAnimalPlayTopBar(4);
        w.Step();
        Assert.False(next.IsAlive);
        Assert.Empty(w.Hud.animalPlayTopBar);
    }

    [Fact]
    public void Countdown_time_and_reward_buttons_follow_their_animal_and_go_by_their_own_rules()
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(6, "Tao", new Vector3(-2, 0, 7));
        w.Hud.GenAnimalTimerCircle(animal);
        w.Hud.GenAnimalPlayTimeGetBtn(animal);
        w.Hud.GenAnimalPlayLikabilityGetBtn(animal);
        w.Step();
        var circle = Assert.Single(w.Elements<AnimalPlayCountDownSign>());
        var timeGet = Assert.Single(w.Elements<PlayTimeGetBtn>());
        var reward = Assert.Single(w.Elements<PlayLikabilityGetBtn>());
        Assert.Same(animal._OwnAnimalInfo, reward._cur_info);
        Close(w.OnScreen(animal.Transform.Position + new Vector3(0, 6, 0)), HudWorld.At(circle.SceneObject), "countdown");
        Close(w.OnScreen(animal.Transform.Position + new Vector3(0, 4, 0)), HudWorld.At(timeGet.SceneObject), "time button");
        Close(w.OnScreen(animal.Transform.Position + w.Hud.higher_offset_getIcon), HudWorld.At(reward.SceneObject), "reward button");

        w.Run(5);
        Assert.InRange(circle.leftTimeImage!.FillAmount, 0.45f, 0.56f);
        w.Run(5.2);
        Assert.False(circle.IsAlive);
        Assert.True(timeGet.IsAlive);

        SceneObject.Destroy(animal.SceneObject);
        w.Step(2);
        Assert.False(timeGet.IsAlive);
        Assert.False(reward.IsAlive);
        // Asking for elements over a gone animal makes none.
        w.Hud.GenAnimalTimerCircle(animal);
        w.Hud.GenAnimalPlayLikabilityGetBtn(animal);
        Assert.Empty(w.Elements<AnimalPlayCountDownSign>());
        Assert.Empty(w.Elements<PlayLikabilityGetBtn>());
    }

    [Fact]
    public void Play_place_buttons_are_placed_once_pop_in_and_are_cleared_together()
    {
        using var w = new HudWorld();
        var animal = HudWorld.Animal(8, "Lin", new Vector3(0, 0, 6));
        var places = Enumerable.Range(0, 2).Select(i =>
        {
            var o = new SceneObject("Place" + i);
            o.Transform.Position = new Vector3(i * 8 - 4, 0, 10);
            return o.AddComponent<AnimalPlayPos>();
        }).ToList();
        foreach (var p in places) w.Hud.ShowAnimalPlayPos(p, animal);
        w.Step();
        var buttons = w.Elements<AnimalPlayPosButton>();
        Assert.Equal(2, buttons.Count);
        Assert.Equal(places, buttons.Select(b => b._AnimalPlayPos));
        Assert.All(buttons, b => Assert.Same(animal, b._cur_animal));
        Assert.True(buttons[0].Transform.LocalScale.X < 0.5f);
        var placed = HudWorld.At(buttons[0].SceneObject);
        Close(w.OnScreen(places[0].Transform.Position), placed, "play place");
        w.Run(0.4);
        Assert.Equal(1f, buttons[0].Transform.LocalScale.X, 3);
        // Placed once: a camera move leaves it.
        w.Controller.Transform.Position = HudWorld.Eye + new Vector3(5, 0, 0);
        w.Step();
        Assert.Equal(placed, HudWorld.At(buttons[0].SceneObject));

        w.Hud.ClearAllAnimalPlayPos();
        w.Step();
        Assert.Empty(w.Hud.animal_play_pos_list);
        Assert.Empty(w.Elements<AnimalPlayPosButton>());
    }

    // Buttons are put up from inside a frame: from a component's update (before the tweens move) or from the end of a
    // camera move (a tween's completion, after them); a script may put one up between frames (no order). Each way the
    // frame that first draws the button shows it at 0.01.
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(null)]
    public void A_play_place_button_pops_from_a_hundredth_at_its_first_drawn_frame_to_full_size_in_a_quarter_second(int? spawnOrder)
    {
        using var w = new HudWorld();
        const float frame = 1f / 60;
        w.Game.Runtime.Headless!.FrameSeconds = frame;
        var animal = HudWorld.Animal(8, "Lin", new Vector3(0, 0, 6));
        var place = new SceneObject("Place").AddComponent<AnimalPlayPos>();
        place.Transform.Position = new Vector3(0, 0, 10);
        var spawn = false;
        var drawn = new List<float>();
        if (spawnOrder is { } order)
            w.Game.Runtime.AddSystem(FramePhase.AfterUpdate, () =>
            {
                if (!spawn) return;
                spawn = false;
                w.Hud.ShowAnimalPlayPos(place, animal);
            }, order);
        // the last step before the frame is drawn
        w.Game.Runtime.AddSystem(FramePhase.AfterLateUpdate, () =>
        {
            if (w.Hud.animal_play_pos_list.Count > 0) drawn.Add(w.Hud.animal_play_pos_list[0].Transform.LocalScale.X);
        }, int.MaxValue);
        if (spawnOrder is null) w.Hud.ShowAnimalPlayPos(place, animal);
        else spawn = true;
        w.Step(30);

        Assert.Equal(30, drawn.Count);
        Assert.Equal(0.01f, drawn[0], 4);
        var popFrames = (int)Math.Round(AnimalPlayPosButton.PopSeconds / frame);
        for (var k = 1; k < popFrames; k++)
        {
            Assert.True(drawn[k] > drawn[k - 1], $"frame {k}: {drawn[k]} after {drawn[k - 1]}");
            Assert.True(drawn[k] < 1f, $"frame {k}: {drawn[k]} is full size before the quarter second");
        }
        Assert.True(drawn[popFrames] > 0.99f, $"frame {popFrames}: {drawn[popFrames]}");
        Assert.All(drawn.Skip(popFrames + 1), x => Assert.Equal(1f, x, 4));
    }
}
