/*
 * Starts the whole game on a headless host and checks what the player sees: the loading panels,
 * the first screen, the notices and the failure text. A test prepares files in its temporary data
 * folder if it needs to, builds the scenes, waits with Until for the start-up, then clicks, drags
 * or steps and reads the texts and rectangles of the last frame. Files must be in place before the
 * start, since the start-up reads the folder while it runs. FirstScreenMessageTests measures
 * whether messages fit the boxes they are drawn in.
 */
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;
using Gridbots.Game.Tests.App;

namespace Gridbots.Game.Tests.Scenes;

public sealed class GameScenesTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no two tests share this folder,
    /// while two hosts started within one test do.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
    }

    /// <summary>
    /// The caller disposes the host. Called twice in a test, the second call starts on the data the
    /// first left behind, which is how a used folder is made.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
        GameScenes.Build(host.Scene);
        return host;
    }

    /// <summary>
    /// When the scene-wide search gives nothing, takes the trait from the start-up object at its
    /// known path, which must then exist.
    /// </summary>
    private static ContentInstaller Installer(HeadlessHost host) => host.Scene.FindTrait<ContentInstaller>()
        ?? host.Scene.Find(ScenePaths.StartupObject)!.GetTrait<ContentInstaller>()!;

    [Fact]
    public void TheFirstStartShowsProgressOnTheLoadingPanelsThenTheFirstScreen()
    {
        using var host = Start();
        var installer = Installer(host);
        var loading = host.Scene.Find(ScenePaths.LoadingCanvas)!;
        bool sawProgress = false;

        // The check runs again as the frames go by, so the loading panels are inspected while the
        // copy is unfinished, and one sighting of progress is remembered.
        host.Until(() =>
        {
            if (!installer.Finished)
            {
                Assert.All(loading.Children, p => Assert.True(p.ActiveSelf));
                // Matches a text such as "3 of 12 files" but not "0 of 12 files", so at least one
                // file must have been counted on screen.
                sawProgress |= host.LastFrame.Texts.Any(t => t.EndsWith(" files") && !t.StartsWith("0 of"));
            }
            return installer.Finished;
        }, "the start-up");
        host.Step();

        Assert.True(sawProgress, "the loading panels never showed the copy's progress");
        Assert.All(loading.Children, p => Assert.False(p.ActiveSelf));
        Assert.Equal(MainThreadQueue.Find(host.Scene)?.Owner, host.Scene.Find(StoragePaths.QueueObjectName));
        Assert.Equal([0], TutorialGuide.Find(host.Scene.Find(ScenePaths.GuideCanvas))!.ShownSteps);
        var names = host.Scene.FindTrait<LibraryGridAdapter>()!.GetNames().Select(n => n ?? "").ToList();
        Assert.Equal(LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName))), names);
        Assert.True(names.Count >= 3);
        var texts = host.LastFrame.Texts.ToList();
        Assert.Contains(GameInfo.Title, texts);
        Assert.All(names, n => Assert.Contains(LibraryGridAdapter.ShortName(n), texts));
        Assert.DoesNotContain(StorageStrings.LoadingTip, texts);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheAccountPanelsServerButtonShowsTheServersNameReadOnlyOnAlternateClicks()
    {
        using var host = Start();
        host.Until(host.Scene.Started, "the start-up");
        host.Step();
        host.Click(host.Scene.FindTrait<AccountDialogButton>()!.Owner.GetTrait<UiRect>()!);
        var toggle = host.Scene.FindTraits<Gridbots.Game.Widgets.ConfigTextToggle>().SingleOrDefault();
        Assert.True(toggle != null, "no scene places the server's name");
        Assert.True(toggle.Owner.ActiveInHierarchy, "the server button is not on the open account panel");
        host.Step();
        string name = Gridbots.Game.Net.Game.GameServerConfig.DisplayText;
        Assert.DoesNotContain(name, host.LastFrame.Texts);

        var shown = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            // Odd clicks show the name and even ones hide it. Three clicks leave it open, which
            // the check of the text field below relies on.
            host.Click(toggle.Owner.GetTrait<UiRect>()!);
            host.Step();
            shown.Add(host.LastFrame.Texts.Contains(name));
        }
        Assert.Equal([true, false, true], shown);

        // The player can select the text but not change it.
        var field = toggle.TextInput!;
        host.Click(field.Owner.GetTrait<UiRect>()!);
        // One key that would add a character and one that would remove one: both must leave the
        // text alone.
        host.Type("x");
        host.Key(Gridbots.Engine.Input.Key.Backspace);
        host.Step();
        Assert.Equal(name, field.Text);
    }

    [Fact]
    public void TheServersTextRollsThroughItsLineByItselfAndADragOverItMovesNothing()
    {
        using var host = Start();
        host.Until(host.Scene.Started, "the start-up");
        host.Step();
        var opener = host.Scene.FindTrait<AccountDialogButton>()!.Owner.GetTrait<UiRect>()!;
        host.Click(opener);
        var panel = host.Scene.FindTrait<Gridbots.Game.Account.ServerTextPanel>()!;
        var area = panel.Owner.GetTrait<Gridbots.Game.Widgets.InertScrollArea>();
        Assert.True(area != null, "the server's text does not lie in an inert scroll area");
        string text = string.Join(" ", Enumerable.Range(1, 8).Select(i => $"Line {i} of the server's news, long enough to wrap."));
        // Hands the text over as if it had been fetched, so the test needs no server.
        panel.OnTextFetched(text);
        host.Step();
        Assert.Equal(0, area.ScrollOffset, 3);
        var (min, max) = area.ContentBounds();
        // The part of the content that does not fit the view, which is also how far the text has
        // to roll. Without a clear surplus the rolling below would prove nothing.
        float hidden = max.Y - min.Y - area.ViewRect.Size.Y;
        Assert.True(hidden > 40, "the long text fits its line");

        // A drag over the line moves neither the text nor the panel.
        var centre = area.ViewRect.ScreenRect.Center;
        var panelAt = panel.Owner.Parent!.GetTrait<UiRect>()!.ScreenRect;
        host.Drag(centre, centre - new System.Numerics.Vector2(0, 30));
        host.Step();
        Assert.Equal(0, area.ScrollOffset, 3);
        Assert.Equal(panelAt, panel.Owner.Parent!.GetTrait<UiRect>()!.ScreenRect);

        // Left alone, the text rolls up until its last line is in view, then starts over from the top.
        float furthest = 0;
        bool restarted = false;
        // Allows 3600 frames. A restart counts only once the offset has been within 0.5 of the end
        // and is then back under 0.5: with 100 hidden, 99.6 followed by 0.2 counts, but turning
        // back at 60 does not.
        for (int i = 0; i < 60 * 60 && !restarted; i++)
        {
            host.Step();
            restarted = furthest >= hidden - 0.5f && area.ScrollOffset < 0.5f;
            furthest = MathF.Max(furthest, area.ScrollOffset);
        }
        Assert.Equal(hidden, furthest, 1);
        Assert.True(restarted, "the text never came back to its start");
    }

    [Fact]
    public void AStartOnPreparedDataGoesStraightToTheFirstScreen()
    {
        // The first host is closed before its files are read and the second host starts, so the
        // snapshot holds all it wrote.
        using (var first = Start()) first.Until(() => Installer(first).Finished, "the start-up");
        var before = Directory.GetFiles(_data.Path, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText);

        using var second = Start();
        second.Step();

        Assert.True(Installer(second).Finished);
        Assert.Equal(0, Installer(second).FilesCopied);
        // Every earlier file must still exist with the same text, as a missing one makes
        // ReadAllText throw. Only the launch note may change between starts.
        foreach (var (path, text) in before)
            if (!path.EndsWith(StoragePaths.LaunchNoteName)) Assert.Equal(text, File.ReadAllText(path));
        second.Step();
        Assert.Contains(GameInfo.Title, second.LastFrame.Texts);
    }

    // The frame in which the start-up uncovers the first screen already shows the player's units and the first
    // one opened in the workshop, on a fresh data folder and on a used one: no frame of an empty library first.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFrameThatUncoversTheFirstScreenShowsTheLibraryAndItsFirstUnit(bool used)
    {
        if (used)
            using (var before = Start()) before.Until(() => Installer(before).Finished, "the first start-up");
        using var host = Start();
        // No step may follow this wait: LastFrame has to be the very frame in which the start-up
        // finished.
        host.Until(() => Installer(host).Finished, "the start-up");

        var library = host.Scene.FindTrait<LibraryGridAdapter>()!;
        string first = LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName))).First();
        Assert.True(host.Scene.FindTrait<LibraryStartup>()!.Done);
        Assert.Contains(first, library.GetNames());
        Assert.Contains(string.Format(LibraryStrings.UnitCaption, first), host.LastFrame.Texts);
    }

    [Fact]
    public void DraggingTheDividerOfTheFirstScreenResizesItsTwoPanels()
    {
        using var host = Start();
        host.Until(() => Installer(host).Finished, "the start-up");
        host.Step();
        var library = host.Scene.Find(ScenePaths.HomeCanvas + "/Body/LibraryPanel")!.GetTrait<Engine.Widgets.UiRect>()!;
        var workbench = host.Scene.Find(ScenePaths.HomeCanvas + "/Body/WorkbenchPanel")!.GetTrait<Engine.Widgets.UiRect>()!;
        var divider = host.Scene.Find(ScenePaths.HomeCanvas + "/Body/Divider")!.GetTrait<Engine.Widgets.UiRect>()!;
        float libraryWidth = library.Width, workbenchWidth = workbench.Width;

        var from = divider.ScreenRect.Center;
        // What one panel loses the other gains: 120 to the left narrows the library by 120 and
        // widens the workbench by as much.
        host.Drag(from, from - new System.Numerics.Vector2(120, 0), steps: 6);

        Assert.Equal(libraryWidth - 120, library.Width, 2);
        Assert.Equal(workbenchWidth + 120, workbench.Width, 2);

        // Far right, the divider follows the pointer until it would leave the body; the workbench's content is
        // drawn smaller and stays whole inside the narrow workbench, and full size again once there is room.
        var work = host.Scene.Find(ScenePaths.HomeCanvas + "/Body/WorkbenchPanel/Work")!.GetTrait<Engine.Widgets.UiRect>()!;
        var process = host.Scene.FindTrait<Gridbots.Game.Editor.Process.ProcessEditorList>()!.Owner.GetTrait<Engine.Widgets.UiRect>()!;
        from = divider.ScreenRect.Center;
        host.Drag(from, from + new System.Numerics.Vector2(720, 0), steps: 6);
        Assert.Equal(libraryWidth - 120 + 720, library.Width, 2);
        host.Step();
        // The intersection equals the process panel only if that panel lies wholly inside the
        // workbench.
        Assert.True(workbench.ScreenRect.Intersect(process.ScreenRect) == process.ScreenRect,
            $"the process panel {process.ScreenRect} sticks out of the workbench {workbench.ScreenRect}");
        Assert.Equal(workbench.ScreenRect.Right - 20, work.ScreenRect.Right, 1);
        Assert.Contains(Gridbots.Game.Editor.Process.ProcessStrings.AddStepLabel, host.LastFrame.Texts);

        from = divider.ScreenRect.Center;
        host.Drag(from, from - new System.Numerics.Vector2(720, 0), steps: 6);
        host.Step();
        Assert.Equal(libraryWidth - 120, library.Width, 2);
        // With room again, the content is 40 narrower than the workbench and its scale is back to
        // exactly one, so no shrinking is left over from the narrow layout.
        Assert.Equal(workbench.Width - 40, work.Width, 2);
        Assert.Equal(System.Numerics.Vector3.One, work.Owner.LocalScale);
    }

    [Fact]
    public void ADamagedLibraryIsToldInANoticeOverTheFirstScreenThatItsButtonCloses()
    {
        Directory.CreateDirectory(_data.Path);
        // A library cut off in the middle of an entry, written before the start so that the
        // start-up finds it.
        File.WriteAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName), "{\"items\":[{\"name\":");
        using var host = Start();
        host.Until(() => Installer(host).Finished, "the start-up");
        host.Step(2);

        var notice = host.Scene.FindTrait<StartupNotice>()!;
        Assert.Equal(Installer(host).Notice, notice.Shown);
        Assert.Contains(notice.Shown, host.LastFrame.Texts);
        Assert.Contains(StoragePaths.DamagedLibraryName, notice.Shown);
        // The start goes on with a usable library: at least three units are there although the
        // damaged file named none in full.
        Assert.True(host.Scene.FindTrait<LibraryGridAdapter>()!.Items.Count >= 3);

        var close = notice.Box!.Find("Close")!.GetTrait<Engine.Widgets.UiRect>()!;
        host.Click(close);
        Assert.False(notice.Box.ActiveSelf);
        // Click draws the frames it needs, so the last frame already lacks the notice without
        // another step.
        Assert.DoesNotContain(notice.Shown, host.LastFrame.Texts);
    }

    /// <summary>
    /// The first case is well formed but repeats a key. The second is 31 characters long and lacks
    /// its last brace, so the error is placed one past the end, at character 32.
    /// </summary>
    [Theory]
    [InlineData("{\"volume\":{\"t\":\"float\",\"v\":0.5},\"volume\":{\"t\":\"float\",\"v\":0.2}}", "'volume' twice")]
    [InlineData("{\"volume\":{\"t\":\"float\",\"v\":0.5}", "(line 1, character 32)")]
    public void DamagedSettingsAreMovedAsideAndToldInTheNoticeWhileTheGameStartsWithDefaults(string damaged, string cause)
    {
        Directory.CreateDirectory(_data.Path);
        string file = Path.Combine(_data.Path, "preferences.json");
        File.WriteAllText(file, damaged);
        using var host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = _data.Path,
            Preferences = new Engine.Platform.FilePreferences(file, new Engine.EngineLog()),
        });
        GameScenes.Build(host.Scene);
        host.Until(() => Installer(host).Finished, "the start-up");
        host.Step(2);

        var notice = host.Scene.FindTrait<StartupNotice>()!;
        Assert.NotNull(notice.Shown);
        Assert.Contains(notice.Shown, host.LastFrame.Texts);
        Assert.Contains("preferences.damaged.json", notice.Shown);
        Assert.Contains(cause, notice.Shown);
        // The position is told in plain words; LineNumber is how the JSON library's own messages
        // name it.
        Assert.DoesNotContain("LineNumber", notice.Shown);
        // The damaged text is kept whole under the new name, so nothing the player had is lost.
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_data.Path, "preferences.damaged.json")));
    }

    [Fact]
    public void AStartWithNothingToTellShowsNoNotice()
    {
        using var host = Start();
        host.Until(() => Installer(host).Finished, "the start-up");
        host.Step(2);

        var notice = host.Scene.FindTrait<StartupNotice>()!;
        Assert.Null(notice.Shown);
        Assert.False(notice.Box!.ActiveSelf);
    }

    [Fact]
    public void AFailureStandsAloneOnTheLoadingScreenInPlainWords()
    {
        using var install = new StartupFixture();
        // Here the installed library is broken, not the player's copy, so there is no good one to
        // fall back on and the start-up ends in Failure instead of a notice.
        install.SetInstalled(LibraryKeys.LibraryFileName, "{\"items\":[{\"name\":\"A\"} x");
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path, InstallFolder = install.InstallRoot });
        GameScenes.Build(host.Scene);
        host.Until(() => Installer(host).Failure != null, "the start-up's failure");
        host.Step(2);

        string failure = Installer(host).Failure!;
        // Empty texts are dropped; the remaining ones must hold the failure and none of the
        // loading captions or file counts.
        var texts = host.LastFrame.Texts.Where(t => t.Length > 0).ToList();
        Assert.Contains(failure, texts);
        Assert.Contains("line 1, character", failure);
        Assert.DoesNotContain("LineNumber", failure);
        Assert.DoesNotContain("BytePositionInLine", failure);
        Assert.DoesNotContain(StorageStrings.LoadingPreparing, texts);
        Assert.DoesNotContain(StorageStrings.LoadingTip, texts);
        Assert.DoesNotContain(StorageStrings.LoadingCopying, texts);
        Assert.DoesNotContain(texts, t => t.EndsWith(" files"));
    }
}

/// <summary>The first screen's messages stay whole in their panels.</summary>
public sealed class FirstScreenMessageTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
    }

    // The text, at the size it is drawn, fits its rectangle (wrapped when it wraps).
    private static void AssertWhole(UiText text)
    {
        // Measures with the font size and wrap setting in use and the box's width as the wrap
        // width, and allows half a unit for rounding. Text that wraps onto too many lines fails on
        // height, text that does not wrap fails on width.
        var box = text.Rect.Size;
        var extent = UiText.Measure(text.Text, text.ResolvedFontSize, text.Wrap, box.X, text.Scene!.Services.Text);
        Assert.True(extent.X <= box.X + 0.5f && extent.Y <= box.Y + 0.5f,
            $"\"{text.Text}\" needs {extent} but has {box}");
    }

    [Theory]
    [InlineData("{\"" + LibraryKeys.LibraryListKey + "\":[]}")]
    public void TheEmptyLibrarysMessageIsShownWhole(string library)
    {
        Directory.CreateDirectory(_data.Path);
        File.WriteAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName), library);
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
        GameScenes.Build(host.Scene);
        var startup = host.Scene.Startup()!;
        // Waits for the library's own start-up to be done, since Problem is read from it right
        // after.
        host.Until(() => startup.Done, "the start-up");
        host.Step();

        var message = startup.Problem!;
        Assert.Contains(message.Text, new[] { LibraryStrings.NoItems, LibraryStrings.LibraryUnreadable });
        AssertWhole(message);
    }

    [Fact]
    public void AStartupNoticeOfTwoDamagedFilesIsShownWholeInsideItsBoxAndTheWindow()
    {
        Directory.CreateDirectory(_data.Path);
        // Damages the library and the preferences together, which gives a notice that has two
        // files to tell of and so needs more room.
        File.WriteAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName), "{\"items\":[{\"name\":");
        string preferences = Path.Combine(_data.Path, "preferences.json");
        File.WriteAllText(preferences, "{\"volume\":{\"t\":\"float\",\"v\":0.5}");
        using var host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = _data.Path,
            Preferences = new Engine.Platform.FilePreferences(preferences, new Engine.EngineLog()),
        });
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        host.Until(() => installer.Finished, "the start-up");
        host.Step(2);

        var notice = host.Scene.FindTrait<StartupNotice>()!;
        Assert.Contains("preferences.damaged.json", notice.Shown);
        AssertWhole(notice.Message!);
        var box = notice.Box!.GetTrait<UiRect>()!.ScreenRect;
        var close = notice.Box.Find("Close")!.GetTrait<UiRect>()!.ScreenRect;
        var message = notice.Message!.Rect.ScreenRect;
        // The window is 1280 by 720 with y growing downwards, so the message's bottom must not lie
        // below the top of the close button.
        Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= 1280 && box.Bottom <= 720, $"the box {box} leaves the window");
        Assert.True(message.Bottom <= close.Y, $"the message {message} runs under the close button {close}");
    }

    [Fact]
    public void AProgramLoadErrorIsShownWholeInTheProcessPanel()
    {
        using var fx = new Gridbots.Game.Tests.Editor.Process.ProcessFixture();
        // The tags member is a sentence where a list belongs, so loading has to fail. The error
        // must both reach the caller as an exception and appear in the panel.
        fx.Store("Items/Bad.program.json", "{\"steps\":[{\"conditions\":[{\"kind\":0,\"parameters\":{\"tags\":\"all of them, please\"}}]}]}");
        Assert.ThrowsAny<Exception>(() => fx.List.LoadProgramJson("Items/Bad.program.json"));
        fx.Host.Step(2);

        var error = fx.Parts.ErrorText;
        Assert.StartsWith(Gridbots.Game.Editor.Process.ProcessStrings.LoadFailedText, error.Text);
        AssertWhole(error);
    }
}
