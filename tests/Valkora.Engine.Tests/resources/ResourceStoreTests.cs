/*
 * Exercises ResourceStore against real files in a temporary folder, then the static Resources
 * facade over a store installed for one test. xUnit builds a new instance of the class for each
 * test case, so the constructor writes the sample files afresh, and cached objects and registered
 * loaders do not carry over between cases. Tests call the store through the Store property and
 * compare with literals or with the sample files themselves. Refused paths and failing loaders
 * give null rather than an exception, so those tests also open a CapturedLog before the calls and
 * look for the error entries.
 */
using System.Text;
using Valkora.Engine.Tests.Logging;

namespace Valkora.Engine.Tests.ResourceLoading;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder root = new();

    public ResourceStoreTests()
    {
        Write("Config/stage_config.json", """{"array": []}""");
        // Several samples share a stem so that a lookup has to choose: language with and without
        // .json, bullets as .png and .json, blob as .bytes and .txt. Their contents differ, so a
        // wrong choice shows up in the text.
        Write("Config/language", "key,en\nkey,en\nhello,Hello");
        Write("Config/language.json", "{}");
        Write("Config/notes.txt", "notes");
        // Write adds no byte order mark of its own, so the escaped character here puts exactly one
        // at the start of the file.
        Write("Config/bom.json", "\uFEFF{\"bom\": true}");
        Write("Atlas/bullets.png", "PNG");
        Write("Atlas/bullets.json", """{"frames": 2}""");
        Write("Data/blob.bytes", "BYTES");
        Write("Data/blob.txt", "TEXT");
        Write("Sound/boom.wav", "RIFF");
        // This file and the one in Sub must both stay out of List("Config"): one is hidden by its
        // leading dot, the other lies a folder deeper.
        Write("Config/.hidden.json", "{}");
        Write("Config/Sub/deeper.json", "{}");
        Store = new ResourceStore(root.Path);
    }

    private ResourceStore Store { get; }

    public void Dispose() => root.Dispose();

    /// <summary>
    /// "Config/language" names an existing file exactly, so it wins over language.json.
    /// "Atlas/bullets" and "Data/blob" have no exact match and fall to .json rather than .png, and
    /// to .txt rather than .bytes.
    /// </summary>
    [Theory]
    [InlineData("Config/stage_config", "Config/stage_config.json")]
    [InlineData("Config/stage_config.json", "Config/stage_config.json")]
    [InlineData("Config/language", "Config/language")]
    [InlineData("Config/language.json", "Config/language.json")]
    [InlineData("Atlas/bullets", "Atlas/bullets.json")]
    [InlineData("Data/blob", "Data/blob.txt")]
    public void Text_resolves_exact_path_first_then_preferred_extensions(string path, string expectedFile)
    {
        Assert.Equal(File.ReadAllText(root.Combine(expectedFile)), Store.LoadText(path));
    }

    [Fact]
    public void Text_drops_a_utf8_bom()
    {
        Assert.Equal("{\"bom\": true}", Store.LoadText("Config/bom"));
    }

    [Fact]
    public void Text_of_a_binary_only_resource_is_missing_but_its_bytes_load()
    {
        // The stem exists just as .wav: text lookup does not fall back to that extension, while
        // byte lookup does.
        Assert.Null(Store.LoadText("Sound/boom"));
        Assert.Equal("RIFF"u8.ToArray(), Store.LoadBytes("Sound/boom"));
    }

    [Fact]
    public void Bytes_prefer_the_bytes_file()
    {
        // The same path gives blob.txt to LoadText, so the preferred extension depends on the kind
        // of load.
        Assert.Equal("BYTES"u8.ToArray(), Store.LoadBytes("Data/blob"));
    }

    [Fact]
    public void Resolve_file_takes_the_asked_extension_among_files_sharing_a_stem()
    {
        Assert.Equal(root.Combine("Atlas", "bullets.png"), Store.ResolveFile("Atlas/bullets", ".png"));
        // The extension may be given with or without its leading dot.
        Assert.Equal(root.Combine("Atlas", "bullets.json"), Store.ResolveFile("Atlas/bullets", "json"));
        // There is no bullets.webp, yet a file sharing the stem is still returned. Null is left
        // for a stem that no file has, as in the next check.
        Assert.NotNull(Store.ResolveFile("Atlas/bullets", ".webp"));
        Assert.Null(Store.ResolveFile("Atlas/missing", ".png"));
    }

    [Fact]
    public void Exists_and_list_see_resources_but_not_hidden_files()
    {
        Assert.True(Store.Exists("Config/stage_config"));
        Assert.True(Store.Exists("Atlas/bullets.png"));
        Assert.False(Store.Exists("Config/nothing"));
        Assert.False(Store.Exists("Config/.hidden"));
        // A folder does not count as a resource, even though the path exists on disk.
        Assert.False(Store.Exists("Config"));

        // Names come back relative to the root, without extension and in this order. language and
        // language.json collapse into one entry, as the two bullets files do below.
        Assert.Equal(["Config/bom", "Config/language", "Config/notes", "Config/stage_config"], Store.List("Config"));
        Assert.Equal(["Atlas/bullets"], Store.List("Atlas/"));
        Assert.Empty(Store.List("Nope"));
    }

    [Fact]
    public void Missing_content_root_gives_missing_resources()
    {
        var store = new ResourceStore(root.Combine("does-not-exist"));
        Assert.Null(store.LoadText("Config/stage_config"));
        Assert.Empty(store.List(""));
    }

    /// <summary>
    /// The rule is about the form of the path, not where it ends up: "a/../b" would resolve inside
    /// the root and is still refused because it has a ".." segment. Backslashes, NUL characters,
    /// drive prefixes and rooted paths are refused too, as are null and empty.
    /// </summary>
    public static TheoryData<string?> RefusedPaths => new()
    {
        null,
        "",
        "/etc/passwd",
        "../x",
        "a/../b",
        "Config/..",
        "a\\b",
        "a\0b",
        "C:/x",
        "c:x",
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void Paths_leaving_the_content_root_are_refused_and_logged(string? path)
    {
        Write("../outside.txt", "secret");
        using var log = new CapturedLog();

        Assert.False(ResourceStore.IsValidPath(path));
        Assert.Null(Store.LoadText(path!));
        Assert.Null(Store.LoadBytes(path!));
        Assert.Null(Store.Load<string>(path!));
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Refused resource path:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Dots are refused just as a whole ".." segment, so "file..name" and a leading "./" pass. Most
    /// of these files do not exist, since validity says nothing about existence.
    /// </summary>
    [Theory]
    [InlineData("Config/stage_config")]
    [InlineData("a/b.c/d")]
    [InlineData("file..name")]
    [InlineData("./Config/x")]
    public void Ordinary_relative_paths_are_accepted(string path)
    {
        Assert.True(ResourceStore.IsValidPath(path));
    }

    [Fact]
    public void Typed_loads_are_cached_per_type_and_path_until_unloaded()
    {
        int calls = 0;
        Store.RegisterLoader<StringBuilder>((store, path) =>
        {
            // Counts real loader runs; a load answered from the cache leaves the number as it was.
            calls++;
            string? text = store.LoadText(path);
            return text is null ? null : new StringBuilder(text);
        });

        StringBuilder? first = Store.Load<StringBuilder>("Config/notes");
        Assert.Same(first, Store.Load<StringBuilder>("Config/notes"));
        Assert.Equal("notes", first!.ToString());
        Assert.Equal(1, calls);

        Assert.NotSame(first, Store.Load<StringBuilder>("Config/stage_config"));
        Assert.Equal(2, calls);

        // Unload takes a path without a type, and the next load builds a new object, which raises
        // the count to 3.
        Store.Unload("Config/notes");
        Assert.NotSame(first, Store.Load<StringBuilder>("Config/notes"));
        Assert.Equal(3, calls);

        Store.UnloadAll();
        // This path was cached by the second loader run, so a fourth run shows that UnloadAll
        // dropped it.
        Store.Load<StringBuilder>("Config/stage_config");
        Assert.Equal(4, calls);
    }

    [Fact]
    public void Missing_resource_is_not_cached_as_missing_for_good()
    {
        int calls = 0;
        Store.RegisterLoader<StringBuilder>((_, _) =>
        {
            calls++;
            return null;
        });

        Assert.Null(Store.Load<StringBuilder>("Config/none"));
        Assert.Null(Store.Load<StringBuilder>("Config/none"));
        // A null result is not stored, so the loader runs on both calls and a resource that turns
        // up later can still be found.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Unknown_type_and_failing_loader_are_logged_and_give_null()
    {
        using var log = new CapturedLog();
        Store.RegisterLoader<Uri>((_, path) => throw new FormatException("bad row 3"));

        // No loader for StringBuilder is registered on this instance, so this is the unknown type
        // case; the next line is the throwing loader.
        Assert.Null(Store.Load<StringBuilder>("Config/notes"));
        Assert.Null(Store.Load<Uri>("Config/stage_config"));

        Assert.True(log.Sink.Contains(LogLevel.Error, nameof(StringBuilder)));
        // One entry must hold both the path and the exception's message, so that a log reader can
        // tell which file failed and why.
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Error
            && e.Text.Contains("Config/stage_config", StringComparison.Ordinal)
            && e.Text.Contains("bad row 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Default_content_root_is_the_content_folder_beside_the_binaries()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ResourceStore.DefaultContentRoot);
    }

    /// <summary>
    /// Creates missing parent folders first, because WriteAllText does not. The encoding writes no
    /// byte order mark, so the bytes on disk are just the text in UTF-8, which the LoadBytes
    /// comparisons rely on.
    /// </summary>
    private void Write(string relative, string text)
    {
        string path = Path.GetFullPath(Path.Combine(root.Path, relative));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }
}

public sealed class ResourcesFacadeTests : IDisposable
{
    private readonly OwnEngineContext context = new();
    private readonly TempFolder root = new();

    public void Dispose()
    {
        root.Dispose();
        context.Dispose();
    }

    [Fact]
    public void Facade_reads_from_the_installed_store()
    {
        Directory.CreateDirectory(root.Combine("Config"));
        File.WriteAllText(root.Combine("Config", "x.json"), "{}");
        ResourceStore previous = Resources.Current;
        try
        {
            var store = new ResourceStore(root.Path);
            // Load needs a loader for the requested type, so one for string is registered before
            // the typed load below.
            store.RegisterLoader<string>((s, p) => s.LoadText(p));
            Resources.Current = store;

            Assert.True(Resources.Exists("Config/x"));
            Assert.Equal("{}", Resources.LoadText("Config/x"));
            Assert.Equal("{}"u8.ToArray(), Resources.LoadBytes("Config/x"));
            Assert.Equal("{}", Resources.Load<string>("Config/x"));
        }
        finally
        {
            // Resources.Current is static and outlives the test. Without this, later users would
            // read from a store whose folder Dispose has deleted, even after a failed assertion.
            Resources.Current = previous;
        }
    }
}
