#!/usr/bin/env python3
"""Window soak: plays every day of the level list over and over in the real window and reports resident memory.

Every 10 s it prints the game's resident memory (VmRSS) and its peak (VmHWM); at the end the growth
after the first minute, and the game's own --stats summary (frame work p50/p99, worst frame, frames
over 33 ms since the home panel was first drawn). Each round plays every day's golden-path script
(resources/Prefabs/Levels/LevelN.win.txt, its screenshots left out) one after the other through the
result panel's next-day button, then goes home and starts again, so every level's
pages and sounds come and go. A headless dry run of the script first finds days that lose when
played in a row (see soak_script). --days 1-3 plays only those days.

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

import memory_map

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

# No simulated ads: an interstitial that comes up over a day at its own moment would take the
# script's next tap, and a script cannot close it only when it is there.
GAME_OPTIONS = ["--lang", "en", "--seed", "1", "--ads", "off"]


def day_script(day):
    """The day's golden-path script without its screenshots (they would only add PNG encoding to the frame times)."""
    with open(os.path.join(LEVELS, f"Level{day}.win.txt")) as f:
        steps = [l for l in f if not l.lstrip().lower().startswith("screenshot")]
    return f"# day {day}\n" + "".join(steps) + "wait 0.5\n"


def after_day(last):
    """From a won day's result panel: the next day, or after the last one home and day 1 again."""
    if not last:
        return "tap @NextStage_Bt\nwait 1.0\n"
    return "tap @ZhuYe_Bt\nwait 1.0\ntap @Start_Bt\nwait 0.5\ntap @Level1_Bt\nwait 0.8\n"


def render(blocks):
    """The script's text and, for every block, the line its 'after' part starts on."""
    text = "# Written by bench/soak.py\n" + FIRST_VISIT
    starts = []
    for block in blocks:
        text += "".join(block["plays"])
        starts.append(text.count("\n") + 1)
        text += block["after"]
    return text, starts


def dry_run(game, text, work):
    """Plays the script headless (it plays the same as in the window); the line it failed on, or None."""
    path = os.path.join(work, "dry-run.txt")
    with open(path, "w") as f:
        f.write(text)
    command = ([game] if not game.endswith(".dll") else ["dotnet", game])
    command += ["--headless", "--data-dir", os.path.join(work, "dry-data")] + GAME_OPTIONS + ["--script", path]
    done = subprocess.run(command, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, cwd=ROOT)
    shutil.rmtree(os.path.join(work, "dry-data"), ignore_errors=True)
    for line in done.stdout.splitlines():
        if line.startswith("[Error]") and "dry-run.txt:" in line:
            return int(line.split("dry-run.txt:")[1].split(":")[0]), line
    return None, None


def wait_seconds(line):
    """The game time a 'wait SECONDS' step lets pass (0 for other steps and for 'wait @Name', which waits for an object)."""
    words = line.split()
    try:
        return float(words[1]) if words[:1] == ["wait"] else 0.0
    except (IndexError, ValueError):
        return 0.0


def soak_script(game, days, minutes, work):
    """
    Enough rounds of every day for the run. Some days' golden paths only win with the random draws of
    a fresh start (a mini-game's throws); played in a row they may lose, and the next day cannot be
    reached. A headless dry run finds where: such a round goes home after the day before and the next
    round starts, so every round plays at least the days up to it (the soak prints how many it played).
    """
    seconds = sum(wait_seconds(l) for d in days for l in day_script(d).splitlines()) + 2 * len(days)
    rounds = 2 * int(minutes * 60 / max(seconds, 1.0)) + 2  # cut rounds are shorter
    blocks = [{"round": r, "day": d, "plays": [day_script(d)], "after": after_day(i + 1 == len(days))}
              for r in range(rounds) for i, d in enumerate(days)]
    cut = 0
    while True:
        text, starts = render(blocks)
        line, error = dry_run(game, text, work)
        if line is None:
            break
        # The block a line belongs to: the first whose 'after' part ends on or below it.
        failed = next((i for i, start in enumerate(starts) if line < start + blocks[i]["after"].count("\n")), len(blocks) - 1)
        if failed == 0 or blocks[failed - 1]["round"] != blocks[failed]["round"]:
            print(f"the dry run stops at the start of a round ({error}); the script ends there", flush=True)
            blocks = blocks[:failed]
            break
        blocks[failed - 1]["after"] = after_day(True)
        blocks = [b for i, b in enumerate(blocks) if i < failed or b["round"] != blocks[failed]["round"]]
        cut += 1
    played = len(blocks)
    print(f"days {days[0]}-{days[-1]}: {rounds} rounds of up to {seconds:.0f} s, {played} day plays, "
          f"{cut} round(s) cut short where a day lost when played in a row", flush=True)
    return render(blocks)[0]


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
    parser.add_argument("--log", help="also write the game's whole output here (every slow frame with what it spent its time on)")
    parser.add_argument("--map", action="store_true", help="every minute, also where the resident memory is (bench/memory_map.py)")
    parser.add_argument("--option", action="append", default=[], metavar="OPTION", help="a further game option for the window run (repeatable), e.g. --option=--rgba-pages")
    args = parser.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no display: run under xvfb-run -a")
    if not os.path.exists(args.game):
        sys.exit(f"missing {args.game}: build first")

    work = tempfile.mkdtemp(prefix="knotty-soak-")
    script = os.path.join(work, "soak.txt")
    with open(script, "w") as f:
        f.write(soak_script(args.game, parse_days(args.days), args.minutes, work))

    command = ([args.game] if not args.game.endswith(".dll") else ["dotnet", args.game])
    command += ["--window", args.window, "--data-dir", os.path.join(work, "data")] + GAME_OPTIONS + ["--script", script, "--stats"] + args.option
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
            if args.map and len(readings) % max(1, round(60 / args.every)) == 0:
                memory_map.report(proc.pid, f"{t:.0f} s")
    finally:
        if proc.poll() is None:
            proc.send_signal(signal.SIGTERM)
        try:
            proc.wait(30)
        except subprocess.TimeoutExpired:
            proc.kill()
        reader.join(5)
        shutil.rmtree(work, ignore_errors=True)

    if args.log:
        with open(args.log, "w") as f:
            f.writelines(lines)
    problems = [l.rstrip() for l in lines if l.startswith("[Error]")]
    for l in problems[:10]:
        print(l)
    summary = [l.rstrip() for l in lines if "since the home panel" in l or l.startswith("[Info] Stats:") and "frames in" in l]
    # The frames over two refreshes, each with the steps it spent its time on.
    summary = [l.rstrip() for l in lines if l.startswith("[Info] Stats: frame ")] + summary
    # Where the memory is at the end: managed heap, atlas pages, resident (the game's own --stats line).
    summary += [l.rstrip() for l in lines if l.startswith("[Info] Stats: memory:")][-1:]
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
