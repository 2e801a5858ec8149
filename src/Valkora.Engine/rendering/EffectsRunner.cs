namespace Valkora.Engine;

/// <summary>Something the effects runner steps once a frame (particle systems, trails).</summary>
internal interface IEffectStep
{
    int EffectSlot { get; set; }
    void StepEffect(float deltaTime);
}

/// <summary>
/// Steps every live particle system and trail once a frame, in one late-update pass, so none of them needs a
/// per-object per-frame callback. Made on first use as a kept object, like the tween runner.
/// </summary>
internal sealed class EffectsRunner : Behaviour
{
    private static readonly EngineLocal<EffectsRunner?> s_instance = new();
    private IEffectStep?[] _items = new IEffectStep?[64];
    private int _count;

    private static EffectsRunner Instance
    {
        get
        {
            if (s_instance.Value is null || s_instance.Value.IsDestroyed)
            {
                var go = new GameObject("[Effects]");
                EngineObject.DontDestroyOnLoad(go);
                s_instance.Value = go.AddComponent<EffectsRunner>();
            }
            return s_instance.Value;
        }
    }

    public static void Add(IEffectStep item)
    {
        if (GameEngine.Current is null || item.EffectSlot >= 0) return;
        var runner = Instance;
        if (runner._count == runner._items.Length) Array.Resize(ref runner._items, runner._items.Length * 2);
        item.EffectSlot = runner._count;
        runner._items[runner._count++] = item;
    }

    public static void Remove(IEffectStep item)
    {
        int slot = item.EffectSlot;
        item.EffectSlot = -1;
        var runner = s_instance.Value;
        if (runner is null || slot < 0 || slot >= runner._count || !ReferenceEquals(runner._items[slot], item)) return;
        var last = runner._items[--runner._count]!;
        runner._items[slot] = last;
        last.EffectSlot = slot;
        runner._items[runner._count] = null;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        // Items removed during the pass swap the last one in; walking down keeps every survivor visited once.
        for (int i = _count - 1; i >= 0; i--)
        {
            if (i >= _count) continue;
            var item = _items[i]!;
            try { item.StepEffect(dt); }
            catch (Exception e) { PlatformLog.Error($"Stepping {item.GetType().Name} failed: {e}"); }
        }
    }
}
