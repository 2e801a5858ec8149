/*
 * Drives the analytics managers and AppMain's event fan-out, then reads what each service was
 * given from PlatformRecord instead of from a real SDK. Sequence turns the record into ordered
 * short texts for tests about order and routing, while Of, from the fixture, picks one service's
 * entries for tests about properties. The balances and levels expected here come from the game
 * state that the fixture supplies. A test that makes several calls reads one growing record, so
 * its Single, Last and index lookups depend on the order of those calls.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.Tests.Platform;

/// <summary>The login report, the fan-out of named moments and the events of the analytics services, read from the record.</summary>
public sealed class AnalyticsTests : PlatformFixture
{
    /// <summary>
    /// Keeps the named events of the services, plus the attribution's user id because its place
    /// before the other calls matters. An activity_attend entry shows its activity_type in
    /// brackets, since the event name alone would not tell a register from a login. Entries of
    /// other kinds, such as user_set_once, are left out and need their own check.
    /// </summary>
    private static string[] Sequence() => PlatformRecord.Entries
        .Where(e => e.Kind is "event" or "design" or "track" || (e.Service == PlatformService.Attribution && e.Kind == "customer_user_id"))
        .Select(e => e.Service + ":" + (e.Kind == "customer_user_id" ? "id=" + e.Name : e.Name + (e.Name == "activity_attend" ? "(" + e["activity_type"] + ")" : string.Empty)))
        .ToArray();

    [Fact]
    public void A_first_start_stores_the_device_id_then_registers_and_logs_in_to_every_service_in_order_and_a_later_start_only_logs_in()
    {
        TalkingDataManager.Instance.Init();
        // Asked for again after Init, the id must equal the stored one; the expected sequence
        // relies on that.
        string device = TalkingDataManager.CreateDeviceID();
        Assert.Equal(device, StoredSettings.GetString(TalkingDataManager.DeviceIdKey));
        Assert.Equal(
        [
            "attribution:id=" + device, "attribution:AF_register", "event-analytics:activity_attend(TD__register)", "second-game-analytics:TD__register",
            "attribution:id=" + device, "game-analytics:GAregister", "event-analytics:register",
            "attribution:AF_login", "event-analytics:activity_attend(TD__login)", "second-game-analytics:TD__login", "game-analytics:GAlogin", "event-analytics:login",
        ], Sequence());
        // Absent from Sequence because of its kind. Single shows that the first start sets these
        // lasting user properties one time.
        var once = Assert.Single(Of(PlatformService.EventAnalytics), e => e.Kind == "user_set_once");
        Assert.Equal(["distinct_id", "register_time", "create_date", "channel", "sever", "cdkey", "country", "platform"], once.Properties.Select(p => p.Key));

        int before = Sequence().Length;
        TalkingDataManager.Instance.Init();
        // With the device id already stored, the second Init adds the five login entries and no id
        // or register entry.
        Assert.Equal(["attribution:AF_login", "event-analytics:activity_attend(TD__login)", "second-game-analytics:TD__login", "game-analytics:GAlogin", "event-analytics:login"],
            Sequence().Skip(before));
    }

    [Fact]
    public void The_fan_out_cleans_the_name_and_sends_it_with_each_prefix_to_the_services_of_its_kind()
    {
        // Each separator becomes one underscore, the full-width question mark included, while
        // letters, digits and an existing underscore stay. The name matches no special group, so
        // neither the attribution nor the app analytics gets it.
        AppMain.SendAllAFandTDandGaEvent("a/b:c,d e+f-g*h.i?j？k_l9");
        Assert.Equal(["event-analytics:activity_attend(TDa_b_c_d_e_f_g_h_i_j_k_l9)", "second-game-analytics:TDa_b_c_d_e_f_g_h_i_j_k_l9", "game-analytics:GAa_b_c_d_e_f_g_h_i_j_k_l9"], Sequence());
        Assert.DoesNotContain(Of(PlatformService.AppAnalytics), e => e.Kind == "event");
    }

    /// <summary>
    /// The start of the name picks the extra service: the level and skill names go to the app
    /// analytics, the Pay names to the attribution. An empty text is still sent, as the bare
    /// prefixes TD and GA.
    /// </summary>
    [Theory]
    [InlineData("PlayerLevelAchieve7", false, true)]
    [InlineData("BattlefieldSkills laser", false, true)]
    [InlineData("BattleLevelAchieve3", false, true)]
    [InlineData("PayFinish diamonds", true, false)]
    [InlineData("PayBegin", true, false)]
    [InlineData("", false, false)]
    [InlineData("LoadLowLevelBox", false, false)]
    public void Some_names_also_reach_the_attribution_or_the_app_analytics(string text, bool attribution, bool appAnalytics)
    {
        AppMain.SendAllAFandTDandGaEvent(text);
        // The expected names are built from the cleaned text, so "PayFinish diamonds" must arrive
        // at the attribution as AFPayFinish_diamonds.
        string name = AnalyticsContext.CleanEventName(text);
        Assert.Contains(Of(PlatformService.SecondGameAnalytics), e => e.Name == "TD" + name);
        Assert.Contains(Of(PlatformService.GameAnalytics), e => e.Kind == "design" && e.Name == "GA" + name);
        Assert.Equal(attribution ? ["AF" + name] : [], Of(PlatformService.Attribution).Where(e => e.Kind == "event").Select(e => e.Name));
        // The app analytics receives the cleaned name without a prefix.
        Assert.Equal(appAnalytics ? [name] : [], Of(PlatformService.AppAnalytics).Where(e => e.Kind == "event").Select(e => e.Name));
        // The event carries a single property whose key begins with "Time:"; the rest of the key
        // is not compared.
        Assert.StartsWith("Time:", Of(PlatformService.SecondGameAnalytics).Single(e => e.Kind == "event").Properties.Single().Key, StringComparison.Ordinal);
    }

    [Fact]
    public void A_diamond_spend_reaches_both_services_and_an_amount_is_truncated_only_for_the_event_analytics()
    {
        // The first argument gives the direction: 2 is a spend, reported as diamond_consume or
        // resource_cost and as a sink, and 1 is a gain, reported as resource_get.
        GameAnalyticsMgr.GetInstences.NewResourceEvent(2, ResourceType.diamond, 300f, AddOrCostType.buySmallEquipBox, string.Empty);
        var consume = Of(PlatformService.EventAnalytics).Single(e => e.Name == "diamond_consume");
        Assert.Equal(["change_reason", "diamond__change_after", "change_detail", "diamond__consume_amount"], consume.Properties.Select(p => p.Key));
        Assert.Equal(("buySmallEquipBox", 120, "buySmallEquipBox", 300), ((string)consume["change_reason"]!, (int)consume["diamond__change_after"]!, (string)consume["change_detail"]!, (int)consume["diamond__consume_amount"]!));
        var sink = Of(PlatformService.GameAnalytics).Single(e => e.Kind == "resource");
        Assert.Equal(("sink", "diamond", 300f, "diamond", GameAnalyticsMgr.ResourceItemId), (sink.Name, (string)sink["currency"]!, (float)sink["amount"]!, (string)sink["item_type"]!, (string)sink["item_id"]!));

        // 2.9 tells truncation from rounding: the event analytics must get 2, not 3, while the
        // game analytics keeps 2.9.
        GameAnalyticsMgr.GetInstences.NewResourceEvent(2, ResourceType.energy, 2.9f, AddOrCostType.battleUsed, string.Empty);
        var cost = Of(PlatformService.EventAnalytics).Single(e => e.Name == "resource_cost");
        Assert.Equal((2, 25), ((int)cost["resource_changed_amount"]!, (int)cost["resource_sum_after"]!));
        // Last is needed because the diamond spend above has already left a resource entry in the
        // same record.
        Assert.Equal(2.9f, (float)Of(PlatformService.GameAnalytics).Last(e => e.Kind == "resource")["amount"]!);

        GameAnalyticsMgr.GetInstences.NewResourceEvent(1, ResourceType.star, 10f, AddOrCostType.BattleReward, string.Empty);
        var gain = Of(PlatformService.EventAnalytics).Single(e => e.Name == "resource_get");
        // A gain carries no amount, unlike a spend; its properties end with the total.
        Assert.Equal(["change_reason", "resource_type", "resource_sum_after"], gain.Properties.Select(p => p.Key));
        // The same 900 that the snapshot test reads as star_total without any gain, so the 10
        // stars are not added on top.
        Assert.Equal(900, gain["resource_sum_after"]);
    }

    [Fact]
    public void An_item_flow_names_its_item_type_and_reads_the_count_at_the_time()
    {
        GameAnalyticsMgr.GetInstences.NewPropEvent(1, ItemType.Diamond, 3f, AddOrCostType.ShopBuy, string.Empty);
        var get = Of(PlatformService.EventAnalytics).Single(e => e.Name == "props_get");
        // The expected count is the item type's number times ten, so a count read for a different
        // item type would not match.
        Assert.Equal(("Diamond", (int)ItemType.Diamond * 10, 3), ((string)get["item_id"]!, (int)get["item_change_after"]!, (int)get["item_get_amount"]!));
        Assert.Equal("Diamond", Of(PlatformService.GameAnalytics).Single(e => e.Kind == "resource")["currency"]);
    }

    /// <summary>
    /// The three numbers are separate codes and do not follow from one another: RefreshSkillReward
    /// and Revival share adsense 6 but differ in message and reward. A point without a mapping
    /// still sends its event, with three zeros, and also logs an error.
    /// </summary>
    [Theory]
    [InlineData(AdPoint.FreeEnergy, 2, 2, 2, false)]
    [InlineData(AdPoint.RefreshSkillReward, 9, 6, 8, false)]
    [InlineData(AdPoint.Revival, 8, 6, 7, false)]
    [InlineData(AdPoint.FreeEquipment, 3, 3, 3, false)]
    [InlineData(AdPoint.DoubleOfflineReward, 1, 1, 1, false)]
    [InlineData(AdPoint.DoubleBattleReward, 10, 6, 9, false)]
    [InlineData(AdPoint.SurpAllBattleReward, 11, 6, 10, false)]
    [InlineData(AdPoint.DoubleStageReward, 7, 5, 6, false)]
    [InlineData(AdPoint.DoublePlayerUpgradeReward, 13, 2, 11, false)]
    [InlineData(AdPoint.DailyGiftStar, 4, 4, 1, false)]
    [InlineData(AdPoint.DailyGiftResource, 5, 4, 4, false)]
    [InlineData(AdPoint.DailyGiftDiamond, 6, 4, 5, false)]
    [InlineData(AdPoint.ActivityDailyTask, 14, 7, 12, false)]
    [InlineData(AdPoint.BossBattleTicket, 0, 0, 0, true)]
    [InlineData(AdPoint.None, 0, 0, 0, true)]
    public void A_watched_video_sends_its_roguelike_numbers(AdPoint point, int message, int adsense, int reward, bool unknown)
    {
        ThinkingAnalyticsMgr.GetInstences.AdSuccessLog(point);
        var e = Of(PlatformService.EventAnalytics).Single(e => e.Name == "OnRoguelike");
        Assert.Equal((message, adsense, reward), ((int)e["message_type"]!, (int)e["adsense"]!, (int)e["reward"]!));
        // Compared in both directions, so a mapped point that logs this error fails as well.
        Assert.Equal(unknown, host.Log.Entries.Any(l => l.Level == LogLevel.Error && l.Text.Contains("类型不存在", StringComparison.Ordinal)));
    }

    [Fact]
    public void Progress_and_snapshot_events_carry_exactly_their_properties()
    {
        var ta = ThinkingAnalyticsMgr.GetInstences;
        // Zeros in the last three arguments leave out hero_id, site_id and rarity; the second call
        // passes 11, 3 and 2 and so has six properties.
        ta.OnDevProgressStatus("2", "talent3", 4, 0, 0, 0);
        ta.OnDevProgressStatus("1", "laser", 5, 11, 3, 2);
        var talent = Of(PlatformService.EventAnalytics)[0];
        Assert.Equal(["dev_type", "dev_level", "item_id"], talent.Properties.Select(p => p.Key));
        Assert.Equal(["dev_type", "dev_level", "item_id", "hero_id", "site_id", "rarity"], Of(PlatformService.EventAnalytics)[1].Properties.Select(p => p.Key));

        // The snapshot is recorded as user_set, not as an event, and takes its values from the
        // game state at the time of the call.
        ta.PlayerLogout();
        var snapshot = Of(PlatformService.EventAnalytics).Single(e => e.Kind == "user_set");
        Assert.Equal((120, 7, 900, 25, "10001_-1"), ((int)snapshot["total_pay_amount"]!, (int)snapshot["current_level"]!, (int)snapshot["star_total"]!, (int)snapshot["spirit_total"]!, (string)snapshot["customs_pass_progress"]!));
    }

    [Fact]
    public void Failed_stages_send_two_fail_events_and_reward_stages_join_the_ad_point_without_a_separator()
    {
        // One failure gives two entries with the same level text, the first with no score and the
        // second with 17; their order is checked too.
        GameAnalyticsMgr.GetInstences.NewProgressionEventFaile("10001_3", 17);
        Assert.Equal([("fail", "Level10001_3", null), ("fail", "Level10001_3", (object?)17)],
            Of(PlatformService.GameAnalytics).Where(e => e.Kind == "progression").Select(e => (e.Name, (string)e["level"]!, e["score"])));
        // The two services build their names differently: here the prefix, reward type and ad
        // point are run together, while the call below gives "TD_", the reward type, a colon and
        // the ad point.
        GameAnalyticsMgr.GetInstences.ShowReward_GA(AdPoint.DailyGiftDiamond, RewardType.exitReward, 0);
        TalkingDataManager.Instance.ShowReward(AdPoint.Revival, RewardType.errorReward, ADPlaceType.AddTime);
        Assert.Contains(Of(PlatformService.GameAnalytics), e => e.Name == "GAexitRewardDailyGiftDiamond");
        Assert.Contains(Of(PlatformService.SecondGameAnalytics), e => e.Name == "TD_errorReward:Revival");
        Assert.Contains(Of(PlatformService.EventAnalytics), e => e.Name == "activity_attend" && (string?)e["activity_type"] == "TD_errorReward:Revival");
    }

    [Fact]
    public void The_attribution_turns_the_conversion_data_into_cost_only_with_a_receiver()
    {
        var go = new GameObject("sdk");
        // Switched off before the first frame runs, so no cost event may follow from this
        // component.
        go.AddComponent<AppsFlyerObjectScript>().getConversionData = false;
        host.RunFrames(1);
        Assert.DoesNotContain(Of(PlatformService.EventAnalytics), e => e.Name == "cost");

        // The flag keeps its default here. The first object still exists, so the single cost event
        // also shows that it stays silent.
        var second = new GameObject("sdk2").AddComponent<AppsFlyerObjectScript>();
        host.RunFrames(1);
        var cost = Assert.Single(Of(PlatformService.EventAnalytics), e => e.Name == "cost");
        Assert.Equal("Organic", cost["af_status"]);
        _ = second;
    }

    [Fact]
    public void The_record_is_written_as_json_lines_to_the_data_folder()
    {
        // Attached before the event, so the event has a file to go to; the file must then hold
        // exactly one line.
        PlatformRecord.Attach(host.DataPath);
        // The quote in the text would break the JSON line if it were written unescaped; parsing
        // must give it back unchanged.
        ThinkingAnalyticsMgr.GetInstences.OnEvent("x\"y");
        string[] lines = File.ReadAllLines(Path.Combine(host.DataPath, PlatformRecord.FileName));
        var line = Assert.Single(lines);
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal("activity_attend", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("x\"y", doc.RootElement.GetProperty("properties").GetProperty("activity_type").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("properties").GetProperty("activity_ok").GetInt32());
    }
}
