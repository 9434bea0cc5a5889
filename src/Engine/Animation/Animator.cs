using Vireo.Engine.Core;

namespace Vireo.Engine.Animation;

/// <summary>
/// A small state machine driven by named triggers. Each trigger moves it to the state that
/// <see cref="Transitions"/> names; <see cref="StateTime"/> counts scaled seconds in the state
/// so a scene can animate from it (a barrier arm rising over <c>StateTime</c>).
/// </summary>
public sealed class Animator : Component
{
    public string State { get; private set; } = "Idle";

    /// <summary>Trigger name → state it leads to. A trigger with no transition is still recorded.</summary>
    public Dictionary<string, string> Transitions { get; } = new(StringComparer.Ordinal);

    /// <summary>Every trigger set, in order (tests and the trace read it).</summary>
    public List<string> Triggers { get; } = new();

    public float StateTime { get; private set; }

    public event Action<Animator, string>? TriggerSet;

    public void SetTrigger(string name)
    {
        Triggers.Add(name);
        if (Transitions.TryGetValue(name, out var next) && next != State)
        {
            State = next;
            StateTime = 0f;
        }
        TriggerSet?.Invoke(this, name);
    }

    public void Advance(float dt) => StateTime += dt;

    protected internal override void ShownChanged(bool shown)
    {
        if (shown)
        {
            Owner.Runtime?.RegisterAnimator(this);
        }
    }
}
