namespace Vireo.Game.Services.Sharing;

/// <summary>
/// Sharing on Android: a send intent of type text/plain with the subject and text as extras,
/// started directly on the game's current activity (no chooser title).
/// </summary>
public sealed class AndroidShareSheet : IShareSheet
{
    public const string IntentClass = "android.content.Intent";
    public const string ActionSend = "ACTION_SEND";
    public const string ExtraSubject = "EXTRA_SUBJECT";
    public const string ExtraText = "EXTRA_TEXT";
    public const string PlainText = "text/plain";

    /// <summary>The engine's player class on the phone; its static "currentActivity" is the game's activity.</summary>
    public const string PlayerClass = "com.vireo.engine.GamePlayer";
    public const string CurrentActivity = "currentActivity";

    private readonly IPlatformBridge bridge;

    public AndroidShareSheet(IPlatformBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        this.bridge = bridge;
    }

    public void Open(string subject, string text)
    {
        var intent = bridge.Create(IntentClass);
        bridge.Call(intent, "setAction", bridge.GetStatic(IntentClass, ActionSend));
        bridge.Call(intent, "setType", PlainText);
        bridge.Call(intent, "putExtra", bridge.GetStatic(IntentClass, ExtraSubject), subject);
        bridge.Call(intent, "putExtra", bridge.GetStatic(IntentClass, ExtraText), text);
        var activity = bridge.GetStatic(PlayerClass, CurrentActivity) as PlatformObject
            ?? throw new InvalidOperationException($"{PlayerClass}.{CurrentActivity} is not set: the game has no activity to share from");
        bridge.Call(activity, "startActivity", intent);
    }
}
