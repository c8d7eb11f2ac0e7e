using System.Numerics;
using Gridbots.Driver;
using Gridbots.Engine.Drawing;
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
/// Starts the game's own scene on a fresh data folder (the starting set copied, the first screen uncovered, the
/// library and its first unit opened) and, on a second thread at the same time, opens a starting unit in the
/// workshop's editor and plays the first frames of a local match of two starting units, headless, while the window
/// opens: the code that the first screen's first frames and a first match run (grid, process list, field, units,
/// trees, physics, paths) is then compiled before the player needs it rather than in those frames. Each part has a
/// scene, a data folder (a temporary one, with copies of the starting units' documents), a log and process
/// settings of its own, and talks to no server; a failure only ends that part.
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

    /// <summary>The most frames the game's scene gets to finish its start (its copy waits on reads of other threads).</summary>
    public const int StartFrames = 600;

    /// <summary>What a warm-up did: whether the game's scene finished its start, and the units moving on the match's field.</summary>
    public readonly record struct Result(bool GameStarted, int Units);

    public static Thread Start(InstallFolder install)
    {
        var thread = new Thread(() =>
        {
            YieldToOtherThreads();
            Run(install, atlases: FontAtlases.Shared, pictures: DecodedPictures.Shared);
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
    /// Starts the game's scene, draws the atlases of its first screen's fonts into <paramref name="atlases"/> and
    /// decodes its pictures into <paramref name="pictures"/> (when given); meanwhile, on a second thread, opens the
    /// unit and plays the match. Its data folders are in <paramref name="tempRoot"/> (the system's temporary folder
    /// by default) until it ends. It runs under process settings of its own (the defaults: nobody signed in), so
    /// that what its scenes set, such as the network log, never reaches the player's. The units are 0 when the
    /// match's part failed.
    /// </summary>
    public static Result Run(InstallFolder install, string? tempRoot = null, FontAtlases? atlases = null, DecodedPictures? pictures = null)
    {
        using var settings = Gridbots.Game.Net.GameSettings.BeginScope();
        tempRoot ??= Path.GetTempPath();
        RemoveStale(tempRoot);
        string data = Path.Combine(tempRoot, FolderPrefix + Guid.NewGuid().ToString("N"));
        // A process that ends during the warm-up still removes its folder.
        EventHandler remove = (_, _) => Remove(data);
        AppDomain.CurrentDomain.ProcessExit += remove;
        bool started = false;
        int units = 0;
        // The workshop's and the match's code needs nothing of the first screen's: it is compiled on another core
        // at the same time, so that both are done sooner (the window opens in less time than the two take in turn).
        var match = new Thread(() =>
        {
            YieldToOtherThreads();
            units = PlayMatch(install, Path.Combine(data, MatchFolderName));
        }) { IsBackground = true, Name = "match warm-up" };
        try
        {
            match.Start();
            // First what the window's first frame needs soonest.
            RaylibRenderer.CompileFirstFrameCode();
            started = StartGame(install, Path.Combine(data, GameFolderName), () =>
            {
                // The game has started: a failure in what follows (fonts, pictures, picks) does not undo that.
                started = true;
                if (atlases != null) PrepareFonts(install, atlases);
                pictures?.Prepare(new FileResourceStore(install.ResourcesRoot), FirstScreenPictures);
            });
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the start warm-up stopped: {e.Message}");
        }
        finally
        {
            if (match.ThreadState != ThreadState.Unstarted) match.Join();
            Remove(data);
            AppDomain.CurrentDomain.ProcessExit -= remove;
        }
        return new Result(started, units);
    }

    /// <summary>
    /// Opens a starting unit in the workshop's editor and plays the first frames of a local match of two starting
    /// units, over the data folder <paramref name="data"/>, under process settings of its own; the units moving on
    /// the field at the end, 0 when it failed.
    /// </summary>
    private static int PlayMatch(InstallFolder install, string data)
    {
        using var settings = Gridbots.Game.Net.GameSettings.BeginScope();
        try
        {
            string items = Directory.CreateDirectory(Path.Combine(data, StoragePaths.InstallFolderName)).FullName;
            string starting = install.Root + StoragePaths.ItemSourcePrefix;
            foreach (string unit in Units)
                foreach (string suffix in new[] { LibraryKeys.LayoutFileSuffix, LibraryKeys.ProgramFileSuffix })
                    File.Copy(starting + unit + suffix, Path.Combine(items, unit + suffix));
            using var host = new HeadlessHost(new HeadlessOptions { InstallFolder = install.Root, DataFolder = data });
            host.Scene.Log.Enabled = false;
            var canvas = UiCanvas.Create(host.Scene, "Screen");
            var editor = GridEditorScene.Build(host.Scene, UiBuild.Element(canvas.Owner, "Area").Stretch(400, 20, 150, 20), null);
            host.Step();
            editor.Grid.LoadLayoutJson(File.ReadAllText(Path.Combine(items, Units[0] + LibraryKeys.LayoutFileSuffix)));
            var menu = OptionMenuScene.Build(UiCanvas.Create(host.Scene, "Overlay", 50).Owner);
            var process = ProcessEditorScene.Build(UiCanvas.Create(host.Scene).Owner.AddTrait(new UnitEditor { Menu = menu }));
            process.List.LoadProgramJson(ItemFiles.ProgramFileName(Units[0]));
            host.Step(2);
            canvas.Owner.SetActive(false);
            process.List.Owner.SetActive(false);

            var screen = MatchScene.Build(host.Scene, null, null);
            var library = LibraryIndex.ReadItems(File.ReadAllText(install.Root + StoragePaths.LibrarySourcePath));
            var palette = SelectionListAdapter.BuildPalette(Units.Length);
            var picked = screen.SelectionList.GetEntries();
            foreach (var item in Units.Select(n => library.First(i => i.Name == n)))
                picked.Add(new SelectedItemEntry { Name = item.Name!, Kind = (int)item.Kind, Value = item.Value, Colour = palette[picked.Count] });
            screen.OpenSelection();
            screen.Loader.OnActivate(screen.Loader.DescribeJson()!);
            host.Step(Frames);
            int units = host.Scene.FindTraits<PathFollowerBody>().Count();
            // Leaving the field takes its bodies out of the physics world, as the workshop's leave it when a
            // match starts; then the shapes that draw the field.
            foreach (var body in host.Scene.FindTraits<Gridbots.Engine.Physics.PhysicsBody>().ToList()) body.Owner.SetActive(false);
            host.Step();
            RaylibRenderer.CompileShapeCode();
            return units;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the match warm-up stopped: {e.Message}");
            return 0;
        }
    }

    /// <summary>The match's data folder, inside the warm-up's own.</summary>
    private const string MatchFolderName = "match";

    /// <summary>The game scene's data folder, inside the warm-up's own.</summary>
    private const string GameFolderName = "game";

    /// <summary>
    /// Builds the game's scene headless on the empty folder <paramref name="data"/> and runs its frames until its
    /// start-up has finished: the code of the window's first frames, on a used and on a fresh data folder, is
    /// then compiled. Once the first screen's fonts and pictures are known, <paramref name="firstScreenSeen"/>
    /// runs (what the window's first frame needs comes first); then the first two units are picked for a match
    /// (<see cref="PickUnits"/>). Its preferences are kept in memory and nobody signs in, so it asks no server
    /// anything.
    /// </summary>
    private static bool StartGame(InstallFolder install, string data, Action firstScreenSeen)
    {
        using var host = new HeadlessHost(new HeadlessOptions { InstallFolder = install.Root, DataFolder = data });
        host.Scene.Log.Enabled = false;
        var sizes = new SizesMeasured(host.Services.Text);
        host.Services.Text = sizes;
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<Gridbots.Game.App.ContentInstaller>();
        // The font sizes of the loading screen and the first screen (those their texts were measured at and those
        // drawn) and the pictures they draw.
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        void Frame()
        {
            host.Step();
            foreach (var c in host.LastFrame.Commands)
            {
                if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text)) sizes.Measure(c.Text, c.FontSize);
                else if (c.Kind == DrawKind.Image && !string.IsNullOrEmpty(c.Image)) pictures.Add(c.Image);
            }
        }
        for (int frame = 0; frame < StartFrames && installer is { Finished: false, Failure: null }; frame++)
        {
            Frame();
            // The copy waits for reads made on other threads.
            if (installer.Copying) Thread.Sleep(1);
        }
        for (int frame = 0; frame < FramesAfterStart; frame++) Frame();
        FirstScreenFonts = sizes.Sizes;
        FirstScreenPictures = [.. pictures];
        if (installer is not { Finished: true }) return false;
        firstScreenSeen();
        PickUnits(host);
        return true;
    }

    /// <summary>
    /// A player's first steps toward a match on the first screen: the + button adds the library's first two units
    /// to the selection, and the match screen's selection opens and is described for its start. The code of those
    /// clicks (the pick list, the selection's entries and colours, the field's slots, reading the units' documents
    /// for the match) is then compiled ahead as well.
    /// </summary>
    private static void PickUnits(HeadlessHost host)
    {
        var scene = host.Scene;
        if (scene.FindTrait<AddFromLibraryButton>() is not { } add) return;
        add.OnActivate(add.DescribeJson()!);
        foreach (var item in scene.Library().Items.Source.Take(Units.Length)) add.OnReply(ItemMessages.Describe(item));
        host.Step();
        var screen = scene.Match();
        screen.OpenSelection();
        _ = screen.Loader.DescribeJson();
        host.Step();
    }

    /// <summary>The font sizes of the game's loading and first screens seen by the last warm-up, by pixel size and whether the common glyphs alone draw them.</summary>
    public static IReadOnlyCollection<(int Size, bool Common)> FirstScreenFonts { get; private set; } = [];

    /// <summary>The pictures (resource paths) of the game's loading and first screens seen by the last warm-up.</summary>
    public static IReadOnlyCollection<string> FirstScreenPictures { get; private set; } = [];

    /// <summary>
    /// The first screen's frames run after its start-up has uncovered it: in them the library opens its first unit
    /// and the workshop's first frames run (its physics among them).
    /// </summary>
    public const int FramesAfterStart = 3;

    /// <summary>Draws the atlases of the first screen's font sizes ahead, so that the window's first frame only makes their textures.</summary>
    private static void PrepareFonts(InstallFolder install, FontAtlases atlases)
    {
        string file = Path.Combine(install.Root, RaylibRenderer.FontPath);
        if (!File.Exists(file) || FirstScreenFonts.Count == 0) return;
        byte[] bytes = File.ReadAllBytes(file);
        foreach (bool common in new[] { true, false })
            atlases.Prepare(bytes, FirstScreenFonts.Where(f => f.Common == common).Select(f => f.Size), RaylibRenderer.Codepoints(common), common);
    }

    /// <summary>Measures as the given measurer does and keeps each font size asked for.</summary>
    private sealed class SizesMeasured(ITextMeasurer inner) : ITextMeasurer
    {
        private readonly HashSet<(int, bool)> _sizes = [];

        public IReadOnlyCollection<(int Size, bool Common)> Sizes => [.. _sizes];

        public Vector2 Measure(string text, float fontSize)
        {
            if (text.Length > 0) _sizes.Add((RaylibRenderer.PixelSize(fontSize), RaylibRenderer.IsCommon(text)));
            return inner.Measure(text, fontSize);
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
