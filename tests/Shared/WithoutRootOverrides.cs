using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace AnimalPark.TestSupport;

/// <summary>
/// Runs code on a thread of its own without root's file-permission overrides (the capabilities to bypass read,
/// write and search rights), so that a file of mode 000 or a read-only folder refuses it as they refuse a player.
/// Capabilities belong to each thread on Linux, so the rest of the test process keeps its own. For a process that
/// is not root nothing changes: the rights hold anyway.
/// </summary>
public static class WithoutRootOverrides
{
    [StructLayout(LayoutKind.Sequential)]
    struct Header
    {
        public uint Version;
        public int Pid;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Data
    {
        public uint Effective;
        public uint Permitted;
        public uint Inheritable;
    }

    const uint Version3 = 0x20080522;
    const uint DacOverride = 1u << 1;
    const uint DacReadSearch = 1u << 2;

    [DllImport("libc", SetLastError = true)]
    static extern int capget(ref Header header, [Out] Data[] data);

    [DllImport("libc", SetLastError = true)]
    static extern int capset(ref Header header, Data[] data);

    public static void Run(Action body) => Run(() => { body(); return 0; });

    public static T Run<T>(Func<T> body)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Drop();
                result = body();
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }

    static void Drop()
    {
        var header = new Header { Version = Version3 };
        var data = new Data[2];
        if (capget(ref header, data) != 0) throw new InvalidOperationException($"capget failed ({Marshal.GetLastPInvokeError()})");
        data[0].Effective &= ~(DacOverride | DacReadSearch);
        header = new Header { Version = Version3 };
        if (capset(ref header, data) != 0) throw new InvalidOperationException($"capset failed ({Marshal.GetLastPInvokeError()})");
    }
}
