namespace Vireo.Engine.Core;

/// <summary>
/// Keeps the lifecycle of every behaviour of a runtime: creation, enabling, start, the list of
/// running behaviours that get frame steps, disabling and ending.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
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
            Call(b, "enabled notification", b.OnEnabled);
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
            Call(b, "disabled notification", b.OnDisabled);
        }
    }

    public void Create(Behaviour b)
    {
        if (b.Created)
        {
            return;
        }
        b.Created = true;
        Call(b, "creation step", b.OnCreated);
    }

    /// <summary>Runs the start step of every behaviour waiting for it that is still running.</summary>
    public void RunPendingStarts()
    {
        var i = 0;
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
            b.Started = true;
            Call(b, "start step", b.OnStart);
        }
        startQueue.Clear();
    }

    public void FrameSteps()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var b = running[i];
            if (b is { Started: true, Running: true })
            {
                Call(b, "frame step", b.OnFrame);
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
                Call(b, "late frame step", b.OnLateFrame);
            }
        }
        Compact();
    }

    public void QuitAll()
    {
        foreach (var b in running.ToArray())
        {
            if (b != null)
            {
                Call(b, "quit notification", b.OnQuit);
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
            Call(b, "disabled notification", b.OnDisabled);
        }
        b.HasEnded = true;
        Time.Scheduler.Drop(b);
        if (b.Created)
        {
            Call(b, "end", b.OnEnded);
        }
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }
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

    private void Call(Behaviour b, string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            runtime.ReportBehaviourError(b, step, e);
        }
    }
}
