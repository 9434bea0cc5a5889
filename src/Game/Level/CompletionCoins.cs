using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// The coin line of the completion panels: the coins this attempt at the level earned (one for
/// every physics step the jeep stood in the bay) and the balance they brought. The balance at the
/// level's start is read when the scene starts; a replay loads the scene again and counts afresh.
/// </summary>
public sealed class CompletionCoins : Behaviour
{
    /// <summary>The coin label of each completion panel; only a shown one is written.</summary>
    public UiText[] Lines = Array.Empty<UiText>();

    private int startBalance;

    protected override void OnStart() => startBalance = Prefs.GetInt(Keys.TotalCoins);

    protected override void OnLateFrame()
    {
        foreach (var line in Lines)
        {
            if (line.Owner.IsShown)
            {
                var total = Prefs.GetInt(Keys.TotalCoins);
                line.Text = Line(total - startBalance, total);
            }
        }
    }

    /// <summary>"+143 coins · 1143 in all".</summary>
    public static string Line(int earned, int total) =>
        string.Create(CultureInfo.InvariantCulture, $"+{earned} {(earned == 1 ? "coin" : "coins")} · {total} in all");
}
