#!/usr/bin/env python3
"""Where a process's resident memory is: /proc/PID/smaps summed by kind of mapping.

  python3 bench/memory_map.py PID                  # one reading of a running process
  python3 bench/memory_map.py --game [--at 3,20] [--script FILE] [-- GAME OPTIONS]
  python3 bench/memory_map.py --bare               # bench/BareWindow, for the pairing

With --game (or --bare) it starts the Release build in a 540x960 window, waits for the home panel's
first frame (the bare window's first frame), and reads the map --at those seconds later.

Kinds: files mapped (shared libraries by name, other files together), the thread stacks, the C
allocator's main heap and its thread arenas (64 MiB-aligned reservations of 64 MiB), the .NET
collector's heap (the one big reservation of the process, tens of GiB on this runtime), code the
JIT wrote (anonymous executable mappings and their writable double mappings), and other anonymous
mappings grouped by size (the GL driver's buffers and big mallocs are here: llvmpipe's textures and
everything glibc serves from mappings of their own). Needs a display: run under xvfb-run -a.
"""
import argparse
import collections
import os
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
HOME_LINE = "Home panel first drawn"
BARE_LINE = "Bare window first drawn"
MIB = 1024.0


def mappings(pid):
    """Every mapping: (start, end, perms, path, rss_kib, private_kib)."""
    result = []
    current = None
    with open(f"/proc/{pid}/smaps") as f:
        for line in f:
            first = line.split(maxsplit=5)
            if "-" in first[0] and len(first) >= 5 and not first[0].endswith(":"):
                start, end = (int(x, 16) for x in first[0].split("-"))
                current = [start, end, first[1], first[5].strip() if len(first) > 5 else "", 0, 0]
                result.append(current)
            elif first[0] == "Rss:":
                current[4] = int(first[1])
            elif first[0] in ("Private_Clean:", "Private_Dirty:"):
                current[5] += int(first[1])
    return result


def regions(maps):
    """Anonymous mappings merged with their address neighbours (one reservation split by permissions)."""
    merged = []
    for m in maps:
        if m[3] and not m[3].startswith("[anon"):
            continue
        if merged and merged[-1]["end"] == m[0]:
            r = merged[-1]
        else:
            r = {"start": m[0], "end": m[0], "parts": []}
            merged.append(r)
        r["end"] = m[1]
        r["parts"].append(m)
    return merged


def classify(maps):
    kinds = collections.Counter()
    stacks = 0
    for m in maps:
        path = m[3]
        if path == "[heap]":
            kinds["C allocator: main heap"] += m[4]
        elif path == "[stack]":
            kinds["main thread stack"] += m[4]
        elif path.startswith("/memfd:doublemapper"):
            kinds["JIT code (double mapped)"] += m[4]
        elif path.startswith("/dev/") or path.startswith("/memfd:") or path.startswith("/SYSV"):
            kinds["device and shared memory: " + os.path.basename(path).split(" ")[0]] += m[4]
        elif path and not path.startswith("["):
            name = os.path.basename(path)
            if ".so" in name:
                kinds["file: " + name.split(".so")[0] + ".so"] += m[4]
            elif name.endswith(".dll"):
                kinds["files: .NET assemblies"] += m[4]
            else:
                kinds["files: other"] += m[4]
        elif path.startswith("[") and not path.startswith("[anon"):
            kinds["kernel: " + path] += m[4]
    for r in regions(maps):
        size = r["end"] - r["start"]
        perms = [p[2] for p in r["parts"]]
        arenas = [p for p in r["parts"] if p[0] % (64 << 20) == 0 and p[2] == "rw-p"]
        kinds["C allocator: thread arenas"] += sum(p[4] for p in arenas)
        rss = sum(p[4] for p in r["parts"] if p not in arenas)
        if size > 1 << 34:
            kinds[".NET collector heap (and what shares its reservation)"] += rss
        elif any("x" in p for p in perms):
            kinds["JIT code and stubs (anonymous executable)"] += rss
        elif len(perms) >= 2 and perms[0] == "---p" and r["parts"][0][1] - r["parts"][0][0] == 4096 and size >= 256 << 10:
            stacks += 1
            kinds["thread stacks"] += rss
        elif size >= 4 << 20:
            kinds["anonymous, 4 MiB or more each"] += rss
        elif size >= 256 << 10:
            kinds["anonymous, 256 KiB - 4 MiB each"] += rss
        else:
            kinds["anonymous, under 256 KiB each"] += rss
    return kinds, stacks


def threads(pid):
    names = collections.Counter()
    for tid in os.listdir(f"/proc/{pid}/task"):
        try:
            with open(f"/proc/{pid}/task/{tid}/comm") as f:
                name = f.read().strip()
        except OSError:
            continue
        names[name.rstrip("0123456789:-_ ") or name] += 1
    return names


def report(pid, title):
    maps = mappings(pid)
    kinds, stacks = classify(maps)
    total = sum(m[4] for m in maps)
    print(f"== {title}: resident {total / MIB:.1f} MiB (sum of mappings)")
    rest = 0
    for kind, kib in kinds.most_common():
        if kib < 1024 and kind.startswith("file: "):
            rest += kib
            continue
        print(f"  {kib / MIB:7.1f} MiB  {kind}")
    print(f"  {rest / MIB:7.1f} MiB  smaller shared libraries")
    print(f"  threads: {sum(threads(pid).values())} ({', '.join(f'{n} {c}' for n, c in threads(pid).most_common())}); {stacks} stacks")
    big = sorted((r for r in regions(maps) if 4 << 20 <= r["end"] - r["start"] < 1 << 36), key=lambda r: -sum(p[4] for p in r["parts"]))
    if big:
        print("  largest anonymous regions: " + ", ".join(f"{sum(p[4] for p in r['parts']) / MIB:.1f}/{(r['end'] - r['start']) / (1 << 20):.0f}" for r in big[:12]) + " (MiB resident/reserved)")
    sys.stdout.flush()


def spawn(command, marker, times, title):
    proc = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, cwd=ROOT)
    try:
        for line in proc.stdout:
            if marker in line:
                break
        else:
            sys.exit(f"{command[1]} ended before printing '{marker}'")
        t0 = time.monotonic()
        for at in times:
            time.sleep(max(0.0, at - (time.monotonic() - t0)))
            if proc.poll() is not None:
                sys.exit("the program ended early")
            report(proc.pid, f"{title}, {at:g} s after its first frame")
    finally:
        proc.terminate()
        proc.wait(10)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("pid", nargs="?", type=int)
    parser.add_argument("--game", action="store_true", help="start the game (Release build)")
    parser.add_argument("--bare", action="store_true", help="start bench/BareWindow (Release build)")
    parser.add_argument("--at", default="3", help="seconds after the first frame to read the map at, comma-separated")
    parser.add_argument("--window", default="540x960")
    parser.add_argument("--script", help="input script for the game (e.g. to open a day)")
    parser.add_argument("rest", nargs=argparse.REMAINDER, help="-- further game options")
    args = parser.parse_args()
    times = [float(t) for t in args.at.split(",")]
    if args.pid:
        report(args.pid, f"process {args.pid}")
    elif args.bare:
        spawn(["dotnet", os.path.join(ROOT, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll"), args.window], BARE_LINE, times, "bare window")
    elif args.game:
        data = tempfile.mkdtemp(prefix="knotty-memory-")
        command = ["dotnet", os.path.join(ROOT, "desktop/bin/Release/net10.0/KnottyDays.dll"), "--window", args.window, "--data-dir", data, "--lang", "en"]
        if args.script:
            command += ["--script", args.script]
        command += [a for a in args.rest if a != "--"]
        spawn(command, HOME_LINE, times, "game")
    else:
        parser.error("give a PID, --game or --bare")


if __name__ == "__main__":
    main()
