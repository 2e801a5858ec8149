/*
 * Exercises how objects and components are cloned, searched and destroyed, each test working
 * inside its own headless host that is disposed at the end. The nested behaviours are specimens
 * that mix members a clone must carry over with members it must not. Tests give them non-default
 * values first, so a member that was not copied shows up as its default. Scene tests request a
 * load and then run one frame, because the switch is made only when the frame ends.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Core;

public sealed class ObjectTreeTests
{
    /// <summary>
    /// A reference type holding another reference type, so the clone test can tell a deep copy from
    /// a shared one at two levels: the object and its list.
    /// </summary>
    [Serializable]
    public sealed class Stats
    {
        public int Hp = 10;
        public List<int> Levels = new() { 1 };
    }

    public sealed class Holder : Behaviour
    {
        public int Count = 1;
        public Stats Stats = new();
        public GameObject? Child;
        /// <summary>
        /// Points at an object that is not under the cloned root, so the clone must keep this very
        /// reference while Child and Marks are redirected to copies.
        /// </summary>
        public GameObject? Outside;
        public List<GameObject> Marks = new();
        /// <summary>
        /// Private but marked for serialization, so it is copied; the unmarked private field below
        /// it is not.
        /// </summary>
        [SerializeField] private string _secret = "default";
        private int _runtime;
        /// <summary>
        /// Must stay out of the copy: the original has counted its own Awake before it is cloned,
        /// so a copied 1 would make the clone end at 2.
        /// </summary>
        [NonSerialized] public int AwakeCalls;

        public string Secret { get => _secret; set => _secret = value; }
        public int Runtime { get => _runtime; set => _runtime = value; }

        protected override void Awake()
        {
            AwakeCalls++;
            // Every copy must already see its own children when it wakes.
            Assert.NotNull(Child);
        }
    }

    [Fact]
    public void Instantiate_copies_serialized_fields_deeply_and_points_inner_references_at_the_copies()
    {
        using var host = HeadlessHost.Create();
        var outside = new GameObject("outside");
        var original = new GameObject("enemy") { Layer = 13, Tag = "Enemy" };
        var child = new GameObject("gun");
        child.Transform.SetParent(original.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        child.SetActive(false);
        original.SetActive(false); // a template: not awake
        // Filled in while the object is still inactive. Child has to be set before SetActive(true)
        // below, because Awake asserts on it.
        var holder = original.AddComponent<Holder>();
        holder.Child = child;
        holder.Outside = outside;
        holder.Marks.Add(child);
        holder.Count = 5;
        holder.Stats.Hp = 99;
        holder.Secret = "kept";
        holder.Runtime = 42;
        original.SetActive(true);

        var copy = EngineObject.Instantiate(original);
        var copied = copy.GetComponent<Holder>()!;

        Assert.Equal("enemy(Clone)", copy.Name);
        Assert.Equal(13, copy.Layer);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(5, copied.Count);
        Assert.Equal("kept", copied.Secret);
        // The original holds 42, so 0 shows that the clone started from the field's default.
        Assert.Equal(0, copied.Runtime);
        Assert.Equal(99, copied.Stats.Hp);
        Assert.NotSame(holder.Stats, copied.Stats);
        Assert.NotSame(holder.Stats.Levels, copied.Stats.Levels);
        Assert.NotSame(child, copied.Child);
        // Child must be the clone's own first child, not merely some new object, and the list
        // entry must lead to that same copy.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.Child);
        Assert.Same(copied.Child, copied.Marks[0]);
        Assert.Same(outside, copied.Outside);
        Assert.False(copied.Child!.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), copied.Child.Transform.LocalPosition);
        Assert.Equal(1, copied.AwakeCalls);
    }

    /// <summary>
    /// Gain has a public setter and is copied. IsRunning can be set only from inside through Run,
    /// and counts as runtime state.
    /// </summary>
    public sealed class Tuned : Behaviour
    {
        public float Gain { get; set; } = 1f;
        public bool IsRunning { get; private set; }
        public void Run() => IsRunning = true;
    }

    [Fact]
    public void Instantiate_copies_settings_held_in_auto_properties_and_ui_fields_but_not_runtime_state()
    {
        using var host = HeadlessHost.Create();
        var original = GameObject.CreateUI("label");
        var text = original.AddComponent<Text>();
        text.Value = "Row 1";
        text.FontSize = 28;
        text.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        text.Alignment = TextAnchor.MiddleLeft;
        var tuned = original.AddComponent<Tuned>();
        tuned.Gain = 3f;
        // Sets the flag on the original, without which the final False check would hold even if
        // the flag were copied.
        tuned.Run();

        var copy = EngineObject.Instantiate(original);

        var t = copy.GetComponent<Text>()!;
        Assert.Equal(("Row 1", 28, TextAnchor.MiddleLeft), (t.Value, t.FontSize, t.Alignment));
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), t.Color);
        Assert.Equal(3f, copy.GetComponent<Tuned>()!.Gain);
        Assert.False(copy.GetComponent<Tuned>()!.IsRunning);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_local_values_and_returns_the_matching_component()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("pool").Transform;
        // Parent at x = 100 and template at local x = 1 separate the two outcomes: keeping local
        // values gives world x = 101, keeping the world position would give 1.
        parent.Position = new Vector3(100, 0, 0);
        var template = new GameObject("bullet");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var holderTemplate = template.AddComponent<Inert>();

        // Passing a component clones the object it sits on and returns the counterpart component
        // on the new object.
        var copy = EngineObject.Instantiate(holderTemplate, parent);

        Assert.NotSame(holderTemplate, copy);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(101, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void Components_are_found_in_children_depth_first_and_in_parents()
    {
        using var host = HeadlessHost.Create();
        var root = new GameObject("root");
        var a = new GameObject("a");
        var a1 = new GameObject("a1");
        var b = new GameObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        // The first match sits two levels down under the first child, the second only one level
        // down. Depth-first search meets a1 before b; a breadth-first one would return late.
        var deep = a1.AddComponent<Inert>();
        var late = b.AddComponent<Inert>();

        Assert.Same(deep, root.GetComponentInChildren<Inert>());
        // Switching off a also hides a1, whose own flag is untouched, so the default search moves
        // on to b.
        a.SetActive(false);
        Assert.Same(late, root.GetComponentInChildren<Inert>());
        Assert.Same(deep, root.GetComponentInChildren<Inert>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Inert>(true).Length);
        Assert.Same(root.Transform, a1.GetComponentInParent<Transform>(true)!.Root);
        // Null although a1 itself carries an Inert: its branch is inactive and this call does not
        // ask for inactive objects.
        Assert.Null(a1.GetComponentInParent<Inert>());
    }

    [Fact]
    public void Find_object_of_type_sees_only_active_enabled_components()
    {
        using var host = HeadlessHost.Create();
        var off = new GameObject("off");
        off.AddComponent<Inert>().Enabled = false;
        // Checked before a second component exists, so that the disabled one is the only
        // candidate.
        Assert.Null(EngineObject.FindObjectOfType<Inert>());
        var on = new GameObject("on").AddComponent<Inert>();
        Assert.Same(on, EngineObject.FindObjectOfType<Inert>());
    }

    [Fact]
    public void Scene_load_destroys_the_old_scene_but_keeps_objects_marked_to_survive()
    {
        using var host = HeadlessHost.Create();
        var built = new List<string>();
        // The callback builds the scene's content when the load is carried out, not at
        // registration, and built records each time it runs.
        SceneManager.RegisterScene("second", scene => { built.Add(scene.Name); new GameObject("fresh"); });
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        var journal = new List<string>();
        dropped.AddComponent<Probe>().Journal = journal;

        SceneManager.LoadScene("second");
        Assert.False(dropped.IsDestroyed); // loads happen at the end of the frame
        host.RunFrames(1);

        // One entry means the builder ran exactly once for the single request.
        Assert.Equal(["second"], built);
        Assert.True(dropped.IsDestroyed);
        Assert.Contains("p.OnDestroy", journal);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.Scene.IsPersistent);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal("second", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_an_error()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("stays");
        SceneManager.LoadScene("nowhere");
        // Loads are deferred, so a frame has to pass before the object's survival proves that the
        // request was refused.
        host.RunFrames(1);
        Assert.False(go.IsDestroyed);
        Assert.True(host.Log.Contains(LogLevel.Error, "nowhere"));
    }
}
