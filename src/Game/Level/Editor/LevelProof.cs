using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Vireo.Game.Files;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Editor;

public enum ProofState
{
    Starting,
    Driving,
    Parked,
    Failed,
    Cancelled,
}

/// <summary>
/// One jeep's proof drive: a copy of the game, headless, with a save of its own, playing the level
/// file and parking it with the autopilot (<c>autopark</c>), its trace read line by line. What it
/// shows is read on the game's thread through <see cref="Look"/>.
/// </summary>
public sealed partial class ProofRun
{
    private readonly object gate = new();
    private readonly List<Vector2> path = new();
    private ProofState state = ProofState.Starting;
    private float seconds;
    private float? startedAt;
    private string? reason;
    private Vector2? at;
    private Process? process;
    private bool cancelled;

    public ProofRun(JeepSettings jeep, int showroomIndex)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        Jeep = jeep;
        Index = showroomIndex;
    }

    public JeepSettings Jeep { get; }

    public int Index { get; }

    /// <summary>What the drive has come to: state, game seconds driven (or taken to park), the reason it failed, where the jeep was last, the autopilot's planned path.</summary>
    public (ProofState State, float Seconds, string? Reason, Vector2? At, IReadOnlyList<Vector2> Path) Look()
    {
        lock (gate)
        {
            return (state, seconds, reason, at, path.ToArray());
        }
    }

    public bool Ended
    {
        get
        {
            lock (gate)
            {
                return state is ProofState.Parked or ProofState.Failed or ProofState.Cancelled;
            }
        }
    }

    /// <summary>The script the drive plays: the jeep chosen and owned, the level loaded again with it, OK pressed, the watch on, the autopilot parking.</summary>
    public string Script()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join('\n',
            $"set-pref JeepValue1 int {Index.ToString(c)}",
            $"set-pref JeepNumber int {Index.ToString(c)}",
            $"set-pref \"{Jeep.ObjectName}\" int 1",
            "load GamePlay",
            "frames 2",
            "press OkBut",
            "edit watch",
            "autopark",
            "quit") + "\n";
    }

    internal void Run(GameExecutable? exe, string folder, string levelFile, TimeSpan limit)
    {
        var script = Path.Combine(folder, $"drive-{Index}.txt");
        var prefs = Path.Combine(folder, $"save-{Index}", "prefs.db");
        var errors = new StringBuilder();
        try
        {
            if (exe == null)
            {
                Fail("the proof drives need the game's executable, and this run has none to start");
                return;
            }
            File.WriteAllText(script, Script());
            var info = exe.StartInfo(new[] { "--headless", "--prefs", prefs, "--level", levelFile, "--script", script }, folder);
            Process p;
            lock (gate)
            {
                if (cancelled)
                {
                    return;
                }
                p = Process.Start(info) ?? throw new InvalidOperationException("no process was started");
                process = p;
            }
            using (p)
            {
                p.StandardInput.Close();
                p.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data != null && errors.Length < 4000)
                    {
                        lock (errors)
                        {
                            errors.AppendLine(e.Data);
                        }
                    }
                };
                p.BeginErrorReadLine();
                using var watchdog = new Timer(_ => Kill(p), null, limit, Timeout.InfiniteTimeSpan);
                var parkedSeconds = -1f;
                var crashes = -1;
                var startedRightJeep = false;
                string? failure = null;
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    var (t, kind, text) = Split(line);
                    if (kind == "autopark")
                    {
                        if (text == $"start {LevelNames.Layout(State.Mode.Ground, LevelNames.Own)} {Jeep.ObjectName}")
                        {
                            startedRightJeep = true;
                            lock (gate)
                            {
                                state = ProofState.Driving;
                                startedAt = t;
                            }
                        }
                        else if (ParkedLine().Match(text) is { Success: true } m)
                        {
                            parkedSeconds = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                            crashes = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                        }
                        else if (text.StartsWith("failed: ", StringComparison.Ordinal))
                        {
                            failure = text["failed: ".Length..];
                        }
                    }
                    else if (kind == "edit")
                    {
                        Watch(text);
                    }
                    if (t is { } now)
                    {
                        lock (gate)
                        {
                            if (startedAt is { } s0 && state == ProofState.Driving)
                            {
                                seconds = MathF.Max(seconds, now - s0);
                            }
                        }
                    }
                }
                p.WaitForExit();
                var exit = p.ExitCode;
                lock (gate)
                {
                    if (cancelled)
                    {
                        state = ProofState.Cancelled;
                        return;
                    }
                }
                if (exit == 0 && startedRightJeep && parkedSeconds > 0 && crashes == 0 && failure == null)
                {
                    lock (gate)
                    {
                        state = ProofState.Parked;
                        seconds = parkedSeconds;
                    }
                    return;
                }
                string why;
                lock (errors)
                {
                    why = failure
                        ?? (crashes > 0 ? $"it parked, but only after {crashes} crash{(crashes == 1 ? "" : "es")}" : null)
                        ?? (exit == 137 || exit == -1 ? $"the drive took longer than {limit.TotalSeconds:0} s and was stopped" : null)
                        ?? $"the drive ended without parking (exit {exit}{(errors.Length > 0 ? ": " + FirstLine(errors.ToString()) : "")})";
                }
                Fail(why);
            }
        }
        catch (Exception e) when (e is Win32Exception or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Fail("the proof drive could not be started: " + e.Message);
        }
    }

    private void Watch(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length >= 3 && words[0] == "at" && Num(words[1]) is { } x && Num(words[2]) is { } z)
        {
            lock (gate)
            {
                at = new Vector2(x, z);
            }
        }
        else if (words.Length >= 1 && words[0] == "path")
        {
            var points = new List<Vector2>();
            for (var i = 1; i + 1 < words.Length; i += 2)
            {
                if (Num(words[i]) is { } px && Num(words[i + 1]) is { } pz)
                {
                    points.Add(new Vector2(px, pz));
                }
            }
            lock (gate)
            {
                path.Clear();
                path.AddRange(points);
            }
        }
    }

    internal void Fail(string why)
    {
        lock (gate)
        {
            if (state is ProofState.Parked or ProofState.Failed or ProofState.Cancelled)
            {
                return;
            }
            state = cancelled ? ProofState.Cancelled : ProofState.Failed;
            reason = why;
        }
    }

    internal void Cancel()
    {
        Process? p;
        lock (gate)
        {
            cancelled = true;
            p = process;
            if (p == null && state == ProofState.Starting)
            {
                state = ProofState.Cancelled;
            }
        }
        if (p != null)
        {
            Kill(p);
        }
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended on its own meanwhile.
        }
    }

    /// <summary>A trace line "t=12.345 kind text": its time, kind and text.</summary>
    private static (float? T, string Kind, string Text) Split(string line)
    {
        var first = line.IndexOf(' ', StringComparison.Ordinal);
        if (first < 0)
        {
            return (null, "", line);
        }
        var second = line.IndexOf(' ', first + 1);
        var kind = second < 0 ? line[(first + 1)..] : line[(first + 1)..second];
        var text = second < 0 ? "" : line[(second + 1)..];
        float? t = line.StartsWith("t=", StringComparison.Ordinal) && Num(line[2..first]) is { } v ? v : null;
        return (t, kind, text);
    }

    private static float? Num(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    private static string FirstLine(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";

    [GeneratedRegex(@"^parked after ([0-9.]+) s, ([0-9]+) crashes$", RegexOptions.CultureInvariant)]
    private static partial Regex ParkedLine();
}

/// <summary>
/// The proof that a level parks: the autopilot drives it from its start with the smallest and the
/// largest jeep of the showroom, each in a copy of the game of its own (the game keeps its state
/// in process-wide fields, so a second level cannot be played inside this process), side by side
/// and in the background; the editor's frames only look at how they are doing. A drive that could
/// not start is a failed drive: the level is proven only when every jeep parked.
/// </summary>
public sealed class LevelProof : IDisposable
{
    /// <summary>Longest a drive may take, wall time, before it is stopped as failed.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private readonly string folder;
    private readonly List<Thread> threads = new();

    private LevelProof(string folder, IReadOnlyList<ProofRun> runs)
    {
        this.folder = folder;
        Runs = runs;
    }

    /// <summary>The smallest and the largest jeep of the showroom, by footprint, with their places.</summary>
    public static IReadOnlyList<(JeepSettings Jeep, int Index)> ProofJeeps { get; } = FindJeeps();

    private static List<(JeepSettings, int)> FindJeeps()
    {
        var all = JeepCatalogue.All.Select((j, i) => (j, i)).ToList();
        return new List<(JeepSettings, int)>
        {
            all.OrderBy(p => p.j.Width * p.j.Length).First(),
            all.OrderByDescending(p => p.j.Width * p.j.Length).First(),
        };
    }

    public IReadOnlyList<ProofRun> Runs { get; }

    public bool Ended => Runs.All(r => r.Ended);

    /// <summary>Every drive parked.</summary>
    public bool Proven => Runs.All(r => r.Look().State == ProofState.Parked);

    /// <summary>Starts the drives of <paramref name="levelText"/> (a level file's text) in the background.</summary>
    public static LevelProof Start(GameExecutable? exe, string levelText, TimeSpan? limit = null)
    {
        ArgumentNullException.ThrowIfNull(levelText);
        var folder = Path.Combine(Path.GetTempPath(), "vireo-proof-" + Guid.NewGuid().ToString("N"));
        var runs = ProofJeeps.Select(j => new ProofRun(j.Jeep, j.Index)).ToList();
        var proof = new LevelProof(folder, runs);
        string levelFile;
        try
        {
            Directory.CreateDirectory(folder);
            levelFile = Path.Combine(folder, "level.json");
            File.WriteAllText(levelFile, levelText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var r in runs)
            {
                r.Fail("the proof's files could not be written: " + e.Message);
            }
            return proof;
        }
        foreach (var r in runs)
        {
            var t = new Thread(() => r.Run(exe, folder, levelFile, limit ?? Limit)) { IsBackground = true, Name = "proof " + r.Jeep.DisplayName };
            proof.threads.Add(t);
            t.Start();
        }
        return proof;
    }

    /// <summary>"parked by Scout in 31 s and Bison in 44 s", or the first failed drive's jeep and reason with where it stood.</summary>
    public string Summary()
    {
        var looks = Runs.Select(r => (Run: r, Look: r.Look())).ToList();
        if (looks.All(l => l.Look.State == ProofState.Parked))
        {
            return "parked by " + string.Join(" and ", looks.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Run.Jeep.DisplayName} in {l.Look.Seconds:0} s")));
        }
        var failed = looks.FirstOrDefault(l => l.Look.State == ProofState.Failed);
        if (failed.Run != null)
        {
            var where = failed.Look.At is { } a ? string.Create(CultureInfo.InvariantCulture, $" (stuck at {a.X:0.#}, {a.Y:0.#})") : "";
            return $"the {failed.Run.Jeep.DisplayName} did not park: {failed.Look.Reason}{where}";
        }
        if (looks.Any(l => l.Look.State == ProofState.Cancelled))
        {
            return "the proof was cancelled";
        }
        return "the proof is still driving";
    }

    /// <summary>Waits at most <paramref name="limit"/> for the drives to end; true when they have.</summary>
    public bool WaitEnded(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        foreach (var t in threads)
        {
            var left = until - DateTime.UtcNow;
            if (!t.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                return Ended;
            }
        }
        return Ended;
    }

    /// <summary>Stops every drive (their processes end); the proof then counts as not made.</summary>
    public void Cancel()
    {
        foreach (var r in Runs)
        {
            r.Cancel();
        }
    }

    /// <summary>Stops the drives and, once their threads are done (off the game's thread), removes their files.</summary>
    public void Dispose()
    {
        Cancel();
        var wait = threads.ToArray();
        var clear = new Thread(() =>
        {
            foreach (var t in wait)
            {
                t.Join(TimeSpan.FromSeconds(30));
            }
            try
            {
                Directory.Delete(folder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder; the system clears it in time.
            }
        }) { IsBackground = true, Name = "proof clean-up" };
        clear.Start();
    }
}
