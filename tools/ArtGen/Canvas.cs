using System.Numerics;
using SkiaSharp;

namespace Valkora.ArtGen;

/// <summary>A colour with float channels, straight alpha.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
    public Rgba WithA(float a) => this with { A = a };
    public Rgba Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
}

/// <summary>
/// A float RGBA picture with anti-aliased shape fills. Shapes are filled through signed distances, so edges are
/// smooth and glows are distance falloffs; a shader gives each covered pixel its colour.
/// </summary>
public sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    private readonly float[] _px = new float[width * height * 4];

    public delegate Rgba Shader(float x, float y, float distanceInside);

    /// <summary>Blends a colour over the pixel with coverage.</summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 1e-6f) return;
        _px[i] = (c.R * a + _px[i] * da * (1 - a)) / oa;
        _px[i + 1] = (c.G * a + _px[i + 1] * da * (1 - a)) / oa;
        _px[i + 2] = (c.B * a + _px[i + 2] * da * (1 - a)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>Adds light (keeps alpha at least the light's strength): glows and sparks.</summary>
    public void Add(int x, int y, Rgba c, float strength)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || strength <= 0f) return;
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        float k = Math.Clamp(strength * c.A, 0, 1);
        // Mix towards the light colour where the picture is thin, brighten where it is solid.
        float na = Math.Min(1f, a + k * (1 - a));
        if (na <= 1e-6f) return;
        _px[i] = Math.Min(1f, (_px[i] * a + c.R * k) / na);
        _px[i + 1] = Math.Min(1f, (_px[i + 1] * a + c.G * k) / na);
        _px[i + 2] = Math.Min(1f, (_px[i + 2] * a + c.B * k) / na);
        _px[i + 3] = na;
    }

    public void Set(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = c.A;
    }

    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgba(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Fills where sdf &lt; 0 (negative inside, in pixels) with the shader's colour and a one-pixel soft edge.</summary>
    public void Fill(Func<float, float, float> sdf, Shader shader, RectangleF? bounds = null)
    {
        var b = bounds ?? new RectangleF(0, 0, Width, Height);
        int x0 = Math.Max(0, (int)b.X - 1), y0 = Math.Max(0, (int)b.Y - 1);
        int x1 = Math.Min(Width, (int)(b.X + b.W) + 2), y1 = Math.Min(Height, (int)(b.Y + b.H) + 2);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov <= 0f) continue;
                Blend(x, y, shader(x + 0.5f, y + 0.5f, -d), cov);
            }
    }

    public void Fill(Func<float, float, float> sdf, Rgba color) => Fill(sdf, (_, _, _) => color);

    /// <summary>A glow: light that falls off with distance outside the shape (and is full inside).</summary>
    public void Glow(Func<float, float, float> sdf, Rgba color, float radius, float strength = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                float k = d <= 0 ? 1f : MathF.Exp(-d * d / (radius * radius * 0.5f));
                if (k < 0.004f) continue;
                Add(x, y, color, k * strength);
            }
    }

    /// <summary>Copies into a larger picture at a place.</summary>
    public void CopyTo(Canvas target, int ox, int oy)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (ox + x < target.Width && oy + y < target.Height) target.Set(ox + x, oy + y, Get(x, y));
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        // Fully transparent pixels carry no colour (smaller files, no fringes when filtered).
        for (int i = 0; i < bytes.Length; i += 4)
            if (bytes[i + 3] == 0) { bytes[i] = 0; bytes[i + 1] = 0; bytes[i + 2] = 0; }
        return bytes;
    }

    public byte[] ToPng() => Png.Encode(Width, Height, ToRgba8());

    /// <summary>A picture drawn with Skia (paths, gradients, strokes, text) on a transparent surface.</summary>
    public static Canvas Draw(int width, int height, Action<SKCanvas> draw)
    {
        using var surface = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var sk = new SKCanvas(surface))
        {
            sk.Clear(SKColors.Transparent);
            draw(sk);
        }
        using var straight = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!surface.PeekPixels().ReadPixels(straight.PeekPixels())) throw new InvalidOperationException("could not read the drawn picture back");
        var cv = new Canvas(width, height);
        var px = straight.GetPixelSpan();
        for (int i = 0; i < cv._px.Length; i++) cv._px[i] = px[i] / 255f;
        return cv;
    }
}

public readonly record struct RectangleF(float X, float Y, float W, float H);

/// <summary>Signed distance functions (pixels; negative inside).</summary>
public static class Sdf
{
    public static Func<float, float, float> Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        float k = MathF.Sqrt(nx * nx + ny * ny);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    public static Func<float, float, float> Ring(float cx, float cy, float r, float thickness) => (x, y) =>
        MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness * 0.5f;

    public static Func<float, float, float> RoundRect(float x0, float y0, float w, float h, float radius) => (x, y) =>
    {
        float cx = x0 + w / 2, cy = y0 + h / 2;
        float qx = MathF.Abs(x - cx) - (w / 2 - radius), qy = MathF.Abs(y - cy) - (h / 2 - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    public static Func<float, float, float> Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>Polygon given as x, y pairs (any winding).</summary>
    public static Func<float, float, float> Polygon(params Vector2[] v) => (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            if (e.LengthSquared() < 1e-9f) continue; // a repeated point closes nothing
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A star with n points.</summary>
    public static Func<float, float, float> Star(float cx, float cy, float rOuter, float rInner, int points, float rotation = -MathF.PI / 2)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = rotation + i * MathF.PI / points;
            float r = (i & 1) == 0 ? rOuter : rInner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Mirrors a shape drawn for the right half onto the left (ships are symmetric about cx).</summary>
    public static Func<float, float, float> MirrorX(float cx, Func<float, float, float> s) => (x, y) => s(cx + MathF.Abs(x - cx), y);
}
