/*
 * Build assembles the question window's object tree under the given canvas and returns its root. A
 * QuestionScreenBehaviour created at the start collects references to buttons, labels, the page
 * content and the block templates as each is made, and joins the window as the last step. The
 * template methods each leave an inactive child on the window and return the component that drives
 * it, with the child's parts already wired in. Small helpers make the repeated pieces: cards, link
 * icons, header buttons and hairlines. Apart from constants and three colours the class holds no
 * state, so each call builds an independent window.
 */
using System.Numerics;
using QalVindr.language;
using QalVindr.Platform.Layout;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;
using QalVindr.shell.navigation;

namespace QalVindr.question;

/// <summary>
/// Builds the question window: a header with close and favourite buttons, the scrolling page, the scan and
/// my-questions buttons at the bottom, the hovered link's address, and the five block templates (inactive).
/// </summary>
public static class QuestionWindowBuilder
{
    public const string Name = AppManager.STATE_QUESTION_SOLUTION;

    /// <summary>Left and right margin of the page, outside its column.</summary>
    public const float Margin = Theme.Space3;

    /// <summary>The widest the page gets, its margins included, so that lines stay readable.</summary>
    public const float ColumnWidth = 720;

    /// <summary>
    /// The header's starting height and also the least one, passed to QuestionHeaderFit as
    /// MinHeight. The page and its loading cover take their top edges from it too, so they move
    /// with it when it changes.
    /// </summary>
    public const float HeaderHeight = 64;

    /// <summary>Room kept on each side of the header's texts for the corner buttons.</summary>
    public const float HeaderTextInset = 104;

    /// <summary>A grouped link's subtitle: its height and its distance from the row's bottom edge.</summary>
    public const float ItemSubtitleHeight = 20;

    /// <summary>
    /// Measured from the row, not from the card: with ItemCardInset at 4, the subtitle sits 4 units
    /// above the card's drawn bottom edge.
    /// </summary>
    public const float ItemSubtitleBottom = 8;

    /// <summary>How far a grouped link's card is drawn inside its row, above and below.</summary>
    public const float ItemCardInset = 4;
    /// <summary>
    /// Height of the bottom bar. The page, the loading cover and the link address strip all keep
    /// clear of the bar by this value, and QuestionHeaderFit gets it as PageBottom.
    /// </summary>
    public const float FooterHeight = 76;

    /// <summary>Space between the header and the page's first block.</summary>
    public const float PageTopInset = Theme.Space2;

    private static readonly Rgba Muted = Theme.Muted;
    private static readonly Rgba AccentSoft = Theme.AccentSoft;
    private static readonly Rgba Line = Theme.Line;

    // ---- Window ----

    public static UIObject Build(UIObject canvas)
    {
        var window = WindowBuilder.CreateWindow(canvas, Name);
        // Only created here, not yet attached: its fields are filled below, piece by piece, and it
        // is added to the window once they are all set.
        var screen = new QuestionScreenBehaviour();

        var header = window.CreateChild("header");
        header.Rect.SetPreset(LayoutPreset.TopWide, height: HeaderHeight);
        header.AddComponent(new Panel { Color = Theme.Card });
        HairLine(header, LayoutPreset.BottomWide);
        // The question's title, with its book and page under it, between the corner buttons.
        var title = header.CreateChild("title");
        // Insets run left, top, right, bottom. In a header of 64 the title gets 64 - 6 - 30 = 28
        // units, and the book and page line below it 64 - 36 - 8 = 20, with 2 units between them.
        // The side inset of 104 clears the corner buttons, which end at 12 + 84 = 96.
        title.Rect.Stretch(HeaderTextInset, 6, HeaderTextInset, 30);
        // The font size here is repeated as TitleSize in QuestionHeaderFit below; change both
        // together.
        screen.tTitle = (Label)title.AddComponent(new Label { Text = QuestionScreenBehaviour.TITLE_WITHOUT_QUESTION, FontSize = Theme.BodySize + 2, Style = FontStyle.Bold, Color = Theme.Text, Alignment = TextAlignment.MiddleCenter, Wrap = true, RichText = false });
        var bookAndPage = header.CreateChild("bookAndPage");
        bookAndPage.Rect.Stretch(HeaderTextInset, 36, HeaderTextInset, 8);
        screen.tBookAndPage = (Label)bookAndPage.AddComponent(new Label { FontSize = Theme.SmallSize, Color = Muted, Alignment = TextAlignment.MiddleCenter, Wrap = false, RichText = false });
        screen.bBClose = IconButton(header, "bBClose", IconKind.Exit, TextKey.Quit, LayoutPreset.CenterLeft, new Vector2(12, 0), Theme.Text);
        screen.bFavorite = IconButton(header, "bFavorite", IconKind.StarOutline, TextKey.Favourite, LayoutPreset.CenterRight, new Vector2(-12, 0), Theme.Accent);
        // Lies exactly on top of bFavorite, with the same place and offset, so just one of the two
        // may be active. It is hidden below, so a new window starts with the outlined star.
        screen.bUnfavorite = IconButton(header, "bUnfavorite", IconKind.Star, TextKey.Favourite, LayoutPreset.CenterRight, new Vector2(-12, 0), Theme.Accent);
        screen.bUnfavorite.Owner.SetActive(false);

        var scroll = window.CreateChild("scroll");
        // The inset keeps the first block off the header's edge.
        scroll.Rect.Stretch(0, HeaderHeight + PageTopInset, 0, FooterHeight);
        var content = scroll.CreateChild("content");
        // The starting height is the bottom margin alone, which is the right height for a page
        // without blocks; the ColumnStack below adds the same margin as padding under the blocks.
        content.Rect.SetPreset(LayoutPreset.TopWide, height: QuestionScreenBehaviour.CONTENT_BOTTOM_MARGIN, margin: Margin);
        // The page is a centred column in a wide window; the scroll view around it still takes the wheel anywhere.
        // Its side margins lie outside it, so a zoomed page keeps them at their size and gives its blocks the room.
        content.AddComponent(new CentredColumn { MaxWidth = ColumnWidth - 2 * Margin, Margin = Margin });
        // The blocks stack from its top edge at the heights they report; the content is that much taller than they are.
        content.AddComponent(new ColumnStack { Padding = new LayoutPadding(0, 0, 0, QuestionScreenBehaviour.CONTENT_BOTTOM_MARGIN) });
        scroll.AddComponent(new ScrollView { Content = content, Vertical = true, Horizontal = false, Inertia = true, ShowScrollbar = true });
        screen.content = content;

        var pageLoading = window.CreateChild("pageLoading");
        // Starts right at the header, without PageTopInset, so that the cover also hides the gap
        // above the first block.
        pageLoading.Rect.Stretch(0, HeaderHeight, 0, FooterHeight);
        // Not a raycast target, so the cover hides the page without catching the pointer itself.
        pageLoading.AddComponent(new Panel { Color = Theme.Background, RaycastTarget = false });
        Spinner.Add(pageLoading, Theme.Accent, 56);
        pageLoading.SetActive(false);
        screen.pageLoading = pageLoading;
        // Added only now because it needs both the page and the loading cover, whose top edges
        // depend on the header's height. It receives the same constants that placed these parts
        // above, so the first layout and the fitted one start from equal numbers.
        header.AddComponent(new QuestionHeaderFit
        {
            Title = screen.tTitle,
            BookAndPage = screen.tBookAndPage,
            Page = scroll,
            PageLoading = pageLoading,
            MinHeight = HeaderHeight,
            SideInset = HeaderTextInset,
            PageTopInset = PageTopInset,
            PageBottom = FooterHeight,
            TitleSize = Theme.BodySize + 2,
            SmallestTitleSize = Theme.SmallSize,
        });

        var footer = window.CreateChild("footer");
        footer.Rect.SetPreset(LayoutPreset.BottomWide, height: FooterHeight);
        footer.AddComponent(new Panel { Color = Theme.Card });
        HairLine(footer, LayoutPreset.TopWide);
        screen.bScanner = WindowBuilder.PillButton(footer, "bScanner", IconKind.Scanner, TextKey.Scan, LayoutPreset.CenterLeft, new Vector2(Theme.Space2, 0), 150);
        screen.bShowMyQuestions = WindowBuilder.PillButton(footer, "bShowMyQuestions", IconKind.List, TextKey.MyQuestions, LayoutPreset.CenterRight, new Vector2(-Theme.Space2, 0), 236);
        // The widths repeat those given to the two PillButton calls and must stay equal to them.
        // Side by side the pills need 150 + 236 = 386 units plus a margin of Space2 at each end,
        // which a narrow window may not have.
        footer.AddComponent(new PillPairFit { Left = screen.bScanner.Owner, Right = screen.bShowMyQuestions.Owner, LeftWidth = 150, RightWidth = 236 });

        var tip = window.CreateChild("linkAddress");
        // The vertical offset counts upwards from the window's bottom edge, so the strip floats
        // Space1 above the footer.
        tip.Rect.SetPreset(LayoutPreset.BottomWide, height: 32, offset: new Vector2(0, FooterHeight + Theme.Space1), margin: Margin);
        tip.AddComponent(new Panel { Color = Theme.Overlay, CornerRadius = Theme.RadiusSmall, RaycastTarget = false });
        // One line in the strip, whatever the address holds: a long one ends in "…".
        var tipLabel = tip.AddComponent(new Label { FontSize = Theme.SmallSize, Color = Theme.OnDark, Alignment = TextAlignment.MiddleCenter, Wrap = false, RichText = false, Ellipsis = true });
        tip.SetActive(false);
        // Sits on the window and not on the strip, because the strip itself starts inactive.
        window.AddComponent(new LinkAddressTip { AddressLabel = (Label)tipLabel });

        // Built before the templates because the image template stores a reference to it, and
        // after the header, page and footer, which it has to cover.
        var zoom = PictureZoomOverlay(window);

        screen.questionTextPrefab = TextTemplate(window);
        screen.questionImage = ImageTemplate(window, zoom);
        screen.questionExternalLinks = LinkTemplate(window);
        screen.questionMultiLinks = MultiLinksTemplate(window);
        screen.questionShowAllContentOrResumePrefab = ShowAllTemplate(window);

        // Attached last, so whatever the behaviour does on joining the window finds its buttons,
        // content and templates in place.
        window.AddComponent(screen);
        return window;
    }

    // ---- Block templates ----

    private static QuestionText TextTemplate(UIObject window)
    {
        var o = window.CreateChild("questionText");
        // Switched off before any component is added, as in the other templates, so the pattern
        // itself is not shown on the window.
        o.SetActive(false);
        o.Rect.SetPreset(LayoutPreset.TopWide, height: 40);
        // The label must be on this object or below it: QuestionText looks it up there, inactive
        // ones included, and reports a height of 0 without it. The alignment is only a start,
        // since drawComponent replaces it with the one from the block's own alignment value. Rich
        // text is on here, while the other labels created directly in this class turn it off.
        o.AddComponent(new Label { FontSize = Theme.BodySize, Color = Theme.Text, Wrap = true, RichText = true, LineSpacing = 1.25f, Alignment = TextAlignment.MiddleLeftGlyphs });
        // The block is as tall as its text, so wrapped lines neither overflow its top nor run into the next block.
        o.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        return o.AddComponent<QuestionText>();
    }

    // Over everything else of the window, hidden until a picture is clicked.
    private static PictureZoom PictureZoomOverlay(UIObject window)
    {
        var o = window.CreateChild("pictureZoom");
        o.Rect.Stretch();
        o.AddComponent(new Panel { Color = new Rgba(16, 18, 22, 235) });
        // The picture is drawn only in the room between the close button's row and the hint's bar.
        var frame = o.CreateChild("frame");
        frame.Rect.Stretch();
        frame.AddComponent<RectClip>();
        var view = frame.CreateChild("picture");
        var image = (ImageView)view.AddComponent(new ImageView { RaycastTarget = false });
        var close = o.CreateChild("bCloseZoom");
        // Offsets from the top right corner are negative because they point inwards. The corner
        // radius of 20 below is half the height of 40, which gives the button round ends.
        close.Rect.SetPreset(LayoutPreset.TopRight, 120, 40, new Vector2(-Theme.Space2, -Theme.Space2));
        var back = new Panel { Color = Theme.DarkRaised, CornerRadius = 20 };
        close.AddComponent(back);
        var button = (Button)close.AddComponent(new Button { TargetPanel = back, NormalColor = Theme.DarkRaised, HoverColor = Theme.Accent, PressedColor = Theme.AccentPressed });
        var icon = Icons.Add(close, "icon", IconKind.Close, Theme.OnDark, 20);
        icon.Rect.SetPreset(LayoutPreset.CenterLeft, 20, 20, new Vector2(14, 0));
        var label = close.CreateChild("label");
        // The icon covers 14 to 34 from the left edge, so a left inset of 40 leaves 6 units
        // between icon and text, and the text gets 120 - 40 - 12 = 68 units.
        label.Rect.Stretch(40, 0, 12, 0);
        WindowBuilder.AddLabel(label, TextKey.Close, Theme.BodySize, Theme.OnDark, TextAlignment.MiddleCenter, FontStyle.Bold, wrap: false);
        // The hint in a bar of its own along the bottom, in two lines where narrow.
        var hintBar = o.CreateChild("hintBar");
        // Takes its height from PictureZoom's own constant, so the bar and the room that class
        // reserves at the bottom cannot drift apart.
        hintBar.Rect.SetPreset(LayoutPreset.BottomWide, height: PictureZoom.BottomInset);
        hintBar.AddComponent(new Panel { Color = Theme.Dark, RaycastTarget = false });
        var hint = hintBar.CreateChild("hint");
        hint.Rect.Stretch(Theme.Space2, 4, Theme.Space2, 4);
        Texts.Bind((Label)hint.AddComponent(new Label { FontSize = Theme.SmallSize, Color = Theme.OnDarkMuted, Alignment = TextAlignment.MiddleCenter, Wrap = true, RichText = false, MaxLines = 2 }), TextKey.PictureZoomHint);
        var zoom = (PictureZoom)o.AddComponent(new PictureZoom { View = image, CloseButton = button, Frame = frame });
        // Hidden only after everything is wired, and returned as a component so that the picture
        // blocks can reach it while it is inactive.
        o.SetActive(false);
        return zoom;
    }

    /// <summary>
    /// Looked up again on each read, while the overlay's label is bound to the same key once, when
    /// the window is built.
    /// </summary>
    public static string PictureZoomHint => Texts.Get(TextKey.PictureZoomHint);

    /// <summary>
    /// Builds the picture block with three overlapping children: the picture, a loading panel and
    /// an "unavailable" panel. The loading panel is left active and the unavailable one is switched
    /// off, so a new copy starts out as loading. The zoom overlay is shared: the template holds a
    /// reference to the window's single one instead of making its own.
    /// </summary>
    private static QuestionImageComponent ImageTemplate(UIObject window, PictureZoom zoom)
    {
        var o = window.CreateChild("questionImage");
        o.SetActive(false);
        o.Rect.SetPreset(LayoutPreset.TopWide, height: 160);
        var view = o.CreateChild("imageContent");
        // Anchor and pivot are both the top centre, so a picture of any size hangs from the
        // block's top edge and stays centred across it.
        view.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        view.Rect.Pivot = new Vector2(0.5f, 1);
        // The placed picture is a button: a click (or Enter) opens it large.
        var image = view.AddComponent(new ImageView { RaycastTarget = true });
        var openLarge = (Button)view.AddComponent(new Button { NormalColor = Rgba.White, HoverColor = Rgba.White, PressedColor = new Rgba(225, 230, 240) });
        var loading = o.CreateChild("loadingImage");
        loading.Rect.Stretch(0, Theme.Space1, 0, Theme.Space1);
        loading.AddComponent(new Panel { Color = AccentSoft, CornerRadius = Theme.RadiusCard, RaycastTarget = false });
        Spinner.Add(loading, Theme.Accent, 44);
        var unavailable = o.CreateChild("unavailableImage");
        unavailable.Rect.Stretch(0, Theme.Space1, 0, Theme.Space1);
        unavailable.AddComponent(new Panel { Color = Theme.Sunken, CornerRadius = Theme.RadiusCard, RaycastTarget = false });
        var unavailableTitle = unavailable.CreateChild("title");
        unavailableTitle.Rect.Stretch(Theme.Space2, Theme.Space2, Theme.Space2, 0);
        // Stretch spans the whole panel, so the anchors are narrowed after it: the title takes the
        // upper half and the reason, below, the lower half. With the title aligned to its bottom
        // and the reason to its top, the two texts meet at the middle whatever the panel's height.
        unavailableTitle.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 1));
        var unavailableTitleLabel = WindowBuilder.AddLabel(unavailableTitle, TextKey.PictureUnavailable, Theme.BodySize, Theme.Muted, TextAlignment.LowerCenter, FontStyle.Bold);
        var reason = unavailable.CreateChild("tUnavailableReason");
        reason.Rect.Stretch(Theme.Space2, Theme.Space1, Theme.Space2, Theme.Space2);
        reason.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0.5f));
        var reasonLabel = WindowBuilder.AddLabel(reason, "", Theme.SmallSize, Muted, TextAlignment.UpperCenter);
        unavailable.SetActive(false);
        var component = o.AddComponent<QuestionImageComponent>();
        component.imageContent = (ImageView)image;
        component.bOpenLarge = openLarge;
        component.pictureZoom = zoom;
        component.loadingImage = loading;
        component.unavailableImage = unavailable;
        component.tUnavailableReason = reasonLabel;
        component.tUnavailableTitle = unavailableTitleLabel;
        return component;
    }

    /// <summary>
    /// Builds the block for a single link: a clickable card inside the block, inset by Space1 above
    /// and below so that neighbouring cards do not touch. The title and subtitle get no height
    /// here, because the component sizes them from their wrapped text.
    /// </summary>
    private static QuestionExternalLinksComponent LinkTemplate(UIObject window)
    {
        var o = window.CreateChild("questionExternalLinks");
        o.SetActive(false);
        o.Rect.SetPreset(LayoutPreset.TopWide, height: 92);
        var card = o.CreateChild("bOpenLink");
        card.Rect.Stretch(0, Theme.Space1, 0, Theme.Space1);
        var button = Card(card);
        card.AddComponent<LinkAddressHover>();
        var component = o.AddComponent<QuestionExternalLinksComponent>();
        component.bOpenLink = button;
        // LinkIcon puts all three icons on the same spot, so a card reads properly only with one
        // of them active.
        component.bGoToVideo = LinkIcon(card, "bGoToVideo", IconKind.Video);
        component.bGoToStore = LinkIcon(card, "bGoToStore", IconKind.Store);
        component.bGoToLink = LinkIcon(card, "bGoToLink", IconKind.Link);
        // The card grows with its wrapped title and subtitle (see QuestionExternalLinksComponent.getRectHeight).
        var titleObject = card.CreateChild("tTitle");
        titleObject.Rect.SetPreset(LayoutPreset.TopWide);
        component.tTitle = (Label)titleObject.AddComponent(new Label { FontSize = Theme.BodySize, Style = FontStyle.Bold, Color = Theme.Accent, Wrap = true, RichText = false });
        var subtitleObject = card.CreateChild("tSubtitle");
        subtitleObject.Rect.SetPreset(LayoutPreset.TopWide);
        component.tSubtitle = (Label)subtitleObject.AddComponent(new Label { FontSize = Theme.SmallSize, Color = Muted, Wrap = true, RichText = false, MaxLines = 2 });
        return component;
    }

    /// <summary>
    /// Builds the block for a group of links: title, subtitle and a container, stacked in the order
    /// they are created. The container has a ColumnStack of its own for the rows. The row and
    /// spacer patterns are inactive children of the block, not of the container, so they do not
    /// count among its rows.
    /// </summary>
    private static QuestionMultiplesExternalLinksComponent MultiLinksTemplate(UIObject window)
    {
        var o = window.CreateChild("questionMultiLinks");
        o.SetActive(false);
        o.Rect.SetPreset(LayoutPreset.TopWide);
        o.AddComponent<ColumnStack>();
        var component = o.AddComponent<QuestionMultiplesExternalLinksComponent>();
        var title = o.CreateChild("tTitle");
        title.Rect.SetPreset(LayoutPreset.TopWide);
        component.tTitle = WindowBuilder.AddLabel(title, "", Theme.BodySize + 2, Theme.Text, TextAlignment.MiddleLeft, FontStyle.Bold);
        var subtitle = o.CreateChild("tSubtitle");
        subtitle.Rect.SetPreset(LayoutPreset.TopWide);
        component.tSubtitle = WindowBuilder.AddLabel(subtitle, "", Theme.SmallSize, Muted, TextAlignment.MiddleLeft);
        var container = o.CreateChild("container");
        container.Rect.SetPreset(LayoutPreset.TopWide);
        container.AddComponent<ColumnStack>();
        component.container = container;

        var row = o.CreateChild("item");
        row.SetActive(false);
        row.Rect.SetPreset(LayoutPreset.TopWide, height: 64);
        // The card is drawn inset in its row, so that rows stacked edge to edge show a gap between cards.
        var cardFace = row.CreateChild("card");
        cardFace.Rect.Stretch(0, ItemCardInset, 0, ItemCardInset);
        var facePanel = new Panel { Color = Theme.Card, CornerRadius = Theme.RadiusSmall, OutlineColor = Theme.Accent, OutlineThickness = 1.5f, RaycastTarget = false };
        cardFace.AddComponent(facePanel);
        // The transparent panel takes the pointer for the whole row, since the card face does not.
        // All 64 units of the row therefore react, though the card is drawn only 64 - 2 * 4 = 56
        // high, and there is no dead strip between cards. The button still colours the visible
        // face through TargetPanel.
        row.AddComponent(new Panel { Color = Rgba.Transparent, RaycastTarget = true });
        row.AddComponent(Theme.OnCard(new Button { TargetPanel = facePanel }));
        row.AddComponent<LinkAddressHover>();
        var itemContainer = row.CreateChild("itemContainer");
        itemContainer.Rect.SetPreset(LayoutPreset.TopWide, height: 32, offset: new Vector2(0, -10));
        var label = itemContainer.CreateChild("title");
        label.Rect.Stretch(52, 0, 12, 0);
        WindowBuilder.AddLabel(label, "", Theme.BodySize, Theme.Accent, TextAlignment.UpperLeft);
        // Under the title, inside the row's own height; hidden for a link without one.
        var itemSubtitle = row.CreateChild(QuestionMultiplesExternalLinksComponent.ITEM_SUBTITLE_NAME);
        itemSubtitle.Rect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        itemSubtitle.Rect.Pivot = new Vector2(0.5f, 0);
        // The anchors span the row's width, so SizeDelta is a difference from it: 52 on the left
        // and 12 on the right, as for the title. The pivot is in the middle, so the position
        // shifts by half the difference of the insets, (52 - 12) / 2 = 20. In a row 400 wide the
        // subtitle is 336 wide with its centre at 220, and runs from 52 to 388.
        itemSubtitle.Rect.SizeDelta = new Vector2(-(52 + 12), ItemSubtitleHeight);
        itemSubtitle.Rect.AnchoredPosition = new Vector2((52 - 12) / 2f, ItemSubtitleBottom);
        itemSubtitle.AddComponent(new Label { FontSize = Theme.SmallSize, Color = Muted, Alignment = TextAlignment.UpperLeft, Wrap = true, RichText = false, MaxLines = 2 });
        // The four icons share one place, so a row should show one at a time; the names tell them
        // apart.
        foreach (var (name, kind) in new[] { ("link", IconKind.Link), ("music", IconKind.Music), ("video", IconKind.Video), ("audio", IconKind.Audio) })
        {
            var icon = Icons.Add(itemContainer, name, kind, Theme.Accent, Theme.IconSize);
            // Pinned to the top left and not to the middle, so that the icon stays beside the
            // title's first line when the container gets taller.
            icon.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            icon.Rect.Pivot = new Vector2(0, 1);
            icon.Rect.AnchoredPosition = new Vector2(Theme.Space2, 0);
        }
        var line = row.CreateChild("lineBottom");
        line.Rect.SetPreset(LayoutPreset.BottomWide, height: 1, margin: 12);
        line.AddComponent(new Panel { Color = Line, RaycastTarget = false });
        component.itemPrefab = row;

        var spacer = o.CreateChild("spacer");
        spacer.SetActive(false);
        spacer.Rect.SetPreset(LayoutPreset.TopWide, height: Theme.Space2);
        component.spacer = spacer;
        return component;
    }

    /// <summary>
    /// Builds the switch between summary and complete solution: two pills centred on the same spot,
    /// one visible at a time. The widths 360 and 260 match showAllWidth and resumeWidth in the
    /// component, whose getRectHeight narrows the visible pill to the page: on a page 300 wide, the
    /// first becomes 300 and the second stays 260. The height of 72 is provisional too, as the same
    /// method sets it from the pill.
    /// </summary>
    private static QuestionShowAllOrResumeData ShowAllTemplate(UIObject window)
    {
        var o = window.CreateChild("questionShowAllOrResume");
        o.SetActive(false);
        o.Rect.SetPreset(LayoutPreset.TopWide, height: 72);
        var component = o.AddComponent<QuestionShowAllOrResumeData>();
        // The component's OnCreated adds click handlers to whichever of these two fields is set at
        // the moment it runs.
        component.bShowAllContent = WindowBuilder.PillButton(o, "bShowAllContent", IconKind.Next, TextKey.ShowComplete, LayoutPreset.Center, Vector2.Zero, 360);
        component.bResumeContent = WindowBuilder.PillButton(o, "bResumeContent", IconKind.Back, TextKey.ShowSummary, LayoutPreset.Center, Vector2.Zero, 260);

        // Matches the summary mode that drawComponent selects. getRectHeight measures the first
        // pill if it is active and the other one if not, so the two must never be visible
        // together.
        component.bResumeContent.Owner.SetActive(false);
        return component;
    }

    // ---- Parts ----

    private static Button Card(UIObject o)
    {
        // The panel is on the same object as the button, unlike in a grouped row, where the drawn
        // face is a child. It is made first because the button needs it as TargetPanel.
        var back = new Panel { Color = Theme.Card, CornerRadius = Theme.RadiusCard, OutlineColor = Theme.Accent, OutlineThickness = 1.5f };
        o.AddComponent(back);
        var button = Theme.OnCard(new Button { TargetPanel = back });
        o.AddComponent(button);
        return button;
    }

    /// <summary>
    /// Places an icon at the card's left edge, centred vertically. Anchor and pivot are both the
    /// left middle, so it stays centred as the card grows with its text. The object is returned,
    /// not the icon, so that the component can switch it on and off.
    /// </summary>
    private static UIObject LinkIcon(UIObject card, string name, IconKind kind)
    {
        var icon = Icons.Add(card, name, kind, Theme.Accent, 32);
        icon.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.Rect.Pivot = new Vector2(0, 0.5f);
        icon.Rect.AnchoredPosition = new Vector2(Theme.Space2, 0);
        return icon.Owner;
    }

    // A round button with an icon over a short label, at a corner of the header.
    private static Button IconButton(UIObject parent, string name, IconKind kind, TextKey text, LayoutPreset place, Vector2 offset, Rgba colour)
    {
        var o = parent.CreateChild(name);
        // 84 by 56 in a header of 64 leaves 4 units above and below. The caller picks the sign of
        // the offset: positive from the left edge, negative from the right.
        o.Rect.SetPreset(place, 84, 56, offset);
        var back = new Panel { Color = Theme.Card, CornerRadius = Theme.RadiusSmall };
        o.AddComponent(back);
        var button = Theme.OnCard(new Button { TargetPanel = back });
        o.AddComponent(button);
        var icon = Icons.Add(o, "icon", kind, colour, Theme.IconSize);
        // Raised from its default place to make room for the label, which covers 3 to 21 units
        // above the button's bottom edge.
        icon.Rect.AnchoredPosition = new Vector2(0, Theme.Space1);
        var label = o.CreateChild("label");
        label.Rect.SetPreset(LayoutPreset.BottomWide, height: 18, offset: new Vector2(0, 3));
        WindowBuilder.AddLabel(label, text, Theme.CaptionSize, Muted, TextAlignment.MiddleCenter);
        return button;
    }

    // A one-unit line along the bottom or top edge of a bar (BottomWide or TopWide), where it meets the page.
    private static void HairLine(UIObject bar, LayoutPreset edge)
    {
        // A child of the bar, so it moves along when the bar's height changes; the header passes
        // its bottom edge and the footer its top.
        var line = bar.CreateChild("line");
        line.Rect.SetPreset(edge, height: 1);
        line.AddComponent(new Panel { Color = Theme.Line, RaycastTarget = false });
    }
}
