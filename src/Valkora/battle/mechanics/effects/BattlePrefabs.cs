using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// Object templates of the battle by resource path, loaded once and kept switched off under a hidden holder so
/// they never run; pools make the live copies. A file with a "kind" field is a bullet-style template
/// (<see cref="BattleTemplates"/>); any other is an engine object template.
/// </summary>
public static class BattlePrefabs
{
    private static readonly EngineLocal<Dictionary<string, GameObject?>> s_cache = new(static () => new(StringComparer.Ordinal), resetsWithEngine: false);
    private static readonly EngineLocal<GameObject?> s_holder = new(resetsWithEngine: false);

    static BattlePrefabs()
    {
        ComponentRegistry.RegisterAssembly(typeof(BattlePrefabs).Assembly);
        ObjectTemplate.PrefabLoader = Load;
        EngineStatics.RegisterReset(static () =>
        {
            s_cache.Value.Clear();
            s_holder.Value = null;
        });
    }

    /// <summary>Installs the loader of templates named inside templates (the static set-up does it).</summary>
    public static void EnsureInstalled() => _ = s_cache.Value;

    /// <summary>The template, or null when the file is missing or broken (logged); a miss is remembered too.</summary>
    public static GameObject? Load(string path)
    {
        if (s_cache.Value.TryGetValue(path, out var cached) && (cached is null || !cached.IsDestroyed)) return cached;
        var go = Build(path);
        s_cache.Value[path] = go;
        return go;
    }

    private static GameObject? Build(string path)
    {
        var text = Resources.LoadText(path);
        if (text is null) return null;
        if (text.Contains("\"kind\"", StringComparison.Ordinal)) return BattleTemplates.TryLoad(path);
        var template = ObjectTemplate.Load(path);
        if (template is null) return null;
        try
        {
            return template.Instantiate(Holder);
        }
        catch (TemplateException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    private static Transform Holder
    {
        get
        {
            if (!EngineObject.IsAlive(s_holder.Value))
            {
                s_holder.Value = new GameObject("[BattlePrefabs]");
                s_holder.Value.SetActive(false);
                EngineObject.DontDestroyOnLoad(s_holder.Value);
            }
            return s_holder.Value.Transform;
        }
    }
}
