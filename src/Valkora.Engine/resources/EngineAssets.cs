using System.Runtime.CompilerServices;

namespace Valkora.Engine;

/// <summary>Registers the engine's own asset loaders (sounds, pictures, paths, clips, animators) on a resource store; templates come from <see cref="TemplateLibrary"/>.</summary>
public static class EngineAssets
{
    private static readonly ConditionalWeakTable<ResourceStore, object> s_installed = new();

    /// <summary>Installs the loaders once per store.</summary>
    public static void Ensure(ResourceStore store)
    {
        if (s_installed.TryGetValue(store, out _)) return;
        s_installed.AddOrUpdate(store, new object());
        store.RegisterLoader(AudioClip.LoadFrom);
        store.RegisterLoader(Texture2D.LoadFrom);
        store.RegisterLoader(SpriteAtlas.LoadFrom);
        store.RegisterLoader(BinaryAsset.LoadFrom);
        store.RegisterLoader(Shader.LoadFrom);
        store.RegisterLoader<BezierPath>(static (s, p) => s.LoadText(p) is { } text ? Json.FromJson<BezierPath>(text) : null);
        store.RegisterLoader<AnimationClip>(static (s, p) => s.LoadText(p) is { } text ? Json.FromJson<AnimationClip>(text) : null);
        store.RegisterLoader<AnimatorController>(static (s, p) => s.LoadText(p) is { } text ? Json.FromJson<AnimatorController>(text) : null);
    }
}
