using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The pool of battle items; loads item templates by name from "Prefabs/Item/".</summary>
public sealed class ItemPool : GameObjectPool<BattleItem, ItemPool>
{
    public string resPathRoot = "Prefabs/Item/";
    public readonly Dictionary<string, GameObject?> resDic = new(StringComparer.Ordinal);

    public static ItemPool? Existing => Alive;

    /// <summary>An item of that template at the origin; null when there is no such template (the miss is cached).</summary>
    public BattleItem? GetBattleItem(string resName)
    {
        if (!resDic.TryGetValue(resName, out var template))
        {
            template = ResourceManager.LoadPrefab(resPathRoot + resName);
            resDic[resName] = template;
        }
        return template is null ? null : Get(template, Vector3.Zero);
    }

    public void AddPrefabToList()
    {
    }
}
