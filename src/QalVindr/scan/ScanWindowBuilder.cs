using System.Numerics;
using QalVindr.Platform.Camera;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.shell;

namespace QalVindr.scan;

/// <summary>
/// Lays out the scan window: the camera picture over the whole window, a viewfinder on the sampled square, the
/// close button at the top, help and my questions at the bottom, the hint and camera message over the picture and,
/// when the machine has no webcam, a tray of printed demo codes to hold up to the still camera.
/// </summary>
public static class ScanWindowBuilder
{
    public const string Name = AppManager.STATE_QR_CODE_SCAN;

    private const float TileWidth = 88;
    private const float TileHeight = 100;
    private const float TrayHeight = 144;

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
        window.AddComponent<Panel>().Color = Theme.Dark;

        var pictureObject = Child(window, "cameraPicture");
        pictureObject.Rect.Stretch();
        var picture = pictureObject.AddComponent<ImageView>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Picture = camera.Frame;
        var waiting = BuildWaiting(window);

        var viewfinder = Child(window, "viewfinder");
        var frame = viewfinder.AddComponent<Panel>();
        frame.Color = Rgba.Transparent;
        frame.OutlineColor = new Rgba(255, 255, 255, 220);
        frame.OutlineThickness = 4;
        frame.CornerRadius = Theme.RadiusCard;
        frame.RaycastTarget = false;

        var fit = window.AddComponent<ScanViewfinder>();
        fit.camera = camera;
        fit.picture = picture;
        fit.viewfinder = viewfinder;
        fit.waiting = waiting;

        var screen = window.AddComponent<ScanScreenBehaviour>();
        screen.isCameraAllowed = isCameraAllowed;
        const float edge = Theme.Space2;
        screen.bClose = MakeButton(window, "bClose", IconKind.Close, "Close", new Vector2(1, 1), new Vector2(-edge, -edge), 120);
        screen.bBHelp = MakeButton(window, "bBHelp", IconKind.Help, "Help", new Vector2(0, 0), new Vector2(edge, edge), 144);
        screen.bBMyQuestions = MakeButton(window, "bBMyQuestions", IconKind.List, "My questions", new Vector2(1, 0), new Vector2(-edge, edge), 200);

        var debug = Child(window, "tTextDebug");
        debug.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        debug.Rect.Pivot = new Vector2(0.5f, 1);
        debug.Rect.SizeDelta = new Vector2(-168, 40);
        debug.Rect.AnchoredPosition = new Vector2(-68, -20);
        screen.tTextDebug = MakeLabel(debug, "", Theme.SmallSize, Theme.OnDarkMuted, TextAlignment.MiddleLeft);

        // The hint sits just under the viewfinder of a landscape frame in a portrait window; the message under the close button.
        screen.tHint = MakeBanner(window, "hint", 0.5f, -160);
        screen.tCameraMessage = MakeBanner(window, "tCameraMessage", 1, -(2 * edge + Theme.ButtonHeight));
        screen.tCameraMessage.Owner.SetActive(false);

        if (demoCodes is { Count: > 0 })
            BuildTray(window, demoCodes);
        window.SetActive(wasActive);
        return screen;
    }

    // A dark surface with a short centred hint, over the black placeholder until a picture arrives.
    private static UIObject BuildWaiting(UIObject window)
    {
        var waiting = Child(window, "cameraWaiting");
        waiting.Rect.Stretch();
        waiting.AddComponent(new Panel { Color = Theme.Dark, RaycastTarget = false });
        var icon = Icons.Add(waiting, "icon", IconKind.Scanner, Theme.OnDarkMuted, 48);
        icon.Rect.AnchoredPosition = new Vector2(0, 3 * Theme.Unit);
        var text = Child(waiting, "text");
        text.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        text.Rect.SizeDelta = new Vector2(-2 * Theme.Space4, 28);
        text.Rect.AnchoredPosition = new Vector2(0, -3 * Theme.Unit);
        MakeLabel(text, "Waiting for a picture", Theme.BodySize, Theme.OnDark, TextAlignment.MiddleCenter);
        var hint = Child(waiting, "hint");
        hint.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        hint.Rect.SizeDelta = new Vector2(-2 * Theme.Space4, 22);
        hint.Rect.AnchoredPosition = new Vector2(0, -6 * Theme.Unit);
        MakeLabel(hint, "Hold a printed code up to the camera", Theme.SmallSize, Theme.OnDarkMuted, TextAlignment.MiddleCenter);
        return waiting;
    }

    // A strip of printed codes above the bottom buttons, scrolled sideways when they do not fit; clicking one
    // holds it up to the still camera.
    private static void BuildTray(UIObject window, IReadOnlyList<DemoCode> demoCodes)
    {
        const float gap = Theme.Space1;
        var tray = Child(window, "demoTray");
        tray.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        tray.Rect.Pivot = new Vector2(0.5f, 0);
        tray.Rect.SizeDelta = new Vector2(-2 * Theme.Space2, TrayHeight);
        tray.Rect.AnchoredPosition = new Vector2(0, 2 * Theme.Space2 + Theme.ButtonHeight);
        var panel = tray.AddComponent<Panel>();
        panel.Color = Theme.Overlay;
        panel.CornerRadius = Theme.RadiusCard;

        var title = Child(tray, "title");
        title.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        title.Rect.Pivot = new Vector2(0.5f, 1);
        title.Rect.SizeDelta = new Vector2(-Theme.Space2, 24);
        title.Rect.AnchoredPosition = new Vector2(0, -Theme.Space1);
        MakeLabel(title, "No camera found: click a printed code to hold it up", Theme.SmallSize, Theme.OnDark, TextAlignment.MiddleCenter);

        var strip = Child(tray, "codes");
        strip.Rect.Stretch(Theme.Space1, 3 * Theme.Unit + Theme.Space1, Theme.Space1, Theme.Space1);
        strip.Rect.Pivot = new Vector2(0, 0.5f);
        var content = Child(strip, "content");
        content.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        content.Rect.Pivot = new Vector2(0, 0.5f);
        float width = demoCodes.Count * TileWidth + (demoCodes.Count - 1) * gap;
        content.Rect.SizeDelta = new Vector2(width, 0);
        strip.AddComponent(new ScrollView
        {
            Content = content,
            Horizontal = true,
            Vertical = false,
            MovementType = MovementType.Clamped,
            Inertia = true,
            ShowScrollbar = true,
            ScrollbarColor = new Rgba(255, 255, 255, 110),
        });

        for (int i = 0; i < demoCodes.Count; i++)
        {
            var code = demoCodes[i];
            var item = Child(content, "demoCode" + i);
            item.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            item.Rect.Pivot = new Vector2(0, 0.5f);
            item.Rect.SizeDelta = new Vector2(TileWidth, TileHeight);
            item.Rect.AnchoredPosition = new Vector2(i * (TileWidth + gap), 0);
            var back = item.AddComponent<Panel>();
            back.Color = Theme.Card;
            back.CornerRadius = Theme.RadiusSmall;
            var button = item.AddComponent<Button>();
            button.TargetPanel = back;
            Theme.OnCard(button);
            button.AddClickListener(code.Hold);
            if (code.Thumbnail != null)
            {
                var thumb = Child(item, "thumbnail");
                thumb.Rect.Stretch(Theme.Space1, Theme.Space1, Theme.Space1, 3 * Theme.Unit);
                var image = thumb.AddComponent<ImageView>();
                image.Picture = code.Thumbnail;
                image.PreserveAspect = true;
                image.RaycastTarget = false;
            }
            var label = Child(item, "label");
            label.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
            label.Rect.Pivot = new Vector2(0.5f, 0);
            label.Rect.SizeDelta = new Vector2(-4, 20);
            label.Rect.AnchoredPosition = new Vector2(0, 4);
            MakeLabel(label, code.Label, Theme.SmallSize - 2, Theme.Text, TextAlignment.MiddleCenter);
        }
    }

    // A brand pill with an icon before its label.
    private static Button MakeButton(UIObject window, string name, IconKind kind, string text, Vector2 corner, Vector2 offset, float width)
    {
        var o = Child(window, name);
        o.Rect.SetAnchors(corner, corner);
        o.Rect.Pivot = corner;
        o.Rect.SizeDelta = new Vector2(width, Theme.ButtonHeight);
        o.Rect.AnchoredPosition = offset;
        var back = o.AddComponent<Panel>();
        back.CornerRadius = Theme.ButtonHeight / 2;
        var button = o.AddComponent<Button>();
        button.TargetPanel = back;
        Theme.Primary(button);
        var icon = Icons.Add(o, "icon", kind, Theme.OnAccent, Theme.IconSize);
        icon.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.Rect.Pivot = new Vector2(0, 0.5f);
        icon.Rect.AnchoredPosition = new Vector2(Theme.Space2, 0);
        var label = Child(o, "label");
        label.Rect.Stretch(Theme.Space2 + Theme.IconSize, 0, Theme.Space2, 0);
        MakeLabel(label, text, Theme.BodySize, Theme.OnAccent, TextAlignment.MiddleCenter).Style = QalVindr.Platform.Text.FontStyle.Bold;
        return button;
    }

    // A dark strip across the window holding one line of text; the label sits on the strip's own object.
    private static Label MakeBanner(UIObject window, string name, float anchorY, float offsetY)
    {
        var o = Child(window, name);
        o.Rect.SetAnchors(new Vector2(0, anchorY), new Vector2(1, anchorY));
        o.Rect.Pivot = new Vector2(0.5f, anchorY);
        o.Rect.SizeDelta = new Vector2(-2 * Theme.Space2, 56);
        o.Rect.AnchoredPosition = new Vector2(0, offsetY);
        var back = o.AddComponent<Panel>();
        back.Color = Theme.Overlay;
        back.CornerRadius = Theme.RadiusCard;
        back.RaycastTarget = false;
        var label = MakeLabel(o, "", Theme.BodySize, Theme.OnDark, TextAlignment.MiddleCenter);
        label.Wrap = true;
        return label;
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
