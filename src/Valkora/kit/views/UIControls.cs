/*
 * Creates default UI objects in code and supplies two small components: a graphic with no mesh and
 * a timed rotation. The factories share a few private helpers that create a sized root, attach
 * children to it and apply default colours, and they return the root to the caller without giving
 * it a parent. The rotation component takes its starting angle in Start, advances it in Update
 * while its flag is on, and uses a coroutine for the pause between circles.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>A graphic with an empty mesh: it draws nothing yet still takes pointer hits.</summary>
public sealed class EmptyGraphic : MaskableGraphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}

/// <summary>Builds the kit's default controls as new objects.</summary>
public static partial class UIControls
{
    public const float kWidth = 160f;
    public const float kThickHeight = 30f;
    public const float kThinHeight = 20f;
    public static readonly Vector2 s_ThickElementSize = new(kWidth, kThickHeight);
    public static readonly Vector2 s_ThinElementSize = new(kWidth, kThinHeight);
    public static readonly Vector2 s_ImageElementSize = new(100f, 100f);
    public static readonly Color s_DefaultSelectableColor = new(1f, 1f, 1f, 1f);
    public static readonly Color s_PanelColor = new(1f, 1f, 1f, 0.392f);
    /// <summary>
    /// Each 50f / 255f is about 0.196, a dark grey at full opacity.
    /// </summary>
    public static readonly Color s_TextColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    public struct Resources
    {
        public Sprite? noiseDefault;
        public Sprite? standard;
    }

    public static GameObject CreateEmptyGraphic()
    {
        var root = CreateUIElementRoot("EmptyGraphic", new Vector2(160f, 160f));
        root.AddComponent<EmptyGraphic>();
        return root;
    }

    public static GameObject CreateUIListView(Resources resources)
    {
        var root = CreateUIElementRoot("ListView", new Vector2(160f, 260f));
        var list = root.AddComponent<UIListView>();
        var scroll = root.AddComponent<ScrollRect>();
        UIListView.CreateHolders(root, out var viewport, out var content, out var panel);
        UIListView.SetHolders(viewport, content, panel);
        list.ScrollRect = scroll;
        list.ScrollViewport = viewport;
        list.ScrollContent = content;
        list.ItemPanel = panel;
        // The scroll view gets the same viewport and content as the list, so both act on one set
        // of objects.
        scroll.Viewport = viewport;
        scroll.Content = content;
        list.ItemTemplate = UIListView.CreateDefaultItemTemplate(panel.GameObject);
        return root;
    }

    public static GameObject CreateUIButton(Resources resources)
    {
        var root = CreateUIElementRoot("Button", s_ThickElementSize);
        var label = CreateUIObject("Text", root);
        var image = root.AddComponent<Image>();
        image.Sprite = resources.standard;
        image.Type = Image.ImageType.Sliced;
        image.Color = s_DefaultSelectableColor;
        var button = root.AddComponent<UIButton>();
        button.TargetGraphic = image;
        SetDefaultColorTransitionValues(button);
        var text = label.AddComponent<Text>();
        text.Value = "Button";
        text.Alignment = TextAnchor.MiddleCenter;
        SetDefaultTextValues(text);
        var rt = (RectTransform)label.Transform;
        // Anchors at opposite corners of the parent with a zero size delta make the label fill the
        // button, 160 by 30 at first, and follow it when it is resized.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return root;
    }

    private static GameObject CreateUIElementRoot(string name, Vector2 size)
    {
        var go = GameObject.CreateUI(name);
        ((RectTransform)go.Transform).SizeDelta = size;
        return go;
    }

    private static GameObject CreateUIObject(string name, GameObject parent)
    {
        var go = GameObject.CreateUI(name);
        SetParentAndAlign(go, parent);
        return go;
    }

    /// <summary>
    /// A null parent leaves the child at the top level with its own layer. Otherwise the false
    /// argument keeps the child's local placement, and the whole subtree takes the parent's layer.
    /// </summary>
    private static void SetParentAndAlign(GameObject child, GameObject? parent)
    {
        if (parent is null) return;
        child.Transform.SetParent(parent.Transform, false);
        SetLayerRecursively(child, parent.Layer);
    }

    private static void SetLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i).GameObject, layer);
    }

    private static void SetDefaultTextValues(Text label) => label.Color = s_TextColor;

    private static void SetDefaultColorTransitionValues(Selectable selectable)
    {
        // The colours are read, changed and assigned back, so the change arrives even if the
        // property hands out a copy. Colours not named here keep their values.
        var colors = selectable.Colors;
        colors.HighlightedColor = new Color(0.882f, 0.882f, 0.882f, 1f);
        colors.PressedColor = new Color(0.698f, 0.698f, 0.698f, 1f);
        colors.DisabledColor = new Color(0.521f, 0.521f, 0.521f, 1f);
        selectable.Colors = colors;
    }
}

/// <summary>Turns an object about its z axis at a speed in degrees per 60 Hz frame, continuously or a circle at a time.</summary>
public sealed class UIRotationAnimation : Behaviour
{
    public enum Orientation
    {
        CCW = 0,
        CW = 1,
    }

    public Transform? m_Target;
    public Orientation m_Orientation = Orientation.CW;
    public float m_Speed = 5f;
    public bool m_Loop;
    /// <summary>
    /// Pause in seconds after a full circle when m_Loop is on; zero or less means no pause.
    /// </summary>
    public float m_LoopInterval;
    public bool m_RotateOnStart;
    private bool rotating;
    /// <summary>
    /// Running angle, kept here instead of being read back from the transform, so a clockwise turn
    /// can count down to -360.
    /// </summary>
    private Vector3 currAngle;
    private Coroutine? nextCoroutine;

    public bool Rotating => rotating;

    protected override void Start()
    {
        m_Target ??= Transform;
        // The first circle counts from the angle already set: starting at 90, a counter-clockwise
        // turn reaches 360 after 270 degrees.
        currAngle = m_Target.LocalEulerAngles;
        if (m_RotateOnStart) rotating = true;
    }

    protected override void Update()
    {
        if (!rotating || m_Target is null) return;
        // At speed 5 and a frame of 1/60 second the step is 5 degrees, so a circle from zero takes
        // 72 frames, or 1.2 seconds.
        float step = m_Speed * Time.DeltaTime * 60f;
        currAngle.Z += m_Orientation == Orientation.CW ? -step : step;
        // A finished circle snaps to zero and drops any overshoot. Looping with an interval pauses
        // through Restart, looping without one simply carries on, and no looping stops the
        // rotation.
        if (currAngle.Z >= 360f || currAngle.Z <= -360f)
        {
            currAngle.Z = 0f;
            if (m_Loop && m_LoopInterval > 0f)
            {
                rotating = false;
                nextCoroutine = StartCoroutine(Restart());
            }
            else if (!m_Loop) rotating = false;
        }
        m_Target.LocalEulerAngles = currAngle;
    }

    private System.Collections.IEnumerator Restart()
    {
        yield return new WaitForSeconds(m_LoopInterval);
        currAngle.Z = 0f;
        if (m_Target is not null) m_Target.LocalEulerAngles = currAngle;
        rotating = true;
        nextCoroutine = null;
    }

    public void StartRotate() => rotating = true;

    /// <summary>
    /// The pending restart has to be cancelled too, or it would switch the rotation on again after
    /// its wait. Without reset the object stays at its current angle.
    /// </summary>
    public void StopRotate(bool reset)
    {
        rotating = false;
        if (nextCoroutine is not null) StopCoroutine(nextCoroutine);
        nextCoroutine = null;
        if (!reset) return;
        currAngle.Z = 0f;
        if (m_Target is not null) m_Target.LocalEulerAngles = currAngle;
    }
}
