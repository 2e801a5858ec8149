using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>The battle's loads of enemy paths and units on the game's resource facade, so the facade itself knows no battle type.</summary>
public static class BattleResourceLoads
{
    extension(ResourceManager)
    {
        /// <summary>An enemy path asset, as a copy the caller may change; or nothing.</summary>
        public static BezierPathData? LoadBezierPathData(string path)
        {
            ResourceStore store = Resources.Current;
            EngineAssets.Ensure(store);
            if (store.Load<BezierPath>(path) is not { } stored) return null;
            var data = new BezierPathData();
            data.SetPathData(stored.Copy());
            return data;
        }

        /// <summary>The battle unit of the object template at the path, or nothing.</summary>
        public static BattleUnit? LoadBattleUnit(string path) => ResourceManager.LoadPrefab(path)?.GetComponent<BattleUnit>();
    }
}
