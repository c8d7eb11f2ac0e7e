using System.Globalization;
using Raylib_cs;

// Opens a window as the game opens its own (same size, title and flags) and draws one text each frame. Once the
// first frame is drawn it appends, like the game, its process id and its marks (seconds since 1970, UTC) to the
// file named by GRIDBOTS_STARTUP_TIMES, so that a start of the two can be timed alike: the process's start, the
// entry into the program, the window opened and "first-input-frame", and the time its first frame's hand-off to
// the graphics library took ("present-total SECONDS 1").
string? times = Environment.GetEnvironmentVariable("GRIDBOTS_STARTUP_TIMES") is { Length: > 0 } f ? f : null;
DateTime main = DateTime.UtcNow;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Gridbots");
DateTime opened = DateTime.UtcNow;
Raylib.SetTargetFPS(60);
bool marked = false;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 22, 28, 255));
    Raylib.DrawText("Gridbots", 40, 40, 20, Color.White);
    long presenting = System.Diagnostics.Stopwatch.GetTimestamp();
    Raylib.EndDrawing();
    if (!marked && times != null)
    {
        marked = true;
        DateTime ready = DateTime.UtcNow;
        double present = System.Diagnostics.Stopwatch.GetElapsedTime(presenting).TotalSeconds;
        // Asked of the system only now, as the game asks it, so that asking does not lengthen the start.
        DateTime started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        static string At(DateTime t) => (t - DateTime.UnixEpoch).TotalSeconds.ToString("F6", CultureInfo.InvariantCulture);
        File.AppendAllLines(times, [
            "pid " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture),
            "process-start " + At(started),
            "main " + At(main),
            "init-window " + At(opened),
            "first-input-frame " + At(ready),
            "present-total " + present.ToString("F6", CultureInfo.InvariantCulture) + " 1"]);
    }
}
Raylib.CloseWindow();
