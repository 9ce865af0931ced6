using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

/// <summary>
/// The park's living dressing, all made in code: wind in the trees and grass, the sun's slow turn, clouds drifting
/// over the park, flocks of birds, butterflies over the flowered lands and glints on the sea that keep sparkling
/// while game time stands still. Cheap on purpose: the clouds share one material and a few meshes, every bird and
/// butterfly picture draws all its copies in one call, and the glints are a few particle systems.
/// </summary>
public static class SceneAmbience
{
    /// <summary>Degrees per second the sun turns about the vertical: a full turn in a quarter of an hour, its height kept.</summary>
    public const float SunTurnSpeed = 0.4f;

    /// <summary>The clouds' height band: under the default view's eye, so they pass across the picture's top.</summary>
    public const float CloudLow = 18f, CloudHigh = 25f;

    /// <summary>How far past the park the clouds and flocks go before they come round again (x, z).</summary>
    static readonly (float xMin, float xMax, float zMin, float zMax) Sky = (-56f, 56f, -30f, 175f);

    /// <summary>The areas with flowers for butterflies: meadow, farm, pond, blossom garden.</summary>
    static readonly int[] ButterflyAreas = [0, 1, 3, 7];

    // Translucent orders of the shared sprite materials: one order a picture keeps its copies side by side.
    const int BirdOrder = 40, ButterflyOrder = 44;

    public static void Build(SceneObject map)
    {
        var root = new SceneObject("Ambience");
        root.AddComponent<Game.VegetationWind>();
        SwayVegetation(map);
        TurnSun(root);
        BuildClouds(root);
        BuildBirds(root);
        BuildButterflies(map);
        BuildGlints(root);
    }

    // ----- wind in the trees and grass -----

    /// <summary>Prop kinds that bend with the tree wind, and how much (offset per squared metre of height).</summary>
    static readonly Dictionary<string, float> Trees = new(StringComparer.Ordinal)
    {
        ["RoundTree"] = 0.012f, ["AppleTree"] = 0.012f, ["Pine"] = 0.008f, ["WillowTree"] = 0.014f, ["SnowPine"] = 0.007f,
        ["Acacia"] = 0.01f, ["CherryTree"] = 0.012f,
    };

    /// <summary>Prop kinds that bend with the faster grass wind.</summary>
    static readonly Dictionary<string, float> Grasses = new(StringComparer.Ordinal)
    {
        ["TallGrass"] = 0.16f, ["Reeds"] = 0.1f, ["Sunflowers"] = 0.06f, ["FlowerBush"] = 0.08f, ["FlowerBed"] = 0.12f,
    };

    /// <summary>The land's tufts and flowers stand below this height; taller things on it bend no further.</summary>
    const float TuftHeight = 0.6f;

    static void SwayVegetation(SceneObject map)
    {
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        Material Shared(string key, float bend, bool grass, float cap)
        {
            if (materials.TryGetValue(key, out var m)) return m;
            m = new Material(RenderShader.Vegetation) { Name = key };
            m.SetWindBend(bend, grass, cap);
            return materials[key] = m;
        }

        foreach (var renderer in map.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var o = renderer.SceneObject;
            if (o.Name == "Land")
            {
                // the grass and flowers baked on every land
                Sway(renderer, () => Shared("Vegetation-Land", 0.5f, true, TuftHeight), 0.5f, true, TuftHeight);
                continue;
            }
            // both levels of an item bend alike, so switching between them shows no jump
            if (o.Name is not ("Model" or ParkMap.CoarseModel) || o.Transform.Parent is not { } item) continue;
            var name = item.SceneObject.Name;
            var cut = name.LastIndexOf('_');
            var kind = cut < 0 ? name : name[..cut];
            if (Trees.TryGetValue(kind, out var bend)) Sway(renderer, () => Shared("Vegetation-" + kind, bend, false, 0), bend, false, 0);
            else if (Grasses.TryGetValue(kind, out bend)) Sway(renderer, () => Shared("Vegetation-" + kind, bend, true, 0), bend, true, 0);
        }
    }

    // A renderer with a lit material of its own (the season's colours) keeps it and bends with it; one without gets the shared one.
    static void Sway(MeshRenderer renderer, Func<Material> shared, float bend, bool grass, float cap)
    {
        if (renderer.Material is null)
        {
            renderer.Material = shared();
            return;
        }
        var m = renderer.Material;
        if (m.Shader != RenderShader.Lit && m.Shader != RenderShader.Vegetation) return;
        m.Shader = RenderShader.Vegetation;
        m.SetWindBend(bend, grass, cap);
    }

    // ----- the sun -----

    // The light turns on a level pivot, so its height above the park, and the park's brightness, stay as they are.
    static void TurnSun(SceneObject root)
    {
        var sun = Light.Sun;
        if (sun is null) return;
        var pivot = new SceneObject("SunPivot");
        pivot.Transform.SetParent(root.Transform, false);
        sun.Transform.SetParent(pivot.Transform, true);
        pivot.AddComponent<SunControl>().sunRotationSpeed_y = SunTurnSpeed;
    }

    // ----- clouds -----

    static MeshData[]? _cloudMeshes;

    /// <summary>Three puffy shapes of flattened balls, white above and a touch of blue-grey beneath.</summary>
    internal static MeshData[] CloudMeshes => _cloudMeshes ??= [Cloud(1), Cloud(2), Cloud(3)];

    static MeshData Cloud(int seed)
    {
        var rng = new Random(seed * 7919);
        var m = new MeshData();
        var top = Color.White;
        var under = Color.FromBytes(0xE4, 0xEC, 0xF6);
        var puffs = 4 + seed;
        for (var i = 0; i < puffs; i++)
        {
            var x = (i - (puffs - 1) / 2f) * 1.3f + (float)(rng.NextDouble() - 0.5) * 0.5f;
            var r = 1.1f + (float)rng.NextDouble() * 0.7f - MathF.Abs(x) * 0.12f;
            var z = (float)(rng.NextDouble() - 0.5) * 1.2f;
            ParkMeshes.Put(m, ParkMeshes.Ball, new Vector3(x, r * 0.35f, z), new Vector3(r, r * 0.8f, r * 0.9f), top);
        }
        // a flat, slightly darker base holds the puffs together
        ParkMeshes.Put(m, ParkMeshes.Ball, new Vector3(0, 0.05f, 0), new Vector3(puffs * 0.75f, 0.45f, 1.5f), under);
        return m;
    }

    static void BuildClouds(SceneObject root)
    {
        var clouds = new SceneObject("Clouds");
        clouds.Transform.SetParent(root.Transform, false);
        var material = new Material(RenderShader.Lit) { Name = "Cloud" };
        var rng = new Random(31);
        var meshes = CloudMeshes;
        const int count = 22;
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Cloud_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            o.Transform.SetParent(clouds.Transform, false);
            // spread along the park's length, each band of it with one cloud, at a random side
            var z = Sky.zMin + (Sky.zMax - Sky.zMin) * (i + 0.5f) / count;
            o.Transform.LocalPosition = new Vector3(Lerp(Sky.xMin, Sky.xMax, (float)rng.NextDouble()), Lerp(CloudLow, CloudHigh, (float)rng.NextDouble()), z);
            o.Transform.LocalScale = new Vector3(1.1f + (float)rng.NextDouble() * 0.7f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = meshes[i % meshes.Length];
            r.Material = material;
            var drift = o.AddComponent<CloudsControl>();
            drift.cloudsMoveSpeed_x = 0.5f + (float)rng.NextDouble() * 0.7f;
            drift.cloudsMoveSpeed_z = 0.15f;
        }
        clouds.AddComponent<CloudBank>().Box = Sky;
    }

    // ----- birds -----

    static PixelTexture[]? _birdFrames;

    /// <summary>A gull's outline, wings up and wings down.</summary>
    internal static PixelTexture[] BirdFrames => _birdFrames ??= [PaintBird(true), PaintBird(false)];

    static PixelTexture PaintBird(bool up)
    {
        const int w = 64, h = 32;
        var c = new PixelCanvas(w, h);
        var ink = Color.FromBytes(0x3B, 0x43, 0x55);
        // the wing line: tips, elbows and the body, drawn as a band two and a half pixels thick
        Vector2[] line = up
            ? [new(3, 5), new(16, 15), new(32, 19), new(48, 15), new(61, 5)]
            : [new(3, 25), new(15, 17), new(32, 19), new(49, 17), new(61, 25)];
        var band = new List<Vector2>();
        foreach (var p in line) band.Add(p);
        for (var i = line.Length - 1; i >= 0; i--)
        {
            // thickest at the body, thin at the tips
            var t = 1.5f + 2.5f * (1 - MathF.Abs(i - 2) / 2f);
            band.Add(line[i] + new Vector2(0, t));
        }
        c.FillPolygon(band, ink);
        c.FillCircle(new Vector2(32, 20.5f), 3.2f, ink);
        return c.ToTexture(up ? "bird-up" : "bird-down");
    }

    static void BuildBirds(SceneObject root)
    {
        var frames = BirdFrames.Select(t => Sprite.Create(t, name: t.Name)).ToArray();
        for (var f = 0; f < BirdFrames.Length; f++) SpriteRenderer.SharedMaterial(BirdFrames[f]).SortingOrder = BirdOrder + f;
        var rng = new Random(77);
        // three flocks on wide loops over the park, at different heights and speeds
        (Vector3 centre, float rx, float rz, float speed, int birds)[] flocks =
        [
            (new Vector3(-10, 17, 30), 34, 26, 5.5f, 5),
            (new Vector3(8, 20, 95), 40, 34, 4.5f, 7),
            (new Vector3(0, 15, 150), 30, 22, 6f, 4),
        ];
        for (var i = 0; i < flocks.Length; i++)
        {
            var (centre, rx, rz, speed, birds) = flocks[i];
            var o = new SceneObject("Flock_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            o.Transform.SetParent(root.Transform, false);
            var flock = o.AddComponent<BirdFlock>();
            flock.Centre = centre;
            flock.RadiusX = rx;
            flock.RadiusZ = rz;
            flock.Speed = speed;
            flock.Angle = (float)(rng.NextDouble() * Math.PI * 2);
            for (var b = 0; b < birds; b++)
            {
                var bird = new SceneObject("Bird");
                bird.Transform.SetParent(o.Transform, false);
                // a loose V behind the leader
                var side = b % 2 == 0 ? 1 : -1;
                var rank = (b + 1) / 2;
                bird.Transform.LocalPosition = new Vector3(side * rank * 1.4f, (float)rng.NextDouble() * 0.6f, -rank * 1.6f);
                var sprite = bird.AddComponent<SpriteRenderer>();
                sprite.Sprite = BirdFrames[0];
                sprite.Size = new Vector2(1.8f, 0.9f);
                var flap = bird.AddComponent<SpriteFrameAnim>();
                flap.sprite_frames = frames;
                flap.duration = 0.16f + (float)rng.NextDouble() * 0.05f;
                flap.is_loop = true;
                flap.play_onload = true;
                // not all wings beat together
                flap._coldTime = (float)rng.NextDouble() * 0.3f;
            }
        }
    }

    // ----- butterflies -----

    static PixelTexture[]? _butterflyFrames;

    static readonly (Color wing, Color edge)[] ButterflyColours =
    [
        (Color.FromBytes(0xFF, 0x9C, 0xCF), Color.FromBytes(0xC8, 0x3E, 0x86)),
        (Color.FromBytes(0xFF, 0xDC, 0x4E), Color.FromBytes(0xE0, 0x85, 0x1C)),
        (Color.FromBytes(0x9E, 0xD8, 0xFF), Color.FromBytes(0x3C, 0x7C, 0xD0)),
    ];

    /// <summary>For each colour, its wings open then closed (seen edge on).</summary>
    internal static PixelTexture[] ButterflyFrames => _butterflyFrames ??=
        ButterflyColours.SelectMany((c, i) => new[] { PaintButterfly(c.wing, c.edge, 1f, i), PaintButterfly(c.wing, c.edge, 0.3f, i) }).ToArray();

    static PixelTexture PaintButterfly(Color wing, Color edge, float open, int index)
    {
        const int s = 64;
        var c = new PixelCanvas(s, s);
        var body = Color.FromBytes(0x4A, 0x35, 0x2A);
        void Wing(float cx, float cy, float rx, float ry, Color colour)
        {
            var x = 32 + (cx - 32) * open;
            var w = rx * open;
            c.Fill(p => Sq((p.X - x) / w) + Sq((p.Y - cy) / ry) <= 1, new Rect(x - w - 1, cy - ry - 1, w * 2 + 2, ry * 2 + 2), colour);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            Wing(32 + side * 14, 22, 13, 14, edge);
            Wing(32 + side * 14, 22, 10.5f, 11.5f, wing);
            Wing(32 + side * 11, 42, 9, 10, edge);
            Wing(32 + side * 11, 42, 7, 8, wing);
        }
        c.Fill(p => Sq((p.X - 32) / 2.6f) + Sq((p.Y - 32) / 16) <= 1, new Rect(28, 15, 8, 34), body);
        return c.ToTexture($"butterfly-{index}-{(open >= 1 ? "open" : "closed")}");
    }

    static void BuildButterflies(SceneObject map)
    {
        var textures = ButterflyFrames;
        for (var t = 0; t < textures.Length; t++) SpriteRenderer.SharedMaterial(textures[t]).SortingOrder = ButterflyOrder + t;
        var rng = new Random(11);
        var n = 0;
        foreach (var area in ButterflyAreas)
        {
            // they live over the land's middle strip and show with it
            var land = map.Transform.Find($"{ParkMap.AreaName(area)}/{ParkMap.PartName(1)}/Land");
            if (land is null) continue;
            for (var i = 0; i < 4; i++, n++)
            {
                var colour = n % ButterflyColours.Length;
                var o = new SceneObject("Butterfly");
                o.Transform.SetParent(land, false);
                var home = new Vector3(-12f + i * 8f + (float)(rng.NextDouble() - 0.5) * 3f, 1.3f + (float)rng.NextDouble() * 0.8f, (float)(rng.NextDouble() - 0.5) * 6f);
                o.Transform.LocalPosition = home;
                var flutter = o.AddComponent<Flutter>();
                flutter.Home = home;
                flutter.Phase = (float)(rng.NextDouble() * 100);
                var sprite = o.AddComponent<SpriteRenderer>();
                sprite.Sprite = textures[colour * 2];
                sprite.Size = new Vector2(1.6f, 1.6f);
                var flap = o.AddComponent<SpriteFrameAnim>();
                flap.sprite_frames = [Sprite.Create(textures[colour * 2]), Sprite.Create(textures[colour * 2 + 1])];
                flap.duration = 0.09f;
                flap.is_loop = true;
                flap.play_onload = true;
                // now and then a butterfly glides with its wings open
                flap.ColdTime = 0.25f + (float)rng.NextDouble() * 0.4f;
                flap._coldTime = (float)rng.NextDouble() * 0.5f;
            }
        }
    }

    // ----- glints on the sea -----

    static void BuildGlints(SceneObject root)
    {
        // along the park's shores: in front of the first lands, and down both long sides
        (Vector3 at, Vector3 box)[] spots =
        [
            (new Vector3(0, ParkMap.SeaLevel + 0.2f, -6), new Vector3(70, 12, 0.3f)),
            (new Vector3(-42, ParkMap.SeaLevel + 0.2f, 60), new Vector3(8, 110, 0.3f)),
            (new Vector3(42, ParkMap.SeaLevel + 0.2f, 60), new Vector3(8, 110, 0.3f)),
        ];
        for (var i = 0; i < spots.Length; i++)
        {
            var o = new SceneObject("Glints_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = spots[i].at;
            // the box lies flat: its local z points up
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            var p = o.AddComponent<ParticleSystem>();
            p.Shape = ParticleShape.Box;
            p.BoxSize = spots[i].box;
            p.Duration = 4f;
            p.Looping = true;
            p.RateOverTime = 10f + spots[i].box.X * spots[i].box.Y / 400f;
            p.StartLifetime = new FloatRange(0.8f, 1.5f);
            p.StartSpeed = new FloatRange(0.05f, 0.2f);
            p.StartSize = new FloatRange(0.5f, 1.1f);
            p.StartColor = new ColorRange(Color.White, Color.FromBytes(0xCC, 0xF2, 0xFF));
            p.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.3f, 0.4f);
            p.SimulationSpace = ParticleSpace.World;
            p.Blend = ParticleBlend.Additive;
            p.Texture = EffectTemplates.SparkleTexture;
            p.MaxParticles = 200;
            // they glint all the time: their draws must not come from the game's shared source
            p.OwnRandom = true;
            o.AddComponent<ParticalSystemIgnoreTimeScale>();
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float Sq(float v) => v * v;
}

/// <summary>
/// Keeps a layer of drifting clouds over the park: a cloud that drifted out of the box comes back in at its other
/// side (x and z, world units), and a cloud the main camera comes close to, or sinks towards, is hidden, so a
/// glide down to the lands never runs into one and none ever fills the picture. A cloud not far off shows only in
/// the top of the picture: lower down, it would cover the lands and what the player taps on.
/// </summary>
public sealed class CloudBank : Component
{
    public (float xMin, float xMax, float zMin, float zMax) Box;

    /// <summary>Clouds closer to the camera than this are hidden.</summary>
    public float NearDistance = 16f;

    static float Wrap(float v, float size)
    {
        var r = v % size;
        return r < 0 ? r + size : r;
    }

    /// <summary>Clouds less far below the camera than this are hidden.</summary>
    public float BelowCamera = 5f;

    /// <summary>Clouds closer than this show only with their middle in the top <see cref="SkyBand"/> of the picture.</summary>
    public float OpenSkyDistance = 45f;

    /// <summary>The share of the picture, from its top, where a cloud closer than <see cref="OpenSkyDistance"/> may pass.</summary>
    public float SkyBand = 0.25f;

    protected override void LateUpdate()
    {
        var w = Box.xMax - Box.xMin;
        var d = Box.zMax - Box.zMin;
        var cam = Camera.Main;
        var eye = cam is not null && cam ? cam.Transform.Position : (Vector3?)null;
        var view = eye is not null ? cam!.Math : default;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var p = child.Position;
            if (w > 0 && d > 0)
            {
                var moved = false;
                if (p.X > Box.xMax || p.X < Box.xMin) { p.X = Box.xMin + Wrap(p.X - Box.xMin, w); moved = true; }
                if (p.Z > Box.zMax || p.Z < Box.zMin) { p.Z = Box.zMin + Wrap(p.Z - Box.zMin, d); moved = true; }
                if (moved && float.IsFinite(p.X) && float.IsFinite(p.Z)) child.Position = p;
            }
            if (child.SceneObject.GetComponent<MeshRenderer>() is not { } renderer) continue;
            var show = eye is not { } e || Shown(view, e, p);
            if (renderer.Enabled != show) renderer.Enabled = show;
        }
    }

    bool Shown(in CameraMath view, Vector3 eye, Vector3 cloud)
    {
        if (eye.Y - cloud.Y < BelowCamera) return false;
        var distance = Vector3.Distance(eye, cloud);
        if (distance < NearDistance) return false;
        if (distance >= OpenSkyDistance) return true;
        // behind the camera it draws nowhere; in front, only high in the picture
        var v = view.WorldToViewport(cloud);
        return v.Z <= 0 || v.Y >= 1 - SkyBand;
    }
}

/// <summary>A flock flying a wide loop: it follows an ellipse round its centre, its birds bobbing a little each on its own.</summary>
public sealed class BirdFlock : Component
{
    public Vector3 Centre;
    public float RadiusX = 30, RadiusZ = 30;
    /// <summary>Units per second along the loop.</summary>
    public float Speed = 5;
    /// <summary>Where on the loop it is, radians.</summary>
    public float Angle;
    /// <summary>Birds closer to the camera than this are hidden.</summary>
    public float NearDistance = 8f;

    float _time;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _time += dt;
        var r = MathF.Max(1, (RadiusX + RadiusZ) / 2);
        Angle += Speed / r * dt;
        Transform.Position = Centre + new Vector3(MathF.Cos(Angle) * RadiusX, MathF.Sin(_time * 0.4f) * 1.2f, MathF.Sin(Angle) * RadiusZ);
        var cam = Camera.Main;
        var eye = cam is not null && cam ? cam.Transform.Position : (Vector3?)null;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var bird = Transform.GetChild(i);
            var p = bird.LocalPosition;
            p.Y = MathF.Sin(_time * 2.1f + i * 1.7f) * 0.25f;
            bird.LocalPosition = p;
            // a bird about to brush the camera would fill the picture: it slips by unseen
            if (bird.SceneObject.GetComponent<SpriteRenderer>() is { } sprite)
            {
                var show = eye is not { } e || Vector3.DistanceSquared(e, bird.Position) >= NearDistance * NearDistance;
                if (sprite.Enabled != show) sprite.Enabled = show;
            }
        }
    }
}

/// <summary>A butterfly's wandering flight round its home point: loops that never quite repeat, rising and dipping.</summary>
public sealed class Flutter : Component
{
    public Vector3 Home;
    public float Radius = 2.2f;
    public float Phase;

    protected override void Update()
    {
        var t = Time.TimeSinceStart * 0.7f + Phase;
        var offset = new Vector3(
            MathF.Sin(t * 1.3f) * Radius + MathF.Sin(t * 3.1f) * 0.3f,
            MathF.Sin(t * 4.3f) * 0.25f + MathF.Sin(t * 0.9f) * 0.3f,
            MathF.Cos(t * 0.8f) * Radius * 0.7f);
        Transform.LocalPosition = Home + offset;
    }
}
