using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill (anchored from the
/// start edge to the value) and a handle (anchored at the value), both optional. Pressing or dragging
/// sets the value from the pointer's place along the handle's (or fill's) parent rectangle.
/// </summary>
[Content.TemplateComponent("Slider")]
public sealed class Slider : UiSelectable, IDragStartTarget, IDragTarget
{

    [Content.TemplateField]
    private float _value;

    [Content.TemplateField]
    private float _minValue;

    [Content.TemplateField]
    private float _maxValue = 1f;

    [Content.TemplateField]
    private bool _wholeNumbers;

    [Content.TemplateField]
    private SliderDirection _direction;

    /// <summary>The fill, anchored from the start edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The handle, anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }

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
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped (and rounded for whole numbers); setting it raises <see cref="OnValueChanged"/> on change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_maxValue - _minValue) < 1e-9f ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Raised with the new value when it changes.</summary>
    [field: NotCopied]
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnDragStart(UiPointerEvent e)
    {
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        float lo = Math.Min(_minValue, _maxValue);
        float hi = Math.Max(_minValue, _maxValue);
        float v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void SetFromPointer(Vector2 windowPosition)
    {
        var area = HandleRect?.Parent ?? FillRect?.Parent ?? RectTransform;
        if (!area.WindowToLocal(windowPosition, out var local))
        {
            return;
        }

        var r = area.Rect;
        float t = Vertical ? (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0f ? (local.X - r.X) / r.Width : 0f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect != null)
        {
            (FillRect.AnchorMin, FillRect.AnchorMax) = _direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, n)),
                SliderDirection.TopToBottom => (new Vector2(0f, 1f - n), Vector2.One),
                _ => (Vector2.Zero, new Vector2(n, 1f)),
            };
        }

        if (HandleRect != null)
        {
            float at = Reversed ? 1f - n : n;
            HandleRect.AnchorMin = Vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            HandleRect.AnchorMax = Vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
        }
    }
}
