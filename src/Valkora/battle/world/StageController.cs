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

/// <summary>The state of one battle run, as far as the bullet-pattern engine reads it so far.</summary>
public sealed class BattleData
{
    private readonly List<BattleSkillDef> m_usedSkills = new();
    private readonly BattleAttribute m_skillsAttribute = new();

    /// <summary>Index of the current wave, -1 before the first.</summary>
    public int currWaveIndex = -1;

    public List<BattleSkillDef> GetUsedSkills() => m_usedSkills;

    /// <summary>Appends a chosen card (its attribute then counts for every player bullet).</summary>
    public void AddUsedSkill(BattleSkillDef card)
    {
        m_usedSkills.Add(card);
        m_skillsAttribute.Add(card.attribute);
    }

    /// <summary>A new record summing the attribute of every chosen card.</summary>
    public BattleAttribute GetBattlingSkillsAttribute()
    {
        var sum = new BattleAttribute();
        foreach (var s in m_usedSkills) sum.Add(s.attribute);
        return sum;
    }

    /// <summary>The same sum kept up to date as cards are chosen, for per-bullet use without allocation.</summary>
    public BattleAttribute BattlingSkillsAttribute => m_skillsAttribute;

    public void BattleClear()
    {
        currWaveIndex = -1;
        m_usedSkills.Clear();
        m_skillsAttribute.Clear();
        m_skillsAttribute.power = 0f;
    }
}
