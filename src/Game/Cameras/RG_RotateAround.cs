using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Input;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Cameras;

/// <summary>
/// Orbit rig: the object circles <see cref="target"/> at <see cref="distance"/>, turned by the
/// player's drag (touch on a phone, pointer and mouse axes on the desktop) and, while nobody
/// drags, by <see cref="rotationSpeed"/>. A drag released after a real swipe keeps counting as
/// a drag for a moment, so the last swipe movement is not lost.
/// Pointer events come from <see cref="dragArea"/> when the scene gives one; otherwise the rig
/// reads the pointer and the touches itself each frame.
/// </summary>
public sealed class RG_RotateAround : Behaviour
{
    /// <summary>Screen distance (canvas units) a release must have moved on both axes to keep the drag going.</summary>
    public const float SwipeThreshold = 5f;

    /// <summary>Seconds between the checks that end a released swipe.</summary>
    public const float CountingPeriod = 0.02f;

    private const float TouchFactor = 0.008f;
    private const float MouseFactor = 0.02f;

    /// <summary>The point orbited.</summary>
    public SceneObject? target;

    /// <summary>Distance from the target, metres.</summary>
    public float distance = 10f;

    public float xSpeed = 250f;
    public float ySpeed = 120f;

    /// <summary>Lowest and highest vertical orbit angle, degrees.</summary>
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    /// <summary>Automatic turn while not dragged: <c>rotationSpeed · xSpeed · 0.02</c> degrees per second.</summary>
    public float rotationSpeed;

    /// <summary>Where the player drags (optional): its press, drag and release are the rig's pointer events.</summary>
    public UiPointerArea? dragArea;

    /// <summary>A drag is in progress (shared by every orbit rig of the process).</summary>
    public static bool isDrag;

    /// <summary>The pointer is down (written, read by nothing).</summary>
    public static bool isMousePressed;

    private float x;
    private float y;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private float counter;
    private Vector3 mouseDownPosition;
    private Vector3 mouseUpPosition;
    private float xMouseMoved;
    private float yMouseMoved;

    private bool pointerWasHeld;
    private Vector2 lastPointer;
    private Action<Vector2>? pressing;
    private Action<Vector2, Vector2>? dragging;
    private Action<Vector2>? releasing;

    static RG_RotateAround() => ProcessState.RegisterReset(() =>
    {
        isDrag = false;
        isMousePressed = false;
    });

    /// <summary>Horizontal orbit angle, degrees.</summary>
    public float X => x;

    /// <summary>Vertical orbit angle, degrees.</summary>
    public float Y => y;

    protected override void OnStart()
    {
        isDrag = false;
        // Signed angles: a rig that starts looking slightly up keeps that pitch instead of jumping to the top limit.
        var (pitch, yaw, _) = CameraMath.EulerDegrees(Owner.Rotation);
        x = yaw;
        y = pitch;
        if (Owner.Get<Vireo.Engine.Physics.RigidBody>() is { } body)
        {
            // The rig turns the object itself; its body must not turn it any other way.
            body.FreezeRotation = true;
        }
        if (target != null)
        {
            Place();
        }
        if (dragArea != null)
        {
            pressing = _ => HandleInterfaceEvent(InterfaceEvent.PointerDown);
            dragging = (_, _) => HandleInterfaceEvent(InterfaceEvent.PointerDrag);
            releasing = _ => HandleInterfaceEvent(InterfaceEvent.PointerUp);
            dragArea.Pressing += pressing;
            dragArea.Dragging += dragging;
            dragArea.Releasing += releasing;
        }
        pointerWasHeld = Input.PointerHeld;
        lastPointer = Input.PointerPosition;
    }

    protected override void OnEnded()
    {
        if (dragArea != null)
        {
            dragArea.Pressing -= pressing;
            dragArea.Dragging -= dragging;
            dragArea.Releasing -= releasing;
        }
    }

    protected override void OnFrame()
    {
        if (Input.IsMobilePlatform && Input.Touches.Count >= 2)
        {
            isDrag = false;
        }
    }

    protected override void OnLateFrame()
    {
        Turn();
        if (dragArea == null)
        {
            // Interface events come after the turn of the frame, so a drag seen now turns the
            // next frame, and a second finger (which clears the drag each frame step) stops it.
            PollPointer();
        }
    }

    private void Turn()
    {
        if (target == null)
        {
            return;
        }
        if (isDrag)
        {
            if (Input.IsMobilePlatform)
            {
                if (Input.Touches.Count > 0)
                {
                    // Touch deltas are canvas units, y down; the turn reads them y up.
                    var d = Input.Touches[0].DeltaPosition;
                    x += d.X * xSpeed * TouchFactor;
                    y += -d.Y * ySpeed * -TouchFactor;
                }
            }
            else
            {
                x += Input.GetAxis(InputAxes.MouseX) * xSpeed * MouseFactor;
                y -= Input.GetAxis(InputAxes.MouseY) * ySpeed * MouseFactor;
            }
        }
        else
        {
            x += rotationSpeed * Time.DeltaTime * xSpeed * MouseFactor;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        Place();
    }

    /// <summary>An interface input event reached the rig.</summary>
    public void HandleInterfaceEvent(InterfaceEvent kind)
    {
        if (Input.IsMobilePlatform && Input.Touches.Count >= 2)
        {
            isDrag = false;
        }
        switch (kind)
        {
            case InterfaceEvent.PointerDown:
                mouseDownPosition = PressPosition();
                isMousePressed = true;
                break;
            case InterfaceEvent.PointerDrag:
                CancelInvoke(nameof(StartCounting));
                isDrag = true;
                counter = 0f;
                break;
            case InterfaceEvent.PointerUp:
                isMousePressed = false;
                mouseUpPosition = PressPosition();
                xMouseMoved = MathF.Abs(mouseUpPosition.X - mouseDownPosition.X);
                yMouseMoved = MathF.Abs(mouseUpPosition.Y - mouseDownPosition.Y);
                if (xMouseMoved >= SwipeThreshold && yMouseMoved >= SwipeThreshold)
                {
                    InvokeRepeating(nameof(StartCounting), CountingPeriod, CountingPeriod);
                }
                else
                {
                    isDrag = false;
                }
                break;
        }
    }

    private void StartCounting()
    {
        counter += Time.DeltaTime;
        if (counter > 0.01f)
        {
            isDrag = false;
        }
    }

    private static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Math.Clamp(angle, min, max);
    }

    private void Place()
    {
        (position, rotation) = CameraMath.Orbit(target!.Position, y, x, distance);
        Owner.Rotation = rotation;
        Owner.Position = position;
    }

    private InputState Input => Runtime.Input;

    private Vector3 PressPosition()
    {
        if (Input.IsMobilePlatform && Input.Touches.Count > 0)
        {
            var t = Input.Touches[0].Position;
            return new Vector3(t.X, t.Y, 0f);
        }
        var p = Input.PointerPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Without a drag area: the press, movement and release of the pointer or first touch since the last frame.</summary>
    private void PollPointer()
    {
        if (Input.IsMobilePlatform && Input.Touches.Count > 0)
        {
            var phase = Input.Touches[0].Phase;
            var kind = phase switch
            {
                TouchPhase.Began => InterfaceEvent.PointerDown,
                TouchPhase.Moved => InterfaceEvent.PointerDrag,
                TouchPhase.Ended => InterfaceEvent.PointerUp,
                _ => InterfaceEvent.Other,
            };
            if (kind != InterfaceEvent.Other)
            {
                HandleInterfaceEvent(kind);
            }
            return;
        }
        var held = Input.PointerHeld;
        var at = Input.PointerPosition;
        if (held && !pointerWasHeld)
        {
            HandleInterfaceEvent(InterfaceEvent.PointerDown);
        }
        else if (held && at != lastPointer)
        {
            HandleInterfaceEvent(InterfaceEvent.PointerDrag);
        }
        else if (!held && pointerWasHeld)
        {
            HandleInterfaceEvent(InterfaceEvent.PointerUp);
        }
        pointerWasHeld = held;
        lastPointer = at;
    }
}
