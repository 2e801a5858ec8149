using Rl = Raylib_cs.Raylib;

namespace Valkora.Engine.Raylib.Tests;

/// <summary>The small window the drawing tests draw in, and the pixels they read back from a texture.</summary>
internal static class DrawingBackend
{
    /// <summary>A 64 by 64 window without audio; the test is skipped where there is no display.</summary>
    public static RaylibBackend Open(string title)
    {
        string? problem = RaylibBackend.DisplayProblem(Environment.GetEnvironmentVariable);
        Skip.If(problem is not null, problem);
        return new RaylibBackend(new RaylibWindowOptions { Title = title, WindowWidth = 64, WindowHeight = 64, OpenAudio = false, Resizable = false });
    }

    /// <summary>The colour of one pixel of a texture, read through its encoded picture.</summary>
    public static Color32 Pixel(IGraphicsBackend g, TextureHandle texture, int x, int y)
    {
        var image = Rl.LoadImageFromMemory(".png", g.EncodeTexturePng(texture)!);
        try
        {
            var c = Rl.GetImageColor(image, x, y);
            return new Color32(c.R, c.G, c.B, c.A);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
