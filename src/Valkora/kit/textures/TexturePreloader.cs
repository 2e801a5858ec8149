using System.Collections;
using Valkora.Engine;

namespace Valkora.Kit.Textures;

/// <summary>
/// Decodes named groups of images ahead, one image a frame, into a cache keyed by source, so that loaders of a cached
/// source take the ready texture. Loading a group first empties the cache (dropping, not destroying, what it held).
/// </summary>
public sealed class TexturePreloader : Behaviour
{
    /// <summary>The event raised with a group's name one frame after its last image.</summary>
    public sealed class LoadCompleteEvent : UiEvent<string>;

    [SerializeField] private LoadCompleteEvent m_OnLoadComplete = new();
    [SerializeField] private List<TextureLoader.PreloadGroup> m_TexPreloadGroups = new();

    private readonly Dictionary<int, Texture2D> texDict = new();
    private readonly Dictionary<int, Sprite> sprDict = new();

    private static readonly EngineLocal<TexturePreloader?> _instance = new();

    /// <summary>The kept preloader, else the first one among the loaded objects (then kept); may be none.</summary>
    public static TexturePreloader? Instance
    {
        get
        {
            ref TexturePreloader? kept = ref _instance.Value;
            if (kept is null || kept.IsDestroyed)
            {
                kept = FindObjectOfType<TexturePreloader>();
            }

            return kept;
        }
    }

    public LoadCompleteEvent onLoadComplete => m_OnLoadComplete;

    public List<TextureLoader.PreloadGroup> texPreloadGroups => m_TexPreloadGroups;

    public bool HasCache(int key) => texDict.ContainsKey(key);

    public Texture2D? FetchTexture(int key) => texDict.GetValueOrDefault(key);

    public Sprite? FetchSprite(int key) => sprDict.GetValueOrDefault(key);

    public void CacheTexture(int key, Texture2D texture) => texDict[key] = texture;

    public void CacheSprite(int key, Sprite sprite) => sprDict[key] = sprite;

    /// <summary>Empties the cache and decodes the first group of that name, one item a frame, the first at once.</summary>
    public void LoadTextures(string groupName)
    {
        texDict.Clear();
        sprDict.Clear();
        TextureLoader.PreloadGroup? group = FindGroup(groupName);
        if (group is null || group.list.textureItems.Count == 0)
        {
            return;
        }

        StartCoroutine(LoadGroup(group));
    }

    /// <summary>Destroys and forgets the cached results of the group's sources.</summary>
    public void UnloadTextures(string groupName)
    {
        TextureLoader.PreloadGroup? group = FindGroup(groupName);
        if (group is null)
        {
            return;
        }

        foreach (TextureLoader.PreloadItem item in group.list.textureItems)
        {
            int key = item.sourceKey;
            if (!texDict.TryGetValue(key, out Texture2D? texture))
            {
                continue;
            }

            if (sprDict.Remove(key, out Sprite? sprite))
            {
                TextureLoader.DestroyEngineObject(sprite);
            }

            TextureLoader.DestroyEngineObject(texture);
            texDict.Remove(key);
        }
    }

    private TextureLoader.PreloadGroup? FindGroup(string groupName)
    {
        foreach (TextureLoader.PreloadGroup group in m_TexPreloadGroups)
        {
            if (string.Equals(group.name, groupName, StringComparison.Ordinal))
            {
                return group;
            }
        }

        return null;
    }

    private IEnumerator LoadGroup(TextureLoader.PreloadGroup group)
    {
        List<TextureLoader.PreloadItem> items = group.list.textureItems;
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0)
            {
                yield return null;
            }

            TextureLoader.PreloadItem item = items[i];
            int key = item.sourceKey;
            BinaryAsset? asset = TextureLoader.BytesOf(item.sourceType, item.bytesAsset, item.resourcePath);
            if (asset is null)
            {
                continue;
            }

            Texture2D? texture = TextureLoader.TextureFromBytes(asset.Bytes, item.textureFormat, item.resourcePath ?? asset.Name);
            if (texture is null)
            {
                continue;
            }

            CacheTexture(key, texture);
            if (item.textureType == TextureLoader.TextureType.Sprite)
            {
                CacheSprite(key, TextureLoader.SpriteFromTexture(texture));
            }
        }

        yield return null;
        m_OnLoadComplete.Invoke(group.name);
    }
}
