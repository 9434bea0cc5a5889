using Vireo.Engine.Animation;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>
/// The cockpit controls: the gear selector with its drive and reverse buttons, the brake lights
/// and brake sound, the switch between the normal and the moving camera with its hand hint, the
/// control-scheme cycle, the dashboard's speed needle, the touch-area flag, and — on a barrier's
/// trigger zone — the barrier's "In"/"Out" animation as the jeep drives into and out of the zone.
///
/// The scene gives one to the cockpit (the interface buttons are bound to it) and one to every
/// barrier gate of a level (its object carries the gate's zone). They share the interface
/// references, so the steps every one of them runs — the gear calls one second in, the needle,
/// the cleared touch flag — leave the same state however many run. The barrier's zone is in
/// Entry.Barrier.cs, the look camera and the steering cycle in Entry.Views.cs.
/// </summary>
public sealed partial class Entry : Behaviour
{
    /// <summary>Seconds after creation at which the gear selector is set and the drive button made usable.</summary>
    public const float GearDelay = 1f;

    /// <summary>Seconds the hand hint stays with the moving camera.</summary>
    public const float HandSeconds = 4f;

    /// <summary>Animator triggers of the barrier.</summary>
    public const string BarrierIn = "In";
    public const string BarrierOut = "Out";

    /// <summary>True while the touch area is pressed; cleared when a scene starts. Nothing else reads it.</summary>
    public static bool isTouchableArea;

    static Entry() => ProcessState.RegisterReset(() => isTouchableArea = false);

    /// <summary>The barrier's animation; the cockpit's own Entry, which has no zone, has none.</summary>
    public Animator? Barrier;

    /// <summary>The brake lights, shown while the brake is pressed.</summary>
    [Required] public SceneObject[] Brakes01 = null!;

    /// <summary>Candidate speed needles; "CarDone" 0, 1 or 2 picks one.</summary>
    [Required(MinCount = 3)] public SceneObject[] Needles = null!;

    /// <summary>The gear selector (registered with the dashboard's gear slider): 0 first forward gear, 1 reverse.</summary>
    [Required] public UiScrollbar Gear = null!;

    /// <summary>Carries the vehicle package's dashboard display.</summary>
    [Required] public SceneObject Canvas = null!;

    [Required] public SceneObject DriveButton = null!;
    [Required] public SceneObject ReverseButton = null!;
    [Required] public SceneObject MovingCamera = null!;
    [Required] public SceneObject MainCamera = null!;
    [Required] public SceneObject HandImage = null!;

    /// <summary>Carries the brake sound's audio source.</summary>
    [Required] public SceneObject Brakes = null!;

    /// <summary>The drive button, usable from one second in.</summary>
    [Required] public UiButton Drive = null!;

    /// <summary>Control-scheme counter: 0 → 1 (steering wheel) → 2 (tilt) → 0 (touch-screen buttons).</summary>
    private int i;

    /// <summary>Camera counter: 0 normal view, 1 moving camera.</summary>
    private int C;

    public int SchemeCounter => i;

    public int CameraCounter => C;

    /// <summary>The level's gear set-up calls still to come (each is cleared when its own delayed call runs).</summary>
    private bool gearDownSetUp;
    private bool gearReverseSetUp;

    protected override void OnCreated()
    {
        gearDownSetUp = true;
        gearReverseSetUp = true;
        Invoke(nameof(GearDown), GearDelay);
        Invoke(nameof(GearReverse), GearDelay);
        Invoke(nameof(DD), GearDelay);
    }

    protected override void OnStart()
    {
        var dashboard = Canvas.Get<VehicleDashboard>();
        if (dashboard == null)
        {
            Log($"Entry: '{Canvas.Path}' carries no dashboard display; the speed needle stays as it is");
        }
        else
        {
            // The key is read afresh for each comparison; any other value keeps the dashboard's own needle.
            if (Prefs.GetInt(Keys.CarDone) == 0)
            {
                dashboard.SpeedNeedle = Needles[0];
            }
            if (Prefs.GetInt(Keys.CarDone) == 1)
            {
                dashboard.SpeedNeedle = Needles[1];
            }
            if (Prefs.GetInt(Keys.CarDone) == 2)
            {
                dashboard.SpeedNeedle = Needles[2];
            }
            // The needle chosen is the one seen: the others are hidden, the chosen one shown.
            if (Array.IndexOf(Needles, dashboard.SpeedNeedle) is var chosen and >= 0)
            {
                for (var k = 0; k < Needles.Length; k++)
                {
                    Needles[k].SetActive(k == chosen);
                }
            }
        }
        i = 0;
        C = 0;
        isTouchableArea = false;
    }

    /// <summary>Reverse: the selector to 1, the reverse button shown in place of the drive button.</summary>
    public void GearDown()
    {
        SetSelector(1f, nameof(GearDown), ref gearDownSetUp);
        DriveButton.SetActive(false);
        ReverseButton.SetActive(true);
    }

    /// <summary>First forward gear: the selector to 0, the drive button shown in place of the reverse button.</summary>
    public void GearReverse()
    {
        SetSelector(0f, nameof(GearReverse), ref gearReverseSetUp);
        DriveButton.SetActive(true);
        ReverseButton.SetActive(false);
    }

    /// <summary>
    /// Sets the gear selector. Run as the level's set-up (its own delayed call, which has left the
    /// queue when it runs, while a press of the gear button meanwhile finds it still queued), the
    /// selector moves but the jeep keeps a gear chosen since the load: a reverse engaged in the
    /// level's first second is not turned into forward with the gas held.
    /// </summary>
    private void SetSelector(float value, string operation, ref bool setUpDue)
    {
        var setUp = setUpDue && !IsInvoking(operation);
        if (setUp)
        {
            setUpDue = false;
        }
        if (setUp && Canvas.Get<VehicleDashboard>() is { } dashboard)
        {
            dashboard.OfferSliderValue(Gear, value);
        }
        else
        {
            Gear.Value = value;
        }
    }

    public void DD() => Drive.Interactable = Enabled;

    public void BrakePress()
    {
        foreach (var light in Brakes01)
        {
            light.SetActive(true);
        }
    }

    public void BrakeUp()
    {
        var sound = Brakes.Get<AudioSource>();
        if (sound != null)
        {
            sound.PlayOnAwake = !Enabled;
        }
        foreach (var light in Brakes01)
        {
            light.SetActive(false);
        }
    }

    public void PressedTouch()
    {
        isTouchableArea = true;
        Log(LogTexts.PressedTouch);
    }

    public void NotPressedTouch()
    {
        isTouchableArea = false;
        Log(LogTexts.NotPressedTouch);
    }
}
