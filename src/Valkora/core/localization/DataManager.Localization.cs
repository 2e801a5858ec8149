using System.Globalization;
using System.Text;
using Valkora.Screens.Liveops;

namespace Valkora.Core;

public partial class DataManager
{
    /// <summary>Loads the localisation table "language" and publishes <see cref="Localization"/> as the shared lookup.</summary>
    public void InitLocalization()
    {
        languageDic = new Dictionary<string, string[]>();
        string text = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(LoadConfigText("language")));
        if (!string.IsNullOrEmpty(text))
        {
            List<string[]> rows = LanguageCsv.ReadRows(text);
            // The first two rows are headers.
            for (int i = 2; i < rows.Count; i++)
            {
                string[] cells = rows[i];
                if (cells.Length >= 2 && !languageDic.ContainsKey(cells[0]))
                {
                    languageDic.Add(cells[0], (string[])cells.Clone());
                }
            }
        }

        TextLocalization.GetLocalization = Localization;
    }

    /// <summary>The text of a key in the player's language column, falling back to English, else the key itself.</summary>
    public string Localization(string key)
    {
        if (!languageDic.TryGetValue(key, out string[]? cells))
        {
            return key;
        }

        int column = GameConst.DEF_LOCALIZATION;
        if (cells.Length <= column)
        {
            return key;
        }

        string cell = cells[column];
        if (string.IsNullOrEmpty(cell))
        {
            // Nothing to fall back on when the row has no English cell.
            if (cells.Length <= LanguageColumns.English)
            {
                return key;
            }

            return ApplyCase(key, cells[LanguageColumns.English]);
        }

        if (column == LanguageColumns.Arabic)
        {
            return ArabicShaper.Shape(cell);
        }

        return ApplyCase(key, cell);
    }

    /// <summary>The font style row of a localisation key, or nothing.</summary>
    public GameFontStyle? GetFontStyle(string key) => fontStyleConfig?.GetFontStyleByID(key);

    private string ApplyCase(string key, string text)
    {
        GameFontStyle? style = GetFontStyle(key);
        if (style == null)
        {
            Debug.Log("GetFontStyleByID == null---" + key);
            return text;
        }

        return style.Upper_letter == 1 ? text.ToUpper(CultureInfo.CurrentCulture) : text;
    }
}
