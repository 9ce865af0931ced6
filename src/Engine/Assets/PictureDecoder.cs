using System.Runtime.InteropServices;
using Raylib_cs;

namespace AnimalPark.Engine;

/// <summary>Decodes picture files (PNG, BMP, QOI, GIF) to RGBA pixels on the CPU, so it also works without a window.</summary>
public static class PictureDecoder
{
    /// <summary>
    /// The picture's RGBA pixels, top row first, or null when the bytes do not decode as <paramref name="fileType"/>
    /// (".png", ".bmp", ".qoi" or ".gif"). Throws <see cref="DllNotFoundException"/> where the native library is missing.
    /// </summary>
    public static unsafe byte[]? DecodeRgba(byte[] bytes, string fileType, out int width, out int height)
    {
        width = height = 0;
        var image = Raylib.LoadImageFromMemory(fileType, bytes);
        try
        {
            if (!Raylib.IsImageValid(image) || image.Width <= 0 || image.Height <= 0) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[checked(image.Width * image.Height * 4)];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            width = image.Width;
            height = image.Height;
            return rgba;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
