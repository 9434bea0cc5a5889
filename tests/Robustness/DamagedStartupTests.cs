using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>The window's start-up against damaged fonts, an endless script and an outsize window: each ends by itself as the table says, never by a signal.</summary>
public sealed class DamagedStartupTests(VirtualDisplay screen, ITestOutputHelper output) : IDisposable, IClassFixture<VirtualDisplay>
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-startup-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var c in DamagedStartup.Cases)
        {
            data.Add(c.Name);
        }
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void TheGameStarts_AndDoesWhatTheTableSays(string name)
    {
        var c = DamagedStartup.Cases.Single(x => x.Name == name);
        var fault = DamagedStartup.Trial(c, folder, screen.Display, out var log);
        output.WriteLine($"{c.Name}: expected exit {c.Exit} saying \"{c.Said}\"\n{log}");
        Assert.True(fault == null, $"{c.Name}: {fault}\n{log}");
    }
}

/// <summary>A table of cases that open the window: skipped, with the reason, where there is no Xvfb.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!VirtualDisplay.Available)
        {
            Skip = "no Xvfb on this machine to open the window on (CI installs xvfb)";
        }
    }
}
