/*
 * Turns an icon name from the game's tables into a finished emblem bitmap. For tries the exact
 * names first, then the equipment stems, then the rank numbers, and the first match decides
 * whether Draw or Rank paints it. Both hand Picture.Draw a callback that paints from back to
 * front, so the order of the calls inside is the stacking order. Glyphs are written in a 64-unit
 * box and placed by the canvas matrix, while tiles, rims and pips are measured in pixels of the
 * bitmap. The only shared state is the read-only tables, so calls do not depend on one another.
 */
using System.Globalization;
using SkiaSharp;
using static Valkora.ArtGen.Picture;

namespace Valkora.ArtGen;

/// <summary>
/// The framed emblems of the tables drawn with Skia: each skill card, talent, equipment kind and rank has a glyph of
/// its own on a bevelled tile in its own colour. Equipment tiers show as pips; its higher rating bands as a gold rim,
/// then a purple rim with a gold inlay and corner gems. The special moves' emblems are round, to sit in the battle's
/// round sockets.
/// </summary>
public static class Emblems
{
    // Glyphs in a 64-unit box; each string is one even-odd filled path (so a hole is a second loop in the string).
    private static readonly Dictionary<string, string[]> s_glyphs = new(StringComparer.Ordinal)
    {
        ["barrel"] = ["M26 6 h12 v32 h-12 z M22 6 h20 v6 h-20 z", "M16 36 h32 a4 4 0 0 1 4 4 v12 a4 4 0 0 1 -4 4 h-32 a4 4 0 0 1 -4 -4 v-12 a4 4 0 0 1 4 -4 z M26 42 h12 v8 h-12 z"],
        ["twin"] = ["M10 14 l7 -3 l11 27 l-7 3 z", "M54 14 l-7 -3 l-11 27 l7 3 z", "M18 38 h28 v12 a5 5 0 0 1 -5 5 h-18 a5 5 0 0 1 -5 -5 z"],
        ["chevrons"] = ["M32 4 L54 24 L46 31 L32 18 L18 31 L10 24 Z", "M32 22 L54 42 L46 49 L32 36 L18 49 L10 42 Z", "M26 50 h12 v10 h-12 z"],
        ["heart"] = ["M32 56 C10 42 5 30 9 20 C13 10 26 9 32 19 C38 9 51 10 55 20 C59 30 54 42 32 56 Z"],
        ["heart_plus"] = ["M32 56 C10 42 5 30 9 20 C13 10 26 9 32 19 C38 9 51 10 55 20 C59 30 54 42 32 56 Z M29 22 h6 v7 h7 v6 h-7 v7 h-6 v-7 h-7 v-6 h7 z"],
        ["renew"] = ["M32 4 A28 28 0 1 1 4 32 H0 L11 20 L22 32 H12 A20 20 0 1 0 32 12 Z", "M28 22 h8 v6 h6 v8 h-6 v6 h-8 v-6 h-6 v-8 h6 z"],
        ["wrench"] = ["M44 6 A13 13 0 0 0 31 23 L9 45 A5 5 0 0 0 9 52 L12 55 A5 5 0 0 0 19 55 L41 33 A13 13 0 0 0 58 20 L50 28 L41 26 L38 17 Z"],
        ["orbit"] = ["M3 34 A29 11 0 1 0 61 34 A29 11 0 1 0 3 34 Z M9 34 A23 6 0 1 0 55 34 A23 6 0 1 0 9 34 Z", "M21 28 A11 11 0 1 0 43 28 A11 11 0 1 0 21 28 Z", "M50 10 A5 5 0 1 0 60 10 A5 5 0 1 0 50 10 Z"],
        ["quad"] = ["M24 24 h16 v16 h-16 z", "M26 26 L12 12 L16 8 L30 22 Z M38 26 L52 12 L56 16 L42 30 Z M26 38 L12 52 L8 48 L22 34 Z M38 38 L52 52 L48 56 L34 42 Z",
            "M2 12 A10 10 0 1 0 22 12 A10 10 0 1 0 2 12 Z M6 12 A6 6 0 1 0 18 12 A6 6 0 1 0 6 12 Z", "M42 12 A10 10 0 1 0 62 12 A10 10 0 1 0 42 12 Z M46 12 A6 6 0 1 0 58 12 A6 6 0 1 0 46 12 Z",
            "M2 52 A10 10 0 1 0 22 52 A10 10 0 1 0 2 52 Z M6 52 A6 6 0 1 0 18 52 A6 6 0 1 0 6 52 Z", "M42 52 A10 10 0 1 0 62 52 A10 10 0 1 0 42 52 Z M46 52 A6 6 0 1 0 58 52 A6 6 0 1 0 46 52 Z"],
        ["crosshair"] = ["M8 32 A24 24 0 1 0 56 32 A24 24 0 1 0 8 32 Z M14 32 A18 18 0 1 0 50 32 A18 18 0 1 0 14 32 Z", "M29 2 h6 v18 h-6 z M29 44 h6 v18 h-6 z M2 29 h18 v6 h-18 z M44 29 h18 v6 h-18 z", "M27 32 A5 5 0 1 0 37 32 A5 5 0 1 0 27 32 Z"],
        ["bolt"] = ["M38 2 L12 36 H29 L24 62 L52 24 H35 Z"],
        ["magnet"] = ["M10 8 h14 v22 a8 8 0 0 0 16 0 v-22 h14 v22 a22 22 0 0 1 -44 0 z M10 8 h14 v8 h-14 z M40 8 h14 v8 h-14 z"],
        ["missile"] = ["M32 2 C41 11 41 24 41 40 L50 50 V58 L41 53 L37 60 H27 L23 53 L14 58 V50 L23 40 C23 24 23 11 32 2 Z M28 20 h8 v4 h-8 z"],
        ["shield"] = ["M32 4 L55 12 C55 34 47 49 32 60 C17 49 9 34 9 12 Z M32 12 L47 17 C47 33 41 43 32 51 Z"],
        ["armor"] = ["M32 4 L55 12 C55 34 47 49 32 60 C17 49 9 34 9 12 Z M18 20 h28 v6 h-28 z M20 32 h24 v6 h-24 z M24 44 h16 v5 h-16 z"],
        ["sword"] = ["M29 2 h6 l4 7 v29 h-14 v-29 z", "M16 38 h32 v6 h-32 z", "M29 44 h6 v10 h-6 z", "M25 54 h14 a3 3 0 0 1 0 6 h-14 a3 3 0 0 1 0 -6 z"],
        ["cross"] = ["M25 8 h14 v17 h17 v14 h-17 v17 h-14 v-17 h-17 v-14 h17 z"],
        ["speed"] = ["M6 12 L28 32 L6 52 V40 L15 32 L6 24 Z", "M24 12 L46 32 L24 52 V40 L33 32 L24 24 Z", "M44 16 L60 32 L44 48 Z"],
        ["crate"] = ["M8 26 h48 v30 h-48 z M28 34 h8 v10 h-8 z", "M5 14 h54 v12 h-54 z", "M29 4 h6 v10 h-6 z"],
        ["moon"] = ["M40 6 A27 27 0 1 0 58 44 A20 20 0 1 1 40 6 Z", "M46 14 l2 5 l5 2 l-5 2 l-2 5 l-2 -5 l-5 -2 l5 -2 z"],
        ["hammer"] = ["M12 8 h30 l10 8 v9 l-10 -3 h-30 z", "M26 22 h10 v36 h-10 z"],
        ["spark4"] = ["M32 4 L38 26 L60 32 L38 38 L32 60 L26 38 L4 32 L26 26 Z"],
        ["bomb"] = ["M10 38 A20 20 0 1 0 50 38 A20 20 0 1 0 10 38 Z M20 34 A8 8 0 0 1 28 26 v4 A4 4 0 0 0 24 34 z", "M38 14 l8 -8 l6 6 l-8 8 z", "M50 2 l2 4 l4 1 l-4 2 l-1 4 l-2 -4 l-4 -1 l4 -2 z"],
        ["wings"] = ["M32 18 L36 30 L32 50 L28 30 Z", "M36 28 C46 20 56 18 62 20 C58 26 52 30 44 32 C50 34 54 36 56 40 C48 42 42 40 36 36 Z", "M28 28 C18 20 8 18 2 20 C6 26 12 30 20 32 C14 34 10 36 8 40 C16 42 22 40 28 36 Z"],
        ["bubble"] = ["M32 4 L54 14 V34 C54 46 44 56 32 60 C20 56 10 46 10 34 V14 Z M32 12 L46 19 V34 C46 42 40 49 32 52 C24 49 18 42 18 34 V19 Z", "M22 22 A4 4 0 1 0 30 22 A4 4 0 1 0 22 22 Z"],
    };

    // The tile colours (top, bottom) and the glyph of each name the tables give an emblem.
    private static readonly Dictionary<string, (uint Top, uint Bottom, string Glyph, uint Ink)> s_names = new(StringComparer.Ordinal)
    {
        // Skill cards.
        ["skill_atk"] = (0xE8503A, 0x8A1E14, "chevrons", 0xFFE8C0),
        ["skill_main"] = (0x3A88E8, 0x163E8A, "barrel", 0xE8F4FF),
        ["skill_sub"] = (0x2AB0C8, 0x0E5468, "twin", 0xE0FCFF),
        ["skill_hp"] = (0xE8607A, 0x8A1E34, "heart", 0xFFF0F4),
        ["skill_repair"] = (0x4AB860, 0x1A5A28, "wrench", 0xF0FFF0),
        ["skill_satellite"] = (0x6A5AE0, 0x2A1E7A, "orbit", 0xF0ECFF),
        ["skill_uav"] = (0x3AA888, 0x124A3A, "quad", 0xE8FFF4),
        ["skill_crit"] = (0xF0A030, 0x8A4A0A, "crosshair", 0xFFF6E0),
        ["skill_ultimate"] = (0xB04CE8, 0x4A1478, "bolt", 0xFFF2A0),
        ["skill_magnet"] = (0xD84848, 0x5A1A2A, "magnet", 0xF4F4FF),
        ["skill_missile"] = (0xE07A2A, 0x7A340A, "missile", 0xFFF0E0),
        ["skill_shield"] = (0x4A9AE0, 0x1A3A7A, "shield", 0xE0F4FF),
        // Talents.
        ["talent_hpMAX"] = (0xE8607A, 0x8A1E34, "heart_plus", 0xFFF0F4),
        ["talent_atk"] = (0xE8503A, 0x8A1E14, "sword", 0xFFEED8),
        ["talent_hpRecovery"] = (0x4AB860, 0x1A5A28, "cross", 0xF0FFF0),
        ["talent_emitSpeed"] = (0xF0C030, 0x8A5A0A, "speed", 0xFFFBE8),
        ["talent_battleRwdOffer"] = (0xC08A3A, 0x5A3A14, "crate", 0xFFF0D0),
        ["talent_offLineReward"] = (0x3A5AB8, 0x141E5A, "moon", 0xFFF4C0),
        ["talent_hpRecoveryAddition"] = (0x8A5AE0, 0x34187A, "renew", 0xF8F0FF),
        ["talent_equipEnhance"] = (0x7A8AA8, 0x2E3648, "hammer", 0xFFE8A0),
        ["Talent_icon_00"] = (0x5A5E6A, 0x2E3038, "spark4", 0x9AA0AE),
        // The equipment kinds themselves (the pieces' typeRes): the kind's glyph without tier pips.
        ["type_main"] = (0x3A88E8, 0x163E8A, "barrel", 0xE8F4FF),
        ["type_assist"] = (0x2AB0C8, 0x0E5468, "twin", 0xE0FCFF),
        ["type_missile"] = (0xE07A2A, 0x7A340A, "missile", 0xFFF0E0),
        ["type_armor"] = (0x7A8AA8, 0x2E3648, "armor", 0xF0F4FF),
        ["type_uav"] = (0x3AA888, 0x124A3A, "quad", 0xE8FFF4),
        // Special moves.
        ["sm_bomb"] = (0xE8603A, 0x7A1E0A, "bomb", 0xFFF0D8),
        ["sm_wingmen"] = (0x3AA0E8, 0x14407A, "wings", 0xF0F8FF),
        ["sm_shield"] = (0x3AC8B8, 0x0E5A54, "bubble", 0xE8FFFC),
    };

    // The equipment kinds by their icon stem.
    private static readonly (string Stem, uint Top, uint Bottom, string Glyph, uint Ink)[] s_equipment =
    [
        ("zhupao", 0x3A88E8, 0x163E8A, "barrel", 0xE8F4FF), ("fupao", 0x2AB0C8, 0x0E5468, "twin", 0xE0FCFF),
        ("daodan", 0xE07A2A, 0x7A340A, "missile", 0xFFF0E0), ("zhuangjia", 0x7A8AA8, 0x2E3648, "armor", 0xF0F4FF),
        ("wurenji", 0x3AA888, 0x124A3A, "quad", 0xE8FFF4),
    ];

    // The race ranks by number: copper red, bronze, two silvers, two golds, amethyst and the top rank's teal.
    private static readonly (uint Top, uint Bottom, uint Ink)[] s_ranks =
    [
        (0xD8503C, 0x9A2418, 0xFFE0D0), (0xD88040, 0x6A3212, 0xFFE8C8), (0x98A6BA, 0x3A4658, 0xFFFFFF), (0xA6B6CA, 0x444E64, 0xFFFFFF),
        (0xF2C040, 0x8A5A0A, 0xFFF8D8), (0xFFD050, 0x9A640A, 0xFFFBE8), (0xC07AFF, 0x4A1A9A, 0xFFF0FF), (0x3ADCC8, 0x149A8A, 0xF0FFFF),
    ];

    /// <summary>The emblem for a table's icon name, or none when the name is not one of the tables' emblems.</summary>
    public static SKBitmap? For(string name, int band, int size)
    {
        // The lookup is exact and case-sensitive. These emblems pass 0 pips and leave the tier at
        // its default of 1, which keeps the glyph at full size with no tier mark. The sm_ prefix
        // alone selects the round form.
        if (s_names.TryGetValue(name, out var look)) return Draw(size, look.Top, look.Bottom, [look.Glyph], look.Ink, band, 0, round: name.StartsWith("sm_", StringComparison.Ordinal));
        foreach (var (stem, top, bottom, glyph, ink) in s_equipment)
        {
            // The stem must be followed directly by a digit, so "zhupao" alone falls through,
            // while whatever comes after that digit is ignored.
            if (!name.StartsWith(stem, StringComparison.Ordinal) || name.Length <= stem.Length || !char.IsDigit(name[stem.Length])) continue;
            // Subtracting '0' turns the digit character into its value: "zhupao3" gives '3' - '0'
            // = 3. One character is read, and the value serves both as the number of pips and as
            // the choice of tier mark.
            int tier = name[stem.Length] - '0';
            return Draw(size, top, bottom, [glyph], ink, band, tier, tier);
        }
        // The prefix is 10 characters long, hence the span from 10. NumberStyles.None accepts
        // digits only, so a sign or a space fails the parse, as does an empty rest. The range
        // check keeps Rank's table index valid: "rank_icon_8" is the last that matches, and
        // "rank_icon_9" gives null. The band plays no part in a rank's picture.
        if (name.StartsWith("rank_icon_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(10), NumberStyles.None, CultureInfo.InvariantCulture, out int rank) && rank >= 1 && rank <= s_ranks.Length)
            return Rank(size, rank);
        return null;
    }

    // The higher tiers' marks: tier 2 a double chevron in the upper right, tier 3 a star in the upper left; the
    // kind's glyph steps aside, smaller, to the opposite lower corner.
    private static readonly string[] s_tierTwo = ["M52 2 L64 12 L64 19 L52 9 L40 19 L40 12 Z M52 13 L64 23 L64 30 L52 20 L40 30 L40 23 Z"];
    private static readonly string[] s_tierThree = ["M12 0 L15.5 8.5 L24 9 L17.5 14.5 L19.5 23 L12 18.5 L4.5 23 L6.5 14.5 L0 9 L8.5 8.5 Z"];

    /// <summary>
    /// Paints one tile or disc emblem. Pips and tier are separate inputs: pips is the number of
    /// dots along the bottom, and tier decides whether the glyph makes room for a mark. Each entry
    /// of glyphs must be a key of s_glyphs, or the lookup throws.
    /// </summary>
    private static SKBitmap Draw(int size, uint top, uint bottom, string[] glyphs, uint ink, int band, int pips, int tier = 1, bool round = false)
    {
        // The class name is needed here: a bare Draw would bind to this class's own method before
        // the static import is considered.
        return Picture.Draw(size, size, sk =>
        {
            // The background comes first because it covers the area that the rim, glyph and pips
            // are then painted on.
            if (round) Disc(sk, size, top, bottom); else Tile(sk, size, top, bottom);
            if (band >= 2) Rim(sk, size, band);
            // A disc has less room in its corners: its glyph keeps further in.
            float inset = size * (round ? 0.24f : 0.2f);
            // The saved matrix is brought back before the pips, which are placed in bitmap pixels
            // and would land in the wrong spot under the glyph's scale.
            sk.Save();
            sk.Translate(inset, inset);
            // Maps the 64-unit box onto the area inside the inset. At size 128 a tile has an inset
            // of 25.6 and a scale of (128 - 51.2) / 64 = 1.2, and a disc has 30.72 and 1.04.
            sk.Scale((size - 2 * inset) / 64f);
            if (tier >= 2)
            {
                // The mark is drawn before the matrix changes below, so its coordinates refer to
                // the full box. A tier above 3 takes the star as well.
                Glyph(sk, tier == 2 ? s_tierTwo : s_tierThree, 0xFFE14A);
                // The shift precedes the scale, so it counts in full box units. With the 0.75
                // scale the glyph's box becomes 48 units wide: tier 2 fills x 0 to 48, the star's
                // tiers x 16 to 64, and both y 14 to 62.
                sk.Translate(tier == 2 ? 0 : 16, 14);
                sk.Scale(0.75f);
            }
            foreach (string glyph in glyphs) Glyph(sk, s_glyphs[glyph], ink);
            sk.Restore();
            Pips(sk, size, pips);
        });
    }

    /// <summary>
    /// Paints the square background. The corner radius grows with the size, but insets and line
    /// widths are fixed in pixels, so the outline looks relatively heavier on a small emblem.
    /// </summary>
    private static void Tile(SKCanvas sk, int size, uint top, uint bottom)
    {
        float r = size * 0.16f;
        // The 3-pixel outline is centred on this edge and reaches 1.5 pixels outwards, which
        // leaves 1 pixel clear before the bitmap's border and keeps the stroke from being cut.
        var outer = new SKRect(2.5f, 2.5f, size - 2.5f, size - 2.5f);
        using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [Hex(top), Hex(bottom)], null, SKShaderTileMode.Clamp) })
            sk.DrawRoundRect(outer, r, r, body);
        // The highlight stops at 46% of the height, and its gradient reaches zero alpha at that
        // same height. The two must stay equal, or the lower edge of the sheen shows as a hard
        // line.
        var sheen = new SKRect(6, 6, size - 6, size * 0.46f);
        using (var light = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, size * 0.46f), [Hex(0xFFFFFF, 60), Hex(0xFFFFFF, 0)], null, SKShaderTileMode.Clamp) })
            sk.DrawRoundRect(sheen, r - 3, r - 3, light);
        // Drawn last so that the dark line covers the antialiased edge of the body.
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Hex(0x06080E, 230) })
            sk.DrawRoundRect(outer, r, r, line);
    }

    /// <summary>
    /// The round counterpart of Tile, with the same order of body, sheen and outline.
    /// </summary>
    private static void Disc(SKCanvas sk, int size, uint top, uint bottom)
    {
        // The radius stops 2.5 pixels short of the border, so the 3-pixel outline ends 1 pixel
        // inside the bitmap.
        float c = size / 2f, r = c - 2.5f;
        using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [Hex(top), Hex(bottom)], null, SKShaderTileMode.Clamp) })
            sk.DrawCircle(c, c, r, body);
        // The sheen is an oval in the upper half of the disc. At size 128, c is 64 and r is 61.5,
        // so it runs from y 8.65 to about 60.9, just above the centre.
        var sheen = new SKRect(c - r * 0.72f, c - r * 0.9f, c + r * 0.72f, c - r * 0.05f);
        using (var light = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, sheen.Top), new SKPoint(0, sheen.Bottom), [Hex(0xFFFFFF, 70), Hex(0xFFFFFF, 0)], null, SKShaderTileMode.Clamp) })
            sk.DrawOval(sheen, light);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Hex(0x06080E, 230) };
        sk.DrawCircle(c, c, r, line);
    }

    /// <summary>
    /// Adds the rating frame over a finished background. The caller asks for it from band 2 up:
    /// band 2 gets the gold rim only, and band 3 and above the purple rim with everything below the
    /// early return.
    /// </summary>
    private static void Rim(SKCanvas sk, int size, int band)
    {
        uint rim = band >= 3 ? 0xB04CFFu : 0xFFC83Au;
        float r = size * 0.14f;
        // At this inset the 4.5-pixel line covers 3.25 to 7.75 pixels from the border, so it
        // overlaps the inner part of the tile's dark outline and leaves no gap between them.
        var frame = new SKRect(5.5f, 5.5f, size - 5.5f, size - 5.5f);
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8f, Color = Hex(rim, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f) })
            sk.DrawRoundRect(frame, r, r, glow);
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4.5f, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [Hex(0xFFFFFF), Hex(rim), Hex(rim).WithAlpha(255)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp) })
            sk.DrawRoundRect(frame, r, r, line);
        if (band < 3) return;
        // The inlay's 1.5-pixel stroke covers 8.75 to 10.25 pixels from the border, which leaves a
        // 1-pixel gap inside the purple rim. Changing either inset or width closes or widens that
        // gap.
        var inlay = new SKRect(9.5f, 9.5f, size - 9.5f, size - 9.5f);
        using (var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = Hex(0xFFC83A) })
            sk.DrawRoundRect(inlay, r - 3, r - 3, gold);
        // One shader serves the four gems because it is centred on the emblem and not on a gem.
        // The corners are equally far from the centre, so they get the same tone. At size 128 that
        // distance is about 79 of a radius of 89.6, close to the gold end.
        using var gem = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size * 0.7f, [Hex(0xFFFBE0), Hex(0xFFC83A)], null, SKShaderTileMode.Clamp) };
        using var gemLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = Hex(0x5A3A04) };
        foreach (var (gx, gy) in new[] { (8f, 8f), (size - 8f, 8f), (8f, size - 8f), (size - 8f, size - 8f) })
        {
            // Builds a diamond reaching 6 pixels each way from its centre: for (8, 8) the points
            // are (8, 2), (14, 8), (8, 14) and (2, 8). The invariant culture matters because path
            // data needs a decimal point, and a comma would separate two numbers.
            using var path = SKPath.ParseSvgPathData(string.Create(CultureInfo.InvariantCulture, $"M{gx} {gy - 6} L{gx + 6} {gy} L{gx} {gy + 6} L{gx - 6} {gy} Z"));
            sk.DrawPath(path, gem);
            sk.DrawPath(path, gemLine);
        }
    }

    /// <summary>
    /// Paints each part as a separate path with its own shadow, fill and outline, so a later part
    /// lies over an earlier one. The top and bottom values are the vertical ends of the fill's
    /// gradient in the current coordinates. The default spans the whole box, and a smaller shape
    /// can pass its own range to get the full shading.
    /// </summary>
    private static void Glyph(SKCanvas sk, string[] parts, uint ink, float top = 0, float bottom = 64)
    {
        foreach (string data in parts)
        {
            // A string that does not parse yields null, and the exception quotes it so that the
            // faulty table entry can be found.
            using var path = SKPath.ParseSvgPathData(data) ?? throw new InvalidOperationException("a glyph's path does not parse: " + data);
            // Must be set after parsing, as Skia's default winding rule would fill a hole whose
            // loop runs in the same direction as the outer one, such as the ring in "orbit".
            path.FillType = SKPathFillType.EvenOdd;
            using (var shadow = new SKPaint { IsAntialias = true, Color = Hex(0x000000, 110) })
            {
                // The offset is kept to the shadow. Without the restore, the fill, the outline and
                // each later part would move down by 2.2 units too.
                sk.Save();
                sk.Translate(0, 2.2f);
                sk.DrawPath(path, shadow);
                sk.Restore();
            }
            using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [Hex(0xFFFFFF), Hex(ink), Darker(ink)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp) })
                sk.DrawPath(path, fill);
            // The width is in the current units, so the outline thins along with a glyph that is
            // scaled down.
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f, StrokeJoin = SKStrokeJoin.Round, Color = Hex(0x0A0C14, 200) };
            sk.DrawPath(path, line);
        }
    }

    /// <summary>
    /// Takes 72% of each channel and drops the fraction: 0xE8 is 232, which becomes 167. The factor
    /// is below 1, so the casts cannot overflow, and the result is opaque.
    /// </summary>
    private static SKColor Darker(uint rgb) => new((byte)(((rgb >> 16) & 0xFF) * 0.72f), (byte)(((rgb >> 8) & 0xFF) * 0.72f), (byte)((rgb & 0xFF) * 0.72f));

    /// <summary>
    /// Draws a centred row of dots near the bottom edge. Positions are in bitmap pixels, so the
    /// glyph's matrix must no longer be active.
    /// </summary>
    private static void Pips(SKCanvas sk, int size, int count)
    {
        if (count <= 0) return;
        using var pip = new SKPaint { IsAntialias = true, Color = Hex(0xFFE14A) };
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = Hex(0x3A2A04) };
        float c = size / 2f, step = size * 0.12f;
        for (int i = 0; i < count; i++)
        {
            // Starts half the row's width left of the centre. With 3 pips at size 128 the step is
            // 15.36, giving x 48.64, 64 and 79.36, and a single pip lands on the centre.
            float x = c - (count - 1) * step / 2f + i * step;
            sk.DrawCircle(x, size - size * 0.11f, size * 0.04f, pip);
            sk.DrawCircle(x, size - size * 0.11f, size * 0.04f, rim);
        }
    }

    /// <summary>A race rank: a shield in its metal with as many chevrons as its step in its tier, wings from rank five.</summary>
    private static SKBitmap Rank(int size, int rank)
    {
        // Ranks count from 1 and the table from 0. The rank must be within the table, which For
        // checks before calling.
        var (top, bottom, ink) = s_ranks[rank - 1];
        // Cycles through 1 to 4: rank 4 has four chevrons, rank 5 starts again with one, and rank
        // 8 has four.
        int chevrons = (rank - 1) % 4 + 1;
        return Picture.Draw(size, size, sk =>
        {
            float k = size / 64f;
            sk.Save();
            sk.Scale(k);
            if (rank >= 5)
            {
                // The top tiers spread wings behind a smaller shield.
                Glyph(sk, s_glyphs["wings"][1..], top);
                // These three steps shrink the drawing around the box's centre and move that
                // centre up to y 30, so the shield runs from y 4.8 to 55.2 instead of 2 to 62.
                // They follow the wings, which stay full size, and hold for the shield, chevrons
                // and star until the restore.
                sk.Translate(32, 30);
                sk.Scale(0.84f);
                sk.Translate(-32, -32);
            }
            using (var shield = SKPath.ParseSvgPathData("M32 2 L59 9 C59 34 48 51 32 62 C16 51 5 34 5 9 Z"))
            {
                using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 60), [Hex(top), Hex(bottom)], null, SKShaderTileMode.Clamp) })
                    sk.DrawPath(shield, body);
                using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, StrokeJoin = SKStrokeJoin.Round, Color = Hex(0x0A0C14, 220) };
                sk.DrawPath(shield, line);
            }
            for (int i = 0; i < chevrons; i++)
            {
                // Each chevron is 7 units thick and they sit 9 apart, which leaves 2 units between
                // them. The fourth starts at y 36 and its arms end at 51. The gradient range
                // passed with it shades each chevron separately instead of once across the box.
                float y = 9 + i * 9;
                Glyph(sk, [string.Create(CultureInfo.InvariantCulture, $"M32 {y} L47 {y + 8} V{y + 15} L32 {y + 7} L17 {y + 15} V{y + 8} Z")], ink, y, y + 20);
            }
            // Painted last, over the shield's lower tip. It starts at y 48, clear of the fourth
            // chevron, whose middle ends at y 43.
            if (rank >= 5) Glyph(sk, ["M32 48 L34.5 53 L40 53.5 L36 57 L37 62 L32 59.5 L27 62 L28 57 L24 53.5 L29.5 53 Z"], 0xFFE14A);
            sk.Restore();
        });
    }
}
