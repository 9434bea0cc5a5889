/*
 * Checks that a drive written by ReplayFile and read back is the same drive, that it stays small,
 * and that unfit or damaged ones are refused with a reason. Header and Track build the material: a
 * header that agrees with the current game, and a made-up run of control inputs for a named
 * driver. The tests join the two in a ReplayFile, turn it into bytes and read it again, or alter
 * one thing and look at the refusal. Nothing is simulated here, so the header's result and
 * fingerprint do not follow from the steps in the track.
 */
using System.Numerics;
using Vireo.Game.Level.Replays;
using Vireo.Game.State;
using Vireo.Vehicle;
using Vireo.Vehicle.Drives;
using Xunit.Abstractions;

namespace Vireo.Game.Tests.Replays;

/// <summary>The file of a kept drive: what it holds comes back bit for bit, a busy 180 s drive fits 64 KB, damage is told and named.</summary>
public sealed class ReplayFileTests(ITestOutputHelper output)
{
    /// <summary>Steps of a drive of the whole countdown.</summary>
    private const int FullDrive = 180 * 50;

    /// <summary>
    /// The level and jeep hashes are computed from the current level and catalogue, not written
    /// down, so ReplayCheck.Problem accepts this header even after either has been retuned.
    /// CountdownStep is held to the step count, so a drive of 4 steps gets 4 and not 10.
    /// </summary>
    internal static ReplayHeader Header(int steps, ulong fingerprint = 0x0123456789abcdefUL) => new()
    {
        GameVersion = GameInfo.Version,
        Recorded = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc),
        Mode = Mode.Ground,
        Level = 3,
        LevelFile = "ground-03.json",
        LevelHash = ReplayCheck.LevelHash(new ReplayHeader { GameVersion = "", Recorded = default, Mode = Mode.Ground, Level = 3, LevelFile = "ground-03.json", LevelHash = new string('0', 64), Jeep = 0, JeepName = "", JeepHash = "", PhysicsStep = 0, WorldSteps = 0, Substeps = 0, End = DriveEnd.Left, Steps = 0, Fingerprint = 0 }, null, out _)!,
        Jeep = 1,
        JeepName = JeepCatalogue.All[1].ObjectName,
        JeepHash = ReplayCheck.JeepHash(JeepCatalogue.All[1]),
        PhysicsStep = Vireo.Engine.Time.GameTime.FixedDeltaTime,
        WorldSteps = 4,
        Substeps = 1,
        End = DriveEnd.Parked,
        Steps = steps,
        CountdownStep = Math.Min(10, steps),
        Fingerprint = fingerprint,
        Seconds = 42.5f,
        Stars = 2,
        Hits = 1,
    };

    /// <summary>
    /// Drivers of a whole countdown, each control moving as that driver moves it, step by step:
    /// the keys (held, tapped, the gas building up), a pad whose stick and triggers never rest
    /// (every step a new float, with the jitter of a worn stick), and the same pad swung from lock
    /// to lock all the time.
    /// </summary>
    public static TheoryData<string> Drivers => new() { "keys", "pad", "wild pad", "autopilot" };

    /// <summary>
    /// Builds the track one step at a time from the step index and a seeded generator, so the same
    /// driver, length and seed give the same inputs and a failure can be repeated. A name without a
    /// case of its own drives as the autopilot.
    /// </summary>
    internal static DriveTrack Track(string driver, int steps, int seed = 7)
    {
        var random = new Random(seed);
        var track = new DriveTrack { StartPosition = new Vector3(1.5f, 0.02f, -30f), StartRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0) };
        var gear = VehicleGear.Forward;
        var gas = 0f;
        for (var i = 0; i < steps; i++)
        {
            // 0.02 s a step, the same 50 steps a second that FullDrive counts with.
            var t = i * 0.02f;
            VehicleInput input;
            var reselected = false;
            switch (driver)
            {
                case "keys":
                    // Gas for 240 steps, then brake for 120. The gas grows by 0.0116 a step, so it
                    // is full after 87 steps, and drops to 0 at once when braking starts.
                    var up = (i / 120) % 3 != 2;
                    gas = up ? MathF.Min(1f, gas + 0.02f * 0.58f) : 0f;
                    var steer = (i / 75 % 4) switch { 0 => 0f, 1 => -1f, 2 => 0f, _ => 1f };
                    input = new VehicleInput(gas, up ? 0f : 1f, steer, i % 900 > 880) { SteerRate = steer != 0 ? DriverInputMapping.KeySteerRate : 0f };
                    // The gear flips on the last step of every 600, and only that step is marked
                    // as reselected; the new gear holds until the next flip. A 900-step drive has
                    // one flip, at step 599.
                    if (i % 600 == 599)
                    {
                        gear = gear == VehicleGear.Forward ? VehicleGear.Reverse : VehicleGear.Forward;
                        reselected = true;
                    }
                    break;
                case "pad":
                    var stick = 0.6f * MathF.Sin(t * 0.7f) + 0.02f * ((float)random.NextDouble() - 0.5f);
                    // The jitter can lift the sum to just under 1.01, which is why the throttle is
                    // capped at 1 below.
                    var trigger = MathF.Max(0f, 0.5f + 0.5f * MathF.Sin(t * 0.3f) + 0.01f * (float)random.NextDouble());
                    input = Stepped(new VehicleInput(MathF.Min(1f, trigger), 0.01f * (float)random.NextDouble(), Math.Clamp(stick, -1f, 1f), false));
                    break;
                case "wild pad":
                    input = Stepped(new VehicleInput((float)random.NextDouble(), (float)random.NextDouble(), (float)(random.NextDouble() * 2 - 1), random.Next(8) == 0));
                    break;
                default:
                    // The autopilot's own floats: the steering follows its plan every step, the gas eases in stretches.
                    input = new VehicleInput(0.35f + 0.25f * MathF.Round(MathF.Sin(t * 0.2f) * 4) / 4, i % 400 < 20 ? 0.6f : 0f, 0.8f * MathF.Sin(t * 0.9f) * MathF.Cos(t * 0.13f), false);
                    break;
            }
            track.Add(new DriveStep(input.Clamped(), gear, reselected));
        }
        // Without a placement the round trip would only compare two empty lists. Its 500 is fixed
        // whatever the length asked for; the tests here ask for 900 steps or more.
        track.AddPlacement(new DrivePlacement(500, new Vector3(3, 0.5f, 4), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), Vector3.Zero, Vector3.Zero));
        return track;
    }

    /// <summary>The player's controls as the jeep takes them: to the nearest 1/4096.</summary>
    private static VehicleInput Stepped(VehicleInput v) =>
        new(DriverInputMapping.ToStep(v.Throttle), DriverInputMapping.ToStep(v.Brake), DriverInputMapping.ToStep(v.Steer), v.Handbrake) { Gear = v.Gear, SteerRate = v.SteerRate };

    [Theory]
    [MemberData(nameof(Drivers))]
    public void AWholeCountdownOfDriving_ComesBackBitForBit_InAtMost64KB(string driver)
    {
        var track = Track(driver, FullDrive);
        var file = new ReplayFile(Header(FullDrive), track);
        // The time is only reported, never asserted, so a slow machine cannot fail the test.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var bytes = file.ToBytes();
        var encode = clock.Elapsed.TotalMilliseconds;
        output.WriteLine($"{driver}: {track.Runs.Count} runs, {DriveTrackCodec.Encode(track).Length} bytes before packing, {bytes.Length} bytes in the file, written in {encode:0.0} ms");

        var back = ReplayFile.FromBytes(bytes);
        Assert.Equal(file.Header, back.Header);
        Assert.Equal(track.Count, back.Track.Count);
        // Zip stops at the shorter sequence, so this proves equality only because the counts were
        // compared first. Comparing bits also tells 0 from -0, which float equality does not.
        Assert.True(track.Steps().Zip(back.Track.Steps()).All(p => DriveTrack.SameBits(p.First, p.Second)), "a step came back otherwise");
        Assert.Equal(track.Placements, back.Track.Placements);
        Assert.Equal(track.StartPosition, back.Track.StartPosition);
        // 65,536 bytes over 9,000 steps leaves about 7.3 bytes a step, header included.
        Assert.True(bytes.Length <= 64 * 1024, $"{driver}: {bytes.Length} bytes");
    }

    /// <summary>A header changed in one way, and what the refusal names.</summary>
    public static TheoryData<string, string> Mismatches => new()
    {
        { "version", "version 0.9.0" },
        { "physics", "other physics" },
        { "jeep tuning", "tuned since" },
        { "jeep name", "is now Jeep" },
        { "level file changed", "has changed since" },
        { "level file missing", "cannot be read" },
        { "own level nowhere", "a player's own" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void ADriveThatWouldNotGoAsItWent_IsRefusedWithTheReason(string what, string reason)
    {
        var good = Header(100);
        // The unchanged header must pass first, here and again with the copied level below;
        // otherwise a refusal could come from something other than the one change under test.
        Assert.Null(ReplayCheck.Problem(good));
        var folder = Directory.CreateTempSubdirectory("vireo-levels-").FullName;
        try
        {
            // The level is copied to a temporary folder so that the file cases can alter or delete
            // it without touching the game's own levels.
            File.Copy(Path.Combine(Vireo.Game.Level.LevelFile.DefaultFolder, good.LevelFile), Path.Combine(folder, good.LevelFile));
            Assert.Null(ReplayCheck.Problem(good, folder));
            // The two level file cases fall through to the good header, because there the folder
            // changes and not the header.
            var bad = what switch
            {
                "version" => good with { GameVersion = "0.9.0" },
                "physics" => good with { WorldSteps = 2 },
                "jeep tuning" => good with { JeepHash = "0000000000000000" },
                "jeep name" => good with { JeepName = "Jeep Phantom" },
                "own level nowhere" => good with { OwnLevel = true, Level = 0, LevelFile = Path.Combine(folder, "gone.json") },
                _ => good,
            };
            if (what == "level file changed")
            {
                // One added newline leaves the level's content the same as JSON, yet the drive
                // must still be refused.
                File.AppendAllText(Path.Combine(folder, good.LevelFile), "\n");
            }
            if (what == "level file missing")
            {
                File.Delete(Path.Combine(folder, good.LevelFile));
            }
            var problem = ReplayCheck.Problem(bad, folder, folder);
            Assert.NotNull(problem);
            Assert.Contains(reason, problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Flips the lowest bit of every seventh byte, each time in a fresh copy so that only one byte
    /// differs. Each flip must end in a DriveFormatException with a message; any other exception
    /// type fails the test.
    /// </summary>
    [Fact]
    public void EveryByteOfAKeptDrive_IsCovered_AFlipAnywhereIsRefusedAsDamage()
    {
        var bytes = new ReplayFile(Header(900), Track("keys", 900)).ToBytes();
        for (var i = 0; i < bytes.Length; i += 7)
        {
            var copy = (byte[])bytes.Clone();
            copy[i] ^= 0x01;
            var e = Assert.Throws<DriveFormatException>(() => ReplayFile.FromBytes(copy));
            Assert.False(string.IsNullOrWhiteSpace(e.Message));
        }
        // A file that breaks off after 20 bytes must be named as cut short, not merely refused.
        Assert.Contains("cut short", Assert.Throws<DriveFormatException>(() => ReplayFile.FromBytes(bytes.AsSpan(0, 20))).Message, StringComparison.Ordinal);
    }
}
