using Quorvane.Common;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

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
/// The desktop's stand-in for the rewarded-video service. A desktop has no ad network, so a requested video counts
/// as watched to its end and the result arrives on the next frame, as an ad's result would arrive later. Tests set
/// <see cref="NextResult"/> to play a video the player closed early.
/// </summary>
public static class IronsourceMgr
{
    private static readonly EngineLocal<List<(AdPoint Point, Action<bool> Result)>> s_waiting = new(static () => new(), resetsWithEngine: false);

    static IronsourceMgr() => EngineStatics.RegisterReset(static () =>
    {
        s_waiting.Value.Clear();
        NextResult = true;
        Requests = 0;
    });

    private static readonly EngineLocal<bool> s_nextResult = new(static () => true, resetsWithEngine: false);

    /// <summary>Whether the next video is watched to its end.</summary>
    public static bool NextResult { get => s_nextResult.Value; set => s_nextResult.Value = value; }

    private static readonly EngineLocal<int> s_requests = new(resetsWithEngine: false);

    /// <summary>Videos asked for since start.</summary>
    public static int Requests { get => s_requests.Value; private set => s_requests.Value = value; }

    /// <summary>Videos whose result has not arrived yet.</summary>
    public static int Waiting => s_waiting.Value.Count;

    public static void PlayRewardedVideo(AdPoint point, Action<bool> result, string extra)
    {
        ArgumentNullException.ThrowIfNull(result);
        Requests++;
        Debug.Log("Rewarded video at " + point + (string.IsNullOrEmpty(extra) ? string.Empty : " (" + extra + ")"));
        if (s_waiting.Value.Count == 0) GlobalEventDetector.AddOnUpdate(Deliver, 0);
        s_waiting.Value.Add((point, result));
    }

    /// <summary>Hands every waiting video its result; the frame loop calls it.</summary>
    public static void Deliver()
    {
        GlobalEventDetector.RemoveOnUpdate(Deliver);
        var ready = s_waiting.Value.ToArray();
        s_waiting.Value.Clear();
        foreach ((AdPoint point, Action<bool> result) in ready)
        {
            bool watched = NextResult;
            NextResult = true;
            Debug.Log("Rewarded video at " + point + (watched ? " watched" : " closed early"));
            result(watched);
        }
    }
}

/// <summary>The desktop's stand-in for the payment analytics: reports are kept and logged.</summary>
public static class ThinkingAnalyticsMgr
{
    private static readonly EngineLocal<List<(int Diamonds, int Price, string ProductId)>> s_payments = new(static () => new(), resetsWithEngine: false);

    static ThinkingAnalyticsMgr() => EngineStatics.RegisterReset(static () => s_payments.Value.Clear());

    public static IReadOnlyList<(int Diamonds, int Price, string ProductId)> Payments => s_payments.Value;

    public static void Payment(int diamonds, int price, string productId)
    {
        s_payments.Value.Add((diamonds, price, productId));
        Debug.Log("Payment " + productId + " price " + price + " diamonds " + diamonds);
    }
}

/// <summary>The desktop's stand-in for the offerwall: there is none on a desktop, so opening it is logged.</summary>
public static class TapjoyManager
{
    private static readonly EngineLocal<int> s_opened = new(resetsWithEngine: false);
    public static int Opened { get => s_opened.Value; private set => s_opened.Value = value; }

    static TapjoyManager() => EngineStatics.RegisterReset(static () => Opened = 0);

    public static void OnPlay()
    {
        Opened++;
        Debug.Log("Offerwall opened (no offerwall on this device)");
    }
}
