/*
 * Checks the two detail levels of the park's props, first as bare meshes and then as wired into
 * the map. The mesh test compares each kind's full and coarse versions for colours, triangles and
 * bounds. The map test opens the whole park, checks that every item's group points at those same
 * cached meshes under one material, then places the camera and asks which level near and far items
 * choose. Both allow a kind whose coarse mesh is the full mesh itself.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>The park's trees, grass and props as level-of-detail groups: full close up, coarse further off, the same look.</summary>
public class ParkDetailTests
{
    /// <summary>
    /// Alpha is dropped and a set is built, so neither vertex order nor how often a colour occurs
    /// matters, only which colours occur.
    /// </summary>
    static HashSet<(byte, byte, byte)> Colours(MeshData m) =>
        m.Colors.Select(c => { var (r, g, b, _) = c.ToBytes(); return (r, g, b); }).ToHashSet();

    [Fact]
    public void Every_prop_kinds_coarse_mesh_has_its_colours_and_bounds_on_fewer_triangles()
    {
        using var engine = new HeadlessEngine();
        foreach (var kind in ParkMeshes.AllKinds)
        {
            var full = ParkMeshes.Get(kind);
            var coarse = ParkMeshes.GetCoarse(kind);
            Assert.Equal(Colours(full), Colours(coarse));
            // boxes only: nothing to save, the full mesh serves both levels
            if (ReferenceEquals(full, coarse))
            {
                // A box face has four vertices and two triangles, so a mesh of boxes has half as
                // many triangles as vertices: 12 for 24.
                Assert.Equal(full.TriangleCount, full.VertexCount / 2);
                continue;
            }
            Assert.True(coarse.TriangleCount < full.TriangleCount * 0.75f, $"{kind}: {coarse.TriangleCount} coarse triangles for {full.TriangleCount}");
            var (min, max) = full.Bounds();
            var (cmin, cmax) = coarse.Bounds();
            var size = max - min;
            // The allowance is 12% of the longest side, applied to the distance between matching
            // corners: a prop 1 by 2 by 1 may be off by just under 0.24.
            var slack = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.12f;
            Assert.True(Vector3.Distance(min, cmin) < slack && Vector3.Distance(max, cmax) < slack, $"{kind}: coarse {cmin}..{cmax}, full {min}..{max}");
        }
    }

    [Fact]
    public void Each_map_item_switches_between_its_full_and_coarse_mesh_which_sway_alike()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, ParkWorld.AllAtTop());
        MapController.Ins!.InitMapView(LandMod.Ins!.GetAllLandPieces());
        world.Step();

        var map = MapController.Ins.SceneObject;
        // The underscore in the name picks out map items; the count below fails if another group
        // matches or an item lacks its group.
        var groups = map.GetComponentsInChildren<LODGroup>(true).Where(g => g.SceneObject.Name.Contains('_')).ToList();
        // nine items on each of the eight lands' three strips
        Assert.Equal(ParkMap.AreaCount * ParkMap.PartCount * ParkMap.ItemCount, groups.Count);
        foreach (var g in groups)
        {
            var kind = g.SceneObject.Name[..g.SceneObject.Name.LastIndexOf('_')];
            var levels = g.GetLODs();
            Assert.Equal(2, levels.Length);
            var full = Assert.Single(levels[0].Renderers);
            var coarse = Assert.Single(levels[1].Renderers);
            Assert.Equal("Model", full.SceneObject.Name);
            // With a shared mesh both levels point at the one Model object, so the group has a
            // single child instead of two.
            Assert.Equal(ReferenceEquals(full, coarse) ? "Model" : ParkMap.CoarseModel, coarse.SceneObject.Name);
            Assert.Same(ParkMeshes.Get(kind), full.Mesh);
            Assert.Same(ParkMeshes.GetCoarse(kind), coarse.Mesh);
            // the same material: the season's colours and the wind reach both levels
            Assert.Same(full.Material, coarse.Material);
            Assert.Same(g.SceneObject, coarse.Transform.Parent!.SceneObject);
            Assert.Equal(ReferenceEquals(full, coarse) ? 1 : 2, g.Transform.ChildCount);
        }
        // At least one item must use the vegetation shader, or the shared-material check above
        // would say nothing about swaying.
        Assert.Contains(groups, g => g.GetLODs()[1].Renderers[0].Material?.Shader == RenderShader.Vegetation);

        // from the default view the first land's items are full, those of the farthest land coarse
        var cam = Camera.Main!;
        // The level depends on the camera, so its position and aim are set before any group is
        // asked.
        cam.Transform.Position = GameScene.CameraPosition;
        cam.Transform.LookAt(GameScene.CameraLookAt);
        var first = groups.Where(g => Vector3.Distance(g.Transform.Position, GameScene.CameraLookAt) < 8).ToList();
        Assert.NotEmpty(first);
        Assert.All(first, g => Assert.Equal(0, g.LevelFor(cam.Math)));
        var far = ParkMap.AreaCenter(4);
        var back = groups.Where(g => Vector3.Distance(g.Transform.Position, far) < 8).ToList();
        // Assert.All passes on an empty list, so the selection has to be shown non-empty first.
        Assert.NotEmpty(back);
        Assert.All(back, g => Assert.Equal(1, g.LevelFor(cam.Math)));
    }
}
