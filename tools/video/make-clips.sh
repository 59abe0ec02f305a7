#!/usr/bin/env bash
# Encodes the game's video clips (resources/Videos/*.avi) from content/videos/clips.tsv: an actor
# from our art moving over a room, three seconds at 24 frames per second, 540x960, with two audio
# tracks (0: the Chinese line, 1: the English one, each spoken by espeak-ng over a soft two-tone
# bed). Bit-exact flags make the same sources give the same files. The clips are committed, so
# only authors who change them need ffmpeg and espeak-ng (apt-get install ffmpeg espeak-ng).
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
art="$root/content/art"
out="$root/resources/Videos"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
exact=(-fflags +bitexact -flags:v +bitexact -flags:a +bitexact)

grep -v '^#' "$root/content/videos/clips.tsv" | while IFS=$'\t' read -r name bg actor width x y zh en; do
  espeak-ng -v cmn -s 140 -w "$work/zh.wav" "$zh"
  espeak-ng -v en -s 150 -w "$work/en.wav" "$en"
  ffmpeg -nostdin -v error -y -loop 1 -framerate 24 -i "$art/$bg" -loop 1 -framerate 24 -i "$art/$actor" \
    -i "$work/zh.wav" -i "$work/en.wav" \
    -f lavfi -i "sine=f=196:r=22050:d=3" -f lavfi -i "sine=f=294:r=22050:d=3" \
    -filter_complex "[0:v]scale=540:960:force_original_aspect_ratio=increase,crop=540:960,format=rgb24[bg];\
[1:v]scale=$width:-1[a];[bg][a]overlay=x='$x':y='$y',format=yuvj420p[v];\
[4:a][5:a]amix=inputs=2,volume=0.2,afade=t=in:d=0.3,afade=t=out:st=2.5:d=0.5,asplit=2[b0][b1];\
[2:a]aresample=22050,adelay=300,apad[z];[3:a]aresample=22050,adelay=300,apad[e];\
[b0][z]amix=inputs=2:duration=first:normalize=0[a0];[b1][e]amix=inputs=2:duration=first:normalize=0[a1]" \
    -map "[v]" -map "[a0]" -map "[a1]" -t 3 -r 24 -c:v mjpeg -q:v 6 -c:a pcm_s16le -ac 1 "${exact[@]}" "$out/$name.avi"
  echo "$out/$name.avi"
done
