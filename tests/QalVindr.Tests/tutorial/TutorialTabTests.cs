/*
 * Presses Tab repeatedly in the running tutorial and looks at which component holds the focus
 * after each press. One test climbs from that component to its ancestors to rule out the pages not
 * on display, and checks that the pager stays put; the other goes to the last page by arrow key
 * and collects the names reached. Each press is followed by many steps, so that a page move it set
 * off would show.
 */
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Tests.tutorial;

/// <summary>Tab moves the focus only among the controls of the tutorial page on display and the bar under it.</summary>
public sealed class TutorialTabTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Climbs the parents until none is left; an object counts as under itself.
    /// </summary>
    private static bool IsUnder(UIObject o, UIObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor)
                return true;
        return false;
    }

    [Fact]
    public void Tab_on_a_page_stays_on_that_page_and_leaves_the_pager_where_it_is()
    {
        var view = new TutorialView(app);
        app.Step(30);
        var pages = view.Tutorial.content!.Children;
        var stripX = view.StripX;

        for (int turn = 0; turn < 8; turn++)
        {
            app.Press(Key.Tab);
            app.Step(30);
            var focused = Assert.IsAssignableFrom<Component>(app.Scene.Input.Focused).Owner;
            // Starts at 1 because page 0 is on display; focus on the bar passes too, as it lies
            // under none of these pages.
            for (int page = 1; page < pages.Count; page++)
                Assert.False(IsUnder(focused, pages[page]), $"Tab {turn + 1} reached {focused.Name} on page {page + 1}");
            Assert.Equal(0, view.Tutorial.activePage);
            Assert.Equal(stripX, view.StripX, 1);
        }
    }

    [Fact]
    public void On_the_last_page_Tab_reaches_its_language_buttons()
    {
        var view = new TutorialView(app);
        for (int i = 0; i < 3; i++)
        {
            app.Press(Key.Right);
            app.Step(40);
        }
        Assert.Equal(3, view.Tutorial.activePage);
        var reached = new List<string>();
        for (int turn = 0; turn < 6; turn++)
        {
            app.Press(Key.Tab);
            app.Step(30);
            reached.Add(((Component)app.Scene.Input.Focused!).Owner.Name);
            Assert.Equal(3, view.Tutorial.activePage);
        }
        Assert.Contains("bEnglish", reached);
        Assert.Contains("bPortuguese", reached);
    }
}
