/*
 * Checks that a change causes only the measuring it makes necessary. List builds a nested list,
 * settles it and clears the probes' counters, so the counts in a test come from what follows.
 * Tests then edit a probe, resize or move an ancestor, or hide a row, and compare the measure
 * counts per axis with the resulting sizes and positions.
 */
using System.Numerics;
using QalVindr.Platform.Layout;
using QalVindr.Platform.SceneGraph;
using static QalVindr.Platform.Tests.Layout.LayoutFixture;

namespace QalVindr.Platform.Tests.Layout;

/// <summary>Each object keeps its measure and arrange until something it depends on changes.</summary>
public class LayoutValidityTests
{
    private const int Rows = 20;

    // A 300-wide list fitted to its rows; each row is a padded column around one probe (20 high unless changed).
    private static (Scene Scene, UIObject List, ProbeElement[] Probes) List()
    {
        var scene = NewScene();
        var frame = Box(scene, "frame", 300, 800);
        var list = new UIObject("list");
        list.SetParent(frame);
        // Anchored along the frame's top edge, the list takes its width from the frame while its
        // height is left to the fitter. With the pivot at the top it grows downwards.
        list.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        list.Rect.Pivot = new Vector2(0.5f, 1);
        list.Rect.SizeDelta = Vector2.Zero;
        var layout = list.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = layout.ControlChildHeight = true;
        layout.ChildForceExpandHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var probes = new ProbeElement[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var row = new UIObject($"row{i}");
            row.SetParent(list);
            var rowLayout = row.AddComponent<VerticalLayout>();
            // Padding of 5 above and below makes a row 10 higher than its probe, so a settled row
            // is 30 high and the whole list 600.
            rowLayout.Padding = new LayoutPadding(0, 0, 5, 5);
            rowLayout.ControlChildWidth = rowLayout.ControlChildHeight = true;
            rowLayout.ChildForceExpandHeight = false;
            var text = new UIObject("text");
            text.SetParent(row);
            probes[i] = text.AddComponent<ProbeElement>();
        }
        scene.Step(1 / 60f);
        // Building the list has already measured the probes, and those counts would hide what a
        // test causes.
        foreach (var p in probes)
            p.ResetCounts();
        return (scene, list, probes);
    }

    /// <summary>
    /// Axis 0 picks the horizontal counts and any other value the vertical ones, one entry per row.
    /// </summary>
    private static int[] Measures(ProbeElement[] probes, int axis) =>
        probes.Select(p => axis == 0 ? p.HorizontalMeasures : p.VerticalMeasures).ToArray();

    [Fact]
    public void An_edit_in_one_row_measures_only_that_row_and_moves_the_rows_below()
    {
        var (scene, list, probes) = List();
        Assert.Equal(30 * Rows, list.Rect.Height);

        probes[3].Height = 50;
        scene.Step(1 / 60f);

        var expected = new int[Rows];
        // The other entries stay zero, so a measure in any unedited row fails the comparison.
        expected[3] = 1;
        Assert.Equal(expected, Measures(probes, 0));
        Assert.Equal(expected, Measures(probes, 1));
        Assert.Equal(60, Placement(list.Children[3]).Height);
        // Row 3 grows from 30 to 60, so row 4 starts at four ordinary rows plus the extra 30,
        // which is 150.
        Assert.Equal(4 * 30 + 30, Placement(list.Children[4]).Top);
        Assert.Equal(30 * Rows + 30, list.Rect.Height);
        Assert.Equal(0, scene.Layout.PendingCount);
    }

    [Fact]
    public void Quiet_frames_and_a_moved_list_measure_nothing()
    {
        var (scene, list, probes) = List();

        scene.Step(1 / 60f);
        // Both the frame and the list move, covering an ancestor's position as well as the list's
        // own.
        list.Parent!.Rect.AnchoredPosition = new Vector2(0, -40);
        list.Rect.AnchoredPosition = new Vector2(0, 15);
        scene.Step(1 / 60f);

        Assert.All(probes, p => Assert.Equal((0, 0), (p.HorizontalMeasures, p.VerticalMeasures)));
        Assert.Equal(0, scene.Layout.PendingCount);
    }

    [Fact]
    public void A_new_width_measures_the_heights_again_but_not_the_widths()
    {
        var (scene, list, probes) = List();
        probes[0].Characters = 45; // 450 units of text: 2 lines at 300
        scene.Step(1 / 60f);
        Assert.Equal(50, Placement(list.Children[0]).Height);
        foreach (var p in probes)
            p.ResetCounts();

        list.Parent!.Rect.SizeDelta = new Vector2(200, 800);
        scene.Step(1 / 60f);

        Assert.Equal(new int[Rows], Measures(probes, 0));
        // Wrapped heights depend on the width, so each probe is asked again, even those with a
        // fixed height. The preferred widths do not depend on it and stay valid.
        Assert.Equal(Enumerable.Repeat(1, Rows).ToArray(), Measures(probes, 1));
        Assert.Equal(70, Placement(list.Children[0]).Height); // 3 lines at 200
        Assert.Equal(200, probes[5].Rect.Width);
    }

    [Fact]
    public void A_new_height_of_the_frame_lays_out_nothing_inside_the_fitted_list()
    {
        var (scene, list, probes) = List();

        // The list hangs from the top edge and gets its height from its rows, so the frame's
        // height does not affect its size.
        list.Parent!.Rect.SizeDelta = new Vector2(300, 500);
        scene.Step(1 / 60f);

        Assert.All(probes, p => Assert.Equal((0, 0), (p.HorizontalMeasures, p.VerticalMeasures)));
        Assert.Equal(30 * Rows, list.Rect.Height);
    }

    [Fact]
    public void An_immediate_pass_lays_out_the_edit_at_once_and_leaves_nothing_inside_for_the_frame()
    {
        var (scene, list, probes) = List();
        probes[7].Height = 40;

        scene.Layout.RebuildImmediate(list);

        Assert.Equal(50, Placement(list.Children[7]).Height);
        Assert.Equal(30 * Rows + 20, list.Rect.Height);
        Assert.Equal(0, scene.Layout.PendingCount);
        scene.Step(1 / 60f);
        // The single measure belongs to the immediate pass; the frame after it added none.
        Assert.Equal(1, probes[7].VerticalMeasures);
    }

    [Fact]
    public void A_layout_that_never_settles_stops_after_the_pass_limit_and_goes_on_next_frame()
    {
        var (scene, _, probes) = List();
        probes[2].Restless = true;
        // Restless alone queues nothing. This setter marks the probe dirty, and from then on each
        // vertical measure marks it again.
        probes[2].Height = 21;

        scene.Step(1 / 60f);
        // Each pass measures it a few times at most (its row and the list arrange after asking again).
        Assert.InRange(probes[2].VerticalMeasures, LayoutQueue.MaxPasses, 4 * LayoutQueue.MaxPasses);
        Assert.NotEqual(0, scene.Layout.PendingCount);

        probes[2].Restless = false;
        probes[2].ResetCounts();
        scene.Step(1 / 60f);
        // Nothing was edited since the last frame except the counters and Restless, so this one
        // measure comes from the work left pending.
        Assert.Equal(1, probes[2].VerticalMeasures);
        Assert.Equal(0, scene.Layout.PendingCount);
        Assert.Equal(0, probes[3].VerticalMeasures);
    }

    [Fact]
    public void A_row_shown_again_is_measured_with_what_changed_while_it_was_hidden()
    {
        var (scene, list, probes) = List();
        var row = list.Children[4];
        row.SetActive(false);
        scene.Step(1 / 60f);
        Assert.Equal(30 * (Rows - 1), list.Rect.Height);

        // The setter still marks the probe dirty, but a hidden row is not measured, so the new
        // height waits until the row is shown.
        probes[4].Height = 70;
        scene.Step(1 / 60f);
        Assert.Equal(0, probes[4].VerticalMeasures);

        row.SetActive(true);
        scene.Step(1 / 60f);
        Assert.Equal(80, Placement(row).Height);
        // The row comes back at 70 + 10 = 80 instead of 30, which makes the list 50 higher than it
        // was at first.
        Assert.Equal(30 * Rows + 50, list.Rect.Height);
    }
}
