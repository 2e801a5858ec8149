/*
 * Opens and closes the windows and widgets of the popup layer, each as a chain of coroutines: an
 * open method lists and loads the view, the opening step shows it and plays its transition, and
 * the opened step finishes; closing mirrors this and ends in CloseView. Windows additionally
 * switch input off while they move and share one overlay that is handed between modal groups,
 * while widgets do neither. Both lists stay ordered by sorting order, so the last entry is the top
 * one. InitAsync must have run first, since the layer and its sorter are made there.
 */
using System.Collections;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>One open window or widget of the manager's popup layer.</summary>
public sealed class PopupViewGroup
{
    /// <summary>
    /// The view's generated name, not the template's, so callers must close or look up a popup with
    /// the name the open call returned.
    /// </summary>
    public string key;
    public bool isModal = true;
    public bool isClosing;
    public bool isOpening;
    /// <summary>
    /// Held by at most the modal groups, and handed on by clearing it on one group and setting it
    /// on another; non-modal groups and widgets keep it null.
    /// </summary>
    public ModalOverlay? overlay;
    public UIView view;
    public string? openEffectTag;
    public string? closeEffectTag;
    /// <summary>
    /// Copied from the template at opening, so a later change to the template does not move a popup
    /// that is already open.
    /// </summary>
    public int sortingOrder;

    internal PopupViewGroup(string key, bool isModal, UIView view)
    {
        this.key = key;
        this.isModal = isModal;
        this.view = view;
    }
}

public partial class UIManager
{
    private readonly List<PopupViewGroup> windowList = new();
    /// <summary>
    /// True from CloseAllWindow until the last window is gone; meanwhile new windows and single
    /// closings are refused, while widgets carry on as usual.
    /// </summary>
    private bool allWindowClosing;
    private readonly List<PopupViewGroup> widgetList = new();

    public string? PopupWindowNormalEffect(string tmplName, object? args = null) => PopupWindow(tmplName, UIConsts.DEFAULT_ENTER_EFFECT, args);

    /// <summary>Opens a modal window and returns its name; none during a close-all sequence.</summary>
    public string? PopupWindow(string tmplName, string? effectTag = null, object? args = null) => OpenWindow(tmplName, true, effectTag, args);

    /// <summary>Opens a window, modal or not; an unknown template is refused before input is switched off.</summary>
    internal string? OpenWindow(string tmplName, bool modal, string? effectTag, object? args)
    {
        // Without this refusal a window opened during the sequence would be swept up by it, as
        // each finished closing goes on to whatever is then last in the list.
        if (allWindowClosing) return null;
        if (GetViewTemplate(tmplName) is not { } tmpl) throw TemplateError();
        Interactable = false;
        var view = MakeOrReuse<WindowView>(_popupLayer!, tmplName, false);
        if (view is null)
        {
            // Input was switched off just above and no opening coroutine will start to restore it,
            // so it has to be restored before throwing.
            TrySetEnable();
            throw TemplateError();
        }
        var group = new PopupViewGroup(view.ViewName ?? "", modal, view)
        {
            openEffectTag = effectTag,
            sortingOrder = tmpl.sortingOrder,
            isOpening = true,
        };
        _popupSorter!.RegisterChild(view.rectTransform, PopupSortingLayer.Dialog);
        // Listing, sorting and overlay placement come before OnLoad, so the view can already be
        // found through the manager while it loads, though it is still invisible.
        windowList.Add(group);
        StableByOrder(windowList);
        PlaceOverlay();
        SortPopups(withOverlay: true);
        view.OnLoad(args);
        StartCoroutine(WindowOpening(group));
        return view.ViewName;
    }

    /// <summary>
    /// Runs on the manager, one frame after OpenWindow. The overlay, if this group holds it, enters
    /// a frame ahead of the window; a window sorted under the top modal holds none and skips that
    /// wait.
    /// </summary>
    private IEnumerator WindowOpening(PopupViewGroup group)
    {
        yield return null;
        if (group.overlay is not null)
        {
            group.overlay.Enter();
            yield return null;
        }
        group.view.Visible = true;
        group.view.OnEnterBegin();
        var anim = TransitionOf(group.view);
        // The rest of the opening hangs on the callback: a transition that never calls it leaves
        // OnEnterEnd unrun, isOpening set and input not restored by this path. With no tag or no
        // transition the finish starts directly.
        if (anim is not null && !string.IsNullOrEmpty(group.openEffectTag)) anim.PlayTransitionAnim(group.openEffectTag, () => StartCoroutine(WindowOpened(group)));
        else StartCoroutine(WindowOpened(group));
    }

    private IEnumerator WindowOpened(PopupViewGroup group)
    {
        yield return null;
        group.view.OnEnterEnd();
        group.isOpening = false;
        TrySetEnable();
    }

    /// <summary>
    /// Moves the one overlay to the top modal window, making it only when no group holds one. With
    /// modals A and B, where A holds it and B has just opened on top, A is cleared and B receives
    /// it. If the holder is already the top one, it is taken and given straight back.
    /// </summary>
    private void PlaceOverlay()
    {
        if (TopModal() is not { } top) return;
        ModalOverlay? overlay = null;
        for (int i = windowList.Count - 1; i >= 0; i--)
        {
            if (windowList[i].overlay is { } held)
            {
                overlay = held;
                windowList[i].overlay = null;
                break;
            }
        }
        overlay ??= MakeOverlay();
        top.overlay = overlay;
    }

    /// <summary>
    /// Returns null when no overlay template is set, and modal windows then open without one. The
    /// instance is activated explicitly because InitAsync switches the template off and the copy is
    /// made from it.
    /// </summary>
    private ModalOverlay? MakeOverlay()
    {
        if (m_ModelOverlayTemplate is null) return null;
        var go = Instantiate(m_ModelOverlayTemplate.GameObject);
        var overlay = go.GetComponent<ModalOverlay>() ?? go.AddComponent<SolidColorModalOverlay>();
        overlay.SetViewManager(this);
        go.SetActive(true);
        var rt = (RectTransform)go.Transform;
        rt.SetParent(_popupLayer, false);
        rt.LocalRotation = System.Numerics.Quaternion.Identity;
        rt.LocalScale = System.Numerics.Vector3.One;
        _popupSorter!.RegisterChild(rt, PopupSortingLayer.Dialog);
        return overlay;
    }

    /// <summary>
    /// Applies every group's order to the sorter, then, if asked, puts the overlay next to the top
    /// modal window. Widget changes pass false because they do not alter which modal window is on
    /// top.
    /// </summary>
    private void SortPopups(bool withOverlay)
    {
        if (windowList.Count == 0 && widgetList.Count == 0) return;
        var sorter = _popupSorter!;
        foreach (var g in windowList) sorter.SetSortingOrder(g.view.rectTransform, g.sortingOrder);
        foreach (var g in widgetList) sorter.SetSortingOrder(g.view.rectTransform, g.sortingOrder);
        sorter.Sort();
        if (!withOverlay || TopModal() is not { overlay: { } overlay } top) return;
        var overlayRt = overlay.rectTransform;
        // The overlay takes the same sorting order as its window, which leaves the natural index
        // to place the two relative to each other.
        sorter.SetSortingOrder(overlayRt, top.sortingOrder);
        int a = sorter.LayerNaturalIndexOf(overlayRt);
        int b = sorter.LayerNaturalIndexOf(top.view.rectTransform);
        // An overlay after its window takes the window's index (4 against 2 gives 2); one before
        // it takes the index just below (0 against 3 gives 2), never under zero. The second Sort
        // is needed to apply this move.
        sorter.SetLayerNaturalIndex(overlayRt, a > b ? b : Math.Max(0, b - 1));
        sorter.Sort();
    }

    private PopupViewGroup? TopModal()
    {
        for (int i = windowList.Count - 1; i >= 0; i--) if (windowList[i].isModal) return windowList[i];
        return null;
    }

    private int ModalCount()
    {
        int n = 0;
        foreach (var g in windowList) if (g.isModal) n++;
        return n;
    }

    /// <summary>
    /// Rank counts modal windows only, from the bottom starting at 0. With modal, non-modal, modal
    /// in the list, rank 1 is the third entry; a rank out of range gives null.
    /// </summary>
    private PopupViewGroup? ModalOfRank(int rank)
    {
        foreach (var g in windowList)
        {
            if (!g.isModal) continue;
            if (rank-- == 0) return g;
        }
        return null;
    }

    private bool AnyWindowClosing()
    {
        foreach (var g in windowList) if (g.isClosing) return true;
        return false;
    }

    /// <summary>
    /// Insertion sort that keeps equal orders in arrival order, because only a strictly greater
    /// order is shifted. Appending 0 to orders 0, 5 gives 0, 0, 5, with the new group second; thus
    /// the newest of equals lies on top. List.Sort would not promise this.
    /// </summary>
    private static void StableByOrder(List<PopupViewGroup> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].sortingOrder > x.sortingOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    public void CloseTopWindow(string? effectTag = null)
    {
        if (allWindowClosing) return;
        CloseWindowAt(windowList.Count - 1, effectTag);
    }

    public void CloseWindowNormalEffect(string dlgName) => CloseWindow(dlgName, UIConsts.DEFAULT_EXIT_EFFECT);

    public void CloseWindow(string dlgName, string? effectTag = null)
    {
        if (allWindowClosing) return;
        CloseWindowAt(windowList.FindIndex(g => g.key == dlgName), effectTag);
    }

    public void CloseDialogNormalEffect(WindowView dlgView) => CloseWindow(dlgView, UIConsts.DEFAULT_EXIT_EFFECT);

    public void CloseWindow(WindowView dlgView, string? effectTag = null)
    {
        if (allWindowClosing) return;
        CloseWindowAt(windowList.FindIndex(g => g.view == dlgView), effectTag);
    }

    /// <summary>
    /// Closes from the top down, one at a time and without transitions: only the first closing
    /// starts here, and WindowClosed starts the next. If the top window is already closing, its own
    /// end picks up the sequence.
    /// </summary>
    public void CloseAllWindow()
    {
        if (allWindowClosing || windowList.Count == 0) return;
        allWindowClosing = true;
        CloseWindowAt(windowList.Count - 1, null);
    }

    private void CloseWindowAt(int index, string? effectTag)
    {
        // Takes the -1 of a failed FindIndex or of an empty list, so closing an unknown window
        // does nothing.
        if (index < 0 || index >= windowList.Count) return;
        var group = windowList[index];
        // A second closing of the same window would end it twice and hand the overlay on again as none, leaving
        // it over the screen for good.
        if (group.isClosing) return;
        // Input stays off until WindowClosed calls TrySetEnable, which needs every window's
        // closing mark to be cleared.
        Interactable = false;
        group.closeEffectTag = effectTag;
        group.isClosing = true;
        StartCoroutine(WindowClosing(group));
    }

    /// <summary>
    /// Settles the overlay before the window leaves: the last modal window sends it out, otherwise
    /// it passes to the modal below so the screen stays covered.
    /// </summary>
    private IEnumerator WindowClosing(PopupViewGroup group)
    {
        yield return null;
        if (group.isModal)
        {
            // The closing group is still in the list and counts itself, so 1 means no other modal
            // window remains.
            int count = ModalCount();
            if (count <= 1)
            {
                if (group.overlay is { } overlay)
                {
                    var overlayRt = overlay.rectTransform;
                    // The group drops the overlay at once while its exit still runs, so a window
                    // opened meanwhile gets a new one; the sorter releases the old one only when
                    // the exit calls back.
                    overlay.Exit(_ => _popupSorter!.UnregisterChild(overlayRt));
                    group.overlay = null;
                    yield return null;
                }
            }
            else
            {
                // Rank count - 2 is the modal just under the top one: of three, rank 1. If that is
                // the closing group itself, a higher modal has the overlay and nothing moves.
                var below = ModalOfRank(count - 2);
                if (below is not null && below != group)
                {
                    below.overlay = group.overlay;
                    group.overlay = null;
                }
            }
        }
        group.view.OnExitBegin();
        var anim = TransitionOf(group.view);
        if (anim is not null && !string.IsNullOrEmpty(group.closeEffectTag)) anim.PlayTransitionAnim(group.closeEffectTag, () => StartCoroutine(WindowClosed(group)));
        else StartCoroutine(WindowClosed(group));
    }

    /// <summary>
    /// The mark is cleared and the group removed before sorting and TrySetEnable, as both look at
    /// the list; a group still marked as closing would keep input off.
    /// </summary>
    private IEnumerator WindowClosed(PopupViewGroup group)
    {
        yield return null;
        group.view.OnExitEnd();
        yield return null;
        CloseView(group.view);
        group.isClosing = false;
        windowList.Remove(group);
        SortPopups(withOverlay: true);
        if (allWindowClosing)
        {
            if (windowList.Count > 0)
            {
                CloseWindowAt(windowList.Count - 1, null);
                // Leaves before TrySetEnable, so input stays off between two windows of a
                // close-all sequence.
                yield break;
            }
            allWindowClosing = false;
        }
        TrySetEnable();
    }

    public WindowView? GetWindow(int index) => index >= 0 && index < windowList.Count ? (WindowView)windowList[index].view : null;

    public WindowView? GetWindow(string dlgName) => windowList.Find(g => g.key == dlgName)?.view as WindowView;

    public WindowView? GetTopWindow() => windowList.Count > 0 ? (WindowView)windowList[^1].view : null;

    public int GetWindowCount() => windowList.Count;

    public bool IsWindowOpening() => windowList.Exists(g => g.isOpening);

    public string? AddWidgetNormalEffect(string tmplName, object? args = null) => AddWidget(tmplName, UIConsts.DEFAULT_ENTER_EFFECT, args);

    /// <summary>
    /// Unlike a window, a widget leaves input on, gets no overlay and may be added during a
    /// close-all sequence. An unknown template and one without an object both throw.
    /// </summary>
    public string? AddWidget(string tmplName, string? effectTag = null, object? args = null)
    {
        var tmpl = GetViewTemplate(tmplName) ?? throw TemplateError();
        var view = MakeOrReuse<WidgetView>(_popupLayer!, tmplName, false) ?? throw TemplateError();
        var group = new PopupViewGroup(view.ViewName ?? "", false, view)
        {
            openEffectTag = effectTag,
            sortingOrder = tmpl.sortingOrder,
            isOpening = true,
        };
        _popupSorter!.RegisterChild(view.rectTransform, PopupSortingLayer.Widget);
        widgetList.Add(group);
        StableByOrder(widgetList);
        SortPopups(withOverlay: false);
        view.OnLoad(args);
        StartCoroutine(WidgetOpening(group));
        return view.ViewName;
    }

    private IEnumerator WidgetOpening(PopupViewGroup group)
    {
        yield return null;
        group.view.Visible = true;
        group.view.OnEnterBegin();
        var anim = TransitionOf(group.view);
        if (anim is not null && !string.IsNullOrEmpty(group.openEffectTag)) anim.PlayTransitionAnim(group.openEffectTag, () => StartCoroutine(WidgetOpened(group)));
        else StartCoroutine(WidgetOpened(group));
    }

    private static IEnumerator WidgetOpened(PopupViewGroup group)
    {
        yield return null;
        group.view.OnEnterEnd();
        group.isOpening = false;
    }

    public void RemoveWidget(string viewName, string? effectTag = null) => RemoveWidgetAt(widgetList.FindIndex(g => g.key == viewName), effectTag);

    public void RemoveWidget(WidgetView view, string? effectTag = null) => RemoveWidgetAt(widgetList.FindIndex(g => g.view == view), effectTag);

    private void RemoveWidgetAt(int index, string? effectTag)
    {
        if (index < 0 || index >= widgetList.Count) return;
        var group = widgetList[index];
        // Ignores a repeated removal, which would otherwise run the exit steps and CloseView twice
        // for the same view.
        if (group.isClosing) return;
        group.closeEffectTag = effectTag;
        group.isClosing = true;
        StartCoroutine(WidgetClosing(group));
    }

    /// <summary>
    /// Same path as a window's closing, without the overlay and input steps; WidgetClosed is
    /// reached through the transition's callback or directly.
    /// </summary>
    private IEnumerator WidgetClosing(PopupViewGroup group)
    {
        yield return null;
        group.view.OnExitBegin();
        var anim = TransitionOf(group.view);
        if (anim is not null && !string.IsNullOrEmpty(group.closeEffectTag)) anim.PlayTransitionAnim(group.closeEffectTag, () => StartCoroutine(WidgetClosed(group)));
        else StartCoroutine(WidgetClosed(group));
    }

    private IEnumerator WidgetClosed(PopupViewGroup group)
    {
        yield return null;
        group.view.OnExitEnd();
        yield return null;
        CloseView(group.view);
        group.isClosing = false;
        widgetList.Remove(group);
        SortPopups(withOverlay: false);
    }

    public WidgetView? GetWidget(int index) => index >= 0 && index < widgetList.Count ? (WidgetView)widgetList[index].view : null;

    public WidgetView? GetWidget(string widgetName) => widgetList.Find(g => g.key == widgetName)?.view as WidgetView;

    public WidgetView? GetTopWidget() => widgetList.Count > 0 ? (WidgetView)widgetList[^1].view : null;

    public int GetWidgetCount() => widgetList.Count;
}
