/*
 * Walks through a whole visit to an animal in a real window: tap it, open the board from its sign,
 * stroke, feed, then start a play. The walk runs on a `RenderThread`, saving pictures together
 * with the screen points to probe and a few values; the pixel checks follow after the thread is
 * done. `Tap` and `LearnTip` supply the pointer input, `Count` the colour tally. The steps build
 * on each other, so moving one changes the state that the next expects.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;

using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.World.Interaction;

/// <summary>
/// The board in a real window under Xvfb, driven by pointer input frame by frame: tap the animal, tap its play
/// sign, stroke it, throw food with a swipe. Every step is saved and its pixels checked.
/// </summary>
public sealed class BoardWindowTests
{
    /// <summary>
    /// Moves the pointer one frame before pressing, so the press begins at the target and not as a
    /// drag from the old place. The press and the release each get two frames to be noticed.
    /// </summary>
    static void Tap(BoardWorld w, Vector2 at)
    {
        w.Input.MousePosition = at;
        w.Step();
        w.Input.MouseButtons[0] = true;
        w.Step(2);
        w.Input.MouseButtons[0] = false;
        w.Step(2);
    }

    /// <summary>Pixels near the colour within the box (screen pixels, y up).</summary>
    static int Count(Png shot, Vector2 centre, int half, Func<(int r, int g, int b), bool> match)
    {
        // The box has 2 * `half` + 1 pixels a side: 10 gives 441 pixels and 20 gives 1681, which
        // is what the thresholds further down are measured against.
        var n = 0;
        for (var dy = -half; dy <= half; dy++)
            for (var dx = -half; dx <= half; dx++)
                if (match(shot.At(centre.X + dx, centre.Y + dy))) n++;
        return n;
    }

    // The first use of a mode shows its help tip over everything: shoot it and tap "learned" to go on.
    static (string path, Vector2 card, Vector2 button) LearnTip<T>(BoardWorld w, string name) where T : Component
    {
        // A few frames let the tip appear before it is looked up and measured.
        w.Step(3);
        var tip = GameWorld.Shown<T>();
        var card = Centre(tip.SceneObject.Transform.Find("content")!.GetComponent<Image>()!);
        // `Single` insists on exactly one button in the tip, so a second one would fail here and
        // not lead to a tap on the wrong one.
        var button = tip.SceneObject.GetComponentsInChildren<Button>().Single();
        var at = Centre(button);
        // Shot and positions are taken before the tap, because the tap removes the tip; the empty
        // menu check proves that it did.
        var path = w.Game.Shoot(name);
        Tap(w, at);
        Assert.Empty(GameWorld.OnMenu<T>());
        // The card is probed 200 pixels left of and 150 below its centre, y counting up, and not
        // in the middle of its content.
        return (path, card + new Vector2(-200, -150), at);
    }

    [SkippableFact]
    public void Tap_the_animal_open_its_board_stroke_it_and_throw_food()
    {
        Display.Require();
        // Declared outside the thread so that the values outlive the world, which is disposed when
        // the lambda ends.
        var shots = new List<(string path, Vector2 probe, string what)>();
        var likability = new List<float>();
        var tips = new List<(string path, Vector2 card, Vector2 button)>();
        bool flew = false;
        var results = 0;
        float left = 0;
        using (var thread = new RenderThread())
            thread.Run(() =>
            {
                // Has to be set before the `BoardWorld` is made, as that is when the window is
                // wanted. It is static, and the finally block clears it for the tests that run
                // without a window.
                GameWorld.WindowPlatform = () => new RaylibPlatform("board", WindowFixture.Width, WindowFixture.Height);
                try
                {
                    using var w = new BoardWorld();
                    new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, 30, 0);
                    var ground = new SceneObject("ground");
                    ground.AddComponent<MeshRenderer>().Mesh = MeshData.Plane(80, 80, new Color(0.45f, 0.75f, 0.35f));
                    var body = new SceneObject("body");
                    body.Transform.SetParent(w.Animal.Transform, false);
                    // The cube is 1 high and centred at 0.5, so it stands with its underside on
                    // the animal's origin.
                    body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                    body.AddComponent<MeshRenderer>().Mesh = MeshData.Cube(new Vector3(1.2f, 1f, 0.8f), new Color(0.95f, 0.75f, 0.45f));
                    var centre = new SceneObject("centerland");
                    AnimalPlayController.centerland = centre;
                    var cam = w.CameraController.Transform;
                    cam.Position = w.Animal.Transform.Position + new Vector3(0, 6, -12);
                    cam.LookAt(w.Animal.Transform.Position);
                    w.Step(5);
                    var camera = w.CameraController.Camera;
                    // The screen point of the middle of the body under this camera pose; it is
                    // used for the first tap and again for the stroking finger.
                    var onScreen = camera.WorldToScreenPoint(w.Animal.Transform.Position + new Vector3(0, 0.5f, 0));

                    Tap(w, new Vector2(onScreen.X, onScreen.Y));
                    var sign = SceneObject.FindFirstOfType<PlaySignBtn>();
                    // The picture is saved before the assertion throws, so a failure leaves
                    // something to look at.
                    if (sign is null) w.Game.Shoot("0-no-sign.png");
                    Assert.True(sign is not null, $"no play sign after a tap at {onScreen}");
                    var signAt = Centre(sign!);
                    shots.Add((w.Game.Shoot("1-play-sign.png"), signAt, "sign"));

                    // a tap on the sign opens the board of its animal
                    Tap(w, signAt);
                    Assert.False(EngineObject.Alive(sign), "the tapped sign stayed");
                    var board = InteractiveBoard.Ins;
                    if (board is null) w.Game.Shoot("0-no-board.png");
                    Assert.True(board is not null, $"no board after a tap at {signAt}; sign alive: {EngineObject.Alive(sign)}; log: " +
                        string.Join(" | ", w.Game.Lines.Where(l => l.text.Contains("Board")).Select(l => l.text)));
                    // The bar needs time to slide up; its buttons are only measured and tapped
                    // after that.
                    w.Run(2.5);
                    Assert.True(board!.IsBarUp);
                    shots.Add((w.Game.Shoot("2-board.png"), Centre(board.strokeBtn), "stroke button"));

                    w.Power = 100;
                    Tap(w, Centre(board.strokeBtn));
                    Assert.True(board.IsInStrokeStatus);
                    // The tip lies over the board and has to be closed first, or the stroking
                    // finger would land on it.
                    tips.Add(LearnTip<PlayStrokeTip>(w, "3a-stroke-tip.png"));
                    w.Input.MousePosition = new Vector2(onScreen.X, onScreen.Y);
                    w.Input.MouseButtons[0] = true;
                    // Just over the two seconds of one gain, so the likability read next should be
                    // 30 or more.
                    w.Run(2.3);
                    likability.Add(board.CurLikabilityValue);
                    shots.Add((w.Game.Shoot("3-stroked.png"), Centre(board.likabilityBar), "likability bar"));
                    w.Input.MouseButtons[0] = false;
                    w.Step(2);
                    Tap(w, Centre(board.normalBackBtn.GetComponent<Image>()!));
                    w.Run(0.5);

                    Tap(w, Centre(board.playBallBtn));
                    var feed = GameWorld.Shown<FeedDialog>();
                    w.Step(5);
                    tips.Add(LearnTip<PlayFeedTip>(w, "3b-feed-tip.png"));
                    // The stock is emptied before the click, and the click then brings up the
                    // panel that is shot as the can panel.
                    DataStorage.Ins!.guantou = 0;
                    feed.goods.Click(feed.goods.goods3);
                    w.Step(2);
                    shots.Add((w.Game.Shoot("4-can-panel.png"), Centre(feed.goods.go.GetComponent<Image>()!), "can panel"));
                    feed.goods.Back();
                    w.Step(2);
                    // the swipe starts on the food in hand, as a player tries first
                    var foodCard = Centre(feed.goods.goods1.GetComponent<Image>()!);
                    w.Input.MousePosition = foodCard;
                    w.Step();
                    w.Input.MouseButtons[0] = true;
                    w.Step();
                    // Eight moves of 60 pixels, one per frame, make an upward swipe of 480 pixels.
                    // A single jump would not give the drag any frames in between.
                    for (var i = 1; i <= 8; i++)
                    {
                        w.Input.MousePosition = foodCard + new Vector2(0, i * 60);
                        w.Step();
                    }
                    w.Input.MouseButtons[0] = false;
                    w.Step(20);
                    flew = feed.goods.Throw!.isout;
                    var food = camera.WorldToScreenPoint(feed.goods.Throw.Transform.Position);
                    shots.Add((w.Game.Shoot("5-thrown.png"), new Vector2(food.X, food.Y), "food"));
                    // the throw ends with its result over the aim circle, a hit's stars or a miss's mark
                    var win = feed.SceneObject.GetComponent<ShowWin>()!;
                    // The cap of 400 frames ends the wait if no result comes; `results` then stays
                    // 0 and the check after the thread fails instead of the test hanging.
                    for (var f = 0; f < 400 && win.Results == 0; f++) w.Step();
                    results = win.Results;
                    w.Step(12);
                    // Grade 0 is a miss and shows its own mark, so the probe point depends on how
                    // the throw ended; either outcome passes.
                    shots.Add((w.Game.Shoot("5b-result.png"), Centre(win.LastGrade == 0 ? win.miss! : win.q), "throw result"));
                    w.Run(5);

                    // back to the base, then a first play: its tip, and a play started as the place dialog does
                    if (GameWorld.OnMenu<FeedDialog>().Count == 1) GameWorld.Shown<FeedDialog>().Back();
                    // Covers both ways here, whether the feed dialog was closed just now or had
                    // gone by itself after the throw.
                    w.Run(3);
                    Tap(w, Centre(board.playBtn));
                    tips.Add(LearnTip<PlayTourTip>(w, "6a-tour-tip.png"));
                    board.AnimalPlayStart(new PlayInfo { likability = 10, loveHeart = 2, playTime = 1, reducePower = 10 }, 0);
                    w.Run(3);
                    var bar = SceneObject.FindFirstOfType<AnimalPlayTimeProBar>();
                    Assert.True(bar is not null, "no time bar after the play started");
                    // Read about 3 s into a play of one minute, so a running countdown stands a
                    // little under 60; the range checked later is 50 to 58.5.
                    left = w.Record.play_left_time;
                    shots.Add((w.Game.Shoot("6-playing.png"), Centre(bar!.leftTimeImage!), "time bar"));
                }
                finally
                {
                    // Both statics are cleared even when a step fails, so that no later test gets
                    // a window or a dead `centerland`.
                    GameWorld.WindowPlatform = null;
                    AnimalPlayController.centerland = null;
                }
            });

        Assert.True(likability[0] >= 30, $"likability after a stroke: {likability[0]}");
        Assert.True(flew, "the swipe did not throw");
        Assert.Equal(1, results);
        foreach (var (path, probe, what) in shots)
        {
            using var shot = Png.Load(path);
            // A light check that something was drawn at the point: the three channels together
            // must exceed 60 of 765.
            var (r, g, b) = shot.At(probe.X, probe.Y);
            Assert.True(r + g + b > 60, $"{what} at {probe} is black in {path}");
        }
        // the first stroke and the first feeding show their tip: a cream card with the green "learned" button
        Assert.Equal(3, tips.Count);
        // the countdown runs: a minute's play, some seconds gone
        Assert.InRange(left, 50, 58.5f);
        foreach (var (path, card, button) in tips)
        {
            using var shot = Png.Load(path);
            Assert.True(Count(shot, card, 10, KitColors.Card) > 300, $"no cream card at {card} ({shot.At(card)}) in {path}");
            // Probes 80 pixels to the right of the button's centre, and 100 of the 441 pixels in
            // green are enough.
            Assert.True(Count(shot, button + new Vector2(80, 0), 10, KitColors.Accent) > 100, $"no green button at {button} ({shot.At(button + new Vector2(80, 0))}) in {path}");
        }
        // the stroke button is the kit's green, the likability bar pink after the gain
        using (var board = Png.Load(shots[1].path))
            Assert.True(Count(board, shots[1].probe, 20, KitColors.Accent) > 200, "no green stroke button");
        // The indexes follow the order in which the shots were added: 0 is the sign, 1 the board,
        // 2 the stroked animal. A new shot before these would shift them. The bar is probed 100
        // pixels left of its centre, in the part that a small gain fills first.
        using (var stroked = Png.Load(shots[2].path))
            Assert.True(Count(stroked, shots[2].probe - new Vector2(100, 0), 10, KitColors.Heart) > 20, "no pink in the likability bar");
    }
}
