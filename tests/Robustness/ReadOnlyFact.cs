namespace Vireo.Robustness.Campaign;

/// <summary>A test that needs a read-only file: skipped, with the reason, where none can be made.</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute()
    {
        if (!ReadOnlyPath.Possible)
        {
            Skip = ReadOnlyPath.WhyNot;
        }
    }
}
