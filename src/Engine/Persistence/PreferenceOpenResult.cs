namespace Vireo.Engine.Persistence;

/// <summary>How opening the save went.</summary>
public enum PreferenceOpenStatus
{
    /// <summary>An existing save was opened.</summary>
    Opened,

    /// <summary>There was no save yet; a new one was made.</summary>
    Created,

    /// <summary>The file was damaged or not a save of this game: it was moved aside and a new save was made.</summary>
    Recovered,

    /// <summary>The save could not be opened or written; the store keeps values in memory for this run only.</summary>
    MemoryOnly,
}

/// <summary>
/// The outcome of <see cref="SqlitePreferenceStore.Open"/>. <see cref="Store"/> is always usable:
/// the durable store, or a <see cref="MemoryPreferenceStore"/> when the save could not be used.
/// </summary>
/// <param name="Store">the store the game uses this run</param>
/// <param name="Status">what happened</param>
/// <param name="Path">the save's path</param>
/// <param name="Message">one line for the player when something was wrong (show it once); null when all went well</param>
/// <param name="MovedAsidePath">where a damaged file now lies, when one was moved aside</param>
public sealed record PreferenceOpenResult(
    IPreferenceStore Store,
    PreferenceOpenStatus Status,
    string Path,
    string? Message,
    string? MovedAsidePath)
{
    /// <summary>True when writes reach the disk.</summary>
    public bool IsDurable => Store is SqlitePreferenceStore;
}

/// <summary>
/// How hard a write is pushed to the disk before it returns. Both survive the game being killed;
/// they differ only when the whole machine stops.
/// </summary>
public enum PreferenceSync
{
    /// <summary>
    /// SQLite's synchronous=NORMAL in WAL mode: a committed write is in the operating system's
    /// cache when it returns, so it survives a crash or kill of the game; after a power cut the
    /// last writes may be missing but the file stays sound.
    /// </summary>
    Normal,

    /// <summary>synchronous=FULL: every commit waits for the disk to confirm it (survives a power cut too).</summary>
    Full,
}
