using System.Collections;
using System.Numerics;
using Valkora.Engine;

namespace Quorvane.UI;

/// <summary>The staggered enter and exit animations of many item views.</summary>
public partial class UIListView
{
    [SerializeField]
    protected ItemAnimParams m_ItemAnimParam = new();

    private readonly ItemAnimInfo enterItemAnimInfo = new();
    private readonly ItemAnimInfo exitItemAnimInfo = new();
    private Coroutine? enterTweenCoroutine;
    private Coroutine? exitTweenCoroutine;

    /// <summary>Animation settings of a list.</summary>
    [Serializable]
    public class ItemAnimParams
    {
        /// <summary>Every newly made view plays the enter animation.</summary>
        public bool playEnterAnimAtCreate = true;

        /// <summary>Average gap between two starts, in seconds.</summary>
        public float intervalAvg = 0.02f;
    }

    /// <summary>One queued animation: a view and a tag handed to it.</summary>
    public struct QueueItem
    {
        public string? tag;
        public UIListItemViewBase view;
    }

    /// <summary>The entries added since the last late update, and those waiting for their turn with their waits.</summary>
    public class ItemAnimInfo
    {
        public readonly List<QueueItem> queue = new();
        public readonly List<QueueItem> waittingQueue = new();
        public readonly List<float> intervals = new();

        internal void Clear()
        {
            queue.Clear();
            waittingQueue.Clear();
            intervals.Clear();
        }
    }

    public ItemAnimParams ItemAnimParam => m_ItemAnimParam;

    public bool PlayItemEnterAnimAtCreate
    {
        get => m_ItemAnimParam.playEnterAnimAtCreate;
        set => m_ItemAnimParam.playEnterAnimAtCreate = value;
    }

    internal ItemAnimInfo EnterAnimInfo => enterItemAnimInfo;

    internal ItemAnimInfo ExitAnimInfo => exitItemAnimInfo;

    /// <summary>(end − start) − (end − start) × cos(value × π/2) + start.</summary>
    public static float EaseInSine(float start, float end, float value)
    {
        end -= start;
        return -end * MathF.Cos(value * 1.5707964f) + end + start;
    }

    /// <summary>Cancels pending exits and queues every in-view view for the enter animation.</summary>
    public void PlayItemsEnterAnim(int order = 0, string? animTag = null)
    {
        if (exitTweenCoroutine != null) StopCoroutine(exitTweenCoroutine);
        exitTweenCoroutine = null;
        exitItemAnimInfo.Clear();
        foreach (UIListItemViewBase view in InViewViews(order)) AddToEnterAnimQueue(view, animTag);
    }

    /// <summary>Cancels pending enters and queues every in-view view for the exit animation.</summary>
    public void PlayItemsExitAnim(int order = 0, string? animTag = null)
    {
        if (enterTweenCoroutine != null) StopCoroutine(enterTweenCoroutine);
        enterTweenCoroutine = null;
        enterItemAnimInfo.Clear();
        foreach (UIListItemViewBase view in InViewViews(order)) AddToExitAnimQueue(view, animTag);
    }

    public void AddToEnterAnimQueue(UIListItemViewBase view, string? animTag)
    {
        if (Queued(enterItemAnimInfo, view)) return;
        enterItemAnimInfo.queue.Add(new QueueItem { tag = animTag, view = view });
        view.InitForEnterAnim(prevNormalizedPosition - normalizedPosition, animTag);
    }

    public void AddToExitAnimQueue(UIListItemViewBase view, string? animTag)
    {
        if (Queued(exitItemAnimInfo, view)) return;
        exitItemAnimInfo.queue.Add(new QueueItem { tag = animTag, view = view });
    }

    /// <summary>Spreads the queued entries over an in-sine curve and starts the routine that plays them.</summary>
    public void UpdateItemsAnim()
    {
        ItemAnimInfo info;
        bool enter;
        if (enterItemAnimInfo.queue.Count > 0)
        {
            info = enterItemAnimInfo;
            enter = true;
        }
        else if (exitItemAnimInfo.queue.Count > 0)
        {
            info = exitItemAnimInfo;
            enter = false;
        }
        else
        {
            return;
        }

        var batch = new List<QueueItem>();
        if (info.waittingQueue.Count >= 2)
        {
            batch.AddRange(info.waittingQueue);
            info.waittingQueue.Clear();
            info.intervals.Clear();
        }

        int c = info.queue.Count;
        batch.AddRange(info.queue);
        float total = m_ItemAnimParam.intervalAvg * (c - 1);
        int n = batch.Count;
        float previous = 0f;
        for (int k = 1; k <= n; k++)
        {
            float d = EaseInSine(0f, total, k / (float)n);
            info.waittingQueue.Add(batch[k - 1]);
            info.intervals.Add(d - previous);
            previous = d;
        }

        // A routine of the same kind still running goes on: both take entries from the one waiting list.
        if (enter) enterTweenCoroutine = StartCoroutine(DoItemTween(enterItemAnimInfo, true));
        else exitTweenCoroutine = StartCoroutine(DoItemTween(exitItemAnimInfo, false));
        info.queue.Clear();
    }

    private IEnumerator DoItemTween(ItemAnimInfo info, bool enter)
    {
        while (info.waittingQueue.Count > 0)
        {
            float wait = info.intervals[0];
            if (wait > 0f) yield return new WaitForSeconds(wait);
            else yield return null;
            if (info.waittingQueue.Count == 0) break;
            QueueItem entry = info.waittingQueue[0];
            if (IsAlive(entry.view) && entry.view.IsActiveAndEnabled)
            {
                Vector2 offset = prevNormalizedPosition - normalizedPosition;
                if (enter) entry.view.PlayEnterAnim(offset, entry.tag);
                else entry.view.PlayExitAnim(offset, entry.tag);
            }

            info.waittingQueue.RemoveAt(0);
            info.intervals.RemoveAt(0);
        }

        if (enter) enterTweenCoroutine = null;
        else exitTweenCoroutine = null;
    }

    private static bool Queued(ItemAnimInfo info, UIListItemViewBase view)
    {
        foreach (QueueItem q in info.queue)
            if (ReferenceEquals(q.view, view)) return true;
        return false;
    }

    private List<UIListItemViewBase> InViewViews(int order)
    {
        var views = new List<UIListItemViewBase>();
        foreach (int index in _inViewItemIndices)
            if (ItemToView(index) is { } view) views.Add(view);
        if (order < 0) views.Reverse();
        return views;
    }
}
