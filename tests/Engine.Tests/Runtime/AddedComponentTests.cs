/*
 * Adds colliders, bodies, sounds and behaviours to objects of a scene that has already started,
 * and checks that they join the physics world, the audio sources and the frame steps. Scene
 * builders hand the objects to the tests through captured variables. A count or list is noted
 * before the addition where needed, so that a component registered twice is found as well as one
 * left out.
 */
using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Tests.PhysicsBridge;

namespace Vireo.Engine.Tests.Runtime;

/// <summary>Components added while the scene runs behave as if they had been there when their object was shown.</summary>
public class AddedComponentTests
{
    [Fact]
    public void ColliderAddedToAShownObject_JoinsThePhysicsWorldOnce_AndAZoneHearsIt()
    {
        var journal = new List<string>();
        SceneObject? box = null;
        var rt = TestScenes.Make(("S", s =>
        {
            var zone = s.CreateRoot("zone");
            zone.Add(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
            zone.Add(new Listener(journal));
            box = s.CreateRoot("box");
        }));
        var world = PhysicsWorld.Attach(rt);
        rt.Start("S");
        rt.Frame(0.02);
        // Counted after a first frame, so the zone is already included and the difference below is
        // due to the box alone.
        var before = world.BodyCount;

        box!.Add(new BoxCollider());
        rt.Frame(0.02);

        Assert.Equal(before + 1, world.BodyCount);
        Assert.Equal(new[] { "2 zone enter box", "2 zone stay box" }, journal);
        // Cast downwards from y = 5. The zone's top at y = 2 lies above the box, but zones are not
        // hit by rays, so the box is the expected result.
        Assert.True(world.RayCast(new Vector3(0, 5, 0), -MathUtil.Up, 10, out var hit));
        Assert.Equal(box, hit.Collider.Owner);
    }

    [Fact]
    public void BodyAddedToAShownObject_IsSimulated()
    {
        SceneObject? ball = null;
        var rt = TestScenes.Make(("S", s =>
        {
            ball = s.CreateRoot("ball");
            ball.LocalPosition = new Vector3(0, 10, 0);
        }));
        var world = PhysicsWorld.Attach(rt);
        rt.Start("S");
        var before = world.BodyCount;
        // The collider comes first and stands alone until the body is added. The two together must
        // still count as one body in the world, which the check of before + 1 proves.
        ball!.Add(new SphereCollider { Radius = 0.5f });
        var body = ball.Add(new RigidBody { Mass = 2 });
        // Fifty frames of 0.02 s make one second. Adding up the fall step by step gives about 5.0
        // m against the exact 4.9 m, and the tolerance of 0.2 covers that.
        for (var i = 0; i < 50; i++)
        {
            rt.Frame(0.02);
        }
        Assert.True(body.IsInWorld);
        Assert.Equal(before + 1, world.BodyCount);
        Assert.InRange(ball.Position.Y, 10 - 0.5 * 9.81 - 0.2, 10 - 0.5 * 9.81 + 0.2); // one second of free fall
    }

    [Fact]
    public void SoundAndBehaviourAddedToAShownObject_RegisterAndRun_AndOnAHiddenOneWaitUntilShown()
    {
        var journal = new List<string>();
        SceneObject? shown = null;
        SceneObject? hidden = null;
        var rt = TestScenes.Make(("S", s =>
        {
            shown = s.CreateRoot("shown");
            hidden = s.CreateRoot("hidden");
            hidden.SetActive(false);
        }));
        rt.Start("S");

        var clip = new AudioClip("hum", 2f);
        var sound = shown!.Add(new AudioSource { Clip = clip, PlayOnAwake = true });
        shown.Add(new Probe(journal, "p"));
        Assert.Contains(sound, rt.Audio.Sources);
        Assert.True(sound.IsPlaying);
        // The creation and enable steps run inside Add, while the start step waits for the next
        // frame and comes just before the first frame step.
        Assert.Equal(new[] { "p.created", "p.enabled" }, journal);
        rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "p.created", "p.enabled", "p.start", "p.frame", "p.late" }, journal);

        journal.Clear();
        var quiet = hidden!.Add(new AudioSource { Clip = clip, PlayOnAwake = true });
        hidden.Add(new Probe(journal, "q"));
        rt.Frame(1 / 60.0);
        Assert.DoesNotContain(quiet, rt.Audio.Sources);
        Assert.DoesNotContain(journal, l => l.StartsWith('q'));
        // Showing the object registers the sound at once, without a frame in between, and the
        // count after it makes sure that this happens only once.
        hidden.SetActive(true);
        Assert.Contains(quiet, rt.Audio.Sources);
        Assert.Equal(1, rt.Audio.Sources.Count(x => x == quiet));
        Assert.Contains("q.created", journal);
    }
}
