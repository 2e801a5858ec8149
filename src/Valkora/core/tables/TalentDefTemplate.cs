namespace Valkora.Core;

/// <summary>Row of talent_def_config: one step of talent upgrading.</summary>
public class TalentDefTemplate
{
    public int id;
    public int levelNeed;
    public int costPoint;
    public int costStars;
    public TalentPointLvAttr[]? pointLvAttr;
}

/// <summary>The level a talent skill may reach at one upgrade step.</summary>
public class TalentPointLvAttr
{
    [RefersTo("talent_skill_config")]
    public int talentId;
    public int lvLimit;
}
