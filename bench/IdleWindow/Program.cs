using Raylib_cs;

// The smallest window the game's idle cost is set against (scripts/idle-cpu.sh): the game's window (size, title,
// flags), one text drawn every frame at 60 frames a second by Raylib's own pacing. It writes its ready line once its
// first frame is shown and runs until the window is closed or the process is ended.
const string readyLine = "idle window ready";
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Gridbots");
Raylib.SetTargetFPS(60);
bool first = true;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 22, 28, 255));
    Raylib.DrawText("Gridbots", 40, 40, 32, Color.RayWhite);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.Out.WriteLine(readyLine);
        Console.Out.Flush();
    }
}
Raylib.CloseWindow();
