using Vireo.Engine.Core;

namespace Vireo.Game.Services.Sharing;

/// <summary>The platform's way of sending a plain-text message through an app the player picks.</summary>
public interface IShareSheet
{
    /// <summary>Hands the message over; throws when the platform cannot take it.</summary>
    void Open(string subject, string text);
}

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
