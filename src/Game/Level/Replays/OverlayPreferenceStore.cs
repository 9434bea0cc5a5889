using Vireo.Engine.Persistence;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// The save seen through a sheet: reads find what was written since on the sheet, else the save;
/// writes stay on the sheet. A replay plays on it, so the coins, unlocks and choices of a drive
/// watched again never reach the player's save.
/// </summary>
public sealed class OverlayPreferenceStore(IPreferenceStore under) : IPreferenceStore
{
    private readonly MemoryPreferenceStore sheet = new();

    /// <summary>The save beneath.</summary>
    public IPreferenceStore Under { get; } = under;

    public bool TryGet(string key, PrefKind kind, out object? value)
    {
        if (sheet.HasKey(key))
        {
            return sheet.TryGet(key, kind, out value);
        }
        return Under.TryGet(key, kind, out value);
    }

    public void Set(string key, PrefKind kind, object value) => sheet.Set(key, kind, value);

    public bool HasKey(string key) => sheet.HasKey(key) || Under.HasKey(key);

    /// <summary>The save beneath stays open: it is the game's, not the sheet's.</summary>
    public void Dispose()
    {
    }
}
