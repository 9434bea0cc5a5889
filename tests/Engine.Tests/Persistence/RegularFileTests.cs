/*
 * Runs RegularFile against real files in a temp folder, and against two device paths: what it
 * refuses to open, what it reads, and how two append handles share one file. xUnit makes a new
 * instance for each test case, so each starts with an empty folder, and Dispose removes it
 * afterwards.
 */
using System.Diagnostics;
using System.Text;
using Vireo.Engine.Persistence;

namespace Vireo.Engine.Tests.Persistence;

/// <summary>Only plain files are opened; pipes, devices and folders are named and refused at once, and appends of several processes keep every line.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Creates the pipe through the mkfifo command and checks its exit code, so a pipe that could
    /// not be made fails here and not later as a wrong kind.
    /// </summary>
    private string Fifo(string name)
    {
        var path = Path.Combine(temp.Path, name);
        using var mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
        return path;
    }

    public static TheoryData<string, string> NotPlainFiles() => new()
    {
        { "pipe", "a named pipe" },
        { "/dev/zero", "a device" },
        { "/dev/full", "a device" },
        { "folder", "a folder" },
    };

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public async Task APipeADeviceOrAFolder_IsRefusedAtOnce_ForReadingAndForAppending(string what, string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The device rows are paths already; "pipe" and "folder" are only keys, and what they
        // stand for is created under names that look like plain files.
        var path = what switch
        {
            "pipe" => Fifo("level.json"),
            "folder" => Directory.CreateDirectory(Path.Combine(temp.Path, "analytics.jsonl")).FullName,
            _ => what,
        };
        // A pipe with nobody at the other end would block either open for ever: run them with a deadline.
        var read = await Task.Run(() => Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAllText(path))).WaitAsync(TimeSpan.FromSeconds(10));
        // Dispose runs only if the open succeeds, so a handle returned by mistake is closed before
        // the assertion fails.
        var append = await Task.Run(() => Assert.Throws<NotARegularFileException>(() => RegularFile.OpenAppend(path).Dispose())).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal($"{path} is {kind}, not a plain file", read.Message);
        Assert.Equal(kind, append.Kind);
        Assert.Equal(kind, RegularFile.WhatElse(path));
    }

    [Fact]
    public void ALinkToAPlainFile_IsRead_AndAMissingFileIsNotFound()
    {
        var target = Path.Combine(temp.Path, "real.json");
        File.WriteAllText(target, "\uFEFF{\"level\": 1}");
        var link = Path.Combine(temp.Path, "link.json");
        File.CreateSymbolicLink(link, target);
        Assert.Equal("{\"level\": 1}", RegularFile.ReadAllText(link));
        Assert.Null(RegularFile.WhatElse(link));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllText(Path.Combine(temp.Path, "gone.json")));
    }

    [Fact]
    public void TwoWritersAppendingToOneFile_KeepEveryLineOfBoth()
    {
        var path = Path.Combine(temp.Path, "shared.jsonl");
        const int Lines = 2000;
        using var a = RegularFile.OpenAppend(path);
        using var b = RegularFile.OpenAppend(path);
        // Opened together, written in turns: a writer that kept its own end of file would overwrite the other's lines.
        for (var i = 0; i < Lines; i++)
        {
            a.Write(Encoding.UTF8.GetBytes($"a{i}\n"));
            b.Write(Encoding.UTF8.GetBytes($"b{i}\n"));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2 * Lines, lines.Length);
        // Comparing with the full run of numbers catches lines that are lost, doubled, torn or out
        // of order.
        Assert.Equal(Enumerable.Range(0, Lines).Select(i => $"a{i}"), lines.Where(l => l[0] == 'a'));
        Assert.Equal(Enumerable.Range(0, Lines).Select(i => $"b{i}"), lines.Where(l => l[0] == 'b'));
        // One handle's Length must also count the bytes written through the other.
        Assert.Equal(new FileInfo(path).Length, a.Length);
    }
}
