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
    public static Canvas InjuryWarning(int w = 180, int h = 320)
    {
        var cv = new Canvas(w, h);
        var red = Rgba.Hex(0xFF1E1E);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance to the nearest edge as a fraction of the shorter half side.
                float dx = MathF.Min(x + 0.5f, w - x - 0.5f) / (w * 0.5f);
                float dy = MathF.Min(y + 0.5f, h - y - 0.5f) / (w * 0.5f);
                float edge = MathF.Min(dx, dy);
                // Rounded corners: both edges near adds up.
                float corner = MathF.Max(0f, 0.45f - dx) * MathF.Max(0f, 0.45f - dy) * 2.5f;
                float t = Math.Clamp(1f - (edge / 0.45f), 0f, 1f);
                float a = Math.Clamp((t * t * (3f - (2f * t))) + corner, 0f, 1f);
                cv.Set(x, y, red.WithA(a));
            }
        return cv;
    }

    /// <summary>The tap-to-start prompt: a glowing orange frame with a tap mark on its left; the words lie over it.</summary>
    public static Canvas TapToStart(int w = 420, int h = 90)
    {
        var cv = new Canvas(w, h);
        var orange = Rgba.Hex(0xF29E2E);
        var body = Sdf.RoundRect(4, 4, w - 8, h - 8, (h - 8) / 2f);
        cv.Glow(body, orange.WithA(0.6f), 4f, 0.5f);
        cv.Fill(body, (x, y, i) => i < 5f ? orange : Rgba.Hex(0x1A1208, 0.72f));
        // The tap mark: a fingertip dot inside two rings.
        float cx = h * 0.55f, cy = h / 2f;
        cv.Fill(Sdf.Ring(cx, cy, h * 0.30f, 3f), orange.WithA(0.55f));
        cv.Fill(Sdf.Ring(cx, cy, h * 0.19f, 3.5f), orange);
        cv.Fill(Sdf.Circle(cx, cy, h * 0.09f), Rgba.Lerp(orange, Rgba.White, 0.4f));
        return cv;
    }

    /// <summary>A skill card's frame, nine-sliced: gold for the big cards, blue for the little ones.</summary>
    public static Canvas CardFrame(bool big)
    {
        var edge = big ? Rgba.Hex(0xFFC83A) : Rgba.Hex(0x7FA8FF);
        return Art.Panel(64, 20, Rgba.Hex(0x2E3866), edge);
    }

    /// <summary>Head icon n: a pilot's helmet on a coloured disc, each number its own colour and visor.</summary>
    public static Canvas Head(int n)
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        float c = S / 2f;
        var back = Art.Hsv(((n * 47) % 360) / 360f, 0.5f, 0.7f);
        var disc = Sdf.Circle(c, c, c - 2);
        cv.Fill(disc, (x, y, i) => i < 3f ? Rgba.Lerp(back, Rgba.White, 0.5f) : Rgba.Lerp(back.Scale(1.15f), back.Scale(0.6f), y / S));
        var helmet = Art.Hsv(((n * 83 + 180) % 360) / 360f, 0.35f, 0.9f);
        var shell = Sdf.Union(Sdf.Circle(c, c - 2, 27), Sdf.RoundRect(c - 27, c - 2, 54, 34, 10));
        cv.Fill(shell, (x, y, i) => Rgba.Lerp(helmet, helmet.Scale(0.65f), Math.Clamp((y - 20) / 60f, 0, 1)));
        float visorH = 10 + (n % 3 * 3);
        var visor = Sdf.RoundRect(c - 20, c - 4, 40, visorH, visorH / 2f);
        cv.Fill(visor, (x, y, i) => Rgba.Lerp(Rgba.Hex(0x9FE8FF), Rgba.Hex(0x1F3A66), Math.Clamp((y - c + 4) / visorH, 0, 1)));
        // A stripe over the crown for the odd numbers, a badge dot for the even ones.
        if (n % 2 == 1) cv.Fill(Sdf.RoundRect(c - 4, c - 29, 8, 22, 3), back.Scale(1.2f));
        else cv.Fill(Sdf.Circle(c + 15, c + 20, 5), Rgba.Hex(0xFFD54A));
        return cv;
    }
}
