namespace VeyPlugin.UI;

/// <summary>Authoring helper: a project file path as a resource path.</summary>
public static class PathUtil
{
    /// <summary>
    /// The part of <paramref name="path"/> below its nearest "Resources" folder, without the extension unless
    /// <paramref name="withExt"/>; null when no such folder is above it.
    /// </summary>
    public static string? GetResourcePath(string path, bool withExt)
    {
        ArgumentNullException.ThrowIfNull(path);
        var folder = Path.GetDirectoryName(path);
        for (var level = 0; level < 100; level++)
        {
            if (string.IsNullOrEmpty(folder)) return null;
            if (folder.EndsWith("Resources", StringComparison.Ordinal)) break;
            var parent = Path.GetDirectoryName(folder);
            if (string.IsNullOrEmpty(parent)) return null;
            folder = parent;
        }
        var prefix = folder!.Replace('\\', '/') + "/";
        var normalized = path.Replace('\\', '/');
        var rest = normalized.StartsWith(prefix, StringComparison.Ordinal) ? normalized[prefix.Length..] : normalized.Replace(prefix, "", StringComparison.Ordinal);
        if (withExt) return rest;
        var dot = rest.LastIndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }
}
