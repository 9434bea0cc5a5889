using Raylib_cs;
using Vireo.Desktop.Input;
using Vireo.Engine.Core;

namespace Vireo.Desktop.Tests.Units;

/// <summary>
/// What a key or button shows the game frame by frame, from what the device says since the last
/// frame. Each row: frames of "down, pressed since, released since" (D/-, P/-, R/-) and what the
/// game is shown. A tap inside one frame is a press for one frame; held keys pass unchanged.
/// </summary>
public sealed class PressLatchTests
{
    [Theory]
    [InlineData("held three frames, then let go", "DP- D-- D-- --R", "1110")]
    [InlineData("a tap inside one frame", "-P- --- ---", "100")]
    [InlineData("taps in two frames running", "-P- -P- --- ---", "1010")]
    [InlineData("a slow press over two frames", "DP- --R ---", "100")]
    [InlineData("let go and pressed again between frames (double click)", "DP- D-- D-R D-- ---", "11010")]
    [InlineData("pressed again between frames, the release unheard (keyboard queue)", "DP- DP- D-- ---", "1010")]
    [InlineData("a tap while another tap shows", "-P- -PR D-- ---", "1010")]
    [InlineData("nothing", "--- --- ---", "000")]
    public void ATapInsideOneFrame_ShowsForOneFrame_AndHeldKeysPassUnchanged(string what, string frames, string shown)
    {
        var latch = default(PressLatch);
        var seen = string.Concat(frames.Split(' ').Select(f => latch.Next(f[0] == 'D', f[1] == 'P', f[2] == 'R') ? '1' : '0'));
        Assert.True(shown == seen, $"{what}: shown {seen}, expected {shown}");
    }

    [Fact]
    public void AKeyTappedBetweenFrames_AndAScriptsKeyDownAndUpInOneFrame_ReachTheGameAsOnePress()
    {
        var runtime = new Runtime(new SceneCatalogue());
        var script = new ScriptInput();
        var feeder = new InputFeeder { Script = script };
        var input = runtime.Input;
        var none = new HashSet<KeyboardKey>();
        void Frame(IReadOnlySet<KeyboardKey> pressed)
        {
            feeder.FeedKeys(input, focused: true, _ => false, pressed);
            script.FrameFed();
        }

        // The keyboard: Escape went down and up since the last frame; it is up when the frame reads it.
        Frame(new HashSet<KeyboardKey> { KeyboardKey.Escape });
        Assert.True(input.GetKeyDown("Escape") && input.GetKey("Escape"), "the tap is a press this frame");
        runtime.Frame(0.02);
        Frame(none);
        Assert.True(input.GetKeyUp("Escape") && !input.GetKey("Escape"), "and a release the next");
        runtime.Frame(0.02);

        // The script: key T down and key T up before one frame.
        script.Key("T", true);
        script.Key("T", false);
        Frame(none);
        Assert.True(input.GetKeyDown("T"), "the scripted tap is a press this frame");
        runtime.Frame(0.02);
        Frame(none);
        Assert.True(input.GetKeyUp("T"));

        // Unfocused, a tap of the keyboard is another window's.
        runtime.Frame(0.02);
        feeder.FeedKeys(input, focused: false, _ => false, new HashSet<KeyboardKey> { KeyboardKey.F11 });
        Assert.False(input.GetKeyDown("F11"));
    }
}
