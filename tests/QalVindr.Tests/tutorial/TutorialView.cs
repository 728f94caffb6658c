using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.tutorial;

namespace QalVindr.Tests.tutorial;

/// <summary>The main scene started up to the tutorial (first start, no settings file), with readers of its looks.</summary>
internal sealed class TutorialView
{
    public static readonly Vector2 StripCentre = new(225, 400);

    public TutorialView(AppHarness app)
    {
        App = app;
        app.StartMain();
        app.Step();
        app.FinishLoading();
        app.Step();
    }

    public AppHarness App { get; }

    public UIObject Window => App.Window(TutorialWindowBuilder.Name);

    public TutorialScreenBehaviour Tutorial => Window.GetComponent<TutorialScreenBehaviour>()!;

    public ScrollView View => Window.GetComponentInChildren<ScrollView>()!;

    public float StripX => Tutorial.content!.Rect.LocalPosition.X;

    /// <summary>Indices of the lit bullets, read from their "bulletActive" and "bulletInactive" images.</summary>
    public List<int> LitBullets()
    {
        var lit = new List<int>();
        for (int i = 0; i < Tutorial.bullets.Length; i++)
        {
            var b = Tutorial.bullets[i];
            var on = b.FindChild("bulletActive")!.ActiveSelf;
            Assert.NotEqual(on, b.FindChild("bulletInactive")!.ActiveSelf);
            if (on)
                lit.Add(i);
        }
        return lit;
    }

    public List<string> Buttons() =>
        new[] { Tutorial.bBack, Tutorial.bNext, Tutorial.bHome, Tutorial.bClose }
            .Where(b => b!.Owner.ActiveSelf).Select(b => b!.Owner.Name).ToList();

    /// <summary>Clicks a button of the tutorial and lets its page move settle.</summary>
    public void Click(Button button)
    {
        App.Click(button.Owner);
        App.Step();
    }

    /// <summary>Presses on the strip and moves by <paramref name="dx"/> in a few frames; releases when asked.</summary>
    public void Drag(float dx, bool release = true, int steps = 6)
    {
        App.Send(InputEvent.Down(StripCentre));
        for (int i = 1; i <= steps; i++)
            App.Send(InputEvent.Move(StripCentre + new Vector2(dx * i / steps, 0)));
        if (release)
            App.Send(InputEvent.Up(StripCentre + new Vector2(dx, 0)));
    }
}
