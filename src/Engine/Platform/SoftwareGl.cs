using System.Globalization;
using System.Runtime.InteropServices;

namespace AnimalPark.Engine;

/// <summary>
/// Mesa's software rasteriser (llvmpipe) starts a thread per core when the GL context is made. Past eight the
/// park's frame got no faster and took more CPU, so unless the player set LP_NUM_THREADS the window opens with
/// eight. Mesa reads the native environment, which .NET's own setter does not reach: it is set through libc.
/// </summary>
public static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int MaxThreads = 8;

    /// <summary>The rasteriser threads to ask for, or null to leave Mesa's choice: the player's setting stays, and eight cores or fewer need none.</summary>
    public static string? DefaultThreads(string? playerSetting, int cores) =>
        playerSetting is not null || cores <= MaxThreads ? null : MaxThreads.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the default before the window opens (Linux; elsewhere Mesa is rarely the renderer and nothing is set).</summary>
    public static void ApplyDefault() => Apply(ThreadsVariable, Environment.ProcessorCount);

    internal static bool Apply(string variable, int cores)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var value = DefaultThreads(Native(variable), cores);
        // never over a value already there
        return value is not null && SetEnv(variable, value, 0) == 0;
    }

    /// <summary>The variable as native code sees it.</summary>
    internal static string? Native(string variable) => Marshal.PtrToStringUTF8(GetEnv(variable));

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);
}
