using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

/// <summary>
/// The gift boxes of the map and their low-poly models: a wrapped present for coins, the magical animal for love
/// and a gem chest for diamonds, each baked once from tinted primitives.
/// </summary>
public static class GiftBoxModels
{
    /// <summary>How high over the box its button floats.</summary>
    public const float ButtonHeight = 5f;
    /// <summary>The tap volume of a box: wide and high enough for each of the three models.</summary>
    public const float TapWidth = 3.6f, TapHeight = 4f;

    static readonly Dictionary<ItemType, MeshData> Meshes = new();
    static readonly object Gate = new();

    /// <summary>Puts a box of a kind on the map: its model, its button point and the box itself.</summary>
    public static GiftBox Place(Transform parent, string name, ItemType kind, Vector3 local, float yaw = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var model = new SceneObject("Model");
        model.Transform.SetParent(o.Transform, false);
        model.AddComponent<MeshRenderer>().Mesh = Mesh(kind);
        var point = new SceneObject("BtnPoint");
        point.Transform.SetParent(o.Transform, false);
        point.Transform.LocalPosition = new Vector3(0, ButtonHeight, 0);
        // The box itself takes taps as its button does: the player aims at what stands on the map.
        var hit = o.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0, TapHeight / 2, 0);
        hit.Size = new Vector3(TapWidth, TapHeight, TapWidth);
        var box = o.AddComponent<GiftBox>();
        box.RewardItem = kind;
        box.btnTransform = point.Transform;
        return box;
    }

    public static MeshData Mesh(ItemType kind)
    {
        lock (Gate)
        {
            if (Meshes.TryGetValue(kind, out var m)) return m;
            m = new MeshData();
            switch (kind)
            {
                case ItemType.Love: MagicalAnimal(m); break;
                case ItemType.Diamond: Chest(m); break;
                default: Present(m); break;
            }
            Meshes[kind] = m;
            return m;
        }
    }

    static Color C(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    static void Put(MeshData m, MeshData prim, Vector3 at, Vector3 scale, Color tint, Vector3 euler = default) =>
        ParkMeshes.Put(m, prim, at, scale, tint, euler);

    // A red present with a golden ribbon cross and a two-loop bow.
    static void Present(MeshData m)
    {
        Color red = C(0xE8453C), lid = C(0xF2605A), gold = C(0xFFC83A);
        Put(m, ParkMeshes.Box, new(0, 1f, 0), new(2.2f, 2f, 2.2f), red);
        Put(m, ParkMeshes.Box, new(0, 2.15f, 0), new(2.45f, 0.4f, 2.45f), lid);
        Put(m, ParkMeshes.Box, new(0, 1.2f, 0), new(0.45f, 2.45f, 2.5f), gold);
        Put(m, ParkMeshes.Box, new(0, 1.2f, 0), new(2.5f, 2.45f, 0.45f), gold);
        Put(m, ParkMeshes.Ball, new(-0.45f, 2.65f, 0), new(0.55f, 0.4f, 0.3f), gold, new(0, 0, 25));
        Put(m, ParkMeshes.Ball, new(0.45f, 2.65f, 0), new(0.55f, 0.4f, 0.3f), gold, new(0, 0, -25));
        Put(m, ParkMeshes.SmallBall, new(0, 2.55f, 0), new(0.25f), C(0xF0A020));
    }

    // A round pink foal with a golden horn, lilac mane and tail, and a heart floating over it.
    static void MagicalAnimal(MeshData m)
    {
        Color pink = C(0xF7B6D2), lilac = C(0xB98CE8), gold = C(0xFFC83A), ink = C(0x4A3B2A), heart = C(0xF25F86);
        Put(m, ParkMeshes.Ball, new(0, 1.5f, 0), new(1.2f, 0.95f, 0.85f), pink);
        foreach (var (x, z) in new[] { (0.65f, 0.45f), (-0.65f, 0.45f), (0.65f, -0.45f), (-0.65f, -0.45f) })
            Put(m, ParkMeshes.Post, new(x, 0.4f, z), new(0.22f, 0.9f, 0.22f), lilac);
        Put(m, ParkMeshes.Ball, new(1.1f, 2.45f, 0), new(0.75f, 0.7f, 0.65f), pink);
        Put(m, ParkMeshes.Ball, new(1.7f, 2.3f, 0), new(0.35f, 0.3f, 0.35f), C(0xFBD0E2));
        Put(m, ParkMeshes.Cone, new(1.25f, 3.35f, 0), new(0.15f, 0.8f, 0.15f), gold, new(0, 0, -20));
        Put(m, ParkMeshes.Cone, new(0.85f, 3.05f, 0.35f), new(0.15f, 0.35f, 0.12f), pink);
        Put(m, ParkMeshes.Cone, new(0.85f, 3.05f, -0.35f), new(0.15f, 0.35f, 0.12f), pink);
        Put(m, ParkMeshes.Ball, new(0.7f, 2.7f, 0), new(0.35f, 0.55f, 0.3f), lilac);
        Put(m, ParkMeshes.Ball, new(-1.25f, 1.7f, 0), new(0.4f, 0.6f, 0.3f), lilac, new(0, 0, 30));
        Put(m, ParkMeshes.SmallBall, new(1.55f, 2.6f, 0.42f), new(0.1f), ink);
        Put(m, ParkMeshes.SmallBall, new(1.55f, 2.6f, -0.42f), new(0.1f), ink);
        Put(m, ParkMeshes.SmallBall, new(-0.2f, 3.75f, -0.2f), new(0.32f), heart);
        Put(m, ParkMeshes.SmallBall, new(-0.2f, 3.75f, 0.2f), new(0.32f), heart);
        Put(m, ParkMeshes.Cone, new(-0.2f, 3.5f, 0), new(0.36f, -0.5f, 0.5f), heart);
    }

    // A blue chest with a white band and a pale gem standing on its lid.
    static void Chest(MeshData m)
    {
        Color blue = C(0x4A8CE8), deep = C(0x2C5CA8), band = C(0xF4F8FF), gem = C(0x9FE8FF);
        Put(m, ParkMeshes.Box, new(0, 0.9f, 0), new(2.4f, 1.8f, 1.8f), blue);
        Put(m, ParkMeshes.Drum, new(0, 1.8f, 0), new(1.2f, 1.0f, 0.9f), deep, new(0, 0, 90));
        Put(m, ParkMeshes.Box, new(0, 1.3f, 0), new(0.4f, 2.5f, 1.95f), band);
        Put(m, ParkMeshes.Cone, new(0, 3.05f, 0), new(0.55f, 0.6f, 0.55f), gem);
        Put(m, ParkMeshes.Cone, new(0, 3.05f, 0), new(0.55f, -0.8f, 0.55f), C(0x6CC8F0));
    }
}
