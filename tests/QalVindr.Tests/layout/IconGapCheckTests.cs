using System.Numerics;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.shell.kit;

namespace QalVindr.Tests.layout;

/// <summary>The layout check tells an icon that comes closer than 8 units to the text beside it, measured to the text as drawn.</summary>
public sealed class IconGapCheckTests
{
    // A 200-unit button: an icon at the left edge and a label whose box starts `labelLeft` units in.
    private static UIObject Button(float labelLeft, TextAlignment alignment, string text)
    {
        var scene = new Scene(new Vector2(450, 800));
        var button = scene.CreateObject("button");
        button.Rect.SetPreset(LayoutPreset.Center, 200, 48);
        var icon = Icons.Add(button, "icon", IconKind.Scanner, Theme.Text, 24);
        icon.Rect.SetPreset(LayoutPreset.CenterLeft, 24, 24, new Vector2(16, 0));
        var label = button.CreateChild("label");
        label.Rect.Stretch(labelLeft, 0, 16, 0);
        label.AddComponent(new Label { Text = text, FontSize = Theme.BodySize, Alignment = alignment });
        return button;
    }

    [Theory]
    [InlineData(40, TextAlignment.MiddleLeft, "Scan", 1)]
    [InlineData(44, TextAlignment.MiddleLeft, "Scan", 1)]
    [InlineData(48, TextAlignment.MiddleLeft, "Scan", 0)]
    [InlineData(40, TextAlignment.MiddleCenter, "Scan", 0)]
    [InlineData(40, TextAlignment.MiddleCenter, "Minhas questões de hoje", 1)]
    public void An_icon_closer_than_eight_units_to_its_text_is_a_fault(float labelLeft, TextAlignment alignment, string text, int faults)
    {
        var button = Button(labelLeft, alignment, text);
        var found = LayoutCheck.Faults(button).Where(f => f.Contains("from the text", StringComparison.Ordinal)).ToList();
        Assert.True(found.Count == faults, string.Join("\n", found));
    }
}
