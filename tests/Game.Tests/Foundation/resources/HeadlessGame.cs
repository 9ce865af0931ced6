using System.IO.Compression;
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Update;

namespace Game.Tests.Foundation.AssetLoading;

/// <summary>
/// A headless engine over temporary data, resource and streaming folders (the shipped key assets copied in),
/// recording the log. It puts the language, the culture and the text dictionary back when it ends.
/// </summary>
public sealed class HeadlessGame : TestEngine
{
    /// <param name="folder">An earlier game's folder, to start again on the same files.</param>
    public HeadlessGame(string? folder = null) : base(new TestEngineOptions
    {
        Prefix = "ap-game",
        Folder = folder,
        Resources = TestResources.Copy,
        CopyOnly = ["AESKey.json", "DESKey.json"],
        OwnStreamingAssets = true,
    })
    {
    }

    public IReadOnlyList<(LogLevel level, string text)> Lines => Log.Lines;

    public int Count(LogLevel level, string text) => Log.Count(level, text);

    /// <summary>Steps until the condition holds, giving background work a moment between frames.</summary>
    public void StepUntil(Func<bool> condition) => StepUntil(condition, "the condition", 20);

    public static byte[] Zip(params (string entry, string text)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (entry, text) in entries)
            {
                using var s = zip.CreateEntry(entry).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return ms.ToArray();
    }

    /// <summary>Writes a file into the download folder; the manager sees it after the next folder read.</summary>
    public string WriteDownload(string name, byte[] bytes)
    {
        Directory.CreateDirectory(ResManager.FullDownloadDir);
        var file = Path.Combine(ResManager.FullDownloadDir, name);
        File.WriteAllBytes(file, bytes);
        return file;
    }
}
