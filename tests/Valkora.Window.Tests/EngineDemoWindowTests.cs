namespace Valkora.Window.Tests;

public sealed class EngineDemoWindowTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "valkora-window-" + Guid.NewGuid().ToString("N"));

    public EngineDemoWindowTests() => Directory.CreateDirectory(_temp);

    public void Dispose()
    {
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private PngImage Shoot(int frames, string keepAs)
    {
        string shot = Path.Combine(_temp, keepAs);
        var result = DesktopProcess.Run(["--scene", "engine-demo", "--fixed-step", "--screenshot", shot, "--frames", frames.ToString(), "--data", Path.Combine(_temp, "data")]);
        Assert.True(result.ExitCode == 0 && File.Exists(shot), result.Describe());
        string kept = Path.Combine(AppContext.BaseDirectory, "TestResults", keepAs);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, overwrite: true);
        return PngImage.Read(File.ReadAllBytes(shot));
    }

    private static int Count(PngImage image, int top, int bottom, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    private static bool Green(byte r, byte g, byte b) => g > r + 40 && g > b + 40;

    [SkippableFact]
    public void Ships_flash_while_their_colliders_touch_and_every_kind_of_object_is_drawn()
    {
        string? reason = DesktopProcess.WhyNoDisplay();
        Skip.If(reason is not null, reason);

        // At 0.6 s the two sweeping ships overlap in the middle; at 1.5 s they are apart again.
        var touching = Shoot(37, "engine-demo-contact.png");
        var apart = Shoot(90, "engine-demo.png");

        int shipTop = (int)(touching.Height * 0.30), shipBottom = (int)(touching.Height * 0.43);
        int flashing = Count(touching, shipTop, shipBottom, Green);
        int flashingApart = Count(apart, shipTop, shipBottom, Green);
        Assert.True(flashing > 300, $"only {flashing} flash-coloured pixels where the ships touch");
        Assert.True(flashingApart < flashing / 10, $"{flashingApart} flash-coloured pixels after the ships parted");

        int whole = apart.Height;
        int fighterBlue = Count(apart, 0, whole, (r, g, b) => b > 180 && r < 110 && g < 170);
        int bossGrey = Count(apart, 0, whole, (r, g, b) => r > 90 && r < 170 && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 16);
        int lineTeal = Count(apart, 0, whole, (r, g, b) => g > 170 && b > 130 && r < 120);
        int sparks = Count(apart, 0, whole, (r, g, b) => r > 200 && g > 90 && g < 200 && b < 90);
        Assert.True(fighterBlue > 400, $"fighter: {fighterBlue} blue pixels");
        Assert.True(bossGrey > 1000, $"boss: {bossGrey} grey pixels");
        Assert.True(lineTeal > 150, $"line: {lineTeal} teal pixels");
        Assert.True(sparks > 40, $"particles and ships: {sparks} orange pixels");
    }
}
