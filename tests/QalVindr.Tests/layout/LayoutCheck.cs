using System.Numerics;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.Tests.layout;

/// <summary>
/// Checks what a screen shows: every shown object that draws lies on the canvas and inside the object that clips
/// it (a scroll view or a field; objects scrolled wholly out of it are not shown and not checked), everything in a
/// column lies inside the column, no label's text is wider or taller than its box, and no icon comes closer than
/// <see cref="IconGap"/> to the text of a label beside it. Answers one line per fault.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Slack for rounding, in UI units.</summary>
    private const float Slack = 0.75f;

    /// <summary>The least room between an icon and the text of a label on the same line.</summary>
    public const float IconGap = 8;

    /// <param name="root">The window (or dialog) to check.</param>
    /// <param name="columns">Objects whose drawn descendants must stay inside their horizontal extent.</param>
    public static List<string> Faults(UIObject root, params UIObject?[] columns)
    {
        var faults = new List<string>();
        var canvas = root.Scene!.CanvasSize;
        var columnBounds = columns.Where(c => c is { ActiveInHierarchy: true }).Select(c => (c!, Bounds(c!))).ToList();
        Walk(root, null, faults, canvas, columnBounds);
        return faults;
    }

    private static void Walk(UIObject o, (Vector2 Min, Vector2 Max, ScrollView? Scroll)? clip, List<string> faults, Vector2 canvas, List<(UIObject Column, (Vector2 Min, Vector2 Max) Bounds)> columns)
    {
        if (!o.ActiveInHierarchy)
            return;
        var (min, max) = Bounds(o);
        bool shown = clip is not { } c || (min.X < c.Max.X && max.X > c.Min.X && min.Y < c.Max.Y && max.Y > c.Min.Y);
        if (shown && Draws(o) && max.X - min.X > Slack && max.Y - min.Y > Slack)
        {
            if (clip is { } k)
            {
                // A scroll view moves its content along its scrolling axis, so only the other axis must fit.
                bool checkX = k.Scroll is not { Horizontal: true };
                bool checkY = k.Scroll is not { Vertical: true };
                if ((checkX && (min.X < k.Min.X - Slack || max.X > k.Max.X + Slack)) || (checkY && (min.Y < k.Min.Y - Slack || max.Y > k.Max.Y + Slack)))
                    faults.Add($"{Path(o)} {Describe(min, max)} leaves its clipping parent {Describe(k.Min, k.Max)}");
            }
            else if (min.X < -Slack || min.Y < -Slack || max.X > canvas.X + Slack || max.Y > canvas.Y + Slack)
            {
                faults.Add($"{Path(o)} {Describe(min, max)} leaves the canvas {canvas.X:0}x{canvas.Y:0}");
            }
            foreach (var (column, bounds) in columns)
                if (o != column && IsInside(o, column) && (min.X < bounds.Min.X - Slack || max.X > bounds.Max.X + Slack))
                    faults.Add($"{Path(o)} {Describe(min, max)} leaves the column {Describe(bounds.Min, bounds.Max)}");
            if (o.GetComponent<Label>() is { Text.Length: > 0 } label && label.IsActiveAndEnabled)
            {
                var layout = label.CurrentLayout;
                if (layout.Width > o.Rect.Width + Slack || layout.Height > o.Rect.Height + Slack)
                    faults.Add($"{Path(o)}: the text \"{Short(label.Text)}\" ({layout.Width:0.#}x{layout.Height:0.#}) overflows its box ({o.Rect.Width:0.#}x{o.Rect.Height:0.#})");
                // A wrapping label must not break inside a word ("Fecha" over "r").
                if (label.Wrap && !label.Text.Contains('<', StringComparison.Ordinal)
                    && label.Text.Split(' ', '\n').FirstOrDefault(w => Font.Get(label.Style).Measure(w, label.FontSize) > o.Rect.Width + Slack) is { } word)
                    faults.Add($"{Path(o)}: the word \"{Short(word)}\" is wider than its box ({o.Rect.Width:0.#})");
            }
        }
        if (shown)
        {
            IconsClearOfText(o, faults);
            ButtonsApart(o, faults);
        }
        var inner = clip;
        if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } scroll)
        {
            var (viewMin, viewMax) = Bounds(scroll.Viewport);
            inner = (viewMin, viewMax, scroll);
        }
        else if (o.GetComponent<InputField>() is { IsActiveAndEnabled: true })
        {
            inner = (min, max, null);
        }
        foreach (var child in o.Children)
            Walk(child, inner, faults, canvas, columns);
    }

    /// <summary>
    /// The drawn descendants of a page block that reach above its top edge or below the room it reports
    /// (<paramref name="height"/>), where they would run into the blocks around it.
    /// </summary>
    public static List<string> OutsideSlot(UIObject block, float height)
    {
        var faults = new List<string>();
        var top = Bounds(block).Max.Y;
        var bottom = top - height;
        void walk(UIObject o)
        {
            if (!o.ActiveInHierarchy)
                return;
            var (min, max) = Bounds(o);
            if (Draws(o) && max.X - min.X > Slack && (max.Y > top + Slack || min.Y < bottom - Slack))
                faults.Add($"{Path(o)} {Describe(min, max)} leaves its block's room {top - height:0.#}..{top:0.#}");
            foreach (var child in o.Children)
                walk(child);
        }
        walk(block);
        return faults;
    }

    // Among the children of one object (a button's icon and label), an icon level with a label's text keeps its
    // distance from the text as drawn, not from the label's box.
    private static void IconsClearOfText(UIObject parent, List<string> faults)
    {
        var icons = parent.Children.Where(c => c.ActiveInHierarchy && c.GetComponent<VectorIcon>() is { IsActiveAndEnabled: true }).ToList();
        if (icons.Count == 0)
            return;
        foreach (var child in parent.Children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<Label>() is not { IsActiveAndEnabled: true, Text.Length: > 0 } label)
                continue;
            var (textMin, textMax) = TextBounds(label);
            foreach (var icon in icons)
            {
                var (iconMin, iconMax) = Bounds(icon);
                if (iconMin.Y >= textMax.Y || iconMax.Y <= textMin.Y)
                    continue;
                var gap = iconMax.X <= textMin.X + Slack ? textMin.X - iconMax.X
                    : iconMin.X >= textMax.X - Slack ? iconMin.X - textMax.X
                    : -1;
                if (gap < IconGap - Slack)
                    faults.Add($"{Path(icon)} is {gap:0.#} from the text \"{Short(label.Text)}\" (at least {IconGap})");
            }
        }
    }

    // Two shown buttons side by side under one object never overlap.
    private static void ButtonsApart(UIObject parent, List<string> faults)
    {
        var buttons = parent.Children.Where(c => c.ActiveInHierarchy && c.GetComponent<Button>() is { IsActiveAndEnabled: true }).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (Bounds(buttons[i]), Bounds(buttons[j]));
                if (a.Min.X < b.Max.X - Slack && b.Min.X < a.Max.X - Slack && a.Min.Y < b.Max.Y - Slack && b.Min.Y < a.Max.Y - Slack)
                    faults.Add($"{Path(buttons[i])} {Describe(a.Min, a.Max)} overlaps {Path(buttons[j])} {Describe(b.Min, b.Max)}");
            }
    }

    // The box the label's lines take on the canvas, from its alignment and its widest line.
    private static (Vector2 Min, Vector2 Max) TextBounds(Label label)
    {
        var (min, max) = Bounds(label.Owner);
        var layout = label.CurrentLayout;
        var scale = label.Rect.Width > 0 ? (max.X - min.X) / label.Rect.Width : 1;
        var width = layout.Width * scale;
        var height = MathF.Min(layout.Height * scale, max.Y - min.Y);
        float left = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft or TextAlignment.MiddleLeftGlyphs => min.X,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight or TextAlignment.MiddleRightGlyphs => max.X - width,
            _ => (min.X + max.X - width) / 2,
        };
        float top = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => max.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => min.Y + height,
            _ => (min.Y + max.Y + height) / 2,
        };
        return (new Vector2(left, top - height), new Vector2(left + width, top));
    }

    private static bool IsInside(UIObject o, UIObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor)
                return true;
        return false;
    }

    private static bool Draws(UIObject o) => o.Components.Any(c => c.IsActiveAndEnabled && c is Panel or Label or ImageView or VectorIcon or InputField or Slider);

    /// <summary>The object's rectangle on the canvas, as the box around its four corners.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(UIObject o)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        o.Rect.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (min, max);
    }

    private static string Describe(Vector2 min, Vector2 max) => $"[{min.X:0.#}..{max.X:0.#} x {min.Y:0.#}..{max.Y:0.#}]";

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static string Path(UIObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
