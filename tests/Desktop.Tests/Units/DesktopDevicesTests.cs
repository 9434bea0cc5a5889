/*
 * Checks the desktop side of device services and input: opening addresses, sharing, network state,
 * vibration, canvas scaling, gamepad axes and key names. The services take their side effects as
 * delegates, so a test hands in lambdas that record calls, play a clock or throw, runs one
 * operation and reads back what was recorded. The mapping and input helpers are pure calculations,
 * checked with rows of input and expected output. Each test builds its own objects, so their order
 * does not matter.
 */
using System.Diagnostics;
using System.Numerics;
using Vireo.Desktop.Devices;
using Vireo.Desktop.Input;
using Vireo.Desktop.Interface;
using Vireo.Engine.Devices;

namespace Vireo.Desktop.Tests.Units;

public sealed class DesktopDevicesTests
{
    /// <summary>
    /// The last row carries a semicolon and spaces and is still expected to open: the address
    /// travels as a single argument with no shell in between, so nothing splits it into a second
    /// command.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/game?id=1&x=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/A", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData("https://a.example/; rm -rf ~", true)]
    public void OnlyHttpAndHttpsAddressesReachTheOpener_AsOneArgument(string url, bool opened)
    {
        var log = new List<string>();
        var started = new List<ProcessStartInfo>();
        // The delegate takes the place of launching a process, so the prepared ProcessStartInfo
        // can be inspected without any browser opening.
        var opener = new XdgUrlOpener(log.Add, info =>
        {
            started.Add(info);
            return true;
        });
        opener.Open(url);
        if (opened)
        {
            var info = Assert.Single(started);
            Assert.Equal("xdg-open", info.FileName);
            Assert.False(info.UseShellExecute);
            var arg = Assert.Single(info.ArgumentList);
            // The comparison is case-sensitive, so the upper-case row passes only if the opener
            // hands on the address with its scheme in lower case.
            Assert.StartsWith("http", arg, StringComparison.Ordinal);
            Assert.Empty(log);
        }
        else
        {
            Assert.Empty(started);
            Assert.Contains("refused to open", Assert.Single(log), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AMissingOpener_IsLogged_NotThrown()
    {
        var log = new List<string>();
        // Win32Exception is what Process.Start throws when the executable cannot be found, so this
        // plays a system without xdg-open.
        var opener = new XdgUrlOpener(log.Add, _ => throw new System.ComponentModel.Win32Exception("No such file or directory"));
        opener.Open("https://example.org");
        Assert.Contains("could not open", Assert.Single(log), StringComparison.Ordinal);
    }

    [Fact]
    public void Share_CopiesSubjectAndTextToTheClipboard_AndSaysSo()
    {
        string? clip = null;
        string? toast = null;
        var share = new ClipboardShare(t => clip = t, t => toast = t);
        share.Share("Vireo driving car parking", "https://example.org/store");
        Assert.Equal("Vireo driving car parking\nhttps://example.org/store", clip);
        Assert.Equal(ClipboardShare.ToastText, toast);
    }

    [Fact]
    public void NetworkReachability_FollowsTheInterfaces_AskedAtMostEveryTwoSeconds()
    {
        // The two lambdas read these variables at each call, so changing now or up later moves the
        // clock or drops the connection for the object already built.
        var now = 0.0;
        var up = true;
        var probes = 0;
        var net = new InterfaceNetworkStatus(() => now, () =>
        {
            probes++;
            return up;
        });
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, net.Reachability);
        up = false;
        // The interface is already down, but the first answer is only 1.5 seconds old and is still
        // given; at 2.1 seconds it has expired and a fresh probe sees the change.
        now = 1.5;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, net.Reachability);
        now = 2.1;
        Assert.Equal(NetworkReachability.NotReachable, net.Reachability);
        // Three reads cost two probes, which shows that the middle one came from the kept answer.
        Assert.Equal(2, probes);
    }

    [Fact]
    public void Vibration_ShakesTheViewAndRumbles()
    {
        var shakes = 0;
        var rumbles = 0;
        new ShakeVibration(() => shakes++, () => rumbles++).Vibrate();
        Assert.Equal((1, 1), (shakes, rumbles));
    }

    /// <summary>
    /// The rows fit a canvas of 1280 by 720 scaled by the smaller of the two ratios, with the spare
    /// room halved. For 1600 by 720 the ratios are 1.25 and 1, so the scale is 1 and 320 spare
    /// pixels leave 160 on each side; for 1280 by 1024 the spare 304 give 152 above and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1600, 720, 1f, 160f, 0f)]
    [InlineData(1280, 1024, 1f, 0f, 152f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    public void TheCanvasKeepsItsShape_ScaledAndCentred(int w, int h, float scale, float ox, float oy)
    {
        var map = CanvasMapping.For(w, h);
        Assert.Equal(scale, map.Scale, 4);
        Assert.Equal(ox, map.OffsetX, 3);
        Assert.Equal(oy, map.OffsetY, 3);
        // Pointer positions go from screen to canvas and drawing goes the other way, so the two
        // conversions must undo each other.
        var p = new Vector2(333, 444);
        var back = map.ToCanvas(map.ToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.15 with the rest stretched to the full range: (0.575 - 0.15) /
    /// 0.85 = 0.5. The diagonal (1, 1) has length 1.41 and is cut to length 1, hence 0.7071 on each
    /// axis, so a corner push is no stronger than a straight one.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void GamepadSticks_HaveADeadZone_AndStillReachFull(float x, float y, float expectX, float expectY)
    {
        var v = InputFeeder.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(expectX, v.X, 3);
        Assert.Equal(expectY, v.Y, 3);
    }

    /// <summary>
    /// An axis runs from -1 released to 1 fully pulled, and its middle reads as half travel. At
    /// -0.9 plain scaling would give 0.05, yet 0 is expected, so a slight pull is ignored.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.9f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void GamepadTriggers_ReadFromReleasedToFull(float axis, float travel)
    {
        Assert.Equal(travel, InputFeeder.TriggerTravel(axis), 3);
    }

    [Fact]
    public void KeyNames_MatchTheHeadlessRunnersNames()
    {
        var names = KeyNames.Table.Select(k => k.Name).ToHashSet();
        foreach (var n in new[] { "Up", "Down", "Left", "Right", "W", "A", "S", "D", "Space", "Enter", "Escape", "C", "R", "F", "N", "0", "9", "F11" })
        {
            Assert.Contains(n, names);
        }
        // The set drops duplicates, so equal counts mean that no name stands twice in the table.
        Assert.Equal(names.Count, KeyNames.Table.Count);
        Assert.Equal(Vireo.Engine.Input.KeyNames.All, KeyNames.Table.Select(k => k.Name));
    }
}
