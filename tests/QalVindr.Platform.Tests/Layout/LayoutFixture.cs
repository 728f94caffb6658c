using System.Numerics;
using QalVindr.Platform.SceneGraph;

using QalVindr.Platform.Tests.Hosting;

namespace QalVindr.Platform.Tests.Layout;

/// <summary>Small scenes for layout tests, and reading placements back as offsets from the parent's top-left corner.</summary>
internal static class LayoutFixture
{
    public static Scene NewScene() => new(TestCanvas.Size);

    public static UIObject Box(Scene scene, string name, float width, float height)
    {
        var o = scene.CreateObject(name);
        o.Rect.SizeDelta = new Vector2(width, height);
        return o;
    }

    public static UIObject Child(UIObject parent, string name, float width, float height)
    {
        var o = new UIObject(name);
        o.SetParent(parent);
        o.Rect.SizeDelta = new Vector2(width, height);
        return o;
    }

    /// <summary>The child's left and top edges measured from its parent's left and top edges (y down), and its size.</summary>
    public static (float Left, float Top, float Width, float Height) Placement(UIObject child)
    {
        var parent = child.Parent!.Rect;
        var parentLeft = -parent.Pivot.X * parent.Width;
        var parentTop = (1 - parent.Pivot.Y) * parent.Height;
        var r = child.Rect;
        var p = r.LocalPosition;
        var left = p.X - r.Pivot.X * r.Width;
        var top = p.Y + (1 - r.Pivot.Y) * r.Height;
        return (Round(left - parentLeft), Round(parentTop - top), Round(r.Width), Round(r.Height));
    }

    /// <summary>Placements of all children as "left,top,width,height;…".</summary>
    public static string Placements(UIObject parent) =>
        string.Join(";", parent.Children.Select(c =>
        {
            var (l, t, w, h) = Placement(c);
            return $"{l},{t},{w},{h}";
        }));

    private static float Round(float v) => MathF.Round(v, 2);
}
