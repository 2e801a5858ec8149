using System.Globalization;
using System.Text;

namespace Valkora.Server.Wire;

/// <summary>
/// What a nickname must be for other players to see who they are: at least one visible character, no control
/// characters, no bidirectional embeddings, overrides or isolates (U+202A to U+202E, U+2066 to U+2069), which
/// could reorder the text around it.
/// </summary>
internal static class NicknameRules
{
    public static bool IsAcceptable(string nickname, int maxLength)
    {
        if (nickname.Length == 0 || nickname.Length > maxLength)
        {
            return false;
        }

        var visible = false;
        foreach (var rune in nickname.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || IsBidiControl(rune.Value) || rune == Rune.ReplacementChar)
            {
                return false;
            }

            visible |= IsVisible(rune);
        }

        return visible;
    }

    private static bool IsBidiControl(int c) => c is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;

    /// <summary>A character that draws something on its own.</summary>
    private static bool IsVisible(Rune rune)
    {
        if (Rune.IsWhiteSpace(rune))
        {
            return false;
        }

        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.Format:              // zero-width space and joiners, marks, tags, BOM
            case UnicodeCategory.NonSpacingMark:      // combining marks and variation selectors alone
            case UnicodeCategory.EnclosingMark:
            case UnicodeCategory.SpaceSeparator:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
            case UnicodeCategory.Control:
            case UnicodeCategory.Surrogate:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
                return false;
        }

        // Characters that fonts draw as blanks: Hangul fillers, the braille blank, the Mongolian vowel separator,
        // the combining grapheme joiner, the musical null notehead and the object replacement character (a stand-in
        // for an embedded object that a name never has).
        return rune.Value is not (0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x180E or 0x034F or 0x1D159 or 0xFFFC);
    }
}
