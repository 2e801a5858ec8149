/*
 * Lets Raylib write a small image as PNG or JPEG, finds the type from the bytes alone and decodes
 * them under that type. The temporary file is deleted as soon as it is read.
 */
using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib.Tests;

public class ImageDecodingTests
{
    [Theory]
    [InlineData(".png")]
    [InlineData(".jpg")]
    public void The_backend_decodes_png_and_jpeg_bytes(string format)
    {
        string file = Path.Combine(Path.GetTempPath(), "decode-" + Guid.NewGuid().ToString("N") + format);
        var source = Rl.GenImageColor(8, 6, Raylib_cs.Color.Red);
        Assert.True(Rl.ExportImage(source, file));
        Rl.UnloadImage(source);
        byte[] encoded = File.ReadAllBytes(file);
        File.Delete(file);

        string sniffed = RaylibGraphics.ImageFileType(encoded);
        var image = Rl.LoadImageFromMemory(sniffed, encoded);
        try
        {
            Assert.Equal(format, sniffed);
            Assert.True(Rl.IsImageValid(image));
            // Only the size is compared, because JPEG is lossy and need not return the exact red.
            Assert.Equal((8, 6), (image.Width, image.Height));
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
