using SkiaSharp;
using static Valkora.ArtGen.Picture;

namespace Valkora.ArtGen;

/// <summary>
/// The pictures of the title, the start screen, the stage map and the battle display's own buttons, drawn with Skia
/// in the menus' kit look: the logo, the start backdrop, the map's backdrop and its stage nodes by state, the pause
/// button and the special moves' sockets.
/// </summary>
public static class ScreenArt
{

    private static SKPaint Stroke(SKColor color, float width) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round };

    private static SKPaint Vertical(float top, float bottom, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp),
    };

    private static SKPaint Radial(float x, float y, float r, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [inner, outer], null, SKShaderTileMode.Clamp),
    };

    /// <summary>Writes the start, map and battle display atlases into the UI sprite folder; gives the files written.</summary>
    public static IEnumerable<string> Write(string contentRoot, string uiSprites)
    {
        string fonts = Path.Combine(contentRoot, "Fonts");
        using var latin = SKTypeface.FromFile(Path.Combine(fonts, "DejaVuSans.ttf")) ?? throw new InvalidOperationException("no DejaVuSans.ttf in " + fonts);
        using var cjk = SKTypeface.FromFile(Path.Combine(fonts, "DroidSansFallbackFull.ttf")) ?? throw new InvalidOperationException("no DroidSansFallbackFull.ttf in " + fonts);

        var start = new AtlasBuilder("Start", 1024, 100f);
        start.Add("backdrop", StartBackdrop(720, 1280));
        start.Add("logo", Logo(latin, 680, 200));
        start.Add("logo_jp", LogoJp(cjk, 680, 150));
        start.Write(uiSprites);

        var map = new AtlasBuilder("Map", 1024, 100f);
        map.Add("map_bg", MapBackdrop(720, 980));
        map.Add("node_open", Node(NodeLook.Open));
        map.Add("node_cleared", Node(NodeLook.Cleared));
        map.Add("node_locked", Node(NodeLook.Locked));
        for (int n = 0; n <= 3; n++) map.Add($"stars_{n}", Kit.Stars(n, 3, 28));
        map.Write(uiSprites);

        var hud = new AtlasBuilder("BattleHud", 512, 100f);
        hud.Add("pause", PauseButton(84));
        hud.Add("slot", Socket(112));
        hud.Add("slot_ready", ReadyRing(112));
        hud.Add("caption", Caption(128, 34), border: [16, 12, 16, 12]);
        hud.Write(uiSprites);

        foreach (var name in new[] { "Start", "Map", "BattleHud" })
        {
            yield return Path.Combine(uiSprites, name + ".png");
            yield return Path.Combine(uiSprites, name + ".json");
        }
    }

    // Stars of a sky: small points, a few with a soft halo and four rays, from a fixed seed.
    private static void StarField(SKCanvas sk, int w, int h, int count, int seed, float brightness)
    {
        var rnd = new Random(seed);
        using var dot = Solid(SKColors.White);
        using var halo = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f) };
        using var ray = Stroke(SKColors.White, 1f);
        for (int i = 0; i < count; i++)
        {
            float x = rnd.NextSingle() * w, y = rnd.NextSingle() * h;
            float size = 0.5f + (rnd.NextSingle() * rnd.NextSingle() * 2.2f);
            byte a = (byte)(brightness * (90 + rnd.Next(165)));
            uint tint = (rnd.Next(3)) switch { 0 => 0xFFFFFFu, 1 => 0xBFD8FFu, _ => 0xFFE8C8u };
            dot.Color = Hex(tint, a);
            sk.DrawCircle(x, y, size, dot);
            if (size > 1.9f)
            {
                halo.Color = Hex(tint, (byte)(a / 3));
                sk.DrawCircle(x, y, size * 3f, halo);
                ray.Color = Hex(tint, (byte)(a / 2));
                sk.DrawLine(x - (size * 4), y, x + (size * 4), y, ray);
                sk.DrawLine(x, y - (size * 4), x, y + (size * 4), ray);
            }
        }
    }

    private static void Nebula(SKCanvas sk, float x, float y, float r, uint color, byte alpha)
    {
        using var p = Radial(x, y, r, Hex(color, alpha), Hex(color, 0));
        sk.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// The start screen's backdrop: deep space with nebulae, a planet's limb glowing low on the screen and a fighter
    /// climbing away from it on its engine trail. The upper third stays dark for the logo.
    /// </summary>
    public static SKBitmap StartBackdrop(int w, int h)
    {
        return Picture.Draw(w, h, sk =>
        {
            using (var sky = Vertical(0, h, [Hex(0x03050E), Hex(0x0A1230), Hex(0x1A1446), Hex(0x0C0A22)], [0f, 0.45f, 0.78f, 1f]))
                sk.DrawRect(0, 0, w, h, sky);
            Nebula(sk, w * 0.15f, h * 0.32f, w * 0.55f, 0x6A2AC0, 70);
            Nebula(sk, w * 0.92f, h * 0.44f, w * 0.5f, 0x1A7AB8, 60);
            Nebula(sk, w * 0.55f, h * 0.62f, w * 0.45f, 0xB03A8A, 40);
            Nebula(sk, w * 0.3f, h * 0.08f, w * 0.35f, 0x2A4AA8, 45);
            StarField(sk, w, h, 420, 7101, 1f);

            // The planet: a big disc whose top limb crosses the lower screen, lit from above right.
            float pr = w * 1.05f, px = w * 0.62f, py = h + (pr * 0.48f);
            using (var glow = new SKPaint { IsAntialias = true, Color = Hex(0x3AB8FF, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 40f, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 26f) })
                sk.DrawCircle(px, py, pr, glow);
            using (var body = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(px + (pr * 0.25f), py - (pr * 0.85f)), pr * 1.3f,
                    [Hex(0x2A5A9A), Hex(0x14305E), Hex(0x081630), Hex(0x040A18)], [0f, 0.35f, 0.7f, 1f], SKShaderTileMode.Clamp),
            })
                sk.DrawCircle(px, py, pr, body);
            // Cloud bands, clipped to the disc.
            sk.Save();
            using (var discBuilder = new SKPathBuilder())
            {
                discBuilder.AddCircle(px, py, pr);
                using var disc = discBuilder.Detach();
                sk.ClipPath(disc, SKClipOperation.Intersect, true);
                var rnd = new Random(7102);
                using var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f) };
                for (int i = 0; i < 14; i++)
                {
                    float by = py - pr + 30 + (i * 38) + (rnd.NextSingle() * 20);
                    band.StrokeWidth = 6 + (rnd.NextSingle() * 14);
                    band.Color = Hex(i % 3 == 0 ? 0x8AD8FFu : 0x4A90D0u, (byte)(30 + rnd.Next(40)));
                    using var b = new SKPathBuilder();
                    b.MoveTo(-40, by);
                    b.CubicTo(w * 0.3f, by - 30 + (rnd.NextSingle() * 60), w * 0.7f, by - 30 + (rnd.NextSingle() * 60), w + 40, by + 10);
                    using var path = b.Detach();
                    sk.DrawPath(path, band);
                }
            }
            sk.Restore();
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4f, Color = Hex(0xB8ECFF, 220) })
                sk.DrawCircle(px, py, pr - 2, rim);

            // The fighter climbing away from the planet on a long engine trail.
            float fx = w * 0.5f, fy = h * 0.47f, s = 1.25f;
            using (var trail = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, fy + (40 * s)), new SKPoint(0, fy + (330 * s)), [Hex(0xFFE0A0, 200), Hex(0xFF8A3A, 90), Hex(0xFF5A2A, 0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f),
            })
            {
                foreach (float dx in new[] { -9f, 9f })
                {
                    using var b = new SKPathBuilder();
                    b.MoveTo(fx + (dx * s) - (7 * s), fy + (40 * s));
                    b.LineTo(fx + (dx * s) + (7 * s), fy + (40 * s));
                    b.LineTo(fx + (dx * s * 1.6f), fy + (330 * s));
                    b.Close();
                    using var flame = b.Detach();
                    sk.DrawPath(flame, trail);
                }
            }
            Nebula(sk, fx, fy + (44 * s), 46 * s, 0xFFD890, 160);
            DrawFighter(sk, fx, fy, s);
        });
    }

    // A swept-wing fighter seen from above, nose up, centred at (x, y), about 120 units long at scale 1.
    private static void DrawFighter(SKCanvas sk, float x, float y, float s)
    {
        using var hull = SKPath.ParseSvgPathData(
            "M0 -62 C6 -50 8 -34 9 -18 L52 16 L52 26 L10 18 L8 34 L22 46 L22 52 L0 46 L-22 52 L-22 46 L-8 34 L-10 18 L-52 26 L-52 16 L-9 -18 C-8 -34 -6 -50 0 -62 Z");
        sk.Save();
        sk.Translate(x, y);
        sk.Scale(s);
        using (var shadow = new SKPaint { IsAntialias = true, Color = Hex(0x000000, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f) })
        {
            sk.Save();
            sk.Translate(6, 8);
            sk.DrawPath(hull, shadow);
            sk.Restore();
        }
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(-52, 0), new SKPoint(52, 0), [Hex(0x9AB4D8), Hex(0xE8F2FF), Hex(0x6A84AC)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        })
            sk.DrawPath(hull, body);
        using (var stripe = Solid(Hex(0x2A78E0)))
        {
            using var left = SKPath.ParseSvgPathData("M-14 -8 L-48 19 L-48 23 L-12 2 Z");
            using var right = SKPath.ParseSvgPathData("M14 -8 L48 19 L48 23 L12 2 Z");
            sk.DrawPath(left, stripe);
            sk.DrawPath(right, stripe);
        }
        using (var canopy = Vertical(-44, -14, [Hex(0x8AF0FF), Hex(0x1A5AA8)]))
        {
            using var glass = SKPath.ParseSvgPathData("M0 -46 C4 -40 5 -30 4 -16 L-4 -16 C-5 -30 -4 -40 0 -46 Z");
            sk.DrawPath(glass, canopy);
        }
        using (var line = Stroke(Hex(0x0A1430), 2.5f)) sk.DrawPath(hull, line);
        sk.Restore();
    }

    // Text as a path, centred on (cx, baseline), scaled to a width when it is wider.
    private static SKPath TextPath(SKTypeface face, string text, float size, float cx, float baseline, float maxWidth, float letterSpacing = 0f)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var b = new SKPathBuilder();
        float x = 0;
        var glyphs = font.GetGlyphs(text);
        var widths = font.GetGlyphWidths(glyphs);
        for (int i = 0; i < glyphs.Length; i++)
        {
            using var g = font.GetGlyphPath(glyphs[i]);
            if (g is not null) b.AddPath(g, SKMatrix.CreateTranslation(x, 0));
            x += widths[i] + letterSpacing;
        }
        float width = x - letterSpacing;
        float k = width > maxWidth ? maxWidth / width : 1f;
        using var path = b.Detach();
        var placed = new SKPath();
        path.Transform(SKMatrix.CreateScale(k, 1f).PostConcat(SKMatrix.CreateTranslation(cx - (width * k / 2f), baseline)), placed);
        return placed;
    }

    // Letters in the kit's look: a dark outline, a coloured bevel, a gradient face and a sheen on the upper half.
    private static void KitLetters(SKCanvas sk, SKPath letters, float top, float bottom, uint outline, uint bevel, SKColor[] face, float outlineWidth)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = Hex(0x000000, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f) })
        {
            sk.Save();
            sk.Translate(0, 6);
            sk.DrawPath(letters, shadow);
            sk.Restore();
        }
        using (var line = Stroke(Hex(outline), outlineWidth)) sk.DrawPath(letters, line);
        using (var edge = Stroke(Hex(bevel), outlineWidth * 0.45f)) sk.DrawPath(letters, edge);
        using (var body = Vertical(top, bottom, face)) sk.DrawPath(letters, body);
        sk.Save();
        sk.ClipPath(letters, SKClipOperation.Intersect, true);
        using (var sheen = Vertical(top, top + ((bottom - top) * 0.45f), [Hex(0xFFFFFF, 140), Hex(0xFFFFFF, 20)]))
            sk.DrawRect(0, top - 4, 4096, (bottom - top) * 0.45f + 4, sheen);
        sk.Restore();
    }

    /// <summary>
    /// The game's logo: "SPACE" in silver-blue letters on a wing-shaped bar over "VALKORA" in big gold letters.
    /// </summary>
    public static SKBitmap Logo(SKTypeface face, int w, int h)
    {
        return Picture.Draw(w, h, sk =>
        {
            float cx = w / 2f;
            // The wings behind the small word: two swept blades meeting under it.
            using (var wings = SKPath.ParseSvgPathData(
                $"M{cx - 60} 64 L{cx - 300} 18 L{cx - 250} 52 L{cx - 330} 44 L{cx - 150} 82 Z M{cx + 60} 64 L{cx + 300} 18 L{cx + 250} 52 L{cx + 330} 44 L{cx + 150} 82 Z"))
            {
                using (var line = Stroke(Hex(0x061028), 5f)) sk.DrawPath(wings, line);
                using (var body = Vertical(18, 82, [Hex(0x9AE0FF), Hex(0x2A7AD8), Hex(0x123A8A)])) sk.DrawPath(wings, body);
            }
            using (var small = TextPath(face, "SPACE", 46, cx, 74, 220, 10))
                KitLetters(sk, small, 38, 76, 0x061028, 0x4AA8FF, [Hex(0xFFFFFF), Hex(0xC8E4FF), Hex(0x7AA8E0)], 7f);
            using var big = TextPath(face, "VALKORA", 118, cx, 178, w - 40, 4);
            KitLetters(sk, big, 92, 180, 0x2A0E02, 0xFF8A1A, [Hex(0xFFF6C0), Hex(0xFFD040), Hex(0xF29A1E), Hex(0xC0580E)], 12f);
            // A glint on the first letter's shoulder.
            using var glint = new SKPaint { IsAntialias = true, Color = Hex(0xFFFFFF, 230) };
            using var star = SKPath.ParseSvgPathData("M0 -14 L3 -3 L14 0 L3 3 L0 14 L-3 3 L-14 0 L-3 -3 Z");
            sk.Save();
            sk.Translate(cx - 232, 100);
            sk.DrawPath(star, glint);
            sk.Restore();
        });
    }

    /// <summary>The logo of the Japanese start screen: the game's name in katakana in the same gold letters.</summary>
    public static SKBitmap LogoJp(SKTypeface face, int w, int h)
    {
        return Picture.Draw(w, h, sk =>
        {
            using var letters = TextPath(face, "スペース・ヴァルコラ", 84, w / 2f, 108, w - 40, 2);
            KitLetters(sk, letters, 30, 112, 0x2A0E02, 0xFF8A1A, [Hex(0xFFF6C0), Hex(0xFFD040), Hex(0xF29A1E), Hex(0xC0580E)], 10f);
        });
    }

    /// <summary>
    /// The stage map's backdrop: a star chart in deep blue with a glowing lane winding up between the two columns of
    /// stages, orbit rings, small planets at the sides and a faint grid; dark enough that the nodes stand out.
    /// </summary>
    public static SKBitmap MapBackdrop(int w, int h)
    {
        return Picture.Draw(w, h, sk =>
        {
            using (var sky = Vertical(0, h, [Hex(0x0A1026), Hex(0x0C1838), Hex(0x0A1430)])) sk.DrawRect(0, 0, w, h, sky);
            Nebula(sk, w * 0.2f, h * 0.25f, w * 0.5f, 0x5A2AA8, 55);
            Nebula(sk, w * 0.85f, h * 0.7f, w * 0.5f, 0x1A6AA8, 55);
            Nebula(sk, w * 0.5f, h * 0.5f, w * 0.35f, 0x2A3A8A, 50);

            // The chart's grid.
            using (var grid = Stroke(Hex(0x5A7AC8, 22), 1f))
            {
                for (int x = 0; x <= w; x += 60) sk.DrawLine(x, 0, x, h, grid);
                for (int y = 0; y <= h; y += 60) sk.DrawLine(0, y, w, y, grid);
            }
            StarField(sk, w, h, 260, 8102, 0.8f);

            // Orbit rings round a distant sun low on the left.
            using (var ring = Stroke(Hex(0x8AB0FF, 34), 2f))
            {
                ring.PathEffect = SKPathEffect.CreateDash([10f, 8f], 0);
                foreach (float r in s_orbits) sk.DrawCircle(-80, h + 60, r, ring);
            }

            // The lane: a soft band winding up through the middle of the map, where the stages' route runs.
            using (var laneBuilder = new SKPathBuilder())
            {
                laneBuilder.MoveTo(w * 0.3f, h + 20);
                for (int i = 0; i < 5; i++)
                {
                    float y0 = h - (i * h / 5f), y1 = y0 - (h / 5f);
                    float xa = i % 2 == 0 ? w * 0.72f : w * 0.28f;
                    laneBuilder.CubicTo(xa, y0 - (h / 15f), xa, y1 + (h / 15f), i % 2 == 0 ? w * 0.7f : w * 0.3f, y1);
                }
                using var lane = laneBuilder.Detach();
                using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 90f, Color = Hex(0x3A6AD8, 36), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30f) };
                sk.DrawPath(lane, glow);
                using var core = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14f, Color = Hex(0x8AC8FF, 28), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f) };
                sk.DrawPath(lane, core);
            }

            // Two small planets and an asteroid cluster, clear of the stage name and the start button below the map.
            Planet(sk, w * 0.5f, h * 0.12f, 46, 0xD88A4A, 0x5A2A14);
            Planet(sk, w * 0.9f, h * 0.95f, 30, 0x6AD0A8, 0x0E4A3A);
            var rnd = new Random(8103);
            using var rock = Solid(Hex(0x3A4660));
            using var rockEdge = Stroke(Hex(0x8A9AC0, 120), 1.5f);
            for (int i = 0; i < 9; i++)
            {
                float ax = w * (0.38f + (rnd.NextSingle() * 0.24f)), ay = h * (0.42f + (rnd.NextSingle() * 0.16f)), ar = 4 + (rnd.NextSingle() * 9);
                using var b = new SKPathBuilder();
                for (int k = 0; k < 7; k++)
                {
                    float t = k / 7f * MathF.Tau, rr = ar * (0.75f + (rnd.NextSingle() * 0.4f));
                    var p = new SKPoint(ax + (MathF.Cos(t) * rr), ay + (MathF.Sin(t) * rr));
                    if (k == 0) b.MoveTo(p); else b.LineTo(p);
                }
                b.Close();
                using var a = b.Detach();
                sk.DrawPath(a, rock);
                sk.DrawPath(a, rockEdge);
            }

            // A darker frame at the edges draws the eye to the middle.
            using var vignette = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), h * 0.72f, [Hex(0x000000, 0), Hex(0x000000, 0), Hex(0x02040C, 150)], [0f, 0.62f, 1f], SKShaderTileMode.Clamp),
            };
            sk.DrawRect(0, 0, w, h, vignette);
        });
    }

    private static void Planet(SKCanvas sk, float x, float y, float r, uint light, uint dark)
    {
        using (var halo = new SKPaint { IsAntialias = true, Color = Hex(light, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.3f) })
            sk.DrawCircle(x, y, r * 1.1f, halo);
        using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x - (r * 0.35f), y - (r * 0.4f)), r * 1.5f, [Hex(light), Hex(dark), Hex(0x04060E)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp) })
            sk.DrawCircle(x, y, r, body);
        using var ring = Stroke(Hex(light, 150), 2f);
        sk.DrawOval(new SKRect(x - (r * 1.7f), y - (r * 0.35f), x + (r * 1.7f), y + (r * 0.35f)), ring);
    }

    private static readonly float[] s_orbits = [220f, 340f, 470f, 610f];

    public enum NodeLook { Open, Cleared, Locked }

    /// <summary>
    /// A stage node of the map, 96 pixels square, in its own colours (not tinted): open is the kit's bright blue
    /// badge, cleared a gold badge with a laurel crest, locked a dark steel plate with rivets and a hatched face.
    /// The open node's face keeps the home's button blue so that it reads as the same kind of button.
    /// </summary>
    public static SKBitmap Node(NodeLook look)
    {
        const int size = 96;
        return Picture.Draw(size, size, sk =>
        {
            var outer = new SKRect(3, 3, size - 3, size - 3);
            const float r = 26f;
            (uint top, uint bottom, uint lip, uint rim, uint outline) = look switch
            {
                NodeLook.Open => (0x459EF2u, 0x459EF2u, 0x1E5AB0u, 0xC8E4FFu, 0x06163Au),
                NodeLook.Cleared => (0xFFD460u, 0xF2A828u, 0x9A5A0Au, 0xFFF4C0u, 0x3A1E02u),
                _ => (0x3A3E4Cu, 0x2A2D38u, 0x15171Eu, 0x6A6E7Cu, 0x08090Cu),
            };
            // The lip under the face gives the node its depth.
            using (var lipPaint = Solid(Hex(lip))) sk.DrawRoundRect(outer, r, r, lipPaint);
            var faceRect = new SKRect(3, 3, size - 3, size - 9);
            using (var face = Vertical(3, size - 9, [Hex(top), Hex(bottom)])) sk.DrawRoundRect(faceRect, r, r, face);
            if (look == NodeLook.Locked)
            {
                // Hatched steel.
                sk.Save();
                using var clipBuilder = new SKPathBuilder();
                clipBuilder.AddRoundRect(faceRect, r, r);
                using var clip = clipBuilder.Detach();
                sk.ClipPath(clip, SKClipOperation.Intersect, true);
                using var hatch = Stroke(Hex(0x000000, 60), 5f);
                for (int k = -size; k < size * 2; k += 14) sk.DrawLine(k, 0, k + size, size, hatch);
                sk.Restore();
                using var rivet = Solid(Hex(0x7A7E8C));
                foreach (var (x, y) in new[] { (16f, 16f), (80f, 16f), (16f, 74f), (80f, 74f) }) sk.DrawCircle(x, y, 3.5f, rivet);
            }
            else
            {
                // A sheen on the upper edge only, so the face keeps its colour.
                using var sheen = Vertical(5, 26, [Hex(0xFFFFFF, 110), Hex(0xFFFFFF, 0)]);
                sk.DrawRoundRect(new SKRect(9, 6, size - 9, 28), r - 8, 12, sheen);
            }
            if (look == NodeLook.Cleared)
            {
                // A laurel of two arcs of leaves along the sides, clear of the number in the middle.
                using var leaf = Solid(Hex(0xFFFBEE));
                using var leafLine = Stroke(Hex(0x9A5A0A), 1.5f);
                var leafRect = new SKRect(-4f, -8.5f, 4f, 8.5f);
                foreach (float side in new[] { -1f, 1f })
                {
                    for (int k = 0; k < 5; k++)
                    {
                        float a = (-30 + (k * 25)) * MathF.PI / 180f;
                        sk.Save();
                        sk.Translate(48 + (side * 37 * MathF.Cos(a)), 50 + (37 * MathF.Sin(a)));
                        sk.RotateDegrees(side * (-30 + (k * 25)));
                        sk.DrawOval(leafRect, leaf);
                        sk.DrawOval(leafRect, leafLine);
                        sk.Restore();
                    }
                }
            }
            using (var rimPaint = Stroke(Hex(rim, 170), 2f)) sk.DrawRoundRect(new SKRect(7, 7, size - 7, size - 13), r - 4, r - 4, rimPaint);
            using (var line = Stroke(Hex(outline), 4f)) sk.DrawRoundRect(outer, r, r, line);
        });
    }

    /// <summary>The battle's pause button: a rounded navy kit button with a dark outline, a light rim and two white bars.</summary>
    public static SKBitmap PauseButton(int size)
    {
        return Picture.Draw(size, size, sk =>
        {
            const float radius = 20f;
            var outer = new SKRect(2, 2, size - 2, size - 2);
            // A flat navy face (the battle's own button colour, a narrow gradient) over a darker lip, a thin sheen on top.
            using (var lip = Solid(Hex(0x2C3A68))) sk.DrawRoundRect(outer, radius, radius, lip);
            var face = new SKRect(2, 2, size - 2, size - 7);
            using (var body = Vertical(0, size, [Hex(0x364376), Hex(0x323E6E)])) sk.DrawRoundRect(face, radius, radius, body);
            using (var sheen = Vertical(5, 20, [Hex(0xFFFFFF, 70), Hex(0xFFFFFF, 0)]))
                sk.DrawRoundRect(new SKRect(10, 6, size - 10, 20), 10, 6, sheen);
            using (var rim = Stroke(Hex(0xA8C4FF, 190), 2f)) sk.DrawRoundRect(new SKRect(6, 6, size - 6, size - 11), radius - 4, radius - 4, rim);
            using (var line = Stroke(Hex(0x060A1A), 3.5f)) sk.DrawRoundRect(outer, radius, radius, line);
            using var bar = Solid(Hex(0xF2F6FF));
            using var barShade = Solid(Hex(0x0A1230, 160));
            float c = (size - 5) / 2f, bw = size * 0.13f, bh = size * 0.44f, gap = size * 0.08f;
            foreach (float x in new[] { (size / 2f) - gap - bw, (size / 2f) + gap })
            {
                sk.DrawRoundRect(new SKRect(x + 1, c - (bh / 2) + 2, x + bw + 1, c + (bh / 2) + 2), 3, 3, barShade);
                sk.DrawRoundRect(new SKRect(x, c - (bh / 2), x + bw, c + (bh / 2)), 3, 3, bar);
            }
        });
    }

    /// <summary>A special move's socket: a dark round well with a steel ring, where the move's emblem sits.</summary>
    public static SKBitmap Socket(int size)
    {
        return Picture.Draw(size, size, sk =>
        {
            float c = size / 2f, r = c - 3;
            using (var shadow = new SKPaint { IsAntialias = true, Color = Hex(0x000000, 130), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f) })
                sk.DrawCircle(c, c + 3, r - 1, shadow);
            using (var ring = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [Hex(0xC8D4EC), Hex(0x5A6A8A), Hex(0x2A3450)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp) })
                sk.DrawCircle(c, c, r, ring);
            using (var well = Radial(c, c * 0.8f, r, Hex(0x22305A), Hex(0x080C1C))) sk.DrawCircle(c, c, r - 7, well);
            using (var inner = Stroke(Hex(0x000000, 160), 2f)) sk.DrawCircle(c, c, r - 7, inner);
            using (var line = Stroke(Hex(0x04060E), 3f)) sk.DrawCircle(c, c, r, line);
        });
    }

    /// <summary>The ring that lights a socket whose move has points to fire: a gold glow round the well.</summary>
    public static SKBitmap ReadyRing(int size)
    {
        return Picture.Draw(size, size, sk =>
        {
            float c = size / 2f, r = c - 6;
            using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8f, Color = Hex(0xFFC840, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f) })
                sk.DrawCircle(c, c, r, glow);
            using (var line = Stroke(Hex(0xFFE070), 3f)) sk.DrawCircle(c, c, r, line);
            using var spark = Solid(Hex(0xFFFFFF, 230));
            using var star = SKPath.ParseSvgPathData("M0 -7 L2 -2 L7 0 L2 2 L0 7 L-2 2 L-7 0 L-2 -2 Z");
            sk.Save();
            sk.Translate(c + (r * 0.7f), c - (r * 0.7f));
            sk.DrawPath(star, spark);
            sk.Restore();
        });
    }

    /// <summary>The small dark pill a socket's name sits on, so the name reads over any ground.</summary>
    public static SKBitmap Caption(int w, int h)
    {
        return Picture.Draw(w, h, sk =>
        {
            var rect = new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f);
            float r = (h / 2f) - 1.5f;
            using (var body = Vertical(0, h, [Hex(0x141C34, 230), Hex(0x080C18, 230)])) sk.DrawRoundRect(rect, r, r, body);
            using var line = Stroke(Hex(0x6A82B0, 200), 1.5f);
            sk.DrawRoundRect(rect, r, r, line);
        });
    }
}
