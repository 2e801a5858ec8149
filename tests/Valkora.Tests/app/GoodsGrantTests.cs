/*
 * Runs the grants of GameController against real records and checks both the stored change and the
 * reward line shown to the player. The grant table and the module split run locally under a
 * headless host, while the gift code goes to a live test server and frames are pumped until its
 * answer arrives. AppMain.WindowOpened serves as the probe for windows, so its handler is attached
 * before the grant is made.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Core;
using Valkora.Tests.Net;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>Goods granted by goods type, the module split, and a gift code redeemed at the stand-in server.</summary>
public sealed class GoodsGrantTests
{
    // goods type, number, doubled -> item type changed (or -1), by how much, bundle item id (-1: none), bundle count
    public static TheoryData<int, int, bool, int, int, int, int> GoodsTypes => new()
    {
        { 1, 100, false, (int)ItemType.Diamond, 100, -2, 100 },
        { 1, 100, true, (int)ItemType.Diamond, 200, -2, 200 },
        { 2, 3, false, -1, 0, 10000, 3 },
        { 4, 250, false, (int)ItemType.Star, 250, -4, 250 },
        { 5, 1, false, -1, 0, 30000, 1 },
        { 6, 2, false, -1, 0, 40000, 2 },
        { 7, 9, false, -1, 0, 20000, 1 },
        { 13, 1, false, -1, 0, 80000, 1 },
        { 21, 6, false, (int)ItemType.MainModule, 6, 9, 6 },
        { 25, 4, false, (int)ItemType.UVAModule, 4, 13, 4 },
        { 110, 3, false, -1, 0, 8, 1 },
        { 99, 5, false, -1, 0, -1, 0 },
    };

    /// <summary>
    /// A row of the table is one grant on fresh records. With { 1, 100, true } the diamond count
    /// rises by 200 and the one line shows 200. The shown count need not equal the number granted:
    /// type 7 with 9 shows a single item.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodsTypes))]
    public void Each_goods_type_changes_its_record_and_shows_its_line(int type, int num, bool doubled, int itemType, int gained, int bundleId, int bundleCount)
    {
        using var state = new CoreTestState();
        using var host = HeadlessHost.Create();
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        NetworkManager.Configure(new GameServerSettings());
        var records = new UserData();
        records.NewUser();
        DataManager.Instance.userData = records;
        // Only the gain is asserted, so whatever NewUser put in the records does not matter. Rows
        // with item type -1 follow no counter and skip the comparison below.
        int before = itemType < 0 ? 0 : records.GetItemCount(itemType);
        int owned = records.equipPrstData.ownedComps.Count;
        var windows = new List<string>();
        AppMain.WindowOpened += (id, _) => windows.Add(id);

        var bundles = GameController.instance!.GetShopGift([new Goods(type, num)], doubled, 0, 0);

        if (itemType >= 0) Assert.Equal(before + gained, records.GetItemCount(itemType));
        // Goods type 99 grants nothing: no line and no window may appear, and there is no line
        // left to inspect.
        if (bundleId == -1)
        {
            Assert.Empty(bundles);
            Assert.Empty(windows);
            return;
        }

        var line = Assert.Single(bundles);
        // -2 and -4 are markers in the table, not item ids. They are looked up here because the
        // definitions are loaded only once the test runs.
        int expectedId = bundleId switch
        {
            -2 => DataManager.Instance.GetItemDef(ItemType.Diamond).id,
            -4 => DataManager.Instance.GetItemDef(ItemType.Star).id,
            _ => bundleId,
        };
        Assert.Equal((expectedId, bundleCount), (line.itemId, line.itemCount));
        Assert.Equal([ViewConst.VIEW_GETREWARD], windows);
        // For type 110 the number is a level, not a quantity: 3 adds one owned component, shown
        // with equipLv 3.
        if (type == 110)
        {
            Assert.Equal(owned + 1, records.equipPrstData.ownedComps.Count);
            Assert.Equal((110, 3), (line.equipId, line.equipLv));
        }
    }

    [Theory]
    [InlineData(20)]
    [InlineData(9)]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(0)]
    public void The_module_split_adds_up_and_no_part_is_below_zero(int num)
    {
        using var host = HeadlessHost.Create();
        // Repeated because a split that varies between calls could pass once by luck.
        for (int round = 0; round < 50; round++)
        {
            int[] parts = GameController.SplitModules(num);
            Assert.Equal(num, parts.Sum());
            Assert.All(parts, p => Assert.True(p >= 0, string.Join(",", parts)));
            // From 9 modules up, each of the first four parts must get at least one; for 5 or 3 a
            // zero part is allowed.
            if (num >= 9) Assert.All(parts.Take(4), p => Assert.True(p >= 1));
        }
    }

    [Fact]
    public async Task The_gift_code_TEST_grants_its_goods_and_opens_the_reward_window_once()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        using var h = new NetHarness(server.Server.BaseAddress);
        AppMain.GuestLogin("guest-gift-code");
        // The login is answered over the network, so the records can be read only once they are
        // loaded.
        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }));
        UserData records = AppMain.userData!;
        int diamonds = records.DiamondCount, stars = records.StarCount;
        var rewards = new List<GetRewardProperties>();
        // Filtered by the type of the properties, so other windows opened meanwhile do not count
        // as rewards.
        AppMain.WindowOpened += (id, p) => { if (p is GetRewardProperties r) rewards.Add(r); };
        bool called = false;

        GameController.instance!.OnDrawSpreeCode("TEST", () => called = true);
        Assert.True(h.Pump(() => rewards.Count > 0), "no reward window");
        Assert.True(called);
        Assert.Equal((diamonds + 100, stars + 500), (records.DiamondCount, records.StarCount));
        Assert.Equal(2, rewards[0].bundles.Count);

        // A second redemption is refused by the server and shown as its tip; nothing more is granted.
        GameController.instance!.OnDrawSpreeCode("TEST", null);
        // Waiting for the refusal first gives the checks below their meaning: before the answer
        // arrives they would pass whatever the server decided.
        Assert.True(h.Pump(() => GameController.LastTip == "Gift code already used"));
        Assert.Single(rewards);
        Assert.Equal(diamonds + 100, records.DiamondCount);
    }
}
