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
import statistics
import tempfile

from xapp import ROOT, Display, alternating, publish, timed_start


def one_start(display, command, scratch, want_scan):
    return timed_start(display, command, scratch, want_scan, env={"LANG": "en_US.UTF-8"})


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("runs", nargs="?", type=int, default=15)
    parser.add_argument("--source", default=ROOT, help="the checkout to publish the app from")
    args = parser.parse_args()
    with tempfile.TemporaryDirectory(prefix="qalvindr-start-to-scan-", ignore_cleanup_errors=True) as scratch:
        publish("src/QalVindr", os.path.join(scratch, "app"), root=os.path.abspath(args.source))
        publish("bench/BareWindow", os.path.join(scratch, "peer"))
        data = os.path.join(scratch, "data")
        os.makedirs(data)
        with open(os.path.join(data, "config.json"), "w") as f:
            json.dump({"sawTutorial": True}, f)
        app = [os.path.join(scratch, "app", "qalvindr"), "--data-dir", data, "--window", "450x800"]
        peer = [os.path.join(scratch, "peer", "BareWindow")]
        with Display() as display:
            # The uncounted first start of the app also stores the catalogue.
            app_runs, peer_runs = alternating(args.runs, lambda: one_start(display.name, app, scratch, True),
                                              lambda: one_start(display.name, peer, scratch, False))
        frames, scans = [frame for frame, _ in app_runs], [scan for _, scan in app_runs]
        peers = [frame for frame, _ in peer_runs]
        print(f"process start to screen, median of {args.runs} alternating runs ({os.path.abspath(args.source)})")
        print(f"app: scan screen drawn     {statistics.median(scans):.3f} s  (min {min(scans):.3f}, max {max(scans):.3f})")
        print(f"app: first frame           {statistics.median(frames):.3f} s  (min {min(frames):.3f})")
        print(f"bare Raylib-cs window      {statistics.median(peers):.3f} s  (min {min(peers):.3f})")


if __name__ == "__main__":
    main()
