using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// The Raylib window: runs the frame pipeline at 60 frames a second and draws each frame's list. Between frames
/// it polls the window's input every millisecond, so that a click shorter than a frame is seen whole.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const string Title = "Gridbots";
    public const double FrameSeconds = 1.0 / 60;
    private readonly PlatformServices _services;
    private readonly DesktopOptions _options;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();

    public DesktopWindow(PlatformServices services, DesktopOptions options)
    {
        _services = services;
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, Title);
        // The game handles Escape itself (the back key).
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window paces its own frames (Run), polling input while it waits.
        Raylib.SetTargetFPS(0);
        Audio = new RaylibAudio(services.Log);
        _renderer = new RaylibRenderer(services.Resources, services.Install.Root, services.Log);
        services.Text = _renderer;
    }

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public RaylibAudio Audio { get; }

    public int Run(Scene scene)
    {
        var ui = UiSystem.For(scene);
        ui.Images = _renderer;
        ui.Clipboard = new RaylibClipboard();
        int frame = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0, next = 0;
        while (!Raylib.WindowShouldClose() && !_services.App.QuitRequested)
        {
            scene.ScreenSize = Size;
            var events = _input.TakeFrame();
            double now = clock.Elapsed.TotalSeconds;
            // A picture of frame N shows N steps of one frame's time, however long the machine took to draw them.
            bool fixedStep = frame == 0 || _options.ScreenshotPath != null;
            float delta = fixedStep ? (float)FrameSeconds : (float)(now - last);
            last = now;
            var list = scene.RunFrame(delta, events);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 22, 28, 255));
            _renderer.Draw(list);
            Raylib.EndDrawing();
            _input.ReadPoll();
            frame++;
            if (_options.ScreenshotPath != null && frame >= _options.Frames)
            {
                SaveScreenshot(_options.ScreenshotPath);
                break;
            }
            // A frame that ran late starts the next one at once rather than catching up.
            next = Math.Max(next + FrameSeconds, clock.Elapsed.TotalSeconds);
            while (clock.Elapsed.TotalSeconds < next)
            {
                Thread.Sleep(1);
                Raylib.PollInputEvents();
                _input.ReadPoll();
            }
        }
        return 0;
    }

    private static void SaveScreenshot(string path)
    {
        // The screen image is read back from the last drawn frame and exported to the exact path asked for.
        Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
        Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        Audio.Dispose();
        Raylib.CloseWindow();
    }
}
