using System.Numerics;
using System.Runtime.InteropServices;
using AnimalPark.Engine.UI;
using Raylib_cs;
using UI = AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Rendering;

/// <summary>What one UI frame cost the GPU batch: commands drawn, texture binds, shader changes, clips, triangles.</summary>
public readonly record struct UIRenderStats(int DrawCommands, int TextureBinds, int ShaderChanges, int Clips, int Triangles);

/// <summary>
/// Draws the UI draw list with rlgl triangles into the current target, in the overlay phase.
/// Untextured runs sample the white block of a font atlas page (the one bound, when it has one) so panels
/// and text share a texture and the batch is not flushed between them. Pixel textures upload on first use
/// and again when their version changes. Text quads drawn at their atlas size land on whole pixels.
/// Use on the window's thread; the GPU side is freed before the window closes.
/// </summary>
public sealed class RaylibUIRenderer : IUIRenderer, IGpuResource, IDisposable
{
    const string GreyFragmentShader = $$"""
        {{ShaderSources.TintedFragmentHeader}}
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(grey), c.a);
        }
        """;

    // A mask's picture writes the stencil only where it is solid, so its shape clips and not its quad.
    const string AlphaClipFragmentShader = $$"""
        {{ShaderSources.TintedFragmentHeader}}
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a <= CUTOFF) discard;
            finalColor = c;
        }
        """;

    // how often textures of pixel sprites nobody holds any more are freed
    const int SweepFrames = 600;

    sealed class Upload
    {
        public Texture2D Texture;
        public int Version;
        public int Generation;
        public required WeakReference<PixelTexture> Owner;
    }

    readonly List<Upload> _uploads = new();
    readonly HashSet<Type> _unknown = new();
    Shader _grey;
    int _greyGeneration = -1;
    Shader _alphaClip;
    int _alphaClipGeneration = -1;
    bool _stencilChecked;
    bool _stencilUsable;
    bool _tracked;
    bool _disposed;
    int _frames;
    Vector2[] _positions = [];

    // what the batch holds now
    uint _boundId;
    Vector2 _boundWhite;
    bool _boundHasWhite;
    GlyphPage? _whitePage;

    /// <summary>Figures of the last frame drawn.</summary>
    public UIRenderStats LastFrame { get; private set; }

    /// <summary>Pixel textures on the GPU now.</summary>
    public int UploadedTextures => _uploads.Count(u => u.Texture.Id != 0 && u.Generation == GpuResources.Generation);

    public void Render(UIDrawList list)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        GpuResources.EnsureRenderThread("drawing the UI");
        if (!_tracked)
        {
            GpuResources.Track(this);
            _tracked = true;
        }
        if (++_frames % SweepFrames == 0) Sweep();
        if (list.Commands.Count == 0)
        {
            LastFrame = default;
            return;
        }

        PlaceVertices(list);
        _boundId = 0;
        _boundHasWhite = false;
        _whitePage = FirstMainPage(list);
        var state = new DrawState();
        var stencilOn = StencilUsable(list);
        var kept = KeptLayers(list, ref state);
        try
        {
            if (stencilOn)
            {
                Rlgl.DrawRenderBatchActive();
                GlDirect.ClearToZero();
            }
            DrawRange(list, kept, list.Commands.Count, stencilOn, ref state);
        }
        finally { EndRange(ref state, stencilOn); }
        LastFrame = new UIRenderStats(state.Commands, state.Binds, state.Shaders, state.Clips, state.Triangles);
    }

    /// <summary>What the drawing of a run of commands has set and counted so far.</summary>
    struct DrawState
    {
        public Shading Shading;
        public bool ClipOpen;
        public UIStencil Stencil;
        public bool ColorWrite;
        public int Commands, Binds, Shaders, Clips, Triangles;

        public DrawState()
        {
            Stencil = UIStencil.Off;
            ColorWrite = true;
        }
    }

    void DrawRange(UIDrawList list, int from, int to, bool stencilOn, ref DrawState s)
    {
        for (var i = from; i < to; i++)
        {
            var cmd = list.Commands[i];
            switch (cmd.Kind)
            {
                case UIDrawCommandKind.BeginClip:
                    if (s.ClipOpen) Draw2D.PopScissor();
                    var r = cmd.ClipRect;
                    Draw2D.PushScissor(r.X, r.Y, r.Width, r.Height);
                    s.ClipOpen = true;
                    s.Clips++;
                    break;
                case UIDrawCommandKind.EndClip:
                    if (s.ClipOpen) Draw2D.PopScissor();
                    s.ClipOpen = false;
                    break;
                case UIDrawCommandKind.Triangles when cmd.IndexCount >= 3:
                    var m = cmd.Material;
                    var writes = stencilOn && m.Stencil.Pass != UIStencilOp.Keep;
                    // without a stencil a hidden mask (or its erasing pass) draws nothing
                    if (!stencilOn && !m.ColorWrite) break;
                    var want = writes ? Shading.AlphaClip : m.Shading == UIShading.Grey ? Shading.Grey : Shading.Normal;
                    if (want != s.Shading)
                    {
                        if (want == Shading.Normal) Raylib.EndShaderMode();
                        else Raylib.BeginShaderMode(want == Shading.Grey ? GreyShader() : AlphaClipShader());
                        s.Shading = want;
                        s.Shaders++;
                    }
                    if (stencilOn && (m.Stencil != s.Stencil || m.ColorWrite != s.ColorWrite))
                    {
                        Rlgl.DrawRenderBatchActive();
                        GlDirect.Apply(m.Stencil, m.ColorWrite);
                        s.Stencil = m.Stencil;
                        s.ColorWrite = m.ColorWrite;
                    }
                    if (Bind(cmd.Texture, out var white)) s.Binds++;
                    s.Triangles += DrawTriangles(list, cmd.IndexStart, cmd.IndexCount, white);
                    s.Commands++;
                    break;
            }
        }
    }

    void EndRange(ref DrawState s, bool stencilOn)
    {
        if (s.Shading != Shading.Normal) Raylib.EndShaderMode();
        s.Shading = Shading.Normal;
        if (stencilOn)
        {
            Rlgl.DrawRenderBatchActive();
            GlDirect.Reset();
        }
        if (s.ClipOpen) Draw2D.PopScissor();
        s.ClipOpen = false;
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Screen positions of the vertices. A text quad moves so its top-left corner sits on a whole pixel: glyphs
    /// drawn at their atlas size then map texel to pixel and stay sharp.
    /// </summary>
    void PlaceVertices(UIDrawList list)
    {
        var vertices = list.Vertices;
        if (_positions.Length < vertices.Count) _positions = new Vector2[Math.Max(vertices.Count, _positions.Length * 2)];
        for (var i = 0; i < vertices.Count; i++) _positions[i] = vertices[i].Position;
        foreach (var item in list.Items)
        {
            if (item.Graphic is not UI.Text || item.VertexCount % 4 != 0 || !AllUprightQuads(item.VertexStart, item.VertexCount)) continue;
            for (var q = item.VertexStart; q < item.VertexStart + item.VertexCount; q += 4)
            {
                // corners go bottom-left, top-left, top-right, bottom-right
                var tl = _positions[q + 1];
                var shift = new Vector2(MathF.Round(tl.X) - tl.X, MathF.Round(tl.Y) - tl.Y);
                for (var k = 0; k < 4; k++) _positions[q + k] += shift;
            }
        }
    }

    // Effects rewrite text into loose triangles and rotation tilts quads; only plain upright quads are moved.
    bool AllUprightQuads(int start, int count)
    {
        const float e = 0.01f;
        for (var q = start; q < start + count; q += 4)
        {
            Vector2 bl = _positions[q], tl = _positions[q + 1], tr = _positions[q + 2], br = _positions[q + 3];
            if (MathF.Abs(bl.X - tl.X) > e || MathF.Abs(tl.Y - tr.Y) > e || MathF.Abs(tr.X - br.X) > e || MathF.Abs(br.Y - bl.Y) > e) return false;
        }
        return true;
    }

    static GlyphPage? FirstMainPage(UIDrawList list)
    {
        foreach (var c in list.Commands)
            if (c.Texture is GlyphPage { Index: 0 } p) return p;
        return null;
    }

    /// <summary>Makes the texture current; true when that changed the bound texture. White: the UV every vertex samples.</summary>
    bool Bind(IUITexture? texture, out Vector2? white)
    {
        uint id;
        white = null;
        var hasWhite = false;
        var whiteAt = Vector2.Zero;
        switch (texture)
        {
            case null:
                if (_boundHasWhite)
                {
                    white = _boundWhite;
                    return false;
                }
                if (_whitePage is { } first)
                {
                    id = PageTexture(first, out hasWhite, out whiteAt);
                    white = whiteAt;
                }
                else
                {
                    // no font page in this frame: raylib's own 1x1 white texture
                    id = Rlgl.GetTextureIdDefault();
                    white = new Vector2(0.5f);
                }
                break;
            case GlyphPage page:
                id = PageTexture(page, out hasWhite, out whiteAt);
                break;
            case PixelTexture pixels:
                id = Uploaded(pixels).Id;
                break;
            default:
                if (_unknown.Add(texture.GetType())) Log.Warning($"the UI renderer cannot draw a {texture.GetType().Name}; drawn white");
                return Bind(null, out white);
        }
        if (id == _boundId) return false;
        _boundId = id;
        _boundHasWhite = hasWhite;
        _boundWhite = whiteAt;
        return true;
    }

    static uint PageTexture(GlyphPage page, out bool hasWhite, out Vector2 white)
    {
        var texture = page.Font.PageTexture(page);
        var (w, h, block) = page.Font.PageInfo(page);
        hasWhite = block.Width > 0 && w > 0 && h > 0;
        white = hasWhite ? new Vector2((block.X + block.Width * 0.5f) / w, (block.Y + block.Height * 0.5f) / h) : default;
        return texture.Id;
    }

    /// <summary>
    /// Sends triangles as raylib quads: textured drawing in rlgl only keeps its texture in quad mode. Two triangles
    /// sharing an edge (every rectangle) make one quad; a lone triangle repeats its last corner.
    /// </summary>
    int DrawTriangles(UIDrawList list, int start, int count, Vector2? white)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        var end = start + count - count % 3;
        // Mode first: a change of mode starts a draw on the default texture, so the texture must come after it.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_boundId);
        var n = 0;
        for (var k = start; k < end; k += 3)
        {
            var (a, b, c) = CounterClockwise(indices[k], indices[k + 1], indices[k + 2]);
            n++;
            if (k + 3 < end)
            {
                var (d, e, f) = CounterClockwise(indices[k + 3], indices[k + 4], indices[k + 5]);
                // (a, b, c) then (b, a, x) is the quad a, x, b, c; try each edge of the first triangle
                var x = -1;
                for (var turn = 0; turn < 3 && x < 0; turn++)
                {
                    if (turn > 0) (a, b, c) = (b, c, a);
                    x = d == b && e == a ? f : e == b && f == a ? d : f == b && d == a ? e : -1;
                }
                if (x >= 0)
                {
                    Emit(vertices[a], _positions[a], white);
                    Emit(vertices[x], _positions[x], white);
                    Emit(vertices[b], _positions[b], white);
                    Emit(vertices[c], _positions[c], white);
                    k += 3;
                    n++;
                    continue;
                }
            }
            Emit(vertices[a], _positions[a], white);
            Emit(vertices[b], _positions[b], white);
            Emit(vertices[c], _positions[c], white);
            Emit(vertices[c], _positions[c], white);
        }
        Rlgl.End();
        return n;
    }

    // Mirrored graphics wind the other way; raylib culls those, so turn them round.
    (int, int, int) CounterClockwise(int a, int b, int c)
    {
        Vector2 pa = _positions[a], pb = _positions[b], pc = _positions[c];
        return (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X) > 0 ? (a, c, b) : (a, b, c);
    }

    static void Emit(in UIDrawVertex v, Vector2 p, Vector2? white)
    {
        var c = v.Color;
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        var uv = white ?? v.UV;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ----- still layers -----

    /// <summary>
    /// Keeps the bottom layers of a UI over an opaque backdrop, once they have stayed the same for a few frames,
    /// in one picture of the screen that is copied in each frame instead of blending every layer again: on a
    /// software renderer each layer costs its whole area. Off, every layer is drawn every frame.
    /// </summary>
    public bool KeepStillLayers { get; set; } = true;

    /// <summary>The leading commands of the last frame that came from the kept picture (0: none).</summary>
    public int KeptCommands { get; private set; }

    /// <summary>How many times the kept picture was drawn afresh.</summary>
    public int KeptPictureDraws { get; private set; }

    // frames a layer stays unchanged before it is kept: one that changes every frame or two is left to draw itself
    const int StillFrames = 2;

    readonly record struct ShotVertex(Vector2 Position, Vector2 UV, Color Color);

    /// <summary>A command as drawn, to tell next frame whether it is the same: its vertices, in index order, are in the vertex list.</summary>
    readonly record struct Shot(UIDrawCommandKind Kind, IUITexture? Texture, long TextureState, UIMaterial Material, UI.Rect Clip, int Start, int Count, int Age);

    List<Shot> _shots = new(), _lastShots = new();
    List<ShotVertex> _shotVertices = new(), _lastShotVertices = new();
    RenderTarget? _kept;
    int _keptCount;
    bool _keptFailed;

    /// <summary>
    /// How many leading commands the kept picture drew this frame, copying it in first; it is drawn afresh when
    /// more of the bottom stayed still, and given up as soon as anything in it changes.
    /// </summary>
    int KeptLayers(UIDrawList list, ref DrawState state)
    {
        KeptCommands = 0;
        var w = list.ScreenWidth;
        var h = list.ScreenHeight;
        // only a list whose bottom hides everything before it, drawn straight onto the window
        if (!KeepStillLayers || _keptFailed || !list.OpaqueBase || w <= 0 || h <= 0 || Rlgl.GetActiveFramebuffer() != 0
            || Draw2D.TargetWidth != w || Draw2D.TargetHeight != h)
        {
            ForgetShots();
            // the screen it served is gone (the loading screen once the park is in): its memory goes too
            if (_kept is not null) FreeKept();
            return 0;
        }
        var same = Compare(list);
        if (_keptCount > same || (_kept is not null && (!_kept.Made || _kept.Width != w || _kept.Height != h)))
            _keptCount = 0;

        // the longest still run from the bottom that has no stencil in it and ends outside any clip
        var still = 0;
        var clipOpen = false;
        for (var i = 0; i < same && _shots[i].Age >= StillFrames; i++)
        {
            var c = list.Commands[i];
            if (c.Kind == UIDrawCommandKind.Triangles && (c.Material.Stencil.Active || !c.Material.ColorWrite)) break;
            clipOpen = c.Kind switch { UIDrawCommandKind.BeginClip => true, UIDrawCommandKind.EndClip => false, _ => clipOpen };
            if (!clipOpen) still = i + 1;
        }
        if (still > _keptCount && !DrawKept(list, still, w, h)) return 0;
        if (_keptCount == 0) return 0;

        // what was drawn before goes under the copy, as it would have under the backdrop
        Rlgl.DrawRenderBatchActive();
        // a copy of the pixels as they are (a blit, not a blended quad: half the work on a software renderer)
        Rlgl.BindFramebuffer(ReadFramebuffer, _kept!.Texture.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        _boundId = 0;
        _boundHasWhite = false;
        state.Commands++;
        KeptCommands = _keptCount;
        return _keptCount;
    }

    const uint ReadFramebuffer = 0x8CA8; // GL_READ_FRAMEBUFFER
    const int ColorBufferBit = 0x4000; // GL_COLOR_BUFFER_BIT

    // rlgl's blit, which the binding offers without its arguments
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Draws the first commands into the kept picture; false when no picture of the screen's size can be made.</summary>
    bool DrawKept(UIDrawList list, int count, int w, int h)
    {
        _kept ??= new RenderTarget(w, h);
        if (_kept.Width != w || _kept.Height != h) _kept.Resize(w, h);
        RenderTexture2D picture;
        try { picture = _kept.Texture; }
        catch (InvalidOperationException e)
        {
            _keptFailed = true;
            Log.Warning($"no {w}x{h} picture for the UI's still layers ({e.Message}): every layer is drawn every frame");
            return false;
        }
        Raylib.BeginTextureMode(picture);
        var s = new DrawState();
        try { DrawRange(list, 0, count, stencilOn: false, ref s); }
        finally
        {
            EndRange(ref s, stencilOn: false);
            Raylib.EndTextureMode();
        }
        _boundId = 0;
        _boundHasWhite = false;
        _keptCount = count;
        KeptPictureDraws++;
        return true;
    }

    /// <summary>Takes this frame's commands down and gives how many leading ones are the same as last frame's.</summary>
    int Compare(UIDrawList list)
    {
        (_shots, _lastShots) = (_lastShots, _shots);
        (_shotVertices, _lastShotVertices) = (_lastShotVertices, _shotVertices);
        _shots.Clear();
        _shotVertices.Clear();
        var same = 0;
        var vertices = list.Vertices;
        var indices = list.Indices;
        for (var i = 0; i < list.Commands.Count; i++)
        {
            var c = list.Commands[i];
            var start = _shotVertices.Count;
            if (c.Kind == UIDrawCommandKind.Triangles)
                for (var k = c.IndexStart; k < c.IndexStart + c.IndexCount; k++)
                {
                    var v = indices[k];
                    _shotVertices.Add(new ShotVertex(_positions[v], vertices[v].UV, vertices[v].Color));
                }
            var shot = new Shot(c.Kind, c.Texture, TextureState(c.Texture), c.Material, c.ClipRect, start, _shotVertices.Count - start, 0);
            if (same == i && i < _lastShots.Count && Same(shot, _lastShots[i]))
            {
                shot = shot with { Age = _lastShots[i].Age + 1 };
                same++;
            }
            _shots.Add(shot);
        }
        return same;
    }

    bool Same(in Shot a, in Shot b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.TextureState == b.TextureState && ReferenceEquals(a.Material, b.Material)
        && a.Clip == b.Clip && a.Count == b.Count
        && CollectionsMarshal.AsSpan(_shotVertices).Slice(a.Start, a.Count).SequenceEqual(CollectionsMarshal.AsSpan(_lastShotVertices).Slice(b.Start, b.Count));

    /// <summary>What beyond its identity tells a texture's pixels apart: a pixel texture's version, a font page's GPU texture.</summary>
    static long TextureState(IUITexture? texture) => texture switch
    {
        PixelTexture p => p.Version,
        GlyphPage page => page.Font.PageTexture(page).Id,
        _ => 0,
    };

    void ForgetShots()
    {
        _shots.Clear();
        _lastShots.Clear();
        _shotVertices.Clear();
        _lastShotVertices.Clear();
        _keptCount = 0;
    }

    void FreeKept()
    {
        _kept?.Dispose();
        _kept = null;
        _keptCount = 0;
    }

    // ----- pixel textures -----

    Texture2D Uploaded(PixelTexture texture)
    {
        if (texture.RendererHandle is Upload u && u.Generation == GpuResources.Generation && u.Texture.Id != 0)
        {
            if (u.Version != texture.Version)
            {
                UploadPixels(texture, u, update: true);
                u.Version = texture.Version;
            }
            return u.Texture;
        }
        u = new Upload { Owner = new WeakReference<PixelTexture>(texture) };
        UploadPixels(texture, u, update: false);
        u.Version = texture.Version;
        u.Generation = GpuResources.Generation;
        texture.RendererHandle = u;
        _uploads.Add(u);
        return u.Texture;
    }

    static unsafe void UploadPixels(PixelTexture texture, Upload u, bool update)
    {
        var rgba = Bleed(texture.Pixels, texture.Width, texture.Height);
        fixed (byte* p = rgba)
        {
            if (update)
            {
                Raylib.UpdateTexture(u.Texture, p);
                return;
            }
            var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            u.Texture = Raylib.LoadTextureFromImage(image);
        }
        if (u.Texture.Id == 0) throw new InvalidOperationException($"could not upload {texture}");
        Raylib.SetTextureFilter(u.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(u.Texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Gives fully transparent texels the colour of their visible neighbours. The pixels are straight alpha, so
    /// filtering at a shape's edge would otherwise blend in the black of the empty texels: dark fringes.
    /// </summary>
    internal static byte[] Bleed(byte[] source, int width, int height)
    {
        var rgba = (byte[])source.Clone();
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                if (source[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var yy = y + dy;
                    if ((uint)yy >= (uint)height) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var xx = x + dx;
                        if ((uint)xx >= (uint)width) continue;
                        var j = (yy * width + xx) * 4;
                        if (source[j + 3] == 0) continue;
                        r += source[j]; g += source[j + 1]; b += source[j + 2];
                        n++;
                    }
                }
                if (n == 0) continue;
                rgba[i] = (byte)(r / n);
                rgba[i + 1] = (byte)(g / n);
                rgba[i + 2] = (byte)(b / n);
            }
        return rgba;
    }

    void Sweep()
    {
        for (var i = _uploads.Count - 1; i >= 0; i--)
        {
            var u = _uploads[i];
            if (u.Owner.TryGetTarget(out _)) continue;
            if (u.Texture.Id != 0 && u.Generation == GpuResources.Generation && GpuResources.CanRelease()) Raylib.UnloadTexture(u.Texture);
            _uploads.RemoveAt(i);
        }
    }

    // ----- shading -----

    enum Shading { Normal, Grey, AlphaClip }

    /// <summary>
    /// True when this frame has shaped masks and the framebuffer has a stencil to draw them with. Without one
    /// they fall back to clipping by their rectangle (said once in the log).
    /// </summary>
    bool StencilUsable(UIDrawList list)
    {
        var any = false;
        foreach (var c in list.Commands)
            if (c.Kind == UIDrawCommandKind.Triangles && c.Material.Stencil.Active) { any = true; break; }
        if (!any) return false;
        if (!_stencilChecked)
        {
            _stencilChecked = true;
            var bits = GlDirect.Available ? GlDirect.Bits() : 0;
            _stencilUsable = bits >= 8;
            if (!_stencilUsable) Log.Warning($"no usable stencil buffer ({bits} bits): shaped UI masks clip by their rectangle");
        }
        return _stencilUsable;
    }

    Shader AlphaClipShader()
    {
        if (_alphaClipGeneration == GpuResources.Generation && _alphaClip.Id != 0) return _alphaClip;
        var source = AlphaClipFragmentShader.Replace("CUTOFF", StencilMasking.AlphaCutoff.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture));
        _alphaClip = Raylib.LoadShaderFromMemory(null, source);
        if (_alphaClip.Id == 0 || _alphaClip.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("alpha-clip UI shader failed to compile (see log)");
        _alphaClipGeneration = GpuResources.Generation;
        return _alphaClip;
    }

    Shader GreyShader()
    {
        if (_greyGeneration == GpuResources.Generation && _grey.Id != 0) return _grey;
        _grey = Raylib.LoadShaderFromMemory(null, GreyFragmentShader);
        if (_grey.Id == 0 || _grey.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("grey UI shader failed to compile (see log)");
        _greyGeneration = GpuResources.Generation;
        return _grey;
    }

    void IGpuResource.ReleaseGpu()
    {
        var live = GpuResources.CanRelease();
        foreach (var u in _uploads)
        {
            if (live && u.Texture.Id != 0 && u.Generation == GpuResources.Generation) Raylib.UnloadTexture(u.Texture);
            u.Texture = default;
            u.Generation = -1;
        }
        _uploads.Clear();
        if (live && _grey.Id != 0 && _greyGeneration == GpuResources.Generation) Raylib.UnloadShader(_grey);
        _grey = default;
        _greyGeneration = -1;
        if (live && _alphaClip.Id != 0 && _alphaClipGeneration == GpuResources.Generation) Raylib.UnloadShader(_alphaClip);
        _alphaClip = default;
        _alphaClipGeneration = -1;
        FreeKept();
        ForgetShots();
        _keptFailed = false;
        _stencilChecked = false;
        _tracked = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ((IGpuResource)this).ReleaseGpu();
        GpuResources.Untrack(this);
    }
}
