/*
 * Exercises StateGraph inside a Scene, where parameters are set between steps and transitions
 * happen while the scene steps. Most tests build the screen graph from a shared fixture, move it
 * with Request and Step, and then read the current state or the entries a Recorder wrote down. The
 * remaining ones build tiny graphs to isolate transition order and the order of behaviours.
 * Because a step takes at most one transition, the number of Step calls between a request and its
 * assertion matters.
 */
using System.Numerics;
using QalVindr.Platform.Device;
using QalVindr.Platform.Graph;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Tests.Hosting;

namespace QalVindr.Platform.Tests.Graph;

public class StateGraphTests
{
    /// <summary>
    /// Writes each entry as layer name, layer index and state name, such as "Base
    /// Layer#0:LoadingScreen", so one string comparison checks all three. Then runs after the entry
    /// is stored, which lets a test react from inside the report.
    /// </summary>
    private sealed class Recorder : StateBehaviour
    {
        public readonly List<string> Entries = [];
        public Func<bool>? Listening;
        public Action<StateGraph, StateInfo>? Then;

        public override void OnStateEnter(StateGraph graph, StateInfo stateInfo, int layerIndex)
        {
            // An entry that arrives while Listening answers false is dropped for good, so a
            // missing line in Entries reveals a report that came too early.
            if (Listening != null && !Listening())
                return;
            Entries.Add($"{graph.GetLayerName(layerIndex)}#{layerIndex}:{stateInfo.Name}");
            Then?.Invoke(graph, stateInfo);
        }
    }

    /// <summary>Stands for a component that starts listening in its first run.</summary>
    private sealed class LateListener : Component
    {
        /// <summary>
        /// Read by the fixture's Recorder through a closure, so it is looked up at the time of each
        /// report.
        /// </summary>
        public bool Ran;

        protected internal override void OnFirstRun() => Ran = true;
    }

    private sealed class Lines : ILogSink
    {
        public readonly List<string> Written = [];

        public void Write(LogLevel level, string message)
        {
            lock (Written)
                Written.Add(message);
        }
    }

    /// <summary>
    /// Also the expected value for ParameterNames in the unknown-parameter test, so the order here
    /// must match the order in which they are added.
    /// </summary>
    private static readonly string[] Parameters = ["loadingComplete", "qrCodeScan", "showMyQuestions", "showQuestionSolution", "showTutorial"];

    /// <summary>The screen graph of the app: a small fixture with the arrows the screens rely on.</summary>
    private static (Scene Scene, StateGraph Graph, Recorder Relay, LateListener Listener) ScreenGraph(ILogSink? log = null)
    {
        // Tests that inspect log output pass their own sink; the others get a recording one.
        var scene = new Scene(TestCanvas.Size, new HostServices { Log = new Logger(log ?? new RecordingLogSink()) });
        // Graph and listener sit on the same object, with the graph added first. The start state
        // can therefore be heard only if first runs come before the graph enters it.
        var o = scene.CreateObject("AppManager");
        var graph = o.AddComponent<StateGraph>();
        var listener = o.AddComponent<LateListener>();
        foreach (var p in Parameters)
            graph.AddParameter(p);
        // LoadingScreen is added first and is the state the graph starts in.
        var layer = graph.AddLayer("Base Layer");
        foreach (var s in new[] { "LoadingScreen", "FirstAccess", "ScanScreen", "QuestionScreen", "MyQuestionsScreen", "TutorialScreen" })
            layer.AddState(s);
        layer.AddTransition("LoadingScreen", "FirstAccess", "loadingComplete");
        layer.AddTransition("FirstAccess", "ScanScreen", "qrCodeScan");
        layer.AddTransition("FirstAccess", "TutorialScreen", "showTutorial");
        layer.AddTransition("ScanScreen", "MyQuestionsScreen", "showMyQuestions");
        layer.AddTransition("MyQuestionsScreen", "ScanScreen", "qrCodeScan");
        layer.AddTransition("TutorialScreen", "ScanScreen", "qrCodeScan");
        // The lambda asks the listener at report time. Passing the value of Ran here would fix it
        // at false, and nothing would be recorded.
        var relay = new Recorder { Listening = () => listener.Ran };
        layer.AddBehaviour(relay);
        return (scene, graph, relay, listener);
    }

    /// <summary>Resets every parameter and sets one, as a screen request does.</summary>
    private static void Request(StateGraph graph, string parameter)
    {
        // Clearing first leaves exactly one parameter true. Otherwise an earlier request could
        // still satisfy another arrow, for example showTutorial out of FirstAccess while
        // qrCodeScan is asked for.
        foreach (var p in graph.ParameterNames)
            graph.SetBool(p, false);
        graph.SetBool(parameter, true);
    }

    [Fact]
    public void The_start_state_is_entered_once_in_the_first_step_and_heard_by_components_that_run_first()
    {
        var (scene, graph, relay, _) = ScreenGraph();
        // Building the graph doesn't enter a state; that waits for the first step.
        Assert.Null(graph.CurrentState());

        scene.Step(0.016f);
        // The second step would add a duplicate entry if the start state were entered again.
        scene.Step(0.016f);

        Assert.Equal(["Base Layer#0:LoadingScreen"], relay.Entries);
        Assert.Equal("LoadingScreen", graph.CurrentState()!.Name);
    }

    [Theory]
    [InlineData(null, "loadingComplete", true)]
    [InlineData(null, "qrCodeScan", true)]
    [InlineData("LoadingScreen", "loadingComplete", true)]
    [InlineData("LoadingScreen", "qrCodeScan", false)]
    [InlineData("FirstAccess", "loadingComplete", false)]
    [InlineData("FirstAccess", "qrCodeScan", true)]
    [InlineData("FirstAccess", "showTutorial", true)]
    [InlineData("ScanScreen", "qrCodeScan", false)]
    [InlineData("ScanScreen", "showMyQuestions", true)]
    [InlineData("ScanScreen", "no such parameter", false)]
    public void Only_arrows_out_of_the_present_state_count_as_a_way_on(string? state, string parameter, bool expected)
    {
        var (scene, graph, _, _) = ScreenGraph();
        // The requests that lead from the start to each state, one per step. Reaching ScanScreen
        // takes loadingComplete and then qrCodeScan.
        var route = new Dictionary<string, string[]>
        {
            ["LoadingScreen"] = [],
            ["FirstAccess"] = ["loadingComplete"],
            ["ScanScreen"] = ["loadingComplete", "qrCodeScan"],
        };
        // With a null state no step runs and there is no present state. Both parameters tried that
        // way count as a way on, although qrCodeScan has no arrow out of LoadingScreen.
        if (state != null)
        {
            scene.Step(0.016f);
            foreach (var step in route[state])
            {
                Request(graph, step);
                scene.Step(0.016f);
            }
            // Guards the setup: if the route stopped working, the assertions below would be
            // testing a different state.
            Assert.Equal(state, graph.CurrentState()!.Name);
        }

        Assert.Equal(expected, graph.HasArrowOutOnParameter(parameter));
        // The fixture has one layer, at index 0, so index 1 doesn't exist and must give false
        // instead of throwing.
        Assert.False(graph.HasArrowOutOnParameter(parameter, layerIndex: 1));
    }

    [Fact]
    public void A_request_takes_effect_at_the_next_step_and_a_parameter_left_true_does_not_enter_again()
    {
        var (scene, graph, relay, _) = ScreenGraph();
        scene.Step(0.016f);

        Request(graph, "loadingComplete");
        // Setting the parameter alone moves nothing; the state is still the old one until the
        // scene steps.
        Assert.Equal("LoadingScreen", graph.CurrentState()!.Name);
        Assert.True(graph.GetBool("loadingComplete"));

        // The first of these steps makes the move. The other two run with loadingComplete still
        // true and must add no entry, as FirstAccess has no arrow on it.
        scene.Step(0.016f);
        scene.Step(0.016f);
        scene.Step(0.016f);

        Assert.Equal(["Base Layer#0:LoadingScreen", "Base Layer#0:FirstAccess"], relay.Entries);
        Assert.True(graph.GetBool("loadingComplete"));
    }

    [Fact]
    public void A_request_made_while_an_entry_is_reported_moves_the_graph_one_step_later()
    {
        var (scene, graph, relay, _) = ScreenGraph();
        // Runs inside OnStateEnter, so the new request is made while the graph is still reporting
        // FirstAccess.
        relay.Then = (g, info) =>
        {
            if (info.IsName("FirstAccess"))
                Request(g, "qrCodeScan");
        };
        scene.Step(0.016f);
        Request(graph, "loadingComplete");

        // This step enters FirstAccess and triggers the nested request, yet must end there;
        // ScanScreen comes with the following step.
        scene.Step(0.016f);
        Assert.Equal("FirstAccess", graph.CurrentState()!.Name);
        scene.Step(0.016f);
        Assert.Equal("ScanScreen", graph.CurrentState()!.Name);

        // A late loadingComplete has no arrow out of the scan screen and moves nothing.
        Request(graph, "loadingComplete");
        scene.Step(0.016f);
        // The part after the colon is the bare state name, so "Base Layer#0:ScanScreen" becomes
        // "ScanScreen".
        Assert.Equal(["LoadingScreen", "FirstAccess", "ScanScreen"], relay.Entries.Select(e => e.Split(':')[1]));
    }

    [Theory]
    [InlineData(false, false, false, "A")]
    [InlineData(true, false, false, "B")]
    [InlineData(true, true, false, "B")]
    [InlineData(false, true, false, "A")]
    [InlineData(false, true, true, "C")]
    [InlineData(true, true, true, "B")]
    public void Transitions_are_tried_in_the_order_added_and_need_all_their_parameters(bool p, bool q, bool r, string expected)
    {
        var scene = new Scene(new Vector2(100, 100));
        var graph = scene.CreateObject("g").AddComponent<StateGraph>();
        graph.AddParameter("p");
        graph.AddParameter("q");
        graph.AddParameter("r");
        var layer = graph.AddLayer("L");
        layer.AddState("A");
        layer.AddState("B");
        layer.AddState("C");
        // Added before the arrow to C, so with all three true the graph goes to B.
        layer.AddTransition("A", "B", "p");
        // Needs both q and r: q alone stays in A, and q with r but without p reaches C.
        layer.AddTransition("A", "C", "q", "r");
        layer.AddTransition("B", "C", "p", "q", "r");
        // Enters A, so the next step is free to take a transition.
        scene.Step(0.016f);
        graph.SetBool("p", p);
        graph.SetBool("q", q);
        graph.SetBool("r", r);

        scene.Step(0.016f);

        // At most one transition per step: B's own arrow waits for the next step.
        Assert.Equal(expected, graph.CurrentState()!.Name);
    }

    [Fact]
    public void Reports_carry_the_layer_of_the_entry_and_run_layer_behaviours_before_state_behaviours()
    {
        var scene = new Scene(new Vector2(100, 100));
        var graph = scene.CreateObject("g").AddComponent<StateGraph>();
        graph.AddLayer("Base").AddState("Idle");
        var overlay = graph.AddLayer("Overlay");
        var shown = overlay.AddState("Shown", tag: "popup");
        var order = new List<string>();
        var infos = new List<StateInfo>();
        // One recorder serves both layers, so its entries show whether each report carries the
        // right index.
        var layerRecorder = new Recorder { Then = (_, i) => { order.Add("layer"); infos.Add(i); } };
        var stateRecorder = new Recorder { Then = (_, _) => order.Add("state") };
        graph.Layers[0].AddBehaviour(layerRecorder);
        overlay.AddBehaviour(layerRecorder);
        shown.AddBehaviour(stateRecorder);

        scene.Step(0.016f);

        Assert.Equal(["Base#0:Idle", "Overlay#1:Shown"], layerRecorder.Entries);
        // Idle gives the first "layer". Shown gives the second and then "state", its own behaviour
        // following that of its layer.
        Assert.Equal(["layer", "layer", "state"], order);
        // Index 1 is the Overlay entry, since layers report in the order they were added.
        var info = infos[1];
        Assert.True(info.IsName("Shown"));
        // A state answers to its short name and to the path with its layer in front, but not to
        // the path of another layer.
        Assert.True(info.IsName("Overlay.Shown"));
        Assert.False(info.IsName("Base.Shown"));
        Assert.True(info.IsTag("popup"));
        Assert.Equal(StateGraph.StringToHash("Overlay.Shown"), info.FullPathHash);
        Assert.Equal(StateGraph.StringToHash("Shown"), info.ShortNameHash);
        Assert.NotEqual(info.ShortNameHash, info.FullPathHash);
        // FNV-1a of UTF-8: hashes must not change between runs or builds.
        Assert.Equal(unchecked((int)0xE40C292Cu), StateGraph.StringToHash("a"));
    }

    [Fact]
    public void Unknown_parameters_are_ignored_with_one_log_line()
    {
        var lines = new Lines();
        var (scene, graph, relay, _) = ScreenGraph(lines);
        scene.Step(0.016f);
        graph.SetBool("noSuchParameter", true);
        Assert.False(graph.GetBool("noSuchParameter"));
        scene.Step(0.016f);
        // One line comes from SetBool and one from GetBool, so two in total; the step afterwards
        // adds none.
        Assert.Equal(2, lines.Written.Count(l => l.Contains("noSuchParameter")));
        Assert.Equal(Parameters, graph.ParameterNames);
        Assert.Single(relay.Entries);
    }
}
