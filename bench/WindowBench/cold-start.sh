#!/usr/bin/env bash
# The cold start against a bare raylib window: the game's process from its start to its exit with
# --scene MainMenu and a script of "frames 1" and "quit" (the executable a build without -c makes,
# as the README's commands do), and WindowBench --bare-window (a bare raylib window opened, drawn
# once and closed), in turns under one Xvfb; medians of wall and CPU time, and the load average.
#   bash bench/WindowBench/cold-start.sh [PAIRS]   (default 9, after one warm-up pair)
set -euo pipefail
cd "$(dirname "$0")/../.."
pairs=${1:-9}
dotnet build src/Desktop -v quiet -nologo >/dev/null
dotnet build bench/WindowBench -v quiet -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'frames 1\nquit\n' > "$work/script.txt"
game="src/Desktop/bin/Release/net10.0/VireoParking --prefs $work/prefs.db --scene MainMenu --script $work/script.txt"
bare="bench/WindowBench/bin/Release/net10.0/Vireo.WindowBench --bare-window"
xvfb-run -a -s "-screen 0 1280x720x24" python3 - "$pairs" "$game" "$bare" <<'PY'
import resource, statistics, subprocess, sys, time
pairs, game, bare = int(sys.argv[1]), sys.argv[2], sys.argv[3]
runs = {"game": [], "bare window": []}
print("load average at the start", open("/proc/loadavg").read().split()[:3])
for i in range(pairs + 1):
    order = [("game", game), ("bare window", bare)]
    for name, cmd in (order if i % 2 == 0 else order[::-1]):
        r0, t0 = resource.getrusage(resource.RUSAGE_CHILDREN), time.perf_counter()
        p = subprocess.run(cmd.split(), stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
        wall, r1 = time.perf_counter() - t0, resource.getrusage(resource.RUSAGE_CHILDREN)
        if p.returncode != 0:
            sys.exit(f"{name} exited with {p.returncode}: {p.stderr.decode()[-400:]}")
        if i > 0:  # the first pair warms the file cache
            runs[name].append((wall, r1.ru_utime + r1.ru_stime - r0.ru_utime - r0.ru_stime))
med = {n: (statistics.median(w for w, _ in r), statistics.median(c for _, c in r)) for n, r in runs.items()}
for n, (w, c) in med.items():
    print(f"{n}: wall {w:.3f} s, CPU {c:.3f} s (median of {pairs})")
print(f"game / bare window: {med['game'][0] / med['bare window'][0]:.2f}x by wall time, {med['game'][1] / med['bare window'][1]:.2f}x by CPU time")
print("load average at the end", open("/proc/loadavg").read().split()[:3])
PY
