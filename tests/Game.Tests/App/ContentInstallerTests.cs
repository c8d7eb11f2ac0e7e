/*
 * Checks how ContentInstaller fills the data folder from the install folder and then hands over to
 * the guide. StartupFixture keeps both folders for a whole test, so a test can prepare files, call
 * Begin, run that start to its end, and begin a second start on the data the first one left. The
 * library names the items whose layout and program documents are wanted, while the SignIn file is
 * wanted whatever the library says. A start is judged by the data files, the installer's counters
 * and messages, the log and the steps the guide has shown.
 */
using Gridbots.Engine;
using Gridbots.Engine.Platform;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.App;

public sealed class ContentInstallerTests : IDisposable
{
    private const string AlphaLayout = "Items/Alpha.layout.json", AlphaProgram = "Items/Alpha.program.json";
    private const string BetaLayout = "Items/Beta.layout.json", BetaProgram = "Items/Beta.program.json";
    private const string Library = StartupFixture.Library, SignIn = StartupFixture.SignIn;
    private const string PlayerLibrary = """{"items":[{"name":"Alpha","kind":0,"value":99,"icon":null},{"name":"Beta","kind":0,"value":0,"icon":"B"}]}""";

    private readonly StartupFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void AFirstStartCopiesTheStartingSetBehindTheLoadingPanelsThenHandsOverToTheGuide()
    {
        using var start = _fixture.Begin();

        start.Host.Step();
        Assert.True(start.Installer.Copying);
        int frames = start.RunToEnd();

        Assert.True(start.Installer.Finished);
        Assert.True(frames >= 2, "the copy should take a few frames");
        foreach (var (name, text) in StartupFixture.StartingSet) Assert.Equal(text, _fixture.Data(name));
        // Six is the library, two documents for each of its two items, and the SignIn file.
        Assert.Equal(6, start.Installer.FilesToCopy);
        Assert.Equal(6, start.Installer.FilesCopied);
        Assert.All(start.Panels, p => Assert.False(p.ActiveSelf));
        Assert.Equal([0], start.Guide!.ShownSteps);
        Assert.Equal(1, start.Guide.CurrentStep);
        Assert.False(start.Installer.Owner.ActiveSelf);
        Assert.Equal(StoragePaths.LaunchNoteText, _fixture.Data(StoragePaths.LaunchNoteName));
        Assert.DoesNotContain(start.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ACompleteDataFolderIsReadyOnTheFirstFrameAndEachStartAddsOneLaunchNote()
    {
        // The first start is disposed before the second begins, and its data stays. The library is
        // then replaced to show that a start leaves a changed one alone.
        using (var first = _fixture.Begin()) first.RunToEnd();
        _fixture.SetData(Library, PlayerLibrary);
        var before = _fixture.DataFiles();

        using var second = _fixture.Begin();
        second.Host.Step();

        Assert.True(second.Installer.Finished);
        Assert.Equal(0, second.Installer.FilesToCopy);
        Assert.Equal([0], second.Guide!.ShownSteps);
        var after = _fixture.DataFiles();
        Assert.Equal(StoragePaths.LaunchNoteText + StoragePaths.LaunchNoteText, after[StoragePaths.LaunchNoteName]);
        // The launch note is the one file that a start on a complete folder changes, so it is
        // taken out before the two states are compared.
        after.Remove(StoragePaths.LaunchNoteName);
        before.Remove(StoragePaths.LaunchNoteName);
        Assert.Equal(before, after);
    }

    /// <summary>
    /// The library in force decides what is missing: the one in the data folder, or the installed
    /// one when there is none. With no files at all that makes the library, four documents and
    /// SignIn; with a library naming Alpha and Beta and only BetaProgram absent it makes one. An
    /// empty items list, or an object without items, asks for no documents, so only SignIn is
    /// copied.
    /// </summary>
    public static TheoryData<string, string[], string[]> MissingFiles => new()
    {
        // the library in the data folder ("" for none), the other files already there, the files the start copies
        { "", [], [Library, AlphaLayout, AlphaProgram, BetaLayout, BetaProgram, SignIn] },
        { "", [AlphaLayout, SignIn], [Library, AlphaProgram, BetaLayout, BetaProgram] },
        { PlayerLibrary, [AlphaLayout, AlphaProgram, BetaLayout, SignIn], [BetaProgram] },
        { PlayerLibrary, [AlphaLayout, AlphaProgram, BetaLayout, BetaProgram], [SignIn] },
        { PlayerLibrary, [], [AlphaLayout, AlphaProgram, BetaLayout, BetaProgram, SignIn] },
        // the player removed Beta from the library: its documents are not brought back
        { """{"items":[{"name":"Alpha","kind":0,"value":0,"icon":null}]}""", [AlphaLayout, SignIn], [AlphaProgram] },
        // an item of the player's own has no documents the install folder could give: nothing to copy for it
        { """{"items":[{"name":"Alpha","kind":0,"value":0,"icon":null},{"name":"Mine","kind":0,"value":0,"icon":null}]}""", [AlphaLayout, AlphaProgram, SignIn], [] },
        { """{"items":[]}""", [], [SignIn] },
        { """{"other":1}""", [], [SignIn] },
    };

    [Theory]
    [MemberData(nameof(MissingFiles))]
    public void OnlyMissingFilesAreCopiedAndThePlayersFilesStayAsTheyAre(string library, string[] present, string[] copied)
    {
        if (library != "") _fixture.SetData(Library, library);
        // The marked text differs from the installed one, so an overwritten file shows up in the
        // comparison with before.
        foreach (string name in present) _fixture.SetData(name, "player's " + name);
        var before = _fixture.DataFiles();

        using var start = _fixture.Begin();
        start.RunToEnd();

        Assert.True(start.Installer.Finished, start.Installer.Failure);
        var after = _fixture.DataFiles();
        after.Remove(StoragePaths.LaunchNoteName);
        // The files afterwards must be exactly the old ones plus the copied ones. Both sides are
        // sorted ordinally, so the order in which files are listed has no influence.
        Assert.Equal(before.Keys.Concat(copied).Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, text) in before) Assert.Equal(text, after[name]);
        foreach (string name in copied) Assert.Equal(StartupFixture.StartingSet[name], after[name]);
        Assert.Equal(copied.Length, start.Installer.FilesCopied);
        Assert.DoesNotContain(start.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AStartingFileThatCannotBeReadIsLoggedAndNothingIsWrittenForIt()
    {
        _fixture.SetInstalled(BetaProgram, null);
        _fixture.SetInstalled(SignIn, null);
        // A folder in the file's place gives a path that exists but can't be read as a file, a
        // different failure from the absent BetaProgram.
        Directory.CreateDirectory(_fixture.InstalledPath(SignIn));

        using (var start = _fixture.Begin())
        {
            start.RunToEnd();
            Assert.True(start.Installer.Finished);
            var errors = start.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, m => m.Contains(_fixture.InstalledPath(BetaProgram).Replace('\\', '/')) || m.Contains("Beta.program.json"));
            Assert.Contains(errors, m => m.Contains(SignIn));
        }
        Assert.Null(_fixture.Data(BetaProgram));
        Assert.Null(_fixture.Data(SignIn));
        Assert.Equal(StartupFixture.StartingSet[BetaLayout], _fixture.Data(BetaLayout));

        // The next start tries again, once, and still gets the game going.
        using var again = _fixture.Begin();
        again.RunToEnd();
        Assert.True(again.Installer.Finished);
        // Both sources still can't be read and the other four files are in place by now, so this
        // start copies nothing.
        Assert.Equal(0, again.Installer.FilesCopied);
    }

    /// <summary>
    /// Each row pairs a library text with a fragment the notice has to contain. Positions count
    /// from 1: in the first row the n after the brace is the first wrong character, hence character
    /// 2. A null kind is refused like a missing one, and so is a high surrogate escape without its
    /// partner.
    /// </summary>
    public static TheoryData<string, string> DamagedLibraries => new()
    {
        { "{not json", "line 1, character 2" },
        { "[1,2]", "array" },
        { """{"items":{"name":"Alpha"}}""", "must be an array" },
        { """{"items":["Alpha"]}""", "must be an object" },
        { """{"items":[{"name":"Alpha\ud800"}]}""", "unpaired surrogate" },
        // an entry without one of its four members would be a cell that never opens
        { """{"items":[{"name":"Alpha","kind":0,"value":1}]}""", "'icon'" },
        { """{"items":[{"kind":0,"value":1,"icon":null}]}""", "'name'" },
        { """{"items":[{"name":"Alpha","kind":null,"value":1,"icon":null}]}""", "'kind'" },
    };

    [Theory]
    [MemberData(nameof(DamagedLibraries))]
    public void ADamagedLibraryIsMovedAsideAndTheStartGoesOnWithTheStartingLibrary(string library, string cause)
    {
        _fixture.SetData(Library, library);
        _fixture.SetData(SignIn, "player's");

        using var start = _fixture.Begin();
        start.RunToEnd();

        Assert.True(start.Installer.Finished, start.Installer.Failure);
        // The player's text survives under the damaged name, while the library and the documents
        // it names come from the install folder. The SignIn file was there already and stays.
        Assert.Equal(library, _fixture.Data(StoragePaths.DamagedLibraryName));
        Assert.Equal(StartupFixture.StartingSet[Library], _fixture.Data(Library));
        Assert.Equal(StartupFixture.StartingSet[AlphaLayout], _fixture.Data(AlphaLayout));
        Assert.Equal("player's", _fixture.Data(SignIn));
        string? notice = start.Installer.Notice;
        Assert.NotNull(notice);
        Assert.Contains(_fixture.DataPath(StoragePaths.DamagedLibraryName), notice.Replace('\\', '/').Replace("//", "/"));
        Assert.Contains(cause, notice);
        // These words belong to the position text that System.Text.Json adds to its messages, and
        // the notice must not pass them on.
        Assert.DoesNotContain("LineNumber", notice);
        Assert.DoesNotContain("BytePosition", notice);
        Assert.Single(start.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(StoragePaths.DamagedLibraryName));
        Assert.Equal([0], start.Guide!.ShownSteps);
    }

    [Fact]
    public void ALibraryDamagedAgainIsMovedBesideTheOneMovedBefore()
    {
        _fixture.SetData(SignIn, "player's");
        _fixture.SetData(Library, "first damage");
        using (var first = _fixture.Begin()) first.RunToEnd();
        // The first start has put a good library back, so this damages it anew. With the plain
        // damaged name and number 2 both taken, number 3 is used and neither older file is
        // overwritten.
        _fixture.SetData(Library, "second damage");
        _fixture.SetData("library.damaged-2.json", "in the way");

        using var second = _fixture.Begin();
        second.RunToEnd();

        Assert.True(second.Installer.Finished);
        Assert.Equal("first damage", _fixture.Data(StoragePaths.DamagedLibraryName));
        Assert.Equal("in the way", _fixture.Data("library.damaged-2.json"));
        Assert.Equal("second damage", _fixture.Data("library.damaged-3.json"));
        Assert.Contains("library.damaged-3.json", second.Installer.Notice);
        Assert.Equal(StartupFixture.StartingSet[Library], _fixture.Data(Library));
    }

    /// <summary>
    /// The cases are no file, JSON that breaks off, and valid JSON that is not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"items\":")]
    [InlineData("\"just text\"")]
    public void AnUnusableStartingLibraryOnAFirstStartIsReportedAndNothingIsWritten(string? starting)
    {
        _fixture.SetInstalled(Library, starting);

        using var start = _fixture.Begin();
        start.RunToEnd();
        // The extra frames give a routine that keeps going the chance to show itself; the count
        // over the scene's traits must then be zero.
        start.Host.Step(30);

        Assert.Contains("install folder", start.Installer.Failure);
        Assert.Equal(0, start.Host.Scene.Roots.Sum(r => r.GetTraitsInChildren<Engine.Trait>().Sum(t => t.RunningRoutines)));
        Assert.Null(_fixture.Data(Library));
        // The SignIn source was left intact, so its absence here shows that an unusable library
        // stops the start before other files are written.
        Assert.Null(_fixture.Data(SignIn));
    }

    [Fact]
    public void ItemNamesThatWouldLeaveTheItemsFolderAreSkipped()
    {
        _fixture.SetInstalled(Library, """{"items":[{"name":"../../escape","kind":0,"value":0,"icon":null},{"name":"Alpha","kind":0,"value":0,"icon":null},{"name":"a/b","kind":0,"value":0,"icon":null}]}""");
        // Items/ followed by ../../escape leads to this very place, one level above the install
        // folder. With a real file there, the skip has to come from the name and not from an
        // absent source.
        _fixture.SetInstalled("../escape.layout.json", "bad");

        using var start = _fixture.Begin();
        start.RunToEnd();

        Assert.True(start.Installer.Finished);
        Assert.Equal(StartupFixture.StartingSet[AlphaLayout], _fixture.Data(AlphaLayout));
        Assert.False(File.Exists(Path.Combine(_fixture.DataRoot, "..", "escape.layout.json")));
        Assert.Equal(
            new[] { AlphaLayout, AlphaProgram, Library, SignIn, StoragePaths.LaunchNoteName }.Order(StringComparer.Ordinal),
            _fixture.DataFiles().Keys.Order(StringComparer.Ordinal));
        // One warning for each of the two names with a slash; Alpha between them is copied as
        // usual.
        Assert.Equal(2, start.Host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("has no documents")));
    }

    [Fact]
    public void AMissingGuideIsLoggedAndTheStartStillCompletesOnce()
    {
        using var start = _fixture.Begin(withGuide: false);
        start.RunToEnd();
        // More frames after the end would reveal a second launch note or a repeated error.
        start.Host.Step(10);

        Assert.True(start.Installer.Finished);
        Assert.All(start.Panels, p => Assert.False(p.ActiveSelf));
        Assert.Equal(StoragePaths.LaunchNoteText, _fixture.Data(StoragePaths.LaunchNoteName));
        Assert.Single(start.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("guide"));
    }

    [Fact]
    public void CreationAsksForLandscapeOnlyAndNoScreenSleep()
    {
        // No frame is stepped here, so the screen settings must be in place as soon as the start
        // has been created.
        using var start = _fixture.Begin();
        var screen = start.Host.Services.Screen;
        Assert.Equal(ScreenOrientation.AutoRotation, screen.Orientation);
        Assert.False(screen.AutoRotateToPortrait);
        Assert.False(screen.AutoRotateToPortraitUpsideDown);
        Assert.True(screen.AutoRotateToLandscapeLeft);
        Assert.True(screen.AutoRotateToLandscapeRight);
        Assert.True(screen.NeverSleep);
    }
}
