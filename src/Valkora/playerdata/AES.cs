using System.Text;
using Debug = Valkora.Core.Debug;

namespace Valkora.PlayerData;

/// <summary>
/// The stored value form of a record. Despite the name there is no cipher: values are Base64 of the UTF-8 JSON.
/// </summary>
public static class AES
{
    /// <summary>Standard Base64 (with padding, no line breaks) of the text's UTF-8 bytes.</summary>
    public static string aesEncrypt(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The JSON of a value in the older scrambled form, given its Base64-decoded bytes. That form's substitution
    /// table did not ship with this build, so such values are reported and treated as absent.
    /// </summary>
    public static string? aesDecrypt(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Debug.LogWarning("A stored record is in the older scrambled form, which this build cannot read; it is ignored.");
        return null;
    }
}
