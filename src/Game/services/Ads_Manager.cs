using Vireo.Engine.Core;

namespace Vireo.Game.Services;

/// <summary>
/// The advertising manager: the first one created becomes <see cref="Instance"/> and lives for
/// the rest of the process. Callers reach the service only through <see cref="Instance"/>;
/// every operation may do nothing (offline, nothing loaded), and no caller waits for an outcome.
/// </summary>
public partial class Ads_Manager : Behaviour
{
    /// <summary>The one live manager, or null before the boot scene made it.</summary>
    public static Ads_Manager? Instance { get; internal set; }

    static Ads_Manager() => State.ProcessState.RegisterReset(() => Instance = null);

    /// <summary>
    /// Calls an operation of the live manager through its name, so the trace shows
    /// "ad OPERATION" whether or not a manager exists.
    /// </summary>
    public static void Call(Runtime runtime, string operation)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Trace.Emit("ad", operation);
        var m = Instance;
        if (m == null || m.HasEndedOrDetached)
        {
            return;
        }
        switch (operation)
        {
            case nameof(ShowSmallAdmobBanner):
                m.ShowSmallAdmobBanner();
                break;
            case nameof(HideSmallAdmobBanner):
                m.HideSmallAdmobBanner();
                break;
            case nameof(ShowLargeAdmobBanner):
                m.ShowLargeAdmobBanner();
                break;
            case nameof(HideLargeAdmobBanner):
                m.HideLargeAdmobBanner();
                break;
            case nameof(ShowInterstitial):
                m.ShowInterstitial();
                break;
            case nameof(Show_Video_Admob):
                m.Show_Video_Admob();
                break;
            case nameof(Show_Admob_Video):
                m.Show_Admob_Video();
                break;
            default:
                throw new ArgumentException($"no advertising operation '{operation}'", nameof(operation));
        }
    }

    private bool HasEndedOrDetached => !IsAttached || Owner.IsDestroyed;
}
