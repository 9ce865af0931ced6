using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using UI.Guide;
using VeyPlugin.Localization;

using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.Shell;

/// <summary>
/// A new player from the first scene on: the loading screen, the tap, and the guide followed the way a player
/// follows it, by tapping where its finger points (the gift's video, the dialog's button or the love box when it
/// shows no finger) and waiting for coins on the coin step, to the end of the guide.
/// </summary>
public class NewPlayerRunTests
{
    /// <summary>Every step of the guide, in the order a new player meets them.</summary>
    static readonly GuideStep[] AllSteps = Enum.GetValues<GuideStep>().Order().ToArray();

    // Where the guide points now: a little past the shown fingertip (the glow's centre), the way it points;
    // the last finger shown is on top.
    static Vector2? Finger()
    {
        var rings = ModMenu.Ins!.SceneObject.GetComponentsInChildren<Image>()
            .Where(i => i.SceneObject.Name == "ring" && i.SceneObject.ActiveInHierarchy && i.Color.A > 0)
            .ToList();
        if (rings.Count == 0) return null;
        // A tip that also shows a place on the map is ended with its own button, the finger on it.
        var ring = rings.LastOrDefault(r => r.SceneObject.GetComponentInParent<Button>() is not null) ?? rings[^1];
        // a finger on the map points at a thing there: the player taps that thing
        if (ring.Transform.Parent!.SceneObject.GetComponent<UI.Guide.GuidePointer>() is { IsShown: true } pointer) return pointer.TargetRect.Center;
        var turn = ring.Transform.Parent!.LocalEulerAngles.Z * MathF.PI / 180;
        return Centre(ring) + new Vector2(-MathF.Sin(turn), MathF.Cos(turn)) * PastTip;
    }

    const float PastTip = 24;

    // A gift on the map without a finger over it: the player taps its button (the love box the guide asks for).
    static Vector2? GiftButton()
    {
        if (AnimalController.Ins?.loveBox is not { IsShow: true, Button: { } button } || !button.SceneObject.ActiveInHierarchy) return null;
        return Centre(button);
    }

    // In the gift dialog the player watches the video for the reward.
    static Vector2? VideoButton()
    {
        var dialogs = GameWorld.OnMenu<GiftBoxDialog>();
        if (dialogs.Count == 0 || !dialogs[^1].adBtnObj.ActiveInHierarchy) return null;
        return dialogs[^1].adBtnObj.GetComponentsInChildren<Button>().Select(Centre).FirstOrDefault();
    }

    // Without a finger the player answers the dialog on top: its lowest button (the confirm of our dialogs).
    static Vector2? DialogButton()
    {
        foreach (var group in Enumerable.Reverse(ModMenu.Ins!.Pages.Peek()))
            foreach (var item in Enumerable.Reverse(group))
            {
                if (!item.Instance.IsAlive || !item.Instance.ActiveInHierarchy || item.Instance.GetComponent<MainBoard>() is not null) continue;
                var buttons = item.Instance.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
                if (buttons.Count > 0) return buttons.Select(Centre).MinBy(p => p.Y);
            }
        return null;
    }

    // Told on the second evolve that love is short, the player closes the land panel and waits for the love box's hint.
    sealed class ShortOfLove
    {
        int _evolveTaps;
        bool _told;

        // (not while a dialog is up, such as the evolve's earnings)
        static bool Short => GuideMod.Ins is { CurrentGuide: GuideStep.EvolveLand2 } && DialogButton() is null
            && !LandMod.Ins!.LandInfos.Values.Any(l => l.IsUnlock && !l.IsMaxEvolve && GameData.LoveIsEnough(l.Data.EvolveCost));

        public Vector2? Close()
        {
            if (!Short || !TabContent.IsOpen || TabContent.Ins is not { } tabs)
            {
                if (!TabContent.IsOpen) _evolveTaps = 0;
                return null;
            }
            // the first tap in the panel is the evolve the finger shows; the toast says why it failed
            if (_evolveTaps++ == 0) return null;
            _told = true;
            return tabs.SceneObject.GetComponentsInChildren<Button>().Where(b => b.SceneObject.Name == "CloseBtn" && b.SceneObject.ActiveInHierarchy)
                .Select(b => (Vector2?)Centre(b)).FirstOrDefault();
        }

        public bool Waiting => Short && _told && !TabContent.IsOpen && GiftButton() is null && VideoButton() is null
            && GameWorld.OnMenu<UI.Guide.FindLoveBox>().Count == 0;
    }

    sealed record Seen(GuideStep Step, double Coins, double Love, int Animals, int LandLevel, int Evolve, bool SecondLand);

    /// <summary>
    /// Follows the guide until it shows <paramref name="until"/>; each new step is noted (and handed to
    /// <paramref name="onStep"/>) as it starts. Fails naming the step where the player could not go on.
    /// </summary>
    static List<Seen> Follow(GameWorld world, GuideStep until, Action<GuideStep>? onStep = null, int framesPerTap = 10, Action? wait = null)
    {
        var seen = new List<Seen>();
        GuideStep? last = null;
        var same = 0;
        var shortOfLove = new ShortOfLove();
        var tap = new SceneScript(_ => { }).Tap("tap", () => VideoButton() ?? GiftButton() ?? shortOfLove.Close() ?? Finger() ?? DialogButton() ?? new Vector2(270, 480));
        for (var i = 0; i < 2000; i++)
        {
            var guide = GuideMod.Ins ?? throw new Xunit.Sdk.XunitException("the guide is gone");
            var step = guide.CurrentGuide;
            if (step != last)
            {
                var lands = LandMod.Ins!.LandInfos;
                seen.Add(new Seen(step, (double)GameData.Ins!.TotalCoin, (double)GameData.Ins.TotalLove, ModAnimals.Ins!.Own_Animals.Count,
                    lands[0].Level, lands[0].EvolveLevel, lands[1].IsUnlock));
                onStep?.Invoke(step);
                last = step;
                same = 0;
            }
            if (step == until && guide.IsShowing) return seen;
            if (++same > 80) throw new Xunit.Sdk.XunitException($"the player is stuck at {step} after {string.Join(" > ", seen.Select(s => s.Step))}; coins {GameData.Ins!.TotalCoin} love {GameData.Ins.TotalLove}; finger {Finger()} dialog {DialogButton()}; tab {TabContent.IsOpen} love box {AnimalController.Ins?.loveBox?.IsShow}; pages " +
                string.Join(" || ", ModMenu.Ins!.Pages.Select(p => string.Join(" ; ", p.Select(g => string.Join(",", g.Select(it => it.Instance.Name)))))) + "; " +
                string.Join(" | ", world.Lines.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).TakeLast(6)));
            // Waiting for coins is the player's part of that step: the land earns them; so is waiting for the love box.
            if (step == GuideStep.WaitCoin || shortOfLove.Waiting)
            {
                if (wait is not null) wait();
                else world.Run(10);
                continue;
            }
            tap.RunOn(world.Engine);
            world.Engine.Step(framesPerTap);
        }
        throw new Xunit.Sdk.XunitException("the guide never reached " + until);
    }

    [Fact]
    public void A_new_player_follows_the_guide_from_the_loading_screen_to_its_end_and_a_restart_keeps_it_all()
    {
        using var world = BootTests.Start();
        LoadingPanelTests.TapThrough(world);
        world.Step(10);
        Assert.False(GameData.IsGuideDone);

        var seen = Follow(world, GuideStep.CompleteGuide);
        Assert.Equal(AllSteps, seen.Select(s => s.Step));
        Seen At(GuideStep step) => seen.Single(s => s.Step == step);
        // The first land is paid for from the starting coins; the level-up and the purchase take theirs.
        Assert.Equal(150, At(GuideStep.UnlockLand).Coins);
        Assert.Equal(50, At(GuideStep.UpLand).Coins);
        Assert.True(At(GuideStep.UpLandTip1).LandLevel > At(GuideStep.UpLand).LandLevel, "the level-up did not raise the land");
        Assert.True(At(GuideStep.BuyAnimal).Coins >= GuideMod.WaitCoinTarget);
        Assert.Equal(0, At(GuideStep.BuyAnimal1).Animals);
        Assert.Equal(1, At(GuideStep.BuyAnimalTip1).Animals);
        Assert.True(At(GuideStep.BuyAnimalTip1).Coins < At(GuideStep.BuyAnimal1).Coins, "the animal cost nothing");
        Assert.True(At(GuideStep.GiftBox).LandLevel >= 5, $"land level {At(GuideStep.GiftBox).LandLevel} after the level-up to 5");
        // The free gift pays the second land, which the next dialog unlocks; another animal comes to the park.
        Assert.True(At(GuideStep.UnlockLand2).Coins > At(GuideStep.GiftBox1).Coins, "the free gift paid nothing");
        Assert.False(At(GuideStep.UnlockDialog2).SecondLand);
        Assert.True(At(GuideStep.BuyAnimal2Tip).SecondLand, "the second land did not open");
        Assert.Equal(At(GuideStep.BuyAnimal3).Animals + 1, At(GuideStep.AnimalLove).Animals);
        // The first evolve is paid in love.
        Assert.Equal(1, At(GuideStep.EvolveLand1).Evolve);
        Assert.Equal(2, At(GuideStep.EvolveLandTip).Evolve);
        Assert.True(At(GuideStep.EvolveLandTip).Love < At(GuideStep.EvolveLand1).Love, "the evolve cost no love");
        // The love box's video pays the second land's evolve.
        Assert.True(At(GuideStep.OpenProduce).Love > At(GuideStep.EvolveLand2).Love || LandMod.Ins!.LandInfos[1].EvolveLevel > 1, "the love box paid nothing");
        // The last step marks the guide done; its button closes it.
        Assert.True(GameData.IsGuideDone);
        Assert.Contains("\"IsGuideDone\":true", world.OnDisk(GameData.StoreKey));
        new SceneScript(_ => { }).Tap("start playing", () => DialogButton() ?? new Vector2(270, 480)).RunOn(world.Engine);
        world.Step(10);
        Assert.Empty(GameWorld.OnMenu<UI.Guide.CompleteGuide>());
        // The main board shows through it all, with the park behind it.
        Assert.True(EngineObject.Alive(MainBoard.Ins));
        Assert.Equal(GameScene.Name, Scenes.ActiveScene!.Name);

        var level = LandMod.Ins!.LandInfos[0].Level;
        var coins = GameData.Ins!.TotalCoin;
        world.Restart();
        LoadingPanelTests.TapThrough(world);
        world.Step(10);
        // The same park comes back: the land, the animal, the coins (and what they earned meanwhile), the step.
        Assert.True(LandMod.Ins!.LandInfos[0].IsUnlock);
        Assert.Equal(level, LandMod.Ins.LandInfos[0].Level);
        Assert.Equal(seen[^1].Animals, ModAnimals.Ins!.Own_Animals.Count);
        Assert.Equal(seen[^1].Evolve, LandMod.Ins.LandInfos[0].EvolveLevel);
        Assert.True(LandMod.Ins.LandInfos[1].IsUnlock);
        Assert.True(GameData.Ins!.TotalCoin >= coins, $"coins {coins} came back as {GameData.Ins.TotalCoin}");
        // The guide is over for good: no step shows again.
        Assert.True(GameData.IsGuideDone);
        Assert.Empty(GameWorld.OnMenu<UI.Guide.GuideControl>());
    }

    [Fact]
    public void A_restart_while_buying_the_first_animal_resumes_at_the_tip_after_it()
    {
        using var world = BootTests.Start();
        LoadingPanelTests.TapThrough(world);
        world.Step(10);
        Follow(world, GuideStep.BuyAnimal1);
        Assert.Empty(ModAnimals.Ins!.Own_Animals);

        world.Restart();
        LoadingPanelTests.TapThrough(world);
        world.Step(10);
        Assert.Equal(GuideStep.BuyAnimalTip1, GuideMod.Ins!.CurrentGuide);
        // and the player goes on from there, through the gift box and the second land, to the second evolve
        var seen = Follow(world, GuideStep.EvolveLand2);
        Assert.Equal(AllSteps.SkipWhile(s => s != GuideStep.BuyAnimalTip1).TakeWhile(s => s <= GuideStep.EvolveLand2), seen.Select(s => s.Step));
    }

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void In_a_window_each_step_of_the_guide_shows_its_target_in_view_and_uncovered(LanguageEnum language)
    {
        var shots = new List<(GuideStep step, string path)>();
        // each shot's target middles, where the picture must show the target and not the finger's hand
        var middles = new Dictionary<string, List<Rect>>();
        var faults = new List<string>();
        GameWorld.InWindow("new player", world =>
        {
            LoadingPanelTests.TapThrough(world);
            GameWorld.UseLanguage(language);
            world.Frames(30);
            Follow(world, GuideStep.CompleteGuide, step =>
            {
                Settle(world);
                var path = world.Shoot($"{language}-{(int)step:00}-{step}");
                shots.Add((step, path));
                middles[path] = Targets().Select(t => Inset(t.Rect, 0.25f, 0.3f)).ToList();
                faults.AddRange(Unfollowable(step).Select(f => $"{step}: {f} ({System.IO.Path.GetFileName(path)})"));
            }, framesPerTap: 20, wait: () => world.Engine.Play(40, 0.5));
            // the guide's end is stored, and the heart of the love step was taken by the player's tap
            Assert.True(GameData.IsGuideDone);
            Assert.Contains("\"IsGuideDone\":true", world.OnDisk(GameData.StoreKey));
            Assert.True(LandMod.Ins!.LandInfos[1].EvolveLevel > 1, "the second evolve did not happen");
            return 0;
        }, fromLoading: true);

        Assert.Equal(AllSteps, shots.Select(s => s.step));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        foreach (var (step, path) in shots)
        {
            using var png = Png.Load(path);
            // The step's tip card.
            var cream = 0;
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (cr, cg, cb) = png.At(x, y);
                    if (cr > 240 && cg > 230 && cb is > 200 and < 240) cream++;
                }
            Assert.True(cream > 1500, $"{step}: no tip card ({cream} cream samples) in {path}");
            var dark = 0;
            for (var y = 0; y < png.Height; y += 16)
                for (var x = 0; x < png.Width; x += 16)
                {
                    var (pr, pg, pb) = png.At(x, y);
                    if (pr + pg + pb < 40) dark++;
                }
            Assert.True(dark < 200, $"{step}: {dark} black samples in {path}");
            // In the picture itself: the middle of each target shows no finger (the hand's skin colour).
            foreach (var middle in middles[path])
            {
                int samples = 0, skin = 0;
                for (var y = middle.Y; y < middle.YMax; y += 2)
                    for (var x = middle.X; x < middle.XMax; x += 2)
                    {
                        samples++;
                        var (sr, sg, sb) = png.At(x, y);
                        if (Math.Abs(sr - 0xFF) < 10 && Math.Abs(sg - 0xE3) < 10 && Math.Abs(sb - 0xC8) < 10) skin++;
                    }
                Assert.True(skin <= samples / 25, $"{step}: the finger shows over the middle {middle} of its target ({skin} of {samples} samples) in {path}");
            }
        }
    }

    /// <summary>
    /// Runs frames until the step's overlay has opened and come to rest: the camera's glide over, the tip written
    /// out, every pointer and finger shown, and the targets, cards and camera unmoved for a few frames. At least
    /// half a second, at most two and a half.
    /// </summary>
    static void Settle(GameWorld world)
    {
        string? last = null;
        var still = 0;
        for (var f = 0; f < 150; f++)
        {
            world.Frames(1);
            var now = Pose();
            still = now == last ? still + 1 : 0;
            last = now;
            if (f >= 30 && still >= 10 && AtRest()) return;
        }
    }

    static bool AtRest()
    {
        if (GuideControl.AnyTyping || CameraController.Ins is { IsGliding: true }) return false;
        var menu = ModMenu.Ins!.SceneObject;
        foreach (var pointer in menu.GetComponentsInChildren<UI.Guide.GuidePointer>(includeInactive: true))
            if (!pointer.IsShown) return false;
        foreach (var control in menu.GetComponentsInChildren<GuideControl>())
            if (control.finger is { } finger && !finger.ActiveSelf) return false;
        return true;
    }

    // Where what the step shows stands now; the finger's own bobbing is left out.
    static string Pose()
    {
        var pose = new System.Text.StringBuilder();
        foreach (var (rect, _, _) in Targets()) pose.Append(Round(rect));
        foreach (var control in ModMenu.Ins!.SceneObject.GetComponentsInChildren<GuideControl>())
            if (control.guideTip is { } card && card.SceneObject.ActiveInHierarchy) pose.Append(Round(card.WorldRect));
        if (CameraController.Ins is { } camera) pose.Append(Vector3.Round(camera.Transform.Position));
        return pose.ToString();
    }

    static string Round(Rect r) => $"{MathF.Round(r.X)},{MathF.Round(r.Y)},{MathF.Round(r.Width)},{MathF.Round(r.Height)};";

    /// <summary>What the player is asked to tap at this moment, by the overlay that asks it.</summary>
    static List<(Rect Rect, Transform Owner, bool InWorld)> Targets()
    {
        var found = new List<(Rect, Transform, bool)>();
        var menu = ModMenu.Ins!.SceneObject;
        foreach (var point in menu.GetComponentsInChildren<PointAtTarget>())
            if (point.Target is { } t && point.pointer is { } p && p.SceneObject.ActiveInHierarchy)
                found.Add((t.WorldRect, t, false));
        foreach (var pointer in menu.GetComponentsInChildren<UI.Guide.GuidePointer>())
            if (pointer.IsShown) found.Add((pointer.TargetRect, pointer.Transform, true));
        foreach (var tip in menu.GetComponentsInChildren<UI.Guide.GuideTip>())
            foreach (var b in tip.SceneObject.GetComponentsInChildren<Button>())
                found.Add((((RectTransform)b.Transform).WorldRect, b.Transform, false));
        if (menu.GetComponentsInChildren<UI.Guide.FindLoveBox>().Any() && UI.Guide.FindLoveBox.BoxRect() is { } box)
            found.Add((box, AnimalController.Ins!.loveBox!.Button!.Transform, true));
        foreach (var done in menu.GetComponentsInChildren<UI.Guide.CompleteGuide>())
            foreach (var b in done.SceneObject.GetComponentsInChildren<Button>())
                found.Add((((RectTransform)b.Transform).WorldRect, b.Transform, false));
        return found;
    }

    /// <summary>
    /// Why a new player could not follow the step now: its target out of the picture, under a tip card or the
    /// board's counters and buttons, or its label under the finger or its glow. The finger may touch the edge.
    /// </summary>
    static IEnumerable<string> Unfollowable(GuideStep step)
    {
        var targets = Targets();
        if (targets.Count == 0)
        {
            // the coin step asks for waiting, not a tap
            if (step != GuideStep.WaitCoin) yield return "nothing to tap is shown";
            yield break;
        }
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var menu = ModMenu.Ins!.SceneObject;
        var cards = menu.GetComponentsInChildren<UI.Guide.GuideControl>()
            .Select(c => c.guideTip).Where(c => c is { } r && r.SceneObject.ActiveInHierarchy).Select(c => c!).ToList();
        var fingers = menu.GetComponentsInChildren<Image>()
            .Where(i => i.SceneObject.Name is "ring" or "hand" && i.SceneObject.ActiveInHierarchy && i.Color.A > 0)
            .Select(i => ((RectTransform)i.Transform).WorldRect).ToList();
        var hud = MainBoard.HudRects();
        foreach (var (rect, owner, inWorld) in targets)
        {
            if (rect.X < screen.X || rect.Y < screen.Y || rect.XMax > screen.XMax || rect.YMax > screen.YMax)
                yield return $"target {rect} is not inside the view {screen}";
            foreach (var card in cards)
                if (!IsUnder(owner, card) && card.WorldRect.Overlaps(rect)) yield return $"the tip card {card.WorldRect} covers the target {rect}";
            // what stands on the map must stay clear of the board; the screens over the board are drawn over it
            if (inWorld)
                foreach (var h in hud)
                    if (h.Overlaps(Inset(rect, 0.1f, 0.1f))) { yield return $"the board's {h} covers the target {rect}"; break; }
            var label = Inset(rect, 0.25f, 0.3f);
            foreach (var f in fingers)
                if (f.Overlaps(label)) yield return $"the finger {f} covers the middle {label} of the target";
        }
    }

    static bool IsUnder(Transform t, Transform parent)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, parent)) return true;
        return false;
    }

    static Rect Inset(Rect r, float x, float y) =>
        new(r.X + r.Width * x, r.Y + r.Height * y, r.Width * (1 - 2 * x), r.Height * (1 - 2 * y));
}
