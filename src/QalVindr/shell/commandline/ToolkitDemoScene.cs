/*
 * Builds the demo as one object tree under a root stretched over the whole scene, with sizes and
 * offsets fixed in code and edges as anchors. Build runs once from top to bottom; after that the
 * scene is driven by the callbacks it attached. The one-line status label is what the parts share:
 * the list, input field, slider and button each report to it, and the latest event overwrites the
 * one before. The remaining state, such as the swatch colour and the click count, lives in the
 * components or in locals captured by the callbacks.
 */
using QalVindr.Platform.Device;
using QalVindr.Platform.Imaging;

namespace QalVindr.shell.commandline;

/// <summary>
/// A scene that exercises the toolkit: a header with icons, a scrolling list of wrapped rich-text labels, an
/// input field, a slider, a picture and a button. <c>qalvindr demo</c> shows it.
/// </summary>
public static class ToolkitDemoScene
{
    /// <summary>
    /// More rows than the list can show at once: the 23 gaps of 10 units alone take 230 of the 322
    /// units inside the frame, so there is something to scroll.
    /// </summary>
    private const int ItemCount = 24;

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("ToolkitDemo");
        root.Rect.Stretch();
        root.AddComponent<Panel>().Color = Theme.Background;

        BuildHeader(root);
        // The window closes from inside too: the back arrow and Escape end the demo.
        root.AddComponent<QuitOnEscape>();
        // Made before the list and the controls because their callbacks capture this label.
        var status = BuildStatus(root);
        BuildList(root, status);
        BuildControls(root, status);
    }

    private static void BuildHeader(UIObject root)
    {
        var header = root.CreateChild("header");
        header.Rect.SetPreset(LayoutPreset.TopWide, height: 72);
        header.AddComponent<Panel>().Color = Theme.Accent;

        var title = header.CreateChild("title");
        // The insets of 64 keep the title clear of the 56-unit back button and the help icon, each
        // placed 32 units in from its edge.
        title.Rect.Stretch(64, 0, 64, 0);
        var label = title.AddComponent<Label>();
        label.Text = "Toolkit demo";
        label.FontSize = Theme.TitleSize;
        label.Style = QalVindr.Platform.Rendering.FontStyle.Bold;
        label.Color = Rgba.White;
        label.Alignment = TextAlignment.MiddleCenterGlyphs;

        IconKind[] kinds = [IconKind.Scanner, IconKind.List, IconKind.Help, IconKind.Star, IconKind.Search];
        var left = header.CreateChild("bBack");
        left.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        left.Rect.SizeDelta = new Vector2(56, 56);
        left.Rect.AnchoredPosition = new Vector2(32, 0);
        // The transparent panel gives the button an area larger than its 32-unit icon; a radius of
        // 28, half the side of 56, makes that area a circle.
        var backArea = (Panel)left.AddComponent(new Panel { Color = Rgba.Transparent, CornerRadius = 28 });
        var back = (Button)left.AddComponent(new Button { TargetPanel = backArea });
        back.AddClickListener(() => back.Services.Lifetime.Quit());
        Icons.Add(left, "iconBack", IconKind.Back, Rgba.White, 32);
        var right = Icons.Add(header, "iconHelp", IconKind.Help, Rgba.White, 32).Owner;
        right.Rect.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        right.Rect.AnchoredPosition = new Vector2(-32, 0);

        var strip = root.CreateChild("icons");
        // The header is 72 high, so an offset of -76 leaves a gap of 4; the strip ends at 116,
        // above the list's start at 124.
        strip.Rect.SetPreset(LayoutPreset.TopWide, height: 40, offset: new Vector2(0, -76));
        for (int i = 0; i < kinds.Length; i++)
        {
            var icon = Icons.Add(strip, "icon" + kinds[i], kinds[i], Theme.Accent, 28).Owner;
            // Each icon is anchored to the middle of its own equal share of the width: with five
            // icons at 0.1, 0.3, 0.5, 0.7 and 0.9. They stay evenly spread at any window width.
            icon.Rect.SetAnchors(new Vector2((i + 0.5f) / kinds.Length, 0.5f), new Vector2((i + 0.5f) / kinds.Length, 0.5f));
        }
    }

    private static Label BuildStatus(UIObject root)
    {
        var status = root.CreateChild("status");
        status.Rect.SetPreset(LayoutPreset.BottomWide, height: 28, offset: new Vector2(0, 8), margin: 16);
        var label = status.AddComponent<Label>();
        label.FontSize = 14;
        label.Color = new Rgba(90, 96, 104);
        label.Alignment = TextAlignment.MiddleLeft;
        label.Wrap = false;
        label.Text = "Scroll the list, type, drag the slider, press the button.";
        return label;
    }

    private static void BuildList(UIObject root, Label status)
    {
        var frame = OutlinedBand(root, "list", 330, -124, Theme.Card, 12, new Rgba(210, 214, 222));

        var viewport = frame.CreateChild("viewport");
        // The inset keeps the rows off the frame's outline and away from its rounded corners.
        viewport.Rect.Stretch(4, 4, 4, 4);
        var content = viewport.CreateChild("content");
        content.Rect.SetPreset(LayoutPreset.TopWide);
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = new LayoutPadding(12, 16, 10, 10);
        layout.Spacing = 10;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        // The content's height comes from the layout's preferred height, the sum of the wrapped
        // rows, gaps and padding. Without it the content would not grow with its rows, and the
        // scroll view takes its range from the content.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        string[] texts =
        [
            "A <b>bold</b> start, then plain words that run on long enough to wrap onto a second line.",
            "<color=#216FDB>Coloured</color> text and <i>italic</i> text share one line here.",
            "Short line.",
            "Accented letters: Ærøskøbing, Łódź, Škoda, Ğüneş, ÿ, ß, œ, and some <size=22>bigger</size> words.",
            "Unknown tags such as <blink>this</blink> are shown as written.",
            "The list scrolls with the wheel and by dragging; it springs back at its ends.",
        ];
        for (int i = 0; i < ItemCount; i++)
        {
            var item = content.CreateChild($"item{i}");
            var label = item.AddComponent<Label>();
            label.FontSize = Theme.BodySize;
            label.Color = Theme.Text;
            label.Wrap = true;
            // The texts repeat in turn while the numbers run on: row 7 (i = 6) shows the first
            // text again.
            label.Text = $"<b>{i + 1}.</b> {texts[i % texts.Length]}";
        }

        var scroll = frame.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        scroll.ValueChanged += p => status.Text = $"List position {p.Y:0.00}";
    }

    // A band across the window, `top` units below its top edge, on a rounded panel with a thin outline.
    private static UIObject OutlinedBand(UIObject root, string name, float height, float top, Rgba fill, float radius, Rgba outline)
    {
        var band = root.CreateChild(name);
        // The offset is passed on as given, so callers use negative values to go down. The list at
        // -124 with height 330 ends at 454, and the input field at -470 starts 16 units below it.
        band.Rect.SetPreset(LayoutPreset.TopWide, height: height, offset: new Vector2(0, top), margin: 16);
        var panel = band.AddComponent<Panel>();
        panel.Color = fill;
        panel.CornerRadius = radius;
        panel.OutlineColor = outline;
        panel.OutlineThickness = 1;
        return band;
    }

    private static void BuildControls(UIObject root, Label status)
    {
        var input = OutlinedBand(root, "input", 44, -470, Rgba.White, 8, new Rgba(180, 186, 196));
        var field = input.AddComponent<InputField>();
        field.FontSize = Theme.BodySize;
        field.Padding = 10;
        field.Placeholder = "Type here…";
        field.OnValueChanged += text => status.Text = $"Typed: {text}";
        // The finished text goes to the log only, so the status line keeps what the last change
        // wrote.
        field.OnEndEdit += text => field.Log.Info($"Input ended with \"{text}\"");

        var slider = root.CreateChild("slider");
        slider.Rect.SetPreset(LayoutPreset.TopWide, height: 14, offset: new Vector2(0, -536), margin: 32);
        var s = slider.AddComponent<Slider>();
        s.MinValue = 0;
        s.MaxValue = 100;
        s.Value = 40;
        s.FillColor = Theme.Accent;
        s.Interactable = true;

        var picture = root.CreateChild("picture");
        picture.Rect.SetPreset(LayoutPreset.BottomLeft, 160, 110, new Vector2(16, 110));
        var image = picture.AddComponent<ImageView>();
        // The picture is 160x90 in a box of 160x110, so keeping its aspect leaves 20 units of the
        // height unfilled.
        image.Picture = GradientPicture(160, 90);
        image.PreserveAspect = true;

        var swatch = root.CreateChild("swatch");
        swatch.Rect.SetPreset(LayoutPreset.BottomRight, 90, 90, new Vector2(-40, 120));
        var swatchPanel = swatch.AddComponent<Panel>();
        swatchPanel.Color = new Rgba(230, 120, 40);
        swatchPanel.CornerRadius = 45;
        s.OnValueChanged += v =>
        {
            // Maps the slider's 0 to 100 onto a scale of 0.5 to 1.5: at 100 the 90-unit disc is
            // drawn 135 wide.
            swatch.Rect.LocalScale = new Vector3(0.5f + v / 100f, 0.5f + v / 100f, 1);
            status.Text = $"Slider {v:0}";
        };
        s.SetValueWithoutNotify(40);
        // The start value does not run the handler, so the matching scale is set by hand: 0.5 + 40
        // / 100 = 0.9. Change it together with the start value; the status line keeps its opening
        // hint.
        swatch.Rect.LocalScale = new Vector3(0.9f, 0.9f, 1);

        var button = root.CreateChild("bChangeColour");
        button.Rect.SetPreset(LayoutPreset.CenterBottom, 260, 56, new Vector2(0, 44));
        var buttonPanel = button.AddComponent<Panel>();
        buttonPanel.CornerRadius = 28;
        var b = button.AddComponent<Button>();
        b.TargetPanel = buttonPanel;
        b.NormalColor = Theme.Accent;
        b.HoverColor = new Rgba(50, 130, 235);
        b.PressedColor = new Rgba(20, 70, 150);
        var caption = button.CreateChild("caption");
        caption.Rect.Stretch();
        var captionLabel = caption.AddComponent<Label>();
        captionLabel.Text = "Change colour";
        captionLabel.FontSize = Theme.BodySize;
        captionLabel.Color = Rgba.White;
        captionLabel.Alignment = TextAlignment.MiddleCenterGlyphs;
        Rgba[] colours = [new(230, 120, 40), new(60, 170, 110), new(150, 80, 190), new(220, 60, 80)];
        // Index 0 is the colour the swatch already has, so the first press moves to index 1 and
        // the fourth comes back to 0. Both counters are captured by the click listener and so last
        // between presses.
        var next = 0;
        var clicks = 0;
        b.AddClickListener(() =>
        {
            next = (next + 1) % colours.Length;
            swatchPanel.Color = colours[next];
            clicks++;
            status.Text = $"Button pressed {clicks} time{(clicks == 1 ? "" : "s")}";
            b.Log.Info($"Swatch colour changed to {colours[next]}");
        });
    }

    /// <summary>
    /// Fills the picture with two gradients and a checkerboard. Width and height must be at least
    /// 2, since the gradients divide by the size minus one.
    /// </summary>
    private static Picture GradientPicture(int width, int height)
    {
        var picture = new Picture(width, height);
        var p = picture.Pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Four bytes per pixel, row after row: at width 160, pixel (3, 2) starts at (2 *
                // 160 + 3) * 4 = 1292.
                int i = (y * width + x) * 4;
                // Squares of 10 pixels: (15, 0) gives 1 + 0, odd, so 120; (15, 12) gives 1 + 1,
                // even, so 200.
                bool check = ((x / 10) + (y / 10)) % 2 == 0;
                // Multiplying before the integer division keeps the steps: x = 80 of 160 gives
                // 20400 / 159 = 128, while dividing first would give 0 up to the last column.
                p[i] = (byte)(255 * x / (width - 1));
                p[i + 1] = (byte)(check ? 200 : 120);
                p[i + 2] = (byte)(255 * y / (height - 1));
                p[i + 3] = 255;
            }
        }
        // Comes after the last write, because the loop changes the pixel buffer directly rather
        // than through a method of the picture.
        picture.MarkChanged();
        return picture;
    }
}
