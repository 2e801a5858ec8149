/*
 * Exercises loading of prefabs, atlases, sounds, paths and cached sprites through ResourceManager
 * against a headless engine host. xUnit builds a new instance of the class for each test case, so
 * each case starts with its own host, and Dispose empties the static sprite cache before shutting
 * that host down. The prefab tests compare object identity between ResourceManager,
 * TemplateLibrary and Resources, so a second copy of a template made by one of these entries would
 * fail them. The cases over shipped templates come from the files on disk, so a new prefab is
 * covered without touching the test.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose()
    {
        // The atlas dictionary is static and outlives this instance; left filled, it would carry
        // atlases of a dead host into the next case and upset the tests that count its entries.
        ResourceManager.ClearCacheSprite();
        host.Dispose();
    }

    /// <summary>
    /// xUnit calls this without an instance of the class, so it works from the content root on disk
    /// and cannot use the host.
    /// </summary>
    public static TheoryData<string> ShippedTemplates()
    {
        string root = Path.Combine(ResourceStore.DefaultContentRoot, "Prefabs");
        var data = new TheoryData<string>();
        // Directory enumeration has no guaranteed order; the ordinal sort keeps the case list the
        // same on each machine.
        foreach (string file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Turns a file into a load path: Unit\boss_carrier.json under the root loses its
            // five-character extension, gets forward slashes and becomes
            // Prefabs/Unit/boss_carrier.
            data.Add("Prefabs/" + Path.GetRelativePath(root, file)[..^".json".Length].Replace('\\', '/'));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void Every_shipped_template_reads_strictly_and_the_engine_and_the_game_give_the_same_object(string path)
    {
        GameObject? template = TemplateLibrary.Read(path);

        Assert.NotNull(template);
        Assert.False(template.ActiveInHierarchy);
        Assert.Same(template, ResourceManager.LoadPrefab(path));
        // The log is read after both loads, so a complaint about this path from either entry fails
        // the case.
        Assert.False(host.Log.Contains(LogLevel.Error, path));
        Assert.False(host.Log.Contains(LogLevel.Warning, path));
        GameObject copy = EngineObject.Instantiate(template);
        Assert.False(copy.IsDestroyed);
    }

    // A fresh host first asked through the engine's entry: the game's component types and formats are already known.
    [Theory]
    [InlineData("Prefabs/Unit/boss_carrier", typeof(SkyObject))]
    [InlineData("Prefabs/Bullets/enemy_tentacle", typeof(TentacleBullet))]
    [InlineData("Prefabs/Effect/link_beam", typeof(LinkEffect))]
    public void A_template_asked_of_the_engine_first_is_the_one_the_game_gives(string path, Type component)
    {
        GameObject? viaEngine = Resources.Load<GameObject>(path);

        Assert.NotNull(viaEngine);
        Assert.NotNull(viaEngine.GetComponent(component));
        Assert.Same(viaEngine, ResourceManager.LoadPrefab(path));
        Assert.Same(viaEngine, TemplateLibrary.Load(path));
    }

    [Fact]
    public void A_template_of_an_engine_that_shut_down_is_built_again()
    {
        GameObject first = ResourceManager.LoadPrefab("Prefabs/Bullets/enemy_round_red")!;
        // The class's own Dispose will dispose this host a second time after the test, so
        // HeadlessHost has to tolerate a repeated call.
        host.Dispose();
        using HeadlessHost next = HeadlessHost.Create();

        GameObject second = ResourceManager.LoadPrefab("Prefabs/Bullets/enemy_round_red")!;

        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Missing_assets_load_as_nothing()
    {
        Assert.Null(ResourceManager.LoadPrefab("Prefabs/Bullets/nothing"));
        Assert.Null(ResourceManager.LoadSpriteAtlas("Atlases/nothing"));
        Assert.Null(ResourceManager.LoadAudioClip("Sound/nothing"));
        Assert.Null(ResourceManager.LoadBezierPathData("PathData/nothing"));
        // This template exists, as the test above loads it, so the null here comes from it not
        // being a battle unit rather than from a missing file.
        Assert.Null(ResourceManager.LoadBattleUnit("Prefabs/Bullets/enemy_round_red"));
        Assert.Null(ResourceManager.GetSprite(null, "round_red"));
    }

    [Fact]
    public void Sounds_paths_and_atlas_sprites_load_by_path()
    {
        Assert.NotNull(ResourceManager.LoadAudioClip("Sound/bgm_home"));
        BezierPathData first = ResourceManager.LoadBezierPathData("PathData/exit_left")!;
        BezierPathData second = ResourceManager.LoadBezierPathData("PathData/exit_left")!;
        // Two loads must share neither the path object nor its points list, so that a caller
        // changing one path leaves the other as it was.
        Assert.NotSame(first.bezierPath, second.bezierPath);
        Assert.True(first.bezierPath.NumSegments > 0);
        Assert.NotSame(first.bezierPath.points, second.bezierPath.points);
        SpriteAtlas atlas = ResourceManager.LoadSpriteAtlas("Atlases/bullets")!;
        Assert.Same(atlas.GetSprite("round_red"), ResourceManager.GetSprite(atlas, "round_red"));
        Assert.Null(ResourceManager.GetSprite(atlas, "no_such_frame"));
    }

    [Fact]
    public void The_sprite_cache_keeps_each_found_atlas_once_and_never_a_missing_one()
    {
        Sprite? red = ResourceManager.LoadCacheSprite("Atlases/bullets", "round_red");
        Sprite? blue = ResourceManager.LoadCacheSprite("Atlases/bullets", "round_blue");
        Assert.NotNull(red);
        Assert.NotNull(blue);
        Assert.Same(red.Texture, blue.Texture);
        Assert.Equal(["Atlases/bullets"], ResourceManager.atlasDic.Keys);

        Assert.Null(ResourceManager.LoadCacheSprite("Atlases/missing", "x"));
        // The second request would expose a null entry stored by the first; the dictionary must
        // still hold only the bullets atlas.
        Assert.Null(ResourceManager.LoadCacheSprite("Atlases/missing", "x"));
        Assert.Single(ResourceManager.atlasDic);

        ResourceManager.ClearCacheSprite();
        Assert.Empty(ResourceManager.atlasDic);
    }

    [Fact]
    public void Unloading_unused_assets_keeps_the_atlases_the_sprite_cache_holds()
    {
        Sprite cached = ResourceManager.LoadCacheSprite("Atlases/bullets", "round_red")!;
        // Only the texture is kept here and the atlas never enters the sprite cache, which makes
        // it the counterpart that unloading must release.
        Texture2D loose = ResourceManager.LoadSpriteAtlas("Atlases/items")!.Texture;
        host.RunFrames(1);

        Resources.UnloadUnusedAssets();

        Assert.False(cached.Texture.IsReleased);
        Assert.True(loose.IsReleased);
        // Getting the identical sprite back shows that the cached atlas survived, rather than
        // being loaded again after the unload.
        Assert.Same(cached, ResourceManager.LoadCacheSprite("Atlases/bullets", "round_red"));
    }
}
