using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Net;

/// <summary>
/// How requests and answers appear in the log: a record goes in by its name, version and size, never its text (a
/// whole record is thousands of characters and is the player's data); any other long text by its start and size.
/// </summary>
public static class PayloadLog
{
    /// <summary>Texts up to this long are logged whole.</summary>
    public const int WholeUpTo = 600;

    private const int ShownStart = 200;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>A record's plain JSON: "core record, version 12, 3456 characters".</summary>
    public static string Record(string name, string? json)
    {
        string text = json ?? string.Empty;
        return name + " record, version " + VersionOf(name, text) + ", " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters";
    }

    /// <summary>A record as it travels (Base64 three times over), named the same way as its JSON.</summary>
    public static string Encoded(string name, string? encoded)
    {
        string text = encoded ?? string.Empty;
        string version = DecodeThreeTimes(text) is { } json ? VersionOf(name, json) : "unknown";
        return "(" + name + " record, version " + version + ", " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters sent)";
    }

    /// <summary>An answer's text; the records answer names each record it holds.</summary>
    public static string Answer(string path, string text)
    {
        if (path == PROTOCOL.User_GetData && Json.TryParse(text) is JObject envelope)
        {
            var sb = new StringBuilder("status ").Append(envelope["status"]?.ToString() ?? "?");
            if (envelope["data"] is JObject data)
            {
                sb.Append(", records:");
                int records = 0;
                foreach (JProperty member in data.Properties())
                {
                    if (member.Name == "curTime" || member.Value.Type != JTokenType.String)
                    {
                        continue;
                    }

                    sb.Append(records++ == 0 ? " " : "; ").Append(Encoded(member.Name, member.Value.Value<string>()));
                }

                if (records == 0)
                {
                    sb.Append(" none");
                }
            }

            return sb.ToString();
        }

        return Shortened(text);
    }

    /// <summary>The text whole when short, else its start and its length.</summary>
    public static string Shortened(string text) => text.Length <= WholeUpTo
        ? text
        : text[..ShownStart] + "... (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";

    private static string VersionMember(string name) => name == "extends1" ? "ver" : "versionData";

    // The record's version member as written, when it is a whole number.
    private static string VersionOf(string name, string json) =>
        Json.TryParse(json) is JObject record && record[VersionMember(name)] is JValue { Type: JTokenType.Integer } version
            ? version.ToString(CultureInfo.InvariantCulture)
            : "unknown";

    private static string? DecodeThreeTimes(string text)
    {
        try
        {
            for (int i = 0; i < 3; i++)
            {
                text = StrictUtf8.GetString(Convert.FromBase64String(text));
            }

            return text;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return null;
        }
    }
}
