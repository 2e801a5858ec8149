using Valkora.App;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>The taps a player makes on the way to a screen, shared by the screen tests.</summary>
internal static class Roads
{
    public static bool InBattle() => EngineObject.FindObjectOfType<BattleEntryScene>()?.StageId > 0;

    /// <summary>A first start: the privacy window agreed, the guest login tapped, into the guide battle.</summary>
    public static void ToGuideBattle(ScreenHarness game)
    {
        game.WaitForTop(ViewConst.VIEW_PRIVACYPOLICY);
        game.Click("PrivacyPolicyView/ConfirmBtn");
        game.WaitForTop(ViewConst.VIEW_START);
        game.Click("StartView/GuestBtn");
        game.WaitUntil(InBattle, "the guide battle");
    }

    /// <summary>
    /// A battle that plays itself to a win: its skill card (the first offered) taken, the victory recorded, and
    /// the first-clear work done, which comes a few seconds after the victory with its reward window.
    /// </summary>
    public static void WinWithACard(ScreenHarness game, int stage)
    {
        game.WaitUntil(() => InBattle() && game.Top == ViewConst.BATTLE_REWARD_POP, "a skill card offer", 60);
        TakeFirstCard(game);
        game.WaitForLog($"Battle end: victory recorded, stage {stage},", 60);
        game.WaitForLog("OpenWindow GetRewardView", 30);
        game.Settle();
    }

    /// <summary>Takes the first card of the skill-card offer on top: the card, then the take button its choice brings.</summary>
    public static void TakeFirstCard(ScreenHarness game)
    {
        game.Click("BattleRewardView/Cards/[0]");
        game.WaitUntil(() => ScreenHarness.Find("BattleRewardView/SureBtn") is { ActiveInHierarchy: true }, "the take button", 5);
        game.Click("BattleRewardView/SureBtn");
        game.WaitUntil(() => game.Top != ViewConst.BATTLE_REWARD_POP, "the card taken", 5);
    }

    /// <summary>Leaves a battle as a player does: the back key opens the pause menu, then its quit and the confirmation's; the failure window's return leads home.</summary>
    public static void LeaveBattle(ScreenHarness game)
    {
        game.WaitForTop(ViewConst.BATTLE_MAIN);
        game.Escape();
        game.WaitForTop(ViewConst.BATTLE_MENU_POP);
        game.Click("BattleMenuView/Quit");
        game.WaitForTop(ViewConst.VIEW_CONTINUEBATTLE);
        game.Click("ContinueBattleView/ConfirmBtn");
        game.WaitForTop(ViewConst.BATTLE_FAILED);
        game.Click("BattleFailedView/ReturnBtn");
    }

    /// <summary>
    /// A later start: past the windows the home opens in the way (the notice, a returning player's earnings, the
    /// new stage, the time-limited gift, the first-purchase offer) until the given window, or the home map, is on top.
    /// </summary>
    public static void PastNotices(ScreenHarness game, string until = ViewConst.VIEW_LEVEL)
    {
        game.WaitUntil(() =>
        {
            if (game.Top == until) return true;
            switch (game.Top)
            {
                case ViewConst.VIEW_NOTICEVIEW: game.Click("NoticeView/CloseBtn"); break;
                case ViewConst.VIEW_OFFLINE: game.Click("OfflineView/GetBtn"); break;
                case ViewConst.VIEW_STAGE_UNLOCK: game.Click("StageUnlockView/CloseBtn"); break;
                case ViewConst.VIEW_TIMEGIFTVIEW: game.Click("TimeGiftView/CloseBtn"); break;
                case ViewConst.VIEW_FIRSTRECHARGEVIEW: game.Click("FirstRechargeView/CloseBtn"); break;
            }

            return false;
        }, until + " past the start's windows", 60);
    }
}
