/*
 * Checks how JSON templates become trees of game objects: field values, links between objects,
 * nested templates, errors and the switched-off objects that resources hand out. Each test writes
 * its files into a temporary folder, starts a headless host on that folder, then loads or parses a
 * template and inspects the built tree. The small component types at the top are the targets of
 * the fields, and the static constructor registers the ones that templates may name. Links
 * starting with # are resolved within the file that holds them, which several tests prove from
 * different sides.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Templates;

public enum Faction { Player, Enemy }

/// <summary>
/// Holds fields of many kinds a template can fill: numbers, an enum, a vector, a colour, a list,
/// links to an object, a component and a transform, and another template.
/// </summary>
public sealed class Turret : Behaviour
{
    public int Hp;
    public float Rate;
    public Faction Side;
    public Vector3 Muzzle;
    public Color Tint;
    public List<int> Levels = new();
    public GameObject? Barrel;
    public Turret? Partner;
    public Transform? Root;
    public ObjectTemplate? Shell;
    /// <summary>
    /// -1 means that Awake has not run. It differs from 0, the default of Hp, so an Awake that ran
    /// before the fields were set would show as 0.
    /// </summary>
    public int HpSeenAtAwake = -1;

    protected override void Awake() => HpSeenAtAwake = Hp;
}

/// <summary>A plain record that names objects of the tree.</summary>
[Serializable]
public sealed class Wave
{
    public string Name = "";
    /// <summary>
    /// The links sit in an array inside a plain record, so the builder has to resolve names below
    /// the component's own fields too.
    /// </summary>
    public Turret?[]? Members;
    public int Count;
}

public sealed class Squad : Behaviour
{
    public Wave[]? Waves;
    public Wave? Lead;
    public GameObject? Loaded;
}

public sealed class Painter : Behaviour
{
    public Shader? Look;
}

/// <summary>
/// Deliberately left out of the registration below, so that a template naming it gives the "not
/// registered" error.
/// </summary>
public sealed class Unregistered : Behaviour;

public sealed class ObjectTemplateTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "valkora-templates-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs once, before the first test instance is made, so the type names are known by the time
    /// any template is read.
    /// </summary>
    static ObjectTemplateTests()
    {
        ComponentRegistry.Register<Turret>();
        ComponentRegistry.Register<Squad>();
        ComponentRegistry.Register<Painter>();
    }

    public ObjectTemplateTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the path as templates name it, without the extension, and makes the folders on the
    /// way, so "Prefabs/UI/x" needs no preparation.
    /// </summary>
    private void Write(string path, string json)
    {
        var file = Path.Combine(_root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Shows the link forms: "#gun" is the child object, "#gun:Turret" the component on it, "#" the
    /// object at the root, and a path without # another template. Side 1 stands for Enemy, and the
    /// muzzle leaves out z. The second child comes from another file, so a test that uses this text
    /// has to write Prefabs/shell as well.
    /// </summary>
    private const string Tower = """
    {
      "name": "tower", "layer": 13, "tag": "Enemy", "position": {"x": 1, "y": 2, "z": 3}, "scale": {"x": 2, "y": 2, "z": 2},
      "components": [
        {"type": "Turret", "fields": {"Hp": 40, "Rate": 0.5, "Side": 1, "Muzzle": {"x": 0, "y": 1}, "Tint": {"r": 1, "g": 0.5, "b": 0, "a": 1},
                                      "Levels": [1, 2, 3], "Barrel": "#gun", "Partner": "#gun:Turret", "Root": "#", "Shell": "Prefabs/shell"}}
      ],
      "children": [
        {"name": "gun", "active": false, "rotation": {"z": 90}, "components": [{"type": "Turret", "fields": {"Hp": 5}}]},
        {"template": "Prefabs/shell", "position": {"x": 0, "y": -1, "z": 0}}
      ]
    }
    """;

    private const string Shell = """{"name": "shell", "components": [{"type": "Turret", "fields": {"Hp": 1}}]}""";

    [Fact]
    public void A_template_builds_its_tree_with_fields_set_before_the_components_wake()
    {
        Write("Prefabs/tower", Tower);
        Write("Prefabs/shell", Shell);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        var parent = new GameObject("stage").Transform;
        // The parent is off the origin to show that the template's position is local: 10 + 1 = 11
        // on x.
        parent.Position = new Vector3(10, 0, 0);

        var tower = TemplateLibrary.LoadTree("Prefabs/tower")!.Instantiate(parent);

        var turret = tower.GetComponent<Turret>()!;
        // Awake already saw 40, so the fields are filled before the component wakes.
        Assert.Equal(40, turret.HpSeenAtAwake);
        // The missing z of the muzzle is read as 0, and the number 1 became the enum value.
        Assert.Equal((0.5f, Faction.Enemy, new Vector3(0, 1, 0), new Color(1, 0.5f, 0, 1)), (turret.Rate, turret.Side, turret.Muzzle, turret.Tint));
        Assert.Equal([1, 2, 3], turret.Levels);
        Assert.Equal((13, "Enemy"), (tower.Layer, tower.Tag));
        Assert.Equal(new Vector3(11, 2, 3), tower.Transform.Position);
        Assert.Same(tower.Transform, turret.Root);

        var gun = tower.Transform.Find("gun")!.GameObject;
        Assert.Same(gun, turret.Barrel);
        Assert.Same(gun.GetComponent<Turret>(), turret.Partner);
        // The gun is switched off by its file, yet both Find and the links reach it.
        Assert.False(gun.ActiveSelf);
        Assert.Equal(90f, gun.Transform.LocalEulerAngles.Z, 3);

        var shell = tower.Transform.Find("shell")!;
        // The position is given by the node that includes the shell, not by the shell's own file,
        // and the tower's scale of 2 doesn't change the local value.
        Assert.Equal(new Vector3(0, -1, 0), shell.LocalPosition);
        Assert.Equal(1, shell.GetComponent<Turret>()!.Hp);
        Assert.Equal("shell", turret.Shell!.Name);
    }

    [Fact]
    public void A_shader_field_names_its_shader_by_path_and_a_missing_one_is_warned_about()
    {
        // The path in the field leaves out the extension, and the shader's name drops the leading
        // "Shaders/" too.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_root, "Shaders", "UI")).FullName, "Tint.fs"), "void main() {}");
        Write("Prefabs/painters", """
        {"name": "painters", "components": [{"type": "Painter", "fields": {"Look": "Shaders/UI/Tint"}}],
         "children": [{"name": "lost", "components": [{"type": "Painter", "fields": {"Look": "Shaders/UI/Gone"}}]}]}
        """);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var painters = TemplateLibrary.LoadTree("Prefabs/painters")!.Instantiate(null);

        Shader look = painters.GetComponent<Painter>()!.Look!;
        Assert.Equal("UI/Tint", look.Name);
        Assert.Same(Shader.Find("UI/Tint"), look);
        // A missing shader leaves the field null and logs a warning, and the rest of the tree is
        // still built. A broken object link, by contrast, throws.
        Assert.Null(painters.Transform.Find("lost")!.GetComponent<Painter>()!.Look);
        Assert.True(host.Log.Contains(LogLevel.Warning, "'Shaders/UI/Gone' not found"));
    }

    [Fact]
    public void Plain_records_resolve_names_of_the_tree_and_template_paths_load_through_the_template_library()
    {
        Write("Prefabs/shell", Shell);
        Write("Prefabs/squad", """
        {"name": "squad", "components": [{"type": "Squad", "fields": {
          "Waves": [{"Name": "first", "Members": ["#a:Turret", "#b:Turret"], "Count": 2}, {"Name": "second", "Members": ["#b:Turret"]}],
          "Lead": {"Name": "lead", "Members": ["#a:Turret"]}, "Loaded": "Prefabs/shell"}}],
         "children": [{"name": "a", "components": [{"type": "Turret"}]}, {"name": "b", "components": [{"type": "Turret"}]}]}
        """);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var squad = TemplateLibrary.LoadTree("Prefabs/squad")!.Instantiate(null).GetComponent<Squad>()!;

        var a = squad.Transform.Find("a")!.GetComponent<Turret>();
        var b = squad.Transform.Find("b")!.GetComponent<Turret>();
        Assert.Equal(["first", "second"], squad.Waves!.Select(w => w.Name));
        Assert.Equal([a, b], squad.Waves![0].Members!);
        Assert.Equal(2, squad.Waves![0].Count);
        // Two records name the same turret and get the same object; the links are not copied for
        // each record.
        Assert.Same(b, Assert.Single(squad.Waves![1].Members!));
        Assert.Same(a, Assert.Single(squad.Lead!.Members!));
        Assert.NotNull(squad.Loaded);
        // A GameObject field given a template path holds the very object that Resources returns,
        // so it is shared and not a copy made for this squad.
        Assert.Same(Resources.Load<GameObject>("Prefabs/shell"), squad.Loaded);

        var copy = EngineObject.Instantiate(squad.GameObject).GetComponent<Squad>()!;
        // In a copy the links inside nested records point at the copy's own children, not at those
        // of the squad it was made from.
        Assert.Same(copy.Transform.Find("a")!.GetComponent<Turret>(), copy.Waves![0].Members![0]);
    }

    private const string Post = """
    {"name": "post", "components": [{"type": "Turret", "fields": {"Barrel": "#gun", "Partner": "#gun:Turret", "Root": "#"}}],
     "children": [{"name": "gun", "components": [{"type": "Turret", "fields": {"Hp": 7}}]}]}
    """;

    [Fact]
    public void A_nested_template_links_its_own_objects_as_it_does_alone_and_the_including_file_can_link_into_it()
    {
        // The fort has its own gun with Hp 99 beside two posts whose guns have Hp 7. A post link
        // resolved from the fort's root would find 99, so a wrong scope can't go unnoticed. The
        // name next to each "template" renames the included root, which makes wall/east and
        // wall/west separate paths.
        Write("Prefabs/post", Post);
        Write("Prefabs/fort", """
        {"name": "fort", "components": [{"type": "Squad", "fields": {"Lead": {"Members": ["#wall/east/gun:Turret"]}}}],
         "children": [
           {"name": "gun", "components": [{"type": "Turret", "fields": {"Hp": 99}}]},
           {"name": "wall", "children": [{"template": "Prefabs/post", "name": "east"}, {"template": "Prefabs/post", "name": "west"}]}
         ]}
        """);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var alone = TemplateLibrary.LoadTree("Prefabs/post")!.Instantiate();
        var fort = TemplateLibrary.LoadTree("Prefabs/fort")!.Instantiate();

        // The same checks run on the post built alone and on both nested ones, since including a
        // template must not change what its links mean.
        foreach (var post in new[] { alone.Transform, fort.Transform.Find("wall/east")!, fort.Transform.Find("wall/west")! })
        {
            var turret = post.GetComponent<Turret>()!;
            var gun = post.Find("gun")!.GameObject;
            Assert.Same(gun, turret.Barrel);
            Assert.Equal(7, turret.Partner!.Hp);
            Assert.Same(post, turret.Root);
        }
        // The outer file reaches inside the nested one by a path from its own root.
        Assert.Same(fort.Transform.Find("wall/east/gun")!.GetComponent<Turret>(), Assert.Single(fort.GetComponent<Squad>()!.Lead!.Members!));
    }

    [Fact]
    public void A_nested_link_to_an_object_its_own_file_lacks_is_an_error_of_that_file()
    {
        Write("Prefabs/stray", """{"name": "stray", "components": [{"type": "Turret", "fields": {"Barrel": "#gun"}}]}""");
        // The camp does have a "gun", but the link belongs to the stray file, which has none. It
        // must fail rather than pick up the camp's object.
        Write("Prefabs/camp", """{"name": "camp", "children": [{"name": "gun"}, {"template": "Prefabs/stray"}]}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var error = Assert.Throws<TemplateException>(() => TemplateLibrary.LoadTree("Prefabs/camp")!.Instantiate());

        // The message names the nested file, where the mistake is, not the one that was loaded.
        Assert.Contains("Prefabs/stray", error.Message);
        Assert.Contains("no object 'gun'", error.Message);
    }

    [Fact]
    public void Each_instantiation_is_a_separate_tree()
    {
        Write("Prefabs/shell", Shell);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        var template = TemplateLibrary.LoadTree("Prefabs/shell")!;
        var a = template.Instantiate();
        var b = template.Instantiate();
        // Changing the list of one tree shows that the other has a list of its own.
        a.GetComponent<Turret>()!.Levels.Add(9);
        Assert.NotSame(a, b);
        Assert.Empty(b.GetComponent<Turret>()!.Levels);
    }

    /// <summary>
    /// Each case pairs a faulty template with the part of the message that tells an editor where to
    /// look. An object without a name is called '&lt;root&gt;', and a list or object of the wrong
    /// kind is reported by its place, such as children[0].children.
    /// </summary>
    [Theory]
    [InlineData("""{"components": [{"type": "Unregistered"}]}""", "'Unregistered' is not registered")]
    [InlineData("""{"components": [{"type": "Turret", "fields": {"Armor": 3}}]}""", "no field 'Armor'")]
    [InlineData("""{"components": [{"type": "Turret", "fields": {"Hp": "lots"}}]}""", "field 'Hp' cannot hold")]
    [InlineData("""{"components": [{"type": "Turret", "Hp": 3}]}""", "unknown member 'Hp'")]
    [InlineData("""{"nmae": "typo"}""", "unknown member 'nmae'")]
    [InlineData("""{"position": 5}""", "'position' is not a vector")]
    [InlineData("""{"children": [{"template": "../secret"}]}""", "is refused")]
    [InlineData("""{"components": [{"type": "Turret", "fields": {"Barrel": "#nowhere"}}]}""", "no object 'nowhere'")]
    [InlineData("""{"layer": "not-a-number"}""", "member 'layer' of object '<root>' cannot hold \"not-a-number\" (Int32)")]
    [InlineData("""{"active": "yes"}""", "member 'active' of object '<root>' cannot hold \"yes\" (Boolean)")]
    [InlineData("""{"children": [{"name": "gun", "ui": "maybe"}]}""", "member 'ui' of object 'gun' cannot hold \"maybe\" (Boolean)")]
    [InlineData("""{"position": {"x": "not-a-number"}}""", "'position' is not a vector")]
    [InlineData("""{"components": {"type": "Turret"}}""", "components: 'components' needs a list")]
    [InlineData("""{"children": [{"name": "a", "children": {"name": "b"}}]}""", "children[0].children: 'children' needs a list")]
    [InlineData("""{"components": [{"type": "Turret", "fields": [1]}]}""", "components[0].fields: 'fields' needs an object")]
    public void Template_errors_name_the_file_and_the_field(string json, string expected)
    {
        Write("Prefabs/broken", json);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        // Parsing and building are both inside the lambda, because a fault may come to light in
        // either step; the test doesn't fix which. The path passed to Parse is the one the message
        // has to repeat.
        var error = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse("Prefabs/broken", json).Instantiate());
        Assert.Contains("Prefabs/broken", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Ui_nodes_get_rect_transforms_and_so_do_their_children()
    {
        const string json = """
        {"name": "panel", "rect": {"anchorMin": {"x": 0, "y": 0}, "anchorMax": {"x": 1, "y": 1}, "sizeDelta": {"x": -20, "y": -20}},
         "children": [{"name": "title", "rect": {"sizeDelta": {"x": 300, "y": 60}, "anchoredPosition": {"x": 0, "y": 100}}}, {"name": "plain"}]}
        """;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        var panel = ObjectTemplate.Parse("Prefabs/UI/panel", json).Instantiate();
        var rt = Assert.IsType<RectTransform>(panel.Transform);
        Assert.Equal(new Vector2(-20, -20), rt.SizeDelta);
        Assert.Equal(new Vector2(1, 1), rt.AnchorMax);
        var title = Assert.IsType<RectTransform>(panel.Transform.Find("title"));
        Assert.Equal(new Vector2(0, 100), title.AnchoredPosition);
        // This child has no "rect" of its own and still gets a rect transform, because its parent
        // has one.
        Assert.IsType<RectTransform>(panel.Transform.Find("plain"));
        // An unknown member of "rect" already fails while parsing; nothing is instantiated here.
        Assert.Throws<TemplateException>(() => ObjectTemplate.Parse("Prefabs/UI/bad", """{"rect": {"size": 1}}"""));
    }

    [Fact]
    public void A_template_that_includes_itself_is_refused_and_a_missing_one_is_logged()
    {
        Write("Prefabs/loop", """{"children": [{"template": "Prefabs/loop"}]}""");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });
        // LoadTree answers a loop or a missing file with null and an error in the log instead of
        // an exception, so callers have to check the result.
        Assert.Null(TemplateLibrary.LoadTree("Prefabs/loop"));
        Assert.True(host.Log.Contains(LogLevel.Error, "includes itself"));
        Assert.Null(TemplateLibrary.LoadTree("Prefabs/none"));
        Assert.True(host.Log.Contains(LogLevel.Error, "Prefabs/none"));
    }

    [Fact]
    public void Resources_load_a_template_as_a_switched_off_object_that_copies_come_alive_from()
    {
        Write("Prefabs/tower", Tower);
        Write("Prefabs/shell", Shell);
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = _root });

        var prefab = Resources.Load<GameObject>("Prefabs/tower");

        Assert.NotNull(prefab);
        // The second load returns the same object, so a change made to it would be seen by later
        // users; copies are for that.
        Assert.Same(prefab, Resources.Load<GameObject>("Prefabs/tower"));
        Assert.False(prefab.ActiveInHierarchy);
        // The held object has its fields but has never woken, as it is switched off in the
        // hierarchy.
        Assert.Equal(-1, prefab.GetComponent<Turret>()!.HpSeenAtAwake);
        var copy = EngineObject.Instantiate(prefab);
        // The copy is active without a call to SetActive, and its Awake runs with the fields
        // already in place.
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(40, copy.GetComponent<Turret>()!.HpSeenAtAwake);
        Assert.Null(Resources.Load<GameObject>("Prefabs/none"));
    }
}
