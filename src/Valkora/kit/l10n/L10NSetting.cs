using System.Globalization;
using System.Text;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Kit.L10N;

/// <summary>
/// The kit's localisation asset: per language an article of named paragraphs of key and text pairs. Lookups read the
/// selected language's article, or the default language's when none is selected, and fall back to the article's
/// "Common" paragraph before answering with a default text. The run-time index is built once, at the first reading
/// operation. Separate from the game's own language table.
/// </summary>
[Serializable]
public sealed class L10NSetting
{
    /// <summary>The default text of lookups that find nothing.</summary>
    public static readonly string UNDEFINED;

    /// <summary>The paragraph every lookup falls back to within its article.</summary>
    public static readonly string PARA_COMMON_KEY;

    /// <summary>Key of a sub-identified text: key and sub id.</summary>
    public static readonly string SUBID_KEY_FMT;

    private static readonly CompositeFormat SubIdFormat;

#pragma warning disable CA1810 // the constants are the class's own start-up values
    static L10NSetting()
    {
        UNDEFINED = "UNDEFINED";
        PARA_COMMON_KEY = "Common";
        SUBID_KEY_FMT = "{0}[id_{1}]";
        SubIdFormat = CompositeFormat.Parse(SUBID_KEY_FMT);
    }
#pragma warning restore CA1810

    /// <summary>Resource path of the kit's shipped asset.</summary>
    public const string ResourcePath = "Kit/L10N/kit_l10n";

    public string m_DefaultLanguage = "en-US";
    public List<L10NArticle> m_L10NArticles = new();

    private OrderedDictionary<string, RTClasses.L10NArticle>? l10nArticleDict;
    private bool initedForRuntime;
    private string? _selectedLanguage = string.Empty;
    private RTClasses.L10NArticle? _defaultArticle;
    private RTClasses.L10NArticle? _selectedArticle;

    /// <summary>One language's article as saved.</summary>
    [Serializable]
    public sealed class L10NArticle
    {
        public string languageName = string.Empty;
        public List<Paragraph> paragraphs = new();
    }

    /// <summary>A named list of key and text pairs as saved.</summary>
    [Serializable]
    public sealed class Paragraph
    {
        public string name = string.Empty;
        public List<KTPair> keyTextPairs = new();

        /// <summary>Display state of the asset editor only.</summary>
        public bool pairsOpened;
    }

    /// <summary>A text key and its text; the text may hold placeholders {0}, {1}, ...</summary>
    [Serializable]
    public struct KTPair
    {
        public string key;
        public string text;

        public KTPair(string key, string text)
        {
            this.key = key;
            this.text = text;
        }
    }

    /// <summary>The run-time index: maps that keep the asset's order.</summary>
    public static class RTClasses
    {
        public sealed class L10NArticle
        {
            public readonly OrderedDictionary<string, Paragraph> paragraphDict = new(StringComparer.Ordinal);
        }

        public sealed class Paragraph
        {
            public readonly OrderedDictionary<string, string> textDict = new(StringComparer.Ordinal);
        }
    }

    /// <summary>The saved default language; changing it after the first lookup does not change the default article.</summary>
    public string defaultLanguage
    {
        get => m_DefaultLanguage;
        set => m_DefaultLanguage = value;
    }

    public List<L10NArticle> L10NArticles => m_L10NArticles;

    public string? selectedLanguage
    {
        get
        {
            InitForRuntime();
            return _selectedLanguage;
        }
    }

    private RTClasses.L10NArticle? CurrentArticle => _selectedArticle ?? _defaultArticle;

    /// <summary>Selects a supported language; an empty name clears the selection; any other name is ignored.</summary>
    public void SelectLanguage(string? uniqueName)
    {
        InitForRuntime();
        if (string.IsNullOrEmpty(uniqueName))
        {
            _selectedArticle = null;
            _selectedLanguage = uniqueName;
            return;
        }

        if (IsSupportLanguage(uniqueName))
        {
            _selectedLanguage = uniqueName;
            _selectedArticle = l10nArticleDict![uniqueName];
        }
    }

    public string GetL10NText(string? paragraph, string? key) => GetL10NText(paragraph, key, UNDEFINED);

    /// <summary>The text of the key in the paragraph, else in "Common" of the same article, else the default text.</summary>
    public string GetL10NText(string? paragraph, string? key, string defaultText)
    {
        InitForRuntime();
        if (string.IsNullOrEmpty(paragraph) || string.IsNullOrEmpty(key))
        {
            return defaultText;
        }

        RTClasses.L10NArticle? article = CurrentArticle;
        if (article is null)
        {
            return defaultText;
        }

        if (article.paragraphDict.TryGetValue(paragraph, out RTClasses.Paragraph? para) && para.textDict.TryGetValue(key, out string? text))
        {
            return text;
        }

        if (article.paragraphDict.TryGetValue(PARA_COMMON_KEY, out RTClasses.Paragraph? common) && common.textDict.TryGetValue(key, out string? commonText))
        {
            return commonText;
        }

        return defaultText;
    }

    public string GetL10NTextBySubId(string? paragraph, string? key, object? subId) => GetL10NTextBySubId(paragraph, key, subId, UNDEFINED);

    /// <summary>The text of the key "key[id_subId]".</summary>
    public string GetL10NTextBySubId(string? paragraph, string? key, object? subId, string defaultText)
    {
        string subKey = string.Format(CultureInfo.InvariantCulture, SubIdFormat, key, subId);
        return GetL10NText(paragraph, subKey, defaultText);
    }

    /// <summary>
    /// Appends the texts of the paragraph's keys "key[...]", in asset order; no "Common" fallback, the list is not
    /// cleared first.
    /// </summary>
    public void GetL10NTextList(string? paragraph, string? key, List<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        InitForRuntime();
        if (paragraph is null || key is null || CurrentArticle is not { } article || !article.paragraphDict.TryGetValue(paragraph, out RTClasses.Paragraph? para))
        {
            return;
        }

        foreach ((string k, string text) in para.textDict)
        {
            if (k.Length >= key.Length + 3 && k.StartsWith(key, StringComparison.Ordinal) && k[key.Length] == '[' && k[^1] == ']')
            {
                list.Add(text);
            }
        }
    }

    /// <summary>The text with its placeholders filled; "UNDEFINED" and a warning when it cannot be formatted.</summary>
    public string FormatL10NText(string? paragraph, string? key, params object?[] args)
    {
        string text = GetL10NText(paragraph, key, UNDEFINED);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args ?? []);
        }
        catch (FormatException e)
        {
            PlatformLog.Warning(e.Message);
            return UNDEFINED;
        }
    }

    /// <summary>Appends, in asset order, the definition of every language of the asset that the kit knows.</summary>
    public void GetAllSupportedLanguage(List<LanguageDefinition> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        InitForRuntime();
        foreach (string name in l10nArticleDict!.Keys)
        {
            if (LanguageUtil.GetLanguageDefinition(name) is { } definition)
            {
                list.Add(definition);
            }
        }
    }

    /// <summary>Whether the language is both in the kit's table and in the asset.</summary>
    public bool IsSupportLanguage(string? uniqueName)
    {
        InitForRuntime();
        return !string.IsNullOrEmpty(uniqueName) && l10nArticleDict!.ContainsKey(uniqueName) && LanguageUtil.GetLanguageDefinition(uniqueName) is not null;
    }

    // A repeated name cannot enter the index twice; the first entry stays (the reader refuses such assets).
    private void InitForRuntime()
    {
        if (initedForRuntime)
        {
            return;
        }

        l10nArticleDict = new OrderedDictionary<string, RTClasses.L10NArticle>(StringComparer.Ordinal);
        foreach (L10NArticle article in m_L10NArticles)
        {
            var rtArticle = new RTClasses.L10NArticle();
            if (!l10nArticleDict.TryAdd(article.languageName ?? string.Empty, rtArticle))
            {
                continue;
            }

            foreach (Paragraph paragraph in article.paragraphs)
            {
                var rtParagraph = new RTClasses.Paragraph();
                if (!rtArticle.paragraphDict.TryAdd(paragraph.name ?? string.Empty, rtParagraph))
                {
                    continue;
                }

                foreach (KTPair pair in paragraph.keyTextPairs)
                {
                    rtParagraph.textDict.TryAdd(pair.key ?? string.Empty, pair.text ?? string.Empty);
                }
            }
        }

        if (m_DefaultLanguage is not null && l10nArticleDict.TryGetValue(m_DefaultLanguage, out RTClasses.L10NArticle? defaultArticle))
        {
            _defaultArticle = defaultArticle;
        }

        initedForRuntime = true;
    }

    /// <summary>Every repeated language, paragraph or key of the asset, one line each naming where it is.</summary>
    public List<string> FindRepeats()
    {
        var repeats = new List<string>();
        var languages = new HashSet<string>(StringComparer.Ordinal);
        for (int a = 0; a < m_L10NArticles.Count; a++)
        {
            L10NArticle article = m_L10NArticles[a];
            if (!languages.Add(article.languageName ?? string.Empty))
            {
                repeats.Add($"m_L10NArticles[{a}]: the language \"{article.languageName}\" is repeated");
            }

            var paragraphs = new HashSet<string>(StringComparer.Ordinal);
            for (int p = 0; p < article.paragraphs.Count; p++)
            {
                Paragraph paragraph = article.paragraphs[p];
                if (!paragraphs.Add(paragraph.name ?? string.Empty))
                {
                    repeats.Add($"m_L10NArticles[{a}].paragraphs[{p}]: the paragraph \"{paragraph.name}\" is repeated");
                }

                var keys = new HashSet<string>(StringComparer.Ordinal);
                for (int k = 0; k < paragraph.keyTextPairs.Count; k++)
                {
                    if (!keys.Add(paragraph.keyTextPairs[k].key ?? string.Empty))
                    {
                        repeats.Add($"m_L10NArticles[{a}].paragraphs[{p}].keyTextPairs[{k}]: the key \"{paragraph.keyTextPairs[k].key}\" is repeated");
                    }
                }
            }
        }

        return repeats;
    }

    /// <summary>
    /// Reads an asset from its JSON; an unreadable one, or one that repeats a language, a paragraph within an article
    /// or a key within a paragraph, is a <see cref="ContentException"/> naming the file and the place.
    /// </summary>
    public static L10NSetting Read(string path, string text)
    {
        string file = path + ".json";
        var setting = (L10NSetting)ContentReading.Read(typeof(L10NSetting), file, text);
        List<string> repeats = setting.FindRepeats();
        if (repeats.Count > 0)
        {
            string[] parts = repeats[0].Split(": ", 2);
            throw new ContentException(file, parts[0], parts[1]);
        }

        return setting;
    }

    /// <summary>The asset at a resource path of the store.</summary>
    public static L10NSetting Load(ResourceStore store, string path = ResourcePath)
    {
        ArgumentNullException.ThrowIfNull(store);
        string text = store.LoadText(path) ?? throw new ContentException(path + ".json", null, "the localisation asset is not shipped");
        return Read(path, text);
    }
}
