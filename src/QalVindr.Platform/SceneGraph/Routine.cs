using System.Collections;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// A routine running across frames on behalf of a component. It stops when its body ends, when it is stopped,
/// when it throws (the error is logged) and when its component's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingFor;
    private double resumeAt;
    private long steppedInFrame = long.MinValue;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has ended for any reason.</summary>
    public bool IsDone { get; private set; }

    internal void Finish()
    {
        if (IsDone)
            return;
        IsDone = true;
        stack.Clear();
        waitingFor = null;
        Owner.RoutinesInternal?.Remove(this);
    }

    /// <summary>Advances the routine if what it waits for is satisfied. Called once per frame by the scene.</summary>
    internal void Tick()
    {
        if (IsDone)
            return;
        var time = Owner.Time;
        if (steppedInFrame == time.FrameCount)
            return;
        switch (waitingFor)
        {
            case WaitSeconds when time.Time < resumeAt:
                return;
            case Routine inner when !inner.IsDone:
                return;
            case WaitUntil until:
                bool ready;
                try
                {
                    ready = until.Condition();
                }
                catch (Exception e)
                {
                    Fail(e);
                    return;
                }
                if (!ready)
                    return;
                break;
        }
        Step();
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step()
    {
        var time = Owner.Time;
        steppedInFrame = time.FrameCount;
        waitingFor = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            if (IsDone)
                return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitSeconds wait:
                    waitingFor = wait;
                    resumeAt = time.Time + wait.Seconds;
                    return;
                case Routine or WaitUntil:
                    waitingFor = top.Current;
                    return;
                default:
                    return;
            }
        }
        Finish();
    }

    private void Fail(Exception e)
    {
        Owner.Log.Error($"A routine of {Owner.GetType().Name} on {LogText.Quote(Owner.Owner.Name)} failed and was stopped", e);
        Finish();
    }
}
