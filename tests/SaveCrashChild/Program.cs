using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;

namespace Gridbots.SaveCrashChild;

/// <summary>
/// Starts the game headless on a data folder, says "ready" once the first unit is open, then edits and saves for
/// ever: each round changes the layout, now and then adds a step, marks the library changed and presses save, so
/// that index writes and document writes follow one another all the time. It stops only when
/// killed, or after a minute.
/// </summary>
public static class Program
{
    public const string ReadyLine = "ready";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Gridbots.SaveCrashChild DATA-FOLDER");
            return 2;
        }
        var log = new EngineLog(new ConsoleLogSink());
        var preferences = new FilePreferences(Path.Combine(args[0], "preferences.json"), log);
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = args[0], Preferences = preferences, Seed = Environment.ProcessId });
        GameScenes.Build(host.Scene);
        var startup = host.Scene.FindTrait<LibraryStartup>()!;
        if (!host.StepUntil(() => startup.Done, 2000)) return 3;
        host.Step(2);
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        var list = host.Scene.FindTrait<ProcessEditorList>()!;
        var library = host.Scene.FindTrait<Gridbots.Game.Library.LibraryGridAdapter>()!;
        var dialog = host.Scene.FindTrait<WorkspaceSaveDialog>()!;
        Console.WriteLine(ReadyLine);
        Console.Out.Flush();

        var until = DateTime.UtcNow.AddMinutes(1);
        for (int round = 0; DateTime.UtcNow < until; round++)
        {
            var free = grid.EditableCells.FirstOrDefault(p => !grid.BlockMap.ContainsKey(p));
            grid.PlaceBlock(free, (GridBlockType)(round % 3));
            if (round % 8 == 0) list.AddBlock();
            // The library's list changes too, so that the index is written with every save.
            library.IndexDirty = true;
            dialog.Panel!.Owner.SetActive(true);
            dialog.Button!.Press();
            if (dialog.LastError != null) throw new InvalidOperationException(dialog.LastError);
            host.Step();
            // A short pause between saves leaves the machine to the other tests; the kill still falls anywhere.
            Thread.Sleep(2);
        }
        return 0;
    }
}
