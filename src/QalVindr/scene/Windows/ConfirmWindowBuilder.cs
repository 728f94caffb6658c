using System.Numerics;
using QalVindr.Platform.Scene;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.scene.Windows;

/// <summary>
/// Builds the exit confirmation: a shade over the canvas with a card holding a question and the buttons
/// "bClose" (leave the app) and "bKeepOpen" (stay).
/// </summary>
public static class ConfirmWindowBuilder
{
    public const string Name = "ConfirmWindow";

    public static UIObject Build(UIObject canvas)
    {
        var window = new UIObject(Name);
        window.SetParent(canvas);
        window.Rect.Stretch();
        window.AddComponent(new Panel { Color = Theme.Shade });

        var card = new UIObject("card");
        card.SetParent(window);
        card.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        card.Rect.SizeDelta = new Vector2(360, 200);
        card.AddComponent(new Panel { Color = Theme.Card, CornerRadius = 12 });

        var message = new UIObject("title");
        message.SetParent(card);
        message.Rect.Stretch(20, 20, 20, 90);
        message.AddComponent(new Label
        {
            Text = "Do you want to close the app?",
            FontSize = Theme.BodySize,
            Style = FontStyle.Bold,
            Color = Theme.Text,
            Alignment = TextAlignment.MiddleCenter,
        });

        AddButton(card, "bKeepOpen", "Keep open", new Vector2(-85, -60));
        AddButton(card, "bClose", "Close", new Vector2(85, -60));
        return window;
    }

    private static void AddButton(UIObject card, string name, string text, Vector2 offsetFromCentre)
    {
        var button = new UIObject(name);
        button.SetParent(card);
        button.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        button.Rect.SizeDelta = new Vector2(150, 48);
        button.Rect.AnchoredPosition = offsetFromCentre;
        button.AddComponent(new Panel { Color = Theme.Accent, CornerRadius = 8 });
        button.AddComponent<Button>();

        var label = new UIObject("text");
        label.SetParent(button);
        label.Rect.Stretch();
        label.AddComponent(new Label
        {
            Text = text,
            FontSize = Theme.BodySize,
            Color = Theme.Card,
            Alignment = TextAlignment.MiddleCenter,
        });
    }
}
