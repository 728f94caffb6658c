#!/usr/bin/env python3
"""Process start to the first frame on screen, for the published app and a bare Raylib-cs window (the peer).

Publishes both self-contained for linux-x64 (Release, as users get them), then starts them alternately RUNS times
(default 15) in a private Xvfb display. Each writes the monotonic clock's reading once its first frame has been
presented (QALVINDR_FIRST_FRAME_STAMP); the time from just before the process was started is taken, and the
medians are printed. Usage: bench/startup.py [RUNS]
"""
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

from xapp import ROOT, Display

RUNS = int(sys.argv[1]) if len(sys.argv) > 1 else 15


def publish(project, out):
    subprocess.run(["dotnet", "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", out,
                    "-v", "quiet", "-nologo"], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)


def first_frame(display, command, scratch):
    stamp = os.path.join(scratch, "stamp")
    if os.path.exists(stamp):
        os.remove(stamp)
    env = dict(os.environ, DISPLAY=display, QALVINDR_FIRST_FRAME_STAMP=stamp, DOTNET_EnableDiagnostics="0")
    start = time.monotonic_ns()
    process = subprocess.Popen(command, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        deadline = time.monotonic() + 30
        while not os.path.exists(stamp) or os.path.getsize(stamp) == 0:
            if time.monotonic() > deadline or process.poll() is not None:
                raise RuntimeError("no first frame from " + command[0])
            time.sleep(0.002)
        time.sleep(0.01)
        with open(stamp) as f:
            return (int(f.read().strip()) - start) / 1e9
    finally:
        process.terminate()
        process.wait()


def main():
    scratch = tempfile.mkdtemp(prefix="qalvindr-startup-")
    try:
        publish("src/QalVindr", os.path.join(scratch, "app"))
        publish("bench/BareWindow", os.path.join(scratch, "peer"))
        data = os.path.join(scratch, "data")
        app = [os.path.join(scratch, "app", "qalvindr"), "--data-dir", data]
        peer = [os.path.join(scratch, "peer", "BareWindow")]
        times = {"app": [], "peer": []}
        with Display() as display:
            # One start of each first, not counted: the files come into the page cache.
            first_frame(display.name, app, scratch)
            first_frame(display.name, peer, scratch)
            for _ in range(RUNS):
                times["app"].append(first_frame(display.name, app, scratch))
                times["peer"].append(first_frame(display.name, peer, scratch))
        print(f"process start to first frame on screen, median of {RUNS} alternating runs")
        print(f"published app          {statistics.median(times['app']):.3f} s  (min {min(times['app']):.3f})")
        print(f"bare Raylib-cs window  {statistics.median(times['peer']):.3f} s  (min {min(times['peer']):.3f})")
    finally:
        shutil.rmtree(scratch, ignore_errors=True)


if __name__ == "__main__":
    main()
