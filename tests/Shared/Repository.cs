namespace AnimalPark.TestSupport;

/// <summary>The checkout the tests were built in: the folder above the test assembly that holds AnimalPark.sln.</summary>
public static class Repository
{
    static readonly Lazy<string?> Found = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "AnimalPark.sln"))) return dir.FullName;
        return null;
    });

    /// <summary>The repository's root; null outside it (a copied build).</summary>
    public static string? Root => Found.Value;

    /// <summary>A path inside the repository; fails the test outside it.</summary>
    public static string File(params string[] parts) =>
        Path.Combine([Root ?? throw new InvalidOperationException("repository not found above " + AppContext.BaseDirectory), .. parts]);
}
