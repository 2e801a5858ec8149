using Newtonsoft.Json.Linq;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui;

/// <summary>No text a screen template shows is drawn below 12 window pixels in the smallest window the game allows.</summary>
public sealed class ScreenTextSizeTests
{
    private const float SmallestPixels = 12f;

    // The 720 x 1280 picture drawn into the smallest window (360 x 640, or wider or taller): half its size.
    private const float WindowScale = 360f / 720f;

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(ResourceStore.DefaultContentRoot, "Prefabs", "UI"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    // A text component that names no size is drawn at the engine's default.
    private const float DefaultFontSize = 14f;

    private static readonly UiTheme Theme = UiTheme.Parse(File.ReadAllText(Path.Combine(ResourceStore.DefaultContentRoot, "UI", "Theme.json")), "UI/Theme");

    // Texts of the template that can be seen: any text component whose colour is not fully transparent. A text's
    // size is the theme's when a theme look of its object names one, and its smallest size is its best-fit minimum
    // when it shrinks to fit.
    internal static IEnumerable<(string Path, float Size)> ShownTexts(JToken node, string path)
    {
        string here = path + "/" + (string?)node["name"];
        var components = node["components"] ?? new JArray();
        string? themed = components.Where(c => (string?)c["type"] == nameof(ThemeLook)).Select(c => (string?)c["fields"]?["fontSize"]).FirstOrDefault(k => !string.IsNullOrEmpty(k));
        foreach (JToken component in components)
        {
            var fields = component["fields"] as JObject ?? new JObject();
            bool text = (string?)component["type"] is "Text" or "TextLocalization" || fields["FontSize"] is not null;
            if (!text) continue;
            if (fields["Color"]?["a"] is JToken alpha && (float)alpha <= 0f) continue;
            float size = themed is not null ? Theme.FontSize(themed) : fields["FontSize"] is JToken given ? (float)given : DefaultFontSize;
            float smallest = (bool?)fields["ResizeTextForBestFit"] == true && fields["ResizeTextMinSize"] is JToken min ? (float)min : size;
            yield return (here, smallest);
        }
        foreach (JToken child in node["children"] ?? new JArray())
            foreach (var text in ShownTexts(child, here)) yield return text;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_text_a_screen_shows_is_at_least_12_pixels_in_the_smallest_window(string template)
    {
        JToken root = JToken.Parse(File.ReadAllText(Path.Combine(ResourceStore.DefaultContentRoot, "Prefabs", "UI", template + ".json")));
        var small = ShownTexts(root, "").Where(t => t.Size * WindowScale < SmallestPixels).Select(t => $"{t.Path} ({t.Size * WindowScale:0.#} px)").ToList();
        Assert.True(small.Count == 0, "too small: " + string.Join(", ", small));
    }

    [Fact]
    public void A_text_made_invisible_shrunk_by_best_fit_given_no_size_or_sized_by_the_theme_is_judged_as_drawn()
    {
        JToken node = JToken.Parse("""
            {"name": "Root", "children": [
              {"name": "Hidden", "components": [{"type": "Text", "fields": {"FontSize": 10, "Color": {"r": 1, "g": 1, "b": 1, "a": 0}}}]},
              {"name": "Fit", "components": [{"type": "Text", "fields": {"FontSize": 30, "ResizeTextForBestFit": true, "ResizeTextMinSize": 12}}]},
              {"name": "Unsized", "components": [{"type": "Image"}, {"type": "TextLocalization", "fields": {"key": "ok"}}]},
              {"name": "Themed", "components": [{"type": "Text", "fields": {"FontSize": 10}}, {"type": "ThemeLook", "fields": {"fontSize": "smallest"}}]}
            ]}
            """);
        var texts = ShownTexts(node, "").ToList();
        Assert.Equal([("/Root/Fit", 12f), ("/Root/Unsized", 14f), ("/Root/Themed", Theme.FontSize("smallest"))], texts);
    }
}
