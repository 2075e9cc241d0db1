using System.Numerics;

namespace LaneMerge.Engine.Ui;

/// <summary>A horizontal bar holding a value between a minimum and a maximum; a finger can drag it when interactable.</summary>
public sealed class Slider : Part
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private RectTransform? _rect;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    /// <summary>Round every value to a whole number.</summary>
    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The value, always inside [min, max]; NaN is taken as the minimum.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Value as a share of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(_min, _max);
            float hi = MathF.Max(_min, _max);
            return hi > lo ? (_value - lo) / (hi - lo) : 0f;
        }

        set
        {
            float lo = MathF.Min(_min, _max);
            float hi = MathF.Max(_min, _max);
            Value = lo + ((hi - lo) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
        }
    }

    public UiValueEvent<float> OnValueChanged { get; } = new();

    /// <summary>Rectangle stretched from the left edge to the value (its right anchor follows the value).</summary>
    public RectTransform? FillRect { get; set; }

    public RectTransform RectTransform => _rect ??= RectTransform.Ensure(SceneObject);

    public bool IsInteractable => Interactable && IsAttached && SceneObject.ActiveInHierarchy && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Sets the value without running the change handlers.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>Moves the value to where a finger is, along the bar's screen rectangle.</summary>
    internal void DragTo(Vector2 screenPoint)
    {
        var r = RectTransform.GetScreenRect();
        if (r.Width > 0f)
        {
            NormalizedValue = (screenPoint.X - r.XMin) / r.Width;
        }
    }

    protected override void OnAttached() => _rect = RectTransform.Ensure(SceneObject);

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != _value;
        _value = v;
        if (FillRect is { } fill)
        {
            fill.AnchorMax = new Vector2(NormalizedValue, fill.AnchorMax.Y);
        }

        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
