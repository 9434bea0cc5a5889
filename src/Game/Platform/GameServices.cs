using Vireo.Game.Services.Sharing;
using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Platform;

/// <summary>Hangs the game's own services on a new runtime (the share sheet, the record of the selection scenes used, the buttons' click); the host adds the platform's (ad SDKs).</summary>
public static class GameServices
{
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Services.Set<IShareSheet>(new DesktopShareSheet(runtime));
        runtime.Services.Set<ISelectionRecord>(new Menu.SelectionRecord());
        runtime.Ui.ButtonSound = GameClips.Click;
    }
}
