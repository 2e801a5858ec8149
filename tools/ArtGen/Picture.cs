using SkiaSharp;

namespace Valkora.ArtGen;

/// <summary>
/// The tool's pictures are Skia bitmaps with straight alpha (the game's loader expects unpremultiplied pixels);
/// they are drawn on a premultiplied surface and read back once, and written as PNG by Skia's encoder.
/// </summary>
public static class Picture
{
    public static SKColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public static SKColor Hex(uint rgb, float a) => Hex(rgb, (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));

    public static SKColor WithA(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));

    /// <summary>The colour brightened or darkened by a factor, alpha kept.</summary>
    public static SKColor Scale(this SKColor c, float k) => new(
        (byte)Math.Clamp(MathF.Round(c.Red * k), 0, 255), (byte)Math.Clamp(MathF.Round(c.Green * k), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Blue * k), 0, 255), c.Alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new(L(a.Red, b.Red, t), L(a.Green, b.Green, t), L(a.Blue, b.Blue, t), L(a.Alpha, b.Alpha, t));
    }

    public static SKColor Hsv(float h, float s, float v) => SKColor.FromHsv(h * 360f % 360f, s * 100f, v * 100f);

    /// <summary>A picture drawn with Skia on a transparent surface.</summary>
    public static SKBitmap Draw(int width, int height, Action<SKCanvas> draw)
    {
        using var surface = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var sk = new SKCanvas(surface))
        {
            sk.Clear(SKColors.Transparent);
            draw(sk);
        }
        return Straight(surface);
    }

    /// <summary>
    /// An opaque picture: each pixel's colour from a function (smooth fields such as terrain noise), then shapes
    /// drawn over it with Skia.
    /// </summary>
    public static SKBitmap Paint(int width, int height, Func<int, int, SKColor> pixel, Action<SKCanvas>? over = null)
    {
        using var surface = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var px = surface.GetPixelSpan();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                int i = (y * width + x) * 4;
                px[i] = c.Red; px[i + 1] = c.Green; px[i + 2] = c.Blue; px[i + 3] = 255;
            }
        if (over is not null)
        {
            using var sk = new SKCanvas(surface);
            over(sk);
        }
        return Straight(surface);
    }

    private static SKBitmap Straight(SKBitmap premul)
    {
        var straight = new SKBitmap(new SKImageInfo(premul.Width, premul.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!premul.PeekPixels().ReadPixels(straight.PeekPixels())) throw new InvalidOperationException("could not read the drawn picture back");
        // Fully transparent pixels carry no colour (smaller files, no fringes when filtered).
        var px = straight.GetPixelSpan();
        for (int i = 0; i < px.Length; i += 4)
            if (px[i + 3] == 0) { px[i] = 0; px[i + 1] = 0; px[i + 2] = 0; }
        return straight;
    }

    /// <summary>Copies a picture's pixels into a larger one at a place, unblended.</summary>
    public static void CopyInto(SKBitmap source, SKBitmap target, int ox, int oy)
    {
        var from = source.GetPixelSpan();
        var to = target.GetPixelSpan();
        int w = Math.Min(source.Width, target.Width - ox) * 4;
        for (int y = 0; y < source.Height && oy + y < target.Height; y++)
            from.Slice(y * source.Width * 4, w).CopyTo(to.Slice(((oy + y) * target.Width + ox) * 4, w));
    }

    /// <summary>A new empty picture with straight alpha, for packing others into.</summary>
    public static SKBitmap Empty(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.GetPixelSpan().Clear();
        return bitmap;
    }

    public static byte[] Png(SKBitmap picture)
    {
        using var data = picture.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // ---- shapes as paths ------------------------------------------------------------------------------------

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(cx, cy, r);
        return p.Detach();
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        using var p = new SKPathBuilder();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p.Detach();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        using var p = new SKPathBuilder();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p.Detach();
    }

    public static SKPath Polygon(params (float X, float Y)[] v)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(v[0].X, v[0].Y);
        for (int i = 1; i < v.Length; i++) p.LineTo(v[i].X, v[i].Y);
        p.Close();
        return p.Detach();
    }

    /// <summary>A symmetric outline from its right half (from the centre line round to the centre line), mirrored about cx.</summary>
    public static SKPath Mirrored(float cx, params (float X, float Y)[] right)
    {
        var all = new List<(float, float)>(right);
        for (int i = right.Length - 1; i >= 0; i--)
            if (MathF.Abs(right[i].X - cx) > 1e-3f) all.Add((2 * cx - right[i].X, right[i].Y));
        return Polygon([.. all]);
    }

    /// <summary>A shape on the right and its mirror image about cx on the left.</summary>
    public static SKPath Twins(float cx, params (float X, float Y)[] right)
    {
        using var a = Polygon(right);
        using var b = Polygon([.. right.Select(p => (2 * cx - p.X, p.Y))]);
        return Union(a, b);
    }

    /// <summary>A line with round ends, r its half width.</summary>
    public static SKPath Capsule(float ax, float ay, float bx, float by, float r)
    {
        using var line = new SKPathBuilder();
        line.MoveTo(ax, ay);
        line.LineTo(bx, by);
        using var centre = line.Detach();
        using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 2 * r, StrokeCap = SKStrokeCap.Round, IsAntialias = true };
        return pen.GetFillPath(centre) ?? throw new InvalidOperationException("no outline for a line");
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        var v = new (float, float)[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = rotation + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    public static SKPath Ring(float cx, float cy, float r, float thickness)
    {
        using var p = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(cx, cy, r + thickness / 2);
        p.AddCircle(cx, cy, r - thickness / 2);
        return p.Detach();
    }

    public static SKPath Union(params SKPath[] parts)
    {
        var result = new SKPath(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            var next = result.Op(parts[i], SKPathOp.Union) ?? throw new InvalidOperationException("path union failed");
            result.Dispose();
            result = next;
        }
        return result;
    }

    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? throw new InvalidOperationException("path difference failed");

    // ---- paints ---------------------------------------------------------------------------------------------

    public static SKPaint Solid(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Pen(SKColor c, float width) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public static SKPaint Linear(SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float r, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.01f), colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>Light around a shape: the shape blurred, drawn with added light so it brightens what lies under it.</summary>
    public static void Glow(SKCanvas sk, SKPath shape, SKColor color, float radius, float strength = 1f)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = color.WithA(color.Alpha / 255f * Math.Clamp(strength, 0f, 1f)),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(radius * 0.6f, 0.3f)),
            BlendMode = SKBlendMode.Plus,
        };
        sk.DrawPath(shape, paint);
    }

    /// <summary>A round glow that fades out like a Gaussian: a radial gradient of the colour's falling alpha.</summary>
    public static SKPaint GlowDisc(float cx, float cy, float r, SKColor c, float strength = 1f)
    {
        var stops = new float[9];
        var colors = new SKColor[9];
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            stops[i] = t;
            float k = MathF.Exp(-t * t * 4.5f) * (1 - t);
            colors[i] = c.WithA(c.Alpha / 255f * strength * k);
        }
        return Radial(cx, cy, r, colors, stops);
    }
}
