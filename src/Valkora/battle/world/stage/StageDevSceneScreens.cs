using System.Globalization;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Screens.Battle;

namespace Valkora.Battle.World;

/// <summary>
/// The battle screens of the developer stage scene (the player's battle starts with them and then hands over): skill
/// choices take the first card; the revival offer and the result show in plain windows.
/// </summary>
public sealed class StageDevSceneScreens : IStageScreens
{
    private readonly Dictionary<int, BattleSkillDef> m_offer = new();
    private readonly StageController controller;
    private readonly StageSceneDriver driver;
    private int m_shownLevel = 1;
    private readonly Action<(int exp, int expMax, int level)> m_countLevelUps;

    public StageDevSceneScreens(StageController controller, StageSceneDriver driver)
    {
        this.controller = controller;
        this.driver = driver;
        // As the battle screen does: every level shown above 1 owes one skill choice.
        m_countLevelUps = e =>
        {
            if (e.level != m_shownLevel && e.level > 1) controller.battleData.WaveLevelUpNum += 1;
            m_shownLevel = e.level;
        };
        controller.battleData.ExpEvent.AddListener(m_countLevelUps);
    }

    /// <summary>Leaves the level-up count to the battle display, where there is one.</summary>
    public void StopCountingLevelUps() => controller.battleData.ExpEvent.RemoveListener(m_countLevelUps);

    public void OpenBattleView(int stageId)
    {
    }

    public void OpenSkillSelect(StageController.SkillRewardSource source)
    {
        m_offer.Clear();
        controller.battleData.SelectBattleSkills(controller.SkillOfferCount, m_offer);
        foreach (KeyValuePair<int, BattleSkillDef> card in m_offer)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Skill choice ({0}): card {1} skill {2} of {3} offered", source, card.Key, card.Value.id, m_offer.Count));
            controller.FinishSkillReward(card.Key, card.Value);
            return;
        }

        controller.MarkStateFinished(StageController.StageState.WaitSkillSelect);
    }

    public void OpenSkillDouble(int cardId, BattleSkillDef skillDef)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Skill double: card {0} skill {1}", cardId, skillDef.id));
        controller.FinishDoubleSkillReward(cardId, skillDef);
    }

    public void CloseCurrentWindow()
    {
    }

    /// <summary>The plain window of the revival offer and the result; auto play declines the offer at once.</summary>
    public BattleEndPlainWindow? endWindow;

    public void OpenRevival()
    {
        if (driver.autoPlay)
        {
            controller.SetStageFailed();
            return;
        }

        (endWindow ??= BattleEndPlainWindow.Create(controller)).OpenRevival();
    }

    public void ShowVictory(BattleEndReport report)
    {
        driver.ShowEnd("victory");
        (endWindow ??= BattleEndPlainWindow.Create(controller)).ShowResult(report);
    }

    public void ShowFailed(BattleEndReport report)
    {
        driver.ShowEnd("failed");
        (endWindow ??= BattleEndPlainWindow.Create(controller)).ShowResult(report);
    }
}
