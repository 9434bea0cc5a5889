using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Vehicle.TestTrack;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>Counts the reports its zone hears from bodies tagged "Player", per physics step.</summary>
internal sealed class PlayerCounter : Behaviour
{
    public List<string> Heard { get; } = new();

    private long StepNo => Runtime.Time.PhysicsStepCount;

    protected override void OnZoneEnter(Collider other) => Heard.Add($"{StepNo} enter {other.Owner.Name} {other.Owner.Tag}");

    protected override void OnZoneStay(Collider other) => Heard.Add($"{StepNo} stay {other.Owner.Name} {other.Owner.Tag}");

    protected override void OnZoneExit(Collider other) => Heard.Add($"{StepNo} exit {other.Owner.Name} {other.Owner.Tag}");
}

public class JeepInZoneTests
{
    [Fact]
    public void JeepInTheBay_IsHeardOncePerStep_AndItsOwnAlarmZoneNeitherHearsItNorIsHeard()
    {
        var lab = new DriveLab(2);
        var bay = lab.Runtime.CurrentScene!.Find("Test Bay")!;
        var bayEars = bay.Add(new PlayerCounter());
        // A zone carried by the jeep, as the alarm zone is: not tagged "Player".
        var alarm = lab.Body.Child("Alarm Zone");
        alarm.Add(new BoxCollider { Size = new Vector3(3, 1.5f, 6), Center = new Vector3(0, 0.5f, 0), IsTrigger = true });
        var alarmEars = alarm.Add(new PlayerCounter());
        lab.Place(TestTrackScene.BayCenter, Quaternion.Identity);
        lab.Seconds(1);

        // The bay hears the ground it lies on too (zones hear scenery); the game looks at the tag.
        var stays = bayEars.Heard.Where(h => h.Contains(" stay ", StringComparison.Ordinal) && h.EndsWith("Player", StringComparison.Ordinal)).ToList();
        Assert.Equal(50, stays.Count);
        Assert.All(stays, h => Assert.EndsWith(" stay Jeep Trail Player", h, StringComparison.Ordinal));
        Assert.DoesNotContain(bayEars.Heard, h => h.Contains("Alarm", StringComparison.Ordinal));
        Assert.Equal(stays.Count, stays.Select(h => h.Split(' ')[0]).Distinct().Count());
        Assert.Single(bayEars.Heard, h => h.Contains(" enter Jeep", StringComparison.Ordinal));
        Assert.DoesNotContain(alarmEars.Heard, h => h.Contains("Jeep Trail", StringComparison.Ordinal));
        Assert.Contains(alarmEars.Heard, h => h.Contains(" stay Ground", StringComparison.Ordinal)); // it hears the scenery

        // Driving out gives one exit; hiding the jeep inside would too (the showroom switching jeeps).
        lab.Drive(throttle: 1);
        lab.RunUntil(() => bayEars.Heard.Any(h => h.Contains(" exit Jeep", StringComparison.Ordinal)), 5, "the exit from the bay");
        lab.Drive(brake: 1);
        lab.Seconds(1);
        lab.Place(TestTrackScene.BayCenter, Quaternion.Identity);
        lab.Step();
        bayEars.Heard.Clear();
        lab.Body.SetActive(false);
        lab.Seconds(0.5);
        Assert.Equal(new[] { $"{lab.Runtime.Time.PhysicsStepCount - 24} exit Jeep Trail Player" }, bayEars.Heard.Where(h => !h.Contains("Ground", StringComparison.Ordinal)));
    }
}
