using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Visuals;
using Vireo.Game.Cameras;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>
/// The top-down view, on the "TopCamera" object: straight down over the driven jeep, with north
/// (+Z of the world) or the jeep's nose at the top of the screen. Switched on, it frames the jeep
/// and the bay (<see cref="Goal"/>) together; the mouse wheel, + and − (the keyboard's or the
/// keypad's) and the pad's d-pad up and down or its right stick zoom it in and out. Under a deck or
/// a ceiling it comes down below it, so nothing stands between it and the jeep. It stands outside
/// the three cameras the camera button cycles; <see cref="TopSwitch"/> shows and hides it.
/// </summary>
public sealed class TopView : Behaviour
{
    /// <summary>Ground shown round the jeep with no bay to frame, m, from the jeep's ends to the top and bottom of the view.</summary>
    public const float Around = 12f;

    /// <summary>The least and the most ground the zoom shows round the jeep, m.</summary>
    public const float LeastAround = 4f;

    public const float MostAround = 70f;

    /// <summary>Ground shown beyond the bay when the view frames it, m.</summary>
    public const float BeyondBay = 5f;

    /// <summary>How far from the middle of the view the jeep may stand when the view reaches toward the bay, share of the view's half-height.</summary>
    public const float JeepOffMiddle = 0.25f;

    /// <summary>Zoom of one wheel notch (in: the ground shown shrinks by this share; out: grows by its inverse).</summary>
    public const float WheelStep = 0.85f;

    /// <summary>Zoom while + or − (or the d-pad) is held: the ground shown changes by this factor a second.</summary>
    public const float ZoomPerSecond = 2.5f;

    /// <summary>The keys that zoom in and out.</summary>
    public static readonly string[] ZoomInKeys = { "Plus", "KeypadPlus" };

    public static readonly string[] ZoomOutKeys = { "Minus", "KeypadMinus" };

    /// <summary>Above the driving cameras, below the look-around camera (which wins while it is on).</summary>
    public const int Priority = 4;

    [Required] public VehicleController[] Jeeps = null!;

    /// <summary>North at the top of the screen; otherwise the jeep's nose.</summary>
    public bool NorthUp;

    /// <summary>The bay to frame with the jeep when the view is switched on (world); null frames <see cref="Around"/>.</summary>
    public Vector3? Goal { get; set; }

    /// <summary>Ground shown round the jeep now, m (the zoom).</summary>
    public float Span { get; private set; } = Around;

    /// <summary>Height of the camera above the jeep, m (set each frame): what the zoom asks, or less under a deck.</summary>
    public float HeightAbove { get; private set; }

    private readonly CameraSight sight = new();
    private bool framed;

    protected override void OnEnabled() => framed = false;

    /// <summary>Zooms so the jeep and the bay are both in view (or <see cref="Around"/> with no bay).</summary>
    public void FrameJeepAndBay()
    {
        var jeep = DrivenJeep.Of(Jeeps);
        Span = Around;
        if (jeep != null && Goal is { } goal)
        {
            var to = goal - jeep.Owner.Position;
            to.Y = 0;
            // The jeep a quarter of the half-height off the middle, the bay then within three quarters on the other side.
            Span = Math.Clamp(to.Length() + BeyondBay - jeep.Settings.Length / 2f, Around, MostAround);
        }
        framed = true;
    }

    /// <summary>Zooms by <paramref name="factor"/> (below 1 in, above 1 out), within its limits.</summary>
    public void Zoom(float factor)
    {
        if (float.IsFinite(factor) && factor > 0f)
        {
            Span = Math.Clamp(Span * factor, LeastAround, MostAround);
        }
    }

    protected override void OnLateFrame()
    {
        var jeep = DrivenJeep.Of(Jeeps);
        var view = Owner.Get<CameraView>();
        if (jeep == null || view == null)
        {
            return;
        }
        if (!framed)
        {
            FrameJeepAndBay();
        }
        ReadZoom(Time.UnscaledDeltaTime);
        var (pos, rot) = PhysicsWorld.InterpolatedPose(jeep.Owner, Runtime.Time.PhysicsBlend);
        var half = jeep.Settings.Length / 2f + Span;
        var wanted = half / MathF.Tan(view.FieldOfView / 2f * MathF.PI / 180f);
        // Off the jeep toward the bay, as far as keeps the jeep within a quarter of the view's
        // half-height of the middle: zoomed out the bay shows too, and the jeep is never down among
        // the dashboard and the pedals at the bottom of the screen.
        var over = pos;
        if (Goal is { } goal)
        {
            var to = goal - pos;
            to.Y = 0;
            var dist = to.Length();
            if (dist > 0.01f)
            {
                over = pos + to / dist * Math.Min(dist / 2f, half * JeepOffMiddle);
            }
        }
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var heading = NorthUp ? 0f : MathF.Atan2(fwd.X, fwd.Z);
        // Looking straight down: the view's up is the heading.
        var look = Quaternion.CreateFromAxisAngle(MathUtil.Up, heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var place = sight.Keep(PhysicsWorld.For(Runtime), jeep, pos, rot, over + MathUtil.Up * wanted, Time.UnscaledDeltaTime, mostRise: 0f);
        HeightAbove = place.Y - pos.Y;
        Owner.SetPose(place, look);
    }

    private void ReadZoom(float dt)
    {
        var input = Runtime.Input;
        var wheel = input.GetAxis(InputAxes.MouseScrollWheel);
        if (wheel != 0f && float.IsFinite(wheel))
        {
            Zoom(MathF.Pow(WheelStep, wheel));
        }
        var hold = 0f;
        foreach (var k in ZoomInKeys)
        {
            hold -= input.GetKey(k) ? 1f : 0f;
        }
        foreach (var k in ZoomOutKeys)
        {
            hold += input.GetKey(k) ? 1f : 0f;
        }
        var pad = input.Gamepad;
        if (pad.Connected)
        {
            hold += (pad.Button("DpadDown") ? 1f : 0f) - (pad.Button("DpadUp") ? 1f : 0f);
            if (MathF.Abs(pad.RightStick.Y) > 0.2f)
            {
                hold -= pad.RightStick.Y;
            }
        }
        if (hold != 0f)
        {
            Zoom(MathF.Pow(ZoomPerSecond, Math.Clamp(hold, -1f, 1f) * dt));
        }
    }
}

/// <summary>
/// The TOP button and the T key: off → the top view with the jeep's nose up → the top view with
/// north up → off. The button's label says what it shows next.
/// </summary>
public sealed class TopSwitch : Behaviour
{
    public const string Key = "T";

    [Required] public SceneObject TopCamera = null!;

    /// <summary>0 off, 1 jeep up, 2 north up.</summary>
    public int State { get; private set; }

    protected override void OnStart()
    {
        State = 0;
        TopCamera.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.GetKeyDown(Key) && Time.TimeScale > 0f)
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        State = (State + 1) % 3;
        var view = TopCamera.Get<TopView>();
        if (view != null)
        {
            view.NorthUp = State == 2;
        }
        TopCamera.SetActive(State != 0);
    }
}
