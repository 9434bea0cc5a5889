using System.Numerics;
using Vireo.Engine.Animation;
using Vireo.Engine.Core;

namespace Vireo.Game.Level;

/// <summary>Lifts a gate's arm while its animator is "Open" and lowers it when "Closed", at a barrier's pace (game time).</summary>
public sealed class BarrierArm : Behaviour
{
    public const string Open = "Open";
    public const string Closed = "Closed";

    /// <summary>Angle of the raised arm, degrees, and how fast it moves, degrees per second.</summary>
    public const float OpenAngle = 82f;
    public const float Speed = 110f;

    [Required] public Animator Animator = null!;
    [Required] public SceneObject Arm = null!;

    /// <summary>Angle of the arm now, degrees above the lane.</summary>
    public float Angle { get; private set; }

    protected override void OnFrame()
    {
        var target = Animator.State == Open ? OpenAngle : 0f;
        var step = Speed * Time.DeltaTime;
        Angle = Angle < target ? MathF.Min(target, Angle + step) : MathF.Max(target, Angle - step);
        // The arm points along -X from its pivot; turning about -Z lifts it.
        Arm.LocalRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, Angle * MathUtil.Deg2Rad);
    }
}
