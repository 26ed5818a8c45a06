using System.Numerics;

namespace Velkor.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by pressing and
/// dragging the pointer over the slider's rectangle (the handle's parent rectangle when there is a
/// handle, else the fill's parent, else the slider's own). The fill rectangle's anchors span the
/// value; the handle's anchors sit at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1;
    private bool _wholeNumbers;
    private float _value;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _fill;
    private RectTransform? _handle;

    /// <summary>Scene bindings and run-time listeners, told the new value whenever it changes with notification.</summary>
    public UIEvent<float> ValueChanged { get; } = new();

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers (halves away from zero).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Clamped into the range, rounded when whole; listeners hear of a change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value (clamped and rounded like <see cref="Value"/>) without telling listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        FollowPointer(data.Position);
    }

    public void OnDrag(PointerEventData data) => FollowPointer(data.Position);

    private void FollowPointer(Vector2 screenPoint)
    {
        if (!IsInteractable()) return;
        var area = _handle?.Parent ?? _fill?.Parent ?? RectTransform;
        if (!area.ScreenPointToLocal(screenPoint, out var local)) return;
        var rect = area.Rect;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var length = horizontal ? rect.Width : rect.Height;
        if (length <= 0) return;
        var t = horizontal ? (local.X - rect.X) / length : (local.Y - rect.Y) / length;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        var low = Math.Min(_min, _max);
        var high = Math.Max(_min, _max);
        var clamped = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        if (_wholeNumbers) clamped = MathF.Round(clamped, MidpointRounding.AwayFromZero);
        var changed = clamped != _value;
        _value = clamped;
        UpdateVisuals();
        if (changed && notify) ValueChanged.Invoke(clamped);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var (fillMin, fillMax, handleMin, handleMax) = Direction switch
        {
            SliderDirection.RightToLeft => (new Vector2(1 - n, 0), Vector2.One, new Vector2(1 - n, 0), new Vector2(1 - n, 1)),
            SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1, n), new Vector2(0, n), new Vector2(1, n)),
            SliderDirection.TopToBottom => (new Vector2(0, 1 - n), Vector2.One, new Vector2(0, 1 - n), new Vector2(1, 1 - n)),
            _ => (Vector2.Zero, new Vector2(n, 1), new Vector2(n, 0), new Vector2(n, 1)),
        };
        if (_fill.IsAlive()) _fill.SetAnchors(fillMin, fillMax);
        if (_handle.IsAlive()) _handle.SetAnchors(handleMin, handleMax);
    }
}
