/*
 * Checks where and when the spawner puts animals into the world: owned ones at the end of the
 * first frame, single ones on request, and bought ones after the camera's glide. The tests follow
 * a record's unique_id through AllAnimalsDict to the placed animal, then look at its parent part,
 * its position and whether it is walking. The gift boxes are covered here too, since the spawner
 * shows them with the same end-of-frame delay.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

namespace Game.Tests.World.Animals;

public sealed class SpawnTests
{
    static readonly Vector2[] TwoTargets = [new(-4, -4), new(4, 4)];

    /// <summary>
    /// Compares on the ground plane only, ignoring height, and counts just the targets of unlocked
    /// parts. The small slack absorbs float rounding for points on the rim of a target's radius.
    /// </summary>
    static bool NearATargetOf(AnimalWorld w, int area, Vector3 p) =>
        w.Areas[area].Details.Where(d => d.IsUnlock).SelectMany(d => d.AnimalTargets)
            .Any(t => Vector2.Distance(new(t.Transform.Position.X, t.Transform.Position.Z), new(p.X, p.Z)) <= t.m_Radius + 1e-4f);

    [Fact]
    public void Every_owned_animal_is_placed_at_the_end_of_the_first_frame_on_the_part_its_row_names_near_a_target_of_its_area()
    {
        // settle: false leaves the first placement still to come. The records made below are never
        // handed to the spawner; the placement finds them by itself, so they must exist before the
        // step.
        using var w = new AnimalWorld([[TwoTargets, TwoTargets], [TwoTargets, TwoTargets]], settle: false);
        w.UnlockAll();
        var owns = new[]
        {
            AnimalWorld.Own(1, 0, 0), AnimalWorld.Own(2, 0, 1), AnimalWorld.Own(3, 1, 1),
            // a rare animal: no land, so the first area
            AnimalWorld.Own(4, -1, 0),
        };
        // The controller started last frame; its placement waits for the end of this one.
        Assert.Empty(w.Spawner.AllAnimalsDict);
        w.Step();

        Assert.Equal([1, 2, 3, 4], w.Spawner.AllAnimalsDict.Keys.Order());

        // Expected part and area for each record, by index. The fourth, with land -1, falls back
        // to area 0 and part 0.
        var parts = new[] { w.Part(0, 0), w.Part(0, 1), w.Part(1, 1), w.Part(0, 0) };
        var areas = new[] { 0, 0, 1, 0 };
        for (var i = 0; i < owns.Length; i++)
        {
            var mono = w.Spawner.AllAnimalsDict[owns[i].unique_id];
            Assert.Same(owns[i], mono._OwnAnimalInfo);
            Assert.Same(parts[i].Transform, mono.Transform.Parent);
            var ai = mono.GetComponent<AnimalAI>()!;
            Assert.Same(w.Areas[areas[i]], ai.SpawnPoint!.AreaPart);
            Assert.NotNull(mono.GetComponent<AnimalFaceCamera>());
            // walking off from a point near one of its area's targets, to another such point
            Assert.False(ai.isArrived);
            Assert.True(NearATargetOf(w, areas[i], ai.targetPosition));
        }
        // once only
        w.Step(3);
        Assert.Equal(4, w.Areas.Sum(a => a.GetComponentsInChildren<AnimalAI>().Length));
    }

    [Fact]
    public void A_row_naming_a_locked_part_places_the_animal_on_the_last_open_part_before_it()
    {
        using var w = new AnimalWorld([[TwoTargets, TwoTargets, TwoTargets]]);
        // Parts 1 and 2 stay locked, so a row asking for part 2 ends up on part 0.
        w.Unlock(0, 0);
        var ai = w.Spawn(1, 0, 2);
        Assert.Same(w.Part(0, 0).Transform, ai.Transform.Parent);
    }

    [Fact]
    public void An_area_without_move_targets_leaves_its_animal_at_the_spawn_point_thinking_instead_of_walking()
    {
        // One area with one part and an empty target list: the spawn succeeds, but there is
        // nowhere to walk to.
        using var w = new AnimalWorld([[[]]]);
        w.Unlock(0, 0);
        var ai = w.Spawn(1, 0, 0);

        Assert.Contains(w.Game.Errors, e => e.Contains("NO Move Targets"));
        Assert.True(ai.isArrived);
        Assert.True(ai.IsThinking);
        var at = w.SpawnPosition(0, 0);
        Assert.Equal(at.X, ai.Transform.Position.X, 3);
        Assert.Equal(at.Z, ai.Transform.Position.Z, 3);
        // and it keeps living: later thoughts end the same way, it never freezes on a walk
        w.Run(60);
        Assert.True(ai.isArrived);
        Assert.True(ai.IsThinking);
    }

    [Fact]
    public void A_second_animal_under_the_same_id_is_placed_but_the_first_keeps_the_entry()
    {
        using var w = new AnimalWorld([[TwoTargets]]);
        w.UnlockAll();
        var first = w.Spawn(7, 0, 0);
        var again = AnimalWorld.Own(7, 0, 0);
        // Calls the spawner directly with a second record under id 7. Both animals stand on the
        // part, yet a lookup by id reaches only the first.
        w.Spawner.SpawnAnimal(AnimalWorld.Row(0, 0), false, again);

        Assert.Same(first.GetComponent<AnimalInfoMono>(), w.Spawner.AllAnimalsDict[7]);
        Assert.Equal(2, w.Part(0, 0).GetComponentsInChildren<AnimalAI>().Length);
    }

    [Fact]
    public void While_the_guide_runs_the_first_animal_placed_becomes_the_guide_animal()
    {
        using var w = new AnimalWorld([[TwoTargets]]);
        w.UnlockAll();
        // Must be cleared before the first spawn, because placing an animal is what picks the
        // guide animal. The second spawn shows that a later one does not replace it.
        GameData.IsGuideDone = false;
        var first = w.Spawn(1, 0, 0);
        w.Spawn(2, 0, 0);
        Assert.Same(first, GuideMod.GuideAnimal);
    }

    [Fact]
    public void A_bought_animal_shows_its_birth_at_once_and_is_put_on_the_spawn_point_only_when_the_glide_has_ended()
    {
        using var w = new AnimalWorld([[TwoTargets]]);
        w.UnlockAll();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The object stays inactive while it is put together, so the controller first runs with
        // its camera and pose already in place.
        cam.SetActive(false);
        cam.AddComponent<AnimalPark.Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 60, -60);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);
        var controller = cam.AddComponent<CameraController>();
        cam.SetActive(true);
        w.Step();

        var own = AnimalWorld.Own(3, 0, 0);
        // The true argument marks the animal as bought: the camera locks within this call, while
        // the dictionary entry has to wait for the glide.
        w.Spawner.SpawnAnimal(AnimalWorld.Row(0, 0), true, own);
        Assert.True(controller.cameraLocked);
        w.Run(1.0);
        Assert.False(w.Spawner.AllAnimalsDict.ContainsKey(3));

        // The glide outlasts the first second, so this waits up to 40 frames more. The bound turns
        // an animal that is never placed into a failed assertion rather than an endless loop.
        var frames = 0;
        while (!w.Spawner.AllAnimalsDict.ContainsKey(3) && frames++ < 40) w.Step();
        Assert.True(w.Spawner.AllAnimalsDict.ContainsKey(3), "placed once the glide ended");
        Assert.False(controller.cameraLocked);
        var ai = w.Spawner.AllAnimalsDict[3].GetComponent<AnimalAI>()!;
        // The animal is already walking when it is checked, so a small distance from the spawn
        // point is allowed.
        Assert.True(Vector3.Distance(w.SpawnPosition(0, 0), ai.Transform.Position) < 0.2f, $"at {ai.Transform.Position}");
        Assert.False(ai.isArrived);
    }

    [Fact]
    public void A_bought_animal_without_a_camera_is_placed_at_once_on_its_spawn_point()
    {
        using var w = new AnimalWorld([[TwoTargets]]);
        w.UnlockAll();
        var own = AnimalWorld.Own(3, 0, 0);
        // With no camera there is no glide to wait for, so the entry exists without a step and the
        // position matches exactly.
        w.Spawner.SpawnAnimal(AnimalWorld.Row(0, 0), true, own);
        var ai = w.Spawner.AllAnimalsDict[3].GetComponent<AnimalAI>()!;
        Assert.Equal(w.SpawnPosition(0, 0), ai.Transform.Position);
    }

    [Fact]
    public void The_gift_boxes_pop_up_at_the_end_of_the_frame_and_a_missing_one_is_named()
    {
        using var w = new AnimalWorld([[TwoTargets]]);
        var box = new SceneObject("CoinBox").AddComponent<GiftBox>();
        box.Transform.Position = new Vector3(3, 0, 5);
        // Only this box is assigned. The love box stays unset, which is what brings up the error
        // checked at the end.
        w.Spawner.giftBox = box;
        Assert.Equal(new Vector3(3, 0, 5), w.Spawner.GiftBoxPos);

        w.Spawner.ShowGiftBox();
        w.Spawner.ShowLoveBox();
        // Both calls only ask for the boxes; nothing shows until the frame has run.
        Assert.False(box.IsShow);
        w.Step();
        Assert.True(box.IsShow);
        Assert.Contains(w.Game.Errors, e => e.Contains("no love gift box"));
    }
}
