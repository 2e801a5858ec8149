using Valkora.App;
using Valkora.Engine;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Battle;

/// <summary>
/// The victory window "BattleVictoryView": the settlement, and on a stage's first win the offer triggers and its
/// first-pass reward 3 s later, over this window. Leaving earlier hands the reward out at once and leaves once its
/// window is closed, so it never opens over the next battle or the home's loading.
/// </summary>
public class BattleVictoryPop : BattleSettlePop
{
    /// <summary>The wait before the first-pass reward.</summary>
    public const float FirstPassDelay = 3f;

    // The opening's tweens are killed by target on every set-up; the first-pass wait has a target of its own.
    private readonly object m_firstPassTimer = new();
    private int m_firstPassStageId;
    private bool m_firstPassPending;
    private Action? m_leaveAfterReward;

    /// <summary>True while the first-pass work of this showing is still to come.</summary>
    public bool FirstPassPending => m_firstPassPending;

    protected override void OnPropertiesSet()
    {
        CheckReward();
        if (ShownNormally)
        {
            CheckGuide(properties.tables, properties.curWinStageId);
            SettleSetUp();
            return;
        }

        // Back from the reward window that an early Home or Play again opened: now leave.
        if (m_leaveAfterReward is { } leave && !m_firstPassPending)
        {
            m_leaveAfterReward = null;
            leave();
        }
    }

    /// <summary>
    /// Schedules the first-pass work once. The wait is on unscaled time: a battle that ended in slow motion must not
    /// stretch it.
    /// </summary>
    public void CheckReward()
    {
        if (properties.IsStageFinished) return;
        properties.IsStageFinished = true;
        m_firstPassStageId = properties.curWinStageId;
        m_firstPassPending = true;
        m_leaveAfterReward = null;
        Tween.KillAll(m_firstPassTimer);
        Tween.DelayedCall(FirstPassDelay, RunFirstPass, unscaled: true).SetTarget(m_firstPassTimer);
    }

    protected override void Leave(Action leave)
    {
        ArgumentNullException.ThrowIfNull(leave);
        if (!m_firstPassPending)
        {
            leave();
            return;
        }

        m_leaveAfterReward = leave;
        RunFirstPass();
        // No window came over the settlement (a stage without a first-pass reward): leave at once.
        if (ReferenceEquals(AppMain.UI?.CurrentWindows(), this) && m_leaveAfterReward is { } now)
        {
            m_leaveAfterReward = null;
            now();
        }
    }

    private void RunFirstPass()
    {
        if (!m_firstPassPending) return;
        m_firstPassPending = false;
        Tween.KillAll(m_firstPassTimer);
        if (GameController.Instance is not { } game) return;
        game.TimeGiftTrigger(TimeGiftType.EquipmentGift, m_firstPassStageId);
        game.FirstRechargeTrigger(m_firstPassStageId);
        game.BattleFirstPassReward(m_firstPassStageId);
    }
}
