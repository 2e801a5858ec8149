using System.Globalization;
using Valkora.Screens.Liveops;

namespace Valkora.Core;

/// <summary>Font style of a shown text.</summary>
public enum TextFontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>
/// A text whose content is the localised text of a key, in the key's font style. It holds the key, text and
/// style logic; the toolkit's text element shows what it hands to <see cref="TextSink"/>.
/// </summary>
public class TextLocalization
{
    private string shownText = string.Empty;

    /// <summary>The process-wide lookup, set by <see cref="DataManager.InitLocalization"/>.</summary>
    public static Func<string, string>? GetLocalization { get; set; }

    /// <summary>The font style lookup by key; the loaded font_style_config unless replaced.</summary>
    public static Func<string, GameFontStyle?> FontStyleLookup { get; set; } = key => DataManager.Instance.GetFontStyle(key);

#pragma warning disable SA1401 // fields set on the template
    public string key = string.Empty;
    public bool isDynamic;
#pragma warning restore SA1401

    /// <summary>Receives every text this component shows.</summary>
    public Action<string>? TextSink { get; set; }

    /// <summary>The shown text.</summary>
    public string text
    {
        get => shownText;
        set
        {
            shownText = value ?? string.Empty;
            TextSink?.Invoke(shownText);
        }
    }

    public TextFontStyle fontStyle { get; set; }

    /// <summary>Switching on shows the key's text.</summary>
    public void OnEnable() => ShowLocalization();

    /// <summary>Shows the text of <see cref="key"/>, unless the owner sets it with arguments.</summary>
    public void ShowLocalization()
    {
        if (isDynamic || string.IsNullOrEmpty(key) || GetLocalization == null)
        {
            return;
        }

        text = GetLocalization(key);
        LoadFrontStyle();
    }

    public void SetKey(string newKey, bool refresh)
    {
        key = newKey ?? string.Empty;
        LoadFrontStyle();
        if (refresh)
        {
            ShowLocalization();
        }
    }

    /// <summary>Shows the key's text with {0}, {1} ... filled from the arguments.</summary>
    public void SetDynamic(params string[] args)
    {
        string format = GetLocalization != null ? GetLocalization(key) : key;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException e)
        {
            // A translation with broken placeholders still shows, unfilled.
            Debug.LogWarning("TextLocalization: bad format for key " + key + ": " + e.Message);
            text = format;
        }

        LoadFrontStyle();
    }

    /// <summary>Applies the key's bold and italic flags; a style with neither flag leaves the style as it is.</summary>
    public void LoadFrontStyle()
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        GameFontStyle? style = FontStyleLookup(key);
        if (style == null)
        {
            return;
        }

        if (style.bold == 1 && style.Italic == 1)
        {
            fontStyle = TextFontStyle.BoldAndItalic;
        }
        else if (style.bold == 1)
        {
            fontStyle = TextFontStyle.Bold;
        }
        else if (style.Italic == 1)
        {
            fontStyle = TextFontStyle.Italic;
        }
    }

    /// <summary>Does nothing.</summary>
    public void FontAdaptive()
    {
    }
}
