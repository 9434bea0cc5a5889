using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level.Planning;

namespace Vireo.Game.Level;

/// <summary>
/// A bay's painted lines, by the edge each one paints (an open end has none): the scene gives them
/// when it builds the bay. <see cref="Mark"/> paints the ones a jeep reaches over red and the rest
/// in their own colour.
/// </summary>
public sealed class BayLines : Behaviour
{
    /// <summary>The colour of a line the jeep reaches over.</summary>
    public static readonly Rgba Crossed = new(225, 40, 35);

    public ShapeVisual? Far;
    public ShapeVisual? Near;
    public ShapeVisual? Left;
    public ShapeVisual? Right;

    /// <summary>The lines' own colour.</summary>
    public Rgba Paint;

    private BayEdges marked;

    /// <summary>The edges painted red now.</summary>
    public BayEdges Marked => marked;

    /// <summary>Paints the lines of <paramref name="edges"/> red and the others in <see cref="Paint"/>; nothing changes when they are as asked.</summary>
    public void Mark(BayEdges edges)
    {
        if (edges == marked)
        {
            return;
        }
        marked = edges;
        Set(Far, BayEdges.Far);
        Set(Near, BayEdges.Near);
        Set(Left, BayEdges.Left);
        Set(Right, BayEdges.Right);
    }

    private void Set(ShapeVisual? line, BayEdges edge)
    {
        if (line != null)
        {
            line.Color = (marked & edge) != 0 ? Crossed : Paint;
        }
    }
}
