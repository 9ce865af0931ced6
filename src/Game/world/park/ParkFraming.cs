using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>A camera pose: where it stands, where it looks on the ground and its field of view.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 LookAt, float FieldOfView)
{
    public Quaternion Rotation => MathUtil.LookRotation(LookAt - Position, Vector3.UnitY);

    public CameraMath MathFor(float width, float height) => new(Position, Rotation, FieldOfView, 0.3f, 600f, width, height);
}

/// <summary>
/// Frames the shown land strips: the park camera looks at them from the scene's angle, as far out as it can while
/// the water (and anything that is no shown land) keeps to at most a quarter of the picture.
/// </summary>
public static class ParkFraming
{
    /// <summary>The largest share of the picture a framed view may give to water.</summary>
    public const float MaxWaterShare = 0.25f;
    const float MinDistance = 8f, MaxDistance = 260f;
    const int SamplesX = 18, SamplesY = 32;

    /// <summary>The ground rectangle (x, z) of one strip of one area.</summary>
    public static (Vector2 min, Vector2 max) PartRect(int area, int part)
    {
        var c = ParkMap.AreaCenter(area) + ParkMap.PartCenter(part);
        var half = new Vector2(ParkMap.AreaSize / 2, ParkMap.PartDepth / 2);
        var at = new Vector2(c.X, c.Z);
        return (at - half, at + half);
    }

    /// <summary>The rectangles of every strip the map shows now.</summary>
    public static List<(Vector2 min, Vector2 max)> ShownRects(MapController map)
    {
        var rects = new List<(Vector2, Vector2)>();
        foreach (var area in map.Areas)
            for (var p = 0; p < area.Details.Length; p++)
                if (EngineObject.Alive(area.Details[p]) && area.Details[p].IsUnlock) rects.Add(PartRect((int)area.Area, p));
        return rects;
    }

    /// <summary>The share of sampled screen points whose ray meets no shown land (water, or sky).</summary>
    public static float WaterShare(CameraMath math, IReadOnlyList<(Vector2 min, Vector2 max)> land)
    {
        var water = 0;
        for (var j = 0; j < SamplesY; j++)
            for (var i = 0; i < SamplesX; i++)
            {
                var s = new Vector2((i + 0.5f) / SamplesX * math.PixelWidth, (j + 0.5f) / SamplesY * math.PixelHeight);
                if (!OnLand(math.ScreenPointToRay(s), land)) water++;
            }
        return water / (float)(SamplesX * SamplesY);
    }

    static bool OnLand(WorldRay ray, IReadOnlyList<(Vector2 min, Vector2 max)> land)
    {
        if (ray.Direction.Y >= -1e-4f) return false;
        var p = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        foreach (var (min, max) in land)
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y) return true;
        return false;
    }

    /// <summary>
    /// The pose looking at the land's centre (by area) down the angle of <paramref name="back"/> (from the point to
    /// the eye), as far out as the water share allows. It may turn a quarter either way: a lone strip is long and
    /// narrow, and a tall window takes it in far better looking along it. The given heading keeps the view unless
    /// a turned one takes in clearly more. With no land, the centre of the park's first land, close in.
    /// </summary>
    public static CameraPose Frame(IReadOnlyList<(Vector2 min, Vector2 max)> land, Vector3 back, float fieldOfView, float width, float height)
    {
        var centre = Centre(land);
        var best = FrameAlong(land, centre, back, fieldOfView, width, height);
        foreach (var turn in new[] { MathF.PI / 2, -MathF.PI / 2 })
        {
            var turned = FrameAlong(land, centre, Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)), fieldOfView, width, height);
            if (Vector3.Distance(turned.Position, centre) > 1.2f * Vector3.Distance(best.Position, centre)) best = turned;
        }
        return best;
    }

    static CameraPose FrameAlong(IReadOnlyList<(Vector2 min, Vector2 max)> land, Vector3 centre, Vector3 back, float fieldOfView, float width, float height)
    {
        var dir = Vector3.Normalize(back);
        CameraPose at(float d) => new(centre + dir * d, centre, fieldOfView);
        if (land.Count == 0) return at(MinDistance * 3);
        float lo = MinDistance, hi = MaxDistance;
        if (WaterShare(at(hi).MathFor(width, height), land) <= MaxWaterShare) return at(hi);
        for (var step = 0; step < 20; step++)
        {
            var mid = (lo + hi) / 2;
            if (WaterShare(at(mid).MathFor(width, height), land) <= MaxWaterShare) lo = mid;
            else hi = mid;
        }
        return at(lo);
    }

    /// <summary>The area-weighted centre of the rectangles, on the ground.</summary>
    public static Vector3 Centre(IReadOnlyList<(Vector2 min, Vector2 max)> land)
    {
        var sum = Vector2.Zero;
        float total = 0;
        foreach (var (min, max) in land)
        {
            var size = max - min;
            var a = size.X * size.Y;
            sum += (min + max) / 2 * a;
            total += a;
        }
        if (total <= 0) return Vector3.Zero;
        var c = sum / total;
        return new Vector3(c.X, 0, c.Y);
    }
}
