using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.UI;

/// <summary>
/// A single-line text box: typing, caret and selection by keys and pointer, clipboard, an optional character
/// limit and a placeholder shown while it is empty and unfocused. It draws its own text with the bundled font,
/// or writes it into <see cref="TextLabel"/> and <see cref="PlaceholderLabel"/> when those are set.
/// </summary>
/// <remarks>
/// <see cref="OnValueChanged"/> is raised after every change of the text, typed or assigned.
/// <see cref="OnEndEdit"/> is raised once each time editing ends: Enter, Escape, or the focus moving away;
/// Enter and Escape also give the focus up.
/// </remarks>
public sealed class InputField : Component, ITabStop, IPointerDownHandler, IPointerClickHandler, IDragHandler, IRaycastTarget
{
    private string text = "";
    private int caret;
    private int anchor;
    private float scroll;
    private double blinkStart;
    private bool editing;

    // ---- Events and settings ----

    /// <summary>Raised with the new text after every change of it.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised with the text when editing ends (Enter, Escape, focus lost).</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>The field's text; assigning a different text raises <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shown, dimmed, while the text is empty and the field is not focused.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public float FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; }

    public Rgba TextColor { get; set; } = Rgba.Black;

    public Rgba PlaceholderColor { get; set; } = new(128, 128, 128);

    public Rgba CaretColor { get; set; } = Rgba.Black;

    public Rgba SelectionColor { get; set; } = new(168, 206, 255, 192);

    /// <summary>Horizontal inset of the text from the rectangle's edges.</summary>
    public float Padding { get; set; } = 6;

    /// <summary>Seconds the caret stays shown, then hidden, while focused.</summary>
    public float CaretBlinkRate { get; set; } = 0.53f;

    /// <summary>When set, shows the text instead of the field drawing it.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>When set, shows the placeholder instead of the field drawing it.</summary>
    public Label? PlaceholderLabel { get; set; }

    public bool RaycastTarget { get; set; } = true;

    // ---- Caret and selection ----

    /// <summary>Index of the caret in <see cref="Text"/> (0 … length).</summary>
    public int CaretPosition
    {
        get => caret;
        set => MoveCaret(value, extend: false);
    }

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public bool HasSelection => caret != anchor;

    /// <summary>True while the field holds the keyboard focus.</summary>
    public bool IsFocused => Scene is { } s && ReferenceEquals(s.Input.Focused, this);

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Takes the keyboard focus and starts editing with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (Scene is not { } scene)
            return;
        if (!IsFocused)
        {
            caret = anchor = text.Length;
            scene.Input.SetFocus(this);
        }
        editing = true;
        RestartBlink();
        SyncLabels();
    }

    /// <summary>Gives the focus up, which ends editing.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
            Scene!.Input.SetFocus(null);
        else
            EndEdit();
    }

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        RestartBlink();
    }

    // ---- Pointer and keys ----

    public void OnPointerDown(PointerEvent e)
    {
        int index = IndexAt(e.Position);
        ActivateInputField();
        bool extend = Scene!.Input.Modifiers.HasFlag(KeyModifiers.Shift);
        MoveCaret(index, extend);
    }

    public void OnPointerClick(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsFocused)
            MoveCaret(IndexAt(e.Position), extend: true);
    }

    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        editing = true;
        bool shift = modifiers.HasFlag(KeyModifiers.Shift);
        bool command = modifiers.HasFlag(KeyModifiers.Control) || modifiers.HasFlag(KeyModifiers.Super);
        switch (key)
        {
            case Key.Enter:
            case Key.Escape:
                DeactivateInputField();
                return true;
            case Key.Left:
                MoveCaret(HasSelection && !shift ? SelectionStart : PreviousIndex(caret), shift);
                return true;
            case Key.Right:
                MoveCaret(HasSelection && !shift ? SelectionEnd : NextIndex(caret), shift);
                return true;
            case Key.Home:
                MoveCaret(0, shift);
                return true;
            case Key.End:
                MoveCaret(text.Length, shift);
                return true;
            case Key.Backspace:
                if (HasSelection)
                    Replace(SelectionStart, SelectionEnd, "");
                else if (caret > 0)
                    Replace(PreviousIndex(caret), caret, "");
                return true;
            case Key.Delete:
                if (HasSelection)
                    Replace(SelectionStart, SelectionEnd, "");
                else if (caret < text.Length)
                    Replace(caret, NextIndex(caret), "");
                return true;
            case Key.A when command:
                SelectAll();
                return true;
            case Key.C when command:
                if (HasSelection)
                    Services.Clipboard.SetText(text[SelectionStart..SelectionEnd]);
                return true;
            case Key.X when command:
                if (HasSelection)
                {
                    Services.Clipboard.SetText(text[SelectionStart..SelectionEnd]);
                    Replace(SelectionStart, SelectionEnd, "");
                }
                return true;
            case Key.V when command:
                Insert(Services.Clipboard.GetText());
                return true;
            case >= Key.A and <= Key.Z:
            case >= Key.D0 and <= Key.D9:
            case Key.Space:
                // Typed characters arrive as text; the key itself must not also count as a shortcut.
                return true;
            default:
                return false;
        }
    }

    public void OnText(string typed)
    {
        editing = true;
        Insert(typed);
    }

    public void OnFocusLost() => EndEdit();

    public bool CanTakeTabFocus => true;

    public void TakeTabFocus()
    {
        ActivateInputField();
        SelectAll();
    }

    // ---- Lifecycle and drawing ----

    protected internal override void OnHidden()
    {
        if (IsFocused)
            DeactivateInputField();
    }

    protected internal override void OnShown() => SyncLabels();

    protected internal override void DrawAfterChildren(DrawContext context)
    {
        if (IsFocused && Scene!.Input.FocusVisible)
            FocusRing.Draw(context, Owner);
    }

    protected internal override void Draw(DrawContext context)
    {
        var (min, size) = Rect.LocalRect;
        var matrix = context.WorldMatrix(Rect);
        var font = Font.Get(FontStyle);
        float baseline = Baseline(font, min, size);
        float x0 = min.X + Padding - scroll;
        bool focused = IsFocused;
        context.List.PushClip(matrix, min, size);
        if (focused && HasSelection)
        {
            float a = x0 + font.Measure(text.AsSpan(0, SelectionStart), FontSize);
            float b = x0 + font.Measure(text.AsSpan(0, SelectionEnd), FontSize);
            context.List.Rect(matrix, new Vector2(a, baseline - font.Descent(FontSize)), new Vector2(b - a, font.LineHeight(FontSize)), SelectionColor);
        }
        if (text.Length > 0 && TextLabel == null)
            context.List.Text(matrix, new Vector2(x0, baseline), text, 0, text.Length, FontSize, FontStyle, TextColor);
        else if (text.Length == 0 && !focused && Placeholder.Length > 0 && PlaceholderLabel == null)
            context.List.Text(matrix, new Vector2(min.X + Padding, baseline), Placeholder, 0, Placeholder.Length, FontSize, FontStyle, PlaceholderColor);
        if (focused && CaretVisible)
        {
            float cx = x0 + font.Measure(text.AsSpan(0, caret), FontSize);
            context.List.Rect(matrix, new Vector2(cx, baseline - font.Descent(FontSize)), new Vector2(1, font.Ascent(FontSize) + font.Descent(FontSize)), CaretColor);
        }
        context.List.PopClip();
    }

    // ---- Editing ----

    /// <summary>True in the shown half of the blink cycle; the caret shows at once after every edit or move.</summary>
    public bool CaretVisible
    {
        get
        {
            if (CaretBlinkRate <= 0)
                return true;
            double t = Time.Time - blinkStart;
            return t < 0 || t % (2 * CaretBlinkRate) < CaretBlinkRate;
        }
    }

    /// <summary>The character boundary nearest to a canvas point, on the field's line.</summary>
    public int IndexAt(Vector2 canvasPoint)
    {
        var local = Rect.WorldToLocal(canvasPoint);
        var (min, _) = Rect.LocalRect;
        var font = Font.Get(FontStyle);
        float x = local.X - (min.X + Padding - scroll);
        float pos = 0;
        for (int i = 0; i < text.Length; i = NextIndex(i))
        {
            float w = font.Measure(text.AsSpan(i, NextIndex(i) - i), FontSize);
            if (x < pos + w / 2)
                return i;
            pos += w;
        }
        return text.Length;
    }

    private void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        if (value == text)
            return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        SyncLabels();
        if (notify)
            OnValueChanged?.Invoke(text);
    }

    private void Insert(string typed)
    {
        var clean = Clean(typed);
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - (text.Length - (SelectionEnd - SelectionStart));
            if (room <= 0)
                return;
            if (clean.Length > room)
                clean = clean[..(room > 0 && char.IsHighSurrogate(clean[room - 1]) ? room - 1 : room)];
        }
        if (clean.Length == 0)
            return;
        Replace(SelectionStart, SelectionEnd, clean);
    }

    private void Replace(int start, int end, string with)
    {
        text = string.Concat(text.AsSpan(0, start), with, text.AsSpan(end));
        caret = anchor = start + with.Length;
        editing = true;
        RestartBlink();
        ScrollToCaret();
        SyncLabels();
        OnValueChanged?.Invoke(text);
    }

    private void MoveCaret(int index, bool extend)
    {
        caret = Math.Clamp(index, 0, text.Length);
        if (caret < text.Length && caret > 0 && char.IsLowSurrogate(text[caret]) && char.IsHighSurrogate(text[caret - 1]))
            caret--;
        if (!extend)
            anchor = caret;
        RestartBlink();
        ScrollToCaret();
    }

    private void EndEdit()
    {
        if (!editing)
            return;
        editing = false;
        anchor = caret;
        SyncLabels();
        OnEndEdit?.Invoke(text);
    }

    private int PreviousIndex(int i)
    {
        if (i <= 0)
            return 0;
        return i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1;
    }

    private int NextIndex(int i)
    {
        if (i >= text.Length)
            return text.Length;
        return i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;
    }

    /// <summary>One line only: line breaks become spaces and other control characters are dropped.</summary>
    private static string Clean(string value)
    {
        bool clean = true;
        foreach (var c in value)
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        if (clean)
            return value;
        var sb = new System.Text.StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '\r' && i + 1 < value.Length && value[i + 1] == '\n')
                continue;
            if (c is '\n' or '\r' or '\t')
                sb.Append(' ');
            else if (!char.IsControl(c))
                sb.Append(c);
        }
        return sb.ToString();
    }

    // ---- Caret display ----

    private void RestartBlink() => blinkStart = Time.Time;

    private float Baseline(Font font, Vector2 min, Vector2 size) =>
        min.Y + size.Y / 2 - (font.Ascent(FontSize) - font.Descent(FontSize)) / 2;

    /// <summary>Keeps the caret inside the visible part of the field by scrolling the text sideways.</summary>
    private void ScrollToCaret()
    {
        if (!HasOwner)
            return;
        var font = Font.Get(FontStyle);
        float visible = MathF.Max(0, Rect.Width - 2 * Padding);
        float cx = font.Measure(text.AsSpan(0, caret), FontSize);
        float full = font.Measure(text, FontSize);
        if (cx - scroll > visible)
            scroll = cx - visible;
        if (cx - scroll < 0)
            scroll = cx;
        scroll = Math.Clamp(scroll, 0, MathF.Max(0, full - visible));
    }

    private void SyncLabels()
    {
        if (TextLabel is { IsDestroyed: false } label)
        {
            label.RichText = false;
            label.Text = text;
        }
        if (PlaceholderLabel is { IsDestroyed: false } placeholder && placeholder.HasOwner)
        {
            bool show = text.Length == 0 && !IsFocused;
            if (placeholder.Owner.ActiveSelf != show)
                placeholder.Owner.SetActive(show);
        }
    }
}
