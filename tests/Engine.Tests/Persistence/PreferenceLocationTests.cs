/*
 * Checks which folder PreferenceLocation.Resolve picks for the save and the log: that of an
 * override first, then an absolute XDG_DATA_HOME, then .local/share under HOME. The environment is
 * passed in as a lookup function, so the tests leave the real variables of the process alone.
 */
using Vireo.Engine.Persistence;

namespace Vireo.Engine.Tests.Persistence;

public sealed class PreferenceLocationTests
{
    private const string Game = "vireo-jeep-parking";

    [Theory]
    [InlineData("/xdg/data", "/home/sam", null, "/xdg/data/vireo-jeep-parking")]
    [InlineData(null, "/home/sam", null, "/home/sam/.local/share/vireo-jeep-parking")]
    [InlineData("", "/home/sam", null, "/home/sam/.local/share/vireo-jeep-parking")]
    [InlineData("relative/data", "/home/sam", null, "/home/sam/.local/share/vireo-jeep-parking")]
    [InlineData("/xdg/data", "/home/sam", "/tmp/run 7/my.db", "/tmp/run 7")]
    public void SaveAndLogLiveTogether_InTheFirstPlaceThatApplies(string? xdgDataHome, string home, string? prefsOverride, string expectedFolder)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        var location = PreferenceLocation.Resolve(Game, prefsOverride, name => environment.GetValueOrDefault(name));

        // An override names the save file itself, so my.db keeps its name, while the log is still
        // game.log in the same folder.
        var expectedSave = prefsOverride ?? Path.Combine(expectedFolder, "prefs.db");
        Assert.Equal(expectedSave, location.PrefsPath);
        Assert.Equal(Path.Combine(expectedFolder, "game.log"), location.LogPath);
        Assert.Equal(expectedFolder, location.Folder);
    }

    [Fact]
    public void RelativeOverride_CountsFromTheWorkingDirectory()
    {
        // The lookup answers null for every variable, so an override must resolve without HOME.
        var location = PreferenceLocation.Resolve(Game, "saves/p.db", _ => null);

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves", "p.db"), location.PrefsPath);
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves", "game.log"), location.LogPath);
    }
}
