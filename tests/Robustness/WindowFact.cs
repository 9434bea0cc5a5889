namespace Vireo.Robustness.Campaign;

/// <summary>A test that opens the game's window on a virtual X server: skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameRun.CanOpenWindows)
        {
            Skip = "no virtual X server here (xvfb-run is not installed)";
        }
    }
}
