namespace Vireo.Game.State;

/// <summary>
/// The game's process-wide state lives in static fields of its behaviour classes (they survive
/// scene loads and are lost when the process ends). A class with such fields registers how to
/// clear them from its static constructor, so a test can start from a fresh process.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> Resets = new();

    public static void RegisterReset(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>Puts every registered static back to its value at process start.</summary>
    public static void ResetForNewProcess()
    {
        Action[] all;
        lock (Resets)
        {
            all = Resets.ToArray();
        }
        foreach (var r in all)
        {
            r();
        }
    }
}
