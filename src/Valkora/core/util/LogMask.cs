using System.Text;
using System.Text.RegularExpressions;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Hides secrets before a line reaches the log file or the on-screen console: session and social tokens,
/// signatures, and the profile's name, e-mail and picture address. Form fields ("access_token=...") and JSON
/// members ("\"email\":\"...\"") of those names keep their name and lose their value; an e-mail address anywhere
/// is hidden too.
/// </summary>
public static class LogMask
{
    public const string Hidden = "***";

    // Names whose values are secrets, in form fields and JSON members alike.
    private const string SecretNames = "access_token|accesstoken|token|oldtoken|session_token|sessiontoken|sessionid|session|id_token|idtoken|"
        + "sign|signature|signedrequest|name|nickname|email|e-mail|mail|picture|fbheadurl|headurl|headimgurl|avatar|photo";

    private static readonly Regex s_formField = new(@"(?<![\w-])(" + SecretNames + @")=[^&\s]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);

    private static readonly Regex s_jsonMember = new("\"(" + SecretNames + ")\"\\s*:\\s*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);

    private static readonly Regex s_emailAddress = new(@"[A-Za-z0-9._%+-]+@[A-Za-z0-9.-]+\.[A-Za-z]{2,}", RegexOptions.CultureInvariant | RegexOptions.Compiled);

    /// <summary>A sink that hands the inner one every message with its secrets hidden (the desktop's standard output).</summary>
    public static ILogSink Over(ILogSink inner) => new MaskingSink(inner);

    private sealed class MaskingSink(ILogSink inner) : ILogSink
    {
        public void Write(LogLevel level, string text, object? context) => inner.Write(level, Mask(text), context);
    }

    /// <summary>The text with every secret hidden; a text without one comes back as the same string.</summary>
    public static string Mask(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return text;
        string masked = s_formField.Replace(text, static m => m.Groups[1].Value + "=" + Hidden);
        masked = MaskJsonMembers(masked);
        return s_emailAddress.Replace(masked, Hidden);
    }

    // A member's whole value goes: a string, a number, or an object or array (the picture's {"data":{"url":...}}).
    private static string MaskJsonMembers(string text)
    {
        MatchCollection members = s_jsonMember.Matches(text);
        if (members.Count == 0) return text;
        var sb = new StringBuilder(text.Length);
        int copied = 0;
        foreach (Match member in members)
        {
            if (member.Index < copied) continue;
            int start = member.Index + member.Length;
            int end = ValueEnd(text, start);
            sb.Append(text, copied, start - copied).Append('"').Append(Hidden).Append('"');
            copied = end;
        }

        return sb.Append(text, copied, text.Length - copied).ToString();
    }

    // Where the JSON value starting at start ends (exclusive); a cut-off value runs to the end of the text.
    private static int ValueEnd(string text, int start)
    {
        if (start >= text.Length) return start;
        char first = text[start];
        if (first == '"') return StringEnd(text, start);
        if (first is '{' or '[')
        {
            int depth = 0;
            for (int i = start; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '"')
                {
                    i = StringEnd(text, i) - 1;
                    continue;
                }

                if (c is '{' or '[') depth++;
                else if (c is '}' or ']' && --depth == 0) return i + 1;
            }

            return text.Length;
        }

        int j = start;
        while (j < text.Length && text[j] is not (',' or '}' or ']') && !char.IsWhiteSpace(text[j])) j++;
        return j;
    }

    private static int StringEnd(string text, int quote)
    {
        for (int i = quote + 1; i < text.Length; i++)
        {
            if (text[i] == '\\') i++;
            else if (text[i] == '"') return i + 1;
        }

        return text.Length;
    }
}
