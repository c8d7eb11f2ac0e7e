using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Game.App;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;
using Gridbots.Game.Tests.App;

namespace Gridbots.Game.Tests.Scenes;

public sealed class GameScenesTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gridbots-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data });
        GameScenes.Build(host.Scene);
        return host;
    }

    private static ContentInstaller Installer(HeadlessHost host) => host.Scene.FindTrait<ContentInstaller>()
        ?? host.Scene.Find(SceneTexts.StartupObject)!.GetTrait<ContentInstaller>()!;

    [Fact]
    public void TheFirstStartShowsProgressOnTheLoadingPanelsThenTheFirstScreen()
    {
        using var host = Start();
        var installer = Installer(host);
        var loading = host.Scene.Find(SceneTexts.LoadingCanvas)!;
        bool sawProgress = false;

        StartupFixture.StepUntil(host, () =>
        {
            if (!installer.Finished)
            {
                Assert.All(loading.Children, p => Assert.True(p.ActiveSelf));
                sawProgress |= host.LastFrame.Texts.Any(t => t.EndsWith(" files") && !t.StartsWith("0 of"));
            }
            return installer.Finished;
        });
        host.Step();

        Assert.True(sawProgress, "the loading panels never showed the copy's progress");
        Assert.All(loading.Children, p => Assert.False(p.ActiveSelf));
        Assert.Equal(MainThreadQueue.Find(host.Scene)?.Owner, host.Scene.Find(StorageTexts.QueueObjectName));
        Assert.Equal([0], TutorialGuide.Find(host.Scene.Find(SceneTexts.GuideCanvas))!.ShownSteps);
        var names = host.Scene.FindTrait<LibraryGridAdapter>()!.GetNames().Select(n => n ?? "").ToList();
        Assert.Equal(LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data, LibraryTexts.LibraryFileName))), names);
        Assert.True(names.Count >= 3);
        var texts = host.LastFrame.Texts.ToList();
        Assert.Contains(GameInfo.Title, texts);
        Assert.All(names, n => Assert.Contains(LibraryGridAdapter.ShortName(n), texts));
        Assert.DoesNotContain(StorageTexts.LoadingTip, texts);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AStartOnPreparedDataGoesStraightToTheFirstScreen()
    {
        using (var first = Start()) StartupFixture.StepUntil(first, () => Installer(first).Finished);
        var before = Directory.GetFiles(_data, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText);

        using var second = Start();
        second.Step();

        Assert.True(Installer(second).Finished);
        Assert.Equal(0, Installer(second).FilesCopied);
        foreach (var (path, text) in before)
            if (!path.EndsWith(StorageTexts.LaunchNoteName)) Assert.Equal(text, File.ReadAllText(path));
        second.Step();
        Assert.Contains(GameInfo.Title, second.LastFrame.Texts);
    }

    [Fact]
    public void DraggingTheDividerOfTheFirstScreenResizesItsTwoPanels()
    {
        using var host = Start();
        StartupFixture.StepUntil(host, () => Installer(host).Finished);
        host.Step();
        var library = host.Scene.Find(SceneTexts.HomeCanvas + "/Body/LibraryPanel")!.GetTrait<Engine.Widgets.UiRect>()!;
        var workbench = host.Scene.Find(SceneTexts.HomeCanvas + "/Body/WorkbenchPanel")!.GetTrait<Engine.Widgets.UiRect>()!;
        var divider = host.Scene.Find(SceneTexts.HomeCanvas + "/Body/Divider")!.GetTrait<Engine.Widgets.UiRect>()!;
        float libraryWidth = library.Width, workbenchWidth = workbench.Width;

        var from = divider.ScreenRect.Center;
        host.Drag(from, from + new System.Numerics.Vector2(120, 0), steps: 6);

        Assert.Equal(libraryWidth + 120, library.Width, 2);
        Assert.Equal(workbenchWidth - 120, workbench.Width, 2);
    }

    [Fact]
    public void ADamagedLibraryIsToldInANoticeOverTheFirstScreenThatItsButtonCloses()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, LibraryTexts.LibraryFileName), "{\"items\":[{\"name\":");
        using var host = Start();
        StartupFixture.StepUntil(host, () => Installer(host).Finished);
        host.Step(2);

        var notice = host.Scene.FindTrait<StartupNotice>()!;
        Assert.Equal(Installer(host).Notice, notice.Shown);
        Assert.Contains(notice.Shown, host.LastFrame.Texts);
        Assert.Contains(StorageTexts.DamagedLibraryName, notice.Shown);
        Assert.True(host.Scene.FindTrait<LibraryGridAdapter>()!.Items.Count >= 3);

        var close = notice.Box!.Find("Close")!.GetTrait<Engine.Widgets.UiRect>()!;
        host.Click(close.ScreenRect.Center).Step();
        Assert.False(notice.Box.ActiveSelf);
        Assert.DoesNotContain(notice.Shown, host.LastFrame.Texts);
    }

    [Fact]
    public void AStartWithNothingToTellShowsNoNotice()
    {
        using var host = Start();
        StartupFixture.StepUntil(host, () => Installer(host).Finished);
        host.Step(2);

        var notice = host.Scene.FindTrait<StartupNotice>()!;
        Assert.Null(notice.Shown);
        Assert.False(notice.Box!.ActiveSelf);
    }

    [Fact]
    public void AFailureStandsAloneOnTheLoadingScreenInPlainWords()
    {
        using var install = new StartupFixture();
        install.SetInstalled(LibraryTexts.LibraryFileName, "{\"items\":[{\"name\":\"A\"} x");
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data, InstallFolder = install.InstallRoot });
        GameScenes.Build(host.Scene);
        StartupFixture.StepUntil(host, () => Installer(host).Failure != null);
        host.Step(2);

        string failure = Installer(host).Failure!;
        var texts = host.LastFrame.Texts.Where(t => t.Length > 0).ToList();
        Assert.Contains(failure, texts);
        Assert.Contains("line 1, character", failure);
        Assert.DoesNotContain("LineNumber", failure);
        Assert.DoesNotContain("BytePositionInLine", failure);
        Assert.DoesNotContain(StorageTexts.LoadingPreparing, texts);
        Assert.DoesNotContain(StorageTexts.LoadingTip, texts);
        Assert.DoesNotContain(StorageTexts.LoadingCopying, texts);
        Assert.DoesNotContain(texts, t => t.EndsWith(" files"));
    }
}
