using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Cameras;

/// <summary>A constant spin about the object's own up axis: a fixed angle per frame (18°/s at 60 frames a second).</summary>
public sealed class GRCamRotate : Behaviour
{
    /// <summary>Degrees per frame, not scaled by frame time.</summary>
    public const float DegreesPerFrame = 0.3f;

    protected override void OnFrame() => Owner.RotateLocal(MathUtil.Up, DegreesPerFrame);
}
