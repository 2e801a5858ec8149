using SkiaSharp;
using static Valkora.ArtGen.Picture;

namespace Valkora.ArtGen;

/// <summary>The battle display's own pictures: the injury warning, the tap-to-start prompt, card frames and head icons.</summary>
public static class BattleArt
{
    /// <summary>Head icons the player can wear, numbered from 1.</summary>
    public const int HeadCount = 20;

    /// <summary>
    /// A red vignette: clear in the middle, thickening towards the edges, so the battle stays visible under it.
    /// Stretched over the whole screen, its alpha carries the warning's strength.
    /// </summary>
    public static SKBitmap InjuryWarning(int w = 180, int h = 320) => Draw(w, h, sk =>
    {
        using (var red = Solid(Hex(0xFF1E1E))) sk.DrawRect(0, 0, w, h, red);
        // The clear middle: a rounded box punched out with a wide soft edge.
        using var hole = new SKPaint
        {
            IsAntialias = true, Color = SKColors.Black, BlendMode = SKBlendMode.DstOut,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.045f),
        };
        float inset = w * 0.11f;
        sk.DrawRoundRect(new SKRect(inset, inset, w - inset, h - inset), w * 0.1f, w * 0.1f, hole);
    });

    /// <summary>The tap-to-start prompt: a glowing orange frame with a tap mark on its left; the words lie over it.</summary>
    public static SKBitmap TapToStart(int w = 420, int h = 90) => Draw(w, h, sk =>
    {
        var orange = Hex(0xF29E2E);
        using var body = RoundRect(4, 4, w - 8, h - 8, (h - 8) / 2f);
        Glow(sk, body, orange.WithA(0.6f), 4f, 0.5f);
        using (var inside = Linear(new SKPoint(0, 4), new SKPoint(0, h - 4), [Hex(0x2A1E10, 0.8f), Hex(0x120C06, 0.7f)], null)) sk.DrawPath(body, inside);
        using (var rim = Pen(orange, 5f)) sk.DrawRoundRect(new SKRect(6.5f, 6.5f, w - 6.5f, h - 6.5f), (h - 13) / 2f, (h - 13) / 2f, rim);
        // The tap mark: a fingertip dot inside two rings.
        float cx = h * 0.55f, cy = h / 2f;
        using (var outer = Pen(orange.WithA(0.55f), 3f)) sk.DrawCircle(cx, cy, h * 0.30f, outer);
        using (var inner = Pen(orange, 3.5f)) sk.DrawCircle(cx, cy, h * 0.19f, inner);
        using (var dot = Solid(Mix(orange, SKColors.White, 0.4f))) sk.DrawCircle(cx, cy, h * 0.09f, dot);
    });

    /// <summary>A skill card's frame, nine-sliced: gold for the big cards, blue for the little ones.</summary>
    public static SKBitmap CardFrame(bool big)
    {
        var edge = big ? Hex(0xFFC83A) : Hex(0x7FA8FF);
        return Art.Panel(64, 20, Hex(0x2E3866), edge);
    }

    /// <summary>Head icon n: a pilot's helmet on a coloured disc, each number its own colour and visor.</summary>
    public static SKBitmap Head(int n)
    {
        const int S = 96;
        float c = S / 2f;
        var back = Hsv(n * 47 % 360 / 360f, 0.5f, 0.7f);
        var helmet = Hsv((n * 83 + 180) % 360 / 360f, 0.35f, 0.9f);
        return Draw(S, S, sk =>
        {
            using (var disc = Linear(new SKPoint(0, 0), new SKPoint(0, S), [back.Scale(1.15f), back.Scale(0.6f)], null)) sk.DrawCircle(c, c, c - 2, disc);
            using (var rim = Pen(Mix(back, SKColors.White, 0.5f), 3f)) sk.DrawCircle(c, c, c - 3.5f, rim);
            using var shell = Union(Circle(c, c - 2, 27), RoundRect(c - 27, c - 2, 54, 34, 10));
            using (var paint = Linear(new SKPoint(0, 20), new SKPoint(0, 80), [helmet, helmet.Scale(0.65f)], null)) sk.DrawPath(shell, paint);
            using (var edge = Pen(helmet.Scale(0.4f), 1.5f)) sk.DrawPath(shell, edge);
            float visorH = 10 + n % 3 * 3;
            var visor = new SKRect(c - 20, c - 4, c + 20, c - 4 + visorH);
            using (var glass = Linear(new SKPoint(0, visor.Top), new SKPoint(0, visor.Bottom), [Hex(0x9FE8FF), Hex(0x1F3A66)], null)) sk.DrawRoundRect(visor, visorH / 2f, visorH / 2f, glass);
            using (var shine = Pen(SKColors.White.WithA(0.6f), 2f)) sk.DrawLine(c - 13, c - 1, c - 4, c - 1, shine);
            // A stripe over the crown for the odd numbers, a badge dot for the even ones.
            if (n % 2 == 1) { using var stripe = Solid(back.Scale(1.2f)); sk.DrawRoundRect(new SKRect(c - 4, c - 29, c + 4, c - 7), 3, 3, stripe); }
            else { using var badge = Solid(Hex(0xFFD54A)); sk.DrawCircle(c + 15, c + 20, 5, badge); }
        });
    }
}
