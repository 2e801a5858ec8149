using System.Runtime.CompilerServices;

namespace Valkora.Engine;

/// <summary>Registers the engine's own asset loaders (sounds, paths, clips, animators, templates) on a resource store.</summary>
public static class EngineAssets
{
    private static readonly ConditionalWeakTable<ResourceStore, object> s_installed = new();
    private static readonly List<Action<ResourceStore>> s_extra = new();

    /// <summary>
    /// Adds a loader installer that runs on every store (later engine parts and the game plug in here), the
    /// stores already set up included.
    /// </summary>
    public static void AddInstaller(Action<ResourceStore> install)
    {
        ArgumentNullException.ThrowIfNull(install);
        lock (s_extra) s_extra.Add(install);
        foreach (var pair in s_installed) install(pair.Key);
    }

    /// <summary>Installs the loaders once per store.</summary>
    public static void Ensure(ResourceStore store)
    {
        if (s_installed.TryGetValue(store, out _)) return;
        s_installed.AddOrUpdate(store, new object());
        store.RegisterLoader(AudioClip.LoadFrom);
        store.RegisterLoader(Texture2D.LoadFrom);
        store.RegisterLoader(SpriteAtlas.LoadFrom);
        store.RegisterLoader(ObjectTemplate.LoadFrom);
        store.RegisterLoader<GameObject>(ObjectTemplate.LoadPrefab);
        store.RegisterLoader<BezierPath>(static (s, p) => s.LoadText(p) is { } text ? Json.FromJson<BezierPath>(text) : null);
        store.RegisterLoader<AnimationClip>(static (s, p) => s.LoadText(p) is { } text ? Json.FromJson<AnimationClip>(text) : null);
        store.RegisterLoader<AnimatorController>(static (s, p) => s.LoadText(p) is { } text ? Json.FromJson<AnimatorController>(text) : null);
        Action<ResourceStore>[] extra;
        lock (s_extra) extra = s_extra.ToArray();
        foreach (var install in extra) install(store);
    }
}
