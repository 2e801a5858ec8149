/*
 * Loads the pvp_randomname table into a dictionary keyed by id; a lookup with an unknown id gives
 * null, not an exception.
 */
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Modes;

/// <summary>A fake opponent name shown while matchmaking: a row of pvp_randomname.</summary>
public class PVPRandomNameItem
{
    public int id;
    public string name = "";
}

/// <summary>The opponent names by id.</summary>
public class PVPRandomNameConfig
{
    public class PVPRandomNameItemArray { public PVPRandomNameItem[]? array; }

    public readonly Dictionary<int, PVPRandomNameItem> mPVPRandomNameItemDic = [];

    public void FromJson(string json)
    {
        PVPRandomNameItemArray rows = TableText.Read<PVPRandomNameItemArray>("pvp_randomname", json);
        mPVPRandomNameItemDic.Clear();
        foreach (PVPRandomNameItem row in rows.array ?? [])
        {
            // Add throws on a repeated id, so ids must be unique: a duplicate ends the load with
            // only the earlier rows in the dictionary.
            mPVPRandomNameItemDic.Add(row.id, row);
        }
    }

    public PVPRandomNameItem? GetPVPRandomNameItem(int id) =>
        mPVPRandomNameItemDic.TryGetValue(id, out PVPRandomNameItem? row) ? row : null;
}
