using System.Collections;
using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// The Ground level-selection scene ("GroundModeSelection"): a level button shows the loading panel, and
/// 5 seconds later the level is stored under "levelG" and "GamePlay" loads.
/// </summary>
public partial class GroundLevelSelection
{
    /// <summary>Number of level buttons of this scene.</summary>
    public const int LevelCount = 15;

    /// <summary>Lock markers over the level buttons, in level order.</summary>
    [Required] public List<SceneObject> locks = new();

    [Required] public SceneObject loadingPanel = null!;

    /// <summary>Carries the scene's music source.</summary>
    [Required] public SceneObject Sound = null!;

    protected override void OnStart()
    {
        instance = this;
        Time.TimeScale = 1f;
        SelectionFlow.HideLocks(this, locks, Keys.GroundLevel);
        SelectionFlow.StartMusic(this, Sound);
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

    private void PressLevel(int level)
    {
        IsGroundmode = true;
        setCurrentLevel = level;
        StartRoutine(loadingpanelOn());
        HideSmallBanner();
    }

    private IEnumerator loadingpanelOn() =>
        SelectionFlow.LoadLevel(this, loadingPanel, () => setCurrentLevel, LevelCount, Keys.LevelG);
}
