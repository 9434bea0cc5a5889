namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// The window's start leaves the runtime's record of what it compiled beside the save, so the next
/// start compiles it ahead while the window opens; a damaged record does not hinder a start.
/// </summary>
[Collection("window")]
public sealed class StartupProfileWindowTests : WindowTest
{
    public StartupProfileWindowTests(XServer x)
        : base(x, "vireo-startprofile-")
    {
    }

    [WindowFact]
    public void TheStartsRecordLiesBesideTheSave_AndADamagedOneStartsAsUsual()
    {
        var save = Path.Combine(Folder, "save");
        var prefs = Path.Combine(save, "prefs.db");
        var script = Path.Combine(Folder, "menu.txt");
        File.WriteAllText(script, "frames 1\nquit\n");
        var record = Path.Combine(save, "window-start.jitprofile");

        // The first start: the save's folder does not exist yet when the recording begins.
        using (var first = new GameProcess(Screen.Display, "--prefs", prefs, "--scene", "MainMenu", "--script", script))
        {
            Assert.True(first.WaitForExit(Limit) == 0, "the first start failed:\n" + first.Stderr);
            Assert.Empty(Directory.GetFiles(first.WorkingFolder, "*.jitprofile"));
        }
        Assert.True(new FileInfo(record).Length > 1000, "no record of the start beside the save");

        // A record cut short and filled with noise, as a full disk or a second copy writing at once might leave it.
        var noise = new byte[700];
        new Random(26).NextBytes(noise);
        File.WriteAllBytes(record, noise);
        using (var second = new GameProcess(Screen.Display, "--prefs", prefs, "--scene", "MainMenu", "--script", script))
        {
            Assert.True(second.WaitForExit(Limit) == 0, "a start with a damaged record failed:\n" + second.Stderr);
        }
        Assert.True(new FileInfo(record).Length > 1000, "the damaged record was not written again");
    }
}
