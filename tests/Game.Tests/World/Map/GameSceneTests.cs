using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace Game.Tests.World.Map;

/// <summary>The "Game" scene as the game loads it: what it holds and how its camera is set up.</summary>
public class GameSceneTests
{
    [Fact]
    public void The_scene_brings_its_modules_camera_controller_effects_hud_sky_and_water()
    {
        using var engine = new HeadlessEngine();
        Assert.True(Scenes.IsRegistered(GameScene.Name));
        Scenes.LoadNow(GameScene.Name);
        engine.Step();

        // A fresh game: the lands loaded, none open yet, so every part is still under the sea.
        Assert.True(LandMod.Ins is { IsLoad: true });
        Assert.Empty(LandMod.Ins!.UnlockedLands);
        Assert.Equal(ParkMap.AreaCount, MapController.Ins!.Areas.Count);
        Assert.All(MapController.Ins.Areas, a => Assert.All(a.Details, d => Assert.False(d.IsUnlock)));

        var cc = CameraController.Ins!;
        Assert.NotNull(cc);
        Assert.Same(Camera.Main, cc.Camera);
        Assert.Equal("MainCamera", cc.SceneObject.Tag);
        Assert.Equal(GameScene.CameraFieldOfView, cc.FieldOfView);
        Assert.Equal(GameScene.CameraFieldOfView, cc.fieldChange);
        Assert.InRange(cc.FieldOfView, cc.minFieldOfView, cc.maxFieldOfView);
        // The desktop's mapping: the wheel zooms and the mouse pans.
        Assert.True(cc.useMouse);
        Assert.Equal(CameraController.DesktopScaleFactor, cc.scaleFactor);
        Assert.Equal(GameScene.CameraPosition, cc.DefaultPosition);
        Assert.Equal(GameScene.CameraLookAt, cc.target!.Position);
        Assert.Equal(GameScene.OrbitDistance, cc.distance);

        // A map glide's goal frames its point as the default view frames the first land.
        var back = GameScene.CameraPosition - GameScene.CameraLookAt;
        var focus = MapController.Ins.GetMapLandFocusPart(MapArea.Area_5, 1)!.Position;
        var goal = cc.DefaultPosition + focus + cc.cameraFocusOffset;
        Assert.Equal(focus.X + back.X, goal.X, 3);
        Assert.Equal(focus.Z + back.Z, goal.Z, 3);
        Assert.Equal(GameScene.CameraPosition.Y, goal.Y, 3);
        // The pan limits let the looked-at point reach each edge of the open lands (the first while none is) and
        // no further: not the whole map, whose unopened lands are empty sea.
        var first = ParkMap.AreaCenter(0);
        var half = ParkMap.AreaSize / 2;
        Assert.Equal(first.X - half, cc.xMin - back.X, 3);
        Assert.Equal(first.X + half, cc.xMax - back.X, 3);
        Assert.Equal(first.Z - half, cc.zMin - back.Z, 3);
        Assert.Equal(first.Z + half, cc.zMax - back.Z, 3);
        Assert.InRange(cc.DefaultPosition.X, cc.xMin, cc.xMax);
        Assert.InRange(cc.DefaultPosition.Z, cc.zMin, cc.zMax);

        Assert.NotNull(EffectController.Ins);
        Assert.NotNull(UIHUD.Ins);
        Assert.NotNull(UIHUD.Ins!.GetComponent<Canvas>());
        // the HUD carries its label templates, and the spawner puts the owned animals on their lands
        Assert.NotNull(UIHUD.Ins.TextPrefab);
        Assert.NotNull(AnimalController.Ins);
        Assert.Same(RenderShader.SkyGradient, RenderSettings.Skybox!.Shader);
        Assert.Equal(CameraClearFlags.Skybox, cc.Camera.ClearFlags);
        Assert.NotNull(Light.Sun);
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void The_water_texture_drifts_every_frame_and_its_offset_stays_within_one_repeat()
    {
        using var engine = new HeadlessEngine();
        Scenes.LoadNow(GameScene.Name);
        engine.Step();
        var water = MapController.Ins!.SceneObject.GetComponentsInChildren<WaterFlow>().Single();
        var material = water.Material!;
        Assert.NotNull(material.MainTexture);
        Assert.Same(material, water.GetComponent<MeshRenderer>()!.Material);
        var before = material.TextureOffset;
        engine.Step(3);
        Assert.NotEqual(before, material.TextureOffset);
        // Its mesh carries texture coordinates that follow the world, so the ripples spread over the sea.
        var uvs = water.GetComponent<MeshRenderer>()!.Mesh!.UVs;
        Assert.True(uvs.Max(u => u.X) - uvs.Min(u => u.X) > 10);

        material.TextureOffset = new Vector2(0.999f, 0.9995f);
        engine.Step(5);
        Assert.InRange(material.TextureOffset.X, 0f, 1f);
        Assert.InRange(material.TextureOffset.Y, 0f, 1f);
        Assert.True(material.TextureOffset.X < 0.5f, $"offset {material.TextureOffset} did not wrap");
    }
}
