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

/// <summary>A test that needs strace (and, with <see cref="Immutable"/>, the immutable flag): skipped, with the reason, where it cannot run.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!Strace.Available)
        {
            Skip = Strace.WhyNot;
        }
    }

    /// <summary>The test also makes a file immutable (chattr +i).</summary>
    public bool Immutable
    {
        get => false;
        init
        {
            if (value && Skip == null && !ReadOnlyPath.ImmutablePossible)
            {
                Skip = ReadOnlyPath.WhyNotImmutable;
            }
        }
    }
}

/// <summary>A test that mounts a small disk: skipped, with the reason, where it cannot.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyNot is { } why)
        {
            Skip = why;
        }
    }
}
