using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>Fits a container to the device's safe area once at start; listed bottom-anchored parts still reach the bottom edge.</summary>
public class SafeAreaFitter : Behaviour
{
    private static readonly EngineLocal<bool> s_applyEditorSafeArea = new(resetsWithEngine: false);
    public static bool applyEditorSafeArea { get => s_applyEditorSafeArea.Value; set => s_applyEditorSafeArea.Value = value; }

    private static readonly EngineLocal<bool> s_runningInEditor = new(resetsWithEngine: false);

    /// <summary>True only inside an editor; this engine has none, so the device rule always applies.</summary>
    public static bool RunningInEditor { get => s_runningInEditor.Value; set => s_runningInEditor.Value = value; }

    [SerializeField]
    private RectTransform? m_SafeAreaContainer;

    [SerializeField]
    private List<RectTransform> m_BtmExcludeTransforms = new();

    [SerializeField]
    private Rect m_EditorSafeArea;

    static SafeAreaFitter() => EngineStatics.RegisterReset(static () =>
    {
        applyEditorSafeArea = false;
        RunningInEditor = false;
    });

    public RectTransform? SafeAreaContainer { get => m_SafeAreaContainer; set => m_SafeAreaContainer = value; }

    public List<RectTransform> BtmExcludeTransforms => m_BtmExcludeTransforms;

    public Rect EditorSafeArea { get => m_EditorSafeArea; set => m_EditorSafeArea = value; }

    protected override void Start() => SetSafeAreaContainer();

    /// <summary>The safe rectangle in screen pixels; a screen taller than 9 : 18.5 keeps a band of W / 9 × 0.75 clear.</summary>
    public Rect GetSafeArea() => GetSafeArea(Screen.Width, Screen.Height, ToRect(Screen.SafeArea));

    internal Rect GetSafeArea(float w, float h, Rect platformSafeArea)
    {
        if (RunningInEditor) return applyEditorSafeArea ? m_EditorSafeArea : new Rect(0, 0, w, h);
        if (h / (w / 9f) > 18.5f)
        {
            float band = w / 9f * 0.75f;
            return new Rect(0, band, w, h - band);
        }

        return platformSafeArea;
    }

    private static Rect ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void SetSafeAreaContainer()
    {
        if (m_SafeAreaContainer == null) return;
        Rect area = GetSafeArea();
        Quorvane.UI.UIUtil.FitToScreenSafeArea(m_SafeAreaContainer, area.X, area.Y, area.Width, area.Height);
        if (m_BtmExcludeTransforms.Count == 0) return;
        float lower = m_SafeAreaContainer.OffsetMin.Y;
        foreach (RectTransform rt in m_BtmExcludeTransforms)
        {
            if (rt != null) rt.OffsetMin += new System.Numerics.Vector2(0, -lower);
        }
    }
}
