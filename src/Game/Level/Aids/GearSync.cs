using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>
/// Keeps the three gear displays of the cockpit telling the same story, whichever control changed
/// the gear (a key, the pad, the gear button, the R/N/D selector, a stop in reverse): the
/// selector's position, the gear button (the "D" button in drive, the "R" button in reverse, "N"
/// on the drive button in neutral) and the dashboard, which reads the jeep itself. It follows the
/// driven jeep's gear; it changes a display only when it disagrees, so the gear buttons' own steps
/// and the selector's drag run as they are.
/// </summary>
public sealed class GearSync : Behaviour
{
    public const string DriveLabel = "D";
    public const string NeutralLabel = "N";

    [Required] public VehicleController[] Jeeps = null!;
    [Required] public UiScrollbar Gear = null!;
    [Required] public SceneObject DriveButton = null!;
    [Required] public SceneObject ReverseButton = null!;

    private UiButton? driveLabel;

    protected override void OnStart() => driveLabel = DriveButton.Get<UiButton>();

    protected override void OnLateFrame() => Apply();

    /// <summary>Brings the displays in line with the driven jeep's gear now.</summary>
    public void Apply()
    {
        var jeep = DrivenJeep.Of(Jeeps);
        if (jeep == null)
        {
            return;
        }
        var gear = jeep.Gear;
        var value = (int)gear / 2f;
        if (MathF.Abs(Gear.Value - value) > 0.01f)
        {
            Gear.Value = value;
        }
        var reverse = gear == VehicleGear.Reverse;
        if (ReverseButton.ActiveSelf != reverse)
        {
            ReverseButton.SetActive(reverse);
        }
        if (DriveButton.ActiveSelf == reverse)
        {
            DriveButton.SetActive(!reverse);
        }
        var label = gear == VehicleGear.Neutral ? NeutralLabel : DriveLabel;
        if (driveLabel != null && !ReferenceEquals(driveLabel.Label, label))
        {
            driveLabel.Label = label;
        }
    }
}
