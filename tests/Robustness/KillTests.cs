/*
 * Hands the game's built assembly and a temporary folder to KillTrial.Run, then checks two
 * figures: no acknowledged write was lost, and enough were acknowledged for that to mean
 * something.
 */
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>The game killed with SIGKILL while it writes preferences: every write it traced as saved is read back.</summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EveryWriteTracedAsSaved_SurvivesTheGameBeingKilled()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "VireoParking.dll");
        var figures = KillTrial.Run(dll, folder, kills: 12, seed: 15);
        output.WriteLine($"{figures.Kills} kills, {figures.Acknowledged} acknowledged writes, all looked for in {figures.Checks} checks; lost: {figures.Lost.Count}");

        Assert.True(figures.Lost.Count == 0, string.Join("\n", figures.Lost));
        // Without this floor a run killed before its first save would pass with nothing lost.
        // Twelve kills need at least 24 acknowledged writes, an average of two a run.
        Assert.True(figures.Acknowledged >= 2 * figures.Kills, $"only {figures.Acknowledged} writes were acknowledged in {figures.Kills} runs; the kills came too early to test anything");
    }
}
