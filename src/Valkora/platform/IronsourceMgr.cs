using Valkora.App;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Platform;

/// <summary>The place a rewarded video is asked from; its name is what analytics carry.</summary>
public enum AdPoint
{
    None = 0,
    FreeEnergy = 1,
    RefreshSkillReward = 2,
    Revival = 3,
    FreeEquipment = 4,
    DoubleOfflineReward = 5,
    DoubleBattleReward = 6,
    SurpAllBattleReward = 7,
    DoubleStageReward = 8,
    DoublePlayerUpgradeReward = 9,
    DailyGiftStar = 10,
    DailyGiftResource = 11,
    DailyGiftDiamond = 12,
    ActivityDailyTask = 13,
    BossBattleTicket = 14,
}

/// <summary>
/// The game's one entry to rewarded videos. The desktop game has no video network: unless a player of videos is
/// installed, no video is available, the player is told so and the caller hears false (it grants nothing).
/// </summary>
public static class IronsourceMgr
{
    /// <summary>Plays a video for the place and reports whether its reward was earned; none on the desktop.</summary>
    public static Action<AdPoint, Action<bool>>? VideoPlayer { get; set; }

    public static void PlayRewardedVideo(AdPoint point, Action<bool>? callback, string extra)
    {
        _ = extra;
        if (VideoPlayer is { } player)
        {
            player(point, ok => callback?.Invoke(ok));
            return;
        }

        AppMain.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties { tipType = TipType.AdvertisError });
        callback?.Invoke(false);
    }
}
