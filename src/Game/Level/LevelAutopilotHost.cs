using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>The gameplay scene as the autopilot sees it: the player's jeep and level, the crash counters, the level's flow.</summary>
public sealed class LevelAutopilotHost : IAutopilotHost
{
    public (VehicleController? Jeep, IParkingLevel? Level, string? Problem) FindPlayer(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        VehicleController? found = null;
        LevelInfo? shown = null;
        foreach (var scene in runtime.LiveScenes())
        {
            foreach (var c in scene.AllComponents<VehicleController>())
            {
                if (c.Owner.IsShown && c.Owner.Tag == Tags.Player)
                {
                    found ??= c;
                }
            }
            foreach (var l in scene.AllComponents<LevelInfo>())
            {
                // The bootstrap's level is the one the jeep stands in (the parking-lot layout may show a second).
                if (l.Owner.IsShown && (shown == null || (found != null && Contains(l, found.Owner.Position))))
                {
                    shown = l;
                }
            }
        }
        if (found == null)
        {
            return (null, null, "no shown jeep tagged \"Player\"");
        }
        if (shown == null)
        {
            return (found, null, "no level is shown");
        }
        return (found, shown, null);
    }

    private static bool Contains(LevelInfo l, Vector3 p)
    {
        var (c, half) = l.WorldExtent();
        return MathF.Abs(p.X - c.X) <= half.X + 5 && MathF.Abs(p.Z - c.Z) <= half.Y + 5;
    }

    public ICrashCount? CrashesOf(VehicleController jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        return jeep.Owner.Get<levelfailed>();
    }

    public void CloseInstructions() => Gameply_Menu.instance?.OkBut();

    public void RestartLevel(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (CanvasControl.instance is { } menu)
        {
            menu.Restart();
        }
        else
        {
            runtime.Scenes.Load(SceneNames.GamePlay);
        }
    }

    public float OpeningSeconds(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // A Parking Lot level opens with its flight over the car park.
        return runtime.Prefs.GetString(Keys.Modes) == ModeTable.ParkingLotButton && !OwnLevelPlay.Of(runtime).Active ? CanvasControl.IntroSeconds : 0f;
    }
}
