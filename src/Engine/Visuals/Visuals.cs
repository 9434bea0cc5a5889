using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Engine.Visuals;

public enum ShapeKind
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Capsule,
    Cone,
    /// <summary>A wedge rising along +Z from 0 to Size.Y (ramps).</summary>
    Wedge,
    /// <summary>A box with bevelled edges and corners (vehicle bodies); the bevel is a few centimetres whatever the size.</summary>
    Bevel,
}

/// <summary>
/// A drawn shape on a scene object: a primitive of <see cref="Size"/> metres centred at
/// <see cref="Offset"/> in the object's frame. Composed models are several objects with shapes.
/// </summary>
public sealed class ShapeVisual : Component
{
    public ShapeKind Shape { get; set; } = ShapeKind.Box;

    /// <summary>Full extents in metres (a cylinder's diameter is X, height Y).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Surface look the renderer knows: "plain", "asphalt", "concrete", "grass", "paint", "glass", "tinted" (dark glass, not see-through), "glow", "rubber", "metal".</summary>
    public string Material { get; set; } = "plain";

    /// <summary>Drawn unlit at full strength (brake lights, markers).</summary>
    public bool Emissive { get; set; }

    /// <summary>Texture repeats per metre for procedural materials.</summary>
    public float TextureScale { get; set; } = 1f;
}

/// <summary>
/// A camera. The one that renders is the shown camera with the highest <see cref="Priority"/>;
/// among equals, the last shown in scene order.
/// </summary>
public sealed class CameraView : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;
    public int Priority { get; set; }

    /// <summary>Background colour where nothing is drawn.</summary>
    public Rgba Sky { get; set; } = new(150, 190, 230);
}

/// <summary>A scene-wide sun and ambient light; the first shown one counts.</summary>
public sealed class SceneLighting : Component
{
    /// <summary>Direction the sunlight travels (normalised by the renderer).</summary>
    public Vector3 SunDirection { get; set; } = new(-0.4f, -1f, -0.3f);

    public Rgba SunColor { get; set; } = new(255, 244, 225);
    public Rgba Ambient { get; set; } = new(90, 100, 120);
    public bool Fog { get; set; } = true;
}
