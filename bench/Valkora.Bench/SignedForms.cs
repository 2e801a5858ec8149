using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Valkora.Bench;

/// <summary>Posts forms to the game server signed as the game client signs them.</summary>
internal static class SignedForms
{
    private static readonly Valkora.Net.GameServerSettings Settings = new();

    public static async Task<JsonDocument> PostAsync(HttpClient http, string path, Dictionary<string, string> form)
    {
        form["openId"] = Settings.AppId;
        form["productCode"] = Settings.ProductCode;
        string rendering = string.Join("&", form.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));
        // The wire format signs with MD5 (integrity, not secrecy), as the client does.
#pragma warning disable CA5351
        form["sign"] = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(rendering + Settings.SignSuffix)));
#pragma warning restore CA5351
        using var content = new FormUrlEncodedContent(form);
        using HttpResponseMessage response = await http.PostAsync(path, content);
        var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        if (!doc.RootElement.GetProperty("status").GetBoolean()) throw new InvalidOperationException(path + " refused: " + doc.RootElement);
        return doc;
    }

    /// <summary>A record's text as the save carries it: Base64 three times.</summary>
    public static string ThreeTimesBase64(string text)
    {
        for (int i = 0; i < 3; i++) text = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        return text;
    }
}
