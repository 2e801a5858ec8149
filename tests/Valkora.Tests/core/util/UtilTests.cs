/*
 * Pins down the text, number and encryption helpers of Util by feeding them literal input and
 * comparing exact output. The parsing tests fix three separate outcomes: missing text gives a
 * default, well-formed text gives its value, and malformed text throws. The cipher tests encrypt
 * and decrypt with the same key, then change one input to see the result fail or differ. The clock
 * test replaces a static delegate and has to put it back.
 */
using System.Security.Cryptography;
using Valkora.Core;

namespace Valkora.Tests.Core;

public sealed class UtilTests
{
    /// <summary>
    /// Minutes are the whole quotient by 60 and may grow past two digits: 6000 / 60 = 100 with 0
    /// left gives "100:00".
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(0, "00:00")]
    [InlineData(3600, "60:00")]
    [InlineData(6000, "100:00")]
    public void Seconds_to_minutes_is_not_capped_at_an_hour(int seconds, string text)
    {
        Assert.Equal(text, Util.ChageSecondsToMinutes(seconds));
    }

    /// <summary>
    /// 3661 splits into 3600 + 60 + 1, hence "01:01:01". Hours do not wrap into days: 360000 / 3600
    /// = 100.
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01:01")]
    [InlineData(59, "00:00:59")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360000, "100:00:00")]
    public void Seconds_to_hours_minutes_seconds(int seconds, string text)
    {
        Assert.Equal(text, Util.ChageSecondsbyMinutes(seconds));
    }

    [Fact]
    public void Current_time_text_pads_every_field()
    {
        // The clock is static state, so the finally block restores it even when an assertion
        // fails; otherwise later tests would read a frozen time.
        Func<DateTime> original = GameClock.Local;
        try
        {
            GameClock.Local = () => new DateTime(2024, 3, 5, 7, 8, 9);
            Assert.Equal("2024-03-05 07:08:09", Util.GetCurTimeStr());
            GameClock.Local = () => new DateTime(2024, 12, 25, 23, 59, 58);
            Assert.Equal("2024-12-25 23:59:58", Util.GetCurTimeStr());
        }
        finally
        {
            GameClock.Local = original;
        }
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("12", 12)]
    [InlineData(" -12 ", -12)]
    [InlineData("+7", 7)]
    public void Str2Int_reads_signs_and_white_space(string? text, int expected)
    {
        Assert.Equal(expected, Util.Str2Int(text));
    }

    /// <summary>
    /// The last case has only digits but exceeds the int maximum of 2147483647. ThrowsAny with the
    /// base Exception accepts a format error and an overflow alike.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void Str2Int_fails_on_text_that_is_not_an_int(string text)
    {
        Assert.ThrowsAny<Exception>(() => Util.Str2Int(text));
    }

    [Fact]
    public void Wide_and_fractional_parses()
    {
        Assert.Equal(9_000_000_000L, Util.Str2Long("9000000000"));
        Assert.Equal(0L, Util.Str2Long(""));
        Assert.Equal(1.5f, Util.Str2Float("1.5"));
        Assert.Equal(-0.25f, Util.Str2Float("-0.25"));
        Assert.Equal(0f, Util.Str2Float(null));
        Assert.Equal(0.1m, Util.Str2Decimal("0.1"));
        // These 19 significant digits are more than a double can hold, so a parse that passed
        // through double would fail here.
        Assert.Equal(1234567890.123456789m, Util.Str2Decimal("1234567890.123456789"));
        Assert.Equal(0m, Util.Str2Decimal(""));
        Assert.ThrowsAny<FormatException>(() => Util.Str2Float("1,5x"));
    }

    /// <summary>
    /// The array and list forms differ on missing text: arrays have no elements, while lists hold a
    /// single 0. Callers that index or count the result depend on which form they use.
    /// </summary>
    [Fact]
    public void Empty_text_gives_an_empty_array_but_a_list_of_one_zero()
    {
        Assert.Empty(Util.Str2IntArray("", ','));
        Assert.Empty(Util.Str2IntArray(null, ','));
        Assert.Empty(Util.Str2FloatArray("", ','));
        Assert.Equal(new List<int> { 0 }, Util.Str2IntList("", ','));
        Assert.Equal(new List<int> { 0 }, Util.Str2IntList(null, ','));
    }

    /// <summary>
    /// Empty parts become 0 instead of being dropped, so positions stay aligned: "5," has an empty
    /// part after the comma and gives 5, 0.
    /// </summary>
    [Theory]
    [InlineData("4,,6", ',', new[] { 4, 0, 6 })]
    [InlineData("1|2|3", '|', new[] { 1, 2, 3 })]
    [InlineData("5,", ',', new[] { 5, 0 })]
    [InlineData("-1", ',', new[] { -1 })]
    public void Int_splits_keep_every_part(string text, char delimiter, int[] expected)
    {
        Assert.Equal(expected, Util.Str2IntArray(text, delimiter));
        Assert.Equal(expected, Util.Str2IntList(text, delimiter));
    }

    [Fact]
    public void Float_and_text_splits_keep_every_part()
    {
        Assert.Equal(new[] { 0.5f, 0f, 2f }, Util.Str2FloatArray("0.5,,2", ','));
        Assert.Equal(new[] { "1", "", "3" }, Util.Str2StringArray("1,,3", ','));
        // Unlike the numeric arrays, the string split turns null into one empty element.
        Assert.Equal(new[] { "" }, Util.Str2StringArray(null, ','));
    }

    /// <summary>
    /// The keys have 16, 24 and 32 characters, which at one byte each are the three AES key sizes.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef01234567")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    public void Aes_round_trips_with_every_key_size(string key)
    {
        const string text = "energy=30;diamond=1200 — 能量";
        string cipher = Util.Encrypt(text, key);

        // AES works in 16-byte blocks, so the decoded cipher must be a whole number of them.
        Assert.Equal(0, Convert.FromBase64String(cipher).Length % 16);
        Assert.NotEqual(text, cipher);
        Assert.Equal(text, Util.Decrypt(cipher, key));
    }

    [Fact]
    public void Aes_fails_on_bad_keys_and_bad_text()
    {
        Assert.ThrowsAny<CryptographicException>(() => Util.Encrypt("x", "short"));
        string cipher = Util.Encrypt("hello world", "0123456789abcdef");
        Assert.ThrowsAny<CryptographicException>(() => Util.Decrypt(cipher, "fedcba9876543210"));
        // Text that is not base64 fails in decoding, hence a FormatException and not a
        // cryptographic one.
        Assert.Throws<FormatException>(() => Util.Decrypt("not base64!", "0123456789abcdef"));
    }

    [Fact]
    public void Des_round_trips_and_depends_on_the_iv()
    {
        const string text = "match id 1234";
        string cipher = Util.DESEncrypt(text, "k3y-8byt", "iv-8byte");

        // The 13 bytes of text are padded to two 8-byte DES blocks, 16 bytes in all.
        Assert.Equal(16, Convert.FromBase64String(cipher).Length);
        Assert.Equal(text, Util.DESDecrypt(cipher, "k3y-8byt", "iv-8byte"));
        Assert.NotEqual(cipher, Util.DESEncrypt(text, "k3y-8byt", "other-iv"));
        Assert.ThrowsAny<CryptographicException>(() => Util.DESDecrypt(cipher, "otherkey", "iv-8byte"));
    }
}
