using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a filled track. With a
/// <see cref="Fill"/> object the fill's right anchor follows the value; without one the slider draws a rounded
/// track and fill itself. It ignores the pointer (a progress bar) unless <see cref="Interactable"/> is set.
/// </summary>
public sealed class Slider : Component, IRaycastTarget, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1;
    private float value;
    private bool wholeNumbers;
    private UIObject? fill;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); } }

    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); } }

    /// <summary>The value, kept between the limits; setting a different value tells the listeners.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    /// <summary>An object whose right anchor shows the value (its left anchor usually 0).</summary>
    public UIObject? Fill { get => fill; set { fill = value; UpdateFill(); } }

    public Rgba FillColor { get; set; } = new(66, 133, 244);

    public Rgba BackgroundColor { get; set; } = new(224, 224, 224);

    /// <summary>Lets the user press and drag to set the value.</summary>
    public bool Interactable { get; set; }

    public bool RaycastTarget => Interactable;

    /// <summary>Raised with the new value after it changed through <see cref="Value"/> or the pointer.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public void OnPointerDown(PointerEvent e) => FollowPointer(e);

    public void OnBeginDrag(PointerEvent e) => FollowPointer(e);

    public void OnDrag(PointerEvent e) => FollowPointer(e);

    protected internal override void OnShown() => UpdateFill();

    protected internal override void Draw(DrawContext context)
    {
        if (fill != null)
            return;
        var (min, size) = Rect.LocalRect;
        var m = Rect.WorldMatrix;
        var radius = MathF.Min(size.X, size.Y) / 2;
        context.List.Rect(m, min, size, BackgroundColor, radius);
        var width = size.X * NormalizedValue;
        if (width > 0)
            context.List.Rect(m, min, new Vector2(width, size.Y), FillColor, MathF.Min(radius, width / 2));
    }

    private void FollowPointer(PointerEvent e)
    {
        if (!Interactable || e.Button != 0)
            return;
        var (min, size) = Rect.LocalRect;
        if (size.X <= 0)
            return;
        var local = Rect.WorldToLocal(e.Position);
        NormalizedValue = (local.X - min.X) / size.X;
    }

    private void Set(float newValue, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, low, high);
        if (wholeNumbers)
            newValue = MathF.Round(newValue);
        if (newValue == value)
            return;
        value = newValue;
        UpdateFill();
        if (notify)
            OnValueChanged?.Invoke(value);
    }

    private void UpdateFill()
    {
        if (fill is not { IsDestroyed: false })
            return;
        var anchorMax = fill.Rect.AnchorMax;
        anchorMax.X = NormalizedValue;
        fill.Rect.AnchorMax = anchorMax;
    }
}
