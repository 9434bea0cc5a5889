/*
 * Drives each behaviour from creation to end by comparing flags stored on the behaviour with what
 * its object and enabled flag now ask for. Refresh is the entry for changes: it creates on first
 * showing, then adds to or removes from the running list and queues the start step. The per-frame
 * passes walk that list, and since steps may show, hide or end behaviours midway, a removal only
 * leaves a null hole, which the late pass closes at its end. Flags change before the matching step
 * is called, so a nested call sees settled state.
 */
namespace Vireo.Engine.Core;

/// <summary>
/// Keeps the lifecycle of every behaviour of a runtime: creation, enabling, start, the list of
/// running behaviours that get frame steps, disabling and ending.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    /// <summary>
    /// While a behaviour runs, its RunIndex is its slot here, so removal needs no search and shifts
    /// no other slot.
    /// </summary>
    private readonly List<Behaviour?> running = new();
    private readonly List<Behaviour> startQueue = new();
    private int holes;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public int RunningCount => running.Count - holes;

    /// <summary>Brings a behaviour's state in line with its object's shown flag and its enabled flag.</summary>
    public void Refresh(Behaviour b)
    {
        if (b.HasEnded || !b.IsAttached)
        {
            return;
        }
        var scene = b.Owner.Scene;
        if (scene == null || scene.Phase == ScenePhase.Constructing)
        {
            return; // the creation phase of the load picks it up
        }
        var shown = b.Owner.IsShown;
        if (shown && !b.Created)
        {
            Create(b);
            // The creation step may itself have hidden or ended the object, which makes the shown
            // value read above stale.
            if (b.HasEnded || !b.Owner.IsShown)
            {
                return;
            }
        }
        var shouldRun = shown && b.Enabled && b.Created;
        if (shouldRun == b.Running)
        {
            return;
        }
        if (shouldRun)
        {
            b.Running = true;
            b.RunIndex = running.Count;
            running.Add(b);
            Call(b, Step.Enabled);
            // A behaviour that was started earlier gets only the enabled notification when it runs
            // again.
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                startQueue.Add(b);
            }
        }
        else
        {
            b.Running = false;
            running[b.RunIndex] = null;
            b.RunIndex = -1;
            holes++;
            Call(b, Step.Disabled);
        }
    }

    public void Create(Behaviour b)
    {
        if (b.Created)
        {
            return;
        }
        // Set before the call, so a creation step that leads back into Refresh is not run twice.
        b.Created = true;
        Call(b, Step.Created);
    }

    /// <summary>Runs the start step of every behaviour waiting for it that is still running.</summary>
    public void RunPendingStarts()
    {
        var i = 0;
        // The count is read anew each turn, so behaviours queued by a start step are started in
        // this same pass.
        while (i < startQueue.Count)
        {
            var b = startQueue[i++];
            b.StartQueued = false;
            if (b.HasEnded || b.Started)
            {
                continue;
            }
            if (!b.Running)
            {
                continue; // starts when it runs again (Refresh queues it)
            }
            // Set before the call, so a start step that throws is not tried again.
            b.Started = true;
            Call(b, Step.Start);
        }
        startQueue.Clear();
    }

    public void FrameSteps()
    {
        // Behaviours added during the pass land beyond this count and wait for a later one.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var b = running[i];
            // The pattern also skips holes, as null does not match.
            if (b is { Started: true, Running: true })
            {
                Call(b, Step.Frame);
            }
        }
    }

    public void LateFrameSteps()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var b = running[i];
            if (b is { Started: true, Running: true })
            {
                Call(b, Step.LateFrame);
            }
        }
        // Only here, after the loop, can slots move without a behaviour being skipped or stepped
        // twice.
        Compact();
    }

    public void QuitAll()
    {
        // Loops over a copy, because a quit step may change the list.
        foreach (var b in running.ToArray())
        {
            if (b != null)
            {
                Call(b, Step.Quit);
            }
        }
    }

    public void End(Behaviour b)
    {
        if (b.HasEnded)
        {
            return;
        }
        if (b.Running)
        {
            b.Running = false;
            running[b.RunIndex] = null;
            b.RunIndex = -1;
            holes++;
            Call(b, Step.Disabled);
        }
        // From here on Refresh ignores the behaviour, so the end step cannot bring it back.
        b.HasEnded = true;
        Time.Scheduler.Drop(b);
        // A behaviour never shown was never created, so it gets no end step.
        if (b.Created)
        {
            Call(b, Step.Ended);
        }
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }
        // Keeps the order: A, hole, C becomes A, C, with C's RunIndex going from 2 to 1 and one
        // slot cut from the tail.
        var w = 0;
        for (var r = 0; r < running.Count; r++)
        {
            var b = running[r];
            if (b == null)
            {
                continue;
            }
            b.RunIndex = w;
            running[w++] = b;
        }
        running.RemoveRange(w, running.Count - w);
        holes = 0;
    }

    private enum Step
    {
        Created,
        Enabled,
        Start,
        Frame,
        LateFrame,
        Disabled,
        Quit,
        Ended,
    }

    // A switch instead of a delegate per call: the frame loop allocates nothing.
    private void Call(Behaviour b, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Created:
                    b.OnCreated();
                    break;
                case Step.Enabled:
                    b.OnEnabled();
                    break;
                case Step.Start:
                    b.OnStart();
                    break;
                case Step.Frame:
                    b.OnFrame();
                    break;
                case Step.LateFrame:
                    b.OnLateFrame();
                    break;
                case Step.Disabled:
                    b.OnDisabled();
                    break;
                case Step.Quit:
                    b.OnQuit();
                    break;
                default:
                    b.OnEnded();
                    break;
            }
        }
        catch (Exception e)
        {
            // A throwing step is reported and goes no further, so the other behaviours still get
            // theirs.
            runtime.ReportBehaviourError(b, StepName(step), e);
        }
    }

    private static string StepName(Step step) => step switch
    {
        Step.Created => "creation step",
        Step.Enabled => "enabled notification",
        Step.Start => "start step",
        Step.Frame => "frame step",
        Step.LateFrame => "late frame step",
        Step.Disabled => "disabled notification",
        Step.Quit => "quit notification",
        _ => "end",
    };
}
