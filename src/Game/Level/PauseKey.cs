using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level;

/// <summary>
/// The desktop's pause key: Escape presses the pause button while the level runs and the resume
/// button while the pause menu is up — only where a press at that button would reach it. So a
/// frozen level (completed or failed) keeps its panel, and a full-screen ad (the pause shows one
/// every second time) keeps the level paused under it: the key does nothing there, as a press
/// on the covered button would do nothing either.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public const string Key = "Escape";

    [Required] public CanvasControl menu = null!;
    [Required] public UiButton Pause = null!;
    [Required] public UiButton Resume = null!;

    protected override void OnFrame()
    {
        if (!Runtime.Input.GetKeyDown(Key))
        {
            return;
        }
        var button = menu.PausePanel.ActiveSelf ? Resume : Time.TimeScale > 0f ? Pause : null;
        if (button != null && Reachable(button))
        {
            button.Click();
        }
    }

    private bool Reachable(UiButton b) =>
        b.Owner.IsShown && b.Interactable && UiSystem.Handler(Runtime.Ui.HitTest(b.CanvasRect.Center)) == b;
}
