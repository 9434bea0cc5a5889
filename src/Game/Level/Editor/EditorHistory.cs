namespace Vireo.Game.Level.Editor;

/// <summary>The levels the editor has been through, for undo (Ctrl+Z) and redo (Ctrl+Y); a new change drops what was undone.</summary>
public sealed class EditorHistory
{
    /// <summary>Most steps kept back; the oldest go first.</summary>
    public const int Depth = 300;

    private readonly List<EditorLevel> undo = new();
    private readonly List<EditorLevel> redo = new();

    public EditorHistory(EditorLevel level) => Current = level;

    public EditorLevel Current { get; private set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>Makes <paramref name="level"/> the current one, keeping the one before for undo.</summary>
    public void Do(EditorLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (ReferenceEquals(level, Current))
        {
            return;
        }
        undo.Add(Current);
        if (undo.Count > Depth)
        {
            undo.RemoveAt(0);
        }
        redo.Clear();
        Current = level;
    }

    /// <summary>Replaces the current level without a step of its own (a drag's moves, after the first).</summary>
    public void Amend(EditorLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Current = level;
    }

    public bool Undo()
    {
        if (undo.Count == 0)
        {
            return false;
        }
        redo.Add(Current);
        Current = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0)
        {
            return false;
        }
        undo.Add(Current);
        Current = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        return true;
    }

    /// <summary>Starts afresh from <paramref name="level"/> (a new lot, a level opened): nothing to undo.</summary>
    public void Reset(EditorLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        undo.Clear();
        redo.Clear();
        Current = level;
    }
}
