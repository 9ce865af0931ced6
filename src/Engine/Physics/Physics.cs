using System.Numerics;
using AnimalPark.Engine.Rendering;

namespace AnimalPark.Engine;

/// <summary>What a ray met first: where, the surface's outward normal there, how far along the ray, and what.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// Ray and line casts against the enabled colliders, trigger enter and exit, and the rigid-body step.
/// Layer masks are bit masks of <see cref="Layers"/> (<c>Layers.GetMask("Animal")</c>). Triggers are skipped by
/// queries unless asked for; a ray that starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    static readonly List<Collider> Colliders = new();
    static readonly List<Collider> Triggers = new();
    static readonly List<Rigidbody> Bodies = new();
    // Overlapping pairs keyed by their two collider numbers, lower first.
    static readonly Dictionary<long, (Collider a, Collider b)> Touching = new();
    static readonly Dictionary<long, (Collider a, Collider b)> Found = new();
    static readonly List<long> Keys = new();
    static readonly List<Collider> Scratch = new();
    static readonly List<Rigidbody> BodyScratch = new();
    static readonly List<Component> HookTargets = new();
    static readonly List<RaycastHit> AllHits = new();

    /// <summary>Acceleration of every body that uses gravity (units per second squared).</summary>
    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Enabled colliders on active objects.</summary>
    public static int ColliderCount => Colliders.Count;

    internal static void Install(EngineRuntime runtime)
    {
        Colliders.Clear();
        Triggers.Clear();
        Bodies.Clear();
        Touching.Clear();
        PendingExits.Clear();
        _sending = 0;
        Gravity = DefaultGravity;
        ColliderTaps.Reset();
        runtime.AddSystem(FramePhase.FixedUpdate, Step);
        runtime.AddSystem(FramePhase.EarlyUpdate, ColliderTaps.Process, 200);
    }

    // ----- registry -----

    internal static void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        Insert(Colliders, c);
        if (c.IsTrigger) Insert(Triggers, c);
    }

    // Kept in the order colliders were made, so every pass visits them in a stable order.
    static void Insert(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > c.Id) i--;
        list.Insert(i, c);
    }

    internal static void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Colliders.Remove(c);
        Triggers.Remove(c);
        EndContactsOf(c);
    }

    internal static void Register(Rigidbody b)
    {
        if (!Bodies.Contains(b)) Bodies.Add(b);
    }

    internal static void Unregister(Rigidbody b) => Bodies.Remove(b);

    // ----- queries -----

    /// <summary>The first collider along the ray within maxDistance on the masked layers.</summary>
    public static bool Raycast(WorldRay ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, hitTriggers);

    public static bool Raycast(WorldRay ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, hitTriggers);

    /// <summary>Whether anything is hit, without the hit's details.</summary>
    public static bool Raycast(WorldRay ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out _, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!Normalize(direction, maxDistance, out var dir)) return false;
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Eligible(c, layerMask, hitTriggers)) continue;
            ref readonly var shape = ref c.Shape;
            if (!shape.Bounds.IntersectsRay(origin, dir, best)) continue;
            if (!shape.Raycast(origin, dir, best, out var d, out var n)) continue;
            // Equal distances keep the earlier collider, so ties resolve the same way every time.
            if (found && d >= best) continue;
            best = d;
            hit = new RaycastHit(origin + dir * d, n, d, c);
            found = true;
        }
        return found;
    }

    /// <summary>The first collider on the segment from one point to another.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        var d = to - from;
        var len = d.Length();
        hit = default;
        if (!(len > 1e-9f)) return false;
        return Raycast(from, d / len, len, layerMask, out hit, hitTriggers);
    }

    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Linecast(from, to, out _, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(WorldRay ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        RaycastAll(ray, AllHits, maxDistance, layerMask, hitTriggers);
        var result = AllHits.ToArray();
        AllHits.Clear();
        return result;
    }

    /// <summary>Every collider along the ray, nearest first, into a list the caller keeps (cleared first); returns the count.</summary>
    public static int RaycastAll(WorldRay ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        results.Clear();
        if (!Normalize(ray.Direction, maxDistance, out var dir)) return 0;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Eligible(c, layerMask, hitTriggers)) continue;
            ref readonly var shape = ref c.Shape;
            if (!shape.Bounds.IntersectsRay(ray.Origin, dir, maxDistance)) continue;
            if (shape.Raycast(ray.Origin, dir, maxDistance, out var d, out var n))
                results.Add(new RaycastHit(ray.Origin + dir * d, n, d, c));
        }
        // A stable sort: equal distances stay in collider order.
        for (var i = 1; i < results.Count; i++)
        {
            var x = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Distance > x.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = x;
        }
        return results.Count;
    }

    static bool Normalize(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || float.IsNaN(len) || !(maxDistance >= 0)) return false;
        dir = direction / len;
        return true;
    }

    static bool Eligible(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    // ----- the fixed step -----

    static void Step()
    {
        var dt = Time.FixedDeltaTime;
        BodyScratch.Clear();
        BodyScratch.AddRange(Bodies);
        foreach (var b in BodyScratch)
            if (b.IsActiveAndEnabled) b.Integrate(dt);
        UpdateTriggers();
    }

    /// <summary>Finds the trigger overlaps of this step, then sends exits for pairs that ended and enters for new ones.</summary>
    internal static void UpdateTriggers()
    {
        Found.Clear();
        // A trigger switched on or off since it registered moves between the lists here.
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var listed = Triggers.Contains(c);
            if (c.IsTrigger && !listed) Insert(Triggers, c);
            else if (!c.IsTrigger && listed) Triggers.Remove(c);
        }
        foreach (var t in Triggers)
        {
            ref readonly var ts = ref t.Shape;
            if (!ts.Valid) continue;
            foreach (var o in Colliders)
            {
                if (ReferenceEquals(o, t) || ReferenceEquals(o.OwnerObject, t.OwnerObject)) continue;
                var key = Key(t, o);
                if (Found.ContainsKey(key)) continue; // two triggers meet once
                if (!WorldShape.Overlap(ts, o.Shape)) continue;
                Found[key] = t.Id < o.Id ? (t, o) : (o, t);
            }
        }

        Keys.Clear();
        foreach (var k in Touching.Keys) if (!Found.ContainsKey(k)) Keys.Add(k);
        Keys.Sort();
        foreach (var k in Keys)
        {
            if (!Touching.Remove(k, out var pair)) continue;
            SendPair(pair.a, pair.b, enter: false);
        }

        Keys.Clear();
        foreach (var k in Found.Keys) if (!Touching.ContainsKey(k)) Keys.Add(k);
        Keys.Sort();
        foreach (var k in Keys)
        {
            var pair = Found[k];
            // An earlier hook of this pass may have switched either one off.
            if (!pair.a.Registered || !pair.b.Registered) continue;
            Touching[k] = pair;
            SendPair(pair.a, pair.b, enter: true);
        }
    }

    static long Key(Collider x, Collider y)
    {
        var lo = Math.Min(x.Id, y.Id);
        var hi = Math.Max(x.Id, y.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>A collider left the world: each pair it was in ends now, with exits on both sides.</summary>
    static void EndContactsOf(Collider c)
    {
        if (Touching.Count == 0) return;
        // Its own list: this runs inside hooks, while a trigger pass may be walking the shared one.
        List<long>? ended = null;
        foreach (var (k, pair) in Touching)
            if (ReferenceEquals(pair.a, c) || ReferenceEquals(pair.b, c)) (ended ??= new()).Add(k);
        if (ended is null) return;
        ended.Sort();
        foreach (var k in ended)
        {
            if (!Touching.Remove(k, out var pair)) continue;
            // Switched off from inside a hook: the pair being told finishes first, so no side hears exit before enter.
            if (_sending > 0) PendingExits.Add(pair);
            else SendPair(pair.a, pair.b, enter: false);
        }
    }

    static int _sending;
    static readonly List<(Collider a, Collider b)> PendingExits = new();

    /// <summary>The lower-numbered collider's object hears first, then the other's.</summary>
    static void SendPair(Collider a, Collider b, bool enter)
    {
        _sending++;
        try
        {
            SendTo(a, b, enter);
            SendTo(b, a, enter);
        }
        finally { _sending--; }
        if (_sending > 0) return;
        for (var i = 0; i < PendingExits.Count; i++)
        {
            var (x, y) = PendingExits[i];
            _sending++;
            try
            {
                SendTo(x, y, false);
                SendTo(y, x, false);
            }
            finally { _sending--; }
        }
        PendingExits.Clear();
    }

    // Every live component of the object hears it, enabled or not, so one that switched itself off still learns it left.
    static void SendTo(Collider self, Collider other, bool enter)
    {
        var o = self.OwnerObject;
        if (o is null || o.DestroyedFlag) return;
        var start = HookTargets.Count;
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++) HookTargets.Add(list[i]);
        var end = HookTargets.Count;
        for (var i = start; i < end; i++)
        {
            var comp = HookTargets[i];
            if (comp.DestroyedFlag || !comp.Awoken) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e, $"{comp.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on {o.Name}"); }
        }
        HookTargets.RemoveRange(start, end - start);
    }

    /// <summary>Calls one tap hook on the object's enabled components.</summary>
    internal static void SendTap(SceneObject o, int which)
    {
        if (o.DestroyedFlag) return;
        var start = HookTargets.Count;
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++) HookTargets.Add(list[i]);
        var end = HookTargets.Count;
        for (var i = start; i < end; i++)
        {
            var comp = HookTargets[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case 0: comp.OnMouseDown(); break;
                    case 1: comp.OnMouseUp(); break;
                    default: comp.OnMouseUpAsButton(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{comp.GetType().Name} tap hook on {o.Name}"); }
        }
        HookTargets.RemoveRange(start, end - start);
    }
}
