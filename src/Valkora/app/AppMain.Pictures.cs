using System.Numerics;
using System.Text;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>Pictures as Base64 text: a head picture read from text, and sprites and textures written as PNG text.</summary>
public sealed partial class AppMain
{
    /// <summary>
    /// A sprite over the whole picture decoded from Base64 image bytes (PNG or JPEG), pivot at the corner; null,
    /// with a warning, for text that is not Base64 or bytes that are no picture.
    /// </summary>
    public static Sprite? Base64ToSprite(string? Base64STR)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(Base64STR ?? string.Empty);
        }
        catch (FormatException)
        {
            Debug.LogWarning("Base64ToSprite: the text is not Base64");
            return null;
        }

        Texture2D? texture = bytes.Length == 0 ? null : Texture2D.FromEncoded(bytes, "Base64 picture");
        if (texture is null)
        {
            Debug.LogWarning("Base64ToSprite: the bytes are not a picture");
            return null;
        }

        return new Sprite(texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero);
    }

    /// <summary>The sprite's whole texture as PNG, in Base64; empty when its pixels cannot be read back.</summary>
    public static string SpriteToBase64(Sprite sp2)
    {
        ArgumentNullException.ThrowIfNull(sp2);
        return PngBase64(sp2.Texture);
    }

    /// <summary>
    /// The texture as PNG in Base64, and that text's UTF-8 bytes in Base64 again (two layers, which
    /// <see cref="Base64ToSprite"/> does not read); empty when its pixels cannot be read back.
    /// </summary>
    public static string Texture2dToBase64(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        string inner = PngBase64(texture);
        return inner.Length == 0 ? string.Empty : Convert.ToBase64String(Encoding.UTF8.GetBytes(inner));
    }

    private static string PngBase64(Texture2D texture)
    {
        byte[]? png = texture.EncodeToPNG();
        if (png is null)
        {
            Debug.LogWarning("The picture " + texture.Name + " cannot be read back");
            return string.Empty;
        }

        return Convert.ToBase64String(png);
    }
}
