using System.Text;

namespace Valkora.Core;

/// <summary>
/// Reader of the localisation table's CSV: a line ends at one line feed or carriage return, "\n" written as a
/// backslash and n is a newline, quoted cells may hold commas, doubled quotes and line breaks, and a line ending in
/// a comma has no empty last cell.
/// </summary>
public static class LanguageCsv
{
    /// <summary>One row: its cells, the line it starts on (from 1) and whether its last quoted cell never closed.</summary>
    public readonly record struct Row(string[] Cells, int Line, bool Unclosed);

    /// <summary>Every row of the text, in order, as its cells.</summary>
    public static List<string[]> ReadRows(string text) => Read(text).ConvertAll(r => r.Cells);

    /// <summary>Every row of the text, in order, with where it starts, for reporting a malformed row.</summary>
    public static List<Row> Read(string text)
    {
        var rows = new List<Row>();
        var reader = new LineReader(text);
        var cells = new List<string>();
        var cell = new StringBuilder();
        while (true)
        {
            reader.SkipControlCharacters();
            if (reader.AtEnd)
            {
                break;
            }

            int startLine = reader.Line;
            string line = reader.ReadLine();
            cells.Clear();
            bool unclosed = false;
            int pos = 0;
            while (pos < line.Length)
            {
                if (line[pos] != '"')
                {
                    int comma = line.IndexOf(',', pos);
                    if (comma < 0)
                    {
                        cells.Add(line[pos..]);
                        pos = line.Length;
                    }
                    else
                    {
                        cells.Add(line[pos..comma]);
                        pos = comma + 1;
                    }

                    continue;
                }

                // Quoted cell: runs to the next single quote, across lines if need be.
                pos++;
                cell.Clear();
                bool closed = false;
                while (!closed)
                {
                    if (pos >= line.Length)
                    {
                        if (reader.AtEnd)
                        {
                            unclosed = true;
                            break;
                        }

                        line = reader.ReadLine();
                        pos = 0;
                        cell.Append('\n');
                        continue;
                    }

                    char c = line[pos];
                    if (c != '"')
                    {
                        cell.Append(c);
                        pos++;
                    }
                    else if (pos + 1 < line.Length && line[pos + 1] == '"')
                    {
                        cell.Append('"');
                        pos += 2;
                    }
                    else
                    {
                        closed = true;
                        pos++;
                        if (pos < line.Length && line[pos] == ',')
                        {
                            pos++;
                        }
                    }
                }

                cells.Add(cell.ToString());
            }

            rows.Add(new Row(cells.ToArray(), startLine, unclosed));
        }

        return rows;
    }

    private sealed class LineReader
    {
        private readonly string text;
        private int pos;

        public LineReader(string text) => this.text = text;

        public bool AtEnd => pos >= text.Length;

        /// <summary>The line (from 1) that the next character is on, counting line feeds.</summary>
        public int Line { get; private set; } = 1;

        public void SkipControlCharacters()
        {
            while (pos < text.Length && text[pos] < ' ')
            {
                if (text[pos] == '\n')
                {
                    Line++;
                }

                pos++;
            }
        }

        /// <summary>The next line, with the escape "\n" turned into a newline; consumes one line-end character.</summary>
        public string ReadLine()
        {
            int end = pos;
            while (end < text.Length && text[end] != '\n' && text[end] != '\r')
            {
                end++;
            }

            string line = text[pos..end];
            if (end < text.Length && text[end] == '\n')
            {
                Line++;
            }

            pos = end < text.Length ? end + 1 : end;
            return line.Replace("\\n", "\n", StringComparison.Ordinal);
        }
    }
}
