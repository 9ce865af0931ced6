/*
 * Exercises the animal's state loop (walk, arrive, think, then idle, eat, run or walk) and the way
 * taps, the guide, hiding and play places break into it. A test builds an AnimalWorld, queues the
 * expected random draws in a ScriptedRandom, places an animal and steps the game, so the number of
 * draws taken tells how far the loop has got. Draws must be queued before the call or frame that
 * takes them, and parts unlocked before an animal is placed, since showing a part registers its
 * move targets. Timed checks look a little before and a little after the expected moment.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.TestSupport;

namespace Game.Tests.World.Animals;

public sealed class BehaviourTests
{
    // One area, one part, one move target four units from the spawn point.
    static AnimalWorld OneTarget()
    {
        var w = new AnimalWorld([[[new Vector2(4, 0)]]]);
        w.UnlockAll();
        AnimalWorld.QuietLove();
        return w;
    }

    // The draws of one walk to the only target: its index, then the two radial scales of the point in its circle.
    static ScriptedRandom Walk(ScriptedRandom r, string what = "walk", int target = 0) =>
        r.Int(target, what + ": target").Float(0.1f, what + ": x scale").Float(0.1f, what + ": z scale");

    static float Speed(AnimalAI ai) => ai.GetComponent<Animator>()!.GetFloat("Speed_f");

    static bool Eating(AnimalAI ai) => ai.GetComponent<Animator>()!.GetBool("Eat_b");

    /// <summary>
    /// Both ends of the four bands are tried, 1-50, 51-70, 71-80 and 81-100, so a bound moved by
    /// one fails: 70 still eats while 71 runs.
    /// </summary>
    [Theory]
    [InlineData(1, AnimalState.Idle)]
    [InlineData(50, AnimalState.Idle)]
    [InlineData(51, AnimalState.Eat)]
    [InlineData(70, AnimalState.Eat)]
    [InlineData(71, AnimalState.Run)]
    [InlineData(80, AnimalState.Run)]
    [InlineData(81, AnimalState.Walk)]
    [InlineData(100, AnimalState.Walk)]
    public void The_draw_from_1_to_100_picks_idle_eat_run_and_walk_in_the_ratio_50_20_10_20(int r, AnimalState state) =>
        Assert.Equal(state, AnimalAI.StateOf(r));

    [Fact]
    public void After_arriving_the_loop_thinks_for_its_drawn_time_idles_and_eats_on_and_ends_only_with_a_walk()
    {
        // a second target eight units off, for the walk at the end
        using var w = new AnimalWorld([[[new Vector2(4, 0), new Vector2(-4, 0)]]]);
        w.UnlockAll();
        AnimalWorld.QuietLove();
        using var r = new ScriptedRandom();
        // The whole sequence is queued up front. A walk takes three draws, a think one for its
        // length, and the end of a think one from 1 to 100 for the next state, so 30 idles, 60
        // eats and 90 walks.
        Walk(r, "first walk")
            .Float(12f, "think").Int(30, "idle")
            .Float(15f, "think").Int(60, "eat")
            .Float(10f, "think").Int(90, "walk");
        Walk(r, "second walk", target: 1).Float(11f, "think after the second walk");

        // Put where its first target is: it arrives in the next frame and starts thinking.
        var ai = w.PlaceAt(0, 0, w.TargetPosition(0, 0));
        Assert.False(ai.isArrived);
        Assert.Equal(ai.walkSpeed, ai.Agent!.Speed);
        w.Step();
        Assert.True(ai.isArrived);
        Assert.True(ai.IsThinking);
        Assert.Equal(4, r.Draws.Count);

        // The think lasts 12 s: at 11.8 s there are still the walk's three draws and the think's
        // one, and at 12.2 s it is over.
        w.Run(11.8);
        Assert.Equal(4, r.Draws.Count);
        w.Run(0.4);
        // idle: straight into the next think
        Assert.Equal(6, r.Draws.Count);
        Assert.True(ai.IsThinking);
        Assert.Equal(0f, ai.Agent.Speed);

        // The second think began near 12 s and lasts 15, so it ends near 27 s. The clock now
        // stands at about 27.7 s, and the one new draw is the 60 that starts the eating.
        w.Run(15.5);
        Assert.Equal(7, r.Draws.Count);
        Assert.True(Eating(ai));
        // Eating goes on from about 27 s to 37 s: still busy at 36.7 s, while at 37.3 s the loop
        // has drawn its next think.
        w.Run(9);
        Assert.Equal(7, r.Draws.Count);
        w.Run(0.6);
        // eaten for its ten seconds: the next think resets the animation
        Assert.Equal(8, r.Draws.Count);
        Assert.False(Eating(ai));

        // The 10 s think ends near 47 s, and by 47.5 s four draws have come together: the 90 and
        // the three of the walk it starts.
        w.Run(10.2);
        Assert.Equal(12, r.Draws.Count);
        Assert.False(ai.IsThinking);
        Assert.False(ai.isArrived);
        Assert.Equal(0.6f, Speed(ai));
        Assert.Equal(ai.walkSpeed, ai.Agent.Speed);
        // eight units at half a unit a second: there, two units short, in about twelve seconds
        w.Run(10);
        Assert.False(ai.isArrived);
        w.Run(4);
        Assert.True(ai.isArrived);
        Assert.True(ai.IsThinking);
        r.AssertAllDrawn();
    }

    [Fact]
    public void A_walking_animal_counts_as_arrived_at_two_units_from_its_target_and_not_beyond()
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r);
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0));
        // Hold the agent and try the arrival test at the edge.
        ai.Agent!.IsStopped = true;
        // A moving agent would change the distance during the frame; a stopped one keeps the 2.01
        // and 2 units set here exact.
        ai.targetPosition = ai.Transform.Position + new Vector3(2.01f, 0, 0);
        w.Step();
        Assert.False(ai.isArrived);
        Assert.False(ai.IsThinking);
        r.Float(10f, "think at arrival");
        ai.targetPosition = ai.Transform.Position + new Vector3(0, 0, 2f);
        w.Step();
        Assert.True(ai.isArrived);
        Assert.True(ai.IsThinking);
        r.AssertAllDrawn();
    }

    [Fact]
    public void A_refused_point_is_drawn_again_then_other_targets_and_without_any_the_animal_thinks_on_instead_of_freezing()
    {
        // The second target lies off every walkable area: the agent refuses each point of it.
        using var w = new AnimalWorld([[[new Vector2(4, 0), new Vector2(60, 0)]]]);
        w.UnlockAll();
        AnimalWorld.QuietLove();
        using var r = new ScriptedRandom();
        // Index 1 picks the far target, two floats make a point on it, and a refused point gets
        // one more pair. After the second refusal a new index is drawn, here 0, whose first point
        // is accepted.
        r.Int(1, "off-area target").Float(0.5f).Float(0.5f).Float(0.5f, "second point").Float(0.5f)
            .Int(0, "the good target").Float(0.5f).Float(0.5f);
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0));
        Assert.False(ai.isArrived);
        Assert.True(Vector3.Distance(ai.targetPosition, w.TargetPosition(0, 0)) <= 1f);
        r.AssertAllDrawn();

        // Every draw refused: it gives up after its tries, stays and thinks again.
        for (var i = 0; i < AnimalAI.DestinationTargetTries; i++) r.Int(1).Float(0.5f).Float(0.5f).Float(0.5f).Float(0.5f);
        // Drawn after the last failed try. A try used five draws: an index and two pairs of floats
        // for the two points refused.
        r.Float(10f, "think");
        var at = ai.Transform.Position;
        ai.SetMoveDestination();
        r.AssertAllDrawn();
        Assert.True(ai.isArrived);
        Assert.True(ai.IsThinking);
        Assert.Contains(w.Game.Lines, l => l.text.Contains("found no target it can walk to"));
        Assert.Equal(at, ai.Transform.Position);
    }

    [Fact]
    public void A_tap_with_the_speed_adapter_sends_the_animal_running_to_a_new_target_and_stops_its_thinking()
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r).Float(15f, "think");
        var ai = w.PlaceAt(0, 0, w.TargetPosition(0, 0));
        w.Step();
        Assert.True(ai.IsThinking);

        Walk(r, "run off");
        ai.InteractWithPlayer(false);
        r.AssertAllDrawn();
        Assert.False(ai.IsThinking);
        Assert.False(ai.isArrived);
        Assert.Equal(1f, Speed(ai));
        Assert.Equal(ai.runSpeed, ai.Agent!.Speed);
        // The old loop is gone: its think would have drawn at 15 s, the new one's comes at 20.
        r.Float(20f, "think at arrival");
        // The only target is still within two units, so the run arrives in the next frame and
        // draws its 20 s think there. After 16 s that think has time left, while the old 15 s one
        // would have ended and drawn again.
        w.Run(16);
        Assert.Equal(8, r.Draws.Count);
        r.AssertAllDrawn();
    }

    [Fact]
    public void A_tap_with_the_bool_adapter_stops_the_animal_where_it_is_and_starts_thinking_again_at_once()
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r);
        // The adapter decides what a tap does: the bool-driven one halts the animal, needing no
        // new target and so a single think draw, where the speed one sends it running.
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0), secondAdapter: true);
        Assert.False(ai.isArrived);
        Assert.IsType<AnimalAnimation_II>(ai.Animation);

        r.Float(14f, "think");
        ai.InteractWithPlayer(false);
        Assert.True(ai.isArrived);
        Assert.True(ai.IsThinking);
        Assert.True(ai.Agent!.IsStopped);
        Assert.False(ai.GetComponent<Animator>()!.GetBool("isWalking"));
        r.AssertAllDrawn();
    }

    [Fact]
    public void A_tap_on_a_flying_animal_only_plays_its_sound()
    {
        using var w = OneTarget();
        // With MoveArea.Sky the agent is disabled and the animal counts as arrived without
        // thinking, so there is neither walk nor loop for the tap to break into, and no draws are
        // scripted.
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0) + new Vector3(0, 70, 0), moveArea: MoveArea.Sky);
        ai.InteractWithPlayer(false);
        Assert.True(ai.isArrived);
        Assert.False(ai.IsThinking);
        Assert.False(ai.Agent!.Enabled);
    }

    /// <summary>
    /// 90 is an animal with play time left, -1 one whose time is up and whose reward is still to be
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(-1f)]
    public void Tapping_a_playing_animal_or_one_whose_reward_waits_opens_its_board_and_leaves_it_be(float playLeft)
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r).Float(15f, "think");
        var ai = w.PlaceAt(0, 0, w.TargetPosition(0, 0));
        w.Step();
        ai.GetComponent<AnimalInfoMono>()!._OwnAnimalInfo = new OwnAnimalInfo { unique_id = 5, play_left_time = playLeft };

        ai.InteractWithPlayer(false);
        Assert.Contains(w.Game.Lines, l => l.text == "[InteractiveBoard] show 5");
        Assert.True(ai.IsThinking);
        r.AssertAllDrawn();
    }

    [Fact]
    public void An_animal_hidden_mid_walk_walks_on_to_the_same_point_when_shown_again()
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r);
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0));
        var goal = ai.targetPosition;
        w.Run(1);
        // Hiding drops the agent's path; the animal must not stand "walking" for good.
        ai.SceneObject.SetActive(false);
        w.Step();
        ai.SceneObject.SetActive(true);
        w.Step(2);
        Assert.False(ai.isArrived);
        Assert.True(ai.Agent!.HasPath);
        Assert.Equal(goal, ai.targetPosition);
        // About three seconds of walking are left at half a unit a second, so the think starts
        // well inside the 10 s run and outlasts it, with no further draw due.
        r.Float(10f, "think at arrival");
        w.Run(10);
        Assert.True(ai.isArrived);
        Assert.True(ai.IsThinking);
        r.AssertAllDrawn();
    }

    [Fact]
    public void An_animal_hidden_while_thinking_thinks_again_when_shown_and_walks_off_after()
    {
        // The second target is eight units from the first, where the animal stands; a walk back to
        // the first would count as arrived in the next frame.
        using var w = new AnimalWorld([[[new Vector2(4, 0), new Vector2(-4, 0)]]]);
        w.UnlockAll();
        AnimalWorld.QuietLove();
        using var r = new ScriptedRandom();
        Walk(r, "first walk").Float(12f, "think");
        var ai = w.PlaceAt(0, 0, w.TargetPosition(0, 0));
        w.Step();
        Assert.True(ai.IsThinking);
        // Hiding ends the state loop with its owner.
        ai.SceneObject.SetActive(false);
        w.Step();
        Assert.False(ai.IsThinking);

        // The rest of the interrupted think is not made up. Being shown again begins a whole new
        // one, 10 s here, and the 90 at its end sends the animal to the second target.
        r.Float(10f, "think again").Int(90, "walk");
        Walk(r, "walk after", target: 1);
        ai.SceneObject.SetActive(true);
        w.Step();
        Assert.True(ai.IsThinking);
        w.Run(10.2);
        Assert.False(ai.isArrived);
        r.AssertAllDrawn();
    }

    [Fact]
    public void An_animal_the_guide_stopped_stays_stopped_when_hidden_and_shown_again()
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r);
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0));
        // Stopped by the guide, the animal is arrived and not thinking, just like one hidden in
        // mid-think, but this one must not begin a think when shown: no draw is queued for it.
        ai.StopMoveByGuide();
        ai.SceneObject.SetActive(false);
        w.Step();
        ai.SceneObject.SetActive(true);
        w.Run(3);
        Assert.True(ai.isArrived);
        Assert.False(ai.IsThinking);
        r.AssertAllDrawn();
    }

    [Fact]
    public void The_guide_stops_an_animal_with_a_heart_over_it_and_sends_it_off_again()
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r);
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0));
        ai.StopMoveByGuide();
        Assert.True(ai.isArrived);
        Assert.Equal(0f, ai.Agent!.Speed);
        Assert.NotNull(ai.Heart);

        Walk(r, "guide walk");
        // Setting off again chooses a target with the usual three draws instead of going on to the
        // old point.
        ai.StartMoveByGuide();
        Assert.False(ai.isArrived);
        r.AssertAllDrawn();
    }

    [Fact]
    public void A_run_to_a_play_place_plays_there_ten_seconds_and_leaves_play_mode()
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r);
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0));
        // At 8 units a second the five units to the place (4 along X, 3 along Z) take well under a
        // second.
        ai.walkSpeed = ai.runSpeed = 8f;
        var place = w.TargetPosition(0, 0) + new Vector3(0, 0, 3);
        ai.RunToFixedPlace(place, PlayPlaceType.Rest);
        Assert.True(GlobalData.Ins!.IsInPlayMode);
        // The count ends the wait after 100 frames, or 10 s, should the animal not get there. The
        // step after the loop lets it notice its arrival.
        var frames = 0;
        while (Vector3.Distance(ai.Transform.Position, place) >= 2 && frames++ < 100) w.Step();
        w.Step();
        Assert.Equal(0f, Speed(ai));
        w.Run(9.8);
        Assert.True(GlobalData.Ins.IsInPlayMode);
        w.Run(0.4);
        Assert.False(GlobalData.Ins.IsInPlayMode);
        Assert.Contains(w.Game.Lines, l => l.text == "游玩动作完成.");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_tap_plays_the_animal_sound_unless_effects_are_muted_and_reacts_either_way(float volume, bool sounds)
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Resources.Register("Sound/TestMoo", AudioSynth.Tone("TestMoo", 220, 0.5f));
        var audio = new SceneObject("Audio").AddComponent<AudioManager>();
        audio.sfxPlayer = audio.SceneObject.AddComponent<AudioPlayer>();
        audio.sfxPlayer.Vol = volume;
        Walk(r);
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0), secondAdapter: true);
        ai._animalClipStr = "TestMoo";

        r.Float(14f, "think");
        ai.InteractWithPlayer(false);
        // Muted, the source is left without a clip, so Clip tells whether a sound was played; the
        // think starts in both cases.
        var source = ai.GetComponent<AudioSource>()!;
        // the clip loads when the sound is played (the headless run has no audio device to hear it)
        Assert.Equal(sounds, source.Clip is not null);
        Assert.True(ai.IsThinking);
        r.AssertAllDrawn();
    }

    [Fact]
    public void A_bought_animal_plays_its_sound_as_it_is_put_down_and_then_walks_off()
    {
        using var w = OneTarget();
        Resources.Register("Sound/TestMoo", AudioSynth.Tone("TestMoo", 220, 0.5f));
        var o = SceneObject.Instantiate(AnimalController.GetAnimalPrefab(AnimalWorld.KindId)!, w.Part(0, 0).Transform);
        var ai = AnimalController.EnsureBehaviour(o);
        ai._animalClipStr = "TestMoo";
        // The point passed is (3, 0, 3), yet a bought animal starts on the spawn point at the
        // part's centre. The sound is set and the walk begun before the call returns.
        ai.InitFirstPosition(w.Part(0, 0).SpawnPoints[0], new Vector3(3, 0, 3), fromBuy: true);
        Assert.Equal("TestMoo", ai.GetComponent<AudioSource>()!.Clip?.Name);
        Assert.Equal(w.SpawnPosition(0, 0), ai.Transform.Position);
        Assert.False(ai.isArrived);
    }

    [Fact]
    public void An_animal_of_the_park_plays_its_own_kind_s_voice_when_bought()
    {
        using var w = OneTarget();
        const int rabbit = 1001;
        var o = SceneObject.Instantiate(AnimalController.GetAnimalPrefab(rabbit)!, w.Part(0, 0).Transform);
        var ai = AnimalController.EnsureBehaviour(o);
        Assert.Equal(AnimalSounds.ClipName(rabbit), ai._animalClipStr);
        ai.InitFirstPosition(w.Part(0, 0).SpawnPoints[0], new Vector3(3, 0, 3), fromBuy: true);
        Assert.Same(AnimalSounds.Get(rabbit), ai.GetComponent<AudioSource>()!.Clip);
    }

    [Fact]
    public void A_play_place_off_the_walkable_areas_gets_the_animal_put_there_so_play_mode_still_ends()
    {
        using var w = OneTarget();
        using var r = new ScriptedRandom();
        Walk(r);
        var ai = w.PlaceAt(0, 0, w.SpawnPosition(0, 0));
        var place = new Vector3(100, 0, 100);
        ai.RunToFixedPlace(place, PlayPlaceType.Eat);
        // The animal is moved within the call, with no frame run. Arrival and the ten seconds of
        // play then follow as after a run, which gives play mode its end.
        Assert.Equal(place, ai.Transform.Position);
        w.Step();
        Assert.True(ai.GetComponent<Animator>()!.GetBool("Eat_b"));
        w.Run(10.2);
        Assert.False(GlobalData.Ins!.IsInPlayMode);
    }
}
