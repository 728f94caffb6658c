using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.Tests.shell;
using QalVindr.tutorial;

namespace QalVindr.Tests.tutorial;

/// <summary>The main scene started up to the tutorial (first start, no settings file), with pointer helpers.</summary>
internal sealed class TutorialApp : IDisposable
{
    public const string LoadComplete = "QuestionScreenBehaviour.eventHideLoading-loadingComplete_true";
    public static readonly Vector2 StripCentre = new(225, 400);

    public readonly MainSceneFixture App = new();

    public TutorialApp()
    {
        App.Step();
        App.Request(LoadComplete);
        App.Step();
    }

    public UIObject Window => App.Main.Windows.Single(w => w.Name == TutorialWindowBuilder.Name);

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

    public void Send(params InputEvent[] events)
    {
        foreach (var e in events)
            App.Main.Scene.Input.Enqueue(e);
        App.Step();
    }

    /// <summary>Presses on the strip and moves by <paramref name="dx"/> in a few frames; releases when asked.</summary>
    public void Drag(float dx, bool release = true, int steps = 6)
    {
        Send(InputEvent.Down(StripCentre));
        for (int i = 1; i <= steps; i++)
            Send(InputEvent.Move(StripCentre + new Vector2(dx * i / steps, 0)));
        if (release)
            Send(InputEvent.Up(StripCentre + new Vector2(dx, 0)));
    }

    public void Dispose() => App.Dispose();
}
