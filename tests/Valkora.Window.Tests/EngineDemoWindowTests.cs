/*
 * Shoots the engine-demo scene at two moments and counts pixels by colour: the flash must show
 * while the ships touch and be nearly gone once they part, and the later picture must hold the
 * colours of the other objects.
 */
namespace Valkora.Window.Tests;

public sealed class EngineDemoWindowTests : WindowSession
{
    /// <summary>
    /// Green must lead both other channels by more than 40: (100, 180, 120) counts, while the teal
    /// (100, 180, 150) does not.
    /// </summary>
    private static bool Green(byte r, byte g, byte b) => g > r + 40 && g > b + 40;

    [SkippableFact]
    public void Ships_flash_while_their_colliders_touch_and_every_kind_of_object_is_drawn()
    {
        string? reason = DesktopProcess.WhyNoDisplay();
        Skip.If(reason is not null, reason);

        // At 0.6 s the two sweeping ships overlap in the middle; at 1.5 s they are apart again.
        var touching = Shoot("engine-demo", "engine-demo-contact.png", 37, fixedStep: true);
        // At 60 steps a second, 37 and 90 frames come to about 0.62 s and 1.5 s; the fixed step
        // keeps those moments the same on a slow machine.
        var apart = Shoot("engine-demo", "engine-demo.png", 90, fixedStep: true);

        int shipTop = (int)(touching.Height * 0.30), shipBottom = (int)(touching.Height * 0.43);
        int flashing = Count(touching, Green, 0, shipTop, -1, shipBottom);
        int flashingApart = Count(apart, Green, 0, shipTop, -1, shipBottom);
        Assert.True(flashing > 300, $"only {flashing} flash-coloured pixels where the ships touch");
        // The limit is relative, with integer division: 301 flashing pixels allow at most 29 here.
        Assert.True(flashingApart < flashing / 10, $"{flashingApart} flash-coloured pixels after the ships parted");

        // The four colour ranges do not overlap, so no pixel can help two of the checks.
        int fighterBlue = Count(apart, (r, g, b) => b > 180 && r < 110 && g < 170);
        int bossGrey = Count(apart, (r, g, b) => r > 90 && r < 170 && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 16);
        int lineTeal = Count(apart, (r, g, b) => g > 170 && b > 130 && r < 120);
        int sparks = Count(apart, (r, g, b) => r > 200 && g > 90 && g < 200 && b < 90);
        Assert.True(fighterBlue > 400, $"fighter: {fighterBlue} blue pixels");
        Assert.True(bossGrey > 1000, $"boss: {bossGrey} grey pixels");
        Assert.True(lineTeal > 150, $"line: {lineTeal} teal pixels");
        Assert.True(sparks > 40, $"particles and ships: {sparks} orange pixels");
    }
}
