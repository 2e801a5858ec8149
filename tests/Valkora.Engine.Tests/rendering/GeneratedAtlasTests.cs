/*
 * Checks the art in the default content folder against the code and data that use it. One group of
 * tests loads atlases and sprites through a headless host and compares frames, borders and
 * placeholders with what is expected. The other scans JSON files with regular expressions,
 * collects the frame names they mention and looks each up in its atlas. Those scans gather their
 * misses in a sorted set, so one failure reports them together.
 */
using System.Text.RegularExpressions;

namespace Valkora.Engine.Tests.Rendering;

public sealed class GeneratedAtlasTests
{
    private static string ContentRoot => ResourceStore.DefaultContentRoot;

    public static TheoryData<string> AtlasNames()
    {
        var data = new TheoryData<string>();
        // Directory listings have no promised order, so an ordinal sort keeps the test cases in
        // the same order on each machine.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot, "Atlases"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(AtlasNames))]
    public void Every_atlas_loads_with_every_frame_inside_its_image(string name)
    {
        using var host = HeadlessHost.Create();
        var atlas = Resources.Current.Load<SpriteAtlas>("Atlases/" + name);
        Assert.NotNull(atlas);
        Assert.True(atlas!.SpriteCount > 0);
        // The headless backend reads the size from the PNG header the generator wrote.
        var bytes = File.ReadAllBytes(Path.Combine(ContentRoot, "Atlases", name + ".png"));
        // A PNG starts with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
        // type, so the width begins at byte 16 and the height at byte 20. Both are big-endian:
        // bytes 0, 0, 4, 0 give 4 << 8 = 1024.
        int width = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        int height = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        Assert.Equal((width, height), (atlas.Texture.Width, atlas.Texture.Height));
        foreach (var frame in atlas.SpriteNames)
        {
            var r = atlas.GetSprite(frame)!.Rect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{name}:{frame} lies outside {width}x{height}");
        }
    }

    [Theory]
    [InlineData("Atlases/bullets:round_red")]
    [InlineData("Atlases/bullets:laser_cyan")]
    [InlineData("Atlases/units:player_01_a")]
    [InlineData("Atlases/units:player_03_b")]
    [InlineData("Atlases/units:boss_02")]
    [InlineData("Atlases/items:equip_box")]
    [InlineData("Atlases/effects:explosion_07")]
    [InlineData("Atlases/icons:zuan01")]
    [InlineData("Atlases/icons:rank_icon_08")]
    [InlineData("Atlases/ui:button")]
    [InlineData("Textures/starfield")]
    [InlineData("Textures/ground")]
    public void Generated_sprites_load_by_path(string path)
    {
        using var host = HeadlessHost.Create();
        var sprite = Sprites.Load(path);
        // A failed load still returns a sprite, the placeholder, so a null check would not notice
        // it; the flag and the absence of a warning naming the path do.
        Assert.False(sprite.IsPlaceholder);
        Assert.False(host.Log.Contains(LogLevel.Warning, path));
    }

    [Fact]
    public void Nine_slice_frames_carry_their_borders()
    {
        using var host = HeadlessHost.Create();
        var button = Sprites.Load("Atlases/ui:button");
        Assert.Equal(new System.Numerics.Vector4(20, 20, 20, 20), button.Border);
    }

    [Fact]
    public void A_missing_sprite_draws_the_placeholder_and_warns()
    {
        using var host = HeadlessHost.Create();
        var sprite = Sprites.Load("Atlases/bullets:no_such_bullet");
        Assert.True(sprite.IsPlaceholder);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Atlases/bullets:no_such_bullet"));
    }

    /// <summary>Icon fields of the design tables (equipment rating bands included) name frames of the icon atlas.</summary>
    [Fact]
    public void Every_icon_the_tables_name_is_in_the_icon_atlas()
    {
        using var host = HeadlessHost.Create();
        var icons = Resources.Current.Load<SpriteAtlas>("Atlases/icons")!;
        // Group 1 is the field and group 2 the icon: "iconRes": "zuan01" yields iconRes and
        // zuan01. The quote after the alternatives makes iconRes2 match in full rather than as
        // iconRes, and an empty value does not match, so a blank icon is not reported.
        var field = new Regex("\"(free_icon|vip_icon|iconRes|iconRes2|iconRes3|typeRes|headRes)\"\\s*:\\s*\"([^\"]+)\"");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var seenFields = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot, "Config"), "*.json"))
            foreach (Match m in field.Matches(File.ReadAllText(file)))
            {
                seenFields.Add(m.Groups[1].Value);
                if (icons.GetSprite(m.Groups[2].Value) is null) missing.Add($"{Path.GetFileName(file)}.{m.Groups[1].Value}: {m.Groups[2].Value}");
            }
        // Guards against an empty pass: if the pattern stopped matching the tables, the missing
        // set would be empty as well.
        Assert.Contains("iconRes", seenFields);
        Assert.Contains("iconRes2", seenFields);
        Assert.Contains("iconRes3", seenFields);
        Assert.Empty(missing);
    }

    /// <summary>Bullet templates (those that declare their "kind") name bullet frames by "sprite"; those must be in the bullet atlas.</summary>
    [Fact]
    public void Every_sprite_the_bullet_templates_name_is_in_the_bullet_atlas()
    {
        using var host = HeadlessHost.Create();
        var bullets = Resources.Current.Load<SpriteAtlas>("Atlases/bullets")!;
        var prefabs = Path.Combine(ContentRoot, "Prefabs");
        Assert.True(Directory.Exists(prefabs), $"{prefabs} is missing");
        // The value may not contain a colon, so a full path such as "Atlases/ui:button" is passed
        // over and only bare frame names are looked up.
        var field = new Regex("\"sprite\"\\s*:\\s*\"([^\":]+)\"");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(prefabs, "*.json", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // Screen templates name theme keys by "sprite" too; only the bullet format is the atlas's.
            using (var doc = System.Text.Json.JsonDocument.Parse(text))
                if (!doc.RootElement.TryGetProperty("kind", out _)) continue;
            foreach (Match m in field.Matches(text))
                if (bullets.GetSprite(m.Groups[1].Value) is null) missing.Add($"{Path.GetFileName(file)}: {m.Groups[1].Value}");
        }
        // At least one template must lie directly in Prefabs/Bullets; otherwise the loop could
        // find nothing to check and still pass.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(prefabs, "Bullets"), "*.json"));
        Assert.Empty(missing);
    }
}
