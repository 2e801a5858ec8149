/*
 * Carries one table row as plain public fields, matched to columns by name, so strict reading
 * refuses a column without a field here.
 */
using System.Numerics;

namespace Valkora.Core;

/// <summary>Row of specialmoves_config, kept in row order.</summary>
public class SpecialMovesTemplate
{
    public int id;
    public string? iconRes;
    public string? name;
    public int shooterID;
    public int shieldEffectID;
    public int assistID;
    public int assistCount;
    public int assistAI;
    /// <summary>
    /// Null when the row gives no path; TableValues does not walk into Vector3, an engine type.
    /// </summary>
    public Vector3[]? assistPath;
    public bool isClear;
    public bool isLimitedShooter;
    public float during;
    public int pointMax;
}
