using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// Writes a JSON map of what the window shows, for scripts that drive the window from outside (end-to-end tests):
/// the shown objects below each root, and every active button, input field, label, picture and scroll view with
/// its rectangle in window pixels (origin top-left, y down), cut to the window and to the scroll viewports around
/// it; what is cut away entirely is left out. The file is
/// replaced in one rename whenever its content changes, so a reader never sees half a map.
/// </summary>
public sealed class AutomationMap
{
    /// <summary>How often, in frames, the map is rebuilt and compared with the last one written.</summary>
    public const int CheckEveryFrames = 3;

    private readonly string path;
    private readonly ArrayBufferWriter<byte> buffer = new();
    private byte[] written = [];
    private readonly Logger log;
    private int version;

    public AutomationMap(string path, Logger log)
    {
        this.path = System.IO.Path.GetFullPath(path);
        this.log = log;
    }

    /// <summary>Rebuilds the map every few frames and writes it when it changed.</summary>
    public void Update(Scene scene, CanvasFit fit, long frame)
    {
        if (frame % CheckEveryFrames != 0)
            return;
        var content = Build(scene, fit, version);
        if (content.AsSpan().SequenceEqual(written))
            return;
        version++;
        written = content;
        // The version is part of the written file but not of the comparison, so it counts real changes.
        try
        {
            AtomicFile.WriteAllBytes(path, Build(scene, fit, version));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The automation map could not be written to {path}: {e.Message}");
        }
    }

    private byte[] Build(Scene scene, CanvasFit fit, int stamp)
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", stamp);
            json.WriteStartArray("shown");
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy)
                    continue;
                foreach (var child in root.Children)
                {
                    if (child.ActiveInHierarchy)
                        json.WriteStringValue(child.Name);
                }
            }
            json.WriteEndArray();
            json.WriteStartArray("objects");
            var names = new StringBuilder();
            var window = fit.CanvasSize * fit.Scale + fit.Offset * 2;
            foreach (var root in scene.Roots)
                Walk(json, root, names, fit, new Rect(0, 0, window.X, window.Y));
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void Walk(Utf8JsonWriter json, UIObject o, StringBuilder names, CanvasFit fit, Rect clip)
    {
        if (!o.ActiveInHierarchy)
            return;
        var length = names.Length;
        if (length > 0)
            names.Append('/');
        names.Append(o.Name);
        var bounds = ScreenBounds(o, fit);
        var visible = bounds.Intersect(clip);
        Write(json, o, names.ToString(), visible);
        var scroll = o.GetComponent<ScrollView>();
        var childClip = clip;
        if (scroll != null)
            childClip = clip.Intersect(ScreenBounds(scroll.Viewport, fit));
        foreach (var child in o.Children)
            Walk(json, child, names, fit, childClip);
        names.Length = length;
    }

    private static void Write(Utf8JsonWriter json, UIObject o, string name, Rect visible)
    {
        var button = o.GetComponent<Button>();
        var input = o.GetComponent<InputField>();
        var label = o.GetComponent<Label>();
        var image = o.GetComponent<ImageView>();
        var scroll = o.GetComponent<ScrollView>();
        var relay = o.GetComponent<PointerRelay>();
        string? kind = button != null ? "button" : input != null ? "input" : scroll != null ? "scroll"
            : relay != null ? "relay" : label != null ? "label" : image != null ? "image" : null;
        if (kind == null || visible.IsEmpty)
            return;
        json.WriteStartObject();
        json.WriteString("name", name);
        json.WriteString("kind", kind);
        json.WriteNumber("x", MathF.Round(visible.Left));
        json.WriteNumber("y", MathF.Round(visible.Top));
        json.WriteNumber("w", MathF.Round(visible.Right - visible.Left));
        json.WriteNumber("h", MathF.Round(visible.Bottom - visible.Top));
        if (button != null)
        {
            json.WriteBoolean("interactable", button.Interactable);
            json.WriteBoolean("focused", button.IsFocused);
        }
        if (input != null)
        {
            json.WriteString("text", input.Text);
            json.WriteBoolean("focused", input.IsFocused);
        }
        else if (label != null)
        {
            json.WriteString("text", label.Text);
        }
        if (image != null)
            json.WriteBoolean("picture", image.Picture != null);
        json.WriteEndObject();
    }

    private static Rect ScreenBounds(UIObject o, CanvasFit fit)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        o.Rect.GetWorldCorners(corners);
        var r = new Rect(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        foreach (var c in corners)
        {
            var p = fit.CanvasToWindow(c);
            r = new Rect(MathF.Min(r.Left, p.X), MathF.Min(r.Top, p.Y), MathF.Max(r.Right, p.X), MathF.Max(r.Bottom, p.Y));
        }
        return r;
    }

    private readonly record struct Rect(float Left, float Top, float Right, float Bottom)
    {
        public bool IsEmpty => Right - Left < 1 || Bottom - Top < 1;

        public Rect Intersect(Rect o) =>
            new(MathF.Max(Left, o.Left), MathF.Max(Top, o.Top), MathF.Min(Right, o.Right), MathF.Min(Bottom, o.Bottom));
    }
}
