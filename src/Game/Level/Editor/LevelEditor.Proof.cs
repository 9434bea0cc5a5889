/*
 * Proves the edited level by background drives, shows how they are doing, and lets the level be
 * saved only once it is proven. StartProof hands LevelProof the level as file text, FollowProof
 * polls it once a frame from OnFrame, and the outcome lands in the session. ShowProofText draws
 * from that session state, and setting dirty makes the next Refresh rebuild the panels. A save
 * from the dialog goes through Save, typing, SaveConfirm and SaveLevel, with the overwrite
 * question in between when another level has the name. SaveLevel checks everything again itself,
 * so it does not depend on the dialog having run.
 */
using System.Globalization;
using System.Text;
using Vireo.Engine.Core;

namespace Vireo.Game.Level.Editor;

/// <summary>The editor's proof and save.</summary>
public sealed partial class LevelEditor
{
    /// <summary>The proof text's width beside the Cancel button, canvas units.</summary>
    public const float ProofTextWidth = 306f;

    /// <summary>
    /// The name without the '_' that NameField shows after it; that extra character must never be
    /// read back as part of the name.
    /// </summary>
    private string typedName = "";
    /// <summary>
    /// The name the overwrite question was asked about, set by SaveConfirm and read by
    /// OverwriteYes.
    /// </summary>
    private string? pendingName;

    /// <summary>Starts the proof drives in the background; false (with the reason traced) when the level has a problem or a proof is under way.</summary>
    public bool StartProof()
    {
        if (session.IsProving)
        {
            Status("The proof is already driving");
            return false;
        }
        var layout = PlayableLayout(out var why);
        if (layout == null)
        {
            session.ProofLine = "not proven: " + why;
            Emit("not proven: " + why);
            Status("Not proven: " + why);
            dirty = true;
            return false;
        }
        // Disposing stops whatever is left of an earlier proof and has its temporary folder
        // removed; dropping the reference alone would do neither.
        session.Proof?.Dispose();
        // Edits put a new EditorLevel in the session's history, so this reference stays the level
        // as it was driven. Changed and FollowProof compare it with the current level, so that a
        // result counts only for what was driven.
        session.ProofLevel = Level;
        session.FailedPath = Array.Empty<System.Numerics.Vector2>();
        session.Stuck = null;
        // Start returns a proof even when its files cannot be written: its runs are then failed
        // already, and FollowProof reports the reason like that of a failed drive.
        session.Proof = LevelProof.Start(Executable, OwnLevelFile.Write(layout, OwnLevelMeta.None));
        session.ProofLine = null;
        // Clearing the key makes the next ShowProofText redraw, whatever it showed last.
        proofKey = "";
        Emit("proving with " + string.Join(" and ", LevelProof.ProofJeeps.Select(j => j.Jeep.DisplayName)));
        Status("Proving: the autopilot drives your level with the smallest and the largest jeep");
        dirty = true;
        return true;
    }

    public void Prove() => StartProof();

    public void CancelProof()
    {
        if (!session.IsProving)
        {
            return;
        }
        // Dispose kills the drives' processes but leaves joining their threads and deleting the
        // folder to a clean-up thread, so the frame does not wait. With Proof null, FollowProof
        // cannot report the stopped drives as a result.
        session.Proof!.Dispose();
        session.Proof = null;
        session.ProofLine = "proof cancelled";
        Emit("proof cancelled");
        Status("Proof cancelled: the level is not proven");
        dirty = true;
    }

    /// <summary>Takes up the drives' progress and, once they have all ended, their result.</summary>
    private void FollowProof()
    {
        var proof = session.Proof;
        if (proof == null)
        {
            return;
        }
        // A proof ends only when each drive has, so one jeep's failure waits for the other jeep.
        // Progress comes without any edit and so without dirty being set, which is why the text is
        // refreshed from here.
        if (!proof.Ended)
        {
            ShowProofText();
            return;
        }
        var summary = proof.Summary();
        // Changed already cancels a proof when an edit makes the level differ; this checks once
        // more at the moment the result is accepted.
        var sameLevel = session.ProofLevel != null && session.ProofLevel.SameAs(Level);
        if (proof.Proven && sameLevel)
        {
            session.ProvenLevel = session.ProofLevel;
            // SaveLevel writes these drives into the file's meta. Times keep one decimal, so 31.27
            // s is stored as 31.3.
            session.ProvenDrives = proof.Runs.Select(r => new ProofDrive(r.Jeep.DisplayName, MathF.Round(r.Look().Seconds, 1))).ToList();
            session.ProofLine = summary;
            Emit("proven: " + summary);
            Status("Proven: " + summary + ". You can save it now.");
        }
        else
        {
            // Takes the first failed run in the order of Runs, as Summary does, so the path, the
            // cross and the reason belong to the same jeep. It is null when no drive failed, for
            // instance when the drives parked but the level is no longer the same.
            var failedRun = proof.Runs.FirstOrDefault(r => r.Look().State == ProofState.Failed);
            var failed = failedRun?.Look();
            session.FailedPath = failed?.Path ?? Array.Empty<System.Numerics.Vector2>();
            // A drive that failed before its jeep moved (no way found) stood at the start.
            session.Stuck = failed is { } f ? f.At ?? session.ProofLevel?.Start?.At : null;
            session.ProofLine = summary;
            Emit("not proven: " + summary);
            Status(failedRun != null
                ? $"Not proven: the {failedRun.Jeep.DisplayName} did not park (why: top right; where it stood: the red cross)"
                : "Not proven: " + summary);
        }
        // Needed even though the drives have ended, because Dispose also removes their temporary
        // folder.
        proof.Dispose();
        session.Proof = null;
        dirty = true;
    }

    /// <summary>
    /// Runs each frame during a proof and from UpdatePanels, so it first builds a short key of what
    /// would be shown and leaves the controls alone while that key is unchanged.
    /// </summary>
    private void ShowProofText()
    {
        var proof = session.Proof;
        var key = new StringBuilder();
        if (proof != null)
        {
            foreach (var r in proof.Runs)
            {
                var l = r.Look();
                // Whole seconds keep the key steady within a second: 12.3 and 12.9 both give 12,
                // and the text is next rebuilt at 13.
                key.Append(r.Jeep.DisplayName).Append(' ').Append(l.State).Append(' ').Append(((int)l.Seconds).ToString(CultureInfo.InvariantCulture)).Append(';');
            }
        }
        else
        {
            // An edit can end IsProven while ProofLine stays the same, so the key needs both to
            // notice the change.
            key.Append(session.IsProven ? "proven " : "").Append(session.ProofLine);
        }
        var k = key.ToString();
        if (k == proofKey)
        {
            return;
        }
        proofKey = k;
        ProofPanel.SetActive(proof != null || session.ProofLine != null);
        // The text takes the panel's width where no Cancel stands beside it.
        ProofText.Size = ProofText.Size with { X = proof != null ? ProofTextWidth : ProofTextWidth + 100f };
        if (proof != null)
        {
            // Each run is looked at again here and may have moved on since the key was built; the
            // next frame's key then differs and the text catches up.
            ProofText.Text = "Proving…\n" + string.Join("\n", proof.Runs.Select(r =>
            {
                var l = r.Look();
                return l.State switch
                {
                    ProofState.Starting => $"{r.Jeep.DisplayName}: starting",
                    ProofState.Driving => string.Create(CultureInfo.InvariantCulture, $"{r.Jeep.DisplayName}: driving {l.Seconds:0} s"),
                    ProofState.Parked => string.Create(CultureInfo.InvariantCulture, $"{r.Jeep.DisplayName}: parked in {l.Seconds:0} s"),
                    _ => $"{r.Jeep.DisplayName}: did not park",
                };
            }));
            ProofText.Color = new Engine.Ui.Rgba(236, 240, 246);
        }
        else if (session.IsProven)
        {
            ProofText.Text = "Proven: " + session.ProofLine;
            ProofText.Color = new Engine.Ui.Rgba(120, 230, 140);
        }
        else
        {
            // Relies on the wording of LevelProof.Summary and OpenNext, whose lines for a parked
            // level begin with "parked". Such a line on a level that is not proven means it was
            // edited afterwards; rewording either one would break this test.
            ProofText.Text = session.ProvenLevel != null && session.ProofLine != null && session.ProofLine.StartsWith("parked", StringComparison.Ordinal)
                ? "Changed since the proof: prove it again"
                : "Not proven: " + session.ProofLine;
            ProofText.Color = new Engine.Ui.Rgba(255, 120, 110);
        }
    }

    // ---- save ----

    /// <summary>
    /// Saves the proven level as NAME.json in the levels folder. Refused, with the reason, when
    /// the level is not proven as it stands, the name is not letters, digits, '-' and '_', or
    /// another level has the name and <paramref name="overwrite"/> is false. A disk that refuses
    /// the file (full, read-only) leaves the level in the editor as it was.
    /// </summary>
    public (string? Path, string? Reason) SaveLevel(string name, bool overwrite)
    {
        // The first check that refuses gives the reason. The name is checked for form before it is
        // used to look in the store.
        string? reason = null;
        if (!session.IsProven)
        {
            reason = session.IsProving ? "the proof is still driving" : "the level is not proven: prove it first (any change asks for a new proof)";
        }
        else if (OwnLevelMeta.NameProblem(name) is { } bad)
        {
            reason = "the name " + bad;
        }
        else if (!overwrite && Store.Exists(name) && name != session.Name)
        {
            // The level's own name is exempt, so saving it again replaces its file without asking.
            reason = $"a level named {name} is saved already";
        }
        LevelLayout? layout = null;
        if (reason == null)
        {
            layout = Level.ToLayout(name + OwnLevelStore.Extension);
            if (layout == null)
            {
                reason = "the level has no start or no bay";
            }
        }
        if (reason != null)
        {
            Emit("not saved: " + reason);
            Status("Not saved: " + reason);
            return (null, reason);
        }
        // The first save sets the creation time; later saves of the same level keep it.
        var created = session.Created ?? DateTimeOffset.UtcNow;
        var meta = new OwnLevelMeta(name, created, session.ProvenDrives, OwnLevelFile.Hash(layout!));
        try
        {
            // The best time and stars kept under the name were for the level the file held; another one starts without.
            var replaced = Store.Exists(name) ? OwnLevelStore.Read(Store.PathOf(name)) : null;
            var path = Store.Save(name, layout!, meta);
            // The old file had to be read before the save replaced it. One whose layout did not
            // read counts as a different level, while an equal hash keeps the stars.
            if (replaced != null && (replaced.Layout == null || OwnLevelFile.Hash(replaced.Layout) != meta.Hash))
            {
                Prefs.SetInt(OwnLevelStore.BestStarsKey(name), 0);
            }
            // The session changes only after the write has succeeded, so a refused write leaves
            // its name, creation time and saved level as they were.
            session.Name = name;
            session.Created = created;
            session.SavedLevel = Level;
            Emit("saved " + path);
            Status("Saved as " + path);
            dirty = true;
            return (path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = $"the file could not be written ({DiskWords(e)}); your level is still here, unsaved";
            Emit("not saved: " + why);
            Status("Not saved: " + why);
            return (null, why);
        }
    }

    /// <summary>What the disk said, without the path of the file being written ("No space left on device").</summary>
    private static string DiskWords(Exception e)
    {
        var m = e.Message;
        // Cuts "No space left on device : '/x/a.json'" before the " : '". A message without that
        // mark stays whole apart from trailing dots and spaces, which would look wrong before the
        // closing bracket.
        var cut = m.IndexOf(" : '", StringComparison.Ordinal);
        return (cut > 0 ? m[..cut] : m).TrimEnd('.', ' ');
    }

    /// <summary>The Save button: asks for a name (the level's own, or a free one).</summary>
    public void Save()
    {
        if (!session.IsProven)
        {
            Status(session.IsProving ? "Wait for the proof to finish" : "Prove the level before saving it");
            return;
        }
        typedName = session.Name ?? FreeName();
        NameField.Text = typedName + "_";
        SaveDialogNote.Text = "Letters, digits, - and _";
        SaveDialog.SetActive(true);
    }

    /// <summary>
    /// Takes the lowest free number, so gaps are filled: with my-level-1 and my-level-3 saved it
    /// gives my-level-2.
    /// </summary>
    private string FreeName()
    {
        for (var n = 1; ; n++)
        {
            var name = "my-level-" + n.ToString(CultureInfo.InvariantCulture);
            if (!Store.Exists(name))
            {
                return name;
            }
        }
    }

    /// <summary>Typing in the name field: letters (Shift for capitals), digits, - (Shift: _), Backspace; Enter saves, Escape closes.</summary>
    private void TypeName()
    {
        var changed = false;
        if (In.GetKeyDown("Escape"))
        {
            SaveDialog.SetActive(false);
            return;
        }
        if (In.GetKeyDown("Enter"))
        {
            SaveConfirm();
            return;
        }
        if (In.GetKeyDown("Minus") && typedName.Length < OwnLevelMeta.MaxNameLength)
        {
            typedName += Shift ? '_' : '-';
            changed = true;
        }
        if (In.GetKeyDown("Backspace") && typedName.Length > 0)
        {
            typedName = typedName[..^1];
            changed = true;
        }
        // Keys that go down in the same frame are added in alphabetical order, not in the order
        // pressed. The length is tested for each one, so several at once cannot pass the limit.
        for (var c = 'A'; c <= 'Z'; c++)
        {
            if (In.GetKeyDown(c.ToString()) && typedName.Length < OwnLevelMeta.MaxNameLength)
            {
                typedName += Shift ? c : char.ToLowerInvariant(c);
                changed = true;
            }
        }
        for (var d = 0; d <= 9; d++)
        {
            if (In.GetKeyDown(d.ToString(CultureInfo.InvariantCulture)) && typedName.Length < OwnLevelMeta.MaxNameLength)
            {
                typedName += d.ToString(CultureInfo.InvariantCulture);
                changed = true;
            }
        }
        if (changed)
        {
            NameField.Text = typedName + "_";
        }
    }

    public void TypeDash() => Append('-');

    public void TypeUnderscore() => Append('_');

    /// <summary>
    /// Keeps the same length limit as TypeName; at the limit the character is dropped silently.
    /// </summary>
    private void Append(char c)
    {
        if (typedName.Length < OwnLevelMeta.MaxNameLength)
        {
            typedName += c;
            NameField.Text = typedName + "_";
        }
    }

    public void SaveConfirm()
    {
        if (OwnLevelMeta.NameProblem(typedName) is { } bad)
        {
            SaveDialogNote.Text = "The name " + bad;
            return;
        }
        // The same test as in SaveLevel, made here so that the player is asked instead of refused.
        // The save dialog stays open behind the question.
        if (Store.Exists(typedName) && typedName != session.Name)
        {
            pendingName = typedName;
            OverwriteText.Text = $"A level named {typedName} is saved already. Save over it?";
            OverwriteDialog.SetActive(true);
            return;
        }
        // The dialog closes before the save is tried, so a refusal shows in the status line and
        // not in the dialog's note.
        SaveDialog.SetActive(false);
        SaveLevel(typedName, overwrite: false);
    }

    public void SaveCancel() => SaveDialog.SetActive(false);

    public void OverwriteYes()
    {
        OverwriteDialog.SetActive(false);
        SaveDialog.SetActive(false);
        if (pendingName != null)
        {
            // Saves under the name the question showed, not under whatever typedName holds by now.
            SaveLevel(pendingName, overwrite: true);
        }
    }

    /// <summary>
    /// The save dialog is still open with the typed name, so another can be entered.
    /// </summary>
    public void OverwriteNo() => OverwriteDialog.SetActive(false);
}
