using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// The master-volume slider: it starts at its maximum, and from then on the master volume (and
/// <see cref="mysound"/>, which the menu scenes' music starts from) follows it every frame.
/// </summary>
public partial class VolumeSlider
{
    [Required] public UiSlider sounds = null!;

    /// <summary>Starts at the volume the player set last (in this run or an earlier one), else at its maximum.</summary>
    protected override void OnStart() =>
        sounds.Value = Prefs.HasKey(Keys.Volume) ? Math.Clamp(Prefs.GetFloat(Keys.Volume), sounds.Min, sounds.Max) : sounds.Max;

    protected override void OnFrame()
    {
        mysound = sounds.Value;
        Runtime.Audio.MasterVolume = mysound;
        if (!Prefs.HasKey(Keys.Volume) ? mysound != sounds.Max : Prefs.GetFloat(Keys.Volume) != mysound)
        {
            // Remembered as soon as the player moves it (a write only on a change, not every frame).
            Prefs.SetFloat(Keys.Volume, mysound);
        }
    }
}
