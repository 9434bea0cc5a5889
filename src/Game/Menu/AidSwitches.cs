using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// The settings' switches for the driving aids: the guide lines on the ground and the parking
/// sensors' beeps. Each press turns one over and keeps it in the save; the labels say what is on.
/// </summary>
public sealed class AidSwitches : Behaviour
{
    public const string GuideOn = "Guide lines on";
    public const string GuideOff = "Guide lines off";
    public const string BeepsOn = "Beeps on";
    public const string BeepsOff = "Beeps off";

    [Required] public UiButton GuideLines = null!;
    [Required] public UiButton Beeps = null!;

    public Rgba OnColor;
    public Rgba OffColor;

    protected override void OnStart() => Show();

    public void ToggleGuideLines()
    {
        AidSettings.SetGuideLines(Prefs, !AidSettings.GuideLinesOn(Prefs));
        Show();
    }

    public void ToggleBeeps()
    {
        AidSettings.SetSensorSound(Prefs, !AidSettings.SensorSoundOn(Prefs));
        Show();
    }

    private void Show()
    {
        var guide = AidSettings.GuideLinesOn(Prefs);
        GuideLines.Label = guide ? GuideOn : GuideOff;
        GuideLines.Color = guide ? OnColor : OffColor;
        var beeps = AidSettings.SensorSoundOn(Prefs);
        Beeps.Label = beeps ? BeepsOn : BeepsOff;
        Beeps.Color = beeps ? OnColor : OffColor;
    }
}
