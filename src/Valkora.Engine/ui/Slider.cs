/*
 * Keeps a number within two bounds and mirrors it in the anchors of a fill and a handle rectangle.
 * Pointer presses and drags become a fraction of the track, which NormalizedValue turns into a
 * value and passes to Set. Set limits and stores the value, redraws, then notifies listeners.
 * Changing a bound or the whole-number mode takes the same path silently.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>A value between a minimum and a maximum shown by a fill rectangle and a handle; set by pressing or dragging.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [SerializeField] private float _min, _max = 1f, _value;
    [SerializeField] private bool _whole;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public UiEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>
    /// Set returns early when the value survives the new bound, yet its fraction of the range has
    /// changed, so the visuals are refreshed separately.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, false); UpdateVisuals(); } }

    public float Value { get => _whole ? MathF.Round(_value) : _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // A near-zero range yields 0 rather than a division by zero. With bounds 10 and 20, a
        // value of 15 gives 0.5.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    private int AxisIndex => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float input, bool notify)
    {
        // Ordering the bounds first keeps Math.Clamp from throwing when the minimum exceeds the
        // maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(input, lo, hi);
        if (_whole) v = MathF.Round(v);
        // An unchanged result neither redraws nor notifies, so dragging within one whole-number
        // step raises a single event.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = AxisIndex;
        if (FillRect is { } fill)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // The fill grows from the end where the value is lowest: at 0.25 it spans 0 to 0.25,
            // or 0.75 to 1 when reversed.
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float p = Reversed ? 1 - n : n;
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    /// <summary>
    /// Anchors are fractions of the parent, so the pointer is measured in the handle's parent to
    /// make the handle land under it.
    /// </summary>
    private RectTransform ClickRect => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? (RectTransform)Transform;

    private void UpdateDrag(PointerEventData e)
    {
        var area = ClickRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, null, out var local)) return;
        var r = area.Rect;
        int axis = AxisIndex;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // Local coordinates start at the pivot, so the rectangle's edge is subtracted. With width
        // 200 and left edge -100, local x 50 gives 150 / 200 = 0.75.
        float t = Math.Clamp(((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        base.OnPointerDown(e);
        UpdateDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        // Checked on each drag event because the slider can be disabled after the press.
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }
}
