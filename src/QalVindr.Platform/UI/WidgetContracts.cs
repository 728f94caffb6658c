using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Scene;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.UI;

// Contract placeholders; the implementations replace this file.
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public void AddClickListener(Action listener) => throw new NotImplementedException();
    public void RemoveClickListener(Action listener) => throw new NotImplementedException();
    public void Click() => throw new NotImplementedException();
}

public sealed class Panel : Component
{
    public Rgba Color { get; set; }
    public float CornerRadius { get; set; }
}

public sealed class ImageView : Component
{
    public Picture? Picture { get; set; }
    public Rgba Tint { get; set; } = Rgba.White;
    public bool PreserveAspect { get; set; }
}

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
    public TextAlignment Alignment { get; set; }
    public bool Wrap { get; set; } = true;
    public float PreferredWidth => throw new NotImplementedException();
    public float PreferredHeight => throw new NotImplementedException();
}

public sealed class Slider : Component
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public float Value { get; set; }
}

public sealed class InputField : Component
{
    public string Text { get; set; } = "";
    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;
    internal void RaiseForContract() { OnValueChanged?.Invoke(Text); OnEndEdit?.Invoke(Text); }
}

public sealed class ScrollView : Component
{
    public UIObject? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public void StopMovement() => throw new NotImplementedException();
}
