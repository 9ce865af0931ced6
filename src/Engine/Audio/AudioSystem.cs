
namespace AnimalPark.Engine;

/// <summary>Wires audio into each runtime: the sound output, the clip loader and the per-frame step.</summary>
internal static class AudioSystem
{
    static readonly HashSet<string> FailedFiles = new(StringComparer.Ordinal);

    internal static void Install(EngineRuntime rt)
    {
        MusicChannel.Reset();
        AudioListener.Reset();
        FailedFiles.Clear();
        // the device itself opens on the first sound played
        AudioDevice.Use(rt.Platform.IsHeadless ? SilentAudio.Instance : new RaylibAudio());
        Resources.RegisterLoader<AudioClip>(LoadClip);
        rt.AddSystem(FramePhase.AfterLateUpdate, Update, order: 1000);
    }

    static void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        AudioSource.UpdateAll(dt);
        MusicChannel.Update(dt);
        AudioDevice.Backend.Update();
    }

    /// <summary>A WAV or OGG file behind a resource path; null for other files, missing or unreadable ones.</summary>
    internal static AudioClip? LoadClip(string path, string? file)
    {
        if (file is null) return null;
        file = AudioFile(file);
        if (file is null) return null;
        lock (FailedFiles)
            if (FailedFiles.Contains(file)) return null;
        AudioClip? clip;
        try
        {
            clip = AudioClip.Decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), Path.GetExtension(file));
        }
        catch (IOException e)
        {
            Log.Error($"audio clip {path} unreadable: {e.Message}");
            clip = null;
        }
        // a broken file is reported once, not on every play
        if (clip is null) lock (FailedFiles) FailedFiles.Add(file);
        return clip;
    }

    static string? AudioFile(string file)
    {
        if (IsAudio(file)) return file;
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var sibling = Path.ChangeExtension(file, ext);
            if (File.Exists(sibling)) return sibling;
        }
        return null;
    }

    static bool IsAudio(string file) => Path.GetExtension(file).ToLowerInvariant() is ".wav" or ".ogg";
}
