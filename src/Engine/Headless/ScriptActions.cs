using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;

namespace Vireo.Engine.Headless;

/// <summary>The script commands that act on the game as a player or a tester would: press, pointer, set-pref, place.</summary>
internal sealed class ScriptActions
{
    private readonly Runtime runtime;
    private readonly SceneQuery objects;
    private readonly PointerFeed pointer = new() { HoldsQuickPressesAFrame = false };
    private bool pointedSinceFrame;
    private bool wasPointing;

    public ScriptActions(Runtime runtime, SceneQuery objects)
    {
        this.runtime = runtime;
        this.objects = objects;
    }

    public void Press(string name)
    {
        var candidates = objects.Matches(name).Where(o => o.Get<UiButton>() != null).ToList();
        if (candidates.Count == 0)
        {
            throw new ScriptFailure(objects.Resolve(name) == null
                ? $"press: no button named \"{name}\" in scene \"{runtime.Scenes.CurrentName}\""
                : $"press: \"{name}\" is not a button");
        }
        var target = candidates.FirstOrDefault(o => o.IsShown)
            ?? throw new ScriptFailure($"press: button \"{name}\" is hidden");
        var button = target.Get<UiButton>()!;
        if (!button.Interactable)
        {
            throw new ScriptFailure($"press: button \"{name}\" is not interactable");
        }
        var centre = button.CanvasRect.Center;
        var hit = runtime.Ui.HitTest(centre);
        var handler = UiSystem.Handler(hit);
        if (handler != button)
        {
            var cover = hit == null ? "nothing catches the pointer there" : $"\"{hit.Owner.Name}\" lies on top";
            throw new ScriptFailure($"press: button \"{name}\" is covered at its centre ({ScriptChecks.Num(centre.X)},{ScriptChecks.Num(centre.Y)}): {cover}");
        }
        runtime.Ui.PointerDown(centre);
        runtime.Ui.PointerUp(centre);
    }

    /// <summary>
    /// The script's pointer: what it does reaches the interface at once (a press and its release
    /// before a frame are a click, as <c>press</c> is); its movement, position and touch are the
    /// next frame's input, as the window's pointer is (<see cref="FeedPointer"/>).
    /// </summary>
    public void Pointer(Vector2 p, string action)
    {
        pointer.Apply(runtime.Ui, new PointerEvent(p, PointerEvent.ActionNamed(action)));
        pointedSinceFrame = true;
    }

    /// <summary>
    /// The input phase of a frame: while the script points (it did since the last frame, or holds
    /// the pointer down) and until its touch is over, the pointer's movement is the "Mouse X" and
    /// "Mouse Y" axes and its touch; otherwise the input is left as it stands. The frame it starts
    /// pointing is a hand-over, no movement, as it is in the window.
    /// </summary>
    public void FeedPointer()
    {
        var pointing = pointedSinceFrame || pointer.Down;
        if (pointing || pointer.Touching)
        {
            pointer.EndInput(runtime.Input, handOver: pointing && !wasPointing);
        }
        wasPointing = pointing;
        pointedSinceFrame = false;
    }

    public void SetPref(string key, string kind, string value)
    {
        switch (kind)
        {
            case "int":
                runtime.Prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
                break;
            case "float":
                runtime.Prefs.SetFloat(key, ScriptChecks.Float(value));
                break;
            default:
                runtime.Prefs.SetString(key, value);
                break;
        }
    }

    public void Place(IReadOnlyList<string> a)
    {
        var obj = objects.Require(a[0]);
        Vector3 pos;
        Quaternion rot;
        if (a.Count == 3)
        {
            var other = objects.Require(a[2]);
            pos = other.Position;
            rot = other.Rotation;
        }
        else
        {
            pos = new Vector3(ScriptChecks.Float(a[1]), ScriptChecks.Float(a[2]), ScriptChecks.Float(a[3]));
            rot = MathUtil.FromYaw(ScriptChecks.Float(a[4]));
        }
        if (!PhysicsWorld.InBounds(pos))
        {
            throw new ScriptFailure($"place: {ScriptChecks.Num(pos.X)} {ScriptChecks.Num(pos.Y)} {ScriptChecks.Num(pos.Z)} lies outside the world (at most {ScriptChecks.Num(PhysicsWorld.Bounds)} m from the origin on every axis)");
        }
        var body = obj.Components.OfType<IMovableBody>().FirstOrDefault();
        if (body != null)
        {
            body.PlaceAtRest(pos, rot);
        }
        else
        {
            obj.SetPose(pos, rot);
        }
    }
}
