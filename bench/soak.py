#!/usr/bin/env python3
"""Window soak: plays days 1, 2 and 3 over and over in the real window and reports resident memory.

Every 10 s it prints the game's resident memory (VmRSS) and its peak (VmHWM); at the end the growth
after the first minute, and the game's own --stats summary (frame work p50/p99, worst frame, frames
over 33 ms since the home panel was first drawn). Each round wins day 1, wins day 2, and lets day 3's
clock run out, then goes home and starts again, so every level's pages and sounds come and go.

Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/soak.py [--minutes 10]
Build first: dotnet build -c Release KnottyDays.sln
"""
import argparse
import os
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

FIRST_VISIT = """wait 0.5
tap @Start_Bt
wait 0.5
tap @XinShou2_Close_Bt      # the level-select tutorial, shown once per install
wait 0.3
tap @Level1_Bt
wait 0.8
tap @XinShou_Close_Bt       # the first-level tutorial
wait 0.3
"""

ROUND = """tap @Cabinet               # day 1: won
wait 2.5
tap @NextStage_Bt
wait 1.0
tap @RMove_Bt               # day 2: the lamp, one screen to the right, wins
wait 1.2
tap @Lamp
wait 2.5
tap @NextStage_Bt
wait 1.0
tap @RMove_Bt               # day 3: look around, then let the clock run out
wait 1.2
tap @Picture
wait 1.0
tap @LMove_Bt
wait 1.2
tap @Safe
wait 40
tap @ZhuYe_Bt               # home
wait 1.0
tap @Start_Bt
wait 0.5
tap @Level1_Bt
wait 0.8
"""


def memory(pid):
    values = {}
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            key, _, rest = line.partition(":")
            if key in ("VmRSS", "VmHWM"):
                values[key] = int(rest.split()[0]) / 1024
    return values.get("VmRSS", 0.0), values.get("VmHWM", 0.0)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--minutes", type=float, default=10.0)
    parser.add_argument("--every", type=float, default=10.0, help="seconds between memory readings")
    parser.add_argument("--window", default="540x960")
    parser.add_argument("--game", default=os.path.join(ROOT, "desktop/bin/Release/net10.0/KnottyDays.dll"), help="the game's .dll, or a published executable")
    args = parser.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no display: run under xvfb-run -a")
    if not os.path.exists(args.game):
        sys.exit(f"missing {args.game}: build first")

    work = tempfile.mkdtemp(prefix="knotty-soak-")
    script = os.path.join(work, "soak.txt")
    rounds = int(args.minutes * 60 / 50) + 2
    with open(script, "w") as f:
        f.write("# Written by bench/soak.py\n" + FIRST_VISIT + ROUND * rounds)

    command = ([args.game] if not args.game.endswith(".dll") else ["dotnet", args.game])
    command += ["--window", args.window, "--data-dir", os.path.join(work, "data"), "--lang", "en", "--seed", "1", "--script", script, "--stats"]
    proc = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, cwd=ROOT)
    lines = []
    reader = threading.Thread(target=lambda: lines.extend(proc.stdout), daemon=True)
    reader.start()
    readings = []
    t0 = time.monotonic()
    try:
        while time.monotonic() - t0 < args.minutes * 60 and proc.poll() is None:
            time.sleep(max(0.0, args.every - ((time.monotonic() - t0) % args.every)))
            if proc.poll() is not None:
                break
            rss, hwm = memory(proc.pid)
            t = time.monotonic() - t0
            readings.append((t, rss, hwm))
            print(f"{t:6.0f} s  RSS {rss:6.1f} MiB  peak {hwm:6.1f} MiB", flush=True)
    finally:
        if proc.poll() is None:
            proc.send_signal(signal.SIGTERM)
        try:
            proc.wait(30)
        except subprocess.TimeoutExpired:
            proc.kill()
        reader.join(5)
        shutil.rmtree(work, ignore_errors=True)

    problems = [l.rstrip() for l in lines if l.startswith("[Error]")]
    for l in problems[:10]:
        print(l)
    summary = [l.rstrip() for l in lines if "since the home panel" in l or l.startswith("[Info] Stats:") and "frames in" in l]
    for l in summary:
        print(l)
    after_minute = [r for r in readings if r[0] >= 60]
    if after_minute:
        first, last = after_minute[0][1], after_minute[-1][1]
        top = max(r[1] for r in after_minute)
        print(f"RSS after the first minute: {first:.1f} MiB, at the end {last:.1f} MiB, highest {top:.1f} MiB "
              f"(growth {100 * (top - first) / first:+.1f} %); peak {max(r[2] for r in readings):.1f} MiB")
    if problems:
        sys.exit(1)


if __name__ == "__main__":
    main()
