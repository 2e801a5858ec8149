using Valkora.App;
using Valkora.Net;
using Valkora.PlayerData;

namespace Valkora.Tests.Net;

/// <summary>
/// A new player has no profile yet: the login names it, asks for it again and goes on to the records. The naming's
/// answer here is there before its routine first looks, as a near server's can be on a busy machine, while the
/// second profile answer comes later: the second ask must keep its callback.
/// </summary>
public sealed class NewProfileLoginTests
{
    [Fact]
    public void A_profile_named_and_asked_for_again_within_the_same_frame_still_leads_on_to_the_records()
    {
        using var h = new NetHarness(new Uri("http://127.0.0.1:9/"));
        int profileAsks = 0;
        h.Handler.Responder = sent => sent.Path switch
        {
            PROTOCOL.Visitor_Reg => RecordingHandler.Json("""{"status":true,"message":"success","data":{"uid":"100001","isGuest":1,"openType":0}}"""),
            "game-center/userGetInfo" when ++profileAsks == 1 => RecordingHandler.Json("""{"status":false,"message":"UserData is not exist","data":{}}"""),
            "game-center/userGetInfo" => new HttpResponseMessage(System.Net.HttpStatusCode.OK)
            {
                Content = new LaterContent("""{"status":true,"message":"success","data":{"userId":100001,"nickname":"Player100001","head":"1"}}"""),
            },
            _ => RecordingHandler.Json("""{"status":true,"message":"success","data":{}}"""),
        };

        AppMain.currentState = AppMain.ACCOUNTSTATE.LOGINSTATE;
        AppMain.OnLoginCallBack("guest|guest-new-profile");

        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }, gameSeconds: 10), "the load did not finish");
        Assert.Equal(2, profileAsks);
        Assert.Single(h.Handler.To("game-center/updateNickname"));
        Assert.Single(h.Handler.To(PROTOCOL.User_GetData));
    }
}

/// <summary>An answer body that arrives on another thread, after the request's routine has first looked.</summary>
internal sealed class LaterContent(string json) : HttpContent
{
    protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
    {
        await Task.Yield();
        await stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(json));
    }

    protected override bool TryComputeLength(out long length)
    {
        length = 0;
        return false;
    }
}
