using QalVindr.catalogue;
using QalVindr.Platform.Camera;
using QalVindr.shell.navigation;

namespace QalVindr.scan;

/// <summary>
/// Lays out the scan window: the camera picture over the whole window, a viewfinder on the sampled square, the
/// close button at the top, help and my questions at the bottom, the hint and camera message over the picture and,
/// when the machine has no webcam (or while the webcam gives no picture), a tray of printed demo codes to hold up to
/// the still camera. With a live camera, small buttons at the top left step through the cameras and mirror the preview.
/// </summary>
public static class ScanWindowBuilder
{
    public const string Name = AppManager.STATE_QR_CODE_SCAN;

    private const float TrayHeight = 164;

    // The tray's top edge, from the window's bottom: over the bottom buttons.
    private const float TrayTop = TrayHeight + 3 * Theme.Space2 + Theme.ButtonHeight;

    /// <summary>
    /// Builds the window's content and its <see cref="ScanScreenBehaviour"/>. The window should be named
    /// "ScanScreen" and stretched over the canvas. <paramref name="demoCodes"/> fills the tray; none or an empty list
    /// leaves it out, unless <paramref name="trayCodeFor"/> is given: then the tray offers the code of every question
    /// of the catalogue in use once it has arrived.
    /// </summary>
    /// <param name="unopenedCamera">The camera the command line named that could not be opened, said in words over the tray.</param>
    /// <param name="liveCamera">The webcams or recording behind <paramref name="camera"/>: the tray is then kept for when it gives no picture.</param>
    /// <param name="mirror">Whether the live camera's preview starts mirrored.</param>
    public static ScanScreenBehaviour Build(UIObject window, ICameraPreview camera, IReadOnlyList<DemoCode>? demoCodes = null, Func<bool>? isCameraAllowed = null,
        string? unopenedCamera = null, Func<QuestionData, DemoCode>? trayCodeFor = null, LiveCamera? liveCamera = null, bool mirror = true)
    {
        var offerTray = demoCodes is { Count: > 0 } || trayCodeFor != null;
        var trayStandsIn = offerTray && liveCamera != null;
        // Built inactive so that the screen's created step finds its buttons and labels already set.
        bool wasActive = window.ActiveSelf;
        window.SetActive(false);
        window.AddComponent<Panel>().Color = Theme.Dark;

        var pictureObject = window.CreateChild("cameraPicture");
        pictureObject.Rect.Stretch();
        var picture = pictureObject.AddComponent<ImageView>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Picture = camera.Frame;
        // With the tray offered there is no camera to hold a code up to: the waiting text says so and points at the tray.
        var waiting = offerTray && !trayStandsIn
            ? BuildWaiting(window, CameraMissing(unopenedCamera), (TextKey.ScanClickCode, []), TrayTop)
            : BuildWaiting(window, (TextKey.ScanWaiting, []), (TextKey.ScanHoldCode, []), 0);

        var viewfinder = window.CreateChild("viewfinder");
        var frame = viewfinder.AddComponent<Panel>();
        frame.Color = Rgba.Transparent;
        frame.OutlineColor = new Rgba(255, 255, 255, 220);
        frame.OutlineThickness = 4;
        frame.CornerRadius = Theme.RadiusCard;
        frame.RaycastTarget = false;

        var fit = window.AddComponent<ScanViewfinder>();
        fit.Camera = camera;
        fit.Picture = picture;
        fit.Viewfinder = viewfinder;
        fit.Waiting = waiting;

        var screen = window.AddComponent<ScanScreenBehaviour>();
        screen.isCameraAllowed = isCameraAllowed;
        screen.liveCamera = liveCamera;
        screen.cameraPicture = picture;
        screen.mirror = mirror;
        if (camera is CardOverLiveCamera cards)
            screen.liveInFront = () => !cards.Card.HasPicture;
        if (trayStandsIn)
            screen.tWaitingHint = waiting.FindDescendant("hint")?.GetComponent<Label>();
        const float edge = Theme.Space2;
        screen.bClose = WindowBuilder.PillButton(window, "bClose", IconKind.Exit, TextKey.Quit, LayoutPreset.TopRight, new Vector2(-edge, -edge), 136);
        screen.bBHelp = WindowBuilder.PillButton(window, "bBHelp", IconKind.Help, TextKey.Help, LayoutPreset.BottomLeft, new Vector2(edge, edge), 144);
        screen.bBMyQuestions = WindowBuilder.PillButton(window, "bBMyQuestions", IconKind.List, TextKey.MyQuestions, LayoutPreset.BottomRight, new Vector2(-edge, edge), 236);
        window.AddComponent(new PillPairFit { Left = screen.bBHelp.Owner, Right = screen.bBMyQuestions.Owner, LeftWidth = 144, RightWidth = 236 });

        // Left of the close button: 16 units from the window's left edge, 152 from its right.
        var debug = window.CreateChild("tTextDebug");
        debug.Rect.SetPreset(LayoutPreset.TopWide, height: 40, offset: new Vector2(-68, -20), margin: 84);
        screen.tTextDebug = WindowBuilder.AddLabel(debug, "", Theme.SmallSize, Theme.OnDarkMuted, TextAlignment.MiddleLeft);

        // The hint sits just under the viewfinder of a landscape frame in a portrait window; the message under the close button.
        screen.tHint = MakeBanner(window, "hint", LayoutPreset.CenterWide, -160);
        // Three lines: a camera's name comes into its message.
        screen.tCameraMessage = MakeBanner(window, "tCameraMessage", LayoutPreset.TopWide, -(2 * edge + Theme.ButtonHeight), 80);
        screen.tCameraMessage.Owner.SetActive(false);

        if (liveCamera != null)
        {
            screen.bMirror = IconButton(window, "bMirror", IconKind.Mirror, new Vector2(edge, -edge));
            screen.bCamera = IconButton(window, "bCamera", IconKind.Camera, new Vector2(2 * edge + Theme.ButtonHeight, -edge));
        }

        if (offerTray)
        {
            screen.tray = BuildTray(window, demoCodes ?? [], trayCodeFor);
            screen.tray.SetActive(!trayStandsIn);
        }
        window.SetActive(wasActive);
        return screen;
    }

    // A dark surface with a short centred hint, over the black placeholder until a picture arrives.
    private static (TextKey, object[]) CameraMissing(string? unopenedCamera) =>
        unopenedCamera != null ? (TextKey.ScanCameraNotOpened, [unopenedCamera]) : (TextKey.ScanNoCamera, []);

    // The message is centred in the room between the top buttons and `bottom` (the tray's top edge, when shown).
    private static UIObject BuildWaiting(UIObject window, (TextKey Key, object[] Values) heading, (TextKey Key, object[] Values) hintText, float bottom)
    {
        var waiting = window.CreateChild("cameraWaiting");
        waiting.Rect.Stretch();
        waiting.AddComponent(new Panel { Color = Theme.Dark, RaycastTarget = false });
        var room = waiting.CreateChild("message");
        room.Rect.Stretch(0, bottom > 0 ? Theme.Space2 + Theme.ButtonHeight : 0, 0, bottom);
        var icon = Icons.Add(room, "icon", IconKind.Scanner, Theme.OnDarkMuted, 48);
        icon.Rect.AnchoredPosition = new Vector2(0, 3 * Theme.Unit);
        var text = room.CreateChild("text");
        text.Rect.SetPreset(LayoutPreset.CenterWide, height: 28, offset: new Vector2(0, -3 * Theme.Unit), margin: Theme.Space4);
        Texts.Bind(WindowBuilder.AddLabel(text, "", Theme.BodySize, Theme.OnDark, TextAlignment.MiddleCenter), heading.Key, heading.Values);
        var hint = room.CreateChild("hint");
        // Two lines where narrow, under the heading.
        hint.Rect.SetPreset(LayoutPreset.CenterWide, height: 40, offset: new Vector2(0, -6 * Theme.Unit - 9), margin: Theme.Space4);
        var hintLabel = Texts.Bind(WindowBuilder.AddLabel(hint, "", Theme.SmallSize, Theme.OnDarkMuted, TextAlignment.UpperCenter), hintText.Key, hintText.Values);
        hintLabel.Wrap = true;
        return waiting;
    }

    // A strip of printed codes above the bottom buttons, scrolled sideways when they do not fit; clicking one
    // holds it up to the still camera.
    // A round button with only an icon, at the window's top left.
    private static Button IconButton(UIObject window, string name, IconKind kind, Vector2 offset)
    {
        var o = window.CreateChild(name);
        o.Rect.SetPreset(LayoutPreset.TopLeft, Theme.ButtonHeight, Theme.ButtonHeight, offset);
        var back = new Panel { CornerRadius = Theme.ButtonHeight / 2 };
        o.AddComponent(back);
        var button = Theme.Primary(new Button { TargetPanel = back });
        o.AddComponent(button);
        Icons.Add(o, "icon", kind, Theme.OnAccent, Theme.IconSize);
        return button;
    }

    private static UIObject BuildTray(UIObject window, IReadOnlyList<DemoCode> demoCodes, Func<QuestionData, DemoCode>? codeFor)
    {
        var tray = window.CreateChild("demoTray");
        tray.Rect.SetPreset(LayoutPreset.BottomWide, height: TrayHeight, offset: new Vector2(0, 2 * Theme.Space2 + Theme.ButtonHeight), margin: Theme.Space2);
        var panel = tray.AddComponent<Panel>();
        panel.Color = Theme.Overlay;
        panel.CornerRadius = Theme.RadiusCard;

        var title = tray.CreateChild("title");
        title.Rect.SetPreset(LayoutPreset.TopWide, height: 24, offset: new Vector2(0, -Theme.Space1), margin: Theme.Space1);
        var titleLabel = WindowBuilder.AddLabel(title, TextKey.ScanTrayTitle, Theme.SmallSize, Theme.OnDark, TextAlignment.MiddleCenter, wrap: false);
        titleLabel.RichText = false;
        titleLabel.Ellipsis = true;
        var filter = TrayFilter(tray);

        var strip = tray.CreateChild("codes");
        strip.Rect.Stretch(Theme.Space1, 3 * Theme.Unit + Theme.Space1, Theme.Space1, Theme.Space1);
        strip.Rect.Pivot = new Vector2(0, 0.5f);
        var content = strip.CreateChild("content");
        content.Rect.SetPreset(LayoutPreset.LeftWide, width: 0);
        var column = tray.AddComponent(new CentredColumn { MaxWidth = 420, Margin = Theme.Space2 });
        strip.AddComponent(new ScrollView
        {
            Content = content,
            Horizontal = true,
            Vertical = false,
            MovementType = MovementType.Clamped,
            Inertia = true,
            ShowScrollbar = true,
            ScrollbarColor = new Rgba(255, 255, 255, 110),
            ScrollSensitivity = DemoTray.WheelStep,
        });
        var codes = (DemoTray)tray.AddComponent(new DemoTray { Content = content, Column = (CentredColumn)column, CodeFor = codeFor, Title = titleLabel, Filter = filter });
        codes.Fill(demoCodes);
        return tray;
    }

    // A small search field at the right of the tray's title line, hidden until the tiles do not all fit.
    private static InputField TrayFilter(UIObject tray)
    {
        var box = tray.CreateChild("filter");
        box.Rect.SetPreset(LayoutPreset.TopRight, DemoTray.FilterWidth, 26, new Vector2(-Theme.Space1, -Theme.Space1 + 1));
        box.AddComponent(new Panel { Color = Theme.DarkRaised, CornerRadius = Theme.RadiusSmall, OutlineColor = Theme.OnDarkMuted, OutlineThickness = 1 });
        var icon = Icons.Add(box, "icon", IconKind.Search, Theme.OnDarkMuted, 14);
        icon.Rect.SetPreset(LayoutPreset.CenterLeft, 14, 14, new Vector2(Theme.Space1, 0));
        var fieldObject = box.CreateChild("field");
        fieldObject.Rect.Stretch(Theme.Space1 + 18, 2, Theme.Space1, 2);
        var field = (InputField)fieldObject.AddComponent(new InputField
        {
            FontSize = Theme.SmallSize - 1,
            TextColor = Theme.OnDark,
            CaretColor = Theme.OnDark,
            PlaceholderColor = Theme.OnDarkMuted,
            CharacterLimit = 60,
        });
        field.Placeholder = Texts.Get(TextKey.ScanTrayFilter);
        box.SetActive(false);
        return field;
    }

    // A dark strip across the window (a wide preset) holding one line of text; the label sits on the strip's own object.
    private static Label MakeBanner(UIObject window, string name, LayoutPreset band, float offsetY, float height = 56)
    {
        var o = window.CreateChild(name);
        o.Rect.SetPreset(band, height: height, offset: new Vector2(0, offsetY), margin: Theme.Space2);
        var back = o.AddComponent<Panel>();
        back.Color = Theme.Overlay;
        back.CornerRadius = Theme.RadiusCard;
        back.RaycastTarget = false;
        return WindowBuilder.AddLabel(o, "", Theme.BodySize, Theme.OnDark, TextAlignment.MiddleCenter);
    }
}
