/*
 * Measures the cost of stepping a large scene, once left alone and once with a single text edited.
 * Setup builds a scrolling list of rows and steps it until it has settled; each benchmark then
 * steps that same scene with the same draw list. State therefore carries over from one call to the
 * next, and each benchmark returns the draw list's count so that the work has a used result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QalVindr.Platform.Layout;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.shell.kit;

namespace QalVindr.Benchmarks.SceneGraph;

/// <summary>
/// One headless frame (input, frame steps, routines, layout, draw list) of a scene of 2,000 objects, 500 of them
/// wrapped labels in a scrolling list. Goal: at most 1 ms and nothing allocated when nothing changed.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Rows = 500;
    private Scene scene = null!;
    private DrawList drawList = null!;
    private Label firstLabel = null!;
    /// <summary>
    /// Counts the edits made so far; only its lowest bit matters, so wrapping round on overflow
    /// does no harm.
    /// </summary>
    private int edits;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(AppCanvas.Size);
        drawList = new DrawList();
        var root = scene.CreateObject("root");
        root.Rect.Stretch();
        root.AddComponent<Panel>().Color = new Rgba(245, 246, 250);

        var viewport = new UIObject("viewport");
        viewport.SetParent(root);
        viewport.Rect.Stretch(10, 10, 10, 10);
        var content = new UIObject("content");
        content.SetParent(viewport);
        // The content spans the viewport's width and hangs from its y = 1 edge. With the pivot on
        // that same edge, the edge stays put when the fitter changes the height.
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect.Pivot = new Vector2(0.5f, 1);
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 4;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildForceExpandHeight = false;
        // Takes the content's height from its rows, so a row that grows or shrinks changes the
        // length of the whole list.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content;

        // root, viewport, content + 500 rows of (row, label, icon, badge) = 2,003 objects.
        for (int i = 0; i < Rows; i++)
        {
            var row = new UIObject($"row{i}");
            row.SetParent(content);
            row.AddComponent<Panel>().Color = Rgba.White;
            var rowLayout = row.AddComponent<VerticalLayout>();
            rowLayout.Padding = new LayoutPadding(40, 40, 6, 6);
            rowLayout.ControlChildWidth = true;
            rowLayout.ControlChildHeight = true;
            rowLayout.ChildForceExpandHeight = false;

            var text = new UIObject("label");
            text.SetParent(row);
            var label = text.AddComponent<Label>();
            label.Wrap = true;
            label.FontSize = 16;
            label.Text = $"<b>{i + 1}.</b> A question title long enough to wrap over two lines in this list row.";
            // Keeps the first row's label only, the one FrameWithOneEdit changes; later rows find
            // the field already set.
            firstLabel ??= label;

            var icon = new UIObject("icon");
            icon.SetParent(row);
            // Takes the icon out of the row's vertical layout, which would otherwise stack it with
            // the label; its place comes from the anchors and offset below. The badge does the
            // same at the other side.
            icon.AddComponent<LayoutElement>().IgnoreLayout = true;
            icon.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            icon.Rect.SizeDelta = new Vector2(24, 24);
            icon.Rect.AnchoredPosition = new Vector2(20, 0);
            // Half of the 24 side, which rounds the square into a circle.
            icon.AddComponent<Panel>().CornerRadius = 12;

            var badge = new UIObject("badge");
            badge.SetParent(row);
            badge.AddComponent<LayoutElement>().IgnoreLayout = true;
            badge.Rect.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
            badge.Rect.SizeDelta = new Vector2(20, 20);
            badge.Rect.AnchoredPosition = new Vector2(-20, 0);
            badge.AddComponent<Panel>().Color = new Rgba(33, 111, 219);
        }
        // The first steps carry the initial layout of all the rows. Running them here keeps that
        // out of the figures and lets SteadyFrame start from a scene where nothing is pending.
        for (int i = 0; i < 5; i++)
            scene.Step(1 / 60f, drawList);
    }

    /// <summary>Nothing changed since the last frame.</summary>
    [Benchmark]
    public int SteadyFrame()
    {
        scene.Step(1 / 60f, drawList);
        return drawList.Count;
    }

    /// <summary>One label's text changes, so its row and the list are laid out again.</summary>
    [Benchmark]
    public int FrameWithOneEdit()
    {
        // Alternates two texts so that each call makes a real change: edits 0 sets the short one,
        // 1 the long one, 2 the short one again. Setting one fixed text would change nothing from
        // the second call on.
        firstLabel.Text = (edits++ & 1) == 0 ? "A short title." : "A question title long enough to wrap over two lines in this list row.";
        scene.Step(1 / 60f, drawList);
        return drawList.Count;
    }
}
