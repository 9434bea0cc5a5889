using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Level;
using Vireo.Game.Level.Editor;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>
/// A player's own level in the gameplay scene (<see cref="OwnLevelPlay"/>): built beside the
/// game's levels, played under their rules but earning no coins, its completion panel without
/// "next level" and "other mode", and its way back leading where it came from (the editor, "My
/// levels", the main menu).
/// </summary>
internal static class OwnLevelParts
{
    public static void Build(SceneObject levelsRoot, GamePlayHud hud, Gameply_Menu bootstrap, Vireo.Game.Level.Autopilot.Autopilot autopilot, CompFail anyGoal)
    {
        var play = OwnLevelPlay.Of(levelsRoot.Scene!.Runtime);
        if (play.Layout is not { } layout)
        {
            return;
        }
        var own = LevelGeometry.Build(levelsRoot.Child("Own Levels"), layout, () => new CompFail { EarnsCoins = false });
        var panel = hud.CompletionPanels[Mode.Ground];
        own.Goal.FailPanel = hud.FailPanel;
        own.Goal.timer = hud.Timer;
        own.Goal._barCompletion = hud.Bar;
        own.Goal._levelCompletePanel = panel;
        own.Goal.Pilot = autopilot;
        own.Goal.Stars = anyGoal.Stars;
        own.Goal.Feedback = anyGoal.Feedback;
        bootstrap.OwnLevel = own.Layout;
        bootstrap.OwnStart = own.Start;

        // The Ground panel serves: no next level, no other mode, no coins; its way back leads home.
        foreach (var name in new[] { nameof(CanvasControl.Next), "NextMode", "CoinsEarned" })
        {
            panel.Find(name)?.SetActive(false);
        }
        var caption = panel.Find("CompleteMode")?.Get<UiText>();
        if (caption != null)
        {
            caption.Text = play.Name ?? "Your own level";
        }
        var back = play.Origin switch
        {
            OwnLevelOrigin.Editor => "Editor",
            OwnLevelOrigin.MyLevels => "My levels",
            _ => null,
        };
        if (back != null)
        {
            foreach (var sheet in new[] { panel, hud.PausePanel, hud.FailPanel, hud.LevelFail })
            {
                foreach (var o in sheet.SelfAndDescendants().Where(o => o.Name == nameof(CanvasControl.Main_Menu)))
                {
                    if (o.Get<UiButton>() is { } b)
                    {
                        b.Label = back;
                    }
                }
            }
        }
        if (play.Name is { } levelName)
        {
            own.Layout.Add(new OwnLevelResult { Goal = own.Goal, LevelName = levelName });
        }
    }
}

/// <summary>Keeps the best result of a level of "My levels" in the save: most stars, shortest time.</summary>
internal sealed class OwnLevelResult : Behaviour
{
    [Required] public CompFail Goal = null!;
    public string LevelName = "";
    private bool kept;

    protected override void OnStart() => kept = false;

    protected override void OnFrame()
    {
        if (kept || !Goal.IsDone || Goal.Stars is not { Result: > 0 } stars)
        {
            return;
        }
        kept = true;
        var starsKey = OwnLevelStore.BestStarsKey(LevelName);
        var timeKey = OwnLevelStore.BestTimeKey(LevelName);
        // No stars kept: never parked, or its best was wiped (deleted, or saved anew as another level); a time left from then does not count.
        var before = Prefs.GetInt(starsKey);
        if (before < stars.Result)
        {
            Prefs.SetInt(starsKey, stars.Result);
        }
        if (before <= 0 || !Prefs.HasKey(timeKey) || stars.Seconds < Prefs.GetFloat(timeKey))
        {
            Prefs.SetFloat(timeKey, stars.Seconds);
        }
    }
}
