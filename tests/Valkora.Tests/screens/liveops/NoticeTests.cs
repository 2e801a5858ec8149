using System.Text;
using Valkora.Screens.Liveops;
using Valkora.Tests.Core;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>The stored announcement decoded for the notice window, and where its links lead.</summary>
public sealed class NoticeTests : IDisposable
{
    private readonly CoreTestState state = new();
    private readonly List<string> opened = new();

    public NoticeTests() => LinkOpener.Opener = new Recorder(opened);

    public void Dispose() => state.Dispose();

    private sealed class Recorder(List<string> opened) : IUrlOpener
    {
        public void Open(string url) => opened.Add(url);
    }

    private static string Stored(string text) =>
        "{\"notice\":\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes(text)) + "\",\"noticeType\":0,\"noticeId\":4}";

    [Theory]
    [InlineData("Welcome back.\\nNew stages!", "Welcome back.\nNew stages!")]
    [InlineData("维护 \\n 完成", "维护 \n 完成")]
    [InlineData("No breaks", "No breaks")]
    public void The_text_is_decoded_and_backslash_n_pairs_break_lines(string sent, string shown) =>
        Assert.Equal(shown, NoticeVC.ReadNotice(Stored(sent)));

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"noticeType\":1}")]
    [InlineData("{\"notice\":\"%%% not base64\"}")]
    public void A_stored_notice_that_cannot_be_read_shows_nothing(string stored) =>
        Assert.Equal(string.Empty, NoticeVC.ReadNotice(stored));

    [Fact]
    public void A_mail_link_opens_a_mail_with_an_empty_subject_a_web_link_the_browser_and_an_empty_one_nothing()
    {
        NoticeVC.OnHrefClick("help@valkora.example");
        NoticeVC.OnHrefClick("https://valkora.example/news");
        NoticeVC.OnHrefClick(string.Empty);
        Assert.Equal(["mailto:help@valkora.example?subject=", "https://valkora.example/news"], opened);
    }
}
