#!/usr/bin/python3
"""The app's QR reader beside the yardstick, zxing-cpp, on the same pictures.

Usage: bench/qr-reader.py [SAMPLES] [ROUNDS]
  SAMPLES: a folder of photos with their expected texts beside them (NAME.txt), by default ../shared/qr-samples
  next to the repository; ROUNDS: timed decodes of each picture (default 5, the median is kept).

Sets: the photos; the hard camera frames of bench/hard-frames.py (60 with a code, 20 without); and 60 frames
of small codes (10 to 17 % of the side, turned 9 to 39 degrees, blurred, away from the frame's middle half) on a
printed page, all from fixed seeds. The app reads through `qalvindr scan-file`; zxing-cpp comes from Debian's
python3-zxing-cpp (with python3-numpy and python3-pil) and is only the yardstick, never part of the app.
For each set it prints correct, wrong and missed reads of both; then the median decode time of a picture with
a code and of a frame without one (the decode call alone on both sides, pixels read first; the app's through
the benchmarks' `decode-time --each` command; three alternating turns of each side), and the mean over the
frames without a code.
"""
import importlib.util
import os
import random
import statistics
import subprocess
import sys
import tempfile
import time

import numpy
import zxingcpp
from PIL import Image, ImageFilter

from xapp import ROOT, build, keep_frames

SIDE = 720


def load_hard_frames():
    found = importlib.util.spec_from_file_location("hard_frames", os.path.join(ROOT, "bench", "hard-frames.py"))
    module = importlib.util.module_from_spec(found)
    found.loader.exec_module(module)
    return module


HARD_FRAMES = load_hard_frames()


def small_frames(app, scratch, count=60):
    """Small codes turned and blurred anywhere but the middle half of a 720 x 720 page, seed 7."""
    rng = random.Random(7)
    codes = os.path.join(scratch, "small-codes")
    subprocess.run(app + ["qr-batch", "--pattern", "QalVindrQuestion", "--last", "40", "--out", codes, "--size", "400"],
                   check=True, stdout=subprocess.DEVNULL)
    frames, expected = [], {}
    for i in range(count):
        side = int(SIDE * rng.uniform(0.10, 0.17))
        code = Image.open(os.path.join(codes, f"QalVindrQuestion_{i % 40 + 1}.png")).convert("L").resize((side, side), Image.NEAREST)
        angle = rng.uniform(9, 39) * rng.choice([-1, 1])
        page = HARD_FRAMES.text_page(rng)
        while True:
            cx, cy = rng.uniform(side, SIDE - side), rng.uniform(side, SIDE - side)
            if not (SIDE / 4 < cx < 3 * SIDE / 4 and SIDE / 4 < cy < 3 * SIDE / 4):
                break
        turned = Image.new("L", (side * 2, side * 2), 0)
        turned.paste(code, (side // 2, side // 2))
        mask = Image.new("L", (side * 2, side * 2), 0)
        mask.paste(255, (side // 2, side // 2, side // 2 + side, side // 2 + side))
        page.paste(turned.rotate(angle, resample=Image.BICUBIC), (int(cx - side), int(cy - side)), mask.rotate(angle, resample=Image.BICUBIC))
        page = page.filter(ImageFilter.GaussianBlur(rng.uniform(0.55, 1.3)))
        light = HARD_FRAMES.uneven_light(rng)
        pixels = numpy.asarray(page, float) * light + numpy.random.default_rng(i).normal(0, rng.uniform(3, 10), (SIDE, SIDE))
        path = os.path.join(scratch, f"small_{i:02}.jpg")
        Image.fromarray(numpy.clip(pixels, 0, 255).astype(numpy.uint8)).convert("RGB").save(path, quality=rng.randint(70, 90))
        frames.append(path)
        expected[path] = f"QalVindrQuestion_{i % 40 + 1}"
    return frames, expected


def photos(folder):
    expected = {}
    for directory, _, files in sorted(os.walk(folder)):
        for name in sorted(files):
            path = os.path.join(directory, name)
            text = os.path.splitext(path)[0] + ".txt"
            if name.lower().endswith((".png", ".jpg", ".jpeg")) and os.path.exists(text):
                expected[path] = open(text, encoding="utf-8", errors="surrogateescape").read()
    return list(expected), expected


def unescape(text):
    # scan-file writes \t \n \r \\ as escapes (and, on a terminal only, other control characters as \uHHHH).
    out, i = [], 0
    while i < len(text):
        if text[i] == "\\" and i + 1 < len(text):
            c = text[i + 1]
            if c in "tnr\\":
                out.append({"t": "\t", "n": "\n", "r": "\r", "\\": "\\"}[c])
                i += 2
                continue
            digits = {"x": 2, "u": 4}.get(c)
            if digits and len(text) >= i + 2 + digits:
                try:
                    out.append(chr(int(text[i + 2:i + 2 + digits], 16)))
                    i += 2 + digits
                    continue
                except ValueError:
                    pass
        out.append(text[i])
        i += 1
    return "".join(out)


def app_reads(app, pictures):
    result = subprocess.run(app + ["scan-file", *pictures], capture_output=True, text=True, errors="surrogateescape")
    reads = {}
    for line in result.stdout.split("\n"):
        if "\t" in line:
            name, text = line.split("\t", 1)
            reads[name] = None if text == "no code" else unescape(text)
    return reads


def yardstick_reads(pictures):
    reads = {}
    for path in pictures:
        found = zxingcpp.read_barcodes(Image.open(path), formats=zxingcpp.BarcodeFormat.QRCode)
        reads[path] = found[0].text if found else None
    return reads


def score(reads, pictures, expected):
    same = lambda a, b: a.replace("\r\n", "\n") == b.replace("\r\n", "\n")
    correct = sum(reads.get(p) is not None and same(reads[p], expected[p]) for p in pictures)
    wrong = sum(reads.get(p) is not None and not same(reads[p], expected[p]) for p in pictures)
    return correct, wrong, len(pictures) - correct - wrong


def app_times(benchmarks, pictures, rounds):
    times = {}
    # In batches, so that command lines stay short.
    for start in range(0, len(pictures), 40):
        batch = pictures[start:start + 40]
        out = subprocess.run(benchmarks + ["decode-time", "--each", str(rounds), *batch], capture_output=True, text=True, check=True).stdout
        for line in out.splitlines():
            ms, name = line.split("\t", 1)
            times[name] = float(ms)
    return times


def yardstick_times(pictures, rounds):
    times = {}
    for path in pictures:
        pixels = numpy.asarray(Image.open(path).convert("RGB"))
        zxingcpp.read_barcodes(pixels, formats=zxingcpp.BarcodeFormat.QRCode)
        samples = []
        for _ in range(rounds):
            start = time.perf_counter()
            zxingcpp.read_barcodes(pixels, formats=zxingcpp.BarcodeFormat.QRCode)
            samples.append((time.perf_counter() - start) * 1000)
        times[path] = statistics.median(samples)
    return times


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(ROOT), "shared", "qr-samples")
    rounds = int(sys.argv[2]) if len(sys.argv) > 2 else 5
    with tempfile.TemporaryDirectory(prefix="qalvindr-qr-reader-", ignore_cleanup_errors=True) as scratch:
        for project, out in (("src/QalVindr", "app"), ("bench/QalVindr.Benchmarks", "bench")):
            build(project, out=os.path.join(scratch, out))
        app = [os.path.join(scratch, "app", "qalvindr")]
        benchmarks = ["dotnet", os.path.join(scratch, "bench", "QalVindr.Benchmarks.dll")]
        frames_dir = os.path.join(scratch, "frames")
        os.makedirs(frames_dir)
        hard, hard_expected, empty = HARD_FRAMES.make_frames(app, frames_dir)
        small, small_expected = small_frames(app, frames_dir)
        sets = [("hard frames", hard, hard_expected), ("small, off-centre", small, small_expected)]
        if os.path.isdir(folder):
            sets.insert(0, ("photos", *photos(folder)))
        else:
            print(f"(no photos at {folder})")

        everything = [p for _, pictures, _ in sets for p in pictures] + empty
        ours, theirs = app_reads(app, everything), yardstick_reads(everything)
        print(f"{'':20}{'pictures':>9}   {'app: correct  wrong  missed':>28}   {'zxing-cpp: correct  wrong  missed':>34}")
        for name, pictures, expected in sets:
            a, z = score(ours, pictures, expected), score(theirs, pictures, expected)
            print(f"{name:20}{len(pictures):9}   {a[0]:19} {a[1]:6} {a[2]:7}   {z[0]:25} {z[1]:6} {z[2]:7}")
        print(f"{'frames without code':20}{len(empty):9}   {'codes reported':>19} {sum(ours[p] is not None for p in empty):6}"
              f"   {'codes reported':>25} {sum(theirs[p] is not None for p in empty):6}")

        with_code = [p for _, pictures, _ in sets for p in pictures]
        # Three turns each, alternating, so that both see the same load of a shared machine; per picture the
        # median of its turns.
        ours_runs, theirs_runs = [], []
        for _ in range(3):
            ours_runs.append(app_times(benchmarks, with_code + empty, rounds))
            theirs_runs.append(yardstick_times(with_code + empty, rounds))
        ours_t = {p: statistics.median(run[p] for run in ours_runs) for p in with_code + empty}
        theirs_t = {p: statistics.median(run[p] for run in theirs_runs) for p in with_code + empty}
        for label, pictures in (("with a code", with_code), ("without a code", empty)):
            a = statistics.median(ours_t[p] for p in pictures)
            z = statistics.median(theirs_t[p] for p in pictures)
            print(f"median ms, {label:15} app {a:6.2f}   zxing-cpp {z:6.2f}   ({a / z:.2f}x)")
        a = statistics.mean(ours_t[p] for p in empty)
        z = statistics.mean(theirs_t[p] for p in empty)
        print(f"mean ms, without a code    app {a:6.2f}   zxing-cpp {z:6.2f}   ({a / z:.2f}x)")
        keep_frames(frames_dir)


if __name__ == "__main__":
    main()
