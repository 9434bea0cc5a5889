namespace Vireo.Engine.Core;

/// <summary>
/// A figure an object shows the player that is neither a slider nor a fill (a sensor's distance,
/// the guide lines' curvature): the headless runner's <c>report</c> prints it as the object's
/// value. The behaviour that works the figure out writes <see cref="Value"/>.
/// </summary>
public sealed class ReportedFigure : Component
{
    public float Value { get; set; }
}
