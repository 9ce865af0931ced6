using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>The park's map over the real tables: what shows at each land level and evolve stage, and how it grows.</summary>
public class MapTests
{
    static int[] ShownItems(PartDetail part) =>
        part.MapItems.Where(kv => kv.Value.ActiveSelf).Select(kv => kv.Key).OrderBy(n => n).ToArray();

    static int[] Range(int count) => Enumerable.Range(1, count).ToArray();

    // Land 0 in the tables: parts at evolve 1, 4, 8; items 1-3, 4-6, 7-9 of part 0 at levels 2, 5, 10, of part 1
    // at 15, 20, 25, of part 2 at 30, 38, 45.
    public static TheoryData<int, int, bool[], int[], int[], int[]> Stages => new()
    {
        { 1, 1, [true, false, false], [], [], [] },
        { 2, 1, [true, false, false], Range(3), [], [] },
        { 9, 3, [true, false, false], Range(6), [], [] },
        { 10, 4, [true, true, false], Range(9), [], [] },
        // Items of a part whose land the evolve stage has not reached bring that land with them.
        { 15, 1, [true, true, false], Range(9), Range(3), [] },
        { 29, 7, [true, true, false], Range(9), Range(9), [] },
        { 30, 8, [true, true, true], Range(9), Range(9), Range(3) },
        { 45, 8, [true, true, true], Range(9), Range(9), Range(9) },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Parts_and_items_show_exactly_what_the_level_and_evolve_stage_reach(int level, int evolve, bool[] parts, int[] items0, int[] items1, int[] items2)
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, level, evolve));
        var expected = new[] { items0, items1, items2 };
        for (var p = 0; p < ParkMap.PartCount; p++)
        {
            var part = ParkWorld.Part(0, p);
            Assert.Equal(parts[p], part.IsUnlock);
            Assert.All(part.LandObjects, l => Assert.Equal(parts[p], l.ActiveSelf));
            Assert.Equal(expected[p], ShownItems(part));
            // Points and the focus never show; they are places, not things.
            Assert.False(part.PartFocusCenter!.SceneObject.ActiveSelf);
        }
        // Lands that are not open show nothing.
        for (var a = 1; a < ParkMap.AreaCount; a++)
            for (var p = 0; p < ParkMap.PartCount; p++)
            {
                Assert.False(ParkWorld.Part(a, p).IsUnlock);
                Assert.Empty(ShownItems(ParkWorld.Part(a, p)));
            }
        // The scene start shows the pieces at once: no glide, no effect, no copy left growing.
        Assert.Empty(world.Errors);
        Assert.Equal(0, AnimalPark.Engine.Tweening.Tweens.ActiveCount);
    }

    [Fact]
    public void Each_land_has_one_play_place_offered_with_its_props_only_while_its_middle_strip_shows()
    {
        using var world = new GameWorld();
        // Land 0 with its middle strip (evolve 4), land 1 with only its first strip, the rest locked.
        ParkWorld.Open(world, (0, 10, 4), (1, 1, 1));
        world.Step();
        Assert.Equal(ParkMap.AreaCount, AnimalPlayController.animalPlayPos.Count);
        Assert.True(AnimalPlayController.centerland is { ActiveInHierarchy: true });
        for (var a = 0; a < ParkMap.AreaCount; a++)
        {
            var place = AnimalPlayController.Place(a)!;
            Assert.Equal(a, place.seqIndex);
            Assert.Equal(a, place.ownLandIndex);
            // The spots are eat, drink, rest in that order, each standing on the middle strip.
            Assert.Equal([PlayPlaceType.Eat, PlayPlaceType.Drink, PlayPlaceType.Rest], place.Spots().Select(s => s._cur_type));
            Assert.Same(ParkWorld.Part(a, 1).LandObjects[0], place.depend_on_land);
            var offered = a == 0;
            Assert.Equal(offered, place.IsOffered);
            foreach (var spot in place.Spots())
                Assert.Equal(offered, spot.Transform.Find("Model")!.SceneObject.ActiveSelf);
        }
        Assert.Equal([0], InteractionSeams.ActivePlayPlaces().Select(p => p.seqIndex));

        // The middle strip of land 1 opens: its place is offered and its props appear.
        ParkWorld.Raise((1, 10, 4));
        MapController.Ins!.GenerateMapPiece(new LandPiece(1, 1, null), false);
        world.Step();
        Assert.True(AnimalPlayController.Place(1)!.IsOffered);
        Assert.All(AnimalPlayController.Place(1)!.Spots(), s => Assert.True(s.Transform.Find("Model")!.SceneObject.ActiveSelf));
        Assert.Equal([0, 1], InteractionSeams.ActivePlayPlaces().Select(p => p.seqIndex));
    }

    [Fact]
    public void Every_area_has_its_named_parts_points_spots_and_templates()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world);
        var map = SceneObject.Find("Map")!;
        Assert.NotNull(map.Transform.Find("GiftBoxes/CoinGiftBox"));
        Assert.NotNull(map.Transform.Find("GiftBoxes/LoveGiftBox"));
        for (var a = 0; a < ParkMap.AreaCount; a++)
        {
            var areaName = ParkMap.AreaName(a);
            var area = MapController.Ins!.GetAreaPartByID((MapArea)a)!;
            Assert.Equal(areaName, area.SceneObject.Name);
            Assert.Same(map.Transform, area.Transform.Parent);
            Assert.Equal(ParkMap.PartCount, area.Details.Length);
            // Neighbours are mutual and next to each other.
            Assert.NotEmpty(area.neighborParts);
            Assert.All(area.neighborParts, n => Assert.Contains(area, n.neighborParts));
            foreach (var spot in new[] { "Spots/FishingSpot", "Spots/FishingSpot/FishingCamera", "Spots/PlayPlace/Eat", "Spots/PlayPlace/Drink", "Spots/PlayPlace/Rest", "Spots/MiniGamePoint" })
                Assert.True(area.Transform.Find(spot) is not null, $"{areaName} has no {spot}");
            for (var p = 0; p < ParkMap.PartCount; p++)
            {
                var part = area.Details[p];
                Assert.Equal(ParkMap.PartName(p), part.SceneObject.Name);
                Assert.Same(area, part.Area);
                Assert.Equal("Focus", part.PartFocusCenter!.SceneObject.Name);
                Assert.NotEmpty(part.SpawnPoints);
                Assert.True(part.AnimalTargets.Count >= 2);
                Assert.All(part.SpawnPoints.Concat(part.AnimalTargets), s => Assert.Same(area, s.AreaPart));
                var land = Assert.Single(part.LandObjects);
                Assert.Equal($"Map/{areaName}/{ParkMap.PartName(p)}/Land", PartDetail.GetItemPathUnderMap(land));
                Assert.Equal(Range(ParkMap.ItemCount), part.MapItems.Keys.OrderBy(n => n).ToArray());
                foreach (var o in part.MapItems.Values.Append(land))
                {
                    var path = PartDetail.GetItemPathUnderMap(o);
                    Assert.True(Resources.Load<Template>(path) is not null, $"no template at {path}");
                }
            }
        }
    }

    [Fact]
    public void Walkable_areas_of_open_parts_join_and_closed_parts_are_not_walkable()
    {
        using var world = new GameWorld();
        // Land 0 whole, land 1 only its first strip.
        ParkWorld.Open(world, (0, 1, 8), (1, 1, 1));
        Vector3 At(int a, int p, float dx = 0) => ParkWorld.Part(a, p).Transform.Position + new Vector3(dx, 0, 0);

        var path = new NavPath();
        // From the front strip of land 0 to its back strip, across the middle one.
        Assert.True(NavMesh.CalculatePath(At(0, 0), At(0, 2), path));
        Assert.True(NavMesh.CalculatePath(At(0, 2, -12), At(0, 0, 12), path));
        // Into the neighbouring land's open strip.
        Assert.True(NavMesh.CalculatePath(At(0, 0, -10), At(1, 0, 10), path));
        // Its closed strips are sea, not ground.
        Assert.False(NavMesh.IsOnArea(At(1, 1)));
        Assert.False(NavMesh.IsOnArea(At(1, 2)));
        Assert.False(NavMesh.CalculatePath(At(0, 1), At(1, 1), path));
        Assert.False(NavMesh.IsOnArea(At(5, 0)));
        // Every open strip is walkable under its spawn point and move targets.
        for (var p = 0; p < ParkMap.PartCount; p++)
            foreach (var t in ParkWorld.Part(0, p).AnimalTargets.Concat(ParkWorld.Part(0, p).SpawnPoints))
                Assert.True(NavMesh.IsOnArea(t.Transform.Position), $"{t.SceneObject.Name} of part {p} is off the ground");
        Assert.Equal(1, NavMesh.IslandCount);
    }

    [Fact]
    public void A_level_up_grows_its_items_after_the_glide_and_an_evolve_raises_the_next_strip()
    {
        using var world = new GameWorld();
        var audio = new SceneObject("Audio").AddComponent<AudioManager>();
        audio.sfxPlayer = new SceneObject("Sfx").AddComponent<AudioPlayer>();
        ParkWorld.Open(world, (0, 1, 3));
        var store = DataStorage.Ins!;
        store.isHudongOn = true;
        var land = LandMod.Ins!.LandInfos[0];
        var part0 = ParkWorld.Part(0, 0);
        GameData.Ins!.ChangeCoin(System.Numerics.BigInteger.Pow(10, 12));

        Assert.Equal(OperateState.CanDo, land.Upgrade());
        // The camera glides to the items first, with the icons already off; nothing grows meanwhile.
        Assert.True(CameraController.Ins!.cameraLocked);
        Assert.False(MapIcons.Shown);
        Assert.DoesNotContain("Sound/TreeGrow", audio.sfxPlayer.Played);
        ParkWorld.UntilGlideEnds(world);
        Assert.False(CameraController.Ins.cameraLocked);
        // The copies grow in the items' places while the real items stay hidden and the map icons are off.
        Assert.Empty(ShownItems(part0));
        Assert.False(MapIcons.Shown);
        Assert.Contains("Sound/TreeGrow", audio.sfxPlayer.Played);
        var copies = part0.Transform.Cast<Transform>().Where(t => t.SceneObject.ActiveSelf && !part0.LandObjects.Contains(t.SceneObject) && part0.MapItems.Values.All(i => i != t.SceneObject)).ToArray();
        Assert.Equal(3, copies.Length);
        Assert.All(copies, c => Assert.True(c.GetChild(0).LocalScale.X < 0.01f));
        world.Run(PartDetail.GrowSeconds + 0.2);
        Assert.Equal(Range(3), ShownItems(part0));
        Assert.True(MapIcons.Shown);
        // The copies are gone: the land, the focus, one spawn point, four targets and the nine items.
        Assert.Equal(7 + part0.MapItems.Count, part0.Transform.ChildCount);

        var part1 = ParkWorld.Part(0, 1);
        GameData.Ins.ChangeLove(System.Numerics.BigInteger.Pow(10, 12));
        Assert.Equal(OperateState.CanDo, land.Evolve());
        Assert.True(part1.IsUnlock);
        Assert.True(CameraController.Ins.cameraLocked);
        ParkWorld.UntilGlideEnds(world);
        // the water pops up where the strip rises (the effect stands on the ground)
        var focus = part1.PartFocusCenter!.Position with { Y = 0 };
        Assert.Contains(Scenes.AllLoaded().SelectMany(sc => sc.GetRootObjects()),
            o => o.Name.StartsWith(EffectTemplates.WaterBoiling.Split('/')[^1]) && Vector3.Distance(o.Transform.Position, focus) < 1e-3f);
        Assert.Contains("Sound/EarthQuack", audio.sfxPlayer.Played);
        // The copy starts below the sea and rises; the real strip shows when it is up.
        var rising = part1.Transform.Cast<Transform>().Single(t => t.SceneObject.ActiveSelf);
        Assert.Equal(part1.Transform.Position.Y - part1.offsetY, rising.Position.Y, 3);
        Assert.False(part1.LandObjects[0].ActiveSelf);
        world.Run(1.5);
        Assert.InRange(rising.Position.Y, part1.Transform.Position.Y - part1.offsetY + 0.5f, part1.Transform.Position.Y);
        world.Run(PartDetail.RiseSeconds);
        Assert.True(part1.LandObjects[0].ActiveSelf);
        Assert.False(rising.IsAlive);
        Assert.True(MapIcons.Shown);
        // The player's switch itself was never touched.
        Assert.True(store.isHudongOn);
        // A strip that shows is walkable; its targets joined the area's.
        Assert.True(NavMesh.IsOnArea(part1.Transform.Position));
        Assert.Equal(part0.AnimalTargets.Concat(part1.AnimalTargets), AnimalMoveTargets.Ins!.TargetsOf(part0.Area!));
    }

    [Fact]
    public void Pieces_growing_at_the_same_time_never_leave_the_map_icons_or_the_players_switch_off()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, 1, 1), (1, 1, 1));
        var store = DataStorage.Ins!;
        store.isHudongOn = true;
        GameData.Ins!.ChangeCoin(System.Numerics.BigInteger.Pow(10, 12));
        var land = LandMod.Ins!.LandInfos[0];
        Assert.Equal(OperateState.CanDo, land.Upgrade());
        // A second piece of the same part starts while the first still grows, and one of another land.
        land.Level = 4;
        Assert.Equal(OperateState.CanDo, land.Upgrade());
        Assert.Equal(OperateState.CanDo, LandMod.Ins.LandInfos[1].Upgrade());
        // One hold for each glide, then one for each growing item.
        Assert.Equal(3, MapIcons.Holds);
        Assert.False(MapIcons.Shown);
        world.Run(ParkWorld.MapGlideSeconds);
        Assert.Equal(9, MapIcons.Holds);
        Assert.False(MapIcons.Shown);
        Assert.True(store.isHudongOn);
        world.Run(PartDetail.GrowSeconds + 0.2);
        Assert.Equal(Range(6), ShownItems(ParkWorld.Part(0, 0)));
        Assert.Equal(Range(3), ShownItems(ParkWorld.Part(1, 0)));
        Assert.Equal(0, MapIcons.Holds);
        Assert.True(MapIcons.Shown);
        Assert.True(store.isHudongOn);
        // With the player's switch off, the icons stay off whatever grows.
        store.isHudongOn = false;
        Assert.False(MapIcons.Shown);
    }

    [Fact]
    public void With_the_board_up_the_unlock_button_stays_clear_of_its_counters_and_buttons_wherever_the_camera_looks()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, 5, 1));
        MainBoard.Show();
        LoadingPanel.FinishLoading();
        GameData.IsGuideDone = true;
        MainBoard.Ins!.ShowOtherBtn();
        world.Run(1);
        var button = (AnimalPark.Engine.UI.RectTransform)LandUnlockBtn.Ins!.Transform;
        var focus = MapController.Ins!.GetMapLandFocusPart(MapArea.Area_2, 0)!;
        // The default view frames the open land only; the scene's own pose also shows the next land, under the
        // counters. From there, then with the next land pushed up under them and down to the bottom bar.
        // (once the guide's own glide to the sign has ended)
        world.Run(CameraController.MapGlideSeconds + CameraController.MapGlideHold);
        var pose = new CameraPose(GameScene.CameraPosition, GameScene.CameraLookAt, GameScene.CameraFieldOfView);
        CameraController.Ins!.SetDefaultPose(pose, now: true);
        foreach (var shift in new[] { Vector3.Zero, new Vector3(0, 0, 12), new Vector3(0, 0, 20), new Vector3(0, 0, -14) })
        {
            AnimalPark.Engine.Rendering.Camera.Main!.Transform.Position += shift;
            world.Step(2);
            var rect = button.WorldRect;
            var hud = MainBoard.HudRects();
            Assert.NotEmpty(hud);
            Assert.All(hud, h => Assert.False(h.Overlaps(rect), $"the unlock button {rect} is under the board's {h} (camera moved {shift})"));
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= Screen.Width && rect.YMax <= Screen.Height, $"{rect} leaves the screen");
        }
        // with nothing in the way it stands right over its land
        MainBoard.HideUI(false, 0);
        world.Run(1);
        Assert.Equal(CameraController.ToUIPosition(focus), button.Position);
    }

    [Theory]
    // the button, a board part, where the button goes (x, y of its lower left corner)
    [InlineData(0, 0, 200, 1000, 0, 0)]
    [InlineData(170, 850, 0, 820, 208, 850)]
    [InlineData(170, 20, 0, 0, 208, 20)]
    [InlineData(330, 850, 340, 820, 330, 812 - 92)]
    public void Keep_clear_moves_the_button_past_what_is_in_its_way_and_no_further(float x, float y, float hudX, float hudY, float toX, float toY)
    {
        var screen = new AnimalPark.Engine.UI.Rect(0, 0, 540, 960);
        var hud = new List<AnimalPark.Engine.UI.Rect> { new(hudX, hudY, 200, 100) };
        // the last case's part reaches the screen's right edge
        var button = new AnimalPark.Engine.UI.Rect(x, y, 200, 92);
        var clear = LandUnlockBtn.KeepClear(button, hud, screen);
        Assert.Equal(new AnimalPark.Engine.UI.Rect(toX, toY, 200, 92), clear);
        Assert.False(hud[0].Overlaps(clear));
    }

    [Fact]
    public void The_unlock_button_follows_the_next_land_and_hides_for_photos_and_after_the_last()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, 1, 1));
        LoadingPanel.FinishLoading();
        var button = LandUnlockBtn.Ins!;
        Assert.Same(UIHUD.Ins!.Transform, button.Transform.Parent);
        Assert.Same(LandMod.Ins!.LandInfos[1], button.Info);
        var focus1 = MapController.Ins!.GetMapLandFocusPart(MapArea.Area_2, 0)!;
        Assert.Equal(focus1.Position, button.GetTargetPos);
        world.Step();
        Assert.Equal(CameraController.ToUIPosition(focus1), button.Transform.Position);
        // The camera moves: the button stays over the land.
        Camera().Transform.Position += new Vector3(5, 0, 3);
        world.Step();
        Assert.Equal(CameraController.ToUIPosition(focus1), button.Transform.Position);

        GameData.Ins!.ChangeCoin(LandMod.Ins.LandInfos[1].Data.UnlockCost);
        Assert.Equal(OperateState.CanDo, LandMod.Ins.LandInfos[1].Unlock());
        Assert.Same(button, LandUnlockBtn.Ins);
        Assert.Same(LandMod.Ins.LandInfos[2], button.Info);
        // The unlocked land's first strip rises out of the sea.
        Assert.True(ParkWorld.Part(1, 0).IsUnlock);
        world.Run(ParkWorld.MapGlideSeconds + PartDetail.RiseSeconds + 0.2);
        Assert.True(ParkWorld.Part(1, 0).LandObjects[0].ActiveSelf);
        Assert.False(ParkWorld.Part(1, 1).IsUnlock);
        Assert.Equal(MapController.Ins.GetMapLandFocusPart(MapArea.Area_3, 0)!.Position, button.GetTargetPos);

        PhotoDialog.IsPhoto = true;
        EventManage.PhotoModeChange.Trigger();
        Assert.False(button.SceneObject.ActiveSelf);
        PhotoDialog.IsPhoto = false;
        EventManage.PhotoModeChange.Trigger();
        Assert.True(button.SceneObject.ActiveSelf);

        // No land left: the button goes.
        foreach (var info in LandMod.Ins.LandInfos.Values) { info.IsUnlock = true; LandMod.Ins.UnlockLand(info); }
        LandMod.Ins.ShowUnlockBtn();
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.False(button.IsShow);

        static AnimalPark.Engine.Rendering.Camera Camera() => AnimalPark.Engine.Rendering.Camera.Main!;
    }

    [Theory]
    [InlineData(GuideStep.UnlockLand, true)]
    [InlineData(GuideStep.UnlockDialog, false)]
    [InlineData(GuideStep.GiftBox1, false)]
    [InlineData(GuideStep.UnlockLand2, true)]
    [InlineData(GuideStep.BuyAnimal3, true)]
    public void A_click_on_the_unlock_button_during_the_guide_opens_the_dialog_only_at_the_unlock_steps(GuideStep step, bool opens)
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, (0, 1, 1));
        LoadingPanel.FinishLoading();
        Assert.False(GameData.IsGuideDone);
        GuideMod.Ins!.CurrentGuide = step;
        LandUnlockBtn.Ins!.OnClick();
        world.Step();
        Assert.Equal(opens ? 1 : 0, GameWorld.OnMenu<UnlockDialog>().Count);
    }

    [Fact]
    public void The_seas_layers_go_in_from_the_top_down_far_enough_apart_for_the_depth_buffer()
    {
        // Drawn top first, the shallows hide the rims and the open sea under them by depth before those are shaded.
        var sea = ParkMap.SeaMesh();
        var heights = new List<float>();
        for (var t = 0; t < sea.TriangleCount; t++)
        {
            var y = sea.Positions[sea.Indices[3 * t]].Y;
            Assert.True(heights.Count == 0 || y <= heights[^1] + 1e-5f, $"triangle {t} at {y} lies above one drawn before it ({heights.LastOrDefault()})");
            if (heights.Count == 0 || y < heights[^1] - 1e-5f) heights.Add(y);
        }
        Assert.Equal([ParkMap.SeaLevel + ParkMap.ShallowRise, ParkMap.SeaLevel + ParkMap.RimRise, ParkMap.SeaLevel], heights);
        // A layer drawn after the one above it must lose the depth test also from across the park: a 24-bit buffer
        // with the park camera's near plane of 0.3 tells depths about 0.01 apart at 200 units.
        for (var i = 1; i < heights.Count; i++) Assert.True(heights[i - 1] - heights[i] >= 0.04f - 1e-5f);
    }
}
