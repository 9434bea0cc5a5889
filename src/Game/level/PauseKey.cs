using Vireo.Engine.Core;

namespace Vireo.Game.Level;

/// <summary>
/// The desktop's pause key: Escape works the pause button while the level runs and the resume
/// button while the pause menu is up. A frozen level (completed or failed) keeps its panel: the
/// key does nothing there, as the pause button under the panel would not be reached either.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public const string Key = "Escape";

    [Required] public CanvasControl menu = null!;

    protected override void OnFrame()
    {
        if (!Runtime.Input.GetKeyDown(Key))
        {
            return;
        }
        if (menu.PausePanel.ActiveSelf)
        {
            menu.Resume();
        }
        else if (Time.TimeScale > 0f)
        {
            menu.Pause();
        }
    }
}
