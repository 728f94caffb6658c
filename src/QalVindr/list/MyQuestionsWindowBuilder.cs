


/*
 * Builds the object tree of the question list window and hands its parts to two components. Build
 * creates the visible pieces through the private helpers, stores them in a QuestionListScreen,
 * passes the header's pieces to a ListHeaderFit, and attaches the screen last. The positions of
 * tabs, filter buttons, list and messages set here are starting values: ListHeaderFit replaces
 * them once the window has a width, and again when that width changes. No click listener is
 * attached here and no question is read; the templates carry sample texts only.
 */
using QalVindr.shell.navigation;

namespace QalVindr.list;

/// <summary>
/// Lays out the list of the user's questions: title and close button, the search box, the four category tabs,
/// see-all and favourites, the scrolling list of discipline groups with its three empty-list messages, and the
/// scanner button. The group and row templates sit inactive under "templates".
/// </summary>
public static class MyQuestionsWindowBuilder
{
    /// <summary>
    /// Taken from the state's constant, so the window and the navigation state share one string and
    /// cannot drift apart.
    /// </summary>
    public const string Name = AppManager.STATE_MY_QUESTIONS;

    /// <summary>
    /// The four texts are properties, not constants, so each read gives the language in use at that
    /// moment; a stored string would keep the language of its first use.
    /// </summary>
    public static string MESSAGE_ALL => Texts.Get(TextKey.EmptyAll);
    public static string MESSAGE_FAVORITES => Texts.Get(TextKey.EmptyFavourites);
    public static string MESSAGE_CATEGORY => Texts.Get(TextKey.EmptyCategory);
    public static string SEARCH_PLACEHOLDER => Texts.Get(TextKey.SearchPlaceholder);

    private const float Margin = 16;
    private const float SearchTop = 84;
    private const float TabsTop = 140;
    /// <summary>
    /// Holds until ListHeaderFit first runs. With one row of tabs it then puts the filters at 140 +
    /// 48 + 8 = 196, and with two rows at 140 + 2 * 48 + 8 + 8 = 252.
    /// </summary>
    private const float FiltersTop = 190;
    /// <summary>
    /// The filters' top, their height of 38 and a gap of 10: 190 + 38 + 10 = 238. ListHeaderFit
    /// adds the same 38 and 10 to its own filter position, giving 244 or 300.
    /// </summary>
    private const float ListTop = 238;
    /// <summary>
    /// Keeps the list clear of the scanner button, which stands Margin above the bottom edge: 88 -
    /// 16 leaves 72 for the button's height and any gap above it.
    /// </summary>
    private const float ListBottom = 88;
    /// <summary>
    /// Shared by the row template and the grid's cells, so both have to keep using this one value.
    /// </summary>
    private const float RowHeight = 52;
    private const float TabHeight = 48;

    /// <summary>The name of a row's star, shown for a favourite.</summary>
    public const string StarName = "favouriteStar";
    /// <summary>
    /// Used both for the button's width and for the room the title gives up, so that a wider button
    /// also shortens the heading.
    /// </summary>
    private const float CloseWidth = 116;

    /// <summary>The list's width from which its discipline groups flow in two columns.</summary>
    public const float TwoColumnsFrom = 1000;

    /// <summary>The widest a column of groups gets, so that rows stay readable.</summary>
    public const float ColumnWidth = 720 - 2 * Margin;

    /// <summary>
    /// Read once when the class is initialised, unlike the texts above, which are looked up at each
    /// use.
    /// </summary>
    private static readonly Rgba SelectedTab = Theme.AccentSoft;
    private static readonly Rgba Outline = Theme.Line;

    /// <summary>
    /// Creates a new window under the canvas at each call and returns it with its screen attached.
    /// </summary>
    public static UIObject Build(UIObject canvas)
    {
        var window = WindowBuilder.CreateWindow(canvas, Name);
        // The heading reads from the left edge and stops short of the close button at the right.
        var title = WindowBuilder.AddTitle(window, Texts.Get(TextKey.MyQuestions));
        // Writes the same text again, but also puts a LocalText on the title's object, which
        // rewrites the heading when Texts.Version changes.
        Texts.Bind(title, TextKey.MyQuestions);
        title.Alignment = TextAlignment.MiddleLeft;
        // For a title anchored across the window and pivoted at its centre, the narrower width and
        // the shift to the left work together: the left edge lands on Margin, and the right edge
        // ends Theme.Space2 before the close button. Changing one without the other moves both
        // edges.
        title.Rect.SizeDelta = new Vector2(-(2 * Margin + CloseWidth + Theme.Space2), title.Rect.SizeDelta.Y);
        title.Rect.AnchoredPosition = new Vector2(-(CloseWidth + Theme.Space2) / 2, title.Rect.AnchoredPosition.Y);
        // The heading stays on one line; a long translation is met by a smaller font, from
        // TitleSize down to BodySize, not by a second line.
        title.Wrap = false;
        title.Owner.AddComponent(new FitFontSize { MaxSize = Theme.TitleSize, MinSize = Theme.BodySize });
        var screen = new QuestionListScreen
        {
            bClose = IconButton(window, "bClose", TextKey.Quit, IconKind.Exit, LayoutPreset.TopRight, new Vector2(-Margin, -Theme.Space3), new Vector2(CloseWidth, 40), Theme.Card, Theme.Text),
            tSearch = SearchBox(window),
            bCategory_1 = Tab(window, "bCategory_1", 0),
            bCategory_2 = Tab(window, "bCategory_2", 1),
            bCategory_3 = Tab(window, "bCategory_3", 2),
            bCategory_4 = Tab(window, "bCategory_4", 3),
            bSeeAll = IconButton(window, "bSeeAll", TextKey.SeeAll, IconKind.List, LayoutPreset.TopLeft, new Vector2(Margin, -FiltersTop), new Vector2(150, 38), Theme.Card, Theme.Text),
            bFavorite = IconButton(window, "bFavorite", TextKey.Favourites, IconKind.Star, LayoutPreset.TopRight, new Vector2(-Margin, -FiltersTop), new Vector2(170, 38), Theme.Card, Theme.Text),
        };
        // Has to come before the ListHeaderFit below, which reaches the viewport through
        // content.Parent.
        screen.content = List(window);
        screen.tMessage = Message(window, "tMessage", MESSAGE_ALL);
        screen.tMessageFavorities = Message(window, "tMessageFavorities", MESSAGE_FAVORITES);
        screen.tMessageCategory = Message(window, "tMessageCategory", MESSAGE_CATEGORY);
        screen.bScanner = IconButton(window, "bScanner", TextKey.Scan, IconKind.Scanner, LayoutPreset.CenterBottom, new Vector2(0, Margin), new Vector2(200, Theme.ButtonHeight), Theme.Accent, Theme.OnAccent);

        // Four tabs share a row only if each gets 150: (width - 2 * 16 - 3 * 8) / 4 >= 150 holds
        // from a width of 656. Below that they stand two by two, and everything under them moves
        // down by 56.
        window.AddComponent(new ListHeaderFit
        {
            Tabs = [screen.bCategory_1, screen.bCategory_2, screen.bCategory_3, screen.bCategory_4],
            Filters = [screen.bSeeAll.Owner, screen.bFavorite.Owner],
            List = screen.content.Parent,
            Messages = [screen.tMessage.Owner, screen.tMessageFavorities.Owner, screen.tMessageCategory.Owner],
            Margin = Margin,
            TabsTop = TabsTop,
            TabHeight = TabHeight,
            ListBottom = ListBottom,
        });

        var templates = window.CreateChild("templates");
        templates.Rect.SizeDelta = Vector2.Zero;
        screen.disciplineGroup = GroupTemplate(templates);
        screen.questionPrefab = RowTemplate(templates);
        // Attached after its fields are filled, so that the component joins the window with its
        // references in place.
        window.AddComponent(screen);
        return window;
    }

    /// <summary>
    /// The fill only selects the look: Theme.Accent gives the bold, centred, round-ended main
    /// button, and any other colour gives the outlined card look. The colour itself is not written
    /// to the panel here; Theme.Primary or Theme.OnCard styles the button.
    /// </summary>
    private static Button IconButton(UIObject parent, string name, TextKey text, IconKind icon, LayoutPreset place, Vector2 offset, Vector2 size, Rgba fill, Rgba ink)
    {
        var o = parent.CreateChild(name);
        o.Rect.SetPreset(place, size.X, size.Y, offset);
        var panel = o.AddComponent<Panel>();
        bool primary = fill == Theme.Accent;
        // Half the height as radius makes the ends full half circles.
        panel.CornerRadius = primary ? size.Y / 2 : Theme.RadiusSmall;
        panel.OutlineColor = primary ? Rgba.Transparent : Outline;
        panel.OutlineThickness = primary ? 0 : 1;
        var button = new Button { TargetPanel = panel };
        if (primary)
            Theme.Primary(button);
        else
            Theme.OnCard(button);
        o.AddComponent(button);

        var iconObject = Icons.Add(o, "icon", icon, ink, Theme.IconSize - 2).Owner;
        iconObject.Rect.SetPreset(LayoutPreset.CenterLeft, Theme.IconSize - 2, Theme.IconSize - 2, new Vector2(primary ? Theme.Space2 : 12, 0));
        var labelObject = o.CreateChild("label");
        // The left inset has to clear the icon, which starts at 12 on a card button and at
        // Theme.Space2 on the main one; a larger icon needs a larger inset.
        labelObject.Rect.Stretch(primary ? Theme.Space2 + Theme.IconSize : 42, 0, primary ? Theme.Space2 : 10, 0);
        WindowBuilder.AddLabel(labelObject, text, Theme.BodySize, ink, primary ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft, primary ? FontStyle.Bold : FontStyle.Regular);
        return button;
    }

    private static InputField SearchBox(UIObject window)
    {
        var box = window.CreateChild("search");
        box.Rect.SetPreset(LayoutPreset.TopWide, height: 44, offset: new Vector2(0, -SearchTop), margin: Margin);
        // Gets only its corner radius here; fill and outline are given to SearchFieldLook below,
        // for the idle and the focused state.
        var frame = box.AddComponent<Panel>();
        frame.CornerRadius = Theme.RadiusSmall;
        var icon = Icons.Add(box, "icon", IconKind.Search, Theme.Text, 22).Owner;
        icon.Rect.SetPreset(LayoutPreset.CenterLeft, 22, 22, new Vector2(12, 0));

        var fieldObject = box.CreateChild("tSearch");
        // The icon ends at 12 + 22 = 34, which leaves 8 before the text. Insets of 4 above and
        // below make the field 36 high in the box of 44.
        fieldObject.Rect.Stretch(42, 4, 8, 4);
        var field = new InputField
        {
            Placeholder = SEARCH_PLACEHOLDER,
            FontSize = Theme.BodySize,
            TextColor = Theme.Text,
            CaretColor = Theme.Accent,
            CharacterLimit = 100,
        };
        fieldObject.AddComponent(field);
        box.AddComponent(new SearchFieldLook
        {
            Field = field,
            Frame = frame,
            IdleFill = Theme.Card,
            FocusedFill = Rgba.White,
            IdleOutline = Outline,
            FocusedOutline = Theme.Accent,
        });
        return field;
    }

    /// <summary>
    /// Makes the tab for a slot from 0 to 3; a slot outside that range would be anchored beyond the
    /// window's edges.
    /// </summary>
    private static UIObject Tab(UIObject window, string name, int slot)
    {
        // A quarter of the width between the margins each, gaps between them, however wide the window.
        const float gap = Theme.Space1;
        var tab = window.CreateChild(name);
        tab.Rect.SetAnchors(new Vector2(slot / 4f, 1), new Vector2((slot + 1) / 4f, 1));
        tab.Rect.Pivot = new Vector2(0, 1);
        // The offsets shift from slot to slot so that all four tabs come out equally wide. Were
        // the gap 8 in a window 640 wide, slot 0 would run from 16 to 162, slot 1 from 170 to 316,
        // and slot 3 from 478 to 624, each 146 wide with Margin left at both ends.
        float left = Margin - slot * (2 * Margin - gap) / 4;
        float right = Margin - (slot + 1) * (2 * Margin - gap) / 4 - gap;
        // Usually negative: the anchors already span a quarter of the window, and this takes the
        // margins and gaps off it. ListHeaderFit later swaps these anchors for fixed widths
        // measured from the top left corner.
        tab.Rect.SizeDelta = new Vector2(right - left, TabHeight);
        tab.Rect.AnchoredPosition = new Vector2(left, -TabsTop);

        var inactive = tab.CreateChild("inactive");
        inactive.Rect.Stretch();
        inactive.AddComponent(new ImageView { PlaceholderColor = Theme.Card });
        var active = tab.CreateChild("active");
        active.Rect.Stretch();
        active.AddComponent(new ImageView { PlaceholderColor = SelectedTab });
        var underline = active.CreateChild("underline");
        underline.Rect.SetPreset(LayoutPreset.BottomWide, height: 3);
        // Left out of pointer hits, so a click on the strip is not caught by it.
        underline.AddComponent(new Panel { Color = Theme.Accent, RaycastTarget = false });
        // A tab starts out unselected; selecting it means showing this object with its tint and
        // underline.
        active.SetActive(false);

        var labelObject = tab.CreateChild("label");
        labelObject.Rect.Stretch(4, 0, 4, 0);
        // Reading size, in two lines where the name is long.
        var tabName = WindowBuilder.AddLabel(labelObject, Texts.Format(TextKey.CategoryNumber, slot + 1), Theme.BodySize, Theme.Text, TextAlignment.MiddleCenter);
        tabName.Wrap = true;
        // Markup in a name is shown as written, not interpreted.
        tabName.RichText = false;
        tabName.MaxLines = 2;
        // Has no TargetPanel, unlike the other buttons, because the tab's state is shown by its
        // "active" and "inactive" children.
        tab.AddComponent<Button>();
        return tab;
    }

    private static UIObject List(UIObject window)
    {
        var viewport = window.CreateChild("list");
        viewport.Rect.Stretch(0, ListTop, 0, ListBottom);
        var scroll = new ScrollView { Vertical = true, Horizontal = false, MovementType = MovementType.Clamped };
        var content = viewport.CreateChild("content");
        content.Rect.SetPreset(LayoutPreset.TopWide);
        // One centred column of groups, or two side by side in a wide window.
        content.AddComponent(new ColumnFlow
        {
            Padding = new LayoutPadding(Margin, Margin, Theme.Space1, Theme.Space2),
            Spacing = Theme.Space2,
            ColumnGap = Theme.Space3,
            TwoColumnsFrom = TwoColumnsFrom,
            MaxColumnWidth = ColumnWidth,
        });
        // Lets the content grow with its groups; the scroll view needs that height to know how far
        // it can move.
        content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        scroll.Content = content;
        viewport.AddComponent(scroll);
        return content;
    }

    private static Label Message(UIObject window, string name, string text)
    {
        var o = window.CreateChild(name);
        // ListHeaderFit repeats these insets of 32 and 40 with its own list top, so a change made
        // only here is lost at its first layout.
        o.Rect.Stretch(32, ListTop + 40, 32, ListBottom + 40);
        var label = WindowBuilder.AddLabel(o, text, Theme.BodySize, Theme.Text, TextAlignment.UpperCenter);
        label.Wrap = true;
        // Hidden until the list turns out to be empty; the three messages occupy the same place,
        // so no more than one should be shown at a time.
        o.SetActive(false);
        return label;
    }

    private static UIObject GroupTemplate(UIObject templates)
    {
        var group = templates.CreateChild("disciplineGroup");
        // Inactive from the start, so that the sample heading never appears in the window.
        group.SetActive(false);
        group.Rect.SizeDelta = new Vector2(AppCanvas.Size.X - 2 * Margin, 0);
        group.AddComponent(new VerticalLayout
        {
            Spacing = Theme.Space1,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        // Created before the rows because the vertical layout stacks children in order, heading
        // first.
        var title = group.CreateChild("title");
        WindowBuilder.AddLabel(title, "Discipline", Theme.BodySize, Theme.Accent, TextAlignment.MiddleLeft, FontStyle.Bold);

        var rows = group.CreateChild("rows");
        rows.Rect.SizeDelta = new Vector2(group.Rect.SizeDelta.X, 0);
        // Disabled together with the fitter below, so neither places the rows nor sets this
        // object's height unless it is enabled. Anything that positions rows itself has to step by
        // RowHeight plus Theme.Space1 to match the spacing given here.
        rows.AddComponent(new GridLayout
        {
            CellSize = new Vector2(AppCanvas.Size.X - 2 * Margin, RowHeight),
            Spacing = new Vector2(0, Theme.Space1),
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 1,
            FitCellWidth = true,
            Enabled = false,
        });
        rows.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize, Enabled = false });
        return group;
    }

    private static UIObject RowTemplate(UIObject templates)
    {
        var row = templates.CreateChild("questionPrefab");
        row.SetActive(false);
        row.Rect.SizeDelta = new Vector2(AppCanvas.Size.X - 2 * Margin, RowHeight);
        var panel = row.AddComponent<Panel>();
        panel.CornerRadius = Theme.RadiusSmall;
        panel.OutlineColor = Outline;
        panel.OutlineThickness = 1;
        row.AddComponent(Theme.OnCard(new Button { TargetPanel = panel }));
        var labelObject = row.CreateChild("label");
        // Room at the right for the star of a favourite.
        labelObject.Rect.Stretch(Theme.Space2, 0, Theme.Space2 + Theme.IconSize + Theme.Space1, 0);
        var title = WindowBuilder.AddLabel(labelObject, "Question", Theme.BodySize, Theme.Text, TextAlignment.MiddleLeft);
        var star = Icons.Add(row, StarName, IconKind.Star, Theme.Accent, Theme.IconSize - 4);
        // The star ends 4 short of the IconSize reserved for it, which leaves Theme.Space1 + 4
        // between it and the title. The room is kept on every row, so marking a favourite does not
        // rewrap its title.
        star.Rect.SetPreset(LayoutPreset.CenterRight, Theme.IconSize - 4, Theme.IconSize - 4, new Vector2(-Theme.Space2, 0));
        // Hidden by default; code that marks a favourite finds it under StarName, so the name must
        // stay the same in both places.
        star.Owner.SetActive(false);
        // Rows share one height so that only those in view need making: a long title keeps its size and takes
        // a second line, then ends in "…".
        title.Wrap = true;
        title.RichText = false;
        title.MaxLines = 2;
        return row;
    }
}
