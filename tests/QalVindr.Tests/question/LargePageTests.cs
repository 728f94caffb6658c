/*
 * Checks pages that cannot be finished in the frame that shows them, and texts too long to be
 * shown whole. Showing a large page leaves isBuildingPage set and stepping frames completes it, so
 * final positions, total height and hidden blocks are compared only after that flag clears. The
 * exact edges of the text limit are tried on a bare QuestionText without a page.
 */
using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.shell.kit;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

/// <summary>Pages too large for one frame: built across frames with the spinner turning, ending as one page.</summary>
public sealed class LargePageTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly QuestionPageView page;

    public LargePageTests() => page = new(app);

    public void Dispose() => app.Dispose();

    private float SpinnerAngle => page.Screen.pageLoading!.GetComponentInChildren<SpinAnim>(true)!.Rect.Rotation;

    [Fact]
    public void Ten_thousand_blocks_are_built_across_frames_with_the_spinner_turning()
    {
        const int count = 10_000;
        page.Show([.. Enumerable.Range(0, count).Select(i => Text("t" + i, "Line " + i))]);

        Assert.True(page.Screen.isBuildingPage);
        Assert.True(page.Screen.pageLoading!.ActiveInHierarchy);
        // At least one block is there and at least one is missing, so the first frame did part of
        // the work and not all of it.
        Assert.InRange(page.Screen.activeQuestionComponents.Count, 1, count - 1);
        var angles = new HashSet<float>();
        int frames = 1;
        while (page.Screen.isBuildingPage)
        {
            Assert.True(page.Screen.pageLoading.ActiveSelf);
            // A set keeps distinct angles only; a spinner standing still would add one value
            // however many frames pass.
            angles.Add(SpinnerAngle);
            app.Step();
            frames++;
            // Turns a build that stalls into a failed test instead of an endless loop.
            Assert.True(frames < 1000, "the page was never finished");
        }

        Assert.True(angles.Count > 3, "the spinner did not turn while the page was built");
        Assert.False(page.Screen.pageLoading.ActiveSelf);
        var blocks = page.Screen.activeQuestionComponents;
        Assert.Equal(count, blocks.Count);
        float y = 0;
        foreach (var block in blocks)
        {
            // Each block must start where the heights before it end. With two blocks of 30 above
            // it, the third sits at -60.
            Assert.Equal(-y, block.getLocalPosition().Y, 1);
            y += block.getRectHeight();
        }
        Assert.Equal(y + QuestionScreenBehaviour.CONTENT_BOTTOM_MARGIN, page.Screen.content!.Rect.Height, 1);
    }

    [Fact]
    public void A_page_built_across_frames_ends_in_summary_mode_like_a_small_one()
    {
        var texts = Enumerable.Range(0, 600).Select(i => Text("t" + i, "Line " + i));
        // t1 and t599 belong to the full view and t2 to the summary. t599 is the last text, so the
        // summary must also hide blocks near the end of the build.
        page.Show([.. texts.Append(SeeMore("s", ["t1", "t599"], ["t2"]))]);
        Assert.True(page.Screen.isBuildingPage);
        app.StepUntil(() => !page.Screen.isBuildingPage);

        string[] hidden = page.Screen.activeQuestionComponents.Where(c => !c.Owner.ActiveSelf).Select(c => c.id).ToArray();
        Assert.Equal(["t1", "t599"], hidden);
        var t0 = page.Block<QuestionText>("t0");
        // t2 sits directly below t0, which shows that the hidden t1 takes up no height.
        Assert.Equal(-t0.getRectHeight(), page.Block<QuestionText>("t2").getLocalPosition().Y, 3);
    }

    [Fact]
    public void A_twenty_megabyte_text_is_cut_with_an_ellipsis_and_the_window_keeps_drawing()
    {
        var huge = new string('x', 20_000_000);
        page.Show(Text("huge", huge), Text("next", "after"));

        var text = page.Block<QuestionText>("huge");
        // The kept characters plus one for the ellipsis.
        Assert.Equal(QuestionText.MAX_TEXT_LENGTH + 1, text.text.Length);
        Assert.EndsWith("…", text.text);
        Assert.Equal(text.text, text.Owner.GetComponent<Label>()!.Text);
        app.Draw();
        Assert.Equal(-text.getRectHeight(), page.Block<QuestionText>("next").getLocalPosition().Y, 1);
    }

    [Theory]
    [InlineData(QuestionText.MAX_TEXT_LENGTH, false)]
    [InlineData(QuestionText.MAX_TEXT_LENGTH + 1, true)]
    public void Only_a_text_over_the_limit_is_cut(int length, bool cut)
    {
        var block = new QuestionText();
        block.setText(new string('a', length));
        Assert.Equal(cut, block.text.EndsWith('…'));
        // One character over the limit gives a result as long as the input, so the length alone
        // would not reveal the cut; the ending does.
        Assert.Equal(cut ? QuestionText.MAX_TEXT_LENGTH + 1 : length, block.text.Length);
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        var block = new QuestionText();
        // Each emoji takes two chars, and the first one straddles the limit. Cutting exactly there
        // would keep half of it, so the cut falls one char earlier.
        block.setText(new string('a', QuestionText.MAX_TEXT_LENGTH - 1) + "😀😀");
        Assert.Equal(new string('a', QuestionText.MAX_TEXT_LENGTH - 1) + "…", block.text);
    }
}
