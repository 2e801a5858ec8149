using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.Tests.Platform;

/// <summary>The rewarded video's flow over the stand-in SDK: what the asking screen gets back, and the game paused meanwhile.</summary>
public sealed class RewardedVideoTests : PlatformFixture
{
    /// <summary>
    /// Gets one entry per callback, so its length shows how often the asking screen was called and
    /// its values what it was told.
    /// </summary>
    private readonly List<bool> results = new();

    private RewardedVideoStandIn Video => (RewardedVideoStandIn)IronsourceMgr.Sdk!;

    private void Ask(AdPoint point = AdPoint.FreeEnergy) => IronsourceMgr.GetInstences.PlayRewardedVideo(point, results.Add, string.Empty);

    public static TheoryData<string, string, bool[]> Plays => new()
    {
        // case, what happens after the request (r<n>: a reward of amount n, c: close, f: show failed), results
        { "watched: amount 1 then close", "r1 c", [true] },
        { "closed before its reward", "c", [false] },
        { "amount 2 earns nothing", "r2 c", [false] },
        { "amount 0 earns nothing", "r0 c", [false] },
        { "a reward after the close pays nothing", "c r1", [false] },
        { "a late reward does not pay the next video", "c r1 ask c", [false, false] },
        { "a second close calls back once", "r1 c c", [true] },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_video_calls_back_once_with_its_reward_and_the_game_runs_again_at_its_close(string name, string script, bool[] expected)
    {
        _ = name;
        // Half speed instead of 1, so that restoring the earlier scale can be told apart from
        // simply resetting it to 1.
        Time.TimeScale = 0.5f;
        Ask();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(["music off", "open " + RewardedVideoStandIn.ViewId], game.Calls);
        // Traced for "c r1 ask c": the first close adds false, the reward of 1 comes too late and
        // adds nothing, the new request starts unrewarded, and its close adds the second false.
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "c": Video.Close(); break;
                case "ask": Ask(); break;
                // For "r2" the text after the first letter is parsed, giving a reward of amount 2.
                default: Video.Reward(int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
            // Checked at every close and not just at the end, since a later "ask" in the script
            // pauses the game again.
            if (step == "c") Assert.Equal(0.5f, Time.TimeScale);
        }
        Assert.Equal(expected, results);
        Assert.Equal(0.5f, Time.TimeScale);
        // The music comes back once for each time it was stopped.
        Assert.Equal(game.Calls.Count(c => c == "music off"), game.Calls.Count(c => c == "music on"));
    }

    [Fact]
    public void A_video_that_fails_to_show_calls_back_false_and_restores_the_game()
    {
        IronsourceMgr.Sdk = new RewardedVideoStandIn { Mode = RewardedVideoStandIn.Behaviour.FailToShow };
        Ask();
        Assert.Equal([false], results);
        Assert.Equal(1f, Time.TimeScale);
        // No "open" entry stands between the two: the failure comes before a window is asked for,
        // yet the stopped music is still resumed.
        Assert.Equal(["music off", "music on"], game.Calls);
        Assert.Contains(Of(PlatformService.GameAnalytics), e => e.Kind == "ad" && e.Name == "failed_show" && (string?)e["placement"] == "FreeEnergy");
    }

    [Fact]
    public void Without_a_video_the_tip_opens_and_its_confirm_calls_back_false_leaving_time_and_music_alone()
    {
        IronsourceMgr.Sdk = new RewardedVideoStandIn { Mode = RewardedVideoStandIn.Behaviour.Unavailable };
        Ask(AdPoint.Revival);
        Assert.Equal(["ad error"], game.Calls);
        Assert.Equal(1f, Time.TimeScale);
        // The answer waits for the player: nothing is reported back until the tip's confirm action
        // runs.
        Assert.Empty(results);
        game.AdErrorConfirms[0]!();
        Assert.Equal([false], results);
        Assert.Contains(Of(PlatformService.SecondGameAnalytics), e => e.Name == "TD_errorReward:Revival");
        Assert.Contains(Of(PlatformService.GameAnalytics), e => e.Name == "GAerrorRewardRevival");
    }

    [Fact]
    public void A_second_request_before_the_close_replaces_the_first_callback()
    {
        var first = new List<bool>();
        IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.FreeEnergy, first.Add, string.Empty);
        Ask(AdPoint.DoubleBattleReward);
        Video.WatchToEnd();
        Assert.Empty(first);
        Assert.Equal([true], results);
        // Two requests but one close. Had the second request remembered the already paused scale
        // as the one to restore, this would read 0.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Every_stage_of_a_watched_video_reaches_the_analytics_in_the_sdk_order()
    {
        _ = IronsourceMgr.GetInstences;
        host.RunFrames(1);
        Ask(AdPoint.DailyGiftDiamond);
        Video.WatchToEnd();
        Assert.Equal(["request", "show", "loaded", "reward_received"], Of(PlatformService.GameAnalytics).Where(e => e.Kind == "ad").Select(e => e.Name));
        Assert.Equal(["GAshowRewardedVideoDailyGiftDiamond", "GAexitRewardDailyGiftDiamond"],
            Of(PlatformService.GameAnalytics).Where(e => e.Kind == "design").Select(e => e.Name));
        // Requires exactly one such entry for the whole video, so a report repeated at a second
        // stage would fail here.
        var roguelike = Assert.Single(Of(PlatformService.EventAnalytics), e => e.Name == "OnRoguelike");
        Assert.Equal((6, 4, 5), ((int)roguelike["message_type"]!, (int)roguelike["adsense"]!, (int)roguelike["reward"]!));
        Assert.Equal(["show", "rewarded", "closed"], Of(PlatformService.Ads).Where(e => e.Kind is "show" or "rewarded" or "closed").Select(e => e.Kind));
        Assert.Equal("watched", Of(PlatformService.Ads).Single(e => e.Kind == "closed").Name);
    }

    [Fact]
    public void The_video_window_counts_down_in_real_time_while_the_game_stands_still_and_closes_itself_when_set_to()
    {
        Ask();
        var props = Assert.IsType<RewardedVideoProperties>(game.Opened.Single().Properties);
        Assert.Same(Video, props.video);
        // The stand-in set to close early ends its video half way, before the reward.
        Video.Mode = RewardedVideoStandIn.Behaviour.CloseEarly;
        // RecordingGame only notes that a window was asked for, so the test builds the real one
        // and hands it the recorded properties.
        var window = new GameObject("video").AddComponent<TestableVideoWindow>();
        window.Play(props);
        // The time scale has been 0 since Ask, so only a countdown on unscaled time can end the
        // video. It still plays after one second and has closed itself by the second.
        host.RunSeconds(1.0f);
        Assert.True(Video.Playing);
        host.RunSeconds(1.0f);
        Assert.False(Video.Playing);
        Assert.Equal([false], results);
    }

    [Theory]
    [InlineData(RewardedVideoStandIn.Behaviour.Watch, true)]
    [InlineData(RewardedVideoStandIn.Behaviour.CloseEarly, false)]
    public void Without_a_window_frame_the_video_runs_unseen_for_its_length_and_ends_by_itself(RewardedVideoStandIn.Behaviour mode, bool rewarded)
    {
        // OpenWindow now returns false, which leaves no window to count the video down or close
        // it.
        game.HasFrame = false;
        _ = IronsourceMgr.GetInstences;
        Video.Mode = mode;
        Ask();
        host.RunSeconds(1.0f);
        Assert.Empty(results);
        Assert.Equal(0f, Time.TimeScale);
        // 3.5 seconds in all, enough for both modes to end; at 1.0 neither has called back and the
        // game is still paused.
        host.RunSeconds(2.5f);
        Assert.Equal([rewarded], results);
        Assert.Equal(1f, Time.TimeScale);
    }

    private sealed class TestableVideoWindow : RewardedVideoVC
    {
        /// <summary>
        /// Opens up the inherited Show, so the test can start the window without a window frame.
        /// </summary>
        public void Play(RewardedVideoProperties p) => Show(p);
    }
}
