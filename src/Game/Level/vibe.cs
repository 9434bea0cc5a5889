using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Game.State;

namespace Vireo.Game.Level;

// The game names this behaviour in lower case.
#pragma warning disable CS8981

/// <summary>
/// The proximity alarm, on a trigger zone around the jeep: an obstacle tagged "GameOver" coming
/// into the zone shows <see cref="Alarm"/>, one leaving it hides the alarm. No count is kept, so
/// the first obstacle to leave hides it even when another is still inside.
/// </summary>
public sealed class vibe : Behaviour
{
    [Required] public SceneObject Alarm = null!;

    protected override void OnZoneEnter(Collider other)
    {
        if (other.Owner.Tag == Tags.GameOver)
        {
            Alarm.SetActive(true);
        }
    }

    protected override void OnZoneExit(Collider other)
    {
        if (other.Owner.Tag == Tags.GameOver)
        {
            Alarm.SetActive(false);
        }
    }
}
