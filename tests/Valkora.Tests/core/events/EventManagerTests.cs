/*
 * Pins down how EventManager stores handlers under string keys and calls them, and how the typed
 * events treat their listeners. The manager keeps its entries in the static FuncDict, so the first
 * test class empties it before and after each test; typed events are plain objects made inside
 * each test and need no clean-up. Most handlers are methods of Screen, which writes each call into
 * a list that the test reads after triggering.
 */
using Valkora.Core;

namespace Valkora.Tests.Core;

public sealed class EventManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before every one and
    /// entries under shared keys such as "k" do not carry over.
    /// </summary>
    public EventManagerTests() => EventManager.FuncDict.Clear();

    public void Dispose() => EventManager.FuncDict.Clear();

    private sealed class Screen
    {
        public readonly List<string> Calls = new();
        public void OnOpen() => Calls.Add("open");
        public void OnReceived(string type) => Calls.Add("got " + type);
        public void OnPair(string a, int b) => Calls.Add($"{a}{b}");
        public void Fail() => throw new InvalidOperationException("handler failed");
    }

    /// <summary>
    /// Static, so its value outlives a test; the test that uses it sets it to 0 first.
    /// </summary>
    private static int staticCalls;
    private static void StaticHandler() => staticCalls++;

    [Fact]
    public void A_handler_registered_twice_runs_twice_and_one_remove_takes_both()
    {
        var s = new Screen();
        EventManager.Add(EventEnum.WebSocketOpen, s.OnOpen);
        EventManager.Add(EventEnum.WebSocketOpen, s.OnOpen);

        EventManager.Trigger(EventEnum.WebSocketOpen);
        Assert.Equal(2, s.Calls.Count);

        // This mention of s.OnOpen makes a new delegate, so removal has to match by receiver and
        // method, not by reference. The count staying at 2 after the next trigger shows that both
        // entries went.
        EventManager.Remove(EventEnum.WebSocketOpen, s.OnOpen);
        EventManager.Trigger(EventEnum.WebSocketOpen);
        Assert.Equal(2, s.Calls.Count);
    }

    [Fact]
    public void Only_handlers_taking_as_many_arguments_as_the_trigger_passes_are_called()
    {
        var s = new Screen();
        EventManager.Add<string>(EventEnum.WebSocketReceived, s.OnReceived);

        // The key matches but the handler wants one argument and gets none: it is skipped without
        // an exception.
        EventManager.Trigger(EventEnum.WebSocketReceived);
        Assert.Empty(s.Calls);

        EventManager.Trigger(EventEnum.WebSocketReceived, "MATCH_USER");
        Assert.Equal(new[] { "got MATCH_USER" }, s.Calls);

        // Two arguments are one too many, so the list still holds just the call from the trigger
        // before.
        EventManager.Trigger(EventEnum.WebSocketReceived, "MATCH_USER", "extra");
        Assert.Single(s.Calls);
    }

    [Fact]
    public void Handlers_run_in_registration_order_with_all_their_arguments()
    {
        var a = new Screen();
        var b = new Screen();
        var order = new List<Screen>();
        // b is registered before a although a was created first, so the expected order b, a can
        // come only from registration.
        EventManager.Add<string, int>("k", (x, y) => { order.Add(b); b.OnPair(x, y); });
        EventManager.Add<string, int>("k", (x, y) => { order.Add(a); a.OnPair(x, y); });

        EventManager.Trigger("k", "n", 7);

        Assert.Equal(new[] { b, a }, order);
        Assert.Equal(new[] { "n7" }, a.Calls);
    }

    [Fact]
    public void After_every_handler_is_removed_the_key_stays_empty_and_triggers_do_nothing()
    {
        var s = new Screen();
        EventManager.Add(EventEnum.WebSocketOpen, s.OnOpen);
        EventManager.Remove(EventEnum.WebSocketOpen, s.OnOpen);

        // Removing the last handler empties the list but leaves the key in the dictionary.
        Assert.True(EventManager.FuncDict.TryGetValue(EventEnum.WebSocketOpen, out List<Events>? list));
        Assert.Empty(list);
        EventManager.Trigger(EventEnum.WebSocketOpen);
        Assert.Empty(s.Calls);
    }

    [Fact]
    public void Removal_matches_receiver_method_and_count()
    {
        var s = new Screen();
        var other = new Screen();
        var method = typeof(Screen).GetMethod(nameof(Screen.OnReceived))!;
        EventManager.Add<string>("k", s.OnReceived);
        EventManager.Add<string>("k", other.OnReceived);
        // This overload stores the given count as it is: 2, though OnReceived takes one parameter.
        // The entry thus differs from the first one in its count alone.
        EventManager.Add("k", s, method, 2);

        // The type argument makes this a search for count 1 on s. The same method on other, and
        // the entry of s with count 2, both stay in their old order.
        EventManager.Remove<string>("k", s.OnReceived);

        Assert.Equal(new[] { new Events(method, other, 1), new Events(method, s, 2) }, EventManager.FuncDict["k"]);
    }

    [Fact]
    public void Unknown_keys_and_unregistered_handlers_are_ignored()
    {
        var s = new Screen();
        EventManager.Trigger("nobody");
        EventManager.Remove("nobody", s.OnOpen);
        EventManager.Add(EventEnum.WebSocketOpen, s.OnOpen);
        // Same method but another receiver, so the entry of s must survive and run once below.
        EventManager.Remove(EventEnum.WebSocketOpen, new Screen().OnOpen);

        EventManager.Trigger(EventEnum.WebSocketOpen);

        Assert.Single(s.Calls);
        // Neither Trigger nor Remove creates a list for a key it does not find.
        Assert.False(EventManager.FuncDict.ContainsKey("nobody"));
    }

    [Fact]
    public void A_failing_handler_ends_the_trigger_and_its_failure_reaches_the_caller()
    {
        var s = new Screen();
        var after = new Screen();
        EventManager.Add("k", s.Fail);
        EventManager.Add("k", after.OnOpen);

        // Assert.Throws wants this exact type, so a handler's exception wrapped in a
        // TargetInvocationException would fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => EventManager.Trigger("k"));
        Assert.Equal("handler failed", e.Message);
        Assert.Empty(after.Calls);
    }

    [Fact]
    public void Values_that_do_not_fit_the_parameters_fail_the_trigger()
    {
        var s = new Screen();
        EventManager.Add<string>("k", s.OnReceived);
        // One argument matches the count, so the handler is chosen; the int then does not fit the
        // string parameter, which throws instead of skipping the handler.
        Assert.Throws<ArgumentException>(() => EventManager.Trigger("k", 42));
    }

    [Fact]
    public void A_handler_removed_during_a_trigger_is_not_called_afterwards()
    {
        var closing = new Screen();
        // The remover is registered first, so closing.OnOpen is still due in the same trigger when
        // its entry is taken away.
        EventManager.Add("k", () => EventManager.Remove("k", closing.OnOpen));
        EventManager.Add("k", closing.OnOpen);

        EventManager.Trigger("k");
        Assert.Empty(closing.Calls);
    }

    [Fact]
    public void A_handler_added_during_a_trigger_runs_from_the_next_one()
    {
        var opening = new Screen();
        // Each trigger adds one more entry. The first runs none of them; the second runs the one
        // added by the first and adds another that waits.
        EventManager.Add("k", () => EventManager.Add("k", opening.OnOpen));

        EventManager.Trigger("k");
        Assert.Empty(opening.Calls);
        EventManager.Trigger("k");
        Assert.Single(opening.Calls);
    }

    [Fact]
    public void Static_handlers_have_no_receiver()
    {
        staticCalls = 0;
        EventManager.Add("k", StaticHandler);
        Assert.Null(EventManager.FuncDict["k"][0].Target);

        EventManager.Trigger("k");
        EventManager.Remove("k", StaticHandler);
        EventManager.Trigger("k");

        Assert.Equal(1, staticCalls);
    }

    [Fact]
    public void Entries_compare_receivers_by_identity()
    {
        var method = typeof(Screen).GetMethod(nameof(Screen.OnOpen))!;
        var a = new EqualsEverything();
        var b = new EqualsEverything();
        // Equals says true for any pair here, so only a comparison by reference can tell a from b.
        Assert.NotEqual(new Events(method, a, 0), new Events(method, b, 0));
        Assert.Equal(new Events(method, a, 0), new Events(method, a, 0));
        Assert.NotEqual(new Events(method, a, 0), new Events(method, a, 1));
    }

    private sealed class EqualsEverything
    {
        public override bool Equals(object? obj) => true;
        public override int GetHashCode() => 0;
    }
}

public sealed class TypedEventTests
{
    [Fact]
    public void Listeners_run_in_order_with_the_argument()
    {
        var evt = new StringEvent();
        var seen = new List<string>();
        evt.AddListener(s => seen.Add("a" + s));
        evt.AddListener(s => seen.Add("b" + s));

        evt.Invoke("1");

        Assert.Equal(new[] { "a1", "b1" }, seen);
    }

    [Fact]
    public void Removing_takes_one_equal_listener_and_remove_all_clears()
    {
        var evt = new IntEvent();
        var sum = new List<int>();
        Action<int> add = sum.Add;
        evt.AddListener(add);
        evt.AddListener(add);
        // A new delegate, equal to add because it has the same target and method. It takes one of
        // the two entries, so Invoke(3) adds a single 3, whereas EventManager.Remove takes all
        // matches.
        evt.RemoveListener(sum.Add);

        evt.Invoke(3);
        Assert.Equal(new[] { 3 }, sum);

        evt.RemoveAllListeners();
        evt.Invoke(4);
        Assert.Equal(new[] { 3 }, sum);
    }

    [Fact]
    public void Changes_during_an_invoke_apply_from_the_next_invoke()
    {
        var evt = new EmptyEvent();
        int late = 0;
        void Late() => late++;
        // The lambda adds Late at every invoke, so the second invoke runs one Late, not two.
        evt.AddListener(() => evt.AddListener(Late));

        evt.Invoke();
        Assert.Equal(0, late);
        evt.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void Bool_and_float_events_pass_their_values()
    {
        var b = new BoolEvent();
        var f = new FloatEvent();
        bool gotBool = false;
        float gotFloat = 0f;
        b.AddListener(v => gotBool = v);
        f.AddListener(v => gotFloat = v);

        b.Invoke(true);
        f.Invoke(2.5f);

        Assert.True(gotBool);
        Assert.Equal(2.5f, gotFloat);
    }
}
