/*
 * Assembles the exit question as a full-canvas panel with a centred card, a message and two
 * buttons made by AddButton. The buttons get no click listeners here; Build hands them to a
 * ConfirmScreen on the window. Nothing here hides the window: AppManager does so at start-up and
 * shows it when EVENT_SHOW_CONFIRM_EXIT arrives.
 */
using System.Numerics;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Scene;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;
using QalVindr.shell;

namespace QalVindr.scene.Windows;

/// <summary>
/// Builds the exit confirmation: a dimmed backdrop over the whole canvas, which takes every click so the screen
/// below cannot be used, with a card holding the question, "bKeepOpen" (stay) and "bClose" (leave the app).
/// </summary>
public static class ConfirmWindowBuilder
{
    public const string Name = "ConfirmWindow";

    public static UIObject Build(UIObject canvas)
    {
        var window = new UIObject(Name);
        window.SetParent(canvas);
        window.Rect.Stretch();
        window.AddComponent(new Panel { Color = Theme.Shade, RaycastTarget = true });

        var card = new UIObject("card");
        card.SetParent(window);
        card.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        card.Rect.SizeDelta = new Vector2(370, 220);
        card.AddComponent(new Panel { Color = Theme.Card, CornerRadius = 14 });

        var message = new UIObject("title");
        message.SetParent(card);
        // The last inset keeps the text off the buttons: their tops are 73 units above the card's
        // bottom edge (110 - 62 + 25), so 96 leaves a gap of 23.
        message.Rect.Stretch(24, 24, 24, 96);
        message.AddComponent(new Label
        {
            Text = "Do you want to close QalVindr?",
            FontSize = Theme.BodySize + 2,
            Style = FontStyle.Bold,
            Color = Theme.Text,
            Alignment = TextAlignment.MiddleCenter,
            Wrap = true,
        });

        // With a width of 160, centres at -88 and 88 leave 16 units between the buttons and 17 to
        // each side of the 370-wide card.
        var keepOpen = AddButton(card, "bKeepOpen", "Stay", new Vector2(-88, -62), Theme.Background, Theme.Accent, new Rgba(226, 230, 236), new Rgba(206, 212, 220));
        var close = AddButton(card, "bClose", "Close the app", new Vector2(88, -62), Theme.Accent, Theme.Card, new Rgba(58, 134, 235), new Rgba(22, 84, 170));
        // Comes after both AddButton calls because it takes the finished buttons.
        window.AddComponent(new ConfirmScreen { bClose = close, bKeepOpen = keepOpen });
        return window;
    }

    private static Button AddButton(UIObject card, string name, string text, Vector2 offsetFromCentre, Rgba normal, Rgba textColor, Rgba hover, Rgba pressed)
    {
        var o = new UIObject(name);
        o.SetParent(card);
        o.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        o.Rect.SizeDelta = new Vector2(160, 50);
        o.Rect.AnchoredPosition = offsetFromCentre;
        // The panel starts in the button's normal colour, so it matches before the button first
        // recolours it.
        var panel = new Panel { Color = normal, CornerRadius = 10 };
        o.AddComponent(panel);
        var button = new Button { TargetPanel = panel, NormalColor = normal, HoverColor = hover, PressedColor = pressed };
        o.AddComponent(button);

        var label = new UIObject("text");
        label.SetParent(o);
        label.Rect.Stretch();
        label.AddComponent(new Label
        {
            Text = text,
            FontSize = Theme.BodySize,
            Color = textColor,
            Alignment = TextAlignment.MiddleCenter,
        });
        return button;
    }
}
