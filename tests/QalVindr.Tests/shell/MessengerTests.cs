
/*
 * Checks how the static Messenger classes deliver events: which listeners a publish reaches, in
 * what order, and what happens when listeners come, go or throw. Each scenario in Cases works
 * through a Script, whose Listeners append to one shared Calls list, and Publish turns the calls
 * made during one action into one comma-joined group. The theory joins those groups with "|" and
 * compares the text with the expected one. Listeners stay registered on the static bus after a
 * scenario, so the unique event name in each Script is what keeps scenarios apart.
 */
using QalVindr.shell.bus;

namespace QalVindr.Tests.shell;

public class MessengerTests
{
    /// <summary>A listener owner: the same owner and method make the same listener.</summary>
    public sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the call is recorded, so a scenario can add or remove listeners in the middle
        /// of a publish; null for a plain listener.
        /// </summary>
        public Action? During;

        public void Call()
        {
            calls.Add(name);
            During?.Invoke();
        }

        public void CallText(string text) => calls.Add(name + ":" + text);

        public void CallNumber(float number) => calls.Add(name + ":" + number);

        public void CallPair(string text, int number) => calls.Add(name + ":" + text + "," + number);
    }

    /// <summary>Runs a scenario on a fresh event name; each publish it makes is recorded as one group of calls.</summary>
    public sealed class Script
    {
        /// <summary>
        /// The "test." prefix guarantees letters in the name, so its upper-case form differs even
        /// if the Guid had only digits.
        /// </summary>
        public readonly string Event = "test." + Guid.NewGuid().ToString("N");
        public readonly List<string> Calls = [];
        public readonly List<string> Publishes = [];

        public Listener Make(string name) => new(name, Calls);

        /// <summary>
        /// Calls is cleared first, so a group holds only what this action caused. An action that
        /// reaches nobody still adds an empty group: "a,a|a||no entry|a" has one between its second
        /// and fourth groups.
        /// </summary>
        public void Publish(Action publish)
        {
            Calls.Clear();
            publish();
            Publishes.Add(string.Join(",", Calls));
        }
    }

    /// <summary>
    /// Each row holds the scenario's name, its steps and the expected groups, in publish order.
    /// </summary>
    public static TheoryData<string, Action<Script>, string> Cases => new()
    {
        {
            "each shape reaches only its own listeners",
            s =>
            {
                Messenger.AddListener(s.Event, s.Make("none").Call);
                Messenger<string>.AddListener(s.Event, s.Make("text").CallText);
                Messenger<float>.AddListener(s.Event, s.Make("number").CallNumber);
                Messenger<string, int>.AddListener(s.Event, s.Make("pair").CallPair);
                s.Publish(() => Messenger.Invoke(s.Event));
                s.Publish(() => Messenger<string>.Invoke(s.Event, "x"));
                s.Publish(() => Messenger<float>.Invoke(s.Event, 0.5f));
                s.Publish(() => Messenger<string, int>.Invoke(s.Event, "y", 2));
                // No listener has the int shape, although the event name is in use, so the fifth
                // group is empty and the expected text ends in "|".
                s.Publish(() => Messenger<int>.Invoke(s.Event, 7));
            },
            "none|text:x|number:0.5|pair:y,2|"
        },
        {
            "a listener added twice is called twice until both are removed",
            s =>
            {
                var a = s.Make("a");
                Messenger.AddListener(s.Event, a.Call);
                Messenger.AddListener(s.Event, a.Call);
                s.Publish(() => Messenger.Invoke(s.Event));
                Messenger.RemoveListener(s.Event, a.Call);
                s.Publish(() => Messenger.Invoke(s.Event));
                Messenger.RemoveListener(s.Event, a.Call);
                s.Publish(() => Messenger.Invoke(s.Event));
                // Not a publish: the helper is used to put the answer of HasListeners among the
                // groups. Once the second removal has emptied the list, the event must have no
                // entry left, and the next AddListener must still work.
                s.Publish(() => s.Calls.Add(Messenger.HasListeners(s.Event) ? "entry" : "no entry"));
                Messenger.AddListener(s.Event, a.Call);
                s.Publish(() => Messenger.Invoke(s.Event));
            },
            "a,a|a||no entry|a"
        },
        {
            "removal takes the last occurrence",
            s =>
            {
                var a = s.Make("a");
                var b = s.Make("b");
                Messenger.AddListener(s.Event, a.Call);
                Messenger.AddListener(s.Event, b.Call);
                Messenger.AddListener(s.Event, a.Call);
                // The order before this is a, b, a. Dropping the last a leaves "a,b"; dropping the
                // first would give "b,a".
                Messenger.RemoveListener(s.Event, a.Call);
                s.Publish(() => Messenger.Invoke(s.Event));
            },
            "a,b"
        },
        {
            "removing what is not registered changes nothing",
            s =>
            {
                // The first removal meets a name with no entry at all. The later one meets an
                // entry that holds only a listener of a different owner, which is not equal
                // although the method is the same.
                Messenger.RemoveListener(s.Event, s.Make("x").Call);
                Messenger.AddListener(s.Event, s.Make("a").Call);
                Messenger.RemoveListener(s.Event, s.Make("other").Call);
                s.Publish(() => Messenger.Invoke(s.Event));
            },
            "a"
        },
        {
            "a listener that removes itself is followed by the rest and not called again",
            s =>
            {
                var self = s.Make("self");
                // The removal happens while the publish is running. "next" must still be reached
                // in that publish, and only the second publish shows that "self" is gone.
                self.During = () => Messenger.RemoveListener(s.Event, self.Call);
                Messenger.AddListener(s.Event, self.Call);
                Messenger.AddListener(s.Event, s.Make("next").Call);
                s.Publish(() => Messenger.Invoke(s.Event));
                s.Publish(() => Messenger.Invoke(s.Event));
            },
            "self,next|next"
        },
        {
            "a listener registered during a publish is called from the next publish on",
            s =>
            {
                var adder = s.Make("adder");
                var late = s.Make("late");
                adder.During = () =>
                {
                    Messenger.AddListener(s.Event, late.Call);
                    // Makes the registration happen once; otherwise each further publish would
                    // register "late" again.
                    adder.During = null;
                };
                Messenger.AddListener(s.Event, adder.Call);
                Messenger.AddListener(s.Event, s.Make("second").Call);
                s.Publish(() => Messenger.Invoke(s.Event));
                s.Publish(() => Messenger.Invoke(s.Event));
            },
            "adder,second|adder,second,late"
        },
        {
            "names that differ in letter case or blanks are different events",
            s =>
            {
                Messenger.AddListener(s.Event, s.Make("a").Call);
                // Neither of these two publishes may find the listener, which gives the two empty
                // groups; the third, with the exact name, shows that it was registered.
                s.Publish(() => Messenger.Invoke(s.Event.ToUpperInvariant()));
                s.Publish(() => Messenger.Invoke(s.Event + " "));
                s.Publish(() => Messenger.Invoke(s.Event));
            },
            "||a"
        },
        {
            "a publish nobody listens to does nothing",
            s => s.Publish(() => Messenger<string>.Invoke(s.Event, "x")),
            ""
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Publishes_reach_the_listeners_of_their_name_and_shape(string scenario, Action<Script> run, string expected)
    {
        var script = new Script();
        run(script);
        // Assert.True is used with a message so that a failure names the scenario and shows the
        // groups it got.
        Assert.True(expected == string.Join("|", script.Publishes), scenario + ": got " + string.Join("|", script.Publishes));
    }

    /// <summary>
    /// Listeners run in the order they were added, so placing the failing one in the middle shows
    /// both sides: "before" has run and "after" is not reached.
    /// </summary>
    [Fact]
    public void A_failing_listener_stops_the_publish_and_its_error_reaches_the_publisher()
    {
        var script = new Script();
        var failure = new InvalidOperationException("listener failed");
        Callback<string> failing = _ => throw failure;
        Messenger<string>.AddListener(script.Event, script.Make("before").CallText);
        Messenger<string>.AddListener(script.Event, failing);
        Messenger<string>.AddListener(script.Event, script.Make("after").CallText);

        var thrown = Assert.Throws<InvalidOperationException>(() => Messenger<string>.Invoke(script.Event, "p"));

        // The publisher must get the very same exception object, not one wrapped around it.
        Assert.Same(failure, thrown);
        Assert.Equal(["before:p"], script.Calls);
    }
}
