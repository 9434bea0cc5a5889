using System.Collections;
using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// What the three level-selection scenes share: a level button shows the loading panel, and
/// 5 seconds later the chosen level is stored under the mode's level key and "GamePlay" loads.
/// Each scene's behaviour names its keys, its level count and the process-wide flag it raises.
/// Buttons are bound by operation name, so the <c>Level&lt;k&gt;</c> operations stay public here
/// (a scene with more levels adds its own).
/// </summary>
public abstract class LevelSelection : Behaviour
{
    /// <summary>Lock markers over the level buttons, in level order.</summary>
    [Required] public List<SceneObject> locks = new();

    [Required] public SceneObject loadingPanel = null!;

    /// <summary>Carries the scene's music source.</summary>
    [Required] public SceneObject Sound = null!;

    /// <summary>Level number of the last level button pressed in this scene; read after the scene ends.</summary>
    public int setCurrentLevel;

    /// <summary>Number of level buttons of this scene.</summary>
    protected abstract int Levels { get; }

    /// <summary>Key whose value decides which lock markers are hidden at start.</summary>
    protected abstract string LockKey { get; }

    /// <summary>Key the chosen level is stored under before "GamePlay" loads.</summary>
    protected abstract string LevelKey { get; }

    /// <summary>The scene's mode: its button name and chosen-level key, stored with the level.</summary>
    protected abstract ModeInfo ModeRow { get; }

    /// <summary>Publishes this behaviour as its scene's instance.</summary>
    protected abstract void Publish();

    /// <summary>Raises the process-wide flag that says a level of this scene was chosen.</summary>
    protected abstract void MarkChosen();

    /// <summary>
    /// The scene ends: the published instance becomes a stand-in that holds only the level
    /// number, so the gameplay scene still reads it and the ended scene can go.
    /// </summary>
    protected abstract void KeepPublishedLevel();

    protected override void OnEnded() => KeepPublishedLevel();

    protected override void OnStart()
    {
        Publish();
        Time.TimeScale = 1f;
        SelectionFlow.HideLocks(this, locks, LockKey);
        SelectionFlow.StartMusic(this, Sound);
        // The level list carries the small banner, as the main menu's lists do; a level button
        // and Back hide it again.
        ShowSmallBanner();
    }

    public void Level1() => PressLevel(1);

    public void Level2() => PressLevel(2);

    public void Level3() => PressLevel(3);

    public void Level4() => PressLevel(4);

    public void Level5() => PressLevel(5);

    public void Level6() => PressLevel(6);

    public void Level7() => PressLevel(7);

    public void Level8() => PressLevel(8);

    public void Level9() => PressLevel(9);

    public void Level10() => PressLevel(10);

    public void Level11() => PressLevel(11);

    public void Level12() => PressLevel(12);

    public void Level13() => PressLevel(13);

    public void Level14() => PressLevel(14);

    public void Level15() => PressLevel(15);

    public void Back() => SelectionFlow.BackToMenu(this);

    public void ShowSmallBanner() => SelectionFlow.ShowSmallBanner(this);

    public void HideSmallBanner() => SelectionFlow.HideSmallBanner(this);

    protected void PressLevel(int level)
    {
        MarkChosen();
        setCurrentLevel = level;
        StartRoutine(loadingpanelOn());
        HideSmallBanner();
    }

    private IEnumerator loadingpanelOn() =>
        SelectionFlow.LoadLevel(this, loadingPanel, () => setCurrentLevel, ModeRow);
}
