using Valkora.Battle.Mechanics;

namespace Valkora.Battle.World;

/// <summary>
/// What the player's records hand the battle when the aircraft is set up: the fighter, the preset of each weapon
/// part, the attributes and buffers of the equipped gear and talents, and the figures of the electric armour.
/// The records' own queries fill it; the battle only reads it.
/// </summary>
public class BattleLoadout
{
    public const int PartCount = 8;

    public string fighterUnitName = "";

    /// <summary>One preset name per weapon part (main, sub, assist, missile, special, left and right drone, armour).</summary>
    public readonly string[] emittingPresets = new string[PartCount];

    /// <summary>The equipment of the armour place.</summary>
    public readonly BattleAttribute armorEquipAttr = new();

    public readonly BattleAttribute talentAttr = new();

    /// <summary>Per part, the shooter buffer of its equipment.</summary>
    public readonly ShooterBuffer[] shooterBuffers = NewBuffers();

    /// <summary>The summed attacks per second of the main, assist and missile parts.</summary>
    public float entityApsSum;

    /// <summary>The armour equipment's attack frequency and attack addition.</summary>
    public float armorAtkFreq;
    public float armorAtkAddition;

    /// <summary>The talent bonus added to every heal item.</summary>
    public float hpRecoveryAddition;

    /// <summary>The component ids of the equipped gear (the skill deck is built from them).</summary>
    public readonly List<int> usedEquipCompIds = new();

    private static ShooterBuffer[] NewBuffers()
    {
        var buffers = new ShooterBuffer[PartCount];
        for (int i = 0; i < PartCount; i++) buffers[i] = new ShooterBuffer();
        return buffers;
    }
}
