#!/usr/bin/env bash
# Writes the recorded camera streams the tests play: JPEG frames one after another, as a webcam sends them.
# Needs ImageMagick (convert) and python3; the code comes from the app's own `qr-batch`.
#   blank-then-code.mjpeg  30 fps, 3 s: a blank page for 2 s, then the page with the code of question 1
#   code.mjpeg             30 fps, 0.5 s: the page with the code of question 1
#   unreadable.mjpeg       30 fps, 1 s: frames cut off and frames that are not pictures
# Every other frame has its Huffman tables taken out, as many webcams send them.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet run --project "$root/src/QalVindr" -- qr-batch --pattern QalVindrQuestion --last 1 --size 132 --out "$work" >/dev/null
code="$work/QalVindrQuestion_1.png"

# A page: off-white with a slow shade and a mark that moves, so that no two frames are the same.
frame() { # index with-code output
  local x=$(( 8 + ($1 * 3) % 200 ))
  local args=(-size 240x180 gradient:'#f2efe6-#d9d4c8' -fill '#8a8578' -draw "rectangle $x,4 $((x + 24)),10")
  if [ "$2" = 1 ]; then args+=("$code" -gravity center -composite); fi
  convert "${args[@]}" -sampling-factor 2x2 -define jpeg:optimize-coding=false -quality 50 "$3"
}

for i in $(seq 0 89); do frame "$i" $(( i >= 60 ? 1 : 0 )) "$work/a$(printf %03d "$i").jpg"; done
for i in $(seq 0 14); do frame "$i" 1 "$work/b$(printf %03d "$i").jpg"; done

python3 - "$work" "$here" <<'PY'
import glob, os, sys
work, out = sys.argv[1], sys.argv[2]

def strip_tables(jpeg):
    # Walk the header segments up to the start of scan and leave out every DHT (0xFFC4).
    result, at = bytearray(jpeg[:2]), 2
    while True:
        marker, length = jpeg[at + 1], int.from_bytes(jpeg[at + 2:at + 4], "big")
        if marker == 0xDA:
            return bytes(result + jpeg[at:])
        if marker != 0xC4:
            result += jpeg[at:at + 2 + length]
        at += 2 + length

def stream(prefix, name):
    frames = [open(f, "rb").read() for f in sorted(glob.glob(os.path.join(work, prefix + "*.jpg")))]
    with open(os.path.join(out, name), "wb") as f:
        for i, jpeg in enumerate(frames):
            f.write(strip_tables(jpeg) if i % 2 else jpeg)

stream("a", "blank-then-code.mjpeg")
stream("b", "code.mjpeg")
good = open(os.path.join(work, "b000.jpg"), "rb").read()
with open(os.path.join(out, "unreadable.mjpeg"), "wb") as f:
    for i in range(30):
        # A frame cut off in its coded data, then one that is no picture at all (a start marker and noise).
        f.write(good[: len(good) // 2] if i % 2 else b"\xff\xd8\xff\xe0" + bytes((i * 37 + k) % 251 for k in range(300)))
PY
ls -l "$here"/*.mjpeg
