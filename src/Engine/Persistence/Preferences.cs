using Vireo.Engine.Diagnostics;

namespace Vireo.Engine.Persistence;

/// <summary>
/// The game's view of the preference store: typed reads with defaults (0, "" and 0.0 when a key
/// is missing) and writes that reach the trace once they have committed: <c>pref KEY=VALUE</c>
/// for a value the save holds, <c>pref-unsaved KEY=VALUE</c> for one kept for this run only
/// (the save could not be opened for writing, or a write to it failed).
/// </summary>
public sealed class Preferences
{
    private readonly Trace trace;
    private readonly DebugLog log;
    private bool writeFailureReported;

    public Preferences(IPreferenceStore store, Trace trace, DebugLog log)
    {
        Store = store;
        this.trace = trace;
        this.log = log;
    }

    /// <summary>Trace kind of a write the save holds.</summary>
    public const string SavedTraceKind = "pref";

    /// <summary>Trace kind of a write kept in memory only.</summary>
    public const string UnsavedTraceKind = "pref-unsaved";

    public IPreferenceStore Store { get; private set; }

    /// <summary>
    /// True when writes reach memory only: the save was not opened for writing (the host says
    /// so), or a write to it failed and the store was swapped for memory.
    /// </summary>
    public bool InMemoryOnly { get; set; }

    /// <summary>Swaps the backing store (a failed save falls back to memory).</summary>
    public void Replace(IPreferenceStore store) => Store = store;

    /// <summary>For a host's <c>using</c>: <see cref="Close"/> when the run ends, however it ends.</summary>
    public IDisposable ClosesAtEnd() => new Closer(this);

    /// <summary>True once <see cref="Close"/> has run.</summary>
    public bool IsClosed => closed;

    private bool closed;

    private sealed class Closer(Preferences prefs) : IDisposable
    {
        public void Dispose() => prefs.Close();
    }

    /// <summary>
    /// A clean quit: closes the save, which folds its write-ahead log back into the one file, so
    /// the save is whole in <c>prefs.db</c> alone (a player's backup of that file holds
    /// everything). What the run reads or writes after this stays in memory.
    /// </summary>
    public void Close()
    {
        closed = true;
        if (Store is MemoryPreferenceStore)
        {
            return;
        }
        var memory = new MemoryPreferenceStore();
        CopyInto(memory);
        var closing = Store;
        Store = memory;
        InMemoryOnly = true;
        try
        {
            closing.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PreferenceStoreException or InvalidOperationException)
        {
            // Every write has been committed already; the log is folded in at the next open.
            log.Error($"the save could not be closed cleanly ({e.Message}); it is whole all the same and is tidied at the next start");
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, PrefKind.Int, out var v) ? (int)v! : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, PrefKind.String, out var v) ? (string)v! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet(key, PrefKind.Float, out var v) ? (float)v! : defaultValue;

    public bool HasKey(string key) => Store.HasKey(key);

    public void SetInt(string key, int value) => Write(key, PrefKind.Int, value, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PrefKind.String, value, value);
    }

    public void SetFloat(string key, float value) => Write(key, PrefKind.Float, value, Trace.Number(value));

    private void Write(string key, PrefKind kind, object value, string shown)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            Store.Set(key, kind, value);
        }
        catch (PreferenceStoreException e)
        {
            // The game goes on; the value still holds for this run.
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log.Error($"progress could not be saved ({e.Message}); this run keeps it in memory only");
            }
            var memory = new MemoryPreferenceStore();
            CopyInto(memory);
            memory.Set(key, kind, value);
            Store = memory;
            InMemoryOnly = true;
        }
        trace.Emit(InMemoryOnly ? UnsavedTraceKind : SavedTraceKind, key + "=" + shown);
    }

    private void CopyInto(MemoryPreferenceStore memory)
    {
        if (Store is IEnumerablePreferenceStore all)
        {
            foreach (var (k, kind, v) in all.All())
            {
                memory.Set(k, kind, v);
            }
        }
    }
}

/// <summary>A store that can list what it holds (used to carry values over into memory).</summary>
public interface IEnumerablePreferenceStore
{
    IEnumerable<(string Key, PrefKind Kind, object Value)> All();
}

/// <summary>A store could not read or write its file.</summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
