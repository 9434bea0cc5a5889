namespace Vireo.Game.Services.Sharing;

/// <summary>The bridge to the phone's platform classes: make an object, read a static field, call a method.</summary>
public interface IPlatformBridge
{
    PlatformObject Create(string className, params object?[] args);

    object? GetStatic(string className, string field);

    object? Call(PlatformObject target, string method, params object?[] args);
}
