using System.Globalization;
using Vireo.Engine.Persistence;

// Usage: Vireo.PrefsWriter <prefs file> normal|full <first round>
//        Vireo.PrefsWriter hold <file> <sql> <milliseconds>
// Opens the save, prints "ready", then writes round after round and prints "ack <round>" once
// every write of that round has returned. The durability test kills it at a random moment and
// checks that each acknowledged round is in the file.
//
// Round r writes: "n<r>" = r (a new key), "last" = r (one key overwritten every round),
// "s<r % 64>" = "v<r>" (strings overwritten now and then), "f<r % 16>" = r / 2 (floats).
if (args.Length == 4 && args[0] == "hold")
{
    return Hold(args[1], args[2], int.Parse(args[3], NumberStyles.None, CultureInfo.InvariantCulture));
}
if (args.Length != 3 || !Enum.TryParse<PreferenceSync>(args[1], ignoreCase: true, out var sync)
    || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var first))
{
    Console.Error.WriteLine("usage: Vireo.PrefsWriter <prefs file> normal|full <first round>");
    return 2;
}

var opened = SqlitePreferenceStore.Open(args[0], sync);
if (!opened.IsDurable || opened.Status == PreferenceOpenStatus.Recovered)
{
    Console.WriteLine($"open {opened.Status}: {opened.Message}");
    return 3;
}
using var store = opened.Store;
Console.WriteLine("ready");

// A safety stop in case the test that started it is gone.
var deadline = DateTime.UtcNow.AddSeconds(30);
for (var round = first; DateTime.UtcNow < deadline; round++)
{
    try
    {
        store.Set(PrefsRounds.NewKey(round), PrefKind.Int, round);
        store.Set(PrefsRounds.LastKey, PrefKind.Int, round);
        store.Set(PrefsRounds.StringKey(round), PrefKind.String, PrefsRounds.StringValue(round));
        store.Set(PrefsRounds.FloatKey(round), PrefKind.Float, PrefsRounds.FloatValue(round));
    }
    catch (PreferenceStoreException e)
    {
        Console.WriteLine("error " + e.Message);
        return 4;
    }
    Console.WriteLine("ack " + round.ToString(CultureInfo.InvariantCulture));
}
return 0;

// Another program on the file: opens it with a plain connection of its own, runs the statements
// (a transaction left open holds its locks), prints "ready" and keeps the file open for a while.
static int Hold(string file, string sql, int milliseconds)
{
    using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
        new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
    connection.Open();
    using (var command = connection.CreateCommand())
    {
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
    Console.WriteLine("ready");
    Console.Out.Flush();
    Thread.Sleep(milliseconds);
    return 0;
}
