/*
 * Paints a shooter's sprites, emblems and plain interface frames in code, one bitmap per call.
 * Every picture method picks its size, then hands Draw a callback that paints on the canvas;
 * layers go down back to front, usually glow, body, shading, then small details. Hull, Cockpit and
 * Engine are shared by the craft pictures, while Icon takes its symbol from SymbolFor and its
 * upgraded frame from BandRim. Paths, gradients and pens are disposed inside the callback that
 * uses them. No method writes shared state, explosions take their randomness from a seed and icon
 * tints come from a hash of the name, so the same arguments repeat the same choices.
 */
using SkiaSharp;
using static Valkora.ArtGen.Picture;

namespace Valkora.ArtGen;

/// <summary>The battle's pictures: bullets, enemy craft, ground units, items, effects, the generated emblems and the old ui frames.</summary>
public static class Art
{
    /// <summary>
    /// Pairs a name with the body colour that Bullet takes. The white entry is slightly blue, so
    /// its body still differs from the pure white used in the core. The readonly keyword protects
    /// the array reference and not its elements, so treat them as constants.
    /// </summary>
    public static readonly (string Name, SKColor Color)[] BulletColors =
    [
        ("red", Hex(0xFF3B3B)), ("orange", Hex(0xFF9A2E)), ("yellow", Hex(0xFFE14A)), ("green", Hex(0x4CFF6A)),
        ("cyan", Hex(0x3DF2FF)), ("blue", Hex(0x3F7BFF)), ("purple", Hex(0xB65CFF)), ("pink", Hex(0xFF5CC8)),
        ("white", Hex(0xF4F8FF)),
    ];

    private static readonly SKColor White = SKColors.White;

    // ---- bullets ---------------------------------------------------------------------------------------------

    /// <summary>A bullet: a white-hot core inside a coloured body with a soft glow edge. The sizes are the hit areas' frames.</summary>
    public static SKBitmap Bullet(string kind, SKColor c)
    {
        // Frame sizes leave room around the body for the glow: the oval body is 13 by 26 in a 24
        // by 40 frame. A new kind needs an entry here and in both path switches below, because an
        // unlisted one falls back to a 32 by 32 round bullet.
        var (w, h) = kind switch
        {
            "oval" => (24, 40), "rice" => (16, 28), "needle" => (14, 48), "laser" => (24, 64), "beam" => (40, 64), "star" => (36, 36),
            "big" => (56, 56), "missile" => (20, 48), "spark" => (24, 24), _ => (32, 32),
        };
        float cx = w / 2f, cy = h / 2f;
        if (kind is "laser" or "beam")
            return Draw(w, h, sk =>
            {
                // A segment tiles along its length: the same colours in every row, no fade at the ends.
                float half = kind == "beam" ? 9f : 5f;
                // The fade may reach the frame side but not pass it, or the stops below leave the
                // 0 to 1 range. A laser has 5 + 7 = 12, exactly half its 24 px width; a beam has 9
                // + 7 = 16 of the 20 available.
                float edge = half + 7f;
                // Stops are pixel positions divided by the width and must not decrease. For a beam
                // they come to 0, 0.1, 0.275, 0.41, 0.59, 0.725, 0.9 and 1.
                float[] stops = [0f, (cx - edge) / w, (cx - half) / w, (cx - half * 0.4f) / w, (cx + half * 0.4f) / w, (cx + half) / w, (cx + edge) / w, 1f];
                // One colour per stop, mirrored about the middle. The outer ends use the bullet's
                // own colour at zero alpha, so the edge fades without shifting towards another
                // hue.
                SKColor[] colors = [c.WithA(0), c.WithA(0), c, Mix(c, White, 0.85f), Mix(c, White, 0.85f), c, c.WithA(0), c.WithA(0)];
                using var paint = Linear(new SKPoint(0, 0), new SKPoint(w, 0), colors, stops);
                sk.DrawRect(0, 0, w, h, paint);
                using var core = Solid(White);
                // The solid strip is 0.6 of half wide, 5.4 px for a beam and 3 px for a laser, and
                // runs the full height so that stacked segments join without a gap.
                sk.DrawRect(cx - half * 0.3f, 0, half * 0.6f, h, core);
            });
        // The other kinds are built from two paths, an outer body and a smaller core, which the
        // shared steps below paint. The kind strings must match in both switches, otherwise a
        // shape is paired with the default round core.
        return Draw(w, h, sk =>
        {
            using SKPath body = kind switch
            {
                "oval" => Ellipse(cx, cy, 6.5f, 13f),
                "rice" => Ellipse(cx, cy, 4f, 9f),
                "big" => Circle(cx, cy, 17f),
                "spark" => Star(cx, cy, 9f, 2.5f, 4, 0f),
                "missile" => Union(Capsule(cx, 10, cx, h - 12, 4.5f), Mirrored(cx, (cx, h - 18), (cx + 8, h - 8), (cx, h - 12))),
                "needle" => Polygon((cx, 3), (cx + 3.5f, cy), (cx, h - 3), (cx - 3.5f, cy)),
                "star" => Star(cx, cy, 14f, 6.5f, 5),
                _ => Circle(cx, cy, 9f),
            };
            using SKPath core = kind switch
            {
                "oval" => Ellipse(cx, cy, 3f, 8f),
                "rice" => Ellipse(cx, cy, 1.8f, 5f),
                "big" => Circle(cx, cy, 9f),
                "spark" => Circle(cx, cy, 2f),
                "missile" => Ellipse(cx, 12, 2f, 4f),
                "needle" => Capsule(cx, 10, cx, h - 10, 0.8f),
                "star" => Circle(cx, cy, 4f),
                _ => Circle(cx, cy, 5f),
            };
            // The glow goes down first so that the body covers its inner part. A needle has just
            // 3.5 px between its widest point and the frame side, hence the smaller glow size.
            Glow(sk, body, c, kind == "needle" ? 2.5f : 4f, 0.7f);
            var b = body.Bounds;
            // The gradient is circular and sized by the longer side, so long bodies darken towards
            // their tips rather than their flanks. On the oval the radius is 13 and the flank lies
            // at 6.5, position 0.5, before the plain colour at 0.6 is reached.
            using (var fill = Radial(cx, cy, Math.Max(b.Width, b.Height) / 2f, [Mix(c, White, 0.5f), c, c.Scale(0.85f)], [0f, 0.6f, 1f]))
                sk.DrawPath(body, fill);
            // The core's own vertical middle is used because a missile's core sits near its nose
            // at y 12, while the frame's centre is at y 24.
            var k = core.Bounds;
            using (var hot = Radial(cx, k.MidY, Math.Max(k.Width, k.Height) / 2f, [White, Mix(c, White, 0.7f)], null))
                sk.DrawPath(core, hot);
        });
    }

    // ---- ships -----------------------------------------------------------------------------------------------

    /// <summary>Paints a hull: lit from the upper left, a dark rim, a highlight along the centre ridge.</summary>
    private static void Hull(SKCanvas sk, SKPath hull, SKColor paint, float cx, float size)
    {
        // The shading follows the path's bounds, so the light falls from the upper left corner to
        // the lower right one whatever the hull's shape. The caller keeps ownership of the path.
        var b = hull.Bounds;
        using (var body = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom), [paint.Scale(1.25f), paint, paint.Scale(0.6f)], [0f, 0.45f, 1f]))
            sk.DrawPath(hull, body);
        // The clip holds the ridge and the rim inside the silhouette. It has to be undone before
        // the outer edge is drawn, and before the caller goes on painting on the same canvas.
        sk.Save();
        sk.ClipPath(hull, SKClipOperation.Intersect, true);
        using (var ridge = Linear(new SKPoint(cx - size * 0.06f, 0), new SKPoint(cx + size * 0.06f, 0), [paint.WithA(0), Mix(paint, White, 0.45f).WithA(0.7f), paint.WithA(0)], null))
            sk.DrawRect(cx - size * 0.06f, 0, size * 0.12f, size, ridge);
        // A stroke is centred on its path, so under the clip just the inner 1.5 px of this 3 px
        // rim shows. The thinner edge after Restore is unclipped and straddles the outline.
        using (var rim = Pen(paint.Scale(0.45f), 3f)) sk.DrawPath(hull, rim);
        sk.Restore();
        using (var edge = Pen(paint.Scale(0.3f), 1.2f)) sk.DrawPath(hull, edge);
    }

    /// <summary>
    /// Draws a glass dome with a dark outline; rx and ry are radii. Call it after Hull, whose fill
    /// would otherwise cover it.
    /// </summary>
    private static void Cockpit(SKCanvas sk, float cx, float cy, float rx, float ry, SKColor glass)
    {
        using var s = Ellipse(cx, cy, rx, ry);
        // The bright spot is moved up and to the left to agree with the light on the hull. The
        // radius is stretched by 1.3 so the shifted gradient still spans most of the far side.
        using (var paint = Radial(cx - rx * 0.3f, cy - ry * 0.4f, Math.Max(rx, ry) * 1.3f, [Mix(glass, White, 0.7f), glass, glass.Scale(0.45f)], [0f, 0.45f, 1f]))
            sk.DrawPath(s, paint);
        using var rim = Pen(glass.Scale(0.3f), 1f);
        sk.DrawPath(s, rim);
    }

    /// <summary>
    /// Draws a flame halo with a white centre around the nozzle point. The halo is 2.2 times r, so
    /// leave that much room to the frame edge: the boss engines use r 9 at y 22, and their 19.8 px
    /// halo ends about 2 px below the top.
    /// </summary>
    private static void Engine(SKCanvas sk, float x, float y, float r, SKColor flame)
    {
        using (var glow = GlowDisc(x, y, r * 2.2f, flame, 0.95f)) sk.DrawCircle(x, y, r * 2.2f, glow);
        using (var core = Ellipse(x, y, r * 0.35f, r * 0.55f))
        using (var white = Solid(White))
            sk.DrawPath(core, white);
    }

    /// <summary>An enemy ship, nose down (enemies fly towards the player).</summary>
    public static SKBitmap Enemy(int kind)
    {
        const int S = 96;
        float cx = S / 2f;
        uint[] paints = [0xC0392B, 0x8E44AD, 0xD35400, 0x16A085, 0x7F8C8D, 0xB03A7A, 0x2C6FBB, 0x9A7D0A];
        // Kinds count from 1. The modulo wraps high numbers, so kind 9 takes the first colour
        // again, but kind 0 would give index -1 and throw.
        var paint = Hex(paints[(kind - 1) % paints.Length]);
        return Draw(S, S, sk =>
        {
            using SKPath hull = kind switch
            {
                1 => Mirrored(cx, (cx, 88), (cx + 14, 50), (cx + 40, 24), (cx + 30, 12), (cx, 20)),
                2 => Union(Circle(cx, 44, 22), Twins(cx, (cx + 18, 36), (cx + 44, 60), (cx + 20, 56))),
                3 => Mirrored(cx, (cx, 90), (cx + 8, 60), (cx + 44, 40), (cx + 44, 30), (cx + 10, 30), (cx + 6, 6), (cx, 6)),
                4 => Union(Ellipse(cx, 48, 14, 38), Capsule(cx + 16, 30, cx + 40, 58, 6), Capsule(cx - 16, 30, cx - 40, 58, 6)),
                5 => Union(RoundRect(cx - 30, 20, 60, 44, 10), Mirrored(cx, (cx, 88), (cx + 14, 60), (cx, 60))),
                6 => Star(cx, 48, 42, 18, 6, 0f),
                7 => Mirrored(cx, (cx, 92), (cx + 20, 40), (cx + 46, 44), (cx + 34, 8), (cx, 24)),
                _ => Union(Ring(cx, 48, 30, 10), Circle(cx, 48, 12)),
            };
            Glow(sk, hull, paint.WithA(0.5f), 3f, 0.6f);
            Hull(sk, hull, paint, cx, S);
            // Panel lines across the wings.
            sk.Save();
            // The seams are drawn straight across from x 4 to x 92, and the clip cuts them to the
            // hull, so one pair of lines serves every shape.
            sk.ClipPath(hull, SKClipOperation.Intersect, true);
            using (var seam = Pen(paint.Scale(0.55f).WithA(0.6f), 1f))
                for (int i = 1; i <= 2; i++) sk.DrawLine(cx - 44, 24 + i * 14, cx + 44, 24 + i * 14, seam);
            sk.Restore();
            // Kinds 6 and 8 are built around the frame's centre, so their cockpit sits at y 48.
            // The others carry it lower, towards the nose.
            Cockpit(sk, cx, kind is 6 or 8 ? 48 : 56, 5, 8, Hex(0xFF6B6B));
            // The engine is placed at the top because the ship points down. The star and the ring
            // have no tail, so they get none.
            if (kind is not 6 and not 8) Engine(sk, cx, 12, 5, Hex(0x6BD6FF));
        });
    }

    /// <summary>A large boss hull with armour plates, turrets and several engines.</summary>
    public static SKBitmap Boss(int kind)
    {
        const int S = 256;
        float cx = S / 2f;
        var paint = kind == 1 ? Hex(0x5B6270) : Hex(0x6E2C3A);
        return Draw(S, S, sk =>
        {
            // Kind 1 is a wedge given as one half and mirrored about the centre line; any other
            // number gets the oval hull with wings. Turrets, plates and engines below use fixed
            // positions shared by both, so check them against each shape when changing either.
            using var hull = kind == 1
                ? Mirrored(cx, (cx, 246), (cx + 30, 190), (cx + 118, 150), (cx + 118, 96), (cx + 70, 60), (cx + 40, 10), (cx, 24))
                : Union(Ellipse(cx, 128, 60, 110), Twins(cx, (cx + 40, 70), (cx + 124, 120), (cx + 110, 190), (cx + 50, 170)));
            Glow(sk, hull, paint.WithA(0.6f), 4f, 0.6f);
            Hull(sk, hull, paint, cx, S);
            // Armour plates, lighter, with a dark seam.
            sk.Save();
            sk.ClipPath(hull, SKClipOperation.Intersect, true);
            foreach (var side in new[] { 1f, -1f })
                foreach (var (x, y, w, h) in new[] { (24f, 100f, 60f, 30f), (10f, 150f, 34f, 40f) })
                {
                    // Mirrors a plate by its near edge, not its left edge. With x 24 and w 60 the
                    // right plate spans 152 to 212 and the left one 44 to 104, both 24 px from the
                    // centre line.
                    float left = side > 0 ? cx + x : cx - x - w;
                    var r = new SKRect(left, y, left + w, y + h);
                    using (var plate = Linear(new SKPoint(0, y), new SKPoint(0, y + h), [paint.Scale(1.35f), paint.Scale(1.0f)], null)) sk.DrawRoundRect(r, 6, 6, plate);
                    using (var seam = Pen(paint.Scale(0.45f), 1.5f)) sk.DrawRoundRect(r, 6, 6, seam);
                }
            sk.Restore();
            foreach (var tx in new[] { cx - 70, cx + 70, cx - 34, cx + 34 })
            {
                // The outer pair, 70 px from the centre, sits at y 124 and the inner pair, 34 px
                // away, at y 84. The 50 merely separates the two distances.
                float ty = MathF.Abs(tx - cx) > 50 ? 124 : 84;
                // The barrel comes before the dome, which hides the first 11 of its 20 px, so the
                // gun appears to come out from under it.
                using (var barrel = Pen(Hex(0x1E2126), 6f)) sk.DrawLine(tx, ty, tx, ty + 20, barrel);
                using (var dome = Radial(tx - 3, ty - 3, 12, [Hex(0x6A707A), Hex(0x2B2F36)], null)) sk.DrawCircle(tx, ty, 11, dome);
                using (var rim = Pen(Hex(0x15171B), 1.5f)) sk.DrawCircle(tx, ty, 11, rim);
            }
            Cockpit(sk, cx, 150, 14, 24, Hex(0xFF5050));
            foreach (var ex in new[] { cx - 40, cx - 14, cx + 14, cx + 40 }) Engine(sk, ex, 22, 9, Hex(0x7CC8FF));
        });
    }

    /// <summary>A tracked ground vehicle's hull, front down; its turret is a separate frame so it can turn.</summary>
    public static SKBitmap TankHull()
    {
        const int S = 96;
        float cx = S / 2f;
        var paint = Hex(0x6B6F3A);
        return Draw(S, S, sk =>
        {
            foreach (var tx in new[] { cx - 30, cx + 30 })
            {
                using (var track = Solid(Hex(0x26282B))) sk.DrawRoundRect(new SKRect(tx - 9, 10, tx + 9, 86), 4, 4, track);
                using var link = Solid(Hex(0x3A3D42));
                // Nine links, 3 px tall and 8 px apart, run from y 13 to y 80 and so stay within
                // the track, which spans 10 to 86.
                for (int k = 0; k < 9; k++) sk.DrawRoundRect(new SKRect(tx - 8, 13 + k * 8, tx + 8, 16 + k * 8), 1, 1, link);
            }
            // Drawn over the tracks and overlapping each by 1 px: the hull starts at x 26 and the
            // left track ends at 27. That leaves no transparent slit between them.
            using var hull = RoundRect(cx - 22, 14, 44, 68, 8);
            Hull(sk, hull, paint, cx, S);
            using (var back = Solid(paint.Scale(0.7f))) sk.DrawRoundRect(new SKRect(cx - 16, 66, cx + 16, 76), 3, 3, back);
        });
    }

    /// <summary>A turret seen from above with its barrel pointing down (towards the player).</summary>
    public static SKBitmap Turret(bool heavy)
    {
        const int S = 96;
        // The frame is square, so cx also serves as the vertical centre. The dome sits exactly
        // there, which lets the frame be rotated about its middle and laid over the hull or
        // emplacement, both also 96 px, without an offset.
        float cx = S / 2f;
        var paint = heavy ? Hex(0x7A4A3A) : Hex(0x80844A);
        float r = heavy ? 20 : 16;
        return Draw(S, S, sk =>
        {
            // Barrels start at the pivot and are drawn first, so the dome hides their inner ends.
            // The heavy pair is 8 px thick at 6 px either side of the centre, which leaves a 4 px
            // gap.
            using (var barrel = Pen(Hex(0x22252A), heavy ? 8f : 9f))
            {
                if (heavy) { sk.DrawLine(cx - 6, cx, cx - 6, cx + 40, barrel); sk.DrawLine(cx + 6, cx, cx + 6, cx + 40, barrel); }
                else sk.DrawLine(cx, cx, cx, cx + 40, barrel);
            }
            using var dome = Circle(cx, cx, r);
            Glow(sk, dome, paint.WithA(0.5f), 2f, 0.5f);
            using (var body = Radial(cx - r * 0.3f, cx - r * 0.3f, r * 1.3f, [paint.Scale(1.4f), paint, paint.Scale(0.7f)], [0f, 0.5f, 1f])) sk.DrawPath(dome, body);
            using (var rim = Pen(paint.Scale(0.4f), 1.5f)) sk.DrawPath(dome, rim);
            using (var eye = Radial(cx, cx - 5, r * 0.4f, [Hex(0xFFC0C0), Hex(0xFF6B6B), Hex(0xB02A2A)], [0f, 0.5f, 1f])) sk.DrawCircle(cx, cx - 4, r * 0.35f, eye);
        });
    }

    /// <summary>A concrete gun emplacement under a ground turret.</summary>
    public static SKBitmap Emplacement()
    {
        const int S = 96;
        float cx = S / 2f;
        return Draw(S, S, sk =>
        {
            // Radii of 40 and 37 are so close that the eight-pointed star reads as a blocky slab.
            // The turn of pi/8 is half the 45 degrees between neighbouring points.
            using var oct = Star(cx, cx, 40, 37, 8, MathF.PI / 8);
            using (var slab = Radial(cx, cx, 40, [Hex(0x6E7176), Hex(0x55585C), Hex(0x3E4044)], [0f, 0.7f, 1f])) sk.DrawPath(oct, slab);
            using (var edge = Pen(Hex(0x2E3033), 1.5f)) sk.DrawPath(oct, edge);
            // At radius 28 the ring stays visible around a turret placed on top, whose dome is at
            // most 20.
            using (var ring = Pen(Hex(0x3A3C40), 3f)) sk.DrawCircle(cx, cx, 28, ring);
        });
    }

    /// <summary>A rough rock tumbling down the screen.</summary>
    public static SKBitmap Meteor()
    {
        const int S = 96;
        float cx = S / 2f;
        return Draw(S, S, sk =>
        {
            // The three circles are merged into one path so that the glow and the gradient treat
            // the rock as a single outline, with no seams where the circles overlap.
            using var rock = Union(Circle(cx, cx, 30), Circle(cx - 18, cx - 10, 16), Circle(cx + 16, cx + 14, 18));
            Glow(sk, rock, Hex(0xFF8A3A, 0.6f), 4f, 0.7f);
            using (var body = Linear(new SKPoint(cx - 30, cx - 30), new SKPoint(cx + 30, cx + 34), [Hex(0x9A8470), Hex(0x6A5646), Hex(0x3A2C24)], [0f, 0.5f, 1f])) sk.DrawPath(rock, body);
            using var pit = Radial(0, 0, 1, [Hex(0x2E241E), Hex(0x4A3A30)], null);
            // Each crater's gradient centre is shifted by 0.3 of its radius down and to the right,
            // which puts the darkest colour off centre and makes the pit look sunken.
            foreach (var (x, y, r) in new[] { (cx - 8f, cx + 6f, 6f), (cx + 12f, cx - 12f, 5f), (cx - 20f, cx - 14f, 4f) })
                using (var crater = Radial(x + r * 0.3f, y + r * 0.3f, r, [Hex(0x2E241E), Hex(0x3E3028), Hex(0x5A4A3C)], [0f, 0.7f, 1f]))
                    sk.DrawCircle(x, y, r, crater);
        });
    }

    /// <summary>
    /// Faces up, the opposite of the enemy ships: the cockpit is above the middle and the engine
    /// below the body at y 40.
    /// </summary>
    public static SKBitmap Drone() => Draw(48, 48, sk =>
    {
        using var hull = Union(Circle(24, 24, 12), Capsule(30, 24, 42, 30, 4), Capsule(18, 24, 6, 30, 4));
        Hull(sk, hull, Hex(0xA9B4C6), 24, 48);
        Cockpit(sk, 24, 22, 5, 5, Hex(0x7FE7FF));
        Engine(sk, 24, 40, 4, Hex(0xFFB347));
    });

    // ---- items -----------------------------------------------------------------------------------------------

    public static SKBitmap Item(string kind) => Draw(48, 48, sk =>
    {
        const float c = 24;
        // Matching is exact and case-sensitive, and an unknown kind is drawn as the heal cross
        // instead of failing. In each case the glow comes before the faces so that it shows just
        // around the outline.
        switch (kind)
        {
            case "coin":
            {
                using var disc = Circle(c, c, 16);
                Glow(sk, disc, Hex(0xFFD54A), 4, 0.7f);
                // The gradient starts at the bottom, so the first colour is the dark one and the
                // coin is lit from above.
                using (var face = Linear(new SKPoint(0, c + 16), new SKPoint(0, c - 16), [Hex(0xC98B12), Hex(0xFFE27A)], null)) sk.DrawPath(disc, face);
                using (var ring = Pen(Hex(0xB07A0C), 2f)) sk.DrawCircle(c, c, 11, ring);
                using (var mark = Solid(Hex(0xFFF2B0))) sk.DrawRoundRect(new SKRect(c - 2, c - 7, c + 2, c + 7), 1.5f, 1.5f, mark);
                break;
            }
            case "diamond":
            {
                using var gem = Polygon((c, 6), (c + 16, 18), (c, 42), (c - 16, 18));
                Glow(sk, gem, Hex(0x6FE8FF), 4, 0.7f);
                // The gem is filled as two halves split on the centre line. The pale top facet
                // must come last, because it covers the upper part of both, from y 6 to y 18.
                using (var left = Solid(Hex(0x7FEFFF))) using (var lp = Polygon((c, 6), (c, 42), (c - 16, 18))) sk.DrawPath(lp, left);
                using (var right = Solid(Hex(0x2FA8E0))) using (var rp = Polygon((c, 6), (c + 16, 18), (c, 42))) sk.DrawPath(rp, right);
                using (var top = Solid(Hex(0xC8FAFF))) using (var tp = Polygon((c, 6), (c + 16, 18), (c - 16, 18))) sk.DrawPath(tp, top);
                break;
            }
            case "star":
            {
                using var star = Star(c, c + 1, 19, 8, 5);
                Glow(sk, star, Hex(0xFFE14A), 4, 0.8f);
                using var face = Radial(c, c + 1, 19, [Hex(0xFFF6A0), Hex(0xF8C030), Hex(0xF0A020)], [0f, 0.5f, 1f]);
                sk.DrawPath(star, face);
                break;
            }
            case "energy":
            {
                using var bolt = Polygon((c + 4, 4), (c - 10, 26), (c, 26), (c - 4, 44), (c + 12, 20), (c + 2, 20));
                Glow(sk, bolt, Hex(0x5CFFB0), 4, 0.8f);
                using var face = Linear(new SKPoint(c - 10, 4), new SKPoint(c + 12, 44), [Hex(0xD8FFE8), Hex(0x5CFFB0), Hex(0x20C070)], [0f, 0.5f, 1f]);
                sk.DrawPath(bolt, face);
                break;
            }
            case "equip_box":
            {
                using var box = RoundRect(8, 12, 32, 28, 4);
                Glow(sk, box, Hex(0xB98CFF), 3, 0.7f);
                using (var face = Linear(new SKPoint(0, 40), new SKPoint(0, 12), [Hex(0x5A3A9A), Hex(0x9A72E8)], null)) sk.DrawPath(box, face);
                using var band = Solid(Hex(0xFFD54A));
                sk.DrawRoundRect(new SKRect(8, 20, 40, 24), 1, 1, band);
                sk.DrawRoundRect(new SKRect(21, 12, 27, 40), 1, 1, band);
                break;
            }
            default: // heal
            {
                using var cross = Union(RoundRect(18, 6, 12, 36, 3), RoundRect(6, 18, 36, 12, 3));
                Glow(sk, cross, Hex(0x60FF80), 4, 0.7f);
                using var face = Radial(c, c, 20, [Hex(0xCFFFD8), Hex(0x5AE07A), Hex(0x1FA84A)], [0f, 0.4f, 1f]);
                sk.DrawPath(cross, face);
                break;
            }
        }
    });

    // ---- effects ---------------------------------------------------------------------------------------------

    /// <summary>Frame f of n of an explosion: a flash that grows, cools from white to red and breaks into smoke.</summary>
    public static SKBitmap Explosion(int f, int n, int seed)
    {
        const int S = 96;
        // Runs from 0 on the first frame to 1 on the last. It needs n of at least 2: with n 1 the
        // float division 0 / 0 gives NaN, which then spreads through the sizes and colours.
        float t = f / (float)(n - 1);
        return Draw(S, S, sk =>
        {
            // Created anew for each frame. With the same seed the puffs keep their angles and
            // relative distances across frames, so they swell outwards instead of jumping about.
            // Adding or reordering the random draws changes every puff after that point.
            var rnd = new Random(seed);
            // The square root makes the blast expand quickly and then slow down: 10 px at the
            // start, 26 at a quarter of the way, 42 at the end.
            float r = 10 + 32 * MathF.Sqrt(t);
            var hot = Mix(Hex(0xFFF6D0), Hex(0xFF5A1F), t * 1.4f);
            var smoke = Hex(0x3A3A40);
            // Smoke starts to mix in after t 0.3 and reaches 0.98 at the end. Opacity falls as 1 -
            // t², so it is still 0.75 halfway and 0 on the last frame.
            var col = Mix(hot, smoke, MathF.Max(0, t - 0.3f) * 1.4f).WithA(1f - t * t);
            for (int i = 0; i < 9; i++)
            {
                // Distance is a share of r, which ties the puff's position to the growing blast. A
                // centre lies at most 0.6 r out and a puff's radius is at most 0.65 r.
                float a = (float)rnd.NextDouble() * MathF.Tau, d = (float)rnd.NextDouble() * r * 0.6f;
                float pr = r * (0.35f + 0.3f * (float)rnd.NextDouble());
                float px = S / 2f + MathF.Cos(a) * d, py = S / 2f + MathF.Sin(a) * d;
                using var puff = Radial(px - pr * 0.25f, py - pr * 0.25f, pr * 1.1f, [col.Scale(1.3f), col, col.Scale(0.8f)], [0f, 0.6f, 1f]);
                sk.DrawCircle(px, py, pr, puff);
            }
            if (t < 0.6f)
            {
                float fr = r * 0.4f * (1 - t) + 14f;
                using var flash = GlowDisc(S / 2f, S / 2f, fr, Hex(0xFFF2B0), 1f - t);
                // Additive blending brightens the puffs already drawn, so the flash has to come
                // after them. Its strength drops from 1 to just above 0.4 before the t test leaves
                // it out.
                flash.BlendMode = SKBlendMode.Plus;
                sk.DrawCircle(S / 2f, S / 2f, fr, flash);
            }
        });
    }

    public static SKBitmap HitSpark(int f, int n)
    {
        const int S = 48;
        // The same 0 to 1 progress as in Explosion, with the same need for at least two frames.
        float t = f / (float)(n - 1);
        return Draw(S, S, sk =>
        {
            // Rays grow from 6 to 22 px, just short of the 24 px from the centre to the frame
            // side.
            float len = 6 + 16 * t;
            var col = Mix(White, Hex(0xFFC040), t).WithA(1 - t * 0.8f);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6 + 0.3f;
                // A ray covers the outer 70 percent of its length, so the burst opens a gap in the
                // middle as it grows. Its capsule radius thins from 2.1 to 0.5 but does not reach
                // zero.
                using var ray = Capsule(S / 2f + MathF.Cos(a) * len * 0.3f, S / 2f + MathF.Sin(a) * len * 0.3f, S / 2f + MathF.Cos(a) * len, S / 2f + MathF.Sin(a) * len, 1.6f * (1 - t) + 0.5f);
                Glow(sk, ray, col, 2f, 0.8f);
                using var line = Solid(col);
                sk.DrawPath(ray, line);
            }
            float cr = 4 * (1 - t) + 6;
            using var core = GlowDisc(S / 2f, S / 2f, cr, White, 1 - t);
            sk.DrawCircle(S / 2f, S / 2f, cr, core);
        });
    }

    public static SKBitmap ShieldRing()
    {
        const int S = 128;
        float c = S / 2f;
        var blue = Hex(0x5CD8FF);
        return Draw(S, S, sk =>
        {
            // Alpha stays near 0.13 over the inner 80 percent and climbs to 0.37 at the rim, so
            // whatever lies under the shield remains visible.
            using (var inside = Radial(c, c, 54, [blue.WithA(0.12f), blue.WithA(0.14f), blue.WithA(0.37f)], [0f, 0.8f, 1f])) sk.DrawCircle(c, c, 54, inside);
            using var ring = Ring(c, c, 54, 3);
            Glow(sk, ring, blue, 5, 0.9f);
            using (var line = Solid(Mix(blue, White, 0.4f))) sk.DrawPath(ring, line);
        });
    }

    public static SKBitmap SoftGlow(int size, SKColor c) => Draw(size, size, sk =>
    {
        // The glow's radius is half the side, so it touches the frame edges. The rectangle also
        // covers the corners beyond that radius, so it relies on the paint being clear there.
        using var glow = GlowDisc(size / 2f, size / 2f, size / 2f, c);
        sk.DrawRect(0, 0, size, size, glow);
    });

    // ---- icons -----------------------------------------------------------------------------------------------

    /// <summary>
    /// An emblem for the table names that have no picture of their own: a framed tile in a colour from the name and a
    /// symbol picked from the name's words. Band 2 and 3 are an equipment piece's higher rating looks: a gold rim,
    /// then a purple rim with a gold inlay and corner gems.
    /// </summary>
    public static SKBitmap Icon(string name, int band = 1)
    {
        const int S = 64;
        float c = S / 2f;
        // This is the 32-bit FNV-1a hash taken over UTF-16 characters. It gives the same value in
        // every run, unlike string.GetHashCode, so an icon keeps its colour. The multiplication is
        // meant to wrap, so it must stay in an unchecked context.
        uint h = 2166136261;
        foreach (var ch in name) h = (h ^ ch) * 16777619;
        // The remainder is a whole number of degrees, scaled to a hue from 0 up to but not
        // including 1: 90 becomes 0.25. Saturation and brightness are fixed, so tiles differ in
        // hue alone.
        var hue = Hsv(h % 360 / 360f, 0.55f, 0.75f);
        // Names with these prefixes get a bare symbol without a tile, and a stronger glow to make
        // up for it. The test is case-sensitive, while the symbol search is not.
        bool framed = !(name.StartsWith("zuan", StringComparison.Ordinal) || name.StartsWith("xing", StringComparison.Ordinal) || name.StartsWith("icon_", StringComparison.Ordinal) || name.StartsWith("daily_gift", StringComparison.Ordinal));
        return Draw(S, S, sk =>
        {
            var tile = new SKRect(3, 3, S - 3, S - 3);
            if (framed)
            {
                using (var body = Linear(new SKPoint(0, S), new SKPoint(0, 0), [hue.Scale(0.55f), hue], null)) sk.DrawRoundRect(tile, 10, 10, body);
                using (var rim = Pen(hue.Scale(1.3f), 3f)) sk.DrawRoundRect(new SKRect(4.5f, 4.5f, S - 4.5f, S - 4.5f), 9, 9, rim);
            }
            // Comes after the tile, which it partly covers, and before the symbol. It does not
            // depend on the tile, so an unframed name with band 2 still gets a rim.
            if (band >= 2) BandRim(sk, S, band);
            // The returned path belongs to this method, which disposes it; the matching ink colour
            // comes back through the out parameter.
            using var symbol = SymbolFor(name, c, out var color);
            Glow(sk, symbol, color.WithA(0.6f), 3f, framed ? 0.4f : 0.7f);
            using (var ink = Linear(new SKPoint(0, c + 20), new SKPoint(0, c - 20), [color.Scale(0.7f), Mix(color, White, 0.45f)], null)) sk.DrawPath(symbol, ink);
            // A level number: rank and tiered icons show their tier as pips along the bottom.
            int tier = name.Length > 0 && char.IsDigit(name[^1]) ? name[^1] - '0' : 0;
            // Just the last character counts, so a name ending in 12 shows two pips. An ending of
            // 0 or 9 shows none, and digits from other scripts give values far above 8 and are
            // left out too.
            if (tier is > 0 and <= 8)
            {
                using var pip = Solid(Hex(0xFFE14A));
                // Pips are 8 px apart and centred: tier 3 puts them at x 24, 32 and 40. Tier 8
                // spans 4 to 60, the widest row that fits the 64 px frame uncut.
                for (int i = 0; i < tier; i++) sk.DrawCircle(c - (tier - 1) * 4f + i * 8f, S - 9, 2.6f, pip);
            }
        });
    }

    private static void BandRim(SKCanvas sk, int S, int band)
    {
        var gold = Hex(0xFFC83A);
        var purple = Hex(0xB04CFF);
        var rimColor = band >= 3 ? purple : gold;
        using var outer = RoundRect(3, 3, S - 6, S - 6, 10);
        using var inner = RoundRect(8, 8, S - 16, S - 16, 6);
        // Cutting the inner shape from the outer leaves a band 5 px thick, from 3 to 8 px in on
        // each side, and keeps the tile visible in the middle.
        using var rim = Minus(outer, inner);
        Glow(sk, inner, rimColor.WithA(0.5f), 4f, band >= 3 ? 0.5f : 0.3f);
        using (var paint = Linear(new SKPoint(0, S), new SKPoint(0, 0), [rimColor.Scale(0.7f), Mix(rimColor, White, 0.5f)], null)) sk.DrawPath(rim, paint);
        // Band 2 ends here; 3 and above get the extras. The inlay's 1.5 px stroke at 8.75 starts
        // at 8, exactly where the purple rim ends.
        if (band < 3) return;
        // The top band: a thin gold inlay inside the purple rim and a gold gem in each corner.
        using (var inlay = Pen(gold, 1.5f)) sk.DrawRoundRect(new SKRect(8.75f, 8.75f, S - 8.75f, S - 8.75f), 5.5f, 5.5f, inlay);
        foreach (var (gx, gy) in new[] { (7f, 7f), (S - 7f, 7f), (7f, S - 7f), (S - 7f, S - 7f) })
        {
            using var gem = Polygon((gx, gy - 4.5f), (gx + 4.5f, gy), (gx, gy + 4.5f), (gx - 4.5f, gy));
            using var paint = Radial(gx, gy, 4.5f, [Mix(gold, White, 0.6f), gold], null);
            sk.DrawPath(gem, paint);
        }
    }

    private static SKPath SymbolFor(string name, float c, out SKColor color)
    {
        // Words are found anywhere in the name, ignoring case, and the first match below wins. The
        // order is therefore part of the result: a name with both box and shield becomes a chest,
        // and one with missile and atk a missile. Short words such as hp, sub or exp also match
        // inside longer ones, so check existing names before adding or moving a test.
        bool Has(string w) => name.Contains(w, StringComparison.OrdinalIgnoreCase);
        // Some shapes mix offsets from c with plain numbers such as 12 and 52 that assume the 64
        // px tile, so changing the icon size means revising those numbers as well.
        if (Has("zuan") || Has("diamond")) { color = Hex(0x6FE8FF); return Polygon((c, 12), (c + 18, 26), (c, 52), (c - 18, 26)); }
        if (Has("xing") || Has("star") || Has("rank")) { color = Hex(0xFFD54A); return Star(c, c + 1, 22, 9, 5); }
        if (Has("box") || Has("chest") || Has("reward") || Has("gift")) { color = Hex(0xC79BFF); return Union(RoundRect(c - 18, c - 6, 36, 24, 4), RoundRect(c - 20, c - 14, 40, 9, 3)); }
        if (Has("shield") || Has("armor") || Has("zhuangjia")) { color = Hex(0x8FD3FF); return Polygon((c, 10), (c + 18, 16), (c + 15, 38), (c, 52), (c - 15, 38), (c - 18, 16)); }
        // The body runs diagonally from lower left to upper right, and the triangle overlaps its
        // lower end as a tail fin.
        if (Has("missile") || Has("daodan")) { color = Hex(0xFF8A5C); return Union(Capsule(c - 12, c + 12, c + 12, c - 12, 6), Polygon((c - 18, c + 6), (c - 6, c + 18), (c - 20, c + 20))); }
        if (Has("uav") || Has("wurenji") || Has("drone") || Has("wingmen") || Has("satellite"))
        {
            color = Hex(0x9CF59C);
            return Union(Circle(c, c, 9), Capsule(c + 6, c, c + 20, c - 10, 4), Capsule(c - 6, c, c - 20, c - 10, 4), Capsule(c + 6, c, c + 20, c + 10, 4), Capsule(c - 6, c, c - 20, c + 10, 4));
        }
        if (Has("hp") || Has("repair") || Has("heal") || Has("recovery")) { color = Hex(0x6CFF8A); return Union(RoundRect(c - 6, c - 20, 12, 40, 3), RoundRect(c - 20, c - 6, 40, 12, 3)); }
        if (Has("energy") || Has("speed") || Has("emit")) { color = Hex(0x5CFFB0); return Polygon((c + 4, 8), (c - 12, 34), (c, 34), (c - 4, 56), (c + 14, 28), (c + 2, 28)); }
        if (Has("atk") || Has("zhupao") || Has("main") || Has("fupao") || Has("sub")) { color = Hex(0xFF6B6B); return Union(RoundRect(c - 5, 10, 10, 30, 3), RoundRect(c - 14, 36, 28, 16, 5)); }
        if (Has("crit") || Has("ultimate") || Has("bomb")) { color = Hex(0xFFB347); return Star(c, c, 24, 10, 8); }
        // A horseshoe open at the bottom: a disc of radius 20 loses a hole of radius 10 and a slot
        // equally wide that runs down from the centre past the disc's edge, leaving two arms.
        if (Has("magnet")) { color = Hex(0xFF7070); return Minus(Circle(c, c + 2, 20), Union(Circle(c, c + 2, 10), RoundRect(c - 10, c + 2, 20, 30, 0))); }
        if (Has("exp") || Has("orb") || Has("point") || Has("talent") || Has("offLine")) { color = Hex(0x7FA8FF); return Circle(c, c, 18); }
        // The two circles are centred on the ticket's short sides, so each cuts a half-round notch
        // 6 px deep.
        if (Has("ticket")) { color = Hex(0xFFCF6B); return Minus(RoundRect(c - 22, c - 13, 44, 26, 4), Union(Circle(c - 22, c, 6), Circle(c + 22, c, 6))); }
        if (Has("module") || Has("equipment") || Has("type")) { color = Hex(0xB0C4DE); return Minus(Star(c, c, 22, 16, 8, 0), Circle(c, c, 8)); }
        if (Has("pilot") || Has("guide")) { color = Hex(0xFFD8B0); return Union(Circle(c, c - 8, 11), Ellipse(c, c + 18, 18, 10)); }
        if (Has("wenhao"))
        {
            color = Hex(0xFFFFFF);
            // Builds a question mark: the rectangle removes the ring's lower left quarter, then a
            // short stem and a dot go beneath the remaining hook.
            return Union(Minus(Ring(c, c - 8, 10, 6), RoundRect(c - 16, c - 8, 12, 12, 0)), RoundRect(c - 3, c, 6, 10, 2), Circle(c, c + 18, 3.5f));
        }
        // A name without a known word gets a plain pale disc, so just the tile's hashed hue, and
        // any tier pips, tell such icons apart.
        color = Hex(0xE0E6F0);
        return Circle(c, c, 16);
    }

    // ---- ui --------------------------------------------------------------------------------------------------

    public static SKBitmap Panel(int size, int border, SKColor fill, SKColor edge) => Draw(size, size, sk =>
    {
        var r = new SKRect(1, 1, size - 1, size - 1);
        // The corner curve takes 60 percent of the border, so a border of 20 gives a radius of 12
        // and the rounding ends well inside the border's width.
        float radius = border * 0.6f;
        using (var body = Linear(new SKPoint(0, 0), new SKPoint(0, size), [fill.Scale(1.15f), fill.Scale(0.85f)], null)) sk.DrawRoundRect(r, radius, radius, body);
        using var rim = Pen(edge, 3f);
        // A 3 px stroke centred 2.5 px in covers 1 to 4, flush with the body's outer edge. The
        // radius shrinks by the same 1.5 px to keep the corners parallel, and stops at 0 for very
        // small borders.
        sk.DrawRoundRect(new SKRect(2.5f, 2.5f, size - 2.5f, size - 2.5f), Math.Max(radius - 1.5f, 0), Math.Max(radius - 1.5f, 0), rim);
    });

    public static SKBitmap Pill(int w, int h, SKColor fill) => Draw(w, h, sk =>
    {
        using var body = Linear(new SKPoint(0, 0), new SKPoint(0, h), [fill.Scale(1.2f), fill.Scale(0.8f)], null);
        // The radius is half the inset height, which makes the ends half circles; equal width and
        // height give a full circle.
        sk.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), (h - 2) / 2f, (h - 2) / 2f, body);
    });

    public static SKBitmap Disc(int size, SKColor fill, SKColor edge) => Draw(size, size, sk =>
    {
        float c = size / 2f;
        using (var body = Linear(new SKPoint(0, 0), new SKPoint(0, size), [fill.Scale(1.2f), fill.Scale(0.85f)], null)) sk.DrawCircle(c, c, c - 1, body);
        using var rim = Pen(edge, 2.5f);
        // The stroke is 2.5 px wide, so a radius of c - 2.25 places its outer edge at c - 1, level
        // with the disc.
        sk.DrawCircle(c, c, c - 2.25f, rim);
    });

    public static SKBitmap Check(int size, SKColor c) => Draw(size, size, sk =>
    {
        // Stroke width and points are fractions of the size, so the tick scales as a whole. At
        // size 50 it runs from (10, 27.5) through (21, 37.5) to (40, 14) with an 8 px pen.
        using var pen = Pen(c, size * 0.16f);
        using var tick = new SKPathBuilder();
        tick.MoveTo(size * 0.2f, size * 0.55f);
        tick.LineTo(size * 0.42f, size * 0.75f);
        tick.LineTo(size * 0.8f, size * 0.28f);
        using var path = tick.Detach();
        sk.DrawPath(path, pen);
    });

    public static SKBitmap Cross(int size, SKColor c) => Draw(size, size, sk =>
    {
        // The disc is always this red; the parameter colours just the two strokes. Their ends lie
        // about 0.28 of the size from the centre, well inside the disc's radius of nearly half.
        using (var disc = Solid(Hex(0xC0392B))) sk.DrawCircle(size / 2f, size / 2f, size / 2f - 1, disc);
        using var pen = Pen(c, size * 0.14f);
        sk.DrawLine(size * 0.3f, size * 0.3f, size * 0.7f, size * 0.7f, pen);
        sk.DrawLine(size * 0.7f, size * 0.3f, size * 0.3f, size * 0.7f, pen);
    });
}
