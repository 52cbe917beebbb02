/*
 * Turns presses and drags along a bar into a number, and that number into the anchors of a fill
 * and a handle rectangle. Pointer events go through Track, which makes a fraction of the position;
 * NormalizedValue scales it to the range, and Set clamps, stores, redraws and notifies. Values
 * assigned from code join the same path at Set. ShowValue goes the other way, from value to
 * anchors, and also runs in each LateUpdate, so edits to the public fields show without a further
 * call.
 */
namespace Varn.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the control. The fill rectangle
/// stretches from the start to the value, the handle rectangle sits at the value (both anchored in their parents).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// May lie outside the range after MinValue or MaxValue is edited; Value clamps on reading, and
    /// the field itself changes only in Set.
    /// </summary>
    [SerializeField]
    private float _value;

    public readonly UiEvent<float> OnValueChanged = new();

    public float MinValue;

    public Slider()
    {
        // a slider that shrank under the pointer would move the value it is setting
        Transition = Transition.ColorTint;
    }

    public float MaxValue = 1f;

    public bool WholeNumbers;

    public SliderDirection Direction;

    public RectTransform? FillRect;

    public RectTransform? HandleRect;

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A range running downwards works
        // too: from 10 to 0, the value 8 gives (8 - 10) / (0 - 10) = 0.2.
        get => MathF.Abs(MaxValue - MinValue) < 1e-9f ? 0f : (Value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.Button == PointerButton.Left)
        {
            Track(eventData.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left)
        {
            Track(eventData.Position);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        ShowValue();
    }

    private void Track(Vector2 screen)
    {
        // The anchors set in ShowValue are fractions of the parent, so the pointer is measured in
        // that same parent. The fill's parent wins when both rectangles have one.
        var area = (FillRect?.Parent ?? HandleRect?.Parent) ?? RectTransform;
        if (!area.ScreenPointToLocal(screen, out var local))
        {
            return;
        }

        var r = area.PassFrame >= 0 ? area.PassRect : area.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // With XMin -100 and width 200, a pointer at 50 gives 0.75, or 0.25 from right to left.
        // Positions past the ends go beyond 0 to 1 and are clamped by NormalizedValue.
        float t = horizontal
            ? (r.Width <= 0f ? 0f : (local.X - r.XMin) / r.Width)
            : (r.Height <= 0f ? 0f : (local.Y - r.YMin) / r.Height);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private float Clamp(float v)
    {
        // The ends are sorted because Math.Clamp throws when its minimum exceeds its maximum.
        float lo = MathF.Min(MinValue, MaxValue);
        float hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        // Compared after clamping and rounding, so a drag that stays within one whole-number step
        // raises no event.
        if (v == _value)
        {
            return;
        }

        _value = v;
        // Stored and shown before the listeners run, so one that reads Value gets the new number.
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void ShowValue()
    {
        float t = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (FillRect is { IsDestroyed: false } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (axis == 0)
            {
                if (reverse)
                {
                    min.X = 1f - t;
                }
                else
                {
                    max.X = t;
                }
            }
            else if (reverse)
            {
                min.Y = 1f - t;
            }
            else
            {
                max.Y = t;
            }

            if (fill.AnchorMin != min || fill.AnchorMax != max)
            {
                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }

        if (HandleRect is { IsDestroyed: false } handle)
        {
            // The handle's two anchors coincide along the axis and span the parent across it: at
            // 0.3 from right to left, both X anchors are 0.7.
            float at = reverse ? 1f - t : t;
            var min = axis == 0 ? new Vector2(at, 0f) : new Vector2(0f, at);
            var max = axis == 0 ? new Vector2(at, 1f) : new Vector2(1f, at);
            if (handle.AnchorMin != min || handle.AnchorMax != max)
            {
                handle.AnchorMin = min;
                handle.AnchorMax = max;
            }
        }
    }
}
