using QalVindr.Platform.UI;
using QalVindr.question;

namespace QalVindr.Tests.layout;

/// <summary>
/// Every page of the demo catalogue, in its summary and its complete form, at the window sizes a student uses:
/// nothing of the page leaves the page column or its scroll view, and no text overflows its box.
/// </summary>
public sealed class DemoPagesLayoutTests
{
    /// <summary>Window sizes in pixels and the display's scale (window pixels per logical pixel).</summary>
    public static readonly (int Width, int Height, float Scale)[] Windows =
    [
        (450, 800, 1), (360, 640, 1), (1000, 500, 1), (700, 1000, 1), (1280, 720, 1), (1366, 768, 1),
        (1920, 1080, 1), (2560, 1440, 1), (1920, 1080, 2), (2560, 1440, 2),
    ];

    /// <summary>The reading sizes every page is checked at.</summary>
    public static readonly float[] Zooms = [1f, 1.5f, 2f];

    public static TheoryData<int, int, float, float> WindowSizesAndZooms()
    {
        var data = new TheoryData<int, int, float, float>();
        foreach (var (width, height, scale) in Windows)
            foreach (var zoom in Zooms)
                data.Add(width, height, scale, zoom);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowSizesAndZooms))]
    public void Every_demo_page_stays_inside_its_column(int width, int height, float displayScale, float zoom)
    {
        using var demo = new DemoApp(width, height, displayScale: displayScale);
        demo.FinishLoading();
        demo.ZoomTo(zoom);
        var faults = new List<string>();
        foreach (var question in demo.Questions)
        {
            demo.Open(question.id);
            faults.AddRange(PageFaults(demo, question.id, "summary"));
            if (demo.QuestionScreen.content!.Children.Select(c => c.GetComponent<QuestionShowAllOrResumeData>()).FirstOrDefault(c => c != null) is { bShowAllContent: { } showAll }
                && showAll.Owner.ActiveInHierarchy)
            {
                demo.Click(showAll.Owner);
                faults.AddRange(PageFaults(demo, question.id, "complete"));
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults at {width}x{height} (scale {displayScale}, zoom {zoom}):\n" + string.Join("\n", faults.Take(40)));
    }

    public static TheoryData<int, int, int> BreakSizes => new()
    {
        { 360, 640, 0 }, { 450, 800, 0 }, { 1280, 720, 0 },
        // Ctrl+plus five times: 200 %.
        { 360, 640, 5 }, { 450, 800, 5 }, { 1280, 720, 5 },
    };

    [Theory]
    [MemberData(nameof(BreakSizes))]
    public void No_line_of_a_demo_page_starts_with_a_relation_or_an_operator(int width, int height, int zoomSteps)
    {
        using var demo = new DemoApp(width, height);
        demo.FinishLoading();
        var faults = new List<string>();
        bool zoomed = false;
        foreach (var question in demo.Questions)
        {
            demo.Open(question.id);
            if (!zoomed)
            {
                for (int i = 0; i < zoomSteps; i++)
                    demo.App.Press(Platform.Input.Key.Plus, Platform.Input.KeyModifiers.Control);
                demo.App.Step(2);
                zoomed = true;
            }
            if (demo.QuestionScreen.content!.Children.Select(c => c.GetComponent<QuestionShowAllOrResumeData>()).FirstOrDefault(c => c != null) is { bShowAllContent: { } showAll }
                && showAll.Owner.ActiveInHierarchy)
                demo.Click(showAll.Owner);
            faults.AddRange(LineStartCheck.Faults(demo.QuestionScreen.content!).Select(f => $"question {question.id}: {f}"));
        }
        // A narrow window zooms only as far as keeps a readable column (about 156 % at 360 wide).
        var scale = demo.QuestionScreen.content!.Rect.LocalScale.X;
        if (zoomSteps == 0)
            Assert.Equal(1f, scale, 0.001f);
        else
            Assert.InRange(scale, 1.5f, 2.001f);
        Assert.True(faults.Count == 0, $"{faults.Count} bad line starts at {width}x{height}, zoom step {zoomSteps}:\n" + string.Join("\n", faults.Take(40)));
    }

    private static IEnumerable<string> PageFaults(DemoApp demo, string id, string mode)
    {
        var content = demo.QuestionScreen.content!;
        // Every block in turn at the top of the view, so that blocks below the fold are checked as well.
        var scroll = content.Parent!.GetComponent<ScrollView>()!;
        var faults = new List<string>();
        // A zoomed page is scaled: its blocks' local heights are that much larger on the canvas.
        var zoom = content.Rect.LocalScale.Y;
        foreach (var block in demo.QuestionScreen.activeQuestionComponents.Where(c => c.Owner.ActiveSelf))
        {
            var y = -block.getLocalPosition().Y * zoom;
            var range = content.Rect.Height * zoom - scroll.Viewport.Rect.Height;
            scroll.VerticalNormalizedPosition = range <= 0 ? 1 : 1 - Math.Clamp(y / range, 0, 1);
            demo.App.Step();
            faults.AddRange(LayoutCheck.Faults(demo.QuestionWindow, content).Select(f => $"question {id} ({mode}): {f}"));
            faults.AddRange(LayoutCheck.OutsideSlot(block.Owner, block.getRectHeight() * zoom).Select(f => $"question {id} ({mode}): {f}"));
        }
        return faults.Distinct();
    }
}
