using Vireo.Game.Files;

namespace Vireo.Desktop;

/// <summary>How this game starts a copy of itself: its own program when it runs as one, else the .NET host with the game's assembly.</summary>
internal static class DesktopExecutable
{
    public const string AssemblyFile = "VireoParking.dll";

    public static GameExecutable Find()
    {
        var own = Environment.ProcessPath;
        var assembly = Path.Combine(AppContext.BaseDirectory, AssemblyFile);
        if (own != null && Path.GetFileNameWithoutExtension(own) == "VireoParking")
        {
            return new GameExecutable(own, Array.Empty<string>());
        }
        // Started through the .NET host (tests, "dotnet VireoParking.dll"): the same host runs the copy.
        var host = own != null && Path.GetFileNameWithoutExtension(own) == "dotnet"
            ? own
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        return new GameExecutable(host, new[] { assembly });
    }
}
