using SkiaSharp;
using static Valkora.ArtGen.Picture;

namespace Valkora.ArtGen;

/// <summary>
/// The battle's grounds and skies. Smooth fields (terrain, water, clouds) are periodic noise written per pixel with
/// soft transitions; roads, buildings, trees, rocks and stars are Skia shapes drawn over them.
/// </summary>
public static class Backgrounds
{
    /// <summary>Value noise that repeats every period lattice cells, so the tile wraps without seams.</summary>
    private sealed class TileNoise(int seed)
    {
        private float Hash(int x, int y, int period)
        {
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
        }

        public float Value(float u, float v, int period)
        {
            float x = u * period, y = v * period;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            float a = Hash(x0, y0, period), b = Hash(x0 + 1, y0, period), c = Hash(x0, y0 + 1, period), d = Hash(x0 + 1, y0 + 1, period);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        public float Fbm(float u, float v, int basePeriod, int octaves)
        {
            float sum = 0, amp = 0.5f, norm = 0;
            for (int o = 0; o < octaves; o++)
            {
                sum += Value(u, v, basePeriod << o) * amp;
                norm += amp;
                amp *= 0.5f;
            }
            return sum / norm;
        }
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ---- the conveyor's tiles ------------------------------------------------------------------------------

    // A ground tile's picture is 25 units long and laid every 24 units, so neighbours overlap by half a unit at each
    // end. Everything on a tile is placed by w, the place along the 24-unit repeat: w = 0 and w = 1 are the same
    // spot of two neighbours, so what is periodic in w meets itself exactly over the overlap.
    private const float PictureLength = 25f, TileLength = 24f;

    // Shapes on a ground tile are laid out on a tile of this many pixels and drawn scaled to the picture's size.
    private const int Design = 256;

    private static float W(float y, int h) => ((y + 0.5f) / h * PictureLength - 0.5f) / TileLength;

    private static float RowOf(float w, int h) => (w * TileLength + 0.5f) / PictureLength * h - 0.5f;

    /// <summary>
    /// 0 at a tile's joins, 1 in its middle, flat at the joins: what makes one variant differ from another is scaled
    /// by it, so tiles of any variants meet with the same ground at their joins.
    /// </summary>
    private static float JoinWeight(float w)
    {
        float s = MathF.Sin(w * MathF.PI);
        return s * s;
    }

    /// <summary>Whether a shape centred at w keeps clear of both joins' overlap (variant shapes stay inside).</summary>
    private static bool Inside(float w, float margin) => w > margin && w < 1 - margin;

    /// <summary>A smooth line down the tile: one x (0..1 of the width) for every row, drawn as a stroked path.</summary>
    private static SKPath Along(int size, Func<float, float> x)
    {
        using var p = new SKPathBuilder();
        for (int y = -4; y <= size + 4; y += 2)
        {
            float px = x(W(y, size)) * size;
            if (y == -4) p.MoveTo(px, y); else p.LineTo(px, y);
        }
        return p.Detach();
    }


    /// <summary>Trees seen from above: a soft shadow to the lower right, then a crown lit from the upper left.</summary>
    private static void Tree(SKCanvas sk, float x, float y, float r, SKColor leaf)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.35f) })
            sk.DrawCircle(x + r * 0.45f, y + r * 0.45f, r, shadow);
        using var crown = Radial(x - r * 0.35f, y - r * 0.35f, r * 1.4f, [leaf.Scale(1.35f), leaf, leaf.Scale(0.7f)], [0f, 0.5f, 1f]);
        sk.DrawCircle(x, y, r, crown);
    }

    /// <summary>A clump of trees round a point, from a seeded generator.</summary>
    private static void Grove(SKCanvas sk, Random rnd, float x, float y, float spread, int count, SKColor leaf, float size = 1f)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau, d = (float)rnd.NextDouble() * spread;
            float r = (2.6f + (float)rnd.NextDouble() * 2.2f) * size;
            Tree(sk, x + MathF.Cos(a) * d, y + MathF.Sin(a) * d * 1.3f, r, Mix(leaf, leaf.Scale(1.2f), (float)rnd.NextDouble()));
        }
    }

    /// <summary>
    /// A first-chapter coast tile seen from above: sea on the left, surf, a beach, then fields and groves with a
    /// coast road. At the joins the shore, the road and the land's tone are those of every variant.
    /// </summary>
    public static SKBitmap Coast(int size, int seed, int variant)
    {
        var common = new TileNoise(31);
        var own = new TileNoise(seed);
        var deep = Hex(0x123A5C);
        var shallow = Hex(0x2E86A8);
        var foam = Hex(0xD8EEF0);
        var wet = Hex(0xA8956A);
        var sand = Hex(0xD2BC84);
        var grassA = Hex(0x46603E);
        var grassB = variant switch { 1 => Hex(0x55703C), 2 => Hex(0x5E6A40), _ => Hex(0x4C6A3E) };
        var commonField = Hex(0x62803E);
        var ownField = variant switch { 1 => Hex(0x7A8440), 2 => Hex(0x6E7C3A), _ => commonField };
        float shift = variant switch { 1 => -0.05f, 2 => 0.05f, _ => 0.02f };
        float Shore(float w) => 0.35f + (0.08f * (common.Fbm(0.1f, w, 3, 4) - 0.5f)) + (JoinWeight(w) * (shift + (0.05f * MathF.Sin(w * MathF.PI * 2f * (variant + 1)))));
        return Paint(size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, w = W(y, size);
            float j = JoinWeight(w);
            float n = common.Fbm(u, w, 4, 5) * (1 - j) + own.Fbm(u, w, 4, 5) * j;
            float d = u - Shore(w);
            // Water: deep far out, shallow near the beach, lighter swell bands moving with the noise.
            float swell = 0.5f + 0.5f * MathF.Sin((d * 70f) + (n * 6f));
            var water = Mix(deep, shallow, Smooth(-0.2f, -0.01f, d) * (0.75f + 0.25f * n));
            water = Mix(water, water.Scale(1.12f), swell * Smooth(-0.12f, -0.02f, d) * 0.5f);
            float surf = MathF.Exp(-MathF.Pow((d + 0.012f) / 0.006f, 2)) * 0.8f;
            water = Mix(water, foam, surf);
            var beach = Mix(wet, sand, Smooth(-0.004f, 0.012f, d));
            float f = own.Fbm(u * 0.5f + 0.3f, w, 2, 3) * j + common.Fbm(u * 0.5f + 0.3f, w, 2, 3) * (1 - j);
            var grass = Mix(Mix(grassA, grassB, j), Mix(commonField, ownField, j), Smooth(0.5f, 0.62f, f) * 0.8f);
            grass = Mix(grass.Scale(0.82f), grass.Scale(1.18f), n);
            var land = Mix(beach, grass, Smooth(0.03f, 0.05f, d));
            return Mix(water, land, Smooth(-0.009f, -0.003f, d));
        }, sk =>
        {
            sk.Scale(size / (float)Design);
            // The coast road, a fixed way inland from the shore.
            using var road = Along(Design, w => Shore(w) + 0.13f);
            using (var verge = Pen(Hex(0x3E4E34), 7f)) sk.DrawPath(road, verge);
            using (var tar = Pen(Hex(0x5A5C58), 5f)) sk.DrawPath(road, tar);
            using (var line = Pen(Hex(0xB8B48A, 0.7f), 0.8f)) sk.DrawPath(road, line);
            var rnd = new Random(seed);
            for (int g = 0; g < 7; g++)
            {
                float w = 0.1f + (0.8f * (float)rnd.NextDouble());
                float u = Shore(w) + 0.2f + (0.7f * (float)rnd.NextDouble());
                Grove(sk, rnd, u * Design, RowOf(w, Design), 6 + (8 * (float)rnd.NextDouble()), 5 + rnd.Next(8), Hex(0x2E4A28));
            }
            // A few rocks in the surf.
            using var rock = Solid(Hex(0x5A5850));
            for (int r = 0; r < 4; r++)
            {
                float w = 0.12f + (0.76f * (float)rnd.NextDouble());
                float x = (Shore(w) - 0.03f - (0.04f * (float)rnd.NextDouble())) * Design;
                sk.DrawOval(x, RowOf(w, Design), 2.2f, 1.6f, rock);
            }
        });
    }

    /// <summary>
    /// The second stage's coast, seen from above: a rocky shore with cliffs, the sea on the
    /// left as on the first stage's (the ground units' places are inland), islets off the coast and dark pine woods with clearings; at the joins the cliff line and the woods'
    /// tone are those of every variant.
    /// </summary>
    public static SKBitmap RockyCoast(int size, int seed, int variant)
    {
        var common = new TileNoise(71);
        var own = new TileNoise(seed);
        var deep = Hex(0x0E3A58);
        var shallow = Hex(0x1E7A8E);
        var foam = Hex(0xE4F2F4);
        var cliff = Hex(0x7A7468);
        var cliffDark = Hex(0x4A463E);
        var woods = Hex(0x2E4A30);
        var commonClearing = Hex(0x5E7A40);
        var ownClearing = variant switch { 1 => Hex(0x6A7A3A), 2 => Hex(0x7A6E3A), _ => commonClearing };
        float shift = variant switch { 1 => 0.05f, 2 => -0.04f, _ => 0f };
        float Shore(float w) => 0.3f + (0.1f * (common.Fbm(0.6f, w, 4, 4) - 0.5f)) + (JoinWeight(w) * (shift + (0.06f * MathF.Sin(w * MathF.PI * 2f * (variant + 1)))));
        return Paint(size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, w = W(y, size);
            float j = JoinWeight(w);
            float n = common.Fbm(u, w, 4, 5) * (1 - j) + own.Fbm(u, w, 4, 5) * j;
            float d = u - Shore(w);
            var water = Mix(deep, shallow, Smooth(-0.18f, -0.005f, d) * (0.7f + 0.3f * n));
            float surf = MathF.Exp(-MathF.Pow((d + 0.01f) / 0.007f, 2)) * (0.5f + 0.5f * n);
            water = Mix(water, foam, surf);
            // The cliff: a band of rock, dark at its foot on the sea side, lit at its top.
            var rock = Mix(cliffDark, cliff, Smooth(0f, 0.035f, d)).Scale(0.85f + (0.3f * n));
            float c = common.Fbm(u * 0.7f, w, 3, 3) * (1 - j) + own.Fbm(u * 0.7f, w, 3, 3) * j;
            var ground = Mix(woods, Mix(commonClearing, ownClearing, j), Smooth(0.56f, 0.66f, c));
            ground = Mix(ground.Scale(0.8f), ground.Scale(1.2f), n);
            var land = Mix(rock, ground, Smooth(0.035f, 0.055f, d + (0.015f * (n - 0.5f))));
            return Mix(water, land, Smooth(-0.004f, 0.003f, d));
        }, sk =>
        {
            sk.Scale(size / (float)Design);
            var rnd = new Random(seed);
            // Islets, each a rock with surf round it and a few pines.
            for (int i = 0; i < 2; i++)
            {
                float w = 0.22f + (i * 0.5f) + (0.12f * (float)rnd.NextDouble());
                float x = (Shore(w) - 0.1f - (0.1f * (float)rnd.NextDouble())) * Design, y = RowOf(w, Design);
                float rx = 6 + (5 * (float)rnd.NextDouble()), ry = rx * (1.2f + (0.5f * (float)rnd.NextDouble()));
                using (var surf = new SKPaint { IsAntialias = true, Color = Hex(0xE4F2F4, 0.6f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f) })
                    sk.DrawOval(x, y, rx + 2.5f, ry + 2.5f, surf);
                using (var stone = Radial(x - rx * 0.3f, y - ry * 0.3f, ry * 1.3f, [Hex(0x9A9284), Hex(0x6A6458), Hex(0x3E3A34)], [0f, 0.5f, 1f])) sk.DrawOval(x, y, rx, ry, stone);
                Grove(sk, rnd, x, y, rx * 0.4f, 3, Hex(0x24402A), 0.8f);
            }
            // Pines thick in the woods, thinning towards the cliff.
            for (int g = 0; g < 10; g++)
            {
                float w = 0.08f + (0.84f * (float)rnd.NextDouble());
                float u = Shore(w) + 0.12f + ((0.9f - Shore(w)) * (float)rnd.NextDouble());
                Grove(sk, rnd, u * Design, RowOf(w, Design), 5 + (10 * (float)rnd.NextDouble()), 6 + rnd.Next(8), Hex(0x1E3A24), 0.9f);
            }
            // A lighthouse on the cliff top of the first variant, a jetty on the others.
            float lw = 0.5f, lx = (Shore(lw) + 0.05f) * Design, ly = RowOf(lw, Design);
            if (variant == 0)
            {
                using (var shadow = Solid(new SKColor(0, 0, 0, 80))) sk.DrawCircle(lx + 3, ly + 3, 5, shadow);
                using (var tower = Radial(lx - 1.5f, ly - 1.5f, 6, [Hex(0xFFFFFF), Hex(0xD8D4CC)], null)) sk.DrawCircle(lx, ly, 5, tower);
                using (var band = Pen(Hex(0xC8302A), 1.6f)) sk.DrawCircle(lx, ly, 3.2f, band);
                using (var lamp = Solid(Hex(0xFFE48A))) sk.DrawCircle(lx, ly, 1.4f, lamp);
            }
            else
            {
                float jx = (Shore(lw) + 0.01f) * Design;
                using (var pier = Pen(Hex(0x8A6A44), 3f)) sk.DrawLine(jx, ly, jx - (Design * 0.1f), ly + 2, pier);
                using (var boat = Solid(Hex(0xECE6DA))) sk.DrawOval(jx - (Design * 0.1f) - 5, ly + 7, 4, 1.8f, boat);
            }
        });
    }

    /// <summary>
    /// A desert tile seen from above: dunes whose crests run across the flight with soft shaded lee sides, rock
    /// outcrops, a dry riverbed winding down the tile and a track beside it; at the joins the bed, the track and the
    /// sand's tone are those of every variant.
    /// </summary>
    public static SKBitmap Desert(int size, int seed, int variant)
    {
        var common = new TileNoise(41);
        var own = new TileNoise(seed);
        var sandA = Hex(0xD1A566);
        var sandB = variant switch { 1 => Hex(0xC79A5E), 2 => Hex(0xB98B55), _ => Hex(0xD6AC6A) };
        var lee = Hex(0x9A6E40);
        var crest = Hex(0xF0CC8A);
        var bed = Hex(0x9C8466);
        float shift = variant switch { 1 => 0.15f, 2 => -0.15f, _ => 0.05f };
        float River(float w) => 0.45f + (0.1f * (common.Fbm(0.2f, w, 3, 4) - 0.5f)) + (JoinWeight(w) * (shift + (0.08f * MathF.Sin(w * MathF.PI * 2f * (variant + 1)))));
        return Paint(size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, w = W(y, size);
            float j = JoinWeight(w);
            float n = common.Fbm(u, w, 4, 5) * (1 - j) + own.Fbm(u, w, 4, 5) * j;
            var sand = Mix(sandA, sandB, j);
            // Crests: a wave across the flight bent by the noise; the slope behind each crest lies in shade.
            float phase = (w * 10f) + (n * 1.8f) + (u * 0.6f);
            float wave = MathF.Sin(phase * MathF.PI * 2f);
            var c = Mix(sand.Scale(0.93f), sand.Scale(1.07f), n);
            c = Mix(c, lee, Smooth(0.2f, 0.95f, wave) * 0.55f);
            c = Mix(c, crest, Smooth(-0.35f, -0.05f, wave) * Smooth(0.1f, -0.25f, wave) * 0.5f);
            float dr = MathF.Abs(u - River(w));
            c = Mix(c, bed.Scale(0.9f + (0.2f * n)), Smooth(0.04f, 0.018f, dr));
            float r = common.Fbm(u + 0.5f, w, 8, 3) * (1 - j) + own.Fbm(u + 0.5f, w, 8, 3) * j;
            c = Mix(c, Hex(0x6E5A48).Scale(0.8f + (0.4f * n)), Smooth(0.66f, 0.74f, r));
            return c;
        }, sk =>
        {
            sk.Scale(size / (float)Design);
            using var track = Along(Design, w => River(w) + 0.1f);
            using (var ruts = Pen(Hex(0xB08A58, 0.8f), 4f)) sk.DrawPath(track, ruts);
            using (var dust = Pen(Hex(0xDCC08A, 0.6f), 1.2f)) sk.DrawPath(track, dust);
            var rnd = new Random(seed);
            // Boulders with long shadows, and a few dry shrubs.
            for (int i = 0; i < 9; i++)
            {
                float w = 0.08f + (0.84f * (float)rnd.NextDouble());
                float x = (float)rnd.NextDouble() * Design, y = RowOf(w, Design);
                float rx = 3 + (5 * (float)rnd.NextDouble()), ry = rx * (0.7f + (0.4f * (float)rnd.NextDouble()));
                using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(60, 36, 16, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f) })
                    sk.DrawOval(x + rx * 0.6f, y + ry * 0.6f, rx * 1.1f, ry, shadow);
                using var stone = Radial(x - rx * 0.4f, y - ry * 0.4f, rx * 1.5f, [Hex(0xB09878), Hex(0x8A7058), Hex(0x5A4634)], [0f, 0.5f, 1f]);
                sk.DrawOval(x, y, rx, ry, stone);
            }
            for (int i = 0; i < 14; i++)
            {
                float w = 0.06f + (0.88f * (float)rnd.NextDouble());
                Tree(sk, (float)rnd.NextDouble() * Design, RowOf(w, Design), 1.6f + (float)rnd.NextDouble(), Hex(0x7A7A40));
            }
        });
    }

    /// <summary>
    /// A city tile seen from above: a main avenue down the middle and cross streets at the joins and across the
    /// middle, sidewalks, blocks of buildings of several heights casting shadows, with rooftop plant, courtyards,
    /// parks with trees, a plaza, parked cars and traffic. Every variant has the avenue and the join streets, so
    /// the city carries on from tile to tile; the blocks between differ.
    /// </summary>
    public static SKBitmap City(int size, int seed, int variant)
    {
        // One tarmac for every variant: it runs on over the joins.
        var noise = new TileNoise(51);
        var asphalt = Hex(0x3B3F45);
        return Paint(size, size, (x, y) =>
        {
            float n = noise.Fbm((x + 0.5f) / size, W(y, size), 8, 3);
            return asphalt.Scale(0.92f + (0.16f * n));
        }, sk =>
        {
            sk.Scale(size / (float)Design);
            var rnd = new Random(seed);
            float avenue = Design / 2f;
            // Half a street: wider than half the joins' overlap, so the blocks' edges keep clear of it.
            const float AvenueHalf = 9f, Street = 7f;
            float[] crossW = [0f, 0.5f, 1f];
            float[] columns = [6f, avenue - AvenueHalf, avenue + AvenueHalf, Design - 6f];
            using var walk = Solid(Hex(0x8A8C8E));
            using var kerb = Pen(Hex(0xA8AAAC), 1f);
            // Blocks: between the cross streets on each side of the avenue, and a side street splitting each side.
            for (int c = 0; c < crossW.Length - 1; c++)
            {
                float top = RowOf(crossW[c], Design) + Street, bottom = RowOf(crossW[c + 1], Design) - Street;
                foreach (var (left, right) in new[] { (columns[0], columns[1] - Street), (columns[2] + Street, columns[3]) })
                {
                    float mid = (left + right) / 2f;
                    foreach (var (bl, br) in new[] { (left, mid - 3), (mid + 3, right) })
                    {
                        var block = new SKRect(bl, top, br, bottom);
                        sk.DrawRoundRect(block, 3, 3, walk);
                        sk.DrawRoundRect(block, 3, 3, kerb);
                        var inner = SKRect.Inflate(block, -2.5f, -2.5f);
                        // What a block holds stays on it (shadows too), so the streets at the joins are bare.
                        sk.Save();
                        sk.ClipRect(block, SKClipOperation.Intersect, true);
                        int kind = rnd.Next(10);
                        if (kind == 0) Park(sk, rnd, inner);
                        else if (kind == 1) Plaza(sk, rnd, inner);
                        else Buildings(sk, rnd, inner, variant);
                        sk.Restore();
                    }
                }
            }
            // The avenue's median with trees, lane marks every unit and traffic.
            using (var median = Solid(Hex(0x4E6A44))) sk.DrawRect(avenue - 1.8f, -4, 3.6f, Design + 8, median);
            using (var lane = Pen(Hex(0xE8E2B0, 0.8f), 0.9f))
                for (int k = -1; k <= 24; k++)
                {
                    float y0 = RowOf(k / 24f, Design), y1 = RowOf((k + 0.5f) / 24f, Design);
                    sk.DrawLine(avenue - 5.5f, y0, avenue - 5.5f, y1, lane);
                    sk.DrawLine(avenue + 5.5f, y0, avenue + 5.5f, y1, lane);
                }
            for (int k = 0; k <= 24; k++)
                if (k % 3 == 0) Tree(sk, avenue, RowOf(k / 24f, Design), 1.8f, Hex(0x3A6A34));
            // Crossings over the avenue at the streets: stripes along the avenue, side by side across it.
            using (var zebra = new SKPaint { IsAntialias = true, Color = Hex(0xE8E8E0, 0.75f), Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f })
                foreach (float cw in crossW)
                {
                    float cy = RowOf(cw, Design);
                    for (float x = avenue - AvenueHalf + 1.5f; x < avenue + AvenueHalf - 1f; x += 2.4f)
                        if (MathF.Abs(x - avenue) > 2.2f) sk.DrawLine(x, cy - 2.5f, x, cy + 2.5f, zebra);
                }
            for (int i = 0; i < 8; i++)
            {
                float w = 0.06f + (0.88f * (float)rnd.NextDouble());
                if (MathF.Abs(w - 0.5f) < 0.03f) continue;
                bool down = (i & 1) == 0;
                Car(sk, rnd, avenue + (down ? -3.2f : 3.2f) + (down ? -3f : 3f) * (i % 3 == 0 ? 1 : 0), RowOf(w, Design), true);
            }
        });
    }

    private static readonly uint[] s_roofs = [0x7C6E66, 0x6B737C, 0x767A72, 0x9A8F86, 0x8A6A5A, 0x5E6A78, 0xA09A8E, 0x6E5E58];

    /// <summary>A block filled with buildings: each a roof with a cast shadow, a lit and a dark edge and rooftop plant.</summary>
    private static void Buildings(SKCanvas sk, Random rnd, SKRect area, int variant)
    {
        float y = area.Top;
        while (y < area.Bottom - 4)
        {
            float h = Math.Min(area.Bottom - y, 8 + (float)rnd.NextDouble() * 14);
            if (area.Bottom - (y + h) < 6) h = area.Bottom - y;
            float x = area.Left;
            while (x < area.Right - 4)
            {
                float w = Math.Min(area.Right - x, 7 + (float)rnd.NextDouble() * 12);
                if (area.Right - (x + w) < 6) w = area.Right - x;
                var lot = new SKRect(x + 0.8f, y + 0.8f, x + w - 0.8f, y + h - 0.8f);
                if (rnd.Next(7) == 0) Court(sk, lot);
                else Building(sk, rnd, lot, Hex(s_roofs[(rnd.Next(s_roofs.Length) + variant) % s_roofs.Length]), 1 + rnd.Next(4));
                x += w;
            }
            y += h;
        }
    }

    private static void Building(SKCanvas sk, Random rnd, SKRect lot, SKColor roof, int storeys)
    {
        float lift = storeys * 1.1f;
        using (var shadow = Solid(new SKColor(10, 12, 18, 110))) sk.DrawRect(lot.Left + lift, lot.Top + lift, lot.Width, lot.Height, shadow);
        using (var wall = Solid(roof.Scale(0.62f))) sk.DrawRect(lot, wall);
        var top = new SKRect(lot.Left, lot.Top, lot.Right - lift * 0.5f, lot.Bottom - lift * 0.5f);
        using (var body = Linear(new SKPoint(top.Left, top.Top), new SKPoint(top.Right, top.Bottom), [roof.Scale(1.15f), roof.Scale(0.9f)], null)) sk.DrawRect(top, body);
        using (var lit = Pen(roof.Scale(1.4f), 0.8f)) { sk.DrawLine(top.Left, top.Top + 0.4f, top.Right, top.Top + 0.4f, lit); sk.DrawLine(top.Left + 0.4f, top.Top, top.Left + 0.4f, top.Bottom, lit); }
        // Rooftop plant: vents and units, now and then a pool of water tanks or a helipad on the tall ones.
        if (top.Width > 6 && top.Height > 6)
        {
            using var unit = Solid(roof.Scale(0.75f));
            using var vent = Solid(Hex(0xC8CCD0));
            int parts = 1 + rnd.Next(3);
            for (int i = 0; i < parts; i++)
            {
                float ux = top.Left + 1.5f + (float)rnd.NextDouble() * (top.Width - 5), uy = top.Top + 1.5f + (float)rnd.NextDouble() * (top.Height - 5);
                sk.DrawRect(ux, uy, 2.6f, 2f, unit);
                sk.DrawCircle(ux + 1.3f, uy + 1f, 0.6f, vent);
            }
            if (storeys == 4 && top.Width > 10 && top.Height > 10)
            {
                using var pad = Pen(Hex(0xE8D060), 0.9f);
                sk.DrawCircle(top.MidX, top.MidY, 3.2f, pad);
                sk.DrawLine(top.MidX - 1.2f, top.MidY - 1.8f, top.MidX - 1.2f, top.MidY + 1.8f, pad);
                sk.DrawLine(top.MidX + 1.2f, top.MidY - 1.8f, top.MidX + 1.2f, top.MidY + 1.8f, pad);
                sk.DrawLine(top.MidX - 1.2f, top.MidY, top.MidX + 1.2f, top.MidY, pad);
            }
        }
    }

    private static void Court(SKCanvas sk, SKRect lot)
    {
        using var yard = Solid(Hex(0x5A6A4A));
        sk.DrawRect(lot, yard);
        Tree(sk, lot.MidX, lot.MidY, Math.Min(lot.Width, lot.Height) * 0.3f, Hex(0x3A6034));
    }

    private static void Park(SKCanvas sk, Random rnd, SKRect area)
    {
        using (var lawn = Linear(new SKPoint(area.Left, area.Top), new SKPoint(area.Right, area.Bottom), [Hex(0x5A8048), Hex(0x46683C)], null)) sk.DrawRoundRect(area, 2, 2, lawn);
        using (var path = Pen(Hex(0xC8B88E), 1.4f))
        {
            sk.DrawLine(area.Left, area.Top, area.Right, area.Bottom, path);
            sk.DrawLine(area.Right, area.Top, area.Left, area.Bottom, path);
        }
        using (var pond = Radial(area.MidX, area.MidY, 5, [Hex(0x5AA8C8), Hex(0x2E6E8E)], null)) sk.DrawOval(area.MidX, area.MidY, 4.5f, 3.5f, pond);
        int trees = (int)(area.Width * area.Height / 40f);
        for (int i = 0; i < trees; i++)
            Tree(sk, area.Left + 2 + (float)rnd.NextDouble() * (area.Width - 4), area.Top + 2 + (float)rnd.NextDouble() * (area.Height - 4), 1.8f + (float)rnd.NextDouble() * 1.6f, Hex(0x2E5A2A));
    }

    private static void Plaza(SKCanvas sk, Random rnd, SKRect area)
    {
        using (var stone = Solid(Hex(0xB4AA98))) sk.DrawRect(area, stone);
        using (var tiles = Pen(Hex(0x9A907E), 0.5f))
        {
            for (float x = area.Left + 3; x < area.Right; x += 3) sk.DrawLine(x, area.Top, x, area.Bottom, tiles);
            for (float y = area.Top + 3; y < area.Bottom; y += 3) sk.DrawLine(area.Left, y, area.Right, y, tiles);
        }
        using (var basin = Solid(Hex(0xD8D0C0))) sk.DrawCircle(area.MidX, area.MidY, 4.5f, basin);
        using (var water = Radial(area.MidX, area.MidY, 3.5f, [Hex(0xB8E8F8), Hex(0x4A9AC0)], null)) sk.DrawCircle(area.MidX, area.MidY, 3.5f, water);
        // Parked cars along one side.
        for (float x = area.Left + 3; x < area.Right - 3; x += 4.5f)
            if (rnd.Next(3) > 0) Car(sk, rnd, x, area.Bottom - 3f, false);
    }

    private static readonly uint[] s_cars = [0xD8D8D8, 0xC83A2A, 0x2A5AA8, 0x1E1E22, 0xE8C040, 0x8A9098, 0xF2F2EE];

    private static void Car(SKCanvas sk, Random rnd, float x, float y, bool along)
    {
        var paint = Hex(s_cars[rnd.Next(s_cars.Length)]);
        float w = along ? 2.4f : 2.2f, h = along ? 4.4f : 4f;
        var body = new SKRect(x - w / 2, y - h / 2, x + w / 2, y + h / 2);
        using (var shadow = Solid(new SKColor(0, 0, 0, 90))) sk.DrawRoundRect(new SKRect(body.Left + 0.6f, body.Top + 0.6f, body.Right + 0.6f, body.Bottom + 0.6f), 0.8f, 0.8f, shadow);
        using (var shell = Solid(paint)) sk.DrawRoundRect(body, 0.8f, 0.8f, shell);
        using (var glass = Solid(Hex(0x2A3A4A))) sk.DrawRect(body.Left + 0.4f, body.MidY - 1.1f, w - 0.8f, 0.9f, glass);
    }

    // ---- space, the old ground and the skies --------------------------------------------------------------

    private static void Stars(SKCanvas sk, int size, Random rnd, int count, SKColor cool, SKColor warm, int rows)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rnd.Next(size) + 0.5f, y = rnd.Next(rows) + 0.5f;
            float b = (float)rnd.NextDouble();
            var tint = Mix(cool, warm, (float)rnd.NextDouble());
            float r = b > 0.96f ? 2.6f : b > 0.8f ? 1.7f : 1.1f;
            // Drawn at the wrapped places too, so a star over an edge shows on both sides.
            foreach (var (ox, oy) in new[] { (0, 0), (size, 0), (-size, 0), (0, size), (0, -size) })
            {
                using var glow = GlowDisc(x + ox, y + oy, r * 1.8f, tint, 0.45f + 0.55f * b);
                glow.BlendMode = SKBlendMode.Plus;
                sk.DrawCircle(x + ox, y + oy, r * 1.8f, glow);
            }
        }
    }

    public static SKBitmap Starfield(int size, int seed)
    {
        var noise = new TileNoise(seed);
        var deep = Hex(0x05060F);
        var nebulaA = Hex(0x3A1C6E);
        var nebulaB = Hex(0x0F4C6E);
        return Paint(size, size, (x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            float n = noise.Fbm(u, v, 4, 5);
            float m = noise.Fbm(u + 0.37f, v + 0.71f, 3, 4);
            float cloud = MathF.Max(0, n - 0.45f) * 2.2f;
            return Mix(deep, Mix(nebulaA, nebulaB, m), cloud);
        }, sk => Stars(sk, size, new Random(seed), 420, Hex(0xBFD4FF), Hex(0xFFF0D8), size));
    }

    /// <summary>
    /// A sky box picture: a gradient from the zenith (top) to the horizon with drifting cloud bands; night skies get
    /// stars, the last variant is the red sky of the late scenes. Variants: dawn, day, dusk, night, storm, ember.
    /// </summary>
    public static SKBitmap Sky(int size, int seed, int variant)
    {
        var noise = new TileNoise(seed);
        var (zenith, horizon, cloud) = variant switch
        {
            0 => (Hex(0x2B3A67), Hex(0xF2A65A), Hex(0xF8D2B0)),
            1 => (Hex(0x2F6DB5), Hex(0xA8D4F0), Hex(0xF4F8FC)),
            2 => (Hex(0x3B1F4F), Hex(0xE0674A), Hex(0xC27A8C)),
            3 => (Hex(0x050A1F), Hex(0x1F3560), Hex(0x2A3A5C)),
            4 => (Hex(0x3A4450), Hex(0x7C8894), Hex(0x5A646E)),
            _ => (Hex(0x1A0508), Hex(0x8A1F1A), Hex(0x4A1410)),
        };
        return Paint(size, size, (x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            var c = Mix(zenith, horizon, MathF.Pow(v, 1.6f));
            // Clouds are stretched sideways and thicken towards the horizon.
            float n = noise.Fbm(u, v * 2.5f, 3, 5);
            float amount = Smooth(0.5f, 0.78f, n) * (0.35f + (0.55f * v));
            return Mix(c, cloud, amount);
        }, variant is 3 or 5
            ? sk => Stars(sk, size, new Random(seed), 160, variant == 3 ? Hex(0xDCE6FF) : Hex(0xFFB060), variant == 3 ? Hex(0xFFFFFF) : Hex(0xFFD090), size * 2 / 3)
            : null);
    }

    /// <summary>A ground tile seen from above that wraps both ways: terrain patches, lit from the upper left, and ridges of darker rock.</summary>
    public static SKBitmap Ground(int size, int seed)
    {
        var noise = new TileNoise(seed);
        var low = Hex(0x2E3A2A);
        var high = Hex(0x5A6B45);
        var rock = Hex(0x3C3A36);
        return Paint(size, size, (x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            float n = noise.Fbm(u, v, 4, 5);
            float r = noise.Fbm(u + 0.5f, v + 0.25f, 2, 3);
            var c = Mix(low, high, n);
            c = Mix(c, rock, Smooth(0.12f, 0f, MathF.Abs(r - 0.5f)) * 0.8f);
            float shade = (n - noise.Fbm(u + 1f / size, v + 1f / size, 4, 5)) * 20f;
            return c.Scale(1f + shade);
        });
    }
}
