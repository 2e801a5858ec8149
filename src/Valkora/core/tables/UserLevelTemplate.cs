namespace Valkora.Core;

/// <summary>Row of user_level_config: one player level.</summary>
public class UserLevelTemplate
{
    public int level;

    /// <summary>Experience needed inside this level to leave it (64-bit like all experience).</summary>
    public long requiredExp;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int talentSkillPoint;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public float offlinestars;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int Rewarddiamond;
}
