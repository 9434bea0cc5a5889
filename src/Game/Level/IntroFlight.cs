using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Level;

/// <summary>
/// The intro camera's flight: while shown, it circles the shown layout among <see cref="Layouts"/>
/// from high up, sweeping <see cref="SweepDegrees"/> and coming down over <see cref="Seconds"/> of
/// game time, always looking at the layout's middle. It starts again each time it is shown.
/// </summary>
public sealed class IntroFlight : Behaviour
{
    [Required] public SceneObject[] Layouts = null!;

    /// <summary>Length of the flight, seconds of game time (after it the camera holds its last pose).</summary>
    public float Seconds = 5f;

    public float SweepDegrees = 110f;

    /// <summary>Height above the layout at the start and the end of the flight, metres.</summary>
    public float StartHeight = 34f;
    public float EndHeight = 16f;

    private float elapsed;
    private Vector3 centre;
    private float radius = 30f;
    private float startAngle;

    protected override void OnEnabled()
    {
        elapsed = 0f;
        foreach (var layout in Layouts)
        {
            var info = layout.IsShown ? layout.Get<LevelInfo>() : null;
            if (info == null)
            {
                continue;
            }
            var (c, half) = info.WorldExtent();
            centre = c;
            radius = MathF.Max(half.X, half.Y) + 8f;
            // Begin behind the start marker's side of the layout, so the flight ends looking over the lot.
            var start = info.Layout.Start.Position + layout.Position - c;
            startAngle = MathF.Atan2(start.X, start.Z) * MathUtil.Rad2Deg - SweepDegrees;
            break;
        }
        Place();
    }

    protected override void OnLateFrame()
    {
        elapsed += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var t = Math.Clamp(elapsed / Math.Max(Seconds, 0.01f), 0f, 1f);
        var ease = t * t * (3f - 2f * t);
        var angle = (startAngle + SweepDegrees * ease) * MathUtil.Deg2Rad;
        var height = MathUtil.Lerp(StartHeight, EndHeight, ease);
        var position = centre + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * radius + new Vector3(0, height, 0);
        var look = centre - position;
        Owner.SetPose(position, Look(look));
    }

    private static Quaternion Look(Vector3 direction)
    {
        var f = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(f.X, f.Z);
        var pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch));
    }
}
