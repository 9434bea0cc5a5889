using System.Globalization;
using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>
/// A parking sensor on one bumper of the driven jeep: the distance from the bumper to the nearest
/// solid thing ahead of it (front) or behind it (rear), 0 to <see cref="Range"/> metres, found by
/// rays over the real colliders — five straight out across the bumper and one angled out at each
/// corner, at bumper height. Ground and ramps (faces that look up) do not count, nor does the jeep
/// itself. Shown as three bars that light green, amber and red as the gap closes, with the gap in
/// metres, and heard — from the sensor on the side the gear drives toward — as beeps that come
/// faster as the gap closes and a steady tone under <see cref="ToneBelow"/> metres.
/// The object this sits on reports the distance as its value.
/// </summary>
public sealed class ParkingSensor : Behaviour
{
    /// <summary>Farthest gap measured, m.</summary>
    public const float Range = 2.5f;

    /// <summary>Under this gap the beeps become one steady tone, m.</summary>
    public const float ToneBelow = 0.3f;

    /// <summary>The bars light under these gaps, m: green, amber, red.</summary>
    public static readonly float[] BarBelow = { Range, 1.2f, 0.6f };

    /// <summary>Seconds between beeps at the far end of the range and just above the tone.</summary>
    public const float SlowestBeep = 0.8f;
    public const float FastestBeep = 0.12f;

    private static readonly Rgba[] Lit = { new(60, 200, 90), new(255, 180, 0), new(235, 50, 40) };
    private static readonly Rgba Unlit = new(70, 74, 84, 200);
    private static readonly string[] Texts = Enumerable.Range(0, 26)
        .Select(i => (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " m").ToArray();

    private readonly Func<Collider, bool> filter;
    private RigidBody? ownBody;
    private ReportedFigure? figure;
    private float sinceBeep;
    private int shownText = -1;
    private bool soundOn = true;

    public ParkingSensor() => filter = c => c.AttachedBody == null || c.AttachedBody != ownBody;

    /// <summary>The scene's jeeps; the shown one is measured.</summary>
    [Required] public VehicleController[] Jeeps = null!;

    /// <summary>True on the front bumper, false on the rear one.</summary>
    public bool Front;

    /// <summary>The three bars, green first.</summary>
    [Required(MinCount = 3)] public UiImage[] Bars = null!;

    [Required] public UiText Gap = null!;

    /// <summary>One short beep, played again and again.</summary>
    [Required] public AudioSource Beep = null!;

    /// <summary>The steady tone, looped.</summary>
    [Required] public AudioSource Tone = null!;

    /// <summary>Gap to the nearest obstacle, m; <see cref="Range"/> when nothing is within range.</summary>
    public float Distance { get; private set; } = Range;

    protected override void OnStart()
    {
        figure = Owner.Get<ReportedFigure>();
        soundOn = AidSettings.SensorSoundOn(Prefs);
        Distance = Range;
    }

    /// <summary>Whether the beeps are on (the player's switch).</summary>
    public bool SoundOn => soundOn;

    /// <summary>The player's switch for the beeps, for a level that is running.</summary>
    public void SetSoundByPlayer(bool on) => soundOn = on;

    protected override void OnDisabled() => Silence();

    protected override void OnFrame()
    {
        var jeep = DrivenJeep.Of(Jeeps);
        Distance = jeep == null ? Range : Measure(jeep);
        if (figure != null)
        {
            figure.Value = Distance;
        }
        for (var k = 0; k < Bars.Length; k++)
        {
            var color = Distance < BarBelow[k] ? Lit[k] : Unlit;
            if (Bars[k].Color != color)
            {
                Bars[k].Color = color;
            }
        }
        var text = (int)MathF.Round(Distance * 10f);
        if (text != shownText)
        {
            shownText = text;
            Gap.Text = Texts[Math.Clamp(text, 0, Texts.Length - 1)];
        }
        Sound(jeep);
    }

    /// <summary>Gap from this sensor's bumper of <paramref name="jeep"/> to the nearest obstacle, capped at <see cref="Range"/>.</summary>
    public float Measure(VehicleController jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        var s = jeep.Settings;
        ownBody = jeep.Body;
        var (pos, rot) = PhysicsWorld.InterpolatedPose(jeep.Owner, Runtime.Time.PhysicsBlend);
        var world = PhysicsWorld.For(Runtime);
        var ahead = Front ? 1f : -1f;
        var z = ahead * (s.Length / 2f + 0.02f);
        var y = s.GroundClearance + 0.2f;
        var outward = Vector3.Transform(new Vector3(0, 0, ahead), rot);
        var nearest = Range;
        for (var i = 0; i < 7; i++)
        {
            Vector3 local;
            Vector3 dir;
            if (i < 5)
            {
                local = new Vector3((i - 2) / 2f * (s.Width / 2f - 0.05f), y, z);
                dir = outward;
            }
            else
            {
                // The corners look out at 35° to the side.
                var side = i == 5 ? 1f : -1f;
                local = new Vector3(side * (s.Width / 2f - 0.02f), y, z);
                dir = Vector3.Transform(Vector3.Normalize(new Vector3(side * 0.574f, 0, ahead * 0.819f)), rot);
            }
            var origin = pos + Vector3.Transform(local, rot);
            if (world.RayCast(origin, dir, Range, out var hit, filter) && hit.Normal.Y < 0.6f && hit.Distance < nearest)
            {
                nearest = hit.Distance;
            }
        }
        ownBody = null;
        return nearest;
    }

    private void Sound(VehicleController? jeep)
    {
        var leading = jeep != null && (Front ? jeep.Gear == VehicleGear.Forward : jeep.Gear == VehicleGear.Reverse);
        if (!soundOn || !leading || Time.TimeScale <= 0f || jeep!.IsReplaying || Distance >= Range)
        {
            Silence();
            return;
        }
        if (Distance < ToneBelow)
        {
            if (!Tone.IsPlaying)
            {
                Tone.Play();
            }
            return;
        }
        if (Tone.IsPlaying)
        {
            Tone.Stop();
        }
        sinceBeep += Time.DeltaTime;
        if (sinceBeep >= BeepInterval(Distance))
        {
            sinceBeep = 0f;
            Beep.Play();
        }
    }

    /// <summary>Seconds between beeps at a gap of <paramref name="distance"/> m: slowest at the range's end, quickest at the tone.</summary>
    public static float BeepInterval(float distance)
    {
        var t = Math.Clamp((distance - ToneBelow) / (Range - ToneBelow), 0f, 1f);
        return FastestBeep + (SlowestBeep - FastestBeep) * t;
    }

    private void Silence()
    {
        if (Tone.IsAttached && Tone.IsPlaying)
        {
            Tone.Stop();
        }
        sinceBeep = SlowestBeep;
    }
}
