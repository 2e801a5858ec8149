/*
 * Checks how TextureLoader turns image bytes or a resource path into a texture and a sprite, hands
 * them to a component or material and takes them back, and how TexturePreloader shares them by
 * source key. Each test creates a headless host, whose log and texture count give evidence of
 * errors, decodes and releases. Textures are released at the end of a frame, so a frame is run
 * before such counts are compared. A loader that takes its texture from the preloader's cache
 * leaves it there when it unloads.
 */
using Valkora.Engine;
using Valkora.Kit.Images;
using Valkora.Kit.Textures;

namespace Valkora.Tests.Kit.Textures;

public sealed class TextureLoaderTests
{
    /// <summary>
    /// Resource paths carry no extension; Bytes adds one to read the raw files. Wide is 256x128 and
    /// Tall 128x256, so one side is enough to tell which of them was loaded.
    /// </summary>
    private const string Wide = "Kit/Images/kit_wide";
    private const string Tall = "Kit/Images/kit_tall";
    private const string Checker = "Kit/Images/kit_checker";

    /// <summary>
    /// Tests compare this count with an earlier reading, not with a fixed number, so textures that
    /// the host or a receiver holds already do not matter.
    /// </summary>
    private static int Textures(HeadlessHost host) => host.Backend.HeadlessGraphics.LoadedTextures;

    private static bool Errors(HeadlessHost host) => host.Log.Entries.Any(e => e.Level == LogLevel.Error);

    /// <summary>
    /// Loading on start is switched off, so that running frames loads nothing and only an explicit
    /// Load does. The default receive type, Api, keeps the result in the loader without handing it
    /// on.
    /// </summary>
    private static TextureLoader Loader(TextureLoader.ReceiveType receive = TextureLoader.ReceiveType.Api, bool cache = false)
    {
        var loader = new GameObject("loader").AddComponent<TextureLoader>();
        loader.loadOnStart = false;
        loader.receiveType = receive;
        loader.cacheTexture = cache;
        return loader;
    }

    /// <summary>
    /// A width of 0 marks the rows in which decoding must fail. The files are read straight from
    /// the content folder, because test data is collected outside any test and its host.
    /// </summary>
    public static TheoryData<string, byte[]?, int, int> Bytes() => new()
    {
        { "png", File.ReadAllBytes(Path.Combine(ResourceStore.DefaultContentRoot, Wide + ".png")), 256, 128 },
        { "jpeg", File.ReadAllBytes(Path.Combine(ResourceStore.DefaultContentRoot, Tall + ".jpg")), 128, 256 },
        { "text", "not an image at all"u8.ToArray(), 0, 0 },
        { "empty", [], 0, 0 },
        { "none", null, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Bytes))]
    public void Bytes_decode_to_a_texture_of_the_image_size_or_to_none_with_an_error(string name, byte[]? bytes, int width, int height)
    {
        using var host = HeadlessHost.Create();
        Texture2D? texture = TextureLoader.TextureFromBytes(bytes, TextureFormat.RGB24, name);
        if (width == 0)
        {
            Assert.Null(texture);
            // The error must contain the name passed in, in single quotes, so that the failing
            // image can be found from the log.
            Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains($"'{name}'", StringComparison.Ordinal));
            return;
        }

        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
        // The JPEG and the PNG both end up in the format asked for.
        Assert.Equal(TextureFormat.RGB24, texture.Format);
        // The sprite covers the whole texture and gets 100 pixels per unit, with neither passed
        // in.
        Sprite sprite = TextureLoader.SpriteFromTexture(texture);
        Assert.Equal(new RectF(0, 0, width, height), sprite.Rect);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.False(Errors(host));
    }

    [Fact]
    public void A_sprite_lands_in_the_receivers_named_property_and_unloading_takes_it_back_and_frees_the_texture()
    {
        using var host = HeadlessHost.Create();
        var image = GameObject.CreateUI("image").AddComponent<DistortionImage>();
        int before = Textures(host);
        TextureLoader loader = Loader(TextureLoader.ReceiveType.Component);
        // No property name is set, so this relies on the loader's default being "sprite".
        loader.receiveComponent = image;
        loader.Load(Wide);
        Assert.Same(loader.LoadedSprite, image.sprite);
        Assert.Equal(256, image.sprite!.Texture.Width);
        // Exactly one texture more, so the load made one decode and no extra copy.
        Assert.Equal(before + 1, Textures(host));

        // A new source unloads the old one first; the old texture goes at the end of the frame.
        Texture2D wide = loader.LoadedTexture!;
        loader.Load(Tall);
        Assert.Equal(128, image.sprite!.Texture.Width);
        // The release asked for by the second load is carried out while this frame runs.
        host.RunFrames(1);
        Assert.True(wide.IsReleased);

        loader.Unload();
        Assert.Null(image.sprite);
        Assert.Null(loader.LoadedTexture);
        host.RunFrames(1);
        // Back at the starting count, so both the wide and the tall texture are gone.
        Assert.Equal(before, Textures(host));
    }

    [Fact]
    public void A_texture_goes_to_a_materials_named_texture_and_Api_keeps_it_without_handing_it_over()
    {
        using var host = HeadlessHost.Create();
        var material = new Material("receiver");
        TextureLoader loader = Loader(TextureLoader.ReceiveType.Material);
        // This type makes a texture without a sprite, which is why LoadedSprite stays null below.
        // With no texture name set, the material receives it as its main texture.
        loader.textureType = TextureLoader.TextureType.Default;
        loader.receiveMaterial = material;
        loader.Load(Checker);
        Assert.Same(loader.LoadedTexture, material.MainTexture);
        Assert.Null(loader.LoadedSprite);
        loader.Unload();
        Assert.Null(material.MainTexture);

        // A texture name the material does not have leaves it unchanged.
        loader.receiveMaterialTexName = "_Other";
        loader.Load(Checker);
        Assert.Null(material.GetTexture("_Other"));

        var image = GameObject.CreateUI("image").AddComponent<DistortionImage>();
        TextureLoader api = Loader();
        // The receiver is set on purpose: with the Api type the loader must ignore it, although it
        // makes both a texture and a sprite.
        api.receiveComponent = image;
        api.Load(Wide);
        Assert.NotNull(api.LoadedTexture);
        Assert.NotNull(api.LoadedSprite);
        Assert.Null(image.sprite);
    }

    /// <summary>
    /// An unknown name is passed over silently, while a property of the wrong type gives a warning
    /// that names it. In both rows the load itself succeeds, and the sprite property stays empty
    /// because another name was given.
    /// </summary>
    [Theory]
    [InlineData("nothing_by_that_name", false)]
    [InlineData("noiseTiling", true)] // a Vector2 property cannot take a sprite
    public void A_receiver_without_a_fitting_property_gets_nothing(string property, bool warns)
    {
        using var host = HeadlessHost.Create();
        var image = GameObject.CreateUI("image").AddComponent<DistortionImage>();
        TextureLoader loader = Loader(TextureLoader.ReceiveType.Component);
        loader.receiveComponent = image;
        loader.receiveComponentFieldName = property;
        loader.Load(Wide);
        Assert.NotNull(loader.LoadedTexture);
        Assert.Null(image.sprite);
        Assert.Equal(warns, host.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains(property, StringComparison.Ordinal)));
    }

    [Fact]
    public void Bad_bytes_or_a_missing_path_leave_the_loader_empty_and_the_receiver_alone()
    {
        using var host = HeadlessHost.Create();
        var image = GameObject.CreateUI("image").AddComponent<DistortionImage>();
        TextureLoader loader = Loader(TextureLoader.ReceiveType.Component);
        loader.receiveComponent = image;
        loader.Load(new BinaryAsset("broken", [0x89, 0x50, 0x00, 0x01, 0x02]));
        Assert.Null(loader.LoadedTexture);
        loader.Load("Kit/Images/no_such_image");
        Assert.Null(loader.LoadedTexture);
        Assert.Null(image.sprite);
        // One error for the bytes that do not decode and one for the missing path.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error));

        // The cast picks the string overload, as Load also takes an asset. A null path means no
        // source and is not a failure, so the key becomes NoSource and the error count stays at 2.
        loader.Load((string?)null);
        Assert.Equal(TextureLoader.NoSource, loader.sourceKey);
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void The_loader_loads_on_start_when_asked()
    {
        using var host = HeadlessHost.Create();
        // Built without the Loader helper, which would switch loading on start off. The source
        // fields must be set before the first frame, because that is when the component starts.
        var loader = new GameObject("loader").AddComponent<TextureLoader>();
        loader.receiveType = TextureLoader.ReceiveType.Api;
        loader.sourceType = TextureLoader.SourceType.BytesAsset;
        loader.bytesAsset = Resources.Load<BinaryAsset>(Tall);
        host.RunFrames(1);
        // A height of 256 identifies the tall image.
        Assert.Equal(256, loader.LoadedTexture!.Height);
    }

    [Fact]
    public void Without_a_preloader_every_load_decodes_anew_whatever_the_cache_switch_says()
    {
        using var host = HeadlessHost.Create();
        // Both ask for caching, but with no TexturePreloader in the scene there is nowhere to
        // share from.
        TextureLoader first = Loader(cache: true), second = Loader(cache: true);
        first.Load(Wide);
        second.Load(Wide);
        Assert.NotSame(first.LoadedTexture, second.LoadedTexture);
        Assert.Null(TexturePreloader.Instance);
    }

    [Fact]
    public void With_caching_the_second_loader_of_a_path_takes_the_first_ones_texture_and_unloading_leaves_it()
    {
        using var host = HeadlessHost.Create();
        // Adding the component makes it the Instance that loaders look for, so it has to exist
        // before they load.
        var preloader = new GameObject("preloader").AddComponent<TexturePreloader>();
        Assert.Same(preloader, TexturePreloader.Instance);
        TextureLoader first = Loader(cache: true), second = Loader(cache: true);
        first.Load(Wide);
        // Taken after the first load; the same count after the second shows that nothing was
        // decoded again.
        int decoded = Textures(host);
        second.Load(Wide);
        Assert.Same(first.LoadedTexture, second.LoadedTexture);
        Assert.Same(first.LoadedSprite, second.LoadedSprite);
        Assert.Equal(decoded, Textures(host));
        Assert.True(preloader.HasCache(first.sourceKey));

        Texture2D shared = second.LoadedTexture!;
        // Both unload, the one that decoded the texture included, and a frame runs so that a
        // pending release would take effect. The texture survives because the cache holds it.
        second.Unload();
        first.Unload();
        host.RunFrames(1);
        Assert.False(shared.IsReleased);

        // Caching off: a fresh decode that stays the loader's own.
        TextureLoader own = Loader();
        own.Load(Tall);
        Assert.False(preloader.HasCache(own.sourceKey));
    }

    [Fact]
    public void A_group_decodes_one_image_a_frame_and_reports_a_frame_after_the_last()
    {
        using var host = HeadlessHost.Create();
        var preloader = new GameObject("preloader").AddComponent<TexturePreloader>();
        BinaryAsset tallAsset = Resources.Load<BinaryAsset>(Tall)!;
        // The second item sets no sourceType and relies on the default being the bytes asset. The
        // three items mix both kinds of source and a texture-only entry.
        var items = new List<TextureLoader.PreloadItem>
        {
            new() { sourceType = TextureLoader.SourceType.ResourcePath, resourcePath = Wide },
            new() { bytesAsset = tallAsset, textureType = TextureLoader.TextureType.Default },
            new() { sourceType = TextureLoader.SourceType.ResourcePath, resourcePath = Checker },
        };
        preloader.texPreloadGroups.Add(new TextureLoader.PreloadGroup { name = "menu", list = new TextureLoader.PreloadItemList { m_TextureItems = items } });
        var completed = new List<(string Group, long Frame)>();
        preloader.onLoadComplete.AddListener(g => completed.Add((g, Time.FrameCount)));

        // With F as this frame, the first image is decoded inside the LoadTextures call at F, the
        // second at F + 1 and the third at F + 2. The listener is called at F + 3, one frame after
        // the last decode.
        long called = Time.FrameCount;
        preloader.LoadTextures("menu");
        Assert.Equal([true, false, false], items.Select(i => preloader.HasCache(i.sourceKey)));
        host.RunFrames(1);
        Assert.Equal([true, true, false], items.Select(i => preloader.HasCache(i.sourceKey)));
        Assert.Null(preloader.FetchSprite(items[1].sourceKey)); // a texture-only item caches no sprite
        host.RunFrames(1);
        Assert.Equal([true, true, true], items.Select(i => preloader.HasCache(i.sourceKey)));
        Assert.Empty(completed);
        host.RunFrames(1);
        Assert.Equal([("menu", called + 3)], completed);

        // A loader of a listed source takes the cached texture without decoding and leaves it on unload.
        int decoded = Textures(host);
        // This loader has cacheTexture off and still takes the cached texture, so the switch
        // decides about storing, not about taking.
        TextureLoader loader = Loader();
        loader.Load(tallAsset);
        Assert.Same(preloader.FetchTexture(items[1].sourceKey), loader.LoadedTexture);
        loader.Unload();
        host.RunFrames(1);
        Assert.Equal(decoded, Textures(host));

        // Unloading the group destroys what it cached.
        preloader.UnloadTextures("menu");
        Assert.All(items, i => Assert.False(preloader.HasCache(i.sourceKey)));
        // Unloading empties the cache at once, but the textures leave the host's count only after
        // a frame: three fewer, one for each item.
        host.RunFrames(1);
        Assert.Equal(decoded - 3, Textures(host));

        // An unknown group empties the cache and reports nothing.
        preloader.CacheTexture(7, Texture2D.Placeholder);
        preloader.LoadTextures("nothing");
        Assert.False(preloader.HasCache(7));
        // Three frames are as long as the "menu" group took to report, so a late report would show
        // up. The single entry left is the one from "menu".
        host.RunFrames(3);
        Assert.Single(completed);
    }
}
