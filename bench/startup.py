#!/usr/bin/env python3
"""Process start to the first frame on screen, for the published app and a bare Raylib-cs window (the peer).

Publishes both self-contained for linux-x64 (Release, as users get them), then starts them alternately RUNS times
(default 15) in a private Xvfb display. Each writes the monotonic clock's reading once its first frame has been
presented (QALVINDR_FIRST_FRAME_STAMP); the time from just before the process was started is taken, and the
medians are printed. Usage: bench/startup.py [RUNS]
"""
import os
import statistics
import sys
import tempfile

from xapp import Display, alternating, publish, timed_start

RUNS = int(sys.argv[1]) if len(sys.argv) > 1 else 15


def first_frame(display, command, scratch):
    return timed_start(display, command, scratch)[0]


def main():
    with tempfile.TemporaryDirectory(prefix="qalvindr-startup-", ignore_cleanup_errors=True) as scratch:
        publish("src/QalVindr", os.path.join(scratch, "app"))
        publish("bench/BareWindow", os.path.join(scratch, "peer"))
        data = os.path.join(scratch, "data")
        app = [os.path.join(scratch, "app", "qalvindr"), "--data-dir", data]
        peer = [os.path.join(scratch, "peer", "BareWindow")]
        with Display() as display:
            app_times, peer_times = alternating(RUNS, lambda: first_frame(display.name, app, scratch), lambda: first_frame(display.name, peer, scratch))
        times = {"app": app_times, "peer": peer_times}
        print(f"process start to first frame on screen, median of {RUNS} alternating runs")
        print(f"published app          {statistics.median(times['app']):.3f} s  (min {min(times['app']):.3f})")
        print(f"bare Raylib-cs window  {statistics.median(times['peer']):.3f} s  (min {min(times['peer']):.3f})")


if __name__ == "__main__":
    main()
