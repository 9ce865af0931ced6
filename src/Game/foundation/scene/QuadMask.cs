using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace VeyPlugin;

/// <summary>
/// A flat mesh just in front of a camera that covers the whole view except one rectangular hole, drawn with
/// the material of the designer's choice (typically dark and translucent) so that one spot stays clear.
/// </summary>
public sealed class QuadMask : Component
{
    // four strips between the view's edge (0-3) and the hole (4-7)
    static readonly int[] Triangles = [5, 4, 0, 5, 0, 1, 6, 5, 1, 6, 1, 2, 7, 6, 2, 7, 2, 3, 4, 7, 3, 4, 3, 0];
    static readonly Vector3[] Normals = Enumerable.Repeat(-Vector3.UnitZ, 8).ToArray();
    static readonly Vector3[] mSides = new Vector3[4];

    /// <summary>The camera in front of which the mask lies; the one on this object when not set.</summary>
    public Camera? Camera;
    public Material? Material;
    /// <summary>Places the mask on the camera's near clip plane at start.</summary>
    public bool UseCameraZ = true;

    /// <summary>The hole, in the mask's local units.</summary>
    public Rect rect;
    /// <summary>Width and height of the view at the near clip plane, in world units (measured at start).</summary>
    public Vector2 cornerScreen;
    /// <summary>Screen pixels per world unit at the near clip plane (measured at start).</summary>
    public float screenRate;

    // view corners 0-3, hole corners 4-7, each bottom-left, top-left, top-right, bottom-right
    [NotCloned] readonly Vector3[] verts = new Vector3[8];
    [NotCloned] MeshData? mesh;

    /// <summary>The mask's mesh (from the start step on).</summary>
    public MeshData? Mesh => mesh;

    /// <summary>The screen's width and height in pixels.</summary>
    public static Vector2 screenSize => new(Screen.Width, Screen.Height);

    protected override void Start()
    {
        if (!Alive(Camera)) Camera = GetComponent<Camera>();
        if (Camera is null)
        {
            Log.Error("camera not found");
            return;
        }
        if (UseCameraZ) Transform.LocalPosition = new Vector3(0, 0, Camera.NearClip);

        // Corners in the mask's own space, so the mesh fits a turned camera too.
        var corners = GetWorldCorners(Camera, Camera.NearClip, Transform);
        for (var i = 0; i < 4; i++)
        {
            var c = corners[i];
            verts[i] = verts[i + 4] = new Vector3(c.X, c.Y, 0);
        }
        cornerScreen = new Vector2(Vector3.Distance(verts[1], verts[2]), Vector3.Distance(verts[0], verts[1]));
        screenRate = cornerScreen.X > 0 ? Camera.PixelRect.Width / cornerScreen.X : 0;

        mesh = new MeshData();
        foreach (var v in verts) mesh.AddVertex(v, -Vector3.UnitZ, Color.White);
        for (var i = 0; i < Triangles.Length; i += 3) mesh.AddTriangle(Triangles[i], Triangles[i + 1], Triangles[i + 2]);
        var renderer = GetOrAddComponent<MeshRenderer>();
        renderer.MeshKey = null;
        renderer.Mesh = mesh;
        renderer.Material = Material;
    }

    /// <summary>Places the hole over a screen rectangle in pixels (origin at the bottom-left of the screen).</summary>
    public void Set(Rect screenRect)
    {
        if (mesh is null || Camera is null || !(screenRate > 0))
        {
            Log.Error($"QuadMask on {Name}: not started with a camera; hole not placed");
            return;
        }
        var viewport = Camera.ScreenToViewportPoint(new Vector3(screenRect.X, screenRect.Y, Camera.NearClip));
        rect = new Rect((viewport.X - 0.5f) * cornerScreen.X, (viewport.Y - 0.5f) * cornerScreen.Y,
            screenRect.Width / screenRate, screenRect.Height / screenRate);
        UpdateMesh();
    }

    /// <summary>Places a hole <paramref name="wh"/> pixels wide and high, centred on the screen point of a world position.</summary>
    public void SetByWorld(Vector3 worldPos, Vector2 wh)
    {
        if (Camera is null)
        {
            Log.Error($"QuadMask on {Name}: not started with a camera; hole not placed");
            return;
        }
        // a point behind the camera gives whatever screen point the camera makes of it
        var s = Camera.WorldToScreenPoint(worldPos);
        Set(new Rect(s.X - wh.X * 0.5f, s.Y - wh.Y * 0.5f, wh.X, wh.Y));
    }

    /// <summary>Moves the hole's corners to <see cref="rect"/> and hands the mesh its new vertices.</summary>
    public void UpdateMesh()
    {
        if (mesh is null) return;
        float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
        verts[4] = new Vector3(x, y, 0);
        verts[5] = new Vector3(x, y + h, 0);
        verts[6] = new Vector3(x + w, y + h, 0);
        verts[7] = new Vector3(x + w, y, 0);
        mesh.UpdateVertices(verts, Normals);
    }

    /// <summary>
    /// The four corners (bottom-left, top-left, top-right, bottom-right) of a camera's view at a depth, in world
    /// space or in the space of <paramref name="relativeTo"/>. The array is shared: valid until the next call.
    /// </summary>
    public static Vector3[] GetWorldCorners(Camera cam, float depth, Transform? relativeTo = null)
    {
        if (cam.Orthographic)
        {
            var s = cam.OrthographicSize;
            var vr = cam.ViewportRect;
            var aspect = (vr.Height > 0 ? vr.Width / vr.Height : 1) * (Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1);
            var rotation = cam.Transform.Rotation;
            var position = cam.Transform.Position;
            mSides[0] = Vector3.Transform(new Vector3(-s * aspect, -s, depth), rotation) + position;
            mSides[1] = Vector3.Transform(new Vector3(-s * aspect, s, depth), rotation) + position;
            mSides[2] = Vector3.Transform(new Vector3(s * aspect, s, depth), rotation) + position;
            mSides[3] = Vector3.Transform(new Vector3(s * aspect, -s, depth), rotation) + position;
        }
        else
        {
            mSides[0] = cam.ViewportToWorldPoint(new Vector3(0, 0, depth));
            mSides[1] = cam.ViewportToWorldPoint(new Vector3(0, 1, depth));
            mSides[2] = cam.ViewportToWorldPoint(new Vector3(1, 1, depth));
            mSides[3] = cam.ViewportToWorldPoint(new Vector3(1, 0, depth));
        }
        if (relativeTo is not null)
            for (var i = 0; i < 4; i++) mSides[i] = relativeTo.InverseTransformPoint(mSides[i]);
        return mSides;
    }
}
