using SkiaSharp;
using static Valkora.ArtGen.Picture;

namespace Valkora.ArtGen;

/// <summary>
/// The battle display's own pictures (the injury warning, the tap-to-start prompt, card frames), the head icons and the
/// tutorial's pilot.
/// </summary>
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

    /// <summary>
    /// Head icon n: a pilot in a flight suit on a coloured disc. The helmet's cut (a dome, a crested dome, ear cups,
    /// an angular shell, a tall dome with an aerial) and its visor (a band, a T, twin goggles, a full face glass)
    /// together differ for every number; the shell is near white, the disc, suit and decal take the number's colours.
    /// </summary>
    public static SKBitmap Head(int n)
    {
        const int S = 96;
        float c = S / 2f;
        int cut = (n - 1) % 5, visor = (n - 1) / 5 % 4;
        float hue = n * 47 % 360 / 360f, trim = (n * 83 + 180) % 360 / 360f;
        var back = Hsv(hue, 0.55f, 0.75f);
        var shell = Mix(SKColors.White, Hsv(trim, 0.6f, 0.9f), 0.18f);
        var decal = Hsv(trim, 0.8f, 0.85f);
        var suit = Hsv((hue + 0.5f) % 1f, 0.45f, 0.38f);
        return Draw(S, S, sk =>
        {
            using (var disc = Linear(new SKPoint(0, 0), new SKPoint(0, S), [back.Scale(1.15f), back.Scale(0.6f)], null)) sk.DrawCircle(c, c, c - 2, disc);
            sk.Save();
            using (var inside = Circle(c, c, c - 3)) sk.ClipPath(inside, antialias: true);
            // Shoulders and a collar under the helmet.
            using (var body = Ellipse(c, S + 6, 40, 30))
            {
                using (var cloth = Linear(new SKPoint(0, S - 24), new SKPoint(0, S), [suit.Scale(1.3f), suit], null)) sk.DrawPath(body, cloth);
                using (var seam = Pen(suit.Scale(0.6f), 1.5f)) sk.DrawPath(body, seam);
            }
            using (var collar = Polygon((c - 14, S - 20f), (c, S - 8f), (c + 14, S - 20f), (c + 10, S - 24f), (c, S - 15f), (c - 10, S - 24f)))
            using (var band = Solid(decal.Scale(0.85f))) sk.DrawPath(collar, band);
            using var outline = HelmetCut(cut, c);
            using (var paint = Linear(new SKPoint(0, c - 36), new SKPoint(0, c + 28), [SKColors.White, shell, shell.Scale(0.72f)], [0f, 0.45f, 1f])) sk.DrawPath(outline, paint);
            using (var edge = Pen(Hex(0x141824, 0.85f), 2f)) sk.DrawPath(outline, edge);
            // The number's decal: a stripe over the crown for the odd numbers, a star on the cheek for the even ones.
            if (n % 2 == 1) { using var stripe = Solid(decal); sk.DrawRoundRect(new SKRect(c - 3.5f, c - 30, c + 3.5f, c - 12), 3, 3, stripe); }
            else { using var star = Star(c + 17, c + 15, 6, 2.6f, 5); using var gold = Solid(decal); sk.DrawPath(star, gold); }
            using var glass = Visor(visor, c);
            var box = glass.Bounds;
            using (var fill = Linear(new SKPoint(0, box.Top), new SKPoint(0, box.Bottom), [Hex(0xA8ECFF), Hex(0x2A5A90), Hex(0x101C3A)], [0f, 0.45f, 1f])) sk.DrawPath(glass, fill);
            using (var rim = Pen(Hex(0x0A0E18), 1.6f)) sk.DrawPath(glass, rim);
            using (var shine = Pen(SKColors.White.WithA(0.75f), 2f)) sk.DrawLine(box.Left + box.Width * 0.18f, box.Top + 3, box.Left + box.Width * 0.42f, box.Top + 3, shine);
            sk.Restore();
            using (var ring = Pen(Mix(back, SKColors.White, 0.5f), 3f)) sk.DrawCircle(c, c, c - 3.5f, ring);
        });
    }

    private static SKPath HelmetCut(int cut, float c)
    {
        SKPath Dome() => Union(Circle(c, c - 4, 26), RoundRect(c - 26, c - 4, 52, 30, 9));
        return cut switch
        {
            1 => Union(Dome(), RoundRect(c - 4.5f, c - 37, 9, 22, 4.5f)),
            2 => Union(Dome(), Circle(c - 27, c + 9, 10), Circle(c + 27, c + 9, 10)),
            3 => Polygon((c - 23, c + 27), (c - 29, c - 4), (c - 17, c - 31), (c + 17, c - 31), (c + 29, c - 4), (c + 23, c + 27)),
            4 => Union(Ellipse(c, c - 7, 23, 28), RoundRect(c - 23, c - 4, 46, 31, 9), Capsule(c + 16, c - 26, c + 27, c - 41, 2.5f)),
            _ => Dome(),
        };
    }

    private static SKPath Visor(int kind, float c) => kind switch
    {
        1 => Union(RoundRect(c - 20, c - 9, 40, 10, 5), RoundRect(c - 5, c - 9, 10, 25, 5)),
        2 => Union(Circle(c - 10, c - 1, 8.5f), Circle(c + 10, c - 1, 8.5f), RoundRect(c - 3, c - 3, 6, 4, 2)),
        3 => Ellipse(c, c + 3, 19, 16),
        _ => RoundRect(c - 21, c - 7, 42, 14, 7),
    };

    /// <summary>
    /// The tutorial talks' pilot, larger than a head icon: a friendly face under a helmet with its visor raised,
    /// a microphone at the cheek, on the kit's blue disc.
    /// </summary>
    public static SKBitmap Pilot(int size = 160)
    {
        float k = size / 96f, c = 48;
        return Draw(size, size, sk =>
        {
            sk.Scale(k);
            var blue = Hex(0x3A7FD8);
            using (var disc = Linear(new SKPoint(0, 0), new SKPoint(0, 96), [blue.Scale(1.25f), blue.Scale(0.55f)], null)) sk.DrawCircle(c, c, 46, disc);
            sk.Save();
            using (var inside = Circle(c, c, 45)) sk.ClipPath(inside, antialias: true);
            var suit = Hex(0x3C5A3A);
            using (var body = Ellipse(c, 104, 42, 32))
            using (var cloth = Linear(new SKPoint(0, 72), new SKPoint(0, 96), [suit.Scale(1.35f), suit], null))
                sk.DrawPath(body, cloth);
            using (var collar = Polygon((c - 15, 76f), (c, 88f), (c + 15, 76f), (c + 11, 72f), (c, 81f), (c - 11, 72f)))
            using (var orange = Solid(Hex(0xF29E2E))) sk.DrawPath(collar, orange);
            var skin = Hex(0xF0C29A);
            using (var neck = Solid(skin.Scale(0.85f))) sk.DrawRect(c - 7, 62, 14, 14, neck);
            // The helmet's shell frames the face: a dome with the face's opening cut out.
            using var dome = Union(Circle(c, 40, 27), RoundRect(c - 27, 40, 54, 28, 10));
            using var opening = RoundRect(c - 17, 30, 34, 38, 15);
            using var shell = Minus(dome, opening);
            using (var face = Linear(new SKPoint(0, 30), new SKPoint(0, 68), [skin.Scale(1.05f), skin, skin.Scale(0.86f)], [0f, 0.5f, 1f])) sk.DrawPath(opening, face);
            using (var ink = Solid(Hex(0x2A1E18)))
            {
                sk.DrawCircle(c - 7, 45, 2.6f, ink);
                sk.DrawCircle(c + 7, 45, 2.6f, ink);
            }
            using (var brow = Pen(Hex(0x5A3A24), 2f))
            {
                sk.DrawLine(c - 11, 39.5f, c - 4, 38.5f, brow);
                sk.DrawLine(c + 4, 38.5f, c + 11, 39.5f, brow);
            }
            using (var cheek = Solid(Hex(0xE88A7A, 0.45f)))
            {
                sk.DrawCircle(c - 11, 52, 3.2f, cheek);
                sk.DrawCircle(c + 11, 52, 3.2f, cheek);
            }
            using (var smile = Pen(Hex(0x7A3A2A), 2f))
            using (var mouth = new SKPathBuilder())
            {
                mouth.MoveTo(c - 6, 54);
                mouth.QuadTo(c, 59, c + 6, 54);
                using var arc = mouth.Detach();
                sk.DrawPath(arc, smile);
            }
            using (var paint = Linear(new SKPoint(0, 12), new SKPoint(0, 68), [SKColors.White, Hex(0xE4E8EE), Hex(0xA8B0BE)], [0f, 0.45f, 1f])) sk.DrawPath(shell, paint);
            using (var edge = Pen(Hex(0x141824, 0.85f), 1.8f)) sk.DrawPath(shell, edge);
            using (var stripe = Solid(Hex(0xF29E2E))) sk.DrawRoundRect(new SKRect(c - 3.5f, 13, c + 3.5f, 24), 3, 3, stripe);
            // The visor, raised onto the brow.
            using var glass = RoundRect(c - 21, 22, 42, 10, 5);
            using (var fill = Linear(new SKPoint(0, 22), new SKPoint(0, 32), [Hex(0xA8ECFF), Hex(0x2A5A90), Hex(0x101C3A)], [0f, 0.45f, 1f])) sk.DrawPath(glass, fill);
            using (var rim = Pen(Hex(0x0A0E18), 1.4f)) sk.DrawPath(glass, rim);
            using (var shine = Pen(SKColors.White.WithA(0.75f), 1.6f)) sk.DrawLine(c - 14, 24.5f, c - 4, 24.5f, shine);
            // The microphone boom from the left ear cup to the mouth.
            using (var boom = Pen(Hex(0x20242E), 2.2f)) sk.DrawLine(c - 25, 58, c - 10, 60, boom);
            using (var mic = Solid(Hex(0x20242E))) sk.DrawCircle(c - 9, 60, 3f, mic);
            sk.Restore();
            using (var ring = Pen(Hex(0xBFD8FF), 3f)) sk.DrawCircle(c, c, 44.5f, ring);
        });
    }
}
