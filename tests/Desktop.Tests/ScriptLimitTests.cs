namespace Vireo.Desktop.Tests;

/// <summary>
/// A script is read up to 16 MB, from a file, a device or standard input alike: past that the run
/// stops with exit 2 naming the limit before anything runs, and the memory stays bounded
/// (<c>/dev/zero</c> once grew the process without end).
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class ScriptLimitTests
{
    private static (int Code, string Out, string Err) Run(TextReader stdin, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessMain.Run(CommandLine.Parse(args), stdin, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static string TempPrefs() => Path.Combine(Path.GetTempPath(), "vireo-limit-" + Guid.NewGuid().ToString("N"), "prefs.db");

    /// <summary>Standard input that never ends, as a pipe from a program that keeps writing.</summary>
    private sealed class EndlessReader : TextReader
    {
        public long Given { get; private set; }

        public override int Read(char[] buffer, int index, int count)
        {
            buffer.AsSpan(index, count).Fill('#');
            Given += count;
            return count;
        }

        public override int Read() => '#';
    }

    [Fact]
    public void AnEndlessScript_OnStandardInputOrFromADevice_StopsAtTheLimitWithExit2()
    {
        var endless = new EndlessReader();
        var stdin = Run(endless, "--headless", "--script", "-", "--prefs", TempPrefs());
        Assert.Equal(2, stdin.Code);
        Assert.Equal("", stdin.Out);
        Assert.Contains("the script on standard input is longer than 16 MB", stdin.Err, StringComparison.Ordinal);
        Assert.True(endless.Given <= ScriptFile.MaxChars + 64 * 1024, $"read {endless.Given} characters past the limit");

        var zero = Run(TextReader.Null, "--headless", "--script", "/dev/zero", "--prefs", TempPrefs());
        Assert.Equal(2, zero.Code);
        Assert.Contains("the script /dev/zero is longer than 16 MB", zero.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void AScriptJustUnderTheLimit_IsRead_AndOneJustOver_IsNot()
    {
        var folder = Directory.CreateTempSubdirectory("vireo-limit-");
        try
        {
            // Comment lines: the script does nothing but must be read whole first.
            var line = "# " + new string('x', 1021) + "\n";
            var under = Path.Combine(folder.FullName, "under.txt");
            var over = Path.Combine(folder.FullName, "over.txt");
            var lines = ScriptFile.MaxChars / line.Length;
            File.WriteAllText(under, string.Concat(Enumerable.Repeat(line, lines - 1)) + "quit\n");
            File.WriteAllText(over, string.Concat(Enumerable.Repeat(line, lines + 1)));
            Assert.Equal(0, Run(TextReader.Null, "--headless", "--script", under, "--prefs", TempPrefs()).Code);
            var refused = Run(TextReader.Null, "--headless", "--script", over, "--prefs", TempPrefs());
            Assert.Equal(2, refused.Code);
            Assert.Contains("longer than 16 MB, the most a script may hold", refused.Err, StringComparison.Ordinal);

            var asFolder = Run(TextReader.Null, "--headless", "--script", folder.FullName, "--prefs", TempPrefs());
            Assert.Equal(2, asFolder.Code);
            Assert.Contains("is a folder, not a file", asFolder.Err, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
