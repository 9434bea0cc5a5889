using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// The audio-off switch of the settings card: showing its object switches every sound off, for
/// the rest of the game and in later runs ("SoundOff"), until the player switches it on again with
/// <see cref="TurnOn"/>. Closing the card (which hides the object with it) or leaving the scene
/// keeps the sound off; the main menu shows the object again when it is built with the sound off.
/// </summary>
public sealed class musicONOFF : Behaviour
{
    /// <summary>True while an audio-off object is shown and has paused the audio.</summary>
    public static bool isSound;

    static musicONOFF() => ProcessState.RegisterReset(() => isSound = false);

    protected override void OnEnabled()
    {
        Runtime.Audio.Paused = true;
        isSound = true;
        if (Prefs.GetInt(Keys.SoundOff) == 0)
        {
            Prefs.SetInt(Keys.SoundOff, 1);
        }
    }

    // Also runs when the object is hidden with its card, destroyed, or its scene unloads: the
    // sound comes back only when the player has switched it on.
    protected override void OnDisabled()
    {
        isSound = false;
        if (Prefs.GetInt(Keys.SoundOff) == 0)
        {
            Runtime.Audio.Paused = false;
        }
    }

    /// <summary>The sound-on button: remembered, then the switch's object hidden, which resumes the audio.</summary>
    public void TurnOn()
    {
        Prefs.SetInt(Keys.SoundOff, 0);
        Owner.SetActive(false);
    }

    /// <summary>Applies the remembered sound settings to a new run: the sound switch and the volume.</summary>
    public static void ApplyStored(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Audio.Paused = runtime.Prefs.GetInt(Keys.SoundOff) != 0;
        if (runtime.Prefs.HasKey(Keys.Volume))
        {
            runtime.Audio.MasterVolume = Math.Clamp(runtime.Prefs.GetFloat(Keys.Volume), 0f, 1f);
        }
    }
}
