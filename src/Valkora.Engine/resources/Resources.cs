namespace Valkora.Engine;

/// <summary>The engine's shared resource store; defaults to the content folder beside the binaries.</summary>
public static class Resources
{
    private static readonly EngineLocal<ResourceStore?> s_current = new(resetsWithEngine: false);

    public static ResourceStore Current
    {
        get => s_current.Value ??= new ResourceStore(ResourceStore.DefaultContentRoot);
        // Null is refused because the getter takes null as "not set yet" and would put a default
        // store in its place.
        set => s_current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string? LoadText(string path) => Current.LoadText(path);

    public static byte[]? LoadTextBytes(string path) => Current.LoadTextBytes(path);

    public static byte[]? LoadBytes(string path) => Current.LoadBytes(path);

    public static T? Load<T>(string path)
        where T : class => Current.Load<T>(path);

    public static bool Exists(string path) => Current.Exists(path);

    /// <summary>
    /// Releases the textures (and atlases) the store loaded that no live object and no registered holder refers to
    /// (<see cref="UnusedAssets"/>); a later load of one reads it again. The number of textures released.
    /// </summary>
    public static int UnloadUnusedAssets() => Current.ReleaseTextures(UnusedAssets.InUse(GameEngine.Require));
}
