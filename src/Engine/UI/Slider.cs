using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle that
/// stretches from the left edge of its parent to the value's position (health, loading progress).
/// While interactable, pressing or dragging across it sets the value.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IFocusAdjustable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public bool WholeNumbers { get; set; }

    /// <summary>Always within the bounds (either order of the bounds works).</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from the lower bound to the upper bound.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : Mathx.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * Mathx.Clamp01(value);
    }

    /// <summary>The fill element; its horizontal anchors follow the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Optional knob placed at the value's position.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    /// <summary>How far one press of Left or Right moves the focused slider; 0 means a twentieth of the range (1 for whole numbers).</summary>
    public float Step { get; set; }

    public bool Adjust(int direction)
    {
        if (!IsInteractable()) return false;
        float step = Step > 0f ? Step : WholeNumbers ? 1f : MathF.Abs(maxValue - minValue) / 20f;
        Value = value + MathF.Sign(maxValue - minValue) * direction * step;
        return true;
    }

    /// <summary>Sets the value without calling the change handlers.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!IsInteractable()) return;
        // The fill's parent is the track the value runs along; without a fill, the slider itself.
        var track = fillRect != null && fillRect.Transform.Parent is not null ? fillRect.Transform.Parent : Transform;
        UiLayout.Resolve(track, out var m, out var min, out var size);
        if (size.X <= 0f || !Matrix3x2.Invert(m, out var inv)) return;
        var local = Vector2.Transform(screenPoint, inv);
        NormalizedValue = (local.X - min.X) / size.X;
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v, this);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.AnchorMin = new Vector2(0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(n, fillRect.AnchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new Vector2(n, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(n, handleRect.AnchorMax.Y);
        }
    }

    private protected override void ResetCopiedState() => OnValueChanged = new UiEvent<float>();
}
