/*
 * Stores a colour in four bytes and converts implicitly to and from Color, dividing by 255 one way
 * and going through ToByte the other. The step to bytes loses precision and anything outside 0..1,
 * but a byte colour taken to Color and back is unchanged.
 */
namespace Valkora.Engine;

/// <summary>A colour with byte channels; converts to and from <see cref="Color"/>.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static implicit operator Color32(Color c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";

    /// <summary>
    /// Clamps before scaling so the result fits a byte. Round sends midpoints to the even
    /// neighbour: 0.5 becomes 127.5, then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(MathUtil.Clamp01(channel) * 255f);
}
