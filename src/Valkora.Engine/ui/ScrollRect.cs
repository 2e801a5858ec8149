/*
 * Moves a content rectangle under a viewport in answer to drags, wheel steps, leftover velocity
 * and normalized positions set by callers. UpdateBounds expresses both rectangles in the
 * viewport's local space, and CalculateOffset tells how far the content must shift to close a gap
 * at an edge; nearly all the movement code rests on this pair, so bounds must be refreshed before
 * offsets are read. Input handlers place the content at once, while LateUpdate adds spring-back
 * and inertia, measures the drag velocity and raises OnValueChanged. The previous bounds and
 * position are kept between frames for those last two jobs.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel, with elastic or clamped
/// edges and inertia. Positions are handled in the viewport's local space.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// Units per second of the content's anchored position, one value per axis.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer (viewport space) and content position at the start of the drag; both stay fixed
    /// until the next drag begins.
    /// </summary>
    private Vector2 _pointerStart, _contentStart;
    private Rect _viewBounds, _contentBounds;
    /// <summary>
    /// State at the end of the last LateUpdate that saw a change, used to measure drag velocity and
    /// to detect movement.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _prevViewBounds, _prevContentBounds;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;
    public UiEvent<Vector2> OnValueChanged { get; set; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        // Pressing the left button halts a coasting content even if no drag follows.
        if (e.Button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, null, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) _dragging = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, null, out var local)) return;
        UpdateBounds();
        // Working from the drag's start rather than adding up steps keeps the content in line with
        // the pointer and lets it return exactly when the pointer does.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // Adding the offset clamps the position fully to the edge; elastic movement then gives
        // part of the overshoot back.
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1;
        // With one axis enabled, the larger wheel component drives it, so a sideways wheel still
        // scrolls a vertical list: after the sign flip, (3, -1) becomes (0, 3).
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped movement is limited here. An elastic content may pass the edge and is eased
        // back by LateUpdate.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Turns an overshoot into a smaller one that grows ever more slowly and stays below viewSize.
    /// With a view of 200 and an overshoot of 100: 100 * 0.55 / 200 = 0.275, 1 - 1 / 1.275 = 0.216,
    /// so the content shows about 43 past the edge. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        // A disabled axis keeps its current coordinate, whatever the caller asked for.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Runs on unscaled time, so scrolling goes on when the game's time scale is changed. A held
    /// content is left to OnDrag; otherwise each axis springs back, coasts or stops on its own.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0)
                {
                    // The target is the position that closes the gap. The velocity carries over
                    // from the drag or from coasting, so a flick past the edge slows and returns
                    // without a jump.
                    pos = SmoothDamp(pos, pos + off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    // The rate is the share of velocity left after one second, which makes the
                    // decay independent of frame length: at 0.135, a speed of 1000 falls to 135 in
                    // a second. Speeds under 1 are cut to zero so that the motion ends.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; _velocity.X = vel; } else { position.Y = pos; _velocity.Y = vel; }
            }
            if (Movement == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // Velocity comes from how far the content really moved since the last frame, blended
            // in to smooth out jitter: at 60 frames per second each frame moves it a sixth of the
            // way. It becomes the coasting speed on release.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        // Covers changes from any source, including a resized viewport or content. The first run
        // only records the state and raises no event.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            if (_hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
        }
    }

    /// <summary>
    /// A critically damped spring step towards target, with a polynomial quotient standing in for
    /// exp(-x). With smoothTime 0.1, dt 1/60 and no starting velocity, x is 0.333 and exp about
    /// 0.717, so a gap of 100 shrinks to about 95.6 in the first step.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step went past the target; the output then snaps to it and the velocity
        // becomes zero.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = dt > 0 ? (output - target) / dt : 0;
        }
        return output;
    }

    /// <summary>
    /// Takes the content's corners through world space into the viewport's space, so scale and
    /// rotation between the two are included; the result is the box around the four points.
    /// </summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null) { _contentBounds = default; return; }
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        Matrix4x4.Invert(view.LocalToWorldMatrix, out var inv);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], inv);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var size = new Vector2(maxX - minX, maxY - minY);
        var pos = new Vector2(minX, minY);
        // A content smaller than the view behaves as if it filled the view around its pivot.
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        // For example, a content 100 wide with pivot 0.5 in a view 200 wide has an excess of 100:
        // its box starts 50 further left and counts as 200 wide. Afterwards the content box is at
        // least as large as the view on both axes.
        if (excess.X > 0) { pos.X -= excess.X * pivot.X; size.X = _viewBounds.Width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * pivot.Y; size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>
    /// Returns the shift that brings the content, once moved by delta, back over the view, or zero
    /// where there is no gap. With a view from -100 to 100 and a content from -80 to 220, X is -20.
    /// Disabled axes and unrestricted movement give zero.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.X) offset.X = _viewBounds.X - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.Y) offset.Y = _viewBounds.Y - min.Y;
        }
        return offset;
    }

    /// <summary>(0, 0) bottom-left end, (1, 1) top-right end of the scrollable range.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // With nothing to scroll, the division below would be by about zero, so the answer is
            // just one end or the other.
            if (_contentBounds.Width <= _viewBounds.Width + 0.001f) return _viewBounds.X > _contentBounds.X + 0.001f ? 1 : 0;
            // Hidden width left of the view over the whole hidden width: view at -100, 200 wide,
            // content at -200, 500 wide gives 100 / 300 = 0.33. It can leave 0..1 while the
            // content is past an edge.
            return (_viewBounds.X - _contentBounds.X) / (_contentBounds.Width - _viewBounds.Width);
        }
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.Height <= _viewBounds.Height + 0.001f) return _viewBounds.Y > _contentBounds.Y + 0.001f ? 1 : 0;
            return (_viewBounds.Y - _contentBounds.Y) / (_contentBounds.Height - _viewBounds.Height);
        }
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Inverts the getters: in the same example, value 1 puts the content's left edge at -100 - 300
    /// = -400, a shift of -200. The value is not clamped and the Horizontal and Vertical flags are
    /// not consulted. Shifts up to 0.01 are ignored; a real move also stops that axis's velocity,
    /// so inertia does not carry the content away from the place set.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float targetMin = viewMin - value * hidden;
        float shift = targetMin - contentMin;
        if (MathF.Abs(shift) <= 0.01f) return;
        var ap = Content.AnchoredPosition;
        if (axis == 0) { ap.X += shift; _velocity.X = 0; } else { ap.Y += shift; _velocity.Y = 0; }
        Content.AnchoredPosition = ap;
        UpdateBounds();
    }
}
