/*
 * Builds a small UI out of templates and lets a UIManager run it. Build makes the templates under
 * one holder, assigns or registers them with the manager, hooks its ready event and then starts
 * initialisation, which leads to the home screen. The nested view classes react to clicks by
 * asking their OwnerManager for the next screen, window, message or widget. Views report their
 * progress through Log, so the log lines follow the order of the transitions.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.DevTools;

/// <summary>
/// The developer scene "kit-demo": the in-house view kit on its own UI tree. A striped home screen changes to a
/// second screen with the sliding effect; a modal window opens over a blurred copy of the screen and a second modal
/// above it takes the overlay; a message fades in and out; the loading bar spins until Escape cancels it; a widget
/// comes and goes; "Media" opens the kit's media scene when it is there. Escape is the back key. Each step writes a
/// "kit-demo:" log line for the window tests to wait on.
/// </summary>
public static class KitDemoScene
{
    public const string SceneName = "kit-demo";
    /// <summary>
    /// Repeats the value of KitMediaScene.SceneName; both must stay equal, or the Media button will
    /// not find the scene in the list.
    /// </summary>
    public const string MediaSceneName = "kit-media";

    /// <summary>
    /// Keys under which Build registers the templates and by which the click handlers ask for them,
    /// so both sides must use the same constant.
    /// </summary>
    public const string Home = "Home", Second = "Second", ModalA = "ModalA", ModalB = "ModalB", Badge = "Badge";

    /// <summary>Home buttons, top to bottom, at these design-pixel centres (x 360).</summary>
    public static readonly string[] HomeButtons = ["Btn_Next", "Btn_Modal", "Btn_Message", "Btn_Loading", "Btn_Widget", "Btn_Media"];
    /// <summary>
    /// Button centres measured down from the top: 380, 510, 640, 770, 900 and 1030 for the six
    /// buttons. At a height of 100 this leaves gaps of 30.
    /// </summary>
    public const float FirstButtonY = 380f, ButtonStep = 130f;

    public static readonly Color ModalAColour = new(0.95f, 0.75f, 0.2f, 1f);
    public static readonly Color ModalBColour = new(0.2f, 0.75f, 0.95f, 1f);
    public static readonly Color SecondColour = new(0.2f, 0.6f, 0.3f, 1f);
    public static readonly Color MessageColour = new(0.85f, 0.2f, 0.6f, 1f);
    public static readonly Color LoadingColour = new(0.1f, 0.1f, 0.35f, 1f);

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    /// <summary>
    /// The shared prefix makes a line read, for example, "kit-demo: ready"; anything waiting on the
    /// log depends on these exact words.
    /// </summary>
    public static void Log(string line) => PlatformLog.Info("kit-demo: " + line);

    public static UIManager Build()
    {
        var m = KitRoot.Create("KitDemo", out var holder);

        var overlay = GameObject.CreateUI("BlurOverlay", holder);
        overlay.AddComponent<BlurModalOverlay>().m_BlurShader = Shader.Find(BlurRTGraphic.BlurShaderName);
        // The manager takes the overlay's RectTransform rather than its component; DemoWindow
        // later looks for a BlurModalOverlay in the popup layer to hear about the blur.
        m.m_ModelOverlayTemplate = (RectTransform)overlay.Transform;

        var message = KitRoot.Template<DemoMessage>(holder, "MessageTmpl");
        var msgPanel = KitRoot.Box(message, "Panel", new Vector2(0.1f, 0.05f), new Vector2(0.9f, 0.13f), MessageColour);
        // The label must be assigned for the message to show its text, as DemoMessage.Show skips a
        // null label. It starts empty and is filled on each show.
        message.GetComponent<DemoMessage>()!.label = Label(msgPanel, "", 34, Color.White);
        m.m_MessageTemplate = message;

        var bar = KitRoot.Template<UILoadingBar>(holder, "LoadingTmpl", new Color(0, 0, 0, 0.6f));
        bar.GameObject.AddComponent<UIButton>();
        var barPanel = KitRoot.Box(bar, "Panel", new Vector2(0.2f, 0.4f), new Vector2(0.8f, 0.6f), LoadingColour);
        var spinner = KitRoot.Box(barPanel, "Spinner", new Vector2(0.3f, 0.6f), new Vector2(0.7f, 0.75f));
        // The spinner is a graphic of its own class next to a rotation component on the same
        // object, so the turn moves the quad and leaves the panel and its text still.
        spinner.GameObject.AddComponent<DemoSpinner>().Color = Color.White;
        var turn = spinner.GameObject.AddComponent<UIRotationAnimation>();
        turn.m_RotateOnStart = true;
        turn.m_Loop = true;
        // The text has its own box in the lower part of the panel, y 0.05 to 0.4, clear of the
        // spinner at 0.6 to 0.75.
        bar.GetComponent<UILoadingBar>()!.m_MessageText = Label(KitRoot.Box(barPanel, "Text", new Vector2(0, 0.05f), new Vector2(1, 0.4f)), "", 36, Color.White);
        m.m_LoadingBarTemplate = bar;

        var home = KitRoot.Template<DemoHome>(holder, "HomeTmpl", Color.White);
        // Added before the title and the buttons so that these later siblings are drawn over the
        // stripes.
        Stripes(home);
        Label(KitRoot.Box(home, "Title", new Vector2(0, 0.85f), new Vector2(1, 0.95f), Color.Black), "Kit demo", 56, Color.White);
        // The slice from index 4 turns "Btn_Next" into "Next".
        for (int i = 0; i < HomeButtons.Length; i++) Button(home, HomeButtons[i], HomeButtons[i][4..], FirstButtonY + i * ButtonStep);
        SimpleViewEffect.SetScreenDefault(home.GameObject.AddComponent<SimpleViewEffect>());
        // Home is the one template registered with preload set, and it is the screen opened as
        // soon as the manager is ready.
        KitRoot.Add(m, Home, home, ViewType.Screen, preload: true);

        var second = KitRoot.Template<DemoSecond>(holder, "SecondTmpl", SecondColour);
        Label(KitRoot.Box(second, "Title", new Vector2(0, 0.8f), new Vector2(1, 0.9f)), "Second screen", 56, Color.White);
        Button(second, "Btn_Back", "Back", FirstButtonY);
        SimpleViewEffect.SetScreenDefault(second.GameObject.AddComponent<SimpleViewEffect>());
        KitRoot.Add(m, Second, second, ViewType.Screen);

        KitRoot.Add(m, ModalA, Window(holder, "ModalATmpl", "Modal A", ModalAColour, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f), more: true), ViewType.Window);
        // Modal B's box, 0.2 to 0.8 by 0.38 to 0.62, lies inside Modal A's 0.1 to 0.9 by 0.3 to
        // 0.7, so a rim of A is left around it.
        KitRoot.Add(m, ModalB, Window(holder, "ModalBTmpl", "Modal B", ModalBColour, new Vector2(0.2f, 0.38f), new Vector2(0.8f, 0.62f), more: false), ViewType.Window);

        var badge = KitRoot.Template<WidgetView>(holder, "BadgeTmpl");
        var badgeBox = KitRoot.Box(badge, "Badge", new Vector2(0.7f, 0.9f), new Vector2(0.95f, 0.97f), new Color(0.9f, 0.1f, 0.1f, 1f));
        Label(badgeBox, "Widget", 32, Color.White);
        SimpleViewEffect.SetWindowDefault(badge.GameObject.AddComponent<SimpleViewEffect>());
        KitRoot.Add(m, Badge, badge, ViewType.Widget);

        // The listener is added before InitAsync is called, so the ready event cannot slip by even
        // if initialisation ends at once.
        m.onInitialized.AddListener(() =>
        {
            Log("ready");
            m.GoToScreenNormalEffect(Home);
        });
        m.InitAsync();
        return m;
    }

    /// <summary>
    /// Builds both modals from one view class; more adds the button that opens ModalB, so ModalA
    /// gets it and ModalB, the end of the chain, does not. Anchors are fractions of the parent.
    /// </summary>
    private static RectTransform Window(RectTransform holder, string name, string title, Color colour, Vector2 min, Vector2 max, bool more)
    {
        var t = KitRoot.Template<DemoWindow>(holder, name);
        var panel = KitRoot.Box(t, "Panel", min, max, colour);
        Label(KitRoot.Box(panel, "Title", new Vector2(0, 0.7f), new Vector2(1, 0.95f)), title, 48, Color.Black);
        if (more) Button(panel, "Btn_More", "More", 0, new Vector2(0.1f, 0.4f), new Vector2(0.9f, 0.6f));
        Button(panel, "Btn_Close", "Close", 0, new Vector2(0.1f, 0.08f), new Vector2(0.9f, 0.3f));
        SimpleViewEffect.SetWindowDefault(t.GameObject.AddComponent<SimpleViewEffect>());
        return t;
    }

    /// <summary>Black and white stripes with a checker band: what a blur visibly softens.</summary>
    private static void Stripes(RectTransform screen)
    {
        for (int i = 0; i < 18; i++)
        {
            float x0 = i / 18f;
            // Only even columns get a dark box; odd ones let the white template show, giving nine
            // stripes. For i = 2 the box runs from x 0.111 to 0.167. Raycasts are off so the
            // stripes do not catch clicks.
            if (i % 2 == 0) KitRoot.Box(screen, "Stripe" + i, new Vector2(x0, 0f), new Vector2(x0 + 1f / 18f, 1f), new Color(0.05f, 0.05f, 0.05f, 1f)).GameObject.GetComponent<Image>()!.RaycastTarget = false;
        }
    }

    private static Text Label(RectTransform parent, string text, int size, Color colour)
    {
        var box = GameObject.CreateUI("Label", parent);
        var rt = (RectTransform)box.Transform;
        // Anchors at the corners with zero offsets stretch the label over its parent, so the text
        // is centred in whatever box the caller made.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        var label = box.AddComponent<Text>();
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = colour;
        // Without this the label, lying over its button, would be hit by the pointer in place of
        // the button's image.
        label.RaycastTarget = false;
        label.Value = text;
        return label;
    }

    /// <summary>
    /// Has two placements: with both min and max the button fills that part of the parent and
    /// centreY is ignored, which is why Window passes 0; if either is missing, centreY places a
    /// fixed 420 by 100 button.
    /// </summary>
    private static void Button(RectTransform parent, string name, string caption, float centreY, Vector2? min = null, Vector2? max = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        if (min is { } a && max is { } b)
        {
            rt.AnchorMin = a;
            rt.AnchorMax = b;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        else
        {
            // Placed from the top of the screen, in design pixels.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(420f, 100f);
            // Y grows upwards from the top anchor, so the distance is negated: a centreY of 380
            // becomes -380.
            rt.AnchoredPosition = new Vector2(0f, -centreY);
        }
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.25f, 0.35f, 0.8f, 1f);
        var button = go.AddComponent<UIButton>();
        button.TargetGraphic = image;
        Label(rt, caption, 40, Color.White);
    }

    private static string Name(UIViewBase view) => view.ViewName ?? "";

    public sealed class DemoHome : ScreenView
    {
        public override void OnEnterEnd() => Log($"screen {Name(this)} entered");

        public override void OnExitBegin() => Log($"screen {Name(this)} exiting");

        public void OnBtnNextClick() => OwnerManager?.GoToScreenNormalEffect(Second);

        public void OnBtnModalClick() => OwnerManager?.PopupWindowNormalEffect(ModalA);

        public void OnBtnMessageClick() => OwnerManager?.PopupMessage("A message fades in and out");

        public void OnBtnLoadingClick() => OwnerManager?.ShowLoadingBar(1f, true);

        public void OnBtnWidgetClick()
        {
            var m = OwnerManager;
            if (m is null) return;
            // Works as a toggle on the manager's own state rather than a local flag: the top
            // widget, whichever it is, is removed, and the badge is added only when there is none.
            if (m.GetTopWidget() is { } w) m.RemoveWidget(w, UIConsts.DEFAULT_EXIT_EFFECT);
            else m.AddWidgetNormalEffect(Badge);
        }

        public void OnBtnMediaClick()
        {
            // The scene list is asked first, so a missing scene gives a message instead of a load
            // request for an unknown name.
            if (!GameScenes.Contains(MediaSceneName))
            {
                OwnerManager?.PopupMessage("The media scene is not in this build");
                return;
            }
            SceneManager.LoadScene(MediaSceneName);
        }
    }

    public sealed class DemoSecond : ScreenView
    {
        public override void OnEnterEnd() => Log($"screen {Name(this)} entered");

        public void OnBtnBackClick() => OwnerManager?.GoToScreenNormalEffect(Home);
    }

    public sealed class DemoWindow : WindowView
    {
        public override void OnEnterEnd()
        {
            Log($"window {Name(this)} opened");
            // Looked up once the window has entered, and skipped while there is no manager, popup
            // layer, overlay or blur graphic; a later opening of the same instance tries again.
            if (OwnerManager?.GetLayer(LayerName.Popup)?.GetComponentInChildren<BlurModalOverlay>() is { BlurGraphic: { } blur } && !_watching)
            {
                _watching = true;
                blur.Blurred += () => Log("blurred");
            }
        }

        /// <summary>
        /// Kept per window instance: it stops a reopened window from subscribing a second time,
        /// which would log "blurred" twice for one blur.
        /// </summary>
        private bool _watching;

        public override void OnExitEnd()
        {
            base.OnExitEnd();
            Log($"window {Name(this)} closed");
        }

        public void OnBtnMoreClick() => OwnerManager?.PopupWindowNormalEffect(ModalB);
    }

    /// <summary>A plain quad drawn through its mesh, so it turns with its transform.</summary>
    public sealed class DemoSpinner : MaskableGraphic;

    /// <summary>A message whose label shows the text; it reports its fades.</summary>
    public sealed class DemoMessage : MessageView
    {
        public Text? label;

        public override void Show(string msg, string? title, object? args, Action<string>? closeCallback)
        {
            // An empty message leaves the label's previous text in place.
            if (label is not null && msg.Length > 0) label.Value = msg;
            Log($"message {Name(this)} shown");
            // The caller's callback is wrapped so that the fade is logged first and the callback,
            // which may be null, still gets the same name.
            base.Show(msg, title, args, n =>
            {
                Log($"message {n} faded");
                closeCallback?.Invoke(n);
            });
        }
    }
}
