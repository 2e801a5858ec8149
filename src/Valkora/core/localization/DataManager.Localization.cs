using System.Buffers;
using System.Globalization;
using System.Text.Unicode;
using Valkora.Engine;
using Valkora.Screens.Liveops;

namespace Valkora.Core;

public partial class DataManager
{
    /// <summary>
    /// Loads the localisation table "language" and publishes <see cref="Localization"/> as the shared lookup. A
    /// missing or empty table, a header that does not name every language column in its place, invalid UTF-8 or a
    /// malformed row stops start-up with a <see cref="ContentException"/> naming the file and the row.
    /// </summary>
    public void InitLocalization()
    {
        languageDic = new Dictionary<string, string[]>();
        byte[] bytes = LoadConfigBytes("language", out string path);
        if (bytes.Length == 0)
        {
            throw LanguageError("the table text is missing or empty (Config/language).");
        }

        string text = DecodeLanguageText(path, bytes);
        List<LanguageCsv.Row> rows = LanguageCsv.Read(text);
        if (rows.Count < 3)
        {
            throw LanguageError(path + " has no text rows after its two header rows.");
        }

        CheckLanguageHeader(path, rows[0].Cells);
        int columns = rows[0].Cells.Length;

        // The first two rows are headers.
        for (int i = 2; i < rows.Count; i++)
        {
            LanguageCsv.Row row = rows[i];
            CheckLanguageRow(path, i + 1, row, columns);
            if (!languageDic.ContainsKey(row.Cells[0]))
            {
                languageDic.Add(row.Cells[0], (string[])row.Cells.Clone());
            }
        }

        TextLocalization.GetLocalization = Localization;
    }

    // The columns are read by position, so a column left out of every row would shift each later language into
    // the place of the one before it; the header names them, and must name each one the game reads in its place.
    private static void CheckLanguageHeader(string path, string[] header)
    {
        for (int column = 1; column < LanguageColumns.HeaderNames.Length; column++)
        {
            string expected = LanguageColumns.HeaderNames[column];
            if (column >= header.Length)
            {
                throw LanguageError(
                    string.Format(CultureInfo.InvariantCulture, "{0}, row 1: the header has no \"{1}\" column (it ends after column {2}).", path, expected, header.Length - 1));
            }

            if (!string.Equals(header[column].Trim(), expected, StringComparison.OrdinalIgnoreCase))
            {
                throw LanguageError(
                    string.Format(CultureInfo.InvariantCulture, "{0}, row 1: the header has no \"{1}\" column: column {2} is \"{3}\".", path, expected, column, header[column]));
            }
        }
    }

    // A row needs its key and its English text, and as many cells as the header (the last one may be left off
    // when empty); a quote that never closes means the file was cut short.
    private static void CheckLanguageRow(string path, int number, LanguageCsv.Row row, int columns)
    {
        string? fault = null;
        string[] cells = row.Cells;
        if (row.Unclosed)
        {
            fault = "a quoted cell is not closed (is the file cut short?).";
        }
        else if (cells.Length > columns || cells.Length < columns - 1)
        {
            fault = string.Format(CultureInfo.InvariantCulture, "it has {0} cells where the header has {1}.", cells.Length, columns);
        }
        else if (cells[0].Length == 0)
        {
            fault = "the key is empty.";
        }
        else if (cells[LanguageColumns.English].Length == 0)
        {
            fault = "the English text of \"" + cells[0] + "\" is empty.";
        }

        if (fault is not null)
        {
            throw LanguageError(
                string.Format(CultureInfo.InvariantCulture, "{0}, row {1} (line {2}): {3}", path, number, row.Line, fault));
        }
    }

    // Strict UTF-8: a replacement character in a label is a broken file, not a text to show.
    private static string DecodeLanguageText(string path, byte[] bytes)
    {
        char[] chars = new char[bytes.Length];
        OperationStatus status = Utf8.ToUtf16(bytes, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status == OperationStatus.Done)
        {
            return new string(chars, 0, written);
        }

        string before = new(chars, 0, written);
        int line = 1 + before.Count(c => c == '\n');
        List<LanguageCsv.Row> rows = LanguageCsv.Read(before);
        bool rowStarts = before.Length == 0 || before[^1] is '\n' or '\r';
        int row = rowStarts ? rows.Count + 1 : rows.Count;
        throw LanguageError(
            string.Format(CultureInfo.InvariantCulture, "{0}, row {1} (line {2}): invalid UTF-8 at byte {3}.", path, row, line, read));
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

    private readonly HashSet<string> m_fontStyleMisses = new(StringComparer.Ordinal);

    /// <summary>The font style row of a localisation key, or nothing.</summary>
    public GameFontStyle? GetFontStyle(string key) => this.fontStyleConfig?.GetFontStyleByID(key);

    private string ApplyCase(string key, string text)
    {
        GameFontStyle? style = GetFontStyle(key);
        if (style == null)
        {
            // Most keys have no style row and are looked up at every draw: each is told once.
            if (m_fontStyleMisses.Add(key))
            {
                Debug.Log("GetFontStyleByID == null---" + key);
            }

            return text;
        }

        return style.Upper_letter == 1 ? text.ToUpper(CultureInfo.CurrentCulture) : text;
    }

    // The language table is a text file without an extension, not a JSON table.
    private static ContentException LanguageError(string message) =>
        ContentException.ForTable("language", message, file: "Config/language");
}
