using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Game.Menu;

/// <summary>
/// The master-volume slider: it starts at its maximum, and from then on the master volume (and
/// <see cref="mysound"/>, which the menu scenes' music starts from) follows it every frame.
/// </summary>
public partial class VolumeSlider
{
    [Required] public UiSlider sounds = null!;

    protected override void OnStart() => sounds.Value = sounds.Max;

    protected override void OnFrame()
    {
        mysound = sounds.Value;
        Runtime.Audio.MasterVolume = mysound;
    }
}
