using Valkora.Screens.Progression;

namespace Valkora.Battle.World;

/// <summary>
/// How one battle ended and what its end wrote into the player's records, handed to the settlement windows.
/// The stage controller fills it before it shows the victory or the failure.
/// </summary>
public sealed class BattleEndReport
{
    public StageOutcome outcome;

    public StageData.Template? stage;

    /// <summary>The stage this victory unlocked; none on a failure, in boss mode, or when nothing follows.</summary>
    public StageData.Template? newUnlockedStage;

    /// <summary>The stage had been won before this victory (always false in boss mode and on a failure).</summary>
    public bool isStageFinished;

    /// <summary>The 1-based number of the wave reached.</summary>
    public int waveCount;

    public int killEnemyCount;

    public int enemyCount;

    /// <summary>Kills over the battle's enemy count (0 without enemies).</summary>
    public float killRatio;

    /// <summary>min(1, 1 − hp / max hp) on a victory; 1 on a failure.</summary>
    public float damaged;

    /// <summary>Why the battle was lost; none on a victory.</summary>
    public BattleFailureReason failureReason;

    /// <summary>The star rating written into the stage record (0 on a failure).</summary>
    public int starRating;

    /// <summary>Stars granted from what was picked up.</summary>
    public int starsGranted;

    /// <summary>Endless-mode tickets granted from what was picked up.</summary>
    public int endlessTicketsGranted;

    /// <summary>Item type → amount picked up in the battle.</summary>
    public readonly Dictionary<int, int> itemDic = new();

    /// <summary>Equipment component id → pieces picked up (with a tutorial grant, when one was made).</summary>
    public readonly Dictionary<int, int> equipDic = new();

    /// <summary>The equipment entities given to the player.</summary>
    public readonly List<EquipData.CompEntity> equipGranted = new();
}

/// <summary>Why a battle was lost.</summary>
public enum BattleFailureReason
{
    None,

    /// <summary>The fighter fell with no revival to offer (its one revival used, or a race).</summary>
    FighterDestroyed,

    /// <summary>The fighter fell and the player closed the revival offer.</summary>
    RevivalDeclined,

    /// <summary>The player gave the battle up.</summary>
    Quit,
}

public static class BattleFailureReasons
{
    /// <summary>The reason as the log writes it.</summary>
    public static string Text(this BattleFailureReason reason) => reason switch
    {
        BattleFailureReason.FighterDestroyed => "fighter destroyed",
        BattleFailureReason.RevivalDeclined => "revival declined",
        BattleFailureReason.Quit => "quit",
        _ => "none",
    };
}
