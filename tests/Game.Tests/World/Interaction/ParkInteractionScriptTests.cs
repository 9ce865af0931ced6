/*
 * Drives the real park scene in a window with one script of pointer steps, from tapping an animal
 * to watching its play count down. The setup raises the park and places one rabbit; the steps then
 * run in order, each relying on the screen the one before it left open. A Seen object carries the
 * animal, its record and the values read on the way from step to step. Pixels are checked while
 * the script runs, and the gains, costs and times afterwards from what Seen holds.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;

using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.World.Interaction;

/// <summary>
/// The whole interaction in the real park scene, as a player does it with the pointer: tap an animal, tap its play
/// sign, stroke it, throw food with a swipe, then send it to play at its land's play place through the place's
/// button and the play-mode dialog, and watch the countdown. Every step is saved and its pixels checked.
/// </summary>
public sealed class ParkInteractionScriptTests
{
    /// <summary>
    /// Drops the depth of the screen point. Needs a main camera, so it can be called only once the
    /// scene is built.
    /// </summary>
    static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Counts the matching pixels in a square of 2 * half + 1 a side around the centre: half 12
    /// looks at 25 by 25, or 625 pixels. Callers ask for a minimum count and not a full match,
    /// which leaves room for edges and drawing inside the sign.
    /// </summary>
    static int Count(Png shot, Vector2 centre, int half, Func<(int r, int g, int b), bool> match)
    {
        var n = 0;
        for (var dy = -half; dy <= half; dy++)
            for (var dx = -half; dx <= half; dx++)
                if (match(shot.At(centre.X + dx, centre.Y + dy))) n++;
        return n;
    }


    // The help tip a mode shows on its first use: its one button says "learned".
    static Vector2 TipButton<T>() where T : Component =>
        Centre(GameWorld.Shown<T>().SceneObject.GetComponentsInChildren<Button>().Single());

    /// <summary>
    /// The steps are lambdas that run later, one by one, so what one step reads for another or for
    /// the final asserts has to be kept here.
    /// </summary>
    sealed class Seen
    {
        public AnimalAI Animal = null!;
        public OwnAnimalInfo Record = null!;
        /// <summary>
        /// A point 1.2 above the animal's position, so that taps land on its body and not on the
        /// ground at its feet. It is worked out at each use and follows the animal.
        /// </summary>
        public Vector3 Body => Animal.Transform.Position + new Vector3(0, 1.2f, 0);
        public InteractiveBoard Board => InteractiveBoard.Ins!;
        /// <summary>
        /// Likability before and after stroking, then the play time left at the start and at the
        /// end of the countdown.
        /// </summary>
        public float Before, Stroked, LeftAtStart, LeftLater;
        public float PowerBefore, PowerAfterPlay;
        public bool Flew;
        public Vector2 Bar, PlaceButton;
    }

    [SkippableFact]
    public void Tap_stroke_throw_and_send_an_animal_to_play_in_the_park()
    {
        var s = new Seen();
        var script = new SceneScript(run =>
        {
            // Land 0 with its middle strip, where its play place stands, and one rabbit of it.
            ParkWorld.Raise((0, 10, 4));
            var land = LandMod.Ins!.LandInfos[0];
            var kind = land.UnlockAnimals.First();
            // The land's total is raised together with the kind's amount, so that the two counts
            // still agree.
            kind.Amount++;
            LandMod.Ins.TotalPeople++;
            s.Record = ModAnimals.Ins!.GenOwnAnimalInfo(kind);
            // The animal must be in the owned list before GameScene.Build, since the scene's
            // animal is looked for only a few frames later.
            ModAnimals.Ins.AddOwnAnimalList(s.Record);
            ModAnimals.Ins.PowerValue = 100;
            GameScene.Build();
            run.Frames(3);
            s.Animal = SceneObject.FindFirstOfType<AnimalAI>() ?? throw new InvalidOperationException("no animal spawned");
            // It stands still at the front of the first strip, in the default view.
            s.Animal.StopMoveByGuide();
            var agent = s.Animal.GetComponent<AnimalPark.Engine.Navigation.NavAgent>()!;
            // The agent is off while the position is set by hand, and takes over again from the
            // new place.
            agent.Enabled = false;
            s.Animal.Transform.Position = ParkMap.AreaCenter(0) + ParkMap.PartCenter(0) + new Vector3(0, 0, 1);
            agent.Enabled = true;
            run.Frames(3);
        });
        // Only builds the list of steps. Positions are given as lambdas where they depend on what
        // is on screen, so they are worked out when the step runs; the WaitUntil steps hold the
        // script back until the thing to be tapped exists.
        script
            .Check("the animal is in view", () =>
            {
                // The margins, 40 at the sides and 200 at top and bottom, keep the animal well
                // inside the window for the taps that follow.
                var p = OnScreen(s.Body);
                Assert.InRange(p.X, 40, WindowFixture.Width - 40);
                Assert.InRange(p.Y, 200, WindowFixture.Height - 200);
            })
            .Tap("tap the animal", () => OnScreen(s.Body))
            .WaitUntil("its play sign shows", () => SceneObject.FindFirstOfType<PlaySignBtn>() is not null)
            .Screenshot("1-play-sign", (png, _) =>
            {
                // Bright means that red, green and blue add up to more than 450, an average above
                // 150 each; over 40 of the 625 pixels must be so.
                var at = Centre(SceneObject.FindFirstOfType<PlaySignBtn>()!);
                Assert.True(Count(png, at, 12, p => p.r + p.g + p.b > 450) > 40, $"no bright sign at {at}");
            })
            .Tap("tap the play sign", () => Centre(SceneObject.FindFirstOfType<PlaySignBtn>()!))
            .WaitUntil("the board opens with its bar up", () => InteractiveBoard.Ins is { IsBarUp: true }, 30)
            .Do("settle", r => { s.Before = s.Board.CurLikabilityValue; s.Bar = Centre(s.Board.likabilityBar); r.Frames(20); })
            .Screenshot("2-board", (png, _) =>
                Assert.True(Count(png, Centre(s.Board.strokeBtn), 20, KitColors.Accent) > 200, "no green stroke button"))

            .Tap("tap stroke", () => Centre(s.Board.strokeBtn))
            .WaitUntil("the stroke tip shows", () => GameWorld.OnMenu<PlayStrokeTip>().Count == 1)
            .Tap("learn the stroke tip", TipButton<PlayStrokeTip>)
            .Check("stroking", () => Assert.True(s.Board.IsInStrokeStatus))
            .Press("hold on the animal", () => OnScreen(s.Body), 140)
            .Do("read likability", _ => s.Stroked = s.Board.CurLikabilityValue)
            .Screenshot("3-stroked", (png, _) =>
                Assert.True(Count(png, s.Bar - new Vector2(100, 0), 10, KitColors.Heart) > 20, "no pink in the likability bar after stroking"))
            .Release("let go")
            .Tap("back from stroking", () => Centre(s.Board.normalBackBtn.GetComponent<Image>()!))
            .WaitUntil("the bar is up again", () => s.Board.IsBarUp && s.Board.normalBackBtn.ActiveSelf, 30)
            .Wait("the bar stops", 60)

            .Tap("tap feed", () => Centre(s.Board.playBallBtn))
            .WaitUntil("the feed tip shows", () => GameWorld.OnMenu<PlayFeedTip>().Count == 1, 30)
            .Tap("learn the feed tip", TipButton<PlayFeedTip>)
            .Wait("feed settles", 10)
            .Press("start the swipe", new Vector2(WindowFixture.Width / 2f, 250), 1)
            .Drag("swipe up", new Vector2(WindowFixture.Width / 2f, 650), 8)
            .Release("throw", 20)
            .Do("read the throw", _ => s.Flew = GameWorld.Shown<FeedDialog>().goods.Throw!.isout)
            .Screenshot("4-thrown")
            .Do("leave feeding", r =>
            {
                // 300 frames are 5 seconds at a sixtieth each, long enough for the throw to end.
                // The panel may be gone by then, so Back is called only if it is still on the
                // menu.
                r.Frames(300);
                if (GameWorld.OnMenu<FeedDialog>().Count == 1) GameWorld.Shown<FeedDialog>().Back();
            })
            .WaitUntil("back at the base", () => s.Board.IsBarUp && s.Board.normalBackBtn.ActiveSelf, 30)
            .Wait("the bar rests", 60)

            .Tap("tap play", () => Centre(s.Board.playBtn))
            .WaitUntil("the tour tip shows", () => GameWorld.OnMenu<PlayTourTip>().Count == 1, 30)
            .Tap("learn the tour tip", TipButton<PlayTourTip>)
            .WaitUntil("the play place button shows", () => UIHUD.Ins!.animal_play_pos_list.Count > 0, 30)
            .Do("find the button", r => { r.Frames(30); s.PlaceButton = Centre(UIHUD.Ins!.animal_play_pos_list[0].GetComponent<AnimalPlayPosButton>()!); })
            .Screenshot("5-play-place", (png, _) =>
                Assert.True(Count(png, s.PlaceButton, 14, p => p.r + p.g + p.b > 450) > 60, $"no bright play-place button at {s.PlaceButton}"))
            .Tap("tap the play place", () => s.PlaceButton)
            .WaitUntil("the play-mode dialog shows", () => GameWorld.OnMenu<ChooseAnimalPlayPosDialog>().Count == 1)
            .Wait("dialog settles", 20)
            .Screenshot("6-play-mode-dialog")
            .Do("note the power", _ => s.PowerBefore = ModAnimals.Ins!.PowerValue)
            .Tap("start the play", () =>
                Centre(GameWorld.Shown<ChooseAnimalPlayPosDialog>().SceneObject.GetComponentsInChildren<Button>().MinBy(b => Centre(b).Y)!))
            .WaitUntil("the time bar shows", () => SceneObject.FindFirstOfType<AnimalPlayTimeProBar>() is not null, 30)
            .Check("the board is in its play view", () =>
            {
                Assert.Equal(InteractiveBoard.BackType.PlayBack, s.Board.CurBackType);
                // The buttons for choosing a play place must be gone once the play has begun.
                Assert.Empty(UIHUD.Ins!.animal_play_pos_list);
            })
            .Do("count down", r =>
            {
                // Read once the time bar shows, so the price of the play has been taken; compared
                // at the end with the power noted before the start button was tapped.
                s.PowerAfterPlay = ModAnimals.Ins!.PowerValue;
                s.LeftAtStart = s.Record.play_left_time;
                // 180 frames are 3 seconds, the amount by which the time left should fall.
                r.Frames(180);
                s.LeftLater = s.Record.play_left_time;
            })
            .Screenshot("7-playing", (png, _) =>
            {
                // the play view shows the place's eat, drink and rest signs
                Assert.Equal(3, UIHUD.Ins!.animal_play_pos_list_least.Count(EngineObject.Alive));
                var bar = SceneObject.FindFirstOfType<AnimalPlayTimeProBar>()!;
                // One pixel at the middle of the bar is enough to tell a drawn bar from a black
                // one.
                var (r, g, b) = png.At(Centre(bar.leftTimeImage!));
                Assert.True(r + g + b > 60, "the time bar is black");
            });

        // The steps, with their own asserts, run inside this call; nothing in Seen is filled in
        // before it.
        GameWorld.InWindow("park interaction", world => script.RunOn(world.Engine));

        // Holding the pointer on the animal for 140 frames, a little over 2 seconds, must bring at
        // least 20 likability.
        Assert.True(s.Stroked >= s.Before + 20, $"likability {s.Before} -> {s.Stroked} after a stroke");
        Assert.True(s.Flew, "the swipe did not throw");
        // The button tapped was the first in the list, and the animal's record must name place 0.
        Assert.Equal(0, s.Record.playPlaceIndex);
        Assert.True(s.PowerAfterPlay < s.PowerBefore, $"the play cost nothing: {s.PowerBefore} -> {s.PowerAfterPlay}");
        // The first mode is a play of some minutes; three seconds later it has counted down about that much.
        Assert.True(s.LeftAtStart > 60, $"play time {s.LeftAtStart}");
        // One second either way allows for frames that fall before or after the two readings.
        Assert.InRange(s.LeftAtStart - s.LeftLater, 2f, 4f);
    }
}
