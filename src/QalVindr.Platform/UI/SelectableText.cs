using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// Lets the user select the text of the <see cref="Label"/> on the same object: press and drag to select,
/// Ctrl+A for all of it, Ctrl+C or the "Copy" of a right click to put it on the host's clipboard. The label
/// takes the keyboard focus while it holds a selection; the selection goes when the focus does. Dragging on the
/// text selects rather than scrolls; the wheel, the keys and the scroll bar still scroll.
/// </summary>
public sealed class SelectableText : Component, IRaycastTarget, IKeyboardFocusable,
    IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NotCloned]
    private Label? label;

    public bool RaycastTarget => true;

    public Label? Label => label is { IsDestroyed: false } ? label : label = Owner.GetComponent<Label>();

    public bool IsFocused => Scene is { } s && ReferenceEquals(s.Input.Focused, this);

    /// <summary>Puts the selected text on the host's clipboard; nothing happens without a selection.</summary>
    public void CopySelection()
    {
        if (Label is { HasSelection: true } l)
            Services.Clipboard.SetText(l.SelectedText);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (Label is not { } l)
            return;
        // A right press keeps the selection for the menu it opens.
        if (e.Button == 0)
        {
            var at = l.IndexAt(e.Position);
            l.Select(at, at);
        }
        Scene?.Input.SetFocus(this);
    }

    public void OnPointerClick(PointerEvent e)
    {
        // The menu keeps the text: pressing its entry moves the focus, which drops the selection.
        if (e.Button == 1 && Label is { HasSelection: true } l && Scene != null)
        {
            var selected = l.SelectedText;
            CopyMenu.Open(Scene, e.Position, () => Services.Clipboard.SetText(selected));
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.Button == 0 && IsFocused)
            Label?.ExtendSelection(Label.IndexAt(e.Position));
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
                l.Select(0, l.Text.Length);
                return true;
            default:
                return false;
        }
    }

    public void OnText(string typed)
    {
    }

    public void OnFocusLost() => Label?.ClearSelection();

    protected internal override void OnHidden()
    {
        if (IsFocused)
            Scene!.Input.SetFocus(null);
        Label?.ClearSelection();
    }
}
