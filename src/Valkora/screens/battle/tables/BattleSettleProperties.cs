using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the victory and failure windows "BattleVictoryView" and "BattleFailedView".</summary>
public sealed class BattleSettleProperties : TablesWindowProperties
{
    static BattleSettleProperties() => ViewConst.RegisterBinder<BattleSettleProperties>(BattleBinding.BindBattle);

    public UserData? userData;

    /// <summary>The four result bars.</summary>
    public UICommon.BattleSettleItem[] settleItems = [];

    /// <summary>Items collected in the battle, by item type.</summary>
    public Dictionary<int, int>? itemDic;

    /// <summary>Equipment collected in the battle, by component id.</summary>
    public Dictionary<int, int>? equipDic;

    public int waveCount;
    public int killEnemyCount;
    public StageData.Template? newUnlockedStage;
    public Func<int, UserLevelTemplate?>? GetUserLevelTemplate;
    public Action? returnAction;
    public Action? restartAction;
    public int curWinStageId;

    /// <summary>The player level before the settlement; set by it.</summary>
    public int oldPlayerLv;

    /// <summary>The player level after the settlement; set by it.</summary>
    public int newPlayerLv;

    /// <summary>The stage had been finished before this victory, or its first-pass work is already scheduled.</summary>
    public bool IsStageFinished;
}
