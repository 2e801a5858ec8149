using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// Gives its object the theme's look by key ("UI/Theme"): a sprite and a colour for its image (a colour for its
/// text when it has no image) and a font size for its text, so the screens that share a look (the window frame,
/// the buttons and their accents, the smallest texts) all change with the theme. Put it after the graphics and
/// before the components that read their look. It applies when its object wakes, which may come after the
/// screen has filled it in: a look that code sets (a reward cell's background) is not one for it.
/// </summary>
public sealed class ThemeLook : Behaviour
{
    /// <summary>A key of the theme's sprites, or empty to keep the graphic's own.</summary>
    public string sprite = string.Empty;

    /// <summary>A key of the theme's colours, or empty to keep the graphic's own.</summary>
    public string colour = string.Empty;

    /// <summary>A key of the theme's font sizes, or empty to keep the text's own.</summary>
    public string fontSize = string.Empty;

    protected override void Awake() => Apply(UiTheme.Shipped);

    /// <summary>Puts the theme's look on the graphic; an unknown key stops with the key named.</summary>
    public void Apply(UiTheme theme)
    {
        Image? image = GetComponent<Image>();
        Text? text = GetComponent<Text>();
        if (sprite.Length > 0 && image is not null) image.Sprite = theme.Sprite(sprite);
        if (colour.Length > 0 && ((Graphic?)image ?? text) is { } graphic) graphic.Color = theme.Colour(colour);
        if (fontSize.Length > 0 && text is not null) text.FontSize = theme.FontSize(fontSize);
    }
}
