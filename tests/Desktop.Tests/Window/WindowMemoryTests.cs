using System.Globalization;
using System.Text;
using Vireo.Game.State;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// The window lets go of a scene once it ends: sixty loads of the gameplay scene in one window
/// (Ground, Parking Lot and Multi Story levels in turn) leave its resident memory where it stood
/// after the first fifteen, give or take what the runtime's heap settles to. A window that kept
/// every ended scene grew by about 7 MB a load.
/// </summary>
[Collection("window")]
public sealed class WindowMemoryTests : WindowTest
{
    /// <summary>Growth allowed from the first quarter's end to the last load, bytes.</summary>
    private const long AllowedGrowth = 15L * 1024 * 1024;

    public WindowMemoryTests(XServer x)
        : base(x, "vireo-memory-")
    {
    }

    [WindowFact]
    public void SixtyLevelLoads_LeaveTheWindowsMemoryFlat()
    {
        const int loads = 60;
        var modes = new[] { ModeTable.Ground, ModeTable.ParkingLot, ModeTable.MultiStory };
        var script = new StringBuilder("wait 2\n");
        for (var i = 1; i <= loads; i++)
        {
            var mode = modes[i % modes.Length];
            script.Append(CultureInfo.InvariantCulture, $"set-pref {Keys.Modes} string {mode.ButtonName}\n");
            script.Append(CultureInfo.InvariantCulture, $"set-pref {mode.ChosenLevelKey} int {1 + i % 3}\n");
            script.Append("load GamePlay\nwait 0.3\n");
            if (i == loads / 4 || i == loads)
            {
                // Held still a moment, so the memory is read while this load is the one shown.
                script.Append(CultureInfo.InvariantCulture, $"report timer\nwait 4\n");
            }
        }
        script.Append("quit\n");
        var path = Path.Combine(Folder, "loads.txt");
        File.WriteAllText(path, script.ToString());

        using var game = new GameProcess(Screen.Display, "--uncapped", "--trace", "--prefs", Path.Combine(Folder, "prefs.db"), "--script", path);
        var at = game.WaitForOutput("report timer", Limit);
        var quarter = ResidentBytes(game.Id);
        game.WaitForOutput("report timer", Limit, at);
        var last = ResidentBytes(game.Id);
        Assert.True(game.WaitForExit(Limit) == 0, "the script failed in the window:\n" + game.Stdout + game.Stderr);
        Assert.Equal(loads, CountOf(game.Stdout, "scene GamePlay"));
        Assert.True(last - quarter <= AllowedGrowth,
            $"resident memory grew from {quarter / 1048576} MB after {loads / 4} loads to {last / 1048576} MB after {loads}");
    }

    private static int CountOf(string text, string what)
    {
        var n = 0;
        for (var at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    /// <summary>A process's resident set, bytes (from /proc).</summary>
    private static long ResidentBytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        throw new InvalidOperationException($"no VmRSS line for process {pid}");
    }
}
