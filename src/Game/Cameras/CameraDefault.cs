using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Cameras;

/// <summary>
/// Smoothed orbit follower: the object glides to a point on a sphere around
/// <see cref="TargetLookAt"/> and looks at it. The orbit angles change only through
/// <see cref="HandlePlayerInput"/>, which the scene calls when it wants the player to turn the
/// view (each frame, or from a drag area); without it the view stays at its reset angles.
/// </summary>
public sealed class CameraDefault : Behaviour
{
    /// <summary>Pitch of the reset view above the target's horizontal plane, degrees.</summary>
    public const float ResetPitch = 10f;

    public SceneObject? TargetLookAt;

    /// <summary>Distance from the target, metres (kept within <see cref="DistanceMin"/>–<see cref="DistanceMax"/>).</summary>
    public float Distance = 5f;

    public float DistanceMin = 3f;
    public float DistanceMax = 10f;

    /// <summary>Degrees of turn per unit of the pointer axes.</summary>
    public float X_MouseSensitivity = 5f;
    public float Y_MouseSensitivity = 5f;

    /// <summary>Metres of distance per unit of the scroll axis.</summary>
    public float MouseWheelSensitivity = 5f;

    public float Y_MinLimit = -40f;
    public float Y_MaxLimit = 80f;

    /// <summary>Smoothing times, seconds.</summary>
    public float DistanceSmooth = 0.05f;

    /// <summary>Where the camera is heading (world, metres).</summary>
    public Vector3 desiredPosition;

    public float X_Smooth = 0.05f;
    public float Y_Smooth = 0.1f;

    private float mouseX;
    private float mouseY;
    private float startingDistance;
    private float desiredDistance;
    private float velocityDistance;
    private float velX;
    private float velY;
    private float velZ;
    private Vector3 position;

    /// <summary>Horizontal and vertical orbit angles, degrees.</summary>
    public float MouseX => mouseX;

    public float MouseY => mouseY;

    public float DesiredDistance => desiredDistance;

    protected override void OnStart()
    {
        Distance = Math.Clamp(Distance, DistanceMin, DistanceMax);
        startingDistance = Distance;
        // Glide from where the camera stands in the scene, not from the world origin.
        position = Owner.Position;
        Reset();
    }

    protected override void OnLateFrame()
    {
        if (TargetLookAt == null)
        {
            return;
        }
        CalculateDesiredPosition();
        UpdatePosition();
    }

    /// <summary>Turns and zooms by the pointer: drag with the primary button held, scroll to zoom.</summary>
    public void HandlePlayerInput()
    {
        var input = Runtime.Input;
        if (input.PointerHeld)
        {
            mouseX += input.GetAxis(InputAxes.MouseX) * X_MouseSensitivity;
            mouseY -= input.GetAxis(InputAxes.MouseY) * Y_MouseSensitivity;
        }
        mouseY = ClampAngle(mouseY, Y_MinLimit, Y_MaxLimit);
        var scroll = input.GetAxis(InputAxes.MouseScrollWheel);
        if (scroll < -0.01f || scroll > 0.01f)
        {
            desiredDistance = Math.Clamp(Distance - scroll * MouseWheelSensitivity, DistanceMin, DistanceMax);
        }
    }

    public void CalculateDesiredPosition()
    {
        Distance = CameraMath.SmoothDamp(Distance, desiredDistance, ref velocityDistance, DistanceSmooth, Time.DeltaTime);
        desiredPosition = CalculatePosition(mouseY, mouseX, Distance);
    }

    /// <summary>The point <paramref name="distance"/> from the target along Euler angles (<paramref name="rotationX"/>, <paramref name="rotationY"/>, 0).</summary>
    public Vector3 CalculatePosition(float rotationX, float rotationY, float distance)
    {
        if (TargetLookAt == null)
        {
            return position;
        }
        return CameraMath.Orbit(TargetLookAt.Position, rotationX, rotationY, distance).Position;
    }

    public void UpdatePosition()
    {
        var dt = Time.DeltaTime;
        var px = CameraMath.SmoothDamp(position.X, desiredPosition.X, ref velX, X_Smooth, dt);
        var py = CameraMath.SmoothDamp(position.Y, desiredPosition.Y, ref velY, Y_Smooth, dt);
        // z follows with the horizontal smoothing time, as x does.
        var pz = CameraMath.SmoothDamp(position.Z, desiredPosition.Z, ref velZ, X_Smooth, dt);
        position = new Vector3(px, py, pz);
        Owner.Position = position;
        if (TargetLookAt != null)
        {
            CameraMath.LookAt(Owner, TargetLookAt.Position);
        }
    }

    /// <summary>Back to the starting view: straight behind the target (−z), <see cref="ResetPitch"/> degrees up, at the starting distance.</summary>
    public void Reset()
    {
        mouseX = 0f;
        mouseY = ResetPitch;
        Distance = startingDistance;
        desiredDistance = Distance;
    }

    /// <summary>Brings the angle within one turn, then within [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (float.IsFinite(angle))
        {
            while (angle < -360f || angle > 360f)
            {
                angle += angle < -360f ? 360f : -360f;
            }
        }
        return Math.Clamp(angle, min, max);
    }
}
