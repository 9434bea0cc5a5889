using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Level.Editor;

/// <summary>
/// The editor's work, kept by the runtime across scene loads (<see cref="Of"/>): the level and its
/// undo steps, the selection, the camera, the proof (running or made) and the last save. A test
/// drive loads the gameplay scene and back; the editor it comes back to picks this up and is
/// where it was.
/// </summary>
public sealed class EditorSession
{
    public EditorSession(EditorLevel level)
    {
        History = new EditorHistory(level);
        Camera.Frame(level.Outline());
    }

    /// <summary>The session the editor scene of <paramref name="runtime"/> picks up when it opens; null until the editor first opens, and after it was left.</summary>
    public static EditorSession? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<Kept>()?.Session;
    }

    /// <summary>Makes <paramref name="session"/> the one the editor opens on (null: a new level next time); the session it replaces stops its proof drives.</summary>
    public static void Keep(Runtime runtime, EditorSession? session)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var kept = runtime.Services.Get<Kept>();
        if (kept == null)
        {
            kept = new Kept();
            runtime.Services.Set(kept);
        }
        if (kept.Session is { } old && !ReferenceEquals(old, session))
        {
            old.Proof?.Dispose();
            old.Proof = null;
        }
        kept.Session = session;
    }

    public EditorHistory History { get; }

    public EditorLevel Level => History.Current;

    public EditorCamera Camera { get; } = new();

    /// <summary>The selected item's number (0: none).</summary>
    public int Selected { get; set; }

    /// <summary>The kind the next click places (null: clicks select).</summary>
    public EditorKind? Placing { get; set; }

    /// <summary>The car colour the palette is on (an index into the car colours).</summary>
    public int CarColor { get; set; }

    /// <summary>The drives under way, or the last ones; null before the first proof or after a change.</summary>
    public LevelProof? Proof { get; set; }

    /// <summary>The level the running or last proof drives (a change asks for a new proof).</summary>
    public EditorLevel? ProofLevel { get; set; }

    /// <summary>The level as the last proof found it parkable, and what it said; null until one succeeds.</summary>
    public EditorLevel? ProvenLevel { get; set; }

    public IReadOnlyList<ProofDrive> ProvenDrives { get; set; } = Array.Empty<ProofDrive>();

    /// <summary>The last proof's result line ("parked by …", or why not), kept for the view.</summary>
    public string? ProofLine { get; set; }

    /// <summary>A failed drive's planned path and where its jeep stood at the end, in the lot's frame.</summary>
    public IReadOnlyList<Vector2> FailedPath { get; set; } = Array.Empty<Vector2>();

    public Vector2? Stuck { get; set; }

    /// <summary>The name the level was last saved or opened under, and the level as saved then.</summary>
    public string? Name { get; set; }

    public EditorLevel? SavedLevel { get; set; }

    /// <summary>The editor was left for a test drive (the editor it comes back to says so).</summary>
    public bool OnTestDrive { get; set; }

    /// <summary>The level was opened from "My levels": leaving the editor goes back to that list.</summary>
    public bool FromMyLevels { get; init; }

    /// <summary>When the level was first saved (kept over later saves).</summary>
    public DateTimeOffset? Created { get; set; }

    /// <summary>The level is proven as it stands now.</summary>
    public bool IsProven => ProvenLevel != null && ProvenLevel.SameAs(Level);

    /// <summary>The level holds changes that are not in its file.</summary>
    public bool HasUnsavedChanges => SavedLevel == null ? Level.Items.Count > 0 : !SavedLevel.SameAs(Level);

    public bool IsProving => Proof is { Ended: false };

    /// <summary>The runtime's slot for the session (a service is looked up by its type).</summary>
    private sealed class Kept
    {
        public EditorSession? Session { get; set; }
    }
}
