using System.Collections;
using Vireo.Engine.Core;

namespace Vireo.Engine.Time;

/// <summary>What a timed routine yields: a wait of scaled seconds. Yield <c>null</c> to wait one frame.</summary>
public sealed class Wait
{
    private Wait(float seconds) => Duration = seconds;

    public float Duration { get; }

    public static Wait Seconds(float seconds) => new(seconds);
}

public sealed class RoutineHandle
{
    internal RoutineHandle(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Body { get; }
    public bool Finished { get; internal set; }
}

internal sealed class ScheduledItem
{
    public required Behaviour Owner;
    public string? Operation;
    public Action? Call;
    public RoutineHandle? Routine;
    public double Due;
    public double Repeat = -1;
    public long Sequence;
    public bool Cancelled;
}

/// <summary>
/// Delayed calls and timed routines on one timeline of scaled time. Items that fall due together
/// run in the order they were scheduled; an item scheduled while the due items run waits for the
/// next frame, even with a delay of 0.
/// </summary>
public sealed class Scheduler
{
    private readonly GameTime time;
    private readonly Action<Behaviour, string, Exception> onError;
    private readonly PriorityQueue<ScheduledItem, (double, long)> queue = new();
    private long sequence;

    internal Scheduler(GameTime time, Action<Behaviour, string, Exception> onError)
    {
        this.time = time;
        this.onError = onError;
    }

    public int PendingCount => queue.Count;

    /// <summary>Frame times are sums of doubles; a call due within this many seconds of now is due now.</summary>
    private const double DueTolerance = 1e-7;

    /// <summary>Delays arrive as floats (0.1f is 0.100000001…); rounding to microseconds keeps
    /// a call due at the frame a person would expect.</summary>
    private static double Seconds(float s) => s <= 0 || float.IsNaN(s) ? 0 : Math.Round(s, 6);

    internal void Schedule(Behaviour owner, string operation, Action call, float seconds, double repeat)
    {
        if (owner.HasEnded)
        {
            return;
        }
        var item = new ScheduledItem
        {
            Owner = owner,
            Operation = operation,
            Call = call,
            Due = time.Now + Seconds(seconds),
            Repeat = repeat > 0 ? Seconds((float)repeat) : -1,
            Sequence = ++sequence,
        };
        owner.Pending.Add(item);
        queue.Enqueue(item, (item.Due, item.Sequence));
    }

    internal void Cancel(Behaviour owner, string? operation)
    {
        foreach (var p in owner.Pending)
        {
            if (p.Routine == null && (operation == null || p.Operation == operation))
            {
                p.Cancelled = true;
            }
        }
        owner.Pending.RemoveWhere(p => p.Cancelled);
    }

    internal RoutineHandle StartRoutine(Behaviour owner, IEnumerator body)
    {
        var handle = new RoutineHandle(owner, body);
        if (!owner.HasEnded)
        {
            Advance(handle);
        }
        else
        {
            handle.Finished = true;
        }
        return handle;
    }

    internal void StopRoutine(RoutineHandle handle)
    {
        handle.Finished = true;
        foreach (var p in handle.Owner.Pending)
        {
            if (p.Routine == handle)
            {
                p.Cancelled = true;
            }
        }
        handle.Owner.Pending.RemoveWhere(p => p.Cancelled);
    }

    /// <summary>Cancels everything a behaviour has pending (it ended).</summary>
    internal static void Drop(Behaviour owner)
    {
        foreach (var p in owner.Pending)
        {
            p.Cancelled = true;
            if (p.Routine != null)
            {
                p.Routine.Finished = true;
            }
        }
        owner.Pending.Clear();
    }

    /// <summary>
    /// Takes cancelled items out of the queue at once rather than when they fall due: a scene that
    /// ended must not stay reachable through a call of one of its behaviours due in an hour.
    /// </summary>
    internal void Purge()
    {
        if (queue.Count == 0)
        {
            return;
        }
        var live = new List<(ScheduledItem, (double, long))>(queue.Count);
        foreach (var (item, key) in queue.UnorderedItems)
        {
            if (!item.Cancelled && !item.Owner.HasEnded)
            {
                live.Add((item, key));
            }
        }
        if (live.Count == queue.Count)
        {
            return;
        }
        queue.Clear();
        queue.EnqueueRange(live);
    }

    /// <summary>Runs every item due at the current scaled time that was scheduled before this call.</summary>
    internal void RunDue()
    {
        var limit = sequence;
        while (queue.TryPeek(out var item, out var key))
        {
            // The queue is ordered by (due, sequence). An item scheduled during this pass is due
            // no earlier than now, so everything after it is either not yet due or also new.
            if (key.Item1 > time.Now + DueTolerance || key.Item2 > limit)
            {
                break;
            }
            queue.Dequeue();
            if (item.Cancelled || item.Owner.HasEnded)
            {
                continue;
            }
            item.Owner.Pending.Remove(item);
            if (item.Routine != null)
            {
                Advance(item.Routine);
                continue;
            }
            if (item.Repeat > 0)
            {
                var next = new ScheduledItem
                {
                    Owner = item.Owner,
                    Operation = item.Operation,
                    Call = item.Call,
                    Due = item.Due + item.Repeat,
                    Repeat = item.Repeat,
                    Sequence = ++sequence,
                };
                item.Owner.Pending.Add(next);
                queue.Enqueue(next, (next.Due, next.Sequence));
            }
            try
            {
                item.Call!();
            }
            catch (Exception e)
            {
                onError(item.Owner, "delayed call " + item.Operation, e);
            }
        }
    }

    private void Advance(RoutineHandle handle)
    {
        bool more;
        try
        {
            more = handle.Body.MoveNext();
        }
        catch (Exception e)
        {
            handle.Finished = true;
            onError(handle.Owner, "routine", e);
            return;
        }
        if (!more || handle.Owner.HasEnded)
        {
            handle.Finished = true;
            return;
        }
        var wait = handle.Body.Current as Wait;
        var item = new ScheduledItem
        {
            Owner = handle.Owner,
            Routine = handle,
            Due = time.Now + (wait == null ? 0 : Seconds(wait.Duration)),
            Sequence = ++sequence,
        };
        handle.Owner.Pending.Add(item);
        queue.Enqueue(item, (item.Due, item.Sequence));
    }
}
