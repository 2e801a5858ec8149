/*
 * Checks how a stored announcement becomes the text on screen and which of its links are followed.
 * Two helpers build the stored form, JSON around Base64 around UTF-8, and ReadNotice has to undo
 * those layers or return null with a logged reason. Link tests replace the system's browser
 * handler with a list, so a link that is let through is recorded and nothing is launched.
 */
using System.Text;
using Valkora.Platform;
using Valkora.Screens.Liveops;
using Valkora.Tests.Core;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>The stored announcement decoded for the notice window, and where its links lead.</summary>
public sealed class NoticeTests : IDisposable
{
    private readonly CoreTestState state = new();
    private readonly List<string> opened = new();

    public NoticeTests() => WebBrowserMgr.SystemHandler = opened.Add;

    public void Dispose() => state.Dispose();

    private static string Stored(string text) => StoredBase64(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Takes the Base64 part as it is, so that a test can store text that is not Base64 or bytes
    /// that are not UTF-8.
    /// </summary>
    private static string StoredBase64(string base64) => "{\"notice\":\"" + base64 + "\",\"noticeType\":0,\"noticeId\":4}";

    /// <summary>
    /// In the sent text the break is two characters, a backslash and an n; on screen it must be one
    /// newline. Spaces around it are kept.
    /// </summary>
    [Theory]
    [InlineData("Welcome back.\\nNew stages!", "Welcome back.\nNew stages!")]
    [InlineData("维护 \\n 完成", "维护 \n 完成")]
    [InlineData("No breaks", "No breaks")]
    public void The_text_is_decoded_and_backslash_n_pairs_break_lines(string sent, string shown) =>
        Assert.Equal(shown, NoticeVC.ReadNotice(Stored(sent)));

    /// <summary>
    /// The rows follow the layers from the outside in: nothing stored, no JSON object, no text in
    /// it, no Base64, no UTF-8.
    /// </summary>
    public static TheoryData<string?, string> Unreadable => new()
    {
        // stored, the reason logged
        { null, "No notice is stored" },
        { "", "No notice is stored" },
        { "not json", "not a JSON object" },
        { "[1,2]", "not a JSON object" },
        { "{\"noticeType\":1}", "has no text" },
        { "{\"notice\":{\"text\":\"hi\"}}", "has no text" },
        { "{\"notice\":12}", "has no text" },
        { StoredBase64("%%% not base64"), "not Base64" },
        // 0xFF 0xFE is no UTF-8 sequence.
        { StoredBase64(Convert.ToBase64String([0x48, 0xFF, 0xFE])), "not UTF-8" },
        // A lone surrogate half encoded as UTF-8 bytes is no UTF-8 either.
        { StoredBase64(Convert.ToBase64String([0xED, 0xA0, 0x80])), "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_stored_notice_that_cannot_be_read_shows_nothing_and_says_why(string? stored, string reason)
    {
        Assert.Null(NoticeVC.ReadNotice(stored));
        Assert.Contains(state.Log.Entries, e => e.Text.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_mail_link_opens_a_mail_with_an_empty_subject_a_web_link_the_browser_and_an_empty_one_nothing()
    {
        NoticeVC.OnHrefClick("help@valkora.example");
        NoticeVC.OnHrefClick("https://valkora.example/news");
        NoticeVC.OnHrefClick(string.Empty);
        NoticeVC.OnHrefClick(null);
        // The list holds two entries in click order, so the empty and the null link have added
        // nothing. The bare mail address has gained its scheme and an empty subject.
        Assert.Equal(["mailto:help@valkora.example?subject=", "https://valkora.example/news"], opened);
    }

    /// <summary>
    /// The last case is a web address without its scheme, which is refused and not completed. The
    /// rooted path is a case of its own because .NET on Unix parses such a path as an absolute file
    /// URI.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("ftp://valkora.example/x")]
    [InlineData("valkora.example/news")]
    public void A_link_that_is_not_http_https_or_mail_opens_nothing(string link)
    {
        NoticeVC.OnHrefClick(link);
        Assert.Empty(opened);
    }
}
