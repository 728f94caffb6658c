using QalVindr.Platform.Device;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>
/// A clickable control. A click (press and release on it without a drag) or <see cref="Click"/> calls the click
/// listeners in the order they were added. The button colours its target (a <see cref="Panel"/>'s colour or an
/// <see cref="ImageView"/>'s tint) by state; an icon or a label are ordinary children.
/// </summary>
/// <remarks>
/// Listeners are added at run time and are not carried to clones. Tab reaches the button; Enter or Space then
/// clicks it, and a ring shows the focus while the keyboard moved it.
/// </remarks>
public sealed class Button : Component, ITabStop, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private readonly List<Action> clickListeners = [];
    private bool interactable = true;
    private bool hovered;
    private bool pressed;

    private Panel? targetPanel;

    /// <summary>The panel coloured by state; when unset, the first panel on this object, else its first image.</summary>
    public Panel? TargetPanel { get => targetPanel; set { targetPanel = value; ApplyColor(); } }

    private Rgba normalColor = Rgba.White;
    private Rgba hoverColor = new(235, 235, 235);
    private Rgba pressedColor = new(200, 200, 200);
    private Rgba disabledColor = new(200, 200, 200, 128);

    public Rgba NormalColor { get => normalColor; set { normalColor = value; ApplyColor(); } }
    public Rgba HoverColor { get => hoverColor; set { hoverColor = value; ApplyColor(); } }
    public Rgba PressedColor { get => pressedColor; set { pressedColor = value; ApplyColor(); } }
    public Rgba DisabledColor { get => disabledColor; set { disabledColor = value; ApplyColor(); } }

    /// <summary>A button that is not interactable ignores the pointer and <see cref="Click"/> and shows its disabled colour.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            if (!value)
                pressed = false;
            ApplyColor();
        }
    }

    public ButtonState CurrentState =>
        !interactable ? ButtonState.Disabled
        : pressed && hovered ? ButtonState.Pressed
        : hovered ? ButtonState.Hover
        : ButtonState.Normal;

    public int ClickListenerCount => clickListeners.Count;

    /// <summary>Whether Tab stops at this button.</summary>
    public bool TabStop { get; set; } = true;

    /// <summary>The corner radius of the focus ring; by default the target panel's, so the ring follows the button's shape.</summary>
    public float? FocusRingRadius { get; set; }

    public bool CanTakeTabFocus => TabStop && interactable;

    public bool IsFocused => Scene is { } s && ReferenceEquals(s.Input.Focused, this);

    public void TakeTabFocus() => Scene?.Input.SetFocus(this);

    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        if (key is not (Key.Enter or Key.Space) || modifiers != KeyModifiers.None)
            return false;
        Click();
        return true;
    }

    public void OnText(string text)
    {
    }

    public void OnFocusLost()
    {
    }

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        clickListeners.Add(listener);
    }

    /// <summary>Removes one registration equal to <paramref name="listener"/> (same method on the same target); others stay.</summary>
    public void RemoveClickListener(Action listener) => clickListeners.Remove(listener);

    /// <summary>Calls the click listeners as a pointer click would, when the button is active and interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !interactable)
            return;
        // A listener may add or remove listeners; this click calls the ones registered when it began.
        foreach (var listener in clickListeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"A click listener of button {LogText.Quote(Owner.Name)} failed", e);
            }
        }
    }

    public void OnPointerClick(PointerEvent e) => Click();

    public void OnPointerDown(PointerEvent e)
    {
        if (!interactable)
            return;
        pressed = true;
        ApplyColor();
    }

    public void OnPointerUp(PointerEvent e)
    {
        pressed = false;
        ApplyColor();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        hovered = true;
        ApplyColor();
    }

    public void OnPointerExit(PointerEvent e)
    {
        hovered = false;
        ApplyColor();
    }

    protected internal override void OnShown() => ApplyColor();

    protected internal override void DrawAfterChildren(DrawContext context)
    {
        if (IsFocused && Scene!.Input.FocusVisible)
            FocusRing.Draw(context, Owner, FocusRingRadius ?? (targetPanel ?? Owner.GetComponent<Panel>())?.CornerRadius ?? 6f);
    }

    protected internal override void OnHidden()
    {
        hovered = false;
        pressed = false;
    }

    private void ApplyColor()
    {
        var color = CurrentState switch
        {
            ButtonState.Disabled => DisabledColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Hover => HoverColor,
            _ => NormalColor,
        };
        if (Scene == null)
            return;
        var panel = targetPanel;
        ImageView? image = null;
        if (panel == null)
        {
            panel = Owner.GetComponent<Panel>();
            image = panel == null ? Owner.GetComponent<ImageView>() : null;
        }
        if (panel != null)
            panel.Color = color;
        if (image != null)
            image.Tint = color;
    }
}
