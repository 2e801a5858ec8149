using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Valkora.Engine;

namespace Valkora.Kit.Textures;

/// <summary>
/// Turns encoded image bytes (a binary asset, or one loaded by resource path) into a texture and optionally a sprite,
/// and hands the result to a receiver: a named public property of a component, or a named texture of a material.
/// A source the scene's <see cref="TexturePreloader"/> has cached is taken from it without decoding.
/// </summary>
public sealed class TextureLoader : Behaviour
{
    public enum SourceType
    {
        BytesAsset = 0,
        ResourcePath = 1,
    }

    public enum TextureType
    {
        /// <summary>Texture only.</summary>
        Default = 0,

        /// <summary>Texture and sprite.</summary>
        Sprite = 1,
    }

    public enum ReceiveType
    {
        Component = 0,
        Material = 1,

        /// <summary>Keep the result without handing it over.</summary>
        Api = 2,
    }

    /// <summary>One item of a preload group: a source and what to make of it.</summary>
    [Serializable]
    public sealed class PreloadItem
    {
        public SourceType sourceType = SourceType.BytesAsset;
        public BinaryAsset? bytesAsset;
        public string? resourcePath;
        public TextureType textureType = TextureType.Sprite;
        public TextureFormat textureFormat = TextureFormat.RGBA32;

        public int sourceKey => SourceKey(sourceType, bytesAsset, resourcePath);
    }

    /// <summary>The items of a preload group, in order.</summary>
    [Serializable]
    public sealed class PreloadItemList
    {
        public List<PreloadItem> m_TextureItems = new();

        public List<PreloadItem> textureItems => m_TextureItems;
    }

    /// <summary>A named list of images to decode ahead.</summary>
    [Serializable]
    public sealed class PreloadGroup
    {
        public string name = string.Empty;
        public PreloadItemList list = new();
    }

    /// <summary>The key of "no source".</summary>
    public const int NoSource = -1;

    [SerializeField] private SourceType m_SourceType = SourceType.BytesAsset;
    [SerializeField] private BinaryAsset? m_BytesAsset;
    [SerializeField] private string? m_ResourcePath;
    [SerializeField] private TextureType m_TextureType = TextureType.Sprite;
    [SerializeField] private TextureFormat m_TextureFormat = TextureFormat.RGBA32;
    [SerializeField] private ReceiveType m_ReceiveType = ReceiveType.Component;
    [SerializeField] private Component? m_ReceiveComponent;
    [SerializeField] private string m_ReceiveComponentFieldName = "sprite";
    [SerializeField] private Material? m_ReceiveMaterial;
    [SerializeField] private string m_ReceiveMaterialTexName = "_MainTex";
    [SerializeField] private bool m_LoadOnStart = true;
    [SerializeField] private bool m_CacheTexture;

    private Texture2D? loadedTex;
    private Sprite? loadedSprite;

    private static readonly EngineLocal<List<Texture2D>?> s_releaseAtFrameEnd = new();

    public SourceType sourceType { get => m_SourceType; set => m_SourceType = value; }
    public BinaryAsset? bytesAsset { get => m_BytesAsset; set => m_BytesAsset = value; }
    public string? resourcePath { get => m_ResourcePath; set => m_ResourcePath = value; }
    public TextureType textureType { get => m_TextureType; set => m_TextureType = value; }
    public TextureFormat textureFormat { get => m_TextureFormat; set => m_TextureFormat = value; }
    public ReceiveType receiveType { get => m_ReceiveType; set => m_ReceiveType = value; }
    public Component? receiveComponent { get => m_ReceiveComponent; set => m_ReceiveComponent = value; }
    public string receiveComponentFieldName { get => m_ReceiveComponentFieldName; set => m_ReceiveComponentFieldName = value; }
    public Material? receiveMaterial { get => m_ReceiveMaterial; set => m_ReceiveMaterial = value; }
    public string receiveMaterialTexName { get => m_ReceiveMaterialTexName; set => m_ReceiveMaterialTexName = value; }
    public bool loadOnStart { get => m_LoadOnStart; set => m_LoadOnStart = value; }
    public bool cacheTexture { get => m_CacheTexture; set => m_CacheTexture = value; }

    /// <summary>The current texture (read by callers of the receive type <see cref="ReceiveType.Api"/>).</summary>
    public Texture2D? LoadedTexture => loadedTex;

    public Sprite? LoadedSprite => loadedSprite;

    /// <summary>
    /// A new texture of the format, clamped and without mipmaps, holding the decoded image at its own size; none,
    /// with an error naming the source, when the bytes are no PNG or JPEG image.
    /// </summary>
    public static Texture2D? TextureFromBytes(byte[]? bytes, TextureFormat format, string name = "texture loader")
    {
        if (bytes is null || bytes.Length == 0)
        {
            PlatformLog.Error($"Texture loader: '{name}' holds no bytes");
            return null;
        }

        Texture2D? texture = Texture2D.Decode(bytes, name, format);
        if (texture is null)
        {
            PlatformLog.Error($"Texture loader: the bytes of '{name}' are not a PNG or JPEG image");
        }

        return texture;
    }

    /// <summary>A sprite over the whole texture: pivot in the middle, 100 pixels per unit.</summary>
    public static Sprite SpriteFromTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>
    /// Destroys an object the kit made: outside play at once, in play at the end of the frame. A texture gives its
    /// pixels back; a sprite owns nothing of its own (its texture is destroyed on its own).
    /// </summary>
    public static void DestroyEngineObject(object? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case EngineObject engineObject when Application.IsPlaying:
                Destroy(engineObject);
                return;
            case EngineObject engineObject:
                DestroyImmediate(engineObject);
                return;
            case Texture2D texture when Application.IsPlaying:
                ReleaseAtFrameEnd(texture);
                return;
            case Texture2D texture:
                texture.Release();
                return;
        }
    }

    private static void ReleaseAtFrameEnd(Texture2D texture)
    {
        ref List<Texture2D>? pending = ref s_releaseAtFrameEnd.Value;
        if (pending is null)
        {
            var list = new List<Texture2D>();
            pending = list;
            GameEngine.Require.FrameEnded += () =>
            {
                foreach (Texture2D t in list)
                {
                    t.Release();
                }

                list.Clear();
            };
        }

        pending.Add(texture);
    }

    /// <summary>The cache key of a source: a hash of a resource path, or the identity of a bytes asset; -1 for none.</summary>
    public static int SourceKey(SourceType type, BinaryAsset? asset, string? path)
    {
        if (type == SourceType.ResourcePath)
        {
            return string.IsNullOrEmpty(path) ? NoSource : NotNoSource(StringComparer.Ordinal.GetHashCode(path));
        }

        return asset is null ? NoSource : NotNoSource(RuntimeHelpers.GetHashCode(asset));
    }

    // A hash that happens to be -1 would read as "no source".
    private static int NotNoSource(int hash) => hash == NoSource ? -2 : hash;

    /// <summary>The key of this loader's source.</summary>
    public int sourceKey => SourceKey(m_SourceType, m_BytesAsset, m_ResourcePath);

    /// <summary>The bytes asset of a source: the asset itself, or the one loaded from a non-empty resource path.</summary>
    internal static BinaryAsset? BytesOf(SourceType type, BinaryAsset? asset, string? path)
    {
        if (type == SourceType.BytesAsset)
        {
            return asset;
        }

        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        BinaryAsset? loaded = Resources.Load<BinaryAsset>(path);
        if (loaded is null)
        {
            PlatformLog.Error($"Texture loader: no file at the resource path '{path}'");
        }

        return loaded;
    }

    /// <summary>Loads the current source and hands the result over.</summary>
    public void Load()
    {
        int key = sourceKey;
        if (key == NoSource)
        {
            return;
        }

        TexturePreloader? preloader = TexturePreloader.Instance;
        if (preloader is not null && preloader.HasCache(key))
        {
            loadedTex = preloader.FetchTexture(key);
            if (m_TextureType == TextureType.Sprite)
            {
                loadedSprite = preloader.FetchSprite(key);
            }
        }
        else
        {
            BinaryAsset? asset = BytesOf(m_SourceType, m_BytesAsset, m_ResourcePath);
            if (asset is not null)
            {
                loadedTex = TextureFromBytes(asset.Bytes, m_TextureFormat, m_ResourcePath ?? asset.Name);
                if (loadedTex is not null && m_TextureType == TextureType.Sprite)
                {
                    loadedSprite = SpriteFromTexture(loadedTex);
                }
            }

            if (loadedTex is not null && Application.IsPlaying && m_CacheTexture && preloader is not null)
            {
                preloader.CacheTexture(key, loadedTex);
                if (m_TextureType == TextureType.Sprite && loadedSprite is not null)
                {
                    preloader.CacheSprite(key, loadedSprite);
                }
            }
        }

        if (loadedTex is null)
        {
            return;
        }

        switch (m_ReceiveType)
        {
            case ReceiveType.Component when m_ReceiveComponent is not null:
                SetReceiverProperty(m_TextureType == TextureType.Sprite ? loadedSprite : loadedTex);
                break;
            case ReceiveType.Material when m_ReceiveMaterial is not null && m_ReceiveMaterial.HasProperty(m_ReceiveMaterialTexName):
                m_ReceiveMaterial.SetTexture(m_ReceiveMaterialTexName, loadedTex);
                break;
        }
    }

    /// <summary>Unloads, then loads the bytes asset.</summary>
    public void Load(BinaryAsset? asset)
    {
        Unload();
        m_SourceType = SourceType.BytesAsset;
        m_BytesAsset = asset;
        Load();
    }

    /// <summary>Unloads, then loads the binary asset at the resource path.</summary>
    public void Load(string? path)
    {
        Unload();
        m_ResourcePath = path;
        m_SourceType = SourceType.ResourcePath;
        Load();
    }

    /// <summary>Takes the result back from the receiver and destroys it unless the preloader holds it.</summary>
    public void Unload()
    {
        if (m_ReceiveType == ReceiveType.Material && m_ReceiveMaterial is not null && m_ReceiveMaterial.HasProperty(m_ReceiveMaterialTexName))
        {
            m_ReceiveMaterial.SetTexture(m_ReceiveMaterialTexName, null);
        }
        else if (m_ReceiveType == ReceiveType.Component && m_ReceiveComponent is not null)
        {
            SetReceiverProperty(null, typeof(Sprite));
            SetReceiverProperty(null, typeof(Texture2D));
        }

        TexturePreloader? preloader = TexturePreloader.Instance;
        if (preloader is null || !preloader.HasCache(sourceKey))
        {
            DestroyEngineObject(loadedSprite);
            DestroyEngineObject(loadedTex);
        }

        loadedSprite = null;
        loadedTex = null;
    }

    // Sets the receiver's public property; a receiver without it gets nothing, a failed assignment is a warning.
    private void SetReceiverProperty(object? value, Type? noneAs = null)
    {
        PropertyInfo? property = m_ReceiveComponent!.GetType().GetProperty(m_ReceiveComponentFieldName, BindingFlags.Public | BindingFlags.Instance);
        if (property is null || !property.CanWrite)
        {
            return;
        }

        if (value is null && noneAs is not null && !property.PropertyType.IsAssignableFrom(noneAs))
        {
            return;
        }

        try
        {
            property.SetValue(m_ReceiveComponent, value);
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException or MethodAccessException)
        {
            PlatformLog.Warning($"Texture loader: could not set '{m_ReceiveComponentFieldName}' of {m_ReceiveComponent.GetType().Name}: {e.Message}");
        }
    }

    protected override void Start()
    {
        if (Application.IsPlaying && m_LoadOnStart)
        {
            Load();
        }
    }

    protected override void OnDestroy() => Unload();
}
