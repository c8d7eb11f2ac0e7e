using Gridbots.Engine.Hosting;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;

namespace Gridbots.RenameCrashChild;

/// <summary>
/// Starts the game headless on a data folder and renames the library's first unit: once to the first of two names
/// the starting library does not have (so that no start-up copy can stand in for lost files), then, after saying
/// "ready", back and forth between the two for ever. It stops only when killed, when a rename fails, or after
/// twenty seconds.
/// </summary>
public static class Program
{
    public const string ReadyLine = "ready";
    public const string FirstName = "Alpha";
    public const string SecondName = "Beta";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Gridbots.RenameCrashChild DATA-FOLDER");
            return 2;
        }
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = args[0], Seed = Environment.ProcessId });
        GameScenes.Build(host.Scene);
        var startup = host.Scene.FindTrait<LibraryStartup>()!;
        if (!host.StepUntil(() => startup.Done, 2000)) return 3;
        host.Step();
        var library = host.Scene.FindTrait<LibraryGridAdapter>()!;
        var unit = library.Items[0];
        if (unit.Name is not (FirstName or SecondName) && !Rename(library, unit, FirstName)) return 4;
        Console.WriteLine(ReadyLine);
        Console.Out.Flush();

        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (!Rename(library, unit, unit.Name == FirstName ? SecondName : FirstName)) return 4;
            host.Step();
        }
        return 0;
    }

    private static bool Rename(LibraryGridAdapter library, LibraryItem unit, string name)
    {
        if (library.Rename(unit, name, out string? refusal)) return true;
        Console.Error.WriteLine($"the rename to {name} failed: {refusal}");
        return false;
    }
}
