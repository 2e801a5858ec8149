using SkiaSharp;

namespace Valkora.ArtGen;

/// <summary>Writes 8-bit RGBA PNG files through Skia's encoder.</summary>
public static class Png
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match the image");
        // Straight alpha in and out: the game's loader expects unpremultiplied pixels, and premultiplying would lose
        // the colour of faint glow edges.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        rgba.CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
