/*
 * Walks one parent and child through changes to position, canvas size, rotation and parent, and
 * checks the child's size and centre against numbers worked out by hand. Tree builds the scene and
 * reads the child's matrix once, so that the first change already meets a filled cache. The steps
 * build on each other, so their order matters: each expected value includes the changes made
 * before it.
 */
using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.SceneGraph;

/// <summary>Sizes and world matrices are kept between frames; each of these changes must show through them.</summary>
public class RectGeometryTests
{
    private static (Scene Scene, UIObject Parent, UIObject Child) Tree()
    {
        var scene = new Scene(new Vector2(400, 800));
        var parent = scene.CreateObject("parent");
        parent.Rect.Stretch();
        var child = new UIObject("child");
        child.SetParent(parent);
        child.Rect.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1)); // left half of the parent
        child.Rect.SizeDelta = Vector2.Zero;
        _ = child.Rect.WorldMatrix; // fill the cache
        return (scene, parent, child);
    }

    private static Vector2 Centre(UIObject o) => Vector2.Transform(Vector2.Zero, o.Rect.WorldMatrix);

    [Fact]
    public void Child_follows_its_parent_the_canvas_and_a_change_made_while_detached()
    {
        var (scene, parent, child) = Tree();
        // The child is 200 by 800 in a 400 by 800 canvas, so its centre is (100, 400).
        Assert.Equal(new Vector2(100, 400), Centre(child));

        parent.Rect.AnchoredPosition = new Vector2(10, 20);
        Assert.Equal(new Vector2(110, 420), Centre(child));

        scene.CanvasSize = new Vector2(800, 800);
        Assert.Equal(new Vector2(400, 800), child.Rect.Size);
        // The child is now 400 wide: 200 + 10 and 400 + 20 give (210, 420).
        Assert.Equal(new Vector2(210, 420), Centre(child));

        parent.Rect.Rotation = 90;
        // The parent turns about its pivot at (410, 420); the child's offset (-200, 0) becomes (0,
        // -200).
        Assert.Equal(new Vector2(410, 220), Centre(child), new Vector2Comparer());

        var other = scene.CreateObject("other");
        other.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        other.Rect.Pivot = Vector2.Zero;
        other.Rect.SizeDelta = new Vector2(100, 50);
        child.SetParent(other, keepWorldPosition: false);
        Assert.Equal(new Vector2(50, 50), child.Rect.Size);

        // Detached, changed, then back in the same scene: the old cached values must not come back.
        other.SetParent(null);
        other.Rect.SizeDelta = new Vector2(300, 300);
        scene.Add(other);
        Assert.Equal(new Vector2(150, 300), child.Rect.Size);
        Assert.Equal(new Vector2(75, 150), Centre(child));
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Float sine and cosine of 90 degrees are not exact, so a small distance counts as equal.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
