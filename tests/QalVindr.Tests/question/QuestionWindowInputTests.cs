/*
 * Drives the question window by simulated pointer input: hovering and tapping a link, a link that
 * fails to open, and wheel scrolling. The constructor shows one link block followed by thirty text
 * lines, which makes the page taller than the window. Tests move, click or scroll through the
 * harness's host and then step frames, because the effects are checked only after the scene has
 * processed the input.
 */
using System.Numerics;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell.kit;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

/// <summary>The window driven through pointer input: tapping and hovering a link, scrolling a long page.</summary>
public sealed class QuestionWindowInputTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly QuestionPageView page;

    public QuestionWindowInputTests()
    {
        page = new(app);
        var texts = Enumerable.Range(0, 30).Select(i => Text("t" + i, "Line " + i));
        page.Show([Link("l", "https://example.org/talk", "Watch", icon: "video"), .. texts]);
        app.Step();
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Looks the block up on each use, so it belongs to the page that is active at that moment.
    /// </summary>
    private UIObject LinkCard => ((QuestionExternalLinksComponent)page.Screen.getActiveQuestionComponentById("l")!).bOpenLink!.Owner;

    [Fact]
    public void Tapping_a_link_opens_its_address_and_hovering_shows_it()
    {
        var tip = page.Window.GetComponent<LinkAddressTip>()!.AddressLabel!;
        app.Host.MoveTo(LinkCard);
        app.Host.Step();
        Assert.True(tip.Owner.ActiveInHierarchy);
        Assert.Equal("https://example.org/talk", tip.Text);

        app.Host.Click(LinkCard);
        app.Host.Step();
        Assert.Equal(["https://example.org/talk"], app.Opener.Opened);

        // A point near the canvas edge and off the card, so the pointer leaves the link and the
        // tip must hide.
        app.Host.MoveTo(new Vector2(225, 10));
        app.Host.Step();
        Assert.False(tip.Owner.ActiveSelf);
    }

    [Fact]
    public void The_tip_of_a_long_address_with_line_breaks_stays_one_line_in_its_box()
    {
        using var other = new AppHarness();
        var view = new QuestionPageView(other);
        // The address holds a line break and a right-to-left override character, and is far too
        // long for the tip's box.
        var address = "https://example.org/" + new string('a', 40) + "\n[error] forged\u202e" + new string('b', 300);
        view.Show([Link("l", address, "Watch", icon: "video")]);
        other.Step();
        var card = ((QuestionExternalLinksComponent)view.Screen.getActiveQuestionComponentById("l")!).bOpenLink!.Owner;
        var tip = view.Window.GetComponent<LinkAddressTip>()!.AddressLabel!;

        other.Host.MoveTo(card);
        other.Host.Step();

        Assert.True(tip.Owner.ActiveInHierarchy);
        // Text keeps the address with both characters written out as visible escapes. ShownText is
        // what fits the box, so it is the one that ends in an ellipsis.
        Assert.StartsWith("https://example.org/" + new string('a', 40) + "\\n[error] forged\\u202e", tip.Text, StringComparison.Ordinal);
        Assert.EndsWith("…", tip.ShownText, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', tip.ShownText);
        Assert.True(tip.PreferredHeight <= tip.Owner.Rect.Size.Y + 0.5f, $"{tip.PreferredHeight} over {tip.Owner.Rect.Size.Y}");

        other.Host.MoveTo(new Vector2(225, 10));
        other.Host.Step();
        Assert.False(tip.Owner.ActiveSelf);
    }

    [Fact]
    public void A_link_the_system_cannot_open_says_so_with_its_address_for_a_few_seconds()
    {
        var notices = NoticeStripBuilder.Build(app.Canvas);
        app.Step();
        // Makes the recording opener report failure; it still records the address it was asked to
        // open.
        app.Opener.Answer = false;

        app.Host.Click(LinkCard);
        app.Host.Step();

        Assert.Equal(["https://example.org/talk"], app.Opener.Opened);
        Assert.Equal("This link could not be opened: https://example.org/talk", notices.ShownText);
        // Stops 30 frames before the notice's time is up, when it must still show. The next 60
        // frames go past the end, so the test does not depend on the exact frame.
        app.Step((int)(LinkOpening.NoticeSeconds / AppHarness.Frame) - 30);
        Assert.NotNull(notices.ShownText);
        app.Step(60);
        Assert.Null(notices.ShownText);
    }

    [Fact]
    public void The_wheel_scrolls_a_page_taller_than_the_window()
    {
        Assert.True(page.Screen.content!.Rect.Height > 800);
        var before = page.Screen.content.Rect.WorldPosition.Y;
        // A negative wheel delta scrolls down the page, which moves the content up and raises its
        // world Y.
        app.Host.Wheel(new Vector2(225, 400), new Vector2(0, -3));
        app.Host.Step(30);
        Assert.True(page.Screen.content.Rect.WorldPosition.Y > before);
    }
}
