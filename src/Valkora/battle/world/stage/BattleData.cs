using Valkora.Battle.Mechanics;

namespace Valkora.Battle.World;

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
