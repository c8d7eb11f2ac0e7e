using Raylib_cs;

namespace Gridbots.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        string? screenshot = null;
        int frames = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        }
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Gridbots");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 34, 44, 255));
            Raylib.DrawRectangle(440, 260, 400, 200, new Color(70, 130, 200, 255));
            Raylib.DrawText("Gridbots", 560, 340, 40, Color.White);
            Raylib.EndDrawing();
            frame++;
            if (screenshot != null && frame >= Math.Max(1, frames))
            {
                // TakeScreenshot resolves against the working folder; export the screen image to the exact path.
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
                break;
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
