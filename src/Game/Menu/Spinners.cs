using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Menu;

// The type names are the game's own; they are lower case on purpose.
#pragma warning disable CS8981

/// <summary>
/// Turntable spin: a fixed turn per frame about the object's own up axis, not scaled by frame
/// time (so it follows the frame rate) and not stopped by a time scale of 0.
/// </summary>
public sealed class carrotate : Behaviour
{
    /// <summary>Degrees per frame.</summary>
    public float a = 3f;

    protected override void OnFrame() => Owner.RotateLocal(MathUtil.Up, a);
}

/// <summary>
/// Loading spinner: turns −<see cref="a"/> degrees per frame about its own z axis (into the
/// screen), clockwise as the player sees it; per frame, like <see cref="carrotate"/>.
/// </summary>
public sealed class loadingicon : Behaviour
{
    /// <summary>Degrees per frame.</summary>
    public float a = 5f;

    protected override void OnFrame() => Owner.RotateLocal(Vector3.UnitZ, -a);
}

#pragma warning restore CS8981
