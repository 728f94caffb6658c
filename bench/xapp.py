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


def build(project, configuration="Release", out=None):
    """Builds `project` of this checkout, into `out` when given."""
    subprocess.run(["dotnet", "build", project, "-c", configuration, *(["-o", out] if out else []), "-v", "quiet", "-nologo"],
                   cwd=ROOT, check=True, stdout=subprocess.DEVNULL)


def publish(project, out, root=ROOT):
    """Publishes `project` of the checkout at `root` self-contained for linux-x64 (Release, as users get it) into `out`."""
    subprocess.run(["dotnet", "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", out,
                    "-v", "quiet", "-nologo"], cwd=root, check=True, stdout=subprocess.DEVNULL)


def _read_stamp(path):
    try:
        with open(path) as f:
            text = f.read().strip()
        return int(text) if text else None
    except FileNotFoundError:
        return None


def _scan_screen_line(path):
    """The time of the first frame on screen showing the scan screen, or None."""
    try:
        with open(path) as f:
            for line in f:
                parts = line.rstrip("\n").split("\t")
                if len(parts) >= 2 and "ScanScreen" in parts[1].split(","):
                    return int(parts[0])
    except FileNotFoundError:
        pass
    return None


def timed_start(display, command, scratch, want_scan=False, env=None):
    """Starts `command` on `display` and stops it again; gives the seconds from just before the start to its first
    frame on screen (it writes the monotonic clock's reading to QALVINDR_FIRST_FRAME_STAMP) and, with `want_scan`,
    to the first frame showing the scan screen (from its QALVINDR_FRAME_TRACE), else None. Files go into `scratch`."""
    stamp = os.path.join(scratch, "stamp")
    trace = os.path.join(scratch, "trace.tsv")
    for path in (stamp, trace):
        if os.path.exists(path):
            os.remove(path)
    environment = dict(os.environ, DISPLAY=display, QALVINDR_FIRST_FRAME_STAMP=stamp, DOTNET_EnableDiagnostics="0", **(env or {}))
    if want_scan:
        environment["QALVINDR_FRAME_TRACE"] = trace
    start = time.monotonic_ns()
    process = subprocess.Popen(command, env=environment, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        deadline = time.monotonic() + 30
        while True:
            first = _read_stamp(stamp)
            scan = _scan_screen_line(trace) if want_scan else None
            if first is not None and (scan is not None or not want_scan):
                break
            if time.monotonic() > deadline or process.poll() is not None:
                raise RuntimeError("no " + ("scan screen" if want_scan else "first frame") + " from " + command[0])
            time.sleep(0.002)
        return (first - start) / 1e9, (scan - start) / 1e9 if scan is not None else None
    finally:
        process.terminate()
        process.wait()


def alternating(runs, *starts):
    """Calls each of `starts` once uncounted (the files come into the page cache), then all of them in turn `runs`
    times, so that each sees the same load of a shared machine; gives the results of each, in order."""
    for start in starts:
        start()
    results = [[] for _ in starts]
    for _ in range(runs):
        for kept, start in zip(results, starts):
            kept.append(start())
    return results


def keep_frames(folder):
    """Copies the frames a measurement made to $KEEP_FRAMES, when that is set, to look at them afterwards."""
    if os.environ.get("KEEP_FRAMES"):
        shutil.copytree(folder, os.environ["KEEP_FRAMES"], dirs_exist_ok=True)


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
