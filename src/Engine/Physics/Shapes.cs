/*
 * Places collider shapes in the world and answers geometric queries on them: ray hits with
 * distance and normal, and yes-or-no overlaps. The factories bake a matrix into world-space
 * centre, axes, sizes and an axis-aligned Bounds, so the queries need no matrix and must be
 * rebuilt when the transform changes. Raycast dispatches on the kind; Overlap rejects by Bounds
 * first, then picks a box-box, box-round or segment-segment test. Spheres and capsules share one
 * form, a segment with a radius, which lets one distance routine serve each rounded pair.
 */
using System.Numerics;

namespace AnimalPark.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>
    /// Touching faces count as intersecting, because the comparisons include equality. Overlap
    /// relies on that so that shapes in bare contact reach its exact test.
    /// </summary>
    public bool Intersects(in Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Whether the ray meets the box within [0, maxDistance] (slab test; direction need not be unit).</summary>
    public bool IntersectsRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        // The range starts at 0, so a ray that begins inside the box meets it; WorldShape.Raycast,
        // by contrast, reports no hit from inside.
        float tMin = 0, tMax = maxDistance;
        return Slab(origin.X, direction.X, Min.X, Max.X, ref tMin, ref tMax)
            && Slab(origin.Y, direction.Y, Min.Y, Max.Y, ref tMin, ref tMax)
            && Slab(origin.Z, direction.Z, Min.Z, Max.Z, ref tMin, ref tMax);
    }

    /// <summary>
    /// Narrows [tMin, tMax] to the part of the ray between one axis's two planes and returns false
    /// once nothing is left. The refs carry the range from axis to axis, so the three calls must
    /// share the same pair.
    /// </summary>
    static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        // A ray parallel to the planes never crosses them, so the origin alone decides; dividing
        // by such a d could give infinities or NaN.
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var inv = 1f / d;
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}

/// <summary>
/// Box is handled by name, while Raycast's last case and Overlap's fallthrough treat what remains
/// as rounded, so a new kind needs its own branch in both.
/// </summary>
public enum ShapeKind { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape placed in the world: an oriented box (centre, unit axes, half extents), a sphere
/// (centre, radius) or a capsule (segment A-B, radius). Rays that start inside a shape do not hit it.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Unit vectors, set only for boxes. Scale lives in Half, which is measured along them.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    /// <summary>
    /// The ends of the core segment, excluding the radius. Both equal Center for a sphere; a box
    /// leaves them at zero.
    /// </summary>
    public Vector3 A, B;
    public Bounds Bounds;
    /// <summary>False when a zero scale squashed the shape; such a shape is never hit and never overlaps.</summary>
    public bool Valid;

    public static WorldShape Box(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = Vector3.Transform(center, m) };
        var rx = Row(m, 0); var ry = Row(m, 1); var rz = Row(m, 2);
        // With row vectors, each matrix row is the image of a local axis, so its length is that
        // axis's scale.
        var lx = rx.Length(); var ly = ry.Length(); var lz = rz.Length();
        s.Valid = lx > 1e-9f && ly > 1e-9f && lz > 1e-9f;
        // Leaving here avoids dividing by a near-zero length below. Axes and Bounds stay at their
        // defaults, so callers must look at Valid before using them.
        if (!s.Valid) return s;
        s.AxisX = rx / lx; s.AxisY = ry / ly; s.AxisZ = rz / lz;
        s.Half = new Vector3(MathF.Abs(size.X) * 0.5f * lx, MathF.Abs(size.Y) * 0.5f * ly, MathF.Abs(size.Z) * 0.5f * lz);
        // Projects the turned box onto the world axes. A box with half extents of 1, turned 45
        // degrees about Z, reaches 0.707 + 0.707 = 1.414 along X and Y.
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Bounds = new Bounds(s.Center - e, s.Center + e);
        return s;
    }

    public static WorldShape Sphere(in Matrix4x4 m, Vector3 center, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = Vector3.Transform(center, m) };
        // The largest axis scale is used so that the result is still a sphere: radius 0.5 under
        // scale (1, 2, 3) becomes 1.5.
        var scale = MathF.Max(Row(m, 0).Length(), MathF.Max(Row(m, 1).Length(), Row(m, 2).Length()));
        s.Radius = MathF.Abs(radius) * scale;
        s.Valid = s.Radius > 1e-9f;
        s.A = s.B = s.Center;
        var e = new Vector3(s.Radius);
        s.Bounds = new Bounds(s.Center - e, s.Center + e);
        return s;
    }

    /// <summary>A capsule along a local axis (0 X, 1 Y, 2 Z); height is end to end, caps included.</summary>
    public static WorldShape Capsule(in Matrix4x4 m, Vector3 center, float radius, float height, int direction)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = Vector3.Transform(center, m) };
        direction = Math.Clamp(direction, 0, 2);
        var axis = Row(m, direction);
        var axisScale = axis.Length();
        // The remainder picks the two axes across the capsule: for direction 1 they are 2 and 0.
        // The larger scale wins, which keeps the cross-section round.
        var radialScale = MathF.Max(Row(m, (direction + 1) % 3).Length(), Row(m, (direction + 2) % 3).Length());
        s.Radius = MathF.Abs(radius) * radialScale;
        s.Valid = s.Radius > 1e-9f;
        // The caps are taken off the scaled height. Height 2 and radius 0.5 at scale 1 give a half
        // segment of 0.5; a height below twice the radius gives 0, and the capsule acts as a
        // sphere.
        var halfSegment = axisScale > 1e-9f ? MathF.Max(0, MathF.Abs(height) * axisScale * 0.5f - s.Radius) : 0;
        // A capsule flattened along its own axis can still be Valid, as only the radius decides
        // that. Any unit direction serves, since the half segment is then 0.
        var dir = axisScale > 1e-9f ? axis / axisScale : Vector3.UnitY;
        s.A = s.Center - dir * halfSegment;
        s.B = s.Center + dir * halfSegment;
        var e = new Vector3(s.Radius);
        s.Bounds = new Bounds(Vector3.Min(s.A, s.B) - e, Vector3.Max(s.A, s.B) + e);
        return s;
    }

    static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    // ----- rays (unit direction) -----

    /// <summary>First entry of the ray into the shape within maxDistance; false from inside or on a miss.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (!Valid) return false;
        return Kind switch
        {
            ShapeKind.Box => RayBox(origin, dir, maxDistance, out distance, out normal),
            ShapeKind.Sphere => RaySphere(Center, Radius, origin, dir, maxDistance, out distance, out normal),
            _ => RayCapsule(origin, dir, maxDistance, out distance, out normal),
        };
    }

    readonly bool RayBox(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var rel = origin - Center;
        // Turns the ray into box coordinates, where the box is just -Half to Half on each axis.
        // Lengths are kept, so t remains a world distance.
        var o = new Vector3(Vector3.Dot(rel, AxisX), Vector3.Dot(rel, AxisY), Vector3.Dot(rel, AxisZ));
        var d = new Vector3(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ));
        // Unlike Bounds.IntersectsRay, the entry starts at minus infinity, so an entry behind the
        // origin stays negative and can be rejected after the loop.
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        var nearAxis = -1;
        var nearSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i]; var di = d[i]; var hi = Half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var sign = -1f; // entering through the minus face
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The latest entry among the slabs is where the ray truly enters, and its axis gives
            // the normal. From (-3, 0, 0) along +X to a centred box of half extent 1, t1 is 2 and
            // the normal is -X.
            if (t1 > tNear) { tNear = t1; nearAxis = i; nearSign = sign; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        // Starting inside (or on the surface going in from within) is no hit.
        if (nearAxis < 0 || tNear < 0 || tNear > maxDistance) return false;
        distance = tNear;
        normal = nearAxis switch { 0 => AxisX, 1 => AxisY, _ => AxisZ } * nearSign;
        return true;
    }

    static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var oc = origin - center;
        // With a unit direction the hit solves t² + 2bt + c = 0. From (-3, 0, 0) along +X to a
        // unit sphere at zero, c = 8, b = -3 and disc = 1, so t = 3 - 1 = 2.
        var c = oc.LengthSquared() - radius * radius;
        if (c < 0) return false;
        var b = Vector3.Dot(oc, dir);
        // Outside or on the surface and heading away from the centre, so the ray cannot enter.
        if (b > 0) return false;
        var disc = b * b - c;
        if (disc < 0) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(origin + dir * t - center);
        return true;
    }

    readonly bool RayCapsule(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // Must come before the cap tests: an origin inside one cap's sphere would miss that sphere
        // yet could hit the other from within the capsule.
        if (DistanceSquaredToSegment(origin, A, B) < Radius * Radius) return false;
        var ba = B - A;
        var baba = ba.LengthSquared();
        if (baba < 1e-12f) return RaySphere(A, Radius, origin, dir, maxDistance, out distance, out normal);
        // The cylinder's side first, then the nearer cap.
        var oa = origin - A;
        var bard = Vector3.Dot(ba, dir);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(dir, oa);
        var oaoa = oa.LengthSquared();
        // Coefficients of a t² + 2b t + c = 0 for the infinite cylinder, multiplied through by
        // baba to avoid normalising the axis. a falls to 0 when the ray runs along the axis, and
        // then only the caps can be hit.
        var a = baba - bard * bard;
        var b = baba * rdoa - baoa * bard;
        var c = baba * oaoa - baoa * baoa - Radius * Radius * baba;
        var h = b * b - a * c;
        var found = false;
        var t = 0f;
        if (a > 1e-12f && h >= 0)
        {
            t = (-b - MathF.Sqrt(h)) / a;
            // Position along the axis times baba, so 0 to baba spans A to B. With A at zero, B =
            // (0, 2, 0), radius 1 and a ray from (-3, 1, 0) along +X, t = 2 and y = 2, which lies
            // within 0 to 4.
            var y = baoa + t * bard;
            if (y > 0 && y < baba && t >= 0) found = true;
        }
        if (!found)
        {
            // The caps are searched without a limit because maxDistance is applied once below, to
            // side and cap hits alike.
            var hitA = RaySphere(A, Radius, origin, dir, float.PositiveInfinity, out var ta, out _);
            var hitB = RaySphere(B, Radius, origin, dir, float.PositiveInfinity, out var tb, out _);
            if (!hitA && !hitB) return false;
            t = hitA && hitB ? MathF.Min(ta, tb) : hitA ? ta : tb;
        }
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        var p = origin + dir * t;
        // The nearest point of the segment lies straight inward from the hit, so this one formula
        // serves both the side and the caps.
        normal = Vector3.Normalize(p - ClosestOnSegment(p, A, B));
        return true;
    }

    // ----- overlaps -----

    public static bool Overlap(in WorldShape x, in WorldShape y)
    {
        if (!x.Valid || !y.Valid || !x.Bounds.Intersects(y.Bounds)) return false;
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box) return BoxBox(x, y);
        if (x.Kind == ShapeKind.Box) return BoxRound(x, y);
        if (y.Kind == ShapeKind.Box) return BoxRound(y, x);
        // Spheres are capsules with a point for a segment.
        var r = x.Radius + y.Radius;
        // Comparing squares avoids a root, and equality makes touching shapes overlap.
        return SegmentSegmentDistanceSquared(x.A, x.B, y.A, y.B) <= r * r;
    }

    /// <summary>A box against a sphere or capsule: the distance from the segment to the box, which is convex along it.</summary>
    static bool BoxRound(in WorldShape box, in WorldShape round)
    {
        var rr = round.Radius * round.Radius;
        if (Vector3.DistanceSquared(round.A, round.B) < 1e-12f) return box.DistanceSquaredTo(round.A) <= rr;
        float lo = 0, hi = 1;
        // Ternary search for the closest point of the segment. Each pass keeps two thirds of the
        // range, so 40 passes leave about 1e-7 of it, near float precision.
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            var d1 = box.DistanceSquaredTo(Vector3.Lerp(round.A, round.B, m1));
            var d2 = box.DistanceSquaredTo(Vector3.Lerp(round.A, round.B, m2));
            if (d1 <= rr || d2 <= rr) return true;
            // The distance has a single valley, so when d1 is smaller the minimum cannot lie
            // beyond m2, and otherwise it cannot lie before m1.
            if (d1 < d2) hi = m2; else lo = m1;
        }
        return box.DistanceSquaredTo(Vector3.Lerp(round.A, round.B, (lo + hi) * 0.5f)) <= rr;
    }

    /// <summary>
    /// Sums the squared overshoot past each face and gives 0 inside. For half extents of 1, the
    /// local point (3, 2, 0) gives 2² + 1² = 5.
    /// </summary>
    readonly float DistanceSquaredTo(Vector3 p)
    {
        var rel = p - Center;
        var sum = 0f;
        for (var i = 0; i < 3; i++)
        {
            var axis = i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };
            var v = Vector3.Dot(rel, axis);
            var excess = MathF.Abs(v) - Half[i];
            if (excess > 0) sum += excess * excess;
        }
        return sum;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ax = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bx = [b.AxisX, b.AxisY, b.AxisZ];
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
            if (Separates(ax[i], a, b, t)) return false;
        for (var i = 0; i < 3; i++)
            if (Separates(bx[i], a, b, t)) return false;
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: the face axes decide
                if (Separates(axis, a, b, t)) return false;
            }
        return true;

        static bool Separates(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t)
        {
            var ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
            var rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
            // The axis need not be unit length, as both sides grow with it. The small slack lets
            // boxes that just touch count as overlapping despite rounding.
            return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-6f;
        }
    }

    // ----- segment helpers -----

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // Avoids dividing by zero when both ends coincide, as they do for spheres.
        if (len < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (the clamped closest-points method).</summary>
    static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        var a = d1.LengthSquared(); var e = d2.LengthSquared(); var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) return r.LengthSquared();
        if (a < 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and the clamping
                // of t below corrects it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end. For X
                // spans 0 to 1 and 3 to 4, s = 0 gives t = -3; t becomes 0, s becomes 1, and the
                // squared distance is 4.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}
