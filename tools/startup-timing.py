#!/usr/bin/env python3
"""Times windowed start-ups of one or more builds of the game, taking turns so each sees the same machine load.

Run it under a display, e.g.
    xvfb-run -a -s "-screen 0 1280x1024x24" tools/startup-timing.py -n 12 publish/linux-x64/LaneMerge.Desktop

For every start it prints two figures and, at the end, their medians per build:
  game:  the game's own figure, from the top of Main to the first frame on screen (its log line);
  exec:  from just before the process is started until that log line reaches this script.
Both clocks are CLOCK_MONOTONIC. Every start gets a fresh data folder, so no earlier save or window place
changes what it does.
"""
import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

MARK = re.compile(r"First frame on screen after (\d+) ms")


def start_once(exe, extra):
    data = tempfile.mkdtemp(prefix="lanemerge-startup-")
    try:
        t0 = time.monotonic_ns()
        proc = subprocess.Popen([exe, "--frames", "3", "--data-dir", data, *extra],
                                stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, bufsize=1)
        game = outside = None
        for line in proc.stdout:
            m = MARK.search(line)
            if m and outside is None:
                outside = (time.monotonic_ns() - t0) / 1e6
                game = float(m.group(1))
        code = proc.wait()
        if code != 0 or outside is None:
            sys.exit(f"{exe}: exit {code}, first-frame line {'missing' if outside is None else 'seen'}")
        return game, outside
    finally:
        shutil.rmtree(data, ignore_errors=True)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("-n", type=int, default=10, help="starts per build (default 10)")
    ap.add_argument("exe", nargs="+", help="game executables to compare")
    ap.add_argument("--args", default="", help="extra game options, e.g. \"--level 1\"")
    a = ap.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no DISPLAY: run under xvfb-run")
    extra = a.args.split()
    results = {exe: [] for exe in a.exe}
    for i in range(a.n):
        for exe in a.exe:
            game, outside = start_once(exe, extra)
            results[exe].append((game, outside))
            print(f"{i + 1:3} {exe}: game {game:5.0f} ms  exec {outside:6.1f} ms  load {os.getloadavg()[0]:.1f}", flush=True)
    print()
    for exe, r in results.items():
        g = statistics.median(x[0] for x in r)
        o = statistics.median(x[1] for x in r)
        print(f"{exe}: {len(r)} starts, median game {g:.0f} ms, exec-to-first-frame {o:.1f} ms "
              f"(range {min(x[1] for x in r):.0f}-{max(x[1] for x in r):.0f})")


if __name__ == "__main__":
    main()
