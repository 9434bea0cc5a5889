using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Vehicle;

/// <summary>
/// The dashboard display: a speedometer whose needle object turns with the jeep's speed, a gear
/// indicator, a speed read-out, the brake state for brake lights, and the gear slider.
///
/// The needle is the object <see cref="SpeedNeedle"/> names (replaceable at any time); each frame
/// the dashboard turns it <see cref="NeedleAngle"/> degrees clockwise on screen (0 points straight
/// up): minus that angle about its Z axis, which points into the screen (the interface's turn
/// convention, as the loading spinner's). A gear slider registered with
/// <see cref="RegisterGearSlider"/> selects the gear whenever its value changes:
/// round(2 × value) → 0 first forward gear, 1 neutral, 2 reverse.
/// </summary>
public sealed class VehicleDashboard : Behaviour
{
    private readonly List<UiScrollbar> sliders = new();
    private float? pendingSlider;
    private bool pendingOffer;
    private bool offering;

    /// <summary>The needle object the dashboard turns; set another to replace it.</summary>
    public SceneObject? SpeedNeedle { get; set; }

    /// <summary>The needle the dashboard was built with.</summary>
    public SceneObject? OwnNeedle { get; private set; }

    /// <summary>The jeep shown; null follows the scene's player jeep.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>Needle angle at 0 km/h and at <see cref="FullScaleKmh"/>, degrees clockwise from up.</summary>
    public float ZeroAngle { get; set; } = -130f;

    public float FullScaleAngle { get; set; } = 130f;

    public float FullScaleKmh { get; set; } = 160f;

    /// <summary>Angle the needle shows now, degrees clockwise from up.</summary>
    public float NeedleAngle { get; private set; } = -130f;

    public UiText? GearLabel { get; set; }

    public UiText? SpeedLabel { get; set; }

    /// <summary>True while the shown jeep's brake pedal or handbrake is pressed.</summary>
    public bool BrakeOn => CurrentVehicle?.BrakePressed ?? false;

    /// <summary>"D1"… in forward, "N", "R".</summary>
    public string GearText => CurrentVehicle is { } v ? v.Gear switch
    {
        VehicleGear.Forward => "D" + v.GearNumber,
        VehicleGear.Reverse => "R",
        _ => "N",
    } : "-";

    public IReadOnlyList<UiScrollbar> GearSliders => sliders;

    /// <summary>Writes <see cref="GearText"/> of <paramref name="v"/> into <paramref name="into"/>; returns its length.</summary>
    private static int WriteGear(VehicleController? v, Span<char> into)
    {
        switch (v?.Gear)
        {
            case VehicleGear.Forward:
                into[0] = 'D';
                v.GearNumber.TryFormat(into[1..], out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
                return n + 1;
            case VehicleGear.Reverse:
                into[0] = 'R';
                return 1;
            case null:
                into[0] = '-';
                return 1;
            default:
                into[0] = 'N';
                return 1;
        }
    }

    private VehicleController? CurrentVehicle => Vehicle is { } v && v.IsAttached && v.Owner.IsShown
        ? v
        : (Owner.Scene != null ? VehicleSceneManager.Of(Runtime)?.PlayerVehicle ?? FindShownVehicle() : null);

    private VehicleController? FindShownVehicle() => Owner.Scene!.FirstShown<VehicleController>();

    /// <summary>Makes <paramref name="slider"/> the gear slider (several may be registered).</summary>
    public void RegisterGearSlider(UiScrollbar slider)
    {
        ArgumentNullException.ThrowIfNull(slider);
        if (sliders.Contains(slider))
        {
            return;
        }
        sliders.Add(slider);
        slider.Changed += OnSliderChanged;
    }

    public void UnregisterGearSlider(UiScrollbar slider)
    {
        if (sliders.Remove(slider))
        {
            slider.Changed -= OnSliderChanged;
        }
    }

    private void OnSliderChanged(float value)
    {
        var v = IsAttached ? CurrentVehicle : null;
        if (v == null)
        {
            pendingSlider = value; // no jeep shown yet: applied when one is
            pendingOffer = offering;
            return;
        }
        if (offering)
        {
            v.OfferGearFromSlider(value);
        }
        else
        {
            v.SetGearFromSlider(value);
        }
    }

    /// <summary>
    /// Moves a gear slider as the level's own gear set-up does: the jeep takes the gear only where
    /// none was chosen since it was put in its level (<see cref="VehicleController.OfferGear"/>);
    /// the slider's other listeners hear the change as usual.
    /// </summary>
    public void OfferSliderValue(UiScrollbar slider, float value)
    {
        ArgumentNullException.ThrowIfNull(slider);
        offering = true;
        try
        {
            slider.Value = value;
        }
        finally
        {
            offering = false;
        }
    }

    /// <summary>
    /// Builds the dashboard's dial, needle and labels under <paramref name="canvas"/> (in a child
    /// "Dashboard") and puts the display component on <paramref name="canvas"/> itself.
    /// </summary>
    public static VehicleDashboard Create(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = canvas.Child("Dashboard");
        root.Add(new UiImage { Anchor = Anchor.Bottom, Offset = new Vector2(0, -12), Size = new Vector2(220, 150), Color = new Rgba(15, 15, 20, 190), Roundness = 0.4f, BlocksPointer = false });
        var dial = root.Child("Speed Dial");
        dial.Add(new UiImage { Anchor = Anchor.Center, Offset = new Vector2(0, 8), Size = new Vector2(120, 120), Color = new Rgba(40, 40, 48), Roundness = 1f, Sprite = "dial", BlocksPointer = false });
        var needle = dial.Child("Speed Needle");
        needle.Add(new UiImage { Anchor = Anchor.Center, Size = new Vector2(6, 56), Color = new Rgba(240, 70, 40), BlocksPointer = false, Sprite = "needle" });
        var gear = root.Child("Gear Label");
        var gearText = gear.Add(new UiText { Anchor = Anchor.TopRight, Offset = new Vector2(-12, 8), Size = new Vector2(60, 34), FontSize = 28, Bold = true, Text = "D1" });
        var speed = root.Child("Speed Label");
        var speedText = speed.Add(new UiText { Anchor = Anchor.Bottom, Offset = new Vector2(0, -6), Size = new Vector2(120, 30), FontSize = 24, Text = "0 km/h" });
        var d = canvas.Add(new VehicleDashboard { GearLabel = gearText, SpeedLabel = speedText });
        d.SpeedNeedle = needle;
        d.OwnNeedle = needle;
        return d;
    }

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        var v = CurrentVehicle;
        if (v != null && pendingSlider is { } p)
        {
            pendingSlider = null;
            if (pendingOffer)
            {
                v.OfferGearFromSlider(p);
            }
            else
            {
                v.SetGearFromSlider(p);
            }
        }
        var kmh = v?.SpeedKmh ?? 0f;
        NeedleAngle = ZeroAngle + (FullScaleAngle - ZeroAngle) * MathUtil.Clamp01(kmh / FullScaleKmh);
        if (SpeedNeedle != null)
        {
            SpeedNeedle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -NeedleAngle * MathF.PI / 180f);
        }
        // Formatted in place: the labels change every frame and a frame allocates nothing.
        Span<char> text = stackalloc char[24];
        if (GearLabel != null)
        {
            GearLabel.SetText(text[..WriteGear(v, text)]);
        }
        if (SpeedLabel != null)
        {
            ((int)MathF.Round(kmh)).TryFormat(text, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
            " km/h".CopyTo(text[n..]);
            SpeedLabel.SetText(text[..(n + 5)]);
        }
    }
}
