using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Loads the assets shipped with the game by resource path ("/" separated, no extension): texts, object templates
/// (through the engine's <see cref="TemplateLibrary"/>), atlases and their sprites, sounds. The battle adds its own
/// loads (presets in <c>PresetResourceLoads</c>, enemy paths and battle units in <c>BattleResourceLoads</c>). A missing asset is never an error here:
/// the loads give nothing and the caller decides. Only atlases are cached here.
/// </summary>
public static class ResourceManager
{
    private static readonly EngineLocal<Dictionary<string, SpriteAtlas>> s_atlasDic = new(static () => new(StringComparer.Ordinal), resetsWithEngine: false);

    /// <summary>The atlases that <see cref="LoadCacheSprite"/> has loaded, by path.</summary>
    public static Dictionary<string, SpriteAtlas> atlasDic => s_atlasDic.Value;

    static ResourceManager()
    {
        EngineStatics.RegisterReset(static () => atlasDic.Clear());
        // The cached atlases stay loaded when the engine releases what no object shows.
        UnusedAssets.RegisterHolder(static () => atlasDic.Values);
    }

    /// <summary>The text of a text asset; empty text when it is missing or empty.</summary>
    public static string LoadText(string path) => Store().LoadText(path) ?? string.Empty;

    /// <summary>The raw bytes of a text asset (the file <see cref="LoadText"/> reads); an empty array when it is missing.</summary>
    public static byte[] LoadTextData(string path) => Store().LoadTextBytes(path) ?? [];

    /// <summary>An object template (either format under "Prefabs/"), switched off so it never runs; or nothing.</summary>
    public static GameObject? LoadPrefab(string path) => TemplateLibrary.Load(Store(), path);

    public static SpriteAtlas? LoadSpriteAtlas(string path) => Store().Load<SpriteAtlas>(path);

    public static AudioClip? LoadAudioClip(string path) => Store().Load<AudioClip>(path);

    /// <summary>The atlas's sprite of that name; nothing when the atlas is missing or lacks it.</summary>
    public static Sprite? GetSprite(SpriteAtlas? atlas, string name) => atlas?.GetSprite(name);

    /// <summary>A sprite through the atlas cache; a missing atlas is not cached, so a later call tries again.</summary>
    public static Sprite? LoadCacheSprite(string atlasPath, string name)
    {
        if (atlasDic.TryGetValue(atlasPath, out SpriteAtlas? cached)) return GetSprite(cached, name);
        SpriteAtlas? atlas = LoadSpriteAtlas(atlasPath);
        if (atlas is null) return null;
        atlasDic[atlasPath] = atlas;
        return GetSprite(atlas, name);
    }

    public static void ClearCacheSprite() => atlasDic.Clear();

    private static ResourceStore Store()
    {
        ResourceStore store = Resources.Current;
        EngineAssets.Ensure(store);
        return store;
    }
}
