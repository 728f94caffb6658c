using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// Lets the user select the text of the <see cref="Label"/> on the same object: press and drag to select (on
/// into the selectable texts beside it, the blocks of one page), a double click for a word, a triple click for
/// the paragraph, Ctrl+A for the text of the whole page, Ctrl+C or the "Copy" of a right click to put it on the
/// host's clipboard. The label takes the keyboard focus while it holds a selection; the selection goes when the
/// focus does. Dragging on the text selects rather than scrolls; the wheel, the keys and the scroll bar still scroll.
/// </summary>
public sealed class SelectableText : Component, IRaycastTarget, IKeyboardFocusable,
    IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NotCloned]
    private Label? label;

    public bool RaycastTarget => true;

    public Label? Label => label is { IsDestroyed: false } ? label : label = Owner.GetComponent<Label>();

    public bool IsFocused => Scene is { } s && ReferenceEquals(s.Input.Focused, this);

    /// <summary>Presses closer together than this, in seconds and canvas units, count as one double or triple click.</summary>
    public const float MultiClickSeconds = 0.45f;

    public const float MultiClickDistance = 6;

    [NotCloned]
    private (double Time, System.Numerics.Vector2 At, int Count) lastPress = (double.NegativeInfinity, default, 0);

    /// <summary>The selectable texts of the page, in reading order: this one's and its siblings'.</summary>
    public List<SelectableText> Page()
    {
        if (Owner.Parent is not { } parent)
            return [this];
        return parent.Children.Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<SelectableText>()).OfType<SelectableText>().ToList();
    }

    /// <summary>The selected text of the page, blocks apart by an empty line.</summary>
    public string SelectedText() =>
        string.Join("\n\n", Page().Select(t => t.Label).Where(l => l is { HasSelection: true }).Select(l => l!.SelectedText));

    /// <summary>Puts the selected text on the host's clipboard; nothing happens without a selection.</summary>
    public void CopySelection()
    {
        var text = SelectedText();
        if (text.Length > 0)
            Services.Clipboard.SetText(text);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (Label is not { } l)
            return;
        // A right press keeps the selection for the menu it opens.
        if (e.Button == 0)
        {
            ClearOthers();
            var at = l.IndexAt(e.Position);
            var now = Scene?.Time.Time ?? 0;
            var count = now - lastPress.Time <= MultiClickSeconds && System.Numerics.Vector2.Distance(lastPress.At, e.Position) <= MultiClickDistance ? lastPress.Count + 1 : 1;
            lastPress = (now, e.Position, count);
            if (count == 2)
                SelectWordAt(l, at);
            else if (count >= 3)
                l.Select(0, l.Text.Length);
            else
                l.Select(at, at);
        }
        Scene?.Input.SetFocus(this);
    }

    // The run of letters and digits (with inner apostrophes and hyphens) around `at`.
    private static void SelectWordAt(Label l, int at)
    {
        var text = l.Text;
        static bool inWord(char c) => char.IsLetterOrDigit(c) || c is '\'' or '’' or '-' or '_';
        int start = Math.Clamp(at, 0, text.Length), end = start;
        if (start < text.Length && !inWord(text[start]) && start > 0 && inWord(text[start - 1]))
            start = end = start - 1;
        while (start > 0 && inWord(text[start - 1]))
            start--;
        while (end < text.Length && inWord(text[end]))
            end++;
        l.Select(start, end);
    }

    private void ClearOthers()
    {
        foreach (var other in Page())
            if (other != this)
                other.Label?.ClearSelection();
    }

    public void OnPointerClick(PointerEvent e)
    {
        // The menu keeps the text: pressing its entry moves the focus, which drops the selection.
        if (e.Button == 1 && SelectedText() is { Length: > 0 } selected && Scene != null)
        {
            CopyMenu.Open(Scene, e.Position, () => Services.Clipboard.SetText(selected));
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
    }

    /// <summary>
    /// Extends the selection from where the drag began to the pointer: within this text, or on into the texts
    /// before or after it on the page, each text between taken whole.
    /// </summary>
    public void OnDrag(PointerEvent e)
    {
        if (e.Button != 0 || !IsFocused || Label is not { } l)
            return;
        var page = Page();
        var here = page.IndexOf(this);
        var over = page.FindIndex(t => t.Label is { } other && Contains(other, e.Position));
        if (over < 0 || over == here || here < 0)
        {
            foreach (var other in page)
                if (other != this)
                    other.Label?.ClearSelection();
            l.ExtendSelection(l.IndexAt(e.Position));
            return;
        }
        var anchor = l.SelectionAnchor;
        var forward = over > here;
        l.Select(anchor, forward ? l.Text.Length : 0);
        for (int i = 0; i < page.Count; i++)
        {
            if (i == here || page[i].Label is not { } other)
                continue;
            if (i == over)
                other.Select(forward ? 0 : other.Text.Length, other.IndexAt(e.Position));
            else if (forward ? i > here && i < over : i < here && i > over)
                other.Select(0, other.Text.Length);
            else
                other.ClearSelection();
        }
    }

    private static bool Contains(Label label, System.Numerics.Vector2 canvasPoint)
    {
        var local = label.Rect.WorldToLocal(canvasPoint);
        var (min, size) = label.Rect.LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    public void OnEndDrag(PointerEvent e)
    {
    }

    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        if (!modifiers.HasFlag(KeyModifiers.Control) || Label is not { } l)
            return false;
        switch (key)
        {
            case Key.C:
                CopySelection();
                return true;
            case Key.A:
                foreach (var t in Page())
                    t.Label?.Select(0, t.Label.Text.Length);
                return true;
            default:
                return false;
        }
    }

    public void OnText(string typed)
    {
    }

    public void OnFocusLost()
    {
        foreach (var t in Page())
            t.Label?.ClearSelection();
    }

    protected internal override void OnHidden()
    {
        if (IsFocused)
            Scene!.Input.SetFocus(null);
        Label?.ClearSelection();
    }
}
