#!/usr/bin/python3
"""Hard camera frames, read by the app's own decoder (`qalvindr scan-file`) and by zxing-cpp as the yardstick.

Makes 60 720x720 frames of a printed sheet holding a code (10 to 60 % of the side, any rotation, up to 12 %
perspective, blur sigma 0.3 to 1.5, noise, uneven light, JPEG quality 70 to 90) and 20 without one (noise,
gradients, text pages, ruled and grid pages), all from a fixed seed. zxing-cpp comes from Debian's packages
(python3-zxing-cpp, with python3-numpy and python3-pil); it is only the yardstick and never part of the app.
Prints the codes read (and any wrong text) and the decode time per frame without a code (the benchmarks'
decode-time command for the app). Usage: bench/hard-frames.py
"""
import os
import random
import statistics
import subprocess
import tempfile
import time

import numpy
import zxingcpp
from PIL import Image, ImageDraw, ImageFilter

from xapp import ROOT, build, keep_frames

SIDE = 720
WITH_CODE = 60
WITHOUT_CODE = 20
rng = random.Random(15)


def perspective_coefficients(source, target):
    # Solves the 8 coefficients mapping target corners to source corners (PIL's inverse mapping).
    rows = []
    for (x, y), (u, v) in zip(target, source):
        rows.append([x, y, 1, 0, 0, 0, -u * x, -u * y])
        rows.append([0, 0, 0, x, y, 1, -v * x, -v * y])
    return numpy.linalg.solve(numpy.array(rows, float), numpy.array(source, float).reshape(8)).tolist()


def text_page(r=rng):
    """A printed page without its code: lines of grey "text" drawn with the random generator `r`."""
    page = Image.new("L", (SIDE, SIDE), 245)
    draw = ImageDraw.Draw(page)
    for y in range(20, SIDE, 28):
        x = 20
        while x < SIDE - 40:
            w = r.randint(15, 70)
            draw.rectangle([x, y, x + w, y + 9], fill=r.randint(60, 120))
            x += w + r.randint(8, 14)
    return page


def uneven_light(r=rng):
    """A brightness ramp in a random direction, as a lamp beside the page gives: a factor for every pixel."""
    angle = r.uniform(0, 2 * numpy.pi)
    y, x = numpy.mgrid[0:SIDE, 0:SIDE] / SIDE
    return 1 - r.uniform(0.1, 0.45) * ((numpy.cos(angle) * x + numpy.sin(angle) * y) % 1.0)


def sheet(code, fraction):
    # A printed page: lines of grey "text" and the code placed on it.
    page = text_page()
    side = int(SIDE * fraction)
    code = code.convert("L").resize((side, side), Image.NEAREST)
    page.paste(code, ((SIDE - side) // 2 + rng.randint(-(SIDE - side) // 6, (SIDE - side) // 6),
                      (SIDE - side) // 2 + rng.randint(-(SIDE - side) // 6, (SIDE - side) // 6)))
    return page


def camera(page, perspective, sigma, quality):
    page = page.rotate(rng.uniform(0, 360), resample=Image.BICUBIC, fillcolor=200)
    d = perspective * SIDE
    target = [(rng.uniform(0, d), rng.uniform(0, d)), (SIDE - rng.uniform(0, d), rng.uniform(0, d)),
              (SIDE - rng.uniform(0, d), SIDE - rng.uniform(0, d)), (rng.uniform(0, d), SIDE - rng.uniform(0, d))]
    source = [(0, 0), (SIDE, 0), (SIDE, SIDE), (0, SIDE)]
    page = page.transform((SIDE, SIDE), Image.PERSPECTIVE, perspective_coefficients(source, target), Image.BICUBIC, fillcolor=90)
    page = page.filter(ImageFilter.GaussianBlur(sigma))
    return finish(numpy.asarray(page, float), quality)


def finish(pixels, quality):
    # Uneven light, then sensor noise.
    light = uneven_light()
    noisy = pixels * light + numpy.random.default_rng(rng.randint(0, 1 << 30)).normal(0, rng.uniform(3, 10), pixels.shape)
    picture = Image.fromarray(numpy.clip(noisy, 0, 255).astype(numpy.uint8)).convert("RGB")
    return picture, quality


def without_code(kind):
    pixels = numpy.full((SIDE, SIDE), 235.0)
    generator = numpy.random.default_rng(rng.randint(0, 1 << 30))
    if kind == "noise":
        pixels = generator.uniform(0, 255, (SIDE, SIDE))
    elif kind == "gradient":
        y, x = numpy.mgrid[0:SIDE, 0:SIDE]
        pixels = (x * rng.uniform(0, 0.35) + y * rng.uniform(0, 0.35)) % 255
    else:
        page = Image.new("L", (SIDE, SIDE), 240)
        draw = ImageDraw.Draw(page)
        step = rng.randint(18, 36)
        for i in range(0, SIDE, step):
            if kind in ("ruled", "grid"):
                draw.line([(0, i), (SIDE, i)], fill=150, width=2)
            if kind == "grid":
                draw.line([(i, 0), (i, SIDE)], fill=150, width=2)
            if kind == "text":
                x = 20
                while x < SIDE - 40:
                    w = rng.randint(10, 60)
                    draw.rectangle([x, i, x + w, i + step // 3], fill=40)
                    x += w + 10
        pixels = numpy.asarray(page.filter(ImageFilter.GaussianBlur(rng.uniform(0.3, 1.5))), float)
    return finish(pixels, rng.randint(70, 90))


def make_frames(app, scratch):
    """Writes the frames into scratch (app: the command that runs qalvindr); gives the frames with a code, their
    expected texts and the frames without one. The same frames every time: the generator is seeded here."""
    rng.seed(15)
    codes = os.path.join(scratch, "codes")
    subprocess.run(app + ["qr-batch", "--pattern", "QalVindrQuestion", "--last", str(WITH_CODE), "--out", codes, "--size", "400"],
                   check=True, stdout=subprocess.DEVNULL)
    frames, expected = [], {}
    for i in range(WITH_CODE):
        # A tenth to a quarter of the frames hold small codes, the hardest case.
        fraction = rng.uniform(0.10, 0.20) if i % 4 == 0 else rng.uniform(0.10, 0.60)
        page = sheet(Image.open(os.path.join(codes, f"QalVindrQuestion_{i + 1}.png")), fraction)
        picture, quality = camera(page, rng.uniform(0, 0.12), rng.uniform(0.3, 1.5), rng.randint(70, 90))
        path = os.path.join(scratch, f"code_{i:02}_{int(fraction * 100)}pct.jpg")
        picture.save(path, quality=quality)
        frames.append(path)
        expected[path] = f"QalVindrQuestion_{i + 1}"
    empty = []
    for i in range(WITHOUT_CODE):
        picture, quality = without_code(["noise", "gradient", "text", "ruled", "grid"][i % 5])
        path = os.path.join(scratch, f"none_{i:02}.jpg")
        picture.save(path, quality=quality)
        empty.append(path)
    return frames, expected, empty


def main():
    with tempfile.TemporaryDirectory(prefix="qalvindr-hard-frames-", ignore_cleanup_errors=True) as scratch:
        for project in ("src/QalVindr", "bench/QalVindr.Benchmarks"):
            build(project)
        app = ["dotnet", os.path.join(ROOT, "src/QalVindr/bin/Release/net10.0/qalvindr.dll")]
        benchmarks = ["dotnet", os.path.join(ROOT, "bench/QalVindr.Benchmarks/bin/Release/net10.0/QalVindr.Benchmarks.dll")]
        frames, expected, empty = make_frames(app, scratch)

        result = subprocess.run(app + ["scan-file", *frames, *empty], capture_output=True, text=True)
        ours = dict(line.split("\t", 1) for line in result.stdout.splitlines())
        yardstick = {}
        for path in frames + empty:
            found = zxingcpp.read_barcodes(Image.open(path), formats=zxingcpp.BarcodeFormat.QRCode)
            yardstick[path] = found[0].text if found else "no code"

        def score(reads):
            right = sum(reads.get(p) == expected[p] for p in frames)
            wrong = sum(reads.get(p) not in (expected.get(p), "no code") for p in frames + empty)
            small = sum(reads.get(p) == expected[p] for p in frames if int(p.rsplit("_", 1)[1][:-7]) < 20)
            return right, wrong, small

        small_total = sum(int(p.rsplit("_", 1)[1][:-7]) < 20 for p in frames)
        for name, reads in (("app (scan-file)", ours), ("zxing-cpp", yardstick)):
            right, wrong, small = score(reads)
            print(f"{name:16} read {right} of {WITH_CODE} (small codes {small} of {small_total}), wrong texts {wrong}")

        # Time per frame without a code, the decode call alone on both sides: the pictures are read into pixels
        # first. The app's decoder runs in the benchmarks' decode-time command (warmed up, then timed over
        # ROUNDS rounds); zxing-cpp gets the same RGB pixels here. Alternating measurements, medians.
        rounds = 20
        pictures = [numpy.asarray(Image.open(p).convert("RGB")) for p in empty]
        for picture in pictures:
            zxingcpp.read_barcodes(picture, formats=zxingcpp.BarcodeFormat.QRCode)
        app_times, zx_times = [], []
        for _ in range(5):
            timed = subprocess.run(benchmarks + ["decode-time", str(rounds), *empty], capture_output=True, text=True, check=True)
            app_times.append(float(timed.stdout.strip()))
            start = time.perf_counter()
            for _ in range(rounds):
                for picture in pictures:
                    zxingcpp.read_barcodes(picture, formats=zxingcpp.BarcodeFormat.QRCode)
            zx_times.append((time.perf_counter() - start) / (len(empty) * rounds) * 1000)
        app_ms, zx_ms = statistics.median(app_times), statistics.median(zx_times)
        print(f"frames without a code, decode only: app {app_ms:.2f} ms, zxing-cpp {zx_ms:.2f} ms a frame ({app_ms / zx_ms:.2f}x)")
        keep_frames(scratch)


if __name__ == "__main__":
    main()
