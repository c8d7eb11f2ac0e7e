using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Scenes;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Desktop;

/// <summary>
/// Opens a starting unit in the workshop's editor and plays the first frames of a local match of two starting
/// units, headless, on a thread of its own while the window opens: the code that the first screen's first frames
/// and a first match run (grid, process list, field, units, trees, physics, paths) is then compiled before the
/// player needs it rather than in those frames. It has a scene, a data folder (a temporary one, with copies of
/// the starting units' documents) and a log of its own, and talks to no server; a failure only ends the warm-up.
/// </summary>
public static partial class StartWarmup
{
    /// <summary>The frames played: the match's start and its first second.</summary>
    public const int Frames = 60;

    /// <summary>The start of the name of each warm-up's data folder.</summary>
    public const string FolderPrefix = "gridbots-warmup-";

    /// <summary>A warm-up's folder older than this was left by a process that was killed: the next warm-up removes it.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>The two starting units that play.</summary>
    public static readonly string[] Units = ["Hunter", "Guard"];

    public static Thread Start(InstallFolder install)
    {
        var thread = new Thread(() =>
        {
            YieldToOtherThreads();
            Run(install);
        }) { IsBackground = true, Name = "start warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Gives the calling thread alone a lower scheduling priority (nice 10) on Linux, so that on a busy machine the
    /// warm-up takes the cores the window's own start leaves over rather than the window's.
    /// </summary>
    private static void YieldToOtherThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetPriority(PriorityOfProcess, GetThreadId(), 10); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // On Linux a thread id given as the process of setpriority sets that thread alone.
    private const int PriorityOfProcess = 0;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();

    /// <summary>
    /// Opens the unit and plays the match, with its data folder in <paramref name="tempRoot"/> (the system's
    /// temporary folder by default) until it ends. Returns the number of units moving on the match's field after its
    /// frames, 0 when the warm-up failed.
    /// </summary>
    public static int Run(InstallFolder install, string? tempRoot = null)
    {
        tempRoot ??= Path.GetTempPath();
        RemoveStale(tempRoot);
        string data = Path.Combine(tempRoot, FolderPrefix + Guid.NewGuid().ToString("N"));
        // A process that ends during the warm-up still removes its folder.
        EventHandler remove = (_, _) => Remove(data);
        AppDomain.CurrentDomain.ProcessExit += remove;
        try
        {
            string items = Directory.CreateDirectory(Path.Combine(data, StorageFiles.InstallFolderName)).FullName;
            string starting = install.Root + StorageFiles.ItemSourcePrefix;
            foreach (string unit in Units)
                foreach (string suffix in new[] { LibraryTexts.LayoutFileSuffix, LibraryTexts.ProgramFileSuffix })
                    File.Copy(starting + unit + suffix, Path.Combine(items, unit + suffix));
            using var host = new HeadlessHost(new HeadlessOptions { InstallFolder = install.Root, DataFolder = data });
            host.Scene.Log.Enabled = false;
            var canvas = UiCanvas.Create(host.Scene, "Screen");
            var editor = GridEditorScreen.Build(host.Scene, UiBuild.Element(canvas.Owner, "Area").Stretch(400, 20, 150, 20), null);
            host.Step();
            editor.Grid.LoadLayoutJson(File.ReadAllText(Path.Combine(items, Units[0] + LibraryTexts.LayoutFileSuffix)));
            var menu = OptionMenuScene.Build(UiCanvas.Create(host.Scene, "Overlay", 50).Owner);
            var process = ProcessEditorScene.Build(UiCanvas.Create(host.Scene).Owner.AddTrait(new UnitEditor { Menu = menu }));
            process.List.LoadProgramJson(ItemFiles.ProgramFileName(Units[0]));
            host.Step(2);
            canvas.Owner.SetActive(false);
            process.List.Owner.SetActive(false);

            var screen = MatchScreen.Build(host.Scene, null, null);
            var library = LibraryIndex.ReadItems(File.ReadAllText(install.Root + StorageFiles.LibrarySourcePath));
            var palette = SelectionListAdapter.BuildPalette(Units.Length);
            var picked = screen.SelectionList.GetEntries();
            foreach (var item in Units.Select(n => library.First(i => i.Name == n)))
                picked.Add(new SelectedItemEntry { Name = item.Name!, Kind = (int)item.Kind, Value = item.Value, Colour = palette[picked.Count] });
            screen.OpenSelection();
            screen.Loader.OnActivate(screen.Loader.DescribeJson()!);
            host.Step(Frames);
            return host.Scene.FindTraits<PathFollowerBody>().Count();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the start warm-up stopped: {e.Message}");
            return 0;
        }
        finally
        {
            Remove(data);
            AppDomain.CurrentDomain.ProcessExit -= remove;
        }
    }

    private static void RemoveStale(string tempRoot)
    {
        try
        {
            foreach (var folder in new DirectoryInfo(tempRoot).EnumerateDirectories(FolderPrefix + "*"))
                if (DateTime.UtcNow - folder.LastWriteTimeUtc > StaleAfter) Remove(folder.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
