#!/usr/bin/env python3
"""CPU use while a screen that does not change is shown, against a bare Raylib-cs window in the same run.

Starts the app (Release build) in a private Xvfb display, goes to the scan screen with its tray of demo codes, a
question page and My questions, waits for each to settle, and samples the process's CPU time over SECONDS
(default 10) on each. The peer, bench/BareWindow, is sampled the same way. Usage: bench/idle-cpu.py [SECONDS]
"""
import os
import subprocess
import sys
import time

from xapp import ROOT, App, Display, build, cpu_share

SECONDS = float(sys.argv[1]) if len(sys.argv) > 1 else 10
SETTLE = 3


def tray_code(m):
    return next((o for o in m["objects"] if o["name"].startswith("Canvas/ScanScreen/demoTray/")
                 and o["kind"] == "button" and o["name"].endswith("/demoCode0")), None)


def main():
    build("src/QalVindr")
    build("bench/BareWindow")
    app_dll = os.path.join(ROOT, "src/QalVindr/bin/Release/net10.0/qalvindr.dll")
    peer_dll = os.path.join(ROOT, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll")
    rows = []
    with Display() as display:
        peer = subprocess.Popen(["dotnet", peer_dll], env=dict(os.environ, DISPLAY=display.name))
        time.sleep(SETTLE)
        rows.append(("bare Raylib-cs window", cpu_share(peer.pid, SECONDS)))
        peer.terminate()
        peer.wait()

        app = App(display.name, ["dotnet", app_dll])
        try:
            app.click_path("TutorialScreen/bHome")
            app.click(app.wait_for("the tray", tray_code))
            time.sleep(SETTLE)
            # The click above opened the first code's question; go back to the scan screen for its sample.
            app.click_path("QuestionScreen/footer/bScanner")
            app.wait_for("the tray again", tray_code)
            time.sleep(SETTLE)
            rows.append(("scan screen with the tray", cpu_share(app.process.pid, SECONDS)))
            app.click(app.wait_for("the tray", tray_code))
            app.wait_for("the question page", lambda m: "QuestionScreen" in m["shown"])
            time.sleep(SETTLE)
            rows.append(("question page", cpu_share(app.process.pid, SECONDS)))
            app.click_path("QuestionScreen/footer/bShowMyQuestions")
            app.wait_for("my questions", lambda m: "MyQuestionsScreen" in m["shown"])
            time.sleep(SETTLE)
            rows.append(("my questions", cpu_share(app.process.pid, SECONDS)))
        finally:
            app.stop()
    print(f"CPU over {SECONDS:g} s, share of one core")
    for name, share in rows:
        print(f"{name:28} {100 * share:6.1f} %")


if __name__ == "__main__":
    main()
