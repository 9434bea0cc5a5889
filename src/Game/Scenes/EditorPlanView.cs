/*
 * Draws the level editor's picture as scene objects under one root and keeps them in step with
 * each new PlanPicture. Show compares the picture with what it remembers from the last call: the
 * lot by reference, the items by number, value and ground height, and the ghost by value; only the
 * marks are rebuilt on every call. Build makes an item or the ghost, while Plate and Frame mark an
 * item already there. The remembered values and the objects they describe must change together, or
 * the next comparison leaves a stale object in the scene.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.Level.Editor;

namespace Vireo.Game.Scenes;

/// <summary>
/// The level editor's 3D picture: the lot and every item as the level will show them (parked cars
/// in their styles, walls, cones…), the start as a jeep-sized blue plate with an arrow, the bay
/// with its painted lines, the selected item framed in gold, items with a problem under a red
/// plate, and a failed proof's planned path in blue with a red cross where the jeep stuck. Only
/// what changed is rebuilt: an item moved is moved, not built again.
/// </summary>
internal sealed class EditorPlanView : IPlanView
{
    public static readonly Rgba Problem = new(240, 40, 40, 190);
    public static readonly Rgba Selection = new(255, 200, 60);
    public static readonly Rgba PathColor = new(60, 150, 255);

    private readonly SceneObject root;
    /// <summary>
    /// Keyed by item number; Item and Y are the values the object was last drawn from, which Show
    /// compares to choose between keeping, moving and rebuilding.
    /// </summary>
    private readonly Dictionary<int, (EditorItem Item, float Y, SceneObject Object)> shown = new();
    private readonly List<SceneObject> marks = new();
    /// <summary>
    /// Null until the first Show, so the first picture builds its lot.
    /// </summary>
    private IReadOnlyList<LevelPart>? lot;
    private SceneObject? lotObject;
    private SceneObject? ghostObject;
    private EditorItem? ghostItem;

    public EditorPlanView(SceneObject root) => this.root = root;

    public void Show(PlanPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var level = picture.Level;
        // Compared by reference: a new list rebuilds the whole lot, while parts changed inside the
        // same list would go unnoticed.
        if (!ReferenceEquals(lot, level.Lot))
        {
            if (lotObject != null)
            {
                Runtime.Destroy(lotObject);
            }
            lotObject = root.Child("Lot");
            var k = 0;
            foreach (var p in level.Lot)
            {
                LevelGeometry.AddPart(lotObject, p, $"Lot {LevelChecks.KindWord(p.Kind)} {++k}");
            }
            lot = level.Lot;
        }

        var alive = new HashSet<int>();
        foreach (var item in level.Items)
        {
            alive.Add(item.Number);
            var y = level.SurfaceY(item.At);
            if (shown.TryGetValue(item.Number, out var s))
            {
                // The height is compared too, because the ground under an item can change while
                // the item itself stays the same.
                if (s.Item == item && s.Y == y)
                {
                    continue;
                }
                // The old item is given the new position and yaw; if it then equals the new item,
                // nothing else changed and a new pose is enough. A wall going from (2, 3) to (5,
                // 3) is moved, but one that also grew longer is rebuilt. Cars are left out because
                // their style depends on where they stand.
                if (s.Item with { At = item.At, Yaw = item.Yaw } == item && item.Kind != EditorKind.Car)
                {
                    s.Object.SetPose(new Vector3(item.At.X, y, item.At.Y), MathUtil.FromYaw(item.Yaw));
                    shown[item.Number] = (item, y, s.Object);
                    continue;
                }
                Runtime.Destroy(s.Object);
            }
            shown[item.Number] = (item, y, Build(root, item, y, "Item " + item.Number));
        }
        // The numbers to drop are copied into a list first, so that the dictionary is not altered
        // while its keys are being walked.
        foreach (var gone in shown.Keys.Where(n => !alive.Contains(n)).ToList())
        {
            Runtime.Destroy(shown[gone].Object);
            shown.Remove(gone);
        }

        // The item being placed follows the pointer, drawn as it will stand.
        if (picture.Ghost != ghostItem)
        {
            // The old ghost goes before the new one is built; when the picture has no ghost, none
            // is left standing.
            if (ghostObject != null)
            {
                Runtime.Destroy(ghostObject);
                ghostObject = null;
            }
            ghostItem = picture.Ghost;
            if (ghostItem != null)
            {
                ghostObject = Build(root, ghostItem, level.SurfaceY(ghostItem.At), "Ghost");
            }
        }

        foreach (var m in marks)
        {
            Runtime.Destroy(m);
        }
        marks.Clear();
        // Number 0 belongs to no item and gets no plate, and several problems on one item share a
        // plate: numbers 0, 4, 4, 7 give plates for 4 and 7.
        foreach (var p in picture.Problems.Where(p => p.Number != 0).Select(p => p.Number).Distinct())
        {
            if (level.Find(p) is { } item)
            {
                marks.Add(Plate(item, level.SurfaceY(item.At), Problem, 0.35f, "Problem " + p));
            }
        }
        if (picture.Selected != 0 && level.Find(picture.Selected) is { } sel)
        {
            marks.Add(Frame(sel, level.SurfaceY(sel.At)));
        }
        // A stuck point is drawn even when the path is empty. Dots and cross hang on one object,
        // so destroying that single mark clears them.
        if (picture.Path.Count > 0 || picture.Stuck != null)
        {
            var path = root.Child("PlannedPath");
            foreach (var p in picture.Path)
            {
                // Plan points are two-dimensional: their Y is the scene's Z, and the height comes
                // from the surface at each dot.
                path.Add(new ShapeVisual { Shape = ShapeKind.Cylinder, Size = new Vector3(0.35f, 0.02f, 0.35f), Offset = new Vector3(p.X, level.SurfaceY(p) + 0.06f, p.Y), Color = PathColor, Material = "glow", Emissive = true });
            }
            if (picture.Stuck is { } at)
            {
                var y = level.SurfaceY(at) + 0.08f;
                foreach (var angle in new[] { 45f, -45f })
                {
                    path.Add(new ShapeVisual { Size = new Vector3(0.35f, 0.04f, 3f), Offset = new Vector3(at.X, y, at.Y), LocalRotation = MathUtil.FromYaw(angle), Color = new Rgba(230, 30, 30), Material = "glow", Emissive = true });
                }
            }
            marks.Add(path);
        }
    }

    /// <summary>
    /// Shapes are laid out around the object's own origin and posed at the end, which lets Show
    /// move an item later by its pose alone. The car is the exception and returns early.
    /// </summary>
    private static SceneObject Build(SceneObject parent, EditorItem item, float y, string name)
    {
        SceneObject o;
        switch (item.Kind)
        {
            case EditorKind.Start:
                o = parent.Child(name);
                o.Add(new ShapeVisual { Size = new Vector3(item.Size.X, 0.04f, item.Size.Z), Offset = new Vector3(0, 0.03f, 0), Color = item.Color.WithAlpha(150), Material = "glow", Emissive = true });
                // An arrow the way the jeep faces.
                o.Add(new ShapeVisual { Size = new Vector3(0.3f, 0.05f, item.Size.Z * 0.55f), Offset = new Vector3(0, 0.06f, -0.2f), Color = Rgba.White, Material = "glow", Emissive = true });
                // A quarter turn about X lays the upright cone down towards +Z, at the front end
                // of the shaft.
                o.Add(new ShapeVisual { Shape = ShapeKind.Cone, Size = new Vector3(1.1f, 0.9f, 1.1f), Offset = new Vector3(0, 0.06f, item.Size.Z * 0.3f), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Color = Rgba.White, Material = "glow", Emissive = true });
                break;
            case EditorKind.Bay:
                o = parent.Child(name);
                const float w = 0.18f;
                var yellow = LevelGeometry.BayYellow;
                foreach (var side in new[] { -1f, 1f })
                {
                    // Half the line's width is taken off so its outer edge meets the bay's edge: a
                    // bay 3 wide has line centres at ±1.41.
                    o.Add(new ShapeVisual { Size = new Vector3(w, 0.02f, item.Size.Z), Offset = new Vector3(side * (item.Size.X / 2 - w / 2), 0.02f, 0), Color = yellow, Material = "paint" });
                }
                // The front is the +Z end and the back the -Z end; an open end gets no line, and
                // any other opening value paints both.
                if (item.Open != BayOpening.Front)
                {
                    o.Add(new ShapeVisual { Size = new Vector3(item.Size.X, 0.02f, w), Offset = new Vector3(0, 0.02f, item.Size.Z / 2 - w / 2), Color = yellow, Material = "paint" });
                }
                if (item.Open != BayOpening.Back)
                {
                    o.Add(new ShapeVisual { Size = new Vector3(item.Size.X, 0.02f, w), Offset = new Vector3(0, 0.02f, -item.Size.Z / 2 + w / 2), Color = yellow, Material = "paint" });
                }
                o.Add(new ShapeVisual { Size = new Vector3(item.Size.X - 2 * w, 0.01f, item.Size.Z - 2 * w), Offset = new Vector3(0, 0.015f, 0), Color = yellow.WithAlpha(70), Material = "paint" });
                // The way in: an arrow from the open end.
                var inward = item.Open == BayOpening.Front ? -1f : 1f;
                // The cone lies in the open half and points inward: for a front opening and length
                // 5 it sits at z = +1 and points to -Z.
                o.Add(new ShapeVisual { Shape = ShapeKind.Cone, Size = new Vector3(0.9f, 0.7f, 0.9f), Offset = new Vector3(0, 0.04f, -inward * item.Size.Z * 0.2f), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, inward * MathF.PI / 2), Color = yellow, Material = "glow", Emissive = true });
                break;
            case EditorKind.Car:
                // A parked car's style follows where it stands, as in the game: built in place, rebuilt when moved.
                var car = parent.Child(name);
                // The part already carries the item's place, yaw and height, so posing the object
                // as well would apply them twice.
                LevelGeometry.AddPart(car, EditorKinds.ToPart(item, y), item.Word);
                return car;
            default:
                var holder = parent.Child(name);
                // Place, yaw and height are zeroed here because the pose below supplies them.
                LevelGeometry.AddPart(holder, EditorKinds.ToPart(item with { At = Vector2.Zero, Yaw = 0f }, 0f), item.Word);
                o = holder;
                break;
        }
        o.SetPose(new Vector3(item.At.X, y, item.At.Y), MathUtil.FromYaw(item.Yaw));
        return o;
    }

    /// <summary>
    /// The plate reaches 0.2 past the item on each side but is never under 1.4 across, so small
    /// items still show: 0.3 wide gives 1.4, 6 gives 6.4. It floats above the item's top, or above
    /// the given height if that is greater.
    /// </summary>
    private SceneObject Plate(EditorItem item, float y, Rgba color, float height, string name)
    {
        var o = root.Child(name);
        o.SetPose(new Vector3(item.At.X, y, item.At.Y), MathUtil.FromYaw(item.Yaw));
        var size = new Vector3(MathF.Max(1.4f, item.Size.X + 0.4f), 0.05f, MathF.Max(1.4f, item.Size.Z + 0.4f));
        o.Add(new ShapeVisual { Size = size, Offset = new Vector3(0, Math.Max(height, item.Size.Y) + 0.06f, 0), Color = color, Material = "glow", Emissive = true });
        return o;
    }

    private SceneObject Frame(EditorItem item, float y)
    {
        var o = root.Child("Selection");
        o.SetPose(new Vector3(item.At.X, y, item.At.Y), MathUtil.FromYaw(item.Yaw));
        var hx = MathF.Max(0.3f, item.Size.X / 2 + 0.25f);
        var hz = MathF.Max(0.3f, item.Size.Z / 2 + 0.25f);
        // Capped so that the frame around a tall item stays low: anything 1.6 or higher is framed
        // at 1.68.
        var top = Math.Min(item.Size.Y, 1.6f) + 0.08f;
        const float t = 0.12f;
        // Each bar is longer by its own thickness, so that the four overlap at the corners and
        // leave no notch.
        o.Add(new ShapeVisual { Size = new Vector3(2 * hx + t, 0.04f, t), Offset = new Vector3(0, top, hz), Color = Selection, Material = "glow", Emissive = true });
        o.Add(new ShapeVisual { Size = new Vector3(2 * hx + t, 0.04f, t), Offset = new Vector3(0, top, -hz), Color = Selection, Material = "glow", Emissive = true });
        o.Add(new ShapeVisual { Size = new Vector3(t, 0.04f, 2 * hz + t), Offset = new Vector3(hx, top, 0), Color = Selection, Material = "glow", Emissive = true });
        o.Add(new ShapeVisual { Size = new Vector3(t, 0.04f, 2 * hz + t), Offset = new Vector3(-hx, top, 0), Color = Selection, Material = "glow", Emissive = true });
        return o;
    }
}
