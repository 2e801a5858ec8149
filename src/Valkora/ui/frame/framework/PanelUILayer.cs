/*
 * Shows and hides panels independently of each other, and parents each one under the transform
 * assigned to its priority. Initialize turns the two parallel template lists into a priority list
 * when none was set directly. ReparentScreen then looks up the panel's priority there and falls
 * back to the layer's own transform when no live parent is found.
 */
using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>The panel layer: panels shown and hidden freely, each under the sub-layer of its priority.</summary>
public class PanelUILayer : AUILayer<IPanelController>
{
    [SerializeField]
    protected PanelPriorityLayerList priorityLayers = new(new List<PanelPriorityLayerListEntry>());

    /// <summary>Template form of the sub-layers: their parents, in step with <see cref="priorityLayerKeys"/>.</summary>
    [SerializeField]
    protected List<Transform> priorityLayerParents = new();

    /// <summary>
    /// Matched by index with the parents: key i names the priority whose panels go under parent i.
    /// </summary>
    [SerializeField]
    protected List<PanelPriority> priorityLayerKeys = new();

    public PanelPriorityLayerList PriorityLayers { get => priorityLayers; set => priorityLayers = value; }

    public override void Initialize()
    {
        base.Initialize();
        // Entries set directly take precedence; the template lists are read only when there are
        // none.
        if (priorityLayers.paraLayers.Count == 0 && priorityLayerParents.Count > 0)
        {
            var entries = new List<PanelPriorityLayerListEntry>();
            // Stops at the shorter list, so three parents with two keys give two entries and the
            // third parent is ignored.
            for (int i = 0; i < priorityLayerParents.Count && i < priorityLayerKeys.Count; i++)
                entries.Add(new PanelPriorityLayerListEntry(priorityLayerKeys[i], priorityLayerParents[i]));
            priorityLayers = new PanelPriorityLayerList(entries);
        }
    }

    /// <summary>
    /// Passing null keeps the panel's current record, so it shows again with the values it already
    /// holds.
    /// </summary>
    public override void ShowScreen(IPanelController screen) => screen.Show(null);

    public override void ShowScreen<TProps>(IPanelController screen, TProps properties) => screen.Show(properties);

    public override void HideScreen(IPanelController screen) => screen.Hide(true);

    public override void ReparentScreen(IUIScreenController controller, Transform screenTransform)
    {
        // The priority is read from the panel at this moment; changing it later doesn't move the
        // panel until it is reparented.
        if (controller is IPanelController panel) ReparentToParaLayer(panel.Priority, screenTransform);
        else base.ReparentScreen(controller, screenTransform);
    }

    public void ReparentToParaLayer(PanelPriority priority, Transform screenTransform)
    {
        // A missing priority and a destroyed parent are treated alike: the panel goes directly
        // under this layer. Passing false keeps its local placement.
        if (priorityLayers.ParaLayerLookup.TryGetValue(priority, out Transform? parent) && IsAlive(parent))
            screenTransform.SetParent(parent, false);
        else
            screenTransform.SetParent(Transform, false);
    }

    public IPanelController? GetScreen(string screenId) =>
        registeredScreens.TryGetValue(screenId, out IPanelController? panel) ? panel : null;
}

/// <summary>The panel sub-layers by priority.</summary>
[Serializable]
public class PanelPriorityLayerList
{
    public List<PanelPriorityLayerListEntry> paraLayers;

    /// <summary>
    /// Built on first use and then kept, so entries added to the list after a non-empty lookup
    /// exists are not seen. An empty lookup is rebuilt on each read, which lets entries added later
    /// still count.
    /// </summary>
    private Dictionary<PanelPriority, Transform>? lookup;

    public PanelPriorityLayerList(List<PanelPriorityLayerListEntry> entries) => paraLayers = entries;

    private PanelPriorityLayerList() => paraLayers = new List<PanelPriorityLayerListEntry>();

    public Dictionary<PanelPriority, Transform> ParaLayerLookup
    {
        get
        {
            if (lookup == null || lookup.Count == 0) CacheLookup();
            return lookup!;
        }
    }

    private void CacheLookup()
    {
        lookup = new Dictionary<PanelPriority, Transform>();
        // Each priority may appear once: Add throws on a duplicate key.
        foreach (PanelPriorityLayerListEntry entry in paraLayers) lookup.Add(entry.priority, entry.targetParent);
    }
}

/// <summary>One panel sub-layer: a priority and the transform its panels go under.</summary>
[Serializable]
public class PanelPriorityLayerListEntry
{
    public PanelPriority priority;
    public Transform targetParent;

    public PanelPriorityLayerListEntry(PanelPriority priority, Transform targetParent)
    {
        this.priority = priority;
        this.targetParent = targetParent;
    }

    /// <summary>
    /// Leaves the parent null until it is assigned, so TargetParent must be set before the entry is
    /// used.
    /// </summary>
    private PanelPriorityLayerListEntry() => targetParent = null!;

    public PanelPriority Priority { get => priority; set => priority = value; }

    public Transform TargetParent { get => targetParent; set => targetParent = value; }
}
