/*
 * Drives text selection on a question page from simulated pointer and key input to the clipboard.
 * The constructor builds the window in a headless host, mounts a catalogue whose one question has
 * three text blocks, opens it and runs two frames. Each test then works out canvas points from a
 * label's current layout, drags or clicks there, and reads the clipboard, the last drawn frame or
 * the selection flag. The active scene and the data manager are static, so they are reset before
 * and after each test.
 */
using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.shell.kit;
using QalVindr.Tests.catalogue;

namespace QalVindr.Tests.question;

/// <summary>Selecting solution text with the pointer and copying it, through the host's pointer and key path.</summary>
public sealed class TextSelectionTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("qalvindr-selection-").FullName;
    private readonly HeadlessHost host;
    private readonly QuestionScreenBehaviour screen;

    /// <summary>
    /// The order matters: the window is built before the catalogue is mounted, the question is
    /// chosen before the window becomes active, and the frames run last, because the tests read
    /// label positions and line widths straight away.
    /// </summary>
    public TextSelectionTests()
    {
        TestIsolation.Reset();
        host = new HeadlessHost(AppCanvas.Size, new HostServices { DataFolder = new DataFolder(dataDir) });
        Scene.Active = host.Scene;
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        var window = QuestionWindowBuilder.Build(canvas);
        screen = window.GetComponent<QuestionScreenBehaviour>()!;
        QuestionsDataManager.Instance!.mountJSon(
            "{\"categories\":[{\"id\":\"c\",\"disciplines\":[{\"id\":\"d\",\"questions\":[{\"id\":\"q1\",\"components\":["
            + CatalogueBuilder.TextJson("answer", "<b>Answer:</b> x = 3") + "," + CatalogueBuilder.TextJson("more", "Second block") + ","
            + CatalogueBuilder.TextJson("formula", @"Then <math>x = \frac{1}{2}</math> holds") + "]}]}]}]}");
        QuestionsDataManager.Instance.onUserScanQuestion("q1");
        window.SetActive(true);
        host.Step(2);
    }

    /// <summary>
    /// Clears the static state first, then removes the data folder that the host was given.
    /// </summary>
    public void Dispose()
    {
        TestIsolation.Reset();
        Directory.Delete(dataDir, true);
    }

    /// <summary>
    /// Looked up on each use by the component id from the mounted JSON. A renamed id, or a block of
    /// another type, fails here with an exception rather than in an assertion.
    /// </summary>
    private Label Answer => ((QuestionText)screen.getActiveQuestionComponentById("answer")!).Owner.GetComponent<Label>()!;

    // The canvas points of the text's first and last characters' outer edges, on its first line.
    private (Vector2 Start, Vector2 End) Ends()
    {
        // LineOrigin is in the label's own space, and the world matrix takes it to the canvas,
        // where the pointer works.
        var origin = Vector2.Transform(Answer.LineOrigin(0), Answer.Rect.WorldMatrix);
        var width = Answer.CurrentLayout.Lines[0].Width;
        // One unit inside the first character and two past the last, so that rounding at the edges
        // cannot cost a character. The 5 moves the point off the line's origin and into its
        // height.
        return (origin + new Vector2(1, 5), origin + new Vector2(width + 2, 5));
    }

    [Fact]
    public void Dragging_across_the_text_selects_it_and_ctrl_c_copies_it_without_markup()
    {
        var (start, end) = Ends();
        // Kept to show that the drag went to the selection and did not scroll the page as well.
        var pageBefore = screen.content!.Rect.AnchoredPosition;

        host.Drag(start, end);
        host.KeyPress(Key.C, KeyModifiers.Control);

        Assert.Equal("Answer: x = 3", host.Services.Clipboard.GetText());
        Assert.Equal(pageBefore, screen.content.Rect.AnchoredPosition);
        // The highlight can be seen just in the draw commands, as a rectangle in the selection
        // colour.
        Assert.Contains(host.Renderer.LastFrame, c => c.Kind == Platform.Rendering.DrawCommandKind.Rect && c.Color == Answer.SelectionColor);
    }

    [Fact]
    public void A_partial_drag_selects_only_what_it_covers()
    {
        var (start, _) = Ends();
        // "Answer:" stands inside the b tag, so it has to be measured in the bold font. As start
        // is one unit in, the drag ends one unit past the colon, too little to take in the space
        // after it.
        var font = Platform.Text.Font.Get(Platform.Rendering.FontStyle.Bold);
        var answerWidth = font.Measure("Answer:", Answer.FontSize);

        host.Drag(start, start + new Vector2(answerWidth, 0));
        host.KeyPress(Key.C, KeyModifiers.Control);

        Assert.Equal("Answer:", host.Services.Clipboard.GetText());
    }

    [Fact]
    public void A_right_click_offers_copy_and_a_click_elsewhere_drops_the_selection()
    {
        var (start, end) = Ends();
        host.Drag(start, end);

        // The right click lands on the selected text and must leave the selection in place, or the
        // menu would have nothing to copy.
        host.Click((start + end) / 2, button: 1);
        var entry = host.Scene.FindObject(CopyMenu.Name)?.FindDescendant(CopyMenu.EntryName);
        Assert.NotNull(entry);
        host.Click(entry);

        Assert.Equal("Answer: x = 3", host.Services.Clipboard.GetText());
        // Choosing the entry also closes the menu, so the next click reaches the page and not the
        // menu.
        Assert.Null(host.Scene.FindObject(CopyMenu.Name));

        host.Click(new Vector2(225, 20));
        Assert.False(Answer.HasSelection);
    }

    [Fact]
    public void Ctrl_a_after_a_click_selects_the_text_of_the_whole_page()
    {
        // The click puts the pointer's focus on the page text before the key is sent. All three
        // blocks are expected in page order with a blank line between them.
        host.Click(Ends().Start + new Vector2(10, 0));
        host.KeyPress(Key.A, KeyModifiers.Control);
        host.KeyPress(Key.C, KeyModifiers.Control);

        Assert.Equal("Answer: x = 3\n\nSecond block\n\n" + @"Then x = \frac{1}{2} holds", host.Services.Clipboard.GetText());
    }

    private Label Second => ((QuestionText)screen.getActiveQuestionComponentById("more")!).Owner.GetComponent<Label>()!;

    private void Press(Vector2 at) => host.Click(at);

    [Fact]
    public void A_double_click_selects_a_word_and_a_triple_click_the_paragraph()
    {
        var (start, _) = Ends();
        // Inside "Answer".
        var inWord = start + new Vector2(12, 0);
        // Two presses at one point count as a double click. Word selection stops before the colon,
        // hence "Answer" and not "Answer:".
        Press(inWord);
        Press(inWord);
        host.KeyPress(Key.C, KeyModifiers.Control);
        Assert.Equal("Answer", host.Services.Clipboard.GetText());

        // The copy key in between does not break the series, so this counts as the third press and
        // widens the selection to the paragraph.
        Press(inWord);
        host.KeyPress(Key.C, KeyModifiers.Control);
        Assert.Equal("Answer: x = 3", host.Services.Clipboard.GetText());

        // Presses far apart in time are single clicks again.
        host.Step(60);
        Press(inWord);
        Assert.False(Answer.HasSelection);
    }

    [Fact]
    public void A_drag_from_one_block_into_the_next_selects_across_them()
    {
        var (start, _) = Ends();
        var secondOrigin = Vector2.Transform(Second.LineOrigin(0), Second.Rect.WorldMatrix);
        // Halfway along the second line, wherever that falls among its letters. The checks
        // therefore leave room: a copy of 18 to 26 characters passes, from "Sec" up to one short
        // of the full 27.
        var intoSecond = secondOrigin + new Vector2(Second.CurrentLayout.Lines[0].Width * 0.5f, 5);
        host.Drag(start + new Vector2(1, 0), intoSecond);
        host.KeyPress(Key.C, KeyModifiers.Control);

        var copied = host.Services.Clipboard.GetText();
        Assert.StartsWith("Answer: x = 3\n\nSec", copied);
        Assert.True(copied.Length < "Answer: x = 3\n\nSecond block".Length, copied);
    }

    [Fact]
    public void The_copy_menu_opens_beside_the_pointer_with_a_border_and_a_shadow()
    {
        var (start, end) = Ends();
        host.Drag(start, end);
        var at = (start + end) / 2;
        host.Click(at, button: 1);
        var menu = host.Scene.FindObject(CopyMenu.Name)!;
        var entry = menu.FindChild(CopyMenu.EntryName)!;
        // The bounds must be in the same canvas units as the pointer position, since the two are
        // compared directly.
        var (min, max) = QalVindr.Tests.layout.LayoutCheck.Bounds(entry);

        // Beside the pointer, not under it.
        Assert.True(min.X >= at.X + 4 && max.Y <= at.Y - 4, $"entry {min}..{max}, pointer {at}");
        Assert.True(entry.GetComponent<Panel>()!.OutlineThickness > 0);
        Assert.NotNull(menu.FindChild("shadow"));
        // The shadow must come before the entry among the menu's children, so that the entry is
        // drawn over it.
        Assert.True(menu.FindChild("shadow")!.SiblingIndex < entry.SiblingIndex);
    }

    private Label Formula => ((QuestionText)screen.getActiveQuestionComponentById("formula")!).Owner.GetComponent<Label>()!;

    [Fact]
    public void A_formula_is_copied_as_its_tex_source()
    {
        var origin = Vector2.Transform(Formula.LineOrigin(0), Formula.Rect.WorldMatrix);
        // A triple click selects the paragraph.
        for (int i = 0; i < 3; i++)
            host.Click(origin + new Vector2(5, 4));
        host.KeyPress(Key.C, KeyModifiers.Control);

        Assert.Equal(@"Then x = \frac{1}{2} holds", host.Services.Clipboard.GetText());
    }

    [Fact]
    public void A_drag_that_ends_inside_a_formula_piece_takes_the_whole_piece()
    {
        var layout = Formula.CurrentLayout;
        // One formula is laid out as several segments, so IsFormula alone would not single out the
        // fraction. Start and Length index the layout's text, which holds the TeX source, and
        // Single throws unless exactly one segment begins with \frac.
        var fraction = layout.Segments.ToArray().Single(s => s.IsFormula && layout.Text.Substring(s.Start, s.Length).StartsWith(@"\frac", StringComparison.Ordinal));
        var origin = Vector2.Transform(Formula.LineOrigin(0), Formula.Rect.WorldMatrix);

        // Segment X counts from the line origin. Three quarters into the fraction is inside the
        // piece, and as TeX source cannot be cut usefully in the middle, the copy must end with
        // the whole "\frac{1}{2}" and leave out " holds".
        host.Drag(origin + new Vector2(1, 4), origin + new Vector2(fraction.X + fraction.Width * 0.75f, 4));
        host.KeyPress(Key.C, KeyModifiers.Control);

        Assert.Equal(@"Then x = \frac{1}{2}", host.Services.Clipboard.GetText());
        Assert.Contains(host.Renderer.LastFrame, c => c.Kind == Platform.Rendering.DrawCommandKind.Rect && c.Color == Formula.SelectionColor);
    }
}
