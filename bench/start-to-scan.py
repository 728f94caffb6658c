#!/usr/bin/env python3
"""Process start to the scan screen drawn, for the published app, beside a bare Raylib-cs window's first frame.

Publishes both self-contained for linux-x64 (Release, as users get them), then starts them alternately RUNS times
(default 15) in a private Xvfb display. The app runs on its embedded demo catalogue in one data folder kept
across the runs, with the tutorial already seen, as on any start after the first: it writes a line for every
frame on screen whose content changed (QALVINDR_FRAME_TRACE), and the first line that shows the scan screen is
taken. The bare window writes the monotonic clock's reading once its first frame is on screen
(QALVINDR_FIRST_FRAME_STAMP), as does the app, whose own first frame is printed too. Times are taken from just
before each process was started; the medians are printed.

Usage: bench/start-to-scan.py [RUNS] [--source DIR]   (DIR: another checkout to publish the app from, such as an
older commit exported with `git archive`, to compare builds; the bare window always comes from this checkout)
"""
import argparse
import json
import os
import shutil
import statistics
import subprocess
import tempfile
import time

from xapp import ROOT, Display

SCAN = "ScanScreen"


def publish(root, project, out):
    subprocess.run(["dotnet", "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", out,
                    "-v", "quiet", "-nologo"], cwd=root, check=True, stdout=subprocess.DEVNULL)


def read_stamp(path):
    try:
        with open(path) as f:
            text = f.read().strip()
        return int(text) if text else None
    except FileNotFoundError:
        return None


def scan_screen_line(path):
    """The time of the first frame on screen showing the scan screen, or None."""
    try:
        with open(path) as f:
            for line in f:
                parts = line.rstrip("\n").split("\t")
                if len(parts) >= 2 and SCAN in parts[1].split(","):
                    return int(parts[0])
    except FileNotFoundError:
        pass
    return None


def one_start(display, command, scratch, want_scan):
    stamp = os.path.join(scratch, "stamp")
    trace = os.path.join(scratch, "trace.tsv")
    for path in (stamp, trace):
        if os.path.exists(path):
            os.remove(path)
    env = dict(os.environ, DISPLAY=display, QALVINDR_FIRST_FRAME_STAMP=stamp, QALVINDR_FRAME_TRACE=trace,
               DOTNET_EnableDiagnostics="0", LANG="en_US.UTF-8")
    start = time.monotonic_ns()
    process = subprocess.Popen(command, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        deadline = time.monotonic() + 30
        while True:
            first = read_stamp(stamp)
            scan = scan_screen_line(trace) if want_scan else None
            if first is not None and (scan is not None or not want_scan):
                break
            if time.monotonic() > deadline or process.poll() is not None:
                raise RuntimeError("no " + ("scan screen" if want_scan else "first frame") + " from " + command[0])
            time.sleep(0.002)
        return (first - start) / 1e9, (scan - start) / 1e9 if scan is not None else None
    finally:
        process.terminate()
        process.wait()


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("runs", nargs="?", type=int, default=15)
    parser.add_argument("--source", default=ROOT, help="the checkout to publish the app from")
    args = parser.parse_args()
    scratch = tempfile.mkdtemp(prefix="qalvindr-start-to-scan-")
    try:
        publish(os.path.abspath(args.source), "src/QalVindr", os.path.join(scratch, "app"))
        publish(ROOT, "bench/BareWindow", os.path.join(scratch, "peer"))
        data = os.path.join(scratch, "data")
        os.makedirs(data)
        with open(os.path.join(data, "config.json"), "w") as f:
            json.dump({"sawTutorial": True}, f)
        app = [os.path.join(scratch, "app", "qalvindr"), "--data-dir", data, "--window", "450x800"]
        peer = [os.path.join(scratch, "peer", "BareWindow")]
        frames, scans, peers = [], [], []
        with Display() as display:
            # One start of each first, not counted: the files come into the page cache, the catalogue is stored.
            one_start(display.name, app, scratch, True)
            one_start(display.name, peer, scratch, False)
            for _ in range(args.runs):
                frame, scan = one_start(display.name, app, scratch, True)
                frames.append(frame)
                scans.append(scan)
                peers.append(one_start(display.name, peer, scratch, False)[0])
        print(f"process start to screen, median of {args.runs} alternating runs ({os.path.abspath(args.source)})")
        print(f"app: scan screen drawn     {statistics.median(scans):.3f} s  (min {min(scans):.3f}, max {max(scans):.3f})")
        print(f"app: first frame           {statistics.median(frames):.3f} s  (min {min(frames):.3f})")
        print(f"bare Raylib-cs window      {statistics.median(peers):.3f} s  (min {min(peers):.3f})")
    finally:
        shutil.rmtree(scratch, ignore_errors=True)


if __name__ == "__main__":
    main()
