/*
 * Tests the checks on JeepSettings from both sides: spoiled copies of the Ranger must stop a scene
 * from being built, and the catalogue's own jeeps must pass. Each bad case pairs a function that
 * spoils the settings with the field name expected in the message.
 */
using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Vehicle.Tests;

/// <summary>Tuning out of range is refused when the scene is built, naming the jeep and the field.</summary>
public class TuningTests
{
    public static TheoryData<string, Func<JeepSettings, JeepSettings>> BadTunings() => new()
    {
        { nameof(JeepSettings.Mass), s => s with { Mass = 0 } },
        { nameof(JeepSettings.SpringRate), s => s with { SpringRate = -48000 } },
        { nameof(JeepSettings.DamperRate), s => s with { DamperRate = float.NaN } },
        { "GearRatios[1]", s => s with { GearRatios = new[] { 3f, 3.5f } } },
        { nameof(JeepSettings.SteerLock), s => s with { SteerLock = 75 } },
        { nameof(JeepSettings.WheelBase), s => s with { WheelBase = 9 } },
    };

    [Theory]
    [MemberData(nameof(BadTunings))]
    public void BadValue_StopsTheSceneBuild_NamingJeepAndField(string field, Func<JeepSettings, JeepSettings> spoil)
    {
        // The with expression makes a copy, so the shared catalogue entry stays intact.
        var bad = spoil(JeepCatalogue.Ranger) with { ObjectName = "Jeep Broken" };
        // Add only registers the build function; it runs inside Start, where the exception is
        // expected.
        var runtime = new Runtime(new SceneCatalogue().Add("S", s => JeepFactory.Build(s, bad, Vector3.Zero, Quaternion.Identity)));
        var e = Assert.Throws<SceneBuildException>(() => runtime.Start("S"));
        Assert.Contains("'Jeep Broken'", e.Message, StringComparison.Ordinal);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryCatalogueJeep_IsValid()
    {
        foreach (var j in JeepCatalogue.All)
        {
            // Validate throws on a bad value, so reaching the end is the pass.
            j.Validate();
        }
    }
}
