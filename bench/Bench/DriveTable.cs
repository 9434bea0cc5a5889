/*
 * Writes a Markdown table to the given writer, running a jeep's measurements one after another and
 * printing its row only when the last has finished, so an exception partway loses that row but
 * keeps those above it.
 */
using System.Globalization;
using Vireo.Vehicle;
using Vireo.VehicleLab;

namespace Vireo.Bench;

/// <summary>
/// The driving figures of every jeep on the test track, with the real physics, as a table:
/// dotnet run -c Release --project bench/Bench -- drive-table
/// </summary>
public static class DriveTable
{
    public static void Print(TextWriter o)
    {
        // NaN prints as "never"; the invariant culture keeps a decimal point whatever the
        // machine's locale.
        string F(double v, string format = "0.00") => double.IsNaN(v) ? "never" : v.ToString(format, CultureInfo.InvariantCulture);
        o.WriteLine("| jeep | 0→20 km/h s | brake 20→0 m | turning circle m | reverse 3 s: m, km/h | ramp 15°: brake slip mm, climb s, rollback mm | drift 60 s flat mm | drift 60 s ramp (brake) mm | nose past wall at top speed m | gas tap 0.25 s: peak km/h, rolled m | stop from 5 km/h m |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        for (var i = 0; i < JeepCatalogue.All.Count; i++)
        {
            var name = JeepCatalogue.All[i].DisplayName;
            // Each measurement gets a new DriveLab, so none starts from the pose or speed the
            // previous one left.
            var zeroTo20 = new DriveLab(i).ZeroTo20();
            var braking = new DriveLab(i).BrakingDistanceFrom20();
            var circle = new DriveLab(i).TurningCircle();
            var (back, backKmh) = new DriveLab(i).Reverse(3);
            var (slip, climb, rollback) = new DriveLab(i).RampStart();
            var flat = new DriveLab(i).Drift(60, VehicleInput.None);
            // This lab is kept in a variable because Drift must run on the same jeep that Place
            // has just put on the ramp.
            var rampLab = new DriveLab(i);
            var (p, q) = DriveLab.OnRamp(6f);
            rampLab.Place(p, q);
            var ramp = rampLab.Drift(60, new VehicleInput(0, 1, 0, false));
            var (nose, finite) = new DriveLab(i).WallAtTopSpeed();
            var (peak, rolled) = new DriveLab(i).Tap(0.25);
            var stop = new DriveLab(i).StopFromWalkingPace();
            // Cells must follow the header's order. Slips and drifts come in metres and print in
            // millimetres: 0.0123 gives 12.3, and NaN times 1000 is still NaN, so it still reads
            // "never".
            o.WriteLine($"| {name} | {F(zeroTo20)} | {F(braking)} | {F(circle)} | {F(back)}, {F(backKmh, "0.0")} | {F(slip * 1000, "0.0")}, {F(climb)}, {F(rollback * 1000, "0.0")} | {F(flat * 1000, "0.000")} | {F(ramp * 1000, "0.000")} | {F(nose)}{(finite ? "" : " (NaN!)")} | {F(peak, "0.0")}, {F(rolled)} | {F(stop, "0.000")} |");
        }
    }
}
