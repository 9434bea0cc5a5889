using System.Globalization;
using Vireo.Engine.Diagnostics;

namespace Vireo.Engine.Persistence;

/// <summary>
/// The game's view of the preference store: typed reads with defaults (0, "" and 0.0 when a key
/// is missing) and writes that reach the trace once they have committed: <c>pref KEY=VALUE</c>
/// for a value the save holds, <c>pref-unsaved KEY=VALUE</c> for one kept for this run only
/// (the save could not be opened for writing, or a write to it failed).
/// </summary>
/// <remarks>
/// Writes that belong together (one level's completion) are made inside <see cref="Together"/>:
/// they commit as one when the outermost scope ends, and reach the trace then. Each write carries
/// the rule of its key (<see cref="Rules"/>), by which it meets what another copy of the game,
/// running on the same save, wrote meanwhile.
/// </remarks>
public sealed class Preferences
{
    private readonly Trace trace;
    private readonly DebugLog log;
    private readonly List<PrefWrite> pending = new();
    private readonly List<string> pendingShown = new();
    private readonly Dictionary<string, (PrefKind Kind, object Value)> pendingValues = new(StringComparer.Ordinal);
    private bool writeFailureReported;
    private int depth;
    private bool closed;

    /// <summary>A store given up on after a failed write: kept referenced so nothing closes it behind the game's back (closing would touch its broken files).</summary>
    private IPreferenceStore? abandoned;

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

    /// <summary>The game's merge rule for each key (the last writer wins where none is set).</summary>
    public MergeRules Rules { get; } = new();

    /// <summary>
    /// True when writes reach memory only: the save was not opened for writing (the host says
    /// so), or a write to it failed and the store was swapped for memory.
    /// </summary>
    public bool InMemoryOnly { get; set; }

    /// <summary>True once <see cref="Close"/> has run.</summary>
    public bool IsClosed => closed;

    /// <summary>Swaps the backing store (a failed save falls back to memory).</summary>
    public void Replace(IPreferenceStore store) => Store = store;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? (int)v! : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var v) ? (string)v! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? (float)v! : defaultValue;

    public bool HasKey(string key) => pendingValues.ContainsKey(key) || Store.HasKey(key);

    public void SetInt(string key, int value) => Write(key, PrefKind.Int, value, value.ToString(CultureInfo.InvariantCulture));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PrefKind.String, value, value);
    }

    public void SetFloat(string key, float value) => Write(key, PrefKind.Float, value, Trace.Number(value));

    /// <summary>
    /// Opens a scope whose writes commit together when it ends (scopes nest; the outermost one
    /// commits). Reads inside see the scope's writes. Use with <c>using</c>.
    /// </summary>
    public Scope Together()
    {
        depth++;
        return new Scope(this);
    }

    /// <summary>The writes of a <see cref="Together"/> scope; ending it commits them.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Preferences? prefs;

        internal Scope(Preferences prefs) => this.prefs = prefs;

        public void Dispose() => prefs?.EndScope();
    }

    /// <summary>
    /// Reads again what the save holds (another copy of the game may have written since): the
    /// engine calls it when a scene loads, the game before a decision that must see the latest
    /// (a purchase). Not inside a <see cref="Together"/> scope.
    /// </summary>
    public void Refresh()
    {
        if (depth == 0 && !closed)
        {
            Store.Refresh();
        }
    }

    /// <summary>For a host's <c>using</c>: <see cref="Close"/> when the run ends, however it ends.</summary>
    public IDisposable ClosesAtEnd() => new Closer(this);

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
        var closing = Store is MemoryPreferenceStore ? null : Store;
        if (closing != null)
        {
            var memory = new MemoryPreferenceStore();
            CopyInto(memory);
            Store = memory;
            InMemoryOnly = true;
        }
        try
        {
            closing?.Dispose();
            abandoned?.Dispose();
            abandoned = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PreferenceStoreException or InvalidOperationException)
        {
            // Every write has been committed already; the log is folded in at the next open.
            log.Error($"the save could not be closed cleanly ({e.Message}); it is whole all the same and is tidied at the next start");
        }
    }

    private bool TryGet(string key, PrefKind kind, out object? value)
    {
        if (pendingValues.Count > 0 && pendingValues.TryGetValue(key, out var p))
        {
            value = p.Kind == kind ? p.Value : null;
            return p.Kind == kind;
        }
        return Store.TryGet(key, kind, out value);
    }

    private void Write(string key, PrefKind kind, object value, string shown)
    {
        ArgumentNullException.ThrowIfNull(key);
        pending.Add(new PrefWrite(key, kind, value, Rules.For(key)));
        pendingShown.Add(shown);
        if (depth > 0)
        {
            pendingValues[key] = (kind, value);
            return;
        }
        Commit();
    }

    private void EndScope()
    {
        if (depth == 0)
        {
            return;
        }
        depth--;
        if (depth == 0)
        {
            Commit();
        }
    }

    private void Commit()
    {
        if (pending.Count == 0)
        {
            return;
        }
        try
        {
            Store.Write(pending);
        }
        catch (PreferenceStoreException e)
        {
            // The game goes on; the values still hold for this run.
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log.Error($"progress could not be saved ({e.Message}); this run keeps it in memory only");
            }
            var memory = new MemoryPreferenceStore();
            CopyInto(memory);
            foreach (var w in pending)
            {
                memory.Set(w.Key, w.Kind, w.Value);
            }
            abandoned = Store;
            Store = memory;
            InMemoryOnly = true;
        }
        var kindShown = InMemoryOnly ? UnsavedTraceKind : SavedTraceKind;
        for (var i = 0; i < pending.Count; i++)
        {
            trace.Emit(kindShown, pending[i].Key + "=" + pendingShown[i]);
        }
        pending.Clear();
        pendingShown.Clear();
        pendingValues.Clear();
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
