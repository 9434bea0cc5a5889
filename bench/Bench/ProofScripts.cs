using Vireo.Game.Level;
using Vireo.ProofKit;
using Vireo.Vehicle;

namespace Vireo.Bench;

/// <summary>
/// The script of one drive of the autopark proof, to play it alone:
/// dotnet run -c Release --project bench/Bench -- proof-script "Ground Level 13" 4 Touching &gt; drive.txt
/// (the level by name, the jeep by its showroom place, the pose by name: Start, Shifted, FacingAway,
/// BesideBay, OnRamp, Touching, FirstMoment).
/// </summary>
public static class ProofScripts
{
    public static int Print(TextWriter o, string level, int jeep, string pose)
    {
        var levels = LevelFile.LoadAll(LevelFile.DefaultFolder);
        var layout = levels.Ground.Concat(levels.ParkingLot).Concat(levels.MultiStory).FirstOrDefault(l => l.Name == level);
        if (layout == null || jeep < 0 || jeep >= JeepCatalogue.All.Count || !Enum.TryParse<StartPose>(pose, out var p))
        {
            Console.Error.WriteLine($"proof-script: no drive \"{level}\", jeep {jeep}, pose {pose}");
            return 2;
        }
        var c = new AutoparkCase(layout, jeep, JeepCatalogue.All[jeep].ObjectName, p);
        if (!c.Applies)
        {
            Console.Error.WriteLine($"proof-script: {level} has no pose {pose} for {c.JeepName}");
            return 1;
        }
        o.Write(c.Script());
        return 0;
    }
}
