using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Vehicle;

/// <summary>
/// The jeep's on-screen controls, built from the interface model. Pedals (gas, brake, handbrake)
/// are always there; the steering part follows <see cref="VehicleSettings.ControllerMode"/>:
/// left/right buttons held down (touch-screen buttons), a level indicator whose bubble shows the
/// tilt (tilt: the desktop tilts with A/D or Left/Right, or by holding the pointer on the level
/// and moving it sideways), or a steering wheel dragged round with the pointer that springs back
/// when let go (steering wheel). The jeep reads <see cref="Steer"/>, <see cref="Throttle"/>,
/// <see cref="Brake"/> and <see cref="Handbrake"/>. Timing uses unscaled time.
/// </summary>
public sealed class VehicleControls : Behaviour
{
    /// <summary>Wheel angle for full steering lock, degrees either way.</summary>
    public const float WheelMaxAngle = 180f;

    private SceneObject? tiltBubble;
    private SceneObject? wheelKnob;
    private float tilt;
    private float wheelAngle;
    private bool wheelDragging;
    private float wheelGrabAngle;
    private float wheelGrabStart;
    private MobileControllerMode? shownMode;

    public UiButton GasButton { get; private set; } = null!;
    public UiButton BrakeButton { get; private set; } = null!;
    public UiButton HandbrakeButton { get; private set; } = null!;
    public UiButton LeftButton { get; private set; } = null!;
    public UiButton RightButton { get; private set; } = null!;
    public UiPointerArea TiltPad { get; private set; } = null!;
    public UiPointerArea SteeringWheel { get; private set; } = null!;

    /// <summary>The panels of the three modes (buttons, tilt level, wheel).</summary>
    public SceneObject ButtonsPanel { get; private set; } = null!;
    public SceneObject TiltPanel { get; private set; } = null!;
    public SceneObject WheelPanel { get; private set; } = null!;

    /// <summary>The mode whose controls are shown.</summary>
    public MobileControllerMode Mode => shownMode ?? VehicleSettings.Of(Runtime).ControllerMode;

    /// <summary>−1 full left … +1 full right.</summary>
    public float Steer { get; private set; }

    public float Throttle => GasButton.Held ? 1f : 0f;
    public float Brake => BrakeButton.Held ? 1f : 0f;
    public bool Handbrake => HandbrakeButton.Held;

    /// <summary>Tilt of the emulated device, −1 … +1 (what the level indicator shows).</summary>
    public float Tilt => tilt;

    /// <summary>Angle of the steering wheel, degrees clockwise on screen.</summary>
    public float WheelAngle => wheelAngle;

    /// <summary>Builds the controls under <paramref name="parent"/> (a canvas object) and returns them.</summary>
    public static VehicleControls Create(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.Child("Vehicle Controls");
        root.Add(new UiImage { Anchor = Anchor.Stretch, Size = Vector2.Zero, Color = Rgba.Clear, BlocksPointer = false });
        var c = root.Add(new VehicleControls());
        c.Build(root);
        return c;
    }

    private static UiButton Button(SceneObject parent, string name, string label, Anchor anchor, Vector2 offset, Vector2 size, Rgba color)
    {
        var o = parent.Child(name);
        // Held while driving: they make no click.
        return o.Add(new UiButton { Anchor = anchor, Offset = offset, Size = size, Color = color, Label = label, Roundness = 0.3f, FontSize = 26f, Quiet = true });
    }

    private void Build(SceneObject root)
    {
        var pedals = root.Child("Pedals");
        pedals.Add(new UiImage { Anchor = Anchor.Stretch, Size = Vector2.Zero, Color = Rgba.Clear, BlocksPointer = false });
        GasButton = Button(pedals, "Gas Button", "GAS", Anchor.BottomRight, new Vector2(-36, -36), new Vector2(120, 170), new Rgba(40, 150, 60, 200));
        BrakeButton = Button(pedals, "Brake Button", "BRAKE", Anchor.BottomRight, new Vector2(-170, -36), new Vector2(130, 120), new Rgba(190, 50, 40, 200));
        HandbrakeButton = Button(pedals, "Handbrake Button", "HAND", Anchor.BottomRight, new Vector2(-36, -220), new Vector2(120, 64), new Rgba(90, 90, 90, 200));

        ButtonsPanel = root.Child("Steer Buttons");
        ButtonsPanel.Add(new UiImage { Anchor = Anchor.Stretch, Size = Vector2.Zero, Color = Rgba.Clear, BlocksPointer = false });
        LeftButton = Button(ButtonsPanel, "Left Button", "<", Anchor.BottomLeft, new Vector2(36, -36), new Vector2(140, 140), new Rgba(40, 40, 40, 180));
        RightButton = Button(ButtonsPanel, "Right Button", ">", Anchor.BottomLeft, new Vector2(196, -36), new Vector2(140, 140), new Rgba(40, 40, 40, 180));

        TiltPanel = root.Child("Tilt Panel");
        TiltPanel.Add(new UiImage { Anchor = Anchor.Stretch, Size = Vector2.Zero, Color = Rgba.Clear, BlocksPointer = false });
        var pad = TiltPanel.Child("Tilt Level");
        TiltPad = pad.Add(new UiPointerArea { Anchor = Anchor.BottomLeft, Offset = new Vector2(36, -60), Size = new Vector2(420, 90), Color = new Rgba(30, 30, 30, 150), Roundness = 0.5f });
        var mark = pad.Child("Tilt Centre");
        mark.Add(new UiImage { Anchor = Anchor.Center, Size = new Vector2(4, 70), Color = new Rgba(255, 255, 255, 160), BlocksPointer = false });
        tiltBubble = pad.Child("Tilt Bubble");
        tiltBubble.Add(new UiImage { Anchor = Anchor.Center, Size = new Vector2(54, 54), Color = new Rgba(120, 220, 90), Roundness = 1f, BlocksPointer = false });
        TiltPad.Pressing += p => TiltFromPointer(p);
        TiltPad.Dragging += (p, _) => TiltFromPointer(p);

        WheelPanel = root.Child("Wheel Panel");
        WheelPanel.Add(new UiImage { Anchor = Anchor.Stretch, Size = Vector2.Zero, Color = Rgba.Clear, BlocksPointer = false });
        var wheel = WheelPanel.Child("Steering Wheel");
        SteeringWheel = wheel.Add(new UiPointerArea { Anchor = Anchor.BottomLeft, Offset = new Vector2(40, -30), Size = new Vector2(230, 230), Color = new Rgba(35, 35, 35, 190), Roundness = 1f, Sprite = "wheel" });
        wheelKnob = wheel.Child("Wheel Knob");
        wheelKnob.Add(new UiImage { Anchor = Anchor.Center, Size = new Vector2(40, 40), Color = new Rgba(230, 190, 60), Roundness = 1f, BlocksPointer = false });
        SteeringWheel.Pressing += p =>
        {
            wheelDragging = true;
            wheelGrabAngle = PointerAngle(p);
            wheelGrabStart = wheelAngle;
        };
        SteeringWheel.Dragging += (p, _) =>
        {
            var a = PointerAngle(p);
            var delta = a - wheelGrabAngle;
            while (delta > 180f)
            {
                delta -= 360f;
            }
            while (delta < -180f)
            {
                delta += 360f;
            }
            wheelGrabStart = Math.Clamp(wheelGrabStart + delta, -WheelMaxAngle, WheelMaxAngle);
            wheelGrabAngle = a;
            wheelAngle = wheelGrabStart;
        };
        SteeringWheel.Releasing += _ => wheelDragging = false;
        ShowMode(VehicleSettings.Of(Runtime).ControllerMode);
    }

    private void TiltFromPointer(Vector2 p)
    {
        var r = TiltPad.CanvasRect;
        tilt = Math.Clamp((p.X - r.Center.X) / (r.Width / 2 - 27f), -1f, 1f);
    }

    private float PointerAngle(Vector2 p)
    {
        var c = SteeringWheel.CanvasRect.Center;
        // Degrees clockwise from straight up (the canvas's y runs down).
        return MathF.Atan2(p.X - c.X, -(p.Y - c.Y)) * 180f / MathF.PI;
    }

    private void ShowMode(MobileControllerMode mode)
    {
        shownMode = mode;
        ButtonsPanel.SetActive(mode == MobileControllerMode.TouchScreen);
        TiltPanel.SetActive(mode == MobileControllerMode.Tilt);
        WheelPanel.SetActive(mode == MobileControllerMode.SteeringWheel);
    }

    protected override void OnFrame()
    {
        if (shownMode != VehicleSettings.Of(Runtime).ControllerMode)
        {
            ShowMode(VehicleSettings.Of(Runtime).ControllerMode);
        }
        var dt = Runtime.Time.UnscaledDeltaTime;
        var keys = Runtime.Input;
        var keySteer = DriverInputMapping.KeySteer(keys);
        switch (Mode)
        {
            case MobileControllerMode.TouchScreen:
                Steer = (RightButton.Held ? 1f : 0f) - (LeftButton.Held ? 1f : 0f);
                break;
            case MobileControllerMode.Tilt:
                if (!TiltPad.Pressed)
                {
                    // Tilting a phone takes a moment: the keys tilt it at 2.5 per second.
                    tilt = MathUtil.MoveTowards(tilt, keySteer, 2.5f * dt);
                }
                Steer = tilt;
                break;
            default:
                if (!wheelDragging)
                {
                    // Let go, the wheel springs back; the keys turn it as well.
                    wheelAngle = MathUtil.MoveTowards(wheelAngle, keySteer * WheelMaxAngle, 600f * dt);
                }
                Steer = wheelAngle / WheelMaxAngle;
                break;
        }
        PlaceIndicators();
    }

    private void PlaceIndicators()
    {
        if (tiltBubble?.Get<UiImage>() is { } bubble)
        {
            var half = TiltPad.Size.X / 2 - 27f;
            bubble.Offset = new Vector2(tilt * half, 0);
        }
        if (wheelKnob?.Get<UiImage>() is { } knob)
        {
            var a = wheelAngle * MathF.PI / 180f;
            var radius = SteeringWheel.Size.X / 2 - 24f;
            knob.Offset = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
            SteeringWheel.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        }
    }
}
