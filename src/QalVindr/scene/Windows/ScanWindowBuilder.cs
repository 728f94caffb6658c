using System.Numerics;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Scene;
using QalVindr.Platform.UI;
using QalVindr.scan;

namespace QalVindr.scene.Windows;

/// <summary>
/// Lays out the scan window: the camera picture over the whole window, a viewfinder on the sampled square, the
/// close button at the top, help and my questions at the bottom, the hint and camera message over the picture and,
/// when the machine has no webcam, a tray of printed demo codes to hold up to the still camera.
/// </summary>
public static class ScanWindowBuilder
{
    public const string Name = "ScanScreen";

    private static readonly Rgba ButtonColour = new(33, 90, 160);
    private static readonly Rgba OverlayColour = new(0, 0, 0, 170);

    /// <summary>
    /// Builds the window's content and its <see cref="ScanScreenBehaviour"/>. The window should be named
    /// "ScanScreen" and stretched over the canvas. <paramref name="demoCodes"/> fills the tray; none or an empty list
    /// leaves it out.
    /// </summary>
    public static ScanScreenBehaviour Build(UIObject window, ICameraPreview camera, IReadOnlyList<DemoCode>? demoCodes = null, Func<bool>? isCameraAllowed = null)
    {
        // Built inactive so that the screen's created step finds its buttons and labels already set.
        bool wasActive = window.ActiveSelf;
        window.SetActive(false);
        window.AddComponent<Panel>().Color = Rgba.Black;

        var pictureObject = Child(window, "cameraPicture");
        pictureObject.Rect.Stretch();
        var picture = pictureObject.AddComponent<ImageView>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Picture = camera.Frame;

        var viewfinder = Child(window, "viewfinder");
        var frame = viewfinder.AddComponent<Panel>();
        frame.Color = Rgba.Transparent;
        frame.OutlineColor = new Rgba(255, 255, 255, 220);
        frame.OutlineThickness = 4;
        frame.CornerRadius = 12;
        frame.RaycastTarget = false;

        var fit = window.AddComponent<ScanViewfinder>();
        fit.camera = camera;
        fit.picture = picture;
        fit.viewfinder = viewfinder;

        var screen = window.AddComponent<ScanScreenBehaviour>();
        screen.isCameraAllowed = isCameraAllowed;
        screen.bClose = MakeButton(window, "bClose", "Close", new Vector2(1, 1), new Vector2(-16, -16), new Vector2(120, 56));
        screen.bBHelp = MakeButton(window, "bBHelp", "Help", new Vector2(0, 0), new Vector2(16, 16), new Vector2(150, 64));
        screen.bBMyQuestions = MakeButton(window, "bBMyQuestions", "My questions", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(200, 64));

        var debug = Child(window, "tTextDebug");
        debug.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        debug.Rect.Pivot = new Vector2(0.5f, 1);
        debug.Rect.SizeDelta = new Vector2(-160, 40);
        debug.Rect.AnchoredPosition = new Vector2(-64, -24);
        screen.tTextDebug = MakeLabel(debug, "", 14, new Rgba(200, 200, 200), TextAlignment.MiddleLeft);

        // The hint sits just under the viewfinder of a landscape frame in a portrait window; the message under the close button.
        screen.tHint = MakeBanner(window, "hint", 0.5f, -160);
        screen.tCameraMessage = MakeBanner(window, "tCameraMessage", 1, -88);
        screen.tCameraMessage.Owner.SetActive(false);

        if (demoCodes is { Count: > 0 })
            BuildTray(window, demoCodes);
        window.SetActive(wasActive);
        return screen;
    }

    // A row of printed codes above the bottom buttons; clicking one holds it up to the still camera.
    private static void BuildTray(UIObject window, IReadOnlyList<DemoCode> demoCodes)
    {
        var tray = Child(window, "demoTray");
        tray.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        tray.Rect.Pivot = new Vector2(0.5f, 0);
        tray.Rect.SizeDelta = new Vector2(-32, 150);
        tray.Rect.AnchoredPosition = new Vector2(0, 96);
        var panel = tray.AddComponent<Panel>();
        panel.Color = OverlayColour;
        panel.CornerRadius = 12;

        var title = Child(tray, "title");
        title.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        title.Rect.Pivot = new Vector2(0.5f, 1);
        title.Rect.SizeDelta = new Vector2(-16, 28);
        title.Rect.AnchoredPosition = new Vector2(0, -4);
        MakeLabel(title, "No camera found: click a printed code to hold it up", 14, Rgba.White, TextAlignment.MiddleCenter);

        const float tile = 96, gap = 8;
        float start = -(demoCodes.Count * tile + (demoCodes.Count - 1) * gap) / 2 + tile / 2;
        for (int i = 0; i < demoCodes.Count; i++)
        {
            var code = demoCodes[i];
            var item = Child(tray, "demoCode" + i);
            item.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            item.Rect.Pivot = new Vector2(0.5f, 0);
            item.Rect.SizeDelta = new Vector2(tile, tile + 12);
            item.Rect.AnchoredPosition = new Vector2(start + i * (tile + gap), 8);
            var back = item.AddComponent<Panel>();
            back.Color = Rgba.White;
            back.CornerRadius = 6;
            var button = item.AddComponent<Button>();
            button.TargetPanel = back;
            button.NormalColor = Rgba.White;
            button.HoverColor = new Rgba(220, 230, 245);
            button.PressedColor = new Rgba(190, 205, 230);
            button.AddClickListener(code.hold);
            if (code.thumbnail != null)
            {
                var thumb = Child(item, "thumbnail");
                thumb.Rect.Stretch(6, 6, 6, 24);
                var image = thumb.AddComponent<ImageView>();
                image.Picture = code.thumbnail;
                image.PreserveAspect = true;
                image.RaycastTarget = false;
            }
            var label = Child(item, "label");
            label.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
            label.Rect.Pivot = new Vector2(0.5f, 0);
            label.Rect.SizeDelta = new Vector2(-4, 22);
            label.Rect.AnchoredPosition = new Vector2(0, 2);
            MakeLabel(label, code.label, 12, Rgba.Black, TextAlignment.MiddleCenter);
        }
    }

    private static Button MakeButton(UIObject window, string name, string text, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var o = Child(window, name);
        o.Rect.SetAnchors(corner, corner);
        o.Rect.Pivot = corner;
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = offset;
        var back = o.AddComponent<Panel>();
        back.CornerRadius = size.Y / 2;
        var button = o.AddComponent<Button>();
        button.TargetPanel = back;
        button.NormalColor = ButtonColour;
        button.HoverColor = new Rgba(50, 110, 185);
        button.PressedColor = new Rgba(20, 60, 120);
        var label = Child(o, "label");
        label.Rect.Stretch();
        MakeLabel(label, text, 18, Rgba.White, TextAlignment.MiddleCenter);
        return button;
    }

    // A dark strip across the window holding one line of text; the label sits on the strip's own object.
    private static Label MakeBanner(UIObject window, string name, float anchorY, float offsetY)
    {
        var o = Child(window, name);
        o.Rect.SetAnchors(new Vector2(0, anchorY), new Vector2(1, anchorY));
        o.Rect.Pivot = new Vector2(0.5f, anchorY);
        o.Rect.SizeDelta = new Vector2(-32, 56);
        o.Rect.AnchoredPosition = new Vector2(0, offsetY);
        var back = o.AddComponent<Panel>();
        back.Color = OverlayColour;
        back.CornerRadius = 12;
        back.RaycastTarget = false;
        return MakeLabel(o, "", 17, Rgba.White, TextAlignment.MiddleCenter);
    }

    private static Label MakeLabel(UIObject o, string text, float size, Rgba colour, TextAlignment alignment)
    {
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        return label;
    }

    private static UIObject Child(UIObject parent, string name)
    {
        var o = new UIObject(name);
        o.SetParent(parent);
        return o;
    }
}
