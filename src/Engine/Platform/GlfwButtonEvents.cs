using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AnimalPark.Engine;

/// <summary>
/// The mouse buttons' presses and releases as the window system sends them, not only their state at each poll:
/// Raylib keeps just the state, so a click whose press and release both arrive between two frames read up at
/// both and was lost. Raylib's own button handler stays in place; ours sees each event first and passes it on.
/// <para>
/// The window library's functions are not exported by Raylib's shared library, so they are found through its
/// symbol table, placed by an exported function whose address is known. Where that cannot be done (another
/// system, a stripped library) the platform says so once and reads the state as before.
/// </para>
/// </summary>
static unsafe class GlfwButtonEvents
{
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibHandler;
    static readonly List<(int button, bool down)> _events = new();
    static bool _installed;

    public static bool Installed => _installed;

    /// <summary>Puts our handler in front of Raylib's on the current window; false (with the reason) when it cannot.</summary>
    public static bool Install(out string why)
    {
        why = "";
        lock (_events) _events.Clear();
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                why = "only done on Linux";
                return false;
            }
            var path = LoadedRaylib();
            if (path is null)
            {
                why = "Raylib's library is not mapped";
                return false;
            }
            var symbols = FunctionSymbols(File.ReadAllBytes(path), "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols.Count < 4)
            {
                why = "Raylib's library carries no symbol table for the window library";
                return false;
            }
            if (!NativeLibrary.TryLoad(path, out var handle)
                || !NativeLibrary.TryGetExport(handle, "InitWindow", out var init)
                || !NativeLibrary.TryGetExport(handle, "CloseWindow", out var close))
            {
                why = "Raylib's exports cannot be read";
                return false;
            }
            var bias = (long)init - (long)symbols["InitWindow"];
            // Two exports must agree on where the library lies, or the table belongs to another build.
            if ((long)close - (long)symbols["CloseWindow"] != bias)
            {
                why = "Raylib's symbol table does not match the loaded library";
                return false;
            }
            var current = (delegate* unmanaged[Cdecl]<IntPtr>)(IntPtr)(bias + (long)symbols["glfwGetCurrentContext"]);
            var setHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(IntPtr)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            var window = current();
            if (window == IntPtr.Zero)
            {
                why = "no current window";
                return false;
            }
            var previous = setHandler(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            _raylibHandler = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The window closed: nothing more comes.</summary>
    public static void Uninstall()
    {
        _installed = false;
        _raylibHandler = null;
        lock (_events) _events.Clear();
    }

    /// <summary>Hands over the events since the last call, in order.</summary>
    public static void Drain(PressLatch[] buttons)
    {
        lock (_events)
        {
            foreach (var (button, down) in _events)
                if (button >= 0 && button < buttons.Length) buttons[button].Event(down);
            _events.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // 1 is a press, 0 a release; anything else is not a change of the button.
        if (action is 0 or 1)
            lock (_events) _events.Add((button, action == 1));
        if (_raylibHandler != null) _raylibHandler(window, button, action, mods);
    }

    static string? LoadedRaylib()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var slash = line.IndexOf('/');
                if (slash < 0) continue;
                var file = line[slash..].Trim();
                if (Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) return file;
            }
        }
        catch (IOException) { }
        return null;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> FunctionSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > elf.Length) return found;
        for (var i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)(shoff + (long)i * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || offset + size > elf.Length) return found;
            var strs = elf.Slice((int)(shoff + (long)link * shentsize), shentsize);
            var strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strs[0x18..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strs[0x20..]);
            if (strOffset + strSize > elf.Length) return found;
            var table = elf.Slice((int)strOffset, (int)strSize);
            for (var at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = elf.Slice((int)at, (int)entsize);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= table.Length) continue;
                var end = table[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(table.Slice(nameAt, end));
                if (Array.IndexOf(names, name) >= 0) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
