/*
 * Runs the client against a local test server and takes away what carries a waiting save, once by
 * a scene load and once by destroying the routine object. The save must still arrive exactly once
 * with its data, and the record's name must be free for the next save.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Valkora.App;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;

namespace Valkora.Tests.Net;

/// <summary>A save waiting out its coalescing time is sent even when what was running it goes away.</summary>
public sealed class SaveWaitTeardownTests
{
    /// <summary>
    /// Undoes the three Base64 layers of the sent form, then reads the value from the JSON inside.
    /// </summary>
    private static int SentActivityReward(SentRequest save)
    {
        string data = save.Form["data"];
        for (int i = 0; i < 3; i++)
        {
            data = Encoding.UTF8.GetString(Convert.FromBase64String(data));
        }

        return JObject.Parse(data).Value<int>("Activity_Reward");
    }

    public static TheoryData<string> Teardowns => ["scene-load", "routine-object-destroyed"];

    [Theory]
    [MemberData(nameof(Teardowns))]
    public async Task A_waiting_save_is_sent_and_later_saves_of_the_record_still_go_out(string teardown)
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        using var h = new NetHarness(server.Server.BaseAddress);
        AppMain.GuestLogin("guest-teardown-" + teardown);
        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }), "the load did not finish");
        UserData records = AppMain.userData!;
        h.Settle();
        // Taken after settling, so saves caused by the login are not counted as the one under
        // test.
        int before = h.Handler.To(PROTOCOL.User_SaveData).Count;

        records.corePrstData.Activity_Reward = 41;
        records.SaveCoreData();
        // Half a second is well inside the two-second wait; the next check proves that the
        // teardown hits a save still waiting.
        h.RunGameSeconds(0.5f);
        Assert.Contains("core", h.Net.saveDataType);
        if (teardown == "scene-load")
        {
            SceneManager.RegisterScene("teardown-next", _ => new GameObject("next"));
            SceneManager.LoadScene("teardown-next");
            h.Host.RunFrames(2);
            // The game controller outlives scene loads; the routine object is what a load must not cut short.
            Assert.NotNull(EngineObject.FindObjectOfType<GameController>());
        }
        else
        {
            EngineObject.Destroy(GameObject.Find(NetworkRoutines.ObjectName));
            h.Host.RunFrames(2);
        }

        Assert.True(h.Pump(() => h.Handler.To(PROTOCOL.User_SaveData).Count > before), "the waiting save was never sent");
        h.Settle();
        Assert.Empty(h.Net.saveDataType);
        // Single also fails on a duplicate, as when both the teardown and a routine send the save.
        SentRequest first = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData).Skip(before));
        Assert.Equal(41, SentActivityReward(first));

        // A name left marked as waiting would swallow this save, because it would be folded into
        // one that has already gone.
        records.corePrstData.Activity_Reward = 42;
        records.SaveCoreData();
        h.Settle();
        SentRequest second = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData).Skip(before + 1));
        Assert.Equal(42, SentActivityReward(second));
    }
}
