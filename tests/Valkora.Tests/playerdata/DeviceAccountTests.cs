using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Tests.PlayerData;

/// <summary>Which last id a login answer leaves to be taken over: only a real one, of the same login, unlike the new one.</summary>
public sealed class DeviceAccountTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Theory]
    // case, stored uid, stored login ("type|open id"; null: none stored), stored guest id, typed test guest used, new uid, taken over
    [InlineData("the same login, numbered anew", "100004", "guest|g1", null, false, "100001", "100004")]
    [InlineData("an empty stored id", "", "guest|g1", null, false, "100001", null)]
    [InlineData("the same id again", "100001", "guest|g1", null, false, "100001", null)]
    [InlineData("another login", "100004", "google|x9", null, false, "100001", null)]
    [InlineData("before the login key: the device's own guest", "100004", null, "100004", false, "100001", "100004")]
    [InlineData("before the login key: a typed test guest was used", "100004", null, "100004", true, "100001", null)]
    [InlineData("before the login key: an empty stored id", "", null, "", false, "100001", null)]
    public void Only_a_stored_id_of_the_same_login_that_differs_from_the_new_one_is_taken_over(
        string name, string lastUid, string? login, string? guestUid, bool testGuest, string newUid, string? adopted)
    {
        StoredSettings.SetString("uid", lastUid);
        if (login is not null) StoredSettings.SetString(DeviceAccount.UidLoginKey, login);
        if (guestUid is not null) StoredSettings.SetString("guestuid", guestUid);
        if (testGuest) StoredSettings.SetInt("testGuest", 1);

        DeviceAccount.OnLoginAnswer("guest", "g1", newUid);

        Assert.True(adopted == DeviceAccount.TakeAdoptableId(), name);
        Assert.Null(DeviceAccount.TakeAdoptableId());
        Assert.Equal("guest|g1", StoredSettings.GetString(DeviceAccount.UidLoginKey));
    }
}
