namespace Vireo.Engine.Headless;

/// <summary>A script command that could not be carried out (the script stops with exit 1).</summary>
public sealed class ScriptFailure : Exception
{
    public ScriptFailure(string message) : base(message)
    {
    }

    /// <param name="reported">True when the command has already put its failure in the trace (only the error writer hears of it then).</param>
    public ScriptFailure(string message, bool reported) : base(message)
    {
        Reported = reported;
    }

    public bool Reported { get; }
}
