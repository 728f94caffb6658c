/*
 * Tests PresentedFrame, which remembers the last drawn DrawList and tells whether a new one would
 * look the same. Frame builds a list with many kinds of command, and Changed rebuilds it with one
 * command altered, so each case differs from the kept frame in a single respect. Picture, points
 * and text are fields shared by the frames of a test, which makes two calls to Frame equal and
 * lets a test change their contents in place.
 */
using System.Numerics;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.Tests.Hosting;

/// <summary>A frame is drawn again only when it would show something different from the one on screen.</summary>
public sealed class PresentedFrameTests
{
    private readonly Picture picture = new(4, 4);
    private readonly Vector2[] points = [new(0, 0), new(10, 0), new(10, 10)];
    private readonly string text = "Worked solution";

    // One frame of every kind of command; `change` alters one thing about it.
    private DrawList Frame(Action<DrawList>? change = null)
    {
        var list = new DrawList();
        // Changed alters the first command of a kind, so with one of each here the target is never
        // in doubt.
        list.PushClip(Matrix3x2.Identity, new Vector2(0, 0), new Vector2(100, 100));
        list.Rect(Matrix3x2.CreateTranslation(5, 5), new Vector2(0, 0), new Vector2(20, 10), new Rgba(10, 20, 30), 2);
        list.RectOutline(Matrix3x2.Identity, new Vector2(1, 1), new Vector2(5, 5), Rgba.Black, 1);
        list.Picture(Matrix3x2.Identity, new Vector2(0, 0), new Vector2(4, 4), picture, Rgba.White, new Vector4(0, 0, 1, 1));
        // Draws the six characters from index 0, "Worked", and not the whole string.
        list.Text(Matrix3x2.Identity, new Vector2(0, 20), text, 0, 6, 16, FontStyle.Regular, Rgba.Black);
        list.Polygon(Matrix3x2.Identity, points, Rgba.Black);
        list.Lines(Matrix3x2.Identity, points, 2, Rgba.Black);
        list.PopClip();
        // Runs after PopClip, so commands it adds come at the end of the list.
        change?.Invoke(list);
        return list;
    }

    [Fact]
    public void The_same_frame_again_matches_and_nothing_matches_before_a_frame_is_kept()
    {
        var presented = new PresentedFrame();
        // A new PresentedFrame holds nothing, so the first frame has to be drawn.
        Assert.False(presented.Matches(Frame()));

        presented.Keep(Frame());

        Assert.True(presented.Matches(Frame()));
        // The same characters in another string are the same text on screen.
        Assert.True(presented.Matches(Changed(DrawCommandKind.Text, (ref DrawCommand c) => c.Text = new string(text))));
        // Forget returns it to the empty state, where even an identical frame counts as different.
        presented.Forget();
        Assert.False(presented.Matches(Frame()));
    }

    /// <summary>
    /// Action can't pass its argument by reference, and the lambdas must alter the caller's
    /// command, not a copy.
    /// </summary>
    public delegate void Change(ref DrawCommand command);

    /// <summary>
    /// Each name needs its own arm in the switch below. One without it would fall into the default
    /// arm and test "fewer commands" again.
    /// </summary>
    public static TheoryData<string> Changes => ["moved", "recoloured", "rounder", "longer text", "other text", "bigger font", "bold", "bigger clip", "other picture", "picture part", "extra command", "fewer commands"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_that_draws_anything_differently_does_not_match(string change)
    {
        var presented = new PresentedFrame();
        presented.Keep(Frame());

        // Each arm makes a small change. "longer text" draws one more character of the same
        // string, "other text" keeps the length but differs in the drawn part, and "other picture"
        // is a separate instance of equal size.
        var next = change switch
        {
            "moved" => Changed(DrawCommandKind.Rect, (ref DrawCommand c) => c.Transform = Matrix3x2.CreateTranslation(5, 6)),
            "recoloured" => Changed(DrawCommandKind.Rect, (ref DrawCommand c) => c.Color = new Rgba(10, 20, 31)),
            "rounder" => Changed(DrawCommandKind.Rect, (ref DrawCommand c) => c.CornerRadius = 3),
            "longer text" => Changed(DrawCommandKind.Text, (ref DrawCommand c) => c.TextLength = 7),
            "other text" => Changed(DrawCommandKind.Text, (ref DrawCommand c) => c.Text = "Second solution"),
            "bigger font" => Changed(DrawCommandKind.Text, (ref DrawCommand c) => c.FontSize = 17),
            "bold" => Changed(DrawCommandKind.Text, (ref DrawCommand c) => c.FontStyle = FontStyle.Bold),
            "bigger clip" => Changed(DrawCommandKind.PushClip, (ref DrawCommand c) => c.Size = new Vector2(100, 101)),
            "other picture" => Changed(DrawCommandKind.Picture, (ref DrawCommand c) => c.Picture = new Picture(4, 4)),
            "picture part" => Changed(DrawCommandKind.Picture, (ref DrawCommand c) => c.Uv = new Vector4(0, 0, 0.5f, 1)),
            "extra command" => Frame(l => l.Rect(Matrix3x2.Identity, Vector2.Zero, Vector2.One, Rgba.Black)),
            _ => Copy(Frame().Commands[..^1]),
        };

        Assert.False(presented.Matches(next));
    }

    [Fact]
    public void A_picture_or_points_changed_in_place_do_not_match()
    {
        var presented = new PresentedFrame();
        presented.Keep(Frame());

        // A camera frame arriving in the same picture.
        picture.MarkChanged();
        Assert.False(presented.Matches(Frame()));
        // Keeping the frame again takes in the new mark, after which an unchanged picture matches
        // once more.
        presented.Keep(Frame());
        Assert.True(presented.Matches(Frame()));

        // A line drawn further in the same array.
        points[2] = new Vector2(12, 10);
        Assert.False(presented.Matches(Frame()));
    }

    // The frame with the first command of `kind` changed.
    private DrawList Changed(DrawCommandKind kind, Change change)
    {
        var list = Copy(Frame().Commands);
        // A kind that isn't in the list gives -1, and the indexing below then throws instead of
        // testing an unchanged frame.
        var index = list.Commands.ToArray().ToList().FindIndex(c => c.Kind == kind);
        // Works on a local copy, which then takes the old command's place while the list is
        // rebuilt around it.
        var command = list.Commands[index];
        change(ref command);
        var result = Copy(list.Commands[..index]);
        // Add sets just kind and transform. Writing the whole command through the returned
        // reference carries over the remaining fields, including a changed transform.
        ref var changed = ref result.Add(command.Kind, command.Transform);
        changed = command;
        foreach (var c in list.Commands[(index + 1)..])
        {
            ref var copy = ref result.Add(c.Kind, c.Transform);
            copy = c;
        }
        return result;
    }

    /// <summary>
    /// Copies the commands but not what they refer to, so pictures, strings and point arrays remain
    /// shared with the source and can't cause a mismatch by themselves.
    /// </summary>
    private static DrawList Copy(ReadOnlySpan<DrawCommand> commands)
    {
        var list = new DrawList();
        foreach (var c in commands)
        {
            ref var copy = ref list.Add(c.Kind, c.Transform);
            copy = c;
        }
        return list;
    }
}
