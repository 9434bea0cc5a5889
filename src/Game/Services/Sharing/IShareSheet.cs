namespace Vireo.Game.Services.Sharing;

/// <summary>The platform's way of sending a plain-text message through an app the player picks.</summary>
public interface IShareSheet
{
    /// <summary>Hands the message over; throws when the platform cannot take it.</summary>
    void Open(string subject, string text);
}
