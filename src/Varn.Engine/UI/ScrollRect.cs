/*
 * Moves a content rectangle behind a viewport by changing its AnchoredPosition in response to
 * drags, the wheel, leftover speed and edge springs. A drag runs through OnBeginDrag, OnDrag and
 * OnEndDrag, which either move this content or hand the gesture to a parent for its whole length.
 * LateUpdate does the work over time: it glides or springs when no drag is on, measures speed
 * during one, and raises OnValueChanged. Offset, built on ViewBounds and ContentBounds, is the
 * shared test of how far the content has left its edges. Drag, wheel and glide write through
 * SetContentPosition, which respects the locked axes.
 */
namespace Varn.Engine.UI;

/// <summary>
/// Unrestricted makes Offset return zero, which switches off edge handling. Elastic differs from
/// Clamped in OnDrag and LateUpdate only; the wheel stops at the edge in both.
/// </summary>
public enum MovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// A viewport (clip it with a <see cref="RectMask"/>) through which the content, a child of the viewport, is
/// dragged or scrolled with the wheel, gliding on after a drag and springing back from its edges. A drag along
/// an axis it does not scroll is passed on to the nearest scrolling parent, so a vertical list inside a
/// horizontal pager leaves the sideways swipes to the pager. Runs on real time.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer position at the press, in the viewport's local space; OnDrag measures from it.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the last LateUpdate, used both to measure drag speed and to detect
    /// movement. It means nothing until _hasPrevious is set.
    /// </summary>
    private Vector2 _previousPosition;
    private bool _hasPrevious;
    private bool _dragging;
    /// <summary>
    /// Parent that receives the current drag; while it is set, OnDrag and OnEndDrag do nothing but
    /// pass the event on.
    /// </summary>
    private GameObject? _forwardTo;
    /// <summary>
    /// Canvas units per second on each axis; the glide, the spring and the drag measurement share
    /// it.
    /// </summary>
    private Vector2 _velocity;

    /// <summary>
    /// Should be a direct child of the viewport, because ContentBounds takes its local position as
    /// a position in viewport space. While it is null, input and LateUpdate move nothing.
    /// </summary>
    public RectTransform? Content;

    /// <summary>The visible area; the scroll rect's own rectangle when unset.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;

    public bool Vertical = true;

    public MovementType MovementType = MovementType.Elastic;

    /// <summary>Seconds, roughly, the content takes to spring back.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 40f;

    /// <summary>Called when the content moved, with the normalized position.</summary>
    public readonly UiEvent<Vector2> OnValueChanged = new();

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>
    /// Stays false for a drag that was passed on to a parent.
    /// </summary>
    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? RectTransform.Of(GameObject);

    /// <summary>0 at the left or bottom edge, 1 at the right or top edge of the content.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        // The axes are set one after the other; the second call reads the position again, so it
        // keeps the shift made by the first.
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Stops a running glide before any drag begins, so the content can be caught in motion.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _forwardTo = null;
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }

        var d = eventData.Position - eventData.PressPosition;
        // A tie counts as vertical: a move of (5, 5) is not sideways.
        bool sideways = MathF.Abs(d.X) > MathF.Abs(d.Y);
        if ((sideways && !Horizontal) || (!sideways && !Vertical))
        {
            // The search starts at the parent so that it cannot find this object again. If no
            // parent handles drags, the code goes on and starts a drag here, where
            // SetContentPosition still holds the locked axis.
            _forwardTo = EventDispatch.FindHandler<IDragHandler>(Transform.Parent?.GameObject);
            if (_forwardTo is not null)
            {
                EventDispatch.Execute<IBeginDragHandler, PointerEventData>(_forwardTo, eventData, static (h, e) => h.OnBeginDrag(e));
                return;
            }
        }

        // from where the pointer went down, so the content stays under it instead of lagging by the drag threshold
        if (!ViewRect.ScreenPointToLocal(eventData.PressPosition, out _pointerStart))
        {
            return;
        }

        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_forwardTo is not null)
        {
            EventDispatch.Execute<IDragHandler, PointerEventData>(_forwardTo, eventData, static (h, e) => h.OnDrag(e));
            return;
        }

        if (!_dragging || Content is null || !ViewRect.ScreenPointToLocal(eventData.Position, out var local))
        {
            return;
        }

        var delta = local - _pointerStart;
        // Worked out from the start of the drag rather than from the last event, so edge
        // corrections do not add up and moving the pointer back brings the content back.
        var position = _contentStart + delta;
        // Offset expects a move relative to where the content is now, hence the subtraction.
        // Adding the result puts the content exactly on the edge; the elastic branch then lets
        // part of the overshoot back in.
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds().Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (_forwardTo is not null)
        {
            EventDispatch.Execute<IEndDragHandler, PointerEventData>(_forwardTo, eventData, static (h, e) => h.OnEndDrag(e));
            _forwardTo = null;
            return;
        }

        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        // Flipped because a larger anchored Y moves the content up, so a positive wheel delta
        // moves it down.
        delta.Y = -delta.Y;
        // A list with one axis follows whichever wheel axis is stronger, so a sideways wheel also
        // scrolls a vertical list: a delta of (1, 0) becomes (0, 1), which is 40 units at the
        // default sensitivity.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        if (MovementType != MovementType.Unrestricted)
        {
            position += Offset(position - Content.AnchoredPosition);
        }

        // Otherwise an earlier glide would go on after the wheel step.
        _velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        // The check on dt skips frames in which no time passed. An offset alone is enough to
        // enter, so content released past its edge springs back even at zero speed.
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    // The target p + o is the edge itself. The speed goes in and out by reference,
                    // so a glide that crosses the edge runs smoothly into the spring.
                    p = MathEx.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the power of dt makes the decay independent of frame
                    // rate: at 0.135, a speed of 1000 falls to 135 after one second, however many
                    // frames that takes.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // The decay alone would never reach zero; below one unit per second the glide
                    // ends.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = v;
                }
            }

            if (MovementType == MovementType.Clamped)
            {
                position += Offset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0f)
        {
            var now = Content.AnchoredPosition;
            var measured = (now - _previousPosition) / dt;
            // Blends towards the newest measurement so that one uneven frame does not decide the
            // glide after release. At a dt of 0.02 it takes a fifth of the difference; from 0.1
            // upwards it takes the whole.
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }

        var current = Content.AnchoredPosition;
        // Comparing positions between frames also catches moves made from outside, such as a
        // direct write to AnchoredPosition, and raises the event at most once per LateUpdate. The
        // first pass only records a position.
        if (_hasPrevious && current != _previousPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }

        // Stores the value read before the event, so a move made by a listener is reported in the
        // next frame. It must also stay after the speed measurement, which needs the old value.
        _previousPosition = current;
        _hasPrevious = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // With both drag states cleared, further OnDrag calls from the same gesture have no
        // effect.
        _dragging = false;
        _forwardTo = null;
        _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content, keeping to the axes this scroll rect scrolls.</summary>
    protected void SetContentPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            Content.AnchoredPosition = position;
        }
    }

    /// <summary>The viewport's rectangle in its own space.</summary>
    protected Rect ViewBounds() => ViewRect.Rect;

    /// <summary>The content's rectangle in the viewport's space, grown to the viewport when smaller (about its pivot).</summary>
    protected Rect ContentBounds()
    {
        if (Content is null)
        {
            return default;
        }

        var r = Content.Rect;
        var s = Content.Transform.LocalScale;
        var lp = Content.Transform.LocalPosition;
        // Scale and local position are applied, but rotation is not taken into account.
        var min = new Vector2(lp.X + (r.XMin * s.X), lp.Y + (r.YMin * s.Y));
        var size = new Vector2(r.Width * s.X, r.Height * s.Y);
        var view = ViewBounds().Size;
        var pivot = Content.Pivot;
        if (size.X < view.X)
        {
            // The pivot decides which side takes the added space. On the Y axis, content 300 high
            // in a view of 500 with pivot 1 has its bottom lowered by 200 while its top stays, so
            // short lists rest at the top.
            min.X -= (view.X - size.X) * pivot.X;
            size.X = view.X;
        }

        if (size.Y < view.Y)
        {
            min.Y -= (view.Y - size.Y) * pivot.Y;
            size.Y = view.Y;
        }

        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to cover the viewport.</summary>
    protected Vector2 Offset(Vector2 delta)
    {
        if (Content is null || MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        float minX = content.XMin + delta.X;
        float maxX = content.XMax + delta.X;
        float minY = content.YMin + delta.Y;
        float maxY = content.YMax + delta.Y;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // ContentBounds is never smaller than the view, so a gap can open on one side at a
            // time. With a view from 0 to 400 and content from -50 to 950, a delta of 80 puts the
            // left edge at 30 and gives an offset of -30.
            if (minX > view.XMin)
            {
                offset.X = view.XMin - minX;
            }
            else if (maxX < view.XMax)
            {
                offset.X = view.XMax - maxX;
            }
        }

        if (Vertical)
        {
            if (maxY < view.YMax)
            {
                offset.Y = view.YMax - maxY;
            }
            else if (minY > view.YMin)
            {
                offset.Y = view.YMin - minY;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        var view = ViewBounds();
        var content = ContentBounds();
        float contentSize = axis == 0 ? content.Width : content.Height;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        // With almost nothing to scroll, the division below would blow up or divide by zero, so
        // the answer is just one end or the other. A null Content also ends here, as its bounds
        // are empty.
        if (contentSize - viewSize <= 0.5f)
        {
            return contentMin > viewMin ? 1f : 0f;
        }

        // Not clamped, so content pulled past an edge gives values below 0 or above 1. A view of
        // 400 starting at 0 over content 1000 wide starting at -300 gives 300 / 600 = 0.5.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalized. It writes the position directly, so it also moves an axis that is
    /// switched off for scrolling, does not limit the value to 0..1 and leaves the velocity as it
    /// is. OnValueChanged follows from the next LateUpdate.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        float contentSize = axis == 0 ? content.Width : content.Height;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float newMin = viewMin - (value * (contentSize - viewSize));
        float shift = newMin - contentMin;
        if (MathF.Abs(shift) < 0.01f)
        {
            return;
        }

        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? new Vector2(p.X + shift, p.Y) : new Vector2(p.X, p.Y + shift);
    }

    /// <summary>
    /// Turns the overshoot into a visible stretch that grows ever more slowly and stays below the
    /// view size, with the sign of the input. Pulling 100 past the edge of a 400 view gives (1 - 1
    /// / 1.1375) * 400, about 48. The lower bound of 1 avoids dividing by a zero view size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize)) + 1f))) * viewSize * MathF.Sign(overStretching);
}
