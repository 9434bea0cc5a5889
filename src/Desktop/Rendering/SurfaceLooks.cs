namespace Vireo.Desktop.Rendering;

/// <summary>
/// How each surface name of a shape is drawn. A textured look repeats its picture every
/// <see cref="TileMetres"/> metres (divided by the shape's TextureScale); <see cref="Shine"/> is
/// the strength of the sun's highlight (0 matt, 1 polished).
/// </summary>
internal sealed record SurfaceLook(string Name, TextureKind Texture, float TileMetres, float Shine, bool Transparent = false, bool Glows = false);

internal enum TextureKind
{
    None,
    Asphalt,
    AsphaltLines,
    Concrete,
    Grass,
    Paint,

    /// <summary>The soft dark patch under a moving body (not a surface scenes can name).</summary>
    Shadow,
}

internal static class SurfaceLooks
{
    /// <summary>
    /// The surface names the renderer knows. "asphalt-lines" is asphalt with a painted bay line
    /// every tile (3 m, one parking bay wide) along X. An unknown name draws as "plain".
    /// </summary>
    public static readonly IReadOnlyDictionary<string, SurfaceLook> ByName = new Dictionary<string, SurfaceLook>(StringComparer.OrdinalIgnoreCase)
    {
        ["plain"] = new("plain", TextureKind.None, 1, 0.15f),
        ["asphalt"] = new("asphalt", TextureKind.Asphalt, 4, 0.05f),
        ["asphalt-lines"] = new("asphalt-lines", TextureKind.AsphaltLines, 3, 0.05f),
        ["concrete"] = new("concrete", TextureKind.Concrete, 3, 0.08f),
        ["grass"] = new("grass", TextureKind.Grass, 4, 0f),
        ["paint"] = new("paint", TextureKind.Paint, 1, 0.35f),
        ["glass"] = new("glass", TextureKind.None, 1, 1f, Transparent: true),
        // Dark glass that hides what is behind it (a parked car's windows): drawn with the still
        // parts, one draw for a lot of them, where see-through glass is one draw a pane.
        ["tinted"] = new("tinted", TextureKind.None, 1, 1f),
        ["glow"] = new("glow", TextureKind.None, 1, 0f, Glows: true),
        ["rubber"] = new("rubber", TextureKind.None, 1, 0.05f),
        ["metal"] = new("metal", TextureKind.None, 1, 0.8f),
    };

    public static readonly SurfaceLook Plain = ByName["plain"];

    public static SurfaceLook Of(string? name) =>
        name != null && ByName.TryGetValue(name, out var look) ? look : Plain;
}
