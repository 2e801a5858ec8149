using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Modes;

namespace Valkora.Battle.World;

/// <summary>
/// Skill choices: opening the choice, the chosen card or cards, the double card after every third single
/// choice, the battle's ultimate skill and the analytics of a choice.
/// </summary>
public sealed partial class StageController
{
    /// <summary>The card kind of the ultimate skills.</summary>
    public const int UltimateSkillKind = 10001;

    /// <summary>The stage of the first battle, which never offers the redraw.</summary>
    public const int GuideStageId = 10001;

    /// <summary>Single choices after which the same card is offered doubled.</summary>
    public const int DoubleOfferEvery = 3;

    /// <summary>The application's side of the choices; the game controller in the game.</summary>
    public IStageSkillHost skillHost = new StageSkillCounter();

    private readonly Dictionary<int, BattleSkillDef> m_skillProbe = new();

    /// <summary>How many cards a choice window asks for: 2 on a surprise wave, 10 when several may be taken, else 3.</summary>
    public int SkillOfferCount => currSkillRwdSrc == SkillRewardSource.Surprise ? 2 : IsChooseMoreSkill ? 10 : 3;

    /// <summary>A choice window may offer its one redraw: from the third window since the last redraw, never in a race or on the guide stage.</summary>
    public bool CanRedrawSkills(int showRefreshCount) =>
        fightType != FightType.PVP && showRefreshCount >= 3 && (m_currStageTmpl?.id ?? 0) != GuideStageId;

    /// <summary>Opens the skill choice, or passes when the deck has nothing to offer.</summary>
    public void ToSkillSel()
    {
        MarkStateUnfinished(StageState.WaitSkillSelect);
        m_skillProbe.Clear();
        if (!battleData.PreSelectBattleSkills(1, m_skillProbe) || screens is null)
        {
            // Owed choices are dropped with nothing to offer; otherwise the machine would come back here every frame.
            battleData.WaveLevelUpNum = 0;
            MarkStateFinished(StageState.WaitSkillSelect);
            return;
        }

        ApplyWaitSkillSelectState();
    }

    /// <summary>Stops the battle under the choice window and opens it for the current source.</summary>
    public void ApplyWaitSkillSelectState()
    {
        ClearBullets();
        bgM?.SetRun(false);
        SetManagersPause(true);
        screens?.OpenSkillSelect(currSkillRwdSrc);
    }

    /// <summary>One card was taken in the choice window (which has closed itself).</summary>
    public void FinishSkillReward(int cardId, BattleSkillDef skillDef)
    {
        ArgumentNullException.ThrowIfNull(skillDef);
        skillHost.SendAnalyticsEvent("BattlefieldSkills" + SkillAnalyticsSuffix(skillDef.name));
        if (skillDef.kindId == UltimateSkillKind) TakeUltimate(skillDef);
        battleData.UseBattleSkill(cardId, skillDef, false, false);
        skillHost.showDoubleBtnCount += 1;
        // A surprise wave is its card: taken, the wave is done.
        if (currSkillRwdSrc == SkillRewardSource.Surprise) m_waveUnderWay = false;
        if (currSkillRwdSrc is SkillRewardSource.Normal or SkillRewardSource.Surprise) SaveBattleData();
        playerReward.Invoke((m_currStageTmpl?.id ?? 0, skillDef.id));
        if (fightType != FightType.PVP && currSkillRwdSrc != SkillRewardSource.Surprise
            && skillHost.showDoubleBtnCount >= DoubleOfferEvery && !skillHost.IsGuiding && screens is not null)
        {
            battleData.SelectBattleSkill(skillDef.kindId, out int doubleId, out BattleSkillDef? doubleDef);
            if (doubleId >= 0 && doubleDef is not null)
            {
                screens.OpenSkillDouble(doubleId, doubleDef);
                return;
            }
        }

        MarkStateFinished(StageState.WaitSkillSelect);
    }

    /// <summary>The doubled card was taken: it is applied without using up a level-up, and the count starts again.</summary>
    public void FinishDoubleSkillReward(int cardId, BattleSkillDef skillDef)
    {
        ArgumentNullException.ThrowIfNull(skillDef);
        if (skillDef.kindId == UltimateSkillKind) TakeUltimate(skillDef);
        battleData.UseBattleSkill(cardId, skillDef, false, true);
        skillHost.showDoubleBtnCount = 0;
        SaveBattleData();
        playerReward.Invoke((m_currStageTmpl?.id ?? 0, skillDef.id));
        screens?.CloseCurrentWindow();
        MarkStateFinished(StageState.WaitSkillSelect);
    }

    /// <summary>The doubled card was declined; the count stays, so it is offered again after the next choice.</summary>
    public void SkipDoubleSkillReward()
    {
        screens?.CloseCurrentWindow();
        MarkStateFinished(StageState.WaitSkillSelect);
    }

    /// <summary>Several cards were taken at once (the surprise wave's video, or the many-cards switch).</summary>
    public void FinishMultiSkillReward(Dictionary<int, BattleSkillDef> skills)
    {
        ArgumentNullException.ThrowIfNull(skills);
        foreach (KeyValuePair<int, BattleSkillDef> card in skills)
        {
            battleData.UseBattleSkill(card.Key, card.Value, false, false);
            playerReward.Invoke((m_currStageTmpl?.id ?? 0, card.Value.id));
        }

        if (currSkillRwdSrc == SkillRewardSource.Surprise) m_waveUnderWay = false;
        SaveBattleData();
        screens?.CloseCurrentWindow();
        MarkStateFinished(StageState.WaitSkillSelect);
    }

    /// <summary>The stand-in screens' name for <see cref="FinishSkillReward"/>.</summary>
    public void OnSkillSelected(int cardId, BattleSkillDef skill) => FinishSkillReward(cardId, skill);

    // A new ultimate replaces the old one, which gives its special-move point back.
    private void TakeUltimate(BattleSkillDef skillDef)
    {
        if (currHyperlazerID != 0 && currHyperlazerID != skillDef.id && GetCurrBattleSkill() is { } old && DataManager.ins is { } tables)
        {
            battleData.SubSpecialMovesPoint(tables.GetSpecialMovesTemplateIndex(old.specialmovesID), 1);
        }

        CurrHyperlazerID = skillDef.id;
    }

    /// <summary>The analytics name of a card by its name key; empty for a key not listed.</summary>
    public static string SkillAnalyticsSuffix(string nameKey) => s_skillSuffixes.GetValueOrDefault(nameKey ?? string.Empty, string.Empty);

    private static readonly Dictionary<string, string> s_skillSuffixes = new(StringComparer.Ordinal)
    {
        ["skill_name_1"] = "MaingunEnhance",
        ["skill_name_2"] = "Barrage",
        ["skill_name_3"] = "LaserEnhance",
        ["skill_name_4"] = "Penetration+1",
        ["skill_name_5"] = "LaserBounce+1",
        ["skill_name_6"] = "SheSuTiSheng(L)",
        ["skill_name_7"] = "GaoPinJiGuang(L)",
        ["skill_name_8"] = "SheSuTiSheng(S)",
        ["skill_name_9"] = "GaoPinJiGuang(S)",
        ["skill_name_10"] = "MissileEnhance",
        ["skill_name_11"] = "WinggunEnhance",
        ["skill_name_12"] = "MaxHPS",
        ["skill_name_13"] = "MaxHPL",
        ["skill_name_14"] = "ATKUPS",
        ["skill_name_15"] = "ATKUPL",
        ["skill_name_16"] = "FireRing",
        ["skill_name_17"] = "HPRestore",
        ["skill_name_18"] = "Magnet+1",
        ["skill_name_19"] = "Magnet+2",
        ["skill_name_20"] = "Magnet+3",
        ["skill_name_21"] = "Shield",
        ["skill_name_22"] = "FireRateUPS",
        ["skill_name_23"] = "FireRateUPL",
        ["skill_name_24"] = "CRITS",
        ["skill_name_25"] = "CRITL",
        ["skill_name_26"] = "DroneCRIT",
        ["skill_name_27"] = "DroneATK",
        ["skill_name_30"] = "Hyperlazer01",
        ["skill_name_31"] = "Hyperlazer02",
        ["skill_name_32"] = "Hyperlazer03",
        ["skill_name_33"] = "Hyperlazer04",
        ["skill_name_41"] = "Penetration+2",
        ["skill_name_42"] = "Penetration+3",
        ["skill_name_51"] = "LaserBounce+2",
        ["skill_name_52"] = "LaserBounce+3",
    };
}
