namespace Valkora.Core;

/// <summary>Row of talent_def_config: one step of talent upgrading.</summary>
public class TalentDefTemplate
{
    public int id;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int levelNeed;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int costPoint;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int costStars;
    public TalentPointLvAttr[]? pointLvAttr;
}

/// <summary>The level a talent skill may reach at one upgrade step.</summary>
public class TalentPointLvAttr
{
    [RefersTo("talent_skill_config")]
    public int talentId;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int lvLimit;
}
