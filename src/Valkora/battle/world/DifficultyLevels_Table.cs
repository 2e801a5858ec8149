using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>One difficulty level: a row of difficulty_levels_config.</summary>
public class DifficultyLevels_Element
{
    public int id;
    [LanguageKey]
    public string name = "";
    public float hp;
    public float atk;
    public float Reward;
    public int unlock;
    public float atkspeed;
    public float bulletspeed;
    public float rate;
}

/// <summary>The difficulty levels by id (1 normal, 2 hard, 3 nightmare, 5 the race's survival row, the endless row).</summary>
public class DifficultyLevels_Table
{
    public class DifficultyLevelsArray { public DifficultyLevels_Element[]? array; }

    public readonly Dictionary<int, DifficultyLevels_Element> Dic = [];

    /// <summary>Empties the table and adds every row under its id; a repeated id is refused by the dictionary.</summary>
    public void FromJson(string json)
    {
        DifficultyLevelsArray rows = TableText.Read<DifficultyLevelsArray>("difficulty_levels_config", json);
        Dic.Clear();
        foreach (DifficultyLevels_Element row in rows.array ?? [])
        {
            Dic.Add(row.id, row);
        }
    }

    public DifficultyLevels_Element? Get(int id) => Dic.TryGetValue(id, out DifficultyLevels_Element? row) ? row : null;
}
