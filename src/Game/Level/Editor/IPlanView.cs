using System.Numerics;

namespace Vireo.Game.Level.Editor;

/// <summary>What the editor shows of the level on the lot, handed to whoever draws it (the scene's 3D objects).</summary>
public sealed record PlanPicture(
    EditorLevel Level,
    IReadOnlyList<EditorProblem> Problems,
    int Selected,
    EditorItem? Ghost,
    IReadOnlyList<Vector2> Path,
    Vector2? Stuck);

/// <summary>Draws the editor's level: the lot, the items, the selected one, problems in red, the failed proof's path.</summary>
public interface IPlanView
{
    void Show(PlanPicture picture);
}
