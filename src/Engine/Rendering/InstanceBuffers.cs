using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Vertex buffers holding instance matrices, made once and written in place: raylib's instanced call makes
/// and frees a buffer every call. Each drawn list of a frame gets a buffer of its own (a camera and its
/// extra views), written once with all of its instanced batches, so a write never lands on a buffer that
/// draws of the same frame still read. Window thread only.
/// </summary>
internal sealed class InstanceBuffers
{
    readonly List<(uint id, int capacity)> _buffers = new();
    int _next;

    /// <summary>Buffers made so far (a bigger one replaces one that is too small).</summary>
    public int Made { get; private set; }
    public int Writes { get; private set; }

    public void NextFrame() => _next = 0;

    /// <summary>Writes the matrices into this frame's next buffer; its id.</summary>
    public unsafe uint Write(ReadOnlySpan<Matrix4x4> matrices)
    {
        int bytes = matrices.Length * sizeof(Matrix4x4);
        if (_next == _buffers.Count) _buffers.Add((0, 0));
        var (id, capacity) = _buffers[_next];
        if (id == 0 || capacity < bytes)
        {
            if (id != 0) UnloadVertexBuffer(id);
            // room to grow, so a herd that grows a little does not make a new buffer every frame
            capacity = Math.Max(bytes * 3 / 2, 64 * sizeof(Matrix4x4));
            id = Rlgl.LoadVertexBuffer(null, capacity, true);
            Made++;
            _buffers[_next] = (id, capacity);
        }
        fixed (Matrix4x4* p = matrices) Rlgl.UpdateVertexBuffer(id, p, bytes, 0);
        Writes++;
        _next++;
        return id;
    }

    /// <summary>Frees the buffers (the window is still open).</summary>
    public void Free()
    {
        foreach (var (id, _) in _buffers)
            if (id != 0) UnloadVertexBuffer(id);
        Forget();
    }

    /// <summary>Drops the ids of a closed window's buffers.</summary>
    public void Forget()
    {
        _buffers.Clear();
        _next = 0;
    }

    // rlgl calls the bindings leave out
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlSetVertexAttributeDivisor", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void SetDivisor(uint index, int divisor);

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayElementsInstanced", CallingConvention = CallingConvention.Cdecl)]
    internal static extern unsafe void DrawElementsInstanced(int offset, int count, void* buffer, int instances);

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayInstanced", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void DrawArraysInstanced(int offset, int count, int instances);

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlUnloadVertexBuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void UnloadVertexBuffer(uint id);
}
