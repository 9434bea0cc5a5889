using Vireo.Game.Services.Sharing;

namespace Vireo.Simulation.Sharing;

/// <summary>
/// A fake bridge for tests: records each step as a line ("new CLASS", "get CLASS.FIELD",
/// "call CLASS#ID.METHOD(ARG, …)" with strings quoted) and answers the static fields the way
/// the phone would.
/// </summary>
public sealed class RecordingPlatformBridge : IPlatformBridge
{
    private int nextId = 1;

    public List<string> Steps { get; } = new();

    /// <summary>What the static fields read; "currentActivity" of the player class answers an activity object.</summary>
    public Dictionary<string, object?> Statics { get; } = new(StringComparer.Ordinal)
    {
        [AndroidShareSheet.IntentClass + "." + AndroidShareSheet.ActionSend] = "android.intent.action.SEND",
        [AndroidShareSheet.IntentClass + "." + AndroidShareSheet.ExtraSubject] = "android.intent.extra.SUBJECT",
        [AndroidShareSheet.IntentClass + "." + AndroidShareSheet.ExtraText] = "android.intent.extra.TEXT",
        [AndroidShareSheet.PlayerClass + "." + AndroidShareSheet.CurrentActivity] = new PlatformObject("android.app.Activity", 0),
    };

    public PlatformObject Create(string className, params object?[] args)
    {
        var o = new PlatformObject(className, nextId++);
        Steps.Add($"new {className}" + (args.Length > 0 ? $"({Join(args)})" : ""));
        return o;
    }

    public object? GetStatic(string className, string field)
    {
        Steps.Add($"get {className}.{field}");
        return Statics.TryGetValue(className + "." + field, out var v) ? v : null;
    }

    public object? Call(PlatformObject target, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        Steps.Add($"call {target}.{method}({Join(args)})");
        return null;
    }

    private static string Join(object?[] args) =>
        string.Join(", ", args.Select(a => a switch
        {
            null => "null",
            string s => "\"" + s + "\"",
            _ => a.ToString(),
        }));
}
