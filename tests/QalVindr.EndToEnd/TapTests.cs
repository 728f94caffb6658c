using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>
/// A click whose press and release reach the window within one frame (a touchpad tap, an instant xdotool click)
/// still presses the button under the pointer.
/// </summary>
public sealed class TapTests
{
    [Fact]
    public void An_instant_click_turns_the_tutorial_page_once_and_a_held_click_is_not_counted_twice()
    {
        using var session = WindowSession.Open("tap");
        using var app = session.Start();
        app.WaitFor("the tutorial's first page", m => m.IsShown(Tutorial) && BulletLit(m, 0));
        app.Tap(Tutorial + "/bNext");
        app.WaitFor("the tutorial's second page", m => BulletLit(m, 1), TimeSpan.FromSeconds(10));
        app.Click(Tutorial + "/bNext");
        app.WaitFor("the tutorial's third page", m => BulletLit(m, 2), TimeSpan.FromSeconds(10));
        // A click counted twice would turn a second page a frame or two later.
        Thread.Sleep(500);
        app.WaitFor("the tutorial to stay on its third page", m => BulletLit(m, 2) && !BulletLit(m, 3), TimeSpan.FromSeconds(1));
    }

    private static bool BulletLit(ScreenMap m, int page) => m.Find($"{Tutorial}/bullets/bullet_{page}/bulletActive") != null;
}
