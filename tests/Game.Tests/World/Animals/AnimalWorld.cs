using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Navigation;
using Game.Tests.GameState;

namespace Game.Tests.World.Animals;

/// <summary>
/// A headless game (data modules loaded, frames of a tenth of a second) with a small map: areas side by side along
/// X, each with parts along Z; every part a walkable square of <see cref="PartSize"/> with one spawn point at its
/// centre and move targets where the test puts them. Animals are of a kind made for the test ("Animals/9901"):
/// a box with the shared animal controller.
/// </summary>
public sealed class AnimalWorld : IDisposable
{
    public const int KindId = 9901;
    public const float PartSize = 16f;
    public const float AreaSpacing = 40f;

    public readonly GameWorld Game;
    public readonly MapController Map;
    public readonly AnimalMoveTargets Targets;
    public readonly AnimalController Spawner;
    public readonly AreaPart[] Areas;

    /// <param name="targets">Per area, per part: the local (x, z) of each move target.</param>
    /// <param name="settle">Let the spawner's start-up placement (of no records yet) pass, so later records are placed only by the test.</param>
    public AnimalWorld(Vector2[][][] targets, IReadOnlyDictionary<string, string>? tables = null, bool settle = true)
    {
        Game = new GameWorld(tables);
        RegisterKind();
        Targets = new SceneObject("AnimalMoveTargets").AddComponent<AnimalMoveTargets>();
        var map = new SceneObject("Map");
        map.SetActive(false);
        Areas = new AreaPart[targets.Length];
        for (var a = 0; a < targets.Length; a++)
        {
            var area = new SceneObject("Area_" + (a + 1));
            area.Transform.SetParent(map.Transform, false);
            area.Transform.LocalPosition = new Vector3(a * AreaSpacing, 0, 0);
            var parts = new PartDetail[targets[a].Length];
            for (var p = 0; p < parts.Length; p++)
            {
                var part = new SceneObject("Part_" + p);
                part.Transform.SetParent(area.Transform, false);
                part.Transform.LocalPosition = new Vector3(0, 0, p * PartSize);
                part.AddComponent<NavArea>().SetCenteredRectangle(Vector2.Zero, new Vector2(PartSize, PartSize));
                Point(part, "Spawn_0", Vector2.Zero);
                for (var t = 0; t < targets[a][p].Length; t++) Point(part, "Target_" + t, targets[a][p][t]);
                parts[p] = part.AddComponent<PartDetail>();
            }
            var areaPart = area.AddComponent<AreaPart>();
            areaPart.Area = (MapArea)a;
            areaPart.Details = parts;
            Areas[a] = areaPart;
        }
        var mapObject = new SceneObject("MapController");
        mapObject.SetActive(false);
        Map = mapObject.AddComponent<MapController>();
        Map._Areas = Areas;
        map.SetActive(true);
        mapObject.SetActive(true);
        // The test shows the parts itself: the map's own start-up would show the pieces the lands have reached.
        Map.Enabled = false;
        Spawner = new SceneObject("AnimalController").AddComponent<AnimalController>();
        if (settle) Step();
    }

    static void Point(SceneObject part, string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(part.Transform, false);
        o.Transform.LocalPosition = new Vector3(at.X, 0, at.Y);
        o.AddComponent<SpawnPoint>();
    }

    /// <summary>The test kind: a unit box standing on the ground with the shared animal controller.</summary>
    public static void RegisterKind() =>
        Resources.RegisterTemplate("Animals/" + KindId, () =>
        {
            var root = new SceneObject("TestAnimal") { Layer = GameLayers.Animal };
            root.AddComponent<Animator>().Controller = AnimalStateMachine.Get();
            var box = root.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.5f, 0);
            box.Size = Vector3.One;
            return root;
        });

    public PartDetail Part(int area, int part) => Areas[area].Details[part];

    /// <summary>Shows parts as a land piece would: their move targets register.</summary>
    public void Unlock(int area, params int[] parts)
    {
        foreach (var p in parts) Part(area, p).InActiveMapLands(false);
    }

    public void UnlockAll()
    {
        for (var a = 0; a < Areas.Length; a++) Unlock(a, Enumerable.Range(0, Areas[a].Details.Length).ToArray());
    }

    public static AnimalData Row(int land, int part, int animalId = KindId) =>
        new(VeyPlugin.Data.Json.JToken.Parse(
            $"{{\"LandID\":{land},\"PartID\":{part},\"AnimalID\":{animalId},\"MaxAmount\":20,\"Limit\":1,\"IsRare\":{(land < 0 ? 1 : 0)}}}")!);

    /// <summary>A record of the test kind, owned and in the module's list.</summary>
    public static OwnAnimalInfo Own(int uniqueId, int land, int part)
    {
        var own = new OwnAnimalInfo
        {
            unique_id = uniqueId,
            land_id = land,
            animal_id = KindId,
            animal_name = "Test" + uniqueId,
            animal_info_json = Row(land, part).ToJson().ToString(),
            _playInfo_json_str = "{\"likability\":0,\"loveHeart\":0,\"playTime\":0,\"reducePower\":0}",
        };
        ModAnimals.Ins!.AddOwnAnimalList(own);
        return own;
    }

    /// <summary>Spawns one owned animal of a part (not bought) and returns its behaviour.</summary>
    public AnimalAI Spawn(int uniqueId, int land, int part)
    {
        var own = Own(uniqueId, land, part);
        Spawner.SpawnAnimal(Row(land, part), false, own);
        return Spawner.AllAnimalsDict[uniqueId].GetComponent<AnimalAI>()!;
    }

    /// <summary>
    /// An animal of the test kind put by hand on a part at a point (not bought): it then walks off to a target, as
    /// a placed animal does. With <paramref name="secondAdapter"/> it carries the bool-driven animation adapter.
    /// </summary>
    public AnimalAI PlaceAt(int area, int part, Vector3 at, bool secondAdapter = false, MoveArea moveArea = MoveArea.Land)
    {
        var o = SceneObject.Instantiate(AnimalController.GetAnimalPrefab(KindId)!, Part(area, part).Transform);
        if (secondAdapter) o.AddComponent<AnimalAnimation_II>();
        var ai = AnimalController.EnsureBehaviour(o);
        ai._moveArea = moveArea;
        o.AddComponent<AnimalInfoMono>();
        ai.InitFirstPosition(Part(area, part).SpawnPoints[0], at, false);
        return ai;
    }

    /// <summary>No love timer fires within a test's span (so scripted draws see only the loop).</summary>
    public static void QuietLove()
    {
        GameData.LoveInterval = 1e6f;
        GameData.DoubleLoveInterval = 1e6f;
    }

    public Vector3 TargetPosition(int area, int part, int target = 0) => Part(area, part).AnimalTargets[target].Transform.Position;

    public Vector3 SpawnPosition(int area, int part) => Part(area, part).SpawnPoints[0].Transform.Position;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps frames worth this many seconds.</summary>
    public void Run(double seconds) => Game.Run(seconds);

    public void Dispose()
    {
        GuideMod.GuideAnimal = null;
        PhotoDialog.IsPhoto = false;
        AnimalPlayController.animalPlayPos.Clear();
        Game.Dispose();
    }
}
