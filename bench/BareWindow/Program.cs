using System.Globalization;
using Raylib_cs;

// Opens a window as the game opens its own (same size, title and flags) and draws one text each frame. Once the
// first frame is drawn it appends, like the game, its process id and the "first-input-frame" mark (seconds since
// 1970, UTC) and the time its first frame's hand-off to the graphics library took ("present-total SECONDS 1") to
// the file named by GRIDBOTS_STARTUP_TIMES, so that a start of the two can be timed alike.
string? times = Environment.GetEnvironmentVariable("GRIDBOTS_STARTUP_TIMES") is { Length: > 0 } f ? f : null;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Gridbots");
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
        double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        // The first hand-off of a frame to the graphics library, as the game times its own ("present").
        double present = System.Diagnostics.Stopwatch.GetElapsedTime(presenting).TotalSeconds;
        File.AppendAllLines(times, [
            "pid " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture),
            "first-input-frame " + now.ToString("F6", CultureInfo.InvariantCulture),
            "present-total " + present.ToString("F6", CultureInfo.InvariantCulture) + " 1"]);
    }
}
Raylib.CloseWindow();
