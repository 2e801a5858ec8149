/*
 * Draws the game's pictures in code: bullets, ships, pickups, effects, icons and UI pieces. Each
 * public drawing method makes a new Canvas, describes shapes as distance functions that are
 * negative inside, and paints them back to front with Glow and Fill, so the order of calls decides
 * what covers what. A Fill shader receives the pixel position and its depth inside the shape,
 * which gives rims and highlights without separate outlines. Ships share Hull, Cockpit and Engine,
 * while Icon builds on SymbolFor, BandRim and Hsv. Coordinates are pixels with y growing
 * downwards, and nothing is kept between calls, so equal arguments repeat the same picture.
 */
using System.Numerics;

namespace Valkora.ArtGen;

/// <summary>The pictures of the game, drawn from shapes.</summary>
public static class Art
{
    /// <summary>
    /// Pairs a name with the colour to hand to Bullet. The field is readonly, but its elements can
    /// still be overwritten, so treat the table as constant.
    /// </summary>
    public static readonly (string Name, Rgba Color)[] BulletColors =
    [
        ("red", Rgba.Hex(0xFF3B3B)), ("orange", Rgba.Hex(0xFF9A2E)), ("yellow", Rgba.Hex(0xFFE14A)), ("green", Rgba.Hex(0x4CFF6A)),
        ("cyan", Rgba.Hex(0x3DF2FF)), ("blue", Rgba.Hex(0x3F7BFF)), ("purple", Rgba.Hex(0xB65CFF)), ("pink", Rgba.Hex(0xFF5CC8)),
        ("white", Rgba.Hex(0xF4F8FF)),
    ];

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- bullets ---------------------------------------------------------------------------------------------

    /// <summary>A bullet: a white-hot core inside a coloured body with a soft glow edge.</summary>
    public static Canvas Bullet(string kind, Rgba c)
    {
        // Canvas sizes leave a margin around the body for its glow: an oval body is 13 wide on a
        // canvas of 24. A kind not listed gets 32 x 32 and, further down, the plain round shape.
        var (w, h) = kind switch
        {
            "oval" => (24, 40), "rice" => (16, 28), "needle" => (14, 48), "laser" => (24, 64), "beam" => (40, 64), "star" => (36, 36),
            "big" => (56, 56), "missile" => (20, 48), "spark" => (24, 24), _ => (32, 32),
        };
        var cv = new Canvas(w, h);
        float cx = w / 2f, cy = h / 2f;
        Func<float, float, float> body, core;
        switch (kind)
        {
            case "oval": body = Sdf.Ellipse(cx, cy, 6.5f, 13f); core = Sdf.Ellipse(cx, cy, 3f, 8f); break;
            case "rice": body = Sdf.Ellipse(cx, cy, 4f, 9f); core = Sdf.Ellipse(cx, cy, 1.8f, 5f); break;
            case "big": body = Sdf.Circle(cx, cy, 17f); core = Sdf.Circle(cx, cy, 9f); break;
            case "spark": body = Sdf.Star(cx, cy, 9f, 2.5f, 4, 0f); core = Sdf.Circle(cx, cy, 2f); break;
            // The missile points up: the bright core sits near the top at y = 12, and the fins
            // spread at the tail. Only the right fin is described; MirrorX supplies the left one.
            case "missile":
                body = Sdf.Union(Sdf.Capsule(cx, 10, cx, h - 12, 4.5f), Sdf.MirrorX(cx, Sdf.Polygon(V(cx, h - 18), V(cx + 8, h - 8), V(cx, h - 12))));
                core = Sdf.Ellipse(cx, 12, 2f, 4f);
                break;
            case "needle": body = Sdf.Polygon(V(cx, 3), V(cx + 3.5f, cy), V(cx, h - 3), V(cx - 3.5f, cy)); core = Sdf.Capsule(cx, 10, cx, h - 10, 0.8f); break;
            // A laser segment tiles along its length: full height, no fade at the ends.
            case "laser": body = (x, y) => MathF.Abs(x - cx) - 5f; core = (x, y) => MathF.Abs(x - cx) - 2f; break;
            case "star": body = Sdf.Star(cx, cy, 14f, 6.5f, 5); core = Sdf.Circle(cx, cy, 4f); break;
            default: body = Sdf.Circle(cx, cy, 9f); core = Sdf.Circle(cx, cy, 5f); break;
        }
        // These two leave early because Glow and Fill would follow a closed outline, while a
        // segment has to look the same in each row to join the next one. Their shapes come from
        // half, whatever the switch chose.
        if (kind is "laser" or "beam")
        {
            // The core is 0.4 of the body's half width: 2 px for a laser and 3.6 px for a beam.
            float half = kind == "beam" ? 9f : 5f;
            body = (x, y) => MathF.Abs(x - cx) - half;
            core = (x, y) => MathF.Abs(x - cx) - half * 0.4f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Distances are taken at the pixel's centre, hence the 0.5. Neither shape uses
                    // y, which is what makes the rows identical.
                    float d = body(x + 0.5f, y + 0.5f);
                    // Full strength inside the body, then a bell-shaped falloff: 3 px outside it
                    // is exp(-9 / 18), about 0.61. In a laser's outermost column, 6.5 px out,
                    // about 0.1 is left.
                    float k = d <= 0 ? 1f : MathF.Exp(-d * d / 18f);
                    cv.Add(x, y, c, k);
                    float dc = core(x + 0.5f, y + 0.5f);
                    // Turns distance into coverage over one pixel, from 1 at half a pixel inside
                    // to 0 at half a pixel outside, so the core gets a smooth edge. White is added
                    // on top of the colour already there.
                    cv.Add(x, y, Rgba.White, Math.Clamp(0.5f - dc, 0, 1));
                }
            return cv;
        }
        // The glow goes first so that the body covers its inner part. The needle takes a smaller
        // one because its canvas leaves just 3.5 px on either side of the body.
        cv.Glow(body, c, kind == "needle" ? 2.5f : 4f, 0.55f);
        // The body runs from the pure colour at its edge to halfway white at 6 px deep. The core
        // then starts at 70% white and is fully white 2 px in, so the colour stays readable only
        // near the rim.
        cv.Fill(body, (x, y, inside) => Rgba.Lerp(c, Rgba.Lerp(c, Rgba.White, 0.5f), Math.Clamp(inside / 6f, 0, 1)));
        cv.Fill(core, (x, y, inside) => Rgba.Lerp(Rgba.Lerp(c, Rgba.White, 0.7f), Rgba.White, Math.Clamp(inside / 2f, 0, 1)));
        return cv;
    }

    // ---- ships -----------------------------------------------------------------------------------------------

    /// <summary>Shades a ship hull: lit from the upper left, darker rim, a centre ridge highlight.</summary>
    private static Canvas.Shader Hull(Rgba baseColor, float cx, float size) => (x, y, inside) =>
    {
        // With cx at half the size, the light is 1.125 in the top left corner and 0.525 in the
        // bottom right one.
        float light = 1.0f - (y / size) * 0.35f + (cx - x) / size * 0.25f;
        // The edge keeps 55% of the light and full brightness is reached 3 px in, which outlines
        // the hull without a drawn line.
        float rim = Math.Clamp(inside / 3f, 0f, 1f);
        // The ridge fades out within 5% of the size on each side of the centre line, 4.8 px on a
        // 96 px ship. It is added after the rim factor, so it stays visible right up to the nose
        // and tail.
        float ridge = MathF.Max(0f, 1f - MathF.Abs(x - cx) / (size * 0.05f)) * 0.25f;
        var c = baseColor.Scale(light * (0.55f + 0.45f * rim) + ridge);
        return c;
    };

    /// <summary>
    /// Paints a glass dome over what is already on the canvas, so call it after the hull's Fill.
    /// The blend is 0.5 at the centre, rises to 1 at the top and drops to 0 at the bottom; being
    /// left of centre adds up to 0.3, which matches the hull's light from the upper left.
    /// </summary>
    private static void Cockpit(Canvas cv, float cx, float cy, float rx, float ry, Rgba glass)
    {
        var s = Sdf.Ellipse(cx, cy, rx, ry);
        cv.Fill(s, (x, y, inside) => Rgba.Lerp(glass.Scale(0.5f), Rgba.Lerp(glass, Rgba.White, 0.6f), Math.Clamp((cy - y) / ry * 0.5f + 0.5f + (cx - x) / rx * 0.3f, 0, 1)));
    }

    /// <summary>
    /// A coloured flame glow with a smaller white ellipse over it. The caller places it at the
    /// tail, which is the top of the picture for ships that fly nose down.
    /// </summary>
    private static void Engine(Canvas cv, float x, float y, float r, Rgba flame)
    {
        cv.Glow(Sdf.Ellipse(x, y, r * 0.6f, r), flame, r * 0.9f, 0.9f);
        cv.Fill(Sdf.Ellipse(x, y, r * 0.35f, r * 0.55f), Rgba.White);
    }

    /// <summary>An enemy ship, nose down (enemies fly towards the player).</summary>
    public static Canvas Enemy(int kind)
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        float cx = S / 2f;
        var paints = new[] { 0xC0392B, 0x8E44AD, 0xD35400, 0x16A085, 0x7F8C8D, 0xB03A7A, 0x2C6FBB, 0x9A7D0A };
        // Kinds count from 1 and the paints repeat after eight, so kind 9 takes the first paint
        // again. Kind 0 would give index -1 and throw.
        var paint = Rgba.Hex((uint)paints[(kind - 1) % paints.Length]);
        // For symmetric parts only the right half is listed, with points at cx or beyond, and
        // MirrorX reflects it. When editing an outline, keep its end points on cx so the halves
        // meet. Any kind without a case of its own gets the ring hull.
        Func<float, float, float> hull = kind switch
        {
            1 => Sdf.MirrorX(cx, Sdf.Polygon(V(cx, 88), V(cx + 14, 50), V(cx + 40, 24), V(cx + 30, 12), V(cx, 20))),
            2 => Sdf.Union(Sdf.Circle(cx, 44, 22), Sdf.MirrorX(cx, Sdf.Polygon(V(cx + 18, 36), V(cx + 44, 60), V(cx + 20, 56)))),
            3 => Sdf.MirrorX(cx, Sdf.Polygon(V(cx, 90), V(cx + 8, 60), V(cx + 44, 40), V(cx + 44, 30), V(cx + 10, 30), V(cx + 6, 6), V(cx, 6))),
            4 => Sdf.Union(Sdf.Ellipse(cx, 48, 14, 38), Sdf.MirrorX(cx, Sdf.Capsule(cx + 16, 30, cx + 40, 58, 6))),
            5 => Sdf.Union(Sdf.RoundRect(cx - 30, 20, 60, 44, 10), Sdf.MirrorX(cx, Sdf.Polygon(V(cx, 88), V(cx + 14, 60), V(cx, 60)))),
            6 => Sdf.Star(cx, 48, 42, 18, 6, 0f),
            7 => Sdf.MirrorX(cx, Sdf.Polygon(V(cx, 92), V(cx + 20, 40), V(cx + 46, 44), V(cx + 34, 8), V(cx, 24))),
            _ => Sdf.Union(Sdf.Ring(cx, 48, 30, 10), Sdf.Circle(cx, 48, 12)),
        };
        cv.Glow(hull, paint.WithA(0.3f), 3f, 0.4f);
        cv.Fill(hull, Hull(paint, cx, S));
        // Hulls 6 and 8 are round, centred on y = 48 and without a tail, so the cockpit sits in
        // the middle and no engine is drawn. The others carry it at 56, nearer the nose.
        Cockpit(cv, cx, kind == 6 || kind == 8 ? 48 : 56, 5, 8, Rgba.Hex(0xFF6B6B));
        if (kind != 6 && kind != 8) Engine(cv, cx, 12, 5, Rgba.Hex(0x6BD6FF));
        return cv;
    }

    /// <summary>A large boss hull with armour plates, turrets and several engines.</summary>
    public static Canvas Boss(int kind)
    {
        const int S = 256;
        var cv = new Canvas(S, S);
        float cx = S / 2f;
        // Kind 1 has its own paint and outline; every other value gets the second boss.
        var paint = kind == 1 ? Rgba.Hex(0x5B6270) : Rgba.Hex(0x6E2C3A);
        Func<float, float, float> hull = kind == 1
            ? Sdf.MirrorX(cx, Sdf.Polygon(V(cx, 246), V(cx + 30, 190), V(cx + 118, 150), V(cx + 118, 96), V(cx + 70, 60), V(cx + 40, 10), V(cx, 24)))
            : Sdf.Union(Sdf.Ellipse(cx, 128, 60, 110), Sdf.MirrorX(cx, Sdf.Polygon(V(cx + 40, 70), V(cx + 124, 120), V(cx + 110, 190), V(cx + 50, 170))));
        cv.Glow(hull, paint.WithA(0.35f), 4f, 0.4f);
        cv.Fill(hull, Hull(paint, cx, S));
        // Armour plates.
        var plates = Sdf.MirrorX(cx, Sdf.Union(Sdf.RoundRect(cx + 24, 100, 60, 30, 6), Sdf.RoundRect(cx + 10, 150, 34, 40, 6)));
        // The larger of two distances is the overlap of two shapes, and adding 3 shrinks the hull
        // by 3 px. Plates are therefore cut off before the hull's edge, and the rim shading stays
        // visible around them.
        cv.Fill((x, y) => MathF.Max(plates(x, y), hull(x, y) + 3f), (x, y, inside) => paint.Scale(1.25f - y / S * 0.4f));
        // Turrets.
        foreach (var tx in new[] { cx - 70, cx + 70, cx - 34, cx + 34 })
        {
            // The pair 70 px from the centre sits at y = 124, out on the wide part, and the pair
            // at 34 px sits at 84. A turret moved across the 50 px mark changes row.
            float ty = MathF.Abs(tx - cx) > 50 ? 124 : 84;
            cv.Fill(Sdf.Circle(tx, ty, 11), (x, y, inside) => Rgba.Hex(0x2B2F36).Scale(1f + Math.Clamp(inside / 8f, 0, 1) * 0.6f));
            // The barrel starts at the turret's centre and is drawn over the disc, 20 px
            // downwards, the way the boss faces.
            cv.Fill(Sdf.Capsule(tx, ty, tx, ty + 20, 3), Rgba.Hex(0x1E2126));
        }
        Cockpit(cv, cx, 150, 14, 24, Rgba.Hex(0xFF5050));
        foreach (var ex in new[] { cx - 40, cx - 14, cx + 14, cx + 40 }) Engine(cv, ex, 22, 9, Rgba.Hex(0x7CC8FF));
        return cv;
    }

    /// <summary>A tracked ground vehicle's hull, front down; its turret is a separate frame so it can turn.</summary>
    public static Canvas TankHull()
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        float cx = S / 2f;
        var paint = Rgba.Hex(0x6B6F3A);
        // Tracks come before the hull, which then overlaps each by 1 px (the left track ends at x
        // = 27, the hull starts at 26), so no gap shows between them.
        foreach (var tx in new[] { cx - 30, cx + 30 })
        {
            cv.Fill(Sdf.RoundRect(tx - 9, 10, 18, 76, 4), Rgba.Hex(0x26282B));
            // Nine treads, 8 px apart, start at y = 13 and end at y = 80, inside the track's 10 to
            // 86.
            for (int k = 0; k < 9; k++) cv.Fill(Sdf.RoundRect(tx - 8, 13 + (k * 8), 16, 3, 1), Rgba.Hex(0x3A3D42));
        }
        var hull = Sdf.RoundRect(cx - 22, 14, 44, 68, 8);
        cv.Fill(hull, Hull(paint, cx, S));
        cv.Fill(Sdf.RoundRect(cx - 16, 66, 32, 10, 3), paint.Scale(0.7f));
        return cv;
    }

    /// <summary>A turret seen from above with its barrel pointing down (towards the player).</summary>
    public static Canvas Turret(bool heavy)
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        // The canvas is square, so cx serves as the centre in y as well. The disc has to stay
        // centred there for the turret to turn in place above its hull or emplacement.
        float cx = S / 2f;
        var paint = heavy ? Rgba.Hex(0x7A4A3A) : Rgba.Hex(0x80844A);
        float r = heavy ? 20 : 16;
        // A light turret has one barrel on the centre line; a heavy one has two, 6 px to each
        // side. They are drawn before the disc so that it hides their inner ends, and they reach y
        // = 88 plus their radius, within the 96 px canvas.
        cv.Fill(Sdf.Capsule(cx - (heavy ? 6 : 0), cx, cx - (heavy ? 6 : 0), cx + 40, heavy ? 4 : 4.5f), Rgba.Hex(0x22252A));
        if (heavy) cv.Fill(Sdf.Capsule(cx + 6, cx, cx + 6, cx + 40, 4), Rgba.Hex(0x22252A));
        cv.Glow(Sdf.Circle(cx, cx, r), paint.WithA(0.3f), 2f, 0.4f);
        cv.Fill(Sdf.Circle(cx, cx, r), (x, y, inside) => paint.Scale(0.8f + Math.Clamp(inside / r, 0, 1) * 0.6f));
        cv.Fill(Sdf.Circle(cx, cx - 4, r * 0.35f), Rgba.Hex(0xFF6B6B));
        return cv;
    }

    /// <summary>A concrete gun emplacement under a ground turret.</summary>
    public static Canvas Emplacement()
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        float cx = S / 2f;
        // An octagon made from an eight-pointed star: the edge midpoints of an octagon with radius
        // 40 lie at 40 x cos(22.5°), about 37, so the inner points fall on straight sides. The
        // turn of half a step puts flat sides, not corners, at top, bottom, left and right.
        var oct = Sdf.Star(cx, cx, 40, 37, 8, MathF.PI / 8);
        cv.Fill(oct, (x, y, inside) => Rgba.Hex(0x55585C).Scale(0.8f + Math.Clamp(inside / 12f, 0, 1) * 0.4f));
        cv.Fill(Sdf.Ring(cx, cx, 28, 3), Rgba.Hex(0x3A3C40));
        return cv;
    }

    /// <summary>A rough rock tumbling down the screen.</summary>
    public static Canvas Meteor()
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        float cx = S / 2f;
        // Three overlapping circles of different sizes give the uneven outline. As on the turret,
        // cx is used for both axes.
        var rock = Sdf.Union(Sdf.Circle(cx, cx, 30), Sdf.Union(Sdf.Circle(cx - 18, cx - 10, 16), Sdf.Circle(cx + 16, cx + 14, 18)));
        cv.Glow(rock, Rgba.Hex(0xFF8A3A, 0.35f), 4f, 0.5f);
        // Lighter stone at the top and darker at the bottom, then scaled from 0.8 at the rim to
        // 1.2 at 20 px deep, which makes the rock look round.
        cv.Fill(rock, (x, y, inside) => Rgba.Lerp(Rgba.Hex(0x4A3A30), Rgba.Hex(0x8A7460), Math.Clamp((cx - y) / S + 0.5f, 0, 1)).Scale(0.8f + Math.Clamp(inside / 20f, 0, 1) * 0.4f));
        // Craters are not clipped to the rock, so their positions and radii must keep them inside
        // the outline.
        foreach (var (x, y, r) in new[] { (cx - 8f, cx + 6f, 6f), (cx + 12f, cx - 12f, 5f), (cx - 20f, cx - 14f, 4f) })
            cv.Fill(Sdf.Circle(x, y, r), Rgba.Hex(0x2E241E));
        return cv;
    }

    /// <summary>
    /// Built the other way up from the enemies: the cockpit is above the middle and the engine at
    /// the bottom, so the drone flies up the screen. The two arms are one capsule and its mirror
    /// image.
    /// </summary>
    public static Canvas Drone()
    {
        var cv = new Canvas(48, 48);
        var hull = Sdf.Union(Sdf.Circle(24, 24, 12), Sdf.MirrorX(24, Sdf.Capsule(30, 24, 42, 30, 4)));
        cv.Fill(hull, Hull(Rgba.Hex(0xA9B4C6), 24, 48));
        Cockpit(cv, 24, 22, 5, 5, Rgba.Hex(0x7FE7FF));
        Engine(cv, 24, 40, 4, Rgba.Hex(0xFFB347));
        return cv;
    }

    // ---- items -----------------------------------------------------------------------------------------------

    public static Canvas Item(string kind)
    {
        var cv = new Canvas(48, 48);
        const float c = 24;
        // Every case paints a glow, then the body, then any details on top. An unknown kind does
        // not fail: it draws the heal cross.
        switch (kind)
        {
            case "coin":
                cv.Glow(Sdf.Circle(c, c, 16), Rgba.Hex(0xFFD54A), 4, 0.5f);
                // The 32 is the coin's diameter, so the blend runs from 1 at its top edge (y = 8)
                // to 0 at its bottom edge (y = 40). Change it together with the radius.
                cv.Fill(Sdf.Circle(c, c, 16), (x, y, i) => Rgba.Lerp(Rgba.Hex(0xC98B12), Rgba.Hex(0xFFE27A), (c - y) / 32f + 0.5f));
                cv.Fill(Sdf.Ring(c, c, 11, 2), Rgba.Hex(0xB07A0C));
                cv.Fill(Sdf.RoundRect(c - 2, c - 7, 4, 14, 1.5f), Rgba.Hex(0xFFF2B0));
                break;
            case "diamond":
                var gem = Sdf.Polygon(V(c, 6), V(c + 16, 18), V(c, 42), V(c - 16, 18));
                cv.Glow(gem, Rgba.Hex(0x6FE8FF), 4, 0.5f);
                // A hard split at the centre line makes two facets, and the pale triangle painted
                // next covers the upper part as the gem's top.
                cv.Fill(gem, (x, y, i) => x < c ? Rgba.Hex(0x7FEFFF) : Rgba.Hex(0x2FA8E0));
                cv.Fill(Sdf.Polygon(V(c, 6), V(c + 16, 18), V(c - 16, 18)), Rgba.Hex(0xC8FAFF));
                break;
            case "star":
                var star = Sdf.Star(c, c + 1, 19, 8, 5);
                cv.Glow(star, Rgba.Hex(0xFFE14A), 4, 0.6f);
                cv.Fill(star, (x, y, i) => Rgba.Lerp(Rgba.Hex(0xF0A020), Rgba.Hex(0xFFF6A0), Math.Clamp(i / 6f, 0, 1)));
                break;
            case "energy":
                var bolt = Sdf.Polygon(V(c + 4, 4), V(c - 10, 26), V(c, 26), V(c - 4, 44), V(c + 12, 20), V(c + 2, 20));
                cv.Glow(bolt, Rgba.Hex(0x5CFFB0), 4, 0.6f);
                cv.Fill(bolt, (x, y, i) => Rgba.Lerp(Rgba.Hex(0x20C070), Rgba.Hex(0xD8FFE8), Math.Clamp(i / 3f, 0, 1)));
                break;
            case "equip_box":
                var box = Sdf.RoundRect(8, 12, 32, 28, 4);
                cv.Glow(box, Rgba.Hex(0xB98CFF), 3, 0.5f);
                // The box spans y from 12 to 40, so this blend goes from 1 at its lid to 0 at its
                // base.
                cv.Fill(box, (x, y, i) => Rgba.Lerp(Rgba.Hex(0x5A3A9A), Rgba.Hex(0x9A72E8), (40 - y) / 28f));
                cv.Fill(Sdf.RoundRect(8, 20, 32, 4, 1), Rgba.Hex(0xFFD54A));
                cv.Fill(Sdf.RoundRect(21, 12, 6, 28, 1), Rgba.Hex(0xFFD54A));
                break;
            default: // heal
                var cross = Sdf.Union(Sdf.RoundRect(18, 6, 12, 36, 3), Sdf.RoundRect(6, 18, 36, 12, 3));
                cv.Glow(cross, Rgba.Hex(0x60FF80), 4, 0.5f);
                cv.Fill(cross, (x, y, i) => Rgba.Lerp(Rgba.Hex(0x1FA84A), Rgba.Hex(0xCFFFD8), Math.Clamp(i / 5f, 0, 1)));
                break;
        }
        return cv;
    }

    // ---- effects ---------------------------------------------------------------------------------------------

    /// <summary>Frame f of n of an explosion: a flash that grows, cools from white to red and breaks into smoke.</summary>
    public static Canvas Explosion(int f, int n, int seed)
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        // Progress from 0 in the first frame to 1 in the last. There must be at least two frames,
        // because n - 1 is the divisor.
        float t = f / (float)(n - 1);
        // Pass the same seed for every frame of one explosion. The loop below draws angle,
        // distance and size in a fixed order, so each puff keeps its direction and proportions
        // while r grows; with differing seeds the puffs would jump about.
        var rnd = new Random(seed);
        // The square root makes the blast open quickly and then slow down: r is 10 at the start,
        // already 26 at a quarter of the time, and 42 at the end.
        float r = 10 + 32 * MathF.Sqrt(t);
        var hot = Rgba.Lerp(Rgba.Hex(0xFFF6D0), Rgba.Hex(0xFF5A1F), t * 1.4f);
        var smoke = Rgba.Hex(0x3A3A40);
        // Puffs around the centre.
        for (int i = 0; i < 9; i++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau, d = (float)rnd.NextDouble() * r * 0.6f;
            float pr = r * (0.35f + 0.3f * (float)rnd.NextDouble());
            var puff = Sdf.Circle(S / 2f + MathF.Cos(a) * d, S / 2f + MathF.Sin(a) * d, pr);
            // Smoke starts to mix in after t = 0.3, and opacity falls as 1 - t². Halfway through,
            // a puff is 28% smoke and 75% opaque; in the last frame it is fully transparent.
            var col = Rgba.Lerp(hot, smoke, MathF.Max(0, t - 0.3f) * 1.4f).WithA(1f - t * t);
            cv.Fill(puff, (x, y, inside) => col.Scale(0.8f + Math.Clamp(inside / pr, 0, 1) * 0.5f));
        }
        // The central flash shrinks and fades with time and is left out from t = 0.6, when smoke
        // dominates.
        if (t < 0.6f) cv.Glow(Sdf.Circle(S / 2f, S / 2f, r * 0.4f * (1 - t)), Rgba.Hex(0xFFF2B0), 8, 1f - t);
        return cv;
    }

    /// <summary>
    /// Six rays fly outwards while they thin and fade. Frame f counts from 0, and n must be at
    /// least 2 because progress is f / (n - 1).
    /// </summary>
    public static Canvas HitSpark(int f, int n)
    {
        const int S = 48;
        var cv = new Canvas(S, S);
        float t = f / (float)(n - 1);
        // A ray ends at len, which grows from 6 to 22 px and so stays inside the 24 px half
        // canvas. It begins at 0.3 of len, so the whole ray moves away from the centre as it
        // lengthens.
        float len = 6 + 16 * t;
        var col = Rgba.Lerp(Rgba.White, Rgba.Hex(0xFFC040), t).WithA(1 - t * 0.8f);
        for (int i = 0; i < 6; i++)
        {
            // Rays are 60 degrees apart, and the added 0.3 radians keeps them off the horizontal
            // and vertical axes.
            float a = i * MathF.Tau / 6 + 0.3f;
            var ray = Sdf.Capsule(S / 2f + MathF.Cos(a) * len * 0.3f, S / 2f + MathF.Sin(a) * len * 0.3f, S / 2f + MathF.Cos(a) * len, S / 2f + MathF.Sin(a) * len, 1.6f * (1 - t) + 0.5f);
            cv.Glow(ray, col, 2f, 0.8f);
        }
        cv.Glow(Sdf.Circle(S / 2f, S / 2f, 4 * (1 - t)), Rgba.White, 4, 1 - t);
        return cv;
    }

    public static Canvas ShieldRing()
    {
        const int S = 128;
        var cv = new Canvas(S, S);
        cv.Glow(Sdf.Ring(S / 2f, S / 2f, 54, 3), Rgba.Hex(0x5CD8FF), 5, 0.9f);
        // The bubble is most opaque at its edge, 0.37, and falls towards 0.12 in the middle, so
        // whatever it surrounds stays visible.
        cv.Fill(Sdf.Circle(S / 2f, S / 2f, 54), (x, y, inside) => Rgba.Hex(0x5CD8FF).WithA(0.12f + 0.25f * MathF.Exp(-inside / 10f)));
        return cv;
    }

    /// <summary>
    /// A circle of radius 0 has no inside, so only the falloff around the centre point is drawn.
    /// Its reach is a share of the canvas, which keeps the look the same at any size.
    /// </summary>
    public static Canvas SoftGlow(int size, Rgba c)
    {
        var cv = new Canvas(size, size);
        cv.Glow(Sdf.Circle(size / 2f, size / 2f, 0), c, size * 0.22f, 1f);
        return cv;
    }

    // ---- icons -----------------------------------------------------------------------------------------------

    /// <summary>
    /// An icon: a framed tile in a colour and a symbol picked from the name's words. Band 2 and 3 are the higher
    /// rating looks of an equipment piece: a gold rim, then a purple rim with a gold inlay and corner gems.
    /// </summary>
    public static Canvas Icon(string name, int band = 1)
    {
        const int S = 64;
        var cv = new Canvas(S, S);
        // An FNV-1a hash of the name's characters picks the tile's hue. It relies on uint
        // multiplication wrapping round, and it gives a name the same colour in every run, which
        // string.GetHashCode does not promise.
        uint h = 2166136261;
        foreach (var ch in name) h = (h ^ ch) * 16777619;
        var tile = Sdf.RoundRect(3, 3, S - 6, S - 6, 10);
        var hue = Hsv((h % 360) / 360f, 0.55f, 0.75f);
        // Names with these prefixes are bare symbols without a tile; they get a stronger glow
        // below to make up for it. The test is case-sensitive, unlike the word search in
        // SymbolFor.
        bool framed = !(name.StartsWith("zuan", StringComparison.Ordinal) || name.StartsWith("xing", StringComparison.Ordinal) || name.StartsWith("icon_", StringComparison.Ordinal) || name.StartsWith("daily_gift", StringComparison.Ordinal));
        if (framed)
        {
            cv.Fill(tile, (x, y, i) => Rgba.Lerp(hue.Scale(0.55f), hue, (S - y) / (float)S).Scale(i < 3 ? 1.3f : 1f));
        }
        // Must come after the tile, which would cover the rim, and before the symbol, which has to
        // lie on top.
        if (band >= 2) BandRim(cv, S, tile, band);
        float c = S / 2f;
        var symbol = SymbolFor(name, c, out var symColor);
        cv.Glow(symbol, symColor.WithA(0.6f), 3f, framed ? 0.3f : 0.6f);
        cv.Fill(symbol, (x, y, i) => Rgba.Lerp(symColor.Scale(0.7f), Rgba.Lerp(symColor, Rgba.White, 0.45f), Math.Clamp((c - y) / 40f + 0.5f, 0, 1)));
        // A level number: rank and tiered icons show their tier as pips along the bottom.
        int tier = name.Length > 0 && char.IsDigit(name[^1]) ? name[^1] - '0' : 0;
        // Only the last character counts, so a name ending in 12 shows two pips, and one ending in
        // 0 or 9 shows none. Eight is the most that fits: their centres run from x = 4 to 60 on
        // the 64 px tile.
        if (tier > 0 && tier <= 8)
            for (int i = 0; i < tier; i++)
            {
                // Centres the row on the tile, 8 px between pips: three pips land at x = 24, 32
                // and 40.
                float px = c - (tier - 1) * 4f + i * 8f;
                cv.Fill(Sdf.Circle(px, S - 9, 2.6f), Rgba.Hex(0xFFE14A));
            }
        return cv;
    }

    /// <summary>
    /// Paints the rim over the tile's outer 5 px, the area between the tile's outline and a smaller
    /// rounded square. Band 2 stops after the gold rim; 3 and above go on to the inlay and gems.
    /// </summary>
    private static void BandRim(Canvas cv, int S, Func<float, float, float> tile, int band)
    {
        var gold = Rgba.Hex(0xFFC83A);
        var purple = Rgba.Hex(0xB04CFF);
        var rimColor = band >= 3 ? purple : gold;
        var inner = Sdf.RoundRect(8, 8, S - 16, S - 16, 6);
        var rim = Sdf.Subtract(tile, inner);
        cv.Glow(inner, rimColor.WithA(0.5f), 4f, band >= 3 ? 0.5f : 0.3f);
        cv.Fill(rim, (x, y, i) => Rgba.Lerp(rimColor.Scale(0.7f), Rgba.Lerp(rimColor, Rgba.White, 0.5f), Math.Clamp((S - y) / (float)S, 0, 1)).Scale(i < 1.5f ? 1.25f : 1f));
        if (band < 3) return;
        // The top band: a thin gold inlay inside the purple rim and a gold gem in each corner.
        cv.Fill(Sdf.Subtract(Sdf.RoundRect(8, 8, S - 16, S - 16, 6), Sdf.RoundRect(9.5f, 9.5f, S - 19, S - 19, 5)), gold);
        // The gems are drawn last so that they cover the corners of the inlay.
        foreach (var (gx, gy) in new[] { (7f, 7f), (S - 7f, 7f), (7f, S - 7f), (S - 7f, S - 7f) })
        {
            var gem = Sdf.Polygon(V(gx, gy - 4.5f), V(gx + 4.5f, gy), V(gx, gy + 4.5f), V(gx - 4.5f, gy));
            cv.Fill(gem, (x, y, i) => Rgba.Lerp(gold, Rgba.White, Math.Clamp(i / 3f, 0, 1) * 0.6f));
        }
    }

    /// <summary>
    /// Returns the symbol's shape and sets its colour. Words are searched anywhere in the name,
    /// ignoring case, and the first matching line wins, so order matters: a name with both shield
    /// and box gets the box, and even "start" matches "star". Put a more specific word above the
    /// general ones. Several shapes mix c with fixed coordinates, so they fit only the 64 px icon,
    /// where c is 32.
    /// </summary>
    private static Func<float, float, float> SymbolFor(string name, float c, out Rgba color)
    {
        bool Has(string w) => name.Contains(w, StringComparison.OrdinalIgnoreCase);
        if (Has("zuan") || Has("diamond")) { color = Rgba.Hex(0x6FE8FF); return Sdf.Polygon(V(c, 12), V(c + 18, 26), V(c, 52), V(c - 18, 26)); }
        if (Has("xing") || Has("star") || Has("rank")) { color = Rgba.Hex(0xFFD54A); return Sdf.Star(c, c + 1, 22, 9, 5); }
        if (Has("box") || Has("chest") || Has("reward") || Has("gift")) { color = Rgba.Hex(0xC79BFF); return Sdf.Union(Sdf.RoundRect(c - 18, c - 6, 36, 24, 4), Sdf.RoundRect(c - 20, c - 14, 40, 9, 3)); }
        if (Has("shield") || Has("armor") || Has("zhuangjia")) { color = Rgba.Hex(0x8FD3FF); return Sdf.Polygon(V(c, 10), V(c + 18, 16), V(c + 15, 38), V(c, 52), V(c - 15, 38), V(c - 18, 16)); }
        if (Has("missile") || Has("daodan")) { color = Rgba.Hex(0xFF8A5C); return Sdf.Union(Sdf.Capsule(c - 12, c + 12, c + 12, c - 12, 6), Sdf.Polygon(V(c - 18, c + 6), V(c - 6, c + 18), V(c - 20, c + 20))); }
        if (Has("uav") || Has("wurenji") || Has("drone") || Has("wingmen") || Has("satellite")) { color = Rgba.Hex(0x9CF59C); return Sdf.Union(Sdf.Circle(c, c, 9), Sdf.MirrorX(c, Sdf.Capsule(c + 6, c, c + 20, c - 10, 4)), Sdf.MirrorX(c, Sdf.Capsule(c + 6, c, c + 20, c + 10, 4))); }
        if (Has("hp") || Has("repair") || Has("heal") || Has("recovery")) { color = Rgba.Hex(0x6CFF8A); return Sdf.Union(Sdf.RoundRect(c - 6, c - 20, 12, 40, 3), Sdf.RoundRect(c - 20, c - 6, 40, 12, 3)); }
        if (Has("energy") || Has("speed") || Has("emit")) { color = Rgba.Hex(0x5CFFB0); return Sdf.Polygon(V(c + 4, 8), V(c - 12, 34), V(c, 34), V(c - 4, 56), V(c + 14, 28), V(c + 2, 28)); }
        if (Has("atk") || Has("zhupao") || Has("main") || Has("fupao") || Has("sub")) { color = Rgba.Hex(0xFF6B6B); return Sdf.Union(Sdf.RoundRect(c - 5, 10, 10, 30, 3), Sdf.RoundRect(c - 14, 36, 28, 16, 5)); }
        if (Has("crit") || Has("ultimate") || Has("bomb")) { color = Rgba.Hex(0xFFB347); return Sdf.Star(c, c, 24, 10, 8); }
        // A disc minus a smaller disc and a strip running down from the middle leaves a horseshoe
        // open at the bottom.
        if (Has("magnet")) { color = Rgba.Hex(0xFF7070); return Sdf.Subtract(Sdf.Circle(c, c + 2, 20), Sdf.Union(Sdf.Circle(c, c + 2, 10), Sdf.RoundRect(c - 10, c + 2, 20, 30, 0))); }
        if (Has("exp") || Has("orb") || Has("point") || Has("talent") || Has("offLine")) { color = Rgba.Hex(0x7FA8FF); return Sdf.Circle(c, c, 18); }
        if (Has("ticket")) { color = Rgba.Hex(0xFFCF6B); return Sdf.Subtract(Sdf.RoundRect(c - 22, c - 13, 44, 26, 4), Sdf.Union(Sdf.Circle(c - 22, c, 6), Sdf.Circle(c + 22, c, 6))); }
        if (Has("module") || Has("equipment") || Has("type")) { color = Rgba.Hex(0xB0C4DE); return Sdf.Subtract(Sdf.Star(c, c, 22, 16, 8, 0), Sdf.Circle(c, c, 8)); }
        if (Has("pilot") || Has("guide")) { color = Rgba.Hex(0xFFD8B0); return Sdf.Union(Sdf.Circle(c, c - 8, 11), Sdf.Ellipse(c, c + 18, 18, 10)); }
        // A ring with its lower left part cut away makes the hook; a short stem and a dot complete
        // the mark.
        if (Has("wenhao")) { color = Rgba.Hex(0xFFFFFF); return Sdf.Union(Sdf.Subtract(Sdf.Ring(c, c - 8, 10, 6), Sdf.RoundRect(c - 16, c - 8, 12, 12, 0)), Sdf.RoundRect(c - 3, c, 6, 10, 2), Sdf.Circle(c, c + 18, 3.5f)); }
        // A name that matches no word still gets an icon, a plain pale disc.
        color = Rgba.Hex(0xE0E6F0);
        return Sdf.Circle(c, c, 16);
    }

    /// <summary>
    /// Converts hue, saturation and value to a colour. Hue runs from 0 to 1, not in degrees, which
    /// is why Icon divides by 360.
    /// </summary>
    public static Rgba Hsv(float h, float s, float v)
    {
        // Each channel is a clamped ramp around the colour wheel. A hue of 1/3 gives r = 0, g = 1,
        // b = 0, pure green.
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        // Saturation pulls each channel towards white, then value scales it. That green at s = 0.5
        // and v = 0.8 becomes 0.4, 0.8, 0.4.
        return new Rgba(((r - 1) * s + 1) * v, ((g - 1) * s + 1) * v, ((b - 1) * s + 1) * v);
    }

    // ---- ui --------------------------------------------------------------------------------------------------

    public static Canvas Panel(int size, int border, Rgba fill, Rgba edge)
    {
        var cv = new Canvas(size, size);
        // The border argument sets only the corner radius, 0.6 of it; the edge line below is 3 px
        // whatever its value. The shape stays 1 px clear of the canvas on each side.
        var outer = Sdf.RoundRect(1, 1, size - 2, size - 2, border * 0.6f);
        cv.Fill(outer, (x, y, i) => i < 3 ? edge : Rgba.Lerp(fill.Scale(1.15f), fill.Scale(0.85f), y / size));
        return cv;
    }

    /// <summary>
    /// The corner radius is half the shape's height, which makes the ends semicircles. This expects
    /// w to be at least h.
    /// </summary>
    public static Canvas Pill(int w, int h, Rgba fill)
    {
        var cv = new Canvas(w, h);
        cv.Fill(Sdf.RoundRect(1, 1, w - 2, h - 2, (h - 2) / 2f), (x, y, i) => Rgba.Lerp(fill.Scale(1.2f), fill.Scale(0.8f), y / h));
        return cv;
    }

    /// <summary>
    /// A disc with a 2.5 px edge ring, taken from the depth inside the shape. The radius stops 1 px
    /// short of the canvas to leave room for a smooth outline.
    /// </summary>
    public static Canvas Disc(int size, Rgba fill, Rgba edge)
    {
        var cv = new Canvas(size, size);
        cv.Fill(Sdf.Circle(size / 2f, size / 2f, size / 2f - 1), (x, y, i) => i < 2.5f ? edge : Rgba.Lerp(fill.Scale(1.2f), fill.Scale(0.85f), y / size));
        return cv;
    }

    /// <summary>
    /// Two strokes share the point at 0.42, 0.75 of the size, so they join without a gap. Move that
    /// corner in both capsules together.
    /// </summary>
    public static Canvas Check(int size, Rgba c)
    {
        var cv = new Canvas(size, size);
        cv.Fill(Sdf.Union(Sdf.Capsule(size * 0.2f, size * 0.55f, size * 0.42f, size * 0.75f, size * 0.08f), Sdf.Capsule(size * 0.42f, size * 0.75f, size * 0.8f, size * 0.28f, size * 0.08f)), c);
        return cv;
    }

    /// <summary>
    /// The red disc is fixed and c colours only the two strokes. They reach about 0.35 of the size
    /// from the centre, well inside the disc.
    /// </summary>
    public static Canvas Cross(int size, Rgba c)
    {
        var cv = new Canvas(size, size);
        cv.Fill(Sdf.Circle(size / 2f, size / 2f, size / 2f - 1), Rgba.Hex(0xC0392B));
        cv.Fill(Sdf.Union(Sdf.Capsule(size * 0.3f, size * 0.3f, size * 0.7f, size * 0.7f, size * 0.07f), Sdf.Capsule(size * 0.7f, size * 0.3f, size * 0.3f, size * 0.7f, size * 0.07f)), c);
        return cv;
    }
}
