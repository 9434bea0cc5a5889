using Raylib_cs;
using Vireo.Desktop.Input;
using Vireo.Engine.Core;
using Vireo.Vehicle;
using Vireo.Vehicle.TestTrack;

namespace Vireo.Desktop.Tests.Units;

/// <summary>
/// The window's keyboard as the jeep hears it when the window loses the focus with a key held: the
/// key is released and the jeep stops driving, even though the key's release went to another window.
/// </summary>
public sealed class FocusLossTests
{
    [Fact]
    public void LosingTheFocus_WithGasHeld_LetsGoOfTheGas_UntilTheFocusAndTheKeyComeBack()
    {
        var runtime = new Runtime(new SceneCatalogue().Add(TestTrackScene.SceneName, TestTrackScene.Build));
        runtime.Start(TestTrackScene.SceneName);
        var jeep = VehicleSceneManager.Of(runtime)!.PlayerVehicle!;
        var feeder = new InputFeeder();
        // The keyboard as the platform reports it: W goes down and, as far as we ever hear, stays down.
        var held = new HashSet<KeyboardKey> { KeyboardKey.W };
        void Frames(int n, bool focused)
        {
            for (var i = 0; i < n; i++)
            {
                feeder.FeedKeys(runtime.Input, focused, held.Contains);
                runtime.Frame(0.02);
            }
        }

        Frames(50, focused: true);
        Assert.True(runtime.Input.GetKey("W"));
        Assert.Equal(1f, jeep.Input.Throttle);
        Assert.True(jeep.SpeedKmh > 5f, $"driving at {jeep.SpeedKmh:F1} km/h with W held");

        var speedAtLoss = jeep.SpeedKmh;
        feeder.FeedKeys(runtime.Input, focused: false, held.Contains);
        Assert.False(runtime.Input.GetKey("W"));
        Assert.True(runtime.Input.GetKeyUp("W"), "the release reaches the game as a key-up");
        runtime.Frame(0.02);
        Frames(100, focused: false);
        Assert.Empty(runtime.Input.KeysDown);
        Assert.Equal(0f, jeep.Input.Throttle);
        Assert.True(jeep.SpeedKmh < speedAtLoss - 3f, $"{jeep.SpeedKmh:F1} km/h two seconds after the focus went at {speedAtLoss:F1} km/h: the jeep is still driven");

        Frames(1, focused: true);
        Assert.True(runtime.Input.GetKey("W"));
        Assert.Equal(1f, jeep.Input.Throttle);
    }
}
