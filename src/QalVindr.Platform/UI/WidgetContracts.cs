/*
 * Gives callers the members of the text, slider, input and scroll components to compile against,
 * with hardly any behaviour: properties only store what they are given, and measuring text or
 * stopping a scroll throws NotImplementedException.
 */
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Scene;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.UI;

// Contract placeholders; the implementations replace this file.
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 16;
    public FontStyle Style { get; set; }
    public Rgba Color { get; set; } = Rgba.Black;
    /// <summary>
    /// Unset, this is UpperLeft, the enum's zero value, so putting another member first would
    /// change the default.
    /// </summary>
    public TextAlignment Alignment { get; set; }
    public bool Wrap { get; set; } = true;
    public float PreferredWidth => throw new NotImplementedException();
    public float PreferredHeight => throw new NotImplementedException();
}

public sealed class Slider : Component
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    /// <summary>
    /// Not held to the limits: setting 5 with the default range of 0 to 1 reads back 5.
    /// </summary>
    public float Value { get; set; }
}

public sealed class InputField : Component
{
    public string Text { get; set; } = "";
    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;
    /// <summary>
    /// Setting Text raises neither event; only this call does, OnValueChanged first, both with the
    /// current text.
    /// </summary>
    internal void RaiseForContract() { OnValueChanged?.Invoke(Text); OnEndEdit?.Invoke(Text); }
}

public sealed class ScrollView : Component
{
    public UIObject? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public void StopMovement() => throw new NotImplementedException();
}
