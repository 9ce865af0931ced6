/*
 * Builds scenes for physics tests: each shape factory makes a new object, places it, adds one
 * collider and returns that collider, through which a test reaches the object and its transform.
 * Record then attaches a HookRecorder that appends what it hears to a list owned by the test.
 * Sharing one list between several recorders gives a single call order across objects.
 */
using System.Numerics;
using AnimalPark.Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>Objects with one collider each, and a component that writes down the physics hooks it hears.</summary>
public static class PhysicsFixture
{
    public static BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        // A null size means a unit cube, reaching 0.5 either side of its centre.
        c.Size = size ?? Vector3.One;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, CapsuleDirection direction = CapsuleDirection.Y)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    public static HookRecorder Record(this Collider c, List<string> into, string? tag = null)
    {
        var r = c.SceneObject.AddComponent<HookRecorder>();
        r.Calls = into;
        // Without a tag the object's name is used; separate tags tell two recorders on one object
        // apart.
        r.Tag = tag ?? c.SceneObject.Name;
        return r;
    }

    /// <summary>
    /// Takes degrees and converts them: 45 becomes 45 · π / 180 = 0.785 radians.
    /// </summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}

/// <summary>Writes "tag.Hook(other)" for every trigger and tap hook.</summary>
public class HookRecorder : Component
{
    public List<string>? Calls;
    public string Tag = "r";

    /// <summary>
    /// Does nothing while Calls is null, so a hook heard before Record has set the list is dropped.
    /// </summary>
    void Add(string what) => Calls?.Add($"{Tag}.{what}");

    protected internal override void OnTriggerEnter(Collider other) => Add($"Enter({other.SceneObject.Name})");
    protected internal override void OnTriggerExit(Collider other) => Add($"Exit({other.SceneObject.Name})");
    protected internal override void OnMouseDown() => Add("Down");
    protected internal override void OnMouseUp() => Add("Up");
    protected internal override void OnMouseUpAsButton() => Add("Click");
}
