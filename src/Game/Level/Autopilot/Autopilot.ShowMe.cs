using Vireo.Engine.Core;

namespace Vireo.Game.Level.Autopilot;

/// <summary>"Show me": the autopilot drives the level once while the player watches, then the level starts again for the player.</summary>
public sealed partial class Autopilot
{
    /// <summary>The notice shown while the autopilot shows the level (set by the scene).</summary>
    public SceneObject? ShowMeNotice;

    /// <summary>What the notice says while the autopilot shows the level, while it plans, and when it cannot park.</summary>
    public const string ShowingText = "Watch: the autopilot parks it";
    public const string ShowPlanningText = "Watch: the autopilot is planning…";
    public const string ShowFailedText = "Cannot park from here: ";

    /// <summary>The notice's font while it says why the autopilot cannot park (two lines fit it).</summary>
    public const float ShowFailedFontSize = 18f;

    /// <summary>Seconds the parked jeep stays on show before the level restarts for the player.</summary>
    public const float ShowMeEndSeconds = 2.5f;

    /// <summary>True while the autopilot drives the level to show the player how (the bay then pays nothing and completes nothing).</summary>
    public bool IsShowing { get; private set; }

    /// <summary>
    /// "Show me" was pressed: the next gameplay scene of the same game starts with the autopilot
    /// driving its level once. Kept with the game's runtime (it outlives the scene that asked).
    /// </summary>
    private sealed class ShowMeRequest
    {
        public bool Pending;
    }

    private ShowMeRequest Request => RequestOf(Runtime);

    private static ShowMeRequest RequestOf(Runtime runtime)
    {
        if (runtime.Services.Get<ShowMeRequest>() is { } r)
        {
            return r;
        }
        var made = new ShowMeRequest();
        runtime.Services.Set(made);
        return made;
    }

    /// <summary>Asks that the next gameplay scene of <paramref name="runtime"/> start as a "Show me" (a replay of a drive the autopilot showed).</summary>
    public static void ShowNext(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RequestOf(runtime).Pending = true;
    }

    protected override void OnStart()
    {
        var request = Request;
        if (!request.Pending)
        {
            return;
        }
        request.Pending = false;
        IsShowing = true;
        ShowMeNotice?.SetActive(true);
        // A level that opens with a flight over it: the drive starts after it.
        Invoke(nameof(StartShowMe), Host.OpeningSeconds(Runtime) + 0.3f);
    }

    /// <summary>"Show me" on the fail and time-up panels: the level starts again and the autopilot drives it once while the player watches.</summary>
    public void ShowMe()
    {
        Request.Pending = true;
        Host.RestartLevel(Runtime);
    }

    /// <summary>Closes the instruction panel as the player would and takes the wheel.</summary>
    public void StartShowMe()
    {
        Host.CloseInstructions();
        var (car, where, problem) = Host.FindPlayer(Runtime);
        if (problem != null)
        {
            Log("show me: " + problem);
            EndShowMe();
            return;
        }
        Engage(car!, where!, keptStart: true);
    }

    /// <summary>Puts a text on the "Show me" notice (while showing); <paramref name="small"/> in the smaller font of a reason.</summary>
    private void SayShowing(string text, bool small = false)
    {
        if (IsShowing && ShowMeNotice?.Find("ShowMeText")?.Get<Vireo.Engine.Ui.UiText>() is { } label && label.Text != text)
        {
            label.Text = text;
            if (small)
            {
                label.FontSize = ShowFailedFontSize;
            }
        }
    }

    /// <summary>The heart of a reason, for the notice: without the lead-in the trace gives it.</summary>
    private static string Brief(string? why)
    {
        var text = why ?? "";
        foreach (var lead in new[] { "no drive into the bay from where the jeep stands: ", $"planned {MaxReplans} times and still off the drive: " })
        {
            if (text.StartsWith(lead, StringComparison.Ordinal))
            {
                text = text[lead.Length..];
            }
        }
        return text;
    }

    /// <summary>The show is over: the level starts again for the player.</summary>
    public void EndShowMe()
    {
        IsShowing = false;
        Disengage();
        Host.RestartLevel(Runtime);
    }
}
