using System.Diagnostics;

namespace Vireo.Game.Files;

/// <summary>
/// How to start another copy of this game (headless work in a process of its own, such as the
/// level editor's proof drives): the program and the arguments that come before the game's own.
/// The executable hangs it on the runtime; without it nothing is started.
/// </summary>
public sealed record GameExecutable(string FileName, IReadOnlyList<string> LeadingArguments)
{
    /// <summary>A start of the game with <paramref name="arguments"/>, its output read by the caller.</summary>
    public ProcessStartInfo StartInfo(IEnumerable<string> arguments, string workingDirectory)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var info = new ProcessStartInfo(FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in LeadingArguments.Concat(arguments))
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }
}
