/*
 * Assembles the tutorial window as a tree of objects and hands it back with its behaviours
 * attached. Build makes the window, the scroll view and the strip first, then the pages, bullets
 * and buttons, and last the components that steer them, since those take references to what was
 * built before. The static page table drives it all: its length sets the strip's width, the number
 * of bullets and which page gets the language switch. Sizes and offsets of the pages are starting
 * values, which TutorialPageWidth and TutorialPageFit replace once the window has a real size.
 * Some object names are read back at run time.
 */
using QalVindr.Platform.Imaging;
using QalVindr.shell.navigation;

namespace QalVindr.tutorial;

/// <summary>
/// Builds the tutorial window: four pages side by side on a horizontal strip in a scroll view, a row of bullets,
/// and the back/home button on the left and the next/close button on the right of the bottom bar.
/// </summary>
public static class TutorialWindowBuilder
{
    public const string Name = AppManager.STATE_TUTORIAL;
    public const string ContentName = "content";
    /// <summary>
    /// Used twice: as the strip of window the scroll view leaves free, and halved (52) as the
    /// height at which bullets and buttons are anchored.
    /// </summary>
    public const float BarHeight = 104;
    /// <summary>
    /// The width of a page only until TutorialPageWidth first finds a view with a positive width
    /// and applies that instead.
    /// </summary>
    public const float PageWidth = 450;

    private static readonly Rgba BulletOff = Theme.Disabled;

    /// <summary>
    /// The order here is the page order. A new entry gets its page and bullet without further
    /// changes, and the language switch moves to whichever entry is last.
    /// </summary>
    private static readonly (TextKey Heading, TextKey Body, Action<UIObject> Draw)[] Pages =
    [
        (TextKey.TutorialTitle1, TextKey.TutorialBody1, TutorialPages.Purpose),
        (TextKey.TutorialTitle2, TextKey.TutorialBody2, TutorialPages.Scanning),
        (TextKey.TutorialTitle3, TextKey.TutorialBody3, TutorialPages.Solution),
        (TextKey.TutorialTitle4, TextKey.TutorialBody4, TutorialPages.MyQuestions),
    ];

    /// <summary>The name of the language switch on the last page.</summary>
    public const string LanguageSwitchName = "languageSwitch";

    public static UIObject Build(UIObject canvas)
    {
        var window = WindowBuilder.CreateWindow(canvas, Name);

        // The scroll view is its own viewport; its pivot is on the left edge so the strip's local x is its offset.
        var scroll = window.CreateChild("scrollView");
        scroll.Rect.Stretch(0, 0, 0, BarHeight);
        scroll.Rect.Pivot = new Vector2(0, 0.5f);
        // Inertia lets the strip glide on after a drag, which is why TutorialScreenBehaviour calls
        // StopMovement before it puts the strip on a page by key or at the end of a slide.
        var scrollView = new ScrollView
        {
            Horizontal = true,
            Vertical = false,
            MovementType = MovementType.Elastic,
            Elasticity = 0.12f,
            Inertia = true,
            DecelerationRate = 0.02f,
            ShowScrollbar = false,
        };
        scroll.AddComponent(scrollView);

        var content = scroll.CreateChild(ContentName);
        // The strip must stay a whole number of page widths: getPagesNumber divides one by the
        // other, here 1800 / 450 = 4.
        content.Rect.SetPreset(LayoutPreset.LeftWide, width: PageWidth * Pages.Length);
        scrollView.Content = content;

        // An index in this array is the page number that TutorialPageWidth compares with
        // activePage.
        var pages = new UIObject[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
            pages[i] = BuildPage(content, i);
        // Serves as the measure of a page's width; any page would do, as TutorialPageWidth gives
        // them the same width.
        var firstPage = pages[0];

        var bullets = BuildBullets(window);
        // Back and home share one place, next and close the other; setVisibilityNavigationButtons
        // shows just one of each pair.
        var bBack = AddButton(window, "bBack", IconKind.Back, left: true);
        var bHome = AddButton(window, "bHome", IconKind.Home, left: true);
        var bNext = AddButton(window, "bNext", IconKind.Next, left: false);
        var bClose = AddButton(window, "bClose", IconKind.Close, left: false);

        // The references are set before the component joins the window, because OnCreated adds the
        // click listeners through them and passes over a null one without a word.
        var tutorial = new TutorialScreenBehaviour
        {
            bBack = bBack,
            bNext = bNext,
            bHome = bHome,
            bClose = bClose,
            bullets = bullets,
            content = content,
            pageReference = firstPage,
        };
        window.AddComponent(tutorial);
        window.AddComponent(new TutorialPageWidth { View = scroll, Strip = content, Pages = pages, Tutorial = tutorial });

        // The strip hears its own drags; the trigger passes them on to the scroll view around it.
        var trigger = new EventTrigger();
        content.AddComponent(trigger);
        content.AddComponent(new EventTriggerDelegate());
        content.AddComponent(new StripSettler { Trigger = trigger, ScrollView = scrollView, Tutorial = tutorial });
        return window;
    }

    /// <summary>
    /// Builds page `index` at its place on the strip, so page 2 starts at 900. Its parts are handed
    /// to a TutorialPageFit, which stacks them anew on every frame.
    /// </summary>
    private static UIObject BuildPage(UIObject content, int index)
    {
        var (heading, body, draw) = Pages[index];
        var page = content.CreateChild($"page_{index}");
        page.Rect.SetPreset(LayoutPreset.LeftWide, width: PageWidth, offset: new Vector2(index * PageWidth, 0));
        page.AddComponent(new Panel { Color = Theme.Background });
        // Only the page on display is reached by Tab (see TutorialPageWidth).
        page.AddComponent(new TabSkip { Enabled = index != 0 });

        var title = page.CreateChild("title");
        // The tops and heights on this page match the roomy stack of TutorialPageFit: title 36 +
        // 80, gap 20, card at 136 + 300, gap 24, text at 460. That class overwrites them, so a
        // change made only here does not last.
        title.Rect.SetPreset(LayoutPreset.TopWide, height: 80, offset: new Vector2(0, -36), margin: 28);
        title.AddComponent(new CentredColumn { MaxWidth = 640, Margin = 28 });
        var titleLabel = WindowBuilder.AddLabel(title, heading, Theme.TitleSize, Theme.Text, TextAlignment.MiddleCenter, FontStyle.Bold);

        var card = page.CreateChild("illustration");
        // Margins of 35 leave 380 of a 450 page, the width the illustrations are drawn for. The
        // height must equal TutorialPageFit.IllustrationHeight, from which the scale is worked
        // out.
        card.Rect.SetPreset(LayoutPreset.TopWide, height: 300, offset: new Vector2(0, -136), margin: 35);
        card.AddComponent(new CentredColumn { MaxWidth = 520, Margin = 35 });
        card.AddComponent(new Panel { Color = Theme.Card, CornerRadius = Theme.RadiusCard, OutlineColor = Theme.Line, OutlineThickness = 1 });
        draw(card);

        // The last page keeps room under its text for the language switch.
        bool last = index == Pages.Length - 1;
        var text = page.CreateChild("text");
        text.Rect.SetPreset(LayoutPreset.TopWide, height: last ? 124 : 200, offset: new Vector2(0, -460), margin: 36);
        // Reading lines of a comfortable length in a wide window.
        text.AddComponent(new CentredColumn { MaxWidth = 560, Margin = 36 });
        var textLabel = WindowBuilder.AddLabel(text, body, Theme.BodySize, Theme.Text, TextAlignment.UpperCenter);
        textLabel.LineSpacing = 1.15f;
        // Null on the other pages, which tells TutorialPageFit to reserve no room for a switch.
        var languageSwitch = last ? BuildLanguageSwitch(page) : null;
        page.AddComponent(new TutorialPageFit { Title = titleLabel, Illustration = card, Text = textLabel, LanguageSwitch = languageSwitch });
        return page;
    }

    // A heading and one button per language; the one in use is tinted and outlined.
    private static UIObject BuildLanguageSwitch(UIObject page)
    {
        var row = page.CreateChild(LanguageSwitchName);
        // The top follows from the last page's text: 460 + 124 + 8 = 592. Of the 80 units, the
        // heading takes 24 at the top and the buttons 44 at the bottom, leaving 12 between.
        row.Rect.SetPreset(LayoutPreset.TopWide, height: 80, offset: new Vector2(0, -592), margin: 28);
        row.AddComponent(new CentredColumn { MaxWidth = 420, Margin = 28 });
        var heading = row.CreateChild("heading");
        heading.Rect.SetPreset(LayoutPreset.TopWide, height: 24);
        WindowBuilder.AddLabel(heading, TextKey.LanguageHeading, Theme.SmallSize, Theme.Muted, TextAlignment.MiddleCenter);
        var choice = new LanguageSwitch();
        choice.Buttons.Add((AppLanguage.English, LanguageButton(row, "bEnglish", TextKey.LanguageEnglish, 0)));
        choice.Buttons.Add((AppLanguage.BrazilianPortuguese, LanguageButton(row, "bPortuguese", TextKey.LanguagePortuguese, 1)));
        row.AddComponent(choice);
        return row;
    }

    /// <summary>
    /// Slot 0 spans the left half of the row and slot 1 the right half; a third language would need
    /// another divisor in the anchors.
    /// </summary>
    private static Button LanguageButton(UIObject row, string name, TextKey text, int slot)
    {
        var o = row.CreateChild(name);
        o.Rect.SetAnchors(new Vector2(slot / 2f, 0), new Vector2((slot + 1) / 2f, 0));
        o.Rect.Pivot = new Vector2(0.5f, 0);
        // The anchors already stretch the button over its half, so the negative width trims it by
        // Space1 and leaves that much between the two buttons.
        o.Rect.SizeDelta = new Vector2(-Theme.Space1, 44);
        o.Rect.AnchoredPosition = Vector2.Zero;
        var panel = new Panel { CornerRadius = Theme.RadiusSmall, OutlineColor = Theme.Line, OutlineThickness = 1 };
        o.AddComponent(panel);
        var button = Theme.OnCard(new Button { TargetPanel = panel });
        o.AddComponent(button);
        var label = o.CreateChild("label");
        label.Rect.Stretch(4, 0, 4, 0);
        WindowBuilder.AddLabel(label, text, Theme.BodySize, Theme.Text, TextAlignment.MiddleCenter);
        return button;
    }

    private static UIObject[] BuildBullets(UIObject window)
    {
        const float side = 12, gap = 22;
        var row = window.CreateChild("bullets");
        row.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        row.Rect.SizeDelta = new Vector2(gap * Pages.Length, side);
        row.Rect.AnchoredPosition = new Vector2(0, BarHeight / 2);
        var dot = DotPicture(32);
        var bullets = new UIObject[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            // showActiveBullet splits this name at the underscore and compares the second part
            // with the page number, so the form of the name must stay.
            var bullet = row.CreateChild($"bullet_{i}");
            bullet.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            bullet.Rect.SizeDelta = new Vector2(side, side);
            // Centres fall at 11, 33, 55 and 77 in a row 88 wide, evenly about its middle.
            bullet.Rect.AnchoredPosition = new Vector2(gap * (i + 0.5f), 0);
            // Both dots lie on the same spot, and setVisibleBullet finds them by these names to
            // show one and hide the other. The active one is drawn larger, 15 units against 12.
            AddDot(bullet, "bulletActive", dot, Theme.Accent, 1.25f);
            AddDot(bullet, "bulletInactive", dot, BulletOff, 1f);
            bullets[i] = bullet;
        }
        return bullets;
    }

    private static void AddDot(UIObject bullet, string name, Picture dot, Rgba tint, float scale)
    {
        var o = bullet.CreateChild(name);
        o.Rect.Stretch();
        o.Rect.LocalScale = new Vector3(scale, scale, 1);
        o.AddComponent(new ImageView { Picture = dot, Tint = tint, PreserveAspect = true, RaycastTarget = false });
    }

    // A white disc with a soft edge, tinted per bullet.
    private static Picture DotPicture(int size)
    {
        var pixels = new byte[size * size * 4];
        var r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre. Opacity falls from full
                // to none over the last unit of the radius: with size 32, pixel (31, 15) lies
                // 15.51 away from the centre, giving 0.49 and an alpha byte of 125.
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                var alpha = Math.Clamp(r - d, 0, 1);
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255);
            }
        return new Picture(size, size, pixels);
    }

    private static Button AddButton(UIObject window, string name, IconKind icon, bool left)
    {
        const float side = 7 * Theme.Unit;
        var o = window.CreateChild(name);
        o.Rect.SetAnchors(new Vector2(left ? 0 : 1, 0), new Vector2(left ? 0 : 1, 0));
        o.Rect.SizeDelta = new Vector2(side, side);
        // Half a side plus Space3 inward from the left or right edge, mirrored by the sign, so
        // both corners keep the same margin.
        o.Rect.AnchoredPosition = new Vector2(left ? Theme.Space3 + side / 2 : -Theme.Space3 - side / 2, BarHeight / 2);
        var panel = new Panel { Color = Theme.Accent, CornerRadius = side / 2 };
        o.AddComponent(panel);
        o.AddComponent(Theme.Primary(new Button { TargetPanel = panel }));
        Icons.Add(o, "icon", icon, Theme.OnAccent, Theme.IconSize + 4);
        // Cannot be null, as the button was added to this object just above.
        return o.GetComponent<Button>()!;
    }
}
