/*
 * Runs the start as one straight sequence: options, settings, log and folders, then the warm-up,
 * the window, the scene and the window's loop, whose result becomes the exit code. Options that do
 * not parse end it with code 2 before any window opens. The scene takes its services, size and
 * audio device from the window, so it can only be built once that is open.
 */
using Gridbots.Desktop.TestScenes;
using Gridbots.Engine;
using Gridbots.Engine.Platform;

namespace Gridbots.Desktop;

/// <summary>Starts the game window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var times = StartupTimes.Current;
        times.MarkProcessStart();
        NativeHeap.KeepFreedMemory();
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        Gridbots.Game.Net.GameSettings.Configure(options.GameSettings(Environment.GetEnvironmentVariable));
        var log = new EngineLog(new ConsoleLogSink());
        var install = InstallFolder.NextToBinary();
        string data = DataFolder.Resolve(args);
        // The code of the first screen and of a first match is compiled on another core while the window opens.
        StartWarmup.Start(install);
        // Services and audio are handed over as a factory for Open to call; the window is disposed
        // as Main returns, after Run.
        using var window = DesktopWindow.Open(() => (PlatformServices.ForDesktop(data, install, log), new RaylibAudio(log)), options);
        var services = window.Services;
        times.Mark("window-open");
        var scene = new Scene(services) { ScreenSize = window.Size };
        scene.GetOrCreateService<Gridbots.Engine.Audio.AudioMixer>().Device = window.Audio;
        DesktopScenes.Find(options.Scene)!.Build(scene);
        times.Mark("scene-built");
        return window.Run(scene, RoadTestScene.DriverOf(scene));
    }
}
