using System.Globalization;
using Valkora.Engine;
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
/// A text element whose content is the localised text of a key, in the key's font style; switching it on shows
/// the key's text. Until the component first wakes (templates set it up asleep) what it shows is kept and handed
/// to the text element then.
/// </summary>
public class TextLocalization : Text
{
    private string shownText = string.Empty;
    private TextFontStyle shownStyle;
    private bool styleSet;
    private bool awake;

    private static readonly EngineLocal<Func<string, string>?> s_getLocalization = new(resetsWithEngine: false);

    /// <summary>The process-wide lookup, set by <see cref="DataManager.InitLocalization"/>.</summary>
    public static Func<string, string>? GetLocalization { get => s_getLocalization.Value; set => s_getLocalization.Value = value; }

    private static readonly EngineLocal<Func<string, GameFontStyle?>> s_fontStyleLookup = new(static () => key => DataManager.Instance.GetFontStyle(key), resetsWithEngine: false);

    /// <summary>The font style lookup by key; the loaded font_style_config unless replaced.</summary>
    public static Func<string, GameFontStyle?> FontStyleLookup { get => s_fontStyleLookup.Value; set => s_fontStyleLookup.Value = value; }

    public string key = string.Empty;
    public bool isDynamic;

    /// <summary>Receives every text this component shows (besides the text element itself).</summary>
    public Action<string>? TextSink { get; set; }

    /// <summary>The shown text.</summary>
    public string text
    {
        get => awake ? Value : shownText;
        set
        {
            shownText = value ?? string.Empty;
            if (awake) Value = shownText;
            TextSink?.Invoke(shownText);
        }
    }

    public TextFontStyle fontStyle
    {
        get => awake ? (TextFontStyle)FontStyle : shownStyle;
        set
        {
            shownStyle = value;
            styleSet = true;
            if (awake) FontStyle = (FontStyle)value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        awake = true;
        // A text given before waking wins over the element's own; otherwise the element's own is kept.
        if (shownText.Length > 0) Value = shownText;
        else shownText = Value;
        if (styleSet) FontStyle = (FontStyle)shownStyle;
        else shownStyle = (TextFontStyle)FontStyle;
    }

    /// <summary>The text element's own switch-on handling, then the key's text.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        ShowLocalization();
    }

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

    /// <summary>The switch-on step for a text driven outside the engine's lifecycle (tools, tests).</summary>
    internal void SwitchOnOutsideEngine() => ShowLocalization();
}

/// <summary>Helpers for texts driven outside the engine's lifecycle.</summary>
public static class TextLocalizationOutsideEngine
{
    /// <summary>Runs what switching the text on does, for a text that is not on a scene object.</summary>
    public static void OnEnable(this TextLocalization text) => text.SwitchOnOutsideEngine();
}
