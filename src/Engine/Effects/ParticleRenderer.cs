using System.Numerics;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Raylib_cs;

namespace AnimalPark.Engine.Effects;

/// <summary>What the particle pass drew for the last camera it ran for.</summary>
public readonly record struct ParticleDrawStats(int Systems, int Particles, int Batches);

/// <summary>
/// Draws every live particle system a camera sees (those on UI canvases excepted), after its meshes: camera-facing quads, depth-tested
/// but not writing depth, back to front within a system (alpha blend), one rlgl batch per system.
/// </summary>
public static class ParticleRenderer
{
    /// <summary>Where the pass sits among the camera passes.</summary>
    public const int PassOrder = 100;

    /// <summary>Quads per rlgl batch; rlgl's default buffer holds 8192, stay well inside it.</summary>
    const int QuadsPerBatch = 4096;

    static readonly Action<Camera> Pass = Draw;
    static readonly ParticleTextures Textures = new();
    static readonly List<ParticleSystem> Ordered = new();
    static float[] _keys = new float[64];
    static int[] _order = new int[64];

    public static ParticleDrawStats LastFrame { get; private set; }

    internal static void Install(EngineRuntime runtime)
    {
        ParticleSystem.ResetAll();
        LastFrame = default;
        // headless the camera passes never run, so registering costs nothing there
        SceneRenderer.AddCameraPass(PassOrder, Pass, DrawsFor);
    }

    static readonly Func<Camera, bool> DrawsFor = HasAnyFor;

    // whether any system has particles this camera draws
    static bool HasAnyFor(Camera camera)
    {
        var all = ParticleSystem.All;
        for (var s = 0; s < all.Count; s++)
            if (DrawnBy(all[s], camera)) return true;
        return false;
    }

    // a running system with particles on one of the camera's layers; the UI draws the systems on its canvases
    static bool DrawnBy(ParticleSystem ps, Camera camera) =>
        ps.ParticleCount > 0 && ps.IsActiveAndEnabled && (camera.CullingMask & (1 << ps.SceneObject.Layer)) != 0
        && UIParticles.CanvasOf(ps) is null;

    /// <summary>The systems in drawing order: by sorting layer, then sorting order; equal ones as they were enabled.</summary>
    internal static List<ParticleSystem> DrawOrder(IReadOnlyList<ParticleSystem> systems)
    {
        Ordered.Clear();
        for (var i = 0; i < systems.Count; i++)
        {
            // insertion keeps equal systems in their order and allocates nothing; the lists are short
            var ps = systems[i];
            var j = Ordered.Count;
            while (j > 0 && Compare(Ordered[j - 1], ps) > 0) j--;
            Ordered.Insert(j, ps);
        }
        return Ordered;
    }

    static int Compare(ParticleSystem a, ParticleSystem b)
    {
        var c = LayerOf(a).CompareTo(LayerOf(b));
        return c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    // An unknown layer draws as "Default", as canvases do.
    static int LayerOf(ParticleSystem ps)
    {
        var names = SortingLayers.All;
        for (var i = 0; i < names.Count; i++)
            if (string.Equals(names[i], ps.SortingLayerName, StringComparison.Ordinal)) return i;
        return 0;
    }

    static void Draw(Camera camera)
    {
        var all = DrawOrder(ParticleSystem.All);
        int systems = 0, particles = 0, batches = 0;
        var rot = camera.Transform.Rotation;
        var eye = camera.Transform.Position;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var begun = false;
        try
        {
            for (var s = 0; s < all.Count; s++)
            {
                var ps = all[s];
                if (!DrawnBy(ps, camera)) continue;
                if (!begun)
                {
                    GpuResources.EnsureRenderThread("drawing particles");
                    Rlgl.DrawRenderBatchActive();
                    // quads are seen from both sides; they test depth against the world but hide nothing
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.DisableDepthMask();
                    begun = true;
                }
                batches += DrawSystem(ps, eye, right, up, forward);
                systems++;
                particles += ps.ParticleCount;
            }
        }
        finally
        {
            if (begun)
            {
                Rlgl.DrawRenderBatchActive();
                SceneRenderer.Renderer.EndMappedBatches();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
            }
            LastFrame = new ParticleDrawStats(systems, particles, batches);
        }
    }

    static int DrawSystem(ParticleSystem ps, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward)
    {
        var items = ps.Particles;
        var n = items.Length;
        if (_keys.Length < n)
        {
            var size = Math.Max(n, _keys.Length * 2);
            _keys = new float[size];
            _order = new int[size];
        }
        var local = ps.SimulationSpace == ParticleSpace.Local;
        var world = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < n; i++)
        {
            var p = local ? Vector3.Transform(items[i].Position, world) : items[i].Position;
            // farthest first
            _keys[i] = -Vector3.Dot(p - eye, forward);
            _order[i] = i;
        }
        if (ps.Blend == ParticleBlend.Alpha) Array.Sort(_keys, _order, 0, n);

        Rlgl.SetBlendMode(ps.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        // a camera whose colour look its shaders apply: the particles take it too
        SceneRenderer.Renderer.MapBatches(ps.Blend == ParticleBlend.Additive);
        var texture = Textures.For(ps.Texture);
        var batches = 0;
        for (var first = 0; first < n; first += QuadsPerBatch)
        {
            var last = Math.Min(n, first + QuadsPerBatch);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var k = first; k < last; k++)
            {
                ref readonly var pt = ref items[_order[k]];
                var half = ps.SizeOf(in pt) * 0.5f;
                if (!(half > 0)) continue;
                var (r, g, b, a) = ps.ColorOf(in pt).ToBytes();
                if (a == 0) continue;
                var c = local ? Vector3.Transform(pt.Position, world) : pt.Position;
                var dx = right * half;
                var dy = up * half;
                Rlgl.Color4ub(r, g, b, a);
                Corner(c - dx + dy, 0, 0);
                Corner(c - dx - dy, 0, 1);
                Corner(c + dx - dy, 1, 1);
                Corner(c + dx + dy, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            batches++;
        }
        return batches;
    }

    static void Corner(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// The default particle look: white with an alpha that falls smoothly from the centre to the rim.
    /// RGBA, straight alpha, top row first.
    /// </summary>
    public static byte[] PaintSoftDot(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "size must be positive");
        var px = new byte[size * size * 4];
        var c = (size - 1) * 0.5f;
        var radius = size * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Min(1, MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / radius);
                var a = 1 - d * d * (3 - 2 * d);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255);
            }
        return px;
    }

    /// <summary>The dot and the systems' own textures on the GPU of the open window.</summary>
    sealed class ParticleTextures : IGpuResource
    {
        const int DotSize = 64;
        readonly Dictionary<PixelTexture, (Texture2D texture, int version)> _own = new(ReferenceEqualityComparer.Instance);
        Texture2D _dot;
        int _generation = -1;

        public Texture2D For(PixelTexture? texture)
        {
            if (_generation != GpuResources.Generation)
            {
                _own.Clear();
                _dot = default;
                _generation = GpuResources.Generation;
                GpuResources.Track(this);
            }
            if (texture is null)
            {
                if (_dot.Id == 0) _dot = Upload(PaintSoftDot(DotSize), DotSize, DotSize, "soft dot");
                return _dot;
            }
            if (_own.TryGetValue(texture, out var held))
            {
                if (held.version == texture.Version) return held.texture;
                Raylib.UnloadTexture(held.texture);
            }
            var t = Upload(RaylibUIRenderer.Bleed(texture.Pixels, texture.Width, texture.Height), texture.Width, texture.Height, texture.ToString());
            _own[texture] = (t, texture.Version);
            return t;
        }

        static unsafe Texture2D Upload(byte[] rgba, int width, int height, string what)
        {
            Texture2D t;
            fixed (byte* p = rgba)
            {
                var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib.LoadTextureFromImage(image);
            }
            if (t.Id == 0) throw new InvalidOperationException($"could not upload the particle texture {what}");
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }

        void IGpuResource.ReleaseGpu()
        {
            if (_generation == GpuResources.Generation && GpuResources.CanRelease())
            {
                if (_dot.Id != 0) Raylib.UnloadTexture(_dot);
                foreach (var (t, _) in _own.Values) Raylib.UnloadTexture(t);
            }
            _own.Clear();
            _dot = default;
            _generation = -1;
        }
    }
}
