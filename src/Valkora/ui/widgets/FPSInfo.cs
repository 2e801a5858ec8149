/*
 * Samples the length of single frames at intervals and shows the result as coloured text, along
 * with the runtime's garbage collector memory figures. ShowFPS creates the one object on first
 * use; its Awake publishes the instance and builds a hidden canvas, and SetShown then switches
 * canvas and measuring together. While shown, Update passes a rate to Measure, which stores it,
 * rescans the kept rates and rewrites the label.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// The developer frame-rate overlay: frame rate, lowest and highest of the recent rates and the memory figures,
/// drawn over every scene from a canvas of its own that outlives scene changes. Made on demand by
/// <see cref="ShowFPS"/>; hidden, it neither measures nor draws.
/// </summary>
public sealed class FPSInfo : Behaviour
{
    public const string ObjectName = "[FPSInfo]";

    /// <summary>Above every screen of the game.</summary>
    public const int SortingOrder = 30000;

    public const string fpsInfoFromat = "<color={0}>fps: {1}</color> <color={2}>min: {3}</color> <color={4}>max: {5}</color>\nreserved: {6} allocated: {7} unused: {8}";

    /// <summary>
    /// Parsed once. The placeholders are filled by position, so a change to their order must be
    /// matched in the arguments in Measure.
    /// </summary>
    private static readonly CompositeFormat s_format = CompositeFormat.Parse(fpsInfoFromat);

    private static readonly EngineLocal<FPSInfo?> s_instance = new(resetsWithEngine: true);

    public static FPSInfo? instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public bool showFPS;
    public float fpsUpdateDelay = 0.2f;
    /// <summary>
    /// Unscaled time of the last measurement. It stands still while hidden, so showing the overlay
    /// after a longer pause measures on the next Update.
    /// </summary>
    public float fpsTime;
    public int fps;
    public int minFps;
    public int maxFps;
    /// <summary>
    /// At one sample per 0.2 seconds or slightly more, 50 rates cover roughly the last ten seconds
    /// shown. Hiding does not clear them.
    /// </summary>
    public int fpsCacheCount = 50;
    public readonly List<int> fpsList = [];
    /// <summary>
    /// Bytes per displayed "M" (1024 * 1024): 3145728 bytes show as 3.00M.
    /// </summary>
    public float mKBSize = 1048576f;
    public float totalAllocatedMemory;
    public float totalReservedMemory;
    public float totalUnusedReservedMemory;

    private Canvas? m_canvas;
    private Text? m_label;

    /// <summary>The label as last composed; empty before the first measurement.</summary>
    public string Label => m_label?.Value ?? string.Empty;

    /// <summary>Shows or hides the overlay, making it the first time.</summary>
    public static void ShowFPS(bool show)
    {
        if (!EngineObject.IsAlive(instance))
        {
            var go = new GameObject(ObjectName);
            go.AddComponent<FPSInfo>();
        }

        // Relies on Awake having set the instance during AddComponent.
        instance!.SetShown(show);
    }

    /// <summary>Flips the overlay (the developer key).</summary>
    public static void Toggle() => ShowFPS(instance is not { showFPS: true });

    protected override void Awake()
    {
        showFPS = false;
        instance = this;
        EngineObject.DontDestroyOnLoad(GameObject);
        m_canvas = UiBuilder.Canvas("FPSInfoCanvas", SortingOrder);
        m_canvas.Transform.SetParent(Transform, false);
        var background = UiBuilder.Image("Background", m_canvas.Transform, new Vector2(600, 64), color: new Color(0f, 0f, 0f, 0.7f));
        ((RectTransform)background.Transform).Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(600, 64), new Vector2(20, -20));
        background.RaycastTarget = false;
        m_label = UiBuilder.Text("Label", background.Transform, string.Empty, 20, new Vector2(590, 60), alignment: TextAnchor.UpperLeft);
        ((RectTransform)m_label.Transform).Stretch();
        m_label.Color = Color.White;
        m_canvas.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a late destruction cannot drop a
        // newer overlay.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void SetShown(bool show)
    {
        showFPS = show;
        m_canvas?.GameObject.SetActive(show);
    }

    public void AddFPS(int rate)
    {
        if (fpsList.Count >= fpsCacheCount) fpsList.RemoveAt(0);
        fpsList.Add(rate);
    }

    /// <summary>
    /// 15 gives red, 16 to 30 yellow, 31 and up green.
    /// </summary>
    public static string GetTextColor(int value) => value < 16 ? "red" : value <= 30 ? "yellow" : "#00ff33";

    protected override void Update()
    {
        if (!showFPS) return;
        float now = Time.UnscaledElapsed;
        if (now <= fpsTime + fpsUpdateDelay) return;
        fpsTime = now;
        float frame = Time.UnscaledDeltaTime;
        // The rate comes from this one frame, not an average: 0.02 seconds gives 50. A zero delta
        // gives 0 instead of a division by zero.
        Measure(frame > 0f ? (int)MathF.Round(1f / frame) : 0);
    }

    /// <summary>Takes one measured rate and the memory figures and composes the label.</summary>
    public void Measure(int rate)
    {
        fps = rate;
        // Must precede the scan below, so the list holds at least this rate and both start values
        // get replaced.
        AddFPS(rate);
        minFps = int.MaxValue;
        maxFps = int.MinValue;
        foreach (int kept in fpsList)
        {
            minFps = Math.Min(minFps, kept);
            maxFps = Math.Max(maxFps, kept);
        }

        long reserved = GC.GetGCMemoryInfo().TotalCommittedBytes;
        long allocated = GC.GetTotalMemory(false);
        totalReservedMemory = reserved / mKBSize;
        totalAllocatedMemory = allocated / mKBSize;
        // Committed bytes date from the last collection while allocated bytes are current, so the
        // difference can be negative and is held at 0.
        totalUnusedReservedMemory = Math.Max(0, reserved - allocated) / mKBSize;
        if (m_label is null) return;
        CultureInfo c = CultureInfo.InvariantCulture;
        m_label.Value = string.Format(c, s_format,
            GetTextColor(fps), fps.ToString("f0", c), GetTextColor(minFps), minFps.ToString("f0", c), GetTextColor(maxFps), maxFps.ToString("f0", c),
            totalReservedMemory.ToString("f2", c) + "M", totalAllocatedMemory.ToString("f2", c) + "M", totalUnusedReservedMemory.ToString("f2", c) + "M");
    }
}
