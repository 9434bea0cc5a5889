using System.Text;

namespace Vireo.Desktop;

/// <summary>
/// Reads the text of a script (<c>--script FILE</c>, or <c>-</c> for standard input) up to
/// <see cref="MaxChars"/>: a script is a page of commands, and a path that never ends
/// (<c>/dev/zero</c>, an endless pipe) must not fill the memory. A pipe or process substitution is
/// read as it comes; a folder is refused.
/// </summary>
internal static class ScriptFile
{
    /// <summary>Most characters a script may hold: 16 MB.</summary>
    public const int MaxChars = 16 * 1024 * 1024;

    /// <summary>The limit as the error line says it.</summary>
    public const string MaxText = "16 MB";

    private const int Block = 64 * 1024;

    /// <summary>The script's text; null, with <paramref name="error"/> set, when it cannot be used.</summary>
    public static string? Read(string file, TextReader stdin, out string? error)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(stdin);
        var name = file == "-" ? "on standard input" : file;
        string? text;
        if (file == "-")
        {
            text = ReadBounded(stdin);
        }
        else
        {
            if (Directory.Exists(file))
            {
                error = $"the script {file} is a folder, not a file";
                return null;
            }
            using var reader = new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = ReadBounded(reader);
        }
        if (text == null)
        {
            error = $"the script {name} is longer than {MaxText}, the most a script may hold; nothing was run";
            return null;
        }
        error = null;
        return text;
    }

    /// <summary>Everything the reader holds, or null once it holds more than <see cref="MaxChars"/>.</summary>
    internal static string? ReadBounded(TextReader reader, int limit = MaxChars)
    {
        var text = new StringBuilder();
        var buffer = new char[Block];
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (text.Length + n > limit)
            {
                return null;
            }
            text.Append(buffer, 0, n);
        }
        return text.ToString();
    }
}
