using SkiaSharp;
using static Valkora.ArtGen.Picture;
using Svg.Skia;

namespace Valkora.ArtGen;

/// <summary>
/// The menus' art kit, drawn with Skia: nine-slice panels, window frames, buttons, tabs, bars, toggles, list cells,
/// a scroll bar, badges, and the icons kept as SVG files beside this tool (Icons/*.svg).
/// </summary>
public static class Kit
{

    private static SKPaint Stroke(SKColor color, float width) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    private static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>A bevelled rounded box: a dark outline, a vertical gradient body, a light rim on the upper edge.</summary>
    public static SKBitmap Box(int w, int h, float radius, uint top, uint bottom, uint outline, uint rim, float outlineWidth = 3f, byte alpha = 255)
    {
        return Picture.Draw(w, h, sk =>
        {
            float o = outlineWidth / 2f;
            var outer = new SKRect(o, o, w - o, h - o);
            using (var body = Vertical(0, h, Hex(top, alpha), Hex(bottom, alpha))) sk.DrawRoundRect(outer, radius, radius, body);
            // The upper half's sheen.
            var sheenRect = new SKRect(outlineWidth + 1, outlineWidth + 1, w - outlineWidth - 1, h * 0.5f);
            using (var sheen = Vertical(0, h * 0.5f, Hex(0xFFFFFF, 46), Hex(0xFFFFFF, 0))) sk.DrawRoundRect(sheenRect, radius - 2, radius - 2, sheen);
            var inner = new SKRect(outlineWidth + 1.5f, outlineWidth + 1.5f, w - outlineWidth - 1.5f, h - outlineWidth - 1.5f);
            using (var rimPaint = Stroke(Hex(rim, 150), 1.5f)) sk.DrawRoundRect(inner, radius - outlineWidth, radius - outlineWidth, rimPaint);
            using (var line = Stroke(Hex(outline, alpha), outlineWidth)) sk.DrawRoundRect(outer, radius, radius, line);
        });
    }

    /// <summary>
    /// A frame for tinting (the screen's colour multiplies it): a white body, so the tint shows exactly, a dark
    /// outline and a shaded lip along the bottom that gives it depth.
    /// </summary>
    public static SKBitmap Tintable(int w, int h, float radius, int lip)
    {
        return Picture.Draw(w, h, sk =>
        {
            var outer = new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f);
            using (var lipPaint = Solid(Hex(0x9A9A9A))) sk.DrawRoundRect(outer, radius, radius, lipPaint);
            var body = new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f - lip);
            using (var white = Solid(SKColors.White)) sk.DrawRoundRect(body, radius, radius, white);
            using (var line = Stroke(Hex(0x000000, 150), 3f)) sk.DrawRoundRect(outer, radius, radius, line);
        });
    }

    /// <summary>A selection ring: a rounded outline with a soft glow inside and out, clear in the middle.</summary>
    public static SKBitmap Ring(int size, float radius, uint color)
    {
        return Picture.Draw(size, size, sk =>
        {
            var r = new SKRect(8, 8, size - 8, size - 8);
            using (var glow = Stroke(Hex(color, 110), 12f)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f); sk.DrawRoundRect(r, radius, radius, glow); }
            using (var line = Stroke(Hex(color), 4f)) sk.DrawRoundRect(r, radius, radius, line);
            using (var edge = Stroke(Hex(0xFFFFFF, 200), 1.5f)) sk.DrawRoundRect(r, radius, radius, edge);
        });
    }

    /// <summary>A window's title bar: a strong band with a bright lower edge.</summary>
    public static SKBitmap TitleBar(int w, int h, uint top, uint bottom)
    {
        return Picture.Draw(w, h, sk =>
        {
            var r = new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f);
            using (var body = Vertical(0, h, Hex(top), Hex(bottom))) sk.DrawRoundRect(r, 14, 14, body);
            using (var edge = Stroke(Hex(0xFFE7A0, 220), 2f)) sk.DrawLine(14, h - 4, w - 14, h - 4, edge);
            using (var line = Stroke(Hex(0x1A1206), 3f)) sk.DrawRoundRect(r, 14, 14, line);
        });
    }

    /// <summary>A round close button: red disc, white cross.</summary>
    public static SKBitmap CloseButton(int size)
    {
        return Picture.Draw(size, size, sk =>
        {
            float c = size / 2f, r = size / 2f - 2;
            using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(c * 0.8f, c * 0.7f), r * 1.3f, [Hex(0xFF8A80), Hex(0xD8302A), Hex(0x8A1410)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp) })
                sk.DrawCircle(c, c, r, body);
            using (var line = Stroke(Hex(0x3A0604), 3f)) sk.DrawCircle(c, c, r, line);
            using var cross = Stroke(SKColors.White, size * 0.12f);
            cross.StrokeCap = SKStrokeCap.Round;
            float k = size * 0.22f;
            sk.DrawLine(c - k, c - k, c + k, c + k, cross);
            sk.DrawLine(c + k, c - k, c - k, c + k, cross);
        });
    }

    /// <summary>The red dot that marks something new, with a white rim.</summary>
    public static SKBitmap RedDot(int size)
    {
        return Picture.Draw(size, size, sk =>
        {
            float c = size / 2f;
            using (var rim = Solid(SKColors.White)) sk.DrawCircle(c, c, c - 0.5f, rim);
            using (var dot = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(c * 0.8f, c * 0.7f), c, [Hex(0xF4402E), Hex(0xD8180F)], null, SKShaderTileMode.Clamp) })
                sk.DrawCircle(c, c, c - 3f, dot);
        });
    }

    /// <summary>A pill (bars, toggles, the scroll bar): rounded ends, a gradient body, an optional outline.</summary>
    public static SKBitmap Pill(int w, int h, uint top, uint bottom, uint? outline = null, bool shine = false)
    {
        return Picture.Draw(w, h, sk =>
        {
            float r = Math.Min(w, h) / 2f;
            var rect = new SKRect(1, 1, w - 1, h - 1);
            using (var body = Vertical(0, h, Hex(top), Hex(bottom))) sk.DrawRoundRect(rect, r - 1, r - 1, body);
            if (shine)
                using (var sheen = Vertical(0, h * 0.5f, Hex(0xFFFFFF, 110), Hex(0xFFFFFF, 0)))
                    sk.DrawRoundRect(new SKRect(3, 2.5f, w - 3, h * 0.5f), r - 3, r - 3, sheen);
            if (outline is { } o)
                using (var line = Stroke(Hex(o), 2f)) sk.DrawRoundRect(rect, r - 1, r - 1, line);
        });
    }

    /// <summary>A toggle's knob: a light disc with a soft shadow.</summary>
    public static SKBitmap Knob(int size)
    {
        return Picture.Draw(size, size, sk =>
        {
            float c = size / 2f;
            using (var shadow = Solid(Hex(0x000000, 70))) sk.DrawCircle(c, c + 1.5f, c - 2, shadow);
            using (var body = Vertical(0, size, Hex(0xFFFFFF), Hex(0xC8D0DC))) sk.DrawCircle(c, c, c - 3, body);
            using (var line = Stroke(Hex(0x6A7488), 1.5f)) sk.DrawCircle(c, c, c - 3, line);
        });
    }

    /// <summary>A soft radial light, drawn behind a featured reward.</summary>
    public static SKBitmap Light(int size, uint color)
    {
        return Picture.Draw(size, size, sk =>
        {
            float c = size / 2f;
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), c, [Hex(color, 230), Hex(color, 90), Hex(color, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp) };
            sk.DrawCircle(c, c, c, glow);
            using var ray = Solid(Hex(0xFFFFFF, 40));
            for (int i = 0; i < 12; i++)
            {
                sk.Save();
                sk.RotateDegrees(i * 30f, c, c);
                using var path = SKPath.ParseSvgPathData(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"M{c},{c} L{c - size * 0.06f},0 L{c + size * 0.06f},0 Z"));
                sk.DrawPath(path, ray);
                sk.Restore();
            }
        });
    }

    /// <summary>The folder of the SVG icon sources (beside the tool's project file).</summary>
    public static string IconFolder { get; set; } = "tools/ArtGen/Icons";

    /// <summary>An SVG icon from the sources, scaled into a square, with its colours swapped as asked.</summary>
    public static SKBitmap Icon(string name, int size, params (string From, string To)[] recolour)
    {
        string text = File.ReadAllText(Path.Combine(IconFolder, name + ".svg"));
        foreach (var (from, to) in recolour) text = text.Replace(from, to, StringComparison.OrdinalIgnoreCase);
        return Picture.Draw(size, size, sk => DrawSvg(sk, text, name, new SKRect(0, 0, size, size)));
    }

    /// <summary>Several SVG sources drawn over each other in one square (a module's chip and its kind's glyph).</summary>
    public static SKBitmap Layered(int size, params (string Name, SKRect Place, (string From, string To)[] Recolour)[] layers)
    {
        return Picture.Draw(size, size, sk =>
        {
            foreach (var (name, place, recolour) in layers)
            {
                string text = File.ReadAllText(Path.Combine(IconFolder, name + ".svg"));
                foreach (var (from, to) in recolour) text = text.Replace(from, to, StringComparison.OrdinalIgnoreCase);
                DrawSvg(sk, text, name, new SKRect(place.Left * size, place.Top * size, place.Right * size, place.Bottom * size));
            }
        });
    }

    private static void DrawSvg(SKCanvas sk, string text, string name, SKRect place)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(text) ?? throw new InvalidOperationException($"icon '{name}': the SVG source does not parse");
        var cull = picture.CullRect;
        sk.Save();
        sk.Translate(place.Left, place.Top);
        sk.Scale(place.Width / cull.Width, place.Height / cull.Height);
        sk.Translate(-cull.Left, -cull.Top);
        sk.DrawPicture(picture);
        sk.Restore();
    }

    /// <summary>A row of stars (equipment ratings): filled up to the count, empty after it.</summary>
    public static SKBitmap Stars(int count, int of, int size)
    {
        var full = File.ReadAllText(Path.Combine(IconFolder, "star.svg"));
        var empty = File.ReadAllText(Path.Combine(IconFolder, "star_empty.svg"));
        return Picture.Draw(size * of, size, sk =>
        {
            for (int i = 0; i < of; i++) DrawSvg(sk, i < count ? full : empty, "star", new SKRect(i * size, 0, (i + 1) * size, size));
        });
    }

    // The chests by kind and the module kinds, as colour swaps of one SVG source each.
    private static readonly (string From, string To)[] s_purpleChest = [("#C0762A", "#7A4AC8"), ("#D8903A", "#9A6AE0"), ("#3A1E04", "#1E0A3A")];
    private static readonly (string From, string To)[] s_goldChest = [("#C0762A", "#D8A020"), ("#D8903A", "#F2C040"), ("#F2C040", "#FFF2A0")];
    private static readonly (string Kind, string Glyph, string Body)[] s_modules =
    [
        ("main", "glyph_main", "#3A88D8"), ("assist", "glyph_assist", "#2FA85A"), ("missile", "glyph_missile", "#D8602A"),
        ("armor", "glyph_armor", "#8A96AA"), ("uav", "glyph_uav", "#8A4AC8"),
    ];

    /// <summary>
    /// The SVG-drawn picture for an icon name the tables use (currencies, items, modules, chests, tickets, goods), or
    /// none when the name has no kit icon and keeps its generated one.
    /// </summary>
    public static SKBitmap? TableIcon(string name, int size)
    {
        foreach (var (kind, glyph, body) in s_modules)
            if (name == $"icon_{kind}_module" || name == $"{kind}_module") return Module(glyph, body, size);
        if (name.StartsWith("selsctModBox", StringComparison.Ordinal) && int.TryParse(name.AsSpan(12), out int box) && box >= 1 && box <= 6)
            return box <= s_modules.Length ? Module(s_modules[box - 1].Glyph, s_modules[box - 1].Body, size) : Icon("module", size, ("#3A88D8", "#D8A020"));
        if (name.StartsWith("zuan", StringComparison.Ordinal) || name is "icon_diamond" or "daily_gift_diamond") return Icon("diamond", size);
        if (name == "daily_gift_star") return Icon("star", size);
        if (name == "daily_gift_resource") return Icon("dailygift", size);
        // The big star and the star on the ground are items of their own, so they get pictures of their own.
        if (name is "icon_star_big" or "icon_star_ground") return Icon(name["icon_".Length..], size);
        if (name.StartsWith("xing", StringComparison.Ordinal) || name.StartsWith("icon_star", StringComparison.Ordinal)) return Icon("star", size);
        return name switch
        {
            "icon_exp_orb" => Icon("exp_orb", size),
            "icon_player_exp" => Icon("exp", size, ("#9FE4FF", "#B8FF9A"), ("#2A7FE0", "#2FA85A"), ("#10386E", "#0C4A20")),
            "icon_energy" => Icon("energy", size),
            "icon_special_point" => Icon("special_point", size),
            "icon_talent_point" => Icon("nav_talent", size),
            "icon_reward_box" or "openBox5" => Icon("chest", size),
            "openBox6" => Icon("chest", size, s_purpleChest),
            "openBox7" => Icon("chest", size, s_goldChest),
            "high_box_open" => Icon("chest_open", size, s_purpleChest),
            "icon_equipment" or "fourstarEquip" => Icon("nav_equip", size),
            "icon_repair_kit" => Icon("plus", size),
            "icon_endless_ticket" => Icon("ticket", size),
            "icon_boss_ticket" => Icon("ticket_boss", size),
            "wenhao" => Icon("question", size),
            "battlePass" => Icon("season_pass", size),
            _ => null,
        };
    }

    private static SKBitmap Module(string glyph, string body, int size) =>
        Layered(size, ("module", new SKRect(0, 0, 1, 1), [("#3A88D8", body)]), (glyph, new SKRect(0.16f, 0.16f, 0.84f, 0.84f), []));
}
