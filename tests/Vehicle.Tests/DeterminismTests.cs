/*
 * Checks that ScriptedDrive gives the same fingerprint for the same jeep twice in this process and
 * once in a fresh dotnet process, which shares no static state with the test run. The child takes
 * the jeep index as its argument and answers on standard output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>The same held keys give the same trajectory, bit for bit: in this process and in another.</summary>
public class DeterminismTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void SameScript_GivesTheSameTrajectoryBits_TwiceHereAndInASecondProcess(int jeep)
    {
        var first = ScriptedDrive.Run(jeep);
        var second = ScriptedDrive.Run(jeep);
        Assert.Equal(first, second);
        Assert.NotEqual(first, ScriptedDrive.Run(jeep == 0 ? 1 : 0)); // the fingerprint does see the drive

        // The path comes from metadata in the test assembly; Single throws if the key is missing
        // or present twice.
        var dll = typeof(DeterminismTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DriveScriptDll").Value!;
        Assert.True(File.Exists(dll), $"the drive script was not built at {dll}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(jeep.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd().Trim();
        var errors = child.StandardError.ReadToEnd();
        child.WaitForExit();
        Assert.True(child.ExitCode == 0, $"the drive script failed: {errors}");
        // Sixteen lower-case hex digits with leading zeros, so 255 would be 00000000000000ff; the
        // child must print the same form.
        Assert.Equal(first.ToString("x16", CultureInfo.InvariantCulture), output);
    }
}
