using Vireo.Engine.Core;

namespace Vireo.Game.Services.Sharing;

/// <summary>The desktop: the window puts the text on the clipboard and says so in a toast.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Runtime runtime;

    public DesktopShareSheet(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
    }

    public void Open(string subject, string text) => runtime.Devices.ShareText(subject, text);
}
