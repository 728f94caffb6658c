using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.UI;

/// <summary>
/// The small menu a right click on selected text opens: one "Copy" entry beside the pointer (below and to the
/// right of it, so the pointer does not hide it), outlined and with a soft shadow, over everything else.
/// Choosing it copies; a press anywhere else, or Escape, closes it.
/// </summary>
public static class CopyMenu
{
    public const string Name = "copyMenu";
    public const string EntryName = "copy";

    private static readonly Vector2 EntrySize = new(120, 40);

    /// <summary>How far the entry's corner sits from the pointer, right and down.</summary>
    public static readonly Vector2 PointerOffset = new(8, -8);

    public static readonly Rgba Border = new(196, 201, 208);

    public static readonly Rgba Shadow = new(0, 0, 0, 46);

    /// <summary>Opens the menu at <paramref name="canvasPoint"/>; a menu already open closes first.</summary>
    public static UIObject Open(Scene scene, Vector2 canvasPoint, Action copy)
    {
        scene.FindObject(Name)?.Destroy();
        var menu = scene.CreateObject(Name);
        menu.Rect.Stretch();
        var backdrop = new Panel { Color = new Rgba(0, 0, 0, 0), RaycastTarget = true };
        menu.AddComponent(backdrop);
        menu.AddComponent(new Closer());
        var entry = menu.CreateChild(EntryName);
        entry.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        entry.Rect.Pivot = new Vector2(0, 1);
        entry.Rect.SizeDelta = EntrySize;
        // Kept inside the canvas, so an entry near an edge does not open off it.
        var canvas = scene.CanvasSize;
        var corner = canvasPoint + PointerOffset;
        // Near the right or bottom edge it opens on the pointer's other side instead.
        if (corner.X + EntrySize.X > canvas.X)
            corner.X = canvasPoint.X - PointerOffset.X - EntrySize.X;
        if (corner.Y - EntrySize.Y < 0)
            corner.Y = canvasPoint.Y - PointerOffset.Y + EntrySize.Y;
        entry.Rect.AnchoredPosition = new Vector2(
            Math.Clamp(corner.X, 0, MathF.Max(0, canvas.X - EntrySize.X)),
            Math.Clamp(corner.Y, EntrySize.Y, canvas.Y));
        // The shadow under the entry: drawn first, a little lower and to the right.
        var shadow = menu.CreateChild("shadow");
        shadow.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        shadow.Rect.Pivot = new Vector2(0, 1);
        shadow.Rect.SizeDelta = EntrySize + new Vector2(2, 2);
        shadow.Rect.AnchoredPosition = entry.Rect.AnchoredPosition + new Vector2(1, -3);
        shadow.AddComponent(new Panel { Color = Shadow, CornerRadius = 8, RaycastTarget = false });
        entry.SetSiblingIndex(menu.Children.Count - 1);
        var panel = new Panel { Color = Rgba.White, CornerRadius = 6, OutlineColor = Border, OutlineThickness = 1 };
        entry.AddComponent(panel);
        var button = new Button { TargetPanel = panel };
        entry.AddComponent(button);
        button.AddClickListener(copy);
        button.AddClickListener(menu.Destroy);
        var label = entry.CreateChild("label");
        label.Rect.Stretch(12, 0, 12, 0);
        label.AddComponent(new Label { Text = "Copy", FontSize = 16, Style = FontStyle.Regular, Alignment = TextAlignment.MiddleLeft, Color = new Rgba(30, 30, 30) });
        return menu;
    }

    // A press on the backdrop (anywhere but the entry) or Escape closes the menu.
    private sealed class Closer : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => Owner.Destroy();

        protected internal override void OnFrame()
        {
            if (Scene?.Input.WasPressed(Key.Escape) == true)
                Owner.Destroy();
        }
    }
}
