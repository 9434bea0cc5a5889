/*
 * Checks the SQLite store on sound files, both directly and through Preferences, which adds
 * defaults, trace lines and the fallback to memory. Most tests write in one store, dispose it, and
 * open the same path again to see what reached the disk. OpenDurable guards each opening, and
 * NewPreferences wraps a store with a trace that the test can read.
 */
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Persistence;

namespace Vireo.Engine.Tests.Persistence;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.File("prefs.db");

    /// <summary>
    /// Opens the save and insists on the given status, no message and a real SQLite store, so a
    /// silent fallback to memory cannot let a test pass.
    /// </summary>
    private SqlitePreferenceStore OpenDurable(PreferenceOpenStatus expected)
    {
        var opened = SqlitePreferenceStore.Open(SavePath);
        Assert.True(opened.Status == expected, $"expected {expected}, got {opened.Status}: {opened.Message}");
        Assert.Null(opened.Message);
        return Assert.IsType<SqlitePreferenceStore>(opened.Store);
    }

    /// <summary>
    /// The rows pick values that a careless conversion would lose: integer limits, quotes and SQL
    /// in key and text, an embedded NUL, line breaks, and floats such as NaN and negative zero.
    /// </summary>
    public static TheoryData<string, PrefKind, object> Values => new()
    {
        { "level", PrefKind.Int, 0 },
        { "coins", PrefKind.Int, -1 },
        { "min", PrefKind.Int, int.MinValue },
        { "max", PrefKind.Int, int.MaxValue },
        { "name", PrefKind.String, "" },
        { "jeep", PrefKind.String, "Ünïcode jeep 🚙 \u00e9" },
        { "it's'; DROP TABLE prefs; --", PrefKind.String, "x'); DELETE FROM prefs; --" },
        { "lines", PrefKind.String, "one\ntwo\r\n\tthree" },
        { "nul", PrefKind.String, "before\0after" },
        { "volume", PrefKind.Float, 0.1f },
        { "negative zero", PrefKind.Float, -0f },
        { "nan", PrefKind.Float, float.NaN },
        { "infinity", PrefKind.Float, float.NegativeInfinity },
        { "tiny", PrefKind.Float, float.Epsilon },
        { "huge", PrefKind.Float, float.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValueReadsBackExactly_InTheSameRunAndAfterReopening(string key, PrefKind kind, object value)
    {
        using (var store = OpenDurable(PreferenceOpenStatus.Created))
        {
            store.Set(key, kind, value);
            AssertHolds(store, key, kind, value);
        }
        using (var reopened = OpenDurable(PreferenceOpenStatus.Opened))
        {
            AssertHolds(reopened, key, kind, value);
            // The list must hold this one entry, so the SQL inside the key or value was stored as
            // text and not run.
            Assert.Equal([(key, kind, value)], reopened.All());
        }
    }

    /// <summary>
    /// Floats are compared by their bits, because an ordinary comparison treats -0 and 0 as equal.
    /// </summary>
    private static void AssertHolds(SqlitePreferenceStore store, string key, PrefKind kind, object value)
    {
        Assert.True(store.TryGet(key, kind, out var read));
        if (value is float f)
        {
            // Bit for bit: NaN and -0 included.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)read!));
        }
        else
        {
            Assert.Equal(value, read);
        }
    }

    [Fact]
    public void ReadOfAnotherKindThanStored_ReadsAsMissing_AndTheLastWriteDecidesTheKind()
    {
        using (var store = OpenDurable(PreferenceOpenStatus.Created))
        {
            var prefs = NewPreferences(store, out _, out _);
            prefs.SetInt("Coins", 250);
            // The key exists as an int, so a read as string or float falls back to the caller's
            // default, or to 0 if none is given, while HasKey still finds it.
            Assert.Equal("none", prefs.GetString("Coins", "none"));
            Assert.Equal(1.5f, prefs.GetFloat("Coins", 1.5f));
            Assert.Equal(0f, prefs.GetFloat("Coins"));
            Assert.True(prefs.HasKey("Coins"));

            prefs.SetString("Coins", "many");
            Assert.Equal(7, prefs.GetInt("Coins", 7));
        }
        using var reopened = OpenDurable(PreferenceOpenStatus.Opened);
        // One key holds one kind: the string written last replaced the int 250 instead of being
        // kept beside it.
        Assert.False(reopened.TryGet("Coins", PrefKind.Int, out _));
        Assert.True(reopened.TryGet("Coins", PrefKind.String, out var text));
        Assert.Equal("many", text);
    }

    [Fact]
    public void FirstRun_ReadsDefaults_AndKeepsEveryWriteOfTheRunAfterReopening()
    {
        using (var store = OpenDurable(PreferenceOpenStatus.Created))
        {
            var prefs = NewPreferences(store, out var trace, out _);
            Assert.Equal(0, prefs.GetInt("Level"));
            Assert.Equal("", prefs.GetString("Player"));
            Assert.Equal(0f, prefs.GetFloat("Volume"));
            Assert.Equal(3, prefs.GetInt("Level", 3));
            // Reading Level with a default of 3 must not store that default.
            Assert.False(prefs.HasKey("Level"));

            prefs.SetInt("Level", 4);
            prefs.SetString("Player", "Sam");
            prefs.SetFloat("Volume", 0.75f);
            prefs.SetInt("Level", 5);
            // Only writes are traced, one line each and in order; the reads above leave none. The
            // time stays at 0.000 because the trace's clock returns 0.
            Assert.Equal(["t=0.000 pref Level=4", "t=0.000 pref Player=Sam", "t=0.000 pref Volume=0.75", "t=0.000 pref Level=5"], trace.Lines);
        }
        using var reopened = OpenDurable(PreferenceOpenStatus.Opened);
        var again = NewPreferences(reopened, out _, out _);
        Assert.Equal(5, again.GetInt("Level"));
        Assert.Equal("Sam", again.GetString("Player"));
        Assert.Equal(0.75f, again.GetFloat("Volume"));
        // Four writes went to three keys, so the second Level replaced the first.
        Assert.Equal(3, reopened.All().Count());
    }

    [Fact]
    public void FailedWrite_ThrowsStoreError_AndThePreferencesCarryOnInMemory_SayingSoOnce()
    {
        using var store = OpenDurable(PreferenceOpenStatus.Created);
        store.Set("Level", PrefKind.Int, 2);
        store.Set("Player", PrefKind.String, "Sam");
        // From here the file may not grow, so the 1,048,576 characters below cannot fit and the
        // write fails for real.
        store.LimitSizeToCurrent();
        var tooBig = new string('x', 1 << 20);

        var error = Assert.Throws<PreferenceStoreException>(() => store.Set("Notes", PrefKind.String, tooBig));
        Assert.Contains("Notes", error.Message);
        // The failed write must leave nothing behind, not even the key.
        Assert.False(store.HasKey("Notes"));

        var prefs = NewPreferences(store, out var trace, out _);
        // This write fails on disk and makes Preferences switch to a memory store. Level 3 then
        // goes to memory too, though it would need hardly any room.
        prefs.SetString("Notes", tooBig);
        prefs.SetInt("Level", 3);

        Assert.IsType<MemoryPreferenceStore>(prefs.Store);
        Assert.Equal(tooBig, prefs.GetString("Notes"));
        Assert.Equal(3, prefs.GetInt("Level"));
        // Sam was written to the SQLite store before the switch, so reading it here proves that
        // the stored values were carried over.
        Assert.Equal("Sam", prefs.GetString("Player"));
        var errors = trace.Lines.Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
        // Two writes went unsaved but the error is reported once, at the switch.
        Assert.Single(errors);
        Assert.Contains("progress could not be saved", errors[0]);
        // The trace claims only what the save holds: both writes reached memory alone.
        Assert.DoesNotContain(trace.Lines, l => l.Contains(" pref ", StringComparison.Ordinal));
        // The slice drops the time, which ends at the first blank of each line.
        Assert.Equal(["pref-unsaved Notes=" + tooBig, "pref-unsaved Level=3"],
            trace.Lines.Where(l => l.Contains(" pref", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
    }

    /// <summary>
    /// The store stays the caller's to dispose; the sink is attached before Preferences is built,
    /// so it sees the trace from the start.
    /// </summary>
    private static Preferences NewPreferences(IPreferenceStore store, out MemoryTraceSink trace, out DebugLog log)
    {
        var t = new Trace(() => 0);
        trace = new MemoryTraceSink();
        t.AddSink(trace);
        log = new DebugLog(t);
        return new Preferences(store, t, log);
    }
}
