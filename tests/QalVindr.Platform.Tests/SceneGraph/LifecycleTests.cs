/*
 * Follows components through their life in a scene: creation, showing, hiding, first run, frames,
 * fixed steps and destruction, as well as cloning and routines. Recorder and Waiter append a word
 * to a list at each stage, and the tests compare that list with the expected order. Time moves
 * only through scene.Step with a chosen length, so results do not depend on the real clock.
 * Callbacks caused by adding, activating or destroying are expected at once, without a step.
 */
using System.Collections;
using System.Numerics;
using QalVindr.Platform.SceneGraph;

using QalVindr.Platform.Tests.Hosting;

namespace QalVindr.Platform.Tests.SceneGraph;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// A public field holding a list, so Clone copies it too; the clone test uses this to see
        /// what the copy started with.
        /// </summary>
        public List<string> Steps = [];
        public UIObject? Target;
        public Recorder? Peer;

        protected internal override void OnCreated() => Steps.Add("created");
        protected internal override void OnShown() => Steps.Add("shown");
        protected internal override void OnHidden() => Steps.Add("hidden");
        protected internal override void OnFirstRun() => Steps.Add("first");
        protected internal override void OnFrame() => Steps.Add("frame");
        protected internal override void OnFixedStep() => Steps.Add("fixed");
        protected internal override void OnDestroyed() => Steps.Add("destroyed");
    }

    private static Scene NewScene() => new(TestCanvas.Size);

    /// <summary>
    /// "created" comes with the first activation and is not repeated on reactivation. A component
    /// that never became active gets no callbacks, not even "destroyed", while an active one is
    /// hidden before it is destroyed.
    /// </summary>
    [Theory]
    [InlineData("add to active", "created,shown")]
    [InlineData("add to inactive", "")]
    [InlineData("add to inactive then activate", "created,shown")]
    [InlineData("deactivate parent", "created,shown,hidden")]
    [InlineData("reactivate parent", "created,shown,hidden,shown")]
    [InlineData("one frame", "created,shown,first,frame")]
    [InlineData("destroy", "created,shown,hidden,destroyed")]
    [InlineData("destroy never active", "")]
    public void Steps_run_in_engine_order(string scenario, string expected)
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent");
        var child = new UIObject("child");
        child.SetParent(parent);
        // Must come before AddComponent, because adding to an active object runs the created and
        // shown callbacks immediately.
        if (scenario.StartsWith("add to inactive") || scenario == "destroy never active")
            child.SetActive(false);
        var r = child.AddComponent<Recorder>();
        // "add to active" and "add to inactive" have no case here: they check what AddComponent
        // did by itself.
        switch (scenario)
        {
            case "add to inactive then activate":
                child.SetActive(true);
                break;
            case "deactivate parent":
                // The child's own flag stays on, so its "hidden" comes from the parent's state.
                parent.SetActive(false);
                break;
            case "reactivate parent":
                parent.SetActive(false);
                parent.SetActive(true);
                break;
            case "one frame":
                scene.Step(0.016f);
                break;
            case "destroy":
            case "destroy never active":
                child.Destroy();
                break;
        }
        Assert.Equal(expected, string.Join(",", r.Steps));
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulator()
    {
        var scene = NewScene();
        var r = scene.CreateObject("o").AddComponent<Recorder>();
        scene.Step(0.05f);
        // A fixed step of 0.02 s fits these counts: 0.05 holds two and leaves 0.01, and the next
        // 0.01 completes the third. Without the carried remainder the second call would add none.
        Assert.Equal(2, r.Steps.Count(s => s == "fixed"));
        scene.Step(0.01f);
        Assert.Equal(3, r.Steps.Count(s => s == "fixed"));
    }

    [Fact]
    public void Clone_points_internal_references_at_the_copy_and_keeps_outside_ones()
    {
        var scene = NewScene();
        var outside = scene.CreateObject("outside");
        var template = scene.CreateObject("template");
        // Kept inactive so no callback writes to the recorders before the copy is made.
        template.SetActive(false);
        var inner = new UIObject("inner");
        inner.SetParent(template);
        var innerRecorder = inner.AddComponent<Recorder>();
        var r = template.AddComponent<Recorder>();
        r.Target = inner;
        r.Peer = innerRecorder;
        // A marker that should turn up in the copy's list, proving that the contents are copied
        // and not just an empty list made.
        r.Steps.Add("template");
        var keep = template.AddComponent<Recorder>();
        keep.Target = outside;

        var copy = template.Clone();
        var copyRecorder = copy.GetComponent<Recorder>()!;
        Assert.Equal("template(Clone)", copy.Name);
        Assert.False(copy.ActiveSelf);
        Assert.Same(copy.FindChild("inner"), copyRecorder.Target);
        Assert.Same(copy.FindChild("inner")!.GetComponent<Recorder>(), copyRecorder.Peer);
        Assert.NotSame(r.Steps, copyRecorder.Steps);
        // Index 1 is the copy of the second recorder, which shows that components keep their
        // order.
        Assert.Same(outside, copy.Components.OfType<Recorder>().ElementAt(1).Target);

        copy.SetActive(true);
        // The copy has a life of its own: its first activation runs "created" and "shown", and
        // these land in its own list.
        Assert.Equal(["template", "created", "shown"], copyRecorder.Steps);
        Assert.Empty(r.Steps.Skip(1));
    }

    [Fact]
    public void Destroyed_object_leaves_lookups_and_reads_as_destroyed()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent");
        var child = new UIObject("child");
        child.SetParent(parent);
        var r = child.AddComponent<Recorder>();
        child.Destroy();
        Assert.True(child.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Null(parent.FindChild("child"));
        // Inactive objects are included, so the null means the component has left the scene and is
        // not merely hidden.
        Assert.Null(scene.FindComponent<Recorder>(includeInactive: true));
        // Neither this call nor the next is followed by an assertion: the test passes if they do
        // not throw on a destroyed object.
        child.SetActive(false);
        child.AddComponent<Recorder>();
    }

    private sealed class Waiter : Component
    {
        public List<string> Steps = [];

        public IEnumerator Body()
        {
            Steps.Add($"start {Time.FrameCount}");
            yield return null;
            Steps.Add($"after null {Time.FrameCount}");
            yield return new WaitSeconds(0.1f);
            Steps.Add($"after wait {Time.FrameCount}");
            // Yielding another enumerator runs it as a nested routine, and this body goes on when
            // it has ended.
            yield return Inner();
            Steps.Add("done");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
            Steps.Add("inner end");
        }

        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Routine_waits_on_the_manual_clock()
    {
        var scene = NewScene();
        var w = scene.CreateObject("w").AddComponent<Waiter>();
        scene.Step(0.05f); // frame 0
        var routine = w.StartRoutine(w.Body());
        // The body ran to its first yield inside StartRoutine, with the frame count still at that
        // of the last step.
        Assert.Equal(["start 0"], w.Steps);
        scene.Step(0.05f); // frame 1: resumes after null, starts waiting 0.1 s from t=0.05
        Assert.Equal("after null 1", w.Steps[^1]);
        scene.Step(0.05f); // frame 2: t=0.10, not yet
        Assert.Equal("after null 1", w.Steps[^1]);
        scene.Step(0.05f); // frame 3: t=0.15, due
        // "inner" is already there, so the nested routine starts in the same frame as the yield
        // that hands it over.
        Assert.Equal(["start 0", "after null 1", "after wait 3", "inner"], w.Steps);
        // The inner routine resumes and ends, and the outer one finishes in the same step instead
        // of losing a frame.
        scene.Step(0.05f);
        Assert.Equal("done", w.Steps[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routine_that_throws_stops_alone_and_deactivation_stops_routines()
    {
        var scene = NewScene();
        var o = scene.CreateObject("w");
        var w = o.AddComponent<Waiter>();
        var failing = w.StartRoutine(w.Throws());
        var other = w.StartRoutine(w.Body());
        // The throwing routine fails in this step without the exception leaving Step, while Body
        // resumes and begins its 0.1 s wait.
        scene.Step(0.016f);
        Assert.True(failing.IsDone);
        Assert.False(other.IsDone);
        o.SetActive(false);
        // Body was still waiting, so IsDone here means stopped and not run to the end.
        Assert.True(other.IsDone);
    }
}
