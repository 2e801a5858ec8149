/*
 * Encodes pixels with PngEncoder and decodes them with Raylib, so the encoder is checked against
 * an independent reader and not against itself.
 */
using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib.Tests;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    public void Encoded_pixels_decode_to_the_same_colours_in_the_same_places(int width, int height)
    {
        var pixels = new Color32[width * height];
        // The channels follow different formulas, so swapped channels, rows or columns show up.
        // The largest case ends at x = 16, y = 4 with (208, 164, 71, 235), so no value wraps round
        // in its byte.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = new Color32((byte)(x * 13), (byte)(y * 41), (byte)(x * y + 7), (byte)(255 - x - y));

        byte[] png = PngEncoder.Encode(width, height, pixels);

        var image = Rl.LoadImageFromMemory(".png", png);
        try
        {
            Assert.True(Rl.IsImageValid(image));
            Assert.Equal((width, height), (image.Width, image.Height));
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    Assert.Equal(pixels[y * width + x], new Color32(c.R, c.G, c.B, c.A));
                }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    [Fact]
    public void Too_few_pixels_for_the_size_are_refused()
    {
        // A 2 x 2 picture needs four pixels; three must be refused before anything is encoded.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new Color32[3]));
    }
}
