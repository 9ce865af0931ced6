using System.Numerics;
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
        int commands = 0, binds = 0, shaders = 0, clips = 0, triangles = 0;
        var shading = Shading.Normal;
        var clipOpen = false;
        var stencil = UIStencil.Off;
        var colorWrite = true;
        var stencilOn = StencilUsable(list);
        try
        {
            if (stencilOn)
            {
                Rlgl.DrawRenderBatchActive();
                GlStencil.ClearToZero();
            }
            foreach (var cmd in list.Commands)
            {
                switch (cmd.Kind)
                {
                    case UIDrawCommandKind.BeginClip:
                        if (clipOpen) Draw2D.PopScissor();
                        var r = cmd.ClipRect;
                        Draw2D.PushScissor(r.X, r.Y, r.Width, r.Height);
                        clipOpen = true;
                        clips++;
                        break;
                    case UIDrawCommandKind.EndClip:
                        if (clipOpen) Draw2D.PopScissor();
                        clipOpen = false;
                        break;
                    case UIDrawCommandKind.Triangles when cmd.IndexCount >= 3:
                        var m = cmd.Material;
                        var writes = stencilOn && m.Stencil.Pass != UIStencilOp.Keep;
                        // without a stencil a hidden mask (or its erasing pass) draws nothing
                        if (!stencilOn && !m.ColorWrite) break;
                        var want = writes ? Shading.AlphaClip : m.Shading == UIShading.Grey ? Shading.Grey : Shading.Normal;
                        if (want != shading)
                        {
                            if (want == Shading.Normal) Raylib.EndShaderMode();
                            else Raylib.BeginShaderMode(want == Shading.Grey ? GreyShader() : AlphaClipShader());
                            shading = want;
                            shaders++;
                        }
                        if (stencilOn && (m.Stencil != stencil || m.ColorWrite != colorWrite))
                        {
                            Rlgl.DrawRenderBatchActive();
                            GlStencil.Apply(m.Stencil, m.ColorWrite);
                            stencil = m.Stencil;
                            colorWrite = m.ColorWrite;
                        }
                        if (Bind(cmd.Texture, out var white)) binds++;
                        triangles += DrawTriangles(list, cmd.IndexStart, cmd.IndexCount, white);
                        commands++;
                        break;
                }
            }
        }
        finally
        {
            if (shading != Shading.Normal) Raylib.EndShaderMode();
            if (stencilOn)
            {
                Rlgl.DrawRenderBatchActive();
                GlStencil.Reset();
            }
            if (clipOpen) Draw2D.PopScissor();
            Rlgl.SetTexture(0);
        }
        LastFrame = new UIRenderStats(commands, binds, shaders, clips, triangles);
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
            var bits = GlStencil.Available ? GlStencil.Bits() : 0;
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
