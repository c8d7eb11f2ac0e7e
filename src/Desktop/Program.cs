using Gridbots.Engine;
using Gridbots.Engine.Platform;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop;

/// <summary>Starts the game window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        var log = new EngineLog(new ConsoleLogSink());
        var install = InstallFolder.NextToBinary();
        var services = PlatformServices.ForDesktop(DataFolder.Resolve(args), install, log);
        using var window = new DesktopWindow(services, options);
        var scene = new Scene(services) { ScreenSize = window.Size };
        Gridbots.Engine.Audio.AudioMixer.Of(scene).Device = window.Audio;
        if (options.Scene == DesktopOptions.PlayfieldDemoScene) Gridbots.Engine.Demo.PlayfieldDemo.Build(scene);
        else if (options.Scene == DesktopOptions.WidgetsScene) WidgetTestScene.Build(scene);
        else if (options.Scene == DesktopOptions.OptionMenuOverlayScene) OptionMenuTestScene.Build(scene);
        else if (options.Scene == DesktopOptions.UnitEditorScene) UnitEditorTestScene.Build(scene);
        else if (options.Scene == DesktopOptions.UnitEditorActionScene) UnitEditorTestScene.BuildWithActionChip(scene);
        else if (options.Scene == DesktopOptions.MatchScene) MatchTestScene.Build(scene);
        else if (options.Scene == DesktopOptions.MatchOutcomeScene) MatchTestScene.BuildWithOutcome(scene);
        else GameScenes.Build(scene);
        return window.Run(scene);
    }
}
