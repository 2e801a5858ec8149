using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The pool of battle effects; loads effect templates by name from "Prefabs/Effect/".</summary>
public sealed class EffectPool : GameObjectPool<BattleEffect, EffectPool>
{
    public static EffectPool? Existing => Alive;

    public string resPathRoot = "Prefabs/Effect/";
    public readonly Dictionary<string, GameObject?> resDic = new(StringComparer.Ordinal);

    /// <summary>An effect of that name at the origin; null when there is no such template (the miss is cached).</summary>
    public BattleEffect? GetBattleEffect(string name)
    {
        if (!resDic.TryGetValue(name, out var template))
        {
            template = ResourceManager.LoadPrefab(resPathRoot + name);
            resDic[name] = template;
        }
        return template is null ? null : Get(template, Vector3.Zero);
    }

    public void AddPrefabToList()
    {
    }
}
