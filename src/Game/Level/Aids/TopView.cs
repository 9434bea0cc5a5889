using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Visuals;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>
/// The top-down view, on the "TopCamera" object: straight down over the driven jeep, high enough
/// that the jeep and <see cref="Around"/> metres round it fill the view's height, with north
/// (+Z of the world) or the jeep's nose at the top of the screen. It stands outside the three
/// cameras the camera button cycles; <see cref="TopSwitch"/> shows and hides it.
/// </summary>
public sealed class TopView : Behaviour
{
    /// <summary>Ground shown round the jeep, m, from the jeep's ends to the top and bottom of the view.</summary>
    public const float Around = 12f;

    /// <summary>Above the driving cameras, below the look-around camera (which wins while it is on).</summary>
    public const int Priority = 4;

    [Required] public VehicleController[] Jeeps = null!;

    /// <summary>North at the top of the screen; otherwise the jeep's nose.</summary>
    public bool NorthUp;

    /// <summary>Height of the camera above the jeep, m (set each frame).</summary>
    public float HeightAbove { get; private set; }

    protected override void OnLateFrame()
    {
        var jeep = DrivenJeep.Of(Jeeps);
        var view = Owner.Get<CameraView>();
        if (jeep == null || view == null)
        {
            return;
        }
        var (pos, rot) = PhysicsWorld.InterpolatedPose(jeep.Owner, Runtime.Time.PhysicsBlend);
        var half = jeep.Settings.Length / 2f + Around;
        HeightAbove = half / MathF.Tan(view.FieldOfView / 2f * MathF.PI / 180f);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var heading = NorthUp ? 0f : MathF.Atan2(fwd.X, fwd.Z);
        // Looking straight down: the view's up is the heading.
        var look = Quaternion.CreateFromAxisAngle(MathUtil.Up, heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Owner.SetPose(pos + MathUtil.Up * HeightAbove, look);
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
