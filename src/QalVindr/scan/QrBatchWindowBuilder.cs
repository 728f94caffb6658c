/*
 * Builds the batch tool's form as a fixed stack of numbered rows under one window object and wires
 * it to a script. Build passes a row number to Caption, Field and MakeButton, which get their
 * placed object from Row and add the visible parts to it. The row numbers are written out by hand,
 * so inserting a line means renumbering those below it. The class keeps no state: the controls
 * live on the window, and the returned script holds references to those it works with.
 */
namespace QalVindr.scan;

/// <summary>
/// Lays out the batch tool's window: pattern, last-number and size fields, create and folder buttons, the output
/// folder and what the last Create made under them; adds the <see cref="CreateQRCodeScript"/> that runs it.
/// </summary>
public static class QrBatchWindowBuilder
{
    /// <summary>
    /// Call it once per window: each call adds a panel, a full set of rows and a script without
    /// looking for earlier ones.
    /// </summary>
    public static CreateQRCodeScript Build(UIObject window, IQrPictureWriter writer, string activePath = QrBatchCommand.DEFAULT_FOLDER, int sizePx = QrBatchCommand.DEFAULT_SIZE)
    {
        // Built inactive so that the tool's created step finds its buttons already set.
        bool wasActive = window.ActiveSelf;
        window.SetActive(false);
        window.AddComponent<Panel>().Color = Theme.Background;

        var heading = Row(window, "title", 0, 40).AddComponent<Label>();
        heading.Text = "QR code pictures";
        heading.FontSize = Theme.TitleSize;
        heading.Style = QalVindr.Platform.Rendering.FontStyle.Bold;
        heading.Color = Theme.Text;
        Caption(window, "patternCaption", 1, "Pattern (text before _number)");
        var pattern = Field(window, "inputFieldPattern", 2, "QalVindrQuestion");
        Caption(window, "quantityCaption", 3, "Last number");
        var quantity = Field(window, "inputFieldQuantity", 4, "");
        Caption(window, "sizeCaption", 5, "Size in pixels");
        // Starts from the same number that goes into script.sizePx, so the size shown and the size
        // held agree when the window opens.
        var size = Field(window, "inputFieldSize", 6, sizePx.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var script = window.AddComponent<CreateQRCodeScript>();
        script.qRCodeEncodeController = writer;
        script.sizePx = sizePx;
        script.inputFieldPattern = pattern;
        script.inputFieldQuantity = quantity;
        script.inputFieldSize = size;
        script.bCreateQRCode = MakeButton(window, "bCreateQRCode", "Create", 7, 0);
        script.bOpenDialogPath = MakeButton(window, "bOpenDialogPath", "Folder", 7, 1);
        var path = Row(window, "activePathText", 8, 48).AddComponent<Label>();
        path.FontSize = Theme.SmallSize;
        path.Color = Theme.Muted;
        script.activePathText = path;
        var status = Row(window, "statusText", 9, 72).AddComponent<Label>();
        status.FontSize = Theme.SmallSize;
        status.Color = Theme.Text;
        // Shown literally, so a tag-like piece of text in a message is not taken as markup.
        status.RichText = false;
        script.statusText = status;
        script.setActivePath(activePath);

        // Puts back the state the caller had, so a window handed over hidden stays hidden.
        window.SetActive(wasActive);
        return script;
    }

    // Rows run down from the top of the window, 64 units apart.
    private static UIObject Row(UIObject window, string name, int row, float height)
    {
        var o = window.CreateChild(name);
        o.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        o.Rect.Pivot = new Vector2(0.5f, 1);
        // With the anchors spanning the window's width, a negative width means that much narrower
        // than the window: Space3 free on each side.
        o.Rect.SizeDelta = new Vector2(-2 * Theme.Space3, height);
        o.Rect.AnchoredPosition = new Vector2(0, -Theme.Space3 - row * 8 * Theme.Unit);
        return o;
    }

    private static void Caption(UIObject window, string name, int row, string text)
    {
        var label = Row(window, name, row, 24).AddComponent<Label>();
        label.Text = text;
        label.FontSize = Theme.SmallSize;
        label.Color = Theme.Muted;
        label.Alignment = TextAlignment.LowerLeft;
        // Moves the caption down towards the field it names: its 24 units then cover 30 to 54 of
        // the 64-unit row, leaving 10 above the field.
        label.Owner.Rect.AnchoredPosition -= new Vector2(0, 30);
    }

    private static InputField Field(UIObject window, string name, int row, string text)
    {
        var o = Row(window, name, row, 44);
        var back = o.AddComponent<Panel>();
        back.Color = Theme.Card;
        back.OutlineColor = Theme.Line;
        back.OutlineThickness = 2;
        back.CornerRadius = Theme.RadiusSmall;
        var field = o.AddComponent<InputField>();
        field.Text = text;
        field.FontSize = Theme.BodySize;
        field.TextColor = Theme.Text;
        field.CaretColor = Theme.Accent;
        return field;
    }

    private static Button MakeButton(UIObject window, string name, string text, int row, int column)
    {
        var o = Row(window, name, row, Theme.ButtonHeight);
        // Replaces Row's full-width anchors with half the window: column 0 spans 0 to 0.5, column
        // 1 spans 0.5 to 1. The height and vertical position stay as Row set them.
        o.Rect.SetAnchors(new Vector2(column * 0.5f, 1), new Vector2(column * 0.5f + 0.5f, 1));
        o.Rect.SizeDelta = new Vector2(-Theme.Space4, Theme.ButtonHeight);
        var back = o.AddComponent<Panel>();
        // Half the height as radius makes the ends full half circles.
        back.CornerRadius = Theme.ButtonHeight / 2;
        var button = o.AddComponent<Button>();
        button.TargetPanel = back;
        Theme.Primary(button);
        var label = o.CreateChild("label");
        label.Rect.Stretch();
        var caption = label.AddComponent<Label>();
        caption.Text = text;
        caption.Color = Theme.OnAccent;
        caption.FontSize = Theme.BodySize;
        caption.Style = QalVindr.Platform.Rendering.FontStyle.Bold;
        caption.Alignment = TextAlignment.MiddleCenter;
        return button;
    }
}
