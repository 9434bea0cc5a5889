using System.Collections;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Time;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// What the mode-selection scene and the three level-selection scenes share: their music start,
/// the lock markers and the loading wait before "GamePlay".
/// </summary>
internal static class SelectionFlow
{
    /// <summary>Seconds of scaled time the loading panel stays up before the level loads.</summary>
    public const float LoadingSeconds = 5f;

    /// <summary>Starts the scene's music at <see cref="VolumeSlider.mysound"/> seconds and volume
    /// (both 0 until a volume slider has run in this process).</summary>
    public static void StartMusic(Behaviour owner, SceneObject sound)
    {
        var source = sound.Get<AudioSource>();
        if (source == null)
        {
            owner.Runtime.Log.Error($"'{sound.Path}' carries no audio source; the music stays off");
            return;
        }
        source.Time = VolumeSlider.mysound;
        source.Volume = VolumeSlider.mysound;
    }

    /// <summary>Hides markers 0 … v, both included, for the lock value v of <paramref name="lockKey"/>.
    /// A value beyond the list (a damaged save) hides every marker there is and says so.</summary>
    public static void HideLocks(Behaviour owner, List<SceneObject> locks, string lockKey)
    {
        var v = owner.Runtime.Prefs.GetInt(lockKey);
        if (v < 0)
        {
            return;
        }
        var last = v;
        if (last >= locks.Count)
        {
            owner.Runtime.Log.Error($"\"{lockKey}\" is {v} but {owner.GetType().Name}.locks holds only {locks.Count} lock markers; hiding all of them");
            last = locks.Count - 1;
        }
        for (var i = 0; i <= last; i++)
        {
            locks[i].SetActive(false);
        }
    }

    /// <summary>
    /// The loading routine of a level button: the panel goes up in the frame of the press; after
    /// the wait the level pressed last (read then, not at the press) is stored and "GamePlay"
    /// requested. A level outside 1 … <paramref name="levelCount"/> stores and loads nothing.
    /// </summary>
    public static IEnumerator LoadLevel(Behaviour owner, SceneObject loadingPanel, Func<int> currentLevel, ModeInfo mode)
    {
        var levelCount = mode.LevelCount;
        var selectionKey = mode.SelectionKey;
        loadingPanel.SetActive(true);
        yield return Wait.Seconds(LoadingSeconds);
        var level = currentLevel();
        if (level < 1 || level > levelCount)
        {
            owner.Runtime.Log.Error($"{owner.GetType().Name}.setCurrentLevel is {level}, not a level of 1 to {levelCount}; nothing is loaded");
            yield break;
        }
        owner.Runtime.Prefs.SetInt(selectionKey, level);
        // The gameplay scene sets itself up from the mode and its chosen level: store them too,
        // so the level picked here is the level played (and next goes on from it).
        owner.Runtime.Prefs.SetString(Keys.Modes, mode.ButtonName);
        owner.Runtime.Prefs.SetInt(mode.ChosenLevelKey, level);
        owner.Runtime.Scenes.Load(SceneNames.GamePlay);
    }

    /// <summary>
    /// A level chosen in the main menu's lists: no selection scene's choice stands any more (as
    /// after the mode-selection scene's buttons), so the parking-lot layout keeps out of it.
    /// </summary>
    public static void ForgetSelections(Runtime runtime)
    {
        foreach (var m in ModeTable.All)
        {
            if (runtime.Prefs.GetInt(m.SelectionKey) != 0)
            {
                runtime.Prefs.SetInt(m.SelectionKey, 0);
            }
        }
    }

    public static void ShowSmallBanner(Behaviour owner) => Ads_Manager.Call(owner.Runtime, nameof(Ads_Manager.ShowSmallAdmobBanner));

    public static void HideSmallBanner(Behaviour owner) => Ads_Manager.Call(owner.Runtime, nameof(Ads_Manager.HideSmallAdmobBanner));

    /// <summary>Back to the main menu, which then opens on its mode panel for the rest of the run.</summary>
    public static void BackToMenu(Behaviour owner)
    {
        MainMenu.IsMode = true;
        owner.Runtime.Scenes.Load(SceneNames.MainMenu);
        HideSmallBanner(owner);
    }
}
