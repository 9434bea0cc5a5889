using System.Reflection;

namespace Vireo.Game.State;

/// <summary>What the game calls itself (window title, save folder) and which build it is.</summary>
public static class GameInfo
{
    public const string Title = "Vireo Jeep Parking";

    /// <summary>Folder name under the player's data folder.</summary>
    public const string DataFolderName = "vireo-jeep-parking";

    /// <summary>The build's version ("1.0.0"; the one number of Directory.Build.props, without the source revision).</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var v = typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? v : v[..plus];
    }
}
