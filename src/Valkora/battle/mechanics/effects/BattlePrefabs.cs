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
    private static readonly Dictionary<string, GameObject?> s_cache = new(StringComparer.Ordinal);
    private static GameObject? s_holder;

    static BattlePrefabs()
    {
        ComponentRegistry.RegisterAssembly(typeof(BattlePrefabs).Assembly);
        ObjectTemplate.PrefabLoader = Load;
        EngineStatics.RegisterReset(static () =>
        {
            s_cache.Clear();
            s_holder = null;
        });
    }

    /// <summary>Installs the loader of templates named inside templates (the static set-up does it).</summary>
    public static void EnsureInstalled() => _ = s_cache;

    /// <summary>The template, or null when the file is missing or broken (logged); a miss is remembered too.</summary>
    public static GameObject? Load(string path)
    {
        if (s_cache.TryGetValue(path, out var cached) && (cached is null || !cached.IsDestroyed)) return cached;
        var go = Build(path);
        s_cache[path] = go;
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
            if (!EngineObject.IsAlive(s_holder))
            {
                s_holder = new GameObject("[BattlePrefabs]");
                s_holder.SetActive(false);
                EngineObject.DontDestroyOnLoad(s_holder);
            }
            return s_holder.Transform;
        }
    }
}
