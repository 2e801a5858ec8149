namespace Valkora.Engine;

/// <summary>
/// Alpha, interaction and raycast blocking for a whole subtree. Alphas multiply down the tree; a group that
/// ignores parent groups starts the product (and the interactable and blocking flags) afresh.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups from this object up allow interaction (stops after a group ignoring its parents).</summary>
    public static bool AllowsInteraction(GameObject go) => Walk(go, interactable: true);

    /// <summary>The product of the enabled groups' alphas from this object up.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = FindOn(t.GameObject);
            if (g is null) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    private static bool Walk(GameObject go, bool interactable)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = FindOn(t.GameObject);
            if (g is null) continue;
            if (!(interactable ? g.Interactable : g.BlocksRaycasts)) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal static CanvasGroup? FindOn(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed) return g;
        return null;
    }
}
