namespace AnimalPark.TestSupport;

/// <summary>Where window tests keep their screenshots for review: artifacts/screenshots/ at the repository root.</summary>
public static class ScreenshotFiles
{
    /// <summary>The file for one step of a test, "&lt;test&gt;_&lt;step&gt;.png"; the folder is made.</summary>
    public static string PathFor(string test, string step)
    {
        var folder = Path.Combine(RepositoryRoot(), "artifacts", "screenshots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $"{test}_{step}.png");
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "AnimalPark.sln"))) return dir.FullName;
        return AppContext.BaseDirectory;
    }
}
