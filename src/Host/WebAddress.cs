using System.ComponentModel;
using System.Diagnostics;
using AnimalPark.Engine;

namespace AnimalPark.Host;

/// <summary>
/// Addresses the host may hand to the browser: absolute http or https with a host and no user name
/// or password in them. Anything else (files, scripts, custom schemes, relative text) is refused,
/// because a desktop URL handler can start local programs.
/// </summary>
public static class WebAddress
{
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return false;
        address = uri;
        return true;
    }

    /// <summary>Scheme and host only: the path and query may carry tokens.</summary>
    public static string ForLog(Uri address) => address.Scheme + "://" + address.Host;
}

/// <summary>Opens a checked web address in the system browser.</summary>
public static class SystemBrowser
{
    public static void Open(Uri address)
    {
        if (!WebAddress.TryParse(address.OriginalString, out var checkedAddress))
            throw new ArgumentException("only absolute http(s) addresses are opened", nameof(address));

        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The address is a checked http(s) URI, so the shell can only hand it to the browser.
            start = new ProcessStartInfo(checkedAddress.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            // The address goes as one argument to the opener, never through a shell.
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(checkedAddress.AbsoluteUri);
        }
        try
        {
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"[DesktopHost] no browser could be started for {WebAddress.ForLog(checkedAddress)} ({e.Message})");
        }
    }
}
