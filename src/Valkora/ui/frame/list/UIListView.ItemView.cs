/*
 * Ties a list row or cell to one ListItem, so that item changes, pointer input, layout sizes and
 * animations meet in one component. OnCommitData stores the item and, while the view is enabled,
 * adds OnDataPropertyChanged to the item's listeners; enabling and disabling the view add and
 * remove that subscription. Pointer handlers pass the event on together with the bound item. For
 * animations the list calls InitForEnterAnim when it queues a view, then PlayEnterAnim when its
 * turn comes, while an exit has only PlayExitAnim.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;

namespace Quorvane.UI;

public partial class UIListView
{
    /// <summary>
    /// Base of every row or cell view: binds to one item, redraws on its changes, answers the layout's size
    /// questions, forwards pointer events to the list and plays the enter and exit animations on its first child.
    /// </summary>
    public abstract class UIListItemViewBase : Behaviour, ILayoutElement, ILayoutIgnorer,
        IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly ListItemPointerEvent onPointerClick = new();
        public readonly ListItemPointerEvent onPointerEnter = new();
        public readonly ListItemPointerEvent onPointerExit = new();
        public readonly ListItemPointerEvent onPointerDown = new();

        [SerializeField]
        protected bool m_IgnoreLayout;

        [SerializeField]
        protected float m_MinWidth = -1;

        [SerializeField]
        protected float m_MinHeight = -1;

        [SerializeField]
        protected float m_PreferredWidth = -1;

        [SerializeField]
        protected float m_PreferredHeight = -1;

        [SerializeField]
        protected float m_FlexibleWidth = -1;

        [SerializeField]
        protected float m_FlexibleHeight = -1;

        [SerializeField]
        protected int m_LayoutPriority = 1;

        private CanvasGroup? _canvasGroup;
        private ListItem? _data;
        private bool _interactable = true;
        /// <summary>
        /// True only while OnDataPropertyChanged is registered on the current _data, so the item
        /// and this flag must change together.
        /// </summary>
        private bool listening;

        /// <summary>Listeners taking the pointer data and the view's item.</summary>
        public class ListItemPointerEvent
        {
            private readonly List<Action<PointerEventData?, ListItem>> listeners = new();

            public int ListenerCount => listeners.Count;

            public void AddListener(Action<PointerEventData?, ListItem> listener) => listeners.Add(listener);

            /// <summary>
            /// Delegates match by target and method, so a lambda must be removed through the same
            /// instance that was added. A listener added twice needs two removals.
            /// </summary>
            public void RemoveListener(Action<PointerEventData?, ListItem> listener) => listeners.Remove(listener);

            public void Invoke(PointerEventData? data, ListItem item)
            {
                // Iterates over a copy, so a listener may add or remove listeners during the call;
                // such changes count from the next Invoke.
                foreach (Action<PointerEventData?, ListItem> l in listeners.ToArray()) l(data, item);
            }
        }

        public ListItem? Data => _data;

        public float Alpha { get => CanvasGroup.Alpha; set => CanvasGroup.Alpha = value; }

        /// <summary>Writing sets the group's input flags and dims the view when off.</summary>
        public bool interactable
        {
            get => _interactable;
            // There is no equality check, so each write also resets Alpha: with Alpha at 0.8,
            // writing true again gives 1, and writing false gives 0.5 unless NoninteractableAlpha
            // is overridden.
            set
            {
                _interactable = value;
                CanvasGroup.Interactable = value;
                CanvasGroup.BlocksRaycasts = value;
                CanvasGroup.Alpha = value ? 1f : NoninteractableAlpha();
            }
        }

        public float minWidth
        {
            get => m_MinWidth;
            // SetStruct reports true only for a different value, so writing the same width again
            // requests no rebuild.
            set { if (SetPropertyUtil.SetStruct(ref m_MinWidth, value)) SetDirty(); }
        }

        public float minHeight
        {
            get => m_MinHeight;
            set { if (SetPropertyUtil.SetStruct(ref m_MinHeight, value)) SetDirty(); }
        }

        /// <summary>
        /// A plain store: unlike minWidth, writing it does not by itself mark the layout for
        /// rebuild.
        /// </summary>
        public float preferredWidth { get => m_PreferredWidth; set => m_PreferredWidth = value; }

        public float preferredHeight { get => m_PreferredHeight; set => m_PreferredHeight = value; }

        public float flexibleWidth { get => m_FlexibleWidth; set => m_FlexibleWidth = value; }

        public float flexibleHeight { get => m_FlexibleHeight; set => m_FlexibleHeight = value; }

        public int layoutPriority { get => m_LayoutPriority; set => m_LayoutPriority = value; }

        public bool ignoreLayout { get => m_IgnoreLayout; set => m_IgnoreLayout = value; }

        public virtual float MinWidth => m_MinWidth;

        public virtual float PreferredWidth => m_PreferredWidth;

        public virtual float FlexibleWidth => m_FlexibleWidth;

        public virtual float MinHeight => m_MinHeight;

        public virtual float PreferredHeight => m_PreferredHeight;

        public virtual float FlexibleHeight => m_FlexibleHeight;

        public virtual int LayoutPriority => m_LayoutPriority;

        public virtual bool IgnoreLayout => m_IgnoreLayout;

        /// <summary>The view's canvas group, found or added on first use.</summary>
        public virtual CanvasGroup CanvasGroup
        {
            get
            {
                // A destroyed component can still be held by this reference, so the cache is also
                // refilled when IsDestroyed is set.
                if (_canvasGroup == null || _canvasGroup.IsDestroyed)
                    _canvasGroup = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
                return _canvasGroup;
            }
        }

        /// <summary>
        /// Nothing to compute here, because the size properties read their fields directly; a view
        /// that derives its size from content can override this.
        /// </summary>
        public virtual void CalculateLayoutInputHorizontal()
        {
        }

        public virtual void CalculateLayoutInputVertical()
        {
        }

        public virtual void OnPointerClick(PointerEventData e) => Raise(onPointerClick, e);

        public virtual void OnPointerDown(PointerEventData e) => Raise(onPointerDown, e);

        public virtual void OnPointerEnter(PointerEventData e) => Raise(onPointerEnter, e);

        public virtual void OnPointerExit(PointerEventData e) => Raise(onPointerExit, e);

        /// <summary>Hook: the bound item announced a change.</summary>
        public virtual void OnDataPropertyChanged(string key, object? newValue, object? oldValue)
        {
        }

        /// <summary>Binds the view to the item; derived views call this first and then draw the item.</summary>
        public virtual void OnCommitData(ListItem item)
        {
            // Must run before _data is replaced, since it unsubscribes from whatever _data holds;
            // otherwise the old item would go on calling this view. A null item just unbinds, and
            // an item committed while disabled is subscribed in OnEnable.
            StopListening();
            _data = item;
            if (_data != null && IsActiveAndEnabled) StartListening();
        }

        public virtual float NoninteractableAlpha() => 0.5f;

        /// <summary>The size an item needs in a list with automatic item sizes; (0, 0) here.</summary>
        public virtual Vector2 MeasureSize(ListItem item) => Vector2.Zero;

        /// <summary>The object the animations move: the view's first child, so its own rectangle keeps its place.</summary>
        public virtual GameObject? GetAnimObject() => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

        /// <summary>
        /// Runs at queueing time, so the content waits invisible at 0.85 scale for its staggered
        /// turn. Zeroing the position also undoes the height of 100 that an exit leaves behind.
        /// </summary>
        public virtual void InitForEnterAnim(Vector2 scrollPosOffset, string? tag)
        {
            GameObject? anim = GetAnimObject();
            if (anim == null) return;
            anim.Transform.LocalPosition = Vector3.Zero;
            anim.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            GroupOf(anim).Alpha = 0f;
        }

        public virtual void PlayEnterAnim(Vector2 scrollPosOffset, string? animTag)
        {
            GameObject? anim = GetAnimObject();
            if (anim == null) return;
            Transform t = anim.Transform;
            CanvasGroup group = GroupOf(anim);
            // Starts from the current scale and keeps z. OutBack overshoots 1 briefly before
            // settling. The setter checks IsDestroyed because the view may go away within the 0.3
            // seconds.
            Tween.To(() => t.LocalScale, v => { if (!t.IsDestroyed) t.LocalScale = v; }, new Vector3(1f, 1f, t.LocalScale.Z), 0.3f)
                .SetEase(Ease.OutBack).SetTarget(t);
            Tween.To(() => group.Alpha, a => { if (!group.IsDestroyed) group.Alpha = a; }, 1f, 0.3f).SetEase(Ease.OutSine).SetTarget(group);
        }

        public virtual void PlayExitAnim(Vector2 scrollPosOffset, string? animTag)
        {
            GameObject? anim = GetAnimObject();
            if (anim == null) return;
            Transform t = anim.Transform;
            CanvasGroup group = GroupOf(anim);
            // The target is local y 100, not a move by 100. Only Y is replaced at each step, so X
            // and Z keep their current values.
            Tween.To(() => t.LocalPosition.Y, y => { if (!t.IsDestroyed) t.LocalPosition = t.LocalPosition with { Y = y }; }, 100f, 0.2f)
                .SetEase(Ease.InSine).SetTarget(t);
            Tween.To(() => t.LocalScale, v => { if (!t.IsDestroyed) t.LocalScale = v; }, new Vector3(0.85f, 0.85f, t.LocalScale.Z), 0.2f)
                .SetEase(Ease.InSine).SetTarget(t);
            Tween.To(() => group.Alpha, a => { if (!group.IsDestroyed) group.Alpha = a; }, 0f, 0.2f).SetEase(Ease.InSine).SetTarget(group);
        }

        protected override void OnEnable()
        {
            // Listen exactly once while enabled.
            StopListening();
            if (_data != null) StartListening();
        }

        /// <summary>
        /// Changes announced while disabled do not reach the view, and enabling it again subscribes
        /// without replaying them.
        /// </summary>
        protected override void OnDisable() => StopListening();

        private static CanvasGroup GroupOf(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

        private void Raise(ListItemPointerEvent evt, PointerEventData e)
        {
            // A view with no item bound drops the event, so listeners can rely on a non-null item.
            if (_data != null) evt.Invoke(e, _data);
        }

        private void StartListening()
        {
            if (_data == null || listening) return;
            // The item notifies from a copy of its listeners, so a notification already under way
            // can still reach a view that has just unsubscribed.
            _data.OnPropertyChanged.Add(OnDataPropertyChanged);
            listening = true;
        }

        private void StopListening()
        {
            if (!listening || _data == null)
            {
                listening = false;
                return;
            }

            // This creates a new delegate, yet it equals the registered one because target and
            // method are the same.
            _data.OnPropertyChanged.Remove(OnDataPropertyChanged);
            listening = false;
        }

        private void SetDirty()
        {
            // Only an enabled view on a RectTransform asks for a rebuild; otherwise the new value
            // is just stored.
            if (IsActiveAndEnabled && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
