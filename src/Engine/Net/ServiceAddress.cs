namespace AnimalPark.Engine;

/// <summary>
/// The base address of an online service: absolute http or https with a host, and nothing a path could be
/// appended to by mistake (no user, query or fragment). Anything else would let a setting read local files
/// ("file://") or send elsewhere than it says, so it is refused and the service counts as off.
/// </summary>
public static class ServiceAddress
{
    /// <summary>
    /// The address without a trailing "/", or "" when none is set or it is refused; a refusal is logged by the
    /// service's name only (an address may carry a token).
    /// </summary>
    public static string Check(string? text, string service)
    {
        var t = (text ?? "").Trim();
        if (t.Length == 0) return "";
        if (IsValid(t)) return t.TrimEnd('/');
        Log.Error($"{service}: address refused, it must be an absolute http(s) address (scheme and host, no user, query or fragment); the service stays off");
        return "";
    }

    public static bool IsValid(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && uri.UserInfo.Length == 0
        && uri.Query.Length == 0
        && uri.Fragment.Length == 0
        && !text.Contains('#') && !text.Contains('?');
}
