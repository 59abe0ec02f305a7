#!/usr/bin/env python3
"""Whole-process start-up of the game in the window, paired with a bare Raylib-cs window.

Each run starts a fresh process and times, from just before the spawn to the moment the program
prints its line, how long the game takes to draw the home panel's first frame (and the loader's
splash), and how long bench/BareWindow takes to draw its first frame. Runs alternate bare/game in
pairs, after one unmeasured warm-up of each (files in the page cache, as a player's second start).
It prints the medians and the median of the pair-by-pair ratios, and resident memory (VmRSS) and its
peak (VmHWM) when the home panel is drawn and again --settle seconds later.

Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/startup.py
Build first: dotnet build -c Release KnottyDays.sln (or --published, after the README's publish recipe).
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
HOME_LINE = "Home panel first drawn"
SPLASH_LINE = "First frame drawn"
BARE_LINE = "Bare window first drawn"


def memory(pid):
    """(VmRSS, VmHWM) of a process in MiB."""
    values = {}
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            key, _, rest = line.partition(":")
            if key in ("VmRSS", "VmHWM"):
                values[key] = int(rest.split()[0]) / 1024
    return values.get("VmRSS", 0.0), values.get("VmHWM", 0.0)


def run_once(command, wait_for, settle, timeout=60.0):
    """Starts the command, waits for its lines; returns {line: seconds} and the memory figures."""
    t0 = time.perf_counter()
    proc = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, cwd=ROOT)
    seen = {}
    mem = {}
    try:
        while len(seen) < len(wait_for):
            line = proc.stdout.readline()
            if not line:
                raise RuntimeError(f"{command[0]} ended before printing {wait_for}")
            if time.perf_counter() - t0 > timeout:
                raise RuntimeError(f"{command[0]} took over {timeout} s")
            for marker in wait_for:
                if marker not in seen and marker in line:
                    seen[marker] = time.perf_counter() - t0
        mem["at"] = memory(proc.pid)
        if settle > 0:
            time.sleep(settle)
            mem["settled"] = memory(proc.pid)
    finally:
        proc.terminate()
        try:
            proc.wait(10)
        except subprocess.TimeoutExpired:
            proc.kill()
            proc.wait()
    return seen, mem


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--runs", type=int, default=10)
    parser.add_argument("--window", default="540x960", help="window size for both programs")
    parser.add_argument("--settle", type=float, default=2.0, help="seconds after the home panel for the second memory reading")
    parser.add_argument("--game", metavar="DLL", help="another build of the game's KnottyDays.dll (to compare two builds against the same bare window)")
    parser.add_argument("--published", metavar="DIR", help="run DIR/KnottyDays and DIR/../BareWindow/BareWindow (the README's publish recipe) instead of the Release build")
    parser.add_argument("--option", action="append", default=[], metavar="OPTION", help="a further game option (repeatable), e.g. --option=--rgba-pages")
    args = parser.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no display: run under xvfb-run -a")

    data = tempfile.mkdtemp(prefix="knotty-startup-")
    if args.published:
        game = [os.path.join(args.published, "KnottyDays")]
        bare = [os.path.join(os.path.dirname(os.path.abspath(args.published)), "BareWindow", "BareWindow")]
    else:
        game = ["dotnet", args.game or os.path.join(ROOT, "desktop/bin/Release/net10.0/KnottyDays.dll")]
        bare = ["dotnet", os.path.join(ROOT, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll")]
    game += ["--window", args.window, "--data-dir", data, "--lang", "en"] + args.option
    bare += [args.window]
    for program in (game, bare):
        path = program[0] if args.published else program[1]
        if not os.path.exists(path):
            sys.exit(f"missing {path}: build or publish first")

    try:
        run_once(bare, [BARE_LINE], 0)
        run_once(game, [SPLASH_LINE, HOME_LINE], 0)
        rows = []
        for i in range(args.runs):
            b, bmem = run_once(bare, [BARE_LINE], args.settle)
            g, gmem = run_once(game, [SPLASH_LINE, HOME_LINE], args.settle)
            row = {
                "bare": b[BARE_LINE], "splash": g[SPLASH_LINE], "home": g[HOME_LINE],
                "bare_rss": bmem["settled" if args.settle else "at"][0], "bare_hwm": bmem["settled" if args.settle else "at"][1],
                "home_rss": gmem["at"][0], "home_hwm": gmem["at"][1],
                "settled_rss": gmem.get("settled", gmem["at"])[0], "settled_hwm": gmem.get("settled", gmem["at"])[1],
            }
            rows.append(row)
            print(f"run {i + 1:2}: bare {row['bare'] * 1000:6.0f} ms  splash {row['splash'] * 1000:6.0f} ms  home panel {row['home'] * 1000:6.0f} ms"
                  f"  ({row['home'] / row['bare']:.2f}x)  home RSS {row['home_rss']:.0f} MiB peak {row['settled_hwm']:.0f} MiB  bare RSS {row['bare_rss']:.0f} MiB", flush=True)
    finally:
        shutil.rmtree(data, ignore_errors=True)

    med = lambda key: statistics.median(r[key] for r in rows)
    ratio = lambda key: statistics.median(r[key] / r["bare"] for r in rows)
    print()
    print(f"medians of {len(rows)} pairs ({'published' if args.published else 'Release build, dotnet'}; window {args.window}):")
    print(f"  bare window first frame  {med('bare') * 1000:6.0f} ms")
    print(f"  game splash first frame  {med('splash') * 1000:6.0f} ms   ratio to bare (median of pairs) {ratio('splash'):.2f}x")
    print(f"  game home panel drawn    {med('home') * 1000:6.0f} ms   ratio to bare (median of pairs) {ratio('home'):.2f}x")
    print(f"  memory at the home panel: RSS {med('home_rss'):.0f} MiB, peak {med('home_hwm'):.0f} MiB; {args.settle:g} s later RSS {med('settled_rss'):.0f} MiB, peak {med('settled_hwm'):.0f} MiB")
    print(f"  bare window memory: RSS {med('bare_rss'):.0f} MiB, peak {med('bare_hwm'):.0f} MiB")


if __name__ == "__main__":
    main()
