using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Liveops;

/// <summary>One military rank of "pvp_rank_config": the highest score that still belongs to it.</summary>
public sealed class MilitaryRankItem
{
    public int id;
    public string? name;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int score;
    public string? iconRes;
}

/// <summary>The player-versus-player ranks by id, in ascending order of score.</summary>
public sealed class UserInfo_Config
{
    public const string Table = "pvp_rank_config";

    public sealed class MilitaryRankItemArray
    {
        public List<MilitaryRankItem?>? array;
    }

    public readonly Dictionary<int, MilitaryRankItem> militaryRankItemDic = new();

    public void FromJson(string json)
    {
        var holder = TableText.Read<MilitaryRankItemArray>(Table, json);
        militaryRankItemDic.Clear();
        foreach (MilitaryRankItem row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, militaryRankItemDic, row.id, row);
        }
    }

    public MilitaryRankItem? GetMilitaryRankItem(int id) => militaryRankItemDic.GetValueOrDefault(id);

    /// <summary>The first rank whose score is at least the given one; above every rank, the top rank (id = row count).</summary>
    public MilitaryRankItem? GetMilitaryRankItemOfScore(int score)
    {
        foreach (MilitaryRankItem row in militaryRankItemDic.Values)
        {
            if (row.score >= score)
            {
                return row;
            }
        }

        return GetMilitaryRankItem(militaryRankItemDic.Count);
    }
}

/// <summary>How the text of one localisation key is styled ("font_style_config"); 1 means set.</summary>
public sealed class GameFontStyle
{
    public string? id;
    public int Upper_letter;
    public int bold;
    public int Italic;
}

/// <summary>Font styles by localisation key; of several rows with one key the first wins.</summary>
public sealed class FontStyleConfig
{
    public const string Table = "font_style_config";

    public sealed class FontStyleArray
    {
        public List<GameFontStyle?>? array;
    }

    public readonly Dictionary<string, GameFontStyle> fontStyleDic = new(StringComparer.Ordinal);

    public void FromJson(string json)
    {
        var holder = TableText.Read<FontStyleArray>(Table, json);
        fontStyleDic.Clear();
        IReadOnlyList<GameFontStyle> rows = TableText.RowsOf(holder.array, Table);
        for (int i = 0; i < rows.Count; i++)
        {
            GameFontStyle row = rows[i];
            if (row.id == null)
            {
                throw ContentException.ForTable(Table, $"row {i} has no id.");
            }

            fontStyleDic.TryAdd(row.id, row);
        }
    }

    public GameFontStyle? GetFontStyleByID(string? key) =>
        key != null && fontStyleDic.TryGetValue(key, out GameFontStyle? style) ? style : null;
}
