/*
 * Paints a fighter from a table of outline points and a table of paints, both indexed by the
 * fighter's number. Draw picks the colours, has Mirrored build the closed hull path from one half,
 * and then layers engine light, body, trim, outline, cockpit and nozzles. The helpers for engines,
 * trim and cockpit choose their positions by the same number, so a change to a hull usually means
 * changing its entries there too. Nothing is kept between calls.
 */
using SkiaSharp;
using static Valkora.ArtGen.Picture;

namespace Valkora.ArtGen;

/// <summary>
/// The player's fighters drawn with Skia, nose up, each with a silhouette of its own: the Falcon a swept delta with
/// canards, the Raven a forward-swept wing, the Tempest a heavy twin-boom with two engine pods. The skin
/// changes the paint and the trim.
/// </summary>
public static class Fighters
{
    /// <summary>
    /// Sets the canvas and the centre line only. The outline points, trim and engine positions are
    /// fixed pixel values, so another size would not scale the drawing.
    /// </summary>
    public const int Size = 128;

    // The right half of each hull from the nose to the tail on the centre line (x from the centre, y down).
    private static readonly (float X, float Y)[][] s_halves =
    [
        [(0, 4), (5, 18), (8, 34), (18, 40), (20, 46), (9, 48), (12, 62), (56, 90), (56, 98), (14, 96), (18, 110), (18, 118), (8, 114), (0, 118)],
        [(0, 8), (7, 24), (11, 34), (30, 36), (60, 26), (58, 44), (28, 70), (22, 96), (32, 114), (10, 112), (0, 120)],
        [(0, 6), (8, 20), (10, 44), (26, 46), (26, 30), (34, 30), (34, 52), (60, 60), (60, 74), (34, 78), (34, 120), (26, 120), (26, 92), (10, 96), (8, 108), (0, 108)],
    ];

    /// <summary>
    /// Indexed by fighter, then skin. The rows must keep the order of s_halves, since Draw uses the
    /// same index for both.
    /// </summary>
    private static readonly (uint Paint, uint Dark)[,] s_paint =
    {
        { (0x3D8BFF, 0x14346E), (0xE04848, 0x5A1414) },
        { (0x2FC48A, 0x0E5A3A), (0xE8B23A, 0x6A4608) },
        { (0x9B6BFF, 0x34187A), (0xD9DEE8, 0x5A6070) },
    };

    /// <summary>
    /// Builds the full outline from the right half. The first and last points must lie on the
    /// centre line, at x 0, for the two sides to join.
    /// </summary>
    private static SKPath Mirrored((float X, float Y)[] half)
    {
        float cx = Size / 2f;
        var data = new System.Text.StringBuilder();
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        // The invariant culture keeps the decimal point, which path data requires.
        data.Append(ic, $"M{cx + half[0].X} {half[0].Y}");
        for (int i = 1; i < half.Length; i++) data.Append(ic, $" L{cx + half[i].X} {half[i].Y}");
        // Walks back from tail to nose with x negated. It skips the last and first points because
        // they lie on the centre line and are already in the path. A point (5, 18) appears at x 69
        // on the way down and at x 59 on the way up.
        for (int i = half.Length - 2; i > 0; i--) data.Append(ic, $" L{cx - half[i].X} {half[i].Y}");
        data.Append(" Z");
        return SKPath.ParseSvgPathData(data.ToString());
    }

    /// <summary>Fighter 1..3 in skin 0 (its own paint) or 1 (the other paint).</summary>
    public static SKBitmap Draw(int variant, int skin)
    {
        // A variant outside 1 to 3 or a skin other than 0 or 1 throws here, before any drawing
        // starts.
        var (paint, dark) = s_paint[variant - 1, skin];
        uint trim = skin == 0 ? 0xE8EEF8u : 0x30343Cu;
        return Picture.Draw(Size, Size, sk =>
        {
            float cx = Size / 2f;
            // One path serves both the body and the outline, so the two match exactly. The engine
            // light comes before the body, which hides all of it except what shows past the hull.
            using var hull = Mirrored(s_halves[variant - 1]);
            // Engine light under the hull.
            foreach (float ex in EngineXs(variant))
                using (var flame = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(cx + ex, EngineY(variant) + 4), 11f, [Hex(0xFFF6D0), Hex(0xFFB347, 200), Hex(0xFF6A20, 0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp) })
                    sk.DrawCircle(cx + ex, EngineY(variant) + 4, 11f, flame);
            // The light runs diagonally from the upper left to the lower right, so the shading is
            // not mirrored like the shape. The plain paint holds from 20% to 85% of the way.
            using (var body = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(cx - 40, 10), new SKPoint(cx + 40, 120), [Lighter(paint), Hex(paint), Hex(paint), Mix(paint, dark)], [0f, 0.2f, 0.85f, 1f], SKShaderTileMode.Clamp),
            })
                sk.DrawPath(hull, body);
            // The spine: a lit ridge down the middle.
            using (var ridge = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(cx - 4, 0), new SKPoint(cx + 4, 0), [Hex(0xFFFFFF, 0), Hex(0xFFFFFF, 45), Hex(0xFFFFFF, 0)], null, SKShaderTileMode.Clamp) })
                sk.DrawRect(cx - 4, 10, 8, 96, ridge);
            // The trim goes under the outline, so the dark line stays unbroken where a stripe
            // comes near the hull's edge.
            Trim(sk, variant, trim);
            using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, StrokeJoin = SKStrokeJoin.Round, Color = Hex(0x06080E, 230) })
                sk.DrawPath(hull, line);
            Cockpit(sk, cx, variant);
            foreach (float ex in EngineXs(variant))
                using (var nozzle = new SKPaint { IsAntialias = true, Color = Hex(0x1A1C22) })
                    sk.DrawRoundRect(cx + ex - 4, EngineY(variant) - 6, 8, 8, 2, 2, nozzle);
        });
    }

    /// <summary>
    /// Offsets from the centre line. The fallback is the third fighter, whose booms span x 26 to
    /// 34, so 30 is their middle.
    /// </summary>
    private static float[] EngineXs(int variant) => variant switch { 1 => [-7f, 7f], 2 => [0f], _ => [-30f, 30f] };

    private static float EngineY(int variant) => variant switch { 1 => 116f, 2 => 116f, _ => 120f };

    /// <summary>
    /// The clamp is needed because 255 + 28 = 283 would wrap to 27 in a byte and turn a bright
    /// channel dark.
    /// </summary>
    private static SKColor Lighter(uint rgb) => new(
        (byte)Math.Min(255, ((rgb >> 16) & 0xFF) + 28), (byte)Math.Min(255, ((rgb >> 8) & 0xFF) + 28), (byte)Math.Min(255, (rgb & 0xFF) + 28));

    // Halfway to the dark paint: the far edge in shade, the paint still its colour.
    private static SKColor Mix(uint a, uint b) => new(
        (byte)((((a >> 16) & 0xFF) + ((b >> 16) & 0xFF)) / 2), (byte)((((a >> 8) & 0xFF) + ((b >> 8) & 0xFF)) / 2), (byte)(((a & 0xFF) + (b & 0xFF)) / 2));

    /// <summary>
    /// Draws each stripe twice, with side as the sign of the x offset, so the trim stays
    /// symmetrical. The coordinates are fitted by hand to each hull's points.
    /// </summary>
    private static void Trim(SKCanvas sk, int variant, uint trim)
    {
        float cx = Size / 2f;
        using var stripe = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, StrokeCap = SKStrokeCap.Round, Color = Hex(trim, 220) };
        foreach (int side in new[] { -1, 1 })
        {
            switch (variant)
            {
                case 1:
                    sk.DrawLine(cx + side * 18, 72, cx + side * 48, 90, stripe);
                    sk.DrawLine(cx + side * 10, 40, cx + side * 17, 43, stripe);
                    break;
                case 2:
                    sk.DrawLine(cx + side * 16, 46, cx + side * 50, 36, stripe);
                    sk.DrawLine(cx + side * 22, 88, cx + side * 24, 104, stripe);
                    break;
                default:
                    // Follows the boom's middle and stays inside its length, which runs from y 30
                    // to 120.
                    sk.DrawLine(cx + side * 30, 36, cx + side * 30, 112, stripe);
                    sk.DrawLine(cx + side * 40, 64, cx + side * 56, 66, stripe);
                    break;
            }
        }
    }

    private static void Cockpit(SKCanvas sk, float cx, int variant)
    {
        // The canopy's centre height depends on the hull. The oval reaches 13 pixels up and down
        // from it, so the second fighter's runs from y 27 to 53.
        float cy = variant switch { 2 => 40f, 3 => 30f, _ => 34f };
        var oval = new SKRect(cx - 6.5f, cy - 13, cx + 6.5f, cy + 13);
        using (var glass = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(cx - 6, cy - 13), new SKPoint(cx + 6, cy + 13), [Hex(0xE8FCFF), Hex(0x7FE7FF), Hex(0x14506A)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp) })
            sk.DrawOval(oval, glass);
        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.8f, Color = Hex(0x06080E, 220) };
        sk.DrawOval(oval, frame);
    }
}
