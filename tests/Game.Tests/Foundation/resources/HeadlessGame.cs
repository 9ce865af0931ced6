using System.Globalization;
using System.IO.Compression;
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Localization;
using VeyPlugin.Update;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Foundation.AssetLoading;

/// <summary>
/// A headless engine over temporary data, resource and streaming folders (the shipped key assets copied in),
/// recording the log. It puts the language, the culture and the text dictionary back when it ends.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public readonly string Folder;
    public readonly EngineRuntime Runtime;
    public readonly List<(LogLevel level, string text)> Lines = new();
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    readonly Func<DeviceLanguage> _deviceSource = Loc.DeviceLanguageSource;
    bool _stopped;

    /// <param name="folder">An earlier game's folder, to start again on the same files.</param>
    public HeadlessGame(string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "ap-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ResourcesFolder);
        Directory.CreateDirectory(StreamingFolder);
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
        foreach (var key in new[] { "AESKey.json", "DESKey.json" })
            File.Copy(Path.Combine(shipped, key), Path.Combine(ResourcesFolder, key), overwrite: true);
        Log.EchoToConsole = false;
        Log.Written += Record;
        Runtime = EngineRuntime.StartHeadless(new EngineOptions
        {
            DataFolder = Path.Combine(Folder, "data"),
            ResourcesFolder = ResourcesFolder,
            StreamingAssetsFolder = StreamingFolder,
            LogToFile = false,
        });
    }

    public string ResourcesFolder => Path.Combine(Folder, "Resources");
    public string StreamingFolder => Path.Combine(Folder, "StreamingAssets");

    void Record(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    public int Count(LogLevel level, string text)
    {
        lock (Lines) return Lines.Count(l => l.level == level && l.text == text);
    }

    public void Step(int frames = 1) => Runtime.Step(frames);

    /// <summary>Steps until the condition holds, giving background work a moment between frames.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < deadline) { Step(); Thread.Sleep(1); }
        Assert.True(condition(), "condition never held");
    }

    /// <summary>Writes a built-in text resource (path with extension) and makes the engine see it.</summary>
    public void WriteResource(string relativePath, string text)
    {
        var file = Path.Combine(ResourcesFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        AnimalPark.Engine.Resources.ClearCache();
    }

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

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    /// <summary>Ends the engine and puts the shared state back, but leaves the files for a second game.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        LocalizedDict.Ins.UnLoad();
        Loc.DeviceLanguageSource = _deviceSource;
        Loc.Init(LanguageEnum.unkonwn);
        Runtime.Dispose();
        Log.Written -= Record;
        Log.EchoToConsole = true;
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
