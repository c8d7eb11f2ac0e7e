using System.Diagnostics;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Tests.Net.Game;
using Gridbots.Game.Tests.Play.Field;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.EndToEnd;

/// <summary>
/// The whole road a new player walks, headless, on a fresh data folder and a fresh game server over real HTTP
/// on loopback, driven by clicks on the screens: first start and the guide's first hints, a starting unit opened
/// from the library, an edit of its grid and program saved through the save dialog, a local match of two picked
/// units to its outcome; then a restart that opens the saved edit, registration and sign-in with the device in
/// the account dialog, an offered unit bought, and a staked match settled with the balance read back from the
/// server.
/// </summary>
[IsolatedSettings]
public sealed class RoadTests(GameServerFixture server) : ServerAndDataFolderTests(server, server.ServerAddress)
{

    /// <summary>One start of the game on the road's data folder.</summary>
    private sealed class Game : IDisposable
    {
        public Game(string data)
        {
            Host = new HeadlessHost(new HeadlessOptions { DataFolder = data });
            GameScenes.Build(Host.Scene);
            Installer = Scene.Find(ScenePaths.StartupObject)!.GetTrait<ContentInstaller>()!;
        }

        public HeadlessHost Host { get; }

        public Scene Scene => Host.Scene;

        public ContentInstaller Installer { get; }

        public LibraryStartup Startup => Scene.FindTrait<LibraryStartup>()!;

        public LibraryGridAdapter Library => Startup.Grid!;

        public ItemDetailsArea Details => Startup.CurrentUnit!.Details!;

        public AccountDialog Account => Scene.Find(AccountScene.Canvas)!.GetTraitInChildren<AccountDialog>(includeInactive: true)!;

        /// <summary>Clicks the grid cell of the library item at a position.</summary>
        public void ClickCell(int index) => Click(Library.VisibleHolders.Single(h => h.ItemIndex == index).Root);

        public void Click(JsonWidget widget) => Click(widget.OwnElement!);

        /// <summary>Opens the account dialog, types the code and submits it: the device registers and signs in.</summary>
        public PlayerAccount SignInWithDevice(string code)
        {
            OpenAccountDialog();
            var dialog = Account;
            Click(dialog.NameField.Owner.GetTrait<UiRect>()!);
            dialog.NameField.SelectAll();
            Host.Type(code);
            Click(dialog.SubmitButton.Owner.GetTrait<UiRect>()!);
            Until(() => ServiceUser.GetCurrent() is PlayerAccount, "the device sign-in");
            Host.Step();
            Assert.Contains(AccountStrings.SignedInMessage, dialog.StatusLine.Text);
            Click(dialog.Owner.Find("Close")!.GetTrait<UiRect>()!);
            Assert.False(dialog.Owner.ActiveInHierarchy, "the account dialog did not close");
            return (PlayerAccount)ServiceUser.GetCurrent()!;
        }

        private void OpenAccountDialog()
        {
            Click(Scene.FindTrait<AccountDialogButton>()!);
            Assert.True(Account.Owner.ActiveInHierarchy, "the account button did not open the dialog");
        }

        public MatchScene Match => Scene.FindTrait<MatchSceneHandle>()!.Screen!;

        public IEnumerable<string> FloatingTexts => Scene.GetOrCreateService<FloatingTextService>().Active.Select(t => t.Label!.Text);

        /// <summary>Runs frames, leaving replies a moment to arrive, until the condition holds; fails after the limit.</summary>
        public void Until(Func<bool> condition, string what, double seconds = 20) =>
            Assert.True(Host.StepUntil(condition, grace: TimeSpan.FromSeconds(seconds)), $"{what} did not come about within {seconds} s");

        /// <summary>Plays frames until the match is decided; a match lasts at most ten minutes of game time.</summary>
        public void PlayToOutcome()
        {
            for (int i = 0; i < 60 * 60 * 10 && Match.Controller.Outcome == MatchOutcome.Undecided; i++) Host.Step();
            Assert.NotEqual(MatchOutcome.Undecided, Match.Controller.Outcome);
        }

        /// <summary>A click in the middle of a widget found by its path, and the frame that handles it.</summary>
        public void Click(string path)
        {
            var rect = Scene.Find(path)?.GetTrait<UiRect>();
            Assert.True(rect != null && rect.Owner.ActiveInHierarchy, $"{path} is not on the screen");
            Click(rect!);
        }

        public void Click(UiRect rect) => Host.Click(rect);

        public IReadOnlyList<string> Drawn() => Host.LastFrame.Texts.ToList();

        public void AssertNoErrors()
        {
            var errors = Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => $"{l.Message}: {l.Error?.Message}").ToList();
            Assert.True(errors.Count == 0, $"{errors.Count} errors logged, the first: {errors.FirstOrDefault()}");
        }

        public void Dispose() => Host.Dispose();
    }

    private static List<string> ShownHints(TutorialGuide guide) =>
        guide.Owner.Children.Reverse().Where(c => c.ActiveInHierarchy && c.Find(ScreensPaths.BubbleTextPath) != null)
            .Select(c => c.Find(ScreensPaths.BubbleTextPath)!.GetTrait<UiText>()!.Text).ToList();

    /// <summary>The add button lies inside the list's viewport.</summary>
    private static bool IsWhollyShown(ProcessEditorList list, ProgramButtonCell cell)
    {
        var button = cell.AddButton.Owner.GetTrait<UiRect>()!.ScreenRect;
        var view = list.Scroll.Owner.GetTrait<UiRect>()!.ScreenRect;
        return button.Y >= view.Y && button.Bottom <= view.Bottom;
    }

    private static UiRect MenuRow(HandlerListAdapter menu, string label) =>
        menu.VisibleHolders.Single(h => h.Content!.Owner.Find(WidgetPaths.RowLabelPath)!.GetTrait<UiText>()!.Text == label).Content!;

    [Fact]
    public async Task ANewPlayerWalksTheWholeRoad()
    {
        const string opened = "Guard";
        string editedLayout, editedProgram;

        // First start: the loading panels copy the starting data, then the first screen and the guide's first hint.
        using (var game = new Game(DataFolder))
        {
            game.Until(() => game.Installer.Finished && game.Startup.Done, "the first start");
            game.Host.Step();
            Assert.True(game.Installer.FilesCopied > 0);
            var guide = TutorialGuide.Find(game.Scene.Find(ScenePaths.GuideCanvas))!;
            Assert.Equal([0], guide.ShownSteps);
            var hints = GuideHints.For(0).Select(h => h.Text).ToList();
            Assert.Equal(hints, ShownHints(guide));
            Assert.Contains(hints[0], game.Drawn());
            Assert.Contains(GameInfo.Title, game.Drawn());
            Assert.Equal(["Scout", "Guard", "Hunter"], game.Library.GetNames());

            // A starting unit opened from its cell in the library: its card and both editors hold it.
            int at = game.Library.IndexOf(opened, LibraryItemKind.Local);
            game.ClickCell(at);
            Assert.Same(game.Library.Items[at], game.Details.Opened);
            Assert.Contains(string.Format(LibraryStrings.UnitCaption, opened), game.Drawn());
            var grid = game.Scene.FindTrait<BlockLayoutGrid>()!;
            Assert.Equal(File.ReadAllText(Path.Combine(DataFolder, ItemFiles.LayoutFileName(opened))), grid.SaveLayoutJson());
            game.Click(game.Details.Owner.Find("Close")!.GetTrait<UiRect>()!);

            // An edit of its grid: a block laid on a free cell through the cell's menu.
            var menu = game.Scene.Find(ScenePaths.GridMenuCanvas + "/OptionMenu")!.GetTraitInChildren<HandlerListAdapter>(includeInactive: true)!;
            var free = grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p));
            game.Click(grid.Cells[free.Row * GameServerConfig.GridSize + free.Column].Root!);
            game.Click(MenuRow(menu, "Power"));
            Assert.Equal(Gridbots.Game.Model.GridBlockType.Power, grid.BlockMap[free].Type);
            Assert.True(grid.Dirty);
            editedLayout = grid.SaveLayoutJson();

            // And of its program: a step added with the list's add button.
            var list = game.Scene.FindTrait<ProcessEditorList>()!;
            int steps = list.GetItems().Count;
            // The wheel over the list brings its add button into view.
            var listArea = list.Owner.GetTrait<UiRect>()!.ScreenRect.Center;
            for (int i = 0; i < 40 && !list.VisibleHolders.OfType<ProgramButtonCell>().Any(c => IsWhollyShown(list, c)); i++) game.Host.Scroll(listArea, -1);
            game.Click(list.VisibleHolders.OfType<ProgramButtonCell>().First(c => IsWhollyShown(list, c)).AddButton.Owner.GetTrait<UiRect>()!);
            game.Host.Step();
            Assert.Equal(steps + 1, list.GetItems().Count);
            Assert.True(list.IsDirty);
            editedProgram = list.ExportProgramJson();

            // Saved through the save dialog: the files now hold the edit.
            var save = game.Scene.FindTrait<WorkspaceSaveDialog>()!;
            Assert.True(save.HasUnsavedChanges);
            game.Click(game.Scene.Find(ScenePaths.HomeCanvas)!.FindDescendant(ScenePaths.SaveOpenButtonName)!.GetTrait<UiRect>()!);
            Assert.True(save.Panel!.Owner.ActiveInHierarchy, "the save dialog did not open");
            Assert.Contains(game.Drawn(), t => t.Contains(ScreensStrings.SaveChangedLayout));
            game.Click(save.Button!.Owner.GetTrait<UiRect>()!);
            Assert.Null(save.LastError);
            Assert.False(save.HasUnsavedChanges);
            Assert.Contains(string.Format(ScreensStrings.Saved, opened), game.FloatingTexts);
            Assert.Equal(editedLayout, File.ReadAllText(Path.Combine(DataFolder, ItemFiles.LayoutFileName(opened))));

            // A local match of two starting units picked in the library, from the play button to its outcome.
            game.Click(game.Scene.FindTrait<AddFromLibraryButton>()!);
            game.ClickCell(game.Library.IndexOf("Scout", LibraryItemKind.Local));
            game.ClickCell(game.Library.IndexOf("Hunter", LibraryItemKind.Local));
            Assert.Equal(["Scout", "Hunter"], game.Match.SelectionList.GetEntries().Select(e => e.Name));
            game.Click(ScenePaths.HomeCanvas + "/Header/PlayButton");
            Assert.True(game.Match.Selection.ActiveSelf);
            game.Click(MatchScreenPaths.SelectionCanvas + "/StartMatch");
            Assert.True(game.Match.Hud.ActiveSelf, "the local match did not start");
            Assert.False(game.Match.Controller.StakedMatch);
            game.PlayToOutcome();
            game.Host.Step();
            string winner = game.Match.Controller.Slots.Single(s => s.ActiveInHierarchy).GetTrait<LevelMapObject>()!.UnitName;
            Assert.Contains(string.Format(MatchScreenStrings.Winner, winner), game.Drawn());
            game.Click(MatchScreenPaths.HudCanvas + "/Bar/Leave");
            Assert.True(game.Match.Selection.ActiveSelf);
            Assert.False(game.Match.Hud.ActiveSelf, "the heads-up bar stayed over the match screen");
            Assert.DoesNotContain(MatchScreenStrings.LeaveButton, game.Drawn());
            game.Click(MatchScreenPaths.SelectionCanvas + "/Back");
            Assert.True(game.Scene.Find(ScenePaths.HomeCanvas)!.ActiveSelf);
            game.AssertNoErrors();
        }

        // A restart on the same data folder goes straight to the first screen.
        using (var game = new Game(DataFolder))
        {
            game.Until(() => game.Installer.Finished && game.Startup.Done, "the second start", seconds: 5);
            Assert.Equal(0, game.Installer.FilesCopied);
            Assert.Empty(game.Match.SelectionList.GetEntries());

            // The saved edit is what the unit opens with.
            game.ClickCell(game.Library.IndexOf(opened, LibraryItemKind.Local));
            Assert.Equal(opened, game.Details.Opened!.Name);
            Assert.Equal(editedLayout, game.Scene.FindTrait<BlockLayoutGrid>()!.SaveLayoutJson());
            Assert.Equal(editedProgram, game.Scene.FindTrait<ProcessEditorList>()!.ExportProgramJson());
            game.Click(game.Details.Owner.Find("Close")!.GetTrait<UiRect>()!);

            // Registration and sign-in in the account dialog, with this device and a code of the player's.
            var player = game.SignInWithDevice("road" + Guid.NewGuid().ToString("N")[..6]);
            int balance = await MatchServer.BalanceAsync(Fixture, player);
            Assert.Equal(balance, player.ProfileRecord!.GetNumber()!.GetValue());

            // The server's offers join the library; one is bought through its card.
            game.Until(() => game.Library.Items.Source.Any(i => i.Kind == LibraryItemKind.Offered), "the server's offers in the library");
            var offer = game.Library.Items.Source.First(i => i.Kind == LibraryItemKind.Offered);
            game.ClickCell(game.Library.Items.Source.ToList().IndexOf(offer));
            Assert.Same(offer, game.Details.Shown);
            game.Click(game.Details.TradeBar!);
            game.Click(game.Details.BuyButton!);
            game.Until(() => offer.Kind == LibraryItemKind.Owned, "the purchase");
            int afterPurchase = await MatchServer.BalanceAsync(Fixture, player);
            Assert.True(afterPurchase < balance, "the purchase cost nothing on the server");
            Assert.Equal(afterPurchase, player.ProfileRecord!.GetNumber()!.GetValue());
            game.Click(game.Details.Owner.Find("Close")!.GetTrait<UiRect>()!);

            // A staked match: one starting unit alone, picked in the library, against the server's opponent.
            game.Click(game.Scene.FindTrait<AddFromLibraryButton>()!);
            game.ClickCell(game.Library.IndexOf("Hunter", LibraryItemKind.Local));
            var played = Assert.Single(game.Match.SelectionList.GetEntries());
            int stake = played.Value / 10;
            Assert.True(stake > 0 && stake <= afterPurchase);
            game.Click(ScenePaths.HomeCanvas + "/Header/PlayButton");
            game.Click(MatchScreenPaths.SelectionCanvas + "/StartMatch");
            game.Until(() => game.Match.Hud.ActiveSelf, "the staked match to start");
            Assert.True(game.Match.Controller.StakedMatch);
            game.PlayToOutcome();
            game.Until(() => game.FloatingTexts.Any(t => t.StartsWith(FieldStrings.FeePrefix) || t.StartsWith(FieldStrings.LossPrefix)),
                "the settlement or payment");
            // Won, the fee of the stake is taken; lost, the stake is paid: the server ends the stake lower either way.
            Assert.Equal(afterPurchase - stake, await MatchServer.BalanceAsync(Fixture, player));
            Assert.Equal(afterPurchase - stake, player.ProfileRecord!.GetNumber()!.GetValue());
            game.AssertNoErrors();
        }
    }
}
