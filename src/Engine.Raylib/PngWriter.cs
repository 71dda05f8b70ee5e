/*
 * Converts between RGBA pixel arrays and PNG bytes in memory. Both directions pin the managed
 * input while native code reads it, copy the native result into a managed array and free the
 * native memory in finally blocks. No state is kept between calls.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>PNG encoding through the window library's image code (CPU only, no window needed).</summary>
public static unsafe class PngWriter
{
    /// <summary>Encodes RGBA pixels, the top row first.</summary>
    public static byte[] Encode(Color32[] pixels, int width, int height)
    {
        // Native code reads width * height pixels through a bare pointer, so a 2 x 3 picture must
        // come with exactly 6.
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException("The pixel count does not match the size.", nameof(pixels));
        fixed (Color32* data = pixels)
        {
            // Borrows the pinned array rather than owning a copy, so this image must not go to
            // UnloadImage.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png"u8)
                png = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png is null || size <= 0) throw new InvalidOperationException("The picture could not be encoded as PNG.");
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { RL.MemFree(png); }
        }
    }

    /// <summary>Decodes a PNG into RGBA pixels, the top row first.</summary>
    public static Color32[] Decode(byte[] png, out int width, out int height)
    {
        fixed (byte* data = png)
        fixed (byte* ext = ".png"u8)
        {
            var image = RL.LoadImageFromMemory((sbyte*)ext, data, png.Length);
            if (image.Data is null) throw new InvalidDataException("The data is not a readable PNG.");
            try
            {
                width = image.Width;
                height = image.Height;
                // A second native buffer, converted to 8-bit RGBA whatever format the PNG loaded
                // as, so it is released separately from the image.
                var colors = RL.LoadImageColors(image);
                try
                {
                    var result = new Color32[width * height];
                    for (int i = 0; i < result.Length; i++) result[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                    return result;
                }
                finally { RL.UnloadImageColors(colors); }
            }
            finally { RL.UnloadImage(image); }
        }
    }
}
