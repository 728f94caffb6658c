namespace QalVindr.shell.exit;

/// <summary>
/// Builds the exit confirmation: a dimmed backdrop over the whole canvas, which takes every click so the screen
/// below cannot be used, with a card holding the question, "bKeepOpen" (stay) and "bClose" (leave the app).
/// </summary>
public static class ConfirmWindowBuilder
{
    public const string Name = "ConfirmWindow";

    /// <summary>The card's width in a window wide enough for it.</summary>
    public const float CardWidth = 384;

    public static UIObject Build(UIObject canvas)
    {
        var window = canvas.CreateChild(Name);
        window.Rect.Stretch();
        window.AddComponent(new Panel { Color = Theme.Shade, RaycastTarget = true });

        var card = window.CreateChild("card");
        // At most 384 wide, and never wider than the window less a margin.
        card.Rect.SetPreset(LayoutPreset.CenterWide, height: 208, margin: Theme.Space2);
        card.AddComponent(new Platform.Layout.CentredColumn { MaxWidth = CardWidth, Margin = Theme.Space2 });
        card.AddComponent(new Panel { Color = Theme.Card, CornerRadius = Theme.RadiusCard });

        var message = card.CreateChild("title");
        message.Rect.Stretch(Theme.Space3, Theme.Space3, Theme.Space3, 2 * Theme.Space3 + Theme.ButtonHeight);
        WindowBuilder.AddLabel(message, TextKey.ConfirmQuestion, Theme.BodySize, Theme.Text, TextAlignment.MiddleCenter, FontStyle.Bold);

        // Staying is what the focus starts on, so it is the prominent button.
        var keepOpen = AddButton(card, "bKeepOpen", TextKey.ConfirmStay, -1, Theme.OnAccent, Theme.Primary);
        var close = AddButton(card, "bClose", TextKey.ConfirmClose, 1, Theme.Accent, Theme.Secondary);
        window.AddComponent(new ConfirmScreen { bClose = close, bKeepOpen = keepOpen });
        window.AddComponent(new FocusScope());
        return window;
    }

    // Side -1 is the left half of the card's bottom row, 1 the right half.
    private static Button AddButton(UIObject card, string name, TextKey text, int side, Rgba textColor, Func<Button, Button> style)
    {
        // Each half of the card's width less the card's padding and half the gap between the two.
        var o = card.CreateChild(name);
        o.Rect.SetAnchors(new Vector2(side < 0 ? 0 : 0.5f, 0), new Vector2(side < 0 ? 0.5f : 1, 0));
        o.Rect.Pivot = new Vector2(0.5f, 0);
        o.Rect.SizeDelta = new Vector2(-(Theme.Space3 + Theme.Space2 / 2), Theme.ButtonHeight);
        o.Rect.AnchoredPosition = new Vector2(side * (Theme.Space3 - Theme.Space2 / 2) / -2, Theme.Space3);
        var panel = new Panel { CornerRadius = Theme.ButtonHeight / 2 };
        o.AddComponent(panel);
        var button = style(new Button { TargetPanel = panel });
        panel.Color = button.NormalColor;
        o.AddComponent(button);

        var label = o.CreateChild("text");
        label.Rect.Stretch();
        WindowBuilder.AddLabel(label, text, Theme.BodySize, textColor, TextAlignment.MiddleCenter, FontStyle.Bold);
        return button;
    }
}
