using System.Globalization;
using System.Text;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Level.Planning;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>
/// The bay says why: while the jeep stands in a bay's zone and does not count as parked, a text
/// near the completion bar names everything that is wrong at once ("rear over the line, left side
/// over the line, askew 24°") and the painted lines it reaches over turn red. Hidden, and the lines
/// yellow again, once the jeep counts or leaves the zone. The bays tell it what they judge
/// (<see cref="Report"/>, <see cref="Clear"/>); it shows and hides its own object, which the scene
/// builds hidden.
/// </summary>
public sealed class BayFeedback : Behaviour
{
    /// <summary>Above this road speed the jeep is passing through, not standing in the bay, m/s: no text.</summary>
    public const float StandingSpeed = 1f;

    [Required] public UiText Text = null!;

    private readonly StringBuilder builder = new();
    private CompFail? bay;
    private JeepSides shownSides;
    private int shownDegrees = -1;

    /// <summary>The bay whose faults are shown, or null.</summary>
    public CompFail? Bay => bay;

    /// <summary>The jeep stands in <paramref name="from"/>'s zone, not parked: shows why (and marks the lines), or, while it is still moving, nothing.</summary>
    public void Report(CompFail from, SceneObject jeep, BayFaults faults)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(jeep);
        if (faults.None || MathF.Abs(jeep.Get<VehicleController>()?.ForwardSpeed ?? 0f) > StandingSpeed)
        {
            Clear(from);
            return;
        }
        if (bay != null && bay != from)
        {
            bay.Bay.Lines?.Mark(BayEdges.None);
        }
        bay = from;
        from.Bay.Lines?.Mark(faults.Crossed);
        var degrees = faults.Askew ? (int)MathF.Round(faults.HeadingError) : 0;
        if (faults.Over != shownSides || degrees != shownDegrees || !Owner.IsShown)
        {
            shownSides = faults.Over;
            shownDegrees = degrees;
            Text.SetText(Describe(faults, builder));
            Owner.SetActive(true);
        }
    }

    /// <summary>The jeep counts, or has left <paramref name="from"/>'s zone: nothing to say about that bay.</summary>
    public void Clear(CompFail from)
    {
        ArgumentNullException.ThrowIfNull(from);
        from.Bay.Lines?.Mark(BayEdges.None);
        if (bay != null && bay != from)
        {
            return;
        }
        bay = null;
        if (Owner.IsShown)
        {
            Owner.SetActive(false);
        }
    }

    /// <summary>Every reason at once, in the order front, rear, left side, right side, then the heading.</summary>
    public static string Describe(BayFaults faults, StringBuilder? into = null)
    {
        var sb = into ?? new StringBuilder();
        sb.Clear();
        void Add(string reason)
        {
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }
            sb.Append(reason);
        }
        if ((faults.Over & JeepSides.Front) != 0)
        {
            Add("front over the line");
        }
        if ((faults.Over & JeepSides.Rear) != 0)
        {
            Add("rear over the line");
        }
        if ((faults.Over & JeepSides.Left) != 0)
        {
            Add("left side over the line");
        }
        if ((faults.Over & JeepSides.Right) != 0)
        {
            Add("right side over the line");
        }
        if (faults.HeadingError > 90f)
        {
            Add("facing the wrong way");
        }
        else if (faults.Askew)
        {
            Add(string.Create(CultureInfo.InvariantCulture, $"askew {MathF.Round(faults.HeadingError):0}°"));
        }
        return sb.ToString();
    }
}
