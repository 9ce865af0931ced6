/*
 * Reaches a handful of OpenGL functions through pointers looked up in the system's GL library.
 * Load runs on first use and its result, null included, is kept for the life of the process. Bits
 * and Flush cope with a missing library, while ClearToZero, Apply and Reset need Available to be
 * true first. A masked drawing pass clears the stencil, calls Apply before each change of stencil
 * state, and ends with Reset so that later drawing is not masked. These calls change GL state
 * behind rlgl's back, so shapes still waiting in its batch would be drawn under the new state.
 */
using System.Runtime.InteropServices;
using AnimalPark.Engine.UI;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// The few GL calls rlgl does not wrap: the UI's stencil masks and a flush. They are taken from the GL library the
/// window's context already uses (all but the framebuffer query are GL 1.0 entry points it exports itself).
/// Call only on the window's thread, after flushing rlgl's batch.
/// </summary>
internal static unsafe class GlDirect
{
    const uint StencilTest = 0x0B90, StencilBufferBit = 0x0400, StencilBits = 0x0D57;
    const uint Framebuffer = 0x8D40, StencilAttachment = 0x1802, AttachmentStencilSize = 0x2217;

    static readonly Lazy<Api?> Loaded = new(Load);

    sealed class Api
    {
        public required delegate* unmanaged<uint, void> Enable;
        public required delegate* unmanaged<uint, void> Disable;
        public required delegate* unmanaged<uint, int, uint, void> StencilFunc;
        public required delegate* unmanaged<uint, uint, uint, void> StencilOp;
        public required delegate* unmanaged<uint, void> StencilMask;
        public required delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
        public required delegate* unmanaged<int, void> ClearStencil;
        public required delegate* unmanaged<uint, void> Clear;
        public required delegate* unmanaged<uint, int*, void> GetIntegerv;
        public required delegate* unmanaged<void> Flush;
        /// <summary>
        /// The one optional entry: it stays null where the lookup fails, and Bits then goes by the
        /// plain query alone.
        /// </summary>
        public delegate* unmanaged<uint, uint, uint, int*, void> GetAttachmentParameter;
    }

    /// <summary>
    /// Tries the platform's library names in turn and returns the first that yields every required
    /// function; null when none does.
    /// </summary>
    static Api? Load()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" } : OperatingSystem.IsMacOS()
            ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" } : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            nint glx = 0;
            if (!OperatingSystem.IsWindows()) NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out glx);
            // Asks the library's own exports first, then glXGetProcAddressARB where that was
            // found. Returns 0 when neither knows the name.
            nint Find(string fn)
            {
                if (NativeLibrary.TryGetExport(lib, fn, out var p) && p != 0) return p;
                if (glx == 0) return 0;
                // The native side expects a zero-terminated ASCII string, so the terminator is
                // added by hand.
                var bytes = System.Text.Encoding.ASCII.GetBytes(fn + "\0");
                fixed (byte* b = bytes) return ((delegate* unmanaged<byte*, nint>)glx)(b);
            }
            nint enable = Find("glEnable"), disable = Find("glDisable"), func = Find("glStencilFunc"), op = Find("glStencilOp"),
                mask = Find("glStencilMask"), colour = Find("glColorMask"), clearS = Find("glClearStencil"), clear = Find("glClear"),
                get = Find("glGetIntegerv"), flush = Find("glFlush");
            // One missing function rejects the whole library, so code holding an Api can call the
            // required pointers without checking them.
            if (enable == 0 || disable == 0 || func == 0 || op == 0 || mask == 0 || colour == 0 || clearS == 0 || clear == 0 || get == 0 || flush == 0) continue;
            return new Api
            {
                Enable = (delegate* unmanaged<uint, void>)enable,
                Disable = (delegate* unmanaged<uint, void>)disable,
                StencilFunc = (delegate* unmanaged<uint, int, uint, void>)func,
                StencilOp = (delegate* unmanaged<uint, uint, uint, void>)op,
                StencilMask = (delegate* unmanaged<uint, void>)mask,
                ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)colour,
                ClearStencil = (delegate* unmanaged<int, void>)clearS,
                Clear = (delegate* unmanaged<uint, void>)clear,
                GetIntegerv = (delegate* unmanaged<uint, int*, void>)get,
                Flush = (delegate* unmanaged<void>)flush,
                GetAttachmentParameter = (delegate* unmanaged<uint, uint, uint, int*, void>)Find("glGetFramebufferAttachmentParameteriv"),
            };
        }
        return null;
    }

    public static bool Available => Loaded.Value is not null;

    /// <summary>Stencil bits of the framebuffer drawn into now (0 when there are none or GL cannot be reached).</summary>
    public static int Bits()
    {
        if (Loaded.Value is not { } gl) return 0;
        var bits = 0;
        // the default framebuffer's attachment query (core profiles); older contexts answer the plain query
        if (gl.GetAttachmentParameter != null) gl.GetAttachmentParameter(Framebuffer, StencilAttachment, AttachmentStencilSize, &bits);
        // Bits is still 0 when the attachment query was missing, failed or found no stencil, and
        // only then is the older query asked.
        if (bits == 0) gl.GetIntegerv(StencilBits, &bits);
        return bits;
    }

    /// <summary>
    /// Hands everything drawn so far, rlgl's batch too, to the driver to draw, without waiting for it; false when GL
    /// cannot be reached.
    /// </summary>
    public static bool Flush()
    {
        // The batch goes first, or shapes still queued in rlgl would not be among the commands
        // glFlush hands over. It is drawn even when GL cannot be reached and the result is false.
        Rlgl.DrawRenderBatchActive();
        if (Loaded.Value is not { } gl) return false;
        gl.Flush();
        return true;
    }

    /// <summary>
    /// Sets the stencil of the current framebuffer to 0. The write mask is opened first because
    /// glClear obeys it: under a mask of 0x01 only the lowest bit would be cleared. The mask stays
    /// open afterwards, until the next Apply sets its own.
    /// </summary>
    public static void ClearToZero()
    {
        var gl = Loaded.Value!;
        gl.StencilMask(0xFF);
        gl.ClearStencil(0);
        gl.Clear(StencilBufferBit);
    }

    /// <summary>
    /// Sets the whole stencil state from s, so nothing carries over from the call before. With
    /// colorWrite false, shapes leave their mark in the stencil but none in the picture.
    /// </summary>
    public static void Apply(UIStencil s, bool colorWrite)
    {
        var gl = Loaded.Value!;
        byte c = colorWrite ? (byte)1 : (byte)0;
        gl.ColorMask(c, c, c, c);
        if (!s.Active)
        {
            gl.Disable(StencilTest);
            // The test is off, but the write mask is separate state that would still limit a later
            // clear, so it is opened again.
            gl.StencilMask(0xFF);
            return;
        }
        gl.Enable(StencilTest);
        gl.StencilFunc(Compare(s.Compare), s.Ref, (uint)s.ReadMask);
        // The first two arguments are GL_KEEP: pixels that fail the stencil or depth test leave
        // the stored value alone, and only those that pass apply s.Pass.
        gl.StencilOp(0x1E00, 0x1E00, Op(s.Pass));
        gl.StencilMask((uint)s.WriteMask);
    }

    /// <summary>
    /// Stencil test off and colour writes on, the state ordinary drawing expects.
    /// </summary>
    public static void Reset() => Apply(UIStencil.Off, true);

    /// <summary>
    /// The values are GL's own comparison constants. Anything not listed falls to GL_ALWAYS, which
    /// lets every pixel through.
    /// </summary>
    static uint Compare(UIStencilCompare c) => c switch
    {
        UIStencilCompare.Never => 0x0200,
        UIStencilCompare.Less => 0x0201,
        UIStencilCompare.Equal => 0x0202,
        UIStencilCompare.LessEqual => 0x0203,
        UIStencilCompare.Greater => 0x0204,
        UIStencilCompare.NotEqual => 0x0205,
        UIStencilCompare.GreaterEqual => 0x0206,
        _ => 0x0207,
    };

    /// <summary>
    /// Maps to GL's stencil operations; anything not listed becomes GL_KEEP and changes nothing.
    /// The saturating forms stop at 0 and at the highest value, while the wrapping forms go round:
    /// in 8 bits, 255 plus one stays 255 or becomes 0.
    /// </summary>
    static uint Op(UIStencilOp o) => o switch
    {
        UIStencilOp.Zero => 0,
        UIStencilOp.Replace => 0x1E01,
        UIStencilOp.IncrementSaturate => 0x1E02,
        UIStencilOp.DecrementSaturate => 0x1E03,
        UIStencilOp.Invert => 0x150A,
        UIStencilOp.IncrementWrap => 0x8507,
        UIStencilOp.DecrementWrap => 0x8508,
        _ => 0x1E00,
    };
}
