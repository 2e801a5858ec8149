using System.Security.Cryptography;
using System.Text;

namespace Valkora.Server.Wire;

/// <summary>The request signature: MD5 of the sorted, unencoded form rendering followed by the shared suffix.</summary>
internal static class Signature
{
    public const string SignKey = "sign";

    /// <summary>"k=v" pairs in ordinal key order joined by "&amp;", leaving out "sign"; values as they are.</summary>
    public static string Render(IReadOnlyDictionary<string, string> form)
    {
        var keys = new List<string>(form.Count);
        foreach (var key in form.Keys)
        {
            if (key != SignKey)
            {
                keys.Add(key);
            }
        }

        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var key in keys)
        {
            if (sb.Length > 0)
            {
                sb.Append('&');
            }

            sb.Append(key).Append('=').Append(form[key]);
        }

        return sb.ToString();
    }

    public static string Compute(IReadOnlyDictionary<string, string> form, string suffix)
    {
        // The wire format's signature is MD5 of the rendered form; it checks integrity, not secrecy.
#pragma warning disable CA5351
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(Render(form) + suffix));
#pragma warning restore CA5351
        return Convert.ToHexStringLower(digest);
    }

    public static bool Verify(IReadOnlyDictionary<string, string> form, string suffix)
    {
        if (!form.TryGetValue(SignKey, out var given) || given.Length != 32)
        {
            return false;
        }

        var expected = Compute(form, suffix);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
    }
}
