"""Shared helpers of the window measurements: a private Xvfb display, the app's automation map, xdotool clicks,
and the CPU time of a process from /proc."""
import json
import os
import shutil
import subprocess
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CLOCK_TICKS = os.sysconf("SC_CLK_TCK")


class Display:
    """A private Xvfb server on a free display number, stopped on exit."""

    def __init__(self, size="1920x1080"):
        self.size = size
        self.process = None
        self.name = None

    def __enter__(self):
        read_fd, write_fd = os.pipe()
        # -displayfd lets the server pick a free number and tell it.
        self.process = subprocess.Popen(
            ["Xvfb", "-displayfd", str(write_fd), "-screen", "0", self.size + "x24", "-nolisten", "tcp"],
            pass_fds=[write_fd], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        os.close(write_fd)
        with os.fdopen(read_fd) as f:
            self.name = ":" + f.readline().strip()
        return self

    def __exit__(self, *exc):
        self.process.terminate()
        self.process.wait()


def cpu_seconds(pid):
    """User plus system CPU time of a process so far, its threads included."""
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / CLOCK_TICKS


def cpu_share(pid, seconds):
    """Share of one core a process used over the next `seconds`."""
    before, start = cpu_seconds(pid), time.monotonic()
    time.sleep(seconds)
    return (cpu_seconds(pid) - before) / (time.monotonic() - start)


def build(project, configuration="Release"):
    subprocess.run(["dotnet", "build", project, "-c", configuration, "-v", "quiet", "-nologo"],
                   cwd=ROOT, check=True, stdout=subprocess.DEVNULL)


class App:
    """The app in a window on `display`, with its automation map, a temporary data folder and xdotool input."""

    def __init__(self, display, command, window="450x800", extra=(), env=None):
        self.data = tempfile.mkdtemp(prefix="qalvindr-bench-")
        self.map_path = os.path.join(self.data, "map.json")
        environment = dict(os.environ, DISPLAY=display, DOTNET_EnableDiagnostics="0", **(env or {}))
        self.process = subprocess.Popen(
            command + ["--data-dir", self.data, "--automation-map", self.map_path, "--window", window, *extra],
            env=environment, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        self.display = display

    def map(self):
        try:
            with open(self.map_path) as f:
                return json.load(f)
        except (FileNotFoundError, json.JSONDecodeError):
            return None

    def wait_for(self, what, condition, timeout=60):
        deadline = time.monotonic() + timeout
        while time.monotonic() < deadline:
            if self.process.poll() is not None:
                raise RuntimeError(f"the app ended while waiting for {what}")
            m = self.map()
            if m is not None:
                found = condition(m)
                if found:
                    return found
            time.sleep(0.05)
        raise RuntimeError(f"timed out waiting for {what}")

    @staticmethod
    def find(m, path):
        return next((o for o in m["objects"] if o["name"] == "Canvas/" + path and o.get("interactable", True)), None)

    def click(self, target):
        x, y = target["x"] + target["w"] // 2, target["y"] + target["h"] // 2
        window = subprocess.run(["xdotool", "search", "--pid", str(self.process.pid), "--onlyvisible", "--name", "."],
                                env=dict(os.environ, DISPLAY=self.display), capture_output=True, text=True).stdout.split()
        subprocess.run(["xdotool", "mousemove", "--window", window[0], str(x), str(y), "mousedown", "1", "sleep", "0.08", "mouseup", "1"],
                       env=dict(os.environ, DISPLAY=self.display), check=True)

    def click_path(self, path):
        self.click(self.wait_for(path, lambda m: self.find(m, path)))

    def stop(self):
        if self.process.poll() is None:
            self.process.terminate()
            try:
                self.process.wait(10)
            except subprocess.TimeoutExpired:
                self.process.kill()
                self.process.wait()
        shutil.rmtree(self.data, ignore_errors=True)
