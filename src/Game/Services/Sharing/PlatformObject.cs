namespace Vireo.Game.Services.Sharing;

/// <summary>A handle on an object living on the platform side of the bridge.</summary>
public sealed class PlatformObject
{
    public PlatformObject(string className, int id)
    {
        ClassName = className;
        Id = id;
    }

    public string ClassName { get; }
    public int Id { get; }

    public override string ToString() => $"{ClassName}#{Id}";
}
