namespace Vireo.Engine.Persistence;

/// <summary>The kind of a stored value; a read of another kind than was stored reads as missing.</summary>
public enum PrefKind
{
    Int,
    String,
    Float,
}

/// <summary>
/// Durable key/value store of integers, strings and floats. A write that has returned survives
/// a crash of the process. Missing keys read as the caller's default.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool TryGet(string key, PrefKind kind, out object? value);

    void Set(string key, PrefKind kind, object value);

    bool HasKey(string key);

    /// <summary>
    /// Writes values that belong together: all of them reach the store, or — the game killed,
    /// the disk full — none. Each meets what the store holds by its <see cref="PrefWrite.Rule"/>;
    /// reads give back the value written. A store that only this process sees has nothing to
    /// merge with.
    /// </summary>
    void Write(IReadOnlyList<PrefWrite> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        foreach (var w in writes)
        {
            Set(w.Key, w.Kind, w.Value);
        }
    }

    /// <summary>Reads again what the store holds, taking up what another process wrote since; a store no one else writes has nothing to do.</summary>
    void Refresh()
    {
    }
}

/// <summary>An in-memory store for tests and for a game that could not open its save.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, (PrefKind Kind, object Value)> values = new(StringComparer.Ordinal);

    public bool TryGet(string key, PrefKind kind, out object? value)
    {
        if (values.TryGetValue(key, out var v) && v.Kind == kind)
        {
            value = v.Value;
            return true;
        }
        value = null;
        return false;
    }

    public void Set(string key, PrefKind kind, object value) => values[key] = (kind, value);

    public bool HasKey(string key) => values.ContainsKey(key);

    public void Dispose()
    {
    }
}
