using System.Numerics;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level;

/// <summary>What a part of a kind looks like and does when its data file leaves it out.</summary>
public sealed record PartDefaults(Vector3? Size, Rgba Color, string Material, bool Crash)
{
    /// <summary>Colours of parked cars, taken in turn by the part's position in its file.</summary>
    private static readonly Rgba[] CarColors =
    {
        new(196, 48, 43), new(40, 88, 168), new(230, 230, 226), new(38, 40, 44),
        new(120, 124, 130), new(226, 172, 40), new(48, 130, 96), new(140, 40, 110),
    };

    /// <summary>Side of a gate's square posts, metres; they stand just outside its opening.</summary>
    public const float GatePost = 0.4f;

    public static PartDefaults Of(PartKind kind, int index) => kind switch
    {
        PartKind.Floor => new(null, new Rgba(64, 67, 72), "asphalt", false),
        PartKind.Ramp => new(null, new Rgba(150, 148, 140), "concrete", false),
        PartKind.Wall => new(null, new Rgba(186, 180, 168), "concrete", true),
        PartKind.Car => new(new Vector3(1.8f, 1.5f, 4.3f), CarColors[index % CarColors.Length], "metal", true),
        PartKind.Cone => new(new Vector3(0.4f, 0.75f, 0.4f), new Rgba(255, 122, 26), "plain", true),
        PartKind.Barrier => new(new Vector3(0.6f, 0.9f, 2.0f), new Rgba(222, 222, 218), "concrete", true),
        PartKind.Pillar => new(new Vector3(0.6f, 3.0f, 0.6f), new Rgba(168, 164, 156), "concrete", true),
        PartKind.Gate => new(new Vector3(5.0f, 1.1f, 0.4f), new Rgba(230, 60, 40), "paint", true),
        PartKind.Hint => new(new Vector3(6.0f, 2.5f, 6.0f), new Rgba(60, 150, 255, 110), "glow", false),
        _ => new(new Vector3(0.15f, 0.01f, 5f), new Rgba(242, 242, 242), "paint", false),
    };
}
