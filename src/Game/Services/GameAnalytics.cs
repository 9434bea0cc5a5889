using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Services;

/// <summary>
/// The analytics wrapper: operations that scenes bind to their interface elements; no other game
/// code calls it. The first live one is kept across scene loads; a later one removes its own
/// object as soon as it is created.
/// </summary>
public sealed class GameAnalytics : Behaviour
{
    /// <summary>The live wrapper, or null.</summary>
    public static GameAnalytics? instance;

    static GameAnalytics() => ProcessState.RegisterReset(() => instance = null);

    /// <summary>The application's version text, sent as an event when the wrapper starts.</summary>
    public string versionText = DefaultVersion;

    public static string DefaultVersion =>
        typeof(GameAnalytics).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    protected override void OnCreated()
    {
        if (instance != null && instance.IsAttached && !instance.Owner.IsDestroyed)
        {
            Runtime.Destroy(Owner);
            return;
        }
        instance = this;
        var root = Owner;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        Runtime.KeepAcrossLoads(root);
    }

    protected override void OnStart() => Runtime.Analytics.Send(versionText);

    public void PlayGameEvent() => Runtime.Analytics.Send(Events.Play);

    public void SelectedItemEvent(string _name) => Runtime.Analytics.Send(_name);

    public void ModeSelectionEvent(string _modeName) => Runtime.Analytics.Send(_modeName);

    public void LevelStartEvent(int _levelNUmber) => Indexed(Events.LevelStart, _levelNUmber);

    public void LevelCompleteEvent(int _levelNUmber) => Indexed(Events.LevelComplete, _levelNUmber);

    public void LevelFailedEvent(int _levelNUmber) => Indexed(Events.LevelFail, _levelNUmber);

    public void LevelQuitEvent(int _levelNUmber) => Indexed(Events.LevelQuit, _levelNUmber);

    public void TutorialStartEvent() => LevelAnalytics.SendStandardTutorialEvent(Runtime.Analytics, Events.TutorialStart, null);

    public void TutorialSkipEvent() => LevelAnalytics.SendStandardTutorialEvent(Runtime.Analytics, Events.TutorialSkip, null);

    public void TutorialCompleteEvent() => LevelAnalytics.SendStandardTutorialEvent(Runtime.Analytics, Events.TutorialComplete, null);

    public void TutorialStepsEvent(int _stepNumber) =>
        LevelAnalytics.SendStandardTutorialEvent(Runtime.Analytics, Events.TutorialStep, null,
            new[] { new KeyValuePair<string, object>(Events.StepIndexParam, _stepNumber) });

    private void Indexed(string eventName, int index) =>
        LevelAnalytics.SendStandardIndexedEvent(Runtime.Analytics, eventName, Events.LevelIndexParam, index);
}
