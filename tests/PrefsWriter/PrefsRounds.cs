using System.Globalization;

/// <summary>What the writer stores in each round; the durability test links this file to check it.</summary>
internal static class PrefsRounds
{
    public const string LastKey = "last";
    public const int StringKeys = 64;
    public const int FloatKeys = 16;

    public static string NewKey(int round) => "n" + round.ToString(CultureInfo.InvariantCulture);

    public static string StringKey(int round) => "s" + (round % StringKeys).ToString(CultureInfo.InvariantCulture);

    public static string StringValue(int round) => "v" + round.ToString(CultureInfo.InvariantCulture);

    public static string FloatKey(int round) => "f" + (round % FloatKeys).ToString(CultureInfo.InvariantCulture);

    public static float FloatValue(int round) => round / 2f;
}
