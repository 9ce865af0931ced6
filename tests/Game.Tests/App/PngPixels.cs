namespace Game.Tests.App;

/// <summary>A screenshot read back on the CPU (no window needed): the shared <see cref="Png"/> reader.</summary>
internal static class PngPixels
{
    public static Png Read(string path) => Png.Load(path);
}
