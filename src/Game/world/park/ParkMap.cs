using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using AnimalPark.Engine.Rendering;

/// <summary>
/// The park's map: eight square areas in two columns, each three strips of land deep, rising out of a shallow sea.
/// Every land object and map item is made from its template at "Map/area/part/name", the path the growth tweens
/// load again. A part's ground and its fixed scenery are one mesh; each item is one more.
/// </summary>
public static class ParkMap
{
    public const int AreaCount = 8;
    public const int PartCount = 3;
    public const int ItemCount = 9;
    /// <summary>Side of an area.</summary>
    public const float AreaSize = 36f;
    /// <summary>Depth of a part's strip (three strips make an area).</summary>
    public const float PartDepth = AreaSize / PartCount;
    public const float SeaLevel = -1.2f;
    /// <summary>The strip each land's play place stands on (its middle one).</summary>
    public const int PlayPlacePart = 1;
    const float SlabBottom = -3.6f;

    /// <summary>
    /// Grid cell (column, row) of each area: up the left column and down the right, so every area borders the one
    /// before it and, seen from the first land, the next one to open lies just behind the last.
    /// </summary>
    static readonly (int col, int row)[] Cells = [(0, 0), (0, 1), (0, 2), (0, 3), (1, 3), (1, 2), (1, 1), (1, 0)];

    public static string AreaName(int area) => "Area_" + (area + 1).ToString(CultureInfo.InvariantCulture);

    public static string PartName(int part) => "Part_" + part.ToString(CultureInfo.InvariantCulture);

    /// <summary>World centre of an area.</summary>
    public static Vector3 AreaCenter(int area)
    {
        var (c, r) = Cells[area];
        return new Vector3((c - 0.5f) * AreaSize, 0, (r + 0.5f) * AreaSize);
    }

    /// <summary>Local centre of a part's strip within its area (part 0 nearest the camera).</summary>
    public static Vector3 PartCenter(int part) => new(0, 0, -AreaSize / 2 + PartDepth * (part + 0.5f));

    /// <summary>The world bounds of the whole park (x, z).</summary>
    public static (Vector2 min, Vector2 max) Bounds => (new Vector2(-AreaSize, 0), new Vector2(AreaSize, AreaSize * 4));

    public static ParkTheme ThemeOf(int area) => ParkTheme.All[area];

    /// <summary>The name of item n (1 to 9) of a part: its prop kind, "_", the number.</summary>
    public static string ItemName(int area, int part, int n) =>
        ThemeOf(area).Items[(n - 1 + part * 2) % ItemCount] + "_" + n.ToString(CultureInfo.InvariantCulture);

    static bool HasArea(int col, int row) => Array.IndexOf(Cells, (col, row)) >= 0;

    // ----- templates -----

    /// <summary>Registers the land and item templates under "Map/...".</summary>
    public static void RegisterTemplates()
    {
        for (var a = 0; a < AreaCount; a++)
            for (var p = 0; p < PartCount; p++)
            {
                var basePath = $"Map/{AreaName(a)}/{PartName(p)}/";
                var (area, part) = (a, p);
                Resources.RegisterTemplate(basePath + "Land", () => Model("Land", LandMesh(area, part), flat: true, SeasonLook.Ground));
                for (var n = 1; n <= ItemCount; n++)
                {
                    var name = ItemName(a, p, n);
                    var kind = name[..name.LastIndexOf('_')];
                    Resources.RegisterTemplate(basePath + name, () => Item(name, kind));
                }
            }
    }

    // A land draws on its own object, so it rises as one; an item draws on a child, which the growth tween scales.
    // The material is the season's shared one for its kind (none: the plain lit look).
    static SceneObject Model(string name, MeshData mesh, bool flat, Material? material)
    {
        var root = new SceneObject(name);
        var holder = root;
        if (!flat)
        {
            holder = new SceneObject("Model");
            holder.Transform.SetParent(root.Transform, false);
        }
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return root;
    }

    /// <summary>The name of an item's child that draws its coarse mesh (beside "Model", so the growth scales both).</summary>
    public const string CoarseModel = "ModelLow";

    // A map item: its full mesh close up, the coarse one further off, nothing when it is a speck.
    static SceneObject Item(string name, string kind)
    {
        var material = SeasonLook.ForKind(kind);
        var root = Model(name, ParkMeshes.Get(kind), flat: false, material);
        var full = root.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!;
        var coarse = full;
        // a kind of boxes has nothing to save: its full mesh is both levels
        if (ParkMeshes.GetCoarse(kind) is var mesh && !ReferenceEquals(mesh, full.Mesh))
        {
            var low = new SceneObject(CoarseModel);
            low.Transform.SetParent(root.Transform, false);
            coarse = low.AddComponent<MeshRenderer>();
            coarse.Mesh = mesh;
            coarse.Material = material;
        }
        root.AddComponent<LODGroup>().SetLODs([new LOD(ParkMeshes.FullDetailHeight, full), new LOD(ParkMeshes.CullHeight, coarse)]);
        return root;
    }

    static Template TemplateAt(string path) =>
        Resources.Load<Template>(path) ?? throw new InvalidOperationException($"map template {path} is not registered");

    // ----- the scene -----

    /// <summary>Builds the "Map" object with its areas, parts, points and spots; it wakes once complete.</summary>
    public static SceneObject Build()
    {
        if (Resources.Load<Template>($"Map/{AreaName(0)}/{PartName(0)}/Land") is null) RegisterTemplates();
        var map = new SceneObject("Map");
        // Built asleep: parts look at their children when they wake, and areas must wake before their parts.
        map.SetActive(false);
        var controller = map.AddComponent<MapController>();
        map.AddComponent<FishPointController>();
        map.AddComponent<AnimalMoveTargets>();

        var sea = new SceneObject("Sea");
        sea.Transform.SetParent(map.Transform, false);
        var water = sea.AddComponent<MeshRenderer>();
        water.Mesh = SeaMesh();
        water.Material = WaterFlow.NewMaterial();
        sea.AddComponent<WaterFlow>();
        // Rocks and sandbars keep still: they are not under the moving texture.
        var rocks = new SceneObject("SeaRocks");
        rocks.Transform.SetParent(map.Transform, false);
        var rockRenderer = rocks.AddComponent<MeshRenderer>();
        rockRenderer.Mesh = SeaRocksMesh();
        rockRenderer.Material = SeasonLook.SmallHill;

        // A new map brings its own play places.
        AnimalPlayController.animalPlayPos.Clear();
        var areas = new AreaPart[AreaCount];
        for (var a = 0; a < AreaCount; a++) areas[a] = BuildArea(map.Transform, a);
        for (var a = 0; a < AreaCount; a++)
        {
            var (c, r) = Cells[a];
            areas[a].neighborParts = Enumerable.Range(0, AreaCount)
                .Where(b => Math.Abs(Cells[b].col - c) + Math.Abs(Cells[b].row - r) == 1)
                .Select(b => areas[b]).ToArray();
        }
        controller._Areas = areas;

        var boxes = new SceneObject("GiftBoxes");
        boxes.Transform.SetParent(map.Transform, false);
        // On the middle walk of the first land's front part (there from the first unlock on), between its move
        // targets and clear of the item rows.
        GiftBoxModels.Place(boxes.Transform, "CoinGiftBox", ItemType.Coin, AreaCenter(0) + PartCenter(0) + new Vector3(-9, 0, 0), -20);
        GiftBoxModels.Place(boxes.Transform, "LoveGiftBox", ItemType.Love, AreaCenter(0) + PartCenter(0) + new Vector3(9, 0, 0), 200);
        GiftBoxModels.Place(boxes.Transform, "DiamondGiftBox", ItemType.Diamond, AreaCenter(0) + PartCenter(0), 10);

        // Interaction is offered while the park's first land is in the scene.
        AnimalPlayController.centerland = Empty(areas[0].Transform, "centerland", Vector3.Zero);

        BuildLittleGamePoints(map.Transform, areas);

        map.SetActive(true);
        return map;
    }

    static AreaPart BuildArea(Transform map, int a)
    {
        var o = new SceneObject(AreaName(a));
        o.Transform.SetParent(map, false);
        o.Transform.LocalPosition = AreaCenter(a);
        var area = o.AddComponent<AreaPart>();
        area.Area = (MapArea)a;
        // the land's ground and props keep still: merged per material once they have settled
        o.AddComponent<KebUtility.StaticBatchThis>();
        var parts = new PartDetail[PartCount];
        for (var p = 0; p < PartCount; p++) parts[p] = BuildPart(o.Transform, a, p);
        area.Details = parts;
        BuildSpots(o.Transform, a, parts[PlayPlacePart]);
        return area;
    }

    static PartDetail BuildPart(Transform areaObj, int a, int p)
    {
        var o = new SceneObject(PartName(p));
        o.Transform.SetParent(areaObj, false);
        o.Transform.LocalPosition = PartCenter(p);
        var detail = o.AddComponent<PartDetail>();
        var basePath = $"Map/{AreaName(a)}/{PartName(p)}/";

        var land = TemplateAt(basePath + "Land").Instantiate(o.Transform);
        // Walkable only while the land is shown; neighbouring strips and areas share whole edges, so they join.
        land.AddComponent<NavArea>().SetCenteredRectangle(Vector2.Zero, new Vector2(AreaSize, PartDepth));
        // The area's earning bar rides on its front strip, which every unlocked land shows; it starts with the land.
        if (p == 0) AddEarningBar(land.Transform, a);

        Empty(o.Transform, "Focus", Vector3.Zero);
        Point(o.Transform, "Spawn_1", new Vector3(0, 0, 0), 3f);
        var xs = new[] { -13f, -5f, 5f, 13f };
        for (var i = 0; i < xs.Length; i++)
            Point(o.Transform, "Target_" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(xs[i], 0, (i % 2 == 0 ? -1 : 1) * 0.8f), 2.5f);

        var slots = ItemSlots(a, p);
        for (var n = 1; n <= ItemCount; n++)
        {
            var name = ItemName(a, p, n);
            var item = TemplateAt(basePath + name).Instantiate(o.Transform);
            var (at, yaw, scale) = slots[n - 1];
            item.Transform.LocalPosition = at;
            item.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            item.Transform.LocalScale = new Vector3(scale);
            // Animals walk round a shown prop, never through it.
            var (min, max) = ParkMeshes.Get(name[..name.LastIndexOf('_')]).Bounds();
            var footprint = item.AddComponent<NavObstacle>();
            footprint.Center = new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2);
            footprint.Size = new Vector2(max.X - min.X, max.Z - min.Z);
        }
        return detail;
    }

    /// <summary>Where a land's earning bar stands over its front strip: at the seam with the middle strip, clear of the gift boxes.</summary>
    public static readonly Vector3 EarningBarAt = new(0, 3f, PartDepth / 2);

    static void AddEarningBar(Transform land, int a)
    {
        var o = new SceneObject("LandProgress");
        o.Transform.SetParent(land, false);
        o.Transform.LocalPosition = EarningBarAt;
        o.AddComponent<_Game.Scripts.LandProgress>().landID = a;
    }

    /// <summary>Where the nine items of a part stand: two rows along the strip's long sides, clear of the middle walk.</summary>
    internal static (Vector3 at, float yaw, float scale)[] ItemSlots(int a, int p)
    {
        var rng = new Random(1000 + a * 10 + p);
        var slots = new List<(Vector3, float, float)>();
        for (var i = 0; i < 12; i++)
        {
            var col = i % 6;
            var row = i / 6;
            var x = -15f + col * 6f + (float)(rng.NextDouble() - 0.5) * 2.4f;
            var z = (row == 0 ? -1 : 1) * (3.4f + (float)rng.NextDouble() * 1.4f);
            slots.Add((new Vector3(x, 0, z), (float)(rng.NextDouble() * Math.PI * 2), 1.25f + (float)rng.NextDouble() * 0.4f));
        }
        // The three left over are where the part's own scenery (pool, field, clearing) lies.
        return slots.OrderBy(_ => rng.Next()).ToArray();
    }

    /// <summary>The spot props of a play place, in the order eat, drink, rest.</summary>
    public static readonly (string name, string prop, Vector3 at)[] PlaySpots =
    [
        ("Eat", "FoodTrough", new Vector3(-4f, 0, -1f)),
        ("Drink", "WaterBowl", new Vector3(0, 0, 3f)),
        ("Rest", "RestMat", new Vector3(4f, 0, -1f)),
    ];

    static void BuildSpots(Transform areaObj, int a, PartDetail middle)
    {
        var spots = new SceneObject("Spots");
        spots.Transform.SetParent(areaObj, false);
        var (c, _) = Cells[a];
        var side = c == 0 ? -1f : 1f;
        var fishing = Empty(spots.Transform, "FishingSpot", new Vector3(side * (AreaSize / 2 - 1), 0, 0));
        var cam = Empty(fishing.Transform, "FishingCamera", new Vector3(-side * 6, 6, -8));
        cam.Transform.LookAt(fishing.Transform.Position + new Vector3(side * 6, 0, 2));
        FishSpots.Add(fishing, (MapArea)a, cam);
        // The land's play place stands on its middle strip and is offered once that strip is shown.
        var play = Empty(spots.Transform, "PlayPlace", PartCenter(PlayPlacePart) + new Vector3(-side * 9, 0, 0));
        foreach (var (name, prop, at) in PlaySpots)
        {
            var spot = Empty(play.Transform, name, at);
            spot.AddComponent<LeastPlayPos>();
            Prop(spot.Transform, prop);
        }
        Prop(Empty(play.Transform, "Sign", new Vector3(0, 0, -3f)).Transform, "PlayPost");
        var place = play.AddComponent<AnimalPlayPos>();
        place.ownLandIndex = a;
        place.seqIndex = a;
        place.depend_on_land = middle.Transform.Cast<Transform>().Select(t => t.SceneObject).First(o => o.GetComponent<NavArea>() is not null);
        place._Transforms = [play.Transform];
        play.AddComponent<PlayPlaceProps>();
        AnimalPlayController.Register(place);
        Empty(spots.Transform, "MiniGamePoint", PartCenter(2) + new Vector3(side * 8, 0, 0));
    }

    /// <summary>
    /// The mini-games' map points, one of each game per area, on the middle strip's walk either side of its centre;
    /// each counts while that strip's land is shown.
    /// </summary>
    static void BuildLittleGamePoints(Transform map, AreaPart[] areas)
    {
        var root = Empty(map, "LittleGamePoints", Vector3.Zero);
        var game1 = Empty(root.Transform, "Game1Points", Vector3.Zero);
        var game2 = Empty(root.Transform, "Game2Points", Vector3.Zero);
        for (var a = 0; a < AreaCount; a++)
        {
            var side = Cells[a].col == 0 ? -1f : 1f;
            Point(game1.Transform, a, 1, areas, PartCenter(1) + new Vector3(side * 5, 0, 0));
            Point(game2.Transform, a, 1, areas, PartCenter(1) + new Vector3(-side * 5, 0, 0));
        }

        static void Point(Transform parent, int a, int part, AreaPart[] areas, Vector3 local)
        {
            var o = Empty(parent, "Point_" + AreaName(a), AreaCenter(a) + local);
            var land = areas[a].Details[part].Transform.Cast<Transform>().Select(t => t.SceneObject)
                .First(c => c.GetComponent<NavArea>() is not null);
            o.AddComponent<RelativeTrans>().relative = land;
        }
    }

    // A spot's model hangs under it, so the spot object itself stays a plain point.
    static void Prop(Transform parent, string kind)
    {
        var model = new SceneObject("Model");
        model.Transform.SetParent(parent, false);
        model.AddComponent<MeshRenderer>().Mesh = ParkMeshes.Get(kind);
    }

    static SceneObject Empty(Transform parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    static void Point(Transform parent, string name, Vector3 local, float radius)
    {
        var o = Empty(parent, name, local);
        var point = o.AddComponent<SpawnPoint>();
        point.spawnPoint = o.Transform;
        point.m_Radius = radius;
    }

    // ----- ground meshes -----

    static readonly Dictionary<(int, int), MeshData> Lands = new();

    /// <summary>A part's strip of ground: tiled top in two tones, earthy cliff sides, and the scenery baked on it.</summary>
    internal static MeshData LandMesh(int a, int p)
    {
        lock (Lands)
        {
            if (Lands.TryGetValue((a, p), out var cached)) return cached;
            var theme = ThemeOf(a);
            var m = new MeshData();
            var hx = AreaSize / 2;
            var hz = PartDepth / 2;
            const float cell = 3f;
            var rng = new Random(7 + a * 31 + p * 7);
            for (var z = -hz; z < hz - 0.01f; z += cell)
                for (var x = -hx; x < hx - 0.01f; x += cell)
                {
                    var t = (float)rng.NextDouble();
                    var colour = Color.Lerp(theme.Ground, theme.GroundAlt, t * t);
                    Quad(m, new(x, 0, z), new(x, 0, z + cell), new(x + cell, 0, z + cell), new(x + cell, 0, z), Vector3.UnitY, colour);
                }
            Sides(m, hx, hz, theme);
            var (col, row) = Cells[a];
            // Paths along the edges shared with other areas; fences along the park's outer edges.
            Edge(m, theme, new(-hx, 0, -hz), new(-hx, 0, hz), Vector3.UnitX, HasArea(col - 1, row));
            Edge(m, theme, new(hx, 0, -hz), new(hx, 0, hz), -Vector3.UnitX, HasArea(col + 1, row));
            if (p == 0) Edge(m, theme, new(-hx, 0, -hz), new(hx, 0, -hz), Vector3.UnitZ, HasArea(col, row - 1));
            if (p == PartCount - 1) Edge(m, theme, new(-hx, 0, hz), new(hx, 0, hz), -Vector3.UnitZ, HasArea(col, row + 1));
            var free = ItemSlots(a, p).Skip(ItemCount).Select(s => s.at).ToArray();
            theme.Scenery(m, free, rng);
            Scatter(m, theme, rng, hx, hz);
            // A few low bushes at the strip's ends, so even a bare new strip looks lived in.
            foreach (var x in new[] { -hx + 2.2f, hx - 2.2f })
            {
                var at = new Vector3(x, 0, (float)(rng.NextDouble() - 0.5) * (hz - 1.5f));
                ParkMeshes.Put(m, ParkMeshes.Ball, at + new Vector3(0, 0.45f, 0), new(1.1f, 0.8f, 1f), theme.Bush);
                ParkMeshes.Put(m, ParkMeshes.Ball, at + new Vector3(0.9f, 0.3f, 0.5f), new(0.7f, 0.55f, 0.7f), Color.Lerp(theme.Bush, Color.White, 0.15f));
            }
            Lands[(a, p)] = m;
            return m;
        }
    }

    static void Sides(MeshData m, float hx, float hz, ParkTheme theme)
    {
        const float lip = -0.45f;
        (Vector3 a, Vector3 b, Vector3 n)[] sides =
        [
            (new(-hx, 0, -hz), new(hx, 0, -hz), -Vector3.UnitZ),
            (new(hx, 0, -hz), new(hx, 0, hz), Vector3.UnitX),
            (new(hx, 0, hz), new(-hx, 0, hz), Vector3.UnitZ),
            (new(-hx, 0, hz), new(-hx, 0, -hz), -Vector3.UnitX),
        ];
        foreach (var (a, b, n) in sides)
        {
            var dl = new Vector3(0, lip, 0);
            var db = new Vector3(0, SlabBottom, 0);
            Quad(m, a + dl, a, b, b + dl, n, theme.GroundAlt);
            Quad(m, a + db, a + dl, b + dl, b + db, n, theme.Cliff);
        }
    }

    static void Edge(MeshData m, ParkTheme theme, Vector3 from, Vector3 to, Vector3 inward, bool shared)
    {
        var along = Vector3.Normalize(to - from);
        var length = Vector3.Distance(from, to);
        var alongX = MathF.Abs(along.X) > 0.5f;
        if (shared)
        {
            // A sandy path half on each side of the border: each area brings its half.
            var mid = (from + to) / 2 + inward * 0.6f + new Vector3(0, 0.02f, 0);
            ParkMeshes.Put(m, ParkMeshes.Box, mid, alongX ? new Vector3(length, 0.04f, 1.2f) : new Vector3(1.2f, 0.04f, length), theme.Path);
            return;
        }
        // A low picket fence just inside the edge.
        var inset = inward * 0.6f;
        var posts = (int)(length / 3f);
        for (var i = 0; i <= posts; i++)
        {
            var at = from + along * (i * length / posts) + inset;
            ParkMeshes.Put(m, ParkMeshes.Box, at + new Vector3(0, 0.55f, 0), new(0.22f, 1.1f, 0.22f), theme.Fence);
        }
        foreach (var h in new[] { 0.4f, 0.85f })
        {
            var mid = (from + to) / 2 + inset + new Vector3(0, h, 0);
            ParkMeshes.Put(m, ParkMeshes.Box, mid, alongX ? new Vector3(length, 0.12f, 0.08f) : new Vector3(0.08f, 0.12f, length), theme.Fence);
        }
    }

    static void Scatter(MeshData m, ParkTheme theme, Random rng, float hx, float hz)
    {
        for (var i = 0; i < 12; i++)
        {
            var at = new Vector3((float)(rng.NextDouble() * 2 - 1) * (hx - 1.5f), 0, (float)(rng.NextDouble() * 2 - 1) * (hz - 1f));
            theme.Tuft(m, at, rng);
        }
    }

    internal static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color colour)
    {
        var i = m.AddVertex(a, n, colour);
        m.AddVertex(b, n, colour);
        m.AddVertex(c, n, colour);
        m.AddVertex(d, n, colour);
        m.AddTriangle(i, i + 1, i + 2);
        m.AddTriangle(i, i + 2, i + 3);
    }

    static MeshData? _sea, _seaBottomUp, _seaRocks;

    /// <summary>Units of water one repeat of the ripple texture covers.</summary>
    const float RippleTile = 14f;

    // A flat water quad whose texture coordinates follow the world, so neighbouring tiles ripple as one sheet.
    static void WaterQuad(MeshData m, float x0, float z0, float x1, float z1, float y, Color colour)
    {
        Vector2 Uv(float x, float z) => new(x / RippleTile, z / RippleTile);
        var i = m.AddVertex(new(x0, y, z0), Vector3.UnitY, colour, Uv(x0, z0));
        m.AddVertex(new(x0, y, z1), Vector3.UnitY, colour, Uv(x0, z1));
        m.AddVertex(new(x1, y, z1), Vector3.UnitY, colour, Uv(x1, z1));
        m.AddVertex(new(x1, y, z0), Vector3.UnitY, colour, Uv(x1, z0));
        m.AddTriangle(i, i + 1, i + 2);
        m.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>How far the rims and the shallows lie above the open sea (a step the depth buffer resolves from afar).</summary>
    internal const float RimRise = 0.04f, ShallowRise = 0.08f;

    /// <summary>
    /// The sea around and under the park, with lighter shallows where the lands will rise. The layers go in from the
    /// top down, so the shallows hide the rims and the open sea beneath them by depth before those are shaded: on a
    /// software renderer each layer shaded under another costs a pass over that part of the picture. Bottom up (the
    /// benchmark's comparison) each is shaded and then covered.
    /// </summary>
    internal static MeshData SeaMesh(bool topDown = true)
    {
        lock (Lands)
        {
            if ((topDown ? _sea : _seaBottomUp) is { } made) return made;
            // Shallows where the lands will rise, in soft tiles, with a paler rim.
            MeshData shallows = new(), rims = new();
            var shallow = Color.FromBytes(0x58, 0xB7, 0xEA);
            var shallow2 = Color.FromBytes(0x5E, 0xBB, 0xEB);
            var rim = Color.FromBytes(0x7C, 0xCF, 0xF0);
            const float tile = 6f, r = AreaSize / 2 + 1.5f;
            for (var a = 0; a < AreaCount; a++)
            {
                var c = AreaCenter(a);
                for (var z = -AreaSize / 2; z < AreaSize / 2 - 0.01f; z += tile)
                    for (var x = -AreaSize / 2; x < AreaSize / 2 - 0.01f; x += tile)
                    {
                        var odd = ((int)((x + AreaSize) / tile) + (int)((z + AreaSize) / tile)) % 2 == 1;
                        WaterQuad(shallows, c.X + x, c.Z + z, c.X + x + tile, c.Z + z + tile, SeaLevel + ShallowRise, odd ? shallow2 : shallow);
                    }
                WaterQuad(rims, c.X - r, c.Z - r, c.X + r, c.Z + r, SeaLevel + RimRise, rim);
            }
            var open = new MeshData();
            var deep = Color.FromBytes(0x43, 0xA6, 0xE4);
            var deep2 = Color.FromBytes(0x4A, 0xAD, 0xE8);
            var rng = new Random(5);
            const float cell = 20f;
            for (var z = -160f; z < 440f; z += cell)
                for (var x = -300f; x < 300f; x += cell)
                    WaterQuad(open, x, z, x + cell, z + cell, SeaLevel, Color.Lerp(deep, deep2, (float)rng.NextDouble()));
            var m = new MeshData();
            foreach (var layer in topDown ? new[] { shallows, rims, open } : [open, rims, shallows]) m.Append(layer, Matrix4x4.Identity);
            if (topDown) _sea = m;
            else _seaBottomUp = m;
            return m;
        }
    }

    /// <summary>A few rocks and sandbars out at sea, so the water is not empty.</summary>
    static MeshData SeaRocksMesh()
    {
        lock (Lands)
        {
            if (_seaRocks is not null) return _seaRocks;
            var m = new MeshData();
            var sand = Color.FromBytes(0xF3, 0xE2, 0xB0);
            foreach (var (x, z, s) in new[] { (-58f, 20f, 5f), (60f, 60f, 4f), (-62f, 110f, 6f), (56f, 130f, 3.5f), (10f, -22f, 3f), (-30f, 170f, 4f) })
            {
                ParkMeshes.Put(m, ParkMeshes.Ball, new(x, SeaLevel - 0.4f, z), new(s, 1f, s * 0.8f), sand);
                ParkMeshes.Put(m, ParkMeshes.Ball, new(x + s * 0.3f, SeaLevel + 0.3f, z), new(s * 0.3f, s * 0.35f, s * 0.3f), Color.FromBytes(0xA8, 0xAD, 0xB4));
            }
            _seaRocks = m;
            return m;
        }
    }
}

/// <summary>Shows a play place's props only while its land is shown, so a locked land has no trough over the sea.</summary>
public sealed class PlayPlaceProps : Component
{
    bool? _shown;

    protected override void LateUpdate()
    {
        if (GetComponent<AnimalPlayPos>() is not { } place) return;
        var on = place.IsOffered;
        if (_shown == on) return;
        _shown = on;
        foreach (Transform child in Transform)
            if (child.Find("Model") is { } model) model.SceneObject.SetActive(on);
    }
}
