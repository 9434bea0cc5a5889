using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// A zone before a bay that is best reversed into: the jeep's body entering it hides the zone's
/// marker and shows the reverse-parking hint for 3 seconds of game time; the jeep's rear
/// (tagged "Player2") entering it shows the marker again and switches the zone off.
/// </summary>
public sealed class ReverseParking : Behaviour
{
    /// <summary>Seconds of game time the hint stays.</summary>
    public const float HintSeconds = 3f;

    /// <summary>The zone's marker, hidden while the hint runs.</summary>
    [Required] public SceneObject Cylinder = null!;

    [Required] public SceneObject RevImage = null!;

    protected override void OnZoneEnter(Collider other)
    {
        if (other.Owner.Tag == Tags.Player)
        {
            Cylinder.SetActive(false);
            RevImage.SetActive(true);
            Invoke(nameof(RevFal), HintSeconds);
        }
        if (other.Owner.Tag == Tags.Player2)
        {
            Cylinder.SetActive(true);
            Owner.SetActive(false);
        }
    }

    public void RevFal() => RevImage.SetActive(false);
}
