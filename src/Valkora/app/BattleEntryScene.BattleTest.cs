using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;

namespace Valkora.App;

/// <summary>The developer plays of a battle (<see cref="DevSwitches.BattleTest"/>).</summary>
public sealed partial class BattleEntryScene
{
    /// <summary>How long the first wave runs before the test's skill card drops.</summary>
    public const float TestCardDropAfter = 2f;

    /// <summary>How long the lost battle test flies before the fighter is shot down.</summary>
    public const float TestShotDownAfter = 2f;

    private float m_testNormalTime;
    private bool m_testApplied;
    private bool m_loseLogged;

    private static void SetUpBattleTest(StageController controller)
    {
        switch (DevSwitches.BattleTest)
        {
            case BattleTestMode.Win:
                // The stage is won when the first wave ends.
                controller.debugOneWave = true;
                break;
            case BattleTestMode.Lose:
                controller.debugGodMode = false;
                break;
        }
    }

    private void UpdateBattleTest()
    {
        if (DevSwitches.BattleTest == BattleTestMode.Off || m_testApplied || m_stage is null) return;
        StageController c = m_stage.controller;
        if (c.GetCurrState() != StageController.StageState.Normal) return;
        m_testNormalTime += Engine.Time.DeltaTime;
        if (DevSwitches.BattleTest == BattleTestMode.Lose && c.player is PlayerAircraftPlayer { aircraft.mainEntity: { } body } player)
        {
            // Shot down through the fighter's own damage, so the warning, the revival offer and the failure follow as
            // in play; the early waves' shots are too few to be sure of it. Again each frame until it falls (a shield
            // takes one hit).
            if (m_testNormalTime < TestShotDownAfter || player.IsDied) return;
            body.Damage(Math.Max(1, player.hp));
            if (!m_loseLogged)
            {
                m_loseLogged = true;
                Debug.Log("Battle test: the fighter is shot down");
            }
        }
        else if (DevSwitches.BattleTest == BattleTestMode.Win && m_testNormalTime >= TestCardDropAfter)
        {
            m_testApplied = true;
            Debug.Log("Battle test: a skill card dropped");
            c.AcquireSkillRewardItem();
        }
    }

    /// <summary>The switch window's stored battle switches as they stand when the battle starts; all off in a player's build.</summary>
    internal static void ApplyDebugSwitches(StageController c)
    {
        c.debugOneWave |= Debug_UIData.TypeIsEnable(Debug_DataType.OneWave);
        c.debugAuto |= Debug_UIData.TypeIsEnable(Debug_DataType.auto);
        BattleDevSwitches.auto = Debug_UIData.TypeIsEnable(Debug_DataType.auto);
        BattleDevSwitches.Noleave = Debug_UIData.TypeIsEnable(Debug_DataType.Noleave);
    }

    /// <summary>The developer console's switches as they stand when the battle starts; all off in a player's build.</summary>
    internal static void ApplyConsoleSwitches(StageController c)
    {
        ConsoleSwitches switches = DevSwitches.Console;
        c.IsInvincible |= switches.IsInvincible;
        c.IsAlwayBattle = switches.IsAlwayBattle;
        c.IsChooseMoreSkill = switches.IsChooseMoreSkill;
        if (switches.AttackMultiple != 1f) c.AttackMultiple = switches.AttackMultiple;
        c.UltimateCD = switches.UltimateCD;
        c.ShieldCD = switches.ShieldCD;
        c.debugGodMode |= switches.isGodMode;
        c.debugAtk = switches.debugAtk;
    }
}
