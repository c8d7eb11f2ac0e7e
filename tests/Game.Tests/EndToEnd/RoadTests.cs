extern alias server;
using System.Diagnostics;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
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
/// on loopback, driven by clicks on the screens: first start and the guide's first hint, the first starting
/// unit open in the editors, an edit of its grid and program, a restart, a local match to its outcome, a
/// signed-in player's staked match settled with the balance read back from the server.
/// </summary>
[Collection(Gridbots.Game.Tests.Net.Service.ServiceCollection.Name)]
public sealed class RoadTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerFixture _server;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gridbots-road-" + Guid.NewGuid().ToString("N"));
    private readonly string _savedBase = GameServerConfig.BaseAddress;

    public RoadTests(GameServerFixture server)
    {
        _server = server;
        GameServerConfig.BaseAddress = server.ServerAddress;
        ServiceUser.SetCurrent(null);
    }

    public void Dispose()
    {
        GameServerConfig.BaseAddress = _savedBase;
        ServiceUser.SetCurrent(null);
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>One start of the game on the road's data folder.</summary>
    private sealed class Game : IDisposable
    {
        public Game(string data)
        {
            Host = new HeadlessHost(new HeadlessOptions { DataFolder = data });
            GameScenes.Build(Host.Scene);
            Installer = Scene.Find(SceneParts.StartupObject)!.GetTrait<ContentInstaller>()!;
        }

        public HeadlessHost Host { get; }

        public Scene Scene => Host.Scene;

        public ContentInstaller Installer { get; }

        public MatchScreen Match => Scene.FindTrait<MatchScreenHandle>()!.Screen!;

        public IEnumerable<string> FloatingTexts => FloatingTextService.For(Scene).Active.Select(t => t.Label!.Text);

        /// <summary>Runs frames, leaving replies a moment to arrive, until the condition holds; fails after the limit.</summary>
        public void Until(Func<bool> condition, string what, double seconds = 20)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed.TotalSeconds < seconds, $"{what} did not come about within {seconds} s");
                Host.Step();
                Thread.Sleep(1);
            }
        }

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

        public void Click(UiRect rect)
        {
            Host.Click(rect.ScreenRect.Center);
            Host.Step();
        }

        public IReadOnlyList<string> Drawn() => Host.LastFrame.Texts.ToList();

        public void AssertNoErrors()
        {
            var errors = Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => $"{l.Message}: {l.Error?.Message}").ToList();
            Assert.True(errors.Count == 0, $"{errors.Count} errors logged, the first: {errors.FirstOrDefault()}");
        }

        public void Dispose() => Host.Dispose();
    }

    private static UiRect MenuRow(HandlerListAdapter menu, string label) =>
        menu.VisibleHolders.Single(h => h.Content!.Owner.Find(WidgetParts.RowLabelPath)!.GetTrait<UiText>()!.Text == label).Content!;

    [Fact]
    public async Task ANewPlayerWalksTheWholeRoad()
    {
        string firstUnit;
        string editedLayout;

        // First start: the loading panels copy the starting data, then the first screen and the guide's first hint.
        using (var game = new Game(_data))
        {
            game.Until(() => game.Installer.Finished, "the first start");
            game.Host.Step();
            Assert.True(game.Installer.FilesCopied > 0);
            Assert.Equal([0], TutorialGuide.Find(game.Scene.Find(SceneParts.GuideCanvas))!.ShownSteps);
            var names = LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data, LibraryTexts.LibraryFileName)));
            Assert.Contains(GameInfo.Title, game.Drawn());
            firstUnit = names[0];

            // The first starting unit is open in the editors.
            var unit = game.Scene.FindTrait<CurrentUnitLayout>()!;
            game.Until(() => unit.Done, "the first unit to open");
            game.Host.Step();
            Assert.Equal(firstUnit, unit.UnitName);
            Assert.Contains(string.Format(SceneTexts.UnitCaption, firstUnit), game.Drawn());

            // An edit of its grid: a block laid on a free cell through the cell's menu.
            var grid = game.Scene.FindTrait<BlockLayoutGrid>()!;
            var menu = game.Scene.Find(SceneParts.GridMenuCanvas + "/OptionMenu")!.GetTraitInChildren<HandlerListAdapter>(includeInactive: true)!;
            var free = grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p));
            game.Click(grid.Cells[free.Row * GameServerConfig.GridSize + free.Column].Root!);
            game.Click(MenuRow(menu, "Power"));
            Assert.Equal(Gridbots.Game.Model.GridBlockType.Power, grid.BlockMap[free].Type);
            Assert.True(grid.Dirty);
            editedLayout = grid.SaveLayoutJson();

            // And of its program: a step added with the list's add button.
            var list = game.Scene.FindTrait<ProcessEditorList>()!;
            int steps = list.GetItems().Count;
            game.Click(((ProgramButtonCell)list.VisibleHolders[^1]).AddButton.Owner.GetTrait<UiRect>()!);
            game.Host.Step();
            Assert.Equal(steps + 1, list.GetItems().Count);
            Assert.True(list.IsDirty);
            game.AssertNoErrors();
        }
        Assert.NotEqual(File.ReadAllText(Path.Combine(_data, ItemFiles.LayoutFileName(firstUnit))), editedLayout);

        // A restart on the same data folder goes straight to the first screen with the unit open.
        using (var game = new Game(_data))
        {
            game.Until(() => game.Installer.Finished, "the second start", seconds: 5);
            Assert.Equal(0, game.Installer.FilesCopied);
            var unit = game.Scene.FindTrait<CurrentUnitLayout>()!;
            game.Until(() => unit.Done, "the unit to open again");
            Assert.Equal(firstUnit, unit.UnitName);

            // A local match of the first two units, from the first screen's play button to its outcome.
            game.Click(SceneParts.HomeCanvas + "/Header/PlayButton");
            Assert.True(game.Match.Selection.ActiveSelf);
            Assert.Contains(MatchScreenTexts.Heading, game.Drawn().Concat(game.Host.LastFrame.Texts));
            game.Click(MatchScreenTexts.SelectionCanvas + "/StartMatch");
            Assert.True(game.Match.Hud.ActiveSelf, "the local match did not start");
            Assert.False(game.Match.Controller.StakedMatch);
            game.PlayToOutcome();
            game.Host.Step();
            string outcome = game.Match.Controller.Outcome == MatchOutcome.Won ? MatchScreenTexts.Won : MatchScreenTexts.Lost;
            Assert.Contains(outcome, game.Drawn());
            game.Click(MatchScreenTexts.HudCanvas + "/Bar/Leave");
            Assert.True(game.Match.Selection.ActiveSelf);
            Assert.False(game.Match.Hud.ActiveSelf, "the heads-up bar stayed over the selection");
            Assert.DoesNotContain(MatchScreenTexts.LeaveButton, game.Drawn());
            game.AssertNoErrors();

            // A registered, signed-in player.
            var player = await MatchServer.SignInAsync(_server);
            Assert.Equal(100, await MatchServer.BalanceAsync(_server, player));

            // A staked match: the first unit alone is played against the server's opponent.
            game.Click(MatchScreenTexts.SelectionCanvas + "/Rows/Row1");
            var played = Assert.Single(game.Match.SelectionList.GetEntries());
            int stake = played.Value / 10;
            Assert.True(stake > 0);
            game.Click(MatchScreenTexts.SelectionCanvas + "/StartMatch");
            game.Until(() => game.Match.Hud.ActiveSelf, "the staked match to start");
            Assert.True(game.Match.Controller.StakedMatch);
            game.PlayToOutcome();
            game.Until(() => game.FloatingTexts.Any(t => t.StartsWith(FieldTexts.FeePrefix) || t.StartsWith(FieldTexts.LossPrefix)),
                "the settlement or payment");
            // Won, the fee of the stake is taken; lost, the stake is paid: the server ends the stake lower either way.
            Assert.Equal(100 - stake, await MatchServer.BalanceAsync(_server, player));
            Assert.Equal(100 - stake, player.ProfileRecord!.GetNumber()!.GetValue());
            game.AssertNoErrors();
        }
    }
}
