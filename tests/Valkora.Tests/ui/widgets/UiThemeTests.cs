/*
 * Checks how the UI theme is parsed, looked up and applied, using the theme file found under the
 * default content root. Failure cases start from that same valid text and change one thing, so the
 * error can only come from the change. Parsing reports faults as content errors with file and
 * place, whereas asking a parsed theme for an unknown key throws KeyNotFoundException. The last
 * test walks the screen templates on disk and compares the keys they use with the sets the theme
 * knows.
 */
using Newtonsoft.Json.Linq;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

/// <summary>The screens' shared look: the shipped theme reads whole, and a theme with a fault is refused by name.</summary>
public sealed class UiThemeTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static string ShippedText() => File.ReadAllText(Path.Combine(ResourceStore.DefaultContentRoot, "UI", "Theme.json"));

    [Fact]
    public void The_shipped_theme_reads_and_every_sprite_it_names_is_shipped()
    {
        UiTheme theme = UiTheme.Parse(ShippedText(), "UI/Theme");
        // Missing sprites are gathered into one string, so a failure lists all of them with their
        // names instead of stopping at the first.
        string missing = string.Join(", ", UiTheme.SpriteKeys.Where(k => theme.Sprite(k) is null).Select(k => $"{k} ({theme.SpriteName(k)})"));
        Assert.True(missing.Length == 0, "not shipped: " + missing);
        Assert.Equal(new Color(0xF2 / 255f, 0x9E / 255f, 0x2E / 255f, 1f), theme.Colour("tabSelected"));
        // This colour is written with an alpha part: 0xE6 is 230, and 230 / 255 is about 0.902.
        Assert.Equal(0xE6 / 255f, theme.Colour("lineOpen").a, 4);
        Assert.Equal(24, theme.FontSize("smallest"));
    }

    // Each case changes the shipped theme in one place; the error must name the place.
    [Theory]
    [InlineData("sprites", "buton", "\"UISprite/Common:button_tint\"", "unknown key 'sprites.buton'")]
    [InlineData("colours", "tabSelectd", "\"#FFFFFF\"", "unknown key 'colours.tabSelectd'")]
    [InlineData("fontSizes", "tiny", "8", "unknown key 'fontSizes.tiny'")]
    [InlineData("colours", "tab", "\"orange\"", "colour 'tab' must be")]
    [InlineData("colours", "tab", "\"#12345\"", "colour 'tab' must be")]
    [InlineData("sprites", "lock", "\"icon_lock\"", "sprite 'lock' must be \"atlas:frame\"")]
    [InlineData("fontSizes", "body", "12.5", "font size 'body' must be")]
    [InlineData("fontSizes", "body", "0", "font size 'body' must be")]
    public void A_theme_with_a_bad_entry_is_refused_with_the_entry_named(string section, string key, string value, string message)
    {
        // Assigning through the indexer adds the key if it is new and replaces it if it exists.
        // Misspelt names such as 'buton' thus fail as unknown keys, while 'tab', 'lock' and 'body'
        // keep a known name and fail on their value.
        var root = JObject.Parse(ShippedText());
        ((JObject)root[section]!)[key] = JToken.Parse(value);
        var e = Assert.Throws<ContentException>(() => UiTheme.Parse(root.ToString(), "UI/Theme"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("UI/Theme: ", e.Message, StringComparison.Ordinal);
        // The place joins section and key, for example "sprites.buton", so a caller can find the
        // entry without taking the message apart.
        Assert.Equal(("UI/Theme", section + "." + key), (e.File, e.Place));
    }

    [Fact]
    public void A_theme_with_an_unknown_section_or_a_missing_key_is_refused()
    {
        var root = JObject.Parse(ShippedText());
        // Even an empty extra section is refused, although the correct 'colours' is still there,
        // so a misspelt section cannot be silently ignored.
        root["colors"] = new JObject();
        Assert.Contains("unknown section 'colors'", Assert.Throws<ContentException>(() => UiTheme.Parse(root.ToString(), "UI/Theme")).Message, StringComparison.Ordinal);

        root = JObject.Parse(ShippedText());
        ((JObject)root["sprites"]!).Remove("lock");
        Assert.Contains("'sprites' lacks lock", Assert.Throws<ContentException>(() => UiTheme.Parse(root.ToString(), "UI/Theme")).Message, StringComparison.Ordinal);

        // Assert.Throws accepts only the exact type, so broken JSON has to surface as a
        // ContentException and not as the JSON library's own exception.
        Assert.Contains("not valid JSON", Assert.Throws<ContentException>(() => UiTheme.Parse("{\"colours\": ", "UI/Theme")).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A misspelt key in code must throw at the lookup. A null sprite or a default colour would
    /// only show up as an odd-looking screen.
    /// </summary>
    [Fact]
    public void A_key_a_screen_asks_for_that_the_theme_does_not_know_fails_loudly()
    {
        UiTheme theme = UiTheme.Parse(ShippedText(), "UI/Theme");
        Assert.Throws<KeyNotFoundException>(() => theme.Colour("tabSelectd"));
        Assert.Throws<KeyNotFoundException>(() => theme.SpriteName("buton"));
    }

    [Fact]
    public void A_theme_look_puts_the_themes_sprite_colour_and_font_size_on_its_graphics_and_names_a_key_it_does_not_know()
    {
        UiTheme theme = UiTheme.Parse(ShippedText(), "UI/Theme");
        Image image = UiBuilder.Image("Button", UiBuilder.Canvas().Transform, new System.Numerics.Vector2(100, 40));
        var look = image.GameObject.AddComponent<ThemeLook>();
        look.sprite = "button";
        look.colour = "buttonOrange";
        // The label starts at size 10 so that the look has something to replace. The image's look
        // sets no font size and the label's sets no sprite, so Apply must cope with fields left
        // unset.
        Text label = UiBuilder.Text("Label", image.Transform, "Start", 10);
        var labelLook = label.GameObject.AddComponent<ThemeLook>();
        labelLook.fontSize = "heading";
        labelLook.colour = "textAccent";

        look.Apply(theme);
        labelLook.Apply(theme);

        Assert.NotNull(image.Sprite);
        Assert.Same(theme.Sprite("button"), image.Sprite);
        Assert.Equal(theme.Colour("buttonOrange"), image.Color);
        Assert.Equal((theme.FontSize("heading"), theme.Colour("textAccent")), (label.FontSize, label.Color));
        // The same look is applied a second time with a misspelt colour, and the message must
        // quote that key so the faulty object can be traced.
        look.colour = "buttonOrang";
        Assert.Contains("'buttonOrang'", Assert.Throws<KeyNotFoundException>(() => look.Apply(theme)).Message, StringComparison.Ordinal);
    }

    // Theme looks in the screens' templates, with the template and the object they sit on.
    private static IEnumerable<(string Where, JObject Fields)> ThemeLooks(JToken node, string path)
    {
        // The path grows by one name per level, such as file/root/child, and an object without a
        // name adds an empty segment.
        string here = path + "/" + (string?)node["name"];
        // Absent components or children count as empty lists. A look without fields is still
        // returned, with an empty object, so callers need no null checks.
        foreach (JToken component in node["components"] ?? new JArray())
            if ((string?)component["type"] == nameof(ThemeLook)) yield return (here, component["fields"] as JObject ?? new JObject());
        foreach (JToken child in node["children"] ?? new JArray())
            foreach (var look in ThemeLooks(child, here)) yield return look;
    }

    [Fact]
    public void Every_theme_look_of_the_shipped_screens_names_a_sprite_colour_and_font_size_the_theme_knows()
    {
        var looks = Directory.GetFiles(Path.Combine(ResourceStore.DefaultContentRoot, "Prefabs", "UI"), "*.json")
            .SelectMany(f => ThemeLooks(JToken.Parse(File.ReadAllText(f)), Path.GetFileNameWithoutExtension(f)))
            .ToList();
        // A field the template leaves out gives null, fails the type pattern and is skipped, so
        // only keys actually written are compared. One unknown key is enough to list the look with
        // its path and all its fields.
        string unknown = string.Join(", ", looks
            .Where(l => (l.Fields["sprite"] is JToken s && !UiTheme.SpriteKeys.Contains((string)s!))
                || (l.Fields["colour"] is JToken c && !UiTheme.ColourKeys.Contains((string)c!))
                || (l.Fields["fontSize"] is JToken f && !UiTheme.FontSizeKeys.Contains((string)f!)))
            .Select(l => l.Where + " " + l.Fields.ToString(Newtonsoft.Json.Formatting.None)));

        // Without this, finding no looks at all, for instance after a change in the template
        // format, would leave the list of unknown keys empty and let the test pass.
        Assert.NotEmpty(looks);
        Assert.True(unknown.Length == 0, "unknown theme keys: " + unknown);
    }
}
