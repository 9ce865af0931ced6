using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;

/// <summary>
/// Places a kind's extra parts against its rig measures: body parts from the body's centre, head parts from the
/// head's centre, tail parts from the tail's root, so a table row reads like a description of the animal.
/// </summary>
public sealed class AnimalKindBuilder(AnimalBody body)
{
    readonly List<Deco> _decos = new();

    public AnimalBody B { get; } = body;
    public float W => B.BodyWidth;
    public float H => B.BodyHeight;
    public float L => B.BodyLength;
    public float Hs => B.HeadSize;
    public IReadOnlyList<Deco> Decos => _decos;

    /// <summary>The neck's direction in the head part's space (the rig tilts it forward from upright).</summary>
    public Vector3 NeckDir
    {
        get
        {
            var a = B.NeckTilt * MathUtil.Deg2Rad;
            return new Vector3(0, MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>Across the neck, towards the front.</summary>
    public Vector3 NeckFront => new(0, -NeckDir.Z, NeckDir.Y);

    /// <summary>The head's centre in the head part's space, as the rig places it.</summary>
    public Vector3 Hc => NeckDir * B.NeckLength + new Vector3(0, Hs * 0.2f, Hs * 0.25f);

    /// <summary>The face's front, from the head's centre (the snout's tip when there is one).</summary>
    public float FaceFront => MathF.Max(Hs * 0.5f, Hs * 0.45f + B.SnoutLength);

    /// <summary>The way the rig's tail leaves the rump: backwards, drooping.</summary>
    public static Vector3 TailDir => Vector3.TransformNormal(Vector3.UnitY, Matrix4x4.CreateRotationX(-MathF.PI / 2 - 0.5f));

    public static Quaternion Rot(float x, float y = 0, float z = 0) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);

    /// <summary>The turn that points +Y along the direction.</summary>
    public static Quaternion Along(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        var d = Vector3.Dot(Vector3.UnitY, dir);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    public AnimalKindBuilder Add(RigPart part, DecoShape shape, Color color, Vector3 at, Vector3 size, Quaternion? rot = null)
    {
        _decos.Add(new Deco(part, shape, color, at, size, rot ?? Quaternion.Identity));
        return this;
    }

    public AnimalKindBuilder Body(DecoShape shape, Color color, Vector3 at, Vector3 size, Quaternion? rot = null) => Add(RigPart.Body, shape, color, at, size, rot);

    public AnimalKindBuilder Head(DecoShape shape, Color color, Vector3 fromCentre, Vector3 size, Quaternion? rot = null) => Add(RigPart.Head, shape, color, Hc + fromCentre, size, rot);

    public AnimalKindBuilder Tail(DecoShape shape, Color color, Vector3 at, Vector3 size, Quaternion? rot = null) => Add(RigPart.Tail, shape, color, at, size, rot);

    /// <summary>On each leg chosen, from its hip (the foot is at <see cref="Foot"/>).</summary>
    public AnimalKindBuilder Legs(DecoShape shape, Color color, Vector3 at, Vector3 size, bool front = true, bool back = true)
    {
        if (front) { Add(RigPart.LegFrontLeft, shape, color, at, size); Add(RigPart.LegFrontRight, shape, color, at, size); }
        if (back) { Add(RigPart.LegBackLeft, shape, color, at, size); Add(RigPart.LegBackRight, shape, color, at, size); }
        return this;
    }

    /// <summary>Height of the ground below a leg's hip.</summary>
    public float Foot => -(B.LegLength);

    /// <summary>Socks: the lower part of the legs in another colour.</summary>
    public AnimalKindBuilder Socks(Color color, float height, bool front = true, bool back = true) =>
        Legs(DecoShape.Rod, color, new Vector3(0, Foot + height * 0.5f, 0), new Vector3(B.LegThickness * 1.08f, height, B.LegThickness * 1.08f), front, back);

    // ----- faces -----

    public AnimalKindBuilder Nose(Color color, float size) =>
        Head(DecoShape.Ball, color, new Vector3(0, B.SnoutLength > 0 ? -Hs * 0.02f : -Hs * 0.05f, FaceFront), new Vector3(size, size * 0.75f, size * 0.75f));

    /// <summary>Coloured eyes over the rig's: a white (or iris) disc with a dark pupil.</summary>
    public AnimalKindBuilder Eyes(Color iris, float size, float spread = 0.33f, float up = 0.15f, Color? pupil = null)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            var p = new Vector3(s * Hs * spread, Hs * up, Hs * 0.43f);
            Head(DecoShape.Ball, iris, p, new Vector3(size, size, size * 0.6f));
            Head(DecoShape.Ball, pupil ?? new Color(0.06f, 0.05f, 0.05f), p + new Vector3(0, 0, size * 0.2f), new Vector3(size * 0.5f, size * 0.55f, size * 0.4f));
        }
        return this;
    }

    /// <summary>Patches round the eyes (pandas, raccoons, meerkats).</summary>
    public AnimalKindBuilder EyePatches(Color color, float size, float spread = 0.3f, float up = 0.12f, float tilt = 0)
    {
        foreach (var s in new[] { -1f, 1f })
            Head(DecoShape.Ball, color, new Vector3(s * Hs * spread, Hs * up, Hs * 0.36f), new Vector3(size, size * 0.8f, size * 0.5f), Rot(0, 0, s * tilt));
        return this;
    }

    /// <summary>A beak from the face: a cone pointing forward, tipped down by the angle.</summary>
    public AnimalKindBuilder Beak(Color color, float length, float width, float up = -0.05f, float down = 10, float flat = 0.7f)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, Rot(down));
        var start = new Vector3(0, Hs * up, Hs * 0.42f);
        return Head(DecoShape.Cone, color, start + dir * (length * 0.5f), new Vector3(width, length, width * flat), Rot(90 + down));
    }

    /// <summary>Ears of the decoration's own colour and shape (the rig's take the head's colour).</summary>
    public AnimalKindBuilder RoundEars(Color color, float size, float spread = 0.32f, float up = 0.42f, float back = -0.05f)
    {
        foreach (var s in new[] { -1f, 1f })
            Head(DecoShape.Ball, color, new Vector3(s * Hs * spread, Hs * up, Hs * back), new Vector3(size, size, size * 0.45f));
        return this;
    }

    public AnimalKindBuilder Horns(Color color, float length, float width, float spread, float back = 25, float outward = 15, float up = 0.45f)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            var rot = Rot(-back, 0, -s * outward);
            var dir = Vector3.Transform(Vector3.UnitY, rot);
            Head(DecoShape.Cone, color, new Vector3(s * Hs * spread, Hs * up, 0) + dir * (length * 0.5f), new Vector3(width, length, width), rot);
        }
        return this;
    }

    // ----- body -----

    /// <summary>Bands round the body from front (z 1) to back (z -1), in the body's half-lengths.</summary>
    public AnimalKindBuilder Stripes(Color color, int count, float thickness, float zFront = 0.8f, float zBack = -0.8f, float grow = 1.04f)
    {
        for (var i = 0; i < count; i++)
        {
            var z = count == 1 ? zFront : zFront + (zBack - zFront) * i / (count - 1);
            var r = B.Shape == BodyShape.Round ? MathF.Sqrt(MathF.Max(0.05f, 1 - z * z)) : 1f;
            Body(B.Shape == BodyShape.Round ? DecoShape.Ball : DecoShape.Box, color, new Vector3(0, 0, z * L * 0.5f),
                new Vector3(W * r * grow, H * r * grow, thickness));
        }
        return this;
    }

    /// <summary>Patches scattered over the back and sides, the same for every animal of the kind.</summary>
    public AnimalKindBuilder Spots(Color color, int count, float size, int seed, float spread = 0.8f, float maxAngle = 100)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var z = ((float)rng.NextDouble() * 2 - 1) * spread;
            var s = size * (0.75f + 0.5f * (float)rng.NextDouble());
            if (B.Shape == BodyShape.Round)
            {
                var a = ((float)rng.NextDouble() * 2 - 1) * maxAngle * MathUtil.Deg2Rad;
                var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
                var p = new Vector3(MathF.Sin(a) * W * 0.5f * r, MathF.Cos(a) * H * 0.5f * r, z * L * 0.5f);
                // Sunk into the body, so it reads as a patch rather than a lump.
                Body(DecoShape.Ball, color, p - Vector3.Normalize(p) * (s * 0.3f), new Vector3(s, s, s));
            }
            else
            {
                var face = rng.Next(3);
                var u = (float)rng.NextDouble() * 2 - 1;
                if (face == 0)
                    Body(DecoShape.Ball, color, new Vector3(u * W * 0.38f, H * 0.5f, z * L * 0.5f), new Vector3(s, s * 0.4f, s));
                else
                    Body(DecoShape.Ball, color, new Vector3((face == 1 ? -1 : 1) * W * 0.5f, u * H * 0.38f, z * L * 0.5f), new Vector3(s * 0.4f, s, s));
            }
        }
        return this;
    }

    /// <summary>A paler (or darker) front: chest and belly of penguins, foxes, dogs.</summary>
    public AnimalKindBuilder Chest(Color color, float width = 0.8f, float height = 0.8f, float forward = 0.38f, float up = 0f, float depth = 0.5f) =>
        Body(DecoShape.Ball, color, new Vector3(0, H * up, L * forward), new Vector3(W * width, H * height, L * depth));

    /// <summary>Folded wings along the body's sides.</summary>
    public AnimalKindBuilder Wings(Color color, float length = 0.85f, float height = 0.6f, float up = 0.1f, float tilt = 12, Color? tip = null)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            var rot = Rot(tilt, 0, s * 6);
            Body(DecoShape.Ball, color, new Vector3(s * W * 0.47f, H * up, -L * 0.05f), new Vector3(W * 0.2f, H * height, L * length), rot);
            if (tip is { } t)
                Body(DecoShape.Ball, t, new Vector3(s * W * 0.46f, H * (up - 0.05f), -L * 0.4f), new Vector3(W * 0.16f, H * height * 0.5f, L * length * 0.45f), rot);
        }
        return this;
    }

    // ----- neck -----

    /// <summary>Covers the rig's neck (which wears the body's colour) in another colour.</summary>
    public AnimalKindBuilder NeckSleeve(Color color, float grow = 1.06f, float from = 0, float to = 1)
    {
        var n = B.NeckLength;
        var span = (n + Hs * 0.3f) * (to - from);
        var mid = NeckDir * ((n + Hs * 0.3f) * (from + to) * 0.5f - Hs * 0.15f);
        return Add(RigPart.Head, DecoShape.Rod, color, mid, new Vector3(Hs * 0.6f * grow, span, Hs * 0.6f * grow), Rot(B.NeckTilt));
    }

    /// <summary>Patches on the neck at angles round it (0 = front, 90 = right side).</summary>
    public AnimalKindBuilder NeckSpots(Color color, int count, float size, int seed)
    {
        var rng = new Random(seed);
        var side = Vector3.UnitX;
        for (var i = 0; i < count; i++)
        {
            var t = 0.1f + 0.8f * (i + (float)rng.NextDouble() * 0.6f) / count;
            var a = (float)(rng.NextDouble() * 2 - 1) * 150 * MathUtil.Deg2Rad;
            var off = (NeckFront * MathF.Cos(a) + side * MathF.Sin(a)) * Hs * 0.28f;
            Add(RigPart.Head, DecoShape.Ball, color, NeckDir * (B.NeckLength * t) + off, new Vector3(size, size, size));
        }
        return this;
    }

    /// <summary>A mane along the back of the neck.</summary>
    public AnimalKindBuilder Mane(Color color, float thickness, float from = 0.05f, float to = 1.05f, float depth = 0.32f)
    {
        var n = B.NeckLength;
        var back = -NeckFront * (Hs * depth);
        var mid = NeckDir * (n * (from + to) * 0.5f) + back;
        return Add(RigPart.Head, DecoShape.Box, color, mid, new Vector3(thickness, n * (to - from) + Hs * 0.2f, Hs * 0.25f), Rot(B.NeckTilt));
    }

    // ----- tails -----

    /// <summary>Balls along a line from the tail's root, sized from first to last, alternating colours (ringed tails).</summary>
    public AnimalKindBuilder TailChain(Color[] colors, int count, float length, float startSize, float endSize, Vector3 dir, float curlUp = 0)
    {
        dir = Vector3.Normalize(dir);
        var p = Vector3.Zero;
        var step = length / count;
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0 : i / (float)(count - 1);
            var s = startSize + (endSize - startSize) * t;
            p += dir * step;
            Tail(DecoShape.Ball, colors[i % colors.Length], p, new Vector3(s, s * 1.4f, s), Along(dir));
            dir = Vector3.Normalize(dir + Vector3.UnitY * curlUp);
        }
        return this;
    }

    /// <summary>A ball on the tail's end (fox's white tip, lion's tuft).</summary>
    public AnimalKindBuilder TailTip(Color color, float size, float at) =>
        Tail(DecoShape.Ball, color, TailDir * at, new Vector3(size, size * 1.3f, size), Along(TailDir));
}
