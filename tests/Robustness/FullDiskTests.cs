using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>A level played on a disk that fills up: it completes and pays, each failure said once, the save sound.</summary>
public sealed class FullDiskTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-full-disk-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SmallDiskFact]
    public void ALevelOnADiskThatFills_Completes_SaysEachFailureOnce_AndLeavesASoundSave()
    {
        var faults = new List<string>();
        foreach (var free in FullDisk.Short)
        {
            var fault = FullDisk.Trial(folder, free, out var log);
            output.WriteLine($"{free} kB free: {fault ?? "as it must"}");
            if (fault != null)
            {
                faults.Add($"{free} kB free: {fault}\n{log}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n\n", faults));
    }
}
