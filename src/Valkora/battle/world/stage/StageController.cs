using Valkora.Battle.Mechanics;
using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>
/// The battle director, as far as the bullet-pattern engine reads it so far: the battle state, the survival and
/// player-versus-player flags, the player's invincibility and the attack multiple of hits on other units.
/// </summary>
public sealed class StageController : SingletonMono<StageController>
{
    public readonly BattleData battleData = new();

    /// <summary>A survival run (endless or the player-versus-player race).</summary>
    public bool isSurival;

    /// <summary>The current fight is a player-versus-player race.</summary>
    public bool isPvp;

    /// <summary>Hits on the player's units take nothing while set.</summary>
    public bool IsInvincible;

    /// <summary>Factor on the damage that other units take.</summary>
    public float AttackMultiple = 1f;

    /// <summary>The controller when one exists; never creates it.</summary>
    public static StageController? Existing => IsAlive(m_instance) ? m_instance : null;
}
