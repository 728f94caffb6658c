using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare window with the app's window flags and frame rate. With QALVINDR_FIRST_FRAME_STAMP set it writes the
// monotonic clock's reading in nanoseconds once its first frame is on screen, as the app does.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(450, 800, "Bare window");
Raylib.SetTargetFPS(60);
var stampPath = Environment.GetEnvironmentVariable("QALVINDR_FIRST_FRAME_STAMP");
var first = true;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.White);
    Raylib.EndDrawing();
    if (first && stampPath != null)
    {
        var nanoseconds = (long)((double)Stopwatch.GetTimestamp() * 1e9 / Stopwatch.Frequency);
        File.WriteAllText(stampPath, nanoseconds.ToString(CultureInfo.InvariantCulture) + "\n");
    }
    first = false;
}
Raylib.CloseWindow();
