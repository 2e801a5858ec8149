using System.Runtime.CompilerServices;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Loads the assets shipped with the game by resource path ("/" separated, no extension): texts, object templates
/// of both formats, atlases and their sprites, sounds, bullet-pattern presets, enemy paths and battle units. A
/// missing asset is never an error here: the loads give nothing and the caller decides. Only atlases are cached.
/// </summary>
public static class ResourceManager
{
    private static readonly EngineLocal<Dictionary<string, SpriteAtlas>> s_atlasDic = new(static () => new(StringComparer.Ordinal), resetsWithEngine: false);

    /// <summary>The atlases that <see cref="LoadCacheSprite"/> has loaded, by path.</summary>
    public static Dictionary<string, SpriteAtlas> atlasDic => s_atlasDic.Value;

    private static readonly ConditionalWeakTable<ResourceStore, object> s_installed = new();
    private static int s_installerAdded;

    /// <summary>The text of a text asset; empty text when it is missing or empty.</summary>
    public static string LoadText(string path) => Store().LoadText(path) ?? string.Empty;

    /// <summary>The raw bytes of a text asset (the file <see cref="LoadText"/> reads); an empty array when it is missing.</summary>
    public static byte[] LoadTextData(string path) => Store().LoadTextBytes(path) ?? [];

    /// <summary>An object template (either format under "Prefabs/"), switched off so it never runs; or nothing.</summary>
    public static GameObject? LoadPrefab(string path) => Store().Load<GameObject>(path);

    public static SpriteAtlas? LoadSpriteAtlas(string path) => Store().Load<SpriteAtlas>(path);

    public static AudioClip? LoadAudioClip(string path) => Store().Load<AudioClip>(path);

    /// <summary>A bullet-pattern preset, or nothing; a broken preset is logged and loads as nothing.</summary>
    public static BattleCore.EmittingSystemPreset? LoadEmittingPreset(string path)
    {
        try
        {
            return EmittingPresetReader.Load(path);
        }
        catch (BattleContentException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>An enemy path asset, as a copy the caller may change; or nothing.</summary>
    public static BezierPathData? LoadBezierPathData(string path)
    {
        if (Store().Load<BezierPath>(path) is not { } stored) return null;
        var data = new BezierPathData();
        data.SetPathData(stored.Copy());
        return data;
    }

    /// <summary>The battle unit of the object template at the path, or nothing.</summary>
    public static BattleUnit? LoadBattleUnit(string path) => LoadPrefab(path)?.GetComponent<BattleUnit>();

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

    /// <summary>
    /// The current store with the engine's loaders and the game's template loader installed; the tables read at
    /// start-up come through here, so Resources.Load&lt;GameObject&gt; knows both formats from then on.
    /// </summary>
    private static ResourceStore Store()
    {
        if (Interlocked.Exchange(ref s_installerAdded, 1) == 0)
        {
            EngineStatics.RegisterReset(static () => atlasDic.Clear());
            EngineAssets.AddInstaller(Install);
        }

        ResourceStore store = Resources.Current;
        EngineAssets.Ensure(store);
        if (!s_installed.TryGetValue(store, out _)) Install(store);
        return store;
    }

    // Both template formats load as objects: battle "kind" files and the engine's object trees.
    private static void Install(ResourceStore store)
    {
        s_installed.AddOrUpdate(store, new object());
        store.RegisterLoader<GameObject>(static (_, path) => BattlePrefabs.Load(path));
    }
}
