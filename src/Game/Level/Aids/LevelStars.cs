using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>
/// The result of a completed level, 1 to 3 stars, from three marks: the time (at most
/// <see cref="ParSeconds"/> of the countdown), no crash, and the jeep square in its bay (within
/// <see cref="SquareDegrees"/> of the bay's lines, either way in) — three stars for all three
/// marks, two for two, one for finishing however it went. Judged the moment the completion bar is
/// full (before the replay moves the jeep), shown on the completion panel, and the best of each
/// level kept under <see cref="Keys.BestStars"/>.
/// </summary>
public sealed class LevelStars : Behaviour
{
    /// <summary>Seconds of countdown within which the time counts.</summary>
    public const float ParSeconds = 60f;

    /// <summary>Largest angle between the jeep and its bay's lines that still counts as square, degrees.</summary>
    public const float SquareDegrees = 5f;

    private static readonly string[] StarWords = { "", "1 star", "2 stars", "3 stars" };

    [Required] public VehicleController[] Jeeps = null!;

    /// <summary>Per completion panel: the three filled stars (first to third) and the result line.</summary>
    [Required] public SceneObject[][] Stars = null!;
    [Required] public UiText[] Lines = null!;

    private bool judged;

    /// <summary>Stars of this completion; 0 before it.</summary>
    public int Result { get; private set; }

    public float Seconds { get; private set; }
    public int Hits { get; private set; }
    public float OffSquare { get; private set; }

    protected override void OnStart()
    {
        judged = false;
        Result = 0;
    }

    /// <summary>The stars for a drive: as many as the marks met of time, no crash and square, at least one.</summary>
    public static int Score(float seconds, int hits, float offSquareDegrees) =>
        Math.Max(1, (seconds <= ParSeconds ? 1 : 0) + (hits == 0 ? 1 : 0) + (offSquareDegrees <= SquareDegrees ? 1 : 0));

    /// <summary>Angle between a heading (yaw, degrees) and a bay's axis, either way in: 0–90°.</summary>
    public static float OffSquareDegrees(float jeepYaw, float bayYaw)
    {
        var d = MathF.Abs((jeepYaw - bayYaw) % 180f);
        if (d > 90f)
        {
            d = 180f - d;
        }
        return d;
    }

    /// <summary>Called by the parking goal when its bar is full: judges once, shows the result, keeps the best.</summary>
    public void Judge(ICompletedDrive drive)
    {
        ArgumentNullException.ThrowIfNull(drive);
        if (judged)
        {
            return;
        }
        judged = true;
        var jeep = DrivenJeep.Of(Jeeps);
        Seconds = Math.Max(0f, drive.SecondsTaken);
        Hits = jeep?.Owner.Get<ICrashTally>()?.Hits ?? 0;
        OffSquare = jeep == null ? 90f : OffSquareDegrees(jeep.Owner.Yaw, drive.BayYaw);
        Result = Score(Seconds, Hits, OffSquare);

        var line = $"{StarWords[Result]} · {FormatTime(Seconds)} · {(Hits == 0 ? "no hits" : Hits == 1 ? "1 hit" : $"{Hits} hits")} · {OffSquare.ToString("0", CultureInfo.InvariantCulture)}° off square";
        for (var p = 0; p < Stars.Length; p++)
        {
            for (var k = 0; k < Stars[p].Length; k++)
            {
                Stars[p][k].SetActive(k < Result);
            }
            Lines[p].Text = line;
        }

        var mode = ModeTable.ByButtonName(Prefs.GetString(Keys.Modes));
        var level = drive.LevelNumber;
        if (mode != null && level >= 1)
        {
            var key = Keys.BestStars(mode.Mode, level);
            if (Prefs.GetInt(key) < Result)
            {
                Prefs.SetInt(key, Result);
            }
        }
    }

    private static string FormatTime(float seconds)
    {
        var s = (int)MathF.Floor(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>Under a level's button in a level list: its best result as three small stars, filled as many as earned (none before the first completion).</summary>
public sealed class BestStarsRow : Behaviour
{
    public Mode Mode;
    public int Level;

    /// <summary>The three filled stars, first to third.</summary>
    [Required(MinCount = 3)] public SceneObject[] Filled = null!;

    protected override void OnStart() => Refresh();

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        var best = Prefs.GetInt(Keys.BestStars(Mode, Level));
        for (var k = 0; k < Filled.Length; k++)
        {
            Filled[k].SetActive(k < best);
        }
    }
}
