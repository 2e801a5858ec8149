namespace Valkora.ArtGen;

/// <summary>Seamless background tiles from periodic noise.</summary>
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

    /// <summary>
    /// 0 at the top and bottom edges of a tile, 1 in its middle, flat at the edges: what makes one variant differ
    /// from another is scaled by it, so tiles of any variants meet at their joins with the same shore, bed and tone.
    /// </summary>
    private static float JoinWeight(float v)
    {
        float w = MathF.Sin(v * MathF.PI);
        return w * w;
    }

    public static Canvas Starfield(int size, int seed)
    {
        var cv = new Canvas(size, size);
        var noise = new TileNoise(seed);
        var deep = Rgba.Hex(0x05060F);
        var nebulaA = Rgba.Hex(0x3A1C6E);
        var nebulaB = Rgba.Hex(0x0F4C6E);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = noise.Fbm(u, v, 4, 5);
                float m = noise.Fbm(u + 0.37f, v + 0.71f, 3, 4);
                float cloud = MathF.Max(0, n - 0.45f) * 2.2f;
                var c = Rgba.Lerp(deep, Rgba.Lerp(nebulaA, nebulaB, m), cloud);
                cv.Set(x, y, c);
            }
        var rnd = new Random(seed);
        for (int i = 0; i < 420; i++)
        {
            int x = rnd.Next(size), y = rnd.Next(size);
            float b = (float)rnd.NextDouble();
            var tint = Rgba.Lerp(Rgba.Hex(0xBFD4FF), Rgba.Hex(0xFFF0D8), (float)rnd.NextDouble());
            float r = b > 0.96f ? 1.6f : b > 0.8f ? 1.0f : 0.6f;
            for (int dy = -3; dy <= 3; dy++)
                for (int dx = -3; dx <= 3; dx++)
                {
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float k = MathF.Exp(-d * d / (r * r)) * (0.4f + 0.6f * b);
                    cv.Add((x + dx + size) % size, (y + dy + size) % size, tint, k);
                }
        }
        return cv;
    }

    /// <summary>
    /// A sky box picture: a gradient from the zenith (top) to the horizon with drifting cloud bands; night skies get
    /// stars, the last variant is the red sky of the late scenes. Variants: dawn, day, dusk, night, storm, ember.
    /// </summary>
    public static Canvas Sky(int size, int seed, int variant)
    {
        var cv = new Canvas(size, size);
        var noise = new TileNoise(seed);
        var (zenith, horizon, cloud) = variant switch
        {
            0 => (Rgba.Hex(0x2B3A67), Rgba.Hex(0xF2A65A), Rgba.Hex(0xF8D2B0)),
            1 => (Rgba.Hex(0x2F6DB5), Rgba.Hex(0xA8D4F0), Rgba.Hex(0xF4F8FC)),
            2 => (Rgba.Hex(0x3B1F4F), Rgba.Hex(0xE0674A), Rgba.Hex(0xC27A8C)),
            3 => (Rgba.Hex(0x050A1F), Rgba.Hex(0x1F3560), Rgba.Hex(0x2A3A5C)),
            4 => (Rgba.Hex(0x3A4450), Rgba.Hex(0x7C8894), Rgba.Hex(0x5A646E)),
            _ => (Rgba.Hex(0x1A0508), Rgba.Hex(0x8A1F1A), Rgba.Hex(0x4A1410)),
        };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                var c = Rgba.Lerp(zenith, horizon, MathF.Pow(v, 1.6f));
                // Clouds are stretched sideways and thicken towards the horizon.
                float n = noise.Fbm(u, v * 2.5f, 3, 5);
                float amount = Math.Clamp((n - 0.52f) * 3.5f, 0, 1) * (0.35f + (0.55f * v));
                c = Rgba.Lerp(c, cloud, amount);
                cv.Set(x, y, c);
            }
        if (variant is 3 or 5)
        {
            var rnd = new Random(seed);
            var tint = variant == 3 ? Rgba.Hex(0xDCE6FF) : Rgba.Hex(0xFFB060);
            for (int i = 0; i < 160; i++)
            {
                int x = rnd.Next(size), y = rnd.Next(size * 2 / 3);
                float b = 0.3f + (0.7f * (float)rnd.NextDouble());
                cv.Add(x, y, tint, b);
                if (b > 0.85f)
                {
                    cv.Add((x + 1) % size, y, tint, b * 0.4f);
                    cv.Add(x, y + 1, tint, b * 0.4f);
                }
            }
        }
        return cv;
    }

    /// <summary>A ground tile seen from above: terrain patches, rivers of darker rock and a grid of base plating.</summary>
    public static Canvas Ground(int size, int seed)
    {
        var cv = new Canvas(size, size);
        var noise = new TileNoise(seed);
        var low = Rgba.Hex(0x2E3A2A);
        var high = Rgba.Hex(0x5A6B45);
        var rock = Rgba.Hex(0x3C3A36);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = noise.Fbm(u, v, 4, 5);
                float r = noise.Fbm(u + 0.5f, v + 0.25f, 2, 3);
                var c = Rgba.Lerp(low, high, n);
                float ridge = 1f - MathF.Abs(r - 0.5f) * 8f;
                if (ridge > 0) c = Rgba.Lerp(c, rock, ridge * 0.8f);
                // Light from the upper left: compare with the neighbour.
                float shade = (n - noise.Fbm(u + 1f / size, v + 1f / size, 4, 5)) * 20f;
                c = c.Scale(1f + shade);
                // Plating lines every 128 px.
                if (x % 128 == 0 || y % 128 == 0) c = Rgba.Lerp(c, Rgba.Hex(0x1C211A), 0.35f);
                cv.Set(x, y, c);
            }
        return cv;
    }

    /// <summary>
    /// A coast tile seen from above: sea on the left, a beach, then land with plating; at the top and bottom edges
    /// the shore and the land's tone are the same in every variant, so any two tiles join; in between, the variant
    /// moves the shore and the land's tone.
    /// </summary>
    public static Canvas Coast(int size, int seed, int variant)
    {
        var cv = new Canvas(size, size);
        var noise = new TileNoise(seed);
        var deep = Rgba.Hex(0x123A5C);
        var shallow = Rgba.Hex(0x2E7FA6);
        var sand = Rgba.Hex(0xC9B27A);
        var commonLand = Rgba.Hex(0x46603E);
        var variantLand = variant switch { 1 => Rgba.Hex(0x4E6B3A), 2 => Rgba.Hex(0x5C6440), _ => commonLand };
        const float CommonShore = 0.35f;
        float shoreShift = variant switch { 1 => -0.05f, 2 => 0.05f, _ => 0f };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = noise.Fbm(u, v, 4, 5);
                float join = JoinWeight(v);
                var land = Rgba.Lerp(commonLand, variantLand, join);
                float shore = CommonShore + (join * (shoreShift + (0.06f * MathF.Sin(v * MathF.PI * 2f * (variant + 1))) + ((noise.Fbm(0.1f, v, 3, 4) - 0.5f) * 0.12f)));
                float d = u - shore;
                Rgba c;
                if (d < -0.04f) c = Rgba.Lerp(deep, shallow, Math.Clamp(1f + (d * 6f), 0, 1) * (0.7f + (0.3f * n)));
                else if (d < 0.03f) c = Rgba.Lerp(shallow, sand, Math.Clamp((d + 0.04f) / 0.03f, 0, 1));
                else
                {
                    c = Rgba.Lerp(land.Scale(0.8f), land.Scale(1.25f), n);
                    if (d > 0.12f && ((x % 128) == 0 || (y % 128) == 0)) c = Rgba.Lerp(c, Rgba.Hex(0x1C211A), 0.35f);
                }
                cv.Set(x, y, c);
            }
        return cv;
    }
    /// <summary>
    /// A desert tile seen from above: dunes whose crests run across the flight, rock outcrops and a dry riverbed
    /// winding down the tile; at the edges the bed and the sand's tone are those of every variant, so any two tiles join;
    /// in between, the variant moves the riverbed and the sand's tone.
    /// </summary>
    public static Canvas Desert(int size, int seed, int variant)
    {
        var cv = new Canvas(size, size);
        var noise = new TileNoise(seed);
        var commonSand = Rgba.Hex(0xD1A566);
        var variantSand = variant switch { 1 => Rgba.Hex(0xC79A5E), 2 => Rgba.Hex(0xB98B55), _ => commonSand };
        var shadow = Rgba.Hex(0x8A6238);
        var rock = Rgba.Hex(0x6E5A48);
        var bed = Rgba.Hex(0x9C8466);
        const float CommonBed = 0.45f;
        float bedShift = variant switch { 1 => 0.17f, 2 => -0.17f, _ => 0f };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = noise.Fbm(u, v, 4, 5);
                float join = JoinWeight(v);
                var sand = Rgba.Lerp(commonSand, variantSand, join);
                // Crests: a wave along y bent by the noise; its slope side is shaded.
                float wave = MathF.Sin(((v * 6f) + (n * 1.6f)) * MathF.PI * 2f);
                var c = Rgba.Lerp(sand.Scale(0.92f), sand.Scale(1.08f), n);
                if (wave > 0.55f) c = Rgba.Lerp(c, shadow, (wave - 0.55f) * 0.9f);
                float river = CommonBed + (join * (bedShift + (0.08f * MathF.Sin(v * MathF.PI * 2f * (variant + 1))) + ((noise.Fbm(0.2f, v, 3, 4) - 0.5f) * 0.1f)));
                float d = MathF.Abs(u - river);
                if (d < 0.035f) c = Rgba.Lerp(bed, c, d / 0.035f);
                float r = noise.Fbm(u + 0.5f, v + 0.25f, 8, 3);
                if (r > 0.68f) c = Rgba.Lerp(c, rock, Math.Clamp((r - 0.68f) * 6f, 0, 1));
                cv.Set(x, y, c);
            }
        return cv;
    }

    /// <summary>
    /// A city tile seen from above: blocks of roofs between a grid of roads, a main avenue down the middle of
    /// every variant, so it carries on from tile to tile. Variant changes the roofs' tone.
    /// </summary>
    public static Canvas City(int size, int seed, int variant)
    {
        var cv = new Canvas(size, size);
        var noise = new TileNoise(seed);
        var road = Rgba.Hex(0x3B3F45);
        var line = Rgba.Hex(0xB8B27A);
        var roofA = variant switch { 1 => Rgba.Hex(0x7C6E66), 2 => Rgba.Hex(0x6B737C), _ => Rgba.Hex(0x767A72) };
        var roofB = Rgba.Hex(0x9A8F86);
        var park = Rgba.Hex(0x4F6A44);
        // Every variant's avenue runs down the middle, so it carries on across the joins.
        int avenue = size / 2;
        const int Block = 32;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = noise.Fbm(u, v, 4, 4);
                int bx = x % Block, by = y % Block;
                Rgba c;
                if (Math.Abs(x - avenue) < 7) c = Math.Abs(x - avenue) < 1 && (y / 8) % 2 == 0 ? line : road;
                else if (bx < 4 || by < 4) c = road;
                else
                {
                    // One colour per block, from the noise at the block's corner.
                    float k = noise.Value((x - bx) / (float)size, (y - by) / (float)size, 16);
                    c = k > 0.82f ? park : Rgba.Lerp(roofA, roofB, k);
                    if (bx > Block - 7 || by > Block - 7) c = c.Scale(0.8f);
                    c = c.Scale(0.92f + (0.16f * n));
                }
                cv.Set(x, y, c);
            }
        return cv;
    }
}
