/*
 * Checks the log texts that PayloadLog builds for a save payload: a record is described by its
 * version and size, and a long text by its start and length.
 */
using System.Text;
using Valkora.Net;

namespace Valkora.Tests.Net;

public sealed class PayloadLogTests
{
    /// <summary>
    /// Matches the form a payload is sent in. Each pass encodes the Base64 text of the pass before,
    /// so the 9 characters of {"ver":3} grow to 12, 16 and then 24.
    /// </summary>
    private static string ThreeTimes(string text)
    {
        for (int i = 0; i < 3; i++)
        {
            text = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        }

        return text;
    }

    /// <summary>
    /// The record's name decides which member is read: extends1 takes its version from ver, so
    /// versionData there gives unknown.
    /// </summary>
    [Theory]
    [InlineData("core", "{\"versionData\":12,\"a\":1}", "12")]
    [InlineData("extends1", "{\"ver\":3}", "3")]
    [InlineData("extends1", "{\"versionData\":3}", "unknown")]
    [InlineData("stage", "not json", "unknown")]
    public void A_record_is_named_by_its_own_version_member_and_its_size(string name, string json, string version)
    {
        string sent = ThreeTimes(json);

        Assert.Equal($"{name} record, version {version}, {json.Length} characters", PayloadLog.Record(name, json));
        Assert.Equal($"({name} record, version {version}, {sent.Length} characters sent)", PayloadLog.Encoded(name, sent));
    }

    [Fact]
    public void A_payload_that_does_not_decode_still_gives_its_size_and_never_its_text()
    {
        Assert.Equal("(core record, version unknown, 7 characters sent)", PayloadLog.Encoded("core", "%%%%%%%"));
    }

    /// <summary>
    /// The limit is inclusive: a text of WholeUpTo characters stays whole.
    /// </summary>
    [Theory]
    [InlineData(PayloadLog.WholeUpTo, false)]
    [InlineData(PayloadLog.WholeUpTo + 1, true)]
    public void A_long_text_is_logged_by_its_start_and_length(int length, bool shortened)
    {
        string text = new('r', length);

        string logged = PayloadLog.Shortened(text);

        Assert.Equal(shortened ? new string('r', 200) + "... (" + length + " characters)" : text, logged);
    }
}
