using Vireo.Engine.Core;

namespace Vireo.Game.Platform;

/// <summary>Hangs the game's own services on a new runtime (physics, analytics sink, ad SDKs).</summary>
public static class GameServices
{
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }
}
