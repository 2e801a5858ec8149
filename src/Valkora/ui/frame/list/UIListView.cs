/*
 * Shows a long list with views for just the items near the viewport. Init builds the holders and
 * subscribes to the collection; from then on scrolling, resizing and item changes update the
 * stored sizes or position and raise request flags. LateUpdate polls the viewport size and, when
 * requestUpdateItems is set, runs UpdateNow, where UpdateItems asks ListLayoutMath for the visible
 * indices and brings the views in line with them. Views sit in an item panel arranged by a layout
 * group, and the panel itself is moved to where the first visible item belongs. The dictionary
 * from item to view is the shared record of which views exist.
 */
using System.Collections;
using System.Numerics;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Quorvane.UI;

/// <summary>
/// A virtualised list or grid of <see cref="ListItem"/> inside a scroll view: item views exist only for the items
/// in view. Changes only set requests; once a frame, after every per-frame update, the pending requests are turned
/// into work (in-view indices, views made and destroyed, the item panel moved, selection marks, scroll position).
/// </summary>
public partial class UIListView : Behaviour
{
    public enum LayoutMode
    {
        Vertical = 1,
        Horizontal = 2,
        Grid = 3,
    }

    /// <summary>The direction in which a grid fills a line first.</summary>
    public enum GridAxis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Space between the item block and the item panel's edges.</summary>
    [Serializable]
    public class ListPadding
    {
        public int left;
        public int right;
        public int top;
        public int bottom;
    }

    /// <summary>How a list arranges its items, set per list in its object template.</summary>
    [Serializable]
    public class LayoutSetting
    {
        public LayoutMode layoutMode = LayoutMode.Vertical;
        /// <summary>
        /// Used as the fixed column count when startAxis is Horizontal; row is the fixed count when
        /// it is Vertical.
        /// </summary>
        public int column = 1;
        public int row = 1;
        public GridAxis startAxis = GridAxis.Vertical;
        public ListPadding padding = new();
        public Vector2 spacing = new(10, 10);
        public bool autoItemSize;
        /// <summary>
        /// Size of each view, unless autoItemSize is on and the item has an entry in
        /// measuredSizeList.
        /// </summary>
        public Vector2 itemSize = new(160, 42);
        public TextAnchor itemAlignment = TextAnchor.MiddleCenter;
    }

    [SerializeField]
    protected UIListItemViewBase? m_ItemTemplate;

    [SerializeField]
    protected LayoutSetting m_LayoutSetting = new();

    /// <summary>Vertical lists: extra height below the viewport whose items still count as in view (y).</summary>
    [SerializeField]
    protected Vector2 m_ItemsOverflow;

    [SerializeField]
    protected bool m_ScrollEnabled = true;

    [SerializeField]
    protected ScrollRect? m_ScrollRect;

    [SerializeField]
    protected RectTransform? m_ScrollViewport;

    [SerializeField]
    protected RectTransform? m_ScrollContent;

    [SerializeField]
    protected RectTransform? m_ItemPanel;

    /// <summary>
    /// One size per item index while autoItemSize is on, kept in step by OnCollectionChanged. Turn
    /// autoItemSize on before items are added, since inserting at i needs at least i entries here.
    /// </summary>
    private readonly List<Vector2> measuredSizeList = new();
    /// <summary>
    /// Indices wanted by the newest computation, whereas _inViewItems holds the items shown by the
    /// last rebuild. InViewUnchanged compares the two to decide whether views must change.
    /// </summary>
    private readonly List<int> _inViewItemIndices = new();
    /// <summary>
    /// Keyed by reference, so two items with the same content still have a view each.
    /// </summary>
    private readonly Dictionary<ListItem, UIListItemViewBase> inViewItemObjectDict = new(ReferenceEqualityComparer.Instance);
    private List<int> _fullInViewItemIndices = new();
    private readonly List<ListItem> _inViewItems = new();
    private Vector2 mContentSize;
    private Vector2 mViewportSize;
    /// <summary>
    /// Extent of the in-view items as given by Geometry.InView; SetViewsSize makes the item panel
    /// at least this large along the scrolling direction.
    /// </summary>
    private Vector2 itemPreferredSizeAll;
    private LayoutGroup? layoutGroup;
    /// <summary>
    /// Inactive view whose MeasureSize gives the automatic item sizes. It is either the template
    /// itself or a copy of it, as typicalIsTemplate tells.
    /// </summary>
    private UIListItemViewBase? typicalItemView;
    private bool typicalIsTemplate;
    private int _inViewRow;
    private int _inViewCol;
    private bool viewInited;
    /// <summary>
    /// The vertical part runs from 1 at the top to 0 at the bottom, so (0, 1) is the upper left
    /// start.
    /// </summary>
    private Vector2 normalizedPosition = new(0, 1);
    private Vector2 prevNormalizedPosition = new(0, 1);
    private bool requestApplyLayoutGroup;
    /// <summary>
    /// LateUpdate enters UpdateNow on this flag alone. Code that raises one of the other requests
    /// must raise this one too, or its work waits for the next item update.
    /// </summary>
    private bool requestUpdateItems;
    private bool requestPosScrollRect;
    private bool requestResizeItems;
    private bool _interactable = true;
    private float _alpha = 1f;
    private CanvasGroup? _canvasGroup;

    public readonly ListInViewEvent onFullInViewChanged = new();

    public UIListItemViewBase? ItemTemplate { get => m_ItemTemplate; set => m_ItemTemplate = value; }

    /// <summary>
    /// The layout setters store the value and raise no request. The content size follows when
    /// CalcContentSize next runs, for example after a collection change or a viewport resize.
    /// </summary>
    public LayoutSetting Layout { get => m_LayoutSetting; set => m_LayoutSetting = value; }

    public LayoutMode Mode { get => m_LayoutSetting.layoutMode; set => m_LayoutSetting.layoutMode = value; }

    public Vector2 ItemSize { get => m_LayoutSetting.itemSize; set => m_LayoutSetting.itemSize = value; }

    public Vector2 Spacing { get => m_LayoutSetting.spacing; set => m_LayoutSetting.spacing = value; }

    public TextAnchor ItemAlignment { get => m_LayoutSetting.itemAlignment; set => m_LayoutSetting.itemAlignment = value; }

    public ListPadding Padding { get => m_LayoutSetting.padding; set => m_LayoutSetting.padding = value; }

    public bool AutoItemSize { get => m_LayoutSetting.autoItemSize; set => m_LayoutSetting.autoItemSize = value; }

    public GridAxis StartAxis { get => m_LayoutSetting.startAxis; set => m_LayoutSetting.startAxis = value; }

    public int LayoutColumn { get => m_LayoutSetting.column; set => m_LayoutSetting.column = value; }

    public int LayoutRow { get => m_LayoutSetting.row; set => m_LayoutSetting.row = value; }

    public Vector2 ItemsOverflow { get => m_ItemsOverflow; set => m_ItemsOverflow = value; }

    public ScrollRect? ScrollRect { get => m_ScrollRect; set => m_ScrollRect = value; }

    public RectTransform? ScrollViewport { get => m_ScrollViewport; set => m_ScrollViewport = value; }

    public RectTransform? ScrollContent { get => m_ScrollContent; set => m_ScrollContent = value; }

    public RectTransform? ItemPanel { get => m_ItemPanel; set => m_ItemPanel = value; }

    public Vector2 ContentSize => mContentSize;

    public Vector2 ViewportSize => mViewportSize;

    /// <summary>The in-view indices of the last computation, ascending (live list).</summary>
    public List<int> InViewItemIndices => _inViewItemIndices;

    /// <summary>The items in view at the last rebuild (live list).</summary>
    public List<ListItem> InViewItems => _inViewItems;

    /// <summary>Grids: the items whose cell was entirely visible at the last rebuild.</summary>
    public IReadOnlyList<int> FullInViewItemIndices => _fullInViewItemIndices;

    /// <summary>The wanted or last seen normalised scroll position.</summary>
    public Vector2 NormalizedPosition => normalizedPosition;

    public LayoutGroup? ItemLayoutGroup => layoutGroup;

    public UIListItemViewBase? TypicalItemView => typicalItemView;

    public bool ScrollEnabled
    {
        get => m_ScrollEnabled;
        set
        {
            if (m_ScrollEnabled == value) return;
            m_ScrollEnabled = value;
            SetScrollRectEnabled();
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Both flags go together: the first disables the controls, the second lets pointer
            // hits pass through the list.
            canvasGroup.Interactable = value;
            canvasGroup.BlocksRaycasts = value;
        }
    }

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            canvasGroup.Alpha = value;
        }
    }

    /// <summary>The list's canvas group, found or added on first use.</summary>
    public virtual CanvasGroup canvasGroup
    {
        get
        {
            // A destroyed group is looked up again, so the cached reference is not used after its
            // component is gone.
            if (_canvasGroup == null || _canvasGroup.IsDestroyed)
                _canvasGroup = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            return _canvasGroup;
        }
    }

    /// <summary>
    /// Built anew on each access from the current settings and item count, so a result should not
    /// be kept across a collection change.
    /// </summary>
    private ListLayoutMath Geometry => new(m_LayoutSetting, _dataCollection.Count, measuredSizeList);

    /// <summary>The size the items take laid out for a viewport of that size, before the list has drawn them.</summary>
    public Vector2 LayoutContentSize(Vector2 viewport) => Geometry.ContentSize(viewport);

    /// <summary>Sets the list up and starts listening to its items; the template argument is not used.</summary>
    public void Init(UIListItemViewBase? template = null)
    {
        // The holders and the typical view must exist before the collection is heard, because
        // OnCollectionChanged measures new items and computes sizes from the viewport. Items added
        // before this call are not announced to the list. InitView guards itself against a second
        // run but the subscription does not, so call Init once per list.
        InitView();
        _dataCollection.OnListChanged += OnCollectionChanged;
        requestApplyLayoutGroup = true;
        requestUpdateItems = true;
    }

    /// <summary>Builds or adopts the holders, the typical view and the sizes, once.</summary>
    public void InitView()
    {
        if (viewInited) return;
        // The viewport decides the case: without one all three holders are built, with one the
        // content and the item panel must be supplied as well.
        if (m_ScrollViewport == null)
        {
            CreateHolders(GameObject, out RectTransform viewport, out RectTransform content, out RectTransform panel);
            m_ScrollViewport = viewport;
            m_ScrollContent = content;
            m_ItemPanel = panel;
        }

        if (m_ScrollContent == null || m_ItemPanel == null)
        {
            Valkora.Core.Debug.LogError("[UIListView] " + Name + " has a viewport but no content or item panel");
            // viewInited stays false here, so the viewport polling and the sizing methods do
            // nothing, and InitView can be called again once the holders are set.
            return;
        }

        SetHolders(m_ScrollViewport, m_ScrollContent, m_ItemPanel);
        m_ScrollViewport.SetAsFirstSibling();
        InitTypicalItemView();
        if (m_ScrollRect != null)
        {
            m_ScrollRect.NormalizedPosition = normalizedPosition;
            m_ScrollRect.Viewport = m_ScrollViewport;
            m_ScrollRect.Content = m_ScrollContent;
            m_ScrollRect.Enabled = m_ScrollEnabled;
            // Added last, so the assignments above cannot come back through OnScrollChagned.
            m_ScrollRect.OnValueChanged.AddListener(OnScrollChagned);
        }

        mViewportSize = GetElementSize(m_ScrollViewport);
        // No content has been computed yet, so content and panel start as large as the viewport,
        // which leaves nothing to scroll.
        mContentSize = mViewportSize;
        itemPreferredSizeAll = mViewportSize;
        // Must precede SetViewsSize, which returns at once while the flag is false.
        viewInited = true;
        SetViewsSize();
    }

    /// <summary>Builds "Viewport" (clipping) under the parent, "Content" under it and "ItemPanel" under that.</summary>
    public static void CreateHolders(GameObject parent, out RectTransform viewport, out RectTransform content, out RectTransform itemPanel)
    {
        GameObject v = CanvasUtil.CreateUIObject("Viewport", parent);
        v.AddComponent<RectMask2D>();
        GameObject c = CanvasUtil.CreateUIObject("Content", v);
        GameObject p = CanvasUtil.CreateUIObject("ItemPanel", c);
        viewport = (RectTransform)v.Transform;
        content = (RectTransform)c.Transform;
        itemPanel = (RectTransform)p.Transform;
    }

    /// <summary>Viewport over the parent; content and item panel anchored and pivoted at their top-left.</summary>
    public static void SetHolders(RectTransform viewport, RectTransform content, RectTransform itemPanel)
    {
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        viewport.Pivot = new Vector2(0, 1);
        // Read after the viewport has been stretched over its parent, so this is the real size and
        // not the one it had before.
        Vector2 s = GetElementSize(viewport);
        // With both anchors on the same point, SizeDelta is the element's actual size.
        // SetViewsSize depends on this when it assigns absolute sizes.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.SizeDelta = viewport.SizeDelta;
        content.SizeDelta = s;
        content.Pivot = new Vector2(0, 1);
        itemPanel.LocalScale = Vector3.One;
        itemPanel.AnchorMin = new Vector2(0, 1);
        itemPanel.AnchorMax = new Vector2(0, 1);
        itemPanel.Pivot = new Vector2(0, 1);
        itemPanel.SizeDelta = s;
        itemPanel.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Width and height from the rectangle's four local corners.</summary>
    public static Vector2 GetElementSize(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetLocalCorners(corners);
        // Corners 0 and 2 lie diagonally opposite. Being local, they leave the element's scale out
        // of the result.
        return new Vector2(MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y));
    }

    public int[] ItemLayoutIndexOf(int itemIndex) => Geometry.LayoutIndexOf(itemIndex);

    public int[] ItemLayoutIndexOf(ListItem item) => Geometry.LayoutIndexOf(ItemIndexOf(item));

    /// <summary>The normalised position that brings the item to the viewport's start.</summary>
    public Vector2 GetScrollNormalizedPosition(int itemIndex) => Geometry.NormalizedPositionOf(itemIndex, mContentSize, mViewportSize);

    /// <summary>
    /// Only records the target; views and scroll rect follow in UpdateNow. While
    /// requestPosScrollRect is pending, OnScrollChagned ignores reports from the scroll rect, which
    /// would otherwise overwrite the target. The values are not clamped here.
    /// </summary>
    public void ScrollTo(float x, float y)
    {
        prevNormalizedPosition = normalizedPosition;
        normalizedPosition = new Vector2(x, y);
        requestUpdateItems = true;
        requestPosScrollRect = true;
    }

    public void ScrollTo(int itemIndex)
    {
        // Worked out from the content and viewport sizes known now, so a later change of either
        // can make the stored target point elsewhere.
        Vector2 target = GetScrollNormalizedPosition(itemIndex);
        ScrollTo(target.X, target.Y);
    }

    /// <summary>
    /// Gives the scroll rect's actual position, which still lags behind NormalizedPosition between
    /// ScrollTo and the next update.
    /// </summary>
    public Vector2 GetScrollRectPos() => m_ScrollRect?.NormalizedPosition ?? normalizedPosition;

    /// <summary>Measures the item again with the typical view (automatic sizes only).</summary>
    public void RemeasureItemSize(int index)
    {
        // The index must have an entry in measuredSizeList, otherwise the list indexer throws.
        // Without a typical view the item gets a zero size.
        measuredSizeList[index] = typicalItemView != null ? typicalItemView.MeasureSize(_dataCollection[index]) : Vector2.Zero;
        CalcContentSize();
        // A view that stays in view is not rebuilt, so its new size has to be applied by the
        // separate resize pass.
        requestResizeItems = true;
        requestUpdateItems = true;
    }

    public void SetItemSize(int index, Vector2 newSize)
    {
        // Replaces the measured size until RemeasureItemSize is called for this index; the entry
        // must already exist.
        measuredSizeList[index] = newSize;
        CalcContentSize();
        requestResizeItems = true;
        requestUpdateItems = true;
    }

    /// <summary>Requests an item update and a scroll-position update.</summary>
    public void SetUpdateState()
    {
        requestUpdateItems = true;
        requestPosScrollRect = true;
    }

    /// <summary>
    /// Null means that the item currently has no view, which is the normal state for items scrolled
    /// away.
    /// </summary>
    public UIListItemViewBase? ItemToView(ListItem item) =>
        inViewItemObjectDict.TryGetValue(item, out UIListItemViewBase? view) ? view : null;

    public UIListItemViewBase? ItemToView(int itemIndex) => GetItem(itemIndex) is { } item ? ItemToView(item) : null;

    /// <summary>Handles every pending request now.</summary>
    public void UpdateNow()
    {
        if (requestUpdateItems)
        {
            // Runs first because it creates the views that the resize pass walks through and gives
            // the content its size, on which the meaning of a normalised scroll position depends.
            UpdateItems();
            requestUpdateItems = false;
        }

        if (requestResizeItems)
        {
            foreach (KeyValuePair<ListItem, UIListItemViewBase> pair in inViewItemObjectDict)
                SetItemViewSize(pair.Value, pair.Key.ItemIndex);
            requestResizeItems = false;
        }

        if (requestPosScrollRect)
        {
            SetScrollRectEnabled();
            // The request is cleared after this assignment, so a change event raised during it is
            // ignored by OnScrollChagned.
            if (m_ScrollRect != null) m_ScrollRect.NormalizedPosition = normalizedPosition;
            requestPosScrollRect = false;
        }

        if (requestApplyLayoutGroup)
        {
            ApplyLayoutGroup();
            requestApplyLayoutGroup = false;
        }
    }

    protected override void LateUpdate()
    {
        // The size is compared each frame, so a resize is noticed whatever caused it, and before
        // this frame's update uses the old size.
        if (viewInited && m_ScrollViewport != null && GetElementSize(m_ScrollViewport) != mViewportSize) OnViewportResized();
        if (requestUpdateItems) UpdateNow();
        UpdateItemsAnim();
    }

    private void OnViewportResized()
    {
        mViewportSize = GetElementSize(m_ScrollViewport!);
        CalcContentSize();
        SetScrollRectEnabled();
        requestUpdateItems = true;
    }

    private void OnScrollChagned(Vector2 position)
    {
        // The equality test stops the scroll rect's report of a position the list already knows
        // from causing another update.
        if (requestPosScrollRect || position == normalizedPosition) return;
        prevNormalizedPosition = normalizedPosition;
        normalizedPosition = position;
        requestUpdateItems = true;
    }

    private void InitTypicalItemView()
    {
        if (m_ItemTemplate == null) return;
        // A template living inside the list serves as the typical view and is hidden. One from
        // elsewhere is left alone and copied under the content, outside the item panel whose
        // children the layout group arranges.
        if (m_ItemTemplate.Transform.IsChildOf(Transform))
        {
            typicalItemView = m_ItemTemplate;
            typicalIsTemplate = true;
        }
        else
        {
            GameObject copy = Instantiate(m_ItemTemplate.GameObject, m_ScrollContent);
            CanvasUtil.SetParentAndAlign(copy, m_ScrollContent!.GameObject);
            copy.Name = m_ItemTemplate.GameObject.Name + "Typical";
            typicalItemView = copy.GetComponent<UIListItemViewBase>();
        }

        if (typicalItemView == null) return;
        typicalItemView.ignoreLayout = true;
        typicalItemView.GameObject.SetActive(false);
    }

    private void CalcContentSize() => mContentSize = Geometry.ContentSize(mViewportSize);

    private void SetScrollRectEnabled()
    {
        if (!viewInited || m_ScrollRect == null) return;
        m_ScrollRect.Enabled = m_ScrollEnabled;
        // An axis scrolls only when the content exceeds the viewport: content 300 x 500 in a
        // viewport of 300 x 400 scrolls vertically and not horizontally.
        m_ScrollRect.Horizontal = mContentSize.X > mViewportSize.X;
        m_ScrollRect.Vertical = mContentSize.Y > mViewportSize.Y;
    }

    private void SetViewsSize()
    {
        if (!viewInited || m_ScrollContent == null || m_ItemPanel == null) return;
        m_ScrollContent.SizeDelta = mContentSize;
        Vector2 v = mViewportSize, p = itemPreferredSizeAll;
        // A line of items keeps the viewport's size across its direction. In a vertical list with
        // a 300 x 400 viewport, items 460 high give a panel of 300 x 460, while items 120 high
        // leave it at 300 x 400, so alignment works within the whole viewport.
        m_ItemPanel.SizeDelta = m_LayoutSetting.layoutMode switch
        {
            LayoutMode.Vertical => new Vector2(v.X, MathF.Max(v.Y, p.Y)),
            LayoutMode.Horizontal => new Vector2(MathF.Max(v.X, p.X), v.Y),
            _ => new Vector2(MathF.Max(v.X, p.X), MathF.Max(v.Y, p.Y)),
        };
    }

    private void CalcInViewItems()
    {
        // Turns the normalised position into a distance in the content, using the size from the
        // last CalcContentSize; that must be current or the wrong items are chosen.
        Vector2 s = ListLayoutMath.ScrollOffset(normalizedPosition, mContentSize, mViewportSize);
        Geometry.InView(s, mViewportSize, m_ItemsOverflow.Y, _inViewItemIndices, out itemPreferredSizeAll, out _inViewRow, out _inViewCol);
    }

    private bool InViewUnchanged()
    {
        if (_inViewItems.Count != _inViewItemIndices.Count) return false;
        // ItemIndex is read afresh from the stored items. If three items in view now report 1, 2,
        // 3 while 0, 1, 2 are wanted, the answer is false and the views are rebuilt.
        for (int i = 0; i < _inViewItems.Count; i++)
            if (_inViewItems[i].ItemIndex != _inViewItemIndices[i]) return false;
        return true;
    }

    private void UpdateItems()
    {
        CalcInViewItems();
        SetViewsSize();
        if (!InViewUnchanged())
        {
            // Views leaving go first; those of items still in view are kept, so the loop below
            // creates just the missing ones.
            RemoveViewsOutOfView();
            foreach (int index in _inViewItemIndices)
            {
                if (inViewItemObjectDict.ContainsKey(_dataCollection[index])) continue;
                UIListItemViewBase? view = CreateItemView(index);
                if (view != null && m_ItemAnimParam.playEnterAnimAtCreate) AddToEnterAnimQueue(view, null);
            }

            for (int k = 0; k < _inViewItemIndices.Count; k++)
            {
                if (inViewItemObjectDict.TryGetValue(_dataCollection[_inViewItemIndices[k]], out UIListItemViewBase? view))
                    view.Transform.SetSiblingIndex(k);
            }

            if (_inViewItemIndices.Count > 0 && m_ItemPanel != null)
                m_ItemPanel.AnchoredPosition = Geometry.PanelPosition(_inViewItemIndices[0]);

            _inViewItems.Clear();
            foreach (int index in _inViewItemIndices) _inViewItems.Add(_dataCollection[index]);
            // Newly made views have no selection mark yet, so the messages go out again after each
            // rebuild.
            UpdateSelection();
        }

        // Outside the block above, because scrolling within the same set of cells can still change
        // which of them are entirely visible.
        if (m_LayoutSetting.layoutMode == LayoutMode.Grid) ReportFullInView();
    }

    private void RemoveViewsOutOfView()
    {
        var inView = new HashSet<int>(_inViewItemIndices);
        // Gathered first, so that entries are removed and listeners called only after the
        // enumeration has ended.
        var leaving = new List<KeyValuePair<ListItem, UIListItemViewBase>>();
        foreach (KeyValuePair<ListItem, UIListItemViewBase> pair in inViewItemObjectDict)
            if (!inView.Contains(pair.Key.ItemIndex)) leaving.Add(pair);
        foreach ((ListItem item, UIListItemViewBase view) in leaving)
        {
            view.onPointerClick.RemoveListener(ItemPointerClickHandler);
            view.onPointerDown.RemoveListener(ItemPointerDownHandler);
            view.onPointerEnter.RemoveListener(ItemPointerEnterHandler);
            view.onPointerExit.RemoveListener(ItemPointerExitHandler);
            view.GameObject.SetActive(false);
            // Raised while the view still exists and is registered, so a listener can reach it
            // through ItemToView; it is already inactive.
            onItemRemoveFromView.Invoke(item);
            Destroy(view.GameObject);
            inViewItemObjectDict.Remove(item);
        }
    }

    /// <summary>Makes the view of an item from the template; null outside the collection.</summary>
    protected UIListItemViewBase? CreateItemView(int index)
    {
        ListItem? item = GetItem(index);
        if (item == null || m_ItemTemplate == null || m_ItemPanel == null) return null;
        GameObject go = Instantiate(m_ItemTemplate.GameObject, m_ItemPanel);
        // The template may be inactive, as it is when it doubles as the typical view, and its copy
        // would then be inactive too.
        go.SetActive(true);
        CanvasUtil.SetParentAndAlign(go, m_ItemPanel.GameObject);
        go.Name = m_ItemTemplate.GameObject.Name + "_" + item.Caption;
        UIListItemViewBase? view = go.GetComponent<UIListItemViewBase>();
        if (view == null)
        {
            Destroy(go);
            return null;
        }

        // The template itself is the hidden typical view when it lives in the list; its copies take part in layout.
        if (typicalIsTemplate) view.ignoreLayout = false;
        // Registered before the commit event and message, so code run by them can already find the
        // view with ItemToView.
        inViewItemObjectDict[item] = view;
        SetItemViewSize(view, index);
        view.onPointerClick.AddListener(ItemPointerClickHandler);
        view.onPointerDown.AddListener(ItemPointerDownHandler);
        view.onPointerEnter.AddListener(ItemPointerEnterHandler);
        view.onPointerExit.AddListener(ItemPointerExitHandler);
        // Listeners run before the view receives its item, so they can still complete the item's
        // data for display.
        onItemCommit.Invoke(item);
        MessageDelivery.Send(go, itemCommitDataMethodName, item);
        return view;
    }

    private void SetItemViewSize(UIListItemViewBase view, int index)
    {
        // Falls back to the common item size when the index has no measured entry, which also
        // covers a negative index.
        Vector2 size = m_LayoutSetting.autoItemSize && index >= 0 && index < measuredSizeList.Count ? measuredSizeList[index] : m_LayoutSetting.itemSize;
        // The minimum sizes are set as well as SizeDelta, so that the layout group and the
        // rectangle work from the same numbers.
        view.minWidth = size.X;
        view.minHeight = size.Y;
        if (view.Transform is RectTransform rt) rt.SizeDelta = size;
    }

    private void ReportFullInView()
    {
        Vector2 s = ListLayoutMath.ScrollOffset(normalizedPosition, mContentSize, mViewportSize);
        Vector2 p = m_ItemPanel?.AnchoredPosition ?? Vector2.Zero;
        List<int> previous = _fullInViewItemIndices;
        List<int> next = Geometry.FullInView(_inViewItemIndices, s, p, _inViewRow, _inViewCol);
        bool changed = next.Count != previous.Count;
        // With equal counts, one missing index proves a difference: [2, 3] against [3, 4] lacks 2.
        // Order does not matter.
        for (int i = 0; !changed && i < previous.Count; i++) changed = !next.Contains(previous[i]);
        // Stored before the event, so listeners reading FullInViewItemIndices see the new state;
        // they are handed a copy.
        _fullInViewItemIndices = next;
        if (changed) onFullInViewChanged.Invoke(next.ToArray());
    }

    private void ApplyLayoutGroup()
    {
        if (m_ItemPanel == null) return;
        Type wanted = m_LayoutSetting.layoutMode switch
        {
            LayoutMode.Horizontal => typeof(HorizontalLayoutGroup),
            LayoutMode.Grid => typeof(GridLayoutGroup),
            _ => typeof(VerticalLayoutGroup),
        };
        // A group of another type must go before the wanted one is added; one already destroyed
        // counts as absent.
        if (layoutGroup != null && (layoutGroup.IsDestroyed || layoutGroup.GetType() != wanted))
        {
            Destroy(layoutGroup);
            layoutGroup = null;
        }

        if (layoutGroup == null) StartCoroutine(AddLayoutGroup(wanted));
        else if (layoutGroup is GridLayoutGroup grid) SetGridLayoutConstraint(grid);
    }

    private IEnumerator AddLayoutGroup(Type wanted)
    {
        // A destroyed group stays on the panel until the end of the frame.
        while (m_ItemPanel!.GameObject.GetComponent<LayoutGroup>() != null) yield return null;
        // Read after the wait, so changes made to the settings meanwhile are included.
        LayoutSetting s = m_LayoutSetting;
        var padding = new RectOffset(s.padding.left, s.padding.right, s.padding.top, s.padding.bottom);
        if (wanted == typeof(GridLayoutGroup))
        {
            var grid = m_ItemPanel.GameObject.AddComponent<GridLayoutGroup>();
            grid.Spacing = s.spacing;
            grid.Padding = padding;
            grid.CellSize = s.itemSize;
            grid.ChildAlignment = s.itemAlignment;
            SetGridLayoutConstraint(grid);
            layoutGroup = grid;
        }
        else
        {
            HorizontalOrVerticalLayoutGroup line = wanted == typeof(HorizontalLayoutGroup)
                ? m_ItemPanel.GameObject.AddComponent<HorizontalLayoutGroup>()
                : m_ItemPanel.GameObject.AddComponent<VerticalLayoutGroup>();
            line.Spacing = wanted == typeof(HorizontalLayoutGroup) ? s.spacing.X : s.spacing.Y;
            line.Padding = padding;
            // Spare room in the panel is not shared out among the views, so they keep the sizes
            // given by SetItemViewSize.
            line.ChildForceExpandWidth = false;
            line.ChildForceExpandHeight = false;
            line.ChildAlignment = s.itemAlignment;
            layoutGroup = line;
        }

        requestUpdateItems = true;
    }

    private void SetGridLayoutConstraint(GridLayoutGroup grid)
    {
        // The fixed count belongs to the axis filled first. A vertical start with row = 3 places
        // seven items in columns of 3, 3 and 1 and grows sideways; a horizontal start with column
        // = 3 makes rows of the same lengths and grows downwards.
        grid.StartAxis = m_LayoutSetting.startAxis == GridAxis.Vertical ? GridLayoutGroup.Axis.Vertical : GridLayoutGroup.Axis.Horizontal;
        if (m_LayoutSetting.startAxis == GridAxis.Vertical)
        {
            grid.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
            grid.ConstraintCount = m_LayoutSetting.row;
        }
        else
        {
            grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.ConstraintCount = m_LayoutSetting.column;
        }
    }

    /// <summary>A default item template: a 160 x 42 background with a centred "Caption" text.</summary>
    public static UIListItemViewStandard CreateDefaultItemTemplate(GameObject parent)
    {
        GameObject go = CanvasUtil.CreateUIObject("ItemTemplate", parent);
        Image bg = go.AddComponent<Image>();
        var view = go.AddComponent<UIListItemViewStandard>();
        ((RectTransform)go.Transform).SizeDelta = new Vector2(160, 42);
        GameObject captionObject = CanvasUtil.CreateUIObject("Caption", go);
        Text caption = captionObject.AddComponent<Text>();
        caption.FontSize = 20;
        caption.Color = new Color32(50, 50, 50, 255);
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Value = "Caption";
        var rt = (RectTransform)captionObject.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // The caption is stretched over the background with 6 left free at each side and 2 above
        // and below, which leaves 148 x 38 of the 160 x 42.
        rt.OffsetMin = new Vector2(6, 2);
        rt.OffsetMax = new Vector2(-6, -2);
        view.BgImage = bg;
        view.CaptionText = caption;
        return view;
    }

    /// <summary>
    /// These handlers drop the pointer data and pass on the item. As named methods they can be
    /// detached again in RemoveViewsOutOfView.
    /// </summary>
    private void ItemPointerDownHandler(PointerEventData? data, ListItem item) => onItemPointerDown.Invoke(item);

    private void ItemPointerEnterHandler(PointerEventData? data, ListItem item) => onItemPointerEnter.Invoke(item);

    private void ItemPointerExitHandler(PointerEventData? data, ListItem item) => onItemPointerExit.Invoke(item);
}
