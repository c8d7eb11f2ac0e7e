using System.Numerics;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Audio;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Scenes;

/// <summary>
/// The game's screens on a fresh data folder, started again on the same folder where a test needs it. The
/// library shows the signed-in player's server items, so these run apart from the tests that sign players in.
/// </summary>
[IsolatedSettings]
public sealed class ScreensSceneTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
    }

    /// <summary>A start of the game on the data folder, its preferences in a file there, run until the unit is open.</summary>
    private (HeadlessHost Host, ScreensParts Parts) Start()
    {
        Directory.CreateDirectory(_data.Path);
        var preferences = new FilePreferences(Path.Combine(_data.Path, "preferences.json"), new EngineLog(new MemoryLogSink()));
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path, Preferences = preferences });
        GameScenes.Build(host.Scene);
        var startup = host.Scene.Startup()!;
        host.Until(() => startup.Done, "the start-up");
        host.Step(2);
        var s = host.Scene;
        var parts = new ScreensParts(s.FindTrait<TutorialGuide>()!, s.FindTrait<TutorialGuide>()!.ToggleButtonRect!,
            s.FindTrait<WorkspaceSaveDialog>()!, s.Find(ScenePaths.HomeCanvas)!.FindDescendant(ScenePaths.SaveOpenButtonName)!.GetTrait<UiRect>()!,
            s.FindTrait<SoundSettingsPanel>()!, s.FindTrait<AccountDialogButton>()!, s.AccountDialog(),
            s.FindTrait<LibrarySaveSource>()!,
            s.FindTraits<TutorialStepPanel>().Single(p => p.Mode == TutorialStepPanelMode.Early),
            s.FindTraits<TutorialStepPanel>().Single(p => p.Mode == TutorialStepPanelMode.Late));
        return (host, parts);
    }

    private static List<string> ShownHints(TutorialGuide guide) =>
        guide.Owner.Children.Reverse().Where(c => c.ActiveInHierarchy && c.Find(ScreensPaths.BubbleTextPath) != null)
            .Select(c => c.Find(ScreensPaths.BubbleTextPath)!.GetTrait<UiText>()!.Text).ToList();

    private static UiRect TopBubbleClose(TutorialGuide guide) =>
        guide.Owner.Children.Last(c => c.ActiveInHierarchy).Find(ScreensPaths.BubbleCloseButtonPath)!.GetTrait<UiRect>()!;

    private static string Hint(int step, int i = 0) => GuideHints.For(step)[i].Text;

    /// <summary>
    /// Only the newest step's hints show: passing a step closes the hints still open from earlier steps, so that
    /// OK walks forward through the step's own hints and never back to old ones.
    /// </summary>
    [Fact]
    public void PassingAStepClosesTheEarlierStepsHintsSoOkNeverGoesBack()
    {
        var (host, parts) = Start();
        using var _ = host;
        var guide = parts.Guide;
        Assert.Equal([Hint(0, 0), Hint(0, 1), Hint(0, 2)], ShownHints(guide));
        host.Click(TopBubbleClose(guide));

        // The player goes on without reading the rest of step 0.
        Assert.True(guide.Step(1, 0));
        host.Step();
        Assert.Equal([Hint(1)], ShownHints(guide));
        host.Click(TopBubbleClose(guide));
        Assert.Empty(ShownHints(guide));

        foreach (int step in new[] { 2, 3, 4, 5 }) Assert.True(guide.Step(step, 0));
        host.Step();
        Assert.Equal([Hint(5, 0), Hint(5, 1)], ShownHints(guide));
        host.Click(TopBubbleClose(guide));
        Assert.Equal([Hint(5, 1)], ShownHints(guide));
        host.Click(TopBubbleClose(guide));
        Assert.Empty(ShownHints(guide));
    }

    /// <summary>Each button a hint names is on the screen with that very label.</summary>
    [Theory]
    [InlineData(0, "Guide")]
    [InlineData(0, "+")]
    [InlineData(1, "Got it")]
    [InlineData(2, "Play")]
    [InlineData(2, "Start match")]
    [InlineData(6, "+ Step")]
    [InlineData(10, "Save")]
    [InlineData(11, "Play")]
    [InlineData(12, "Sign in")]
    public void TheGuideNamesEachButtonAsTheScreenShowsIt(int step, string label)
    {
        var (host, _) = Start();
        using var __ = host;
        Assert.Contains(GuideHints.For(step), h => h.Text.Contains(label, StringComparison.Ordinal));

        static IEnumerable<SceneObject> All(SceneObject o) => o.Children.SelectMany(All).Prepend(o);
        static bool Clickable(SceneObject? o) => o != null && o.Traits.Any(t => t is UiButton or IClickHandler);
        var labelled = host.Scene.Roots.SelectMany(All)
            .Where(o => o.GetTrait<UiText>() is { } text && text.Text == label && (Clickable(o) || Clickable(o.Parent)));
        Assert.NotEmpty(labelled);
    }

    [Fact]
    public void TheGuideShowsItsHintsInOrderAsThePlayerGoes()
    {
        var (host, parts) = Start();
        using var _ = host;
        var guide = parts.Guide;

        // The start-up reported step 0: its three hints, the first on top; closing one uncovers the next.
        Assert.Equal([Hint(0, 0), Hint(0, 1), Hint(0, 2)], ShownHints(guide));
        Assert.Contains(Hint(0, 0), host.LastFrame.Texts);
        host.Click(TopBubbleClose(guide));
        Assert.Equal([Hint(0, 1), Hint(0, 2)], ShownHints(guide));
        host.Click(TopBubbleClose(guide));
        host.Click(TopBubbleClose(guide));
        Assert.Empty(ShownHints(guide));

        // Step 1 comes from the team's selection list (its own tests drive it): reported here as it reports it.
        Assert.True(guide.Step(1, 0));
        host.Step();
        Assert.True(parts.EarlyCard.Panel!.Owner.ActiveInHierarchy);
        host.Click(TopBubbleClose(guide));
        host.Click(parts.EarlyCard.Button!.Owner.GetTrait<UiRect>()!);
        Assert.False(parts.EarlyCard.Panel.Owner.ActiveSelf);
        Assert.Equal([Hint(2)], ShownHints(guide));
        host.Click(TopBubbleClose(guide));

        // Steps 3 to 5 come from a match and the selection list, tested with them; then the player edits the grid.
        foreach (int step in new[] { 3, 4, 5 }) Assert.True(guide.Step(step, 0));
        while (ShownHints(guide).Count > 0) host.Click(TopBubbleClose(guide));
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        var free = grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p));
        host.Click(grid.Cells[free.Row * grid.GridSize + free.Column].Root!);
        var menu = host.Scene.Find(ScenePaths.GridMenuCanvas + "/OptionMenu")!.GetTraitInChildren<HandlerListAdapter>()!;
        host.Click(menu.VisibleHolders.First().Content!);
        Assert.Equal([Hint(6)], ShownHints(guide));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], guide.ShownSteps);
    }

    [Fact]
    public void AnEditSavedFromTheDialogIsWhatTheNextStartOpens()
    {
        var (host, parts) = Start();
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        var list = host.Scene.FindTrait<ProcessEditorList>()!;
        var free = grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p));
        grid.PlaceBlock(free, Gridbots.Game.Model.GridBlockType.Power);
        string layout = grid.SaveLayoutJson();
        string program = list.ExportProgramJson();
        Assert.True(parts.SaveDialog.HasUnsavedChanges);

        host.Click(parts.SaveOpenButton);
        Assert.True(parts.SaveDialog.Panel!.Owner.ActiveInHierarchy);
        Assert.Contains(host.LastFrame.Texts, t => t.Contains(ScreensStrings.SaveChangedLayout));
        host.Click(parts.SaveDialog.Button!.Owner.GetTrait<UiRect>()!);

        Assert.False(parts.SaveDialog.Panel.Owner.ActiveSelf);
        Assert.Null(parts.SaveDialog.LastError);
        Assert.False(parts.SaveDialog.HasUnsavedChanges);
        // The player sees that it saved.
        Assert.Contains(host.Scene.GetOrCreateService<FloatingTextService>().Active, t => t.Label?.Text == string.Format(ScreensStrings.Saved, "Scout"));
        host.Dispose();

        var (again, _) = Start();
        using var __ = again;
        Assert.Equal(layout, again.Scene.FindTrait<BlockLayoutGrid>()!.SaveLayoutJson());
        Assert.Equal(program, again.Scene.FindTrait<ProcessEditorList>()!.ExportProgramJson());
        Assert.False(again.Scene.FindTrait<BlockLayoutGrid>()!.Dirty);
    }

    /// <summary>
    /// The unit's changed marker shows for an edit of the grid as for one of the process, goes when the edit is
    /// undone (the unit equals its files again), comes back with the edit, and goes with a save.
    /// </summary>
    [Theory]
    [InlineData("grid")]
    [InlineData("process")]
    public void TheChangedMarkerShowsWhileTheUnitDiffersFromItsFiles(string part)
    {
        var (host, parts) = Start();
        using var _ = host;
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        var list = host.Scene.FindTrait<ProcessEditorList>()!;
        var marker = host.Scene.Roots.Select(r => r.FindDescendant(Gridbots.Game.Editor.Parameters.ParameterPaths.EditedMarkerName)).First(m => m != null)!;
        var free = grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p));
        int cell = free.Index(grid.GridSize);
        void Reply(string command) => grid.Cells[cell].Widget!.OnReply(RecordListCell.OptionReply(new MenuOption
        {
            Command = command, Value = (int)Gridbots.Game.Model.GridBlockType.Motor, TargetIndex = cell,
        }));
        void Edit()
        {
            if (part == "grid") Reply(GridKeys.SetBlockCommand);
            else list.AddBlock();
            host.Step();
        }
        void Undo()
        {
            if (part == "grid") Reply(GridKeys.RemoveBlockCommand);
            else
            {
                // The new step, last before the add row, held and let go outside the list.
                list.ScrollOffset = list.ContentLength;
                host.Step();
                var row = list.VisibleHolders.OfType<ProgramBlockCell>().Single(c => c.ItemIndex == list.GetItems().Count - 2);
                var grip = row.DragHandle.Owner.GetTrait<UiRect>()!.ScreenRect;
                var from = new System.Numerics.Vector2(grip.X + 30, grip.Center.Y);
                host.PointerDown(from).Hold(0.6f);
                for (int i = 1; i <= 4; i++) host.PointerMove(from - new System.Numerics.Vector2(120 * i, 0));
                host.PointerUp(from - new System.Numerics.Vector2(480, 0));
            }
            host.Step();
        }

        Assert.False(marker.ActiveSelf);
        Edit();
        Assert.True(marker.ActiveSelf, $"an edit of the {part} does not show the marker");
        Undo();
        Assert.False(marker.ActiveSelf, $"the {part} equals its file again, but the marker still shows");

        Edit();
        Assert.True(marker.ActiveSelf);
        host.Click(parts.SaveOpenButton);
        host.Click(parts.SaveDialog.Button!.Owner.GetTrait<UiRect>()!);
        Assert.Null(parts.SaveDialog.LastError);
        host.Step();
        Assert.False(marker.ActiveSelf, "the marker still shows after the save");
        // Undone after the save, the unit differs from its files again.
        Undo();
        Assert.True(marker.ActiveSelf, $"the {part} differs from its saved file, but the marker is gone");
    }

    [Fact]
    public void TheChangedMarkerGoesWithASaveAndComesBackWithTheNextEdit()
    {
        var (host, parts) = Start();
        using var _ = host;
        var list = host.Scene.FindTrait<ProcessEditorList>()!;
        var marker = host.Scene.Roots.Select(r => r.FindDescendant(Gridbots.Game.Editor.Parameters.ParameterPaths.EditedMarkerName)).First(m => m != null)!;
        list.AddBlock();
        host.Step();
        Assert.True(marker.ActiveSelf);

        host.Click(parts.SaveOpenButton);
        host.Click(parts.SaveDialog.Button!.Owner.GetTrait<UiRect>()!);
        Assert.Null(parts.SaveDialog.LastError);
        host.Step();
        Assert.False(marker.ActiveSelf, "the marker still shows after the save");
        Assert.True(list.IsDirty); // the changed flag itself stays, as the save dialog's rules read it

        list.AddBlock();
        host.Step();
        Assert.True(marker.ActiveSelf, "the marker does not show the edit after the save");
    }

    [Fact]
    public void ARenamedUnitEditedAndSavedOpensUnderItsNewNameWithTheEditAtTheNextStart()
    {
        var (host, parts) = Start();
        string layout = host.Scene.FindTrait<BlockLayoutGrid>()!.SaveLayoutJson();
        var grid = parts.Library.Grid!;
        Assert.True(grid.Rename(grid.Items[0], "Scout Mk2", out _));
        Assert.False(grid.Rename(grid.Items[1], "Scout Mk2", out var refusal));
        Assert.NotNull(refusal);
        host.Scene.FindTrait<BlockLayoutGrid>()!.PlaceBlock(
            host.Scene.FindTrait<BlockLayoutGrid>()!.EditableCells.First(p => !host.Scene.FindTrait<BlockLayoutGrid>()!.BlockMap.ContainsKey(p)),
            Gridbots.Game.Model.GridBlockType.Motor);
        layout = host.Scene.FindTrait<BlockLayoutGrid>()!.SaveLayoutJson();
        Assert.True(parts.SaveDialog.HasUnsavedChanges);
        host.Click(parts.SaveOpenButton);
        host.Click(parts.SaveDialog.Button!.Owner.GetTrait<UiRect>()!);
        Assert.Null(parts.SaveDialog.LastError);
        host.Dispose();

        Assert.False(File.Exists(Path.Combine(_data.Path, ItemFiles.LayoutFileName("Scout"))));
        var (again, _) = Start();
        using var __ = again;
        Assert.Equal("Scout Mk2", again.Scene.FindTrait<LibrarySaveSource>()!.Details!.Opened?.Name);
        Assert.Equal(layout, again.Scene.FindTrait<BlockLayoutGrid>()!.SaveLayoutJson());
        Assert.Equal(["Scout Mk2", "Guard", "Hunter"], again.Scene.FindTrait<LibraryGridAdapter>()!.Items.Source.Select(i => i.Name));
        Assert.DoesNotContain(again.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheVolumeSetOnTheSettingsScreenIsStoredAndAppliedAtTheNextStart()
    {
        var (host, parts) = Start();
        Assert.Equal(SoundSettingsPanel.DefaultVolume, host.Scene.GetOrCreateService<AudioMixer>().Volume);
        host.Click(parts.Sound.OwnElement!);
        Assert.True(parts.Sound.Panel!.Owner.ActiveInHierarchy);
        var slider = parts.Sound.Panel.Owner.Find(ScreensPaths.VolumeSliderPath)!.GetTrait<UiSlider>()!;
        var track = slider.Owner.GetTrait<UiRect>()!.ScreenRect;
        host.Click(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
        host.Step();
        float set = slider.Value;
        Assert.InRange(set, 0.2f, 0.3f);
        Assert.Equal(set, host.Scene.GetOrCreateService<AudioMixer>().Volume);
        host.Click(parts.Sound.Panel.Owner.Find(ScreensPaths.MuteButtonPath)!.GetTrait<UiRect>()!);
        Assert.True(host.Scene.GetOrCreateService<AudioMixer>().Muted);
        host.Dispose();

        var (again, parts2) = Start();
        using var _ = again;
        Assert.Equal(set, again.Scene.GetOrCreateService<AudioMixer>().Volume);
        Assert.Equal(set, parts2.Sound.Panel!.Owner.Find(ScreensPaths.VolumeSliderPath)!.GetTrait<UiSlider>()!.Value);
        Assert.False(again.Scene.GetOrCreateService<AudioMixer>().Muted);
        Assert.False(parts2.Sound.Panel.Owner.ActiveSelf);
    }

    [Fact]
    public void TheGuideSwitchIsStoredAndTheAccountButtonOpensTheAccountDialog()
    {
        var (host, parts) = Start();
        host.Click(parts.GuideToggle);
        // The header's account button opens the account screen's dialog, in its plain form, signed out.
        var dialog = parts.AccountDialog;
        Assert.False(dialog.Owner.ActiveInHierarchy);
        host.Click(parts.AccountButton.OwnElement!);
        Assert.Same(dialog.Owner.Parent, parts.AccountButton.Panel!.Owner);
        Assert.True(dialog.Owner.ActiveInHierarchy);
        Assert.False(dialog.FormPanelOne.Owner.ActiveInHierarchy || dialog.FormPanelTwo.Owner.ActiveInHierarchy || dialog.EmailPanel.Owner.ActiveInHierarchy);
        Assert.Same(parts.AccountButton.OwnElement, dialog.ReplyReceiver);
        Assert.Equal(AccountStrings.SignedOutNameLabel, dialog.OpenerNameLabel!.Text);
        Assert.Equal(AccountStrings.SignedOutLabel + AccountStrings.StatusMiddle + AccountStrings.SignedOutMessage, dialog.StatusLine.Text);
        Assert.False(parts.AccountButton.GuideStepReported);
        // Its close button hides it again; the next click shows it.
        host.Click(dialog.Owner.Find("Close")!.GetTrait<UiRect>()!);
        Assert.False(dialog.Owner.ActiveInHierarchy);
        host.Click(parts.AccountButton.OwnElement!);
        Assert.True(dialog.Owner.ActiveInHierarchy);
        host.Dispose();

        var (again, parts2) = Start();
        using var _ = again;
        Assert.True(parts2.Guide.IsOff);
        Assert.Empty(parts2.Guide.ShownSteps);
        Assert.Equal(ScreensPaths.GuideOffIcon, parts2.GuideToggle.Owner.Find(ScreensPaths.GuideToggleIconPath)!.GetTrait<UiImage>()!.Sprite);
    }

    // A point of the header between its title and its buttons: outside every panel, and nothing there takes a click.
    private static readonly System.Numerics.Vector2 _outside = new(640, 36);

    /// <summary>Opens one of the panels that Escape or a press outside closes, and returns the element shown.</summary>
    private static UiRect Open(HeadlessHost host, ScreensParts parts, string panel)
    {
        switch (panel)
        {
            case "save dialog":
                host.Click(parts.SaveOpenButton);
                return parts.SaveDialog.Panel!;
            case "settings":
                host.Click(parts.Sound.OwnElement!);
                return parts.Sound.Panel!;
            case "account dialog":
                host.Click(parts.AccountButton.OwnElement!);
                return parts.AccountButton.Panel!;
            default:
                var grid = host.Scene.FindTrait<LibraryGridAdapter>()!;
                host.Click(grid.VisibleHolders.First().Root!);
                return host.Scene.FindTrait<ItemDetailsArea>()!.Panel!;
        }
    }

    [Theory]
    [InlineData("save dialog")]
    [InlineData("settings")]
    [InlineData("account dialog")]
    [InlineData("card")]
    public void EscapeOrAPressOutsideClosesThePanelAndOnlyAnEscapeThatClosedNothingCountsTowardQuitting(string panel)
    {
        var (host, parts) = Start();
        using var _ = host;
        var back = host.Scene.FindTrait<BackKeyQuit>()!;

        var shown = Open(host, parts, panel);
        Assert.True(shown.Owner.ActiveInHierarchy);
        host.Key(Gridbots.Engine.Input.Key.Escape);
        host.Step();
        Assert.False(shown.Owner.ActiveInHierarchy);
        // That Escape closed the panel: it showed no quit hint, so the next one only shows it.
        Assert.Equal(-2f, back.LastPressTime);

        Assert.True(Open(host, parts, panel).Owner.ActiveInHierarchy);
        host.Click(_outside);
        host.Step();
        Assert.False(shown.Owner.ActiveInHierarchy);
        // Closed so, the panel's opener opens it again at the next click.
        Assert.True(Open(host, parts, panel).Owner.ActiveInHierarchy);
        host.Click(_outside);
        host.Step();

        host.Key(Gridbots.Engine.Input.Key.Escape);
        host.Step();
        Assert.True(back.LastPressTime > -2f);
        Assert.False(host.Services.App.QuitRequested);
    }

    [Fact]
    public void EachEscapeClosesOnlyTheTopmostPanel()
    {
        var (host, parts) = Start();
        using var _ = host;
        var back = host.Scene.FindTrait<BackKeyQuit>()!;
        // A press on an opener closes the open panel first; the game opens the second one itself, as a reply does.
        var card = Open(host, parts, "card");
        parts.Sound.OnActivate(parts.Sound.DescribeJson()!);
        host.Step();
        var settings = parts.Sound.Panel!;
        Assert.True(card.Owner.ActiveInHierarchy && settings.Owner.ActiveInHierarchy);

        host.Key(Gridbots.Engine.Input.Key.Escape);
        host.Step();
        Assert.False(settings.Owner.ActiveInHierarchy);
        Assert.True(card.Owner.ActiveInHierarchy);
        host.Key(Gridbots.Engine.Input.Key.Escape);
        host.Step();
        Assert.False(card.Owner.ActiveInHierarchy);
        Assert.Equal(-2f, back.LastPressTime);
    }

    [Fact]
    public void TheSettingsScreenHasACloseButtonAndTheSoundButtonStillTogglesIt()
    {
        var (host, parts) = Start();
        using var _ = host;
        var settings = Open(host, parts, "settings");
        host.Click(settings.Owner.Find(ScenePaths.SettingsCloseName)!.GetTrait<UiRect>()!);
        Assert.False(settings.Owner.ActiveInHierarchy);
        Assert.True(Open(host, parts, "settings").Owner.ActiveInHierarchy);
        // A click on the sound button while the screen shows closes it, as before.
        host.Click(parts.Sound.OwnElement!);
        Assert.False(settings.Owner.ActiveInHierarchy);
        Assert.True(Open(host, parts, "settings").Owner.ActiveInHierarchy);
    }
}
