using System.Text;

namespace Valkora.Engine;

/// <summary>
/// Minimal Arabic text preparation for a drawer that places glyphs left to right one by one: letters take their
/// joined forms (Arabic Presentation Forms-B, lam-alef ligatures) and right-to-left runs are put in visual order.
/// </summary>
public static class ArabicShaping
{
    private const int FirstLetter = 0x0621;
    private const int LastLetter = 0x064A;
    private const char Tatweel = '\u0640';

    // Number of presentation forms per letter from U+0621 (0 = none): 1 non-joining, 2 joins the previous letter
    // only, 4 joins both sides. Forms are isolated, final, initial, medial from the letter's first form.
    private static readonly int[] s_formCounts =
    [
        1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4, // U+0621..U+063A
        0, 0, 0, 0, 0, 0,                                                             // U+063B..U+0640
        4, 4, 4, 4, 4, 4, 4, 2, 2, 4,                                                 // U+0641..U+064A
    ];

    private static readonly int[] s_firstForm = BuildFirstForms();

    private static int[] BuildFirstForms()
    {
        var first = new int[s_formCounts.Length];
        int next = 0xFE80;
        for (int i = 0; i < s_formCounts.Length; i++)
        {
            first[i] = s_formCounts[i] == 0 ? 0 : next;
            next += s_formCounts[i];
        }
        return first;
    }

    /// <summary>True for characters of the Arabic blocks (letters, marks, digits, presentation forms).</summary>
    public static bool IsArabic(char c) =>
        (c >= '\u0600' && c <= '\u06FF') || (c >= '\u0750' && c <= '\u077F') ||
        (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF');

    /// <summary>Shapes Arabic letters and reorders each line for left-to-right glyph placement. Text without Arabic is returned as is.</summary>
    public static string ToVisualOrder(string text)
    {
        bool any = false;
        foreach (char c in text)
        {
            if (IsArabic(c)) { any = true; break; }
        }
        if (!any) return text;

        var result = new StringBuilder(text.Length);
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            result.Append(ReorderLine(Shape(text.AsSpan(lineStart, i - lineStart))));
            if (i < text.Length) result.Append('\n');
            lineStart = i + 1;
        }
        return result.ToString();
    }

    /// <summary>Replaces Arabic letters by their contextual forms, in logical order.</summary>
    public static string Shape(ReadOnlySpan<char> line)
    {
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (!IsShapable(c))
            {
                sb.Append(c);
                continue;
            }
            bool joinsPrevious = JoinsForward(line, Neighbour(line, i, -1));
            int next = Neighbour(line, i, +1);

            if (c == '\u0644' && next >= 0 && LamAlef(line[next]) is int ligature)
            {
                sb.Append((char)(ligature + (joinsPrevious ? 1 : 0)));
                // Keep marks that sat between lam and alef; skip the alef itself.
                for (int k = i + 1; k < next; k++) sb.Append(line[k]);
                i = next;
                continue;
            }

            if (c == Tatweel)
            {
                sb.Append(c);
                continue;
            }
            int count = s_formCounts[c - FirstLetter];
            int first = s_firstForm[c - FirstLetter];
            bool joinsNext = count == 4 && next >= 0 && JoinsBackward(line[next]);
            joinsPrevious &= count >= 2;
            int form = (joinsPrevious, joinsNext) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            sb.Append((char)(first + form));
        }
        return sb.ToString();
    }

    private static bool IsShapable(char c) =>
        c >= FirstLetter && c <= LastLetter && (c == Tatweel || s_formCounts[c - FirstLetter] > 0);

    /// <summary>Harakat and other marks that sit on a letter without taking part in joining.</summary>
    public static bool IsTransparent(char c) => (c >= '\u064B' && c <= '\u065F') || c == '\u0670' || (c >= '\u06D6' && c <= '\u06ED');

    /// <summary>Index of the nearest non-mark character in a direction, or -1.</summary>
    private static int Neighbour(ReadOnlySpan<char> line, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < line.Length; k += step)
            if (!IsTransparent(line[k])) return k;
        return -1;
    }

    private static bool JoinsForward(ReadOnlySpan<char> line, int index) =>
        index >= 0 && (line[index] == Tatweel || (IsShapable(line[index]) && s_formCounts[line[index] - FirstLetter] == 4));

    private static bool JoinsBackward(char c) =>
        c == Tatweel || (IsShapable(c) && s_formCounts[c - FirstLetter] >= 2);

    private static int? LamAlef(char c) => c switch
    {
        '\u0622' => 0xFEF5,
        '\u0623' => 0xFEF7,
        '\u0625' => 0xFEF9,
        '\u0627' => 0xFEFB,
        _ => null,
    };

    private enum Direction { Neutral, Ltr, Rtl }

    private static Direction DirectionOf(char c)
    {
        if (IsArabic(c)) return c >= '\u0660' && c <= '\u0669' ? Direction.Ltr : Direction.Rtl;
        if (char.IsLetterOrDigit(c) || char.IsSurrogate(c)) return Direction.Ltr;
        return Direction.Neutral;
    }

    /// <summary>
    /// Puts one shaped line in visual order. The line's direction is that of its first strong character; neutral
    /// characters between two runs of one direction belong to them, others take the line's direction.
    /// </summary>
    public static string ReorderLine(string line)
    {
        if (line.Length == 0) return line;
        var dirs = new Direction[line.Length];
        Direction baseDir = Direction.Neutral;
        for (int i = 0; i < line.Length; i++)
        {
            dirs[i] = DirectionOf(line[i]);
            if (baseDir == Direction.Neutral && dirs[i] != Direction.Neutral) baseDir = dirs[i];
        }
        if (baseDir == Direction.Neutral) return line;

        // Resolve neutrals.
        for (int i = 0; i < line.Length; i++)
        {
            if (dirs[i] != Direction.Neutral) continue;
            int end = i;
            while (end < line.Length && dirs[end] == Direction.Neutral) end++;
            Direction before = i > 0 ? dirs[i - 1] : baseDir;
            Direction after = end < line.Length ? dirs[end] : baseDir;
            Direction resolved = before == after ? before : baseDir;
            for (int k = i; k < end; k++) dirs[k] = resolved;
            i = end - 1;
        }

        // Split into runs; right-to-left runs read backwards, and a right-to-left line lists its runs backwards.
        var runs = new List<string>();
        for (int i = 0; i < line.Length;)
        {
            int end = i;
            while (end < line.Length && dirs[end] == dirs[i]) end++;
            string run = line[i..end];
            if (dirs[i] == Direction.Rtl) run = Reverse(run);
            runs.Add(run);
            i = end;
        }
        if (baseDir == Direction.Rtl) runs.Reverse();
        return string.Concat(runs);
    }

    private static string Reverse(string run)
    {
        var chars = run.ToCharArray();
        Array.Reverse(chars);
        for (int i = 0; i < chars.Length; i++) chars[i] = Mirror(chars[i]);
        return new string(chars);
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
