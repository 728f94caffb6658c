using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.UI;

/// <summary>
/// The small menu a right click on selected text opens: one "Copy" entry at the pointer, over everything else.
/// Choosing it copies; a press anywhere else, or Escape, closes it.
/// </summary>
public static class CopyMenu
{
    public const string Name = "copyMenu";
    public const string EntryName = "copy";

    private static readonly Vector2 EntrySize = new(120, 40);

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
        entry.Rect.AnchoredPosition = new Vector2(
            Math.Clamp(canvasPoint.X, 0, MathF.Max(0, canvas.X - EntrySize.X)),
            Math.Clamp(canvasPoint.Y, EntrySize.Y, canvas.Y));
        var panel = new Panel { Color = Rgba.White, CornerRadius = 6 };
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
