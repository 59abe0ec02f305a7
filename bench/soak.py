#!/usr/bin/env python3
"""Window soak: plays every day of the level list over and over in the real window and reports resident memory.

Every 10 s it prints the game's resident memory (VmRSS) and its peak (VmHWM); at the end the growth
after the first minute, and the game's own --stats summary (frame work p50/p99, worst frame, frames
over 33 ms since the home panel was first drawn). Each round plays every day's golden-path script
(resources/Prefabs/Levels/LevelN.win.txt, its screenshots left out) one after the other through the
result panel's next-day button, then goes home and starts again, so every level's
pages and sounds come and go. --days 1-3 plays only those days.

Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/soak.py [--minutes 10]
Build first: dotnet build -c Release KnottyDays.sln
"""
import argparse
import json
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

LEVELS = os.path.join(ROOT, "resources/Prefabs/Levels")


def day_script(day):
    """The day's golden-path script without its screenshots (they would only add PNG encoding to the frame times)."""
    with open(os.path.join(LEVELS, f"Level{day}.win.txt")) as f:
        steps = [l for l in f if not l.lstrip().lower().startswith("screenshot")]
    return f"# day {day}\n" + "".join(steps) + "wait 0.5\n"


def round_script(days):
    """Every day won in order through the next-day button; then day 1 again from the home panel."""
    text = ""
    for i, day in enumerate(days):
        text += day_script(day)
        text += "tap @NextStage_Bt\nwait 1.0\n" if i + 1 < len(days) else "tap @ZhuYe_Bt\nwait 1.0\n"
    return text + "tap @Start_Bt\nwait 0.5\ntap @Level1_Bt\nwait 0.8\n"


def all_days():
    with open(os.path.join(ROOT, "resources/Jsons/Level.json"), encoding="utf-8-sig") as f:
        return [entry["Id"] for entry in json.load(f)]


def parse_days(text):
    if text == "all":
        return all_days()
    first, _, last = text.partition("-")
    return list(range(int(first), int(last or first) + 1))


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
    parser.add_argument("--days", default="all", help="'all' (the level list) or a range such as 1-3")
    parser.add_argument("--game", default=os.path.join(ROOT, "desktop/bin/Release/net10.0/KnottyDays.dll"), help="the game's .dll, or a published executable")
    args = parser.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no display: run under xvfb-run -a")
    if not os.path.exists(args.game):
        sys.exit(f"missing {args.game}: build first")

    work = tempfile.mkdtemp(prefix="knotty-soak-")
    script = os.path.join(work, "soak.txt")
    days = parse_days(args.days)
    one_round = round_script(days)
    # A round takes about as many seconds as its waits add up to; write enough of them for the whole run.
    seconds = sum(float(l.split()[1]) for l in one_round.splitlines() if l.split()[:1] == ["wait"])
    rounds = int(args.minutes * 60 / max(seconds, 1.0)) + 2
    print(f"days {days[0]}-{days[-1]}: a round of about {seconds:.0f} s, {rounds} rounds written", flush=True)
    with open(script, "w") as f:
        f.write("# Written by bench/soak.py\n" + FIRST_VISIT + one_round * rounds)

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
