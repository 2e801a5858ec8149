using Quorvane.Common;
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.Tests.Kit.Views;

/// <summary>A screen that writes down each call the manager makes on it, with the frame.</summary>
public class RecordingScreen : ScreenView
{
    /// <summary>
    /// Recording screens share this one list, so calls on the old and the new screen of a change
    /// stand in the order they came. A test clears it to leave out its own set-up.
    /// </summary>
    public static readonly EngineLocal<List<(int Frame, string Call)>> Calls = new(static () => new());

    /// <summary>
    /// Writes entries such as "New_2.OnLoad", from the view's own name and not its template's, so
    /// two copies of one template can be told apart.
    /// </summary>
    private void Note(string call) => Calls.Value.Add((Time.FrameCount, $"{ViewName}.{call}"));

    /// <summary>
    /// The base call comes first, here and in OnUnload, so the note is written only once the base
    /// work has gone through.
    /// </summary>
    public override void OnLoad(object? args) { base.OnLoad(args); Note("OnLoad"); }
    public override void OnEnterBegin() => Note("OnEnterBegin");
    public override void OnEnterEnd() => Note("OnEnterEnd");
    public override void OnExitBegin() => Note("OnExitBegin");
    public override void OnExitEnd() => Note("OnExitEnd");
    public override void OnUnload() { base.OnUnload(); Note("OnUnload"); }
}

/// <summary>A window that counts the back actions and clicks it is sent.</summary>
public class RecordingWindow : WindowView
{
    public int Backs;
    public int Oks;

    protected override void OnAndroidBack()
    {
        // Counted before the base handles the action, so a press counts even when the close that
        // follows is cancelled.
        Backs++;
        base.OnAndroidBack();
    }

    /// <summary>
    /// Bears the message name that ClickMessage makes from a button called "ok", so a click can
    /// reach it by name.
    /// </summary>
    public void OnBtnOkClick() => Oks++;
}

/// <summary>A transition that calls back once its frames have passed (0 = inside the call).</summary>
public sealed class FramedTransition : UIViewTransitionAnim
{
    public int frames;

    public override void PlayTransitionAnim(string clipTag, Action? callback)
    {
        // With no frames to wait, the callback runs before this method returns, so the caller must
        // already be ready for it.
        if (frames <= 0) callback?.Invoke();
        else StartCoroutine(Later(callback));
    }

    private System.Collections.IEnumerator Later(Action? callback)
    {
        for (int i = 0; i < frames; i++) yield return null;
        callback?.Invoke();
    }
}

/// <summary>
/// Sets up a kit UI tree in code: a root canvas carrying the manager, a switched-off holder for object templates,
/// and view templates whose roots carry the view component, a canvas and a canvas group.
/// </summary>
public static class KitRoot
{
    /// <summary>A root canvas over the screen with its manager; templates go under <paramref name="templates"/>, which never shows.</summary>
    public static UIManager Create(string name, out RectTransform templates)
    {
        _ = EventSystem.Current;
        var root = GameObject.CreateUI(name);
        root.Tag = "UIRoot";
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<CanvasGroup>();
        var holder = GameObject.CreateUI("Templates", root.Transform);
        holder.SetActive(false);
        templates = (RectTransform)holder.Transform;
        var manager = root.AddComponent<UIManager>();
        manager.m_ViewRoot = (RectTransform)root.Transform;
        return manager;
    }

    /// <summary>An object template of a view of kind T under the holder, stretched, with an optional background colour.</summary>
    public static RectTransform Template<T>(RectTransform holder, string name, Color? background = null) where T : Component, new()
    {
        var go = GameObject.CreateUI(name, holder);
        var rt = (RectTransform)go.Transform;
        rt.ToFull();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasGroup>();
        if (background is { } colour) go.AddComponent<Image>().Color = colour;
        go.AddComponent<T>();
        return rt;
    }

    /// <summary>Adds a template to the manager's list.</summary>
    public static ViewTemplate Add(UIManager manager, string name, RectTransform value, ViewType type, int sortingOrder = 0, bool cache = false, bool preload = false)
    {
        var t = new ViewTemplate { name = name, value = value, type = type, sortingOrder = sortingOrder, cache = cache, preload = preload };
        manager.ViewTemplates.Add(t);
        return t;
    }
}

/// <summary>A manager on the headless engine with screen, window, widget, message, loading-bar and overlay templates.</summary>
public sealed class KitStage : IDisposable
{
    /// <summary>
    /// addTemplates runs last, so it can already use the manager, the holder and the loading-bar
    /// template, for example to put a label on that template. The manager is not initialised here;
    /// that is left to Start.
    /// </summary>
    public KitStage(bool blurOverlay = false, Action<KitStage>? addTemplates = null)
    {
        Host = HeadlessHost.Create();
        Manager = KitRoot.Create("KitRoot", out var holder);
        Holder = holder;
        var overlay = GameObject.CreateUI("Overlay", holder);
        if (blurOverlay) overlay.AddComponent<BlurModalOverlay>().m_BlurShader = Shader.Find(BlurRTGraphic.BlurShaderName);
        Manager.m_ModelOverlayTemplate = (RectTransform)overlay.Transform;
        Manager.m_MessageTemplate = KitRoot.Template<MessageView>(holder, "MessageTmpl", Color.White);
        var bar = KitRoot.Template<UILoadingBar>(holder, "LoadingTmpl", Color.Black);
        bar.GameObject.AddComponent<Quorvane.UI.UIButton>();
        Manager.m_LoadingBarTemplate = bar;
        addTemplates?.Invoke(this);
    }

    public HeadlessHost Host { get; }
    public UIManager Manager { get; }
    public RectTransform Holder { get; }
    public PopupSorter Sorter => Manager.PopupSorter!;
    public List<(int Frame, string Call)> Calls => RecordingScreen.Calls.Value;

    public RectTransform Screen(string name, int transitionFrames = -1, bool cache = false, bool preload = false, ViewType type = ViewType.Screen)
    {
        var t = KitRoot.Template<RecordingScreen>(Holder, name + "Tmpl");
        // The default of -1 adds no transition at all, while 0 adds one that calls back at once.
        if (transitionFrames >= 0) t.GameObject.AddComponent<FramedTransition>().frames = transitionFrames;
        KitRoot.Add(Manager, name, t, type, cache: cache, preload: preload);
        return t;
    }

    public RectTransform Window(string name, int sortingOrder = 0, bool cache = false)
    {
        var t = KitRoot.Template<RecordingWindow>(Holder, name + "Tmpl");
        KitRoot.Add(Manager, name, t, ViewType.Window, sortingOrder, cache);
        return t;
    }

    public RectTransform Widget(string name, int sortingOrder = 0)
    {
        var t = KitRoot.Template<WidgetView>(Holder, name + "Tmpl");
        KitRoot.Add(Manager, name, t, ViewType.Widget, sortingOrder);
        return t;
    }

    /// <summary>Starts the manager and runs frames until its preloading has ended.</summary>
    public KitStage Start()
    {
        Manager.InitAsync();
        // The limit of 120 frames makes a preload that hangs fail with a message and not block the
        // run.
        Assert.True(Host.RunUntil(() => Manager.Initialized, 120), "the manager never finished preloading");
        return this;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>The names of the registered objects of the Dialog layer, lowest first, as drawn.</summary>
    public string[] DialogLayer()
    {
        var layer = Manager.GetLayer(LayerName.Popup)!;
        var names = new List<string>();
        for (int i = 0; i < layer.ChildCount; i++)
        {
            var child = (RectTransform)layer.GetChild(i);
            // A negative index means the sorter does not know the child, so it is left out of the
            // result.
            if (Sorter.LayerNaturalIndexOf(child) < 0) continue;
            names.Add(child.GetComponent<ModalOverlay>() is not null ? "overlay" : child.GetComponent<UIViewBase>()?.TemplateName ?? child.Name);
        }
        return names.ToArray();
    }

    public void Dispose() => Host.Dispose();
}
