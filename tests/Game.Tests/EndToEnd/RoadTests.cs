using System.Numerics;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Tests.Net.Game;
using Gridbots.Game.Tests.Play.Field;

namespace Gridbots.Game.Tests.EndToEnd;

/// <summary>
/// The whole road a new player walks (the driver's <see cref="Road"/>, the steps the window walks too), headless,
/// on a fresh data folder and a fresh game server over real HTTP on loopback, driven by clicks on the screens:
/// first start and the guide's first hints, a starting unit opened from the library, an edit of its grid and
/// program saved through the save dialog, a local match of two picked units played to its outcome; then a
/// restart that opens the saved edit, registration and sign-in with the device in the account dialog, an offered
/// unit bought, and a staked match played out and settled with the balance read back from the server.
/// </summary>
[IsolatedSettings]
public sealed class RoadTests(GameServerFixture server) : ServerAndDataFolderTests(server, server.ServerAddress)
{
    /// <summary>Frames a match may take to be decided: ten minutes of game time.</summary>
    private const int MatchFrames = 60 * 60 * 10;

    /// <summary>
    /// Walks road steps on a headless game: each step's screen is waited for (with real time for replies), then
    /// the test's checks of that step run, then the step's action, performed at once. The steps for the window
    /// only are left out: the matches here are played out.
    /// </summary>
    private sealed class Walker(HeadlessGame game) : IRoadWalker
    {
        private bool _repeat;

        public Scene Game => game.Scene;

        public int FramesInStep { get; private set; }

        public void Click(UiRect element) => game.Click(element);

        public void Type(string text) => game.Type(text);

        public void Press(Key key) => game.Press(key);

        public void Scroll(Vector2 at, float amount) => game.Scroll(at, amount);

        public void Then(Action action) => action();

        public void Repeat() => _repeat = true;

        public async Task WalkAsync(IEnumerable<RoadStep> steps, IReadOnlyDictionary<string, Func<Task>> checks,
            IReadOnlyDictionary<string, (double Seconds, int Frames)>? limits = null)
        {
            var walked = new HashSet<string>();
            foreach (var step in steps.Where(s => !s.WindowOnly))
            {
                FramesInStep = 0;
                var (seconds, frames) = limits?.GetValueOrDefault(step.Name) is { Seconds: > 0 } limit ? limit : (20, 600);
                game.Host.Until(() =>
                {
                    if (Road.CloseGuideCard(this)) return false;
                    FramesInStep++;
                    return step.IsReady(this);
                }, step.Name, seconds, frames).Step();
                if (checks.TryGetValue(step.Name, out var check)) await check();
                walked.Add(step.Name);
                for (int i = 0; ; i++)
                {
                    _repeat = false;
                    step.Act(this);
                    if (!_repeat) break;
                    Assert.True(i < 40, $"{step.Name}: its action did not get done");
                    game.Host.Step();
                }
            }
            Assert.Empty(checks.Keys.Except(walked));
        }
    }

    private static List<string> ShownHints(TutorialGuide guide) =>
        guide.Owner.Children.Reverse().Where(c => c.ActiveInHierarchy && c.Find(ScreensPaths.BubbleTextPath) != null)
            .Select(c => c.Find(ScreensPaths.BubbleTextPath)!.GetTrait<UiText>()!.Text).ToList();

    private static IReadOnlyList<string> Drawn(HeadlessGame game) => game.Host.LastFrame.Texts.ToList();

    private static IEnumerable<string> FloatingTexts(HeadlessGame game) => game.Scene.FloatingTexts().Select(t => t.Label!.Text);

    private static void AssertNoErrors(HeadlessGame game)
    {
        var errors = game.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => $"{l.Message}: {l.Error?.Message}").ToList();
        Assert.True(errors.Count == 0, $"{errors.Count} errors logged, the first: {errors.FirstOrDefault()}");
    }

    private static ContentInstaller Installer(HeadlessGame game) => game.Scene.Find(ScenePaths.StartupObject)!.GetTrait<ContentInstaller>()!;

    [Fact]
    public async Task ANewPlayerWalksTheWholeRoad()
    {
        const string opened = Road.OpenedUnit;
        string editedLayout = "", editedProgram = "";
        int steps = 0;
        GridPosition free = default;

        // First start: the loading panels copy the starting data, then the first screen and the guide's first hint.
        using (var game = new HeadlessGame(DataFolder))
        {
            var installer = Installer(game);
            var scene = game.Scene;
            BlockLayoutGrid Grid() => scene.FindTrait<BlockLayoutGrid>()!;
            ProcessEditorList List() => scene.FindTrait<ProcessEditorList>()!;
            WorkspaceSaveDialog Save() => scene.FindTrait<WorkspaceSaveDialog>()!;
            MatchScene Match() => scene.Match();
            await new Walker(game).WalkAsync(Road.FirstVisit(), new Dictionary<string, Func<Task>>
            {
                ["first start"] = () =>
                {
                    Assert.True(installer.FilesCopied > 0);
                    var guide = TutorialGuide.Find(scene.Find(ScenePaths.GuideCanvas))!;
                    Assert.Equal([0], guide.ShownSteps);
                    var hints = GuideHints.For(0).Select(h => h.Text).ToList();
                    Assert.Equal(hints, ShownHints(guide));
                    Assert.Contains(hints[0], Drawn(game));
                    Assert.Contains(GameInfo.Title, Drawn(game));
                    Assert.Equal(["Scout", "Guard", "Hunter"], game.Library.GetNames());
                    return Task.CompletedTask;
                },
                // A starting unit opened from its cell in the library: its card and both editors hold it.
                ["the unit's card"] = () =>
                {
                    Assert.Same(game.Library.Items[game.Library.IndexOf(opened, LibraryItemKind.Local)], game.UnitCard.Opened);
                    Assert.Contains(string.Format(LibraryStrings.UnitCaption, opened), Drawn(game));
                    Assert.Equal(File.ReadAllText(Path.Combine(DataFolder, ItemFiles.LayoutFileName(opened))), Grid().SaveLayoutJson());
                    free = Road.FreeCell(Grid());
                    return Task.CompletedTask;
                },
                // An edit of its grid: a block laid on a free cell through the cell's menu.
                ["the grid's edit"] = () =>
                {
                    Assert.Equal(Gridbots.Game.Model.GridBlockType.Power, Grid().BlockMap[free].Type);
                    editedLayout = Grid().SaveLayoutJson();
                    steps = List().GetItems().Count;
                    return Task.CompletedTask;
                },
                // And of its program: a step added with the list's add button, which the wheel brought into view.
                ["the program's edit"] = () =>
                {
                    Assert.Equal(steps + 1, List().GetItems().Count);
                    editedProgram = List().ExportProgramJson();
                    Assert.True(Save().HasUnsavedChanges);
                    return Task.CompletedTask;
                },
                ["the save dialog"] = () =>
                {
                    Assert.Contains(Drawn(game), t => t.Contains(ScreensStrings.SaveChangedLayout));
                    return Task.CompletedTask;
                },
                // Saved through the save dialog: the files now hold the edit.
                ["the save"] = () =>
                {
                    Assert.Null(Save().LastError);
                    Assert.Contains(string.Format(ScreensStrings.Saved, opened), FloatingTexts(game));
                    Assert.Equal(editedLayout, File.ReadAllText(Path.Combine(DataFolder, ItemFiles.LayoutFileName(opened))));
                    return Task.CompletedTask;
                },
                // A local match of two starting units picked in the library, from the play button to its outcome.
                ["two picked units"] = () =>
                {
                    Assert.Equal(["Scout", "Hunter"], Match().SelectionList.GetEntries().Select(e => e.Name));
                    return Task.CompletedTask;
                },
                ["the match's first frames"] = () =>
                {
                    Assert.False(Match().Controller.StakedMatch);
                    return Task.CompletedTask;
                },
                ["the local match's outcome"] = () =>
                {
                    string winner = Match().Controller.Slots.Single(s => s.ActiveInHierarchy).GetTrait<LevelMapObject>()!.UnitName;
                    Assert.Contains(string.Format(MatchScreenStrings.Winner, winner), Drawn(game));
                    return Task.CompletedTask;
                },
                ["back on the match screen"] = () =>
                {
                    Assert.DoesNotContain(MatchScreenStrings.LeaveButton, Drawn(game));
                    return Task.CompletedTask;
                },
                ["back on the first screen"] = () =>
                {
                    AssertNoErrors(game);
                    return Task.CompletedTask;
                },
            }, new Dictionary<string, (double, int)> { ["the local match's outcome"] = (20, MatchFrames) });
        }

        // A restart on the same data folder goes straight to the first screen.
        using (var game = new HeadlessGame(DataFolder))
        {
            var installer = Installer(game);
            var scene = game.Scene;
            MatchScene Match() => scene.Match();
            PlayerAccount? player = null;
            LibraryItem? offer = null;
            int balance = 0, afterPurchase = 0, stake = 0;
            await new Walker(game).WalkAsync(Road.ReturnVisit("road" + Guid.NewGuid().ToString("N")[..6]), new Dictionary<string, Func<Task>>
            {
                ["second start"] = () =>
                {
                    Assert.Equal(0, installer.FilesCopied);
                    Assert.Empty(Match().SelectionList.GetEntries());
                    return Task.CompletedTask;
                },
                // The saved edit is what the unit opens with.
                ["the saved unit"] = () =>
                {
                    Assert.Equal(editedLayout, scene.FindTrait<BlockLayoutGrid>()!.SaveLayoutJson());
                    Assert.Equal(editedProgram, scene.FindTrait<ProcessEditorList>()!.ExportProgramJson());
                    return Task.CompletedTask;
                },
                // Registration and sign-in in the account dialog, with this device and a code of the player's.
                ["the sign-in"] = async () =>
                {
                    Assert.Contains(AccountStrings.SignedInMessage, game.AccountDialog.StatusLine.Text);
                    player = (PlayerAccount)ServiceUser.GetCurrent()!;
                    balance = await MatchServer.BalanceAsync(Fixture, player);
                    Assert.Equal(balance, player.ProfileRecord!.GetNumber()!.GetValue());
                },
                // The server's offers join the library; one is bought through its card.
                ["the server's offers"] = () =>
                {
                    Assert.False(game.AccountDialog.Owner.ActiveInHierarchy, "the account dialog did not close");
                    offer = game.Library.Items.Source.First(i => i.Kind == LibraryItemKind.Offered);
                    return Task.CompletedTask;
                },
                ["the offer's card"] = () =>
                {
                    Assert.Same(offer, game.UnitCard.Shown);
                    return Task.CompletedTask;
                },
                ["the purchase"] = async () =>
                {
                    Assert.Equal(LibraryItemKind.Owned, offer!.Kind);
                    afterPurchase = await MatchServer.BalanceAsync(Fixture, player!);
                    Assert.True(afterPurchase < balance, "the purchase cost nothing on the server");
                    Assert.Equal(afterPurchase, player!.ProfileRecord!.GetNumber()!.GetValue());
                },
                // A staked match: one starting unit alone, picked in the library, against the server's opponent.
                ["one picked unit"] = () =>
                {
                    var played = Assert.Single(Match().SelectionList.GetEntries());
                    stake = played.Value / 10;
                    Assert.True(stake > 0 && stake <= afterPurchase);
                    return Task.CompletedTask;
                },
                ["the staked match"] = () =>
                {
                    Assert.True(Match().Controller.StakedMatch);
                    return Task.CompletedTask;
                },
                // Won, the fee of the stake is taken; lost, the stake is paid: the server ends the stake lower either way.
                ["the settlement"] = async () =>
                {
                    Assert.NotEqual(MatchOutcome.Undecided, Match().Controller.Outcome);
                    Assert.Equal(afterPurchase - stake, await MatchServer.BalanceAsync(Fixture, player!));
                    Assert.Equal(afterPurchase - stake, player!.ProfileRecord!.GetNumber()!.GetValue());
                    AssertNoErrors(game);
                },
            }, new Dictionary<string, (double, int)> { ["second start"] = (5, 600), ["the settlement"] = (20, MatchFrames) });
        }
    }
}
