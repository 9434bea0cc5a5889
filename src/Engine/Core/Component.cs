namespace Vireo.Engine.Core;

/// <summary>Anything attached to a scene object: behaviours, colliders, visuals, interface elements, sounds.</summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
        internal set => owner = value;
    }

    public bool IsAttached => owner != null;

    /// <summary>The runtime of the owner's scene.</summary>
    public Runtime Runtime => Owner.Scene?.Runtime
        ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a scene");

    /// <summary>Called once when the component has been added to its object.</summary>
    protected internal virtual void Attached()
    {
    }

    /// <summary>Called when the owner starts or stops counting as shown.</summary>
    protected internal virtual void ShownChanged(bool shown)
    {
    }

    /// <summary>Called when the owner or one of its parents moved or turned.</summary>
    protected internal virtual void TransformChanged()
    {
    }

    /// <summary>Called when the owner's scene ends or the owner is destroyed.</summary>
    protected internal virtual void Ended()
    {
    }
}
