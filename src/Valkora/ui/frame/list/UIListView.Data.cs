using System.Globalization;

namespace Quorvane.UI;

/// <summary>The list's items, their change notification and the selection kept as item indices.</summary>
public partial class UIListView
{
    /// <summary>Listener of one item's property changes.</summary>
    public delegate void PropertyChanged(string key, object? newValue, object? oldValue);

    /// <summary>Listener of the collection's insertions and removals.</summary>
    public delegate void ListChanged(ListChangedKind kind, ListChangedValue value);

    public enum ListChangedKind
    {
        Add = 0,
        Insert = 1,
        Remove = 2,
        Clear = 3,
    }

    /// <summary>The position and element of one collection change.</summary>
    public struct ListChangedValue
    {
        public int index;
        public object? data;

        public ListChangedValue(int index, object? data)
        {
            this.index = index;
            this.data = data;
        }
    }

    /// <summary>One row of a list: caption, tag, interactable flag and the screen's own row record.</summary>
    public class ListItem
    {
        /// <summary>Listeners of this item's changes, in subscription order (item views subscribe here).</summary>
        public readonly List<PropertyChanged> OnPropertyChanged = new();

        private readonly UIListView? owner;
        private string? _tag;
        private string? _caption;
        private object? _customObject;
        private bool _interactable = true;

        internal ListItem(UIListView? owner) => this.owner = owner;

        public UIListView? Owner => owner;

        public string? Tag
        {
            get => _tag;
            set
            {
                if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
                string? old = _tag;
                _tag = value;
                NotifyPropertyChanged("tag", value, old);
            }
        }

        public string? Caption
        {
            get => _caption;
            set
            {
                if (string.Equals(_caption, value, StringComparison.Ordinal)) return;
                string? old = _caption;
                _caption = value;
                NotifyPropertyChanged("caption", value, old);
            }
        }

        public object? CustomObject
        {
            get => _customObject;
            set
            {
                if (ReferenceEquals(_customObject, value)) return;
                object? old = _customObject;
                _customObject = value;
                NotifyPropertyChanged("customObject", value, old);
            }
        }

        public bool Interactable
        {
            get => _interactable;
            set
            {
                if (_interactable == value) return;
                bool old = _interactable;
                _interactable = value;
                NotifyPropertyChanged("interactable", value, old);
            }
        }

        /// <summary>Position in the owner's collection by identity; -1 once removed.</summary>
        public int ItemIndex => owner is null ? -1 : owner.ItemIndexOf(this);

        public int ColIndex => owner is null ? -1 : owner.ItemLayoutIndexOf(this)[0];

        public int RowIndex => owner is null ? -1 : owner.ItemLayoutIndexOf(this)[1];

        public bool Selected => owner is not null && owner.ItemInSelection(this);

        /// <summary>The scene object of the item's current view, or null when it has none.</summary>
        public Valkora.Engine.GameObject? ViewObject => owner?.ItemToView(this)?.GameObject;

        /// <summary>Raises the change listeners with exactly these arguments (screens use their own keys to redraw).</summary>
        public void NotifyPropertyChanged(string key, object? newValue, object? oldValue)
        {
            if (OnPropertyChanged.Count == 0) return;
            PropertyChanged[] listeners = OnPropertyChanged.ToArray();
            foreach (PropertyChanged listener in listeners) listener(key, newValue, oldValue);
        }

        /// <summary>The custom object as T; T's empty value without one; another type is an invalid cast.</summary>
        public T CustomObjectAs<T>() => _customObject is null ? default! : (T)_customObject;

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "{{itemIndex:{0}, caption:{1}, interactable:{2}}}", ItemIndex, _caption, _interactable ? "True" : "False");
    }

    /// <summary>An ordered list that announces its own Add, Insert, RemoveAt, Remove and Clear.</summary>
    public class ListCollection<T> where T : class
    {
        private readonly List<T> items = new();

        public event ListChanged? OnListChanged;

        public int Count => items.Count;

        public T this[int index] => items[index];

        /// <summary>Position by identity, -1 when absent.</summary>
        public int IndexOf(T item)
        {
            for (int i = 0; i < items.Count; i++)
                if (ReferenceEquals(items[i], item)) return i;
            return -1;
        }

        public void Add(T item)
        {
            items.Add(item);
            OnListChanged?.Invoke(ListChangedKind.Add, new ListChangedValue(items.Count - 1, item));
        }

        public void Insert(int index, T item)
        {
            items.Insert(index, item);
            OnListChanged?.Invoke(ListChangedKind.Insert, new ListChangedValue(index, item));
        }

        public void RemoveAt(int index)
        {
            T element = items[index];
            items.RemoveAt(index);
            OnListChanged?.Invoke(ListChangedKind.Remove, new ListChangedValue(index, element));
        }

        /// <summary>Removes by identity; an item that is not in the list is an index out of range.</summary>
        public void Remove(T item) => RemoveAt(IndexOf(item));

        public void Clear()
        {
            items.Clear();
            OnListChanged?.Invoke(ListChangedKind.Clear, new ListChangedValue(0, null));
        }
    }

    /// <summary>Listeners taking an int, called in subscription order.</summary>
    public class ListItemEvent : Valkora.Engine.UiEvent<int>
    {
    }

    /// <summary>Listeners taking an item.</summary>
    public class ListItemEventWithObject : Valkora.Engine.UiEvent<ListItem>
    {
    }

    /// <summary>Listeners taking an item, a name and a value; raised by views and screens, never by the list.</summary>
    public class ListItemCustomEvent
    {
        private readonly List<Action<ListItem, string, object?>> listeners = new();

        public int ListenerCount => listeners.Count;

        public void AddListener(Action<ListItem, string, object?> listener) => listeners.Add(listener);

        public void RemoveListener(Action<ListItem, string, object?> listener) => listeners.Remove(listener);

        public void Invoke(ListItem item, string name, object? value)
        {
            foreach (Action<ListItem, string, object?> l in listeners.ToArray()) l(item, name, value);
        }
    }

    /// <summary>Listeners taking the fully-in-view indices of a grid.</summary>
    public class ListInViewEvent : Valkora.Engine.UiEvent<int[]>
    {
    }
}
