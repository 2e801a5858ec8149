using Tamsel.UIFramework;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the skill-card choice windows "BattleRewardView" and "BattleRewardSurpView".</summary>
public sealed class BattleRewardProperties : TablesWindowProperties
{
    static BattleRewardProperties() => ViewConst.RegisterBinder<BattleRewardProperties>(BattleBinding.BindBattle);

    public StageController.SkillRewardSource source;

    /// <summary>Skill windows opened since the battle began or since the last redraw, this one included.</summary>
    public int showRefreshCount;

    public int refreshRewardPoolID;
    public Action<int, BattleSkillDef>? selectedReward;
    public Action<Dictionary<int, BattleSkillDef>>? selectedMultiReward;

    /// <summary>Fills the map with up to count unused cards of the deck for the current wave.</summary>
    public Action<int, Dictionary<int, BattleSkillDef>>? selectBattleSkills;

    /// <summary>The battle's current level.</summary>
    public Func<int>? LEVEL;
}

/// <summary>Parameters of the doubled-card window "BattleRewardDoubleView".</summary>
public sealed class BattleRewardMoreProperties : TablesWindowProperties
{
    /// <summary>Negative when there is no card to double.</summary>
    public int doubleCardId = -1;

    public BattleSkillDef? doubleSkillDef;
    public Action<int, BattleSkillDef>? doubleReward;
    public Action? SkipDoubleReward;
}
