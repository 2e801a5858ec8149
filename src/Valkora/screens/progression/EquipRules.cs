using Valkora.Core;

namespace Valkora.Screens.Progression;

/// <summary>Why an upgrade is refused, in the order the detail popup asks.</summary>
public enum UpgradeRefusal
{
    None = 0,
    MaxLevel = 1,
    PlayerLevel = 2,
    Materials = 3,
}

/// <summary>The equipment screens' rules that read a piece and the player's holdings and change nothing.</summary>
public static class EquipRules
{
    /// <summary>
    /// The list's and the red dot's test: a row, a level below the rating's last and every cost held. The player
    /// level is not asked.
    /// </summary>
    public static bool IsUpgradeable(EquipData.CompEntity piece, Func<ItemBundle[], bool> holds)
    {
        ArgumentNullException.ThrowIfNull(piece);
        ArgumentNullException.ThrowIfNull(holds);
        if (piece.GetAttrLevel() is not { } row) return false;
        piece.GetLevelInRating(out int inRating, out int maxInRating);
        return inRating < maxInRating && holds(row.updConsumeItems ?? []);
    }

    /// <summary>The first refusal of the upgrade checks: the rating's last level, the player level, the materials.</summary>
    public static UpgradeRefusal CheckUpgrade(int levelInRating, int levelMaxInRating, AttributeLevel? next, int playerLevel, bool holdsCost)
    {
        if (levelInRating >= levelMaxInRating || next is null) return UpgradeRefusal.MaxLevel;
        if (playerLevel < next.requiredPlayerLevel) return UpgradeRefusal.PlayerLevel;
        return holdsCost ? UpgradeRefusal.None : UpgradeRefusal.Materials;
    }

    /// <summary>The shown main stat and the next level's gain, both after the enhance factor; no gain without a next row.</summary>
    public static (int shown, int gain) PointDisplay(float factor, float point, float? nextPoint)
    {
        int shown = (int)MathF.Floor(factor * point);
        int gain = nextPoint is { } next ? (int)MathF.Floor(factor * next - factor * point) : 0;
        return (shown, gain);
    }

    /// <summary>
    /// The screen's attack total: int(atkFreq × asPow × (1 + speed talent's attack points) × (attack + attack talent)
    /// + floor(partsAPS)).
    /// </summary>
    public static int AttackTotal(float atkFreq, float asPow, int attack, int atkTalentPoints, int speedTalentAtkPoints, float partsAps) =>
        (int)(atkFreq * asPow * (1f + speedTalentAtkPoints) * (attack + atkTalentPoints) + MathF.Floor(partsAps));

    /// <summary>The sort button's partner order: Place with Quality, Inverted with Postive.</summary>
    public static EquipSortType Toggle(EquipSortType order) => order switch
    {
        EquipSortType.Place => EquipSortType.Quality,
        EquipSortType.Quality => EquipSortType.Place,
        EquipSortType.Inverted => EquipSortType.Postive,
        _ => EquipSortType.Inverted,
    };

    /// <summary>What a showing starts from: a stored Place or Quality shows Postive.</summary>
    public static EquipSortType ShownOrder(EquipSortType stored) =>
        stored is EquipSortType.Place or EquipSortType.Quality ? EquipSortType.Postive : stored;

    /// <summary>The sort button's label key.</summary>
    public static string SortKey(EquipSortType order) => order switch
    {
        EquipSortType.Place => "sort_by_place",
        EquipSortType.Quality => "sort_by_level",
        _ => "Quality_ranking",
    };
}
