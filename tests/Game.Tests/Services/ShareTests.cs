/*
 * Checks that pressing the share button hands the right subject and text to whatever does the
 * sharing. A test builds a small scene around a Share component, presses the button and reads what
 * a recorder noted. Without a sheet of its own the scene shares through the desktop device
 * recorder; with an AndroidShareSheet the calls go to a recording bridge instead. The last class
 * presses the button in the game's real main menu.
 */
using Vireo.Game.Services.Sharing;
using System.Numerics;
using Vireo.Engine.Devices;
using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.Platform;
using Vireo.Game.Services;
using Vireo.Game.State;
using Vireo.Simulation;
using Vireo.Simulation.Devices;
using Vireo.Simulation.Sharing;

namespace Vireo.Game.Tests.Services;

public sealed class ShareTests
{
    /// <summary>A scene with a share button "ShareBtn" bound to <paramref name="share"/>.</summary>
    private static (SceneRunner Runner, RecordingDevices Devices) ShareScene(Share share, IShareSheet? sheet = null)
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, Store = new MemoryPreferenceStore() });
        var devices = new RecordingDevices();
        // The recorder and the optional sheet are put in place before the scene starts, so the
        // share component never meets the default ones. With a null sheet the service installed by
        // the host stays in use.
        runtime.Devices.Share = devices;
        if (sheet != null)
        {
            runtime.Services.Set(sheet);
        }
        runtime.Catalogue.Add("WithShare", s =>
        {
            var canvas = s.CreateRoot("Canvas");
            canvas.Add(share);
            // The button is bound to the method by name, as a scene would do it, and the method
            // itself is passed along as the action to run.
            canvas.Child("ShareBtn").Add(new UiButton { Size = new Vector2(120, 60), Label = "Share" })
                .Bind(nameof(Share.shareText), share.shareText);
        });
        return (new SceneRunner(runtime).Start("WithShare"), devices);
    }

    [Fact]
    public void OnTheDesktop_TheShareButtonHandsSubjectAndStorePageToTheWindow()
    {
        var (r, devices) = ShareScene(new Share());
        r.Press("ShareBtn");
        // Comparing the whole list shows that one press shares exactly once, besides checking both
        // texts.
        Assert.Equal(new[] { (ShareTexts.DefaultSubject, StoreLinks.GameStorePage) }, devices.Shares);
        Assert.Contains($"device share subject=\"Vireo driving car parking\" text=\"{StoreLinks.GameStorePage}\"", r.Happenings);
    }

    [Fact]
    public void TheSceneMayChangeSubjectAndBody()
    {
        // Both fields are set before the component joins the scene, and they replace the default
        // subject and store page.
        var (r, devices) = ShareScene(new Share { subject = "Park with me", body = "https://example.org/jeep" });
        r.Press("ShareBtn");
        Assert.Equal(new[] { ("Park with me", "https://example.org/jeep") }, devices.Shares);
    }

    [Fact]
    public void OnAndroid_ASendIntentWithBothExtrasIsStartedOnTheCurrentActivity()
    {
        var bridge = new RecordingPlatformBridge();
        var (r, devices) = ShareScene(new Share(), new AndroidShareSheet(bridge));
        r.Press("ShareBtn");
        // The full sequence is compared because its order matters: action, type and both extras
        // must be on the intent before the activity starts it. The number behind the class name
        // shows that the intent started at the end is the one filled above.
        Assert.Equal(new[]
        {
            "new android.content.Intent",
            "get android.content.Intent.ACTION_SEND",
            "call android.content.Intent#1.setAction(\"android.intent.action.SEND\")",
            "call android.content.Intent#1.setType(\"text/plain\")",
            "get android.content.Intent.EXTRA_SUBJECT",
            "call android.content.Intent#1.putExtra(\"android.intent.extra.SUBJECT\", \"Vireo driving car parking\")",
            "get android.content.Intent.EXTRA_TEXT",
            $"call android.content.Intent#1.putExtra(\"android.intent.extra.TEXT\", \"{StoreLinks.GameStorePage}\")",
            "get com.vireo.engine.GamePlayer.currentActivity",
            "call android.app.Activity#0.startActivity(android.content.Intent#1)",
        }, bridge.Steps);
        // The Android sheet takes the place of the desktop route, so nothing may reach the device
        // recorder.
        Assert.Empty(devices.Shares);
    }

    [Fact]
    public void WhenThePlatformCannotShare_TheGameGoesOnAndTheLogSaysWhy()
    {
        var bridge = new RecordingPlatformBridge();
        // The player class now reports no current activity, so there is nothing to start the
        // intent on and the share has to fail.
        bridge.Statics[AndroidShareSheet.PlayerClass + "." + AndroidShareSheet.CurrentActivity] = null;
        var (r, _) = ShareScene(new Share(), new AndroidShareSheet(bridge));
        r.Press("ShareBtn");
        // Further frames are run after the failure to show that the game loop is still alive in
        // the same scene.
        r.Frames(2);
        Assert.DoesNotContain(bridge.Steps, s => s.Contains("startActivity", StringComparison.Ordinal));
        Assert.Contains(r.Happenings, l => l.StartsWith("error share: the platform could not open its share sheet", StringComparison.Ordinal));
        Assert.Equal("WithShare", r.SceneName);
    }
}

/// <summary>
/// Starts the game's own main menu instead of a built scene, which proves that its button is
/// present, shown and bound to the desktop share.
/// </summary>
public sealed class ShareFromTheMainMenuTests
{
    [Fact]
    public void TheMainMenusShareButton_RunsTheDesktopShare()
    {
        ProcessState.ResetForNewProcess();
        var runtime = GameHost.Create(new GameHostOptions { Store = new MemoryPreferenceStore() });
        var devices = new RecordingDevices();
        runtime.Devices.Share = devices;
        var r = new SceneRunner(runtime).Start(SceneNames.MainMenu);
        Assert.True(r.IsShown("ShareBtn"));
        r.Press("ShareBtn");
        Assert.Equal(new[] { (ShareTexts.DefaultSubject, StoreLinks.GameStorePage) }, devices.Shares);
        Assert.Contains($"device share subject=\"Vireo driving car parking\" text=\"{StoreLinks.GameStorePage}\"", r.Happenings);
    }
}
