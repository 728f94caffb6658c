/*
 * Checks InputField's editing keys, notifications, end of editing, caret and placeholder. Fixture
 * sets up a bare Scene with one field, logs its change and end events, and feeds it input: Send
 * queues events and steps one frame, and Run translates a short script into one Send per word. The
 * tests then read the field's text, caret and focus, or the commands it draws. The first step in
 * Fixture comes before the field is activated, so editing starts in a scene that has already run a
 * frame.
 */
using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;
using QalVindr.Platform.Text;
using QalVindr.Platform.UI;

namespace QalVindr.Platform.Tests.UI;

public class InputFieldTests
{
    private const float Frame = 1 / 60f;

    private sealed class EscapeProbe : Component
    {
        public bool SawEscape;

        /// <summary>
        /// The flag sticks once set, so an Escape seen in an earlier frame is still known at the
        /// end of the test.
        /// </summary>
        protected internal override void OnFrame() => SawEscape |= Scene!.Input.WasPressed(Key.Escape);
    }

    private sealed class Fixture
    {
        public readonly Scene Scene = new(TestCanvas.Size);
        public readonly InputField Field;
        public readonly List<string> Changes = [];
        public readonly List<string> Ends = [];

        public Fixture(bool focus = true)
        {
            var o = Scene.CreateObject("field");
            o.Rect.SetSize(new Vector2(300, 40));
            Field = o.AddComponent<InputField>();
            // Both handlers append straight to the lists, so the tests can check the number and
            // order of notifications as well as their content.
            Field.OnValueChanged += Changes.Add;
            Field.OnEndEdit += Ends.Add;
            Scene.Step(Frame);
            if (focus)
                Field.ActivateInputField();
        }

        /// <summary>
        /// Events passed together are handled in the same frame, as with a press and its release;
        /// separate calls give separate frames.
        /// </summary>
        public void Send(params InputEvent[] events)
        {
            foreach (var e in events)
                Scene.Input.Enqueue(e);
            Scene.Step(Frame);
        }

        /// <summary>Runs a script of space-separated steps: t:text types, other words press keys.</summary>
        public void Run(string script)
        {
            // Splitting at spaces means typed text cannot contain one. A newline is written as a
            // backslash and n in the script and turned into a real newline below. A misspelt step
            // throws, which stops the test instead of silently skipping the key.
            foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var e = step switch
                {
                    _ when step.StartsWith("t:") => InputEvent.Typed(step[2..].Replace("\\n", "\n")),
                    "bs" => InputEvent.KeyDown(Key.Backspace),
                    "del" => InputEvent.KeyDown(Key.Delete),
                    "left" => InputEvent.KeyDown(Key.Left),
                    "right" => InputEvent.KeyDown(Key.Right),
                    "sleft" => InputEvent.KeyDown(Key.Left, KeyModifiers.Shift),
                    "sright" => InputEvent.KeyDown(Key.Right, KeyModifiers.Shift),
                    "home" => InputEvent.KeyDown(Key.Home),
                    "end" => InputEvent.KeyDown(Key.End),
                    "shome" => InputEvent.KeyDown(Key.Home, KeyModifiers.Shift),
                    "all" => InputEvent.KeyDown(Key.A, KeyModifiers.Control),
                    "copy" => InputEvent.KeyDown(Key.C, KeyModifiers.Control),
                    "cut" => InputEvent.KeyDown(Key.X, KeyModifiers.Control),
                    "paste" => InputEvent.KeyDown(Key.V, KeyModifiers.Control),
                    _ => throw new ArgumentException(step),
                };
                Send(e);
            }
        }

        /// <summary>
        /// Gives the canvas point just after the prefix, halfway up the field: left edge, plus
        /// padding, plus the prefix's width in the regular font, moved into canvas space by the
        /// field's world matrix. It holds as long as the text is drawn from the left padding
        /// without scrolling.
        /// </summary>
        public Vector2 CanvasPointAfter(string prefix)
        {
            var (min, size) = Field.Rect.LocalRect;
            var x = min.X + Field.Padding + Font.Get(FontStyle.Regular).Measure(prefix, Field.FontSize);
            return Vector2.Transform(new Vector2(x, min.Y + size.Y / 2), Field.Rect.WorldMatrix);
        }
    }

    /// <summary>
    /// Typing over a selection replaces it: two Shift+Left on "hello" select "lo", so p gives
    /// "help". A plain Left with that selection goes to its start at 3 and no further, so the
    /// underscore lands there and gives "hel_lo". End drops the selection, so a paste after it
    /// appends rather than replaces. A typed newline becomes a space.
    /// </summary>
    [Theory]
    [InlineData("t:abc", "abc", 3)]
    [InlineData("bs", "", 0)]
    [InlineData("t:abc home bs", "abc", 0)]
    [InlineData("t:abc bs bs", "a", 1)]
    [InlineData("t:abc del", "abc", 3)]
    [InlineData("t:abc home del", "bc", 0)]
    [InlineData("t:abc left left t:X", "aXbc", 2)]
    [InlineData("t:abc home t:X end t:Y", "XabcY", 5)]
    [InlineData("t:hello sleft sleft t:p", "help", 4)]
    [InlineData("t:hello sleft sleft bs", "hel", 3)]
    [InlineData("t:hello shome del", "", 0)]
    [InlineData("t:hello sleft sleft left t:_", "hel_lo", 4)]
    [InlineData("t:hello all t:x", "x", 1)]
    [InlineData("t:abc all copy end paste", "abcabc", 6)]
    [InlineData("t:abc home sright cut end paste", "bca", 3)]
    [InlineData("t:one\\ntwo", "one two", 7)]
    public void Editing_keys_change_text_and_caret(string script, string text, int caret)
    {
        var f = new Fixture();
        f.Run(script);
        Assert.Equal(text, f.Field.Text);
        Assert.Equal(caret, f.Field.CaretPosition);
    }

    [Fact]
    public void Character_limit_truncates_typing_and_paste()
    {
        var f = new Fixture();
        // Typing fills the limit and drops the rest. Left and Backspace then remove b, leaving
        // "ac" with the caret at 1. One place is free, so one z of "zz" goes in and gives "azc".
        f.Field.CharacterLimit = 3;
        f.Run("t:abcdef");
        Assert.Equal("abc", f.Field.Text);
        f.Scene.Services.Clipboard.SetText("zz");
        f.Run("left bs paste");
        Assert.Equal("azc", f.Field.Text);
    }

    [Fact]
    public void Every_edit_reports_the_new_text_and_moves_do_not()
    {
        var f = new Fixture();
        // Backspace and Delete on empty text change nothing and report nothing, which is why nine
        // steps give four changes. Home followed by Delete turns "ab" into "b", and the next
        // Delete empties it.
        f.Run("bs t:a t:b left right home del del bs");
        Assert.Equal(["a", "ab", "b", ""], f.Changes);
        f.Field.Text = "set";
        Assert.Equal("set", f.Changes[^1]);
        f.Field.SetTextWithoutNotify("quiet");
        // Four edits plus the assignment to Text make five; SetTextWithoutNotify must not add a
        // sixth. The field is still being edited, so no end has been reported.
        Assert.Equal(5, f.Changes.Count);
        Assert.Empty(f.Ends);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("click elsewhere")]
    [InlineData("deactivate")]
    [InlineData("hide")]
    public void Editing_ends_exactly_once_and_gives_the_focus_up(string how)
    {
        var f = new Fixture();
        // The probe stands for other code in the scene that listens for Escape; the field must use
        // the key up before the probe's frame call can see it.
        var probe = f.Scene.CreateObject("probe").AddComponent<EscapeProbe>();
        f.Run("t:hi");
        switch (how)
        {
            case "enter":
                f.Send(InputEvent.KeyDown(Key.Enter));
                break;
            case "escape":
                f.Send(InputEvent.KeyDown(Key.Escape));
                break;
            case "click elsewhere":
                f.Send(InputEvent.Down(new Vector2(5, 5)), InputEvent.Up(new Vector2(5, 5)));
                break;
            case "deactivate":
                f.Field.DeactivateInputField();
                break;
            case "hide":
                f.Field.Owner.SetActive(false);
                break;
        }
        // By now editing is over by one of the five routes. Another Enter and another deactivation
        // must not report a second end, and the Enter also gives the hidden field a frame.
        f.Send(InputEvent.KeyDown(Key.Enter));
        f.Field.DeactivateInputField();
        Assert.Equal(["hi"], f.Ends);
        Assert.False(f.Field.IsFocused);
        Assert.Null(f.Scene.Input.Focused);
        Assert.False(probe.SawEscape);
    }

    [Fact]
    public void A_press_focuses_the_field_and_places_the_caret()
    {
        var f = new Fixture(focus: false);
        f.Field.SetTextWithoutNotify("hello");
        Assert.False(f.Field.IsFocused);
        // Half a unit past the measured edge keeps the press off the exact boundary while staying
        // nearest to the gap after "he".
        var at = f.CanvasPointAfter("he") + new Vector2(0.5f, 0);
        f.Send(InputEvent.Down(at), InputEvent.Up(at));
        Assert.True(f.Field.IsFocused);
        Assert.Equal(2, f.Field.CaretPosition);
        f.Run("t:y");
        Assert.Equal("heyllo", f.Field.Text);
        // A press 30 units beyond the text puts the caret at its end, here 6. The field stays
        // focused throughout, so pressing inside it again does not end the edit.
        var end = f.CanvasPointAfter("heyllo") + new Vector2(30, 0);
        f.Send(InputEvent.Down(end), InputEvent.Up(end));
        Assert.Equal(6, f.Field.CaretPosition);
        Assert.Empty(f.Ends);
    }

    [Fact]
    public void Placeholder_shows_only_when_empty_and_unfocused()
    {
        var f = new Fixture(focus: false);
        f.Field.Placeholder = "Search";
        // Draws the scene into a fresh list and returns the text it shows. A text command holds a
        // whole string with a start and length, so the visible part has to be cut out.
        string[] Drawn()
        {
            var list = new DrawList();
            f.Scene.Draw(list);
            return list.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text)
                .Select(c => c.Text!.Substring(c.TextStart, c.TextLength)).ToArray();
        }
        Assert.Equal(["Search"], Drawn());
        // Focus alone hides the placeholder, even though the field is still empty.
        f.Field.ActivateInputField();
        Assert.Empty(Drawn());
        f.Run("t:q");
        Assert.Equal(["q"], Drawn());
    }

    [Fact]
    public void The_caret_blinks_and_shows_again_after_typing()
    {
        var f = new Fixture();
        Assert.True(f.Field.CaretVisible);
        // Forty frames of 1/60 s are about 0.67 s, which must fall in the hidden part of the
        // blink. Changing the blink timing may mean changing this count.
        for (int i = 0; i < 40; i++)
            f.Scene.Step(Frame);
        Assert.False(f.Field.CaretVisible);
        // Typing restarts the blink at its visible part, so the caret shows right after a key
        // instead of staying hidden until its next turn.
        f.Run("t:a");
        Assert.True(f.Field.CaretVisible);
    }
}
