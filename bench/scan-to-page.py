#!/usr/bin/env python3
"""A code held up to the camera, to the question page on screen, at 60 frames a second.

Each run starts the app (Release build) in a private Xvfb display with `--camera FOLDER`: the folder holds a
picture of a page without a code first and the demo catalogue's code of one question second. Once the scan screen
has sampled the blank page for a second and a random part of another half (the decoder is warm, as in a session,
and the code arrives at any point of the sampling period), the right arrow key holds up the code. The app writes a line for every frame it puts on screen whose content changed (QALVINDR_FRAME_TRACE): the
time from the first frame showing the code's picture to the first frame showing the question page is taken.
Prints the median and the 90th percentile over RUNS runs (default 16). Usage: bench/scan-to-page.py [RUNS]
"""
import json
import os
import random
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

from PIL import Image

from xapp import ROOT, Display, build

RUNS = int(sys.argv[1]) if len(sys.argv) > 1 else 16
APP = ["dotnet", os.path.join(ROOT, "src/QalVindr/bin/Release/net10.0/qalvindr.dll")]
SCAN, QUESTION = "ScanScreen", "QuestionScreen"
PHASES = random.Random(15)


def read_trace(path):
    # Lines: nanoseconds, shown objects (comma-separated), note ("camera frame N").
    lines = []
    try:
        with open(path) as f:
            for line in f:
                parts = line.rstrip("\n").split("\t")
                if len(parts) == 3:
                    lines.append((int(parts[0]), parts[1].split(","), int(parts[2].rsplit(" ", 1)[1])))
    except FileNotFoundError:
        pass
    return lines


def wait_for(app, trace, what, condition, timeout=60):
    deadline = time.monotonic() + timeout
    while time.monotonic() < deadline:
        if app.poll() is not None:
            raise RuntimeError("the app ended while waiting for " + what)
        found = [line for line in read_trace(trace) if condition(line)]
        if found:
            return found[0]
        time.sleep(0.01)
    raise RuntimeError("timed out waiting for " + what)


def one_run(display, camera, scratch):
    trace = os.path.join(scratch, "trace.tsv")
    if os.path.exists(trace):
        os.remove(trace)
    data = os.path.join(scratch, "data")
    shutil.rmtree(data, ignore_errors=True)
    os.makedirs(data)
    # No tutorial: the scan screen comes straight after loading.
    with open(os.path.join(data, "config.json"), "w") as f:
        json.dump({"sawTutorial": True}, f)
    env = dict(os.environ, DISPLAY=display, DOTNET_EnableDiagnostics="0", QALVINDR_FRAME_TRACE=trace)
    app = subprocess.Popen(APP + ["--data-dir", data, "--window", "450x800", "--camera", camera], env=env,
                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        blank = wait_for(app, trace, "the scan screen with the blank page", lambda l: SCAN in l[1] and l[2] >= 1)
        # A random wait, so the code arrives at every point of the decoder's sampling period alike.
        time.sleep(1.0 + PHASES.uniform(0, 0.5))
        window = subprocess.run(["xdotool", "search", "--pid", str(app.pid), "--onlyvisible", "--name", "."],
                                env=env, capture_output=True, text=True).stdout.split()[0]
        subprocess.run(["xdotool", "windowfocus", "--sync", window, "key", "Right"], env=env, check=True)
        held_up = wait_for(app, trace, "the code's picture", lambda l: l[2] > blank[2])
        page = wait_for(app, trace, "the question page", lambda l: QUESTION in l[1])
        return (page[0] - held_up[0]) / 1e9
    finally:
        app.terminate()
        app.wait()


def main():
    scratch = tempfile.mkdtemp(prefix="qalvindr-scan-to-page-")
    try:
        build("src/QalVindr")
        camera = os.path.join(scratch, "camera")
        codes = os.path.join(scratch, "codes")
        catalogue = os.path.join(ROOT, "src/QalVindr/bin/Release/net10.0/samples/catalogue/questions-v1.json")
        subprocess.run(APP + ["codes", "--catalogue", catalogue, "--out", codes, "--only", "1", "--size", "360"],
                       check=True, stdout=subprocess.DEVNULL)
        os.makedirs(camera)
        # A 720 x 720 frame: a light page, the code in its middle.
        page = Image.new("RGB", (720, 720), (232, 230, 225))
        page.save(os.path.join(camera, "1_blank.png"))
        page.paste(Image.open(os.path.join(codes, "1.png")).convert("RGB"), (180, 180))
        page.save(os.path.join(camera, "2_code.png"))
        times = []
        with Display() as display:
            for _ in range(RUNS):
                times.append(one_run(display.name, camera, scratch))
        times.sort()
        ninetieth = times[min(len(times) - 1, int(round(0.9 * len(times) + 0.5)) - 1)]
        print(f"code held up to question page drawn, {RUNS} runs at 60 fps")
        print(f"median {statistics.median(times):.3f} s, 90th percentile {ninetieth:.3f} s, "
              f"within 0.40 s: {sum(t <= 0.40 for t in times)} of {RUNS}")
        print("runs: " + " ".join(f"{t:.3f}" for t in times))
    finally:
        shutil.rmtree(scratch, ignore_errors=True)


if __name__ == "__main__":
    main()
