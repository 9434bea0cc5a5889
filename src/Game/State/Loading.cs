using Vireo.Engine.Core;

namespace Vireo.Game.State;

/// <summary>The boot scene's behaviour: opens the main menu 2 seconds after start.</summary>
public sealed class Loading : Behaviour
{
    /// <summary>Seconds of scaled time before the main menu opens.</summary>
    public const float BootDelay = 2f;

    protected override void OnStart() => Invoke(nameof(LoadNextScene), BootDelay);

    public void LoadNextScene() => Runtime.Scenes.Load(SceneNames.MainMenu);
}
