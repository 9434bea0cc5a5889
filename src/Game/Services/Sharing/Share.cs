using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Services.Sharing;

/// <summary>
/// The share button's behaviour: recommends the game through the platform's share sheet with a
/// subject line and a text (the store page). Bind a button to <see cref="shareText"/>.
/// </summary>
public sealed class Share : Behaviour
{
    public string subject = ShareTexts.DefaultSubject;

    public string body = StoreLinks.GameStorePage;

    public void shareText()
    {
        var sheet = Runtime.Services.Get<IShareSheet>() ?? new DesktopShareSheet(Runtime);
        try
        {
            sheet.Open(subject, body);
        }
        catch (Exception e)
        {
            // The game is not affected; the log says why nothing opened.
            Runtime.Log.Error($"share: the platform could not open its share sheet ({e.GetType().Name}: {e.Message})");
        }
    }
}
