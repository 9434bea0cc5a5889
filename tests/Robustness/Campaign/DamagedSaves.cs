using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vireo.Desktop;
using Vireo.Engine.Persistence;
using Vireo.Game.State;

namespace Vireo.Robustness.Campaign;

/// <summary>What the game must make of a save it finds.</summary>
public enum SaveOutcome
{
    /// <summary>Nothing to read: the game starts on defaults with no notice and saves from then on.</summary>
    Fresh,

    /// <summary>A sound save: its progress shows and new progress is saved, with no notice.</summary>
    Kept,

    /// <summary>Not a save the game can read and write as its own: moved aside unchanged, a new save made, said once.</summary>
    MovedAside,

    /// <summary>A sound save that cannot be written: its progress shows, new progress stays in memory, said once.</summary>
    ReadOnly,

    /// <summary>Not a save at all, and not the game's to move (a pipe, a loop of links): left as it is, progress in memory, said once.</summary>
    Left,
}

/// <summary>One damaged (or odd) save: how to make it, and what the game must make of it.</summary>
/// <param name="NeedsReadOnly">made read-only (file or, when the name says "folder", its folder) for the run</param>
/// <param name="Immutable">made immutable (chattr +i: it cannot even be renamed) for the run</param>
/// <param name="Runs">times the game is started on it; the checks hold after the last</param>
public sealed record SaveCase(string Name, SaveOutcome Outcome, Func<string, string> Make, bool NeedsReadOnly = false, bool Immutable = false, int Runs = 1)
{
    /// <summary>Why this case cannot be tried on this machine; null when it can.</summary>
    public string? WhyNotHere =>
        Immutable && !ReadOnlyPath.ImmutablePossible ? ReadOnlyPath.WhyNotImmutable
        : NeedsReadOnly && !ReadOnlyPath.Possible ? ReadOnlyPath.WhyNot
        : null;

    public override string ToString() => Name;
}

/// <summary>
/// The damaged-save table: truncations, random bytes, foreign layouts, rows this game did not
/// write, views and triggers, read-only files and folders, pipes and symbolic links. Each save is
/// put where the game looks, and the game's own headless runner starts on it, opens the main menu
/// (which shows the coins), buys nothing and stores a new coin count. The trial checks what the
/// player sees, what was said, what became of the file and whether the new count was saved.
/// </summary>
public static class DamagedSaves
{
    /// <summary>The coins of the good save the damaged ones are made from.</summary>
    public const int SavedCoins = 40;

    private const int NewCoins = 77;

    public static IReadOnlyList<SaveCase> Cases { get; } = Build();

    private static List<SaveCase> Build()
    {
        var cases = new List<SaveCase>
        {
            new("no file yet", SaveOutcome.Fresh, d => Path.Combine(d, "prefs.db")),
            new("one byte", SaveOutcome.MovedAside, d => Write(d, [0x78])),
            new("three bytes", SaveOutcome.MovedAside, d => Write(d, "xyz"u8.ToArray())),
            new("the first 99 bytes of a save", SaveOutcome.MovedAside, d => Truncated(d, 99)),
            new("an empty file", SaveOutcome.Fresh, d => Write(d, [])),
            new("a good save", SaveOutcome.Kept, GoodSave),
            new("truncated inside the header", SaveOutcome.MovedAside, d => Truncated(d, 60)),
            new("truncated after the header", SaveOutcome.MovedAside, d => Truncated(d, 100)),
            new("truncated to its first page", SaveOutcome.MovedAside, d => Truncated(d, 4096)),
            new("truncated to half", SaveOutcome.MovedAside, d => Truncated(d, -2)),
            new("one byte short (the last page's unused end)", SaveOutcome.Kept, d => Truncated(d, -1)),
            new("100 random bytes", SaveOutcome.MovedAside, d => Write(d, RandomBytes(100, 1))),
            new("a page of random bytes", SaveOutcome.MovedAside, d => Write(d, RandomBytes(4096, 2))),
            new("64 kB of random bytes", SaveOutcome.MovedAside, d => Write(d, RandomBytes(65536, 3))),
            new("the database header over random pages", SaveOutcome.MovedAside, HeaderOverRandom),
            new("a damaged page", SaveOutcome.MovedAside, d => Overwritten(d, 4096, 4096)),
            new("a text file", SaveOutcome.MovedAside, d => Write(d, "TotalCoins=40\n"u8.ToArray())),
            new("another program's database", SaveOutcome.MovedAside, d => Sql(d, "CREATE TABLE scores (id INTEGER PRIMARY KEY, name TEXT)", "INSERT INTO scores (name) VALUES ('ace')")),
            new("this game's marker over another layout", SaveOutcome.MovedAside, d => Sql(d, [.. Marker(), "CREATE TABLE prefs (key TEXT PRIMARY KEY, value)", "INSERT INTO prefs VALUES ('TotalCoins', 40)"])),
            new("the right column names without types, a NULL key", SaveOutcome.MovedAside, d => Sql(d, [.. Marker(), "CREATE TABLE prefs (key, kind, value)", "INSERT INTO prefs VALUES ('TotalCoins', 1, 40)", "INSERT INTO prefs VALUES (NULL, 1, 5)"])),
            new("the right column names without types, a NULL kind", SaveOutcome.MovedAside, d => Sql(d, [.. Marker(), "CREATE TABLE prefs (key, kind, value)", "INSERT INTO prefs VALUES ('TotalCoins', NULL, 40)"])),
            new("the right column names without types, odd content", SaveOutcome.MovedAside, d => Sql(d, [.. Marker(), "CREATE TABLE prefs (key, kind, value)", "INSERT INTO prefs VALUES (x'00ff', 'int', 40)", "INSERT INTO prefs VALUES (7, 2.5, NULL)"])),
            new("the right columns without a key constraint", SaveOutcome.MovedAside, d => Sql(d, [.. Marker(), "CREATE TABLE prefs (key TEXT, kind INTEGER, value)", "INSERT INTO prefs VALUES ('TotalCoins', 1, 40)"])),
            new("the prefs table with an extra column", SaveOutcome.MovedAside, d => Sql(d, [.. Marker(), "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL, note TEXT)"])),
            new("a prefs view instead of the table", SaveOutcome.MovedAside, d => Sql(d, [.. Marker(), "CREATE TABLE t (key, kind, value)", "CREATE VIEW prefs AS SELECT * FROM t"])),
            new("a view beside the prefs table", SaveOutcome.MovedAside, d => Extra(d, "CREATE VIEW coins AS SELECT value FROM prefs WHERE key = 'TotalCoins'")),
            new("a trigger that refuses every write", SaveOutcome.MovedAside, d => Extra(d, "CREATE TRIGGER no_writes BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END")),
            new("an index beside the prefs table", SaveOutcome.MovedAside, d => Extra(d, "CREATE INDEX by_kind ON prefs (kind)")),
            new("a second table", SaveOutcome.MovedAside, d => Extra(d, "CREATE TABLE more (x)")),
            new("format 0 of this game", SaveOutcome.MovedAside, d => Extra(d, "PRAGMA user_version = 0")),
            new("another game's marker", SaveOutcome.MovedAside, d => Extra(d, "PRAGMA application_id = 42")),
            new("a row of the wrong kind", SaveOutcome.Kept, d => Extra(d, "INSERT INTO prefs VALUES ('Rated', 1, 'yes')")),
            new("an empty file beside a full log", SaveOutcome.MovedAside, OrphanedLog),
            new("a save of a newer version", SaveOutcome.Left, d => Extra(d, "PRAGMA user_version = 99")),
            new("a named pipe", SaveOutcome.Left, Pipe),
            new("a link to a good save", SaveOutcome.Kept, d => Link(d, GoodSave(Directory.CreateDirectory(Path.Combine(d, "elsewhere")).FullName))),
            new("a link to random bytes", SaveOutcome.MovedAside, d => Link(d, Write(Directory.CreateDirectory(Path.Combine(d, "elsewhere")).FullName, RandomBytes(4096, 4)))),
            new("a link to nowhere", SaveOutcome.Fresh, d => Link(d, Path.Combine(d, "gone.db"))),
            new("a link to itself", SaveOutcome.Left, d => Link(d, Path.Combine(d, "prefs.db"))),
            new("a folder", SaveOutcome.Left, d => Directory.CreateDirectory(Path.Combine(d, "prefs.db")).FullName),
            new("a read-only good save", SaveOutcome.ReadOnly, d => GoodSave(d), NeedsReadOnly: true),
            new("a good save in a read-only folder", SaveOutcome.ReadOnly, d => GoodSave(d), NeedsReadOnly: true),
            new("random bytes in a read-only folder, started twice", SaveOutcome.Left, d => Write(d, RandomBytes(4096, 5)), NeedsReadOnly: true, Runs: 2),
            new("an immutable damaged save, started twice", SaveOutcome.Left, d => Write(d, RandomBytes(4096, 6)), Immutable: true, Runs: 2),
        };
        return cases;
    }

    /// <summary>Runs one case in <paramref name="folder"/> (empty); null when the game did what it must, else what went wrong.</summary>
    /// <param name="gameLog">what the game printed, for the report</param>
    public static string? Trial(SaveCase c, string folder, out string gameLog)
    {
        var path = c.Make(folder);
        var before = Snapshot(path);
        ReadOnlyPath? readOnly = null;
        if (c.Immutable)
        {
            readOnly = ReadOnlyPath.TryMakeImmutable(path);
            if (readOnly == null)
            {
                gameLog = "";
                return "the file could not be made immutable here: " + ReadOnlyPath.WhyNotImmutable;
            }
        }
        else if (c.NeedsReadOnly)
        {
            readOnly = ReadOnlyPath.TryMake(c.Name.Contains("folder", StringComparison.Ordinal) ? folder : path);
            if (readOnly == null)
            {
                gameLog = "";
                return "the file could not be made read-only here: " + ReadOnlyPath.WhyNot;
            }
        }
        string output = "", errors = "";
        var code = 0;
        try
        {
            for (var run = 0; run < c.Runs && code == 0; run++)
            {
                (code, output, errors) = RunGame(path);
            }
        }
        finally
        {
            readOnly?.Dispose();
        }
        gameLog = $"exit {code}\n--- stderr\n{errors}--- trace\n{output}";
        if (code != 0)
        {
            return $"the game ended with exit {code}";
        }
        var shown = Coins(output);
        var unsaved = output.Contains($"pref-unsaved {Keys.TotalCoins}={NewCoins}", StringComparison.Ordinal);
        var saved = output.Contains($"pref {Keys.TotalCoins}={NewCoins}", StringComparison.Ordinal);
        var aside = Directory.GetFiles(folder, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        var notice = errors.Trim();
        var expectCoins = c.Outcome is SaveOutcome.Kept or SaveOutcome.ReadOnly ? SavedCoins : 0;
        if (shown != expectCoins)
        {
            return $"the main menu showed {shown?.ToString(CultureInfo.InvariantCulture) ?? "no"} coins, not {expectCoins}";
        }
        switch (c.Outcome)
        {
            case SaveOutcome.Fresh or SaveOutcome.Kept:
                if (notice.Length > 0)
                {
                    return $"the game said \"{notice}\" about a save it should have taken quietly";
                }
                if (!saved || aside.Count > 0)
                {
                    return saved ? "a file was moved aside" : "the new coin count was not saved";
                }
                return StoredCoins(path) == NewCoins ? null : "the new coin count is not in the save";
            case SaveOutcome.MovedAside:
                if (aside.Count != 1)
                {
                    return $"{aside.Count} files were moved aside, not 1 ({notice})";
                }
                if (!notice.Contains("moved to " + aside[0], StringComparison.Ordinal))
                {
                    return $"the notice does not say where the file went: \"{notice}\"";
                }
                if (!before.SequenceEqual(File.ReadAllBytes(aside[0])))
                {
                    return "the file moved aside is not the file as it was";
                }
                if (!saved)
                {
                    return "the new coin count was not saved in the new save";
                }
                return StoredCoins(path) == NewCoins ? null : "the new coin count is not in the new save";
            default: // ReadOnly, Left
                if (!notice.StartsWith("progress cannot be saved: ", StringComparison.Ordinal) || notice.Split('\n').Length != 1)
                {
                    return $"the notice is not one line saying progress cannot be saved: \"{notice}\"";
                }
                if (c.Outcome == SaveOutcome.ReadOnly && !notice.Contains("the saved progress was read", StringComparison.Ordinal))
                {
                    return $"the notice does not say the saved progress was read: \"{notice}\"";
                }
                if (!unsaved || saved)
                {
                    return "the new coin count was not traced as unsaved";
                }
                if (aside.Count > 0)
                {
                    return "a file was moved aside";
                }
                return before.SequenceEqual(Snapshot(path)) ? null : "the file was changed";
        }
    }

    private static (int Code, string Out, string Err) RunGame(string path)
    {
        ProcessState.ResetForNewProcess();
        var script = $"wait 2.2\nreport CoinsText\nset-pref {Keys.TotalCoins} int {NewCoins}\nquit\n";
        var options = Vireo.Desktop.CommandLine.Parse(["--headless", "--prefs", path, "--script", "-"]);
        var output = new StringWriter();
        var errors = new StringWriter();
        // A hang (a pipe read for ever) must fail the trial, not stop the campaign.
        var run = Task.Run(() => HeadlessMain.Run(options, new StringReader(script), output, errors));
        if (!run.Wait(TimeSpan.FromSeconds(60)))
        {
            return (-1, output.ToString(), errors + "the game did not finish within 60 s\n");
        }
        return (run.Result, output.ToString(), errors.ToString());
    }

    private static int? Coins(string trace)
    {
        foreach (var line in trace.Split('\n'))
        {
            var at = line.IndexOf(" report CoinsText ", StringComparison.Ordinal);
            var text = line.IndexOf("text=\"", StringComparison.Ordinal);
            if (at >= 0 && text >= 0)
            {
                var value = line[(text + 6)..].TrimEnd('"');
                return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
            }
        }
        return null;
    }

    private static int? StoredCoins(string path)
    {
        var opened = SqlitePreferenceStore.Open(path);
        using var store = opened.Store;
        return opened.Status == PreferenceOpenStatus.Opened && store.TryGet(Keys.TotalCoins, PrefKind.Int, out var v) ? (int)v! : null;
    }

    /// <summary>The file's bytes as they are (empty for a pipe, a folder or a missing file, which have none to keep).</summary>
    private static byte[] Snapshot(string path) =>
        File.Exists(path) && FileKindOf(path) == "file" ? File.ReadAllBytes(path) : [];

    private static string FileKindOf(string path)
    {
        try
        {
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
            return File.Exists(target) && !IsPipe(target) ? "file" : "other";
        }
        catch (IOException)
        {
            return "other"; // a loop of links
        }
    }

    private static bool IsPipe(string path) => Path.GetFileName(path) == "pipe";

    // ---- making saves ----

    private static string SavePath(string folder) => Path.Combine(folder, "prefs.db");

    /// <summary>A good save holding coins, a mode and enough rows to span several pages, closed so its log is folded in.</summary>
    private static string GoodSave(string folder)
    {
        var path = SavePath(folder);
        using var store = SqlitePreferenceStore.Open(path).Store;
        store.Set(Keys.TotalCoins, PrefKind.Int, SavedCoins);
        store.Set(Keys.Modes, PrefKind.String, ModeTable.GroundButton);
        for (var i = 0; i < 200; i++)
        {
            store.Set("filler" + i.ToString(CultureInfo.InvariantCulture), PrefKind.String, new string((char)('a' + i % 26), 100));
        }
        return path;
    }

    private static string Write(string folder, byte[] bytes)
    {
        var path = SavePath(folder);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The good save cut to <paramref name="length"/> bytes (negative: its length divided by -length, or minus one byte).</summary>
    private static string Truncated(string folder, long length)
    {
        var path = GoodSave(folder);
        var full = new FileInfo(path).Length;
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(length switch { -1 => full - 1, < 0 => full / -length, _ => length });
        return path;
    }

    private static string Overwritten(string folder, long at, int count)
    {
        var path = GoodSave(folder);
        using var file = new FileStream(path, FileMode.Open);
        file.Position = at;
        file.Write(RandomBytes(count, 5));
        return path;
    }

    private static string HeaderOverRandom(string folder)
    {
        var path = GoodSave(folder);
        var header = File.ReadAllBytes(path).AsSpan(0, 100).ToArray();
        var bytes = RandomBytes(16384, 6);
        header.CopyTo(bytes, 0);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static string Extra(string folder, string sql)
    {
        var path = GoodSave(folder);
        Sql(folder, sql);
        return path;
    }

    private static string OrphanedLog(string folder)
    {
        var donor = Path.Combine(folder, "donor.db");
        var path = SavePath(folder);
        using (var store = SqlitePreferenceStore.Open(donor).Store)
        {
            store.Set(Keys.TotalCoins, PrefKind.Int, SavedCoins);
            File.Copy(donor + "-wal", path + "-wal");
        }
        File.WriteAllBytes(path, []);
        foreach (var f in Directory.GetFiles(folder, "donor.db*"))
        {
            File.Delete(f);
        }
        return path;
    }

    private static string Pipe(string folder)
    {
        var pipe = Path.Combine(folder, "pipe");
        using (var p = Process.Start(new ProcessStartInfo("mkfifo", [pipe]) { UseShellExecute = false })!)
        {
            p.WaitForExit();
        }
        return Link(folder, pipe);
    }

    private static string Link(string folder, string target)
    {
        var path = SavePath(folder);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        File.CreateSymbolicLink(path, target);
        return path;
    }

    private static string[] Marker() =>
        [$"PRAGMA application_id = {0x564A504B}", "PRAGMA user_version = 1"];

    private static string Sql(string folder, params string[] statements)
    {
        var path = SavePath(folder);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        return path;
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
