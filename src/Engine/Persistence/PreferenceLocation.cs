namespace Vireo.Engine.Persistence;

/// <summary>
/// Where the save and the player's log file live: the path given with <c>--prefs</c>, else
/// <c>$XDG_DATA_HOME/&lt;folder&gt;/prefs.db</c>, else <c>~/.local/share/&lt;folder&gt;/prefs.db</c>.
/// The log file sits beside the save so a player finds both in one place.
/// </summary>
public sealed record PreferenceLocation(string PrefsPath, string LogPath)
{
    public const string PrefsFileName = "prefs.db";
    public const string LogFileName = "game.log";

    /// <summary>The folder holding the save (and the log).</summary>
    public string Folder => Path.GetDirectoryName(PrefsPath) ?? ".";

    /// <param name="folderName">the game's own folder in the data folder, e.g. "vireo-jeep-parking"</param>
    /// <param name="prefsOverride">the <c>--prefs</c> path, or null; a relative path counts from the working directory</param>
    /// <param name="environment">reads an environment variable (tests pass their own); defaults to the process environment</param>
    public static PreferenceLocation Resolve(string folderName, string? prefsOverride = null, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        if (folderName.IndexOfAny(['/', '\\']) >= 0 || folderName is "." or "..")
        {
            throw new ArgumentException($"folder name \"{folderName}\" must be a single folder, not a path", nameof(folderName));
        }

        string prefsPath;
        if (!string.IsNullOrEmpty(prefsOverride))
        {
            prefsPath = Path.GetFullPath(prefsOverride);
        }
        else
        {
            prefsPath = Path.Combine(DataHome(environment ?? Environment.GetEnvironmentVariable), folderName, PrefsFileName);
        }
        var folder = Path.GetDirectoryName(prefsPath) ?? ".";
        return new PreferenceLocation(prefsPath, Path.Combine(folder, LogFileName));
    }

    private static string DataHome(Func<string, string?> environment)
    {
        // A relative XDG_DATA_HOME is invalid and must be ignored, as the base-directory rules say.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (string.IsNullOrEmpty(home))
        {
            // No home at all (a bare service account): keep the save in the working directory
            // rather than refusing to start.
            home = Directory.GetCurrentDirectory();
        }
        return Path.Combine(home, ".local", "share");
    }
}
