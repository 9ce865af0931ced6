/*
 * Describes the eight areas of the park as data: colours, nine prop kinds each, and a delegate
 * that bakes the area's scenery. Items holds names that ParkMeshes.Get must know, while Tuft and
 * the Scenery delegates append primitives straight into a mesh the caller owns, through
 * ParkMeshes.Put. Pool, Field and Rocks are the building blocks shared by the delegates.
 * Randomness comes only from the Random passed in, so the same seed and the same order of calls
 * give the same ground.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>The look of one area: ground tones, cliff, path and fence colours, its nine props and its baked scenery.</summary>
public sealed class ParkTheme
{
    /// <summary>
    /// The required members must be set by each theme or it does not compile. Bush has a default,
    /// which Meadow, Farm and Pond use.
    /// </summary>
    public required string Name { get; init; }
    public required Color Ground { get; init; }
    public required Color GroundAlt { get; init; }
    public required Color Cliff { get; init; }
    public required Color Path { get; init; }
    public required Color Fence { get; init; }
    /// <summary>The low bushes at the ends of every strip.</summary>
    public Color Bush { get; init; } = C(0x5DB04A);
    /// <summary>The prop kinds of items 1 to 9 (each part starts at its own place in the list).</summary>
    public required string[] Items { get; init; }
    /// <summary>Small things scattered on the ground (grass tufts, pebbles, flowers).</summary>
    public required Color[] TuftColours { get; init; }
    /// <summary>What lies on the free spots of a part: pools, fields, drifts.</summary>
    public required Action<MeshData, Vector3[], Random> Scenery { get; init; }

    /// <summary>
    /// Unpacks 0xRRGGBB: 0xF1DDA6 gives 241, 221, 166.
    /// </summary>
    static Color C(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Appends one ground detail at the given spot. It draws from rng three times whichever shape
    /// results; another number of draws would shift what later users of the same Random get.
    /// </summary>
    public void Tuft(MeshData m, Vector3 at, Random rng)
    {
        // Needs at least one colour, since an empty array fails on the index. Listing a colour
        // twice would make it twice as likely.
        var colour = TuftColours[rng.Next(TuftColours.Length)];
        // A size factor from 0.7 up to just under 1.3, applied to offsets and scales alike so the
        // detail keeps its proportions and its contact with the ground.
        var s = 0.7f + (float)rng.NextDouble() * 0.6f;
        // One in three becomes a flattened ball, the others a pair of blades. The blades stand
        // 0.1s either side of the spot and are rolled by -12 and +12 degrees, which leans their
        // tips towards each other.
        if (rng.Next(3) == 0)
            ParkMeshes.Put(m, ParkMeshes.SmallBall, at + new Vector3(0, 0.12f * s, 0), new(0.3f * s, 0.2f * s, 0.3f * s), colour);
        else
            for (var i = 0; i < 2; i++)
                ParkMeshes.Put(m, ParkMeshes.Cone, at + new Vector3((i - 0.5f) * 0.2f * s, 0.25f * s, 0), new(0.13f * s, 0.5f * s, 0.13f * s), colour,
                    new(0, 0, (i - 0.5f) * 24f));
    }

    static readonly Color Water = C(0x4FB3EA), WaterLight = C(0x8ADAF5), Sand = C(0xF1DDA6);

    /// <summary>
    /// An oval pool of half-width r along x and 0.75r along z. The sand adds 0.8 along x, so r =
    /// 2.4 takes up 3.2 by 2.4 from the centre; leave that much room around the spot.
    /// </summary>
    static void Pool(MeshData m, Vector3 at, float r)
    {
        ParkMeshes.Put(m, ParkMeshes.Drum, at + new Vector3(0, 0.03f, 0), new(r + 0.8f, 0.06f, (r + 0.8f) * 0.75f), Sand);
        // The tops rise in steps: sand 0.06, water 0.10, highlight 0.105. Equal heights would make
        // the overlapping discs flicker.
        ParkMeshes.Put(m, ParkMeshes.Drum, at + new Vector3(0, 0.07f, 0), new(r, 0.06f, r * 0.75f), Water);
        ParkMeshes.Put(m, ParkMeshes.Drum, at + new Vector3(r * 0.3f, 0.08f, -r * 0.2f), new(r * 0.35f, 0.05f, r * 0.2f), WaterLight);
    }

    /// <summary>
    /// A 5 by 3.4 bed with 24 plants. They span x -2 to 2 and z -1.2 to 1.2, which leaves 0.5 from
    /// the outer plant centres to the edge.
    /// </summary>
    static void Field(MeshData m, Vector3 at, Color soil, Color crop)
    {
        ParkMeshes.Put(m, ParkMeshes.Box, at + new Vector3(0, 0.04f, 0), new(5f, 0.08f, 3.4f), soil);
        for (var row = 0; row < 4; row++)
            for (var i = 0; i < 6; i++)
                ParkMeshes.Put(m, ParkMeshes.SmallBall, at + new Vector3(-2f + i * 0.8f, 0.2f, -1.2f + row * 0.8f), new(0.28f, 0.22f, 0.28f), crop);
    }

    /// <summary>
    /// Both stones reach below the ground (the larger from -0.2), so no gap shows under their
    /// rounded sides.
    /// </summary>
    static void Rocks(MeshData m, Vector3 at, Color colour)
    {
        ParkMeshes.Put(m, ParkMeshes.Ball, at + new Vector3(0, 0.3f, 0), new(0.8f, 0.5f, 0.7f), colour);
        ParkMeshes.Put(m, ParkMeshes.Ball, at + new Vector3(0.9f, 0.2f, 0.4f), new(0.45f, 0.3f, 0.4f), colour);
    }

    /// <summary>
    /// Creating the list only stores the Scenery delegates; they run when a caller invokes them.
    /// Each reads free[0] to free[2], so fewer than three spots throws. Only Meadow and Blossom
    /// garden draw from rng there. A misspelt name in Items compiles and fails later, in
    /// ParkMeshes.Get.
    /// </summary>
    public static readonly ParkTheme[] All =
    [
        new()
        {
            Name = "Meadow", Ground = C(0x8FD460), GroundAlt = C(0x7CC653), Cliff = C(0xB98A5E), Path = C(0xF0DCA0), Fence = C(0xFFF6E6),
            Items = ["RoundTree", "FlowerBush", "Sunflowers", "RoundTree", "FlowerBush", "Boulders", "AppleTree", "Sunflowers", "FlowerBush"],
            TuftColours = [C(0x6DBA48), C(0x5FAE40), C(0xFF8FB8), C(0xFFE16B), C(0xFFFFFF)],
            Scenery = (m, free, rng) =>
            {
                Pool(m, free[0], 2.4f);
                // Twelve flowers, four of each colour, within 2 of the spot along x and 1.5 along
                // z. Each draws x before z.
                for (var i = 0; i < 12; i++)
                    ParkMeshes.Put(m, ParkMeshes.SmallBall, free[1] + new Vector3((float)(rng.NextDouble() * 4 - 2), 0.15f, (float)(rng.NextDouble() * 3 - 1.5f)), new(0.22f),
                        i % 3 == 0 ? C(0xFF7FA8) : i % 3 == 1 ? C(0xFFE066) : C(0xB08CFF));
                Rocks(m, free[2], C(0xB8BCC2));
            },
        },
        new()
        {
            Name = "Farm", Ground = C(0xA9D66A), GroundAlt = C(0x98C85C), Cliff = C(0xA8754C), Path = C(0xE3C58C), Fence = C(0xC98B52),
            Items = ["HayBale", "AppleTree", "Pumpkins", "HayBale", "Barn", "AppleTree", "Pumpkins", "Silo", "HayBale"],
            TuftColours = [C(0x88BE4C), C(0xE8C35A), C(0x7DB044)],
            Scenery = (m, free, rng) =>
            {
                Field(m, free[0], C(0x9A6A44), C(0x6DB84A));
                Field(m, free[1], C(0x9A6A44), C(0xF2C94C));
                Pool(m, free[2], 1.8f);
            },
        },
        new()
        {
            Name = "Forest", Bush = C(0x3F8E45), Ground = C(0x5FAE58), GroundAlt = C(0x4E9C4B), Cliff = C(0x8D6B4A), Path = C(0xC9A878), Fence = C(0x8A5A36),
            Items = ["Pine", "Mushrooms", "Pine", "Stump", "RoundTree", "Pine", "Mushrooms", "Pine", "Boulders"],
            TuftColours = [C(0x3F8E45), C(0x4A9A4E), C(0xE8403A), C(0x8A5A36)],
            Scenery = (m, free, rng) =>
            {
                Rocks(m, free[0], C(0x9AA3A0));
                // Height 0.7 centred at 0.35, so this stump stands on the ground.
                ParkMeshes.Put(m, ParkMeshes.Drum, free[1] + new Vector3(0, 0.35f, 0), new(0.6f, 0.7f, 0.6f), C(0x8A5A36));
                ParkMeshes.Put(m, ParkMeshes.Ball, free[1] + new Vector3(1.2f, 0.4f, 0.4f), new(1.2f, 0.6f, 1f), C(0x3F8E45));
                Pool(m, free[2], 2f);
            },
        },
        new()
        {
            Name = "Pond", Ground = C(0x9BDB78), GroundAlt = C(0x86CF6A), Cliff = C(0xA98C62), Path = C(0xF1DDA6), Fence = C(0xFFFFFF),
            Items = ["Reeds", "WillowTree", "Boulders", "Reeds", "WillowTree", "FlowerBush", "Reeds", "Boulders", "WillowTree"],
            TuftColours = [C(0x6E9E3A), C(0x7CC653), C(0xFFFFFF)],
            Scenery = (m, free, rng) =>
            {
                // The lily pads below reach y 0.125 and so lie over the highlight at 0.105;
                // raising the layers in Pool would drown them.
                Pool(m, free[0], 3.4f);
                Pool(m, free[1], 2.6f);
                // Lily pads on the larger pool.
                for (var i = 0; i < 4; i++)
                    ParkMeshes.Put(m, ParkMeshes.Drum, free[0] + new Vector3(-1.5f + i, 0.11f, (i % 2) * 0.8f - 0.4f), new(0.45f, 0.03f, 0.45f), C(0x4E9E3A));
                // Sits on the second pad: i = 1 gives x -0.5 and z 0.4. It has to move along with
                // the pads.
                ParkMeshes.Put(m, ParkMeshes.SmallBall, free[0] + new Vector3(-0.5f, 0.2f, 0.4f), new(0.2f), C(0xFF9EC4));
                Rocks(m, free[2], C(0xB8BCC2));
            },
        },
        new()
        {
            Name = "Snow", Bush = C(0xE8F1FA), Ground = C(0xF2F7FC), GroundAlt = C(0xDDE9F5), Cliff = C(0x9AA8B8), Path = C(0xC6D8EA), Fence = C(0x8A5A36),
            Items = ["SnowPine", "Snowman", "SnowPine", "IceCrystals", "SnowPine", "Boulders", "Snowman", "SnowPine", "IceCrystals"],
            TuftColours = [C(0xFFFFFF), C(0xD3E3F2), C(0x9FC7E8)],
            Scenery = (m, free, rng) =>
            {
                ParkMeshes.Put(m, ParkMeshes.Drum, free[0] + new Vector3(0, 0.06f, 0), new(3f, 0.08f, 2.2f), C(0xA9DDF7));
                // Its top is 0.01 above the ice sheet, enough for the lighter patch to show.
                ParkMeshes.Put(m, ParkMeshes.Drum, free[0] + new Vector3(0.8f, 0.09f, -0.3f), new(1f, 0.04f, 0.6f), C(0xD8F1FF));
                // The drifts are ellipsoids centred just above ground, so their lower parts are
                // buried and low mounds remain.
                ParkMeshes.Put(m, ParkMeshes.Ball, free[1] + new Vector3(0, 0.2f, 0), new(2.2f, 0.6f, 1.6f), Color.White);
                ParkMeshes.Put(m, ParkMeshes.Ball, free[2] + new Vector3(0, 0.2f, 0), new(1.6f, 0.5f, 1.3f), C(0xF7FBFF));
            },
        },
        new()
        {
            Name = "Savannah", Bush = C(0x9CB84A), Ground = C(0xE8CF78), GroundAlt = C(0xD9BD63), Cliff = C(0xB57A48), Path = C(0xF5E3AE), Fence = C(0x9A6A44),
            Items = ["Acacia", "TallGrass", "TermiteMound", "Acacia", "TallGrass", "Boulders", "Acacia", "TallGrass", "TallGrass"],
            TuftColours = [C(0xC9B048), C(0xB89E3C), C(0x9CB84A)],
            Scenery = (m, free, rng) =>
            {
                Pool(m, free[0], 2.8f);
                Rocks(m, free[1], C(0xC9A27A));
                Rocks(m, free[2], C(0xB89470));
            },
        },
        new()
        {
            Name = "Desert", Bush = C(0x8FB35A), Ground = C(0xF4C98A), GroundAlt = C(0xEBB877), Cliff = C(0xC46A3C), Path = C(0xFBE3B8), Fence = C(0x8A5A36),
            Items = ["Cactus", "DesertRocks", "Mesa", "Cactus", "DesertRocks", "Cactus", "Mesa", "Cactus", "DesertRocks"],
            TuftColours = [C(0xE0A868), C(0xD49A5A), C(0x7DB35A)],
            Scenery = (m, free, rng) =>
            {
                // Centred below ground: with a half height of 0.7 the dune rises only to 0.6 and
                // meets the sand at a shallow slope.
                ParkMeshes.Put(m, ParkMeshes.Ball, free[0] + new Vector3(0, -0.1f, 0), new(3f, 0.7f, 2f), C(0xF7D49A));
                ParkMeshes.Put(m, ParkMeshes.Ball, free[1] + new Vector3(0, -0.1f, 0), new(2.4f, 0.6f, 1.8f), C(0xEFC387));
                Pool(m, free[2], 1.9f);
                // Crown of a small tree whose trunk, added next, ends at its centre (y 1.3). At x
                // 2.2 it stands on the pool's sand rim, which runs from 1.9 to 2.7; a larger pool
                // would put it in the water.
                ParkMeshes.Put(m, ParkMeshes.Ball, free[2] + new Vector3(2.2f, 1.3f, 0), new(0.9f, 0.25f, 0.9f), C(0x4FA85A));
                ParkMeshes.Put(m, ParkMeshes.Post, free[2] + new Vector3(2.2f, 0.65f, 0), new(0.15f, 1.3f, 0.15f), C(0x9A6A44));
            },
        },
        new()
        {
            Name = "Blossom garden", Bush = C(0xF4B6CF), Ground = C(0xA6E08A), GroundAlt = C(0x94D47A), Cliff = C(0xB98A6E), Path = C(0xF7E7D4), Fence = C(0xFFFFFF),
            Items = ["CherryTree", "FlowerBed", "Lantern", "CherryTree", "FlowerBush", "FlowerBed", "CherryTree", "Lantern", "FlowerBed"],
            TuftColours = [C(0xF7A8C8), C(0xFFFFFF), C(0x7CC653), C(0xC3A6F5)],
            Scenery = (m, free, rng) =>
            {
                Pool(m, free[0], 2.6f);
                // Stepping stones across the lawn.
                for (var i = 0; i < 5; i++)
                    ParkMeshes.Put(m, ParkMeshes.Drum, free[1] + new Vector3(-2f + i, 0.04f, (i % 2) * 0.5f), new(0.4f, 0.06f, 0.35f), C(0xD8D2CC));
                // Fallen petals: balls flattened to a half height of 0.05 and centred at 0.05, so
                // they rest on the ground.
                for (var i = 0; i < 10; i++)
                    ParkMeshes.Put(m, ParkMeshes.SmallBall, free[2] + new Vector3((float)(rng.NextDouble() * 3 - 1.5f), 0.05f, (float)(rng.NextDouble() * 3 - 1.5f)), new(0.2f, 0.05f, 0.2f), C(0xF7A8C8));
            },
        },
    ];
}
