using Vireo.Engine.Diagnostics;
using Vireo.Engine.Persistence;

namespace Vireo.Engine.Tests.Persistence;

/// <summary>
/// Two copies of the game on one save (two stores on one file, as two processes have it): each
/// write meets what the other wrote by its key's rule, writes that belong together land
/// together or not at all, and a copy reads the other's progress when it reads again. A file
/// taken away under the game is noticed before SQLite touches it.
/// </summary>
public sealed class SharedSaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.File("prefs.db");

    private SqlitePreferenceStore Open()
    {
        var opened = SqlitePreferenceStore.Open(SavePath);
        Assert.True(opened.IsDurable, opened.Message);
        return (SqlitePreferenceStore)opened.Store;
    }

    private int Stored(string key)
    {
        using var fresh = Open();
        return fresh.TryGet(key, PrefKind.Int, out var v) ? (int)v! : -1;
    }

    /// <summary>
    /// Both copies start from <paramref name="start"/> on the disk; then, in turns, copy A writes
    /// the values of <paramref name="a"/> and copy B those of <paramref name="b"/>, each counting
    /// from what it read at the start.
    /// </summary>
    public static TheoryData<string, MergeRule, int, int[], int[], int> Cases() => new()
    {
        // Two completions of a level at once: 194 coins each, a coin a step.
        { "two copies earning coins a step at a time", MergeRule.Add, 0, Enumerable.Range(1, 194).ToArray(), Enumerable.Range(1, 194).ToArray(), 388 },
        { "one copy earns while the other buys a jeep", MergeRule.Add, 500, [600, 694], [200], 394 },
        { "a purchase that spends everything, while the other earns", MergeRule.Add, 300, [301, 302], [0], 2 },
        { "an unlock counter: the copy behind writes a lower value", MergeRule.Max, 0, [1, 2], [1], 2 },
        { "best stars: 3 in one copy, 1 in the other", MergeRule.Max, 0, [3], [1], 3 },
        { "a choice: the last writer wins", MergeRule.Replace, 0, [7], [4], 4 },
        { "a balance near the largest integer stops there", MergeRule.Add, int.MaxValue - 5, [int.MaxValue - 3], [int.MaxValue], int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TwoCopiesWriting_KeepWhatTheRuleKeeps(string name, MergeRule rule, int start, int[] a, int[] b, int expected)
    {
        using (var seed = Open())
        {
            seed.Set("k", PrefKind.Int, start);
        }
        using var first = Open();
        using var second = Open();
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            if (i < a.Length)
            {
                first.Write([new PrefWrite("k", PrefKind.Int, a[i], rule)]);
            }
            if (i < b.Length)
            {
                second.Write([new PrefWrite("k", PrefKind.Int, b[i], rule)]);
            }
        }
        Assert.True(Stored("k") == expected, $"{name}: the save holds {Stored("k")}, not {expected}");
        // Each copy reads back what it wrote until it reads again; then both see the save.
        Assert.True(first.TryGet("k", PrefKind.Int, out var own) && (int)own! == a[^1]);
        first.Refresh();
        second.Refresh();
        Assert.Equal(expected, (int)(first.TryGet("k", PrefKind.Int, out var f) ? f! : -1));
        Assert.Equal(expected, (int)(second.TryGet("k", PrefKind.Int, out var s) ? s! : -1));
    }

    [Fact]
    public void AFloatBalance_AddsEachCopysChange()
    {
        using var first = Open();
        using var second = Open();
        first.Write([new PrefWrite("Stars", PrefKind.Float, 25f, MergeRule.Add)]);
        second.Write([new PrefWrite("Stars", PrefKind.Float, 25f, MergeRule.Add)]);
        second.Write([new PrefWrite("Stars", PrefKind.Float, 50f, MergeRule.Add)]);
        using var fresh = Open();
        Assert.True(fresh.TryGet("Stars", PrefKind.Float, out var v));
        Assert.Equal(75f, (float)v!);
    }

    [Fact]
    public void WritesThatBelongTogether_LandTogetherOrNotAtAll()
    {
        using (var store = Open())
        {
            store.Set("filler", PrefKind.String, new string('x', 3000));
            // The file can grow no more: the second value does not fit, so neither may land.
            store.LimitSizeToCurrent();
            var big = new string('y', 20_000);
            var e = Assert.Throws<PreferenceStoreException>(() => store.Write(
            [
                new PrefWrite("BestStarsGround1", PrefKind.Int, 3, MergeRule.Max),
                new PrefWrite("note", PrefKind.String, big),
                new PrefWrite("UnlockGround", PrefKind.Int, 1, MergeRule.Max),
            ]));
            Assert.Contains("\"BestStarsGround1\"", e.Message, StringComparison.Ordinal);
            Assert.False(store.HasKey("BestStarsGround1"));
            Assert.False(store.HasKey("UnlockGround"));
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("BestStarsGround1"));
        Assert.False(reopened.HasKey("UnlockGround"));
        Assert.False(reopened.HasKey("note"));
    }

    [Fact]
    public void ACopyReadingAgain_SeesTheOthersProgress_AndOnlyThen()
    {
        using var menu = Open();
        using var player = Open();
        player.Write([new PrefWrite("TotalCoins", PrefKind.Int, 194, MergeRule.Add), new PrefWrite("UnlockGround", PrefKind.Int, 2, MergeRule.Max)]);
        Assert.False(menu.HasKey("TotalCoins"));
        menu.Refresh();
        Assert.True(menu.TryGet("TotalCoins", PrefKind.Int, out var coins) && (int)coins! == 194);
        Assert.True(menu.TryGet("UnlockGround", PrefKind.Int, out var unlock) && (int)unlock! == 2);
        // The copy that was left behind plays Ground 1 itself: its unlock stays 2, its coins add.
        menu.Write([new PrefWrite("TotalCoins", PrefKind.Int, 388, MergeRule.Add), new PrefWrite("UnlockGround", PrefKind.Int, 1, MergeRule.Max)]);
        Assert.Equal(388, Stored("TotalCoins"));
        Assert.Equal(2, Stored("UnlockGround"));
    }

    public static TheoryData<string> TakenAway() => new() { "the save's folder removed", "the index file cut short", "the index file replaced" };

    [Theory]
    [MemberData(nameof(TakenAway))]
    public void FilesTakenAwayUnderTheGame_AreSaidOnce_AndLaterWritesStayInMemory(string what)
    {
        var trace = new Trace(() => 0);
        var lines = new MemoryTraceSink();
        trace.AddSink(lines);
        var prefs = new Preferences(Open(), trace, new DebugLog(trace));
        prefs.SetInt("TotalCoins", 1);
        switch (what)
        {
            case "the save's folder removed":
                Directory.Delete(folder.Path, recursive: true);
                break;
            case "the index file cut short":
                File.WriteAllBytes(SavePath + "-shm", []);
                break;
            default:
                File.Copy(SavePath + "-shm", SavePath + "-shm.new");
                File.Move(SavePath + "-shm.new", SavePath + "-shm", overwrite: true);
                break;
        }
        prefs.SetInt("TotalCoins", 2);
        prefs.SetInt("TotalCoins", 3);

        Assert.Equal(["pref TotalCoins=1", "error progress could not be saved", "pref-unsaved TotalCoins=2", "pref-unsaved TotalCoins=3"],
            lines.Lines.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..])
                .Select(l => l.StartsWith("error progress could not be saved", StringComparison.Ordinal) ? "error progress could not be saved" : l));
        Assert.Equal(3, prefs.GetInt("TotalCoins"));
        prefs.Close();
    }
}
