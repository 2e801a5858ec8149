using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// Base of everything drawn in the world: an enabled flag, a sorting layer and order and one or more materials.
/// A renderer costs nothing per frame while it is not drawn: it joins the draw list when it goes live (enabled on an
/// active object) and leaves it when it stops; there is no per-object per-frame callback.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private int _sortingLayerId;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private Material[] _sharedMaterials = Array.Empty<Material>();
    private bool[]? _instanced;

    internal int RegistryIndex = -1;
    internal long LastDrawnFrame = -1;

    private static readonly EngineLocal<Material?> s_default = new();

    /// <summary>The white material of renderers that were given none.</summary>
    public static Material DefaultMaterial => s_default.Value ??= new Material("Default");

    public int SortingLayerID { get => _sortingLayerId; set => _sortingLayerId = value; }

    /// <summary>Sets the layer by name; unknown names are added on top of the existing layers.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToId(value) is var id and >= 0 ? id : SortingLayer.Add(value);
    }

    /// <summary>Order inside the sorting layer (-32768..32767): higher draws later, on top.</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = Math.Clamp(value, short.MinValue, short.MaxValue); }

    /// <summary>The first material as it is shared with other renderers (changing it changes them all).</summary>
    public Material SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : DefaultMaterial;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = new Material[1];
            _sharedMaterials[0] = value;
            if (_instanced is not null) _instanced[0] = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material Material
    {
        get => InstanceAt(0);
        set => SharedMaterial = value;
    }

    public Material[] SharedMaterials
    {
        get => _sharedMaterials.Length > 0 ? (Material[])_sharedMaterials.Clone() : new[] { DefaultMaterial };
        set
        {
            _sharedMaterials = (Material[])value.Clone();
            _instanced = null;
        }
    }

    /// <summary>Own copies of every material (made on first use).</summary>
    public Material[] Materials
    {
        get
        {
            int n = Math.Max(1, _sharedMaterials.Length);
            var result = new Material[n];
            for (int i = 0; i < n; i++) result[i] = InstanceAt(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    private Material InstanceAt(int index)
    {
        if (_sharedMaterials.Length == 0) _sharedMaterials = new[] { DefaultMaterial };
        if (_instanced is null || _instanced.Length != _sharedMaterials.Length) _instanced = new bool[_sharedMaterials.Length];
        if (!_instanced[index])
        {
            _sharedMaterials[index] = new Material(_sharedMaterials[index]) { name = _sharedMaterials[index].name + " (Instance)" };
            _instanced[index] = true;
        }
        return _sharedMaterials[index];
    }

    /// <summary>True when a camera drew this renderer in the last drawn frame.</summary>
    public bool IsVisible => GameEngine.Current is { } e && LastDrawnFrame >= e.Clock.FrameCount;

    internal override void AfterCloned(Component original)
    {
        // The copy shares the original's materials until it asks for its own.
        _instanced = null;
        _sharedMaterials = (Material[])_sharedMaterials.Clone();
    }

    protected override void OnEnable() => RendererRegistry.Add(this);

    protected override void OnDisable() => RendererRegistry.Remove(this);

    /// <summary>World point the renderer is sorted by (its depth from the camera); false when there is nothing to draw.</summary>
    internal virtual bool TryGetSortPoint(out Vector3 world)
    {
        world = Transform.LocalToWorldMatrix.Translation;
        return true;
    }

    /// <summary>The texture the renderer draws with (0 for untextured shapes): renderers of one texture draw together.</summary>
    internal abstract int TextureId { get; }

    /// <summary>Draws through one camera's view.</summary>
    internal abstract void Draw(WorldView view);
}

/// <summary>Every live renderer, in one list; removal swaps the last one into the hole.</summary>
internal sealed class RendererRegistry
{
    private static readonly EngineLocal<RendererRegistry> s_current = new(static () => new RendererRegistry());
    private Renderer[] _items = new Renderer[256];

    /// <summary>This engine's renderers (read once per drawn view).</summary>
    public static RendererRegistry Current => s_current.Value;

    public int Count { get; private set; }

    public Renderer At(int index) => _items[index];

    public static void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        var registry = s_current.Value;
        if (registry.Count == registry._items.Length) Array.Resize(ref registry._items, registry._items.Length * 2);
        r.RegistryIndex = registry.Count;
        registry._items[registry.Count++] = r;
    }

    public static void Remove(Renderer r)
    {
        var registry = s_current.Value;
        var items = registry._items;
        int i = r.RegistryIndex;
        if (i < 0 || i >= registry.Count || items[i] != r) { r.RegistryIndex = -1; return; }
        var last = items[--registry.Count];
        items[i] = last;
        last.RegistryIndex = i;
        items[registry.Count] = null!;
        r.RegistryIndex = -1;
    }
}
