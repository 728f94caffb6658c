/*
 * Checks the size and world matrix that rectangles report against values worked out anew from
 * their stored fields. FreshSize and FreshWorld are the reference: they recurse up to the canvas
 * and never read Rect.Size or Rect.WorldMatrix. The test builds one tree of 30 objects, then makes
 * 400 seeded random edits, and after each one compares the whole tree with the reference. The
 * objects must stay in the scene, because the reference takes the canvas size from the topmost
 * object's Scene.
 */
using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.SceneGraph;

/// <summary>Each rectangle keeps its own size and world matrix; after any edit they equal a fresh computation.</summary>
public class RectCacheTests
{
    // The size and world matrix computed from the stored values alone, walking up to the canvas.
    private static Vector2 FreshSize(UIObject o)
    {
        // The recursion ends at the object without a parent, whose parent size is the canvas; its
        // Scene must not be null.
        var parent = o.Parent != null ? FreshSize(o.Parent) : o.Scene!.CanvasSize;
        var r = o.Rect;
        return RectMath.Size(parent, r.AnchorMin, r.AnchorMax, r.SizeDelta);
    }

    private static Matrix3x2 FreshWorld(UIObject o)
    {
        var r = o.Rect;
        var parentSize = o.Parent != null ? FreshSize(o.Parent) : o.Scene!.CanvasSize;
        // A child is placed from its parent's lower corner, measured from the parent's pivot; a
        // root is placed from the canvas origin.
        var parentMin = o.Parent != null ? RectMath.LocalMin(parentSize, o.Parent.Rect.Pivot) : Vector2.Zero;
        var p = RectMath.AnchorReference(parentMin, parentSize, r.AnchorMin, r.AnchorMax, r.Pivot) + r.AnchoredPosition;
        // System.Numerics multiplies row vectors, so the leftmost factor acts first: scale, then
        // rotation in degrees, then the move.
        var local = Matrix3x2.CreateScale(r.LocalScale.X, r.LocalScale.Y)
            * Matrix3x2.CreateRotation(r.Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(p.X, p.Y);
        return o.Parent != null ? local * FreshWorld(o.Parent) : local;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_edits_never_leave_a_stale_size_or_world_matrix(int seed)
    {
        var random = new Random(seed);
        var scene = new Scene(new Vector2(450, 800));
        var all = new List<UIObject> { scene.CreateObject("root") };
        for (int i = 1; i < 30; i++)
        {
            var o = new UIObject("o" + i);
            // The parent is drawn from objects already in the list, so the tree can have no cycle.
            o.SetParent(all[random.Next(all.Count)]);
            all.Add(o);
        }
        Vector2 Any() => new(random.Next(3) * 0.5f, random.Next(3) * 0.5f);
        for (int step = 0; step < 400; step++)
        {
            var o = all[random.Next(all.Count)];
            var r = o.Rect;
            // Next(9) gives 0 to 8, so the default case is 8 alone, the canvas change.
            switch (random.Next(9))
            {
                case 0: r.AnchorMin = Any(); break;
                case 1: r.AnchorMax = Any(); break;
                case 2: r.Pivot = Any(); break;
                case 3: r.SizeDelta = new Vector2(random.Next(-20, 200), random.Next(-20, 200)); break;
                case 4: r.AnchoredPosition = new Vector2(random.Next(-50, 50), random.Next(-50, 50)); break;
                case 5: r.Rotation = random.Next(4) * 15; break;
                case 6: r.LocalScale = new Vector3(1 + random.Next(3) * 0.5f, 1, 1); break;
                case 7:
                    var parent = all[random.Next(all.Count)];
                    // Moving an object under itself or its own descendant would make a cycle and
                    // endless recursion. The root has all others below it, so it never gets a
                    // parent here.
                    if (parent != o && !IsInside(parent, o))
                        o.SetParent(parent, keepWorldPosition: random.Next(2) == 0);
                    break;
                default: scene.CanvasSize = new Vector2(random.Next(300, 500), random.Next(600, 900)); break;
            }
            // Read some rectangles between edits so that their caches fill.
            for (int k = 0; k < 5; k++)
                _ = all[random.Next(all.Count)].Rect.WorldMatrix;
            foreach (var x in all)
            {
                // Sizes must match exactly, while matrices, built from chained products, may
                // differ by rounding.
                Assert.Equal(FreshSize(x), x.Rect.Size);
                AssertClose(FreshWorld(x), x.Rect.WorldMatrix);
            }
        }
    }

    private static bool IsInside(UIObject o, UIObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor)
                return true;
        return false;
    }

    private static void AssertClose(Matrix3x2 expected, Matrix3x2 actual)
    {
        // Scale and rotation are compared to three decimals, the larger translations to two.
        Assert.Equal(expected.M11, actual.M11, 3);
        Assert.Equal(expected.M12, actual.M12, 3);
        Assert.Equal(expected.M21, actual.M21, 3);
        Assert.Equal(expected.M22, actual.M22, 3);
        Assert.Equal(expected.M31, actual.M31, 2);
        Assert.Equal(expected.M32, actual.M32, 2);
    }
}
