using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

/// <summary>
/// A 200 x 300 scroll view in the middle of a 450 x 800 canvas (its centre at 225, 400). A vertical content
/// spans the view's width with its origin at its top edge; a horizontal strip starts at the view's left edge.
/// </summary>
internal sealed class ScrollViewFixture
{
    public const float Frame = 1 / 60f;
    public static readonly Vector2 Centre = new(225, 400);

    public readonly Scene Scene = new(TestCanvas.Size);
    public readonly ScrollView View;
    public readonly UIObject Content;

    private ScrollViewFixture(bool horizontal, float length, MovementType movement)
    {
        var root = Scene.CreateObject("scroll");
        root.Rect.SizeDelta = new Vector2(200, 300);
        Content = new UIObject("content");
        Content.SetParent(root);
        if (horizontal)
        {
            Content.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
            Content.Rect.Pivot = new Vector2(0, 0.5f);
            Content.Rect.SizeDelta = new Vector2(length, 0);
        }
        else
        {
            Content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            Content.Rect.Pivot = new Vector2(0.5f, 1);
            Content.Rect.SizeDelta = new Vector2(0, length);
        }
        Content.Rect.AnchoredPosition = Vector2.Zero;
        View = root.AddComponent<ScrollView>();
        View.Content = Content;
        View.Horizontal = horizontal;
        View.Vertical = !horizontal;
        View.MovementType = movement;
        Scene.Step(Frame);
    }

    public static ScrollViewFixture Vertical(float height = 900, MovementType movement = MovementType.Clamped) =>
        new(false, height, movement);

    public static ScrollViewFixture Horizontal(float width = 600, MovementType movement = MovementType.Clamped) =>
        new(true, width, movement);

    public Vector2 Position => Content.Rect.AnchoredPosition;

    /// <summary>Presses at the centre, moves by <paramref name="delta"/> and releases, all within one frame.</summary>
    public void DragOnce(Vector2 delta)
    {
        Scene.Input.Enqueue(InputEvent.Down(Centre));
        Scene.Input.Enqueue(InputEvent.Move(Centre + delta));
        Scene.Input.Enqueue(InputEvent.Up(Centre + delta));
        Scene.Step(Frame);
    }

    /// <summary>Presses at the centre and moves by <paramref name="step"/> in each of <paramref name="frames"/> frames, then releases.</summary>
    public void Fling(Vector2 step, int frames)
    {
        var p = Centre;
        Scene.Input.Enqueue(InputEvent.Down(p));
        Scene.Step(Frame);
        for (int i = 0; i < frames; i++)
        {
            p += step;
            Scene.Input.Enqueue(InputEvent.Move(p));
            Scene.Step(Frame);
        }
        Scene.Input.Enqueue(InputEvent.Up(p));
        Scene.Step(Frame);
    }

    public void Wheel(float steps)
    {
        Scene.Input.Enqueue(InputEvent.Wheel(Centre, new Vector2(0, steps)));
        Scene.Step(Frame);
    }

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            Scene.Step(Frame);
    }
}
