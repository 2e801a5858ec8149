using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// Units the fighter takes by name (its satellite and shield) from "Prefabs/Unit/"; a released unit is parked
/// switched off and handed out again for the same name.
/// </summary>
public static class PlayerUnitPool
{
    public const string ResPathRoot = "Prefabs/Unit/";

    private static readonly EngineLocal<Dictionary<string, Stack<BattleUnit>>> s_parked = new(static () => new(StringComparer.Ordinal), resetsWithEngine: false);

    static PlayerUnitPool() => EngineStatics.RegisterReset(static () => s_parked.Value.Clear());

    /// <summary>A live unit of the template with that name, or null when there is no such template.</summary>
    public static BattleUnit? Get(string name)
    {
        if (s_parked.Value.TryGetValue(name, out var stack))
        {
            while (stack.Count > 0)
            {
                var parked = stack.Pop();
                if (!EngineObject.IsAlive(parked)) continue;
                parked.GameObject.SetActive(true);
                parked.OnRetrieve();
                return parked;
            }
        }
        var template = ResourceManager.LoadPrefab(ResPathRoot + name);
        if (template is null) return null;
        var go = EngineObject.Instantiate(template);
        go.Name = name;
        go.SetActive(true);
        var unit = go.GetComponent<BattleUnit>();
        if (unit is null)
        {
            Debug.LogError("Prefabs/Unit/" + name + " has no battle unit");
            EngineObject.Destroy(go);
            return null;
        }
        unit.OnRetrieve();
        return unit;
    }

    public static void Release(BattleUnit unit)
    {
        if (!EngineObject.IsAlive(unit)) return;
        unit.OnRelease();
        unit.Transform.SetParent(null, true);
        unit.GameObject.SetActive(false);
        if (!s_parked.Value.TryGetValue(unit.GameObject.Name, out var stack)) s_parked.Value[unit.GameObject.Name] = stack = new Stack<BattleUnit>();
        stack.Push(unit);
    }
}
