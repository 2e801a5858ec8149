/*
 * Checks how ranking rows treat nicknames and head picture addresses, with a fake HTTP handler in
 * place of the network. Each test puts its own PvpHeadPicture into the static Shared slot and
 * feeds the ranking data before it opens the window, because the rows request their pictures while
 * they load. Frames are then run so that the answers can reach the rows.
 */
using System.Net;
using Tamsel.UIFramework;
using Valkora.Modes;
using Valkora.Screens.Pvp;
using Valkora.Tests.Modes;
using Valkora.Tests.Screens.Battle;

namespace Valkora.Tests.Screens.Pvp;

/// <summary>The ranking rows in the real window: names as typed, head pictures only from good https answers.</summary>
public sealed class PvpRankRowTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The picture address travels as Base64 of its UTF-8 bytes, and null becomes an empty field.
    /// The name is pasted into the JSON unescaped, so it must not hold quotes or backslashes.
    /// </summary>
    private static string Row(int number, string name, string? address) =>
        "{\"userId\":\"" + number + "\",\"number\":" + number + ",\"score\":" + (100 - number)
        + ",\"fbHeadUrl\":\"" + (address is null ? "" : Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(address))) + "\""
        + ",\"userInfo\":{\"userId\":" + number + ",\"nickname\":\"" + name + "\",\"head\":\"3\"}}";

    [Fact]
    public void Only_a_good_https_picture_replaces_the_atlas_head_and_names_are_shown_as_typed()
    {
        // In a PNG the first 16 bytes are the signature and the start of the header chunk, and
        // width and height follow. The eight zeros thus make a picture of size 0 by 0.
        byte[] empty = [.. PvpHeadPictureTests.Png[..16], 0, 0, 0, 0, 0, 0, 0, 0];
        var handler = new FakePictureHandler((request, _) => FakePictureHandler.Bytes(request.RequestUri!.AbsolutePath == "/good.png" ? PvpHeadPictureTests.Png : empty));
        PvpHeadPicture.Shared = new PvpHeadPicture(handler);
        PvpRankInfoMgr.Instance.RefrehRankNetInfo("{\"myNumber\":9,\"myList\":["
            + Row(1, "<color=#ff0000>Red</color>", "https://pics.example/good.png") + ","
            + Row(2, "Plain", "http://pics.example/good.png") + ","
            + Row(3, "Broken", "https://pics.example/broken.png") + ","
            + Row(4, "None", null) + "],\"topList\":[]}");

        var rank = ui.Open<PVPRankVC>("PVPRankView", new WindowProperties());
        ui.Host.RunFrames(5);

        PvpRankItem[] rows = [.. Enumerable.Range(0, 4).Select(i => (PvpRankItem)rank.m_RankListView!.ItemToView(i)!)];
        // Row 2 has the same path as the good picture but uses http, so it is turned down by its
        // scheme before any request. Row 4 has no address to ask for.
        Assert.Equal(["https://pics.example/good.png", "https://pics.example/broken.png"], handler.Asked.Select(u => u.ToString()));
        // "3" is the atlas head named in the JSON. It stays for the plain http address, the empty
        // picture and the missing address.
        Assert.Equal(["rank-head", "3", "3", "3"], rows.Select(r => r.m_HeadIcon!.Sprite?.Name));
        Assert.Equal("<color=#ff0000>Red</color>", rows[0].m_NickNameText!.Value);
        // With rich text off, the colour tag in the first name is shown as characters and not
        // applied.
        Assert.All(rows, r => Assert.False(r.m_NickNameText!.SupportRichText));
    }

    [Fact]
    public void A_picture_that_arrives_after_its_row_was_reloaded_is_dropped()
    {
        // Holds the request open, so the test decides when the answer arrives.
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        PvpHeadPicture.Shared = new PvpHeadPicture(new FakePictureHandler((_, _) => answer.Task));
        PvpRankInfoMgr.Instance.RefrehRankNetInfo("{\"myNumber\":1,\"myList\":[" + Row(1, "Slow", "https://pics.example/good.png") + "],\"topList\":["
            + Row(5, "Top", null) + "]}");
        var rank = ui.Open<PVPRankVC>("PVPRankView", new WindowProperties());

        // The list must change before the answer is set: row 0 then belongs to number 5 while the
        // picture asked for number 1 is still on its way.
        rank.ChangeRangeType(PVPRankVC.GlobalRank);
        answer.SetResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(PvpHeadPictureTests.Png) });
        ui.Host.RunFrames(5);

        var row = (PvpRankItem)rank.m_RankListView!.ItemToView(0)!;
        Assert.Equal("5", row.m_NumberText!.Value);
        // The picture itself is valid, so only its late arrival can explain why the atlas head
        // stays.
        Assert.Equal("3", row.m_HeadIcon!.Sprite?.Name);
    }
}
