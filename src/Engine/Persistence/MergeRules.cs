namespace Vireo.Engine.Persistence;

/// <summary>
/// How a write of a key meets what another copy of the game wrote to the same save since this
/// copy last read it. The store knows no keys; the game says, key by key, which rule holds.
/// </summary>
public enum MergeRule
{
    /// <summary>The value written is the value stored (a choice, a setting): the last writer wins.</summary>
    Replace,

    /// <summary>
    /// A balance: the change this copy made (the value written less the value it last read) is
    /// applied to the value stored, so what another copy earned or spent meanwhile is kept.
    /// Integers stop at their largest and smallest values rather than wrapping.
    /// </summary>
    Add,

    /// <summary>Progress that only rises (an unlock counter, a best result): the larger of the value written and the value stored.</summary>
    Max,
}

/// <summary>One value to write, with its rule.</summary>
public readonly record struct PrefWrite(string Key, PrefKind Kind, object Value, MergeRule Rule = MergeRule.Replace);

/// <summary>The game's rule for each key: exact keys first, then the longest matching prefix, else <see cref="MergeRule.Replace"/>.</summary>
public sealed class MergeRules
{
    private readonly Dictionary<string, MergeRule> keys = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, MergeRule Rule)> prefixes = new();

    /// <summary>The rule of one key.</summary>
    public MergeRules Set(string key, MergeRule rule)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        keys[key] = rule;
        return this;
    }

    /// <summary>The rule of every key that starts with <paramref name="prefix"/> (a family of keys, such as one per level).</summary>
    public MergeRules SetPrefix(string prefix, MergeRule rule)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        prefixes.RemoveAll(p => p.Prefix == prefix);
        prefixes.Add((prefix, rule));
        prefixes.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
        return this;
    }

    public MergeRule For(string key)
    {
        if (keys.TryGetValue(key, out var rule))
        {
            return rule;
        }
        foreach (var (prefix, r) in prefixes)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return r;
            }
        }
        return MergeRule.Replace;
    }
}
