using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace EncryptConfig;

/// <summary>
/// Writes the built-in resource "ClientConfig": the plain JSON of this folder, compact, enciphered with the
/// game's DES key asset, as one Base64 line.
///   dotnet run --project tools/encrypt-config [input.json] [output.txt]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var repo = FindRepository(AppContext.BaseDirectory) ?? FindRepository(Directory.GetCurrentDirectory());
        if (repo is null)
        {
            Console.Error.WriteLine("run it inside the repository (AnimalPark.sln not found)");
            return 2;
        }
        var input = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(repo, "tools", "encrypt-config", "ClientConfig.json");
        var output = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(repo, "assets", "Resources", "ClientConfig.txt");
        var resources = Path.Combine(repo, "assets", "Resources");

        if (JToken.OptParse(File.ReadAllText(input), null) is not JObject config)
        {
            Console.Error.WriteLine(input + " is not a JSON object");
            return 1;
        }
        // The game reads the key asset from its resources; so does the tool.
        KeyAssetSource.ReadResourceText = path => KeyAssetSource.ReadFromFolder(resources, path);
        var cipher = Encipher(config);
        File.WriteAllText(output, cipher + "\n");
        Console.WriteLine($"{output} written from {input}");
        return 0;
    }

    /// <summary>The resource text of a configuration object.</summary>
    public static string Encipher(JObject config) => DESUtil.DefaultEncrypt(config.ToString());

    static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "AnimalPark.sln"))) return dir.FullName;
        return null;
    }
}
