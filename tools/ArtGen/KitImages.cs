using SkiaSharp;

namespace Valkora.ArtGen;

/// <summary>The view kit's sample pictures: a wide PNG, a tall JPEG, a checker to warp and the warp's noise.</summary>
public static class KitImages
{
    /// <summary>A 2:1 landscape: sky, sun, hills and a frame, so that a squashed copy is easy to see.</summary>
    public static SKBitmap Wide() => Picture.Draw(256, 128, sk =>
    {
        using var sky = new SKPaint { IsAntialias = true };
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128), [new SKColor(0x2B, 0x6C, 0xD8), new SKColor(0xF5, 0xB0, 0x6A)], SKShaderTileMode.Clamp);
        sk.DrawRect(0, 0, 256, 128, sky);
        using var sun = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE1, 0x4A) };
        sk.DrawCircle(192, 52, 22, sun);
        using var hills = new SKPaint { IsAntialias = true, Color = new SKColor(0x2F, 0x8F, 0x4E) };
        sk.DrawOval(70, 130, 110, 48, hills);
        sk.DrawOval(215, 136, 90, 56, hills);
        using var frame = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        sk.DrawRect(3, 3, 250, 122, frame);
    });

    /// <summary>A 1:2 portrait of coloured bands with a ring, written as a JPEG (no alpha).</summary>
    public static SKBitmap Tall() => Picture.Draw(128, 256, sk =>
    {
        SKColor[] bands = [new(0xE8, 0x4A, 0x5F), new(0xFF, 0x9A, 0x2E), new(0xFF, 0xE1, 0x4A), new(0x4C, 0xC8, 0x6A), new(0x3F, 0x7B, 0xFF), new(0x8E, 0x5C, 0xFF)];
        for (int i = 0; i < bands.Length; i++)
        {
            using var band = new SKPaint { Color = bands[i] };
            sk.DrawRect(0, i * 256f / bands.Length, 128, 256f / bands.Length + 1, band);
        }
        using var ring = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
        sk.DrawCircle(64, 128, 40, ring);
    });

    /// <summary>A black and white checker of 8 squares a side: straight lines show a warp at once.</summary>
    public static SKBitmap Checker()
    {
        return Picture.Paint(256, 256, (x, y) => ((x / 32 + y / 32) & 1) == 0 ? Picture.Hex(0xF2F2F2) : Picture.Hex(0x1E2A44));
    }

    /// <summary>Smooth value noise in red and green (the warp's x and y), tiling, from a fixed seed.</summary>
    public static SKBitmap Noise()
    {
        const int size = 64, cells = 4;
        var rnd = new Random(41);
        var grid = new float[2, cells, cells];
        for (int k = 0; k < 2; k++)
            for (int j = 0; j < cells; j++)
                for (int i = 0; i < cells; i++)
                    grid[k, j, i] = (float)rnd.NextDouble();
        return Picture.Paint(size, size, (x, y) =>
            {
                float fx = x * cells / (float)size, fy = y * cells / (float)size;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                float Sample(int k) =>
                    Lerp(Lerp(grid[k, y0 % cells, x0 % cells], grid[k, y0 % cells, (x0 + 1) % cells], tx),
                         Lerp(grid[k, (y0 + 1) % cells, x0 % cells], grid[k, (y0 + 1) % cells, (x0 + 1) % cells], tx), ty);
                static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                return new SKColor(B(Sample(0)), B(Sample(1)), 128);
            });
    }

    /// <summary>An opaque picture as a JPEG at quality 90.</summary>
    public static byte[] ToJpeg(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
