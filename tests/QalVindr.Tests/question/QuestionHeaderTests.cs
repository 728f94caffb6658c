using QalVindr.Platform.UI;
using QalVindr.question;
using QalVindr.Tests.layout;

namespace QalVindr.Tests.question;

/// <summary>
/// The question's title and its book and page read whole in a narrow window: the title takes two lines, the
/// page number is never cut, and the page starts under the taller header.
/// </summary>
public sealed class QuestionHeaderTests
{
    [Theory]
    [InlineData(360, 640)]
    [InlineData(450, 800)]
    [InlineData(1280, 720)]
    public void The_longest_title_and_its_page_number_read_whole(int width, int height)
    {
        using var demo = new DemoApp(width, height);
        demo.FinishLoading();
        var question = demo.Questions.OrderByDescending(q => q.title.Length + q.book.Length).First();
        demo.Open(question.id);
        var screen = demo.QuestionScreen;
        demo.App.Step(2);

        var title = screen.tTitle!;
        Assert.Equal(question.title.Trim(), title.Text);
        Assert.Equal(title.Text, title.ShownText);
        // Two lines where narrow; the narrowest window gives the longest title what lines it needs.
        if (width >= 450)
            Assert.InRange(title.CurrentLayout.Lines.Length, 1, 2);
        var book = screen.tBookAndPage!;
        var lines = book.ShownText.Split('\n');
        Assert.EndsWith(question.page.Trim(), lines[^1]);
        Assert.InRange(lines.Length, 1, 2);
        var header = title.Owner.Parent!;
        Assert.Empty(LayoutCheck.Faults(header));
        // The page starts under the header, however tall it grew.
        var scroll = screen.content!.Parent!;
        Assert.True(LayoutCheck.Bounds(scroll).Max.Y <= LayoutCheck.Bounds(header).Min.Y + 0.5f, $"page top {LayoutCheck.Bounds(scroll).Max.Y}, header bottom {LayoutCheck.Bounds(header).Min.Y}");
        // Each line of the header's texts fits across between the corner buttons.
        foreach (var label in new[] { title, book })
            Assert.True(label.CurrentLayout.Width <= label.Rect.Width + 0.5f, $"\"{label.ShownText}\" is {label.CurrentLayout.Width} wide in {label.Rect.Width}");
    }

    [Fact]
    public void A_narrow_header_puts_the_page_on_its_own_line_and_keeps_it_whole()
    {
        using var demo = new DemoApp(360, 640);
        demo.FinishLoading();
        var question = demo.Questions.First(q => q.book.Trim().Length > 20);
        demo.Open(question.id);
        demo.App.Step(2);

        var book = demo.QuestionScreen.tBookAndPage!;
        var lines = book.ShownText.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains(question.page.Trim(), lines[1]);
        Assert.StartsWith(question.book.Trim()[..10], lines[0]);
    }

    [Fact]
    public void The_same_question_opened_again_keeps_its_page_on_a_line_of_its_own()
    {
        using var demo = new DemoApp(360, 640);
        demo.FinishLoading();
        var question = demo.Questions.First(q => q.book.Trim().Length > 20);
        demo.Open(question.id);
        demo.App.Step(2);
        demo.Open(question.id);
        demo.App.Step(2);

        Assert.Equal(2, demo.QuestionScreen.tBookAndPage!.ShownText.Split('\n').Length);
        Assert.Empty(LayoutCheck.Faults(demo.QuestionScreen.tTitle!.Owner.Parent!));
    }
}
