/*
 * Gives a scene a logger that writes to an in-memory list, provokes faults, and reads back the
 * recorded lines. One test throws from a routine, the other calls methods on a destroyed object.
 * In both, scene.Step has to return normally, as an escaping exception would fail the test.
 */
using System.Collections;
using System.Numerics;
using QalVindr.Platform.Device;
using QalVindr.Platform.SceneGraph;

using QalVindr.Platform.Tests.Hosting;

namespace QalVindr.Platform.Tests.SceneGraph;

/// <summary>Faults inside the scene end up as log lines and the frame goes on.</summary>
public sealed class FailureLogTests
{
    /// <summary>
    /// Initialised before the constructor body runs, so the logger there receives a ready sink.
    /// xUnit builds a new instance per test, so the list starts empty.
    /// </summary>
    private readonly Lines lines = new();
    private readonly HostServices services;

    public FailureLogTests() => services = new HostServices { Log = new Logger(lines) };

    private sealed class Lines : ILogSink
    {
        public readonly List<(LogLevel Level, string Message)> All = [];

        public void Write(LogLevel level, string message) => All.Add((level, message));
    }

    private sealed class Worker : Component
    {
        public int Ticks;

        public IEnumerator Counts()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator FailsOnSecondFrame()
        {
            // StartRoutine runs up to this yield, so the exception comes during the first Step and
            // not in the caller.
            yield return null;
            throw new InvalidOperationException("the download list is empty");
        }
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_stack_and_the_others_keep_running()
    {
        var scene = new Scene(TestCanvas.Size, services);
        var worker = scene.CreateObject("worker").AddComponent<Worker>();
        var failing = worker.StartRoutine(worker.FailsOnSecondFrame());
        worker.StartRoutine(worker.Counts());

        for (int i = 0; i < 3; i++)
            scene.Step(1 / 60f);

        Assert.True(failing.IsDone);
        // One tick comes from StartRoutine itself, which runs to the first yield, and three from
        // the steps, the first of which also contains the failure.
        Assert.Equal(4, worker.Ticks);
        var line = Assert.Single(lines.All, l => l.Level == LogLevel.Error);
        Assert.Contains("\"worker\"", line.Message);
        Assert.Contains("the download list is empty", line.Message);
        Assert.Contains(nameof(Worker.FailsOnSecondFrame), line.Message); // the stack trace
    }

    [Fact]
    public void Using_a_destroyed_object_logs_a_warning_and_changes_nothing()
    {
        var scene = new Scene(TestCanvas.Size, services);
        var parent = scene.CreateObject("parent");
        var gone = scene.CreateObject("gone");
        gone.Destroy();

        gone.SetActive(true);
        gone.SetParent(parent);
        // Here the destroyed object is the new parent rather than the one being moved, and the
        // message must still name it.
        new UIObject("late").SetParent(gone);
        scene.Step(1 / 60f);

        Assert.Empty(parent.Children);
        Assert.Null(scene.FindObject("gone"));
        Assert.NotEmpty(lines.All);
        // Requiring the name in all messages also rules out unrelated log lines.
        Assert.All(lines.All, l => Assert.Contains("gone", l.Message));
    }
}
