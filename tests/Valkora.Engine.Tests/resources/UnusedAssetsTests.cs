/*
 * Checks which textures an unload of unused assets releases and which it keeps, by where a loaded
 * sprite is referred to. Each case gets its own content folder, written before the host starts,
 * loads one texture, places its sprite, runs a frame and unloads. The result is read from three
 * sides: the returned count, the backend's live texture count and the texture's own released flag.
 * A second load then shows whether the texture was read afresh.
 */
namespace Valkora.Engine.Tests.ResourceLoading;

/// <summary>A record that names a sprite, kept in a list on a component.</summary>
public sealed class Crate
{
    public Sprite? Look;
}

/// <summary>
/// The sprite sits two steps away from the component, in a plain record inside a list, so the
/// search has to go through both to find it.
/// </summary>
public sealed class Shelf : Behaviour
{
    public List<Crate> Crates = new();
}

public sealed class UnusedAssetsTests : IDisposable
{
    private static readonly EngineLocal<List<object>> s_kept = new(static () => new());

    /// <summary>
    /// A new GUID for each test instance keeps the cases from sharing files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kit-unused-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Registered once for the type. The delegate asks for the list when it is called rather than
    /// capturing one list up front.
    /// </summary>
    static UnusedAssetsTests() => UnusedAssets.RegisterHolder(static () => s_kept.Value);

    public UnusedAssetsTests()
    {
        var pixels = new Color32[4 * 4];
        Array.Fill(pixels, new Color32(200, 40, 40, 255));
        Directory.CreateDirectory(Path.Combine(_root, "Textures"));
        Directory.CreateDirectory(Path.Combine(_root, "Atlases"));
        File.WriteAllBytes(Path.Combine(_root, "Textures", "plain.png"), PngEncoder.Encode(4, 4, pixels));
        File.WriteAllBytes(Path.Combine(_root, "Atlases", "parts.png"), PngEncoder.Encode(4, 4, pixels));
        // The one frame, "left", covers the left 2 x 4 pixels of the 4 x 4 image;
        // "Atlases/parts:left" names it by file and frame.
        File.WriteAllText(Path.Combine(_root, "Atlases", "parts.json"),
            """{"image": "parts.png", "frames": [{"name": "left", "x": 0, "y": 0, "w": 2, "h": 4}]}""");
        Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
        File.WriteAllText(Path.Combine(_root, "Prefabs", "look.json"),
            """{"name": "look", "components": [{"type": "SpriteRenderer", "fields": {"Sprite": "Textures/plain"}}]}""");
    }

    public void Dispose()
    {
        // A folder that can't be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// One texture is loaded and its sprite is put where the case says; after a frame the unused ones go, and the
    /// backend's live texture count is back where it was before the load.
    /// </summary>
    [Theory]
    [InlineData("nowhere", false)]
    [InlineData("a destroyed renderer", false)]
    [InlineData("a renderer", true)]
    [InlineData("a switched-off renderer", true)]
    [InlineData("a record in a component's list", true)]
    [InlineData("an atlas sprite on a renderer", true)]
    [InlineData("an atlas nothing shows", false)]
    [InlineData("a registered holder", true)]
    [InlineData("a built template", true)]
    public void Unloading_releases_the_textures_nothing_refers_to_and_keeps_the_others(string where, bool kept)
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        host.RunFrames(1);
        var graphics = host.Backend.HeadlessGraphics;
        int before = graphics.LiveTextureCount;

        bool atlas = where.Contains("atlas", StringComparison.Ordinal);
        // A built template lies switched off in the kept scene, where the library holds it.
        Sprite sprite = where == "a built template" ? TemplateLibrary.Load("Prefabs/look")!.GetComponent<SpriteRenderer>()!.Sprite!
            : atlas ? Sprites.Load("Atlases/parts:left") : Sprites.Load("Textures/plain");
        Texture2D texture = sprite.Texture;
        Assert.Equal(before + 1, graphics.LiveTextureCount);
        var holder = new GameObject("holder");
        // The cases without a branch leave the holder empty. The local variables still point at
        // the sprite and the texture in every case, so being used means being reachable from the
        // scene, the library or a registered holder, not from the stack.
        switch (where)
        {
            case "a destroyed renderer":
                holder.AddComponent<SpriteRenderer>().Sprite = sprite;
                EngineObject.Destroy(holder);
                break;
            case "a renderer" or "an atlas sprite on a renderer":
                holder.AddComponent<SpriteRenderer>().Sprite = sprite;
                break;
            case "a switched-off renderer":
                holder.AddComponent<SpriteRenderer>().Sprite = sprite;
                holder.SetActive(false);
                break;
            case "a record in a component's list":
                holder.AddComponent<Shelf>().Crates.Add(new Crate { Look = sprite });
                break;
            case "a registered holder":
                s_kept.Value.Add(sprite);
                break;
        }
        // The frame lets the destruction of the holder take effect before the search for users.
        host.RunFrames(1);

        // The return value counts the released textures: 1 when the sprite had no user, 0
        // otherwise.
        Assert.Equal(kept ? 0 : 1, Valkora.Engine.Resources.UnloadUnusedAssets());
        Assert.Equal(before + (kept ? 1 : 0), graphics.LiveTextureCount);
        Assert.Equal(!kept, texture.IsReleased);
        // A released texture is read again by the next load; a kept one is the same object.
        Texture2D again = atlas ? Sprites.Load("Atlases/parts:left").Texture : Sprites.Load("Textures/plain").Texture;
        Assert.Equal(kept, ReferenceEquals(texture, again));
        Assert.False(again.IsReleased);
        Assert.Equal(before + 1, graphics.LiveTextureCount);
    }
}
