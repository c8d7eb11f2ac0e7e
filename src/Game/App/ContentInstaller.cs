using System.Collections;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Platform;
using Gridbots.Game.Account;
using Gridbots.Game.Library;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;

namespace Gridbots.Game.App;

/// <summary>
/// Prepares the game when it starts. At creation it asks for landscape only and no screen sleep. Then, frame by
/// frame, it makes sure the data folder holds the player's starting data: the item library file, the layout and
/// program document of every library item, and the stored sign-in record. What is missing is copied from the
/// install folder by one copy routine at a time; a file that already exists is never overwritten, and a file the
/// install folder cannot provide (an item of the player's own with no documents yet) does not hold up the start.
/// Once the data is ready it appends the launch note, hides the loading panels, asks the guide for step 0 and
/// switches its own object off.
/// <para>A library file that cannot be parsed is moved aside (<see cref="StoragePaths.DamagedLibraryName"/>, numbered
/// when that name is taken) so that the starting library is copied in its place, and the player is told so
/// (<see cref="Notice"/>). A starting library that cannot be read when one is needed, or a damaged library that
/// cannot be moved, stops the preparation with a message on the loading panels (<see cref="Failure"/>) instead of
/// copying for ever.</para>
/// </summary>
public sealed class ContentInstaller : Trait
{
    /// <summary>How many loading panels the installer hides.</summary>
    public const int PanelCount = 9;

    /// <summary>The loading panels, hidden in this order once the data is ready; set by the scene.</summary>
    public SceneObject?[] LoadingPanels = new SceneObject?[PanelCount];

    /// <summary>The element under which the guide lies, at <see cref="ScreensPaths.GuidePath"/>; set by the scene.</summary>
    public SceneObject? GuideRoot;

    private bool _finished;
    private bool _installed;
    private RoutineHandle? _copy;
    private LocalFileStore? _store;

    /// <summary>The completion steps have run.</summary>
    public bool Finished => _finished;

    /// <summary>The starting data is present, or a copy routine has done all that the install folder allows.</summary>
    public bool Installed => _installed;

    /// <summary>True while a copy routine runs.</summary>
    public bool Copying => _copy is { IsFinished: false };

    /// <summary>Files the running copy has to write (0 until it knows).</summary>
    public int FilesToCopy { get; private set; }

    /// <summary>Files the running copy has written so far.</summary>
    public int FilesCopied { get; private set; }

    /// <summary>The message that stopped the preparation; null while all goes well.</summary>
    public string? Failure { get; private set; }

    /// <summary>What the player should know once the game has started (a library moved aside); null for nothing.</summary>
    public string? Notice { get; private set; }

    private LocalFileStore Store => _store ??= LocalFileStore.Of(World);

    protected override void OnCreate()
    {
        var screen = World.Services.Screen;
        screen.Orientation = ScreenOrientation.AutoRotation;
        screen.AutoRotateToPortrait = false;
        screen.AutoRotateToPortraitUpsideDown = false;
        screen.AutoRotateToLandscapeRight = true;
        screen.AutoRotateToLandscapeLeft = true;
        screen.NeverSleep = true;
    }

    protected override void OnUpdate()
    {
        if (_finished || Failure != null) return;
        if (!_installed)
        {
            if (_copy is { IsFinished: false }) return;
            if (_copy?.Error is Exception error)
            {
                Fail(string.Format(StorageStrings.PreparationFailedMessage, error.Message));
                return;
            }
            _copy = null;
            if (!CheckPresence()) return;
        }
        if (!_installed)
        {
            _copy = StartRoutine(ContentCopyRoutine());
            return;
        }
        Complete();
    }

    /// <summary>
    /// Looks in the data folder for the whole starting set, in order: the library and the sign-in record, then
    /// each item's layout and program. Sets <see cref="Installed"/> when all are there. False when the check
    /// stopped the preparation (a damaged library file).
    /// </summary>
    private bool CheckPresence()
    {
        if (!Store.FileExists(LibraryKeys.LibraryFileName) || !Store.FileExists(AccountKeys.SignInRecordName)) return true;
        // A library moved aside is missing now: the copy that starts next brings the starting one.
        if (!TryReadLibrary(out var names)) return Failure == null;
        foreach (string name in names)
        {
            if (!TryDocumentNames(name, out string layout, out string program)) continue;
            if (!Store.FileExists(layout) || !Store.FileExists(program)) return true;
        }
        _installed = true;
        return true;
    }

    /// <summary>Copies what is missing of the starting set from the install folder; never overwrites a file.</summary>
    private IEnumerator ContentCopyRoutine()
    {
        FilesToCopy = 0;
        FilesCopied = 0;
        try { Store.MakeFolder(StoragePaths.InstallFolderName); }
        catch (FileStoreException e)
        {
            Fail(string.Format(StorageStrings.WriteFailedMessage, e.FullPath ?? e.Name, e.InnerException?.Message ?? e.Message));
            yield break;
        }

        // One wait for the whole starting set: the reads of its documents start as soon as the starting library
        // is read, so that a first start copies everything on the frame after this one.
        var startingRead = ReadStartingSet(World.Services.Install);
        yield return Wait.For(startingRead);
        var (starting, provided, startingProblem, prefetched) = startingRead.Result;
        if (startingProblem != null)
            World.Log.Error($"The starting item library {InstallPath(StoragePaths.LibrarySourcePath)} cannot be used: {startingProblem}");

        if (!Store.FileExists(LibraryKeys.LibraryFileName))
        {
            if (startingProblem != null)
            {
                Fail(string.Format(StorageStrings.MissingStartingLibraryMessage, startingProblem));
                yield break;
            }
            FilesToCopy = 1;
            if (!WriteIfMissing(LibraryKeys.LibraryFileName, starting.Text, required: true)) yield break;
        }

        // The documents to copy: those missing for the items of the player's library that the install folder has.
        // A library moved aside here is copied again by the next routine.
        if (!TryReadLibrary(out var names)) yield break;
        var copies = new List<(string Source, string Target)>();
        foreach (string name in names.Distinct(StringComparer.Ordinal))
        {
            if (!provided.Contains(name) || !TryDocumentNames(name, out string layout, out string program)) continue;
            if (!Store.FileExists(layout))
                copies.Add((StoragePaths.ItemSourcePrefix + name + LibraryKeys.LayoutFileSuffix, layout));
            if (!Store.FileExists(program))
                copies.Add((StoragePaths.ItemSourcePrefix + name + LibraryKeys.ProgramFileSuffix, program));
        }
        if (!Store.FileExists(AccountKeys.SignInRecordName))
            copies.Add((StoragePaths.SignInSourcePath, AccountKeys.SignInRecordName));
        FilesToCopy += copies.Count;

        // The reads were made with the starting library's; any other goes out now, all are waited for once, so a
        // first start does not spend a frame on each file. The writes then follow in order on the main thread.
        var reads = copies.Select(c => prefetched.TryGetValue(c.Source, out var read) ? read : ReadInstalled(c.Source)).ToList();
        if (reads.Any(r => !r.IsCompleted)) yield return Wait.For(Task.WhenAll(reads));
        for (int i = 0; i < copies.Count; i++)
        {
            var (source, target) = copies[i];
            var read = reads[i];
            if (!read.IsCompletedSuccessfully)
                World.Log.Error($"The starting file {InstallPath(source)} could not be read, so {target} was not copied", read.Exception);
            else if (read.Result.Ok) WriteIfMissing(target, read.Result.Text, required: false);
            else World.Log.Error($"The starting file {InstallPath(source)} could not be read, so {target} was not copied: {read.Result.Error}");
        }

        _installed = true;
        yield return null;
    }

    /// <summary>Appends the launch note, hides the loading panels, asks the guide for step 0, switches itself off.</summary>
    private void Complete()
    {
        World.Log.Enabled = true;
        try { Store.WriteText(StoragePaths.LaunchNoteName, StoragePaths.LaunchNoteText, append: true); }
        catch (FileStoreException e) { World.Log.Error("The launch note could not be written", e); }
        foreach (var panel in LoadingPanels) panel?.SetActive(false);
        var guide = TutorialGuide.Find(GuideRoot);
        if (guide != null) guide.Step(0, 0);
        else World.Log.Error($"No guide at '{ScreensPaths.GuidePath}' below the installer's guide root; the guide was not started.");
        Owner.SetActive(false);
        _finished = true;
    }

    private Task<FileReadResult> ReadInstalled(string sourcePath) => World.Services.Install.ReadAsync(InstallPath(sourcePath));

    /// <summary>
    /// The install folder's starting library, the names of its items (or why it cannot be used), and the reads,
    /// by source path, of the sign-in record and of the two documents of every item whose name makes files.
    /// </summary>
    private sealed record StartingSet(FileReadResult Library, HashSet<string> Provided, string? Problem,
        Dictionary<string, Task<FileReadResult>> Reads);

    /// <summary>Reads the starting set off the main thread; it touches nothing of the scene or the data folder.</summary>
    private static async Task<StartingSet> ReadStartingSet(InstallFolder install)
    {
        var library = await install.ReadAsync(install.Root + StoragePaths.LibrarySourcePath).ConfigureAwait(false);
        var provided = new HashSet<string>(StringComparer.Ordinal);
        string? problem = library.Ok ? null : library.Error;
        if (library.Ok)
        {
            try { provided.UnionWith(LibraryIndex.ReadItemNames(library.Text)); }
            catch (JsonException e) { problem = JsonErrorText.Readable(e); }
        }
        var reads = new Dictionary<string, Task<FileReadResult>>(StringComparer.Ordinal);
        void Read(string source)
        {
            if (!reads.ContainsKey(source)) reads[source] = install.ReadAsync(install.Root + source);
        }
        foreach (string name in provided)
        {
            // A name that would lead out of the items folder is skipped here and reported by the copy.
            try { LocalFileStore.CheckNamePart(name); }
            catch (FileStoreException) { continue; }
            Read(StoragePaths.ItemSourcePrefix + name + LibraryKeys.LayoutFileSuffix);
            Read(StoragePaths.ItemSourcePrefix + name + LibraryKeys.ProgramFileSuffix);
        }
        Read(StoragePaths.SignInSourcePath);
        await Task.WhenAll(reads.Values).ConfigureAwait(false);
        return new StartingSet(library, provided, problem, reads);
    }

    private string InstallPath(string sourcePath) => World.Services.Install.Root + sourcePath;

    /// <summary>
    /// The item names of the library file. False when it is damaged: it is then moved aside, with a notice for the
    /// player, or, when even that fails, the preparation stops.
    /// </summary>
    private bool TryReadLibrary(out List<string> names)
    {
        names = new List<string>();
        string? problem = null;
        try { names = LibraryIndex.ReadItemNames(Store.ReadText(LibraryKeys.LibraryFileName)); }
        catch (JsonException e) { problem = JsonErrorText.Readable(e); }
        catch (FileStoreException e) { problem = e.InnerException?.Message ?? e.Message; }
        if (problem == null) return true;

        try
        {
            string aside = FreeDamagedLibraryName();
            Store.MoveFile(LibraryKeys.LibraryFileName, aside);
            Notice = string.Format(StorageStrings.MovedLibraryNotice, problem, Store.FullPath(aside));
            World.Log.Warning($"The item library could not be read ({problem}); it was moved to {aside} and the starting library is copied.");
        }
        catch (FileStoreException e)
        {
            World.Log.Error($"The damaged item library could not be moved aside: {e.InnerException?.Message ?? e.Message}");
            Fail(string.Format(StorageStrings.DamagedLibraryMessage, Store.FullPath(LibraryKeys.LibraryFileName), problem));
        }
        return false;
    }

    /// <summary>The first name for a damaged library that no file of the data folder has.</summary>
    private string FreeDamagedLibraryName()
    {
        string name = StoragePaths.DamagedLibraryName;
        for (int n = 2; Store.FileExists(name); n++)
            name = string.Format(System.Globalization.CultureInfo.InvariantCulture, StoragePaths.NumberedDamagedLibraryName, n);
        return name;
    }

    private bool TryDocumentNames(string itemName, out string layout, out string program)
    {
        try
        {
            layout = ItemFiles.LayoutFileName(itemName);
            program = ItemFiles.ProgramFileName(itemName);
            return true;
        }
        catch (FileStoreException e)
        {
            World.Log.Warning($"The library item '{itemName}' has no documents: {e.Message}");
            layout = program = "";
            return false;
        }
    }

    private bool WriteIfMissing(string name, string text, bool required)
    {
        if (Store.FileExists(name)) return true;
        try
        {
            Store.WriteText(name, text, append: false);
            FilesCopied++;
            return true;
        }
        catch (FileStoreException e)
        {
            if (required) Fail(string.Format(StorageStrings.WriteFailedMessage, e.FullPath ?? name, e.InnerException?.Message ?? e.Message));
            else World.Log.Error($"The starting file {name} could not be written", e);
            return false;
        }
    }

    private void Fail(string message)
    {
        Failure = message;
        World.Log.Error(message);
    }
}
