/*
 * Tests the template library as a process-wide service: choosing a format by the root member,
 * keeping one object per path, reporting errors by file and JSON path, and being installed or not.
 * Each test takes out the current installation, puts in one with ShapeFormat, and restores the old
 * one in Dispose, which is why the class belongs to a collection that does not run in parallel
 * with others. In these tests Load and Resources.Load log a broken template and return null, while
 * Read throws. Template objects belong to the current host and are destroyed with it.
 */
using Newtonsoft.Json.Linq;

namespace Valkora.Engine.Tests.Templates;

/// <summary>A format of the tests' own: its files declare it with a "shape" member at the root.</summary>
public sealed class ShapeFormat : ITemplateFormat
{
    /// <summary>
    /// A root object with this member is handed to Build; roots without it are read as object
    /// trees.
    /// </summary>
    public string DeclaringMember => "shape";

    public GameObject Build(string path, JObject root, Transform holder)
    {
        // "sides" may be missing, but if present it must be an integer token: 4 passes and 2.5
        // throws. Passing the property to the exception lets the error carry the JSON path
        // "sides".
        if (root.Property("sides") is { } sides && sides.Value.Type != JTokenType.Integer)
            throw new TemplateException(path, sides, "not a whole number");
        var go = new GameObject("shape " + (string?)root["shape"]);
        // Placed under the holder the library supplies, which keeps the template inactive. The
        // false keeps the local position, rotation and scale instead of the world ones.
        go.Transform.SetParent(holder, false);
        return go;
    }
}

// These tests swap the process-wide installation, so nothing else may load templates meanwhile.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TemplateInstallationCollection
{
    /// <summary>
    /// xUnit matches the definition and the test class by this text, so both use the constant.
    /// </summary>
    public const string Name = "template installation";
}

[Collection(TemplateInstallationCollection.Name)]
public sealed class TemplateLibraryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "valkora-library-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so the old installation is out before
    /// the test's own goes in. It may be null, and Dispose hands back whatever was found.
    /// </summary>
    private readonly TemplateInstallation? _installed = TemplateLibrary.Uninstall();

    /// <summary>
    /// Registered here as well, so these tests do not depend on ObjectTemplateTests having run
    /// first.
    /// </summary>
    static TemplateLibraryTests()
    {
        ComponentRegistry.Register<Turret>();
        ComponentRegistry.Register<Squad>();
    }

    public TemplateLibraryTests()
    {
        Directory.CreateDirectory(_root);
        TemplateLibrary.Install(new TemplateInstallation { Formats = [new ShapeFormat()] });
    }

    public void Dispose()
    {
        // Comes before the folder is deleted, so the shared state is restored even if the deletion
        // throws something other than an IOException.
        TemplateLibrary.Reinstall(_installed);
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void Write(string path, string json)
    {
        var file = Path.Combine(_root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void The_format_is_the_one_the_root_declares_whatever_the_texts_inside_say()
    {
        Write("Prefabs/square", """{"shape": "square", "sides": 4}""");
        // A tree with a child of the format's member name is still a tree.
        Write("Prefabs/tree", """{"name": "tree", "children": [{"name": "shape"}], "components": [{"type": "Turret"}]}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var square = Resources.Load<GameObject>("Prefabs/square")!;
        var tree = Resources.Load<GameObject>("Prefabs/tree")!;

        Assert.Equal("shape square", square.Name);
        Assert.Equal("tree", tree.Name);
        Assert.NotNull(tree.GetComponent<Turret>());
        Assert.NotNull(tree.Transform.Find("shape"));
        // The file is valid, but LoadTree accepts object trees alone, so a template of another
        // format gives null and a logged error.
        Assert.Null(TemplateLibrary.LoadTree("Prefabs/square"));
        Assert.True(host.Log.Contains(LogLevel.Error, "Prefabs/square.json: not an object tree"));
    }

    [Fact]
    public void Every_entry_gives_the_one_object_of_a_path_under_one_holder()
    {
        Write("Prefabs/square", """{"shape": "square"}""");
        Write("Prefabs/tower", """{"name": "tower", "components": [{"type": "Turret", "fields": {"Barrel": "Prefabs/square"}}]}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var tower = Resources.Load<GameObject>("Prefabs/tower")!;
        // The square was needed for the tower's Barrel field already, so this call must return
        // that object and not build a second one.
        var square = TemplateLibrary.Load("Prefabs/square")!;

        Assert.Same(tower, TemplateLibrary.Load("Prefabs/tower"));
        Assert.Same(tower, TemplateLibrary.Read("Prefabs/tower"));
        Assert.Same(square, Resources.Load<GameObject>("Prefabs/square"));
        Assert.Same(square, tower.GetComponent<Turret>()!.Barrel);
        Assert.Same(tower.Transform.Parent, square.Transform.Parent);
        Assert.Equal("[Templates]", tower.Transform.Parent!.GameObject.Name);
        Assert.False(tower.ActiveInHierarchy);
        // The parsed tree is kept per path too, not just the object built from it.
        Assert.Same(TemplateLibrary.LoadTree("Prefabs/tower"), TemplateLibrary.LoadTree("Prefabs/tower"));
    }

    [Fact]
    public void A_fresh_store_reads_its_templates_afresh_and_a_broken_file_is_logged_once_but_thrown_every_time()
    {
        Write("Prefabs/square", """{"shape": "square"}""");
        // 2.5 is a float token, so ShapeFormat.Build refuses it.
        Write("Prefabs/bad", """{"shape": "odd", "sides": 2.5}""");
        GameObject first;
        using (var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root }))
        {
            first = Resources.Load<GameObject>("Prefabs/square")!;
            Assert.Null(Resources.Load<GameObject>("Prefabs/bad"));
            Assert.Null(TemplateLibrary.Load("Prefabs/bad"));
            // Two loads have failed by now but one entry is logged, so the second failure must not
            // be reported again.
            Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Prefabs/bad.json: sides", StringComparison.Ordinal));
            // Read throws although the failure has been logged before, so its caller still learns
            // the reason.
            var error = Assert.Throws<TemplateException>(() => TemplateLibrary.Read("Prefabs/bad"));
            Assert.Equal(("Prefabs/bad.json", "sides"), (error.File, error.JsonPath));
            // A missing file is a null result, unlike a broken one, which throws.
            Assert.Null(TemplateLibrary.Read("Prefabs/none"));
        }

        using var next = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        var second = Resources.Load<GameObject>("Prefabs/square")!;
        // Disposing the first host destroyed its template, so the second host had to read the file
        // again and build a new object.
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_member_of_the_wrong_kind_is_a_template_error_of_its_file_and_stays_one()
    {
        // The type is a number where a text is needed. The failure must surface as a
        // TemplateException with the file name, both on the first load and on the Read that
        // follows it.
        Write("Prefabs/odd", """{"name": "odd", "components": [{"type": 5}]}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        Assert.Null(Resources.Load<GameObject>("Prefabs/odd"));
        var error = Assert.Throws<TemplateException>(() => TemplateLibrary.Read("Prefabs/odd"));

        Assert.Equal("Prefabs/odd.json", error.File);
        Assert.StartsWith("Prefabs/odd.json: ", error.Message);
        Assert.True(host.Log.Contains(LogLevel.Error, "Prefabs/odd.json"));
    }

    [Fact]
    public void A_template_that_names_itself_is_refused()
    {
        // The loop goes through a field and not through a child. The template therefore still
        // loads, with the field left null and an error logged, whereas a tree that includes itself
        // as a child gives no template at all.
        Write("Prefabs/loop", """{"name": "loop", "components": [{"type": "Turret", "fields": {"Barrel": "Prefabs/loop"}}]}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var loop = Resources.Load<GameObject>("Prefabs/loop");

        Assert.NotNull(loop);
        Assert.Null(loop.GetComponent<Turret>()!.Barrel);
        Assert.True(host.Log.Contains(LogLevel.Error, "Prefabs/loop.json: the template refers to itself"));
    }

    [Fact]
    public void Loading_a_template_before_the_library_is_installed_is_an_error_not_a_miss()
    {
        Write("Prefabs/square", """{"shape": "square"}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        // Done after the host is created, so the host is ready and the library is the one thing
        // missing.
        TemplateLibrary.Uninstall();

        var viaResources = Assert.Throws<InvalidOperationException>(() => Resources.Load<GameObject>("Prefabs/square"));
        Assert.Throws<InvalidOperationException>(() => TemplateLibrary.LoadTree("Prefabs/square"));
        // The file does not exist either, yet this throws instead of returning null: the check for
        // an installation comes before the search for the file.
        Assert.Throws<InvalidOperationException>(() => TemplateLibrary.Read("Prefabs/none"));

        Assert.Contains("TemplateLibrary.Install", viaResources.Message);
        Assert.False(TemplateLibrary.IsInstalled);
    }

    [Fact]
    public void Two_formats_may_not_share_their_declaring_member()
    {
        // The declaring member decides which format reads a file, so two formats with the same one
        // would leave the choice open.
        var installation = new TemplateInstallation { Formats = [new ShapeFormat(), new ShapeFormat()] };

        var error = Assert.Throws<ArgumentException>(() => TemplateLibrary.Install(installation));

        Assert.Contains("'shape'", error.Message);
    }

    // Each misspelt member, wherever it sits, is named by its file and its JSON path.
    [Theory]
    [InlineData("""{"nmae": "x"}""", "nmae")]
    [InlineData("""{"children": [{"name": "a"}, {"name": "b", "actve": false}]}""", "children[1].actve")]
    [InlineData("""{"position": {"x": 1, "yy": 2}}""", "position.yy")]
    [InlineData("""{"rect": {"pivot": {"x": 0.5}, "sizeDeltaa": {"x": 1}}}""", "rect.sizeDeltaa")]
    [InlineData("""{"components": [{"type": "Turret", "feilds": {"Hp": 3}}]}""", "components[0].feilds")]
    [InlineData("""{"components": [{"type": "Turret", "fields": {"Hpp": 3}}]}""", "components[0].fields.Hpp")]
    [InlineData("""{"components": [{"type": "Turret", "fields": {"Muzzle": {"x": 1, "q": 2}}}]}""", "components[0].fields.Muzzle.q")]
    [InlineData("""{"components": [{"type": "Turret", "fields": {"Tint": {"r": 1, "gg": 1}}}]}""", "components[0].fields.Tint.gg")]
    [InlineData("""{"children": [{"name": "g", "components": [{"type": "Turret", "fields": {"Tint": {"A": 1}}}]}]}""", "children[0].components[0].fields.Tint.A")]
    [InlineData("""{"components": [{"type": "Squad", "fields": {"Lead": {"Nmae": "x"}}}]}""", "components[0].fields.Lead.Nmae")]
    [InlineData("""{"components": [{"type": "Squad", "fields": {"Waves": [{"Name": "a"}, {"Cuont": 2}]}}]}""", "components[0].fields.Waves[1].Cuont")]
    public void An_unknown_member_is_an_error_naming_the_file_and_its_json_path(string json, string jsonPath)
    {
        // Indexes in the expected paths start at zero, so the second child is children[1]. Names
        // are case-sensitive: "A" in Tint is unknown although "a" is a valid part of a colour.
        Write("Prefabs/broken", json);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var error = Assert.Throws<TemplateException>(() => TemplateLibrary.Read("Prefabs/broken"));

        Assert.Equal("Prefabs/broken.json", error.File);
        Assert.Equal(jsonPath, error.JsonPath);
        // The message begins with file, path and reason in that order, so a change to this format
        // breaks the check.
        Assert.StartsWith($"Prefabs/broken.json: {jsonPath}: unknown member", error.Message);
    }

    [Fact]
    public void A_misspelt_member_of_a_nested_template_names_the_nested_file()
    {
        Write("Prefabs/outer", """{"name": "outer", "children": [{"template": "Prefabs/inner"}]}""");
        Write("Prefabs/inner", """{"name": "inner", "scael": {"x": 2}}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var error = Assert.Throws<TemplateException>(() => TemplateLibrary.Read("Prefabs/outer"));

        // The path is counted from the root of the inner file, so it is "scael" and has no
        // children[0] in front, although the outer template was the one being read.
        Assert.Equal(("Prefabs/inner.json", "scael"), (error.File, error.JsonPath));
    }
}
