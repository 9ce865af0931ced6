/*
 * Builds the park's fixed table of animal kinds and looks kinds up by animal id. The work happens
 * once, in the static initialisers, which C# runs in the order they are written: first the shared
 * colours, then All through Make, then ById from All. Each row of Make calls K, which hands the
 * row's delegate an AnimalKindBuilder over that row's body measures and freezes the parts it adds
 * into an AnimalKind. Rot, Along and TailDir come unqualified from the builder through the static
 * using. After that Get and All only read the finished table.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using static AnimalKindBuilder;

/// <summary>
/// Every animal kind of "AnimalData" (the rare ones included) as rig measures, stance and extra parts. Sizes are
/// in metres of the toy park: small pets stay visible next to the big savannah animals.
/// </summary>
public static class AnimalKinds
{
    /// <summary>
    /// Unpacks 0xRRGGBB by shifting and masking each byte, then divides by 255 to reach the 0 to 1
    /// range. 0xF2A7B5 gives 242, 167 and 181, so about 0.95, 0.65 and 0.71. Bits above the lowest
    /// 24 are dropped, so an alpha byte written in front has no effect.
    /// </summary>
    static Color X(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    /// <summary>
    /// These must stay above All: its initialiser runs Make, whose rows read them at once. Declared
    /// below it, they would still hold default values when the parts are coloured.
    /// </summary>
    static readonly Color Black = X(0x25252A), White = X(0xF6F4EF), Pink = X(0xF2A7B5), Dark = X(0x2E2622);

    /// <summary>
    /// Turns one row into a finished kind. The delegate runs here, not later, so the measures it
    /// reads from the builder (Hs, W, Foot and so on) are those of the body given in the same row,
    /// and parts sized by them follow when that body is changed.
    /// </summary>
    static AnimalKind K(int id, string name, AnimalBody body, AnimalStance stance, Action<AnimalKindBuilder>? extras = null)
    {
        // A fresh builder for each row keeps one kind's parts from leaking into the next, since
        // the builder only ever adds to its list.
        var b = new AnimalKindBuilder(body);
        extras?.Invoke(b);
        // ToArray copies the parts in the order they were added, and a row without a delegate ends
        // up with an empty array rather than null.
        return new AnimalKind(id, name, body, stance, b.Decos.ToArray());
    }

    /// <summary>A bird: round body on two thin legs, no ears.</summary>
    static AnimalBody Bird(float length, float width, float height, float leg, float neck, float tilt, float head, Color body, Color headColor, Color legs, Color belly) => new()
    {
        Shape = BodyShape.Round, BodyLength = length, BodyWidth = width, BodyHeight = height, LegLength = leg, LegThickness = 0.04f,
        NeckLength = neck, NeckTilt = tilt, HeadSize = head, SnoutLength = 0, Ears = EarKind.None, Tail = TailKind.Stub, TailLength = 0.04f,
        BodyColor = body, HeadColor = headColor, LegColor = legs, AccentColor = belly,
    };

    /// <summary>
    /// Filled when the class is first initialised and kept in the row order of Make. An exception
    /// thrown by any row surfaces as a TypeInitializationException, and from then on the whole
    /// class is unusable, not just that row.
    /// </summary>
    public static IReadOnlyList<AnimalKind> All { get; } = Make();

    /// <summary>
    /// Must stay below All, which it reads while initialising. ToDictionary throws on a repeated
    /// key, so two rows with the same id would stop the class from initialising at all.
    /// </summary>
    static readonly Dictionary<int, AnimalKind> ById = All.ToDictionary(k => k.Id);

    /// <summary>The kind of an animal id, or null for an id the park has no model for.</summary>
    public static AnimalKind? Get(int animalId) => ById.GetValueOrDefault(animalId);

    /// <summary>
    /// Rows read alike: measures, stance, then extra parts. In the offsets X runs across the
    /// animal, Y up and Z to the front; Head offsets count from the head's centre, Body offsets
    /// from the body's centre, Legs from the hip and Tail from the tail's root. Random patterns
    /// take a fixed seed, here the kind's id, so they come out the same on each run. A second
    /// pattern on the same animal needs another seed (1014 and 2014 on the kitten), or it would
    /// repeat the draws of the first.
    /// </summary>
    static AnimalKind[] Make() =>
    [
        // ----- land 1: the farm meadow -----
        K(1001, "Rabbit", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.42f, BodyWidth = 0.32f, BodyHeight = 0.32f, LegLength = 0.1f, LegThickness = 0.09f,
            NeckLength = 0.04f, NeckTilt = 20, HeadSize = 0.27f, SnoutLength = 0.03f, Ears = EarKind.Long, EarSize = 0.17f,
            Tail = TailKind.Stub, TailLength = 0.3f, BodyColor = X(0xF7F5F0), HeadColor = X(0xF7F5F0), LegColor = X(0xEDE8E0), AccentColor = X(0xF8C9D2),
        }, AnimalStance.Four, k => k.Nose(X(0xE8788E), 0.05f).Legs(DecoShape.Ball, X(0xF2EEE8), new(0, k.Foot + 0.03f, 0.04f), new(0.1f, 0.06f, 0.16f), front: false)),

        K(1002, "Chick", Bird(0.3f, 0.27f, 0.28f, 0.08f, 0.03f, 0, 0.22f, X(0xFFD93B), X(0xFFDE4F), X(0xF39A1E), X(0xFFEB94)), AnimalStance.Two,
            k => k.Beak(X(0xF5901E), 0.09f, 0.07f).Wings(X(0xF5C928), 0.6f, 0.5f)
                .Head(DecoShape.Ball, X(0xFFD93B), new(0, k.Hs * 0.52f, 0), new(0.05f, 0.08f, 0.05f))
                .Legs(DecoShape.Box, X(0xF39A1E), new(0, k.Foot + 0.008f, 0.02f), new(0.045f, 0.016f, 0.06f))),

        K(1003, "Lamb", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.58f, BodyWidth = 0.44f, BodyHeight = 0.42f, LegLength = 0.22f, LegThickness = 0.08f,
            NeckLength = 0.1f, NeckTilt = 40, HeadSize = 0.24f, SnoutLength = 0.06f, Ears = EarKind.Floppy, EarSize = 0.13f,
            Tail = TailKind.Stub, TailLength = 0.25f, BodyColor = X(0xF5F1E8), HeadColor = X(0x4A3F3A), LegColor = X(0x433936), AccentColor = X(0x5A4D47),
        }, AnimalStance.Four, k => k.Spots(X(0xFBF8F2), 16, 0.2f, 1003, 0.85f, 120)
            .Head(DecoShape.Ball, X(0xFBF8F2), new(0, k.Hs * 0.45f, -k.Hs * 0.05f), new(0.2f, 0.12f, 0.18f))
            .NeckSleeve(X(0xF5F1E8), 1.5f)),

        K(1004, "Piglet", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.62f, BodyWidth = 0.44f, BodyHeight = 0.4f, LegLength = 0.13f, LegThickness = 0.1f,
            NeckLength = 0, HeadSize = 0.32f, SnoutLength = 0.07f, Ears = EarKind.Pointed, EarSize = 0.11f,
            Tail = TailKind.Stub, TailLength = 0.05f, BodyColor = X(0xF7B3BF), HeadColor = X(0xF8B9C4), LegColor = X(0xEFA2B0), AccentColor = X(0xEE93A5),
        }, AnimalStance.Four, k =>
        {
            // A round snout disc with two nostrils, and a curly tail.
            k.Head(DecoShape.Rod, X(0xEC8DA0), new(0, -k.Hs * 0.15f, k.Hs * 0.45f + 0.06f), new(0.13f, 0.04f, 0.11f), Rot(90));
            // The nostrils sit on the disc's front face: the disc is centred 0.06 ahead of the
            // face and is 0.04 thick, so its front lies at 0.06 + 0.02 = 0.08, the offset used
            // here. Moving or thickening the disc means moving these too.
            foreach (var s in new[] { -1f, 1f })
                k.Head(DecoShape.Ball, X(0x9E4A5A), new(s * 0.025f, -k.Hs * 0.15f, k.Hs * 0.45f + 0.08f), new(0.025f, 0.035f, 0.02f));
            // Four balls 0.03 apart (0.12 / 4). The chain sets off backwards and a little to the
            // right, and the 0.6 of upward pull added after each ball turns it further up, which
            // makes the curl. One colour in the array paints them all, as the index wraps round.
            k.TailChain([X(0xF2A0B0)], 4, 0.12f, 0.035f, 0.03f, new(0.4f, 0.6f, -1f), 0.6f);
        }),

        K(1005, "Calf", new AnimalBody
        {
            BodyLength = 0.78f, BodyWidth = 0.4f, BodyHeight = 0.38f, LegLength = 0.34f, LegThickness = 0.1f,
            NeckLength = 0.12f, NeckTilt = 30, HeadSize = 0.28f, SnoutLength = 0.1f, Ears = EarKind.Floppy, EarSize = 0.11f,
            Tail = TailKind.Long, TailLength = 0.34f, BodyColor = X(0xF5F3EE), HeadColor = X(0xF5F3EE), LegColor = X(0xEDEAE4), AccentColor = X(0xF3B8B4),
        }, AnimalStance.Four, k => k.Spots(Black, 8, 0.22f, 1005, 0.75f)
            .Head(DecoShape.Ball, Black, new(k.Hs * 0.25f, k.Hs * 0.15f, k.Hs * 0.3f), new(0.14f, 0.14f, 0.1f))
            .Horns(X(0xEFE6CF), 0.07f, 0.04f, 0.3f, 10, 50)
            .Nose(X(0xE89A98), 0.07f)),

        // ----- land 2: the forest -----
        K(1006, "Sika Deer", new AnimalBody
        {
            BodyLength = 0.8f, BodyWidth = 0.32f, BodyHeight = 0.34f, LegLength = 0.52f, LegThickness = 0.07f,
            NeckLength = 0.3f, NeckTilt = 22, HeadSize = 0.22f, SnoutLength = 0.1f, Ears = EarKind.Pointed, EarSize = 0.11f,
            Tail = TailKind.Stub, TailLength = 0.25f, BodyColor = X(0xB8672F), HeadColor = X(0xB56A35), LegColor = X(0xA35D2C), AccentColor = X(0xF3E7D4),
        }, AnimalStance.Four, k =>
        {
            // The fixed seed keeps the 18 small spots in place from run to run; a change of seed,
            // or of how many numbers Spots draws for a patch, moves them.
            k.Spots(X(0xFAF3E6), 18, 0.06f, 1006, 0.8f, 75).Nose(Dark, 0.05f);
            // Branched antlers.
            foreach (var s in new[] { -1f, 1f })
            {
                // The antler's foot, on top of the head: 0.5 of the head size is half its height,
                // so with a head of 0.22 it stands 0.11 above the centre and 0.048 to the side
                // that s picks.
                var baseAt = new Vector3(s * k.Hs * 0.22f, k.Hs * 0.5f, -k.Hs * 0.05f);
                // A negative X angle tips the rod's +Y end backwards, and the Z angle takes the
                // sign opposite to s so that both beams lean outwards instead of to the same side.
                var main = Rot(-20, 0, -s * 20);
                // The beam's own direction, kept apart from its rotation because both side
                // branches below are attached at distances measured along it.
                var dir = Vector3.Transform(Vector3.UnitY, main);
                // Parts are placed by their middle, so the 0.24 beam is moved half its length,
                // 0.12, along its direction; that puts its lower end exactly on baseAt.
                k.Head(DecoShape.Rod, X(0x7A5A3A), baseAt + dir * 0.12f, new(0.03f, 0.24f, 0.03f), main);
                // The front branch tips 30 degrees forward and 35 outwards, away from the beam
                // that leans back.
                var prong = Rot(30, 0, -s * 35);
                // Leaves the beam 0.1 from its foot. The further 0.06 along the prong is half its
                // 0.12 length, so its lower end touches the beam and does not float beside it.
                k.Head(DecoShape.Rod, X(0x7A5A3A), baseAt + dir * 0.1f + Vector3.Transform(Vector3.UnitY, prong) * 0.06f, new(0.025f, 0.12f, 0.025f), prong);
                // The rear branch lies back further than the beam, 45 degrees against 20, but
                // spreads only 5 degrees.
                var top = Rot(-45, 0, -s * 5);
                // Starts at 0.22, just under the beam's end at 0.24, so the two rods overlap and
                // leave no gap at the joint. The 0.05 is again half the branch's length.
                k.Head(DecoShape.Rod, X(0x7A5A3A), baseAt + dir * 0.22f + Vector3.Transform(Vector3.UnitY, top) * 0.05f, new(0.022f, 0.1f, 0.022f), top);
            }
        }),

        K(1007, "Squirrel", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.34f, BodyWidth = 0.22f, BodyHeight = 0.25f, LegLength = 0.08f, LegThickness = 0.05f,
            NeckLength = 0.06f, NeckTilt = 15, HeadSize = 0.2f, SnoutLength = 0.04f, Ears = EarKind.Pointed, EarSize = 0.08f,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0xC4622C), HeadColor = X(0xC86A33), LegColor = X(0xAF5527), AccentColor = X(0xF5E3CB),
        }, AnimalStance.Four, k =>
        {
            // The big bushy tail curls up over the back.
            k.TailChain([X(0xC4622C), X(0xCF7038)], 5, 0.42f, 0.16f, 0.12f, new(0, 1f, -0.5f), -0.35f);
            // The two cones are tufts for the tips of the rig's pointed ears. They are written out
            // as a left and right pair with opposite X, so a change to one has to be made to the
            // other.
            k.Nose(Dark, 0.03f).Head(DecoShape.Cone, X(0x8A3E1C), new(-k.Hs * 0.3f, k.Hs * 0.62f, -k.Hs * 0.05f), new(0.025f, 0.05f, 0.025f))
                .Head(DecoShape.Cone, X(0x8A3E1C), new(k.Hs * 0.3f, k.Hs * 0.62f, -k.Hs * 0.05f), new(0.025f, 0.05f, 0.025f));
        }),

        K(1008, "Hedgehog", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.4f, BodyWidth = 0.34f, BodyHeight = 0.26f, LegLength = 0.05f, LegThickness = 0.05f,
            NeckLength = 0, HeadSize = 0.17f, SnoutLength = 0.09f, Ears = EarKind.Round, EarSize = 0.05f,
            Tail = TailKind.None, BodyColor = X(0x6B4A33), HeadColor = X(0xDDBE9C), LegColor = X(0x9A7456), AccentColor = X(0xE3C7A6),
        }, AnimalStance.Four, k =>
        {
            // Nose places itself at FaceFront, here 0.45 * 0.17 + 0.09 = 0.167 ahead of the head's
            // centre, so it follows the snout when SnoutLength is changed.
            k.Nose(Dark, 0.035f);
            // Spines all over the back, pointing outwards.
            var rng = new Random(1008);
            // Each turn draws two numbers, first z and then the angle. Adding a draw or swapping
            // the two rearranges the spines, although the seed stays the same.
            for (var i = 0; i < 46; i++)
            {
                // The place along the body in half-lengths, from -0.85 up to just under 0.75. The
                // range is shifted backwards so that the front, where the head sits, stays free of
                // spines.
                var z = (float)rng.NextDouble() * 1.6f - 0.85f;
                // The angle round the body, counted from straight up. At 90 degrees a spine sits
                // on the flank, so 105 lets some reach slightly below the middle while the belly
                // stays bare.
                var a = ((float)rng.NextDouble() * 2 - 1) * 105 * MathUtil.Deg2Rad;
                // How wide the rounded body still is at z, as a share of its full width: 1 in the
                // middle, about 0.53 at z = -0.85. The floor of 0.1 is not reached with the range
                // above; it would matter only if z went beyond about 0.95 either way, where it
                // keeps the ring from shrinking to a point.
                var r = MathF.Sqrt(MathF.Max(0.1f, 1 - z * z));
                // A point on the body's surface: the angle goes round the ring that r has
                // narrowed, and halving W, H and L turns full sizes into distances from the
                // centre.
                var p = new Vector3(MathF.Sin(a) * k.W * 0.5f * r, MathF.Cos(a) * k.H * 0.5f * r, z * k.L * 0.5f);
                // Dividing each coordinate by the square of its size gives the outward direction
                // of an ellipsoid's surface, which a plain line from the centre would miss on a
                // body this flat. The -0.6 then leans the spine backwards: on top at z = 0 the
                // upward part is 0.13 / 0.0676 = 1.92, so the lean there is about 17 degrees.
                var n = Vector3.Normalize(new Vector3(p.X / (k.W * k.W), p.Y / (k.H * k.H), p.Z / (k.L * k.L)) + new Vector3(0, 0, -0.6f));
                // The cone is 0.1 high and its middle lies 0.03 above the skin, so its base is
                // sunk 0.02 and 0.08 stands out; without the sinking, the flat base would show on
                // the curved body. Each third spine is pale, 16 of the 46.
                k.Body(DecoShape.Cone, i % 3 == 0 ? X(0xC9AE8E) : X(0x4E3524), p + n * 0.03f, new(0.045f, 0.1f, 0.045f), Along(n));
            }
        }),

        K(1009, "Red Fox", new AnimalBody
        {
            BodyLength = 0.62f, BodyWidth = 0.26f, BodyHeight = 0.26f, LegLength = 0.24f, LegThickness = 0.07f,
            NeckLength = 0.1f, NeckTilt = 35, HeadSize = 0.22f, SnoutLength = 0.13f, Ears = EarKind.Pointed, EarSize = 0.14f,
            Tail = TailKind.Bushy, TailLength = 0.46f, BodyColor = X(0xE2691E), HeadColor = X(0xE56F24), LegColor = X(0x3A2A22), AccentColor = X(0xF7F2EA),
        }, AnimalStance.Four, k => k.TailTip(White, 0.11f, 0.43f).Chest(White, 0.7f, 0.6f, 0.38f, -0.15f, 0.35f)
            .Nose(Dark, 0.04f).Head(DecoShape.Ball, White, new(0, -k.Hs * 0.3f, k.Hs * 0.25f), new(0.17f, 0.08f, 0.16f))),

        K(1010, "Owl", Bird(0.3f, 0.32f, 0.5f, 0.1f, 0.08f, 0, 0.3f, X(0x8A6240), X(0x9A7050), X(0xE0B040), X(0xE8D5B2)) with { Ears = EarKind.Pointed, EarSize = 0.08f },
            AnimalStance.Two, k => k.Eyes(X(0xF7C531), 0.12f, 0.22f, 0.05f).Beak(X(0x6E6050), 0.06f, 0.05f, -0.15f, 45)
                .Head(DecoShape.Ball, X(0xF0E2C4), new(0, -0.01f, k.Hs * 0.3f), new(k.Hs * 0.85f, k.Hs * 0.6f, k.Hs * 0.45f))
                .Wings(X(0x6E4B2E), 0.8f, 0.75f, 0.05f, 5).Spots(X(0x5E4028), 10, 0.05f, 1010, 0.6f, 50)),

        // ----- land 3: the pond -----
        K(1011, "Frog", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.4f, BodyWidth = 0.38f, BodyHeight = 0.22f, LegLength = 0.07f, LegThickness = 0.09f,
            NeckLength = 0, HeadSize = 0.32f, SnoutLength = 0, Ears = EarKind.None, Tail = TailKind.None,
            BodyColor = X(0x5DBB3E), HeadColor = X(0x63C244), LegColor = X(0x4FA234), AccentColor = X(0xD4EC9E),
        }, AnimalStance.Four, k =>
        {
            // Eyes on top of the head, folded back legs, a wide mouth line.
            foreach (var s in new[] { -1f, 1f })
            {
                // A bump in the head's own colour, so it reads as part of the skull. It sits at
                // 0.38 of the head size, near the top, where the two balls below are stacked onto
                // it.
                k.Head(DecoShape.Ball, X(0x63C244), new(s * k.Hs * 0.26f, k.Hs * 0.38f, k.Hs * 0.12f), new(0.12f, 0.12f, 0.12f));
                // Each layer moves further forward, up and outwards than the one under it; this
                // one has to clear the bump or no white would show.
                k.Head(DecoShape.Ball, White, new(s * k.Hs * 0.28f, k.Hs * 0.44f, k.Hs * 0.2f), new(0.08f, 0.08f, 0.06f));
                // The margin is thin: with a head of 0.32 the pupil's front is at 0.08 + 0.015 =
                // 0.095 and the white's at 0.064 + 0.03 = 0.094. A flatter pupil or a deeper white
                // would hide its middle.
                k.Head(DecoShape.Ball, Black, new(s * k.Hs * 0.29f, k.Hs * 0.46f, k.Hs * 0.25f), new(0.04f, 0.05f, 0.03f));
                // The folded thigh belongs to the Body part, not to a leg, and sits at 0.48 of the
                // width, almost on the flank, so about half of its thickness stands out.
                k.Body(DecoShape.Ball, X(0x4FA234), new(s * k.W * 0.48f, -k.H * 0.15f, -k.L * 0.2f), new(0.13f, 0.12f, 0.26f));
            }
        }),

        K(1012, "Mallard", Bird(0.46f, 0.3f, 0.28f, 0.08f, 0.13f, 12, 0.2f, X(0xB9B1A7), X(0x1E7A3B), X(0xF08A24), X(0xD9D2C8)), AnimalStance.Two,
            k => k.NeckSleeve(X(0x1E7A3B), 1.04f, 0.35f, 1f).NeckSleeve(White, 1.12f, 0.28f, 0.36f)
                .Beak(X(0xF2C12E), 0.12f, 0.08f, -0.1f, 8, 0.4f)
                .Chest(X(0x7A4A2E), 0.85f, 0.7f, 0.36f, 0.1f, 0.35f).Wings(X(0x8C8276), 0.8f, 0.55f, 0.15f, 12, X(0x3B5BB5))
                .Tail(DecoShape.Ball, Black, new(0, 0.05f, -0.02f), new(0.06f, 0.08f, 0.06f))
                .Legs(DecoShape.Box, X(0xF08A24), new(0, k.Foot + 0.008f, 0.03f), new(0.06f, 0.016f, 0.07f))),

        K(1013, "Otter", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.72f, BodyWidth = 0.26f, BodyHeight = 0.24f, LegLength = 0.1f, LegThickness = 0.07f,
            NeckLength = 0.07f, NeckTilt = 35, HeadSize = 0.2f, SnoutLength = 0.05f, Ears = EarKind.Round, EarSize = 0.05f,
            Tail = TailKind.Bushy, TailLength = 0.4f, BodyColor = X(0x7A5232), HeadColor = X(0x7E5636), LegColor = X(0x5E3E26), AccentColor = X(0xDCC3A2),
        }, AnimalStance.Four, k => k.Head(DecoShape.Ball, X(0xDCC3A2), new(0, -k.Hs * 0.15f, k.Hs * 0.28f), new(0.15f, 0.1f, 0.12f))
            .Nose(Dark, 0.04f).Chest(X(0xC9AC87), 0.75f, 0.6f, 0.3f, -0.2f, 0.35f)),

        K(1014, "Kitten", new AnimalBody
        {
            BodyLength = 0.5f, BodyWidth = 0.24f, BodyHeight = 0.24f, LegLength = 0.18f, LegThickness = 0.07f,
            NeckLength = 0.06f, NeckTilt = 30, HeadSize = 0.25f, SnoutLength = 0.04f, Ears = EarKind.Pointed, EarSize = 0.1f,
            Tail = TailKind.Long, TailLength = 0.36f, BodyColor = X(0xF6F1E8), HeadColor = X(0xF6F1E8), LegColor = X(0xF1EBE0), AccentColor = X(0xFBF7F0),
        }, AnimalStance.Four, k =>
        {
            // A calico coat: orange and black patches.
            k.Spots(X(0xE8913A), 5, 0.15f, 1014, 0.7f).Spots(X(0x2D2A2A), 3, 0.12f, 2014, 0.7f);
            // Spots covers only the body, so the head's patches are placed by hand: orange on the
            // left, black on the right. They lie behind the face, which keeps them clear of the
            // eyes and nose.
            k.Head(DecoShape.Ball, X(0xE8913A), new(-k.Hs * 0.22f, k.Hs * 0.25f, k.Hs * 0.05f), new(0.16f, 0.14f, 0.2f))
                .Head(DecoShape.Ball, X(0x2D2A2A), new(k.Hs * 0.25f, k.Hs * 0.3f, -k.Hs * 0.05f), new(0.12f, 0.12f, 0.14f))
                .Eyes(X(0x8DC63F), 0.05f, 0.24f, 0.12f).Nose(X(0xEF8FA0), 0.03f);
        }),

        K(1015, "Swan", Bird(0.62f, 0.38f, 0.32f, 0.07f, 0.46f, 4, 0.14f, X(0xFAFAF7), X(0xFAFAF7), X(0x2B2B2B), X(0xF1F1EC)), AnimalStance.Two,
            k => k.Beak(X(0xF07A1E), 0.11f, 0.06f, -0.05f, 25, 0.6f).Head(DecoShape.Ball, Black, new(0, -k.Hs * 0.05f, k.Hs * 0.42f), new(0.05f, 0.05f, 0.04f))
                .Wings(X(0xF2F2EE), 0.9f, 0.6f, 0.15f, 8)
                .Tail(DecoShape.Cone, X(0xF2F2EE), new(0, 0.06f, -0.04f), new(0.14f, 0.14f, 0.06f), Rot(-60))),

        // ----- land 4: the ranch -----
        K(1016, "Pony", new AnimalBody
        {
            BodyLength = 0.82f, BodyWidth = 0.34f, BodyHeight = 0.36f, LegLength = 0.44f, LegThickness = 0.1f,
            NeckLength = 0.32f, NeckTilt = 30, HeadSize = 0.26f, SnoutLength = 0.17f, Ears = EarKind.Pointed, EarSize = 0.09f,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0xA8653A), HeadColor = X(0xAC6A3E), LegColor = X(0x9A5C35), AccentColor = X(0xC79B7A),
        }, AnimalStance.Four, k => k.Mane(X(0x4A2E1F), 0.06f).Head(DecoShape.Box, X(0x4A2E1F), new(0, k.Hs * 0.5f, k.Hs * 0.2f), new(0.06f, 0.06f, 0.12f))
            .TailChain([X(0x4A2E1F)], 3, 0.4f, 0.12f, 0.1f, new(0, -1f, -0.45f), 0)
            .Head(DecoShape.Box, White, new(0, k.Hs * 0.05f, k.Hs * 0.46f), new(0.05f, 0.16f, 0.02f))
            .Socks(X(0x3A2A22), 0.06f)),

        K(1017, "Goat", new AnimalBody
        {
            BodyLength = 0.7f, BodyWidth = 0.32f, BodyHeight = 0.34f, LegLength = 0.36f, LegThickness = 0.08f,
            NeckLength = 0.18f, NeckTilt = 28, HeadSize = 0.22f, SnoutLength = 0.12f, Ears = EarKind.Pointed, EarSize = 0.08f,
            Tail = TailKind.Stub, TailLength = 0.22f, BodyColor = X(0xD8CBB6), HeadColor = X(0xEFEAE2), LegColor = X(0x8C7B6A), AccentColor = X(0xEFEAE2),
        }, AnimalStance.Four, k => k.Horns(X(0x6D6459), 0.17f, 0.045f, 0.2f, 45, 12)
            .Head(DecoShape.Cone, X(0xEFEAE2), new(0, -k.Hs * 0.55f, k.Hs * 0.45f + 0.06f), new(0.06f, 0.12f, 0.05f), Rot(180))
            .Body(DecoShape.Box, X(0x8C7B6A), new(0, k.H * 0.5f, 0), new(0.06f, 0.02f, k.L * 0.9f)).Nose(Dark, 0.04f)),

        K(1018, "Hamster", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.3f, BodyWidth = 0.27f, BodyHeight = 0.25f, LegLength = 0.035f, LegThickness = 0.05f,
            NeckLength = 0, HeadSize = 0.22f, SnoutLength = 0.02f, Ears = EarKind.Round, EarSize = 0.06f,
            Tail = TailKind.None, BodyColor = X(0xE4A553), HeadColor = X(0xE8AE5E), LegColor = X(0xF3D9B8), AccentColor = X(0xFBF3E6),
        }, AnimalStance.Four, k =>
        {
            // Cheek pouches: with a head of 0.22 their middle is 0.066 to the side and half their
            // width is 0.055, so they reach 0.121 and bulge just past the head's half-width of
            // 0.11.
            foreach (var s in new[] { -1f, 1f })
                k.Head(DecoShape.Ball, X(0xFBF3E6), new(s * k.Hs * 0.3f, -k.Hs * 0.2f, k.Hs * 0.2f), new(0.11f, 0.09f, 0.1f));
            // The negative up value drops the pale patch below the body's middle, so it covers the
            // belly as well as the chest.
            k.Nose(X(0xE8788E), 0.03f).Chest(X(0xFBF3E6), 0.7f, 0.7f, 0.3f, -0.2f, 0.45f);
        }),

        K(1019, "Parrot", Bird(0.3f, 0.22f, 0.32f, 0.06f, 0.05f, 0, 0.19f, X(0xE2342B), X(0xE63B30), X(0x7A7A7A), X(0xE5473C)), AnimalStance.Two,
            k =>
            {
                // The beak drops 50 degrees below the horizontal, which gives the hooked look. The
                // last argument of Wings adds a second, darker ball at the rear of each wing. The
                // yellow shoulder patches are centred on the body's side, at half of W, so half of
                // their thickness stands out.
                k.Beak(X(0xF1E9D8), 0.08f, 0.07f, -0.05f, 50, 0.8f).Head(DecoShape.Ball, White, new(0, k.Hs * 0.1f, k.Hs * 0.35f), new(0.1f, 0.07f, 0.06f))
                    .Eyes(White, 0.04f, 0.3f, 0.15f).Wings(X(0x2F6FD6), 0.85f, 0.65f, 0.05f, 20, X(0x1F4AA8))
                    .Body(DecoShape.Ball, X(0xF2C230), new(-k.W * 0.5f, k.H * 0.2f, k.L * 0.1f), new(0.05f, 0.1f, 0.12f))
                    .Body(DecoShape.Ball, X(0xF2C230), new(k.W * 0.5f, k.H * 0.2f, k.L * 0.1f), new(0.05f, 0.1f, 0.12f));
                // Two long boxes that hang down and backwards: the 40 degree turn brings their
                // upper ends close to the tail's root, and the opposite 6 degree turns spread the
                // lower ends. The red one is longer and set 0.01 lower and further back, so the
                // two do not share one surface.
                k.Tail(DecoShape.Box, X(0x2F6FD6), new(-0.02f, -0.06f, -0.1f), new(0.05f, 0.28f, 0.015f), Rot(40, 0, -6))
                    .Tail(DecoShape.Box, X(0xE2342B), new(0.02f, -0.07f, -0.11f), new(0.05f, 0.3f, 0.015f), Rot(40, 0, 6));
            }),

        K(1020, "Raccoon", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.52f, BodyWidth = 0.32f, BodyHeight = 0.3f, LegLength = 0.16f, LegThickness = 0.08f,
            NeckLength = 0.05f, NeckTilt = 30, HeadSize = 0.25f, SnoutLength = 0.08f, Ears = EarKind.Pointed, EarSize = 0.08f,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0x8C8A86), HeadColor = X(0x9C9A95), LegColor = X(0x3B3A38), AccentColor = X(0xF2F0EA),
        }, AnimalStance.Four, k => k.Head(DecoShape.Ball, White, new(0, -k.Hs * 0.1f, k.Hs * 0.3f), new(0.2f, 0.12f, 0.14f))
            .Head(DecoShape.Box, X(0x2A2928), new(0, k.Hs * 0.14f, k.Hs * 0.44f), new(k.Hs * 0.95f, 0.06f, 0.04f))
            .EyePatches(X(0x2A2928), 0.09f, 0.3f, 0.12f).Eyes(X(0x2A2928), 0.04f, 0.33f, 0.15f, White).Nose(Dark, 0.035f)
            .TailChain([X(0x9C9A95), X(0x2E2D2C)], 6, 0.4f, 0.11f, 0.09f, new(0, -0.5f, -1f), 0.08f)),

        // ----- land 5: the pet garden -----
        K(1021, "Alpaca", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.62f, BodyWidth = 0.4f, BodyHeight = 0.42f, LegLength = 0.4f, LegThickness = 0.11f,
            NeckLength = 0.46f, NeckTilt = 8, HeadSize = 0.22f, SnoutLength = 0.08f, Ears = EarKind.Pointed, EarSize = 0.12f,
            Tail = TailKind.Stub, TailLength = 0.3f, BodyColor = X(0xF2E2C6), HeadColor = X(0xF5E8D2), LegColor = X(0xEAD8BA), AccentColor = X(0xE6D2B2),
        }, AnimalStance.Four, k => k.NeckSleeve(X(0xF2E2C6), 1.35f).Spots(X(0xF7EBD6), 12, 0.2f, 1021, 0.8f, 110)
            .Head(DecoShape.Ball, X(0xF7EBD6), new(0, k.Hs * 0.45f, -k.Hs * 0.05f), new(0.18f, 0.12f, 0.18f)).Nose(X(0x6A5040), 0.04f)
            .Legs(DecoShape.Ball, X(0xF2E2C6), new(0, -0.04f, 0), new(0.16f, 0.2f, 0.16f))),

        K(1022, "Corgi", new AnimalBody
        {
            BodyLength = 0.62f, BodyWidth = 0.3f, BodyHeight = 0.27f, LegLength = 0.09f, LegThickness = 0.09f,
            NeckLength = 0.1f, NeckTilt = 35, HeadSize = 0.25f, SnoutLength = 0.1f, Ears = EarKind.Pointed, EarSize = 0.15f,
            Tail = TailKind.Stub, TailLength = 0.2f, BodyColor = X(0xE38A3D), HeadColor = X(0xE5903F), LegColor = X(0xF7EFE4), AccentColor = X(0xF7F1E8),
        }, AnimalStance.Four, k => k.Chest(White, 0.75f, 0.7f, 0.4f, -0.1f, 0.3f).Head(DecoShape.Box, White, new(0, k.Hs * 0.1f, k.Hs * 0.46f), new(0.05f, 0.2f, 0.02f))
            .Nose(Dark, 0.045f)),

        K(1023, "Guinea Pig", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.4f, BodyWidth = 0.27f, BodyHeight = 0.23f, LegLength = 0.04f, LegThickness = 0.06f,
            NeckLength = 0, HeadSize = 0.21f, SnoutLength = 0.03f, Ears = EarKind.Round, EarSize = 0.06f,
            Tail = TailKind.None, BodyColor = X(0xF4EFE6), HeadColor = X(0xB8733A), LegColor = X(0xE9C9B0), AccentColor = X(0xF4EFE6),
        }, AnimalStance.Four, k => k.Spots(X(0xB8733A), 4, 0.14f, 1023, 0.6f).Spots(X(0x3A2C24), 2, 0.12f, 3023, 0.5f)
            .Head(DecoShape.Box, White, new(0, k.Hs * 0.15f, k.Hs * 0.45f), new(0.04f, 0.12f, 0.02f)).Nose(X(0xD98A8A), 0.03f)),

        K(1024, "Shiba Inu", new AnimalBody
        {
            BodyLength = 0.56f, BodyWidth = 0.27f, BodyHeight = 0.27f, LegLength = 0.23f, LegThickness = 0.08f,
            NeckLength = 0.1f, NeckTilt = 35, HeadSize = 0.25f, SnoutLength = 0.09f, Ears = EarKind.Pointed, EarSize = 0.1f,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0xD98A40), HeadColor = X(0xDB8F45), LegColor = X(0xF1DEC2), AccentColor = X(0xF7EBD8),
        }, AnimalStance.Four, k =>
        {
            // The curled tail rides on the back.
            k.TailChain([X(0xD98A40), X(0xF1DEC2)], 5, 0.26f, 0.09f, 0.08f, new(0, 1f, -0.2f), -0.6f);
            // The chest patch is centred 0.4 * 0.56 = 0.224 ahead and is 0.168 deep, so it ends at
            // 0.308, a little beyond the body's front at 0.28. With a smaller forward or depth
            // value it would vanish inside the body.
            k.Chest(X(0xF7EBD8), 0.7f, 0.6f, 0.4f, -0.15f, 0.3f).Nose(Dark, 0.04f)
                .Head(DecoShape.Ball, X(0xF7EBD8), new(0, -k.Hs * 0.2f, k.Hs * 0.3f), new(0.2f, 0.1f, 0.16f));
        }),

        K(1025, "Persian Cat", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.52f, BodyWidth = 0.36f, BodyHeight = 0.34f, LegLength = 0.12f, LegThickness = 0.09f,
            NeckLength = 0.04f, NeckTilt = 20, HeadSize = 0.29f, SnoutLength = 0.015f, Ears = EarKind.Pointed, EarSize = 0.06f,
            Tail = TailKind.Bushy, TailLength = 0.34f, BodyColor = X(0xB9BEC8), HeadColor = X(0xBFC4CD), LegColor = X(0xB0B5BF), AccentColor = X(0xD5D9E0),
        }, AnimalStance.Four, k => k.Head(DecoShape.Ball, X(0xD5D9E0), new(0, -k.Hs * 0.25f, -k.Hs * 0.05f), new(0.36f, 0.2f, 0.3f))
            .Eyes(X(0xE88A2E), 0.07f, 0.24f, 0.08f).Nose(X(0x8A6F78), 0.03f).Spots(X(0xC6CAD3), 8, 0.16f, 1025, 0.8f, 110)),

        // ----- land 6: the riverside -----
        K(1026, "Golden Retriever", new AnimalBody
        {
            BodyLength = 0.78f, BodyWidth = 0.33f, BodyHeight = 0.33f, LegLength = 0.3f, LegThickness = 0.1f,
            NeckLength = 0.15f, NeckTilt = 35, HeadSize = 0.27f, SnoutLength = 0.14f, Ears = EarKind.Floppy, EarSize = 0.15f,
            Tail = TailKind.Bushy, TailLength = 0.42f, BodyColor = X(0xDDA552), HeadColor = X(0xE0AB5B), LegColor = X(0xD49B4A), AccentColor = X(0xEDCB93),
        }, AnimalStance.Four, k => k.Nose(Dark, 0.05f).Head(DecoShape.Box, X(0xC98A3C), new(0, -k.Hs * 0.4f, k.Hs * 0.55f), new(0.1f, 0.03f, 0.08f))
            .Chest(X(0xEDCB93), 0.75f, 0.6f, 0.38f, -0.1f, 0.3f)),

        K(1027, "Ragdoll Cat", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.56f, BodyWidth = 0.33f, BodyHeight = 0.31f, LegLength = 0.14f, LegThickness = 0.09f,
            NeckLength = 0.05f, NeckTilt = 25, HeadSize = 0.27f, SnoutLength = 0.03f, Ears = EarKind.Pointed, EarSize = 0.09f,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0xF2E9DB), HeadColor = X(0x8A6A55), LegColor = X(0xF2E9DB), AccentColor = X(0xF7F1E6),
        }, AnimalStance.Four, k => k.Head(DecoShape.Ball, X(0xF7F1E6), new(0, -k.Hs * 0.2f, k.Hs * 0.25f), new(0.2f, 0.13f, 0.14f))
            .Eyes(X(0x4F9BE8), 0.06f, 0.25f, 0.12f).Nose(X(0xE48E98), 0.03f)
            .TailChain([X(0x7A5A45)], 4, 0.4f, 0.11f, 0.09f, new(0, -0.3f, -1f), 0.12f)
            .Socks(White, 0.05f)),

        K(1028, "Crocodile", new AnimalBody
        {
            BodyLength = 1.1f, BodyWidth = 0.38f, BodyHeight = 0.2f, LegLength = 0.09f, LegThickness = 0.09f,
            NeckLength = 0, NeckTilt = 0, HeadSize = 0.22f, SnoutLength = 0.3f, Ears = EarKind.None, Tail = TailKind.None,
            BodyColor = X(0x4F7D3A), HeadColor = X(0x527F3C), LegColor = X(0x466F33), AccentColor = X(0xB7C96E),
        }, AnimalStance.Four, k =>
        {
            // A broad jaw laid over the rig's snout. Its middle is at 0.099 + 0.16 = 0.259 and it
            // is 0.34 long, so it runs from inside the head to 0.429, past the snout's tip at
            // 0.399. The teeth below are placed to fit this box.
            k.Head(DecoShape.Box, X(0x527F3C), new(0, -k.Hs * 0.2f, k.Hs * 0.45f + 0.16f), new(0.18f, 0.09f, 0.34f));
            foreach (var s in new[] { -1f, 1f })
            {
                // A bump in the head's colour that lifts the eye above the flat skull; the yellow
                // ball that follows is shifted further up, out and forward so that it shows on the
                // bump.
                k.Head(DecoShape.Ball, X(0x527F3C), new(s * k.Hs * 0.28f, k.Hs * 0.45f, k.Hs * 0.1f), new(0.08f, 0.07f, 0.08f));
                k.Head(DecoShape.Ball, X(0xE8D24A), new(s * k.Hs * 0.3f, k.Hs * 0.5f, k.Hs * 0.16f), new(0.04f, 0.04f, 0.03f));
                // Four teeth a side, 0.07 apart from 0.149 to 0.359, all within the jaw's length.
                // The half turn points the cones downwards, and their middle is just inside the
                // jaw, whose underside is at -0.089, so only about 0.01 of each tip pokes out.
                for (var i = 0; i < 4; i++)
                    k.Head(DecoShape.Cone, White, new(s * 0.085f, -k.Hs * 0.38f, k.Hs * 0.45f + 0.05f + i * 0.07f), new(0.02f, 0.03f, 0.02f), Rot(180));
            }
            // A long tapering tail with ridges down the back.
            k.Body(DecoShape.Cone, X(0x4F7D3A), new(0, -0.02f, -k.L * 0.5f - 0.3f), new(0.26f, 0.65f, 0.14f), Rot(-90));
            // Nine ridges in one row from the shoulders onto the tail, 0.14 apart: z goes from
            // 0.44 to -0.68, while the body ends at -0.55. From the seventh on, each sits 0.02
            // lower than the last (0.02, 0.04, 0.06) to follow the tail, which is lower than the
            // back.
            for (var i = 0; i < 9; i++)
                k.Body(DecoShape.Cone, X(0x3E6A2E), new(0, k.H * 0.5f + 0.015f - (i > 5 ? (i - 5) * 0.02f : 0), k.L * 0.4f - i * 0.14f), new(0.05f, 0.05f, 0.05f));
        }),

        K(1029, "Flamingo", Bird(0.4f, 0.26f, 0.28f, 0.7f, 0.45f, 5, 0.13f, X(0xF59AB0), X(0xF7A5B8), X(0xE9849C), X(0xF8B6C6)), AnimalStance.Two,
            k => k.Beak(X(0xF4ECE4), 0.1f, 0.05f, -0.05f, 55, 0.8f)
                .Head(DecoShape.Cone, Black, new Vector3(0, -k.Hs * 0.05f, k.Hs * 0.45f) + Vector3.Transform(Vector3.UnitZ, Rot(55)) * 0.085f, new(0.035f, 0.04f, 0.03f), Rot(90 + 55))
                .Wings(X(0xEE7F9B), 0.8f, 0.6f, 0.2f, 15, Black)
                .Legs(DecoShape.Ball, X(0xE9849C), new(0, k.Foot * 0.5f, 0), new(0.06f, 0.06f, 0.06f), front: false)),

        K(1030, "Capybara", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.78f, BodyWidth = 0.46f, BodyHeight = 0.42f, LegLength = 0.14f, LegThickness = 0.11f,
            NeckLength = 0.06f, NeckTilt = 35, HeadSize = 0.3f, SnoutLength = 0.14f, Ears = EarKind.Round, EarSize = 0.06f,
            Tail = TailKind.None, BodyColor = X(0xA8794F), HeadColor = X(0xAA7C53), LegColor = X(0x8E6440), AccentColor = X(0x9C7048),
        }, AnimalStance.Four, k => k.Head(DecoShape.Box, X(0xAA7C53), new(0, -k.Hs * 0.05f, k.Hs * 0.35f), new(k.Hs * 0.85f, k.Hs * 0.75f, k.Hs * 0.55f))
            .Nose(X(0x5A3E2A), 0.08f).Eyes(X(0x2A1E16), 0.05f, 0.36f, 0.25f)),

        // ----- land 7: the savannah -----
        K(1031, "Zebra", new AnimalBody
        {
            BodyLength = 0.84f, BodyWidth = 0.33f, BodyHeight = 0.36f, LegLength = 0.44f, LegThickness = 0.09f,
            NeckLength = 0.3f, NeckTilt = 30, HeadSize = 0.24f, SnoutLength = 0.15f, Ears = EarKind.Pointed, EarSize = 0.1f,
            Tail = TailKind.Long, TailLength = 0.36f, BodyColor = X(0xF4F4F2), HeadColor = X(0xF4F4F2), LegColor = X(0xF0F0EE), AccentColor = X(0x2A2A2A),
        }, AnimalStance.Four, k =>
        {
            // Seven bands from 0.85 to -0.85 half-lengths lie about 0.12 apart, each 0.045 thick.
            // Stripes marks only the body, so the neck, legs and head get their bands from the
            // code below.
            k.Stripes(Black, 7, 0.045f, 0.85f, -0.85f).Mane(Black, 0.05f);
            for (var i = 0; i < 4; i++)
            {
                // The share of the neck's length at which a ring sits: 0.2, 0.42, 0.64 and 0.86,
                // so both ends of the neck stay free.
                var t = 0.2f + i * 0.22f;
                // Calls Add directly because Head would count from the head's centre, while these
                // rings are measured from the foot of the neck. At 0.64 of the head size they are
                // slightly wider than the 0.6 that NeckSleeve takes for the neck, so they show on
                // it. The turn is 20 degrees short of the neck's tilt, which makes them slant.
                k.Add(RigPart.Head, DecoShape.Rod, Black, k.NeckDir * (k.B.NeckLength * t), new(k.Hs * 0.64f, 0.035f, k.Hs * 0.64f), Rot(k.B.NeckTilt - 20));
            }
            // Rings at 0.08, 0.19 and 0.30 below the hip on all four legs, so the lowest part of
            // the 0.44 leg stays plain. They are 0.1 wide against a leg of 0.09; a thicker leg
            // would swallow them.
            for (var i = 0; i < 3; i++)
                k.Legs(DecoShape.Rod, Black, new(0, -0.08f - i * 0.11f, 0), new(0.1f, 0.03f, 0.1f));
            k.Head(DecoShape.Box, Black, new(0, k.Hs * 0.25f, k.Hs * 0.2f), new(k.Hs * 0.95f, 0.03f, k.Hs * 0.5f));
        }),

        K(1032, "Meerkat", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.22f, BodyWidth = 0.2f, BodyHeight = 0.44f, LegLength = 0.07f, LegThickness = 0.06f,
            NeckLength = 0.1f, NeckTilt = 0, HeadSize = 0.17f, SnoutLength = 0.06f, Ears = EarKind.Round, EarSize = 0.04f,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0xC9A46D), HeadColor = X(0xD0AE7C), LegColor = X(0xB28D58), AccentColor = X(0xEEDCBF),
        }, AnimalStance.Two, k =>
        {
            // The tail's colours are picked by index modulo three, and the brown is listed twice,
            // so its five balls come out brown, brown, dark, brown, brown. The chain starts off
            // steeply downwards because this animal stands upright.
            k.EyePatches(X(0x3A2E24), 0.07f, 0.3f, 0.12f).Nose(Dark, 0.03f)
                .TailChain([X(0xB28D58), X(0xB28D58), X(0x3A2E24)], 5, 0.3f, 0.05f, 0.035f, new(0, -1f, -0.5f), 0.05f).Chest(X(0xEEDCBF), 0.7f, 0.8f, 0.3f, -0.05f, 0.5f);
            // Little arms held in front of the chest.
            foreach (var s in new[] { -1f, 1f })
                k.Body(DecoShape.Rod, X(0xB28D58), new(s * k.W * 0.25f, k.H * 0.1f, k.L * 0.45f), new(0.04f, 0.14f, 0.04f), Rot(20));
        }),

        K(1033, "Giraffe", new AnimalBody
        {
            BodyLength = 0.82f, BodyWidth = 0.35f, BodyHeight = 0.42f, LegLength = 0.86f, LegThickness = 0.09f,
            NeckLength = 0.92f, NeckTilt = 18, HeadSize = 0.22f, SnoutLength = 0.12f, Ears = EarKind.Pointed, EarSize = 0.08f,
            Tail = TailKind.Long, TailLength = 0.42f, BodyColor = X(0xEBB44A), HeadColor = X(0xEDBA55), LegColor = X(0xE8C070), AccentColor = X(0xF2DCAB),
        }, AnimalStance.Four, k =>
        {
            // NeckSpots needs a seed of its own and spaces its patches evenly up the neck with a
            // little jitter, so the long neck is covered without bare stretches. The mane stops at
            // 1, the top of the neck, instead of the default 1.05.
            k.Spots(X(0x9B5A25), 18, 0.15f, 1033, 0.85f).NeckSpots(X(0x9B5A25), 12, 0.09f, 2033).Mane(X(0x9B5A25), 0.035f, 0.05f, 1f, 0.3f);
            foreach (var s in new[] { -1f, 1f })
            {
                // A short horn 0.12 long, centred 0.132 above the head's centre. Its foot is at
                // 0.072, below the head's top at 0.11, so it grows out of the skull.
                k.Head(DecoShape.Rod, X(0xD9A24A), new(s * k.Hs * 0.18f, k.Hs * 0.6f, -k.Hs * 0.05f), new(0.035f, 0.12f, 0.035f));
                // The knob's middle is 0.07 above the horn's and the horn ends at 0.06, so the
                // ball closes over the tip.
                k.Head(DecoShape.Ball, X(0x5A3A20), new(s * k.Hs * 0.18f, k.Hs * 0.6f + 0.07f, -k.Hs * 0.05f), new(0.05f, 0.05f, 0.05f));
            }
            k.Nose(X(0x6A4528), 0.05f);
        }),

        K(1034, "Elephant", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 1.35f, BodyWidth = 0.92f, BodyHeight = 0.92f, LegLength = 0.56f, LegThickness = 0.3f,
            NeckLength = 0, NeckTilt = 0, HeadSize = 0.65f, SnoutLength = 0, Ears = EarKind.None,
            Tail = TailKind.Long, TailLength = 0.4f, BodyColor = X(0x9DA3AA), HeadColor = X(0xA2A8AF), LegColor = X(0x949AA1), AccentColor = X(0xB0B5BB),
        }, AnimalStance.Four, k =>
        {
            // Big ears on the sides, a hanging trunk and two tusks.
            foreach (var s in new[] { -1f, 1f })
            {
                // The ears are built here, as the row sets the rig's to None. Each is a ball
                // flattened to 0.1 across; the turn about Y carries the sign of s, so the front
                // edge swings outwards on both sides.
                k.Head(DecoShape.Ball, X(0x949AA1), new(s * k.Hs * 0.52f, k.Hs * 0.05f, -k.Hs * 0.05f), new(0.1f, 0.62f, 0.55f), Rot(0, s * 25, 0));
                k.Head(DecoShape.Ball, X(0xD9A8AE), new(s * k.Hs * 0.52f + s * 0.025f, k.Hs * 0.05f, k.Hs * 0.03f), new(0.075f, 0.45f, 0.35f), Rot(0, s * 25, 0));
                // Turning the cone by 120 degrees about X brings its tip forward and 30 degrees
                // below the horizontal.
                k.Head(DecoShape.Cone, X(0xF5F0E2), new(s * k.Hs * 0.2f, -k.Hs * 0.32f, k.Hs * 0.48f), new(0.075f, 0.25f, 0.075f), Rot(120));
            }
            // The root of the trunk, at 0.42 of the head size and so inside the face, whose front
            // is at 0.5; that hides the first link's rear end. From here on it moves along the
            // trunk as links are added.
            var at = new Vector3(0, -k.Hs * 0.05f, k.Hs * 0.42f);
            // The links' widths from root to tip. The array also sets how many links there are, so
            // adding a value makes the trunk longer.
            var sizes = new[] { 0.21f, 0.18f, 0.15f, 0.13f, 0.11f };
            // The first link points almost straight ahead, about 17 degrees below the horizontal.
            var dir = Vector3.Normalize(new Vector3(0, -0.3f, 1f));
            for (var i = 0; i < sizes.Length; i++)
            {
                // A link is 0.16 long and centred 0.06 ahead of the joint, so it covers from 0.02
                // behind the joint to 0.14 in front. The next joint comes at 0.125, and the
                // overlap hides the bend between two links.
                k.Head(DecoShape.Rod, X(0xA2A8AF), at + dir * 0.06f, new(sizes[i], 0.16f, sizes[i]), Along(dir));
                // Must come before the direction changes: the joint lies at the end of the link
                // just placed, not on the line of the next one.
                at += dir * 0.125f;
                // Adding the same downward pull and normalising bends the trunk quickly at first
                // and then less and less: the links point about 17, 44, 64, 77 and 85 degrees
                // below the horizontal. Without normalising, the steps would grow with each link.
                dir = Vector3.Normalize(dir + new Vector3(0, -0.55f, -0.1f));
            }
            k.Eyes(Dark, 0.06f, 0.3f, 0.1f);
        }),

        K(1035, "Lion", new AnimalBody
        {
            BodyLength = 0.88f, BodyWidth = 0.38f, BodyHeight = 0.4f, LegLength = 0.36f, LegThickness = 0.13f,
            NeckLength = 0.12f, NeckTilt = 25, HeadSize = 0.32f, SnoutLength = 0.12f, Ears = EarKind.Round, EarSize = 0.09f,
            Tail = TailKind.Long, TailLength = 0.48f, BodyColor = X(0xDDA85C), HeadColor = X(0xE2B066), LegColor = X(0xD49E52), AccentColor = X(0xF0D8AC),
        }, AnimalStance.Four, k => k.Head(DecoShape.Ball, X(0xA4562A), new(0, 0, -k.Hs * 0.12f), new(k.Hs * 1.65f, k.Hs * 1.6f, k.Hs * 0.9f))
            .Head(DecoShape.Ball, X(0xA4562A), new(0, -k.Hs * 0.35f, -k.Hs * 0.3f), new(k.Hs * 1.2f, k.Hs * 1.2f, k.Hs * 1.0f))
            .Nose(X(0x5A3424), 0.06f).Tail(DecoShape.Ball, X(0x8A4522), TailDir * 0.48f, new(0.09f, 0.12f, 0.09f), Along(TailDir))),

        // ----- land 8: the snowfield -----
        K(1036, "Penguin", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.36f, BodyWidth = 0.38f, BodyHeight = 0.58f, LegLength = 0.11f, LegThickness = 0.06f,
            NeckLength = 0.12f, NeckTilt = 0, HeadSize = 0.26f, SnoutLength = 0, Ears = EarKind.None, Tail = TailKind.Stub, TailLength = 0.15f,
            BodyColor = X(0x26282F), HeadColor = X(0x26282F), LegColor = X(0xF08A24), AccentColor = X(0xF7F6F2),
        }, AnimalStance.Two, k =>
        {
            // The white front is a ball pushed forward until it just breaks the surface: its
            // middle is at 0.061 and half its depth is 0.135, so it reaches 0.196 against the
            // body's 0.18. The back therefore stays black.
            k.Chest(X(0xF7F6F2), 0.8f, 0.88f, 0.17f, -0.04f, 0.75f)
                .Head(DecoShape.Ball, X(0xF7F6F2), new(0, -k.Hs * 0.08f, k.Hs * 0.2f), new(k.Hs * 0.75f, k.Hs * 0.6f, k.Hs * 0.65f))
                .Beak(X(0xF08A24), 0.09f, 0.06f, -0.05f, 12, 0.6f).Eyes(Dark, 0.045f, 0.22f, 0.12f);
            foreach (var s in new[] { -1f, 1f })
            {
                k.Head(DecoShape.Ball, X(0xF6C13A), new(s * k.Hs * 0.4f, -k.Hs * 0.25f, 0), new(0.05f, 0.12f, 0.08f));
                // A flipper centred on the body's side. The turn has the sign of s, which moves
                // the lower end away from the body on both sides.
                k.Body(DecoShape.Ball, X(0x26282F), new(s * k.W * 0.5f, 0, 0), new(0.06f, 0.36f, 0.14f), Rot(0, 0, s * 18));
            }
            // Adds feet to the back pair of legs only. Raising the box by 0.012, half its height,
            // sets its underside exactly at Foot, the ground level.
            k.Legs(DecoShape.Box, X(0xF08A24), new(0, k.Foot + 0.012f, 0.05f), new(0.09f, 0.024f, 0.12f), front: false);
        }),

        K(1037, "Seal", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.82f, BodyWidth = 0.38f, BodyHeight = 0.32f, LegLength = 0.05f, LegThickness = 0.05f,
            NeckLength = 0.1f, NeckTilt = 40, HeadSize = 0.25f, SnoutLength = 0.06f, Ears = EarKind.None,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0xA2ABB4), HeadColor = X(0xA8B1BA), LegColor = X(0x8A939C), AccentColor = X(0xC9CFD5),
        }, AnimalStance.None, k =>
        {
            // The pupil colour is given because the eye itself is dark; the ball in front of it is
            // almost as dark, so the eye reads as one large black spot.
            k.Spots(X(0x6E7782), 12, 0.05f, 1037, 0.8f, 90).Eyes(Dark, 0.07f, 0.28f, 0.12f, X(0x0E0E12)).Nose(Dark, 0.04f);
            foreach (var s in new[] { -1f, 1f })
            {
                // Flat front flippers low on the sides. The signs of both turns follow s, so on
                // either side the front end swings outwards and the outer edge lifts.
                k.Body(DecoShape.Ball, X(0x8A939C), new(s * k.W * 0.5f, -k.H * 0.3f, k.L * 0.2f), new(0.1f, 0.04f, 0.2f), Rot(0, s * 30, s * 20));
                // The rear flippers hang on the Tail part, so their offsets count from the tail's
                // root and not from the body's centre as in the line above.
                k.Tail(DecoShape.Ball, X(0x8A939C), new(s * 0.07f, -0.1f, -0.08f), new(0.1f, 0.04f, 0.2f), Rot(0, s * 25, 0));
            }
            // Draws the rear out to a taper: the ball is centred on the body's end and is 0.3
            // long, so it reaches 0.15 beyond it towards the rear flippers.
            k.Body(DecoShape.Ball, X(0xA2ABB4), new(0, -k.H * 0.2f, -k.L * 0.5f), new(0.2f, 0.16f, 0.3f));
        }),

        K(1038, "Red Panda", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.52f, BodyWidth = 0.3f, BodyHeight = 0.29f, LegLength = 0.16f, LegThickness = 0.09f,
            NeckLength = 0.06f, NeckTilt = 30, HeadSize = 0.27f, SnoutLength = 0.06f, Ears = EarKind.Pointed, EarSize = 0.09f,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0xC4532A), HeadColor = X(0xCB5C31), LegColor = X(0x3A2420), AccentColor = X(0xF6F1EA),
        }, AnimalStance.Four, k =>
        {
            k.Head(DecoShape.Ball, White, new(0, -k.Hs * 0.15f, k.Hs * 0.3f), new(0.16f, 0.1f, 0.12f)).Nose(Dark, 0.035f);
            foreach (var s in new[] { -1f, 1f })
            {
                // This small mark sits above the eye and the larger one below it lies further out
                // on the cheek; both take their side from s, so the face stays symmetrical.
                k.Head(DecoShape.Ball, White, new(s * k.Hs * 0.32f, k.Hs * 0.3f, k.Hs * 0.32f), new(0.05f, 0.03f, 0.03f));
                k.Head(DecoShape.Ball, White, new(s * k.Hs * 0.38f, -k.Hs * 0.05f, k.Hs * 0.25f), new(0.06f, 0.07f, 0.05f));
            }
            // Chest is used for the dark belly here: with up at -0.3 the patch spans from the
            // body's middle to 0.174 below it, past the underside at 0.145, so it shows from
            // below.
            k.Chest(X(0x3A2420), 0.7f, 0.6f, 0.25f, -0.3f, 0.4f);
            // Six balls alternate between two colours, so the tail starts on red and ends on
            // cream; an odd count would end it on red. The small curl value lifts the far end
            // gently.
            k.TailChain([X(0xD06A3A), X(0xF2D8B8)], 6, 0.42f, 0.12f, 0.1f, new(0, -0.35f, -1f), 0.1f);
        }),

        K(1039, "Polar Bear", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.98f, BodyWidth = 0.56f, BodyHeight = 0.56f, LegLength = 0.32f, LegThickness = 0.2f,
            NeckLength = 0.14f, NeckTilt = 45, HeadSize = 0.34f, SnoutLength = 0.14f, Ears = EarKind.Round, EarSize = 0.08f,
            Tail = TailKind.Stub, TailLength = 0.2f, BodyColor = X(0xF1EEE3), HeadColor = X(0xF3F0E6), LegColor = X(0xE9E5D8), AccentColor = X(0xF5F2EA),
        }, AnimalStance.Four, k => k.Nose(X(0x1E1E22), 0.07f).NeckSleeve(X(0xF1EEE3), 1.6f)
            .Legs(DecoShape.Ball, X(0xE9E5D8), new(0, k.Foot + 0.04f, 0.04f), new(0.22f, 0.09f, 0.26f))),

        K(1040, "Snow Leopard", new AnimalBody
        {
            BodyLength = 0.78f, BodyWidth = 0.3f, BodyHeight = 0.3f, LegLength = 0.26f, LegThickness = 0.1f,
            NeckLength = 0.1f, NeckTilt = 30, HeadSize = 0.26f, SnoutLength = 0.06f, Ears = EarKind.Round, EarSize = 0.07f,
            Tail = TailKind.Bushy, TailLength = 0.62f, BodyColor = X(0xDCD9CF), HeadColor = X(0xE0DDD4), LegColor = X(0xD4D0C5), AccentColor = X(0xF3F1EC),
        }, AnimalStance.Four, k =>
        {
            k.Spots(X(0x4E4C48), 22, 0.07f, 1040, 0.85f).Eyes(X(0x8DB8C8), 0.05f, 0.28f, 0.15f).Nose(X(0xB88A8A), 0.035f);
            // Spots along the tail at 0.15, 0.28, 0.41 and 0.54 of its 0.62 length. The second
            // term raises them by 0.011 up to 0.022, so that they lie towards the upper side and
            // not on the tail's centre line.
            for (var i = 0; i < 4; i++)
                k.Tail(DecoShape.Ball, X(0x4E4C48), TailDir * (0.15f + i * 0.13f) + new Vector3(0, 0.12f, 0) * (0.3f + i * 0.1f) * 0.3f, new(0.05f, 0.05f, 0.05f));
            // Five spots across the crown, from 0.08 on the left to 0.08 on the right. The
            // remainder moves the second and fourth 0.03 forward, which breaks up the straight
            // row.
            for (var i = 0; i < 5; i++)
                k.Head(DecoShape.Ball, X(0x4E4C48), new((i - 2) * 0.04f, k.Hs * 0.45f, (i % 2) * 0.03f), new(0.03f, 0.03f, 0.03f));
        }),

        // ----- the rare kinds -----
        K(1041, "White Tiger", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.95f, BodyWidth = 0.42f, BodyHeight = 0.4f, LegLength = 0.3f, LegThickness = 0.14f,
            NeckLength = 0.08f, NeckTilt = 35, HeadSize = 0.34f, SnoutLength = 0.1f, Ears = EarKind.Round, EarSize = 0.09f,
            Tail = TailKind.Long, TailLength = 0.55f, BodyColor = X(0xF5F1E8), HeadColor = X(0xF7F4EE), LegColor = X(0xEFEBE2), AccentColor = X(0xFFFFFF),
        }, AnimalStance.Four, k =>
        {
            // Thin dark stripes down the back and flanks, sunk into the coat; the belly stays white.
            for (var i = 0; i < 8; i++)
            {
                // Eight stripes, evenly spaced from 0.72 to -0.68 half-lengths, so neither end of
                // the rounded body gets one.
                var z = 0.72f - i * 0.2f;
                // Narrows the stripe with the rounded body: at z = 0.72 it is about 0.69 of the
                // size it has in the middle. The floor of 0.05 is not reached by these z values
                // and guards only a wider range.
                var r = MathF.Sqrt(MathF.Max(0.05f, 1 - z * z));
                // Alternate flank stripes tip 10 degrees forward and 6 back, so they do not look
                // ruled.
                var lean = i % 2 == 0 ? 10 : -6;
                // The centre is at 0.47 of the height and the skin at 0.5, so most of the stripe
                // is buried and only a thin line shows on the coat.
                k.Body(DecoShape.Ball, X(0x2E2A2E), new(0, k.H * 0.47f * r, z * k.L * 0.5f), new(k.W * 0.55f * r, 0.05f, 0.04f));
                // The flank stripes shrink with r like the one on the back. Their turn about Z
                // follows the side and draws the upper ends inwards, along the curve of the body.
                foreach (var side in new[] { -1f, 1f })
                    k.Body(DecoShape.Ball, X(0x2E2A2E), new(side * k.W * 0.45f * r, k.H * 0.12f, z * k.L * 0.5f), new(0.05f, k.H * 0.6f * r, 0.04f), Rot(lean, 0, side * 12));
            }
            k.Eyes(X(0x5AA5E0), 0.06f, 0.3f, 0.15f).Nose(X(0xE59AA0), 0.05f)
                .Head(DecoShape.Ball, White, new(0, -k.Hs * 0.2f, k.Hs * 0.3f), new(k.Hs * 0.7f, k.Hs * 0.4f, k.Hs * 0.4f));
            // Bars across the crown that get shorter towards the back: 0.45, 0.37 and 0.29 of the
            // head size.
            for (var i = 0; i < 3; i++)
                k.Head(DecoShape.Box, X(0x3A3440), new(0, k.Hs * 0.44f, k.Hs * (0.2f - i * 0.16f)), new(k.Hs * (0.45f - i * 0.08f), 0.02f, 0.025f));
            // Rings at 0.15, 0.26, 0.37 and 0.48 along a tail of 0.55. Along turns each rod's axis
            // onto the tail, so the rod circles it instead of crossing it.
            for (var i = 0; i < 4; i++)
                k.Tail(DecoShape.Rod, X(0x3A3440), TailDir * (0.15f + i * 0.11f), new(0.04f, 0.025f, 0.04f), Along(TailDir));
        }),

        K(1042, "Golden Monkey", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.42f, BodyWidth = 0.28f, BodyHeight = 0.34f, LegLength = 0.3f, LegThickness = 0.08f,
            NeckLength = 0.06f, NeckTilt = 15, HeadSize = 0.26f, SnoutLength = 0, Ears = EarKind.Round, EarSize = 0.05f,
            Tail = TailKind.Stub, TailLength = 0.04f, BodyColor = X(0xE8A23A), HeadColor = X(0xEBA940), LegColor = X(0xC9852C), AccentColor = X(0xF2C570),
        }, AnimalStance.Four, k =>
        {
            // The sky-blue face and the long golden coat over the shoulders.
            k.Head(DecoShape.Ball, X(0x8FC0E8), new(0, -k.Hs * 0.05f, k.Hs * 0.3f), new(k.Hs * 0.7f, k.Hs * 0.65f, k.Hs * 0.35f))
                .Head(DecoShape.Ball, X(0x8FC0E8), new(0, -k.Hs * 0.22f, k.Hs * 0.45f), new(k.Hs * 0.35f, k.Hs * 0.25f, k.Hs * 0.2f))
                .Eyes(X(0x3A2A1A), 0.045f, 0.17f, 0.08f).Head(DecoShape.Ball, X(0x6A4A2A), new(0, k.Hs * 0.42f, -k.Hs * 0.05f), new(0.15f, 0.07f, 0.17f))
                .Body(DecoShape.Ball, X(0xF2B850), new(0, k.H * 0.25f, k.L * 0.15f), new(k.W * 1.15f, k.H * 0.8f, k.L * 0.7f))
                .TailChain([X(0xD9952F)], 6, 0.45f, 0.06f, 0.05f, new(0, -0.6f, -1f), 0.05f);
        }),

        K(1043, "White Peacock", Bird(0.46f, 0.3f, 0.34f, 0.24f, 0.3f, 10, 0.14f, X(0xF8F8F5), X(0xF8F8F5), X(0x9C9890), X(0xF0F0EC)), AnimalStance.Two,
            k =>
            {
                k.Beak(X(0xCFC6B5), 0.07f, 0.04f, -0.05f, 15).Wings(X(0xF1F1EC), 0.85f, 0.6f, 0.2f, 12).Eyes(Dark, 0.035f, 0.34f, 0.15f);
                // The raised fan of tail feathers, with pale eyespots.
                for (var i = 0; i < 11; i++)
                {
                    // Eleven feathers from -75 to 75 degrees in steps of 15, with the sixth
                    // upright. A change in the count needs a new start angle to keep the fan
                    // centred.
                    var a = -75 + i * 15f;
                    // Rot applies the Z turn first and the X turn after it, so the feathers spread
                    // in one flat plane and the whole fan then leans 20 degrees back.
                    var rot = Rot(-20, 0, a);
                    var dir = Vector3.Transform(Vector3.UnitY, rot);
                    // A feather is 0.62 long with its middle 0.3 out, so its lower end falls at
                    // the tail's root and all of them spring from one point.
                    k.Tail(DecoShape.Ball, X(0xF4F4F0), dir * 0.3f + new Vector3(0, 0, -0.03f), new(0.14f, 0.62f, 0.025f), rot);
                    // The eyespot lies 0.52 along the same direction, short of the feather's end
                    // at 0.61, and 0.01 further forward, so it shows on the front of the fan.
                    k.Tail(DecoShape.Ball, X(0xE4E2D8), dir * 0.52f + new Vector3(0, 0, -0.02f), new(0.07f, 0.08f, 0.03f), rot);
                }
                for (var i = -1; i <= 1; i++)
                {
                    // Three crest plumes at -20, 0 and 20 degrees, leaning slightly back.
                    var rot = Rot(-10, 0, i * 20);
                    // The stem's middle is half its length from the top of the head, so it stands
                    // on the skull.
                    k.Head(DecoShape.Rod, X(0xEDEDE8), new Vector3(0, k.Hs * 0.5f, 0) + Vector3.Transform(Vector3.UnitY, rot) * 0.04f, new(0.01f, 0.08f, 0.01f), rot);
                    // The bead is centred just past the stem's end, 0.085 against 0.08, and covers
                    // the tip.
                    k.Head(DecoShape.Ball, X(0xF8F8F5), new Vector3(0, k.Hs * 0.5f, 0) + Vector3.Transform(Vector3.UnitY, rot) * 0.085f, new(0.03f, 0.03f, 0.03f));
                }
            }),

        K(1044, "Golden Eagle", Bird(0.5f, 0.34f, 0.4f, 0.1f, 0.07f, 10, 0.22f, X(0x5E3C22), X(0xC99A3E), X(0xF0C23A), X(0x6E4A2E)), AnimalStance.Two,
            k =>
            {
                // The dark cone is the hook on the beak. It repeats the beak's start point and its
                // 30 degrees and goes 0.095 along a beak of 0.1, then turns 30 degrees further
                // down (150 against 90 + 30). If the beak's length, height or angle changes, these
                // numbers have to change with it.
                k.Beak(X(0xF0C23A), 0.1f, 0.08f, -0.05f, 30, 0.7f)
                    .Head(DecoShape.Cone, Dark, new Vector3(0, -k.Hs * 0.05f, k.Hs * 0.42f) + Vector3.Transform(Vector3.UnitZ, Rot(30)) * 0.095f, new(0.03f, 0.04f, 0.025f), Rot(150))
                    .Eyes(X(0xE7A23A), 0.05f, 0.32f, 0.15f)
                    .Head(DecoShape.Box, X(0x4A2E1A), new(0, k.Hs * 0.25f, k.Hs * 0.35f), new(k.Hs * 0.8f, 0.025f, 0.05f))
                    .Wings(X(0x4A2E1A), 1.0f, 0.75f, 0.15f, 14, X(0x2E1E12));
                // The box is long in Z, so the turn of -50 degrees about X drops its rear end down
                // and backwards from the tail's root.
                k.Tail(DecoShape.Box, X(0x4A2E1A), new(0, -0.1f, -0.09f), new(0.15f, 0.02f, 0.24f), Rot(-50));
                // Half the box's height, 0.01, is added to Foot so that its underside rests on the
                // ground level.
                k.Legs(DecoShape.Box, X(0xF0C23A), new(0, k.Foot + 0.01f, 0.02f), new(0.055f, 0.02f, 0.06f));
            }),

        K(1045, "Giant Panda", new AnimalBody
        {
            Shape = BodyShape.Round, BodyLength = 0.82f, BodyWidth = 0.56f, BodyHeight = 0.54f, LegLength = 0.28f, LegThickness = 0.2f,
            NeckLength = 0.08f, NeckTilt = 40, HeadSize = 0.42f, SnoutLength = 0.08f, Ears = EarKind.None,
            Tail = TailKind.Stub, TailLength = 0.2f, BodyColor = X(0xF4F2EC), HeadColor = X(0xF6F4EF), LegColor = X(0x1E1E22), AccentColor = X(0xF4F2EC),
        }, AnimalStance.Four, k =>
        {
            // Black ears, eye patches and the band over the shoulders.
            k.RoundEars(X(0x1E1E22), 0.14f, 0.33f, 0.42f).EyePatches(X(0x1E1E22), 0.12f, 0.24f, 0.1f, 25)
                .Eyes(X(0x1E1E22), 0.045f, 0.25f, 0.12f, White).Nose(X(0x1E1E22), 0.06f)
                .Stripes(X(0x1E1E22), 1, 0.22f, 0.42f, 0.42f, 1.05f);
        }),
    ];
}
