/*
 * Holds a colour as four floats and does its arithmetic channel by channel, for blending, tinting
 * and scaling. The constructor and the operators store what they are given or compute without
 * clamping, so a sum can pass 1 and a difference can fall below 0. Converting to Color32 brings
 * such values back into range. Alpha gets the same arithmetic as the other three channels.
 */
namespace Valkora.Engine;

/// <summary>A colour with float channels in 0..1; lower-case fields so its JSON is {"r","g","b","a"}.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Not full red plus full green: as a Color32 this is (255, 235, 4, 255).
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Interpolates with t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // Without this, t = 1.5 would overshoot the end colour and could leave 0..1.
        t = MathUtil.Clamp01(t);
        return new Color(
            from.r + ((to.r - from.r) * t),
            from.g + ((to.g - from.g) * t),
            from.b + ((to.b - from.b) * t),
            from.a + ((to.a - from.a) * t));
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f gives (0.5, 0.5, 0.5, 0.5), not an opaque grey.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    public static Color operator *(float f, Color c) => c * f;

    /// <summary>
    /// Float division does not throw: with f = 0 the channels become infinity or NaN.
    /// </summary>
    public static Color operator /(Color c, float f) => new(c.r / f, c.g / f, c.b / f, c.a / f);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Exact, with no tolerance for rounding. float.Equals treats two NaN channels as equal, which
    /// the float == operator would not.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
