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

/// <summary>A test that needs an immutable file (chattr +i): skipped, with the reason, where none can be made.</summary>
public sealed class ImmutableFactAttribute : FactAttribute
{
    public ImmutableFactAttribute()
    {
        if (!ReadOnlyPath.ImmutablePossible)
        {
            Skip = ReadOnlyPath.WhyNotImmutable;
        }
    }
}
