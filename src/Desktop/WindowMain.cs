namespace Vireo.Desktop;

/// <summary>The game in a native window.</summary>
public static class WindowMain
{
    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Console.Error.WriteLine("VireoParking: the window is not built yet; use --headless.");
        return 2;
    }
}
