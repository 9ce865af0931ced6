/*
 * Places box, sphere and capsule colliders in a headless engine and checks what ray and line
 * queries report about them: hit or miss, distance, point, normal and order. Each test creates the
 * engine first, then builds its colliders with the fixture's helpers and queries the static
 * Physics class. Many rays start at z -10 and run along +Z, so a surface at z -0.5 is expected at
 * distance 9.5. Tests that move, switch off or destroy a collider query again afterwards, to prove
 * that the change reached the physics side.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Engine.Tests.Core;
using static Engine.Tests.PhysicsTests.PhysicsFixture;
using static AnimalPark.TestSupport.Approx;

namespace Engine.Tests.PhysicsTests;

public class CastTests
{
    /// <summary>
    /// Marks a row that expects no hit. NaN equals nothing, itself included, so it has to be
    /// recognised with float.IsNaN and not with ==.
    /// </summary>
    const float Miss = float.NaN;

    /// <summary>
    /// Builds the collider a theory row names, since attributes can carry only constants such as
    /// strings and numbers. An unknown name throws, so a mistyped row fails instead of passing as a
    /// miss.
    /// </summary>
    static Collider Make(string shape) => shape switch
    {
        // A 2-unit cube at the origin.
        "box" => Box("box", Vector3.Zero, new Vector3(2)),
        // A cube of size 1 turned 45° about Y: a diamond with corners at ±0.707 on X and Z.
        "box-turned" => Turned(Box("box", Vector3.Zero), 45),
        // Size 1 stretched to 4 along X, then turned 90° about Y: 4 long on Z, 1 wide on X.
        "box-stretched-turned" => Scaled(Turned(Box("box", Vector3.Zero), 90), new Vector3(4, 1, 1)),
        // A unit cube offset by 1 under a parent scaled by 2: centre (2, 0, 0), 2 units wide.
        "box-under-scaled-parent" => UnderScaledParent(),
        // Radius 0.5 scaled by 2 (the largest axis) is 1.
        "sphere" => Scaled(Sphere("sphere", Vector3.Zero), new Vector3(1, 2, 1)),
        // Radius 0.5, 3 long along Y: the segment runs from y -1 to 1.
        "capsule" => Capsule("capsule", Vector3.Zero, 0.5f, 3f),
        "capsule-z" => Capsule("capsule", Vector3.Zero, 0.5f, 3f, CapsuleDirection.Z),
        // Shorter than twice its radius: a sphere of radius 0.5.
        "capsule-short" => Capsule("capsule", Vector3.Zero, 0.5f, 0.2f),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Changes the transform after the collider exists and returns the same collider, so calls can
    /// be nested. The cast must therefore use the current transform and not the one from creation.
    /// </summary>
    static Collider Turned(Collider c, float yaw) { c.Transform.Rotation = Yaw(yaw); return c; }
    static Collider Scaled(Collider c, Vector3 s) { c.Transform.LocalScale = s; return c; }

    static Collider UnderScaledParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2);
        var c = Box("box", Vector3.Zero);
        // With false the box keeps its local values instead of its world place, so the parent's
        // scale acts on it. Local x 1 becomes world x 2 and the half width becomes 1. The near
        // face is then at x 1, which is 11 from a ray starting at x -10.
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        return c;
    }

    /// <summary>
    /// Each row gives the shape, ray origin, direction, expected distance and expected normal. On
    /// the turned box at z 0.2 the face is at x -(0.7071 - 0.2) = -0.5071, so the distance is
    /// 9.4929. On the sphere of radius 1 at y 0.6 the surface is at z -0.8, giving 9.2. On the
    /// capsule at y 1.3 the ray passes 0.3 above the segment's end at y 1; with radius 0.5 the
    /// surface is at z -0.4, giving 9.6 and the normal (0, 0.3/0.5, -0.4/0.5).
    /// </summary>
    [Theory]
    [InlineData("box", 0, 0, -10, 0, 0, 1, 9, 0, 0, -1)]
    [InlineData("box", 0, 10, 0, 0, -1, 0, 9, 0, 1, 0)]
    [InlineData("box", 0.9f, 0.9f, 10, 0, 0, -1, 9, 0, 0, 1)]
    [InlineData("box", 0, 1.1f, -10, 0, 0, 1, Miss, 0, 0, 0)]
    [InlineData("box", 0, 0, 10, 0, 0, 1, Miss, 0, 0, 0)]          // the box is behind the origin
    [InlineData("box", 0, 0, 0, 0, 0, 1, Miss, 0, 0, 0)]           // starts inside
    [InlineData("box-turned", -10, 0, 0.2f, 1, 0, 0, 9.4928932f, -0.70710677f, 0, 0.70710677f)]
    [InlineData("box-turned", -10, 0, -0.2f, 1, 0, 0, 9.4928932f, -0.70710677f, 0, -0.70710677f)]
    [InlineData("box-turned", -10, 0, 0.75f, 1, 0, 0, Miss, 0, 0, 0)]   // beyond the diamond's corner
    [InlineData("box-stretched-turned", 0, 0, -10, 0, 0, 1, 8, 0, 0, -1)]
    [InlineData("box-stretched-turned", -10, 0, 0, 1, 0, 0, 9.5f, -1, 0, 0)]
    [InlineData("box-stretched-turned", -10, 0, 1.9f, 1, 0, 0, 9.5f, -1, 0, 0)]
    [InlineData("box-under-scaled-parent", -10, 0, 0, 1, 0, 0, 11, -1, 0, 0)]
    [InlineData("box-under-scaled-parent", -10, 1.1f, 0, 1, 0, 0, Miss, 0, 0, 0)]
    [InlineData("sphere", 0, 0, -10, 0, 0, 1, 9, 0, 0, -1)]
    [InlineData("sphere", 10, 0, 0, -1, 0, 0, 9, 1, 0, 0)]
    [InlineData("sphere", 0, 0.6f, -10, 0, 0, 1, 9.2f, 0, 0.6f, -0.8f)]
    [InlineData("sphere", 0, 1.01f, -10, 0, 0, 1, Miss, 0, 0, 0)]
    [InlineData("sphere", 0, 0, 10, 0, 0, 1, Miss, 0, 0, 0)]
    [InlineData("sphere", 0, 0, 0.5f, 0, 0, 1, Miss, 0, 0, 0)]      // starts inside
    [InlineData("capsule", -10, 0.8f, 0, 1, 0, 0, 9.5f, -1, 0, 0)]  // the side
    [InlineData("capsule", 0, 10, 0, 0, -1, 0, 8.5f, 0, 1, 0)]      // the top cap
    [InlineData("capsule", 0, -10, 0, 0, 1, 0, 8.5f, 0, -1, 0)]     // the bottom cap
    [InlineData("capsule", 0, 1.3f, -10, 0, 0, 1, 9.6f, 0, 0.6f, -0.8f)] // on the cap's shoulder
    [InlineData("capsule", 0, 1.51f, -10, 0, 0, 1, Miss, 0, 0, 0)]
    [InlineData("capsule", 0.51f, 0, -10, 0, 0, 1, Miss, 0, 0, 0)]
    [InlineData("capsule", 0, 0, 0, 1, 0, 0, Miss, 0, 0, 0)]        // starts inside
    [InlineData("capsule-z", 0, 0, -10, 0, 0, 1, 8.5f, 0, 0, -1)]
    [InlineData("capsule-z", 0, 10, 0.8f, 0, -1, 0, 9.5f, 0, 1, 0)]
    [InlineData("capsule-z", 0, 10, 1.3f, 0, -1, 0, 9.6f, 0, 0.8f, 0.6f)]
    [InlineData("capsule-short", 0, 10, 0, 0, -1, 0, 9.5f, 0, 1, 0)]
    [InlineData("capsule-short", -10, 0, 0, 1, 0, 0, 9.5f, -1, 0, 0)]
    public void A_ray_meets_each_shape_where_its_surface_is(string shape, float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz)
    {
        using var e = new HeadlessEngine();
        var c = Make(shape);
        var origin = new Vector3(ox, oy, oz);
        var ray = new WorldRay(origin, Vector3.Normalize(new Vector3(dx, dy, dz)));

        var hit = AnimalPark.Engine.Physics.Raycast(ray, 100, AnimalPark.Engine.Physics.AllLayers, out var h);
        // The scene query and the collider's own Raycast must agree on hit or miss, and further
        // down on the distance.
        Assert.Equal(hit, c.Raycast(ray, 100, out var own));
        if (float.IsNaN(distance))
        {
            // A miss ends here, because the hit details mean nothing without a hit.
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Same(c, h.Collider);
        Assert.Same(c.SceneObject, h.SceneObject);
        Assert.Equal(distance, h.Distance, 3);
        // The expected point is computed from the row's distance and not from the reported one, so
        // a wrong point cannot be hidden by an equally wrong distance.
        Near(origin + ray.Direction * distance, h.Point);
        Near(new Vector3(nx, ny, nz), h.Normal);
        Assert.Equal(h.Distance, own.Distance, 4);
    }


    /// <summary>
    /// The front face is 9 away: 8.9 falls short and 9.1 reaches it. Infinity means no limit, while
    /// a negative or NaN distance finds nothing.
    /// </summary>
    [Theory]
    [InlineData(8.9f, false)]
    [InlineData(9.1f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void The_maximum_distance_limits_the_ray(float maxDistance, bool hits)
    {
        using var e = new HeadlessEngine();
        Box("box", Vector3.Zero, new Vector3(2));
        var ray = new WorldRay(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.Equal(hits, AnimalPark.Engine.Physics.Raycast(ray, maxDistance));
    }

    [Fact]
    public void A_direction_that_is_not_unit_length_still_measures_in_world_units_and_zero_finds_nothing()
    {
        using var e = new HeadlessEngine();
        Box("box", Vector3.Zero, new Vector3(2));
        // The direction is 5 long. Measured in multiples of that vector the face would be at 1.8,
        // but the result has to be 9 world units.
        Assert.True(AnimalPark.Engine.Physics.Raycast(new Vector3(0, 0, -10), new Vector3(0, 0, 5), 100, AnimalPark.Engine.Physics.AllLayers, out var hit));
        Assert.Equal(9, hit.Distance, 4);
        Assert.False(AnimalPark.Engine.Physics.Raycast(new Vector3(0, 0, -10), Vector3.Zero, 100, AnimalPark.Engine.Physics.AllLayers, out _));
    }

    [Fact]
    public void The_layer_mask_picks_which_colliders_a_ray_sees()
    {
        using var e = new HeadlessEngine();
        Layers.SetName(8, "Animal");
        // Three unit boxes stand in line on the ray: ignored at z -6, the fence at -3 and the cow
        // at 0. The nearest one the mask lets through is returned, so the collider that is hit
        // tells which layers were seen.
        var near = Box("fence", new Vector3(0, 0, -3));
        var animal = Box("cow", Vector3.Zero);
        animal.SceneObject.Layer = Layers.NameToLayer("Animal");
        var ignored = Box("ignored", new Vector3(0, 0, -6));
        ignored.SceneObject.Layer = 2; // "Ignore Raycast"
        var ray = new WorldRay(new Vector3(0, 0, -10), Vector3.UnitZ);

        Assert.True(AnimalPark.Engine.Physics.Raycast(ray, 1000, Layers.GetMask("Animal"), out var hit));
        Assert.Same(animal, hit.Collider);
        // Without a mask the ray passes the nearer box on layer 2 and meets the fence; the
        // AllLayers query below does find that box.
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray, out hit));
        Assert.Same(near, hit.Collider);
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray, 1000, AnimalPark.Engine.Physics.AllLayers, out hit));
        Assert.Same(ignored, hit.Collider);
        Assert.False(AnimalPark.Engine.Physics.Raycast(ray, 1000, Layers.GetMask("Water")));
        // A layer moved after the collider was made counts at once.
        animal.SceneObject.Layer = 0;
        Assert.False(AnimalPark.Engine.Physics.Raycast(ray, 1000, Layers.GetMask("Animal")));
    }

    [Fact]
    public void Triggers_are_skipped_unless_the_query_asks_for_them()
    {
        using var e = new HeadlessEngine();
        // The trigger stands in front of the wall, so a query that counts triggers has to return
        // the zone and one that does not has to return the wall.
        var zone = Box("zone", new Vector3(0, 0, -3), trigger: true);
        var wall = Box("wall", Vector3.Zero);
        var ray = new WorldRay(new Vector3(0, 0, -10), Vector3.UnitZ);

        Assert.True(AnimalPark.Engine.Physics.Raycast(ray, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray, out hit, hitTriggers: true));
        Assert.Same(zone, hit.Collider);
        Assert.Equal(2, AnimalPark.Engine.Physics.RaycastAll(ray, hitTriggers: true).Length);
        Assert.Single(AnimalPark.Engine.Physics.RaycastAll(ray));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("inactive-parent")]
    [InlineData("destroyed")]
    [InlineData("destroyed-now")]
    [InlineData("component-destroyed")]
    public void Colliders_that_are_off_are_never_hit(string how)
    {
        using var e = new HeadlessEngine();
        var c = Box("box", Vector3.Zero);
        // Needed by the cases that act on the parent: switching it off or destroying it must take
        // the child's collider out as well.
        var parent = new SceneObject("parent");
        c.Transform.SetParent(parent.Transform);
        var ray = new WorldRay(new Vector3(0, 0, -10), Vector3.UnitZ);
        // Proves the ray hits beforehand; otherwise a badly placed box would make the misses below
        // pass for the wrong reason.
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray));

        // The two cases that use Destroy step the engine once before checking, while
        // DestroyImmediate and the switched-off cases have to count without a step.
        switch (how)
        {
            case "disabled": c.Enabled = false; break;
            case "inactive": c.SceneObject.SetActive(false); break;
            case "inactive-parent": parent.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(c.SceneObject); e.Step(); break;
            case "destroyed-now": EngineObject.DestroyImmediate(parent); break;
            case "component-destroyed": EngineObject.Destroy(c); e.Step(); break;
        }
        Assert.False(AnimalPark.Engine.Physics.Raycast(ray));
        Assert.Empty(AnimalPark.Engine.Physics.RaycastAll(ray));
        Assert.False(AnimalPark.Engine.Physics.Linecast(new Vector3(0, 0, -10), new Vector3(0, 0, 10)));
        // The collider must have left the physics side's count, not merely be filtered out of the
        // results.
        Assert.Equal(0, AnimalPark.Engine.Physics.ColliderCount);

        // The three reversible cases are switched back on and must be hit again; the destroyed
        // ones end at the default branch.
        switch (how)
        {
            case "disabled": c.Enabled = true; break;
            case "inactive": c.SceneObject.SetActive(true); break;
            case "inactive-parent": parent.SetActive(true); break;
            default: return;
        }
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray));
    }

    [Fact]
    public void A_collider_follows_its_object_when_it_moves()
    {
        using var e = new HeadlessEngine();
        var c = Sphere("ball", Vector3.Zero);
        var ray = new WorldRay(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray));
        // No engine step comes between the move and the query, so the new position has to count at
        // once.
        c.Transform.Position = new Vector3(3, 0, 0);
        Assert.False(AnimalPark.Engine.Physics.Raycast(ray));
        // The centre offset cancels the move: 3 - 3 puts the sphere back at world x 0. With radius
        // 0.5 its front is at z -0.5, hence 9.5.
        c.Center = new Vector3(-3, 0, 0);
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    [Fact]
    public void Ray_cast_all_returns_every_hit_nearest_first_and_the_first_hit_is_the_nearest()
    {
        using var e = new HeadlessEngine();
        // Made far to near, so the order is the distance and not the order of making.
        var far = Box("far", new Vector3(0, 0, 6));
        var mid = Sphere("mid", new Vector3(0, 0, 3));
        // Lying along X, the capsule shows the ray its side at z -0.5. The front surfaces are then
        // at z -0.5, 2.5 and 5.5, which gives 9.5, 12.5 and 15.5.
        var near = Capsule("near", Vector3.Zero, 0.5f, 2f, CapsuleDirection.X);
        Box("aside", new Vector3(5, 0, 0));
        var ray = new WorldRay(new Vector3(0, 0, -10), Vector3.UnitZ);

        var hits = AnimalPark.Engine.Physics.RaycastAll(ray);
        Assert.Equal(new Collider[] { near, mid, far }, hits.Select(h => h.Collider));
        Assert.Equal(new[] { 9.5f, 12.5f, 15.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray, out var first));
        Assert.Same(near, first.Collider);

        // The list starts with a stale entry, so the comparison below also proves that the query
        // clears it first. The limit of 13 keeps the hits at 9.5 and 12.5 and drops the one at
        // 15.5.
        var list = new List<RaycastHit> { default };
        Assert.Equal(2, AnimalPark.Engine.Physics.RaycastAll(ray, list, maxDistance: 13));
        Assert.Equal(new Collider[] { near, mid }, list.Select(h => h.Collider));
    }

    [Fact]
    public void A_line_cast_finds_the_first_collider_between_its_two_ends()
    {
        using var e = new HeadlessEngine();
        var wall = Box("wall", Vector3.Zero, new Vector3(2));
        var from = new Vector3(0, 0, -10);

        // The line ends at z -2, one unit before the face at z -1, so a hit would mean it was
        // treated as an endless ray.
        Assert.False(AnimalPark.Engine.Physics.Linecast(from, new Vector3(0, 0, -2), out _));
        Assert.True(AnimalPark.Engine.Physics.Linecast(from, new Vector3(0, 0, 10), out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(9, hit.Distance, 4);
        Near(new Vector3(0, 0, -1), hit.Point);
        // From the far side the other face is met.
        Assert.True(AnimalPark.Engine.Physics.Linecast(new Vector3(0, 0, 10), from, out hit));
        Near(new Vector3(0, 0, 1), hit.Point);
        Near(Vector3.UnitZ, hit.Normal);
        // A line that starts inside the collider (the orbit target's own body) does not see it.
        Assert.False(AnimalPark.Engine.Physics.Linecast(Vector3.Zero, from));
        // Equal ends give a line without length or direction, which counts as no hit.
        Assert.False(AnimalPark.Engine.Physics.Linecast(from, from));
        // A mask of 0 contains no layer, so even a wall right across the line is not seen.
        Assert.False(AnimalPark.Engine.Physics.Linecast(from, new Vector3(0, 0, 10), layerMask: 0));
    }

    [Fact]
    public void A_squashed_collider_is_never_hit()
    {
        using var e = new HeadlessEngine();
        var c = Box("flat", Vector3.Zero);
        // A zero scale on Y leaves the box without thickness. The ray runs straight down onto it
        // and would meet a flat face at distance 10 if such colliders took part.
        c.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.False(AnimalPark.Engine.Physics.Raycast(new WorldRay(new Vector3(0, 10, 0), -Vector3.UnitY)));
    }

    [Fact]
    public void A_copy_of_an_object_has_a_collider_of_its_own()
    {
        using var e = new HeadlessEngine();
        var c = Box("box", Vector3.Zero);
        // The copy stands 5 units behind its source on the same ray. Two hits show that it has a
        // collider of its own, and after the source is destroyed the remaining hit must name the
        // copy's object.
        var copy = SceneObject.Instantiate(c.SceneObject, new Vector3(0, 0, 5), Quaternion.Identity);
        var ray = new WorldRay(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.Equal(2, AnimalPark.Engine.Physics.RaycastAll(ray).Length);
        EngineObject.DestroyImmediate(c.SceneObject);
        Assert.True(AnimalPark.Engine.Physics.Raycast(ray, out var hit));
        Assert.Same(copy, hit.SceneObject);
    }

    [Fact]
    public void Bounds_cover_a_turned_box()
    {
        using var e = new HeadlessEngine();
        var c = Turned(Box("box", new Vector3(1, 2, 3)), 45);
        // Turned 45°, the unit box reaches half its diagonal, 0.5 × √2 = 0.7071, from its centre
        // on X and Z. Its Y extent stays 0.5, because the turn is about that axis.
        var b = c.Bounds;
        Near(new Vector3(1 - 0.7071f, 1.5f, 3 - 0.7071f), b.Min);
        Near(new Vector3(1 + 0.7071f, 2.5f, 3 + 0.7071f), b.Max);
    }
}
