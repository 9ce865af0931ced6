/*
 * Bakes the park's props by kind name and caches them at two levels of detail. Get and GetCoarse
 * both enter the private Get, which looks in that level's dictionary under one lock and, on a
 * miss, lets Build assemble the kind from tinted primitives through Put. Build takes its round
 * pieces from Full or Coarse, so one set of positions and colours serves both levels. Callers
 * receive the cached mesh itself, so appending to it would change that prop for all its users.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>
/// The low-poly props of the park, each kind baked once from tinted primitives into one vertex-coloured mesh and
/// shared by every item of that kind.
/// </summary>
static class ParkMeshes
{
    /// <summary>
    /// Full-detail meshes by kind. The ordinal comparer makes names case-sensitive, as the switch
    /// in Build is.
    /// </summary>
    static readonly Dictionary<string, MeshData> Kinds = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards both Kinds and CoarseKinds. A thread that holds a C# lock may take it again, which
    /// Get relies on when it ends up calling itself.
    /// </summary>
    static readonly object Gate = new();

    // Few segments on purpose: the facets give the toy look and keep the vertex count down.
    internal static readonly MeshData Ball = MeshData.Sphere(1f, Color.White, 4, 7);
    /// <summary>
    /// The primitives are unit-sized, so the scale handed to Put is the size in the prop: for a
    /// ball it is the radius, for Box the whole edge, for a post, drum or cone the radius sideways
    /// and the whole height upwards.
    /// </summary>
    internal static readonly MeshData SmallBall = MeshData.Sphere(1f, Color.White, 2, 6);
    internal static readonly MeshData Cone = MeshData.Cone(1f, 1f, Color.White, 6);
    internal static readonly MeshData Post = MeshData.Cylinder(1f, 1f, Color.White, 5);
    internal static readonly MeshData Drum = MeshData.Cylinder(1f, 1f, Color.White, 9);
    /// <summary>
    /// Build uses this directly and not through Primitives: a cube has no segments to save, so both
    /// levels share it.
    /// </summary>
    internal static readonly MeshData Box = MeshData.Cube(1f, Color.White);
    static readonly MeshData Pill = MeshData.Capsule(1f, 2f, Color.White, 8, 2);

    /// <summary>The primitives a prop kind is baked from: the full set, or one on fewer segments for where it is small on screen.</summary>
    sealed record Primitives(MeshData Ball, MeshData SmallBall, MeshData Cone, MeshData Post, MeshData Drum, MeshData Pill);

    /// <summary>
    /// Has to stay below the primitives: static fields initialise in textual order, so a Full
    /// created earlier would capture nulls.
    /// </summary>
    static readonly Primitives Full = new(Ball, SmallBall, Cone, Post, Drum, Pill);
    /// <summary>
    /// The arguments go by position and share one type, so a swapped pair would compile and bake
    /// the wrong shapes. Keep the order of the record.
    /// </summary>
    static readonly Primitives Coarse = new(MeshData.Sphere(1f, Color.White, 3, 6), MeshData.Sphere(1f, Color.White, 2, 4), MeshData.Cone(1f, 1f, Color.White, 4),
        MeshData.Cylinder(1f, 1f, Color.White, 3), MeshData.Cylinder(1f, 1f, Color.White, 6), MeshData.Capsule(1f, 2f, Color.White, 5, 1));

    /// <summary>
    /// Coarse meshes by kind. An entry can be the same object as the one in Kinds, when fewer
    /// segments saved no triangles.
    /// </summary>
    static readonly Dictionary<string, MeshData> CoarseKinds = new(StringComparer.Ordinal);

    /// <summary>
    /// Height on screen (a fraction of the view's) below which a prop draws its coarse mesh, and below which it is not
    /// drawn: a few pixels, further than any view of the park goes.
    /// </summary>
    public const float FullDetailHeight = 0.05f, CullHeight = 0.004f;

    /// <summary>
    /// Each name needs a case in Build, or Get throws for it. The play-place kinds at the end of
    /// that switch are not listed here, though Get bakes them the same way.
    /// </summary>
    public static readonly string[] AllKinds =
    [
        "RoundTree", "FlowerBush", "Sunflowers", "HayBale", "AppleTree", "Pumpkins", "Barn", "Silo",
        "Pine", "Mushrooms", "Stump", "Reeds", "WillowTree", "Boulders", "SnowPine", "Snowman", "IceCrystals",
        "Acacia", "TallGrass", "TermiteMound", "Cactus", "Mesa", "DesertRocks", "CherryTree", "FlowerBed", "Lantern",
    ];

    /// <summary>The shared mesh of a prop kind.</summary>
    public static MeshData Get(string kind) => Get(kind, coarse: false);

    /// <summary>The kind's mesh on fewer segments: the same pieces, places and colours (the full mesh itself for a kind of boxes).</summary>
    public static MeshData GetCoarse(string kind) => Get(kind, coarse: true);

    static MeshData Get(string kind, bool coarse)
    {
        // Held through the whole bake, so two threads asking for the same new kind get one mesh.
        // Build may come back into Get here (AppleTree asks for RoundTree), which works because
        // the lock is re-entrant.
        lock (Gate)
        {
            // Picks the cache of the requested level. A null kind fails in the lookup below,
            // before anything is baked.
            var kinds = coarse ? CoarseKinds : Kinds;
            if (kinds.TryGetValue(kind, out var m)) return m;
            m = new MeshData();
            Build(m, kind, coarse ? Coarse : Full, coarse);
            // Keeps the coarse mesh only if it really has fewer triangles. Barn is six boxes at
            // either level, so the counts are equal, the new mesh is dropped and both caches share
            // the full one. The comparison bakes and caches the full mesh if it was not there yet.
            if (coarse && m.TriangleCount >= Get(kind, coarse: false).TriangleCount) m = Get(kind, coarse: false);
            // Stored only after Build has returned, so a kind that throws leaves no half-built
            // entry behind.
            kinds[kind] = m;
            return m;
        }
    }

    /// <summary>Bakes a primitive into a mesh: scaled, turned (degrees: pitch about x, yaw about y, roll about z), moved, tinted.</summary>
    public static void Put(MeshData into, MeshData prim, Vector3 at, Vector3 scale, Color tint, Vector3 euler = default)
    {
        // The arguments are yaw, pitch, roll, hence the order Y, X, Z. Roll is applied first, then
        // pitch, then yaw: (0, 35, 90) lays an upright drum along x and then swings it 35 degrees
        // over the ground.
        var r = Matrix4x4.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180, euler.X * MathF.PI / 180, euler.Z * MathF.PI / 180);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first. Scaling comes
        // before turning so that it works along the primitive's own axes; the other way round a
        // tilted piece would be skewed.
        into.Append(prim, Matrix4x4.CreateScale(scale) * r * Matrix4x4.CreateTranslation(at), tint);
    }

    /// <summary>
    /// Splits 0xRRGGBB; each cast keeps the low eight bits of the shifted value. 0x8A5A36 gives
    /// 138, 90, 54.
    /// </summary>
    static Color C(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Shared between kinds, so a change here reaches further than one prop: Leaf also colours the
    /// pumpkins' leaf, and Snow the pillow of RestMat.
    /// </summary>
    static readonly Color Bark = C(0x8A5A36), Leaf = C(0x5DBB4A), LeafLight = C(0x7FD05C), LeafDark = C(0x2F8F4E);
    static readonly Color Stone = C(0xA8ADB4), StoneDark = C(0x8C9199), Snow = C(0xF4F8FF);

    /// <summary>
    /// Appends the pieces of one kind to m, with the ground at y = 0. Pieces are placed by their
    /// centre, so an upright post of height 2 goes to y = 1. Props with a front (Barn, Snowman,
    /// Sunflowers, PlayPost) face -z. The coarse flag matters only where one kind is built upon
    /// another; p already carries the detail.
    /// </summary>
    static void Build(MeshData m, string kind, Primitives p, bool coarse)
    {
        switch (kind)
        {
            case "RoundTree":
                Put(m, p.Post, new(0, 1f, 0), new(0.35f, 2f, 0.35f), Bark);
                Put(m, p.Ball, new(0, 3.1f, 0), new(1.7f, 1.5f, 1.7f), Leaf);
                Put(m, p.Ball, new(0.9f, 2.6f, 0.4f), new(1.1f), LeafLight);
                Put(m, p.Ball, new(-0.8f, 2.7f, -0.5f), new(1.2f), C(0x4FAE45));
                break;
            case "AppleTree":
                // Starts from the finished tree at the same level of detail. The apples below have
                // fixed places set against that crown, so reshaping RoundTree means checking them
                // too.
                m.Append(Get("RoundTree", coarse), Matrix4x4.Identity);
                foreach (var (x, y, z) in new[] { (1.2f, 3.2f, 0.9f), (-1.1f, 3.4f, 0.8f), (0.3f, 2.4f, 1.5f), (-0.6f, 4.2f, -0.6f), (1.5f, 2.3f, -0.5f) })
                    Put(m, p.SmallBall, new(x, y, z), new(0.25f), C(0xE8453C));
                break;
            case "CherryTree":
                Put(m, p.Post, new(0, 1f, 0), new(0.3f, 2f, 0.3f), C(0x6E4636));
                // A negative roll leans the top towards +x. This branch runs from about (0.1, 1.6)
                // inside the trunk to (0.9, 2.8) inside the side ball, so neither end shows.
                Put(m, p.Post, new(0.5f, 2.2f, 0), new(0.16f, 1.4f, 0.16f), C(0x6E4636), new(0, 0, -35));
                Put(m, p.Ball, new(0, 3.1f, 0), new(1.6f, 1.3f, 1.6f), C(0xF7A8C8));
                Put(m, p.Ball, new(1.1f, 3.0f, 0.3f), new(1.1f), C(0xFBC4DA));
                Put(m, p.Ball, new(-0.9f, 2.8f, -0.4f), new(1.1f), C(0xF290B8));
                break;
            case "WillowTree":
                Put(m, p.Post, new(0, 1.2f, 0), new(0.4f, 2.4f, 0.4f), Bark);
                Put(m, p.Ball, new(0, 3.2f, 0), new(1.9f, 1.2f, 1.9f), C(0x9ED36A));
                for (var i = 0; i < 6; i++)
                {
                    // Steps of 60 degrees put the six hanging balls evenly on a ring of radius
                    // 1.5; i = 1 lands at x 0.75, z 1.3.
                    var a = i * MathF.PI / 3;
                    Put(m, p.Ball, new(MathF.Cos(a) * 1.5f, 2.3f, MathF.Sin(a) * 1.5f), new(0.6f, 1.1f, 0.6f), C(0x8CC95E));
                }
                break;
            case "Pine":
                Put(m, p.Post, new(0, 0.6f, 0), new(0.3f, 1.2f, 0.3f), Bark);
                Put(m, p.Cone, new(0, 2.2f, 0), new(1.7f, 2.2f, 1.7f), LeafDark);
                Put(m, p.Cone, new(0, 3.3f, 0), new(1.3f, 1.9f, 1.3f), C(0x379A57));
                Put(m, p.Cone, new(0, 4.3f, 0), new(0.85f, 1.6f, 0.85f), C(0x41A862));
                break;
            case "SnowPine":
                Put(m, p.Post, new(0, 0.6f, 0), new(0.3f, 1.2f, 0.3f), Bark);
                Put(m, p.Cone, new(0, 2.2f, 0), new(1.7f, 2.2f, 1.7f), C(0x2E7F5A));
                // The snow shares its tip with the green cone (y 3.3) but is wider where it ends:
                // at y 2.2 the green has narrowed to 0.85 against 1.15 here, so the snow covers
                // it.
                Put(m, p.Cone, new(0, 2.75f, 0), new(1.15f, 1.1f, 1.15f), Snow);
                Put(m, p.Cone, new(0, 3.4f, 0), new(1.2f, 1.8f, 1.2f), C(0x358B63));
                Put(m, p.Cone, new(0, 3.95f, 0), new(0.8f, 0.9f, 0.8f), Snow);
                Put(m, p.Cone, new(0, 4.6f, 0), new(0.6f, 1.1f, 0.6f), Snow);
                break;
            case "FlowerBush":
                Put(m, p.Ball, new(0, 0.6f, 0), new(1.1f, 0.8f, 1.1f), Leaf);
                Put(m, p.Ball, new(0.9f, 0.5f, 0.3f), new(0.8f, 0.6f, 0.8f), LeafLight);
                Put(m, p.Ball, new(-0.8f, 0.45f, -0.2f), new(0.75f, 0.6f, 0.75f), C(0x55B047));
                Blossoms(m, p.SmallBall, 9, 1.2f, 0.9f, [C(0xFF7FA8), C(0xFFE066), C(0xFFFFFF)]);
                break;
            case "FlowerBed":
                Put(m, Box, new(0, 0.2f, 0), new(3.2f, 0.4f, 2f), C(0xB98B5E));
                // The soil's top is at 0.45 and the frame's at 0.4; level tops would flicker
                // against each other.
                Put(m, Box, new(0, 0.42f, 0), new(2.8f, 0.06f, 1.6f), C(0x7A5236));
                for (var i = 0; i < 14; i++)
                {
                    // Two rows of seven. Since 7 is no multiple of 3, the colours shift by one
                    // between the rows: i = 0 and i = 7 share an x but not a colour.
                    var x = -1.2f + (i % 7) * 0.4f;
                    var z = i < 7 ? -0.4f : 0.4f;
                    Put(m, p.SmallBall, new(x, 0.66f, z), new(0.3f), (i % 3) switch { 0 => C(0xE86FD0), 1 => C(0xFFD34D), _ => C(0xA07CF0) });
                }
                break;
            case "Sunflowers":
                foreach (var (x, z, h) in new[] { (0f, 0f, 2.2f), (0.7f, 0.4f, 1.8f), (-0.6f, 0.5f, 2f), (0.2f, -0.7f, 1.6f) })
                {
                    Put(m, p.Post, new(x, h / 2, z), new(0.07f, h, 0.07f), LeafDark);
                    // A flat disc pitched by -70 degrees, so it faces -z and slightly up. The
                    // brown centre sits a little further along that direction, or the petals would
                    // hide it.
                    Put(m, p.Post, new(x, h, z - 0.05f), new(0.45f, 0.08f, 0.45f), C(0xFFCC1F), new(-70, 0, 0));
                    Put(m, p.Post, new(x, h + 0.02f, z - 0.1f), new(0.2f, 0.08f, 0.2f), C(0x7A4A22), new(-70, 0, 0));
                }
                break;
            case "HayBale":
                // Roll 90 lays the drum on its side, so the y scale becomes the bale's length.
                // Radius and centre height are both 0.75, which makes it touch the ground.
                Put(m, p.Drum, new(0, 0.75f, 0), new(0.75f, 1.4f, 0.75f), C(0xE8C35A), new(0, 0, 90));
                Put(m, p.Drum, new(1.3f, 0.75f, 0.9f), new(0.75f, 1.4f, 0.75f), C(0xDDB54B), new(0, 35, 90));
                Put(m, p.Drum, new(0.6f, 2.0f, 0.4f), new(0.7f, 1.3f, 0.7f), C(0xEFCB66), new(0, 15, 90));
                break;
            case "Pumpkins":
                foreach (var (x, z, s) in new[] { (0f, 0f, 0.8f), (1f, 0.5f, 0.55f), (-0.8f, 0.6f, 0.6f), (0.3f, -0.9f, 0.5f) })
                {
                    // The half height 0.7s exceeds the centre height 0.6s, so each pumpkin sinks
                    // 0.1s into the ground. Its top is at 1.3s, above the foot of the stalk for
                    // the sizes used.
                    Put(m, p.Ball, new(x, s * 0.6f, z), new(s, s * 0.7f, s), C(0xF08A24));
                    Put(m, p.Post, new(x, s * 1.25f, z), new(0.07f, 0.3f, 0.07f), C(0x4E7A2A));
                }
                Put(m, p.Ball, new(0.5f, 0.15f, 0.9f), new(0.6f, 0.15f, 0.4f), Leaf);
                break;
            case "Barn":
                Put(m, Box, new(0, 1.3f, 0), new(3.6f, 2.6f, 3f), C(0xD9473C));
                // The two roof slabs mirror each other, and their inner ends meet near x = 0.
                // Changing width, x or angle of one needs the same change, with signs flipped, in
                // the other.
                Put(m, Box, new(-0.95f, 3.05f, 0), new(2.3f, 0.25f, 3.4f), C(0x6B4A3A), new(0, 0, 38));
                Put(m, Box, new(0.95f, 3.05f, 0), new(2.3f, 0.25f, 3.4f), C(0x6B4A3A), new(0, 0, -38));
                Put(m, Box, new(0, 2.9f, 0), new(1.9f, 1.1f, 2.9f), C(0xD9473C), new(0, 0, 45));
                // The wall ends at z -1.5, this frame at -1.55 and the door at -1.59, so each
                // layer stands clear of the one behind it.
                Put(m, Box, new(0, 1f, -1.52f), new(1.3f, 1.9f, 0.06f), C(0xFFF4E0));
                Put(m, Box, new(0, 1f, -1.56f), new(1.0f, 1.6f, 0.06f), C(0x9E2F28));
                break;
            case "Silo":
                Put(m, p.Drum, new(0, 2.2f, 0), new(1.1f, 4.4f, 1.1f), C(0xC9D3DC));
                // Centred on the drum's top (4.4), so only the upper half shows, as a dome.
                Put(m, p.Ball, new(0, 4.4f, 0), new(1.1f, 0.8f, 1.1f), C(0x4F7FB5));
                Put(m, p.Drum, new(0, 1.5f, 0), new(1.13f, 0.15f, 1.13f), C(0x8C99A6));
                Put(m, p.Drum, new(0, 3f, 0), new(1.13f, 0.15f, 1.13f), C(0x8C99A6));
                break;
            case "Mushrooms":
                foreach (var (x, z, s) in new[] { (0f, 0f, 1f), (0.9f, 0.5f, 0.65f), (-0.7f, 0.7f, 0.55f) })
                {
                    // Heights, radii and dot offsets all scale with s, which keeps the parts of a
                    // mushroom joined at each size; x and z alone stay unscaled.
                    Put(m, p.Post, new(x, 0.4f * s, z), new(0.22f * s, 0.8f * s, 0.22f * s), C(0xFFF4E3));
                    Put(m, p.Ball, new(x, 0.85f * s, z), new(0.7f * s, 0.42f * s, 0.7f * s), C(0xE8403A));
                    Put(m, p.SmallBall, new(x + 0.3f * s, 1.05f * s, z - 0.2f * s), new(0.12f * s), Color.White);
                    Put(m, p.SmallBall, new(x - 0.25f * s, 1.1f * s, z + 0.15f * s), new(0.1f * s), Color.White);
                }
                break;
            case "Stump":
                Put(m, p.Drum, new(0, 0.4f, 0), new(0.7f, 0.8f, 0.7f), Bark);
                Put(m, p.Drum, new(0, 0.81f, 0), new(0.6f, 0.02f, 0.6f), C(0xE0B98A));
                Put(m, p.Drum, new(1.6f, 0.4f, 0.3f), new(0.4f, 2.6f, 0.4f), C(0x7A4E2E), new(0, 20, 90));
                Put(m, p.Ball, new(-0.6f, 0.2f, 0.6f), new(0.5f, 0.3f, 0.5f), C(0x6FAE4A));
                break;
            case "Reeds":
                for (var i = 0; i < 6; i++)
                {
                    // 2.4 radians is about 137.5 degrees, so neighbouring stalks point in quite
                    // different directions. Radius repeats after 3 and height after 4 stalks: i =
                    // 5 has r 0.8 and h 1.55. Plain arithmetic instead of random numbers keeps the
                    // coarse mesh matching the full one.
                    var a = i * 2.4f;
                    var r = 0.3f + (i % 3) * 0.25f;
                    var h = 1.3f + (i % 4) * 0.25f;
                    Put(m, p.Post, new(MathF.Cos(a) * r, h / 2, MathF.Sin(a) * r), new(0.05f, h, 0.05f), C(0x6E9E3A));
                    if (i % 2 == 0) Put(m, p.Post, new(MathF.Cos(a) * r, h, MathF.Sin(a) * r), new(0.1f, 0.4f, 0.1f), C(0x7A4E2E));
                }
                Put(m, p.Drum, new(0, 0.03f, 0), new(1.1f, 0.06f, 1.1f), C(0x4E9BD6));
                break;
            case "Boulders":
                Put(m, p.Ball, new(0, 0.6f, 0), new(1.1f, 0.8f, 1f), Stone);
                Put(m, p.Ball, new(1.1f, 0.35f, 0.4f), new(0.6f, 0.45f, 0.6f), StoneDark);
                Put(m, p.Ball, new(-0.8f, 0.3f, 0.6f), new(0.5f, 0.35f, 0.45f), C(0xB8BCC2));
                Put(m, p.Ball, new(0.2f, 1.15f, -0.1f), new(0.5f, 0.2f, 0.5f), C(0x7DB35A));
                break;
            case "Snowman":
                Put(m, p.Ball, new(0, 0.8f, 0), new(0.9f), Snow);
                Put(m, p.Ball, new(0, 1.9f, 0), new(0.62f), Snow);
                Put(m, p.Ball, new(0, 2.75f, 0), new(0.45f), Snow);
                // Pitch -90 points the cone towards -z. It spans z -0.35 to -0.75, so its base is
                // hidden in the head of radius 0.45.
                Put(m, p.Cone, new(0, 2.75f, -0.55f), new(0.1f, 0.4f, 0.1f), C(0xF28A1F), new(-90, 0, 0));
                Put(m, p.Drum, new(0, 3.3f, 0), new(0.35f, 0.5f, 0.35f), C(0x333A4A));
                Put(m, p.Drum, new(0, 3.07f, 0), new(0.55f, 0.06f, 0.55f), C(0x333A4A));
                Put(m, p.Drum, new(0, 2.35f, 0), new(0.5f, 0.18f, 0.5f), C(0xE0433A));
                break;
            case "IceCrystals":
                // Crystals turn about their middle, so a tilted one lifts and shifts its foot; the
                // low snow mound added afterwards covers that.
                foreach (var (x, z, h, tilt) in new[] { (0f, 0f, 2.2f, 0f), (0.6f, 0.3f, 1.4f, 20f), (-0.5f, 0.4f, 1.6f, -18f), (0.1f, -0.6f, 1.1f, 12f) })
                    Put(m, p.Cone, new(x, h / 2, z), new(0.35f, h, 0.35f), C(0xA8E4FF), new(tilt, 0, tilt * 0.5f));
                Put(m, p.Ball, new(0, 0.1f, 0), new(1.1f, 0.2f, 1.1f), Snow);
                break;
            case "Acacia":
                Put(m, p.Post, new(0.3f, 1.5f, 0), new(0.25f, 3f, 0.25f), C(0x7C5836), new(0, 0, -10));
                Put(m, p.Post, new(-0.4f, 2.6f, 0), new(0.15f, 1.4f, 0.15f), C(0x7C5836), new(0, 0, 35));
                Put(m, p.Ball, new(0.5f, 3.3f, 0), new(2.3f, 0.5f, 1.9f), C(0x8AA83E));
                Put(m, p.Ball, new(-0.9f, 3.2f, 0.2f), new(1.2f, 0.35f, 1.1f), C(0x9CB84A));
                break;
            case "TallGrass":
                for (var i = 0; i < 9; i++)
                {
                    // 2.1 radians is close to a third of a turn, so blades i and i + 3 share a
                    // radius and nearly a spot, differing in height and colour: three clumps of
                    // three.
                    var a = i * 2.1f;
                    var r = 0.2f + (i % 3) * 0.35f;
                    var h = 1.1f + (i % 4) * 0.3f;
                    Put(m, p.Cone, new(MathF.Cos(a) * r, h / 2, MathF.Sin(a) * r), new(0.22f, h, 0.22f), i % 2 == 0 ? C(0xD8C25A) : C(0xC2AE48));
                }
                break;
            case "TermiteMound":
                Put(m, p.Cone, new(0, 1.2f, 0), new(1f, 2.4f, 1f), C(0xB97A4A));
                Put(m, p.Cone, new(0.6f, 0.7f, 0.3f), new(0.5f, 1.4f, 0.5f), C(0xA86C40));
                Put(m, p.Ball, new(-0.9f, 0.25f, 0.5f), new(0.45f, 0.3f, 0.4f), C(0xC9B48A));
                break;
            case "Cactus":
                Put(m, p.Pill, new(0, 1.5f, 0), new(0.45f, 1.5f, 0.45f), C(0x4FA85A));
                Put(m, p.Pill, new(0.6f, 1.6f, 0), new(0.22f, 0.45f, 0.22f), C(0x5AB565), new(0, 0, 0));
                // Laid along x from 0.1 to 0.6, this joins the trunk to the upright arm at x 0.6.
                // Moving the arm means changing this piece as well.
                Put(m, p.Post, new(0.35f, 1.25f, 0), new(0.2f, 0.5f, 0.2f), C(0x5AB565), new(0, 0, 90));
                Put(m, p.Pill, new(-0.55f, 2f, 0), new(0.2f, 0.4f, 0.2f), C(0x5AB565));
                Put(m, p.Post, new(-0.32f, 1.75f, 0), new(0.18f, 0.45f, 0.18f), C(0x5AB565), new(0, 0, 90));
                Put(m, p.SmallBall, new(0, 3.05f, 0), new(0.2f), C(0xFF6F91));
                break;
            case "Mesa":
                Put(m, p.Drum, new(0, 0.7f, 0), new(1.6f, 1.4f, 1.4f), C(0xD0733F));
                Put(m, p.Drum, new(0.1f, 1.8f, 0), new(1.25f, 0.9f, 1.1f), C(0xE08A50));
                Put(m, p.Drum, new(0.15f, 2.55f, 0), new(0.95f, 0.6f, 0.85f), C(0xC9653A));
                break;
            case "DesertRocks":
                Put(m, p.Ball, new(0, 0.5f, 0), new(1f, 0.7f, 0.9f), C(0xC98A5A));
                Put(m, p.Ball, new(1f, 0.3f, 0.5f), new(0.55f, 0.4f, 0.5f), C(0xB3774C));
                Put(m, p.Pill, new(-0.9f, 0.45f, 0.3f), new(0.2f, 0.3f, 0.2f), C(0x4FA85A));
                break;
            case "Lantern":
                Put(m, Box, new(0, 0.15f, 0), new(0.9f, 0.3f, 0.9f), StoneDark);
                Put(m, p.Post, new(0, 0.8f, 0), new(0.2f, 1f, 0.2f), Stone);
                Put(m, Box, new(0, 1.45f, 0), new(0.6f, 0.5f, 0.6f), C(0xFFE9A8));
                Put(m, p.Cone, new(0, 1.95f, 0), new(0.65f, 0.5f, 0.65f), StoneDark);
                Put(m, p.Ball, new(1.1f, 0.4f, 0.3f), new(0.6f, 0.45f, 0.6f), C(0xF7A8C8));
                break;
            // The three spots of a play place.
            case "FoodTrough":
                Put(m, Box, new(0, 0.3f, 0), new(1.8f, 0.6f, 0.9f), C(0x9C6B3F));
                Put(m, Box, new(0, 0.62f, 0), new(1.5f, 0.1f, 0.6f), C(0xE8C35A));
                foreach (var (x, z) in new[] { (-0.5f, 0f), (0.1f, 0.1f), (0.55f, -0.1f) })
                    Put(m, p.SmallBall, new(x, 0.72f, z), new(0.2f), C(0xE8453C));
                Put(m, p.Post, new(-0.95f, 0.35f, 0), new(0.12f, 0.7f, 0.12f), Bark);
                Put(m, p.Post, new(0.95f, 0.35f, 0), new(0.12f, 0.7f, 0.12f), Bark);
                break;
            case "WaterBowl":
                Put(m, p.Drum, new(0, 0.2f, 0), new(1.2f, 0.4f, 1.2f), Stone);
                // Reaches 0.45, just over the bowl's top at 0.4; otherwise the closed drum below
                // would hide the water.
                Put(m, p.Drum, new(0, 0.42f, 0), new(1.0f, 0.06f, 1.0f), C(0x5CC3F0));
                Put(m, p.Ball, new(0.9f, 0.15f, 0.5f), new(0.3f, 0.2f, 0.3f), StoneDark);
                break;
            case "RestMat":
                Put(m, p.Drum, new(0, 0.08f, 0), new(1.5f, 0.16f, 1.5f), C(0xF2B9C9));
                Put(m, p.Drum, new(0, 0.2f, 0), new(1.1f, 0.1f, 1.1f), C(0xFCE3EA));
                Put(m, p.Ball, new(-0.6f, 0.32f, -0.6f), new(0.35f, 0.2f, 0.25f), Snow);
                break;
            case "PlayPost":
                Put(m, p.Post, new(0, 1.1f, 0), new(0.16f, 2.2f, 0.16f), Bark);
                Put(m, Box, new(0, 2.1f, 0), new(1.3f, 0.7f, 0.12f), C(0xFFE9A8));
                Put(m, p.Ball, new(0, 2.12f, -0.08f), new(0.22f, 0.2f, 0.05f), C(0xF0648C));
                break;
            default:
                // Leaves Get before anything is cached, so asking again for an unknown kind throws
                // again.
                throw new ArgumentException($"no prop kind {kind}");
        }
    }

    /// <summary>
    /// Scatters count small balls over a bush in a fixed pattern, taking the colours in turn. The
    /// colour array must not be empty when count is above zero.
    /// </summary>
    static void Blossoms(MeshData m, MeshData ball, int count, float radius, float y, Color[] colours)
    {
        for (var i = 0; i < count; i++)
        {
            var a = i * 2.39996f;
            // (i * 7) % 5 runs 0, 2, 4, 1, 3, so the distance jumps between half and the whole
            // radius: for 1.2 it gives 0.6, 0.9, 1.2, 0.75, 1.05.
            var r = radius * (0.5f + 0.5f * ((i * 7) % 5) / 4f);
            Put(m, ball, new(MathF.Cos(a) * r, y + (i % 3) * 0.15f, MathF.Sin(a) * r * 0.8f), new(0.2f), colours[i % colours.Length]);
        }
    }
}
