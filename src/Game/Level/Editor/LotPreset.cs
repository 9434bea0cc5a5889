using System.Numerics;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level.Editor;

/// <summary>
/// A lot the editor starts from: its floors (and the walls round it), which the player builds on
/// but does not move. Every preset is laid out round the origin with its driving surface at
/// height 0; the deck's upper floor stands higher, reached by a ramp.
/// </summary>
public sealed record LotPreset(string Name, string Caption, IReadOnlyList<LevelPart> Parts, Vector2 HalfSize)
{
    private static readonly Rgba Grass = new(79, 125, 58);
    private static readonly Rgba Fence = new(139, 107, 69);

    /// <summary>A paved lot 18 m wide and 32 m long, fenced, on grass.</summary>
    public static readonly LotPreset Small = Fenced("small", "Small lot · 18 × 32 m", 18f, 32f);

    /// <summary>A paved lot 36 m wide and 56 m long, fenced, on grass.</summary>
    public static readonly LotPreset Big = Fenced("big", "Big lot · 36 × 56 m", 36f, 56f);

    /// <summary>A road 10 m wide and 90 m long through open grass, closed at its ends.</summary>
    public static readonly LotPreset Road = BuildRoad();

    /// <summary>A lot 30 × 48 m with a deck along one side, 3 m up, reached by a ramp.</summary>
    public static readonly LotPreset Deck = BuildDeck();

    public static readonly IReadOnlyList<LotPreset> All = new[] { Small, Big, Road, Deck };

    public static LotPreset? Named(string name) => All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.Ordinal));

    public static string Names => string.Join(", ", All.Select(p => p.Name));

    private static LevelPart Floor(Vector3 top, Vector3 size, Rgba color, string material) =>
        new(PartKind.Floor, top, 0f, size, color, material, false, top, top);

    private static LevelPart Wall(Vector3 at, Vector3 size, float yaw = 0f) =>
        new(PartKind.Wall, at, yaw, size, Fence, "plain", true, at, at);

    private static LevelPart GrassUnder(float width, float length) =>
        Floor(new Vector3(0, -0.05f, 0), new Vector3(width + 80f, 0.5f, length + 80f), Grass, "grass");

    private static LotPreset Fenced(string name, string caption, float width, float length)
    {
        var asphalt = PartDefaults.Of(PartKind.Floor, 0).Color;
        var x = width / 2 - 0.1f;
        var z = length / 2 - 0.1f;
        var parts = new List<LevelPart>
        {
            GrassUnder(width, length),
            Floor(Vector3.Zero, new Vector3(width, 0.5f, length), asphalt, "asphalt"),
            Wall(new Vector3(-x, 0, 0), new Vector3(0.2f, 1f, length)),
            Wall(new Vector3(x, 0, 0), new Vector3(0.2f, 1f, length)),
            Wall(new Vector3(0, 0, -z), new Vector3(width - 0.4f, 1f, 0.2f)),
            Wall(new Vector3(0, 0, z), new Vector3(width - 0.4f, 1f, 0.2f)),
        };
        return new LotPreset(name, caption, parts, new Vector2(width / 2, length / 2));
    }

    private static LotPreset BuildRoad()
    {
        const float width = 10f;
        const float length = 90f;
        var asphalt = PartDefaults.Of(PartKind.Floor, 0).Color;
        var parts = new List<LevelPart>
        {
            GrassUnder(width + 30f, length),
            Floor(Vector3.Zero, new Vector3(width, 0.5f, length), asphalt, "asphalt"),
            Wall(new Vector3(0, 0, -length / 2 + 0.1f), new Vector3(width, 1f, 0.2f)),
            Wall(new Vector3(0, 0, length / 2 - 0.1f), new Vector3(width, 1f, 0.2f)),
        };
        return new LotPreset("road", "Road · 10 × 90 m in open grass", parts, new Vector2(width / 2 + 15f, length / 2));
    }

    private static LotPreset BuildDeck()
    {
        const float width = 30f;
        const float length = 48f;
        const float deckY = 3f;
        var concrete = new Rgba(150, 148, 140);
        var parts = new List<LevelPart>(Fenced("deck", "", width, length).Parts)
        {
            // The deck: 12 m wide along the right side (−x), its far half; the ramp climbs to it along +z.
            Floor(new Vector3(-9f, deckY, 12f), new Vector3(12f, 0.4f, 24f), concrete, "concrete"),
        };
        var from = new Vector3(-11f, 0, -12.5f);
        var to = new Vector3(-11f, deckY, 0f);
        var d = to - from;
        parts.Add(new LevelPart(PartKind.Ramp, (from + to) / 2f, 0f, new Vector3(5f, 0.3f, d.Length()), concrete, "concrete", false, from, to, true));
        // Parapets round the deck's open edges.
        parts.Add(Wall(new Vector3(-3.1f, deckY, 12f), new Vector3(0.2f, 1f, 24f)) with { Color = concrete, Material = "concrete" });
        parts.Add(Wall(new Vector3(-5.75f, deckY, 0.1f), new Vector3(5.3f, 1f, 0.2f)) with { Color = concrete, Material = "concrete" });
        foreach (var pz in new[] { 4f, 12f, 20f })
        {
            parts.Add(new LevelPart(PartKind.Pillar, new Vector3(-3.6f, 0, pz), 0f, new Vector3(0.6f, deckY - 0.4f, 0.6f), concrete, "concrete", true, new Vector3(-3.6f, 0, pz), new Vector3(-3.6f, 0, pz)));
        }
        return new LotPreset("deck", "Deck · 30 × 48 m lot with a deck 3 m up", parts, new Vector2(width / 2, length / 2));
    }
}
