using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// Gives the graphic of its object the theme's sprite and colour by key ("UI/Theme"), so the screens that share a
/// look (the window frame, the buttons and their accents) all change with the theme. Put it after the graphic and
/// before the components that read the graphic's look.
/// </summary>
public sealed class ThemeLook : Behaviour
{
    /// <summary>A key of the theme's sprites, or empty to keep the graphic's own.</summary>
    public string sprite = string.Empty;

    /// <summary>A key of the theme's colours, or empty to keep the graphic's own.</summary>
    public string colour = string.Empty;

    protected override void Awake() => Apply(UiTheme.Shipped);

    /// <summary>Puts the theme's look on the graphic; an unknown key stops with the key named.</summary>
    public void Apply(UiTheme theme)
    {
        if (GetComponent<Graphic>() is not { } graphic) return;
        if (sprite.Length > 0 && graphic is Image image) image.Sprite = theme.Sprite(sprite);
        if (colour.Length > 0) graphic.Color = theme.Colour(colour);
    }
}
