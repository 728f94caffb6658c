using QalVindr.Platform.UI;
using QalVindr.question;

namespace QalVindr.Tests.layout;

/// <summary>
/// Every page of the demo catalogue, in its summary and its complete form, at the window sizes a student uses:
/// nothing of the page leaves the page column or its scroll view, and no text overflows its box.
/// </summary>
public sealed class DemoPagesLayoutTests
{
    public static TheoryData<int, int> WindowSizes => new() { { 450, 800 }, { 1280, 720 }, { 1920, 1080 }, { 360, 640 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_demo_page_stays_inside_its_column(int width, int height)
    {
        using var demo = new DemoApp(width, height);
        demo.FinishLoading();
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
        Assert.True(faults.Count == 0, $"{faults.Count} faults at {width}x{height}:\n" + string.Join("\n", faults.Take(40)));
    }

    private static IEnumerable<string> PageFaults(DemoApp demo, string id, string mode)
    {
        var content = demo.QuestionScreen.content!;
        // Every block in turn at the top of the view, so that blocks below the fold are checked as well.
        var scroll = content.Parent!.GetComponent<ScrollView>()!;
        var faults = new List<string>();
        foreach (var block in demo.QuestionScreen.activeQuestionComponents.Where(c => c.Owner.ActiveSelf))
        {
            var y = -block.getLocalPosition().Y;
            var range = content.Rect.Height - scroll.Viewport.Rect.Height;
            scroll.VerticalNormalizedPosition = range <= 0 ? 1 : 1 - Math.Clamp(y / range, 0, 1);
            demo.App.Step();
            faults.AddRange(LayoutCheck.Faults(demo.QuestionWindow, content).Select(f => $"question {id} ({mode}): {f}"));
            faults.AddRange(LayoutCheck.OutsideSlot(block.Owner, block.getRectHeight()).Select(f => $"question {id} ({mode}): {f}"));
        }
        return faults.Distinct();
    }
}
