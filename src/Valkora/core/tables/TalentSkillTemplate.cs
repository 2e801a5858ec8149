namespace Valkora.Core;

/// <summary>Row of talent_skill_config: one talent skill and its levels.</summary>
public class TalentSkillTemplate
{
    public int id;
    [LanguageKey]
    public string? name;
    [LanguageKey]
    public string? desc;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int starRating;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int skillValue;
    public string? iconRes;
    public string[]? pointKeys;
    [NotEmpty]
    public AttributeLevel[]? levels;

    /// <summary>Filled by the talent code; a member of this name in the table is ignored.</summary>
    [NonSerialized]
    public float[] valueRange = new float[2];

    /// <summary>The greatest level number among the skill's levels; 0 without levels.</summary>
    public int levelMax
    {
        get
        {
            int max = 0;
            if (levels != null)
            {
                foreach (AttributeLevel level in levels)
                {
                    if (level != null && level.levelValue > max)
                    {
                        max = level.levelValue;
                    }
                }
            }

            return max;
        }
    }
}
