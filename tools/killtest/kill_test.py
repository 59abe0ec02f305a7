#!/usr/bin/env python3
"""Kill test: kills the real game (kill -9) at random moments of a scripted session and checks
that no save was lost or damaged.

Each round copies a start state into a fresh data folder (an empty one, or the state just before
day 1 is won), plays the end-to-end session that wins day 1 headless, and kills the process: in half
of the rounds after a random delay within the session's own length, in the other half the moment the
k-th save of the session (k at random) has its temporary file on disk, so that kills land inside
saves too (a save lasts a few milliseconds, a random moment seldom hits one). Then:
  * every progress and settings file (and its backup) parses and keeps its rules
    (Level.json: ids 1, 2, 3 ... in order; settings.json: the store's format);
  * every file holds the old content or content the session writes (the start state, the game's
    default table, or the state an unkilled session ends with); a setting holds its old or its new value;
  * the game starts on that folder (exit status 0, nothing reported damaged, no leftover temporaries).

    python3 tools/killtest/kill_test.py                 # 200 rounds (builds the game first)
    python3 tools/killtest/kill_test.py --rounds 50 --seed 3 --keep /tmp/kills

Exit status 0 when every round passed, 1 otherwise (the failing folders are kept).
"""
import argparse
import json
import os
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "desktop", "bin", "Debug", "net10.0", "KnottyDays.dll")
SESSION = os.path.join(ROOT, "tests", "KnottyDays.Game.Tests", "e2e", "day1-win.txt")
DEFAULTS = os.path.join(ROOT, "resources", "Jsons")
BOM = b"\xef\xbb\xbf"


def game(data, *args, timeout=60):
    return subprocess.Popen(["dotnet", GAME, "--headless", "--seed", "1", "--data-dir", data, *args],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def play(data, script, kill_after=None, kill_in_save=None):
    """Plays the script; kills it after kill_after seconds, or once the kill_in_save-th temporary file
    appears (None: lets it finish). Returns (seconds, killed)."""
    started = time.monotonic()
    process = game(data, "--script", script)
    if kill_in_save is not None:
        return watch_saves(process, data, kill_in_save, started)
    if kill_after is None:
        process.wait(timeout=120)
        return time.monotonic() - started, False
    try:
        process.wait(timeout=kill_after)
        return time.monotonic() - started, False
    except subprocess.TimeoutExpired:
        os.kill(process.pid, signal.SIGKILL)
        process.wait()
        return time.monotonic() - started, True


def watch_saves(process, data, k, started):
    """Kills the process as soon as the k-th new temporary file of a save is seen in the data folder."""
    seen = set()
    while process.poll() is None:
        try:
            names = os.listdir(data)
        except FileNotFoundError:
            continue
        for name in names:
            if name.endswith(".saving") and name not in seen:
                seen.add(name)
                if len(seen) == k:
                    os.kill(process.pid, signal.SIGKILL)
                    process.wait()
                    return time.monotonic() - started, True
    return time.monotonic() - started, False


def snapshot(folder):
    """The JSON files of a data folder (name -> bytes), backups and temporaries aside."""
    if not os.path.isdir(folder):
        return {}
    return {n: open(os.path.join(folder, n), "rb").read() for n in os.listdir(folder)
            if n.endswith(".json") and os.path.isfile(os.path.join(folder, n))}


def text_of(raw):
    return (raw[len(BOM):] if raw.startswith(BOM) else raw).decode("utf-8")


def check_rules(name, raw):
    """None when the file parses and keeps its rules, else why not."""
    try:
        doc = json.loads(text_of(raw))
    except (UnicodeDecodeError, ValueError) as e:
        return f"does not parse ({e})"
    if name.startswith("settings.json"):
        ok = isinstance(doc, dict) and isinstance(doc.get("values"), dict) and all(
            isinstance(v, dict) and len(v) == 1 and next(iter(v)) in ("int", "float", "text") for v in doc["values"].values())
        return None if ok else "is not a settings store"
    if not isinstance(doc, list) or not all(isinstance(r, dict) for r in doc):
        return "is not a list of records"
    if name.startswith("Level.json") and [r.get("Id") for r in doc] != list(range(1, len(doc) + 1)):
        return "breaks the id rule"
    return None


def settings_values(raw):
    return json.loads(text_of(raw))["values"] if raw else {}


def check_round(folder, before, written):
    """Problems of the files in folder; before: the start state, written: snapshots of what the game writes."""
    problems = []
    for name in sorted(os.listdir(folder)):
        path = os.path.join(folder, name)
        if not (name.endswith(".json") or name.endswith(".json.bak")) or not os.path.isfile(path):
            continue
        raw = open(path, "rb").read()
        if (why := check_rules(name, raw)) is not None:
            problems.append(f"{name} {why}")
            continue
        if name.endswith(".bak"):
            continue
        if name == "settings.json":
            old = settings_values(before.get(name))
            new = [settings_values(w.get(name)) for w in written]
            for key, value in settings_values(raw).items():
                if value != old.get(key) and all(value != w.get(key) for w in new):
                    problems.append(f"settings.json: {key} = {value}, neither the old {old.get(key)} nor a new value {[w.get(key) for w in new]}")
            continue
        default = os.path.join(DEFAULTS, name)
        known = {before.get(name)} | {w.get(name) for w in written}
        if os.path.isfile(default):
            d = open(default, "rb").read()
            known |= {d, BOM + d if not d.startswith(BOM) else d}
        if raw not in known:
            problems.append(f"{name} holds neither the old nor a new content")
    return problems


def starts(folder):
    log = os.path.join(folder, "knotty-days.log")
    size = os.path.getsize(log) if os.path.exists(log) else 0
    code = game(folder, "--frames", "30").wait(timeout=120)
    lines = open(log, encoding="utf-8", errors="replace").read()[size:] if os.path.exists(log) else ""
    problems = [] if code == 0 else [f"the game did not start (exit status {code})"]
    problems += [f"at start: {line.strip()}" for line in lines.splitlines() if "damaged" in line or "Could not" in line]
    problems += [f"leftover temporary {n}" for n in os.listdir(folder) if n.endswith(".saving")]
    return problems


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--rounds", type=int, default=200)
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--keep", help="folder for the data folders of failed rounds (default: a temporary one)")
    parser.add_argument("--no-build", action="store_true")
    a = parser.parse_args()
    if not a.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "desktop"), "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
    work = tempfile.mkdtemp(prefix="knotty-kill-")
    keep = a.keep or os.path.join(work, "failed")
    rng = random.Random(a.seed)

    # The session, and the same session stopped just before the win (the second start state).
    script = os.path.join(work, "session.txt")
    shutil.copy(SESSION, script)
    lines = open(SESSION, encoding="utf-8").read().splitlines()
    before_win = os.path.join(work, "before-win.txt")
    open(before_win, "w", encoding="utf-8").write("\n".join(l for l in lines if "@Cabinet" not in l and "screenshot" not in l) + "\n")

    # What the game writes: the files of a bare start (defaults), and of each unkilled session.
    bare = os.path.join(work, "bare-start")
    os.makedirs(bare)
    game(bare, "--frames", "30").wait(timeout=120)
    starts_from = {}
    for label, prepare in (("empty", None), ("before the win", before_win)):
        state = os.path.join(work, "start-" + label.replace(" ", "-"))
        os.makedirs(state)
        if prepare:
            play(state, prepare)
        reference = os.path.join(work, "reference-" + label.replace(" ", "-"))
        shutil.copytree(state, reference)
        seconds, _ = play(reference, script)
        starts_from[label] = (state, snapshot(state), [snapshot(bare), snapshot(state), snapshot(reference)], seconds)

    failed = 0
    killed = 0
    mid_save = 0
    for n in range(a.rounds):
        label = ("empty", "before the win")[n % 2]
        state, before, written, seconds = starts_from[label]
        folder = os.path.join(work, f"round-{n}")
        shutil.copytree(state, folder)
        delay = rng.uniform(0.05, seconds * 1.05)
        in_save = rng.randint(1, 6) if n % 4 >= 2 else None
        _, was_killed = play(folder, script, kill_after=None if in_save else delay, kill_in_save=in_save)
        killed += was_killed
        # A temporary file left behind: the kill came in the middle of a save.
        mid_save += any(n.endswith(".saving") for n in os.listdir(folder)) if os.path.isdir(folder) else 0
        problems = check_round(folder, before, written)
        problems += starts(folder)
        problems += [p + " (after the start)" for p in check_round(folder, before, written)]
        if problems:
            failed += 1
            os.makedirs(keep, exist_ok=True)
            shutil.copytree(folder, os.path.join(keep, f"round-{n}"), dirs_exist_ok=True)
            how = f"killed at save {in_save}" if in_save else f"killed after {delay:.3f} s"
            print(f"round {n} (from {label}, {how}): " + "; ".join(problems))
        shutil.rmtree(folder, ignore_errors=True)
        if (n + 1) % 20 == 0:
            print(f"{n + 1} rounds, {killed} killed mid-session ({mid_save} in a save), {failed} failed", flush=True)

    print(f"kill test: {a.rounds} rounds, {killed} killed mid-session ({mid_save} in the middle of a save), session {starts_from['empty'][3]:.2f} s / "
          f"{starts_from['before the win'][3]:.2f} s; {a.rounds - failed} passed, {failed} failed")
    if failed == 0:
        shutil.rmtree(work, ignore_errors=True)
    else:
        print(f"failed rounds kept in {keep}")
    return 0 if failed == 0 else 1


if __name__ == "__main__":
    sys.exit(main())
