#!/usr/bin/env bash
# Plays every day of the level list in the window (under Xvfb) and saves a picture at its start and at
# its result: the win through its golden-path script LevelN.win.txt and, where the day has one, the loss
# through LevelN.lose.txt, in English and in Simplified Chinese on the default 1080x1920 phone, and three
# days (the first, the middle and the last) also on a tall 1080x2340 and a wide 1440x1920 one.
#
#   tools/screenshots/days.sh OUT_DIR          # from the repository folder; pictures go to OUT_DIR
#   JOBS=4 tools/screenshots/days.sh OUT_DIR   # runs at the same time (default 3)
#   KNOTTY_DLL=path/KnottyDays.dll tools/screenshots/days.sh OUT_DIR   # a build of your own
#
# Pictures are named dayNN-LANG[-DEVICE]-start.png, -win.png and -lose.png. Every run also leaves its
# log (.log) and script (.txt) beside them. The exit status is 1 when a run failed; the list of
# failures is printed at the end. Needs xvfb-run (Debian's xvfb) and python3.
set -uo pipefail
out=${1:?usage: tools/screenshots/days.sh OUT_DIR}
repo=$(cd "$(dirname "$0")/../.." && pwd)
levels="$repo/resources/Prefabs/Levels"
mkdir -p "$out" && out=$(cd "$out" && pwd)
command -v xvfb-run >/dev/null || { echo "xvfb-run not found (apt-get install xvfb)"; exit 2; }

# KNOTTY_DLL names a build to use instead (its own resources beside it); else the desktop is built here.
game=${KNOTTY_DLL:-}
if [ -z "$game" ]; then
  dotnet build "$repo/desktop" -v quiet -nologo 2>&1 | grep -E " error |rror\(s\)" | grep -v " 0 Error" && exit 2
  game="$repo/desktop/bin/Debug/net10.0/KnottyDays.dll"
fi

# One line per day: its id and its name, from the level list.
mapfile -t days < <(python3 -c 'import json,sys; [print(l["Id"], l["Name"]) for l in json.load(open(sys.argv[1], encoding="utf-8-sig"))]' "$repo/resources/Jsons/Level.json")
count=${#days[@]}
[ "$count" -gt 0 ] || { echo "no days in the level list"; exit 2; }
shapes=("${days[0]}" "${days[$((count / 2))]}" "${days[$((count - 1))]}")

# Writes the run list: ID NAME LANG DEVICE KIND (start, win or lose).
runs() {
  for day in "${days[@]}"; do
    set -- $day
    for lang in en zh-Hans; do
      echo "$1 $2 $lang 1080x1920 start"
      echo "$1 $2 $lang 1080x1920 win"
      [ -f "$levels/$2.lose.txt" ] && echo "$1 $2 $lang 1080x1920 lose"
    done
  done
  for day in "${shapes[@]}"; do
    set -- $day
    for device in 1080x2340 1440x1920; do
      echo "$1 $2 en $device start"
      echo "$1 $2 en $device win"
    done
  done
}

# One run: the day's script (its own screenshots left out) with a picture at the end, from a fresh data folder.
play() {
  local id=$1 name=$2 lang=$3 device=$4 kind=$5
  local tag; tag=$(printf 'day%02d-%s' "$id" "$lang"); [ "$device" = 1080x1920 ] || tag="$tag-$device"
  local script="$out/$tag-$kind.txt" data; data=$(mktemp -d)
  if [ "$kind" = start ]; then
    printf 'wait 1.5\n' > "$script"
  else
    grep -v '^[[:space:]]*screenshot\b' "$levels/$name.$kind.txt" > "$script"
    printf '\nwait 1.0\n' >> "$script"
  fi
  printf 'screenshot %s-%s.png\nquit\n' "$tag" "$kind" >> "$script"
  if xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --level "$id" --lang "$lang" --device "$device" \
      --seed 1 --data-dir "$data" --script "$script" > "$out/$tag-$kind.log" 2>&1 && [ -f "$out/$tag-$kind.png" ]; then
    echo "ok     $tag-$kind.png"
  else
    echo "FAILED $tag-$kind (see $out/$tag-$kind.log)"
  fi
  rm -rf "$data"
}
export -f play
export out levels game

runs | xargs -P "${JOBS:-3}" -L 1 bash -c 'play "$@"' _ | tee "$out/summary.txt"
! grep -q '^FAILED' "$out/summary.txt"
