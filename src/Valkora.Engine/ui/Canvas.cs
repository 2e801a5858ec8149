using System.Numerics;

namespace Valkora.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A root canvas covers the design surface (screen overlay) and is drawn as one drawable
/// at <see cref="DrawOrderBase"/> + sorting order, over the battle cameras. Its tree is drawn in sibling order:
/// later siblings over earlier ones. Nested canvases draw as part of their root.
/// </summary>
public sealed class Canvas : Behaviour, IDrawable
{
    /// <summary>Root canvases draw at this order plus their sorting order (cameras draw below).</summary>
    public const int DrawOrderBase = 1000;

    private static readonly EngineLocal<List<Canvas>> s_roots = new(static () => new());
    private static readonly EngineLocal<long> s_enableSequence = new();
    [SerializeField] private int _sortingOrder;
    private long _enableOrder;
    private bool _registered;

    private static readonly EngineLocal<Action?> s_willRender = new();

    /// <summary>Raised once a frame before layout and drawing of the canvases.</summary>
    public static event Action? WillRenderCanvases
    {
        add => s_willRender.Value += value;
        remove => s_willRender.Value -= value;
    }

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Camera of a camera-space canvas; the overlay ignores it.</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (_registered) GameEngine.Current?.Drawing.MarkOrderChanged();
        }
    }

    /// <summary>Design pixels per canvas unit (set by a <see cref="CanvasScaler"/>).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Sprite pixels per canvas unit that a sprite of 100 pixels per unit is drawn at (native sizes divide by it).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } up) c = up;
            return c;
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    public int DrawOrder => DrawOrderBase + _sortingOrder;

    /// <summary>Live root canvases, top-most last (sorting order, then enable order).</summary>
    internal static List<Canvas> Roots
    {
        get
        {
            s_roots.Value.Sort(static (a, b) => a._sortingOrder != b._sortingOrder ? a._sortingOrder.CompareTo(b._sortingOrder) : a._enableOrder.CompareTo(b._enableOrder));
            return s_roots.Value;
        }
    }

    protected override void OnEnable()
    {
        if (Transform is not Valkora.Engine.RectTransform)
        {
            PlatformLog.Error($"Canvas on '{Name}' needs a UI object (GameObject.CreateUI)", this);
            return;
        }
        _enableOrder = s_enableSequence.Value++;
        if (IsRootCanvas)
        {
            s_roots.Value.Add(this);
            GameEngine.Require.Drawing.Add(this);
            _registered = true;
            FitToScreen();
        }
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        s_roots.Value.Remove(this);
        GameEngine.Current?.Drawing.Remove(this);
        _registered = false;
    }

    /// <summary>Makes a root canvas cover the surface: its rectangle is the surface divided by the scale factor.</summary>
    internal void FitToScreen()
    {
        if (Transform.Parent is Valkora.Engine.RectTransform) return;
        var rt = RectTransform;
        var screen = Valkora.Engine.RectTransform.ScreenSize;
        float k = ScaleFactor <= 0 ? 1f : ScaleFactor;
        var size = screen / k;
        if (rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f) || rt.Pivot != new Vector2(0.5f) || rt.SizeDelta != size)
            rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, Vector2.Zero);
        var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        var scale = new Vector3(k, k, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
    }

    /// <summary>Runs the per-frame canvas work now (event, scalers, transitions, layout), as drawing would.</summary>
    public static void ForceUpdateCanvases() => UiFrame.Prepare(force: true);

    internal static void RaiseWillRender() => s_willRender.Value?.Invoke();

    public void Draw(IGraphicsBackend graphics)
    {
        UiFrame.Prepare(force: false);
        if (!IsActiveAndEnabled) return;
        CanvasRenderer.DrawTree(this, graphics);
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Sets the canvas scale from a reference resolution, matching width (0), height (1) or a blend between.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);
    public float MatchWidthOrHeight { get; set; }
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The factor the canvas gets for a screen size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * t);
    }

    internal void Apply()
    {
        if (GameObject.GetComponent<Canvas>() is not { } canvas || !canvas.IsRootCanvas) return;
        float k = ComputeScale(RectTransform.ScreenSize);
        if (canvas.ScaleFactor != k) canvas.ScaleFactor = k;
        canvas.FitToScreen();
    }
}

/// <summary>Lets the event system hit the graphics of its canvas; switch it off to block all pointer input there.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Graphics behind this canvas's graphics in the same canvas are not reached; canvases below still are when nothing here is hit.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;
}

/// <summary>The once-a-frame canvas work: before the first canvas draws (or on demand).</summary>
internal static class UiFrame
{
    private static readonly EngineLocal<int> s_lastFrame = new(static () => -1);
    private static readonly EngineLocal<List<CanvasScaler>> s_scalers = new(static () => new());

    public static void Prepare(bool force)
    {
        var engine = GameEngine.Current;
        if (engine is null) return;
        int frame = (int)engine.Clock.FrameCount;
        ref int lastFrame = ref s_lastFrame.Value;
        if (!force && frame == lastFrame) return;
        lastFrame = frame;
        Canvas.RaiseWillRender();
        var roots = Canvas.Roots;
        var scalers = s_scalers.Value;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            c.GameObject.GetComponents(scalers);
            if (scalers.Count > 0 && scalers[0].IsActiveAndEnabled) scalers[0].Apply();
            else c.FitToScreen();
        }
        scalers.Clear();
        Selectable.RefreshAll();
        Text.MeasureChangedTexts();
        LayoutRebuilder.RebuildDirty();
        Graphic.AdvanceFades(engine.Clock.UnscaledDeltaTime);
    }
}
