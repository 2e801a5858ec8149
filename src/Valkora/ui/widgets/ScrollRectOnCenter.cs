/*
 * Pages are evenly spaced scroll positions, one per child of uUIGrid. Ending a drag, ToLeft,
 * ToRight and SetCurrentPageIndex only choose a target through SnapTo; Update then eases the
 * scroll view towards it, and pauses while isDrag is set. InitPageArray must run again when the
 * children change, as it does on each enable.
 */
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>Turns a horizontal scroll view into pages that snap to the nearest page after a drag.</summary>
public class ScrollRectOnCenter : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public float scrollSpeed = 8f;
    public Transform? uUIGrid;
    public ScrollRect? scrollRect;
    public float[] pageArray = [];
    public float targetPagePosition;
    public bool isDrag;
    public int pageCount;
    public int currentPage;
    public List<Transform> items = new();

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>();
        InitPageArray();
    }

    protected override void OnEnable() => InitPageArray();

    /// <summary>Spreads the pages evenly from 0 (first) to 1 (last); inactive pages count too.</summary>
    public void InitPageArray()
    {
        items.Clear();
        if (uUIGrid == null)
        {
            pageCount = 0;
            pageArray = [];
            return;
        }

        for (int i = 0; i < uUIGrid.ChildCount; i++)
        {
            Transform child = uUIGrid.GetChild(i);
            // Holds active children only, so an index into items can differ from the page index.
            if (child.GameObject.ActiveSelf) items.Add(child);
        }

        pageCount = uUIGrid.ChildCount;
        pageArray = new float[pageCount];
        // Five pages give 0, 0.25, 0.5, 0.75 and 1; a single page gets 0, which avoids dividing by
        // zero.
        for (int i = 0; i < pageCount; i++) pageArray[i] = pageCount > 1 ? (float)i / (pageCount - 1) : 0f;
    }

    protected override void Update()
    {
        if (isDrag || scrollRect == null) return;
        // The share of the remaining distance covered this frame: speed 8 at 0.016 s gives 0.128.
        // The clamp stops a long frame from overshooting the target.
        float weight = Math.Clamp(scrollSpeed * Time.DeltaTime, 0f, 1f);
        float current = scrollRect.HorizontalNormalizedPosition;
        scrollRect.HorizontalNormalizedPosition = current + (targetPagePosition - current) * weight;
    }

    public void OnBeginDrag(PointerEventData eventData) => isDrag = true;

    public void OnEndDrag(PointerEventData eventData)
    {
        isDrag = false;
        if (scrollRect == null || pageCount == 0) return;
        SnapTo(NearestPage(scrollRect.HorizontalNormalizedPosition));
    }

    /// <summary>The page nearest a normalised position; the lower index wins a tie.</summary>
    public int NearestPage(float position)
    {
        int best = 0;
        for (int i = 1; i < pageCount; i++)
        {
            // With five pages, position 0.6 picks page 2, as 0.1 is less than the 0.15 to page 3.
            if (MathF.Abs(pageArray[i] - position) < MathF.Abs(pageArray[best] - position)) best = i;
        }

        return best;
    }

    private void SnapTo(int page)
    {
        currentPage = page;
        targetPagePosition = pageArray[page];
    }

    public void ToLeft()
    {
        if (currentPage >= 1) SnapTo(currentPage - 1);
    }

    public void ToRight()
    {
        if (currentPage < pageCount - 1) SnapTo(currentPage + 1);
    }

    public int GetCurrentPageIndex() => currentPage;

    /// <summary>Jumps the target to a page; an index outside the pages is ignored.</summary>
    public void SetCurrentPageIndex(int index)
    {
        if (index < 0 || index >= pageCount) return;
        SnapTo(index);
    }

    public int GetTotalPages() => pageCount;
}
