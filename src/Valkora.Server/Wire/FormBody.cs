/*
 * Turns a raw request body into a map of decoded keys and values, or rejects it whole. TryParse
 * cuts the span at each "&" and each pair at its first "=", then has TryDecode undo "+" and
 * percent escapes and check the UTF-8. After a false result the map may still hold pairs read
 * before the bad one, so test the result first.
 */
using System.Text;

namespace Valkora.Server.Wire;

/// <summary>Strict reader of application/x-www-form-urlencoded bodies.</summary>
internal static class FormBody
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Decodes the body into a key/value map. Refuses what a signature cannot cover unambiguously:
    /// bad percent escapes, invalid UTF-8, empty pairs, pairs without "=", empty keys and repeated keys.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> body, out Dictionary<string, string> form)
    {
        form = new Dictionary<string, string>(StringComparer.Ordinal);
        if (body.IsEmpty)
        {
            return true;
        }

        while (true)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            var eq = pair.IndexOf((byte)'=');
            // Zero or less covers a missing "=" (-1), an empty key (0) and the empty pair a
            // trailing "&" leaves; an empty value, as in "a=", passes.
            if (eq <= 0
                || !TryDecode(pair[..eq], out var key) || key.Length == 0
                || !TryDecode(pair[(eq + 1)..], out var value)
                || !form.TryAdd(key, value))
            {
                return false;
            }

            if (end < 0)
            {
                return true;
            }

            body = body[(end + 1)..];
        }
    }

    private static bool TryDecode(ReadOnlySpan<byte> encoded, out string decoded)
    {
        decoded = string.Empty;
        // Decoding never lengthens the input, so the encoded length is enough room; longer inputs
        // go to the heap to bound stack use.
        var bytes = encoded.Length <= 512 ? stackalloc byte[encoded.Length] : new byte[encoded.Length];
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == (byte)'+')
            {
                bytes[n++] = (byte)' ';
            }
            else if (b == (byte)'%')
            {
                if (i + 2 >= encoded.Length)
                {
                    return false;
                }

                var hi = HexValue(encoded[i + 1]);
                var lo = HexValue(encoded[i + 2]);
                if (hi < 0 || lo < 0)
                {
                    return false;
                }

                // For "%4a", hi is 4 and lo is 10, giving 0x4A, "J".
                bytes[n++] = (byte)((hi << 4) | lo);
                i += 2;
            }
            else
            {
                bytes[n++] = b;
            }
        }

        try
        {
            // Decoded only once all bytes are collected, because one character may span several
            // escapes, as in "%C3%A9".
            decoded = StrictUtf8.GetString(bytes[..n]);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
