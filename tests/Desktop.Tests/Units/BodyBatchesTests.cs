using System.Numerics;
using Vireo.Desktop.Rendering;
using Vireo.Engine.Core;
using Vine = Vireo.Engine.Visuals;

namespace Vireo.Desktop.Tests.Units;

/// <summary>Which parts a moving body's merged mesh holds: those that keep still on it, never one that moved on it or blinked.</summary>
public sealed class BodyBatchesTests
{
    private static ShapeTracker.Entry Part(Vector3 at) =>
        new(new Vine.ShapeVisual()) { World = Matrix4x4.CreateTranslation(at) };

    [Fact]
    public void PartsThatKeepStillOnTheBodyAreMerged_AWheelThatTurnsOrALampThatBlinksLeavesForGood()
    {
        var batches = new BodyBatches(uploads: false);
        var body = new SceneObject("Jeep");
        var cabin = Part(new Vector3(0, 1.4f, 0));
        var wheel = Part(new Vector3(0.9f, 0.35f, 1.3f));
        var lamp = Part(new Vector3(0.6f, 0.8f, 2.1f));
        // The jeep drives 2 cm a frame, 600 m from the origin: its parts move with it.
        void Frame(int f, bool wheelTurns, bool lampShown)
        {
            var pose = Matrix4x4.CreateTranslation(600 + f * 0.02f, 0, 300);
            Matrix4x4.Invert(pose, out var inverse);
            batches.BeginFrame();
            foreach (var (part, local) in new[] { (cabin, new Vector3(0, 1.4f, 0)), (wheel, new Vector3(0.9f, 0.35f, 1.3f)), (lamp, new Vector3(0.6f, 0.8f, 2.1f)) })
            {
                if (part == lamp && !lampShown)
                {
                    continue;
                }
                var turn = part == wheel && wheelTurns ? Matrix4x4.CreateRotationX(f * 0.3f) : Matrix4x4.Identity;
                part.World = turn * Matrix4x4.CreateTranslation(local) * pose;
                batches.See(part, body, inverse);
            }
            batches.EndFrame(_ => (new Geometry(), null));
        }
        for (var f = 0; f < BodyBatches.SettleFrames; f++)
        {
            Frame(f, wheelTurns: false, lampShown: true);
        }
        Assert.Empty(batches.MembersOf(body));
        Frame(BodyBatches.SettleFrames, wheelTurns: false, lampShown: true);
        Assert.Equal(new[] { cabin, wheel, lamp }, batches.MembersOf(body));

        // Driving off turns the wheel; the indicator blinks once.
        Frame(40, wheelTurns: true, lampShown: false);
        Assert.Equal(new[] { cabin }, batches.MembersOf(body));
        for (var f = 41; f < 41 + 2 * BodyBatches.SettleFrames; f++)
        {
            Frame(f, wheelTurns: false, lampShown: true);
        }
        // Both keep still again, but stay drawn on their own: no rebuild each time they change.
        Assert.Equal(new[] { cabin }, batches.MembersOf(body));
        Assert.False(wheel.InBodyBatch);
        Assert.False(lamp.InBodyBatch);
    }
}
