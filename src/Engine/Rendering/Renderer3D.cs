using System.Numerics;
using System.Runtime.InteropServices;
using AnimalPark.Engine.UI;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>Pixel rectangle of a view in its target, from the bottom-left corner (GL's way round).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>How a camera starts its picture.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth cleared, then the sky drawn (solid colour without a sky material).</summary>
    Skybox,
    SolidColor,
    /// <summary>Only depth is cleared: the camera draws over what earlier cameras drew.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// Draws render lists for one camera into the current target (window or render texture): materials with
/// their shader, texture and parameters, one directional light plus ambient, the sky, opaque items then
/// translucent ones, equal neighbours in one instanced call. Our world is left-handed; the view matrix
/// keeps it so and the projection maps +Z forward to GL depth, so the picture matches <see cref="CameraMath"/>
/// exactly. Because that mirrors GL's winding, front faces are the clockwise ones and culling is flipped.
/// </summary>
public sealed class Renderer3D : IDisposable, IGpuResource
{
    // rlgl's cull modes
    const int CullFront = 0;
    const int CullBack = 1;

    sealed class Program
    {
        public Raylib_cs.Material Material;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        public int LocTexTransform, LocLightDirection, LocLightColor, LocAmbient, LocTexelSize;
        public int LightFrame = -1, GlobalsFrame = -1;
        public bool Textured = true;
        // lit at the corners of its faces (VERTEX_LIGHT)
        public bool LightAtCorners;
        // the colour map's rows, when the program applies one; which map and offsets they hold
        public int LocMapR = -1, LocMapG = -1, LocMapB = -1;
        public int MapVersion = -1;
        public bool MapAdditive;
        public Raylib_cs.Shader Shader => Material.Shader;

        public int Location(string name)
        {
            if (!Locations.TryGetValue(name, out var loc))
                Locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version, Generation;
    }

    readonly HashSet<string> _unknownKeys = new(StringComparer.OrdinalIgnoreCase);
    // per kind: plain and instanced, each textured and untextured, each with and without a colour map, each lit per
    // pixel and at its corners
    readonly Program?[] _programs = new Program?[Enum.GetValues<ShaderProgramKind>().Length * 16];
    readonly InstanceBuffers _instanceBuffers = new();
    readonly Dictionary<PixelTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    readonly RenderList _legacyList = new();
    readonly MeshData _skyMesh = MeshData.Sphere(1, Color.White, 16, 32);
    Matrix4x4[] _instances = new Matrix4x4[64];
    int _generation = -1;
    int _frame;
    LightSetup _light = LightSetup.Default;
    bool _mirroredCull;
    PixelRect _view;
    bool _restoreViewport;
    int _targetWidth, _targetHeight;

    public MeshCache Meshes { get; } = new();

    /// <summary>Off: every item is drawn on its own (to measure what batching buys).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Lit materials without a texture draw with a program that samples none (on by default; off draws them
    /// through the default white texture, to measure what it saves).
    /// </summary>
    public bool UntexturedVariant { get; set; } = true;

    /// <summary>
    /// The weather overlay hashes its cells with a sine, as it first did (off by default; on to measure what the
    /// whole-number hash saves). A full-view overlay's pixel work lands on every pixel of a rainy frame.
    /// </summary>
    public bool OverlaySineHash { get; set; }

    /// <summary>
    /// A change of colour the camera being drawn applies in its shaders, for a picture effect that is one (null:
    /// none). Items drawn with additive light take it without its offsets. Set for one camera at a time.
    /// </summary>
    public ColourMap? ColourMap
    {
        get => _colourMap;
        set
        {
            _colourMap = value;
            _colourMapVersion++;
        }
    }

    ColourMap? _colourMap;
    int _colourMapVersion;

    /// <summary>The shaders that draw a camera's own items, and so can apply its colour map.</summary>
    static bool MapsColour(ShaderProgramKind kind) =>
        kind is ShaderProgramKind.Lit or ShaderProgramKind.Vegetation or ShaderProgramKind.Unlit or ShaderProgramKind.Mask or ShaderProgramKind.Sky;

    /// <summary>
    /// A camera's picture is handed to GL in pieces: after every <see cref="PieceBatches"/> batches or
    /// <see cref="PieceTriangles"/> triangles, and at the camera's end, GL is told to start drawing what it has
    /// (on by default; off sends each picture in one piece, to measure it). A software renderer works out
    /// vertices on the calling thread and fills pixels on its own threads only once told to, so without the
    /// pieces the two take turns; with them the pixels of one piece fill while the next is sent.
    /// </summary>
    public bool SendInPieces { get; set; } = true;

    // Smaller pieces cost the software renderer's threads more wake-ups for no shorter frame.
    public const int PieceBatches = 32;
    public const int PieceTriangles = 20000;

    /// <summary>Pieces handed to GL since <see cref="ResetStats"/> (0 while <see cref="SendInPieces"/> is off).</summary>
    public int PiecesSent { get; private set; }

    int _pieceBatches, _pieceTriangles;

    /// <summary>
    /// Instanced calls read their matrices from the renderer's own buffers, made once and written in place
    /// (on by default; off goes through raylib's instanced call, which makes and frees a buffer every call).
    /// </summary>
    public bool OwnInstanceBuffers { get; set; } = true;

    /// <summary>
    /// A lit material whose texture is one colour throughout (a season's tint) draws with the program that samples
    /// nothing, the colour folded into the material's (on by default; off samples the texture for every pixel).
    /// </summary>
    public bool OneColourTextures { get; set; } = true;

    /// <summary>
    /// Faceted meshes (<see cref="MeshData.Faceted"/>: the sea, boxes) are lit at their corners, which gives the same
    /// picture for them with less work for every pixel; off, every lit mesh is lit per pixel.
    /// </summary>
    public bool FacetsLitAtCorners { get; set; } = true;

    /// <summary>Batches drawn since the last <see cref="ResetStats"/> whose light was worked out at the corners.</summary>
    public int BatchesLitAtCorners { get; private set; }

    // Textures at most this many pixels are looked at for one colour; larger ones are taken as pictures.
    const int OneColourMaxPixels = 64 * 64;
    // weakly held: the answer goes with its texture
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<PixelTexture, OneColourAnswer> _oneColour = new();

    sealed class OneColourAnswer
    {
        public int Version;
        public Color? Colour;
    }

    /// <summary>Instance buffers made since the renderer started (they are reused frame after frame).</summary>
    public int InstanceBuffersMade => _instanceBuffers.Made;

    /// <summary>Writes into the instance buffers since the renderer started (one per drawn list with instanced calls).</summary>
    public int InstanceBufferWrites => _instanceBuffers.Writes;

    /// <summary>Whether the material draws with the program that samples no texture.</summary>
    public bool DrawsUntextured(Material material) =>
        UntexturedVariant && material.Shader.Kind is (ShaderProgramKind.Lit or ShaderProgramKind.Vegetation)
        && (material.MainTexture is not { } t || (OneColourTextures && OneColour(t) is not null));

    /// <summary>The colour of a small texture whose pixels are all the same; null for any other (checked again after a change).</summary>
    internal Color? OneColour(PixelTexture t)
    {
        if (_oneColour.TryGetValue(t, out var known) && known.Version == t.Version) return known.Colour;
        Color? colour = null;
        var p = t.Pixels;
        if (t.Width * t.Height <= OneColourMaxPixels && p.Length >= 4)
        {
            int i = 4;
            while (i + 3 < p.Length && p[i] == p[0] && p[i + 1] == p[1] && p[i + 2] == p[2] && p[i + 3] == p[3]) i += 4;
            if (i + 3 >= p.Length) colour = Color.FromBytes(p[0], p[1], p[2], p[3]);
        }
        if (known is null) _oneColour.Add(t, new OneColourAnswer { Version = t.Version, Colour = colour });
        else (known.Version, known.Colour) = (t.Version, colour);
        return colour;
    }

    /// <summary>Items drawn by the last <see cref="Draw(in RenderCamera, IReadOnlyList{DrawItem}, in LightSetup)"/> call.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draw calls and triangles since <see cref="ResetStats"/> (the scene renderer resets them each frame).</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public void ResetStats()
    {
        DrawCalls = 0;
        Triangles = 0;
        PiecesSent = 0;
        BatchesLitAtCorners = 0;
        _frame++;
        _instanceBuffers.NextFrame();
    }

    /// <summary>Draws lit items for one camera into the window, with the lit default material (the simple path).</summary>
    public void Draw(in RenderCamera camera, IReadOnlyList<DrawItem> items, in LightSetup light)
    {
        GpuResources.EnsureRenderThread("3D drawing");
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0) return;
        var math = new CameraMath(camera, width, height);
        var list = _legacyList;
        list.Begin(math);
        int skipped = 0;
        foreach (var item in items)
        {
            var mesh = item.Mesh ?? (item.MeshKey != null ? Meshes.Find(item.MeshKey) : null);
            if (mesh == null)
            {
                if (item.MeshKey != null && _unknownKeys.Add(item.MeshKey)) Log.Warning($"no mesh named '{item.MeshKey}' to draw");
                skipped++;
                continue;
            }
            list.Add(mesh, Material.DefaultLit, item.World, item.Tint);
        }
        list.Finish(Instancing);
        ResetStats();
        BeginCamera(math, new PixelRect(0, 0, width, height), width, height,
            camera.ClearColor is null ? CameraClearFlags.Nothing : CameraClearFlags.SolidColor, camera.ClearColor ?? Color.Black);
        try { DrawList(list, light); }
        finally { EndCamera(); }
        LastDrawCount = list.Count;
        list.Clear();
    }

    /// <summary>
    /// Sets up a camera's view: viewport, clear, matrices, depth test. The target (window or render texture)
    /// must be bound; its size is passed because rlgl's own idea of it goes stale when the window is resized.
    /// </summary>
    public void BeginCamera(in CameraMath math, PixelRect view, int targetWidth, int targetHeight, CameraClearFlags clear, Color background)
    {
        GpuResources.EnsureRenderThread("3D drawing");
        EnsurePrograms();
        Rlgl.DrawRenderBatchActive();
        _view = view;
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
        _restoreViewport = view.X != 0 || view.Y != 0 || view.Width != targetWidth || view.Height != targetHeight;
        Rlgl.Viewport(view.X, view.Y, view.Width, view.Height);
        if (clear != CameraClearFlags.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
            var (r, g, b, a) = background.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            if (clear == CameraClearFlags.DepthOnly) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            if (clear == CameraClearFlags.DepthOnly) Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        unsafe
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            var projection = math.Projection;
            Rlgl.MultMatrixf(&projection.M11);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            var view3 = math.View;
            Rlgl.MultMatrixf(&view3.M11);
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // our clockwise front faces are what GL calls back faces
        Rlgl.SetCullFace(CullFront);
        _mirroredCull = false;
    }

    /// <summary>The state camera passes start from: depth test and writes, alpha blending, both faces drawn.</summary>
    public void BeginPasses()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // quads built by hand need not know our mirrored winding
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Back to what the 2D layer expects: no depth, default culling and blending, the whole target.</summary>
    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        // the last piece, with what the camera's passes drew
        SendPiece();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndMode3D();
        if (_restoreViewport) Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
    }

    /// <summary>Hands GL what was drawn since the last piece (nothing while <see cref="SendInPieces"/> is off).</summary>
    internal void SendPiece()
    {
        _pieceBatches = _pieceTriangles = 0;
        if (SendInPieces && GlDirect.Flush()) PiecesSent++;
    }

    /// <summary>
    /// The sky: a sphere round the eye at the far plane, inside faces shown, depth tested but not written.
    /// Drawn between the opaque and the translucent items (see <see cref="DrawList"/>), so only uncovered
    /// pixels are shaded.
    /// </summary>
    void DrawSky(Material sky, in CameraMath math)
    {
        var program = ProgramFor(sky.Shader, false, true);
        var mesh = Meshes.GetGpu(_skyMesh);
        UploadGlobals(program);
        UploadColourMap(program, additive: false);
        UploadValues(program, sky);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float radius = (math.Near + math.Far) * 0.5f;
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(math.Position);
        unsafe { program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White.ToRaylib(); }
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(world));
        DrawCalls++;
        Triangles += _skyMesh.TriangleCount;
        RestoreValues(program, sky);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(_mirroredCull ? CullBack : CullFront);
    }

    /// <summary>Draws a finished render list: opaque batches, then translucent ones without depth writes.</summary>
    public void DrawList(RenderList list, in LightSetup light, Material? sky = null, in CameraMath camera = default)
    {
        GpuResources.EnsureRenderThread("3D drawing");
        EnsurePrograms();
        _light = light;
        var items = list.Items;
        uint instanceBuffer = OwnInstanceBuffers && Instancing ? FillInstanceBuffer(list) : 0;
        int instanceOffset = 0;
        Matrix4x4 viewProjection = instanceBuffer != 0 ? Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()) : default;
        bool translucentState = false;
        bool skyDrawn = sky == null;
        BlendState blend = BlendState.Alpha;
        foreach (var batch in list.Batches)
        {
            ref readonly var first = ref items[batch.Start];
            if (batch.Translucent && !skyDrawn)
            {
                DrawSky(sky!, camera);
                skyDrawn = true;
            }
            if (batch.Translucent != translucentState)
            {
                translucentState = batch.Translucent;
                if (translucentState) Rlgl.DisableDepthMask();
                else Rlgl.EnableDepthMask();
            }
            var wanted = translucentState ? first.Material.Blend : BlendState.Alpha;
            if (wanted != blend)
            {
                Rlgl.SetBlendMode(wanted == BlendState.Additive ? BlendMode.Additive : BlendMode.Alpha);
                blend = wanted;
            }
            if (first.Mirrored != _mirroredCull)
            {
                Rlgl.SetCullFace(first.Mirrored ? CullBack : CullFront);
                _mirroredCull = first.Mirrored;
            }
            Mesh mesh;
            try { mesh = Meshes.GetGpu(first.Mesh); }
            catch (ArgumentException e)
            {
                Log.Warning($"mesh skipped: {e.Message}");
                continue;
            }
            bool instanced = Instancing && batch.Count > 1;
            var program = ProgramFor(first.Material.Shader, instanced, !DrawsUntextured(first.Material), FacetsLitAtCorners && first.Mesh.Faceted);
            if (program.LightAtCorners) BatchesLitAtCorners++;
            UploadGlobals(program);
            UploadLight(program);
            UploadColourMap(program, translucentState && wanted == BlendState.Additive);
            UploadMaterial(program, first.Material, first.Tint, !program.Textured);
            if (instanced && instanceBuffer != 0)
            {
                DrawInstanced(mesh, program, instanceBuffer, instanceOffset, batch.Count, viewProjection);
                instanceOffset += batch.Count;
                DrawCalls++;
            }
            else if (instanced)
            {
                if (_instances.Length < batch.Count) _instances = new Matrix4x4[Math.Max(batch.Count, _instances.Length * 2)];
                for (int i = 0; i < batch.Count; i++) _instances[i] = Matrix4x4.Transpose(items[batch.Start + i].World);
                unsafe
                {
                    fixed (Matrix4x4* p = _instances) Raylib.DrawMeshInstanced(mesh, program.Material, p, batch.Count);
                }
                DrawCalls++;
            }
            else
            {
                for (int i = 0; i < batch.Count; i++)
                    Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(items[batch.Start + i].World));
                DrawCalls += batch.Count;
            }
            Triangles += first.Mesh.TriangleCount * batch.Count;
            RestoreValues(program, first.Material);
            _pieceBatches++;
            _pieceTriangles += first.Mesh.TriangleCount * batch.Count;
            if (_pieceBatches >= PieceBatches || _pieceTriangles >= PieceTriangles) SendPiece();
        }
        if (!skyDrawn) DrawSky(sky!, camera);
        if (translucentState) Rlgl.EnableDepthMask();
        if (blend != BlendState.Alpha) Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Copies a texture (a render target's, so upside down) into the current target's rectangle (top-left
    /// pixels), through an image-effect material or unchanged.
    /// </summary>
    public void Blit(Texture2D source, Material? effect, Raylib_cs.Rectangle destination) => Blit(source, effect, destination, null);

    /// <summary>Off: every effect pass filters the picture, also where it is drawn at its own size (the benchmark's comparison).</summary>
    public static bool FetchTexels { get; set; } = true;

    /// <summary>The same, with a second texture for the effect's "_GlowTex".</summary>
    internal void Blit(Texture2D source, Material? effect, Raylib_cs.Rectangle destination, Texture2D? glow)
    {
        GpuResources.EnsureRenderThread("image effect");
        EnsurePrograms();
        var src = new Raylib_cs.Rectangle(0, 0, source.Width, -source.Height);
        // the copy replaces the pixels: translucent draws left alpha below 1 in the texture
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Program? program = null;
        if (effect != null)
        {
            program = ProgramFor(effect.Shader, false, true);
            UploadGlobals(program);
            UploadValues(program, effect);
            if (program.LocTexelSize >= 0)
            {
                var texel = new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height);
                Raylib.SetShaderValue(program.Shader, program.LocTexelSize, texel, ShaderUniformDataType.Vec4);
            }
            // a pass drawing the picture at its own size fetches its texels instead of filtering them
            if (program.Location("_Fetch") is var fetch and >= 0)
            {
                var exact = FetchTexels && (int)MathF.Abs(destination.Width) == source.Width && (int)MathF.Abs(destination.Height) == source.Height;
                Raylib.SetShaderValue(program.Shader, fetch, new Vector4(exact ? 1 : 0, 0, 0, 0), ShaderUniformDataType.Vec4);
            }
            Raylib.BeginShaderMode(program.Shader);
            // bound with the batch the copy goes out in
            if (glow is { } g && program.Location("_GlowTex") is var glowLoc and >= 0) Raylib.SetShaderValueTexture(program.Shader, glowLoc, g);
        }
        Raylib.DrawTexturePro(source, src, destination, Vector2.Zero, 0, Raylib_cs.Color.White);
        if (program != null) Raylib.EndShaderMode();
        else Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCalls++;
        if (program != null && effect != null) RestoreValues(program, effect);
    }

    // ---- instanced drawing through our own buffers ----

    /// <summary>Every instanced batch's matrices in one write; the buffer id, or 0 when the list has no instanced batch.</summary>
    uint FillInstanceBuffer(RenderList list)
    {
        var items = list.Items;
        int total = 0;
        foreach (var batch in list.Batches)
            if (batch.Count > 1) total += batch.Count;
        if (total == 0) return 0;
        if (_instances.Length < total) _instances = new Matrix4x4[Math.Max(total, _instances.Length * 2)];
        int n = 0;
        foreach (var batch in list.Batches)
        {
            if (batch.Count <= 1) continue;
            // our row-vector matrices are, byte for byte, the column-major matrices GL reads
            for (int i = 0; i < batch.Count; i++) _instances[n++] = items[batch.Start + i].World;
        }
        return _instanceBuffers.Write(_instances.AsSpan(0, total));
    }

    /// <summary>
    /// What raylib's instanced call does, with the matrices taken from our buffer at an offset: colour, the
    /// camera's matrix, the texture, the per-instance attribute, one draw.
    /// </summary>
    static unsafe void DrawInstanced(Mesh mesh, Program p, uint buffer, int first, int count, in Matrix4x4 viewProjection)
    {
        var shader = p.Shader;
        Rlgl.EnableShader(shader.Id);
        ref var map = ref p.Material.Maps[(int)MaterialMapIndex.Albedo];
        int colorLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc != -1)
        {
            var c = new Vector4(map.Color.R, map.Color.G, map.Color.B, map.Color.A) / 255f;
            Rlgl.SetUniform(colorLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        int texLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (texLoc != -1)
        {
            int slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(map.Texture.Id);
            Rlgl.SetUniform(texLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        int loc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (loc != -1)
        {
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.EnableVertexAttribute((uint)loc + i);
                Rlgl.SetVertexAttribute((uint)loc + i, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)i * 16);
                InstanceBuffers.SetDivisor((uint)loc + i, 1);
            }
        }
        if (mesh.Indices != null) InstanceBuffers.DrawElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else InstanceBuffers.DrawArraysInstanced(0, mesh.VertexCount, count);
        if (texLoc != -1)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    const int GlFloat = 0x1406;

    // ---- programs, parameters, textures ----

    Program ProgramFor(RenderShader shader, bool instanced, bool textured, bool lightAtCorners = false)
    {
        int kind = (int)shader.Kind;
        // only mesh shaders have an instanced variant, only the lit ones an untextured one
        if (shader.Kind is ShaderProgramKind.Sky or ShaderProgramKind.ColorRange or ShaderProgramKind.Bloom or ShaderProgramKind.Night
            or ShaderProgramKind.BloomBright or ShaderProgramKind.BloomBlur or ShaderProgramKind.BloomAdd or ShaderProgramKind.BloomGlow) instanced = false;
        if (shader.Kind is not (ShaderProgramKind.Lit or ShaderProgramKind.Vegetation))
        {
            textured = true;
            lightAtCorners = false;
        }
        // the weather overlay's other variant is its sine hash, in the slot the lit shaders keep for untextured
        if (shader.Kind is ShaderProgramKind.Weather) textured = !OverlaySineHash;
        bool mapped = _colourMap != null && MapsColour(shader.Kind);
        return _programs[kind * 16 + (instanced ? 1 : 0) + (textured ? 0 : 2) + (mapped ? 4 : 0) + (lightAtCorners ? 8 : 0)]
            ??= Compile(shader.Kind, instanced, textured, mapped, lightAtCorners);
    }

    static unsafe Program Compile(ShaderProgramKind kind, bool instanced, bool textured, bool mapped = false, bool lightAtCorners = false)
    {
        string? vs = kind switch
        {
            ShaderProgramKind.Sky => ShaderSources.SkyVertex,
            ShaderProgramKind.ColorRange or ShaderProgramKind.Bloom or ShaderProgramKind.Night
                or ShaderProgramKind.BloomBright or ShaderProgramKind.BloomBlur or ShaderProgramKind.BloomAdd or ShaderProgramKind.BloomGlow => null,
            ShaderProgramKind.Vegetation => ShaderSources.VegetationVertex,
            _ => ShaderSources.MeshVertex,
        };
        string fs = kind switch
        {
            ShaderProgramKind.Lit or ShaderProgramKind.Vegetation => ShaderSources.LitFragment,
            ShaderProgramKind.Unlit => ShaderSources.UnlitFragment,
            ShaderProgramKind.Mask => ShaderSources.MaskFragment,
            ShaderProgramKind.Sky => ShaderSources.SkyFragment,
            ShaderProgramKind.ColorRange => ShaderSources.ColorRangeFragment,
            ShaderProgramKind.Weather => ShaderSources.WeatherOverlayFragment,
            ShaderProgramKind.Night => ShaderSources.NightLookFragment,
            ShaderProgramKind.BloomBright => ShaderSources.BloomBrightFragment,
            ShaderProgramKind.BloomBlur => ShaderSources.BloomBlurFragment,
            ShaderProgramKind.BloomAdd => ShaderSources.BloomAddFragment,
            ShaderProgramKind.BloomGlow => ShaderSources.BloomGlowFragment,
            _ => ShaderSources.BloomFragment,
        };
        if (instanced && vs != null) vs = ShaderSources.Instanced(vs);
        if (mapped) fs = ShaderSources.WithDefine(fs, "COLOUR_MAP");
        if (lightAtCorners && vs != null)
        {
            vs = ShaderSources.WithDefine(vs, "VERTEX_LIGHT");
            fs = ShaderSources.WithDefine(fs, "VERTEX_LIGHT");
        }
        if (!textured && kind is ShaderProgramKind.Weather) fs = ShaderSources.WithDefine(fs, "SINE_HASH");
        else if (!textured)
        {
            vs = vs == null ? null : ShaderSources.WithDefine(vs, "UNTEXTURED");
            fs = ShaderSources.WithDefine(fs, "UNTEXTURED");
        }
        var p = Link(vs, fs, kind.ToString(), mapped);
        var shader = p.Shader;
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        p.Textured = textured || kind is ShaderProgramKind.Weather;
        p.LightAtCorners = lightAtCorners && vs != null;
        p.LocTexTransform = Raylib.GetShaderLocation(shader, "texTransform");
        p.LocLightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        p.LocLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        p.LocAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        p.LocTexelSize = Raylib.GetShaderLocation(shader, "_TexelSize");
        return p;
    }

    /// <summary>A compiled program on a material of its own, with the colour map's rows found when it applies one.</summary>
    static Program Link(string? vs, string fs, string what, bool mapped)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"{what} shader failed to compile (see log)");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var p = new Program { Material = material };
        if (mapped)
        {
            p.LocMapR = Raylib.GetShaderLocation(shader, "_ColourMapR");
            p.LocMapG = Raylib.GetShaderLocation(shader, "_ColourMapG");
            p.LocMapB = Raylib.GetShaderLocation(shader, "_ColourMapB");
        }
        return p;
    }

    void UploadLight(Program p)
    {
        if (p.LocLightDirection < 0 || p.LightFrame == _frame) return;
        p.LightFrame = _frame;
        var l = _light;
        var dir = l.Direction.LengthSquared() > 0 ? Vector3.Normalize(l.Direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(p.Shader, p.LocLightDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LocLightColor, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LocAmbient, new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B), ShaderUniformDataType.Vec3);
    }

    Program? _mappedBatch;
    bool _mappedBatchOn;

    /// <summary>
    /// rlgl's batches (the particles) drawn from here on take the camera's colour map, without its offsets for
    /// added light; nothing while the camera has none. Flushes what rlgl holds first.
    /// </summary>
    public void MapBatches(bool additive)
    {
        if (_colourMap is null) return;
        Rlgl.DrawRenderBatchActive();
        _mappedBatch ??= CompileBatchProgram();
        if (!_mappedBatchOn)
        {
            Raylib.BeginShaderMode(_mappedBatch.Shader);
            _mappedBatchOn = true;
        }
        UploadColourMap(_mappedBatch, additive);
    }

    /// <summary>rlgl's batches draw with its own shader again.</summary>
    public void EndMappedBatches()
    {
        if (!_mappedBatchOn) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        _mappedBatchOn = false;
    }

    // rlgl's default vertex stage and its textured, coloured fragment, mapped
    static Program CompileBatchProgram() =>
        Link(null, ShaderSources.WithDefine(ShaderSources.MappedBatchFragment, "COLOUR_MAP"), "the mapped batch", mapped: true);

    /// <summary>The camera's colour map, to a program that applies one, when it holds another.</summary>
    void UploadColourMap(Program p, bool additive)
    {
        if (p.LocMapR < 0 || _colourMap is not { } map || (p.MapVersion == _colourMapVersion && p.MapAdditive == additive)) return;
        p.MapVersion = _colourMapVersion;
        p.MapAdditive = additive;
        if (additive) map = map.WithoutOffsets;
        Raylib.SetShaderValue(p.Shader, p.LocMapR, map.R, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.LocMapG, map.G, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.LocMapB, map.B, ShaderUniformDataType.Vec4);
    }

    /// <summary>Global values go to every program that declares them, once a frame.</summary>
    void UploadGlobals(Program p)
    {
        if (p.GlobalsFrame == _frame) return;
        p.GlobalsFrame = _frame;
        foreach (var (name, value) in Material.GlobalValues)
        {
            int loc = p.Location(name);
            if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, value, ShaderUniformDataType.Vec4);
        }
    }

    void UploadMaterial(Program p, Material m, Color tint, bool untextured = false)
    {
        var c = m.Color;
        // a one-colour texture not sampled: its colour goes into the material's
        if (untextured && m.MainTexture is { } texture && OneColour(texture) is { } one) c = new Color(c.R * one.R, c.G * one.G, c.B * one.B, c.A * one.A);
        var colour = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        unsafe
        {
            ref var map = ref p.Material.Maps[(int)MaterialMapIndex.Albedo];
            map.Color = colour.ToRaylib();
            map.Texture = m.MainTexture is { } t ? TextureFor(t) : DefaultTexture();
        }
        if (p.LocTexTransform >= 0)
        {
            var tt = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
            Raylib.SetShaderValue(p.Shader, p.LocTexTransform, tt, ShaderUniformDataType.Vec4);
        }
        UploadValues(p, m);
    }

    void UploadValues(Program p, Material m)
    {
        foreach (var (name, value) in m.Values)
        {
            int loc = p.Location(name);
            if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, value, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>A material's own values shadow the globals only while it draws.</summary>
    void RestoreValues(Program p, Material m)
    {
        if (m.Values.Count == 0) return;
        foreach (var (name, _) in m.Values)
        {
            int loc = p.Location(name);
            if (loc < 0) continue;
            var global = Material.GlobalValues.TryGetValue(name, out var g) ? g : Vector4.Zero;
            Raylib.SetShaderValue(p.Shader, loc, global, ShaderUniformDataType.Vec4);
        }
    }

    static Texture2D DefaultTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The GPU copy of a painted texture: uploaded once, again only when its pixels were marked changed.</summary>
    internal unsafe Texture2D TextureFor(PixelTexture t)
    {
        if (!_textures.TryGetValue(t, out var e)) _textures[t] = e = new TextureEntry { Generation = -1 };
        if (e.Generation == GpuResources.Generation && e.Texture.Id != 0)
        {
            if (e.Version != t.Version)
            {
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.Texture, p);
                e.Version = t.Version;
            }
            return e.Texture;
        }
        fixed (byte* p = t.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Texture, TextureWrap.Repeat);
        e.Version = t.Version;
        e.Generation = GpuResources.Generation;
        return e.Texture;
    }

    /// <summary>Frees a painted texture's GPU copy (it uploads again if drawn later).</summary>
    public void ReleaseTexture(PixelTexture t)
    {
        if (!_textures.Remove(t, out var e)) return;
        if (e.Generation == GpuResources.Generation && e.Texture.Id != 0 && GpuResources.CanRelease()) Raylib.UnloadTexture(e.Texture);
    }

    void EnsurePrograms()
    {
        if (_generation == GpuResources.Generation && GpuResources.Ready) return;
        Array.Clear(_programs);
        _mappedBatch = null;
        _textures.Clear();
        _instanceBuffers.Forget();
        _generation = GpuResources.Generation;
        GpuResources.Track(this);
    }

    void IGpuResource.ReleaseGpu()
    {
        bool live = _generation == GpuResources.Generation && GpuResources.CanRelease();
        for (int i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p && live) Raylib.UnloadMaterial(p.Material); // frees the shader too
            _programs[i] = null;
        }
        if (_mappedBatch is { } batch && live) Raylib.UnloadMaterial(batch.Material);
        _mappedBatch = null;
        foreach (var e in _textures.Values)
            if (live && e.Generation == GpuResources.Generation && e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
        if (live) _instanceBuffers.Free();
        else _instanceBuffers.Forget();
        _generation = -1;
        ((IGpuResource)Meshes).ReleaseGpu();
    }

    public void Dispose()
    {
        ((IGpuResource)this).ReleaseGpu();
        Meshes.Dispose();
        GpuResources.Untrack(this);
    }
}

/// <summary>
/// A texture a camera renders into (with a depth buffer), made on first use on the window's thread and
/// freed with the window. Size changes make a new one.
/// </summary>
public sealed class RenderTarget : IGpuResource, IDisposable
{
    RenderTexture2D _texture;
    int _generation = -1;
    int _w, _h;

    public RenderTarget(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render target size must be positive");
        Width = width;
        Height = height;
    }

    /// <summary>True while its texture is made, at its size, in the window's current context.</summary>
    internal bool Made => _generation == GpuResources.Generation && _texture.Id != 0 && _w == Width && _h == Height;

    internal RenderTexture2D Texture
    {
        get
        {
            if (Made && GpuResources.Ready) return _texture;
            GpuResources.EnsureRenderThread("render target");
            Free();
            _texture = Raylib.LoadRenderTexture(Width, Height);
            if (_texture.Id == 0) throw new InvalidOperationException($"render target {Width}x{Height} could not be made");
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _w = Width;
            _h = Height;
            _generation = GpuResources.Generation;
            GpuResources.Track(this);
            return _texture;
        }
    }

    /// <summary>The pixels (RGBA, top row first); null before anything was rendered into it.</summary>
    public unsafe PixelTexture? ReadPixels()
    {
        if (_generation != GpuResources.Generation || _texture.Id == 0) return null;
        GpuResources.EnsureRenderThread("render target read-back");
        var image = Raylib.LoadImageFromTexture(_texture.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            return new PixelTexture(image.Width, image.Height, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }

    void Free()
    {
        if (_texture.Id != 0 && _generation == GpuResources.Generation && GpuResources.CanRelease()) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
        _generation = -1;
    }

    void IGpuResource.ReleaseGpu() => Free();

    public void Dispose()
    {
        Free();
        GpuResources.Untrack(this);
    }
}
