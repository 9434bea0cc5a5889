using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Vehicle;
using Vireo.Vehicle.TestTrack;

namespace Vireo.VehicleLab;

/// <summary>
/// A fixed drive on the test track with held keys (gas, steering, brake, reverse, handbrake),
/// and the fingerprint of every physics step's pose: the same inputs must give the same bits.
/// </summary>
public static class ScriptedDrive
{
    /// <summary>Key changes: (frame, key, down). Frames of 1/50 s.</summary>
    private static readonly (int Frame, string Key, bool Down)[] Script =
    {
        (10, "Up", true), (120, "Left", true), (200, "Left", false), (230, "Right", true),
        (300, "Up", false), (300, "Down", true), (360, "Right", false), (380, "Down", false),
        (400, "R", true), (402, "R", false), (410, "Up", true), (500, "Up", false), (500, "Space", true),
        (560, "Space", false), (570, "F", true), (572, "F", false), (580, "Up", true), (640, "Up", false),
    };

    public const int Frames = 700;

    /// <summary>Drives jeep <paramref name="jeep"/> through the script and returns the trajectory's 64-bit fingerprint.</summary>
    public static ulong Run(int jeep)
    {
        var runtime = new Runtime(new SceneCatalogue().Add(TestTrackScene.SceneName, TestTrackScene.Build));
        runtime.Prefs.SetInt(JeepCatalogue.ChosenJeepKey, jeep);
        runtime.Start(TestTrackScene.SceneName);
        var vehicle = VehicleSceneManager.Of(runtime)!.PlayerVehicle!;
        var hash = 14695981039346656037UL;
        void Mix(float v)
        {
            hash ^= BitConverter.SingleToUInt32Bits(v);
            hash *= 1099511628211UL;
        }
        var next = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            while (next < Script.Length && Script[next].Frame == frame)
            {
                runtime.Input.SetKey(Script[next].Key, Script[next].Down);
                next++;
            }
            runtime.Frame(0.02);
            var p = vehicle.Owner.Position;
            var q = vehicle.Owner.Rotation;
            Mix(p.X);
            Mix(p.Y);
            Mix(p.Z);
            Mix(q.X);
            Mix(q.Y);
            Mix(q.Z);
            Mix(q.W);
        }
        return hash;
    }
}
