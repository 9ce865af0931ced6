using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// Turns downloaded picture bytes (PNG, BMP, QOI or GIF) into RGBA pixels, on the CPU only, so it also
/// works without a window.
/// </summary>
public static class AdPicture
{
    /// <summary>The picture, or null when the bytes are none of the known formats.</summary>
    public static RgbaPicture? Decode(byte[]? bytes)
    {
        if (bytes is not { Length: > 8 }) return null;
        var type = FileType(bytes);
        if (type is null) return null;
        Image image;
        try
        {
            image = Raylib.LoadImageFromMemory(type, bytes);
        }
        catch (DllNotFoundException e)
        {
            AnimalPark.Engine.Log.Error("pictures cannot be read here: " + e.Message);
            return null;
        }
        try
        {
            if (!Raylib.IsImageValid(image) || image.Width <= 0 || image.Height <= 0) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var picture = new RgbaPicture(image.Width, image.Height);
            unsafe
            {
                Marshal.Copy((IntPtr)image.Data, picture.Pixels, 0, picture.Pixels.Length);
            }
            return picture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static string? FileType(byte[] b)
    {
        if (b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') return ".png";
        if (b[0] == (byte)'B' && b[1] == (byte)'M') return ".bmp";
        if (b[0] == (byte)'q' && b[1] == (byte)'o' && b[2] == (byte)'i' && b[3] == (byte)'f') return ".qoi";
        if (b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F') return ".gif";
        return null;
    }
}
