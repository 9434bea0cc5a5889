using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>The audio-off switch: while its object is shown every sound is paused.</summary>
public sealed class musicONOFF : Behaviour
{
    /// <summary>True while an audio-off object is shown and has paused the audio.</summary>
    public static bool isSound;

    static musicONOFF() => ProcessState.RegisterReset(() => isSound = false);

    protected override void OnEnabled()
    {
        Runtime.Audio.Paused = true;
        isSound = true;
    }

    // Also runs when the object is destroyed or its scene unloads, so a scene change resumes the audio.
    protected override void OnDisabled()
    {
        Runtime.Audio.Paused = false;
        isSound = false;
    }
}
