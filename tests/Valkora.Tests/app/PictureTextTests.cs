/*
 * Round-trips a small generated picture through AppMain's text conversions. SpriteToBase64 writes
 * one Base64 layer around a PNG, which Base64ToSprite reads back; Texture2dToBase64 wraps that
 * text in a second layer, which Base64ToSprite does not undo. The shared core state is set up
 * before the headless host and released after it, and the host's log is where the failure cases
 * look for their message.
 */
using System.Numerics;
using System.Text;
using Valkora.App;
using Valkora.Engine;
using Valkora.Tests.Core;

namespace Valkora.Tests.App;

/// <summary>Pictures written as Base64 PNG text and read back into sprites.</summary>
public sealed class PictureTextTests : IDisposable
{
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose()
    {
        host.Dispose();
        state.Dispose();
    }

    private static Texture2D Picture()
    {
        // Red climbs from 0 to 200 and blue falls from 255 to 105, both within a byte, so no two
        // pixels are alike. The 3 by 2 shape would expose swapped sides.
        var pixels = new Color32[3 * 2];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(40 * i), 200, (byte)(255 - 30 * i), 255);
        return Texture2D.FromPixels("head", 3, 2, pixels);
    }

    [Fact]
    public void A_sprite_written_as_text_reads_back_as_the_whole_picture_with_its_pivot_at_the_corner()
    {
        Sprite source = Sprite.Whole(Picture());

        string text = AppMain.SpriteToBase64(source);
        Sprite? read = AppMain.Base64ToSprite(text);

        byte[] png = Convert.FromBase64String(text);
        // These four bytes open the PNG signature, so the text holds a PNG file and not raw
        // pixels.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], png[..4]);
        Assert.NotNull(read);
        Assert.Equal(new RectF(0, 0, 3, 2), read.Rect);
        Assert.Equal(Vector2.Zero, read.Pivot);
        Assert.Equal((3, 2), (read.Texture.Width, read.Texture.Height));
        // Writing the sprite again compares the pixels too, which the size checks above cannot do.
        // It relies on equal pixels being encoded to equal bytes.
        Assert.Equal(text, AppMain.SpriteToBase64(read));
    }

    [Fact]
    public void A_texture_is_written_in_two_layers_of_base64()
    {
        Texture2D texture = Picture();
        string twice = AppMain.Texture2dToBase64(texture);

        string once = Encoding.UTF8.GetString(Convert.FromBase64String(twice));
        Assert.Equal(AppMain.SpriteToBase64(Sprite.Whole(texture)), once);
        // One decoding of this text yields more Base64 instead of a PNG, so the reader returns
        // null.
        Assert.Null(AppMain.Base64ToSprite(twice));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("aGVsbG8gd29ybGQ=")]
    [InlineData("")]
    [InlineData(null)]
    public void Text_that_is_no_picture_reads_as_no_sprite_with_a_warning(string? text)
    {
        Assert.Null(AppMain.Base64ToSprite(text));
        // Bad Base64, Base64 without a picture, empty text and null all end the same way: null and
        // a logged line, no exception.
        Assert.Contains(host.Log.Entries, e => e.Text.StartsWith("Base64ToSprite: ", StringComparison.Ordinal));
    }
}
