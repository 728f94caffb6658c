using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell;

namespace QalVindr.Tests.question;

/// <summary>The window driven through pointer input: tapping and hovering a link, scrolling a long page.</summary>
public sealed class QuestionWindowInputTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("qalvindr-question-input-").FullName;
    private readonly RecordingAddressOpener opener = new();
    private readonly HeadlessHost host;
    private readonly UIObject window;
    private readonly QuestionScreenBehaviour screen;

    public QuestionWindowInputTests()
    {
        TestIsolation.Reset();
        host = new HeadlessHost(MainScene.CanvasSize, new HostServices { DataFolder = new DataFolder(dataDir), AddressOpener = opener });
        Scene.Active = host.Scene;
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        window = QuestionWindowBuilder.Build(canvas);
        screen = window.GetComponent<QuestionScreenBehaviour>()!;
        var texts = Enumerable.Range(0, 30).Select(i => QuestionPage.Text("t" + i, "Line " + i));
        var link = "{\"id\":\"l\",\"type\":\"externalLink\",\"externalLinkProprieties\":{\"url\":\"https://example.org/talk\",\"title\":\"Watch\",\"icon\":\"video\"}}";
        QuestionsDataManager.Instance!.mountJSon(
            "{\"categories\":[{\"id\":\"c\",\"disciplines\":[{\"id\":\"d\",\"questions\":[{\"id\":\"q1\",\"components\":[" + link + "," + string.Join(",", texts) + "]}]}]}]}");
        QuestionsDataManager.Instance.onUserScanQuestion("q1");
        window.SetActive(true);
        host.Step(2);
    }

    public void Dispose()
    {
        TestIsolation.Reset();
        Directory.Delete(dataDir, true);
    }

    private UIObject LinkCard => ((QuestionExternalLinksComponent)screen.getActiveQuestionComponentById("l")!).bOpenLink!.Owner;

    [Fact]
    public void Tapping_a_link_opens_its_address_and_hovering_shows_it()
    {
        var tip = window.GetComponent<LinkAddressTip>()!.tAddress!;
        host.MoveTo(LinkCard);
        host.Step();
        Assert.True(tip.Owner.ActiveInHierarchy);
        Assert.Equal("https://example.org/talk", tip.Text);

        host.Click(LinkCard);
        host.Step();
        Assert.Equal(["https://example.org/talk"], opener.Opened);

        host.MoveTo(new Vector2(225, 10));
        host.Step();
        Assert.False(tip.Owner.ActiveSelf);
    }

    [Fact]
    public void The_wheel_scrolls_a_page_taller_than_the_window()
    {
        Assert.True(screen.content!.Rect.Height > 800);
        var before = screen.content.Rect.WorldPosition.Y;
        host.Wheel(new Vector2(225, 400), new Vector2(0, -3));
        host.Step(30);
        Assert.True(screen.content.Rect.WorldPosition.Y > before);
    }
}
