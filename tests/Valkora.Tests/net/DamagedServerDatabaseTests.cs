using Valkora.App;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Server;

namespace Valkora.Tests.Net;

/// <summary>A damaged server database keeps no player out: the server starts afresh and the login merge sends the device's copies back.</summary>
public sealed class DamagedServerDatabaseTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "valkora-damaged-client-" + Guid.NewGuid().ToString("N"));

    public DamagedServerDatabaseTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Task<GameServerHost> StartServer() => GameServerHost.StartAsync(new GameServerOptions
    {
        Port = 0,
        DatabasePath = Path.Combine(_folder, "server.db"),
        ConsoleLogging = false,
    });

    private static UserData Login(NetHarness h)
    {
        AppMain.GuestLogin("guest-damaged");
        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }), "the load did not finish");
        return AppMain.userData!;
    }

    [Theory]
    [InlineData("random-bytes")]
    [InlineData("bad-header")]
    [InlineData("truncated")]
    public async Task After_the_server_database_is_damaged_the_player_keeps_their_progress_and_the_server_gets_it_back(string damage)
    {
        string settings = Path.Combine(_folder, "settings.db");
        string uid;
        await using (GameServerHost server = await StartServer())
        {
            using var h = new NetHarness(server.BaseAddress, settings);
            UserData records = Login(h);
            h.Settle();
            uid = h.Net.userId;
            records.corePrstData.Activity_Reward = 73;
            records.corePrstData.currLevel = 4;
            records.SaveCoreData();
            h.Settle();
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string db = Path.Combine(_folder, "server.db");
        byte[] bytes = File.ReadAllBytes(db);
        switch (damage)
        {
            case "random-bytes": new Random(3).NextBytes(bytes); break;
            case "bad-header": new Random(3).NextBytes(bytes.AsSpan(0, 100)); break;
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
        }

        File.WriteAllBytes(db, bytes);

        await using (GameServerHost server = await StartServer())
        {
            Assert.Single(Directory.GetFiles(_folder, "server.db.damaged-*"));
            using var h = new NetHarness(server.BaseAddress, settings);
            UserData records = Login(h);
            h.Settle();

            Assert.Equal(uid, h.Net.userId);
            Assert.False(records.IsNewUser);
            Assert.Equal((73, 4), (records.corePrstData.Activity_Reward, records.corePrstData.currLevel));
            Assert.Contains(h.Handler.To(PROTOCOL.User_SaveData), s => s.Form["dataType"] == "core");
        }

        // A third start finds the server holding the player's copies again.
        await using (GameServerHost server = await StartServer())
        {
            using var h = new NetHarness(server.BaseAddress, Path.Combine(_folder, "other-device.db"));
            UserData records = Login(h);
            Assert.Equal((73, 4), (records.corePrstData.Activity_Reward, records.corePrstData.currLevel));
        }
    }
}
