namespace Vireo.Engine.Core;

/// <summary>
/// Marks a public field of a behaviour that the scene must fill. The loader checks every marked
/// field after the scene is built and refuses the scene with a message naming the object,
/// behaviour and field. For arrays and lists, <see cref="MinCount"/> is the least number of
/// entries, each of which must be set.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
    public int MinCount { get; init; } = 1;
}

/// <summary>A scene that cannot run as built: names the scene, object, component and field.</summary>
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message) : base(message)
    {
    }

    public SceneBuildException(string message, Exception inner) : base(message, inner)
    {
    }
}
