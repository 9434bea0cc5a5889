using Vireo.Engine.Core;

namespace Vireo.Engine.Headless;

/// <summary>
/// A command that the game adds to the script language (the runner knows only the engine's own):
/// checked when the script is read, started when its line is reached, and then given frames until
/// it says it is over.
/// </summary>
public interface IScriptCommand
{
    /// <summary>The command's word ("autopark").</summary>
    string Verb { get; }

    /// <summary>How it is written, for the message when its arguments do not fit.</summary>
    string Usage { get; }

    /// <summary>Null when the arguments fit, else the reason.</summary>
    string? Check(IReadOnlyList<string> args);

    /// <summary>Starts the command (throw <see cref="ScriptFailure"/> when it cannot start).</summary>
    IScriptActivity Start(Runtime runtime, IReadOnlyList<string> args);
}

/// <summary>A started command: the runner runs frames until it is done.</summary>
public interface IScriptActivity
{
    /// <summary>Asked after every frame: true once the command is over; a <see cref="ScriptFailure"/> thrown here fails the script.</summary>
    bool Done();
}

/// <summary>The commands a game adds to the script language, by word.</summary>
public sealed class ScriptCommandSet
{
    private readonly Dictionary<string, IScriptCommand> commands = new(StringComparer.Ordinal);

    public static readonly ScriptCommandSet None = new();

    public ScriptCommandSet(params IScriptCommand[] commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        foreach (var c in commands)
        {
            if (!this.commands.TryAdd(c.Verb, c))
            {
                throw new ArgumentException($"two script commands named '{c.Verb}'", nameof(commands));
            }
        }
    }

    public bool TryGet(string verb, out IScriptCommand command) => commands.TryGetValue(verb, out command!);

    public IEnumerable<string> Verbs => commands.Keys;
}
