using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Scene;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.UI;

// Contract placeholders; the implementations replace this file.
public sealed class Slider : Component
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public float Value { get; set; }
}

public sealed class ScrollView : Component
{
    public UIObject? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public void StopMovement() => throw new NotImplementedException();
}
