using System.Text;

namespace Valkora.Core;

/// <summary>
/// Joins Arabic letters into their contextual presentation forms (isolated, final, initial, medial) and lam-alef
/// ligatures, so that a renderer without shaping draws connected text. Diacritics are kept and do not break a join;
/// digits stay Western. The text stays in logical order.
/// </summary>
public static class ArabicShaper
{
    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    // Forms per letter U+0621..U+064A: isolated, final, initial, medial (0: the letter has no such form).
    private static readonly Dictionary<char, (char Isolated, char Final, char Initial, char Medial)> Forms = BuildForms();

    /// <summary>The text with every Arabic letter in its contextual form.</summary>
    public static string Shape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!Forms.TryGetValue(c, out var forms))
            {
                result.Append(c);
                continue;
            }

            char prev = PreviousLetter(text, i);
            bool joinsPrevious = forms.Final != 0 && JoinsForward(prev);

            if (c == Lam)
            {
                int next = NextLetterIndex(text, i);
                char ligature = next < 0 ? '\0' : LamAlef(text[next], joinsPrevious);
                if (ligature != '\0')
                {
                    result.Append(ligature);
                    // Diacritics written between the lam and the alef stay, after the ligature.
                    result.Append(text, i + 1, next - i - 1);
                    i = next;
                    continue;
                }
            }

            int nextIndex = NextLetterIndex(text, i);
            char following = nextIndex < 0 ? '\0' : text[nextIndex];
            bool joinsNext = forms.Initial != 0 && JoinsBackward(following);

            char shaped = (joinsPrevious, joinsNext) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            result.Append(shaped);
        }

        return result.ToString();
    }

    /// <summary>Harakat and other marks that sit on a letter without taking part in joining.</summary>
    public static bool IsDiacritic(char c) =>
        (c >= '\u064B' && c <= '\u065F') || c == '\u0670' || (c >= '\u06D6' && c <= '\u06ED');

    private static char LamAlef(char alef, bool joinsPrevious) => alef switch
    {
        '\u0622' => joinsPrevious ? '\uFEF6' : '\uFEF5',
        '\u0623' => joinsPrevious ? '\uFEF8' : '\uFEF7',
        '\u0625' => joinsPrevious ? '\uFEFA' : '\uFEF9',
        '\u0627' => joinsPrevious ? '\uFEFC' : '\uFEFB',
        _ => '\0',
    };

    // A letter that connects to the letter after it (dual-joining letters and the tatweel).
    private static bool JoinsForward(char c) => c == Tatweel || (Forms.TryGetValue(c, out var f) && f.Initial != 0);

    // A letter that connects to the letter before it (every joining letter and the tatweel).
    private static bool JoinsBackward(char c) => c == Tatweel || (Forms.TryGetValue(c, out var f) && f.Final != 0);

    private static char PreviousLetter(string text, int i)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            if (!IsDiacritic(text[j]))
            {
                return text[j];
            }
        }

        return '\0';
    }

    private static int NextLetterIndex(string text, int i)
    {
        for (int j = i + 1; j < text.Length; j++)
        {
            if (!IsDiacritic(text[j]))
            {
                return j;
            }
        }

        return -1;
    }

    private static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var forms = new Dictionary<char, (char, char, char, char)>();

        void Dual(char letter, int isolated) =>
            forms[letter] = ((char)isolated, (char)(isolated + 1), (char)(isolated + 2), (char)(isolated + 3));

        void Right(char letter, int isolated) => forms[letter] = ((char)isolated, (char)(isolated + 1), '\0', '\0');

        forms['\u0621'] = ('\uFE80', '\0', '\0', '\0'); // hamza joins nothing
        Right('\u0622', 0xFE81);
        Right('\u0623', 0xFE83);
        Right('\u0624', 0xFE85);
        Right('\u0625', 0xFE87);
        Dual('\u0626', 0xFE89);
        Right('\u0627', 0xFE8D);
        Dual('\u0628', 0xFE8F);
        Right('\u0629', 0xFE93);
        Dual('\u062A', 0xFE95);
        Dual('\u062B', 0xFE99);
        Dual('\u062C', 0xFE9D);
        Dual('\u062D', 0xFEA1);
        Dual('\u062E', 0xFEA5);
        Right('\u062F', 0xFEA9);
        Right('\u0630', 0xFEAB);
        Right('\u0631', 0xFEAD);
        Right('\u0632', 0xFEAF);
        Dual('\u0633', 0xFEB1);
        Dual('\u0634', 0xFEB5);
        Dual('\u0635', 0xFEB9);
        Dual('\u0636', 0xFEBD);
        Dual('\u0637', 0xFEC1);
        Dual('\u0638', 0xFEC5);
        Dual('\u0639', 0xFEC9);
        Dual('\u063A', 0xFECD);
        Dual('\u0641', 0xFED1);
        Dual('\u0642', 0xFED5);
        Dual('\u0643', 0xFED9);
        Dual('\u0644', 0xFEDD);
        Dual('\u0645', 0xFEE1);
        Dual('\u0646', 0xFEE5);
        Dual('\u0647', 0xFEE9);
        Right('\u0648', 0xFEED);
        Right('\u0649', 0xFEEF);
        Dual('\u064A', 0xFEF1);
        return forms;
    }
}
