namespace AnimalPark.Engine.Rendering;

/// <summary>Something holding GPU handles that must be freed while the window still exists.</summary>
internal interface IGpuResource
{
    /// <summary>Frees the GPU handles; the object may upload again in a later window.</summary>
    void ReleaseGpu();
}

/// <summary>
/// The window's GL context as the rendering code sees it. GL calls from any thread but the one that opened
/// the window silently do nothing, and unloading anything after the window closed crashes the process, so
/// every upload checks here and the platform releases everything before it closes the window.
/// </summary>
internal static class GpuResources
{
    static readonly object Gate = new();
    static readonly HashSet<IGpuResource> Live = new(ReferenceEqualityComparer.Instance);
    static int _ownerThread = -1;

    public static bool Ready { get; private set; }

    /// <summary>Counts windows; a handle from an earlier window is never used again.</summary>
    public static int Generation { get; private set; }

    public static bool OnRenderThread => Environment.CurrentManagedThreadId == _ownerThread;

    public static void WindowOpened()
    {
        lock (Gate)
        {
            Generation++;
            _ownerThread = Environment.CurrentManagedThreadId;
            Ready = true;
        }
    }

    /// <summary>Frees every tracked resource; call on the render thread just before closing the window.</summary>
    public static void WindowClosing()
    {
        IGpuResource[] all;
        lock (Gate)
        {
            all = Live.ToArray();
            Live.Clear();
        }
        foreach (var r in all)
        {
            try { r.ReleaseGpu(); }
            catch (Exception e) { Log.Exception(e, "releasing GPU resource"); }
        }
        lock (Gate)
        {
            Ready = false;
            _ownerThread = -1;
        }
    }

    public static void Track(IGpuResource r)
    {
        lock (Gate) Live.Add(r);
    }

    public static void Untrack(IGpuResource r)
    {
        lock (Gate) Live.Remove(r);
    }

    /// <summary>True when GPU handles may be freed from here and now.</summary>
    public static bool CanRelease() => Ready && OnRenderThread;

    public static void EnsureRenderThread(string what)
    {
        if (!Ready) throw new InvalidOperationException($"{what} needs an open window");
        if (!OnRenderThread)
            throw new InvalidOperationException($"{what} called off the render thread (thread {Environment.CurrentManagedThreadId}); GL calls there do nothing");
    }
}
